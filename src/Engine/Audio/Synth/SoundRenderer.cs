/*
 * Renders a sound description to finished samples. Render first has Schedule flatten the layers or
 * tracks into notes with frame offsets, then sizes one stereo buffer and lets RenderNote add each
 * note into it. The whole buffer then goes through folding for loops, reverb, cutting or trimming
 * for one-shots, scaling to the wanted peak and a possible reduction to mono. That order matters,
 * since each step works on the result of the one before. Random parts use seeds derived from the
 * source, so rendering does not depend on earlier calls.
 */
namespace Dustwell.Engine.Audio.Synth;

/// <summary>A rendered sound: 48 kHz samples, interleaved when stereo.</summary>
public sealed record RenderedSound(float[] Samples, int Channels, bool Loop)
{
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / AudioFormat.kSampleRate;

    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in Samples)
                peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    public float Rms
    {
        get
        {
            // Summed in double so that small squares are not lost against a large running total in
            // a long sound.
            var sum = 0.0;
            foreach (var s in Samples)
                sum += (double)s * s;
            return Samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / Samples.Length);
        }
    }
}

/// <summary>
/// Turns a sound's parameters into samples at pack time. Loops come out seamless: what rings past the loop's end
/// (string tails, reverberation) is folded back onto its start.
/// </summary>
public static class SoundRenderer
{
    private const float kRate = AudioFormat.kSampleRate;
    private const int kFilterTuneFrames = 16;
    /// <summary>
    /// What the curve in Shape still has left at its end, about 0.0067; taking it off avoids a
    /// small jump to silence.
    /// </summary>
    private static readonly float s_shapeFloor = MathF.Exp(-5f);

