using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// The base of every object the game places in the world or the interface: a root node made at once, a template
/// spawned under it asynchronously, and one release that gives the instance back and destroys the root. Every
/// asynchronous answer first asks whether the object was released meanwhile, so a late instance is refused and never
/// reaches the object, and a released object never touches an instance that has gone back to the pool.
/// </summary>
public abstract class ObjectBase : IReleasable
{
    public enum AssetState
    {
        Init = 0,
        Loading = 1,
        LoadSucceeded = 2,

        /// <summary>The loader answered that it cannot make the template; a later load tries again.</summary>
        LoadFailed = 3,
    }

    protected uint _id;
    protected string _fullID = "";
    protected string _typeName = "obj";
    protected string _templatePath = "";
    protected AssetState _asState = AssetState.Init;
    protected bool _released;
    protected bool _useTemplatePool;
    protected readonly bool _isUI;
    int _layer;
    readonly Node _root;
    Node? _mod;
    int _loadCycle;

    /// <summary>
    /// Set by an owner that keeps the object to play it again: its release keeps the root (empty, where it was), and
    /// <see cref="Reset"/> makes it ready for the next load, whose new cycle refuses what the last one still had on
    /// its way. The owner must hand such an object out again only once nothing else holds it.
    /// </summary>
    public bool keepsRoot { get; set; }

    /// <summary>Runs once at the end of the next successful load, then is cleared.</summary>
    public Action? templateLoaded;

    /// <summary>Where objects spawn their templates and load their assets: the client's services'.</summary>
    public static IObjectLoader loader => App.ClientServices.current.objects;

    protected ObjectBase(uint id, bool isUI)
    {
        _id = id;
        _isUI = isUI;
        var name = "Root_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _root = isUI ? UINode.Create(name) : new Node(name);
    }

    public uint id => _id;

    public virtual string fullID => _fullID;

    /// <summary>The render layer given to the loaded instance; writing only stores the number.</summary>
    public int layer
    {
        get => _layer;
        set => _layer = value;
    }

    public string typeName
    {
        get => _typeName;
        set => _typeName = value;
    }

    public string templatePath
    {
        get => _templatePath;
        set => _templatePath = value;
    }

    public AssetState assetState => _asState;

    public bool isLoading => _asState == AssetState.Loading;

    public bool isLoaded => _asState == AssetState.LoadSucceeded;

    /// <summary>Loaded and not released.</summary>
    public bool isValid => _asState == AssetState.LoadSucceeded && !_released;

    public bool isReleased => _released;

    /// <summary>The loaded template instance, or none before the load and after the release.</summary>
    public Node? mod => _mod.IsAlive() ? _mod : null;

    /// <summary>The node the owner places; the template instance hangs under it. It reads as gone once released.</summary>
    public Node rootObject => _root;

    /// <summary>Adds an action to <see cref="templateLoaded"/>.</summary>
    public void RunAfterLoad(Action action) => templateLoaded += action;

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>Starts spawning the template, unless a load is under way or done, or the object is released.</summary>
    public virtual void Load()
    {
        if (_asState is AssetState.Loading or AssetState.LoadSucceeded || _released)
            return;
        _asState = AssetState.Loading;
        loader.SpawnObjectAsync(_templatePath, Arrival(), _useTemplatePool);
    }

    // The arrival of a load, made once an object: an object loaded again and again (a battle's effects and floating
    // numbers) makes no callback for each load. It carries the cycle its load began in, so that once the object has
    // been reset its answer is refused; a load begun while that answer is still on its way makes a callback of its own.
    Func<Node?, bool>? _arrival;
    int _arrivalCycle;
    bool _arrivalAwaited;

    Func<Node?, bool> Arrival()
    {
        if (_arrivalAwaited)
        {
            int cycle = _loadCycle;
            return instance => Arrive(instance, cycle);
        }
        _arrivalAwaited = true;
        _arrivalCycle = _loadCycle;
        return _arrival ??= instance =>
        {
            _arrivalAwaited = false;
            return Arrive(instance, _arrivalCycle);
        };
    }

    /// <summary>
    /// Loads as <see cref="Load"/> does, but reads the template first, together with <paramref name="alongWith"/>:
    /// the templates of what the object spawns as soon as it has arrived (a list's cells). The instance is made once
    /// every read has been answered, so that those spawns are answered at once, in the frame the object arrives, rather
    /// than a frame or more after it. The object holds what was read until it is released. A read answered with
    /// nothing only leaves that spawn to load on its own; the object's own template then fails as it would in a load.
    /// </summary>
    protected void LoadAlongWith(IReadOnlyList<string> alongWith)
    {
        if (_asState is AssetState.Loading or AssetState.LoadSucceeded || _released)
            return;
        _asState = AssetState.Loading;
        int cycle = _loadCycle;
        int waiting = alongWith.Count + 1;
        void Read(Template? template)
        {
            if (_released || cycle != _loadCycle)
                return;
            if (template is not null)
                (_readAlong ??= []).Add(template);
            if (--waiting == 0)
                loader.SpawnObjectAsync(_templatePath, instance => Arrive(instance, cycle), _useTemplatePool);
        }
        loader.LoadAssetAsync<Template>(_templatePath, Read);
        foreach (var path in alongWith)
            loader.LoadAssetAsync<Template>(path, Read);
    }

