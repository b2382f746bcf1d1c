/*
 * Loads the keyed timelines of one animation from JSON and poses a skeleton from them. FromJson
 * resolves bone and slot names to indexes and rejects empty or unordered key lists, which the
 * sampling code relies on without checking again. Apply samples each timeline at the given time,
 * using a binary search for the key, and moves the current pose toward the result. It changes only
 * local bone values and slots, so FigureState resets the bones before applying its tracks and
 * updates the world transforms afterwards.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>
/// Keyframes of a figure over time: bone rotation, translation and scale (relative to the setup pose), slot colour
/// and slot attachment switches. Keys join linearly unless marked as steps.
/// </summary>
public sealed class FigureAnimation
{
    internal enum BoneProperty
    {
        Rotate,
        Translate,
        Scale,
    }

    internal sealed class BoneTimeline
    {
        /// <summary>
        /// Position in the skeleton's bone list, which is built in the order of the figure's bone
        /// data.
        /// </summary>
        public int Bone;
        public BoneProperty Property;
        public float[] Times = [];
        /// <summary>
        /// Parallel to Times and Stepped. A rotation keeps its degrees in X and leaves Y at 0.
        /// </summary>
        public Vector2[] Values = [];
        public bool[] Stepped = [];
    }

    internal sealed class ColorTimeline
    {
        public int Slot;
        public float[] Times = [];
        public Color[] Values = [];
        public bool[] Stepped = [];
    }

    internal sealed class AttachmentTimeline
    {
        public int Slot;
        public float[] Times = [];
        /// <summary>
        /// Parallel to Times. A null name empties the slot from that key on.
        /// </summary>
        public string?[] Names = [];
    }

    internal BoneTimeline[] BoneTimelines = [];
    internal ColorTimeline[] ColorTimelines = [];
    internal AttachmentTimeline[] AttachmentTimelines = [];

    public FigureAnimation(string name, float duration)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>
    /// In seconds. TrackEntry wraps or holds its time against this, and a duration of zero or less
    /// keeps the animation at time 0.
    /// </summary>
    public float Duration { get; }

    /// <summary>
    /// Poses the skeleton at a time of the animation, blending from the current pose toward the keyed one by
    /// <paramref name="alpha"/> (1 sets the keyed pose). Attachments switch once alpha reaches one half.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        foreach (var t in BoneTimelines)
        {
            var bone = skeleton.Bones[t.Bone];
            var data = bone.Data;
            var v = Sample(t.Times, t.Values, t.Stepped, time);
            switch (t.Property)
            {
                case BoneProperty.Rotate:
                    float target = data.Rotation + v.X;
                    // Turning by the wrapped difference takes the short way round: from 350 toward
                    // 10 the raw difference is -340, which wraps to 20, so an alpha of 0.5 gives
                    // 360 and not 180.
                    bone.Rotation += Wrap180(target - bone.Rotation) * alpha;
                    break;
                case BoneProperty.Translate:
                    // Translation keys are offsets added to the setup position, whereas scale keys
                    // below multiply the setup scale, so a neutral key is 0 here and 1 there.
                    bone.X += (data.X + v.X - bone.X) * alpha;
                    bone.Y += (data.Y + v.Y - bone.Y) * alpha;
                    break;
                default:
                    bone.ScaleX += (data.ScaleX * v.X - bone.ScaleX) * alpha;
                    bone.ScaleY += (data.ScaleY * v.Y - bone.ScaleY) * alpha;
                    break;
            }
        }
        foreach (var t in ColorTimelines)
        {
            var slot = skeleton.Slots[t.Slot];
            var c = SampleColor(t, time);
            // The keyed colour is absolute and takes the place of the slot's colour; it is not
            // combined with the setup colour.
            slot.Color = alpha >= 1f ? c : Color.Lerp(slot.Color, c, alpha);
        }
        // Attachments cannot be blended. In a mix on track 0 the old entry gets 1 - alpha and the
        // new one alpha, so at exactly one half both switch and the new one wins by being applied
        // last.
        if (alpha >= 0.5f)
            foreach (var t in AttachmentTimelines)
            {
                int i = Index(t.Times, time);
                // Before the first key the index is -1, and the first key's name is used, just as
                // Sample holds its first value.
                skeleton.Slots[t.Slot].SetAttachment(t.Names[Math.Max(i, 0)]);
            }
    }

    static float Wrap180(float degrees)
    {
        // The remainder keeps the sign of its operand, so the result lies between -360 and 360 and
        // one correction is enough.
        degrees %= 360f;
        if (degrees > 180f)
            degrees -= 360f;
        else if (degrees < -180f)
            degrees += 360f;
        return degrees;
    }

    /// <summary>Index of the last key at or before the time; -1 before the first key.</summary>
    static int Index(float[] times, float time)
    {
        int lo = 0,
            hi = times.Length - 1,
            found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                // The search goes on to the right after a match, so among keys with equal times
                // the last one is found. For times 0, 0.5, 0.5, 1 and time 0.5 the result is 2,
                // which lets a pair of keys make a sudden jump.
                found = mid;
                lo = mid + 1;
            }
            else
                hi = mid - 1;
        }
        return found;
    }

    static Vector2 Sample(float[] times, Vector2[] values, bool[] stepped, float time)
    {
        int i = Index(times, time);
        if (i < 0)
            return values[0];
        // The last-key test must come first, as it keeps the i + 1 below within the arrays. A
        // stepped key holds its value until the next key.
        if (i == times.Length - 1 || stepped[i])
            return values[i];
        // The divisor is above zero even with duplicate times, because Index returns the last key
        // not after the time. Keys at 1 and 3 with time 1.5 give 0.25. Rotations are joined as
        // plain numbers, so 0 to 360 is a full turn.
        float s = (time - times[i]) / (times[i + 1] - times[i]);
        return Vector2.Lerp(values[i], values[i + 1], s);
    }

    static Color SampleColor(ColorTimeline t, float time)
    {
        int i = Index(t.Times, time);
        if (i < 0)
            return t.Values[0];
        if (i == t.Times.Length - 1 || t.Stepped[i])
            return t.Values[i];
        return Color.Lerp(t.Values[i], t.Values[i + 1], (time - t.Times[i]) / (t.Times[i + 1] - t.Times[i]));
    }

    internal static FigureAnimation FromJson(
        string name,
        JsonObject o,
        List<BoneData> bones,
        List<SlotData> slots,
        string figure
    )
    {
        // Returns the exception for the caller to throw, so it also fits in expressions, and puts
        // the figure and animation names in each message.
        JsonException Fail(string what) => new($"Figure '{figure}', animation '{name}': {what}.");
        var boneTimelines = new List<BoneTimeline>();
        var colorTimelines = new List<ColorTimeline>();
        var attachmentTimelines = new List<AttachmentTimeline>();
        float end = 0;
        foreach (var (boneName, node) in o["bones"] as JsonObject ?? [])
        {
            var bone = bones.FirstOrDefault(b => b.Name == boneName) ?? throw Fail($"no bone '{boneName}'");
            foreach (var (key, keys) in node!.AsObject())
            {
                var property = key switch
                {
                    "rotate" => BoneProperty.Rotate,
                    "translate" => BoneProperty.Translate,
                    "scale" => BoneProperty.Scale,
                    _ => throw Fail($"bone '{boneName}' has unknown timeline '{key}'"),
                };
                // Number of values after the time: a rotate key is [time, degrees], the others are
                // [time, x, y], and each may end with "step".
                int width = property == BoneProperty.Rotate ? 1 : 2;
                var t = new BoneTimeline { Bone = bone.Index, Property = property };
                var times = new List<float>();
                var values = new List<Vector2>();
                var stepped = new List<bool>();
                foreach (var k in Keys(keys, Fail))
                {
                    if (k.Count < 1 + width || k.Count > 2 + width)
                        throw Fail($"a {key} key of bone '{boneName}' has {k.Count} entries");
                    times.Add(k[0]!.GetValue<float>());
                    values.Add(
                        width == 1
                            ? new Vector2(k[1]!.GetValue<float>(), 0)
                            : new Vector2(k[1]!.GetValue<float>(), k[2]!.GetValue<float>())
                    );
                    // For a rotate key [0.5, 90, "step"] the width is 1, the count is 3 and the
                    // marker is read from index 2.
                    stepped.Add(k.Count == 2 + width && IsStep(k[1 + width], Fail));
                }
                (t.Times, t.Values, t.Stepped) = ([.. times], [.. values], [.. stepped]);
                CheckOrder(t.Times, Fail);
                // The last time is the largest since the order was just checked, and it exists
                // since Keys refuses an empty list.
                end = MathF.Max(end, t.Times[^1]);
                boneTimelines.Add(t);
            }
        }
        foreach (var (slotName, node) in o["slots"] as JsonObject ?? [])
        {
            var slot = slots.FirstOrDefault(s => s.Name == slotName) ?? throw Fail($"no slot '{slotName}'");
            foreach (var (key, keys) in node!.AsObject())
            {
                if (key == "color")
                {
                    var times = new List<float>();
                    var values = new List<Color>();
                    var stepped = new List<bool>();
                    foreach (var k in Keys(keys, Fail))
                    {
                        if (k.Count is not (2 or 3))
                            throw Fail($"a colour key of slot '{slotName}' has {k.Count} entries");
                        times.Add(k[0]!.GetValue<float>());
                        values.Add(SkeletonData.ColorOf(k[1], figure));
                        stepped.Add(k.Count == 3 && IsStep(k[2], Fail));
                    }
                    var t = new ColorTimeline
                    {
                        Slot = slot.Index,
                        Times = [.. times],
                        Values = [.. values],
                        Stepped = [.. stepped],
                    };
                    CheckOrder(t.Times, Fail);
                    end = MathF.Max(end, t.Times[^1]);
                    colorTimelines.Add(t);
                }
                else if (key == "attachment")
                {
                    var times = new List<float>();
                    var names = new List<string?>();
                    foreach (var k in Keys(keys, Fail))
                    {
                        // No step marker is accepted here, because attachment keys hold until the
                        // next one anyway.
                        if (k.Count != 2)
                            throw Fail($"an attachment key of slot '{slotName}' is not [time, name]");
                        times.Add(k[0]!.GetValue<float>());
                        names.Add(k[1]?.GetValue<string>());
                    }
                    var t = new AttachmentTimeline
                    {
                        Slot = slot.Index,
                        Times = [.. times],
                        Names = [.. names],
                    };
                    CheckOrder(t.Times, Fail);
                    end = MathF.Max(end, t.Times[^1]);
                    attachmentTimelines.Add(t);
                }
                else
                    throw Fail($"slot '{slotName}' has unknown timeline '{key}'");
            }
        }
        // A given duration wins over the last key's time, even when shorter. With neither a
        // duration nor timelines the result is 0.
        return new FigureAnimation(name, o["duration"]?.GetValue<float>() ?? end)
        {
            BoneTimelines = [.. boneTimelines],
            ColorTimelines = [.. colorTimelines],
            AttachmentTimelines = [.. attachmentTimelines],
        };
    }

    /// <summary>
    /// An iterator, so these checks run once the caller's loop starts, not at the call itself.
    /// </summary>
    static IEnumerable<JsonArray> Keys(JsonNode? keys, Func<string, JsonException> fail)
    {
        if (keys is not JsonArray array || array.Count == 0)
            throw fail("a timeline needs a list of keys");
        foreach (var k in array)
            yield return k as JsonArray ?? throw fail("a key is a list");
    }

    /// <summary>
    /// Never returns false: callers ask only when the extra entry is present, and anything but
    /// "step", a JSON null included, is an error.
    /// </summary>
    static bool IsStep(JsonNode? node, Func<string, JsonException> fail) =>
        node?.GetValue<string>() == "step" ? true : throw fail("the last entry of a key may only be \"step\"");

    /// <summary>
    /// Equal neighbouring times pass; only a step back in time would break the binary search in
    /// Index.
    /// </summary>
    static void CheckOrder(float[] times, Func<string, JsonException> fail)
    {
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1])
                throw fail("keys must be in time order");
    }
}
