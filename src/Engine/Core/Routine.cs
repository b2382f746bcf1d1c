using System.Collections;

namespace Dustwell.Engine.Core;

/// <summary>Something a routine can yield that decides itself when the routine goes on.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>The waits a routine can yield besides null (next frame), another routine or a nested enumerator.</summary>
public static class Wait
{
    public static IWait Seconds(float seconds) => new GameSeconds(Time.GameTime + seconds);

    public static IWait RealSeconds(float seconds) => new RealSecondsWait(Time.RealtimeSinceStartup + seconds);

    public static IWait Until(Func<bool> condition) => new Condition(condition, expected: true);

    public static IWait While(Func<bool> condition) => new Condition(condition, expected: false);

    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resumes after the next fixed step.</summary>
    public static readonly object FixedStep = new FixedStepMarker();

    sealed class GameSeconds(double until) : IWait
    {
        public bool KeepWaiting => Time.GameTime < until - 1e-9;
    }

    sealed class RealSecondsWait(double until) : IWait
    {
        public bool KeepWaiting => Time.RealtimeSinceStartup < until - 1e-9;
    }

    sealed class Condition(Func<bool> condition, bool expected) : IWait
    {
        public bool KeepWaiting => condition() != expected;
    }

    /// <summary>
    /// A wait of game seconds that a routine keeps and yields each time round its loop, so that a loop that waits a
    /// second at a time makes no new wait each time. One routine yields it, one wait at a time.
    /// </summary>
    public sealed class Again : IWait
    {
        double _until;

        /// <summary>This wait, now over the given game seconds from now.</summary>
        public IWait Seconds(float seconds)
        {
            _until = Time.GameTime + seconds;
            return this;
        }

        public bool KeepWaiting => Time.GameTime < _until - 1e-9;
    }

    internal sealed class EndOfFrameMarker;

    internal sealed class FixedStepMarker;
}

/// <summary>
/// A routine: an iterator that runs a step each time its wait is over. Starting one runs it at once to its first
/// yield. Nested iterators run inline; yielding another routine waits for it to end.
/// </summary>
public sealed class Routine
{
    // The step running now; the steps it was yielded from wait below it, kept only once a step nests another.
    IEnumerator<object?>? _top;
    Stack<IEnumerator<object?>>? _below;
    object? _wait;
    int _resumeFrame;
    long _resumeFixedStep;
    internal RoutinePhase Phase;

    // In one of the world's lists of suspended routines, where one stopped while waiting stays until its pass.
    internal bool Scheduled;

    Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    public bool IsPaused { get; set; }

    /// <summary>Raised once when the routine ends, by finishing, being stopped or throwing.</summary>
    public event Action<Routine>? Finished;

    public static Routine Start(IEnumerator<object?> body, Component? owner = null)
    {
        var world = owner?.NodeOrNull?.World ?? World.Current;
        if (owner is not null && !owner.IsActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a routine on inactive '{owner}'.");
        var r = new Routine(owner);
        r._top = body;
        owner?.Routines.Add(r);
        r.Step(world);
        return r;
    }

    public static IEnumerator<object?> Wrap(IEnumerator legacy)
    {
        while (legacy.MoveNext())
            yield return legacy.Current;
    }

    /// <summary>
    /// Runs <paramref name="body"/> on this routine, as <see cref="Start"/> would on a new one, once it has ended and
    /// no pass of the frame still holds it; false, and nothing run, otherwise. For an owner of many short runs that
    /// keeps its routine to itself: whoever waits for a routine to end must not be handed it again.
    /// </summary>
    public bool StartAgain(IEnumerator<object?> body)
    {
        if (!IsDone || Scheduled || Owner is { IsActiveAndEnabled: false })
            return false;
        var world = Owner?.NodeOrNull?.World ?? World.Current;
        IsDone = false;
        IsPaused = false;
        _wait = null;
        _below?.Clear();
        _top = body;
        Owner?.Routines.Add(this);
        Step(world);
        return true;
    }

    public void Stop()
    {
        if (IsDone)
            return;
        End();
    }

    void End()
    {
        IsDone = true;
        _top = null;
        _below?.Clear();
        _wait = null;
        Owner?.Routines.Remove(this);
        Finished?.Invoke(this);
        Finished = null;
    }

    /// <summary>Whether the current wait allows the routine to go on in this phase.</summary>
    internal bool Ready(RoutinePhase phase)
    {
        if (IsDone || IsPaused || phase != Phase)
            return false;
        if (
            phase == RoutinePhase.Fixed
                ? World.Current.FixedStepCount < _resumeFixedStep
                : Time.FrameCount < _resumeFrame
        )
            return false;
        return _wait switch
        {
            null => true,
            IWait w => !w.KeepWaiting,
            Routine other => other.IsDone,
            _ => true,
        };
    }

    internal void Step(World world)
    {
        while (!IsDone && _top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine on '{Owner?.NodeOrNull?.Path ?? "world"}'");
                End();
                return;
            }
            if (IsDone)
                return; // stopped from inside its own step
            if (!moved)
            {
                _top = _below is { Count: > 0 } below ? below.Pop() : null;
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator<object?> nested)
            {
                Nest(top, nested);
                continue;
            }
            if (yielded is IEnumerator legacyNested && yielded is not IWait)
            {
                Nest(top, Wrap(legacyNested));
                continue;
            }
            _wait = yielded;
            Phase = yielded switch
            {
                Wait.EndOfFrameMarker => RoutinePhase.EndOfFrame,
                Wait.FixedStepMarker => RoutinePhase.Fixed,
                _ => RoutinePhase.Frame,
            };
            if (yielded is Wait.EndOfFrameMarker or Wait.FixedStepMarker)
                _wait = null;
            // A routine never resumes in the same pass that suspended it.
            _resumeFrame =
                Phase == RoutinePhase.EndOfFrame && !world.InEndOfFrame ? Time.FrameCount : Time.FrameCount + 1;
            _resumeFixedStep = world.FixedStepCount + 1;
            world.Schedule(this);
            return;
        }
        if (!IsDone)
            End();
    }

    void Nest(IEnumerator<object?> outer, IEnumerator<object?> inner)
    {
        (_below ??= new()).Push(outer);
        _top = inner;
    }
}

internal enum RoutinePhase
{
    Frame,
    Fixed,
    EndOfFrame,
}
