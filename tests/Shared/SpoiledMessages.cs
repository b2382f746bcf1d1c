using System.Collections;
using ProtoBuf;

namespace Dustwell.Tests.Shared;

/// <summary>
/// Message classes filled with odd values and their encodings spoiled, for the tests that feed bad input to the
/// client's pump and to the server. Each side picks its own numbers and texts; lists, flags, byte strings, enums and
/// nested records are filled alike.
/// </summary>
public sealed class SpoiledMessages(int listMax, SpoiledMessages.Scalar scalar)
{
    /// <summary>A value for a number or text member of this type, or null for a type that it leaves to the filler.</summary>
    public delegate object? Scalar(Type type, Random rng);

    /// <summary>An instance of a message class with every member set; lists get fewer elements the deeper they are.</summary>
    public object Filled(Type type, Random rng, int depth = 0)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var prop in type.GetProperties().Where(p => p.IsDefined(typeof(ProtoMemberAttribute), false)))
            if (Value(prop.PropertyType, rng, depth) is { } value)
                prop.SetValue(instance, value);
        return instance;
    }

    object? Value(Type type, Random rng, int depth)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = rng.Next(depth > 2 ? 1 : listMax); i > 0; i--)
                list.Add(Value(type.GetGenericArguments()[0], rng, depth + 1));
            return list;
        }
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (scalar(plain, rng) is { } picked)
            return picked;
        if (plain == typeof(bool))
            return rng.Next(2) == 0;
        if (plain == typeof(byte[]))
            return new byte[rng.Next(4)];
        if (plain.IsEnum)
        {
            var values = Enum.GetValues(plain);
            return values.GetValue(rng.Next(values.Length));
        }
        return depth > 3 ? null : Filled(plain, rng, depth + 1);
    }

    /// <summary>
    /// A payload (message id first, which stays whole) with one bit flipped, five bytes of an endless number put
    /// in, or its tail cut off; with <paramref name="keepSome"/> a quarter of them pass sound.
    /// </summary>
    public static byte[] Spoil(byte[] payload, Random rng, bool keepSome)
    {
        var bytes = new List<byte>(payload);
        int at = 2 + rng.Next(Math.Max(1, bytes.Count - 2));
        switch (rng.Next(keepSome ? 4 : 3))
        {
            case 0 when at < bytes.Count:
                bytes[at] ^= (byte)(1 << rng.Next(8));
                break;
            case 1:
                bytes.InsertRange(Math.Min(at, bytes.Count), [0xff, 0xff, 0xff, 0xff, 0x0f]);
                break;
            case 2 when at < bytes.Count:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            default:
                // Sound bytes, odd values: the receiver gets a message it must live with.
                break;
        }
        return [.. bytes];
    }
}
