/*
 * Keeps one row per role in the roles table and hands it out as Role records. The lookups share
 * one column list, and Read takes its values by position, so the two must change together. Create
 * inserts a row, learns its uid from the database and only then writes the final name, while Set
 * updates one column chosen through RoleColumn. A Role is a snapshot: a later Set does not alter a
 * record already read.
 */
using Dustwell.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Dustwell.LocalServer.Accounts;

/// <summary>The player's save on one host: the brief record that every feature's own tables hang from by uid.</summary>
public static class Roles
{
    /// <summary>
    /// The sqlite_sequence row starts the counter at 100000, so the first uid is 100001; NOT EXISTS
    /// keeps a repeated run from resetting it. The two UNIQUE pairs allow an account one role per
    /// host and a name one holder per host.
    /// </summary>
    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS roles (
            uid INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts (id),
            host_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            signature TEXT NOT NULL DEFAULT '',
            avatar TEXT NOT NULL,
            level INTEGER NOT NULL,
            vip_level INTEGER NOT NULL DEFAULT 0,
            changed_name INTEGER NOT NULL DEFAULT 0,
            language TEXT NOT NULL DEFAULT '',
            language_channel INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL,
            UNIQUE (account_id, host_id),
            UNIQUE (host_id, name)
        );
        INSERT INTO sqlite_sequence (name, seq)
            SELECT 'roles', 100000 WHERE NOT EXISTS (SELECT 1 FROM sqlite_sequence WHERE name = 'roles');
        """;

    /// <summary>
    /// Index 0 is uid and index 10 language_channel; created is stored but not selected, so Role
    /// lacks it.
    /// </summary>
    const string kColumns =
        "uid, account_id, host_id, name, signature, avatar, level, vip_level, changed_name, language, language_channel";

    public static Role? Find(Db db, int accountId, int hostId) =>
        db.Query(
                $"SELECT {kColumns} FROM roles WHERE account_id = $account AND host_id = $host",
                Read,
                ("$account", accountId),
                ("$host", hostId)
            )
            .FirstOrDefault();

    public static Role? Find(Db db, int uid) =>
        db.Query($"SELECT {kColumns} FROM roles WHERE uid = $uid", Read, ("$uid", uid)).FirstOrDefault();

    /// <summary>
    /// For callers that need the role to exist: a missing uid throws here, where Find returns null.
    /// </summary>
    public static Role Get(Db db, int uid) =>
        Find(db, uid) ?? throw new InvalidOperationException($"no role with uid {uid}");

    public static IReadOnlyList<Role> OfAccount(Db db, int accountId) =>
        db.Query(
            $"SELECT {kColumns} FROM roles WHERE account_id = $account ORDER BY host_id",
            Read,
            ("$account", accountId)
        );

    /// <summary>Makes the role with the template's brief values; the name is the template's or one made from the uid.</summary>
    internal static Role Create(Db db, Account account, int hostId, StartingTemplate template, long now)
    {
        db.Execute(
            """
            INSERT INTO roles (account_id, host_id, name, avatar, level, created)
            VALUES ($account, $host, $name, $avatar, $level, $now)
            """,
            ("$account", account.Id),
            ("$host", hostId),
            ("$name", "\u0001" + account.Id),
            ("$avatar", template.Avatar),
            ("$level", template.Level),
            ("$now", now)
        );
        var uid = (int)db.LastInsertId();
        // With no template name, uid 100001 becomes "Settler100001".
        db.Execute(
            "UPDATE roles SET name = $name WHERE uid = $uid",
            ("$name", template.Name ?? $"Settler{uid}"),
            ("$uid", uid)
        );
        // Reading the row back picks up the columns the insert left to their defaults, such as
        // vip_level 0.
        return Get(db, uid);
    }

    /// <summary>
    /// SQLite compares text by exact bytes by default, as the UNIQUE pair does, so "Ann" and "ann"
    /// count as different names.
    /// </summary>
    public static bool NameTaken(Db db, int hostId, string name) =>
        db.Scalar<long>(
            "SELECT COUNT(*) FROM roles WHERE host_id = $host AND name = $name",
            ("$host", hostId),
            ("$name", name)
        ) > 0;

    /// <summary>Sets one brief column; the column name comes from the callers' own constants, never from a request.</summary>
    internal static void Set(Db db, int uid, RoleColumn column, object value) =>
        db.Execute(
            $"UPDATE roles SET {ColumnName(column)} = $value WHERE uid = $uid",
            ("$value", value),
            ("$uid", uid)
        );

    /// <summary>
    /// SQL parameters can bind values but not column names, so the name comes from this fixed list;
    /// an undefined enum value throws before any SQL runs.
    /// </summary>
    static string ColumnName(RoleColumn column) =>
        column switch
        {
            RoleColumn.Name => "name",
            RoleColumn.Signature => "signature",
            RoleColumn.Avatar => "avatar",
            RoleColumn.Level => "level",
            RoleColumn.VipLevel => "vip_level",
            RoleColumn.ChangedName => "changed_name",
            RoleColumn.Language => "language",
            RoleColumn.LanguageChannel => "language_channel",
            _ => throw new ArgumentOutOfRangeException(nameof(column)),
        };

    static Role Read(SqliteDataReader r) =>
        new(
            r.GetInt32(0),
            r.GetInt32(1),
            r.GetInt32(2),
            r.GetString(3),
            r.GetString(4),
            r.GetString(5),
            r.GetInt32(6),
            r.GetInt32(7),
            r.GetInt32(8) != 0,
            r.GetString(9),
            r.GetInt32(10)
        );
}

/// <summary>
/// A new member also needs a case in ColumnName, or Set throws for it. The uid, account and host
/// have no member, so Set cannot move a role.
/// </summary>
public enum RoleColumn
{
    Name,
    Signature,
    Avatar,
    Level,
    VipLevel,
    ChangedName,
    Language,
    LanguageChannel,
}

public sealed record Role(
    int Uid,
    int AccountId,
    int HostId,
    string Name,
    string Signature,
    string Avatar,
    int Level,
    int VipLevel,
    bool ChangedName,
    string Language,
    int LanguageChannel
);
