/*
 * Fills a host with guilds of townsfolk and lets them act later through rows in guild_due. Seed
 * runs for a new role and builds the guilds through NewGuild and NewNpc, deriving nearly
 * everything from running numbers rather than chance. Afterwards RequestArrived schedules an
 * answer when a guild's president is a townsperson, and Act takes the rows that have come due and
 * passes each to Answer, NpcsApply or Disbanded. Time has passed by then, so Answer and NpcsApply
 * check again that the guild still stands. Command sets off the same steps by hand.
 */
using System.Globalization;
using System.Text.Json;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Guild;

/// <summary>The townsfolk of the guilds: the guilds a host starts with, their members, and what they do in time.</summary>
sealed partial class GuildFeature
{
    /// <summary>
    /// NewNpc adds the number of rows in guild_npcs to this, so the ids run on without gaps.
    /// Deleting a townsperson would lower the count and hand out an id already in use.
    /// </summary>
    public const int kFirstNpc = 920001;

    /// <summary>
    /// One guild is made for each name, and the position in the list also decides its level,
    /// approval, badge, purpose and size; reordering the names reshuffles those on new hosts.
    /// </summary>
    static readonly string[] kGuildNames =
    [
        "Dust Riders",
        "Copper Creek Company",
        "Sagebrush Society",
        "Iron Horse Union",
        "Lantern Keepers",
        "Red Mesa Rangers",
        "Tumbleweed Traders",
        "Silver Spur Club",
        "Canyon Wardens",
        "Prairie Guild",
        "High Noon Hands",
        "Mule Train Mutual",
    ];

    /// <summary>
    /// NewNpc steps through these with each new townsperson and combines them with the last names,
    /// so the lengths of both lists decide which full names come up.
    /// </summary>
    static readonly string[] kFirst =
    [
        "Abel",
        "Bess",
        "Clay",
        "Dolly",
        "Eli",
        "Fern",
        "Gus",
        "Hattie",
        "Ike",
        "June",
        "Kit",
        "Lottie",
        "Moss",
        "Nell",
        "Otis",
        "Pearl",
        "Quill",
        "Rosa",
        "Sam",
        "Tess",
    ];

    static readonly string[] kLast =
    [
        "Barlow",
        "Cutter",
        "Dunn",
        "Fenn",
        "Grady",
        "Hollis",
        "Kemp",
        "Lowry",
        "Mercer",
        "Pike",
        "Rourke",
        "Slade",
        "Tully",
        "Wade",
    ];

    static readonly string[] kAvatars =
    [
        "A01",
        "A02",
        "A03",
        "A04",
        "A05",
        "A06",
        "A07",
        "A08",
        "A09",
        "A10",
        "A11",
        "A12",
    ];

    /// <summary>Hero kinds the townsfolk put in their defence teams.</summary>
    static readonly int[] kHeroes = [1101, 1102, 1103, 1104, 1105, 1106, 1301, 1302, 1401];

    static readonly string[] kPurposes =
    [
        "Friendly folk, daily sign-ins, bosses every evening.",
        "We fight the bosses together. Be active!",
        "Traders and builders welcome.",
        "Quiet guild for busy people.",
    ];

