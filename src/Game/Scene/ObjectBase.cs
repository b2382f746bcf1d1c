using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>
/// The base of every object the game places in the world or the interface: a root node made at once, a template
/// spawned under it asynchronously, and one release that gives the instance back and destroys the root. A release
/// while the template is on its way refuses the instance when it arrives.
/// </summary>
public abstract class ObjectBase : IReleasable
{
    public enum AssetState
    {
        Init = 0,
        Loading = 1,
        LoadSucceeded = 2,
        LoadFailed = 3,
    }

    protected uint _id;
    protected string _typeName = "obj";
    protected bool _useTemplatePool;
    readonly bool _isUI;
    readonly Node _root;
    Node? _mod;
    bool _released;
    AssetState _state = AssetState.Init;
    Action? _afterLoad;

    /// <summary>Where objects spawn their templates and load their assets; tests put their own here.</summary>
    public static IObjectLoader loader { get; set; } = new ResLoaderObjects();

    protected ObjectBase(uint id, bool isUI)
    {
        _id = id;
        _isUI = isUI;
        _root = isUI ? UINode.Create("Root_" + id) : new Node("Root_" + id);
        layer = _root.Layer;
    }

    /// <summary>The node the object's owner places; the template instance hangs under it.</summary>
    public Node rootObject => _root;

    /// <summary>The loaded template instance, or none.</summary>
    public Node? mod => _mod.IsAlive() ? _mod : null;

    public string templatePath { get; protected set; } = "";

    public AssetState assetState => _state;

    public bool isLoaded => _state == AssetState.LoadSucceeded;

    public bool isLoading => _state == AssetState.Loading;

    public bool isValid => isLoaded && !_released;

    public bool isReleased => _released;

    public string typeName => _typeName;

    /// <summary>Runs once right after the next successful load.</summary>
    public void RunAfterLoad(Action action) => _afterLoad += action;

    /// <summary>Starts spawning the template, unless a load is under way or done.</summary>
    public virtual void Load()
    {
        if (_state is AssetState.Loading or AssetState.LoadSucceeded || _released)
            return;
        _state = AssetState.Loading;
        loader.SpawnObjectAsync(templatePath, Arrive, _useTemplatePool);
    }

    /// <summary>
    /// Loads with an instance made at once by the caller (built-in templates of the application's own resources):
    /// the same arrival as an asynchronous spawn, completed before this returns.
    /// </summary>
    protected void LoadNow(Func<Node?> spawn)
    {
        if (_state is AssetState.Loading or AssetState.LoadSucceeded || _released)
            return;
        _state = AssetState.Loading;
        Arrive(spawn());
    }

    bool Arrive(Node? instance)
    {
        if (_released)
            return false;
        if (!instance.IsAlive())
        {
            _state = AssetState.LoadFailed;
            Log.Error($"{GetType().Name}: template \"{templatePath}\" did not load");
            return false;
        }
        OnLoaded(instance);
        return true;
    }

    protected virtual void OnLoaded(Node instance)
    {
        _mod = instance;
        _state = AssetState.LoadSucceeded;
        _root.Name = _typeName + "_" + instance.Name;
        if (_isUI && instance.GetComponent<RectTransform>() is { } from)
        {
            var to = _root.Rect();
            to.SetAnchors(from.AnchorMin, from.AnchorMax);
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        instance.SetParent(_root, worldPositionStays: false);
        SetLayer(layer);
        var after = _afterLoad;
        _afterLoad = null;
        after?.Invoke();
    }

    public int GetInstanceID() => mod?.InstanceId ?? -1;

    public virtual void Show(bool show)
    {
        if (_root.IsAlive())
            _root.SetActive(show);
    }

    public virtual void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (_root.IsAlive())
            _root.SetParent(parent, worldPositionStays);
    }

    /// <summary>Puts the root and everything below it on a render layer.</summary>
    public virtual void SetLayer(int layer)
    {
        this.layer = layer;
        if (!_root.IsAlive())
            return;
        foreach (var node in _root.DescendantsAndSelf())
            node.Layer = layer;
    }

    /// <summary>The render layer the object was last put on.</summary>
    public int layer { get; protected set; }

    public Vector3 GetPosition() => _root.Position;

    public void SetPosition(Vector3 position) => _root.Position = position;

    public Quaternion GetRotation() => _root.Rotation;

    public void SetRotation(Quaternion rotation) => _root.Rotation = rotation;

    public Vector3 GetScale() => _root.LocalScale;

    public void SetScale(Vector3 scale) => _root.LocalScale = scale;

    /// <summary>Once only: the instance goes back to the loader, the root is destroyed.</summary>
    public virtual void Release()
    {
        if (_released)
            return;
        _released = true;
        _afterLoad = null;
        if (_mod.IsAlive())
            loader.DespawnObject(_mod);
        _mod = null;
        Node.Destroy(_root);
    }

    /// <summary>
    /// Spawns another template for this object; nothing arrives after the object is released. A template that cannot
    /// be made is reported through <paramref name="onFailed"/>.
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
                    Log.Error($"{GetType().Name}: template \"{path}\" did not load");
                    onFailed?.Invoke();
                    return false;
                }
                onLoaded(instance);
                return true;
            },
            cache || _useTemplatePool
        );

    /// <summary>Loads an asset for this object; nothing is called after the object is released.</summary>
    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class =>
        loader.LoadAssetAsync<T>(
            path,
            asset =>
            {
                if (!_released)
                    onLoaded(asset);
            }
        );
}

/// <summary>How objects get their template instances and assets: the resource loader, or a stand-in under tests.</summary>
public interface IObjectLoader
{
    /// <summary>Calls back once with an instance (none when it cannot be made); a false answer gives it back.</summary>
    void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool);

    void DespawnObject(Node instance);

    void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class;

    /// <summary>Calls back once with the bytes of a text asset (a language file), or none when it is missing.</summary>
    void LoadBytesAsync(string path, Action<byte[]?> onLoaded);
}

/// <summary>The resource loader of the running client behind <see cref="IObjectLoader"/>.</summary>
public sealed class ResLoaderObjects : IObjectLoader
{
    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
        AppContext.instance.resLoader.SpawnObjectAsync(path, onLoaded, usePool);

    public void DespawnObject(Node instance) => AppContext.instance.resLoader.DespawnObject(instance);

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class => AppContext.instance.resLoader.LoadAssetAsync(path, onLoaded);

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) =>
        AppContext.instance.resLoader.LoadAssetAsync<TextAsset>(path, asset => onLoaded(asset?.Bytes));
}
