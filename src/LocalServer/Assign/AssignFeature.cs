using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Assign;

/// <summary>
/// Hero dispatch. A group of the assignment table works in the role's first building of its type; it takes two
/// heroes, and a hero works in one group at most (its record's <c>bid</c>). When a group fills up it raises a building
/// event naming its heroes, one pending a group; a hero named by a pending event cannot be moved until the event is
/// read or declined. Reading an event of two heroes who share no relation yet makes one: a prompt, a log entry and a
/// ceremony the player may agree to, at the cost the relation table names. A read event pays the group's heroes'
/// wages into the till, granted as the dispatch module's reward.
/// </summary>
sealed class AssignFeature : IServerFeature
{
    public const int kMaxHeroCnt = 2;
    const int kMaxLog = 50;

    /// <summary>The gold a read event brings in.</summary>
    public const int kEventGold = 300;

    /// <summary>The module name of the grants of dispatch.</summary>
    public const string kModName = "assign";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_assign_events (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            group_id INTEGER NOT NULL,
            event_id INTEGER NOT NULL,
            hid1 INTEGER NOT NULL,
            hid2 INTEGER NOT NULL,
            time INTEGER NOT NULL,
            PRIMARY KEY (uid, group_id)
        );
        CREATE TABLE IF NOT EXISTS role_assign_log (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            event_id INTEGER NOT NULL,
            relation INTEGER NOT NULL,
            time INTEGER NOT NULL,
            args TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_assign_relations (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            h1 INTEGER NOT NULL,
            h2 INTEGER NOT NULL,
            relation INTEGER NOT NULL,
            agreed INTEGER NOT NULL,
            eid INTEGER NOT NULL,
            PRIMARY KEY (uid, h1, h2)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendEvents);
        registry.Handle<assign.req_assign>(Assign);
        registry.Handle<assign.req_callin>(Callin);
        registry.Handle<assign.req_replace>(Replace);
        registry.Handle<assign.req_complete_event>(CompleteEvent);
        registry.Handle<assign.req_log>((ctx, _) => ctx.Reply(Log(ctx, ctx.Uid)));
        registry.Handle<assign.req_manual_event>((ctx, _) => ctx.Reply(Ceremonies(ctx, ctx.Uid)));
        registry.Handle<assign.req_agree_event>(AgreeEvent);
    }

    // ---- groups and heroes -----------------------------------------------------------------------------------------

    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The group's building type; none for an id that is no group.</summary>
    static int? GroupType(WorldTransaction tx, int group) =>
        tx.Tables.Find("AssignGroupInfo")?.Row(Key(group)) is { } row ? row.Int("bType") : null;

    /// <summary>A group the role can staff: its first building of the group's type exists and is not being built.</summary>
    static void CheckGroup(WorldTransaction tx, int uid, int group)
    {
        if (GroupType(tx, group) is not { } type)
            throw new Refusal("assign_no_group", "There is no such work place.");
        var first = TownStore.Buildings(tx.Db, uid).FirstOrDefault(b => b.Type == type);
        if (first is null || first.Status == (int)build.brief_info.buildStatus.BUILDING)
            throw new Refusal("assign_no_building", "That building is not open for work.");
    }

    /// <summary>The group a hero of the role works in (0 when free); none when the role has no such hero.</summary>
    static int? HeroGroup(Db db, int uid, int hid) =>
        db.Query(
                "SELECT bid FROM role_heroes WHERE uid = $uid AND id = $id",
                r => (int?)r.GetInt32(0),
                ("$uid", uid),
                ("$id", hid)
            )
            .FirstOrDefault();

    static int GroupOf(WorldTransaction tx, int uid, int hid) =>
        HeroGroup(tx.Db, uid, hid) ?? throw new Refusal("assign_no_hero", "There is no such hero.");

    static List<int> Members(Db db, int uid, int group) =>
        db.Query(
            "SELECT id FROM role_heroes WHERE uid = $uid AND bid = $bid ORDER BY id",
            r => r.GetInt32(0),
            ("$uid", uid),
            ("$bid", group)
        );

    static void SetGroup(Db db, int uid, int hid, int group) =>
        db.Execute(
            "UPDATE role_heroes SET bid = $bid WHERE uid = $uid AND id = $id",
            ("$uid", uid),
            ("$id", hid),
            ("$bid", group)
        );

    static void CheckNoEvent(WorldTransaction tx, int uid, int hid)
    {
        if (hid != 0 && PendingEventOf(tx.Db, uid, hid) is not null)
            throw new Refusal("assign_hero_has_event", "The hero has a letter to deal with first.");
    }

    // ---- requests --------------------------------------------------------------------------------------------------

