namespace Dustwell.Engine.Audio;

/// <summary>
/// A handle to one playing (or playable) copy of an event. Copies of the handle name the same instance; once the
/// instance is freed every copy turns invalid, and calls on it return <see cref="AudioResult.NotInitialized"/>.
/// </summary>
public readonly struct EventInstance : IEquatable<EventInstance>
{
    private readonly AudioSystem? _system;

    internal EventInstance(AudioSystem system, int slot, int generation)
    {
        _system = system;
        Slot = slot;
        Generation = generation;
    }

    internal int Slot { get; }
    internal int Generation { get; }

    public bool IsValid => _system is not null && _system.IsLive(Slot, Generation);

    public AudioResult Start() => _system?.Start(this) ?? AudioResult.NotInitialized;

    public AudioResult Stop(StopMode mode) => _system?.Stop(this, mode) ?? AudioResult.NotInitialized;

    /// <summary>Gives the instance back: freed now when stopped, else as soon as its sound has ended.</summary>
    public AudioResult Release() => _system?.Release(this) ?? AudioResult.NotInitialized;

    public AudioResult Set3DAttributes(in Attributes3D attributes) =>
        _system?.Set3DAttributes(this, attributes) ?? AudioResult.NotInitialized;

    public AudioResult GetDescription(out EventDescription description)
    {
        description = default;
        return _system?.GetDescription(this, out description) ?? AudioResult.NotInitialized;
    }

    public AudioResult GetPlaybackState(out PlaybackState state)
    {
        state = PlaybackState.Stopped;
        return _system?.GetPlaybackState(this, out state) ?? AudioResult.NotInitialized;
    }

    /// <summary>Sets (or with null clears) the callback for the notification types in the mask.</summary>
    public AudioResult SetCallback(EventCallback? callback, EventCallbackType mask = EventCallbackType.Stopped) =>
        _system?.SetCallback(this, callback, mask) ?? AudioResult.NotInitialized;

    public bool Equals(EventInstance other) =>
        ReferenceEquals(_system, other._system) && Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is EventInstance other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_system, Slot, Generation);

    public static bool operator ==(EventInstance left, EventInstance right) => left.Equals(right);

    public static bool operator !=(EventInstance left, EventInstance right) => !left.Equals(right);
}