    /// <summary>A host's first role finds its guilds there, with townsfolk in them and a few without a guild.</summary>
    void Seed(WorldTransaction tx, RoleSeed seed)
    {
        // Each new role comes through here, but a host that already has a guild is left alone, so
        // the townsfolk are made once per host. Without the level table nothing is made.
        if (tx.Tables.Find("InfoGangLevel") is null || GuildStore.OfHost(tx.Db, seed.HostId).Count > 0)
            return;
        for (int i = 0; i < kGuildNames.Length; i++)
        {
            // Levels run 1 to 5 and start over with the sixth guild.
            int level = 1 + i % 5;
            // The guilds at positions 1, 4, 7 and 10 let anyone in; JoinAs depends on a host
            // having such a guild.
            var approval = i % 3 == 1 ? gang._approval_type.AUTO : gang._approval_type.MANUAL;
            // One guild asks more of its members than a young town has, and one a little more.
            int minLv =
                i == 2 ? 12
                : i == 5 ? 3
                : 1;
            // The badge number starts at 1 and wraps at the count of badges, so it stays between 1
            // and BadgeCount.
            int gid = NewGuild(
                tx,
                seed.HostId,
                kGuildNames[i],
                1 + i % BadgeCount(tx),
                kPurposes[i % kPurposes.Length],
                minLv,
                approval
            );
            // NewGuild sets no level, experience or notice, so they are filled in here; a third of
            // the level's experience leaves the guild partway through it.
            tx.Db.Execute(
                "UPDATE guilds SET lv = $lv, exp = $exp, notice = $n WHERE gid = $g",
                ("$lv", level),
                ("$exp", GuildStore.LevelExp(tx, level) / 3),
                ("$n", "Welcome to " + kGuildNames[i] + "!"),
                ("$g", gid)
            );
            // The first term gives 4 to 15 members: 4 for position 0, 11 for position 1, 6 for
            // position 2. The second keeps one place below the level's limit, so that an applicant
            // can still be taken in, but never goes under one member.
            int size = Math.Min(4 + (i * 7) % 12, Math.Max(1, GuildStore.MaxMembers(tx, level) - 1));
            // The members joined one a day, the first founding it; the log tells that history at its times.
            int founded = (int)tx.Clock.UnixSeconds - 86400 * size;
            string president = "";
            for (int k = 0; k < size; k++)
            {
                int npc = NewNpc(tx, seed.HostId);
                // One president, then up to two managers, then plain members; RequestArrived looks
                // the president up by this job.
                int job =
                    k == 0 ? GuildStore.kPresident
                    : k <= 2 ? GuildStore.kManager
                    : GuildStore.kMember;
                // With 6 members the guild was founded six days ago and the last one joined
                // yesterday, so no entry lies in the future.
                int joined = founded + 86400 * k;
                tx.Db.Execute(
                    "INSERT INTO guild_members (uid, gid, job, joined) VALUES ($u, $g, $j, $t)",
                    ("$u", npc),
                    ("$g", gid),
                    ("$j", job),
                    ("$t", joined)
                );
                string name = GuildStore.Member(tx, npc)?.Name ?? "";
                if (k == 0)
                {
                    president = name;
                    GuildStore.AddLogAt(tx, gid, joined, "gang_log_create", name);
                    continue;
                }
                GuildStore.AddLogAt(tx, gid, joined, "gang_log_join", name);
                if (job == GuildStore.kManager)
                    GuildStore.AddLogAt(tx, gid, joined + 3600, "gang_log_manager", name);
            }
            // Spreads the level-ups evenly over the guild's age: level 3 with 6 members reaches
            // level 2 after two days and level 3 after four. A guild of level 1 gets no entry.
            for (int lv = 2; lv <= level; lv++)
                GuildStore.AddLogAt(
                    tx,
                    gid,
                    founded + 86400 * size * (lv - 1) / level,
                    "gang_log_level",
                    lv.ToString(CultureInfo.InvariantCulture)
                );
            GuildStore.AddLogAt(tx, gid, founded + 1800, "gang_log_notice", president);
        }
        // These six stay without a guild, and NpcsApply draws on them first when townsfolk ask to
        // join a role's guild.
        for (int k = 0; k < 6; k++)
            NewNpc(tx, seed.HostId);
    }

    /// <summary>
    /// At least 1, even for an empty table, because Seed takes a remainder by it and a 0 would
    /// throw.
    /// </summary>
    static int BadgeCount(WorldTransaction tx) => Math.Max(1, tx.Tables.Find("InfoGangBadge")?.Rows.Count ?? 1);

