using System.Text.RegularExpressions;

namespace Dustwell.Game.Res;

/// <summary>The base of everything the loader counts: a thing stays while references to it are held.</summary>
public abstract class RefCounter
{
    /// <summary>The counted thing's name; for packages, the package name.</summary>
    public string name { get; protected init; } = "";

    public uint refCount { get; private set; }

    public virtual bool isValid => refCount != 0;

    public virtual void AddRef() => refCount++;

    /// <summary>Gives back one reference; the one that brings the count from 1 to 0 runs <see cref="ReleaseImpl"/>.</summary>
    public virtual void Release()
    {
        if (refCount == 0)
            return;
        refCount--;
        if (refCount == 0)
            ReleaseImpl();
    }

    protected virtual void ReleaseImpl() { }
}

public enum BundleType
{
    Default = 0,
    Scene = 1,
}

/// <summary>
/// One open package with the references it holds on the packages it needs. An entry whose count is 0 and whose
/// package is closed is dead; it waits in the loader's table until a clean removes it or a new open replaces it.
/// </summary>
public sealed partial class BundleWrap : RefCounter
{
    readonly List<BundleWrap> _dependBundles = [];

    public BundleWrap(string bundleName, AssetPackage? package)
    {
        name = bundleName;
        bundle = package;
        bType = ScenePattern().IsMatch(bundleName) ? BundleType.Scene : BundleType.Default;
    }

    public BundleType bType { get; }

    /// <summary>
    /// False only while the entry's dependencies are being opened; loads from the entry wait for it. True from
    /// creation.
    /// </summary>
    public bool isReady { get; internal set; } = true;

    /// <summary>True once every package that this one needs, directly or through others, is held by the entry.</summary>
    public bool dependsAttached { get; private set; }

    /// <summary>The open package; none once it is closed or when its file could not be opened.</summary>
    public AssetPackage? bundle { get; private set; }

    public IReadOnlyList<BundleWrap> dependBundles => _dependBundles;

    public override bool isValid => refCount != 0 || bundle is { IsClosed: false };

    /// <summary>Takes one reference on a package that this one needs; one that is already held is not counted twice.</summary>
    public void AddDependBundle(BundleWrap depend)
    {
        if (ReferenceEquals(depend, this) || _dependBundles.Contains(depend))
            return;
        depend.AddRef();
        _dependBundles.Add(depend);
    }

    public IReadOnlyList<BundleWrap> GetDependBundles() => _dependBundles;

    /// <summary>Marks the entry's dependencies as all held, and the entry ready to load from.</summary>
    public void MarkDependsReady()
    {
        dependsAttached = true;
        isReady = true;
    }

    /// <summary>Ends at once when ready, else checks again each frame.</summary>
    public IEnumerator<object?> WaitForDependsReady()
    {
        while (!isReady)
            yield return null;
    }

    public object? LoadAsset(string path, Type type) => bundle?.LoadAsset(path, type);

    /// <summary>Waits for readiness, loads the asset on a pool thread and calls back with it (none when absent).</summary>
    public IEnumerator<object?> LoadAsset(string path, Type type, Action<object?> callback)
    {
        yield return WaitForDependsReady();
        if (bundle is not { } package)
        {
            callback(null);
            yield break;
        }
        var load = package.LoadAssetAsync(path, type);
        while (!load.IsCompleted)
            yield return null;
        callback(load.IsCompletedSuccessfully ? load.Result : null);
    }

    public object[] LoadAllAssets(Type type) => bundle?.LoadAllAssets(type) ?? [];

    public IEnumerator<object?> LoadAllAssetsAsync(Type type, Action<object[]>? callback)
    {
        yield return WaitForDependsReady();
        if (bundle is not { } package)
        {
            callback?.Invoke([]);
            yield break;
        }
        var load = package.LoadAllAssetsAsync(type);
        while (!load.IsCompleted)
            yield return null;
        callback?.Invoke(load.IsCompletedSuccessfully ? load.Result : []);
    }

    /// <summary>
    /// Closes the package (a scene package together with what was loaded from it), then gives back one reference on
    /// each package it held, so that a chain only this one held closes in turn.
    /// </summary>
    protected override void ReleaseImpl()
    {
        if (bundle is { IsClosed: false } package)
            package.Close(unloadAllLoadedObjects: bType == BundleType.Scene);
        ReleaseDependBundles();
    }

    // The cleaning pass every few seconds in play gives packages back: their list is walked in place, not copied.
    void ReleaseDependBundles()
    {
        dependsAttached = false;
        for (int i = 0; i < _dependBundles.Count; i++)
            _dependBundles[i].Release();
        _dependBundles.Clear();
    }

    [GeneratedRegex("^(assets/res/scenes/s[0-9]+)/.+")]
    private static partial Regex ScenePattern();
}
