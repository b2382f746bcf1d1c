using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Town.AI;

/// <summary>Kinds of place a walk may head for; declared beside the move tasks, no task field uses it.</summary>
public enum MovePositionType
{
    Home = 0,
    Target = 1,
    MapPos = 2,
    Cover = 3,
}

/// <summary>The tasks the town's trees walk with, registered once under their class names.</summary>
public static class TownTasks
{
    static bool s_registered;

    /// <summary>The route of a tree that has none; never written.</summary>
    internal static readonly List<Vector3> s_noRoute = [];

    public static void Register()
    {
        if (s_registered)
            return;
        s_registered = true;
        BehaviorTaskRegistry.Register(nameof(MovePosition), () => new MovePosition());
        BehaviorTaskRegistry.Register(nameof(MoveStop), () => new MoveStop());
        BehaviorTaskRegistry.Register(nameof(PlayAnim), () => new PlayAnim());
        BehaviorTaskRegistry.Register(nameof(WaitAnimIdle), () => new WaitAnimIdle());
    }

    internal static float AngleTo(Node node, Vector3 target)
    {
        var to = target - node.Position;
        to.Y = 0;
        var fwd = node.Forward;
        fwd.Y = 0;
        float d = to.Length() * fwd.Length();
        if (d <= 1e-6f)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, fwd) / d, -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>
/// Walks the node above the tree's node along the route "passByPos" and succeeds at its end: a turn about the
/// vertical axis when the next point is 5 degrees or more off, then a straight move at "moveSpeed".
/// </summary>
public sealed class MovePosition : BehaviorTask
{
    int _curIndex;
    bool _isTranslating;
    Vector3 _target;
    Tweener<Vector3>? _tweener;
    LookAtTweener? _rotateTweener;
    Action? _turned;
    Action? _moved;

    Node? Go => Owner.Node.Parent;

