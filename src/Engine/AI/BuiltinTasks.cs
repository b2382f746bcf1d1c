namespace Dustwell.Engine.AI;

/// <summary>The control tasks every tree may use, registered under their class names.</summary>
static class BuiltinTasks
{
    public static void RegisterAll()
    {
        BehaviorTaskRegistry.Register(nameof(Sequence), () => new Sequence());
        BehaviorTaskRegistry.Register(nameof(Selector), () => new Selector());
        BehaviorTaskRegistry.Register(nameof(Parallel), () => new Parallel());
        BehaviorTaskRegistry.Register(nameof(Repeat), () => new Repeat());
        BehaviorTaskRegistry.Register(nameof(Inverter), () => new Inverter());
        BehaviorTaskRegistry.Register(nameof(Wait), () => new Wait());
        BehaviorTaskRegistry.Register(nameof(WaitUntil), () => new WaitUntil());
        BehaviorTaskRegistry.Register(nameof(IsTrue), () => new IsTrue());
        BehaviorTaskRegistry.Register(nameof(SetBool), () => new SetBool());
        BehaviorTaskRegistry.Register(nameof(Idle), () => new Idle());
    }
}

/// <summary>Runs its children in order; fails at the first that fails.</summary>
public sealed class Sequence : CompositeTask
{
    public override BTStatus OnUpdate()
    {
        while (_index < Children.Count)
        {
            var status = Children[_index].Tick();
            if (status == BTStatus.Running)
                return status;
            if (status == BTStatus.Failure)
                return status;
            _index++;
        }
        return BTStatus.Success;
    }
}

/// <summary>Runs its children in order until one succeeds; fails when all fail.</summary>
public sealed class Selector : CompositeTask
{
    public override BTStatus OnUpdate()
    {
        while (_index < Children.Count)
        {
            var status = Children[_index].Tick();
            if (status != BTStatus.Failure)
                return status;
            _index++;
        }
        return BTStatus.Failure;
    }
}

/// <summary>
/// Runs all children every frame, in order. With "until=any" it ends as soon as one child ends, with that child's
/// result, abandoning the rest; otherwise when all have ended, failing when any failed.
/// </summary>
public sealed class Parallel : CompositeTask
{
    readonly List<BTStatus> _done = [];

    public override void OnStart()
    {
        base.OnStart();
        _done.Clear();
        for (int i = 0; i < Children.Count; i++)
            _done.Add(BTStatus.Running);
    }

    public override BTStatus OnUpdate()
    {
        bool any = Arg("until", "all") == "any";
        bool running = false,
            failed = false;
        for (int i = 0; i < Children.Count; i++)
        {
            if (_done[i] != BTStatus.Running)
            {
                failed |= _done[i] == BTStatus.Failure;
                continue;
            }
            var status = Children[i].Tick();
            _done[i] = status;
            if (status != BTStatus.Running && any)
                return status;
            running |= status == BTStatus.Running;
            failed |= status == BTStatus.Failure;
        }
        return running ? BTStatus.Running
            : failed ? BTStatus.Failure
            : BTStatus.Success;
    }
}

/// <summary>Runs its one child again each time it ends, "count" times (0, the default, for ever); succeeds after.</summary>
public sealed class Repeat : CompositeTask
{
    int _runs;

    public override void OnStart()
    {
        base.OnStart();
        _runs = 0;
    }

    public override BTStatus OnUpdate()
    {
        if (Children.Count == 0)
            return BTStatus.Success;
        int count = Arg("count", 0);
        var status = Children[0].Tick();
        if (status == BTStatus.Running)
            return status;
        _runs++;
        return count > 0 && _runs >= count ? BTStatus.Success : BTStatus.Running;
    }
}

/// <summary>Turns its child's success into failure and back.</summary>
public sealed class Inverter : CompositeTask
{
    public override BTStatus OnUpdate()
    {
        if (Children.Count == 0)
            return BTStatus.Failure;
        return Children[0].Tick() switch
        {
            BTStatus.Success => BTStatus.Failure,
            BTStatus.Failure => BTStatus.Success,
            _ => BTStatus.Running,
        };
    }
}

/// <summary>Succeeds after "seconds" of game time.</summary>
public sealed class Wait : BehaviorTask
{
    float _left;

    public override void OnStart() => _left = Arg("seconds", 1f);

    public override BTStatus OnUpdate()
    {
        _left -= Core.Time.DeltaTime;
        return _left <= 0 ? BTStatus.Success : BTStatus.Running;
    }
}

/// <summary>Runs until the bool variable "var" has the value "value" (true by default).</summary>
public sealed class WaitUntil : BehaviorTask
{
    public override BTStatus OnUpdate() =>
        Owner.GetVariable(VarName("var", ""), false) == Arg("value", true) ? BTStatus.Success : BTStatus.Running;
}

/// <summary>Succeeds when the bool variable "var" is true, fails otherwise.</summary>
public sealed class IsTrue : BehaviorTask
{
    public override BTStatus OnUpdate() =>
        Owner.GetVariable(VarName("var", ""), false) ? BTStatus.Success : BTStatus.Failure;
}

/// <summary>Sets the bool variable "var" to "value" and succeeds.</summary>
public sealed class SetBool : BehaviorTask
{
    public override BTStatus OnUpdate()
    {
        Owner.SetVariableValue(VarName("var", ""), Arg("value", true));
        return BTStatus.Success;
    }
}

/// <summary>Runs for ever: a tree that should stand until something outside ends it.</summary>
public sealed class Idle : BehaviorTask
{
    public override BTStatus OnUpdate() => BTStatus.Running;
}
