using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Res;

/// <summary>
/// Parks despawned template instances, one queue per template path (exactly as the caller wrote it), and hands
/// them out again instead of fresh clones. Every 30 seconds of real time each queue loses half its instances, a
/// queue that stayed empty for 120 seconds goes, and a handed-out instance destroyed without being given back (with
/// the object it was put under) is no longer tracked. A scene may keep some instances of a path apart from the
/// thinning (<see cref="Keep"/>): those it will ask for again soon, made and drawn once ahead.
/// </summary>
public sealed class TemplatePool : Component
{
    public const float kCullInterval = 30;

    readonly Dictionary<string, GOContainer> _instPool = new(StringComparer.Ordinal);
    readonly Dictionary<int, Tracked> _inst2Container = [];

    // Room for what a cull finds gone or expired, made with the pool: the cull falls every half minute wherever the
    // player is, and should make nothing there.
    readonly List<int> _gone = new(64);
    readonly List<string> _expired = new(16);
    readonly Dictionary<string, int> _kept = new(StringComparer.Ordinal);
    double _lastCullTime;
    Node _poolTrans = null!;

    /// <summary>The holder of the parked instances.</summary>
    public Node poolTrans => _poolTrans;

    public int trackedCount => _inst2Container.Count;

    protected override void OnCreate()
    {
        _poolTrans = new Node("TemplatePool", Node);
        _lastCullTime = Time.RealtimeSinceStartup;
    }

    protected override void OnUpdate() => CullInstances();

    protected override void OnDestroy() => Clear();

    /// <summary>A parked instance of exactly that path, now tracked; none when none waits.</summary>
    public Node? SpawnInstance(string path)
    {
        if (!_instPool.TryGetValue(path, out var container))
            return null;
        var instance = container.SpawnInstance();
        if (instance is not null)
            _inst2Container[instance.InstanceId] = new Tracked(path, instance);
        return instance;
    }

    /// <summary>Parks or destroys a tracked instance (true); false for an instance the pool does not track.</summary>
    public bool DespawnInstance(Node instance)
    {
        if (!_inst2Container.Remove(instance.InstanceId, out var tracked))
            return false;
        var path = tracked.Path;
        instance.SetActive(false);
        if (!_instPool.TryGetValue(path, out var container))
            Node.Destroy(instance);
        else if (container.DespawnInstance(instance))
            instance.SetParent(_poolTrans, worldPositionStays: false);
        else
            Node.Destroy(instance);
        return true;
    }

    /// <summary>Tracks an instance under a path; the path's queue is made from the instance's fresh pose if missing.</summary>
    public void MarkInstance(Node instance, string path)
    {
        _inst2Container[instance.InstanceId] = new Tracked(path, instance);
        AddTemplateCache(path, instance);
    }

    public void AddTemplateCache(string path, Node template)
    {
        if (!_instPool.ContainsKey(path))
            _instPool[path] = new GOContainer(path, template, Time.RealtimeSinceStartup);
    }

    public GOContainer? GetContainer(string path) => _instPool.GetValueOrDefault(path);

    /// <summary>
    /// Keeps up to <paramref name="count"/> parked instances of the path from the thinning, and its queue from
    /// expiring, until the count is set to 0 again: the thinning takes only what is parked beyond them.
    /// </summary>
    public void Keep(string path, int count)
    {
        if (count > 0)
            _kept[path] = count;
        else
            _kept.Remove(path);
    }

    public void CullInstances()
    {
        var now = Time.RealtimeSinceStartup;
        if (now - _lastCullTime < kCullInterval)
            return;
        _lastCullTime = now;
        var expired = _expired;
        foreach (var (path, container) in _instPool)
        {
            int kept = _kept.GetValueOrDefault(path);
            if (container.isEmpty && kept == 0 && container.IsExpired(now))
                expired.Add(path);
            else
                container.CullInstances(kept);
        }
        foreach (var path in expired)
            _instPool.Remove(path);
        expired.Clear();
        ForgetDestroyed();
    }

    /// <summary>Stops tracking the handed-out instances that were destroyed instead of given back.</summary>
    void ForgetDestroyed()
    {
        foreach (var (id, tracked) in _inst2Container)
            if (!tracked.Instance.IsAlive())
                _gone.Add(id);
        foreach (var id in _gone)
            _inst2Container.Remove(id);
        _gone.Clear();
    }

    readonly record struct Tracked(string Path, Node Instance);

    public void Clear()
    {
        foreach (var container in _instPool.Values)
            container.Clear();
        _instPool.Clear();
        _inst2Container.Clear();
        _kept.Clear();
    }
}

/// <summary>The parked instances of one template, oldest first, with the template's local pose to reset them to.</summary>
public sealed class GOContainer
{
    public const int kMaxCapacity = 128;
    public const double kExpirationTime = 120.0;

    readonly Queue<Node> _goQueue = new();
    readonly Vector3 _orgPosition;
    readonly Vector3 _orgScale;
    readonly Quaternion _orgRotation;

    public GOContainer(string type, Node template, double now)
    {
        cType = type;
        _orgPosition = template.LocalPosition;
        _orgScale = template.LocalScale;
        _orgRotation = template.LocalRotation;
        lastAccessTime = now;
    }

    public string cType { get; }

    public int capacity { get; set; } = kMaxCapacity;

    public double lastAccessTime { get; private set; }

    public bool isEmpty => _goQueue.Count == 0;

    public int count => _goQueue.Count;

    /// <summary>The oldest parked instance, reset and active; none when empty or when it was destroyed meanwhile.</summary>
    public Node? SpawnInstance()
    {
        if (!_goQueue.TryDequeue(out var instance) || !instance.IsAlive())
            return null;
        instance.LocalPosition = _orgPosition;
        instance.LocalScale = _orgScale;
        instance.LocalRotation = _orgRotation;
        instance.SetActive(true);
        lastAccessTime = Time.RealtimeSinceStartup;
        return instance;
    }

    /// <summary>Parks an instance unless the queue already holds more than its capacity.</summary>
    public bool DespawnInstance(Node instance)
    {
        if (_goQueue.Count > capacity)
            return false;
        instance.SetActive(false);
        _goQueue.Enqueue(instance);
        lastAccessTime = Time.RealtimeSinceStartup;
        return true;
    }

    public bool IsExpired(double now) => now - lastAccessTime > kExpirationTime;

    /// <summary>
    /// Destroys the oldest half (the last one too) of the parked instances beyond <paramref name="kept"/>, which
    /// stay.
    /// </summary>
    public void CullInstances(int kept = 0)
    {
        var c = _goQueue.Count - kept;
        if (c <= 0)
            return;
        var k = c == 1 ? 1 : c / 2;
        for (var i = 0; i < k; i++)
            Node.Destroy(_goQueue.Dequeue());
    }

    public void Clear()
    {
        while (_goQueue.TryDequeue(out var instance))
            Node.Destroy(instance);
    }
}