    List<Template>? _readAlong;

    /// <summary>
    /// Loads with an instance that the caller makes at once (templates built into the application): the same arrival
    /// as an asynchronous spawn, completed before this returns.
    /// </summary>
    protected void LoadNow(Func<Node?> spawn)
    {
        if (_asState is AssetState.Loading or AssetState.LoadSucceeded || _released)
            return;
        _asState = AssetState.Loading;
        var instance = spawn();
        if (!Arrive(instance, _loadCycle) && instance.IsAlive())
            Node.Destroy(instance);
    }

    /// <summary>
    /// Takes an arriving instance, unless the object was released or reset since the load began: a stale instance
    /// would hang a second one under the root.
    /// </summary>
    bool Arrive(Node? instance, int cycle)
    {
        if (_released || cycle != _loadCycle)
            return false;
        if (!instance.IsAlive())
        {
            _asState = AssetState.LoadFailed;
            Log.Error($"{GetType().Name} {fullID}: template \"{_templatePath}\" did not load");
            return false;
        }
        OnLoaded(instance);
        return true;
    }

    /// <summary>Takes the arrived instance: hangs it under the root, renames the root, applies the layer.</summary>
    protected virtual void OnLoaded(Node instance)
    {
        _mod = instance;
        _asState = AssetState.LoadSucceeded;
        _root.Name = LoadedName(_typeName, instance.Name);
        if (
            _isUI
            && instance.GetComponent<RectTransform>() is { } from
            && _root.GetComponent<RectTransform>() is { } to
        )
        {
            to.SetAnchors(from.AnchorMin, from.AnchorMax);
            to.OffsetMin = from.OffsetMin;
            to.OffsetMax = from.OffsetMax;
            to.Pivot = from.Pivot;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        instance.SetParent(_root, worldPositionStays: false);
        SetLayer(_layer);
        var after = templateLoaded;
        templateLoaded = null;
        after?.Invoke();
    }

    // The root's name once loaded, the kind and the template's name, made once for each pair: a battle loads many
    // effects of a few templates a second. Past a bound, names are made each time rather than kept.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> s_loadedNames = new();
    const int kLoadedNamesKept = 4096;

    static string LoadedName(string typeName, string instanceName)
    {
        if (s_loadedNames.TryGetValue((typeName, instanceName), out var name))
            return name;
        name = typeName + "_" + instanceName;
        if (s_loadedNames.Count < kLoadedNamesKept)
            s_loadedNames.TryAdd((typeName, instanceName), name);
        return name;
    }

    /// <summary>
    /// Spawns one more template for this object's own use (pooled when the object is, or when asked); it is not
    /// recorded here. Nothing arrives after the object was released: the instance goes back to the loader. A template
    /// that the loader cannot make is reported through <paramref name="onFailed"/>.
    /// </summary>
    public void SpawnObjectAsync(string path, Action<Node> onLoaded, bool cache = false, Action? onFailed = null) =>
        loader.SpawnObjectAsync(
            path,
            instance =>
            {
                if (_released)
                    return false;
                if (!instance.IsAlive())
                {
                    Log.Error($"{GetType().Name} {fullID}: template \"{path}\" did not load");
                    onFailed?.Invoke();
                    return false;
                }
                onLoaded(instance);
                return true;
            },
            cache || _useTemplatePool
        );

    /// <summary>
    /// <see cref="LoadAssetAsync{T}"/> for pictures as a delegate, made once: the panels hand it to whatever fills
    /// their cells, and one made at each use would be garbage at every cell a scrolled list fills.
    /// </summary>
    public Action<string, Action<Engine.Graphics.Sprite?>> SpriteLoader =>
        _spriteLoader ??= LoadAssetAsync<Engine.Graphics.Sprite>;

    Action<string, Action<Engine.Graphics.Sprite?>>? _spriteLoader;

    /// <summary>Loads an asset for this object; the answer (none when the loader found nothing) is dropped once released.</summary>
    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class
    {
        // A held asset answers now, while the object is known not to be released: only a later answer needs the
        // guard made around the callback, so that filling a list's cells with pictures already loaded makes nothing.
        if (loader.TryTakeHeld(path, out T? held))
        {
            if (!_released)
                onLoaded(held);
            return;
        }
        loader.LoadAssetAsync<T>(
            path,
            asset =>
            {
                if (!_released)
                    onLoaded(asset);
            }
        );
    }

    /// <summary>Gives the attached instance back to the loader at once.</summary>
    public void ReleaseMod()
    {
        var instance = _mod;
        _mod = null;
        if (instance.IsAlive())
            loader.DespawnObject(instance);
    }

    /// <summary>Drops the instance and forgets the load, so that the next load spawns afresh; the root stays.</summary>
    public void Reset()
    {
        _loadCycle++;
        _readAlong = null;
        ReleaseMod();
        _released = false;
        _asState = AssetState.Init;
    }

    /// <summary>Once only: the instance goes back to the loader, the root is destroyed with what hangs under it.</summary>
    public virtual void Release()
    {
        if (_released)
            return;
        ReleaseMod();
        if (!keepsRoot)
            Node.Destroy(_root);
        _released = true;
        _readAlong = null;
    }

    // ---- the root -------------------------------------------------------------------------------------------------

    /// <summary>The engine's instance id of the attached instance, or -1.</summary>
    public virtual int GetInstanceID() => mod?.InstanceId ?? -1;

    public virtual void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (_root.IsAlive())
            _root.SetParent(parent, worldPositionStays);
    }

