using System.Security.Cryptography;
using System.Text;

namespace Dustwell.Protocol.Net;

/// <summary>The fixed table between 16-bit message ids and message classes that client and servers share.</summary>
public static partial class RpcIdConfig
{
    private static readonly Dictionary<short, Type> kById;
    private static readonly Dictionary<Type, short> kByType;
    private static readonly string kVersion;

    // The rows live in another file of this class, and field initialisers of two files run in no fixed order.
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "Design",
        "CA1065",
        Justification = "A row twice is a fault of this table, and no message may be sent or read with it."
    )]
    static RpcIdConfig()
    {
        kById = new Dictionary<short, Type>(kRows.Length);
        kByType = new Dictionary<Type, short>(kRows.Length);
        foreach (var (id, type) in kRows)
        {
            if (!kById.TryAdd(id, type) || !kByType.TryAdd(type, id))
                throw new InvalidOperationException($"message id {id} or class {type.Name} appears twice");
        }
        kVersion = ComputeVersion();
    }

    /// <summary>Every row, from id to message class.</summary>
    public static IReadOnlyDictionary<short, Type> config => kById;

    /// <summary>The message class of an id, or none when the id has no row.</summary>
    public static Type? GetType(short id) => kById.GetValueOrDefault(id);

    /// <summary>The id of a message class; false when the class has no row.</summary>
    public static bool TryGetId(Type type, out short id) => kByType.TryGetValue(type, out id);

    /// <summary>The id of a message class; fails for a class without a row.</summary>
    public static short GetId(Type type) =>
        TryGetId(type, out var id)
            ? id
            : throw new ArgumentException($"{type.FullName} has no message id", nameof(type));

    /// <summary>
    /// The protocol version: MD5, in lower-case hex, of one line "id TAB module::name" per row in ascending id
    /// order, each ended by a line feed. Both ends compute it from the same table.
    /// </summary>
    public static string GetVersion() => kVersion;

    /// <summary>The message's name as both ends write it, such as "login::server_info".</summary>
    public static string MessageName(Type type)
    {
        var names = new List<string>();
        for (var t = type; t != null; t = t.DeclaringType)
            names.Add(t.Name);
        names.Reverse();
        return string.Join("::", names);
    }

    private static string ComputeVersion()
    {
        var text = new StringBuilder();
        foreach (var (id, type) in kRows.OrderBy(r => r.Id))
            text.Append(id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append('\t')
                .Append(MessageName(type))
                .Append('\n');
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
