using Dustwell.Content.Packages;
using Dustwell.Content.Patch;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

/// <summary>
/// The one manager that opens asset packages: it knows from the asset list which package holds each asset and
/// from the manifest which packages each package needs, opens a package after everything it needs, and closes
/// it when its last reference is given back. Downloaded packages win over the built-in ones.
/// </summary>
public sealed partial class ResLoader : Component
{
    public const string kManifestBundle = PackageNames.kManifest;
    public const string kShaderBundle = PackageNames.kShader;
    public const string kAssetListFile = AssetList.kFileName;

    readonly Dictionary<string, int> _asyncBundleLoadLock = new(StringComparer.Ordinal);
    IResHost? _host;
    ResFolders? _folders;

    /// <summary>The dependency record of all packages; none until set-up has read it.</summary>
    public PackageManifest? manifest { get; private set; }

    /// <summary>Download folders searched before the built-in folder, in order.</summary>
    public List<string> bundlePath { get; } = [];

    /// <summary>Lower-case asset path to package name.</summary>
    public Dictionary<string, string> asset2Bundle { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Shader> shaders { get; } = new(StringComparer.Ordinal);

    /// <summary>One entry per package name; an entry may be dead.</summary>
    public Dictionary<string, BundleWrap> loadedBundles { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of packages whose preload is under way.</summary>
    public List<string> preloadingBundles { get; } = [];

    /// <summary>True once set-up ended in a failure (already reported as a start error).</summary>
    public bool isSetupFailed { get; private set; }

    /// <summary>True once set-up has ended well.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Other folders and application services than the client's own; set before <see cref="Init"/>.</summary>
    public void Configure(ResFolders folders, IResHost host)
    {
        _folders = folders;
        _host = host;
    }

    ResFolders Folders => _folders ??= ResFolders.FromLaunch();

    IResHost Host => _host ??= AppResHost.instance;

    string Language => Host.Language;

    protected override void OnCreate() => templatePool = Node.AddComponent<TemplatePool>();

    // ---- set-up ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Set-up: the download folder, the manifest, the shaders, the asset map, then the periodic clean. A failure
    /// on the way is logged, reported as the start error "UpdateError", and the downloaded packages are cleared so
    /// that the next start fetches them afresh.
    /// </summary>
    public IEnumerator<object?> Init()
    {
        AddBundlePath(Folders.BundlePath);
        string? failure = null;
        yield return LoadBundleManifest(error => failure = error);
        if (failure is null)
            yield return LoadAllShaders(error => failure = error);
        if (failure is null)
            yield return LoadAsset2BundleMap(error => failure = error);
        if (failure is not null)
        {
            FailSetup(failure);
            yield break;
        }
        StartRoutine(CleanAssetsLoop());
        isInitialized = true;
    }

    void FailSetup(string failure)
    {
        isSetupFailed = true;
        Log.Error($"resource loader set-up failed: {failure}");
        try
        {
            if (Directory.Exists(Folders.BundlePath))
                Directory.Delete(Folders.BundlePath, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"clearing the downloaded packages failed: {e.Message}");
        }
        Host.FireEvent(EventDefines.StartError, new StringArgs(nameof(StartError.UpdateError)));
    }

    public void AddBundlePath(string folder) => bundlePath.Add(folder.Replace('\\', '/'));

    IEnumerator<object?> LoadBundleManifest(Action<string> fail)
    {
        var fileName = ResUtils.GetL10nBundleName(kManifestBundle, Language);
        var open = AssetPackage.OpenAsync(kManifestBundle, GetBundleSearchPath(kManifestBundle), fileName);
        while (!open.IsCompleted)
            yield return null;
        if (open.Result is not { } package)
        {
            fail("the package manifest cannot be opened");
            yield break;
        }
        var load = package.LoadAssetAsync(PackageManifest.kAssetPath, typeof(TextAsset));
        while (!load.IsCompleted)
            yield return null;
        package.Close(unloadAllLoadedObjects: false);
        if (load.Result is not TextAsset text)
        {
            fail("the manifest package holds no manifest");
            yield break;
        }
        try
        {
            manifest = PackageManifest.FromJson(text.Bytes);
        }
        catch (Exception e)
            when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
        {
            fail($"the package manifest cannot be read: {e.Message}");
        }
    }

    IEnumerator<object?> LoadAllShaders(Action<string> fail)
    {
        // A build without shaders has no shader package; the engine's own shaders serve then.
        if (manifest is null || !manifest.Contains(kShaderBundle))
            yield break;
        BundleWrap? entry = null;
        yield return GetOrLoadBundleAsync(kShaderBundle, e => entry = e);
        if (entry?.bundle is null)
        {
            fail("the shader package cannot be opened");
            yield break;
        }
        entry.MarkDependsReady();
        entry.AddRef();
        object[] assets = [];
        yield return entry.LoadAllAssetsAsync(typeof(object), a => assets = a);
        foreach (var asset in assets)
            if (asset is Shader shader)
                shaders.TryAdd(shader.Name, shader);
    }

    IEnumerator<object?> LoadAsset2BundleMap(Action<string> fail)
    {
        byte[]? text = null;
        foreach (var folder in bundlePath)
        {
            var path = ResUtils.ConcatPath(folder, kAssetListFile);
            if (!File.Exists(path))
                continue;
            var read = File.ReadAllBytesAsync(path);
            while (!read.IsCompleted)
                yield return null;
            if (!read.IsCompletedSuccessfully)
            {
                fail($"{path} cannot be read: {read.Exception?.InnerException?.Message}");
                yield break;
            }
            text = read.Result;
            break;
        }
        if (text is null || text.Length == 0)
        {
            var builtin = ResUtils.ConcatPath(Folders.BuiltinBundlePath, kAssetListFile);
            using var fetch = WebFetch.Get(ResUtils.GetStreamAssetWWWPath(builtin));
            yield return fetch.WaitDone();
            text = fetch.GetHttpError() == HttpError.None ? fetch.data : null;
        }
        if (text is null || text.Length == 0)
        {
            fail("no asset list was found");
            yield break;
        }
        AssetList list;
        try
        {
            list = AssetList.FromJson(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            fail($"the asset list cannot be read: {e.Message}");
            yield break;
        }
        asset2Bundle.Clear();
        foreach (var (path, bundle) in list.Files)
            asset2Bundle[path] = bundle;
    }

    // ---- package files ---------------------------------------------------------------------------------------

    /// <summary>
    /// Where a package is read from: the first download folder that holds the file, else the built-in folder
    /// (not tested for existence).
    /// </summary>
    public string GetBundleSearchPath(string bundleName)
    {
        var fileName = ResUtils.GetL10nBundleName(bundleName, Language);
        foreach (var folder in bundlePath)
        {
            var path = ResUtils.ConcatPath(folder, fileName);
            if (File.Exists(path))
                return path;
        }
        return ResUtils.ConcatPath(Folders.BuiltinBundlePath, fileName);
    }

    /// <summary>Opens a package file at its header offset; none when it cannot be opened.</summary>
    public AssetPackage? LoadRawBundle(string bundleName)
    {
        if (!ResUtils.IsSafeBundleName(bundleName))
        {
            Log.Error($"package name \"{bundleName}\" refused: it leads outside the package folder");
            return null;
        }
        return AssetPackage.Open(
            bundleName,
            GetBundleSearchPath(bundleName),
            ResUtils.GetL10nBundleName(bundleName, Language)
        );
    }

    /// <summary>The same on a pool thread; the callback runs on the main thread with the package or none.</summary>
    public IEnumerator<object?> LoadRawBundleAsync(string bundleName, Action<AssetPackage?> callback)
    {
        if (!ResUtils.IsSafeBundleName(bundleName))
        {
            Log.Error($"package name \"{bundleName}\" refused: it leads outside the package folder");
            callback(null);
            yield break;
        }
        var open = AssetPackage.OpenAsync(
            bundleName,
            GetBundleSearchPath(bundleName),
            ResUtils.GetL10nBundleName(bundleName, Language)
        );
        while (!open.IsCompleted)
            yield return null;
        callback(open.Result);
    }

    // ---- entries -----------------------------------------------------------------------------------------------

    /// <summary>The entry of a package if it is present and valid.</summary>
    public BundleWrap? TryGetBundle(string bundleName) =>
        loadedBundles.TryGetValue(bundleName, out var entry) && entry.isValid ? entry : null;

    /// <summary>The valid entry, else opens the package and records a new entry (count 0).</summary>
    public BundleWrap GetOrLoadBundle(string bundleName)
    {
        if (TryGetBundle(bundleName) is { } entry)
            return entry;
        entry = new BundleWrap(bundleName, LoadRawBundle(bundleName));
        loadedBundles[bundleName] = entry;
        return entry;
    }

    /// <summary>
    /// The same, asynchronously. Routines asking for one package at once open it once: a later one waits until the
    /// first has recorded the entry, then takes it.
    /// </summary>
    public IEnumerator<object?> GetOrLoadBundleAsync(string bundleName, Action<BundleWrap>? callback)
    {
        while (IsAsyncBundleLock(bundleName))
            yield return null;
        if (TryGetBundle(bundleName) is { } existing)
        {
            callback?.Invoke(existing);
            yield break;
        }
        LockAsyncLoadBundle(bundleName);
        AssetPackage? package = null;
        yield return LoadRawBundleAsync(bundleName, p => package = p);
        UnLockAsyncLoadBundle(bundleName);
        // A synchronous open may have recorded the package meanwhile; that entry stays the one.
        if (TryGetBundle(bundleName) is { } opened)
        {
            package?.Close(unloadAllLoadedObjects: false);
            callback?.Invoke(opened);
            yield break;
        }
        var entry = new BundleWrap(bundleName, package);
        loadedBundles[bundleName] = entry;
        callback?.Invoke(entry);
    }

    /// <summary>The manifest's direct dependencies of a package, without the package itself.</summary>
    public List<string> GetAllDependBundles(string bundleName) =>
        manifest is null ? [] : [.. manifest.GetDirectDependencies(bundleName).Where(n => n != bundleName)];

    /// <summary>Every package that one needs, directly or through others, without the package itself.</summary>
    public List<string> GetAllDependencies(string bundleName) =>
        manifest is null ? [] : [.. manifest.GetAllDependencies(bundleName).Where(n => n != bundleName)];

    /// <summary>
    /// The package with everything it needs open and held by its entry; an entry that was opened without its
    /// dependencies (as another package's dependency) gets them now.
    /// </summary>
    public BundleWrap GetOrLoadBundleWithDepend(string bundleName)
    {
        var entry = GetOrLoadBundle(bundleName);
        if (entry.dependsAttached)
            return entry;
        foreach (var depend in GetAllDependencies(bundleName))
            entry.AddDependBundle(GetOrLoadBundle(depend));
        entry.MarkDependsReady();
        return entry;
    }

    /// <summary>
    /// The same, asynchronously: every dependency's open starts at once, and the entry is handed out only when all
    /// of them are held.
    /// </summary>
    public IEnumerator<object?> GetOrLoadBundleWithDependAsync(string bundleName, Action<BundleWrap>? callback)
    {
        while (true)
        {
            var entry = TryGetBundle(bundleName);
            if (entry is null)
            {
                BundleWrap? opened = null;
                yield return GetOrLoadBundleAsync(bundleName, e => opened = e);
                if (opened?.bundle is null)
                {
                    // The file could not be opened: the caller gets the entry without a package.
                    callback?.Invoke(opened!);
                    yield break;
                }
                continue;
            }
            if (!entry.isReady)
            {
                yield return entry.WaitForDependsReady();
                continue;
            }
            if (entry.dependsAttached)
            {
                callback?.Invoke(entry);
                yield break;
            }
            var depends = GetAllDependencies(bundleName);
            var pending = depends.Count;
            entry.isReady = false;
            foreach (var depend in depends)
                StartRoutine(
                    GetOrLoadBundleAsync(
                        depend,
                        d =>
                        {
                            pending--;
                            entry.AddDependBundle(d);
                        }
                    )
                );
            while (pending > 0)
                yield return null;
            entry.MarkDependsReady();
            callback?.Invoke(entry);
            yield break;
        }
    }

    /// <summary>Removes and releases an entry counted exactly 1; any other count leaves it alone.</summary>
    public bool TryReleaseBundleFromCache(BundleWrap entry)
    {
        if (entry.refCount != 1)
            return false;
        if (loadedBundles.TryGetValue(entry.name, out var recorded) && ReferenceEquals(recorded, entry))
            loadedBundles.Remove(entry.name);
        entry.Release();
        return true;
    }

    // ---- scenes ----------------------------------------------------------------------------------------------

    string SceneBundleName(string scenePath) => asset2Bundle[scenePath.ToLowerInvariant()];

    /// <summary>Opens a scene's package with everything it needs and takes a reference on it.</summary>
    public void LoadSceneBundle(string scenePath) => GetOrLoadBundleWithDepend(SceneBundleName(scenePath)).AddRef();

    public IEnumerator<object?> LoadSceneBundleAsync(string scenePath)
    {
        var bundleName = SceneBundleName(scenePath);
        while (preloadingBundles.Contains(bundleName))
            yield return null;
        // The entry is handed over a frame before this goes on: a clean in between may give back the last hold on
        // it and close it. A hold taken on a closed entry would later be given back to the one opened in its place.
        BundleWrap? entry;
        do
        {
            entry = null;
            yield return StartRoutine(GetOrLoadBundleWithDependAsync(bundleName, e => entry = e));
        } while (entry?.bundle is { IsClosed: true });
        entry?.AddRef();
    }

    /// <summary>Starts opening a scene's package without taking a reference; it stays open at count 0.</summary>
    public void PreloadSceneBundle(string scenePath)
    {
        var bundleName = SceneBundleName(scenePath);
        if (preloadingBundles.Contains(bundleName))
            return;
        preloadingBundles.Add(bundleName);
        StartRoutine(
            GetOrLoadBundleWithDependAsync(bundleName, _ => preloadingBundles.RemoveAll(n => n == bundleName))
        );
    }

    /// <summary>Gives back one reference on a scene's package; at 0 it closes with the objects loaded from it.</summary>
    public void ReleaseSceneBundle(string scenePath) => loadedBundles[SceneBundleName(scenePath)].Release();

    // ---- shaders and opener counts ---------------------------------------------------------------------------

    public Shader? FindShader(string shaderName)
    {
        if (shaders.TryGetValue(shaderName, out var shader))
            return shader;
        shader = Shader.Find(shaderName);
        if (shader is not null)
            shaders[shaderName] = shader;
        return shader;
    }

    public bool IsAsyncBundleLock(string bundleName) =>
        _asyncBundleLoadLock.TryGetValue(bundleName, out var count) && count > 0;

    public void LockAsyncLoadBundle(string bundleName) =>
        _asyncBundleLoadLock[bundleName] = _asyncBundleLoadLock.GetValueOrDefault(bundleName) + 1;

    public void UnLockAsyncLoadBundle(string bundleName)
    {
        if (!_asyncBundleLoadLock.TryGetValue(bundleName, out var count))
            return;
        if (count - 1 < 1)
            _asyncBundleLoadLock.Remove(bundleName);
        else
            _asyncBundleLoadLock[bundleName] = count - 1;
    }

    public int GetLoadingBundlesCount() => _asyncBundleLoadLock.Count;

    // ---- shutdown --------------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        foreach (var entry in loadedBundles.Values.ToArray())
            entry.Release();
        manifest = null;
        asset2Bundle.Clear();
        loadedAssets.Clear();
        duplicateAssets.Clear();
        loadedBundles.Clear();
        bundlePath.Clear();
        _asyncBundleLoadLock.Clear();
        _asyncAssetLoadLock.Clear();
        FreeUnusedAssets();
    }
}
