using System.Globalization;
using System.Runtime.CompilerServices;

namespace Dustwell.Engine.AI;

public enum BTStatus
{
    Running,
    Success,
    Failure,
}

/// <summary>
/// One task of a running tree. The runner calls <see cref="OnAwake"/> once when it builds the task, then for every
/// run <see cref="OnStart"/>, <see cref="OnUpdate"/> each frame until it answers other than running, and
/// <see cref="OnEnd"/> (also when a parent abandons it). A task keeps its own fields between runs, until the tree
/// is started over (<see cref="OnReset"/>).
/// </summary>
public abstract class BehaviorTask
{
    bool _running;

    /// <summary>The runner that owns this task.</summary>
    public BehaviorTree Owner { get; internal set; } = null!;

    public BTNodeDef Def { get; internal set; } = null!;

    public List<BehaviorTask> Children { get; } = [];

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public abstract BTStatus OnUpdate();

    public virtual void OnEnd() { }

    /// <summary>The tree starts over (<see cref="BehaviorTree.Restart"/>): forget what earlier runs kept.</summary>
    public virtual void OnReset() { }

    /// <summary>Starts the task when it is not running, runs one update and ends it when it is done.</summary>
    public BTStatus Tick()
    {
        if (!_running)
        {
            _running = true;
            OnStart();
        }
        var status = OnUpdate();
        if (status != BTStatus.Running)
            Stop();
        return status;
    }

    /// <summary>Ends the task and its running children without a result.</summary>
    public void Abort()
    {
        foreach (var child in Children)
            child.Abort();
        if (_running)
            Stop();
    }

    void Stop()
    {
        _running = false;
        OnEnd();
    }

    // ---- arguments ------------------------------------------------------------------------------------------------

    /// <summary>
    /// The shared variable an argument names ("@name"), or <paramref name="fallback"/> when the argument is absent.
    /// </summary>
    protected string VarName(string arg, string fallback) =>
        Def.Args.TryGetValue(arg, out var v) && v.StartsWith('@') ? Named(v) : fallback;

    // The names behind "@name" arguments, cut once: tasks ask for them every frame.
    static readonly Dictionary<string, string> s_names = new(StringComparer.Ordinal);

    /// <summary>Cuts the names of a task's "@name" arguments as its tree is built, so that running it cuts none.</summary>
    internal static void CutNames(BTNodeDef def)
    {
        foreach (var (_, value) in def.Args)
            if (value.StartsWith('@'))
                Named(value);
    }

    static string Named(string reference)
    {
        if (!s_names.TryGetValue(reference, out var name))
            s_names[reference] = name = reference[1..];
        return name;
    }

    /// <summary>An argument's value: the variable it names, or its literal read as a T; the fallback without one.</summary>
    protected T Arg<T>(string arg, T fallback)
    {
        if (!Def.Args.TryGetValue(arg, out var text))
            return fallback;
        if (text.StartsWith('@'))
            return Owner.GetVariable<T>(Named(text), fallback);
        // Read without boxing: tasks ask for their literals every frame.
        if (typeof(T) == typeof(string))
            return (T)(object)text;
        if (typeof(T) == typeof(float))
        {
            float f = BTValues.ParseFloat(text);
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(int))
        {
            int n = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            return Unsafe.As<int, T>(ref n);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = text == "true";
            return Unsafe.As<bool, T>(ref b);
        }
        return fallback;
    }
}

/// <summary>A task that runs its children in some order.</summary>
public abstract class CompositeTask : BehaviorTask
{
    protected int _index;

    public override void OnStart() => _index = 0;

    public override void OnEnd()
    {
        foreach (var child in Children)
            child.Abort();
    }
}

/// <summary>Runs the tasks a tree names, by name; the game adds its own actions here.</summary>
public static class BehaviorTaskRegistry
{
    static readonly Dictionary<string, Func<BehaviorTask>> s_factories = new(StringComparer.Ordinal);

    static BehaviorTaskRegistry() => BuiltinTasks.RegisterAll();

    public static void Register(string name, Func<BehaviorTask> factory) => s_factories[name] = factory;

    public static BehaviorTask Create(string name) =>
        s_factories.TryGetValue(name, out var make)
            ? make()
            : throw new KeyNotFoundException($"behaviour task \"{name}\" is not registered");
}