    public static RenderedSound Render(SoundSource source)
    {
        var notes = Schedule(source, out var loopFrames);
        var end = loopFrames;
        foreach (var note in notes)
            end = Math.Max(end, note.Offset + (int)MathF.Ceiling(Duration(note.Layer, note.Gate) * kRate) + 1);
        // Room for the reverberation to ring out: a room of 0.5 adds 2.5 seconds. Loops need none,
        // because their tail wraps round to the start.
        var oneShotTail = !source.Loop && source.Reverb > 0f ? (int)((1f + 3f * source.Room) * kRate) : 0;
        var buffer = new float[(end + oneShotTail) * 2];
        foreach (var note in notes)
            RenderNote(note, buffer);

        // Folding comes before the reverb, so the room hears the loop as it will repeat, with its
        // note tails in place.
        if (source.Loop)
            buffer = Fold(buffer, loopFrames);
        if (source.Reverb > 0f)
            buffer = ApplyReverb(source, buffer);
        if (!source.Loop)
            buffer = source.Length > 0f ? Cut(buffer, (int)(source.Length * kRate)) : TrimSilence(buffer);

        // Measured after cutting or trimming, so only what is kept sets the scale.
        var peak = 0f;
        foreach (var s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        if (peak < 1e-6f)
            throw new AudioSourceException(source.FileName, 1, "the sound renders silent");
        var scale = source.Peak / peak;
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= scale;
        return ToChannels(buffer, source.Is3D, source.Loop, source.Peak);
    }

    /// <summary>Every layer of every note, with where it starts and how long it is held.</summary>
    private static List<ScheduledNote> Schedule(SoundSource source, out int loopFrames)
    {
        var notes = new List<ScheduledNote>();
        var counter = 0u;
        if (source.Tracks.Count == 0)
        {
            loopFrames = source.Loop ? (int)(source.Length * kRate) : 0;
            for (var i = 0; i < source.Main.Layers.Count; i++)
            {
                var layer = source.Main.Layers[i];
                // A negative length means not set; the default layer is then held for 0.002 + 0.1
                // = 0.102 seconds.
                var gate = layer.Length >= 0f ? layer.Length : layer.Attack + layer.Decay;
                notes.Add(
                    new ScheduledNote(
                        layer,
                        0f,
                        gate,
                        1f,
                        layer.Pan,
                        (int)(layer.Start * kRate),
                        Seed(source, counter++)
                    )
                );
            }
            return notes;
        }
        // Frames per step, kept fractional: tempo 100 with 2 steps a beat gives 14400 at 48 kHz.
        // Positions are rounded only once, from the step number, so errors do not add up.
        var stepFrames = kRate * 60f / source.Tempo / source.StepsPerBeat;
        // The longest track sets the length and the others wrap: beside 12 steps, a track of 8
        // plays through and then repeats its first 4.
        var steps = source.Tracks.Max(t => t.Steps.Count);
        loopFrames = (int)MathF.Round(steps * stepFrames);
        foreach (var track in source.Tracks)
        {
            var patch = source.Patches[track.Patch];
            for (var s = 0; s < steps; s++)
            {
                // Odd steps come late: a swing of 0.25 moves them by 3600 of 14400 frames.
                var time = s * stepFrames + (s % 2 == 1 ? source.Swing * stepFrames : 0f);
                foreach (var note in track.Steps[s % track.Steps.Count])
                {
                    foreach (var layer in patch.Layers)
                    {
                        var gate = layer.Length >= 0f ? layer.Length : track.Gate * stepFrames / kRate;
                        // Clamped because the pan law in RenderNote covers only a quarter circle,
                        // from -1 to 1.
                        var pan = Math.Clamp(layer.Pan + track.Pan, -1f, 1f);
                        var offset = (int)MathF.Round(time + layer.Start * kRate);
                        notes.Add(
                            new ScheduledNote(
                                layer,
                                note.Frequency,
                                gate,
                                note.Velocity * track.Gain,
                                pan,
                                offset,
                                Seed(source, counter++)
                            )
                        );
                    }
                }
            }
        }
        return notes;
    }

    /// <summary>
    /// Depends only on the source's seed and the note's place in the schedule. The counter's
    /// multiplier is odd, so no two counters within a source share a seed; inserting a layer shifts
    /// the seeds of those after it.
    /// </summary>
    private static uint Seed(SoundSource source, uint counter) =>
        (uint)source.Seed * 2654435761u ^ (counter * 40503u + 1u);

    /// <summary>
    /// Seconds from the start of a layer to silence, for a note held <paramref name="gate"/> seconds.
    /// </summary>
    internal static float Duration(SoundLayer layer, float gate)
    {
        var released = gate + layer.Release;
        // Without sustain the layer is silent once its decay ends, so a long gate adds no frames:
        // attack 0.002 and decay 0.1 end at 0.102 seconds even when held for 1 second.
        return layer.Sustain <= 0f ? MathF.Min(released, layer.Attack + layer.Decay) : released;
    }

    internal static float Envelope(SoundLayer layer, float gate, float t)
    {
        var held = Held(layer, t);
        // The release starts from the level reached at the gate, so there is no jump, even when
        // the gate ends during the attack. Taking the minimum lets a decay that falls faster than
        // the release win.
        return t < gate ? held : MathF.Min(held, Held(layer, gate) * Shape((t - gate) / layer.Release));
    }

    private static float Held(SoundLayer layer, float t)
    {
        // An attack of 0 fails this test at time 0, so the division by it is not reached.
        if (t < layer.Attack)
            return t / layer.Attack;
        return layer.Sustain + (1f - layer.Sustain) * Shape((t - layer.Attack) / layer.Decay);
    }

    /// <summary>An exponential fall from 1 at 0 that reaches exactly 0 at 1.</summary>
    private static float Shape(float x) => x >= 1f ? 0f : (MathF.Exp(-5f * x) - s_shapeFloor) / (1f - s_shapeFloor);

    /// <summary>A glide through evenly spaced points, even in pitch (log) rather than in Hz.</summary>
    private static float Glide(float[] points, float position)
    {
        if (points.Length == 1 || position <= 0f)
            return points[0];
        if (position >= 1f)
            return points[^1];
        // Three points at position 0.75 give 1.5: halfway from the second to the third. From 200
        // to 800 Hz, halfway is 400. Points must be above zero for the ratio, and the earlier
        // return at 1 keeps index + 1 in range.
        var scaled = position * (points.Length - 1);
        var index = (int)scaled;
        var t = scaled - index;
        return points[index] * MathF.Pow(points[index + 1] / points[index], t);
    }

    private static void RenderNote(in ScheduledNote note, float[] buffer)
    {
        var layer = note.Layer;
        var duration = Duration(layer, note.Gate);
        var frames = (int)MathF.Ceiling(duration * kRate);
        var angle = (note.Pan + 1f) * MathF.PI / 4f;
        var gain = layer.Gain * note.Gain;
        // Equal-power panning scaled so that the centre has gain 1 on both sides; hard left gives
        // about 1.414 and 0.
        var left = MathF.Sqrt(2f) * MathF.Cos(angle) * gain;
        var right = MathF.Sqrt(2f) * MathF.Sin(angle) * gain;
        // Detune is in cents, 1200 to the octave, so 100 raises the pitch by a semitone.
        var pitchScale = (layer.PitchFollowsNote ? note.Frequency : 1f) * MathF.Pow(2f, layer.Detune / 1200f);
        var pitchSpan = layer.PitchTime > 0f ? layer.PitchTime : duration;
        var cutoffSpan = layer.CutoffTime > 0f ? layer.CutoffTime : duration;
        var noise = new NoiseSource(note.Seed);
        // The string is tuned once, from the first pitch point; later points and vibrato do not
        // reach it.
        var pluck =
            layer.Wave == Wave.Pluck
                ? new PluckedString(layer.Pitch[0] * pitchScale, layer.Ring, layer.Brightness, note.Seed)
                : null;
        var filter = new StateVariableFilter();
        var phase = 0f;
        for (var i = 0; i < frames; i++)
        {
            var t = i / kRate;
            var frequency = Glide(layer.Pitch, t / pitchSpan) * pitchScale;
            if (layer.VibratoDepth > 0f)
                frequency *= MathF.Pow(2f, layer.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
            // Cycles per frame, capped below half the sample rate. Being under 1, it also lets a
            // single subtraction wrap the phase.
            var step = Math.Min(frequency / kRate, 0.49f);
            float sample;
            switch (layer.Wave)
            {
                case Wave.Sine:
                    sample = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Wave.Triangle:
                    sample = 4f * MathF.Abs(phase - 0.5f) - 1f;
                    break;
                case Wave.Saw:
                    // The correction smooths the drop at the wrap: at phase 0 the raw value -1
                    // becomes 0, the middle of the jump.
                    sample = 2f * phase - 1f - PolyBlep(phase, step);
                    break;
                case Wave.Square:
                    // A square jumps twice a cycle, up at phase 0 and down at 0.5, so it takes two
                    // corrections of opposite sign.
                    sample = (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep((phase + 0.5f) % 1f, step);
                    break;
                case Wave.Noise:
                    sample = noise.Next();
                    break;
                default:
                    sample = pluck!.Next();
                    break;
            }
            phase += step;
            if (phase >= 1f)
                phase -= 1f;
            if (layer.Filter != FilterKind.None)
            {
                // Retuning costs a tangent, so it is done every 16 frames. Frame 0 is among them,
                // so the filter is set before its first sample.
                if (i % kFilterTuneFrames == 0)
                    filter.Tune(Glide(layer.Cutoff, t / cutoffSpan), layer.Resonance);
                sample = filter.Process(sample, layer.Filter);
            }
            sample *= Envelope(layer, note.Gate, t);
            // Added rather than assigned, because notes overlap; Render has sized the buffer to
            // reach the end of the last note.
            var at = (note.Offset + i) * 2;
            buffer[at] += sample * left;
            buffer[at + 1] += sample * right;
        }
    }

    /// <summary>Smooths the jump of a saw or square so that high notes do not alias.</summary>
    private static float PolyBlep(float phase, float step)
    {
        // Nonzero only within one step of the wrap: just after it the value rises from -1 to 0,
        // just before it from 0 to 1. The step cap of 0.49 keeps the two ranges apart.
        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1f;
        }
        if (phase > 1f - step)
        {
            var t = (phase - 1f) / step;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// With a loop of 1000 frames, frame 1300 is added to frame 300. The loop length is an even
    /// number of samples, so left and right stay apart. It must be at least one frame, being the
    /// divisor.
    /// </summary>
    private static float[] Fold(float[] buffer, int loopFrames)
    {
        var loop = new float[loopFrames * 2];
        for (var i = 0; i < buffer.Length; i++)
            loop[i % loop.Length] += buffer[i];
        return loop;
    }

    /// <summary>
    /// A loop runs through the room twice and keeps the second pass, which already carries its own tail.
    /// </summary>
    private static float[] ApplyReverb(SoundSource source, float[] buffer)
    {
        var reverb = new Reverb(source.Room, source.Damping);
        var output = new float[buffer.Length];
        // This pass only fills the delay lines; its output is overwritten by the next, which must
        // use the same reverb.
        if (source.Loop)
            reverb.Process(buffer, output, source.Reverb);
        reverb.Process(buffer, output, source.Reverb);
        return output;
    }

    private static float[] Cut(float[] buffer, int frames)
    {
        var result = new float[frames * 2];
        // A sound shorter than the cut is padded with silence to the full length.
        Array.Copy(buffer, result, Math.Min(buffer.Length, result.Length));
        FadeEnd(result, 240);
        return result;
    }

    private static float[] TrimSilence(float[] buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        // 60 dB below the loudest sample, so the threshold follows the sound's own level.
        var floor = peak * 1e-3f;
        var last = buffer.Length - 1;
        while (last > 0 && MathF.Abs(buffer[last]) <= floor)
            last--;
        // Keeps the whole frame that holds the last audible sample: index 6 or 7 both give 4
        // frames.
        var frames = last / 2 + 1;
        var result = new float[frames * 2];
        Array.Copy(buffer, result, result.Length);
        FadeEnd(result, Math.Min(240, frames));
        return result;
    }

    private static void FadeEnd(float[] buffer, int frames)
    {
        var total = buffer.Length / 2;
        for (var i = 0; i < frames && i < total; i++)
        {
            // Counts back from the end: the last frame gets 0 and, in a fade of 240, the frame 120
            // before it gets 0.5.
            var gain = (float)i / frames;
            var at = (total - 1 - i) * 2;
            buffer[at] *= gain;
            buffer[at + 1] *= gain;
        }
    }

    /// <summary>3D sounds become mono (the mixer places them); others are mono when both sides are the same.</summary>
    private static RenderedSound ToChannels(float[] stereo, bool is3D, bool loop, float peakTarget)
    {
        var same = true;
        for (var i = 0; i < stereo.Length && same; i += 2)
            same = stereo[i] == stereo[i + 1];
        if (!is3D && !same)
            return new RenderedSound(stereo, 2, loop);
        var mono = new float[stereo.Length / 2];
        var peak = 0f;
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5f * (stereo[i * 2] + stereo[i * 2 + 1]);
            peak = MathF.Max(peak, MathF.Abs(mono[i]));
        }
        // Averaging unequal sides can lower the peak: 0.8 on one side alone becomes 0.4 and is
        // doubled again. Sides that cancel out are left as they are, not blown up by a tiny
        // divisor.
        if (!same && peak > 1e-6f)
            for (var i = 0; i < mono.Length; i++)
                mono[i] *= peakTarget / peak;
        return new RenderedSound(mono, 1, loop);
    }

    /// <summary>
    /// Units differ: Gate is in seconds, Offset in frames. Frequency is 0 for the layers of a sound
    /// without tracks.
    /// </summary>
    private readonly record struct ScheduledNote(
        SoundLayer Layer,
        float Frequency,
        float Gate,
        float Gain,
        float Pan,
        int Offset,
        uint Seed
    );
}
