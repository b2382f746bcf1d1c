using System.Globalization;
using System.Text.Json;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>A guild as stored: its looks, level, texts, joining rules and a disbanding under way.</summary>
public sealed record StoredGuild(
    int Gid,
    int HostId,
    string Name,
    int Badge,
    int Level,
    int Exp,
    string Notice,
    string Purpose,
    int MinJoinLevel,
    gang._approval_type Approval,
    int DisbandTime
);

/// <summary>One member of a guild: a role of the host or one of the simulated townsfolk who fill the guilds.</summary>
public sealed record GuildMember(
    int Uid,
    int Gid,
    int Job,
    string Name,
    string Avatar,
    int Level,
    int Power,
    int OfflineTime,
    bool IsNpc
);

/// <summary>
/// The guilds of every host, their members, join requests, log and pending answers, and the rules they share: rights
/// by job, guild experience and level. Features of the guild's manor (sign-in, technology, bosses, tasks) read and
/// extend them through this class and <see cref="GuildHooks"/>.
/// </summary>
public static class GuildStore
{
    public const int kPresident = 1;
    public const int kManager = 2;
    public const int kMember = 3;

    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS guilds (
            gid INTEGER PRIMARY KEY,
            host_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            badge INTEGER NOT NULL,
            lv INTEGER NOT NULL DEFAULT 1,
            exp INTEGER NOT NULL DEFAULT 0,
            notice TEXT NOT NULL DEFAULT '',
            purpose TEXT NOT NULL DEFAULT '',
            min_join_lv INTEGER NOT NULL DEFAULT 1,
            approval INTEGER NOT NULL DEFAULT 1,
            disband_time INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_last_id (
            one INTEGER PRIMARY KEY CHECK (one = 1),
            gid INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_members (
            uid INTEGER PRIMARY KEY,
            gid INTEGER NOT NULL REFERENCES guilds (gid),
            job INTEGER NOT NULL,
            joined INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_npcs (
            uid INTEGER PRIMARY KEY,
            host_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            avatar TEXT NOT NULL,
            lv INTEGER NOT NULL,
            power INTEGER NOT NULL,
            offline_time INTEGER NOT NULL,
            heroes TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_applies (
            gid INTEGER NOT NULL,
            uid INTEGER NOT NULL,
            time INTEGER NOT NULL,
            PRIMARY KEY (gid, uid)
        );
        CREATE TABLE IF NOT EXISTS guild_logs (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            gid INTEGER NOT NULL,
            time INTEGER NOT NULL,
            log_id TEXT NOT NULL,
            args TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_due (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            due INTEGER NOT NULL,
            kind TEXT NOT NULL,
            gid INTEGER NOT NULL,
            uid INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_offer (
            uid INTEGER PRIMARY KEY,
            cursor INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS guild_last_seen (
            uid INTEGER PRIMARY KEY,
            time INTEGER NOT NULL
        );
        """;

    // ---- guilds ----

    public static StoredGuild? Find(Db db, int gid) =>
        gid == 0
            ? null
            : db.Query(
                    "SELECT gid, host_id, name, badge, lv, exp, notice, purpose, min_join_lv, approval, disband_time FROM guilds WHERE gid = $g",
                    ReadGuild,
                    ("$g", gid)
                )
                .FirstOrDefault();

    /// <summary>The guilds of a host in the order they were founded.</summary>
    public static List<StoredGuild> OfHost(Db db, int hostId) =>
        db.Query(
            "SELECT gid, host_id, name, badge, lv, exp, notice, purpose, min_join_lv, approval, disband_time FROM guilds WHERE host_id = $h ORDER BY gid",
            ReadGuild,
            ("$h", hostId)
        );

    static StoredGuild ReadGuild(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(
            r.GetInt32(0),
            r.GetInt32(1),
            r.GetString(2),
            r.GetInt32(3),
            r.GetInt32(4),
            r.GetInt32(5),
            r.GetString(6),
            r.GetString(7),
            r.GetInt32(8),
            (gang._approval_type)r.GetInt32(9),
            r.GetInt32(10)
        );

    /// <summary>The guild of a player, 0 for none.</summary>
    public static int GuildOf(Db db, int uid) =>
        db.Scalar<int>("SELECT gid FROM guild_members WHERE uid = $u", ("$u", uid));

    public static int JobOf(Db db, int uid) =>
        db.Scalar<int>("SELECT job FROM guild_members WHERE uid = $u", ("$u", uid));

    /// <summary>A member's new job.</summary>
    public static void SetJob(Db db, int uid, int job) =>
        db.Execute("UPDATE guild_members SET job = $j WHERE uid = $u", ("$j", job), ("$u", uid));

    /// <summary>The uids of a guild's members, president first, then managers, then by joining.</summary>
    public static List<int> MemberIds(Db db, int gid) =>
        db.Query(
            "SELECT uid FROM guild_members WHERE gid = $g ORDER BY job, joined, uid",
            r => r.GetInt32(0),
            ("$g", gid)
        );

    public static int MemberCount(Db db, int gid) =>
        db.Scalar<int>("SELECT COUNT(*) FROM guild_members WHERE gid = $g", ("$g", gid));

    /// <summary>Role members of a guild: the ones who can hear pushes.</summary>
    public static List<int> RoleMemberIds(Db db, int gid) => [.. MemberIds(db, gid).Where(u => !IsNpc(db, u))];

    public static bool IsNpc(Db db, int uid) =>
        db.Scalar<long>("SELECT COUNT(*) FROM guild_npcs WHERE uid = $u", ("$u", uid)) > 0;

    public static List<GuildMember> Members(WorldTransaction tx, int gid) =>
        [.. MemberIds(tx.Db, gid).Select(u => Member(tx, u)).OfType<GuildMember>()];

    /// <summary>A member or a would-be member as the lists show them; a role's power is its five strongest heroes'.</summary>
    public static GuildMember? Member(WorldTransaction tx, int uid)
    {
        int gid = GuildOf(tx.Db, uid);
        int job = gid == 0 ? 0 : JobOf(tx.Db, uid);
        var npc = tx
            .Db.Query(
                "SELECT name, avatar, lv, power, offline_time FROM guild_npcs WHERE uid = $u",
                r => new GuildMember(
                    uid,
                    gid,
                    job,
                    r.GetString(0),
                    r.GetString(1),
                    r.GetInt32(2),
                    r.GetInt32(3),
                    r.GetInt32(4),
                    true
                ),
                ("$u", uid)
            )
            .FirstOrDefault();
        if (npc is not null)
            return npc;
        if (SocialPlayers.Find(tx, uid) is not { } p)
            return null;
        int offline =
            tx.World.Sessions.Find(uid) is not null ? 0
            : tx.Db.Scalar<int>("SELECT time FROM guild_last_seen WHERE uid = $u", ("$u", uid)) is var t and > 0 ? t
            : (int)tx.Clock.UnixSeconds - 3600;
        return new GuildMember(uid, gid, job, p.Name, p.Avatar, p.Level, p.Power, offline, false);
    }

    /// <summary>
    /// A simulated member as the social features see it: like the residents, it takes friend requests at once and
    /// answers mail; none for a uid that is no townsperson.
    /// </summary>
    public static SocialPlayer? Townsperson(Db db, int uid) =>
        db.Query(
                "SELECT name, avatar, lv, power FROM guild_npcs WHERE uid = $u",
                r => (Name: r.GetString(0), Avatar: r.GetString(1), Level: r.GetInt32(2), Power: r.GetInt32(3)),
                ("$u", uid)
            )
            .Select(n => new SocialPlayer(
                uid,
                n.Name,
                n.Avatar,
                n.Level,
                0,
                "",
                n.Power,
                [.. NpcHeroes(db, uid).Select(h => new DefenceHero(h.cid, h.grade, h.star))],
                true
            ))
            .FirstOrDefault();

    /// <summary>The defence heroes of a simulated member: config id, star, grade.</summary>
    public static List<gang.defence> NpcHeroes(Db db, int uid)
    {
        var json = db.Scalar<string>("SELECT heroes FROM guild_npcs WHERE uid = $u", ("$u", uid));
        if (string.IsNullOrEmpty(json))
            return [];
        return
        [
            .. (JsonSerializer.Deserialize<int[][]>(json) ?? []).Select(h => new gang.defence
            {
                cid = h[0],
                star = h[1],
                grade = h[2],
            }),
        ];
    }

    public static gang.member_info Info(GuildMember m) =>
        new()
        {
            uid = m.Uid,
            lv = m.Level,
            avatar = m.Avatar,
            name = m.Name,
            job = m.Job,
            combat_power = m.Power,
            offline_time = m.OfflineTime,
        };

    public static int TotalPower(WorldTransaction tx, int gid) => Members(tx, gid).Sum(m => m.Power);

    // ---- rights ----

    /// <summary>Whether a job holds a right of the permission table.</summary>
    public static bool JobMay(WorldTransaction tx, int job, string permission) =>
        tx.Tables.Find("InfoGangPermission")?.Row(permission) is { } row
        && row.Has("job" + job.ToString(CultureInfo.InvariantCulture))
        && row.Int("job" + job.ToString(CultureInfo.InvariantCulture)) == 1;

    /// <summary>The player's guild, or a refusal when the player has none.</summary>
    public static StoredGuild Require(WorldTransaction tx, int uid) =>
        Find(tx.Db, GuildOf(tx.Db, uid)) ?? throw new Refusal("gangNotInGang", "You are not in a guild.");

    /// <summary>The player's guild when the player's job holds the right, else a refusal.</summary>
    public static StoredGuild RequireRight(WorldTransaction tx, int uid, string permission)
    {
        var g = Require(tx, uid);
        if (!JobMay(tx, JobOf(tx.Db, uid), permission))
            throw new Refusal("gangNoPermission", "Your guild job does not allow that.");
        return g;
    }

    // ---- experience and level ----

    /// <summary>The experience a level needs to reach the next one; 0 at the top level.</summary>
    public static int LevelExp(WorldTransaction tx, int level) =>
        tx.Tables.Find("InfoGangLevel")?.Row(level.ToString(CultureInfo.InvariantCulture)) is { } row
            ? row.Int("exp")
            : 0;

    public static int MaxMembers(WorldTransaction tx, int level) =>
        tx.Tables.Find("InfoGangLevel")?.Row(level.ToString(CultureInfo.InvariantCulture)) is { } row
            ? row.Int("max_member")
            : 0;

    /// <summary>Adds guild experience and raises the level as far as it reaches; the top level keeps the rest.</summary>
    public static void AddExp(WorldTransaction tx, int gid, int exp)
    {
        if (Find(tx.Db, gid) is not { } g || exp <= 0)
            return;
        int lv = g.Level,
            have = g.Exp + exp;
        for (int need = LevelExp(tx, lv); need > 0 && have >= need; need = LevelExp(tx, lv))
        {
            have -= need;
            lv++;
            AddLog(tx, gid, "gang_log_level", lv.ToString(CultureInfo.InvariantCulture));
        }
        tx.Db.Execute(
            "UPDATE guilds SET lv = $lv, exp = $exp WHERE gid = $g",
            ("$lv", lv),
            ("$exp", have),
            ("$g", gid)
        );
    }

    // ---- log ----

    /// <summary>A line of the guild's log: a row of the operation table and its arguments.</summary>
    public static void AddLog(WorldTransaction tx, int gid, string logId, params string[] args) =>
        AddLogAt(tx, gid, (int)tx.Clock.UnixSeconds, logId, args);

    /// <summary>A line of the log at the time it happened, for a history written afterwards.</summary>
    public static void AddLogAt(WorldTransaction tx, int gid, int time, string logId, params string[] args) =>
        tx.Db.Execute(
            "INSERT INTO guild_logs (gid, time, log_id, args) VALUES ($g, $t, $id, $args)",
            ("$g", gid),
            ("$t", time),
            ("$id", logId),
            ("$args", JsonSerializer.Serialize(args))
        );

    public static List<gang.gang_log> Logs(Db db, int gid, int limit = 100) =>
        db.Query(
            "SELECT time, log_id, args FROM guild_logs WHERE gid = $g ORDER BY time DESC, id DESC LIMIT $n",
            r =>
            {
                var log = new gang.gang_log { log_time = r.GetInt32(0), log_id = r.GetString(1) };
                log.args.AddRange(JsonSerializer.Deserialize<string[]>(r.GetString(2)) ?? []);
                return log;
            },
            ("$g", gid),
            ("$n", limit)
        );

    // ---- later work ----

    /// <summary>Later work of the guild: the due time, a kind the guild feature knows, the guild and the player.</summary>
    public static void Schedule(WorldTransaction tx, long due, string kind, int gid, int uid) =>
        tx.Db.Execute(
            "INSERT INTO guild_due (due, kind, gid, uid) VALUES ($d, $k, $g, $u)",
            ("$d", due),
            ("$k", kind),
            ("$g", gid),
            ("$u", uid)
        );

    public static string RoleName(Db db, int uid) => Roles.Find(db, uid)?.Name ?? "";
}

/// <summary>
/// What other guild features add to the guild's own life: the pushes of a member's guild state (at every login with a
/// guild and after joining), what happens when a member leaves, and what runs when the guild's clock is looked at.
/// </summary>
public sealed class GuildHooks
{
    /// <summary>Pushes of the guild state to a member, after the guild's information; in registration order.</summary>
    public List<Action<WorldTransaction, int>> StatePushes { get; } = [];

    /// <summary>A player left a guild (quit, kicked or disbanded): the player and the guild.</summary>
    public List<Action<WorldTransaction, int, int>> Left { get; } = [];

    /// <summary>The player's last guild sign-in, from the feature that keeps sign-ins; none reads as never.</summary>
    public Func<WorldTransaction, int, int>? LastSignTime { get; set; }

    /// <summary>Runs after each request and at each login: simulated members act when their time has come.</summary>
    public List<Action<WorldTransaction>> Living { get; } = [];
}
