/*
 * Builds random protobuf message objects and damages encoded payloads. Filled walks a class's
 * ProtoMember properties, and Value picks something for each by its type, calling Filled again for
 * nested messages with a depth count that ends the recursion. Spoil works on bytes alone, so the
 * caller has to encode an object before passing it on. Every choice draws from the one Random, so
 * adding or reordering a draw changes the later results for a given seed.
 */
using System.Collections;
using System.Globalization;
using ProtoBuf;

namespace Dustwell.Desktop.Fuzz;

/// <summary>
/// Makes the frames a broken link or a hostile server would send: a message class filled with values the player's
/// own state holds (real hero, item and building ids, counts, names) mixed with odd ones, encoded, and then its bytes
/// flipped, cut, doubled or widened. Player texts carry markup, so that a text shown as markup can be caught.
/// </summary>
public sealed class FrameSpoiler(Random chance, IReadOnlyList<long> numbers, IReadOnlyList<string> texts)
{
    /// <summary>Texts that a player could type, each with markup of the interface's two kinds.</summary>
    public static readonly string[] kMarkedTexts =
    [
        "<b>fz</b>",
        "<color=red>fz</color>",
        "<size=90>fz</size>",
        "#R(fz)#n",
        "#c(ff0000)fz#n",
    ];

    /// <summary>
    /// Awkward input for parsers, paths, format strings and layout: unclosed JSON, format holes, a
    /// NUL, invisible and direction-turning characters, and a digit string too large for 64 bits.
    /// </summary>
    static readonly string[] kOddTexts =
    [
        "",
        " ",
        "{\"a\":[1,",
        "{0}{1}%s",
        "../../../outside.txt",
        "/etc/passwd",
        "C:\\x\\y",
        "x\0y",
        "\u200b\u202e",
        "🐎🌵名字",
        "99999999999999999999",
        "-1",
        "1,2,3",
        "a;b|c:d",
    ];

    /// <summary>
    /// The type needs a public parameterless constructor. Where Value gives null, the property
    /// keeps what that constructor left in it.
    /// </summary>
    public object Filled(Type type, int depth = 0)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var prop in type.GetProperties().Where(p => p.IsDefined(typeof(ProtoMemberAttribute), false)))
            if (Value(prop.PropertyType, depth) is { } value)
                prop.SetValue(instance, value);
        return instance;
    }

    object? Value(Type type, int depth)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            bool nested =
                Nullable.GetUnderlyingType(element) is null
                && !element.IsValueType
                && element != typeof(string)
                && element != typeof(byte[]);
            // Lists of messages stay empty past depth 3, so their elements are never deep enough
            // for Value to answer null. Otherwise one list in eight has 0 to 59 elements, the rest
            // 0 to 4, or 0 to 1 below depth 1.
            int count =
                nested && depth > 3 ? 0
                : chance.Next(8) == 0 ? chance.Next(60)
                : chance.Next(depth > 1 ? 2 : 5);
            for (int i = 0; i < count; i++)
                list.Add(Value(element, depth + 1));
            return list;
        }
        // A nullable type is filled as its underlying type, so it gets a value and not null.
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain == typeof(string))
            return Text();
        // Clamping keeps an oversized draw at the edge instead of wrapping it: 3,000,000,000
        // becomes int.MaxValue.
        if (plain == typeof(int))
            return (int)Math.Clamp(Number(), int.MinValue, int.MaxValue);
        if (plain == typeof(long))
            return Number();
        if (plain == typeof(uint))
            return (uint)Math.Clamp(Number(), 0, uint.MaxValue);
        if (plain == typeof(ulong))
            return (ulong)Math.Max(0, Number());
        if (plain == typeof(float))
            return chance.Next(10) == 0 ? float.NaN : (float)Number();
        if (plain == typeof(double))
            return chance.Next(10) == 0 ? double.PositiveInfinity : Number();
        if (plain == typeof(bool))
            return chance.Next(2) == 0;
        if (plain == typeof(byte[]))
        {
            var bytes = new byte[chance.Next(3) == 0 ? 0 : chance.Next(64)];
            chance.NextBytes(bytes);
            return bytes;
        }
        if (plain.IsEnum)
        {
            var values = Enum.GetValues(plain);
            // One in ten is a raw number from -3 to 99, which the enum may not define.
            return chance.Next(10) == 0
                ? Enum.ToObject(plain, chance.Next(-3, 100))
                : values.GetValue(chance.Next(values.Length));
        }
        // Ends self-referencing types: a class holding itself is nested five deep, then left
        // unset. A list uses up two levels, one for the element and one for its message.
        return depth > 4 ? null : Filled(plain, depth + 1);
    }

    /// <summary>
    /// With no numbers supplied, draws 0 to 4 fall through to the last arm, 0 to 99,999.
    /// </summary>
    long Number() =>
        chance.Next(10) switch
        {
            < 5 when numbers.Count > 0 => numbers[chance.Next(numbers.Count)],
            5 => chance.Next(-2, 12),
            6 => -chance.NextInt64(1, 1_000_000),
            7 => chance.Next(2) == 0 ? int.MaxValue : int.MinValue,
            8 => chance.NextInt64(0, 4_000_000_000),
            _ => chance.Next(0, 100_000),
        };

    /// <summary>
    /// With no texts supplied, draws 0 to 3 join 8 and 9 in picking an odd text.
    /// </summary>
    string Text() =>
        chance.Next(10) switch
        {
            < 4 when texts.Count > 0 => texts[chance.Next(texts.Count)],
            4 or 5 => kMarkedTexts[chance.Next(kMarkedTexts.Length)],
            6 => new string('W', chance.Next(200, 3000)),
            7 => numbers.Count > 0 ? numbers[chance.Next(numbers.Count)].ToString(CultureInfo.InvariantCulture) : "1",
            _ => kOddTexts[chance.Next(kOddTexts.Length)],
        };

    /// <summary>One spoiled copy of a payload (the message id first, kept whole in most copies): a few edits of the kinds a broken link makes, or none.</summary>
    public byte[] Spoil(byte[] source)
    {
        var bytes = new List<byte>(source);
        // Nineteen times in twenty the first two bytes are out of reach of the edits.
        int keep = chance.Next(20) == 0 ? 0 : 2;
        // Two copies in five stay unedited; the others get one to three edits, each working on the
        // result of the one before.
        int edits = chance.Next(5) < 2 ? 0 : 1 + chance.Next(3);
        for (int e = 0; e < edits; e++)
        {
            int span = bytes.Count - keep;
            // With ten bytes and two kept, this gives 2 to 9. When only the kept bytes remain it
            // equals the count, so inserts append.
            int at = keep + (span <= 0 ? 0 : chance.Next(span));
            switch (chance.Next(7))
            {
                case 0 when at < bytes.Count:
                    bytes[at] ^= (byte)(1 << chance.Next(8));
                    break;
                case 1 when at < bytes.Count:
                    bytes[at] = (byte)chance.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)chance.Next(256));
                    break;
                case 3 when at < bytes.Count:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + chance.Next(8)));
                    break;
                case 4 when at < bytes.Count:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5 when at < bytes.Count:
                    int length = Math.Min(bytes.Count - at, 1 + chance.Next(16));
                    // GetRange copies the run first, so the list is not inserted into itself while
                    // it grows.
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                default:
                    // Reached by draw 6 and by any case above whose guard fails because no byte is
                    // left at the position.
                    bytes.InsertRange(at, [0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01]);
                    break;
            }
        }
        return [.. bytes];
    }
}
