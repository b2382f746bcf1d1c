using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.Res;

public sealed partial class ResLoader
{
    public const float kCleanInterval = 10;

    /// <summary>Collected dead records are released by the periodic clean only when there are more than this.</summary>
    public const int kCleanThreshold = 14;

    readonly HashSet<string> _asyncAssetLoadLock = new(StringComparer.Ordinal);

    /// <summary>Lower-case asset path to the record of the asset handed out.</summary>
    public Dictionary<string, AssetWrap> loadedAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Lower-case template path to the record of the latest clone of that template.</summary>
    public Dictionary<string, AssetWrap> duplicateAssets { get; } = new(StringComparer.Ordinal);

    /// <summary>Periodic clean on; true at creation.</summary>
    public bool enableCleanAssets { get; private set; } = true;

    public float cleanInterval { get; set; } = kCleanInterval;

    /// <summary>
    /// The key of an asset in the asset map: the lower-case path, or for a template written without its extension
    /// the path with the template extension.
    /// </summary>
    string AssetKey(string path, Type type)
    {
        // Paths come again and again (every spawn of an effect names its template and its pictures): their keys are
        // made once each, so that a lookup makes no garbage.
        if (!_lowerCaseKeys.TryGetValue(path, out var key))
        {
            if (_lowerCaseKeys.Count >= kMaxRememberedKeys)
            {
                _lowerCaseKeys.Clear();
                _templateKeys.Clear();
            }
            _lowerCaseKeys[path] = key = path.Replace('\\', '/').ToLowerInvariant();
        }
        if (!asset2Bundle.ContainsKey(key) && type.IsAssignableFrom(typeof(Template)))
        {
            if (!_templateKeys.TryGetValue(key, out var template))
                _templateKeys[key] = template = key + AssetDecoders.kTemplateExtension;
            if (asset2Bundle.ContainsKey(template))
                return template;
        }
        return key;
    }

    const int kMaxRememberedKeys = 8192;
    readonly Dictionary<string, string> _lowerCaseKeys = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _templateKeys = new(StringComparer.Ordinal);

    /// <summary>Whether the asset list names a template or asset at the path.</summary>
    public bool HasAsset(string path) => asset2Bundle.ContainsKey(AssetKey(path, typeof(Template)));

    string BundleOf(string key, string path) =>
        asset2Bundle.TryGetValue(key, out var bundle)
            ? bundle
            : throw new KeyNotFoundException($"asset \"{path}\" is not in the asset list");

    /// <summary>
    /// The asset of type T at the path, or none; synchronous. A path that the asset list lacks raises a
    /// key-not-found error; a package that could not be opened raises an error too.
    /// </summary>
    public T? LoadAsset<T>(string path)
        where T : class
    {
        var key = AssetKey(path, typeof(T));
        var bundleName = BundleOf(key, path);
        object? asset;
        if (loadedAssets.TryGetValue(key, out var record))
        {
            asset = record.Get();
            if (asset is null)
            {
                asset = record.bundleWrap?.LoadAsset(key, typeof(T));
                record.ResetAsset(asset);
            }
        }
        else
        {
            var entry = GetOrLoadBundleWithDepend(bundleName);
            if (entry.bundle is null)
                throw new InvalidOperationException($"package {bundleName} of \"{path}\" could not be opened");
            asset = entry.LoadAsset(key, typeof(T));
            loadedAssets[key] = new AssetWrap(key, asset, entry);
        }
        return asset as T;
    }

    /// <summary>
    /// Loads the asset and calls back once with it, or with none: before returning when it is recorded and still
    /// held and no load of the path is under way, else on a later frame. A path that the asset list lacks, or whose
    /// package cannot be opened, is logged as an error and answered with none.
    /// </summary>
    public void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class
    {
        // An asset that is held answers at once, as the routine's first step would, without making the routine.
        if (TryTakeHeld(path, out T? held))
        {
            callback(held);
            return;
        }
        StartRoutine(LoadAssetImpl(path, callback));
    }

