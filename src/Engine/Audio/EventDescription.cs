namespace Dustwell.Engine.Audio;

/// <summary>What a loaded event is: its path, bus and how it plays. Invalid once its bank is unloaded.</summary>
public readonly struct EventDescription
{
    private readonly AudioSystem.EventData? _data;

    internal EventDescription(AudioSystem.EventData data) => _data = data;

    public bool IsValid => _data is { Loaded: true };

    public string Path => Data.Path;
    public string BusPath => Data.BusPath;
    public bool IsOneShot => !Data.Flags.HasFlag(EventFlags.Loop);
    public bool Is3D => Data.Flags.HasFlag(EventFlags.ThreeD);
    public bool IsSnapshot => Data.Flags.HasFlag(EventFlags.Snapshot);
    public float MinDistance => Data.MinDistance;
    public float MaxDistance => Data.MaxDistance;

    /// <summary>The length of the sound once through, in seconds.</summary>
    public double Length => (double)Data.Frames / AudioFormat.kSampleRate;

    private AudioSystem.EventData Data =>
        IsValid ? _data! : throw new InvalidOperationException("the event description is not valid");
}
