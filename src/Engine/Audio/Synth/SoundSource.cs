namespace Dustwell.Engine.Audio.Synth;

/// <summary>The sound a layer starts from.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Noise,

    /// <summary>A plucked string: a burst of noise ringing in a tuned delay loop.</summary>
    Pluck,
}

public enum FilterKind
{
    None,
    Lowpass,
    Highpass,
    Bandpass,
}

/// <summary>One voice of a patch: a source, its pitch and filter over time, and its loudness envelope.</summary>
public sealed class SoundLayer
{
    public int Line { get; init; }
    public Wave Wave { get; set; } = Wave.Sine;

    /// <summary>
    /// Points in Hz, or ratios of the played note when <see cref="PitchFollowsNote"/>; glides between them.
    /// </summary>
    public float[] Pitch { get; set; } = [440f];
    public bool PitchFollowsNote { get; set; }

    /// <summary>Seconds over which the pitch points are spread; the whole layer when 0.</summary>
    public float PitchTime { get; set; }
    public float Detune { get; set; }
    public float VibratoRate { get; set; }
    public float VibratoDepth { get; set; }

    public float Start { get; set; }

    /// <summary>
    /// Seconds the note is held; the track's gate when negative (or attack plus decay for a lone sound).
    /// </summary>
    public float Length { get; set; } = -1f;
    public float Attack { get; set; } = 0.002f;
    public float Decay { get; set; } = 0.1f;
    public float Sustain { get; set; } = 1f;
    public float Release { get; set; } = 0.05f;
    public float Gain { get; set; } = 1f;
    public float Pan { get; set; }

    public FilterKind Filter { get; set; }
    public float[] Cutoff { get; set; } = [2000f];
    public float CutoffTime { get; set; }
    public float Resonance { get; set; } = 0.707f;

    /// <summary>For a pluck: seconds for the string to fall by 60 dB.</summary>
    public float Ring { get; set; } = 1f;

    /// <summary>For a pluck: 0 (dull) to 1 (bright) excitation.</summary>
    public float Brightness { get; set; } = 0.5f;
}

/// <summary>A named set of layers that sound together when a note is played.</summary>
public sealed class SoundPatch(string name, int line)
{
    public string Name { get; } = name;
    public int Line { get; } = line;
    public List<SoundLayer> Layers { get; } = [];
}

/// <summary>One note of a step: its frequency (0 for an unpitched hit) and its loudness.</summary>
public readonly record struct SoundNote(float Frequency, float Velocity);

/// <summary>A row of steps played on one patch; shorter tracks repeat through the loop.</summary>
public sealed class SoundTrack(int line)
{
    public int Line { get; } = line;
    public string Patch { get; set; } = "";
    public List<SoundNote[]> Steps { get; } = [];
    public float Gain { get; set; } = 1f;
    public float Pan { get; set; }

    /// <summary>How long each note is held, in steps.</summary>
    public float Gate { get; set; } = 1f;
}

/// <summary>
/// A sound as its parameter file describes it: how the event plays (bus, loop, 3D), and either one set of layers
/// sounding once, or patches played by tracks of steps at a tempo.
/// </summary>
public sealed class SoundSource(string fileName)
{
    public string FileName { get; } = fileName;
    public string BusPath { get; set; } = "";
    public int BusLine { get; set; }
    public bool Loop { get; set; }
    public bool Is3D { get; set; }
    public bool IsSnapshot { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 40f;

    /// <summary>
    /// Seconds: the loop length of a loop without tracks, or where a one-shot is cut; 0 for its own length.
    /// </summary>
    public float Length { get; set; }

    /// <summary>The peak level the rendered sound is scaled to.</summary>
    public float Peak { get; set; } = 0.8f;
    public float Tempo { get; set; } = 100f;
    public int StepsPerBeat { get; set; } = 2;

    /// <summary>How far (0 to 0.5 of a step) every second step is played late.</summary>
    public float Swing { get; set; }
    public float Reverb { get; set; }
    public float Room { get; set; } = 0.5f;
    public float Damping { get; set; } = 0.5f;
    public int Seed { get; set; } = 1;

    public SoundPatch Main { get; } = new("", 0);
    public Dictionary<string, SoundPatch> Patches { get; } = new(StringComparer.Ordinal);
    public List<SoundTrack> Tracks { get; } = [];
}
