using Dustwell.Engine.Core;

namespace Dustwell.Game.App;

/// <summary>
/// Gives a component manager one instance on a node of its own that survives scene loads. Once the application has
/// begun to quit, or the instance was destroyed, <see cref="instance"/> answers none, so shut-down code must tolerate
/// a missing manager.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : Component, new()
{
    static bool _destory;
    static readonly Lock _locker = new();
    static T? _instance;

    public static T? instance
    {
        get
        {
            if (_destory || AppMain.hasQuit)
                return null;
            lock (_locker)
            {
                if (!IsUsable(_instance))
                    _instance = FindExisting() ?? Create();
                return _instance;
            }
        }
    }

    public static bool IsDestroy() => _destory || AppMain.hasQuit;

    static bool IsUsable(T? candidate) =>
        candidate.IsAlive() && World.Exists && candidate.NodeOrNull?.World == World.Current;

    static T? FindExisting()
    {
        foreach (var root in World.Current.AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    static T Create()
    {
        var node = new Node(typeof(T).FullName + " (MonoSingleton)");
        node.MarkPersistent();
        return node.AddComponent<T>();
    }

    protected override void OnCreate() => SingletonResets.Register(ResetState);

    protected override void OnDestroy() => _destory = true;

    static void ResetState()
    {
        lock (_locker)
        {
            _destory = false;
            _instance = null;
        }
    }
}