    /// <summary>The root's world position, or its local one; zero once the root is gone.</summary>
    public virtual Vector3 GetPosition(bool worldPosition = true) =>
        !_root.IsAlive() ? Vector3.Zero
        : worldPosition ? _root.Position
        : _root.LocalPosition;

    /// <summary>Places the root relative to its parent.</summary>
    public virtual void SetPosition(Vector3 pos)
    {
        if (_root.IsAlive())
            _root.LocalPosition = pos;
    }

    public virtual void SetRotation(Quaternion rot)
    {
        if (_root.IsAlive())
            _root.LocalRotation = rot;
    }

    public virtual Quaternion GetRotation() => _root.IsAlive() ? _root.LocalRotation : Quaternion.Identity;

    public virtual void SetScale(Vector3 scale)
    {
        if (_root.IsAlive())
            _root.LocalScale = scale;
    }

    public virtual Vector3 GetScale() => _root.IsAlive() ? _root.LocalScale : Vector3.One;

    /// <summary>
    /// Stores the layer and puts every node of the root's tree that is active now on it; an inactive node and
    /// everything under it keep their layers. Without a root nothing happens, not even the store.
    /// </summary>
    public virtual void SetLayer(int layer)
    {
        if (!_root.IsAlive())
            return;
        _layer = layer;
        SetActiveLayers(_root, layer);
    }

    static void SetActiveLayers(Node node, int layer)
    {
        if (!node.ActiveInHierarchy)
            return;
        node.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++)
            SetActiveLayers(node.GetChild(i), layer);
    }

    public virtual void Show(bool show)
    {
        if (_root.IsAlive())
            _root.SetActive(show);
    }
}

/// <summary>How objects get their template instances and assets: the resource loader, or a stand-in under tests.</summary>
public interface IObjectLoader
{
    /// <summary>
    /// Calls back once with an instance (none when it cannot be made), at once or on a later frame; a false answer
    /// means the caller did not take it, and the loader takes it back at once.
    /// </summary>
    void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool);

    /// <summary>Takes an instance back: parked in the pool when it came from there, else destroyed.</summary>
    void DespawnObject(Node instance);

    void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class;

    /// <summary>
    /// The asset that <see cref="LoadAssetAsync{T}"/> would answer at once, taken now; false when its answer would
    /// come later (or this loader cannot tell).
    /// </summary>
    bool TryTakeHeld<T>(string path, out T? asset)
        where T : class
    {
        asset = null;
        return false;
    }

    /// <summary>Calls back once with the bytes of a text asset, or none when it is missing.</summary>
    void LoadBytesAsync(string path, Action<byte[]?> onLoaded);
}

/// <summary>The resource loader of the running client behind <see cref="IObjectLoader"/>.</summary>
public sealed class ResLoaderObjects : IObjectLoader
{
    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
    {
        if (FigureTemplates.IsFigurePath(path))
            FigureTemplates.SpawnAsync(path, onLoaded, usePool);
        else
            AppContext.instance.resLoader.SpawnObjectAsync(path, onLoaded, usePool);
    }

    public void DespawnObject(Node instance) => AppContext.instance.resLoader.DespawnObject(instance);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class => AppContext.instance.resLoader.LoadAssetAsync(path, onLoaded);

    public bool TryTakeHeld<T>(string path, out T? asset)
        where T : class => AppContext.instance.resLoader.TryTakeHeld(path, out asset);

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) =>
        AppContext.instance.resLoader.LoadAssetAsync<TextAsset>(path, text => onLoaded(text?.Bytes));
}