    // The turn and the move are made with the task, stopped, so that even a figure's first walk only runs them.
    public override void OnAwake()
    {
        if (Go is not { } go)
            return;
        _turned = () => MoveTo(_target, _curIndex);
        _moved = () => Move(_curIndex + 1);
        _rotateTweener = go.TweenLookAt(go.Position, 0, yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        _rotateTweener.Kill();
        _tweener = go.TweenMove(go.Position, 0).SetEase(Ease.Linear).OnComplete(_moved);
        _tweener.Kill();
    }

    public override void OnReset()
    {
        _curIndex = 0;
        _isTranslating = false;
        _rotateTweener?.Kill();
        _tweener?.Kill();
    }

    List<Vector3> Route => Owner.GetVariable(VarName("passByPos", "passByPos"), TownTasks.s_noRoute);

    public override BTStatus OnUpdate()
    {
        if (_isTranslating)
            return BTStatus.Running;
        return Move(_curIndex) ? BTStatus.Running : BTStatus.Success;
    }

    /// <summary>Starts walking to a route point; false when the route is exhausted.</summary>
    public bool Move(int index)
    {
        _curIndex = index;
        var route = Route;
        if (index >= route.Count || Go is not { } go)
        {
            _isTranslating = false;
            return false;
        }
        _isTranslating = true;
        var target =
            route.Count > 1 ? route[index] : Owner.GetVariable(VarName("targetPos", "targetPos"), Vector3.Zero);
        if ((go.Position - target).Length() >= 0.3f && TownTasks.AngleTo(go, target) >= 5f)
        {
            // The turn and the move are kept and run again for each leg of the walk.
            _target = target;
            _turned ??= () => MoveTo(_target, _curIndex);
            _rotateTweener =
                _rotateTweener is { } turn && ReferenceEquals(turn.Target, go)
                    ? turn.Again(target, TurnSpeed())
                    : go.TweenLookAt(target, TurnSpeed(), yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        }
        else
            MoveTo(target, index);
        return true;
    }

    float TurnSpeed() => Owner.GetVariable(VarName("turnSpeed", "turnSpeed"), 0f);

    public void MoveTo(Vector3 targetPos, int index)
    {
        if (Go is not { } go)
            return;
        float speed = Owner.GetVariable(VarName("moveSpeed", "moveSpeed"), 1f);
        float duration = speed > 0 ? (targetPos - go.Position).Length() / speed : 0;
        _curIndex = index;
        _moved ??= () => Move(_curIndex + 1);
        _tweener =
            _tweener is { } move && ReferenceEquals(move.Target, go)
                ? move.Again(targetPos, duration)
                : go.TweenMove(targetPos, duration).SetEase(Ease.Linear).OnComplete(_moved);
    }
}

/// <summary>
/// Walks the route "passByPos" like <see cref="MovePosition"/>, but stops where it is while "isClickBody" is set (a
/// tap or an idle variation plays) and walks on once the animator is back in "idleAnimName".
/// </summary>
public sealed class MoveStop : BehaviorTask
{
    int _curIndex;
    bool _isClickBody;
    bool _isMoveFinish;
    Node? _go;
    Animator? _animator;
    AnimatorStateInfo _stateInfo;
    Vector3 _target;
    Tweener<Vector3>? _moveTweener;
    LookAtTweener? _rotateTweener;
    Action? _turned;
    Action? _moved;

    // The turn and the move are made once and run again for each leg; a stopped one is only killed.
    Tweener<Vector3>? _moveKept;
    LookAtTweener? _rotateKept;

    public bool isPaused => _isClickBody;

    public int curIndex => _curIndex;

    public override void OnAwake()
    {
        _animator = Owner.Node.GetComponent<Animator>();
        _go = Owner.Node.Parent;
        if (_go is not { } go)
            return;
        // The turn and the move are made with the task, stopped, so that even a figure's first walk only runs them.
        _turned = () => MoveToPos(_target);
        _moved = Move;
        _rotateKept = go.TweenLookAt(go.Position, 0, yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        _rotateKept.Kill();
        _moveKept = go.TweenMove(go.Position, 0).SetEase(Ease.Linear).OnComplete(_moved);
        _moveKept.Kill();
    }

    public override void OnStart() => Move();

    public override void OnReset()
    {
        ClearRotateTweener();
        ClearMoveTweener();
        _curIndex = 0;
        _isClickBody = false;
        _isMoveFinish = false;
    }

    List<Vector3> Route => Owner.GetVariable(VarName("passByPos", "passByPos"), TownTasks.s_noRoute);

    public void Move()
    {
        var route = Route;
        if (_curIndex >= route.Count || _go is not { } go)
        {
            _isMoveFinish = true;
            return;
        }
        var p = route[_curIndex];
        if ((go.Position - p).Length() < 0.2f)
        {
            _curIndex++;
            if (_curIndex >= route.Count)
            {
                _isMoveFinish = true;
                return;
            }
            p = route[_curIndex];
        }
        if ((go.Position - p).Length() >= 1e-4f && TownTasks.AngleTo(go, p) > 5f)
        {
            ClearRotateTweener();
            _target = p;
            _turned ??= () => MoveToPos(_target);
            float turn = Owner.GetVariable(VarName("turnSpeed", "turnSpeed"), 0f);
            _rotateTweener = _rotateKept =
                _rotateKept is { } kept && ReferenceEquals(kept.Target, go)
                    ? kept.Again(p, turn)
                    : go.TweenLookAt(p, turn, yOnly: true).SetEase(Ease.Linear).OnComplete(_turned);
        }
        else
            MoveToPos(p);
    }

    public void MoveToPos(Vector3 targetPos)
    {
        if (_go is not { } go)
            return;
        float speed = Owner.GetVariable(VarName("moveSpeed", "moveSpeed"), 1f);
        float duration = speed > 0 ? (targetPos - go.Position).Length() / speed : 0;
        ClearMoveTweener();
        _moved ??= Move;
        _moveTweener = _moveKept =
            _moveKept is { } kept && ReferenceEquals(kept.Target, go)
                ? kept.Again(targetPos, duration)
                : go.TweenMove(targetPos, duration).SetEase(Ease.Linear).OnComplete(_moved);
    }

    public override BTStatus OnUpdate()
    {
        if (_animator.IsAlive())
            _stateInfo = _animator.GetCurrentStateInfo(0);
        string clickVar = VarName("isClickBody", "isClickBody");
        if (Owner.GetVariable(clickVar, false))
        {
            if (!_isClickBody)
            {
                ClearRotateTweener();
                ClearMoveTweener();
                _isClickBody = true;
            }
            else if (_stateInfo.IsName(Owner.GetVariable(VarName("idleAnimName", "idleAnimName"), "")))
            {
                Owner.SetVariableValue(clickVar, false);
                _isClickBody = false;
                Move();
            }
        }
        if (_isMoveFinish)
        {
            ClearRotateTweener();
            ClearMoveTweener();
            return BTStatus.Success;
        }
        return BTStatus.Running;
    }

    public void ClearRotateTweener()
    {
        if (_rotateTweener is { IsComplete: false })
            _rotateTweener.Kill();
        _rotateTweener = null;
    }

    public void ClearMoveTweener()
    {
        if (_moveTweener is { IsComplete: false })
            _moveTweener.Kill();
        _moveTweener = null;
    }
}

/// <summary>
/// Plays an animator state ("state", a name or a text variable) on the tree's node, with its sound; with "wait=true"
/// it runs until the state has played through once (a looping state) or has been left.
/// </summary>
public sealed class PlayAnim : BehaviorTask
{
    string _state = "";
    Animator? _animator;

    public override void OnStart()
    {
        _state = Arg("state", "");
        _animator = Owner.Node.GetComponent<Animator>();
        if (_state.Length == 0 || _animator is null)
            return;
        _animator.PlayInFixedTime(_state, 0, 0);
        _animator.Update(0);
    }

    public override BTStatus OnUpdate()
    {
        if (!Arg("wait", false) || _animator is not { } a || _state.Length == 0)
            return BTStatus.Success;
        var info = a.GetCurrentStateInfo(0);
        return !info.IsName(_state) || info.NormalizedTime >= 1f ? BTStatus.Success : BTStatus.Running;
    }
}

/// <summary>Runs until the animator on the tree's node plays the state "state" (a name or a text variable).</summary>
public sealed class WaitAnimIdle : BehaviorTask
{
    public override BTStatus OnUpdate()
    {
        var state = Arg("state", "");
        return Owner.Node.GetComponent<Animator>() is not { } animator || animator.CurrentStateName == state
            ? BTStatus.Success
            : BTStatus.Running;
    }
}
