/*
 * Supplies values that vary per particle or over a lifetime, and their JSON forms. Ranges pick a
 * value by drawing from a ParticleRandom passed by reference, so the order of Evaluate calls
 * decides which number each one gets; a Gradient draws nothing and depends only on the time it is
 * given. The converters accept short forms, such as one number for a constant range, and throw
 * JsonException for wrong lengths. Those for colour ranges and gradients hand each colour to
 * ColorJsonConverter and rely on it leaving the reader on that colour's last token.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>A number that is either a constant or drawn uniformly between two bounds for each particle.</summary>
[JsonConverter(typeof(MinMaxFloatJsonConverter))]
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public MinMaxFloat(float constant)
        : this(constant, constant) { }

    public static implicit operator MinMaxFloat(float constant) => new(constant);

    public bool IsConstant => Min == Max;

    /// <summary>
    /// A constant returns without drawing, so turning a constant into a range shifts the numbers
    /// that later calls get from the same sequence. Min need not be the smaller bound: 2 to 6 with
    /// a draw of 0.25 gives 3, and 6 to 2 gives 5.
    /// </summary>
    public float Evaluate(ref ParticleRandom random) => IsConstant ? Min : Min + (Max - Min) * random.NextFloat();
}

/// <summary>A colour that is either a constant or blended at random between two colours for each particle.</summary>
[JsonConverter(typeof(MinMaxColorJsonConverter))]
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public MinMaxColor(Color constant)
        : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public Color Evaluate(ref ParticleRandom random)
    {
        if (Min == Max)
            return Min;
        // One draw serves all four channels, which keeps the result on the straight blend between
        // the two colours; a draw per channel would give hues found in neither.
        float t = random.NextFloat();
        return new Color(
            Min.R + (Max.R - Min.R) * t,
            Min.G + (Max.G - Min.G) * t,
            Min.B + (Max.B - Min.B) * t,
            Min.A + (Max.A - Min.A) * t
        );
    }
}

/// <summary>Colour keys over 0..1 joined linearly: a particle's colour over its life, a trail's over its length.</summary>
[JsonConverter(typeof(GradientJsonConverter))]
public sealed class Gradient
{
    readonly (float Time, Color Color)[] _keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        // Evaluate needs ascending times. The sort is stable and copies the keys, so keys sharing
        // a time keep their given order, which makes a hard step possible: with red then blue at
        // 0.5, the blend runs up to red and continues from blue.
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public ReadOnlySpan<(float Time, Color Color)> Keys => _keys;

    /// <summary>
    /// Times outside the keys hold the nearest end colour, and a gradient without keys is white.
    /// Between keys the first one at or after t closes the segment: with keys at 0.2 and 0.6, t =
    /// 0.3 blends a quarter of the way.
    /// </summary>
    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                var (t0, a) = keys[i - 1];
                var (t1, b) = keys[i];
                return Color.Lerp(a, b, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        return keys[^1].Color;
    }
}

/// <summary>A small, fast random sequence (xorshift) that repeats exactly for the same seed.</summary>
public struct ParticleRandom
{
    uint _state;

    public ParticleRandom(uint seed)
    {
        // Spread the seed so that neighbouring seeds give unrelated sequences; 0 is not a valid xorshift state.
        uint s = seed * 0x9E3779B9u + 0x7F4A7C15u;
        s ^= s >> 16;
        s *= 0x85EBCA6Bu;
        s ^= s >> 13;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    /// <summary>
    /// Advances the state and returns it. NextFloat keeps the upper 24 bits, which a float holds
    /// exactly, so its largest result is 16777215 / 16777216 and stays below 1.
    /// </summary>
    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in 0 (inclusive) .. 1 (exclusive).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);
}

public sealed class MinMaxFloatJsonConverter : JsonConverter<MinMaxFloat>
{
    public override MinMaxFloat Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return new MinMaxFloat(reader.GetSingle());
        // Consumes the whole array and leaves the reader on its closing bracket, where a converter
        // must finish. A null result fails the length check below as well.
        var pair = JsonSerializer.Deserialize<float[]>(ref reader, options);
        if (pair is not { Length: 2 })
            throw new JsonException("A range is a number or [min, max].");
        return new MinMaxFloat(pair[0], pair[1]);
    }

    public override void Write(Utf8JsonWriter writer, MinMaxFloat value, JsonSerializerOptions options)
    {
        // A range with equal bounds goes out as a single number, which Read turns back into the
        // same constant.
        if (value.IsConstant)
            writer.WriteNumberValue(value.Min);
        else
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.Min);
            writer.WriteNumberValue(value.Max);
            writer.WriteEndArray();
        }
    }
}

/// <summary>A colour as "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] in 0..1 floats (above 1 for glow).</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string text = reader.GetString()!;
            return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"Not a colour: \"{text}\".");
        }
        var parts = JsonSerializer.Deserialize<float[]>(ref reader, options);
        return parts switch
        {
            { Length: 3 } => new Color(parts[0], parts[1], parts[2]),
            { Length: 4 } => new Color(parts[0], parts[1], parts[2], parts[3]),
            _ => throw new JsonException("A colour is \"#RRGGBB[AA]\" or [r, g, b(, a)]."),
        };
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Writes four floats whichever form was read, so channels above 1 survive and a hex colour
        // comes back as an array.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}

public sealed class MinMaxColorJsonConverter : JsonConverter<MinMaxColor>
{
    /// <summary>
    /// Called directly, so nested colours are parsed the same way whatever converters the options
    /// hold.
    /// </summary>
    static readonly ColorJsonConverter s_color = new();

    public override MinMaxColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
            return new MinMaxColor(s_color.Read(ref reader, typeof(Color), options));
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("A colour range is a colour or [colour, colour].");
        // Either [r, g, b(, a)] or [colour, colour].
        var copy = reader;
        copy.Read();
        if (copy.TokenType == JsonTokenType.Number)
            return new MinMaxColor(s_color.Read(ref reader, typeof(Color), options));
        // Steps from the outer bracket to the first colour. Each colour read stops on that
        // colour's last token, so one further step reaches the next colour or the closing bracket.
        reader.Read();
        var a = s_color.Read(ref reader, typeof(Color), options);
        reader.Read();
        var b = s_color.Read(ref reader, typeof(Color), options);
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndArray)
            throw new JsonException("A colour range holds two colours.");
        return new MinMaxColor(a, b);
    }

    public override void Write(Utf8JsonWriter writer, MinMaxColor value, JsonSerializerOptions options)
    {
        // Writes a pair even when both colours are equal; Read accepts that and yields an equal
        // value.
        writer.WriteStartArray();
        s_color.Write(writer, value.Min, options);
        s_color.Write(writer, value.Max, options);
        writer.WriteEndArray();
    }
}

/// <summary>A gradient as a list of [time, colour] keys.</summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    static readonly ColorJsonConverter s_color = new();

    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("A gradient is a list of [time, colour] keys.");
        var keys = new List<(float, Color)>();
        // The body consumes each key's own closing bracket, so an EndArray seen here closes the
        // whole list. An empty list gives a gradient without keys, and keys may come in any time
        // order because the constructor sorts them.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("A gradient key is [time, colour].");
            reader.Read();
            float t = reader.GetSingle();
            reader.Read();
            var c = s_color.Read(ref reader, typeof(Color), options);
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray)
                throw new JsonException("A gradient key is [time, colour].");
            keys.Add((t, c));
        }
        return new Gradient([.. keys]);
    }

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Keys come out in sorted order, not necessarily the order they were read in.
        foreach (var (t, c) in value.Keys)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(t);
            s_color.Write(writer, c, options);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
    }
}

/// <summary>A vector as [x, y, z].</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var parts = JsonSerializer.Deserialize<float[]>(ref reader, options);
        // Exactly three numbers are required; null and any other length throw.
        return parts is { Length: 3 }
            ? new Vector3(parts[0], parts[1], parts[2])
            : throw new JsonException("A vector is [x, y, z].");
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
