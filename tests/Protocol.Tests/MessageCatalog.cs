/*
 * Finds the message classes by reflection and builds and compares sample objects, so a new class
 * is covered without a test of its own. Filled walks the properties marked ProtoMember and asks
 * Sample for each value; Sample calls Filled again for nested messages, with depth stopping
 * classes that contain themselves. AssertSame walks two such objects in parallel and carries a
 * path that names the place of a mismatch. Values depend only on the type, seed and depth, so
 * results are repeatable.
 */
using System.Collections;
using System.Reflection;
using Dustwell.Protocol.Net;
using ProtoBuf;

namespace Dustwell.Protocol.Tests;

/// <summary>Every message class of the protocol assembly, and sample values that fill each of its members.</summary>
internal static class MessageCatalog
{
    /// <summary>
    /// Includes nested parts that have no id in RpcIdConfig, so callers that need an id must
    /// filter. Ordinal sorting gives the same order on each run, which tests that pick by seeded
    /// random index rely on.
    /// </summary>
    public static readonly Type[] MessageTypes = typeof(RpcIdConfig)
        .Assembly.GetTypes()
        .Where(t => t.IsDefined(typeof(ProtoContractAttribute), false))
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    /// <summary>An object with every member set to a value other than its default; lists get two elements.</summary>
    public static object Filled(Type type, int seed, int depth = 0)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var prop in Members(type))
        {
            // Adding the name's length gives members of one type different values where their
            // names differ in length, so swapped members are likely to show.
            var value = Sample(prop.PropertyType, seed + prop.Name.Length, depth);
            // Sample gives null for a message nested too deep; the property then keeps the value
            // it had after construction.
            if (value != null)
                prop.SetValue(instance, value);
        }
        return instance;
    }

    public static IEnumerable<PropertyInfo> Members(Type type) =>
        type.GetProperties().Where(p => p.IsDefined(typeof(ProtoMemberAttribute), false));

    private static object? Sample(Type type, int seed, int depth)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            // A list of messages costs two levels, one for the element and one for its Filled
            // call. A class holding a list of itself is thus filled at depths 0, 2 and 4, and the
            // lists at 4 stay empty.
            if (depth > 3)
                return list;
            list.Add(Sample(element, seed, depth + 1));
            // The offset of 7 makes the elements differ, so a wrong order is noticed. Being odd,
            // it also flips the parity, so a list of int gets one negative and one positive
            // number.
            list.Add(Sample(element, seed + 7, depth + 1));
            return list;
        }
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        // Seed 4 gives -5 and seed 3 gives 3001, so both signs are covered.
        if (plain == typeof(int))
            return seed % 2 == 0 ? -seed - 1 : seed * 1000 + 1;
        if (plain == typeof(long))
            return -5_000_000_000L - seed;
        // Above int.MaxValue, so a detour through a signed 32-bit number would show; the long and
        // ulong samples likewise exceed 32 bits.
        if (plain == typeof(uint))
            return (uint)seed + 3_000_000_000u;
        if (plain == typeof(ulong))
            return ulong.MaxValue - (ulong)seed;
        if (plain == typeof(bool))
            return true;
        if (plain == typeof(double))
            return seed + 0.25;
        if (plain == typeof(float))
            return seed + 0.5f;
        // The ü takes two bytes in UTF-8, so mixing up character count and byte count would break
        // the round trip.
        if (plain == typeof(string))
            return $"s{seed}ü";
        if (plain == typeof(byte[]))
            return new byte[] { 1, (byte)seed };
        if (plain.IsEnum)
        {
            var values = Enum.GetValues(plain);
            return values.GetValue(values.Length - 1);
        }
        if (plain.IsDefined(typeof(ProtoContractAttribute), false))
            return depth > 3 ? null : Filled(plain, seed + 1, depth + 1);
        // A member of a new kind fails loudly here until a sample is added, instead of going
        // untested.
        throw new NotSupportedException($"no sample for {type}");
    }

    /// <summary>Member-by-member equality of two message objects, lists element by element.</summary>
    public static void AssertSame(object? expected, object? actual, string path)
    {
        // Null matches only null, so a list that was empty and comes back as null counts as a
        // difference.
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected} vs {actual}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} elements vs {other.Count}");
            for (var i = 0; i < list.Count; i++)
                AssertSame(list[i], other[i], $"{path}[{i}]");
            return;
        }
        if (type.IsDefined(typeof(ProtoContractAttribute), false))
        {
            // Only ProtoMember properties are compared; unknown fields kept by the base class are
            // not looked at.
            foreach (var prop in Members(type))
                AssertSame(prop.GetValue(expected), prop.GetValue(actual), $"{path}.{prop.Name}");
            return;
        }
        if (expected is byte[] bytes)
        {
            Assert.Equal(bytes, (byte[])actual);
            return;
        }
        Assert.True(expected.Equals(actual), $"{path}: {expected} vs {actual}");
    }
}
