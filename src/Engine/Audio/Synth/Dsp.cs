/*
 * Holds the signal blocks that sounds are built from: noise, a filter, a plucked string and a room
 * reverb. Each block keeps its state between calls and advances one sample or frame at a time, so
 * samples must be fed or drawn in order and every independent sound needs its own instance. The
 * string draws its first excitation from the noise source, and the reverb is built from the two
 * private delay lines nested in it.
 */
namespace Dustwell.Engine.Audio.Synth;

/// <summary>A small, seeded noise source, so that a sound renders the same on every machine.</summary>
internal struct NoiseSource(uint seed)
{
    /// <summary>
    /// Zero is replaced because shifts and XORs of zero stay zero, which would freeze the output at
    /// -1.
    /// </summary>
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        // Keeps the top 24 bits, which a float holds exactly: 0 gives -1, 8388608 gives 0, and the
        // largest value stays just below 1.
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>A state-variable filter in trapezoidal form: stable while its cutoff moves.</summary>
internal struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public void Tune(float cutoff, float resonance)
    {
        // The tangent runs away near half the sample rate, so the cutoff is held to 45% of it,
        // 21600 Hz at 48 kHz. Resonance must be above zero, as its reciprocal is the damping. The
        // running state is left alone, so retuning in mid-sound is allowed.
        var g = MathF.Tan(
            MathF.PI * Math.Clamp(cutoff, 10f, AudioFormat.kSampleRate * 0.45f) / AudioFormat.kSampleRate
        );
        _k = 1f / resonance;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>
    /// Needs a Tune first: with the coefficients still zero, a lowpass gives only silence.
    /// </summary>
    public float Process(float input, FilterKind kind)
    {
        var v3 = input - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Highpass => input - _k * v1 - v2,
            FilterKind.Bandpass => v1,
            _ => input,
        };
    }
}

/// <summary>
/// A plucked string: a delay loop one period long, filled with a burst of noise, that loses its highs a little on
/// every pass. An all-pass stage tunes the loop to a fraction of a sample, so notes are in tune.
/// </summary>
internal sealed class PluckedString
{
    private readonly float[] _line;
    private readonly float _loopGain;
    private readonly float _allpass;
    private int _index;
    private float _previous;
    private float _allpassIn;
    private float _allpassOut;

    public PluckedString(float frequency, float ringSeconds, float brightness, uint seed)
    {
        var period = AudioFormat.kSampleRate / Math.Clamp(frequency, 20f, 4000f);
        var length = Math.Max(2, (int)MathF.Floor(period - 0.6f));
        var fraction = period - 0.5f - length;
        _allpass = (1f - fraction) / (1f + fraction);
        _line = new float[length];
        // Loses 60 dB over frequency times ringSeconds passes: 440 Hz for 1 s gives about 0.984 a
        // pass.
        _loopGain = MathF.Pow(10f, -3f / (frequency * ringSeconds));
        var noise = new NoiseSource(seed);
        var smoothing = 0.08f + 0.9f * brightness * brightness;
        var low = 0f;
        var mean = 0f;
        for (var i = 0; i < length; i++)
        {
            low += smoothing * (noise.Next() - low);
            _line[i] = low;
            mean += low;
        }
        mean /= length;
        var peak = 1e-6f;
        for (var i = 0; i < length; i++)
        {
            // Averaging does not weaken a constant offset, so it is removed here rather than left
            // to ring with the note.
            _line[i] -= mean;
            peak = MathF.Max(peak, MathF.Abs(_line[i]));
        }
        for (var i = 0; i < length; i++)
            _line[i] /= peak;
    }

    public float Next()
    {
        var output = _line[_index];
        // The mean of two neighbouring samples dulls the highs a little more on each trip round
        // the loop.
        var averaged = 0.5f * (output + _previous);
        _previous = output;
        var tuned = _allpass * averaged + _allpassIn - _allpass * _allpassOut;
        _allpassIn = averaged;
        _allpassOut = tuned;
        _line[_index] = _loopGain * tuned;
        if (++_index == _line.Length)
            _index = 0;
        return output;
    }
}

/// <summary>
/// A stereo room: eight damped feedback combs and four all-passes a side, the two sides slightly apart in length.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] s_combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] s_allpassLengths = [556, 441, 341, 225];
    private const int kStereoSpread = 23;
    private const float kInputGain = 0.015f;

    private readonly Comb[] _combs;
    private readonly Allpass[] _allpasses;

    public Reverb(float room, float damping)
    {
        // The lengths are for 44.1 kHz and are stretched to keep their times: at 48 kHz, 1116
        // becomes 1214.
        var scale = AudioFormat.kSampleRate / 44100f;
        // For a room of 0 to 1 this runs from 0.7 to 0.98; it must stay below 1 or the echoes
        // would not die away.
        var feedback = 0.7f + 0.28f * room;
        var damp = 0.4f * damping;
        _combs = new Comb[s_combLengths.Length * 2];
        _allpasses = new Allpass[s_allpassLengths.Length * 2];
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < s_combLengths.Length; i++)
                _combs[side * s_combLengths.Length + i] = new Comb(
                    (int)((s_combLengths[i] + side * kStereoSpread) * scale),
                    feedback,
                    damp
                );
            for (var i = 0; i < s_allpassLengths.Length; i++)
                _allpasses[side * s_allpassLengths.Length + i] = new Allpass(
                    (int)((s_allpassLengths[i] + side * kStereoSpread) * scale)
                );
        }
    }

    /// <summary>
    /// Runs interleaved stereo through the room; <paramref name="wet"/> of it goes out as reverberation.
    /// </summary>
    public void Process(ReadOnlySpan<float> input, Span<float> output, float wet)
    {
        var combs = s_combLengths.Length;
        var allpasses = s_allpassLengths.Length;
        for (var f = 0; f < input.Length / 2; f++)
        {
            var dryLeft = input[f * 2];
            var dryRight = input[f * 2 + 1];
            // Both sides get the same mono feed, so the width of the reverberation comes only from
            // their different line lengths.
            var feed = (dryLeft + dryRight) * kInputGain;
            var left = 0f;
            var right = 0f;
            for (var i = 0; i < combs; i++)
            {
                left += _combs[i].Process(feed);
                right += _combs[combs + i].Process(feed);
            }
            for (var i = 0; i < allpasses; i++)
            {
                left = _allpasses[i].Process(left);
                right = _allpasses[allpasses + i].Process(right);
            }
            output[f * 2] = dryLeft * (1f - wet * 0.5f) + left * wet;
            output[f * 2 + 1] = dryRight * (1f - wet * 0.5f) + right * wet;
        }
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] _line = new float[length];
        private int _index;
        private float _store;

        public float Process(float input)
        {
            var output = _line[_index];
            // A one-pole lowpass inside the feedback: a larger damp makes the highs fade faster
            // than the lows.
            _store = output * (1f - damp) + _store * damp;
            _line[_index] = input + _store * feedback;
            if (++_index == _line.Length)
                _index = 0;
            return output;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _line = new float[length];
        private int _index;

        public float Process(float input)
        {
            // An impulse of 1 comes out as -1 at once, 1 after one line length, then 0.5, halving
            // on each further pass.
            var delayed = _line[_index];
            _line[_index] = input + delayed * 0.5f;
            if (++_index == _line.Length)
                _index = 0;
            return delayed - input;
        }
    }
}
