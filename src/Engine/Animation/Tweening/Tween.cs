using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Animation;

/// <summary>How a tween with several loops runs its later loops.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
}

/// <summary>
/// A value animated over time: the common timeline of value tweens and sequences. The tween runner advances every
/// live tween once a frame after the components' updates, in game time or, when asked, in unscaled time. A tween
/// takes its start value when it starts (after its delay), is removed once complete, and dies silently, with no
/// further callbacks, as soon as its target node or component has been destroyed. A routine may yield a tween to
/// wait until it has completed or been killed.
/// </summary>
public abstract class Tween : IWait
{
    double _time;
    bool _started;
    int _loop;
    internal Action? CompleteAction;
    internal Action? UpdateAction;
    internal Action? KillAction;

    /// <summary>The runner whose list holds the tween, until the runner drops it.</summary>
    internal TweenRunner? Runner;

    private protected Tween()
    {
        Ease = Tweens.DefaultEase;
    }

    /// <summary>Seconds before the tween starts; its start value is read when the delay is over.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Number of loops; -1 runs endlessly.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>A curve over 0..1 used instead of <see cref="Ease"/> when set.</summary>
    public Curve? EaseCurve { get; internal set; }

    /// <summary>What the tween animates: the key of kill and pause by target, and destroyed means dead.</summary>
    public object? Target { get; internal set; }

    /// <summary>A key of the caller's choice for kill and pause by id (for instance "CameraFieldOfView").</summary>
    public object? Id { get; internal set; }

    /// <summary>Runs on unscaled real time, so that it goes on at time scale 0.</summary>
    public bool IsUnscaled { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>Killed, completed or died with its target: the runner has dropped or will drop it.</summary>
    public bool IsKilled { get; private set; }

    public bool IsActive => !IsKilled;

    public bool IsComplete { get; private set; }

    public bool IsStarted => _started;

    public bool IsPlaying => !IsKilled && !IsPaused && !IsComplete;

    /// <summary>The sequence that owns this tween, or null for a tween that the runner advances itself.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Delay plus all loops; infinite for an endless tween.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(Loops, 1);

    bool IWait.KeepWaiting => !IsKilled && !IsComplete;

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (callbacks run).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
            return;
        if (complete && !IsComplete)
            CompleteNow();
        if (IsKilled)
            return;
        IsKilled = true;
        KillAction?.Invoke();
    }

    internal void Advance(float deltaTime) => GotoTime(_time + deltaTime);

    /// <summary>
    /// Runs the tween again from its start, with its settings, target and callbacks as they are: a tween kept for
    /// moves that come one after another, so that none is made anew. Its start value is read again when it starts.
    /// It may be called on a tween that is running, complete (in its own completion callback too) or killed.
    /// </summary>
    private protected void Rearm(float duration)
    {
        _time = 0;
        _started = false;
        _loop = 0;
        IsKilled = false;
        IsComplete = false;
        IsPaused = false;
        Duration = Math.Max(0f, duration);
        if (Parent is null)
        {
            var runner = TweenRunner.Current;
            if (Runner != runner)
                runner.Add(this);
        }
    }

    /// <summary>Marks the tween dead without any callback (its target is gone).</summary>
    internal void Die() => IsKilled = true;

    internal bool TargetGone =>
        Target switch
        {
            Component c => c.IsDestroyed || c.NodeOrNull is null || c.NodeOrNull.IsDestroyed,
            EngineObject o => o.IsDestroyed,
            _ => false,
        };

