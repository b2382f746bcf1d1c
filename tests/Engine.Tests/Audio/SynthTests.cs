/*
 * Tests the path from sound text to samples: SoundSourceParser.Parse turns the text into a source,
 * and SoundRenderer.Render turns that into interleaved samples. The render tests measure the
 * result (peak, loudness, pitch, the loop's seam) rather than compare it with stored audio, using
 * the Pitch and Rms helpers at the end. The envelope test calls SoundRenderer's functions directly
 * on a SoundLayer. The fault tests stop at the parser and check the file, line and reason carried
 * by its exception.
 */
using Dustwell.Engine.Audio;
using Dustwell.Engine.Audio.Synth;

namespace Dustwell.Engine.Tests.Audio;

public sealed class SynthTests
{
    private const string kHeader = "bus: bus:/UI\n";

    public static TheoryData<string, string> Sounds =>
        new()
        {
            { "sine", "[layer]\nwave: sine\npitch: 440\nlength: 0.2\n" },
            { "swept square", "[layer]\nwave: square\npitch: 2000 > 100\nsustain: 0\ndecay: 0.3\n" },
            {
                "saw through a resonant filter",
                "[layer]\nwave: saw\npitch: 110\nfilter: lowpass\ncutoff: 200 > 8000\nresonance: 12\nlength: 0.3\n"
            },
            { "filtered noise", "[layer]\nwave: noise\nfilter: bandpass\ncutoff: 19000\nresonance: 20\nlength: 0.2\n" },
            { "triangle with vibrato", "[layer]\nwave: triangle\npitch: 300\nvibrato: 6 2\nlength: 0.2\n" },
            { "pluck in a room", "reverb: 1\nroom: 1\n[layer]\nwave: pluck\npitch: 60\nring: 5\nlength: 0.5\n" },
            {
                "loud layers",
                "[layer]\nwave: square\npitch: 50\ngain: 4\nlength: 0.1\n[layer]\nwave: square\npitch: 51\ngain: 4\nlength: 0.1\n"
            },
            {
                "a sequence",
                "tempo: 240\nswing: 0.5\n[patch p]\n[layer]\nwave: pluck\npitch: note\n[track]\npatch: p\nnotes: C4+E4+G4 . D4:0.5 | Bb2\n"
            },
        };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_sound_renders_audible_and_within_full_scale(string name, string body)
    {
        var sound = SoundRenderer.Render(SoundSourceParser.Parse(kHeader + body, name));

        Assert.True(sound.Frames > 1000, name);
        // Rendering scales the loudest sample to 0.8 whatever the layer gains are: the "loud
        // layers" case, two squares at gain 4, ends at the same peak as a lone sine.
        Assert.Equal(0.8f, sound.Peak, 1e-4f);
        Assert.True(sound.Rms > 0.01f, $"{name}: rms {sound.Rms}");
        Assert.All(sound.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.8f + 1e-4f));
        // Samples are interleaved, so the last Channels entries are the final frame, one sample
        // for each side.
        var last = sound.Samples[^sound.Channels..];
        Assert.All(last, s => Assert.True(MathF.Abs(s) < 0.01f, $"{name} ends on a click"));
    }

    [Fact]
    public void Rendering_is_the_same_every_time()
    {
        const string kText =
            kHeader + "reverb: 0.3\n[layer]\nwave: noise\nlength: 0.1\n[layer]\nwave: pluck\npitch: 220\n";

        var first = SoundRenderer.Render(SoundSourceParser.Parse(kText, "a"));
        var second = SoundRenderer.Render(SoundSourceParser.Parse(kText, "a"));

        // Noise, pluck and reverb are all in the text, so a random source that is not seeded alike
        // on each run would show up as differing samples.
        Assert.Equal(first.Samples, second.Samples);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("G2", 98.0)]
    [InlineData("F#4", 369.99)]
    [InlineData("C6", 1046.5)]
    public void Plucked_notes_are_in_tune(string note, double frequency)
    {
        // At tempo 60 with one step per beat and a gate of 1, the note has a full second, which
        // leaves the measured stretch inside it.
        var text =
            kHeader
            + $"tempo: 60\nsteps_per_beat: 1\n[patch p]\n[layer]\nwave: pluck\npitch: note\nring: 3\nbrightness: 0.3\n[track]\npatch: p\ngate: 1\nnotes: {note}\n";
        var sound = SoundRenderer.Render(SoundSourceParser.Parse(text, note));

        // Starts 0.1 s in, past the pluck's onset, and takes half a second of the ringing string.
        var measured = Pitch(sound, 0.1, 0.6);

        // A cent is a hundredth of a semitone, 1200 to the octave. The limit of 5 allows about 1.3
        // Hz at A4 but only 0.3 Hz at G2.
        var cents = 1200 * Math.Log2(measured / frequency);
        Assert.True(Math.Abs(cents) < 5, $"{note}: {measured:F2} Hz is {cents:F1} cents off");
    }

    [Fact]
    public void A_loop_carries_its_ringing_tail_over_its_start()
    {
        // The four steps fill exactly one second, so A3 starts at 0.75 s and its 2 s ring runs far
        // beyond the end of the loop.
        const string kText =
            kHeader
            + "loop: yes\nreverb: 0.4\ntempo: 120\n[patch p]\n[layer]\nwave: pluck\npitch: note\nring: 2\n[track]\npatch: p\nnotes: . . . A3\n";
        var sound = SoundRenderer.Render(SoundSourceParser.Parse(kText, "loop"));

        Assert.Equal(AudioFormat.kSampleRate, sound.Frames);
        Assert.Equal(2, sound.Channels);
        // The first step is a rest, so sound in the first 50 ms can only be the tail of A3 and its
        // reverb folded back to the start.
        var start = Rms(sound, 0, 0.05);
        Assert.True(start > 0.02f, $"the loop starts silent ({start}) though its last note rings on");
        // Compares the left sample of the first frame with that of the last; with two channels, ^2
        // is the left one.
        var jump = MathF.Abs(sound.Samples[0] - sound.Samples[^2]);
        Assert.True(jump < 0.05f, $"the loop jumps by {jump} at its seam");
    }

    [Fact]
    public void Envelopes_rise_hold_and_fall_to_silence_without_steps()
    {
        var layer = new SoundLayer
        {
            Attack = 0.1f,
            Decay = 0.2f,
            Sustain = 0.5f,
            Release = 0.3f,
        };
        // The key is held for 1 s: the level reaches 1 at 0.1 s, falls to 0.5 by 0.3 s, holds
        // until 1 s and is silent at 1.3 s, which is gate plus release.
        const float kGate = 1f;

        Assert.Equal(0f, SoundRenderer.Envelope(layer, kGate, 0f));
        Assert.Equal(1f, SoundRenderer.Envelope(layer, kGate, 0.1f), 1e-5f);
        Assert.Equal(0.5f, SoundRenderer.Envelope(layer, kGate, 0.3f), 1e-5f);
        Assert.Equal(0.5f, SoundRenderer.Envelope(layer, kGate, 0.99f), 1e-5f);
        Assert.Equal(0f, SoundRenderer.Envelope(layer, kGate, 1.3f), 1e-5f);
        Assert.Equal(1.3f, SoundRenderer.Duration(layer, kGate), 1e-5f);
        var previous = 0f;
        // Walks the envelope in steps of 1/4800 s. A straight attack of 0.1 s moves about 0.002
        // per step, so the limit of 0.01 leaves room for a curve but catches a jump.
        for (var t = 0f; t < 1.4f; t += 1f / 4800)
        {
            var level = SoundRenderer.Envelope(layer, kGate, t);
            Assert.True(MathF.Abs(level - previous) < 0.01f, $"a step at {t}");
            previous = level;
        }
        var percussive = new SoundLayer
        {
            Attack = 0.01f,
            Decay = 0.2f,
            Sustain = 0f,
        };
        // With a sustain of 0 nothing is left to hold, so the length is attack plus decay, 0.01 +
        // 0.2, and the gate of 5 s does not count.
        Assert.Equal(0.21f, SoundRenderer.Duration(percussive, 5f), 1e-5f);
    }

    [Fact]
    public void A_3D_sound_is_packed_mono_for_the_mixer_to_place()
    {
        // The hard left pan would call for two channels in a flat sound; with 3d on, the result
        // still has one.
        var text = kHeader + "3d: yes\n[layer]\nwave: sine\npitch: 300\npan: -1\nlength: 0.1\n";

        var sound = SoundRenderer.Render(SoundSourceParser.Parse(text, "3d"));

        Assert.Equal(1, sound.Channels);
        Assert.Equal(0.8f, sound.Peak, 1e-4f);
    }

    public static TheoryData<string, int, string> Faults =>
        new()
        {
            { "[layer]\nwave: sine\n", 1, "no 'bus'" },
            { kHeader + "colour: red\n", 2, "unknown sound key 'colour'" },
            { kHeader + "[layer]\nwave: organ\n", 3, "unknown wave 'organ'" },
            { kHeader + "[layer]\npitch: 440 > note\n", 3, "all in Hz" },
            { kHeader + "[layer]\nsustain: 2\n", 3, "outside 0 to 1" },
            { kHeader + "[layer]\nattack: 1,5\n", 3, "not a number" },
            { kHeader + "[layer]\npitch: note\n", 2, "plays no note" },
            { kHeader + "[chorus]\n", 2, "unknown section" },
            { kHeader + "loop: yes\n[layer]\n", 2, "needs a 'length'" },
            { kHeader + "[patch p]\n[layer]\n[track]\npatch: q\nnotes: A4\n", 4, "unknown patch 'q'" },
            { kHeader + "[patch p]\n[layer]\n[track]\npatch: p\nnotes: H4\n", 6, "bad note 'H4'" },
            {
                kHeader + "[patch p]\n[layer]\n[track]\npatch: p\nnotes: A4 A4 A4\n[track]\npatch: p\nnotes: A4 A4\n",
                7,
                "do not repeat evenly"
            },
            { kHeader + "[patch p]\n[layer]\npitch: note\n[track]\npatch: p\nnotes: x\n", 5, "'x' plays no note" },
            { kHeader + "[layer]\n[patch p]\n[layer]\n[track]\npatch: p\nnotes: A4\n", 2, "belong to a [patch NAME]" },
        };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_in_a_sound_file_name_the_line(string text, int line, string reason)
    {
        var error = Assert.Throws<AudioSourceException>(() => SoundSourceParser.Parse(text, "bad.sound"));

        Assert.Equal("bad.sound", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void Comments_end_a_line_but_sharps_do_not()
    {
        // A hash at the start of a line or after a blank opens a comment, while the one inside F#4
        // belongs to the note. The notes line therefore gives two steps, F#4 and a rest, and the
        // rest is an empty step.
        var text =
            kHeader
            + "# a comment line\n[patch p] # the patch\n[layer]\npitch: note\n[track]\npatch: p\nnotes: F#4 . # rest\n";

        var source = SoundSourceParser.Parse(text, "c");

        var steps = source.Tracks[0].Steps;
        Assert.Equal(2, steps.Count);
        Assert.Equal(369.99f, steps[0][0].Frequency, 0.01f);
        Assert.Empty(steps[1]);
    }

    /// <summary>The fundamental of a stretch of the left side, by autocorrelation with parabolic refinement.</summary>
    private static double Pitch(RenderedSound sound, double from, double to)
    {
        var start = (int)(from * AudioFormat.kSampleRate);
        var count = (int)((to - from) * AudioFormat.kSampleRate);
        var x = new double[count];
        for (var i = 0; i < count; i++)
            x[i] = sound.Samples[(start + i) * sound.Channels];
        // The search covers 2000 Hz down to 50 Hz, which at 48000 samples per second means lags of
        // 24 to 960.
        var minLag = AudioFormat.kSampleRate / 2000;
        var maxLag = AudioFormat.kSampleRate / 50;
        // Holds one lag beyond maxLag, because the peak test and the parabola both read the
        // neighbour at lag + 1.
        var scores = new double[maxLag + 2];
        for (var lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0,
                energy = 0;
            for (var i = 0; i + lag < count; i++)
            {
                sum += x[i] * x[i + lag];
                energy += x[i] * x[i] + x[i + lag] * x[i + lag];
            }
            // Dividing by the energy of the overlapping parts keeps the score within -1 to 1, so
            // long lags with fewer products, and a decaying note, compare fairly. The stretch must
            // not be silent, or this is 0 / 0.
            scores[lag] = 2 * sum / energy;
        }
        var best = minLag + 1;
        // Multiples of the period score nearly as high as the period itself. Taking the first
        // local peak within 90% of the best picks the shortest such lag and avoids an answer an
        // octave too low.
        var threshold = 0.9 * scores.Skip(minLag).Max();
        for (var lag = minLag + 1; lag <= maxLag; lag++)
        {
            if (scores[lag] >= threshold && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                best = lag;
                break;
            }
        }
        // Fits a parabola through the peak and its neighbours to find the lag between whole
        // samples. C6 has a period of 45.87 samples; the whole lag 46 alone would read 1043.5 Hz,
        // about 5 cents flat and enough to fail the tuning test.
        var (a, b, c) = (scores[best - 1], scores[best], scores[best + 1]);
        var refined = best + 0.5 * (a - c) / (a - 2 * b + c);
        return AudioFormat.kSampleRate / refined;
    }

    private static float Rms(RenderedSound sound, double from, double to)
    {
        // Cuts to whole frames before multiplying by the channels, so the stretch starts on a
        // frame; it takes in both sides. An empty stretch would divide by zero.
        var start = (int)(from * AudioFormat.kSampleRate) * sound.Channels;
        var end = (int)(to * AudioFormat.kSampleRate) * sound.Channels;
        var sum = 0.0;
        for (var i = start; i < end; i++)
            sum += sound.Samples[i] * sound.Samples[i];
        return (float)Math.Sqrt(sum / (end - start));
    }
}
