using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.User;

/// <summary>A role's resources by name, each with its storage limit (0: none); every change is pushed to the player as the new value.</summary>
public static class Resources
{
    /// <summary>The resources every role holds, in the order they are sent at login.</summary>
    public static readonly IReadOnlyList<string> kNames =
    [
        "gold",
        "wood",
        "food",
        "hornor",
        "diamond",
        "security",
        "happiness",
        "exp",
        "ganggold",
        "vipexp",
    ];

    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_resources (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            type TEXT NOT NULL,
            count INTEGER NOT NULL,
            cap INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, type)
        );
        """;

    public static bool IsResource(string name) => kNames.Contains(name, StringComparer.Ordinal);

    public static int Get(Db db, int uid, string type) =>
        db.Scalar<int>(
            "SELECT count FROM role_resources WHERE uid = $uid AND type = $type",
            ("$uid", uid),
            ("$type", type)
        );

    /// <summary>Every resource of the role with its count and limit, in login order.</summary>
    public static IReadOnlyList<(string Type, int Count, int Limit)> All(Db db, int uid)
    {
        var stored = db.Query(
                "SELECT type, count, cap FROM role_resources WHERE uid = $uid",
                r => (Type: r.GetString(0), Count: r.GetInt32(1), Limit: r.GetInt32(2)),
                ("$uid", uid)
            )
            .ToDictionary(r => r.Type, StringComparer.Ordinal);
        return
        [
            .. kNames.Select(name => stored.TryGetValue(name, out var row) ? row : (name, 0, 0)),
            .. stored.Values.Where(r => !IsResource(r.Type)).OrderBy(r => r.Type, StringComparer.Ordinal),
        ];
    }

    /// <summary>Sets the count and tells the player.</summary>
    public static void Set(WorldTransaction tx, int uid, string type, int count)
    {
        tx.Db.Execute(
            """
            INSERT INTO role_resources (uid, type, count) VALUES ($uid, $type, $count)
            ON CONFLICT (uid, type) DO UPDATE SET count = excluded.count
            """,
            ("$uid", uid),
            ("$type", type),
            ("$count", count)
        );
        tx.Push(uid, new user.update_res { type = type, cnt = count });
    }

    /// <summary>Adds to the count (never past the largest count a message can carry) and tells the player.</summary>
    public static int Add(WorldTransaction tx, int uid, string type, int amount)
    {
        var count = (int)Math.Clamp((long)Get(tx.Db, uid, type) + amount, 0, int.MaxValue);
        Set(tx, uid, type, count);
        return count;
    }

    /// <summary>Takes the amount, or refuses with the key when the role holds less.</summary>
    public static void Spend(WorldTransaction tx, int uid, string type, int amount, string refusalKey)
    {
        if (amount < 0)
            throw new ArgumentOutOfRangeException(nameof(amount));
        var held = Get(tx.Db, uid, type);
        if (held < amount)
            throw new Refusal(refusalKey, $"Not enough {type}.");
        if (amount > 0)
            Set(tx, uid, type, held - amount);
    }

    /// <summary>Sets the storage limit and tells the player.</summary>
    public static void SetLimit(WorldTransaction tx, int uid, string type, int limit)
    {
        tx.Db.Execute(
            """
            INSERT INTO role_resources (uid, type, count, cap) VALUES ($uid, $type, 0, $cap)
            ON CONFLICT (uid, type) DO UPDATE SET cap = excluded.cap
            """,
            ("$uid", uid),
            ("$type", type),
            ("$cap", limit)
        );
        tx.Push(uid, new user.update_res_limit { type = type, cnt = limit });
    }
}