    internal void GotoTime(double time)
    {
        if (IsKilled)
            return;
        if (TargetGone)
        {
            Die();
            return;
        }
        _time = time;
        if (time < Delay)
        {
            if (_started)
                Rewind();
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
        }
        double local = time - Delay;
        int loop;
        float position;
        bool done;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(Loops, 1) - 1;
            position = 0f;
            done = Loops >= 0;
        }
        else
        {
            double passes = Math.Floor(local / Duration);
            if (Loops >= 0 && passes >= Math.Max(Loops, 1))
            {
                loop = Math.Max(Loops, 1) - 1;
                position = Duration;
                done = true;
            }
            else
            {
                loop = (int)Math.Min(passes, int.MaxValue);
                position = (float)(local - passes * Duration);
                done = false;
            }
        }
        _loop = loop;
        RenderAt(loop, position);
        if (IsKilled)
            return;
        UpdateAction?.Invoke();
        if (done)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                CompleteAction?.Invoke();
            }
        }
        else
            IsComplete = false;
    }

    void CompleteNow()
    {
        if (Loops >= 0)
        {
            GotoTime(FullDuration);
            return;
        }
        if (TargetGone)
        {
            Die();
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
        }
        RenderAt(_loop, Duration);
        if (IsKilled)
            return;
        IsComplete = true;
        CompleteAction?.Invoke();
    }

    /// <summary>Back to the state before the first loop, without callbacks.</summary>
    internal virtual void Rewind()
    {
        if (!_started)
            return;
        _loop = 0;
        IsComplete = false;
        RenderAt(0, 0f);
    }

    /// <summary>Whether a loop runs from start to end (yoyo loops alternate).</summary>
    private protected bool Forward(int loop) => LoopType != LoopType.Yoyo || (loop & 1) == 0;

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the state at a position (0..Duration) of a loop.</summary>
    internal virtual void RenderAt(int loop, float position)
    {
        float s = Duration > 0f ? position / Duration : 1f;
        if (!Forward(loop))
            s = 1f - s;
        Apply(EaseCurve is not null ? EaseCurve.Evaluate(s) : Easing.Evaluate(Ease, s));
    }

    /// <summary>Sets the animated value for an eased progress (0 at the start value, 1 at the end value).</summary>
    private protected abstract void Apply(float progress);
}

/// <summary>
/// A tween between two values of one type through a getter and a setter, so that it can animate anything: node
/// transforms, a camera's field of view, an interface rectangle's size, a colour or its alpha (values are not clamped,
/// so an alpha may run from 2.0 down and be clamped only when drawn).
/// </summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly Func<T, T>? _endFromStart;
    T _start;
    T _end;

    internal Tweener(
        Func<T> getter,
        Action<T> setter,
        T end,
        float duration,
        Func<T, T, float, T> lerp,
        Func<T, T>? endFromStart = null
    )
    {
        _getter = getter;
        _endFromStart = endFromStart;
        _setter = setter;
        _lerp = lerp;
        _end = end;
        _start = end;
        Duration = Math.Max(0f, duration);
    }

    private protected override void Startup()
    {
        _start = _getter();
        if (_endFromStart is not null)
            _end = _endFromStart(_start);
    }

    private protected override void Apply(float progress) => _setter(_lerp(_start, _end, progress));

    /// <summary>Runs the tween again from the value it finds then to a new end value (see <see cref="Tween.Rearm"/>).</summary>
    public Tweener<T> Again(T end, float duration)
    {
        _end = end;
        _start = end;
        Rearm(duration);
        return this;
    }
}

/// <summary>Turns a node so that its +z faces a world point, seen from where the node stands when the tween starts.</summary>
public sealed class LookAtTweener : Tween
{
    readonly Node _node;
    readonly bool _yOnly;
    Vector3 _point;
    Quaternion _start;
    Quaternion _end;

    internal LookAtTweener(Node node, Vector3 point, float duration, bool yOnly)
    {
        _node = node;
        _point = point;
        _yOnly = yOnly;
        _start = _end = node.Rotation;
        Duration = Math.Max(0f, duration);
    }

    private protected override void Startup()
    {
        _start = _node.Rotation;
        _end = NodeTweens.LookRotation(_node, _start, _point, _yOnly);
    }

    private protected override void Apply(float progress) => _node.Rotation = NodeTweens.Slerp(_start, _end, progress);

    /// <summary>Turns again, towards another point (see <see cref="Tween.Rearm"/>).</summary>
    public LookAtTweener Again(Vector3 point, float duration)
    {
        _point = point;
        Rearm(duration);
        return this;
    }
}
