namespace Dustwell.Engine.Core;

/// <summary>
/// The running game world: scenes, the live components of each frame hook, routines, deferred destruction, and the
/// frame loop that calls them in order (start, fixed steps, frame, routines, late, draw, end of frame).
/// </summary>
public sealed class World
{
    static World? s_current;

    /// <summary>The world that new nodes join. There is one per process; tests make a fresh one.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world has been created.");

    public static bool Exists => s_current is not null;

    readonly List<Component> _pendingStart = [];
    readonly List<Component?> _fixed = [];
    readonly List<Component?> _update = [];
    readonly List<Component?> _late = [];

    // Suspended routines, one list for each phase they wait for, so that each pass visits only its own.
    readonly List<Routine?>[] _routines =
    [
        [],
        [],
        [],
    ];
    readonly List<Node> _destroyQueue = [];
    readonly List<(Node Node, double At)> _delayedDestroy = [];
    IFrameSystem[] _systems = []; // replaced, never changed in place: a system may be added while systems run
    bool _hooksDirty;

    public World(IClock clock)
    {
        s_current = this;
        Time.Reset(clock);
        PersistentScene = new Scene("Persistent");
        ActiveScene = new Scene("Init");
    }

    public Scene ActiveScene { get; internal set; }

    /// <summary>Pause and quit of the application, raised by the host.</summary>
    public ApplicationEvents Application { get; } = new();

    public Scene PersistentScene { get; }

    internal bool InEndOfFrame { get; private set; }

    internal long FixedStepCount { get; private set; }

    /// <summary>Raised after the frame's late hooks, when the picture is to be drawn.</summary>
    public event Action? Draw;

