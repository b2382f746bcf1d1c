namespace Dustwell.Engine.Audio;

public sealed partial class AudioSystem
{
    /// <summary>A loaded bank and how many loads of its name are outstanding.</summary>
    internal sealed class LoadedBank(BankContent content, int length, int hash)
    {
        /// <summary>The decoded bank, and its file's length and hash, by which a later load of the same file finds it.</summary>
        public BankContent Content { get; } = content;
        public int Length { get; } = length;
        public int Hash { get; } = hash;
        public IReadOnlyList<BankPathEntry> PathIndex { get; } = content.PathIndex;
        public List<EventData> Events { get; } = [];
        public int LoadCount { get; set; } = 1;
    }

    /// <summary>One event of a loaded bank, with its samples ready for the mixer.</summary>
    internal sealed class EventData(LoadedBank bank, BankEvent source)
    {
        public LoadedBank Bank { get; } = bank;
        public string Path { get; } = source.Path;
        public string BusPath { get; } = source.BusPath;
        public EventFlags Flags { get; } = source.Flags;
        public bool Loops { get; } = source.Flags.HasFlag(EventFlags.Loop);
        public bool Is3D { get; } = source.Flags.HasFlag(EventFlags.ThreeD);
        public float MinDistance { get; } = source.MinDistance;
        public float MaxDistance { get; } = source.MaxDistance;
        public int Channels { get; } = source.Channels;
        public int Frames { get; } = source.Frames;
        public short[] Samples { get; } = source.Samples;
        public bool Loaded { get; set; } = true;
    }

    /// <summary>A bus and, for the block being mixed, its gain, silence and hold as set down its path.</summary>
    internal sealed class BusState(AudioSystem system, BusState? parent)
    {
        public AudioSystem System { get; } = system;
        public BusState? Parent { get; } = parent;
        public float Volume { get; set; } = 1f;
        public bool Muted { get; set; }
        public bool Paused { get; set; }

        public float MixGain { get; set; } = 1f;
        public bool MixHeld { get; set; }
    }

    /// <summary>One instance slot; reused after it is freed, with a new generation so that old handles fail.</summary>
    internal sealed class InstanceState
    {
        public int Slot;
        public int Generation;
        public bool InUse;
        public EventData Event = null!;
        public BusState Bus = null!;
        public PlaybackState State;
        public bool Released;
        public EventCallback? Callback;
        public EventCallbackType CallbackMask;
        public Attributes3D Attributes = Attributes3D.Origin;

        public int Cursor;
        public float GainLeft;
        public float GainRight;
        public bool Fresh;
        public float Fade = 1f;
        public int ActiveIndex = -1;
    }

    /// <summary>A stop waiting to be told on the main thread.</summary>
    private readonly record struct Notice(EventInstance Instance, EventCallback? Callback, EventCallbackType Mask);
}
