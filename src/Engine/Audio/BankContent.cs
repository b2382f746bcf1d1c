namespace Dustwell.Engine.Audio;

/// <summary>How an event plays: whether it loops, is placed in 3D, or is a snapshot.</summary>
[Flags]
public enum EventFlags : byte
{
    None = 0,

    /// <summary>Plays until stopped, from its end back to its start; an event without it is a one-shot.</summary>
    Loop = 1,

    /// <summary>Attenuated by distance and panned from the listener.</summary>
    ThreeD = 2,

    /// <summary>A mixer snapshot; its path starts with "snapshot:/".</summary>
    Snapshot = 4,
}

/// <summary>One event as a bank file holds it: its path, its bus, how it plays and its 16-bit PCM at 48 kHz.</summary>
public sealed record BankEvent(
    string Path,
    string BusPath,
    EventFlags Flags,
    float MinDistance,
    float MaxDistance,
    int Channels,
    short[] Samples
)
{
    public int Frames => Samples.Length / Channels;

    /// <summary>Quantises float samples (interleaved when stereo) to 16 bits, clamping at full scale.</summary>
    public static short[] Quantise(ReadOnlySpan<float> samples)
    {
        var result = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            result[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        return result;
    }
}

/// <summary>Everything a bank file holds: its name, the buses it declares, its events and its path index.</summary>
public sealed record BankContent(
    string Name,
    IReadOnlyList<string> Buses,
    IReadOnlyList<BankEvent> Events,
    IReadOnlyList<BankPathEntry> PathIndex
);

/// <summary>One line of a strings bank's index: an event path and the bank that holds it.</summary>
public readonly record struct BankPathEntry(string Path, string Bank);
