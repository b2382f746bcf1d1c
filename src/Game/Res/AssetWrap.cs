using Dustwell.Engine.Core;

namespace Dustwell.Game.Res;

/// <summary>
/// The loader's record of an asset it handed out, or of the latest clone of a template. It watches the asset
/// without owning it and holds one reference on the asset's package; once nothing else holds the asset (it was
/// collected, destroyed or unloaded) the record is dead and the next clean gives the package reference back.
/// </summary>
public sealed class AssetWrap
{
    WeakReference<object>? _refAsset;

    public AssetWrap(string path, object? asset, BundleWrap? bundle, bool duplicated = false)
    {
        this.path = path;
        this.duplicated = duplicated;
        bundleWrap = bundle;
        bundle?.AddRef();
        ResetAsset(asset);
    }

    /// <summary>True for the record of a clone.</summary>
    public bool duplicated { get; }

    /// <summary>The lower-case asset path.</summary>
    public string path { get; }

    public BundleWrap? bundleWrap { get; private set; }

    /// <summary>The watched asset, or none once it is gone.</summary>
    public object? Get()
    {
        if (_refAsset is null || !_refAsset.TryGetTarget(out var asset))
            return null;
        return asset switch
        {
            EngineObject engine when engine.IsDestroyed => null,
            ResAsset res when res.IsUnloaded => null,
            _ => asset,
        };
    }

    public bool IsAlive => Get() is not null;

    /// <summary>Points the record at a freshly loaded asset; the package reference stays.</summary>
    public void ResetAsset(object? asset) => _refAsset = asset is null ? null : new WeakReference<object>(asset);

    /// <summary>Forgets the asset and gives back the package reference.</summary>
    public void Release()
    {
        _refAsset = null;
        var bundle = bundleWrap;
        bundleWrap = null;
        bundle?.Release();
    }

    public string GetPath() => path;

    public BundleWrap? GetBundleWrap() => bundleWrap;
}
