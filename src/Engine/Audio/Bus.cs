namespace Dustwell.Engine.Audio;

/// <summary>
/// A handle to a mixer bus. Volume multiplies down the bus tree; a muted bus silences everything below it while
/// it keeps playing; a paused bus holds everything below it where it is.
/// </summary>
public readonly struct Bus
{
    private readonly AudioSystem.BusState? _state;

    internal Bus(AudioSystem.BusState state) => _state = state;

    public bool IsValid => _state is not null && !_state.System.IsDisposed;

    /// <summary>Linear gain from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => State.Volume;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "a bus volume is a number");
            var state = State;
            lock (state.System.SyncRoot)
                state.Volume = Math.Clamp(value, 0f, 1f);
        }
    }

    public bool Muted
    {
        get => State.Muted;
        set
        {
            var state = State;
            lock (state.System.SyncRoot)
                state.Muted = value;
        }
    }

    public bool Paused
    {
        get => State.Paused;
        set
        {
            var state = State;
            lock (state.System.SyncRoot)
                state.Paused = value;
        }
    }

    private AudioSystem.BusState State =>
        IsValid ? _state! : throw new InvalidOperationException("the bus is not valid");
}