    /// <summary>
    /// Adds an engine system that runs at fixed points of the frame (input before anything else, etc.).
    /// Systems of equal order run in the order they were added.
    /// </summary>
    public void AddSystem(IFrameSystem system)
    {
        var systems = new List<IFrameSystem>(_systems);
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order)
            at--;
        systems.Insert(at, system);
        _systems = [.. systems];
    }

    public T? GetSystem<T>()
        where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T system)
                return system;
        return null;
    }

    /// <summary>Root nodes of every loaded scene, persistent ones first.</summary>
    public IEnumerable<Node> AllRoots() => PersistentScene.Roots.Concat(ActiveScene.Roots);

    /// <summary>A node by "Root/child/…" path, searching the persistent scene first.</summary>
    public Node? Find(string path) => PersistentScene.Find(path) ?? ActiveScene.Find(path);

    // ---- the frame -----------------------------------------------------------------------------------------------

    /// <summary>Runs one frame with the clock's current time.</summary>
    public void Frame()
    {
        int fixedSteps = Time.BeginFrame();
        RunSystems(FramePoint.BeginFrame);
        RunStarts();
        for (int i = 0; i < fixedSteps; i++)
        {
            Time.BeginFixedStep();
            RunHook(_fixed, HookMask.Fixed);
            FixedStepCount++;
            RunRoutines(RoutinePhase.Fixed);
            Time.EndFixedStep();
        }
        RunSystems(FramePoint.BeforeUpdate);
        RunHook(_update, HookMask.Update);
        RunRoutines(RoutinePhase.Frame);
        RunHook(_late, HookMask.Late);
        RunSystems(FramePoint.AfterLateUpdate);
        ProcessDelayedDestroy();
        try
        {
            Draw?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Drawing the frame");
        }
        InEndOfFrame = true;
        RunRoutines(RoutinePhase.EndOfFrame);
        RunSystems(FramePoint.EndOfFrame);
        InEndOfFrame = false;
        FlushDestroyQueue();
        if (_hooksDirty)
            Compact();
    }

    void RunSystems(FramePoint point)
    {
        var systems = _systems;
        foreach (var s in systems)
        {
            try
            {
                s.Run(point);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{s.GetType().Name} at {point}");
            }
        }
    }

    void RunStarts()
    {
        // Components that become live while starts run are started in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.Live)
                continue;
            c.Started = true;
            c.InvokeStart();
        }
        _pendingStart.Clear();
    }

    void RunHook(List<Component?> list, HookMask hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Live)
                continue;
            if (!c.Started)
            {
                c.Started = true;
                c.InvokeStart();
                if (!c.Live)
                    continue;
            }
            switch (hook)
            {
                case HookMask.Fixed:
                    c.InvokeFixedUpdate();
                    break;
                case HookMask.Update:
                    c.InvokeUpdate();
                    break;
                case HookMask.Late:
                    c.InvokeLateUpdate();
                    break;
            }
        }
    }

    void RunRoutines(RoutinePhase phase)
    {
        var list = _routines[(int)phase];
        int count = list.Count;
        bool dirty = false;
        for (int i = 0; i < count; i++)
        {
            var r = list[i]!;
            if (!r.Ready(phase))
            {
                dirty |= r.IsDone;
                continue;
            }
            // It leaves its place first: the step may suspend it again, at the end of this list or another.
            list[i] = null;
            r.Scheduled = false;
            dirty = true;
            r.Step(this);
        }
        if (!dirty)
            return;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r is null)
                continue;
            if (!r.IsDone)
                list[kept++] = r;
            else
                r.Scheduled = false;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    internal void Schedule(Routine r)
    {
        r.Scheduled = true;
        _routines[(int)r.Phase].Add(r);
    }

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    void Compact()
    {
        CompactHook(_fixed, HookMask.Fixed);
        CompactHook(_update, HookMask.Update);
        CompactHook(_late, HookMask.Late);
        _hooksDirty = false;
    }

    static void CompactHook(List<Component?> list, HookMask hook)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is null)
                continue;
            c.SlotOf(hook) = kept;
            list[kept++] = c;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // ---- component life ----------------------------------------------------------------------------------------

    /// <summary>Brings a component's callbacks in line with its enabled flag and its node's activity.</summary>
    internal void RefreshLive(Component c)
    {
        var node = c.NodeOrNull;
        if (node is null || node.LiveSuspended)
            return;
        bool shouldLive = !c.IsDestroyed && node.ActiveInHierarchy && c.Enabled;
        if (!c.Created && node.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.Created = true;
            c.InvokeCreate();
            shouldLive = !c.IsDestroyed && node.ActiveInHierarchy && c.Enabled;
        }
        if (shouldLive == c.Live)
            return;
        c.Live = shouldLive;
        var hooks = c.Hooks;
        if (shouldLive)
        {
            if ((hooks & HookMask.Fixed) != 0)
                AddToHook(_fixed, c, HookMask.Fixed);
            if ((hooks & HookMask.Update) != 0)
                AddToHook(_update, c, HookMask.Update);
            if ((hooks & HookMask.Late) != 0)
                AddToHook(_late, c, HookMask.Late);
            if (!c.Started)
                _pendingStart.Add(c);
            c.InvokeEnable();
        }
        else
        {
            RemoveFromHook(_fixed, c, HookMask.Fixed);
            RemoveFromHook(_update, c, HookMask.Update);
            RemoveFromHook(_late, c, HookMask.Late);
            c.StopAllRoutines();
            c.InvokeDisable();
        }
    }

    // Each component knows its place in each hook list, so that leaving one costs the same with 10 or 10,000 others.
    static void AddToHook(List<Component?> list, Component c, HookMask hook)
    {
        c.SlotOf(hook) = list.Count;
        list.Add(c);
    }

    void RemoveFromHook(List<Component?> list, Component c, HookMask hook)
    {
        ref int slot = ref c.SlotOf(hook);
        if (slot < 0)
            return;
        list[slot] = null;
        slot = -1;
        _hooksDirty = true;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed && c.NodeOrNull is null)
            return;
        var node = c.NodeOrNull;
        if (c.Live)
        {
            c.Live = false;
            RemoveFromHook(_fixed, c, HookMask.Fixed);
            RemoveFromHook(_update, c, HookMask.Update);
            RemoveFromHook(_late, c, HookMask.Late);
            c.StopAllRoutines();
            c.InvokeDisable();
        }
        bool created = c.Created;
        c.MarkDestroyed();
        node?.ComponentsChanged();
        if (created)
            c.InvokeDestroy();
        node?.RemoveComponentEntry(c);
        c.Detach();
    }

    internal void QueueDestroy(Node n) => _destroyQueue.Add(n);

    internal void DestroyLater(Node n, float seconds) => _delayedDestroy.Add((n, Time.GameTime + seconds));

    /// <summary>Destroys the nodes whose delay has run out, in the order they were asked for.</summary>
    void ProcessDelayedDestroy()
    {
        int kept = 0;
        for (int i = 0; i < _delayedDestroy.Count; i++)
        {
            var (node, at) = _delayedDestroy[i];
            if (node.IsDestroyed)
                continue;
            if (Time.GameTime >= at)
                Node.Destroy(node);
            else
                _delayedDestroy[kept++] = _delayedDestroy[i];
        }
        _delayedDestroy.RemoveRange(kept, _delayedDestroy.Count - kept);
    }

    void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
            _destroyQueue[i].FinishDestroy();
        _destroyQueue.Clear();
    }

    // ---- scenes ------------------------------------------------------------------------------------------------

    /// <summary>Raised after a scene became the active one; its roots exist and have run their create hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Replaces every non-persistent node with a new scene, built at once by <paramref name="build"/>, and tells the
    /// listeners. Loading the current scene's name rebuilds it.
    /// </summary>
    public Scene LoadScene(string name, Action<Scene>? build = null)
    {
        var old = ActiveScene;
        var roots = old.Roots.ToArray();
        old.RootList.Clear(); // so that each root does not search the list it is leaving
        foreach (var root in roots)
            Node.DestroyImmediate(root);
        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        build?.Invoke(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}

/// <summary>Points of the frame at which engine systems (input, interface events, audio, drawing) run.</summary>
public enum FramePoint
{
    BeginFrame,
    BeforeUpdate,
    AfterLateUpdate,
    EndOfFrame,
}

/// <summary>An engine-wide service that the frame loop calls at fixed points, in ascending <see cref="Order"/>.</summary>
public interface IFrameSystem
{
    int Order { get; }

    void Run(FramePoint point);
}