    static void Assign(RequestContext ctx, assign.req_assign req)
    {
        CheckGroup(ctx, ctx.Uid, req.id);
        int from = GroupOf(ctx, ctx.Uid, req.heroid);
        if (from == req.id)
            throw new Refusal("assign_already_there", "The hero works there already.");
        if (Members(ctx.Db, ctx.Uid, req.id).Count >= kMaxHeroCnt)
            throw new Refusal("assign_group_full", "Both places there are taken.");
        CheckNoEvent(ctx, ctx.Uid, req.heroid);
        SetGroup(ctx.Db, ctx.Uid, req.heroid, req.id);
        ctx.Reply(
            new assign.res_assign
            {
                id = req.id,
                heroid = req.heroid,
                ok = true,
            }
        );
        RaiseEventWhenFull(ctx, ctx.Uid, req.id);
    }

    static void Callin(RequestContext ctx, assign.req_callin req)
    {
        int group = GroupOf(ctx, ctx.Uid, req.heroid);
        if (group == 0 || group != req.id)
            throw new Refusal("assign_not_there", "The hero does not work there.");
        CheckNoEvent(ctx, ctx.Uid, req.heroid);
        SetGroup(ctx.Db, ctx.Uid, req.heroid, 0);
        ctx.Reply(
            new assign.res_callin
            {
                id = req.id,
                heroid = req.heroid,
                succ = true,
            }
        );
    }

    /// <summary>The moved hero (free or from another group) takes the place of a hero of the target group, who goes where the moved one was.</summary>
    static void Replace(RequestContext ctx, assign.req_replace req)
    {
        CheckGroup(ctx, ctx.Uid, req.to_id);
        if (req.from_id != 0)
            CheckGroup(ctx, ctx.Uid, req.from_id);
        if (req.from_hid == req.to_hid || req.from_id == req.to_id)
            throw new Refusal("assign_bad_swap", "Those heroes cannot swap.");
        if (GroupOf(ctx, ctx.Uid, req.from_hid) != req.from_id || GroupOf(ctx, ctx.Uid, req.to_hid) != req.to_id)
            throw new Refusal("assign_not_there", "The hero does not work there.");
        CheckNoEvent(ctx, ctx.Uid, req.from_hid);
        CheckNoEvent(ctx, ctx.Uid, req.to_hid);
        SetGroup(ctx.Db, ctx.Uid, req.from_hid, req.to_id);
        SetGroup(ctx.Db, ctx.Uid, req.to_hid, req.from_id);
        ctx.Reply(
            new assign.res_replace
            {
                from_id = req.from_id,
                from_hid = req.from_hid,
                to_id = req.to_id,
                to_hid = req.to_hid,
                ok = true,
            }
        );
        RaiseEventWhenFull(ctx, ctx.Uid, req.to_id);
        if (req.from_id != 0)
            RaiseEventWhenFull(ctx, ctx.Uid, req.from_id);
    }

    // ---- building events -------------------------------------------------------------------------------------------

    sealed record PendingEvent(int Group, int EventId, int Hid1, int Hid2, int Time)
    {
        public assign.event_info ToInfo() =>
            new()
            {
                id = Group,
                eventid = EventId,
                hid1 = Hid1,
                hid2 = Hid2,
                time = Time,
            };
    }

