using Dustwell.Engine.Core;

namespace Dustwell.Engine.AI;

/// <summary>
/// Runs one tree asset on a node, a frame at a time, with its own copy of the asset's shared variables. The program
/// sets variables by name (only those the tree declares) and hears when a run of the tree has ended; with
/// <see cref="RestartWhenComplete"/> the next frame starts it again, keeping every task's own state.
/// </summary>
public sealed class BehaviorTree : Component
{
    sealed class Variable(BTVariableType type, object? value)
    {
        public BTVariableType Type { get; } = type;
        public object? Value { get; set; } = value;
    }

    readonly Dictionary<string, Variable> _variables = new(StringComparer.Ordinal);
    ExternalBehaviorTree? _external;
    BehaviorTask? _root;
    bool _stopped;

    public bool RestartWhenComplete { get; set; }

    /// <summary>The result of the last run; null while the first run is under way.</summary>
    public BTStatus? LastResult { get; private set; }

    /// <summary>Runs after every run of the tree, with this runner.</summary>
    public event Action<BehaviorTree>? OnBehaviorEnd;

    /// <summary>Setting a tree builds its tasks (each one's creation hook runs) and resets the variables to the asset's.</summary>
    public ExternalBehaviorTree? ExternalBehavior
    {
        get => _external;
        set
        {
            _root?.Abort();
            _external = value;
            _variables.Clear();
            _root = null;
            _stopped = false;
            LastResult = null;
            if (value is null)
                return;
            foreach (var v in value.Variables)
                _variables[v.Name] = new Variable(v.Type, CopyOf(v.Default));
            _root = Build(value.Root);
        }
    }

    static object? CopyOf(object? value) =>
        value is List<System.Numerics.Vector3> list ? new List<System.Numerics.Vector3>(list) : value;

    BehaviorTask Build(BTNodeDef def)
    {
        var task = BehaviorTaskRegistry.Create(def.Task);
        task.Owner = this;
        task.Def = def;
        foreach (var child in def.Children)
            task.Children.Add(Build(child));
        task.OnAwake();
        return task;
    }

    /// <summary>Whether the tree declares a variable of that name.</summary>
    public bool HasVariable(string name) => _variables.ContainsKey(name);

    /// <summary>Sets a declared variable; false (and nothing set) for an unknown name or a value of another kind.</summary>
    public bool SetVariableValue(string name, object? value)
    {
        if (!_variables.TryGetValue(name, out var v))
            return false;
        if (BTValues.Convert(v.Type, value) is not { } converted)
            return false;
        v.Value = converted;
        return true;
    }

    static readonly object s_true = true;
    static readonly object s_false = false;

    /// <summary>Sets a declared flag; the two boxed values are shared, so that a flag set every few frames allocates nothing.</summary>
    public bool SetVariableValue(string name, bool value) => SetVariableValue(name, value ? s_true : s_false);

    public object? GetVariableValue(string name) => _variables.TryGetValue(name, out var v) ? v.Value : null;

    public T GetVariable<T>(string name, T fallback) => GetVariableValue(name) is T t ? t : fallback;

    protected override void OnUpdate() => Tick();

    /// <summary>One frame of the tree; the frame loop calls it, tests may too.</summary>
    public void Tick()
    {
        if (_root is null || _stopped)
            return;
        var status = _root.Tick();
        if (status == BTStatus.Running)
            return;
        LastResult = status;
        if (!RestartWhenComplete)
            _stopped = true;
        OnBehaviorEnd?.Invoke(this);
    }

    /// <summary>The tree stops for good: running tasks end, no further runs or notifications.</summary>
    public void OnDestroyTree()
    {
        _stopped = true;
        OnBehaviorEnd = null;
        _root?.Abort();
    }

    protected override void OnDestroy() => OnDestroyTree();
}