    /// <summary>
    /// The new id is one above the highest of 1000, the guilds there are and the last id given, so
    /// the first is 1001. If guild 1012 was the newest and is gone, the next is still 1013.
    /// </summary>
    internal static int NewGuild(
        WorldTransaction tx,
        int hostId,
        string name,
        int badge,
        string purpose,
        int minJoinLv,
        gang._approval_type approval
    )
    {
        // An id is never given twice: what a disbanded guild trained, fought or posted stays with it.
        int gid =
            Math.Max(
                1000,
                tx.Db.Scalar<int>(
                    "SELECT MAX((SELECT COALESCE(MAX(gid), 0) FROM guilds), (SELECT COALESCE(MAX(gid), 0) FROM guild_last_id))"
                )
            ) + 1;
        // The fixed key 1 keeps this table to a single row, which outlives the guild and holds its
        // id back from reuse.
        tx.Db.Execute("INSERT OR REPLACE INTO guild_last_id (one, gid) VALUES (1, $g)", ("$g", gid));
        tx.Db.Execute(
            """
            INSERT INTO guilds (gid, host_id, name, badge, purpose, min_join_lv, approval, created)
            VALUES ($g, $h, $n, $b, $p, $lv, $a, $t)
            """,
            ("$g", gid),
            ("$h", hostId),
            ("$n", name),
            ("$b", badge),
            ("$p", purpose),
            ("$lv", minJoinLv),
            ("$a", (int)approval),
            ("$t", (int)tx.Clock.UnixSeconds)
        );
        return gid;
    }

    /// <summary>A new townsperson: a name, a face, a level, a defence team and a time last seen.</summary>
    static int NewNpc(WorldTransaction tx, int hostId)
    {
        // The number of townsfolk so far, over all hosts, drives every value below; apart from the
        // time last seen, the same number gives the same person.
        int n = tx.Db.Scalar<int>("SELECT COUNT(*) FROM guild_npcs");
        int uid = kFirstNpc + n;
        // Number 0 is Abel Barlow and number 20 is Abel Lowry, as 20 / 20 + 20 = 21 leaves 7 of
        // 14. Names do come round again, number 40 being Abel Barlow once more, so only the uid
        // tells townsfolk apart.
        var name = kFirst[n % kFirst.Length] + " " + kLast[(n / kFirst.Length + n) % kLast.Length];
        // A town hall's level, as a player's is: 2 to the top, 10.
        int level = 2 + (n * 7) % 9;
        int heroes = 3 + n % 3;
        // Steps of two through nine hero kinds give up to five different heroes; with a list of
        // eight, the first and fifth would be the same. The other two numbers run 1 to 5 and 1 to
        // 3. Number 0 gets [1101,1,1], [1103,2,2] and [1105,3,3].
        var team = Enumerable
            .Range(0, heroes)
            .Select(i => new[] { kHeroes[(n + i * 2) % kHeroes.Length], 1 + (n + i) % 5, 1 + (n + i) % 3 })
            .ToArray();
        // Worked out from the level and the number of heroes, not from the heroes picked: number
        // 0, at level 2 with three heroes, has 800 + 960 + 1050 = 2810.
        int power = 800 + level * 480 + heroes * 350 + (n * 37) % 400;
        // Some are online now, the others were seen a few minutes to days ago.
        int offline = n % 4 == 0 ? 0 : (int)tx.Clock.UnixSeconds - (n * 2311) % (3 * 86400) - 120;
        tx.Db.Execute(
            """
            INSERT INTO guild_npcs (uid, host_id, name, avatar, lv, power, offline_time, heroes)
            VALUES ($u, $h, $n, $a, $lv, $p, $o, $heroes)
            """,
            ("$u", uid),
            ("$h", hostId),
            ("$n", name),
            ("$a", kAvatars[n % kAvatars.Length]),
            ("$lv", level),
            ("$p", power),
            ("$o", offline),
            ("$heroes", JsonSerializer.Serialize(team))
        );
        return uid;
    }