    static List<PendingEvent> Events(Db db, int uid) =>
        db.Query(
            "SELECT group_id, event_id, hid1, hid2, time FROM role_assign_events WHERE uid = $uid ORDER BY time, group_id",
            r => new PendingEvent(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)),
            ("$uid", uid)
        );

    static PendingEvent? PendingEventOf(Db db, int uid, int hid) =>
        Events(db, uid).FirstOrDefault(e => e.Hid1 == hid || e.Hid2 == hid);

    static void SendEvents(RequestContext ctx)
    {
        foreach (var e in Events(ctx.Db, ctx.Uid))
            ctx.Reply(e.ToInfo());
    }

    /// <summary>A group that has just filled up raises one event of the event table naming both of its heroes.</summary>
    static void RaiseEventWhenFull(WorldTransaction tx, int uid, int group)
    {
        var members = Members(tx.Db, uid, group);
        if (members.Count < kMaxHeroCnt || Events(tx.Db, uid).Any(e => e.Group == group))
            return;
        if (tx.Tables.Find("Eventlib") is not { Rows.Count: > 0 } table)
            return;
        // The town's story goes on in order: each group starts at its own event, and every event read moves on one.
        int read = tx.Db.Query(
            "SELECT COUNT(*) FROM role_assign_log WHERE uid = $uid AND event_id != 0",
            r => r.GetInt32(0),
            ("$uid", uid)
        )[0];
        var row = table.Rows[(Math.Max(group - 1, 0) + read) % table.Rows.Count];
        var e = new PendingEvent(
            group,
            int.Parse(row.Key, CultureInfo.InvariantCulture),
            members[0],
            members[1],
            Now(tx)
        );
        tx.Db.Execute(
            "INSERT INTO role_assign_events (uid, group_id, event_id, hid1, hid2, time) VALUES ($uid, $g, $e, $h1, $h2, $t)",
            ("$uid", uid),
            ("$g", e.Group),
            ("$e", e.EventId),
            ("$h1", e.Hid1),
            ("$h2", e.Hid2),
            ("$t", e.Time)
        );
        tx.Push(uid, e.ToInfo());
    }

    static int Now(WorldTransaction tx) => (int)tx.Clock.UnixSeconds;

    /// <summary>
    /// The player read (1) or declined (0) a group's event; either way it is gone (the client has dropped it already).
    /// A read one is logged, and two heroes without a relation gain one.
    /// </summary>
    static void CompleteEvent(RequestContext ctx, assign.req_complete_event req)
    {
        var e = Events(ctx.Db, ctx.Uid).FirstOrDefault(x => x.Group == req.id);
        if (e is null)
            return;
        ctx.Db.Execute(
            "DELETE FROM role_assign_events WHERE uid = $uid AND group_id = $g",
            ("$uid", ctx.Uid),
            ("$g", req.id)
        );
        if (req.optid != 1)
            return;
        AddLog(ctx, ctx.Uid, e.EventId, 0, e.Hid1, e.Hid2);
        Rewards.Grant(ctx, ctx.Uid, kModName, [("gold", kEventGold)]);
        if (e.Hid1 != 0 && e.Hid2 != 0)
            GainRelation(ctx, ctx.Uid, e.Hid1, e.Hid2);
    }

    /// <summary>
    /// A hero leaves the roster: its group's pending event is withdrawn, so that no page names a hero who is gone and
    /// the other hero can move again, and the ceremonies not yet held that it would take part in go with it.
    /// </summary>
    internal static void HeroLeft(WorldTransaction tx, int uid, int hid)
    {
        foreach (var e in Events(tx.Db, uid))
        {
            if (e.Hid1 != hid && e.Hid2 != hid)
                continue;
            tx.Db.Execute(
                "DELETE FROM role_assign_events WHERE uid = $uid AND group_id = $g",
                ("$uid", uid),
                ("$g", e.Group)
            );
            tx.Push(uid, new assign.event_info { id = e.Group });
        }
        tx.Db.Execute(
            "DELETE FROM role_assign_relations WHERE uid = $uid AND agreed = 0 AND (h1 = $hid OR h2 = $hid)",
            ("$uid", uid),
            ("$hid", hid)
        );
    }

    // ---- relations, ceremonies and the log ---------------------------------------------------------------------------

    static void GainRelation(WorldTransaction tx, int uid, int a, int b)
    {
        var (h1, h2) = a < b ? (a, b) : (b, a);
        bool known =
            tx.Db.Query(
                "SELECT 1 FROM role_assign_relations WHERE uid = $uid AND h1 = $h1 AND h2 = $h2",
                r => true,
                ("$uid", uid),
                ("$h1", h1),
                ("$h2", h2)
            ).Count > 0;
        if (known || tx.Tables.Find("HeroRelationsInfo") is not { Rows.Count: > 0 } table)
            return;
        int eid =
            tx.Db.Query(
                "SELECT COALESCE(MAX(eid), 0) FROM role_assign_relations WHERE uid = $uid",
                r => r.GetInt32(0),
                ("$uid", uid)
            )[0] + 1;
        // Relations come in the table's order: the first pair of the town weds, the next become rivals, and so on.
        int relation = int.Parse(table.Rows[(eid - 1) % table.Rows.Count].Key, CultureInfo.InvariantCulture);
        tx.Db.Execute(
            "INSERT INTO role_assign_relations (uid, h1, h2, relation, agreed, eid) VALUES ($uid, $h1, $h2, $r, 0, $eid)",
            ("$uid", uid),
            ("$h1", h1),
            ("$h2", h2),
            ("$r", relation),
            ("$eid", eid)
        );
        AddLog(tx, uid, 0, relation, h1, h2);
        tx.Push(
            uid,
            new assign.hero_relation
            {
                id1 = h1,
                id2 = h2,
                is_add = true,
                relation = relation,
            }
        );
    }

    static void AddLog(WorldTransaction tx, int uid, int eventId, int relation, int hid1, int hid2)
    {
        var args = new List<string>();
        foreach (var hid in (int[])[hid1, hid2])
        {
            var hero = tx
                .Db.Query(
                    "SELECT conf_id, name FROM role_heroes WHERE uid = $uid AND id = $id",
                    r => (r.GetInt32(0), r.GetInt32(1)),
                    ("$uid", uid),
                    ("$id", hid)
                )
                .FirstOrDefault();
            if (hero == default)
                continue;
            args.Add(Key(hero.Item1));
            args.Add(Key(hero.Item2));
        }
        tx.Db.Execute(
            "INSERT INTO role_assign_log (uid, event_id, relation, time, args) VALUES ($uid, $e, $r, $t, $a)",
            ("$uid", uid),
            ("$e", eventId),
            ("$r", relation),
            ("$t", Now(tx)),
            ("$a", string.Join(',', args))
        );
        tx.Db.Execute(
            """
            DELETE FROM role_assign_log WHERE uid = $uid AND seq NOT IN
                (SELECT seq FROM role_assign_log WHERE uid = $uid ORDER BY seq DESC LIMIT $keep)
            """,
            ("$uid", uid),
            ("$keep", kMaxLog)
        );
    }

    static assign.res_log Log(WorldTransaction tx, int uid)
    {
        var log = new assign.res_log();
        log.list.AddRange(
            tx.Db.Query(
                "SELECT event_id, relation, time, args FROM role_assign_log WHERE uid = $uid ORDER BY seq DESC",
                r =>
                {
                    var entry = new assign.as_log_info
                    {
                        eid = r.GetInt32(0),
                        rid = r.GetInt32(1),
                        time = r.GetInt32(2),
                    };
                    var args = r.GetString(3);
                    if (args.Length > 0)
                        entry.args.AddRange(args.Split(','));
                    return entry;
                },
                ("$uid", uid)
            )
        );
        return log;
    }

    static assign.res_manual_event Ceremonies(WorldTransaction tx, int uid)
    {
        var reply = new assign.res_manual_event();
        reply.list.AddRange(
            tx.Db.Query(
                "SELECT eid, h1, h2, relation FROM role_assign_relations WHERE uid = $uid AND agreed = 0 ORDER BY eid",
                r => new assign.manual_event
                {
                    eid = r.GetInt32(0),
                    h1 = r.GetInt32(1),
                    h2 = r.GetInt32(2),
                    relation = r.GetInt32(3),
                },
                ("$uid", uid)
            )
        );
        return reply;
    }

    /// <summary>
    /// The player holds a ceremony: it costs the relation's item, is marked agreed, and the offers left are sent
    /// again so that the list follows. An offer already held, or unknown, is refused without a cost.
    /// </summary>
    static void AgreeEvent(RequestContext ctx, assign.req_agree_event req)
    {
        var offer = ctx
            .Db.Query(
                "SELECT relation FROM role_assign_relations WHERE uid = $uid AND eid = $eid AND agreed = 0",
                r => (int?)r.GetInt32(0),
                ("$uid", ctx.Uid),
                ("$eid", req.eid)
            )
            .FirstOrDefault();
        if (offer is not { } relation)
        {
            ctx.Reply(new assign.res_agree_event { eid = req.eid, succ = false });
            return;
        }
        if (
            ctx.Tables.Find("HeroRelationsInfo")?.Row(Key(relation)) is { } row
            && row.Str("costItem") is { Length: > 0 } costItem
            && row.Int("costCnt") > 0
        )
            Bag.Take(ctx, ctx.Uid, costItem, row.Int("costCnt"));
        ctx.Db.Execute(
            "UPDATE role_assign_relations SET agreed = 1 WHERE uid = $uid AND eid = $eid",
            ("$uid", ctx.Uid),
            ("$eid", req.eid)
        );
        ctx.Reply(new assign.res_agree_event { eid = req.eid, succ = true });
        ctx.Reply(Ceremonies(ctx, ctx.Uid));
    }

    // ---- seeds -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// The veteran's first two heroes work in the first group. Their first event comes, as every later one, when a
    /// group fills up again after a move.
    /// </summary>
    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (
            seed.Template != StartingTemplate.kVeteran
            || tx.Tables.Find("AssignGroupInfo") is not { Rows.Count: > 0 } groups
        )
            return;
        int group = int.Parse(groups.Rows[0].Key, CultureInfo.InvariantCulture);
        var heroes = tx.Db.Query(
            "SELECT id FROM role_heroes WHERE uid = $uid ORDER BY id LIMIT 2",
            r => r.GetInt32(0),
            ("$uid", seed.Uid)
        );
        foreach (var hid in heroes)
            SetGroup(tx.Db, seed.Uid, hid, group);
    }
}
