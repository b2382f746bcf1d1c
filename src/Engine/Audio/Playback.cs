using Dustwell.Engine.Core;

namespace Dustwell.Engine.Audio;

/// <summary>Where an event instance is in its life: silent, sounding, or fading out after a stop.</summary>
public enum PlaybackState
{
    Stopped,
    Playing,
    Stopping,
}

/// <summary>How a stop ends the sound: at once, or after a short fade.</summary>
public enum StopMode
{
    AllowFadeOut,
    Immediate,
}

/// <summary>The notifications an instance can ask for.</summary>
[Flags]
public enum EventCallbackType
{
    None = 0,

    /// <summary>The instance stopped: its one-shot sound ended, or it was stopped, or its bank was unloaded.</summary>
    Stopped = 1,
}

/// <summary>
/// Runs on the main thread, from <see cref="AudioSystem.Update"/>. The instance is still valid when the sound
/// ended by itself; it is already invalid when its owner stopped and released it, or its bank went away.
/// </summary>
public delegate void EventCallback(EventCallbackType type, EventInstance instance);

/// <summary>Where the mix goes.</summary>
public enum AudioOutputMode
{
    /// <summary>The default playback device, or the null output when no device opens.</summary>
    Device,

    /// <summary>No sound: the mix advances with the clock at each <see cref="AudioSystem.Update"/>.</summary>
    Null,

    /// <summary>The caller pulls the mix with <see cref="AudioSystem.Render"/>; nothing else advances it.</summary>
    Manual,
}

/// <summary>How an <see cref="AudioSystem"/> is set up.</summary>
public sealed record AudioSystemOptions
{
    public AudioOutputMode Output { get; init; } = AudioOutputMode.Device;

    /// <summary>The clock the null output keeps pace with; the wall clock when not given.</summary>
    public IClock? Clock { get; init; }

    /// <summary>An audio driver to ask the device layer for, such as "dummy"; its own choice when null.</summary>
    public string? DeviceDriver { get; init; }
}
