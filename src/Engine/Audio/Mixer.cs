/*
 * Render produces a block in stages: it settles each bus's gain and hold, mixes the active voices,
 * mixes the short tails of voices that were cut off, and clamps the sum. Add and Remove decide
 * which instances are active between blocks. A voice's cursor, fade and last gains live on its
 * InstanceState and carry over from one block to the next, which keeps ramps and fades continuous
 * across block boundaries.
 */
using System.Numerics;

namespace Dustwell.Engine.Audio;

/// <summary>
/// Sums the playing instances into one stereo block, through their buses and 3D placement. Runs under the
/// system's lock on whichever thread pulls the mix; allocates nothing while mixing.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Gain changes glide over this many frames (5 ms) so that a volume step does not click.</summary>
    internal const int kRampFrames = 240;

    /// <summary>An immediate stop still fades over this many frames (2 ms) to avoid a click.</summary>
    internal const int kDeclickFrames = 96;

    /// <summary>A stop that allows a fade-out fades over this many frames (0.2 s).</summary>
    internal const int kFadeOutFrames = AudioFormat.kSampleRate / 5;

    private const float kSampleScale = 1f / 32768f;
    /// <summary>
    /// When this many tails are already fading, a further voice is cut without one.
    /// </summary>
    private const int kMaxTails = 32;

    /// <summary>
    /// Unordered. The instance at position i has ActiveIndex i, and one that has been taken out has
    /// -1; Add and Remove must keep both true.
    /// </summary>
    private readonly List<AudioSystem.InstanceState> _active = new(64);
    /// <summary>
    /// The caller's own list, not a copy, so a bus added to it is picked up by the next Render.
    /// </summary>
    private readonly List<AudioSystem.BusState> _buses;
    /// <summary>
    /// Live tails fill the slots from 0 up to _tailCount; whatever lies beyond is leftover data.
    /// </summary>
    private readonly Tail[] _tails = new Tail[kMaxTails];
    private int _tailCount;

    public Mixer(List<AudioSystem.BusState> buses) => _buses = buses;

    public Attributes3D Listener { get; set; } = Attributes3D.Origin;

    public int ActiveCount => _active.Count;

    public void Add(AudioSystem.InstanceState instance)
    {
        // An instance already in the mix is left alone, otherwise it would be summed twice.
        if (instance.ActiveIndex >= 0)
            return;
        instance.ActiveIndex = _active.Count;
        _active.Add(instance);
    }

    /// <summary>Takes the instance out of the mix; when it had been sounding, its last 2 ms fade out.</summary>
    public void Remove(AudioSystem.InstanceState instance, bool declick)
    {
        var index = instance.ActiveIndex;
        if (index < 0)
            return;
        // The last voice fills the gap so that nothing shifts: removing A from A, B, C leaves C,
        // B. If the instance is itself the last, it is its own replacement, so its index must be
        // set to -1 after this assignment.
        var last = _active[^1];
        _active[index] = last;
        last.ActiveIndex = index;
        _active.RemoveAt(_active.Count - 1);
        instance.ActiveIndex = -1;
        // A fresh voice has not been heard yet and one on a held bus is already silent, so neither
        // needs a fade.
        if (declick && !instance.Fresh && !instance.Bus.MixHeld && _tailCount < kMaxTails)
        {
            // Fade applies only while stopping; a voice halfway through its fade-out starts its
            // tail at half its gains.
            var fade = instance.State == PlaybackState.Stopping ? instance.Fade : 1f;
            _tails[_tailCount++] = new Tail(
                instance.Event,
                instance.Cursor,
                instance.GainLeft * fade,
                instance.GainRight * fade
            );
        }
    }

    /// <summary>
    /// Mixes one block into <paramref name="output"/> (interleaved stereo); instances that end are added to <paramref
    /// name="ended"/>.
    /// </summary>
    public void Render(Span<float> output, List<AudioSystem.InstanceState> ended)
    {
        output.Clear();
        var frames = output.Length / AudioFormat.kChannels;
        if (frames == 0)
            return;
        // Parents must come before their children in the list, because a bus reads values its
        // parent received earlier in this loop. A child at 0.8 under a parent at 0.5 gets 0.4.
        // Muting only zeroes the gain, so voices keep advancing; a hold makes the next loop skip
        // them with their cursors unmoved.
        foreach (var bus in _buses)
        {
            var parent = bus.Parent;
            bus.MixGain = (bus.Muted ? 0f : bus.Volume) * (parent?.MixGain ?? 1f);
            bus.MixHeld = bus.Paused || (parent?.MixHeld ?? false);
        }
        // Runs backwards because Remove moves the last voice into slot i: that voice has already
        // been visited in this block, so none is missed or mixed twice.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var voice = _active[i];
            if (voice.Bus.MixHeld)
                continue;
            float left,
                right;
            if (voice.Event.Is3D)
                Spatialise(
                    Listener,
                    voice.Attributes,
                    voice.Event.MinDistance,
                    voice.Event.MaxDistance,
                    out left,
                    out right
                );
            else
                left = right = 1f;
            var gain = voice.Bus.MixGain;
            if (MixVoice(voice, output, frames, left * gain, right * gain))
            {
                Remove(voice, declick: false);
                voice.State = PlaybackState.Stopped;
                ended.Add(voice);
            }
        }
        // Backwards for the same reason: the tail moved into the freed slot has already been
        // mixed.
        for (var i = _tailCount - 1; i >= 0; i--)
        {
            if (MixTail(ref _tails[i], output, frames))
                _tails[i] = _tails[--_tailCount];
        }
        // Clamping waits until everything is summed, so that voices of opposite sign can cancel
        // first.
        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>
    /// Gains of a 3D sound: full within the event's minimum distance, then falling as min/distance, held from the
    /// maximum distance on; panned with constant power by the side it lies on, towards the centre when very close.
    /// </summary>
    internal static void Spatialise(
        in Attributes3D listener,
        in Attributes3D source,
        float minDistance,
        float maxDistance,
        out float left,
        out float right
    )
    {
        var offset = source.Position - listener.Position;
        var distance = offset.Length();
        // With a minimum of 2 and a maximum of 20, distance 1 gives 1, distance 4 gives 0.5 and
        // distance 50 gives 2 / 20 = 0.1.
        var attenuation = distance <= minDistance ? 1f : minDistance / MathF.Min(distance, maxDistance);
        var pan = 0f;
        // At the listener's own position there is no direction to divide out, so the pan stays
        // centred.
        if (distance > 1e-6f)
        {
            // Up along Y and forward along Z give +X, the side that pans right. Parallel or zero
            // vectors have no cross product to normalise, so X stands in.
            var side = Vector3.Cross(listener.Up, listener.Forward);
            var sideLength = side.Length();
            side = sideLength > 1e-6f ? side / sideLength : Vector3.UnitX;
            pan = Math.Clamp(Vector3.Dot(offset / distance, side), -1f, 1f) * MathF.Min(1f, distance / minDistance);
        }
        // Pan -1, 0 and 1 become angles 0, π/4 and π/2. The centre gives about 0.707 on each side,
        // and the squares always sum to 1.
        var angle = (pan + 1f) * MathF.PI / 4f;
        left = attenuation * MathF.Cos(angle);
        right = attenuation * MathF.Sin(angle);
    }

    /// <summary>Mixes one voice; true when it has ended (a one-shot ran out, or a fade-out reached silence).</summary>
    private static bool MixVoice(
        AudioSystem.InstanceState voice,
        Span<float> output,
        int frames,
        float targetLeft,
        float targetRight
    )
    {
        var data = voice.Event;
        var total = data.Frames;
        if (total == 0)
            return !data.Loops;
        // The first block starts at its target gains; gliding from stale ones would blur the
        // attack.
        if (voice.Fresh)
        {
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
            voice.Fresh = false;
        }
        var samples = data.Samples;
        var stereo = data.Channels == 2;
        var loops = data.Loops;
        var stopping = voice.State == PlaybackState.Stopping;
        var startLeft = voice.GainLeft;
        var startRight = voice.GainRight;
        // A block shorter than the ramp completes the whole glide within itself, so a voice that
        // plays through the block ends it on target.
        var ramp = Math.Min(frames, kRampFrames);
        var cursor = voice.Cursor;
        var fade = voice.Fade;
        var ended = false;
        var f = 0;
        for (; f < frames; f++)
        {
            float gainLeft,
                gainRight;
            if (f < ramp)
            {
                // Adding 1 makes the last ramp frame land exactly on the target: t runs from 1/240
                // to 1 in a full ramp.
                var t = (f + 1f) / ramp;
                gainLeft = startLeft + (targetLeft - startLeft) * t;
                gainRight = startRight + (targetRight - startRight) * t;
            }
            else
            {
                gainLeft = targetLeft;
                gainRight = targetRight;
            }
            if (stopping)
            {
                // Lowered per frame, so the fade lasts equally long at any block size. The cursor
                // still advances, and a one-shot may run out first.
                fade -= 1f / kFadeOutFrames;
                if (fade <= 0f)
                {
                    ended = true;
                    break;
                }
                gainLeft *= fade;
                gainRight *= fade;
            }
            float left,
                right;
            if (stereo)
            {
                // The cursor counts frames, so stereo frame 10 is at samples 20 and 21.
                left = samples[cursor * 2] * kSampleScale;
                right = samples[cursor * 2 + 1] * kSampleScale;
            }
            else
            {
                left = right = samples[cursor] * kSampleScale;
            }
            output[f * 2] += left * gainLeft;
            output[f * 2 + 1] += right * gainRight;
            if (++cursor == total)
            {
                if (loops)
                {
                    cursor = 0;
                }
                else
                {
                    ended = true;
                    break;
                }
            }
        }
        voice.Cursor = cursor;
        voice.Fade = fade;
        // Without an early break f equals frames, which is at least ramp. A smaller f means the
        // voice ended inside the ramp, and the gains reached at that frame are kept.
        if (f >= ramp)
        {
            voice.GainLeft = targetLeft;
            voice.GainRight = targetRight;
        }
        else
        {
            var t = (f + 1f) / ramp;
            voice.GainLeft = startLeft + (targetLeft - startLeft) * t;
            voice.GainRight = startRight + (targetRight - startRight) * t;
        }
        return ended;
    }

    /// <summary>
    /// Plays on from where the voice was cut and returns true when the slot can be freed. A tail
    /// may span blocks: with 64 frames each, its 96 frames take 64 and then 32. Later bus changes
    /// do not reach it.
    /// </summary>
    private static bool MixTail(ref Tail tail, Span<float> output, int frames)
    {
        var data = tail.Event;
        var total = data.Frames;
        var samples = data.Samples;
        var stereo = data.Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (tail.Remaining <= 0 || total == 0)
                return true;
            // Falls from 96/96 on the first frame to 1/96 on the last.
            var fade = (float)tail.Remaining / kDeclickFrames;
            tail.Remaining--;
            float left,
                right;
            if (stereo)
            {
                left = samples[tail.Cursor * 2] * kSampleScale;
                right = samples[tail.Cursor * 2 + 1] * kSampleScale;
            }
            else
            {
                left = right = samples[tail.Cursor] * kSampleScale;
            }
            output[f * 2] += left * tail.GainLeft * fade;
            output[f * 2 + 1] += right * tail.GainRight * fade;
            if (++tail.Cursor == total)
            {
                if (!data.Loops)
                    return true;
                tail.Cursor = 0;
            }
        }
        // Frees the slot now when the tail ran out exactly on the block's last frame.
        return tail.Remaining <= 0;
    }

    /// <summary>The last moments of a voice stopped at once, faded to silence.</summary>
    private struct Tail(AudioSystem.EventData data, int cursor, float gainLeft, float gainRight)
    {
        /// <summary>
        /// The tail keeps its own cursor and gains rather than the instance, so the instance can
        /// change or restart while its old sound fades.
        /// </summary>
        public readonly AudioSystem.EventData Event = data;
        public readonly float GainLeft = gainLeft;
        public readonly float GainRight = gainRight;
        public int Cursor = cursor;
        public int Remaining = kDeclickFrames;
    }
}
