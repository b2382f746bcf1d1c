using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dustwell.Engine.Animation;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time, with the slopes in which the curve arrives and leaves. An
/// infinite slope holds the previous value until the next key (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyframed curve with cubic Hermite segments: what clips animate properties with, what size and colour over a
/// particle's life follow, and a custom tween ease. Outside its keys it holds the first and last value.
/// </summary>
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    readonly Keyframe[] _keys;

    /// <summary>A curve through the keys, sorted by time (keys at equal times keep their order).</summary>
    public Curve(params Keyframe[] keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public Curve(IEnumerable<Keyframe> keys)
        : this([.. keys]) { }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Keys joined by straight lines (each key's tangents are the slopes to its neighbours).</summary>
    public static Curve FromPoints(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inSlope = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outSlope = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0f;
            if (i == 0)
                inSlope = outSlope;
            if (i == sorted.Length - 1)
                outSlope = inSlope;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }
        return new Curve(keys);
    }

    static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        int lo = 0,
            hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s,
            s3 = s2 * s;
        float m0 = a.OutTangent * dt,
            m1 = b.InTangent * dt;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * m0
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * m1;
    }
}

/// <summary>
/// Reads and writes a curve as a list of keys: [time, value] joins keys by straight lines, [time, value, in, out]
/// gives the tangents, where "step" for a tangent holds the value until the next key.
/// </summary>
public sealed class CurveJsonConverter : JsonConverter<Curve>
{
    public override Curve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return Curve.Constant(reader.GetSingle());
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("A curve is a list of keys [time, value] or [time, value, in, out].");
        var raw = new List<float[]>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("A curve key is a list [time, value] or [time, value, in, out].");
            var parts = new List<float>(4);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                parts.Add(ReadNumber(ref reader));
            if (parts.Count is not (2 or 4))
                throw new JsonException($"A curve key has 2 or 4 numbers, not {parts.Count}.");
            raw.Add([.. parts]);
        }
        return FromRaw(raw);
    }

    /// <summary>Builds a curve from keys of two numbers (joined by lines) or four (with tangents).</summary>
    internal static Curve FromRaw(List<float[]> raw)
    {
        if (raw.TrueForAll(k => k.Length == 2))
            return Curve.FromPoints([.. raw.Select(k => (k[0], k[1]))]);
        var keys = new Keyframe[raw.Count];
        for (int i = 0; i < raw.Count; i++)
        {
            var k = raw[i];
            if (k.Length == 4)
                keys[i] = new Keyframe(k[0], k[1], k[2], k[3]);
            else
            {
                float inSlope = i > 0 ? SlopeOf(raw[i - 1], k) : 0f;
                float outSlope = i + 1 < raw.Count ? SlopeOf(k, raw[i + 1]) : 0f;
                keys[i] = new Keyframe(k[0], k[1], inSlope, outSlope);
            }
        }
        return new Curve(keys);
    }

    static float SlopeOf(float[] a, float[] b) => b[0] == a[0] ? 0f : (b[1] - a[1]) / (b[0] - a[0]);

    static float ReadNumber(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String && reader.GetString() == "step")
            return float.PositiveInfinity;
        throw new JsonException("A curve key holds numbers (or \"step\" for a tangent).");
    }

    public override void Write(Utf8JsonWriter writer, Curve value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var k in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(k.Time);
            writer.WriteNumberValue(k.Value);
            WriteTangent(writer, k.InTangent);
            WriteTangent(writer, k.OutTangent);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }

    static void WriteTangent(Utf8JsonWriter writer, float t)
    {
        if (float.IsInfinity(t))
            writer.WriteStringValue("step");
        else
            writer.WriteNumberValue(t);
    }
}