    /// <summary>A player asked to join: a guild led by townsfolk answers after a while; townsfolk of a role's guild wait for it.</summary>
    void RequestArrived(WorldTransaction tx, int gid, int applicant)
    {
        int president = tx.Db.Scalar<int>(
            "SELECT uid FROM guild_members WHERE gid = $g AND job = $j",
            ("$g", gid),
            ("$j", GuildStore.kPresident)
        );
        // The answer is only stored as a due row; it is given when Act next runs after that time,
        // and Answer then looks at the request afresh.
        if (GuildStore.IsNpc(tx.Db, president))
            GuildStore.Schedule(tx, tx.Clock.UnixSeconds + kAnswerSeconds, "answer", gid, applicant);
        else
            TellApprovers(tx, gid);
    }

    /// <summary>
    /// Tells only members who are roles and whose job may approve requests; townsfolk in the guild
    /// are passed over.
    /// </summary>
    void TellApprovers(WorldTransaction tx, int gid)
    {
        foreach (var uid in GuildStore.RoleMemberIds(tx.Db, gid))
            if (GuildStore.JobMay(tx, GuildStore.JobOf(tx.Db, uid), "approval_join"))
                PushRequestDot(tx, uid, gid);
    }

    /// <summary>Townsfolk without a guild ask to join a role's guild, a few at a time.</summary>
    void NpcsApply(WorldTransaction tx, int gid, int count)
    {
        if (GuildStore.Find(tx.Db, gid) is not { } g)
            return;
        // Takes townsfolk of the same host who have no guild and no open request here; a request
        // to another guild does not rule them out. The lowest uid comes first.
        var free = tx.Db.Query(
            """
            SELECT n.uid FROM guild_npcs n
            WHERE n.host_id = $h AND n.uid NOT IN (SELECT uid FROM guild_members)
              AND n.uid NOT IN (SELECT uid FROM guild_applies WHERE gid = $g)
            ORDER BY n.uid LIMIT $c
            """,
            r => r.GetInt32(0),
            ("$h", g.HostId),
            ("$g", gid),
            ("$c", count)
        );
        // Makes up the missing number with new townsfolk: if one is free and three are wanted, two
        // are created.
        while (free.Count < count)
            free.Add(NewNpc(tx, g.HostId));
        int t = (int)tx.Clock.UnixSeconds;
        // Each request is dated one second after the one before, which gives the batch a definite
        // order in time.
        foreach (var uid in free)
            tx.Db.Execute(
                "INSERT OR IGNORE INTO guild_applies (gid, uid, time) VALUES ($g, $u, $t)",
                ("$g", gid),
                ("$u", uid),
                ("$t", t++)
            );
        // Comes after the inserts, so that the requests are already stored when the approvers are
        // told.
        TellApprovers(tx, gid);
    }

    /// <summary>What is due: a guild's answer to a request, townsfolk asking to join, a disbanding's end.</summary>
    void Act(WorldTransaction tx)
    {
        // The list is read in full before anything runs, so a row that a handler adds waits for
        // the next call, even if it is already due.
        var due = tx.Db.Query(
            "SELECT id, kind, gid, uid FROM guild_due WHERE due <= $now ORDER BY due, id",
            r => (Id: r.GetInt64(0), Kind: r.GetString(1), Gid: r.GetInt32(2), Uid: r.GetInt32(3)),
            ("$now", tx.Clock.UnixSeconds)
        );
        foreach (var d in due)
        {
            // Removed by its own id before it is handled, so it runs once and a handler may
            // schedule the same kind again without losing it. A row of a kind not listed below is
            // simply dropped.
            tx.Db.Execute("DELETE FROM guild_due WHERE id = $id", ("$id", d.Id));
            switch (d.Kind)
            {
                case "answer":
                    Answer(tx, d.Gid, d.Uid);
                    break;
                case "npcapply":
                    NpcsApply(tx, d.Gid, 3);
                    break;
                case "disband":
                    Disbanded(tx, d.Gid);
                    break;
            }
        }
    }