    /// <summary>
    /// The asset as <see cref="LoadAssetAsync{T}"/> would answer it at once, when it is held and not being loaded
    /// again; false when the answer would come later.
    /// </summary>
    public bool TryTakeHeld<T>(string path, out T? asset)
        where T : class
    {
        var key = AssetKey(path, typeof(T));
        if (!IsAsyncAssetLock(key) && loadedAssets.TryGetValue(key, out var record) && record.Get() is { } held)
        {
            asset = held as T;
            return true;
        }
        asset = null;
        return false;
    }

    /// <summary>The load as a routine, for callers that wait for it.</summary>
    public IEnumerator<object?> LoadAssetWrap<T>(string path, Action<T?> callback)
        where T : class => LoadAssetImpl(path, callback);

    IEnumerator<object?> LoadAssetImpl<T>(string path, Action<T?> callback)
        where T : class
    {
        var key = AssetKey(path, typeof(T));
        while (IsAsyncAssetLock(key))
            yield return null;
        if (loadedAssets.TryGetValue(key, out var record))
        {
            var held = record.Get();
            if (held is null && record.bundleWrap is { } recordBundle)
            {
                LockAsyncLoadAsset(key);
                yield return recordBundle.LoadAsset(key, typeof(T), a => held = a);
                record.ResetAsset(held);
                UnLockAsyncLoadAsset(key);
            }
            callback(held as T);
            yield break;
        }
        if (!asset2Bundle.TryGetValue(key, out var bundleName))
        {
            Log.Error($"asset \"{path}\" is not in the asset list");
            callback(null);
            yield break;
        }
        LockAsyncLoadAsset(key);
        BundleWrap? entry = null;
        yield return GetOrLoadBundleWithDependAsync(bundleName, e => entry = e);
        if (entry?.bundle is null)
        {
            UnLockAsyncLoadAsset(key);
            Log.Error($"asset \"{path}\": package {bundleName} could not be opened");
            callback(null);
            yield break;
        }
        entry.AddRef();
        object? asset = null;
        yield return entry.LoadAsset(key, typeof(T), a => asset = a);
        if (loadedAssets.TryGetValue(key, out var meanwhile))
            ReleaseAsset(meanwhile);
        loadedAssets[key] = new AssetWrap(key, asset, entry);
        entry.Release();
        UnLockAsyncLoadAsset(key);
        while (!TakeArrivalTurn())
            yield return null;
        double arrived = Time.RealtimeSinceStartup;
        callback(asset as T);
        _arrivalsSpent += (Time.RealtimeSinceStartup - arrived) * 1000;
    }

    /// <summary>
    /// While above 0 (the screen is covered), an asynchronous load hands its asset over (the spawn building its
    /// instance) only while the frame has run less than this many milliseconds, or while the loads handed over in this
    /// frame have taken less than <see cref="kArrivalsAtLeast"/>; the others wait for the next frame. A burst of
    /// arrivals so fills the frames of the cover instead of holding one of them, and still goes on in frames that a
    /// loaded machine makes long. Both are read on the frame clock, which a stepped clock holds still.
    /// </summary>
    public double arrivalBudget { get; set; }

    /// <summary>Milliseconds of arrivals a covered frame takes whatever else it has done.</summary>
    public const double kArrivalsAtLeast = 4;

    int _arrivalsFrame = -1;
    double _arrivalsSpent;

    bool TakeArrivalTurn()
    {
        if (arrivalBudget <= 0)
            return true;
        if (_arrivalsFrame != Time.FrameCount)
        {
            _arrivalsFrame = Time.FrameCount;
            _arrivalsSpent = 0;
        }
        return _arrivalsSpent < kArrivalsAtLeast
            || (Time.RealtimeSinceStartup - Time.FrameStartRealtime) * 1000 < arrivalBudget;
    }

    /// <summary>
    /// Reads a template ahead of its first spawn, together with the pictures and nested templates it names, each
    /// decoded on a pool thread; every asset read is handed to <paramref name="hold"/>, which keeps it until the spawn
    /// comes. Held, they answer that spawn in its own frame, without decoding a picture on the main thread.
    /// </summary>
    public void ReadTemplateAhead(string path, Action<object> hold) => ReadTemplateAhead(path, hold, []);

