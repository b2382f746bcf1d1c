using Dustwell.Engine.Core;

namespace Dustwell.Engine.AI;

/// <summary>
/// Runs one tree asset on a node, a frame at a time, with its own copy of the asset's shared variables. The program
/// sets variables by name (only those the tree declares) and hears when a run of the tree has ended; with
/// <see cref="RestartWhenComplete"/> the next frame starts it again, keeping every task's own state.
/// </summary>
public sealed class BehaviorTree : Component
{
    sealed class Variable(BTVariableDef def, object? value)
    {
        public BTVariableDef Def { get; } = def;
        public BTVariableType Type => Def.Type;
        public object? Value { get; set; } = value;

        // The box a number is written into in place, once this runner has made it; the asset's default is shared.
        public object? Box;

        // The route list this runner copied from the asset's default, filled again on a restart.
        public List<System.Numerics.Vector3>? Points;
    }

    readonly Dictionary<string, Variable> _variables = new(StringComparer.Ordinal);
    readonly List<Variable> _ordered = [];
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
            _ordered.Clear();
            _root = null;
            _stopped = false;
            LastResult = null;
            if (value is null)
                return;
            foreach (var def in value.Variables)
            {
                var v = new Variable(def, def.Default);
                if (def.Default is List<System.Numerics.Vector3> list)
                    v.Value = v.Points = new List<System.Numerics.Vector3>(list);
                _variables[def.Name] = v;
                _ordered.Add(v);
            }
            _root = Build(value.Root);
        }
    }

    /// <summary>
    /// Starts the tree over as if it had just been set, without building it again: running tasks end, every task
    /// forgets what it kept from earlier runs, the variables go back to the asset's values, and the next frame runs
    /// it from the start. The end listeners stay. A pooled figure that takes up a new walk reuses its tree so.
    /// </summary>
    public void Restart()
    {
        if (_root is null)
            return;
        _root.Abort();
        Reset(_root);
        for (int i = 0; i < _ordered.Count; i++)
        {
            var v = _ordered[i];
            if (v.Points is { } points && v.Def.Default is List<System.Numerics.Vector3> fresh)
            {
                points.Clear();
                points.AddRange(fresh);
                v.Value = points;
            }
            else if (v.Box is { } box && v.Def.Default is { } d && box.GetType() == d.GetType())
            {
                WriteInPlace(box, d);
                v.Value = box;
            }
            else
                v.Value = v.Def.Default;
        }
        _stopped = false;
        LastResult = null;
    }

    static void Reset(BehaviorTask task)
    {
        task.OnReset();
        for (int i = 0; i < task.Children.Count; i++)
            Reset(task.Children[i]);
    }

    static void WriteInPlace(object box, object value)
    {
        switch (value)
        {
            case int n:
                System.Runtime.CompilerServices.Unsafe.Unbox<int>(box) = n;
                break;
            case float f:
                System.Runtime.CompilerServices.Unsafe.Unbox<float>(box) = f;
                break;
        }
    }

    BehaviorTask Build(BTNodeDef def)
    {
        var task = BehaviorTaskRegistry.Create(def.Task);
        task.Owner = this;
        task.Def = def;
        BehaviorTask.CutNames(def);
        foreach (var child in def.Children)
            task.Children.Add(Build(child));
        task.OnAwake();
        return task;
    }

    /// <summary>Whether the tree declares a variable of that name.</summary>
    public bool HasVariable(string name) => _variables.ContainsKey(name);

    /// <summary>
    /// Sets a declared variable; false (and nothing set) for an unknown name or a value of another kind. A number goes
    /// into a box of the tree's own, as the typed setters below write it, so that a tree given its first values in a
    /// table boxes nothing when later walks write them again.
    /// </summary>
    public bool SetVariableValue(string name, object? value) =>
        value switch
        {
            int i => SetVariableValue(name, i),
            float f => SetVariableValue(name, f),
            _ => SetConverted(name, value),
        };

    bool SetConverted(string name, object? value)
    {
        if (!_variables.TryGetValue(name, out var v))
            return false;
        if (BTValues.Convert(v.Type, value) is not { } converted)
            return false;
        v.Value = converted;
        return true;
    }

    /// <summary>Sets a declared flag; the two boxed values are shared, so that a flag set every few frames allocates nothing.</summary>
    public bool SetVariableValue(string name, bool value) => SetVariableValue(name, BTValues.Flag(value));

    /// <summary>
    /// Sets a declared number (an int fills a float too). The runner writes it into a box of its own, made the first
    /// time, so that setting numbers again, as a reused tree does for each walk, allocates nothing.
    /// </summary>
    public bool SetVariableValue(string name, int value) =>
        _variables.TryGetValue(name, out var v) && v.Type == BTVariableType.Float ? SetNumber(v, (float)value)
        : v is { Type: BTVariableType.Int } ? SetNumber(v, value)
        : SetConverted(name, value);

    /// <summary>Sets a declared float, written in place like <see cref="SetVariableValue(string, int)"/>.</summary>
    public bool SetVariableValue(string name, float value) =>
        _variables.TryGetValue(name, out var v) && v.Type == BTVariableType.Float
            ? SetNumber(v, value)
            : SetConverted(name, value);

    static bool SetNumber<T>(Variable v, T value)
        where T : struct
    {
        if (v.Box is T)
            System.Runtime.CompilerServices.Unsafe.Unbox<T>(v.Box) = value;
        else
            v.Box = value;
        v.Value = v.Box;
        return true;
    }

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
