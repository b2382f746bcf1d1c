using System.Reflection;

namespace Dustwell.Engine.Core;

/// <summary>
/// Behaviour attached to a node. The engine calls the hooks that a type overrides, and only those, in a fixed order:
/// <see cref="OnCreate"/> and <see cref="OnEnable"/> run inside AddComponent or the activation that makes the
/// component live; <see cref="OnStart"/> runs before its first frame; then every frame <see cref="OnFixedUpdate"/>
/// (zero or more times), <see cref="OnUpdate"/>, routines, <see cref="OnLateUpdate"/>; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> when it leaves.
/// </summary>
public abstract class Component : EngineObject
{
    Node? _node;
    bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool Live; // enabled and its node active in hierarchy, after OnEnable ran
    internal List<Routine> Routines = [];

    // Places in the world's hook lists; -1 while not in the list.
    int _fixedSlot = -1;
    int _updateSlot = -1;
    int _lateSlot = -1;

    internal ref int SlotOf(HookMask hook)
    {
        if (hook == HookMask.Fixed)
            return ref _fixedSlot;
        if (hook == HookMask.Update)
            return ref _updateSlot;
        return ref _lateSlot;
    }

    /// <summary>
    /// A component of a destroyed node reads as destroyed at once, like the node, even before the end of the frame
    /// takes it apart; a late hook holding it sees it gone.
    /// </summary>
    public override bool IsDestroyed => DestroyedSelf || (_node is not null && _node.IsDestroyed);

    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>The node, or null while the component is detached or destroyed.</summary>
    public Node? NodeOrNull => _node;

    internal void Attach(Node node) => _node = node;

    internal void Detach() => _node = null;

    /// <summary>A disabled component keeps its state but receives no frame callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            _node?.World.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an active node: what "is running" means.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>()
        where T : class => _node?.GetComponent<T>();

    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after a node tree was cloned; references into the tree are already remapped.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    // Each hook is wrapped on its own rather than through a delegate, which would allocate on every call.
    internal void InvokeCreate()
    {
        try
        {
            OnCreate();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnCreate));
        }
    }

    internal void InvokeEnable()
    {
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnEnable));
        }
    }

    internal void InvokeStart()
    {
        try
        {
            OnStart();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnStart));
        }
    }

    internal void InvokeFixedUpdate()
    {
        try
        {
            OnFixedUpdate();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnFixedUpdate));
        }
    }

    internal void InvokeUpdate()
    {
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnUpdate));
        }
    }

    internal void InvokeLateUpdate()
    {
        try
        {
            OnLateUpdate();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnLateUpdate));
        }
    }

    internal void InvokeDisable()
    {
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnDisable));
        }
    }

    internal void InvokeDestroy()
    {
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            Fault(e, nameof(OnDestroy));
        }
    }

    /// <summary>One faulty component must not stop the frame for everyone else; the error reaches the log.</summary>
    void Fault(Exception e, string hook) => Log.Exception(e, $"{GetType().Name}.{hook} on '{_node?.Path ?? Name}'");

    /// <summary>Starts a routine owned by this component: it runs at once to its first yield and stops when the
    /// component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Routine.Start(routine, this);

    /// <summary>
    /// <see cref="OnStart"/> runs again before the component's next frame, as for one just added: a component kept
    /// on a node that is used again begins each use afresh.
    /// </summary>
    public void StartAgain()
    {
        Started = false;
        if (Live)
            _node?.World.QueueStart(this);
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray())
            r.Stop();
        Routines.Clear();
    }

    internal HookMask Hooks => HookTable.For(GetType());

    internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetCloneState()
    {
        _node = null;
        Created = Started = Live = false;
        _fixedSlot = _updateSlot = _lateSlot = -1;
        Routines = [];
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Start = 1,
    Fixed = 2,
    Update = 4,
    Late = 8,
}

/// <summary>Which frame hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    static readonly Dictionary<Type, HookMask> s_masks = [];
    static readonly Lock s_lock = new();

    public static HookMask For(Type type)
    {
        lock (s_lock)
        {
            if (s_masks.TryGetValue(type, out var mask))
                return mask;
            mask = HookMask.None;
            if (Overrides(type, "OnStart"))
                mask |= HookMask.Start;
            if (Overrides(type, "OnFixedUpdate"))
                mask |= HookMask.Fixed;
            if (Overrides(type, "OnUpdate"))
                mask |= HookMask.Update;
            if (Overrides(type, "OnLateUpdate"))
                mask |= HookMask.Late;
            s_masks[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
