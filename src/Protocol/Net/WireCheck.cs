using System.Collections.Concurrent;
using System.Reflection;
using ProtoBuf;

namespace Dustwell.Protocol.Net;

/// <summary>
/// Walks a message body's wire format against its class before the serialiser reads it: every key, varint, fixed
/// value and length-delimited member must end inside the message that holds it, and a member that holds a record is
/// walked in turn. The serialiser trusts a length whose varint runs past the end of an inner record: it takes that
/// many bytes of memory (up to 2 GB, or throws for want of it) before it finds them missing, so a spoiled frame of a
/// dozen bytes could stall or end the program.
/// </summary>
static class WireCheck
{
    /// <summary>Deeper records than any message holds are refused, as a stack of empty records could go on for ever.</summary>
    const int kMaxDepth = 32;

    /// <summary>Of each message class, the members that hold records, by field number.</summary>
    static readonly ConcurrentDictionary<Type, Dictionary<int, Type>> s_records = new();

    /// <summary>Whether every part of a body ends inside the record that holds it.</summary>
    public static bool Fits(Type type, ReadOnlySpan<byte> body) => Fits(type, body, 0);

    static bool Fits(Type type, ReadOnlySpan<byte> body, int depth)
    {
        if (depth > kMaxDepth)
            return false;
        var records = s_records.GetOrAdd(type, static t => RecordsOf(t));
        int at = 0;
        while (at < body.Length)
        {
            if (!Varint(body, ref at, out ulong key))
                return false;
            switch (key & 7)
            {
                case 0:
                    if (!Varint(body, ref at, out _))
                        return false;
                    break;
                case 1:
                    if (body.Length - at < 8)
                        return false;
                    at += 8;
                    break;
                case 5:
                    if (body.Length - at < 4)
                        return false;
                    at += 4;
                    break;
                case 2:
                    if (!Varint(body, ref at, out ulong length) || length > (ulong)(body.Length - at))
                        return false;
                    var inner = body.Slice(at, (int)length);
                    if (
                        key >> 3 <= int.MaxValue
                        && records.TryGetValue((int)(key >> 3), out var record)
                        && !Fits(record, inner, depth + 1)
                    )
                        return false;
                    at += (int)length;
                    break;
                default:
                    // Groups, and the wire types that do not exist: no message of the game is written so.
                    return false;
            }
        }
        return true;
    }

    /// <summary>A varint that ends inside the body and within ten bytes.</summary>
    static bool Varint(ReadOnlySpan<byte> body, ref int at, out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (at >= body.Length)
                return false;
            byte b = body[at++];
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80)
                return true;
        }
        return false;
    }

    static Dictionary<int, Type> RecordsOf(Type type)
    {
        var records = new Dictionary<int, Type>();
        foreach (var member in type.GetProperties())
        {
            if (member.GetCustomAttribute<ProtoMemberAttribute>() is not { } proto)
                continue;
            var held = member.PropertyType;
            if (held.IsArray)
                held = held.GetElementType()!;
            else if (held.IsGenericType)
                held = held.GetGenericArguments()[^1];
            if (held.IsClass && held.IsDefined(typeof(ProtoContractAttribute), inherit: false))
                records[proto.Tag] = held;
        }
        return records;
    }
}