    void ReadTemplateAhead(string path, Action<object> hold, HashSet<string> seen)
    {
        if (!seen.Add(AssetKey(path, typeof(Template))))
            return;
        LoadAssetAsync<Template>(
            path,
            template =>
            {
                if (template is null)
                    return;
                hold(template);
                foreach (var text in template.Texts)
                {
                    if (!HasAsset(text))
                        continue;
                    var kind = AssetDecoders.TypeOf(AssetKey(text, typeof(Template)));
                    if (kind == typeof(Template))
                        ReadTemplateAhead(text, hold, seen);
                    else if (kind == typeof(Engine.Graphics.Sprite) && seen.Add(AssetKey(text, kind)))
                        LoadAssetAsync<Engine.Graphics.Sprite>(
                            text,
                            picture =>
                            {
                                if (picture is not null)
                                    hold(picture);
                            }
                        );
                }
            }
        );
    }

    /// <summary>
    /// Clones a loaded template into the world and records the clone, so that the template's package stays open
    /// while the latest clone exists.
    /// </summary>
    public Node GetInstance(string path, Template template)
    {
        var instance = TemplateFactory(template);
        var key = AssetKey(path, typeof(Template));
        if (!loadedAssets.TryGetValue(key, out var record))
            return instance;
        if (duplicateAssets.Remove(key, out var earlier))
            earlier.Release();
        duplicateAssets[key] = new AssetWrap(key, instance, record.bundleWrap, duplicated: true);
        return instance;
    }

    public bool IsAsyncAssetLock(string path) => _asyncAssetLoadLock.Contains(path);

    public void LockAsyncLoadAsset(string path) => _asyncAssetLoadLock.Add(path);

    public void UnLockAsyncLoadAsset(string path) => _asyncAssetLoadLock.Remove(path);

    public int GetLoadingAssetsCount() => _asyncAssetLoadLock.Count;

    /// <summary>Takes a record out of its table and gives back its package reference.</summary>
    public void ReleaseAsset(AssetWrap record)
    {
        var table = record.duplicated ? duplicateAssets : loadedAssets;
        if (table.TryGetValue(record.path, out var current) && ReferenceEquals(current, record))
            table.Remove(record.path);
        record.Release();
    }

    /// <summary>
    /// Collects the dead records (skipping paths being loaded) and, unless <paramref name="limit"/> holds and there
    /// are 14 or fewer, releases them; then removes dead package entries whose preload is not under way.
    /// </summary>
    public void CleanAssets(bool limit)
    {
        // The pass runs every few seconds in play: what it gathers goes into lists it keeps.
        var dead = _deadAssets;
        dead.Clear();
        foreach (var (path, record) in loadedAssets)
            if (!IsAsyncAssetLock(path) && !record.IsAlive)
                dead.Add(record);
        foreach (var (_, record) in duplicateAssets)
            if (!record.IsAlive)
                dead.Add(record);
        if (!limit || dead.Count > kCleanThreshold)
            foreach (var record in dead)
                ReleaseAsset(record);
        dead.Clear();
        var gone = _goneBundles;
        gone.Clear();
        foreach (var (name, bundle) in loadedBundles)
            if (!bundle.isValid && !preloadingBundles.Contains(name))
                gone.Add(name);
        foreach (var name in gone)
            loadedBundles.Remove(name);
        gone.Clear();
    }

    // Sized at the start for the many records a scene change leaves dead, so that a pass grows neither.
    readonly List<AssetWrap> _deadAssets = new(512);
    readonly List<string> _goneBundles = new(64);

    /// <summary>Every 10 seconds of game time, the limited cleaning pass (while cleaning is on).</summary>
    public IEnumerator<object?> CleanAssetsLoop()
    {
        var interval = new Wait.Again();
        while (true)
        {
            yield return interval.Seconds(cleanInterval);
            if (enableCleanAssets)
                CleanAssets(limit: true);
        }
    }

    /// <summary>Releases everything dead at once, then frees what nothing uses; called at scene switches.</summary>
    public void DeepClean()
    {
        CleanAssets(limit: false);
        FreeUnusedAssets();
    }

    public void EnableCleanAssets(bool enabled) => enableCleanAssets = enabled;

    /// <summary>Frees what nothing uses and reclaims the memory at once; the records are left alone.</summary>
    public void OnLowMemory()
    {
        FreeUnusedAssets();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    static void FreeUnusedAssets() => GC.Collect();
}
