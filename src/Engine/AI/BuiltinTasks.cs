namespace Dustwell.Engine.AI;

/// <summary>The control tasks every tree may use, registered under the names trees write ("Sequence", "Wait").</summary>
static class BuiltinTasks
{
    public static void RegisterAll()
    {
        BehaviorTaskRegistry.Register("Sequence", () => new BTSequence());
        BehaviorTaskRegistry.Register("Parallel", () => new BTParallel());
        BehaviorTaskRegistry.Register("Repeat", () => new BTRepeat());
        BehaviorTaskRegistry.Register("Wait", () => new BTWait());
        BehaviorTaskRegistry.Register("WaitUntil", () => new BTWaitUntil());
        BehaviorTaskRegistry.Register("Idle", () => new BTIdle());
    }
}

/// <summary>Runs its children in order; fails at the first that fails.</summary>
public sealed class BTSequence : CompositeTask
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

/// <summary>
/// Runs all children every frame, in order. With "until=any" it ends as soon as one child ends, with that child's
/// result, abandoning the rest; otherwise when all have ended, failing when any failed.
/// </summary>
public sealed class BTParallel : CompositeTask
{
    readonly List<BTStatus> _done = [];

    public override void OnAwake() => _done.Capacity = Children.Count;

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
public sealed class BTRepeat : CompositeTask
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

/// <summary>Succeeds after "seconds" of game time.</summary>
public sealed class BTWait : BehaviorTask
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
public sealed class BTWaitUntil : BehaviorTask
{
    public override BTStatus OnUpdate() =>
        Owner.GetVariable(VarName("var", ""), false) == Arg("value", true) ? BTStatus.Success : BTStatus.Running;
}

/// <summary>Runs for ever: a tree that should stand until something outside ends it.</summary>
public sealed class BTIdle : BehaviorTask
{
    public override BTStatus OnUpdate() => BTStatus.Running;
}