    /// <summary>A guild of townsfolk takes the applicant in when there is room, else turns the request down.</summary>
    void Answer(WorldTransaction tx, int gid, int applicant)
    {
        if (GuildStore.Find(tx.Db, gid) is not { } g)
            return;
        // The request may have been withdrawn or settled since the answer was scheduled; without
        // this check the guild would take in someone who no longer asks.
        bool asked =
            tx.Db.Scalar<long>(
                "SELECT COUNT(*) FROM guild_applies WHERE gid = $g AND uid = $u",
                ("$g", gid),
                ("$u", applicant)
            ) > 0;
        if (!asked)
            return;
        // The applicant may have joined a guild in the meantime, or the last place may have gone;
        // the request is then deleted so that it does not stay open.
        if (
            GuildStore.GuildOf(tx.Db, applicant) != 0
            || GuildStore.MemberCount(tx.Db, gid) >= GuildStore.MaxMembers(tx, g.Level)
        )
        {
            tx.Db.Execute("DELETE FROM guild_applies WHERE gid = $g AND uid = $u", ("$g", gid), ("$u", applicant));
            return;
        }
        Admit(tx, g, applicant);
    }

    /// <summary>
    /// Without an argument it acts like "tick", which handles the due rows of all guilds, not just
    /// the player's, and leaves those whose time has not come. The other words need the player to
    /// be in a guild, except "join".
    /// </summary>
    string Command(CommandContext c)
    {
        var tx = c.Tx;
        int uid = c.TargetUid();
        switch (c.OptionalArg(0) ?? "tick")
        {
            case "apply":
                var g = GuildStore.Require(tx, uid);
                NpcsApply(tx, g.Gid, 3);
                return $"three townsfolk ask to join {g.Name}";
            case "tick":
                Act(tx);
                return "the guilds' townsfolk have acted";
            case "disband":
                var mine = GuildStore.Require(tx, uid);
                End(tx, mine.Gid);
                return $"{mine.Name} is disbanded";
            case "join":
                return JoinAs(tx, uid, c.OptionalArg(1) ?? "member");
            case "leave":
                var left = GuildStore.Require(tx, uid);
                Leave(tx, left.Gid, uid);
                return $"left {left.Name}";
            default:
                throw new CommandError(kUsage);
        }
    }

    const string kUsage =
        "guild apply | guild tick | guild disband | guild join [president|manager|member] | guild leave";

    /// <summary>Puts the player in the host's first guild that lets anyone in, with the job named.</summary>
    string JoinAs(WorldTransaction tx, int uid, string jobName)
    {
        // The job is checked before anything is looked up or changed, so a misspelt one alters
        // nothing.
        int job = jobName switch
        {
            "president" => GuildStore.kPresident,
            "manager" => GuildStore.kManager,
            "member" => GuildStore.kMember,
            _ => throw new CommandError(kUsage),
        };
        var host = Accounts.Roles.Get(tx.Db, uid).HostId;
        // A player already in a guild stays there and only changes job; otherwise the first guild
        // of the host with automatic approval is taken.
        var g =
            GuildStore.Find(tx.Db, GuildStore.GuildOf(tx.Db, uid))
            ?? GuildStore.OfHost(tx.Db, host).FirstOrDefault(x => x.Approval == gang._approval_type.AUTO)
            ?? throw new CommandError("no guild lets anyone in");
        // The sitting president steps down to manager first, so that the guild keeps a single
        // president, which RequestArrived counts on when it reads one uid for that job.
        if (job == GuildStore.kPresident)
            tx.Db.Execute(
                "UPDATE guild_members SET job = $m WHERE gid = $g AND job = $p",
                ("$m", GuildStore.kManager),
                ("$g", g.Gid),
                ("$p", GuildStore.kPresident)
            );
        Enter(tx, g.Gid, uid, job);
        Joined(tx, uid);
        return $"{jobName} of {g.Name}";
    }
}
