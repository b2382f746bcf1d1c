/*
 * Runs a timed expedition per player, kept in five tables: the run, the nodes of the current
 * floor, hero health in percent, the buffs held and the offer of an open box. Asking for the state
 * starts a run through OpenOrStart; the handlers that change it go through Require, which starts
 * nothing. On a floor the player may choose a node, then fights or cures, opens the box a win
 * leaves and goes on with NextLevel. Reachable decides what may be entered from CurArrow and the
 * nodes' flags, so these must be changed together. Enemies are not stored but worked out anew from
 * run and node.
 */
using System.Globalization;
using Dustwell.Content.Heroes;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Fight;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Expedition;

/// <summary>
/// The expedition: a timed run over floors of connected nodes. A run starts with the first look after the last one
/// has closed on an earlier server day, and lasts the hours of the settings row. The team chooses one node of the
/// step after the one it stands on; the others of that step break and are gone for the floor. Enemy nodes are fought
/// with the stored attack team, whose health carries over from fight to fight and floor to floor; cure camps heal
/// and revive; supply items heal single heroes. A won node leaves a buff box, whose buff the run keeps. A floor
/// with every node left passed and no box opens the door to the next, which from the settings' floor on may be an
/// abyss floor with stronger enemies and richer rewards.
/// </summary>
sealed class ExpeditionFeature : IServerFeature
{
    /// <summary>
    /// Names the battles of this feature; goods won are granted under the second name.
    /// </summary>
    public const string kModule = "expeditionfight";
    public const string kRewardModule = "expedition";
    /// <summary>
    /// The layout of every floor comes from this table, abyss floors included. The hard table is
    /// read only for rewards.
    /// </summary>
    const string kPoints = "InfoExpeditionNormalPoint";
    const string kHardPoints = "InfoExpeditionHardPoint";
    const string kConfig = "InfoExpeditionConfig";
    const string kSkills = "InfoExpeditionSkill";
    const long kDaySeconds = 86400;
    /// <summary>
    /// A box offers fewer when the skill table has fewer rows.
    /// </summary>
    const int kOfferSize = 3;

    /// <summary>Node kinds as the wire sends them.</summary>
    public const int kStart = 0,
        kNormal = 1,
        kElite = 2,
        kRecover = 3,
        kBoss = 4,
        kAbyssBoss = 5;

    /// <summary>Enemies a node of each kind fields.</summary>
    static int EnemyCount(int tp) =>
        tp switch
        {
            kNormal => 3,
            kElite => 4,
            _ => 5,
        };

    /// <summary>Levels a node's enemies stand above the team's average, by kind.</summary>
    static int LevelBonus(int tp) =>
        tp switch
        {
            kNormal => -12,
            kElite => -8,
            _ => -8,
        };

    /// <summary>
    /// Added to the level of each enemy on an abyss floor, on top of what the floor number adds.
    /// </summary>
    const int kAbyssLevels = 4;

    /// <summary>
    /// Nodes hold only the current floor, and hp in the health table is a percentage, not points.
    /// The offer is keyed by player alone, so there is at most one open offer for each.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_expedition (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            end_time INTEGER NOT NULL,
            floor INTEGER NOT NULL,
            hard INTEGER NOT NULL,
            cur_arrow INTEGER NOT NULL,
            level INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_expedition_nodes (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            id INTEGER NOT NULL,
            tp INTEGER NOT NULL,
            pass INTEGER NOT NULL,
            is_buff INTEGER NOT NULL,
            broken INTEGER NOT NULL,
            PRIMARY KEY (uid, id)
        );
        CREATE TABLE IF NOT EXISTS role_expedition_health (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            hid INTEGER NOT NULL,
            hp INTEGER NOT NULL,
            PRIMARY KEY (uid, hid)
        );
        CREATE TABLE IF NOT EXISTS role_expedition_buffs (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            buff INTEGER NOT NULL,
            cnt INTEGER NOT NULL,
            PRIMARY KEY (uid, buff)
        );
        CREATE TABLE IF NOT EXISTS role_expedition_offer (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            node INTEGER NOT NULL,
            buffs TEXT NOT NULL
        );
        """;

    /// <summary>
    /// Set once in Register and used by the methods that build or fight enemies, which is why those
    /// are not static.
    /// </summary>
    IBattles? _battles;

    IBattles Battles => _battles ?? throw new InvalidOperationException("The expedition needs the battles.");

    /// <summary>
    /// The battles have to be registered first, because their service is taken here and not looked
    /// up when a fight begins.
    /// </summary>
    public void Register(FeatureRegistry registry)
    {
        _battles =
            registry.Service<IBattles>()
            ?? throw new InvalidOperationException("The expedition is registered after the battles.");
        registry.Schema(kSchema);
        registry.Handle<expedition.req_expedition>((ctx, _) => SendState(ctx));
        registry.Handle<expedition.req_view_enemy>(ViewEnemy);
        registry.Handle<expedition.req_view_hero>((ctx, _) => SendHealth(ctx));
        // Gives the stored team as it is, fallen heroes included; FightNode is where they are left
        // out.
        registry.Handle<expedition.req_get_atk_team>(
            (ctx, _) => ctx.Reply(new expedition.res_get_atk_team { hids = [.. StoredTeam(ctx, ctx.Uid)] })
        );
        registry.Handle<expedition.req_select_node>(SelectNode);
        registry.Handle<expedition.req_fight>(FightNode);
        // Accepted without any work, since FightNode has already settled the battle and stored its
        // outcome.
        registry.Handle<expedition.req_confirm_fight>((_, _) => { });
        registry.Handle<expedition.req_cure>(Cure);
        registry.Handle<expedition.req_supply>(Supply);
        registry.Handle<expedition.req_next_level>(NextLevel);
        registry.Handle<expedition.req_buff>((ctx, _) => ctx.Reply(HeldBuffs(ctx, ctx.Uid)));
        registry.Handle<expedition.req_view_buff>(ViewBuff);
        registry.Handle<expedition.req_select_buff>(SelectBuff);
        // The move is only echoed. The place that counts for the rules is CurArrow, which this
        // leaves alone.
        registry.Handle<expedition.req_move>((ctx, m) => ctx.Reply(new expedition.res_move { id = m.id }));
        registry.Commands.Add(
            "expedition",
            "expedition end | expedition clear | expedition wound <percent>",
            "ends the run now, passes every node of the floor left, or wounds every hero of the run",
            RunCommand
        );
    }

    // ---- the run ----

    sealed record Run(long EndTime, int Floor, bool Hard, int CurArrow, int Level);

    /// <summary>
    /// One row of the floor. Pass together with IsBuff means that the node is won but its box is
    /// still closed; a broken node is out of play for the rest of the floor.
    /// </summary>
    sealed record NodeState(int Id, int Tp, bool Pass, bool IsBuff, bool Broken);

    /// <summary>
    /// Also returns a run whose time is up, which OpenOrStart needs to find the day it closed. Open
    /// is the one that filters by time.
    /// </summary>
    static Run? LoadRun(WorldTransaction tx, int uid) =>
        tx
            .Db.Query(
                "SELECT end_time, floor, hard, cur_arrow, level FROM role_expedition WHERE uid = $uid",
                r => new Run(r.GetInt64(0), r.GetInt32(1), r.GetInt32(2) != 0, r.GetInt32(3), r.GetInt32(4)),
                ("$uid", uid)
            )
            .FirstOrDefault();

    /// <summary>
    /// Writes every column, so callers pass a copy of the run they loaded, made with "with", and
    /// change only what they mean to.
    /// </summary>
    static void SaveRun(WorldTransaction tx, int uid, Run run) =>
        tx.Db.Execute(
            """
            INSERT INTO role_expedition (uid, end_time, floor, hard, cur_arrow, level)
            VALUES ($uid, $end, $floor, $hard, $cur, $level)
            ON CONFLICT (uid) DO UPDATE SET end_time = $end, floor = $floor, hard = $hard, cur_arrow = $cur, level = $level
            """,
            ("$uid", uid),
            ("$end", run.EndTime),
            ("$floor", run.Floor),
            ("$hard", run.Hard ? 1 : 0),
            ("$cur", run.CurArrow),
            ("$level", run.Level)
        );

    static long Now(WorldTransaction tx) => tx.Clock.UnixSeconds;

    /// <summary>
    /// The settings are the single row "1". It may be missing, and the callers then fall back to
    /// values of their own.
    /// </summary>
    static ContentRow? Config(WorldTransaction tx) => tx.Tables.Find(kConfig)?.Row("1");

    static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The run under way, or none when the last one has ended.</summary>
    static Run? Open(WorldTransaction tx, int uid) => LoadRun(tx, uid) is { } run && Now(tx) < run.EndTime ? run : null;

    /// <summary>
    /// Gate for the handlers that need an open run. Unlike OpenOrStart it does not begin a new one.
    /// </summary>
    static Run Require(WorldTransaction tx, int uid) =>
        Open(tx, uid) ?? throw new Refusal("expeditionNotOpen", "The expedition is closed.");

    /// <summary>
    /// The run, started now when none has run yet or the last one closed before today; a run that closed today keeps
    /// the expedition shut until the next server day.
    /// </summary>
    static Run? OpenOrStart(WorldTransaction tx, int uid)
    {
        // A run still open is returned as it is, so repeated looks change nothing.
        var run = LoadRun(tx, uid);
        long now = Now(tx);
        if (run is not null && now < run.EndTime)
            return run;
        // Compares whole server days. A run started at 22:00 on day 100 with 4 hours closes at
        // 02:00 on day 101, so day 101 stays shut and the next run can start on day 102.
        if (run is not null && now / kDaySeconds <= run.EndTime / kDaySeconds)
            return null;
        // A missing, zero or negative setting means 4 hours.
        int hours = Config(tx)?.Int("runHours") is > 0 and var h ? h : 4;
        // The team's level is measured once and kept with the run, so heroes who rise during it do
        // not make its enemies stronger. CurArrow is 0 only until StartFloor sets it.
        var fresh = new Run(now + hours * 3600L, 1, false, 0, TeamLevel(tx, uid));
        // Health and buffs last for a whole run and are cleared only here; a new floor keeps them.
        tx.Db.Execute("DELETE FROM role_expedition_health WHERE uid = $uid", ("$uid", uid));
        tx.Db.Execute("DELETE FROM role_expedition_buffs WHERE uid = $uid", ("$uid", uid));
        tx.Db.Execute("DELETE FROM role_expedition_offer WHERE uid = $uid", ("$uid", uid));
        // StartFloor returns the run with its starting node filled in, so the result has to be
        // taken over before the run is saved.
        fresh = StartFloor(tx, uid, fresh, 1, false);
        SaveRun(tx, uid, fresh);
        return fresh;
    }

    /// <summary>The average level of the five strongest heroes, which the run's enemies are measured against.</summary>
    static int TeamLevel(WorldTransaction tx, int uid)
    {
        // With fewer than five heroes the average is taken over those there are, and without any
        // it is 1. Math.Round takes a half to the even number: grades 40 and 41 give 40.
        var top = HeroStore.Heroes(tx.Db, uid).Select(h => h.Grade).OrderDescending().Take(5).ToList();
        return top.Count == 0 ? 1 : (int)Math.Round(top.Average());
    }

    /// <summary>Lays out a floor's nodes, all whole and unpassed but the start, where the team stands.</summary>
    static Run StartFloor(WorldTransaction tx, int uid, Run run, int floor, bool hard)
    {
        // The old floor goes completely, broken nodes and open offer included, before the new rows
        // are written.
        tx.Db.Execute("DELETE FROM role_expedition_nodes WHERE uid = $uid", ("$uid", uid));
        tx.Db.Execute("DELETE FROM role_expedition_offer WHERE uid = $uid", ("$uid", uid));
        // 0 means that no start has been found yet. The first row of step 0 wins, and later rows
        // of that step do not replace it.
        int start = 0;
        foreach (var row in FloorRows(tx, floor))
        {
            int id = int.Parse(row.Key, CultureInfo.InvariantCulture);
            int tp = row.Int("pointType");
            // On an abyss floor the boss changes kind. This is stored with the node and later
            // selects another reward column.
            if (hard && tp == kBoss)
                tp = kAbyssBoss;
            if (row.Int("pointGrade") == 0 && start == 0)
                start = id;
            tx.Db.Execute(
                """
                INSERT INTO role_expedition_nodes (uid, id, tp, pass, is_buff, broken)
                VALUES ($uid, $id, $tp, $pass, 0, 0)
                """,
                ("$uid", uid),
                ("$id", id),
                ("$tp", tp),
                ("$pass", tp == kStart ? 1 : 0)
            );
        }
        // Only the nodes have been written here. The caller must save the returned run, or
        // CurArrow would still point into the floor before.
        return run with { Floor = floor, Hard = hard, CurArrow = start };
    }

    /// <summary>
    /// Empty for a floor the table does not know; NextLevel takes that as the sign that the last
    /// floor is reached.
    /// </summary>
    static IEnumerable<ContentRow> FloorRows(WorldTransaction tx, int floor) =>
        (tx.Tables.Find(kPoints)?.Rows ?? []).Where(r => r.Int("pointLevel") == floor);

    static ContentRow? Point(WorldTransaction tx, int id) => tx.Tables.Find(kPoints)?.Row(Key(id));

    /// <summary>
    /// The step of a node within its floor: nodes of the same step are alternatives to one another.
    /// An unknown node gives -1.
    /// </summary>
    static int Grade(WorldTransaction tx, int id) => Point(tx, id)?.Int("pointGrade") ?? -1;

    /// <summary>
    /// Empty when the node is unknown or the column has no value, as for a node that leads nowhere
    /// further.
    /// </summary>
    static IReadOnlyList<int> NextPoints(WorldTransaction tx, int id) =>
        Point(tx, id) is { } row && row.Has("nextPoints") ? Ints(row.Str("nextPoints")) : [];

    /// <summary>
    /// Blanks and empty parts are skipped, so "3, 4,,5" gives 3, 4 and 5. A part that is no number
    /// throws. Stored box offers are read with it as well.
    /// </summary>
    static List<int> Ints(string cell) =>
        [
            .. cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(t => int.Parse(t, CultureInfo.InvariantCulture)),
        ];

    /// <summary>
    /// Returns broken nodes too; callers that show or count the floor have to leave them out.
    /// </summary>
    static List<NodeState> Nodes(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT id, tp, pass, is_buff, broken FROM role_expedition_nodes WHERE uid = $uid ORDER BY id",
            r => new NodeState(
                r.GetInt32(0),
                r.GetInt32(1),
                r.GetInt32(2) != 0,
                r.GetInt32(3) != 0,
                r.GetInt32(4) != 0
            ),
            ("$uid", uid)
        );

    /// <summary>
    /// A broken node is treated like one that does not exist, so the handlers refuse both in the
    /// same way.
    /// </summary>
    static NodeState? Node(WorldTransaction tx, int uid, int id) =>
        Nodes(tx, uid).FirstOrDefault(n => n.Id == id && !n.Broken);

    /// <summary>
    /// The column name becomes part of the SQL text, as a parameter cannot stand for a column. The
    /// callers pass the fixed names pass, is_buff or broken, and it must stay a name written in the
    /// code.
    /// </summary>
    static void SetNode(WorldTransaction tx, int uid, int id, string column, bool value) =>
        tx.Db.Execute(
            $"UPDATE role_expedition_nodes SET {column} = $v WHERE uid = $uid AND id = $id",
            ("$uid", uid),
            ("$id", id),
            ("$v", value ? 1 : 0)
        );

    /// <summary>
    /// The start and the cure camp are the two kinds without enemies.
    /// </summary>
    static bool IsFight(int tp) => tp is kNormal or kElite or kBoss or kAbyssBoss;

    /// <summary>
    /// The nodes the team may enter: after a conquered node its successors, else the nodes of the step it has chosen
    /// and not yet won. None while a box waits to be opened.
    /// </summary>
    static bool Reachable(WorldTransaction tx, int uid, Run run, NodeState target)
    {
        // Read afresh for each question, so that nodes broken or passed earlier in the same
        // request count.
        var nodes = Nodes(tx, uid);
        // One unopened box anywhere on the floor blocks every node until SelectBuff has emptied
        // it.
        if (target.Pass || target.Broken || nodes.Any(n => n.IsBuff && !n.Broken))
            return false;
        // Nothing can be entered when CurArrow names no node of this floor, as with 0 for a floor
        // without a start.
        var cur = nodes.FirstOrDefault(n => n.Id == run.CurArrow);
        if (cur is null)
            return false;
        // From a passed node the way leads along nextPoints. From one that is chosen or lost but
        // not won, the step itself stays open; as its other nodes are broken, that leaves the same
        // node to be tried again.
        return cur.Pass ? NextPoints(tx, cur.Id).Contains(target.Id) : Grade(tx, cur.Id) == Grade(tx, target.Id);
    }

    /// <summary>The other nodes of the chosen node's step break.</summary>
    static void BreakSiblings(WorldTransaction tx, int uid, int id)
    {
        // If a step has nodes 4, 5 and 6 and the team takes 5, then 4 and 6 break. Doing it again
        // for the same node changes nothing, so both choosing and fighting may call it.
        int grade = Grade(tx, id);
        foreach (var n in Nodes(tx, uid))
            if (n.Id != id && !n.Broken && Grade(tx, n.Id) == grade)
                SetNode(tx, uid, n.Id, "broken", true);
    }

    /// <summary>The floor's state, with the power of every enemy node still to fight and no branch that broke.</summary>
    void SendState(RequestContext ctx)
    {
        // A shut expedition is a normal answer here with open = false, while the handlers behind
        // Require refuse.
        if (OpenOrStart(ctx, ctx.Uid) is not { } run)
        {
            ctx.Reply(
                new expedition.res_expedition
                {
                    open = false,
                    cur_arrow = 0,
                    hard = false,
                    time = 0,
                }
            );
            return;
        }
        ctx.Reply(State(ctx, ctx.Uid, run));
    }

    /// <summary>
    /// Used for the state request, for a new floor and for the console. hard_choice speaks of the
    /// next floor: with abyssFrom 4 it is offered from floor 3 on, and without the setting never.
    /// NextLevel tests the same condition again.
    /// </summary>
    expedition.res_expedition State(WorldTransaction tx, int uid, Run run)
    {
        var reply = new expedition.res_expedition
        {
            open = true,
            cur_arrow = run.CurArrow,
            hard = run.Hard,
            hard_choice = run.Floor + 1 >= (Config(tx)?.Int("abyssFrom") ?? int.MaxValue),
            time = (int)run.EndTime,
        };
        foreach (var n in Nodes(tx, uid).Where(n => !n.Broken))
        {
            reply.nodes.Add(
                new expedition.node_info
                {
                    id = n.Id,
                    tp = n.Tp,
                    pass = n.Pass,
                    is_buff = n.IsBuff,
                }
            );
            // The power is worked out by building each unpassed node's enemies, so it always fits
            // what ViewEnemy and FightNode will field.
            if (IsFight(n.Tp) && !n.Pass)
                reply.powers.Add(new expedition.power_info { id = n.Id, combat_power = Power(tx, run, n) });
        }
        return reply;
    }

    // ---- enemies ----

    sealed record Enemy(int CfgId, int Grade, int Star, FighterSpec Fighter);

    /// <summary>A node's defenders: always the same for the node, floor kind and the run's measure.</summary>
    List<Enemy> Enemies(WorldTransaction tx, Run run, NodeState node)
    {
        // The kinds are sorted by number, which makes the choice below independent of the order of
        // rows in the table.
        var heroes = new HeroTables(tx.Tables);
        var kinds = HeroTables
            .DataRows(heroes.Hero)
            .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))
            .Order()
            .ToList();
        // Without hero rows the node has no defenders, and its power adds up to 0.
        if (kinds.Count == 0)
            return [];
        // A normal node in step 3 of abyss floor 2, for a run of level 40, gives 40 - 12 + 3 / 3 +
        // 1 + 4 = 34. The result never falls below 1, which matters for low teams because the
        // bonus by kind is negative.
        int level = Math.Max(
            1,
            run.Level + LevelBonus(node.Tp) + Grade(tx, node.Id) / 3 + (run.Floor - 1) + (run.Hard ? kAbyssLevels : 0)
        );
        var enemies = new List<Enemy>();
        int count = EnemyCount(node.Tp);
        for (int k = 0; k < count; k++)
        {
            // Fixed arithmetic in place of a draw, so a node shows the same enemies each time.
            // Node 10 with 12 kinds takes the indexes 70 % 12 = 10, 75 % 12 = 3 and 80 % 12 = 8.
            int cfg = kinds[(node.Id * 7 + k * 5) % kinds.Count];
            // If the arithmetic hits a kind already fielded, the lowest unused one takes its
            // place. First throws when there is none, so the table must hold at least as many
            // kinds as the largest node fields, which is five.
            if (enemies.Any(e => e.CfgId == cfg))
                cfg = kinds.First(c => enemies.All(e => e.CfgId != c));
            int star = Math.Max(HeroTables.Int(heroes.HeroRow(cfg), "min_star"), 1);
            enemies.Add(new Enemy(cfg, level, star, Battles.Enemy(tx, cfg, level, star)));
        }
        return enemies;
    }

    /// <summary>
    /// Sums the same power formula over the node's enemies, without regard to the player's own
    /// team.
    /// </summary>
    int Power(WorldTransaction tx, Run run, NodeState node) =>
        Enemies(tx, run, node).Sum(e => HeroFormula.Power(e.Fighter.Hp, e.Fighter.Hurt, e.Fighter.Defense));

    void ViewEnemy(RequestContext ctx, expedition.req_view_enemy m)
    {
        // Looking needs no way to the node: any unbroken enemy node of the floor can be viewed. A
        // passed one shows its enemies at 0 percent and a power of 0.
        var run = Require(ctx, ctx.Uid);
        var node =
            Node(ctx, ctx.Uid, m.id) is { } n && IsFight(n.Tp)
                ? n
                : throw new Refusal("expeditionNoEnemy", "Nobody waits to be fought there.");
        var enemies = Enemies(ctx, run, node);
        var reply = new expedition.res_view_enemy { combat_power = node.Pass ? 0 : Power(ctx, run, node) };
        foreach (var e in enemies)
            reply.enemys.Add(
                new expedition.res_view_enemy.enemy_info
                {
                    cid = e.CfgId,
                    grade = e.Grade,
                    star = e.Star,
                    hp_percent = node.Pass ? 0 : 100,
                }
            );
        ctx.Reply(reply);
    }

    // ---- the team and its health ----

    /// <summary>The attack team the team picker stored for the expedition.</summary>
    static List<int> StoredTeam(WorldTransaction tx, int uid) =>
        Teams.TeamsFeature.Picked(tx.Db, uid, Teams.TeamsFeature.kExpedition);

    /// <summary>Health in whole percent by hero; a hero without a record is unhurt.</summary>
    static Dictionary<int, int> Health(WorldTransaction tx, int uid) =>
        tx
            .Db.Query(
                "SELECT hid, hp FROM role_expedition_health WHERE uid = $uid ORDER BY hid",
                r => (r.GetInt32(0), r.GetInt32(1)),
                ("$uid", uid)
            )
            .ToDictionary(p => p.Item1, p => p.Item2);

    /// <summary>
    /// The clamp sits here so that callers may hand in sums, as Cure does when 85 percent plus 30
    /// has to end at 100.
    /// </summary>
    static void SetHealth(WorldTransaction tx, int uid, int hid, int percent) =>
        tx.Db.Execute(
            """
            INSERT INTO role_expedition_health (uid, hid, hp) VALUES ($uid, $hid, $hp)
            ON CONFLICT (uid, hid) DO UPDATE SET hp = $hp
            """,
            ("$uid", uid),
            ("$hid", hid),
            ("$hp", Math.Clamp(percent, 0, 100))
        );

    /// <summary>
    /// Lists only heroes with a record; by the rule above, those missing are unhurt. It takes the
    /// transaction and not a request because the console uses it too.
    /// </summary>
    static void SendHealth(WorldTransaction tx, int uid)
    {
        var reply = new expedition.res_view_hero();
        foreach (var (hid, hp) in Health(tx, uid))
            reply.heros.Add(new expedition.hero_info { hid = hid, hp_percent = hp });
        tx.Push(uid, reply);
    }

    static void SendHealth(RequestContext ctx) => SendHealth(ctx, ctx.Uid);

    // ---- choosing, fighting, curing ----

    static void SelectNode(RequestContext ctx, expedition.req_select_node m)
    {
        // Choosing moves CurArrow but does not pass the node. Since the other nodes of the step
        // break at the same time, the choice cannot be taken back.
        var run = Require(ctx, ctx.Uid);
        if (Node(ctx, ctx.Uid, m.id) is not { } node || !Reachable(ctx, ctx.Uid, run, node))
            throw new Refusal("expeditionNodeLocked", "That node cannot be reached from here.");
        BreakSiblings(ctx, ctx.Uid, node.Id);
        SaveRun(ctx, ctx.Uid, run with { CurArrow = node.Id });
        ctx.Reply(new expedition.res_select_node { id = node.Id });
    }

    /// <summary>
    /// Fights a node with the living heroes of the stored team, each at its carried health. The battle is settled
    /// here, once: a played one sends its script first and the outcome after it.
    /// </summary>
    void FightNode(RequestContext ctx, expedition.req_fight m)
    {
        var run = Require(ctx, ctx.Uid);
        if (Node(ctx, ctx.Uid, m.id) is not { } node || !IsFight(node.Tp))
            throw new Refusal("expeditionNoEnemy", "Nobody waits to be fought there.");
        // The node need not have been selected before: any node within reach may be attacked
        // directly, and the fight then makes the choice itself.
        if (!Reachable(ctx, ctx.Uid, run, node))
            throw new Refusal("expeditionNodeLocked", "That node cannot be reached from here.");
        var health = Health(ctx, ctx.Uid);
        // Heroes at 0 percent and heroes the player no longer owns are left out. A hero without a
        // record counts as 100.
        var team = StoredTeam(ctx, ctx.Uid)
            .Where(h => health.GetValueOrDefault(h, 100) > 0 && HeroStore.Find(ctx.Db, ctx.Uid, h) is not null)
            .ToList();
        if (team.Count == 0)
            throw new Refusal("expeditionNoTeam", "Send at least one living hero.");
        // Breaking comes before the outcome is known, so a lost fight binds the team to this node
        // as well.
        BreakSiblings(ctx, ctx.Uid, node.Id);
        // The bonus multiplies the share of health each hero starts with: at 50 percent and a
        // bonus of 20 he enters with 0.5 * 1.2 = 0.6, and an unhurt one with 1.2.
        var bonus = BuffBonus(ctx, ctx.Uid);
        var enemies = Enemies(ctx, run, node).Select(e => e.Fighter).ToList();
        var outcome = Battles.Fight(
            ctx,
            ctx.Uid,
            kModule,
            [.. team.Select(h => (h, health.GetValueOrDefault(h, 100) / 100.0 * (1 + bonus / 100.0)))],
            enemies,
            send: !m.skip
        );
        // The outcome lists health in the order of the team sent. Anything above full comes from
        // the buffs and is cut off, then the share is rounded to whole percent: 0.506 becomes 51,
        // 0.504 becomes 50, and 0.004 becomes 0, which counts as fallen.
        for (int i = 0; i < team.Count; i++)
            SetHealth(ctx, ctx.Uid, team[i], (int)Math.Ceiling(Math.Min(1, outcome.Health[i]) * 100 - 0.5));
        // Every camp won leaves a box: the run's buffs come one a step, the same for every player.
        bool box = outcome.Win;
        // A lost node keeps its flags and can be fought again. Its enemies are built anew at full
        // health, while the heroes' wounds have already been stored above.
        if (outcome.Win)
        {
            SetNode(ctx, ctx.Uid, node.Id, "pass", true);
            SetNode(ctx, ctx.Uid, node.Id, "is_buff", box);
            // A node without a reward column gives an empty list, and the grant is skipped.
            if (Reward(ctx, run, node) is { Count: > 0 } goods)
                Rewards.Grant(ctx, ctx.Uid, kRewardModule, goods);
        }
        // Saved after a win and after a loss. Together with the broken siblings this makes
        // Reachable start from this node the next time.
        SaveRun(ctx, ctx.Uid, run with { CurArrow = node.Id });
        ctx.Reply(
            new expedition.res_fight
            {
                id = node.Id,
                win = outcome.Win,
                is_buff = box,
            }
        );
        SendHealth(ctx);
    }

    /// <summary>Buffs held raise the heroes' staying power by their percent, all together.</summary>
    static int BuffBonus(WorldTransaction tx, int uid) =>
        HeldBuffs(tx, uid).buffs.Sum(b => b.cnt * (tx.Tables.Find(kSkills)?.Row(Key(b.buff))?.Int("bonus") ?? 0));

    /// <summary>
    /// The floor kind picks the table and the node kind picks the column: an elite node reads
    /// "rewardType2", an abyss boss "rewardType5" from the hard table. A missing row or column
    /// means no goods.
    /// </summary>
    static List<(string Id, int Count)> Reward(WorldTransaction tx, Run run, NodeState node)
    {
        var row = tx.Tables.Find(run.Hard ? kHardPoints : kPoints)?.Row(Key(node.Id));
        string column = "rewardType" + Key(node.Tp);
        return row is not null && row.Has(column) ? Rewards.Preview(tx.Tables, row.Str(column)) : [];
    }

    static void Cure(RequestContext ctx, expedition.req_cure m)
    {
        var run = Require(ctx, ctx.Uid);
        // The pattern covers an unknown node, a broken one and one of another kind with a single
        // refusal.
        if (Node(ctx, ctx.Uid, m.id) is not { Tp: kRecover } node)
            throw new Refusal("expeditionNoCamp", "There is no cure camp there.");
        // Tested before Reachable, which from an unpassed node would also accept nodes of the same
        // step.
        if (Node(ctx, ctx.Uid, run.CurArrow) is not { Pass: true })
            throw new Refusal("expeditionCureLocked", "Win the node you stand at first.");
        if (!Reachable(ctx, ctx.Uid, run, node))
            throw new Refusal("expeditionNodeLocked", "That node cannot be reached from here.");
        // The setting is divided by ten to get whole percent: 300 restores 30. A fallen hero
        // therefore comes back with 30, and one at 85 ends at 100. Heroes without a record are
        // unhurt and need nothing.
        int restore = (Config(ctx)?.Int("buildCureNum") ?? 0) / 10;
        foreach (var (hid, hp) in Health(ctx, ctx.Uid))
            SetHealth(ctx, ctx.Uid, hid, hp + restore);
        BreakSiblings(ctx, ctx.Uid, node.Id);
        // A camp is passed at once and leaves no box, so the step after it is open straight away.
        SetNode(ctx, ctx.Uid, node.Id, "pass", true);
        SaveRun(ctx, ctx.Uid, run with { CurArrow = node.Id });
        ctx.Reply(new expedition.res_cure { id = node.Id });
        SendHealth(ctx);
    }

    /// <summary>Supply items bring the chosen heroes back to full health: more for a fallen hero than a wounded one.</summary>
    static void Supply(RequestContext ctx, expedition.req_supply m)
    {
        // Only the check matters here: supplies can be used while a run is open, wherever the team
        // stands.
        Require(ctx, ctx.Uid);
        var config = Config(ctx);
        string supply = config?.Str("supply") ?? "";
        var health = Health(ctx, ctx.Uid);
        int cost = 0;
        // This loop only checks and adds up, so one wrong hero refuses the whole request before
        // anything is taken. Distinct keeps a hero named twice from being paid for twice.
        foreach (var hid in m.hids.Distinct())
        {
            int hp = health.GetValueOrDefault(hid, 100);
            if (HeroStore.Find(ctx.Db, ctx.Uid, hid) is null || hp >= 100)
                throw new Refusal("heroNotNeedCure", "That hero needs no cure.");
            // At 3 for a revival and 1 for a cure, one fallen hero and two wounded ones cost 5.
            cost += hp <= 0 ? config?.Int("reviveNumber") ?? 0 : config?.Int("cureNumber") ?? 0;
        }
        if (cost == 0)
            return;
        // The items are taken before the healing below, so that nobody is healed if Take throws.
        Bag.Take(ctx, ctx.Uid, supply, cost, "supplyNotEnough");
        foreach (var hid in m.hids.Distinct())
            SetHealth(ctx, ctx.Uid, hid, 100);
        SendHealth(ctx);
    }

    void NextLevel(RequestContext ctx, expedition.req_next_level m)
    {
        var run = Require(ctx, ctx.Uid);
        // Only nodes still in play have to be passed; branches that broke do not hold the team
        // back. A box not yet opened does.
        var nodes = Nodes(ctx, ctx.Uid).Where(n => !n.Broken).ToList();
        if (nodes.Any(n => !n.Pass || n.IsBuff))
            throw new Refusal("expeditionFloorOpen", "Clear the floor first.");
        // The normal table decides whether a next floor exists, also for the abyss.
        if (!FloorRows(ctx, run.Floor + 1).Any())
            throw new Refusal("expeditionLastFloor", "This is the last floor.");
        // Checked here again because m.hard comes from the client, whatever hard_choice said. A
        // missing setting keeps the abyss shut.
        if (m.hard && run.Floor + 1 < (Config(ctx)?.Int("abyssFrom") ?? int.MaxValue))
            throw new Refusal("expeditionNoAbyss", "The abyss is not open yet.");
        // The new floor keeps the run's end time and level, and the heroes' wounds and buffs go
        // along.
        run = StartFloor(ctx, ctx.Uid, run, run.Floor + 1, m.hard);
        SaveRun(ctx, ctx.Uid, run);
        ctx.Reply(State(ctx, ctx.Uid, run));
    }

    // ---- buffs ----

    static expedition.res_buff HeldBuffs(WorldTransaction tx, int uid)
    {
        // Serves as the reply to the player and, through BuffBonus, as the source for the fight,
        // so both see the same buffs.
        var reply = new expedition.res_buff();
        reply.buffs.AddRange(
            tx.Db.Query(
                "SELECT buff, cnt FROM role_expedition_buffs WHERE uid = $uid ORDER BY buff",
                r => new expedition.buff_info { buff = r.GetInt32(0), cnt = r.GetInt32(1) },
                ("$uid", uid)
            )
        );
        return reply;
    }

    /// <summary>
    /// Asks for player and node together: an offer stored for another node does not count and gives
    /// null.
    /// </summary>
    static List<int>? Offer(WorldTransaction tx, int uid, int node) =>
        tx
            .Db.Query(
                "SELECT buffs FROM role_expedition_offer WHERE uid = $uid AND node = $node",
                r => Ints(r.GetString(0)),
                ("$uid", uid),
                ("$node", node)
            )
            .FirstOrDefault();

    /// <summary>A box shows the same few buffs until one is taken.</summary>
    static void ViewBuff(RequestContext ctx, expedition.req_view_buff m)
    {
        Require(ctx, ctx.Uid);
        if (Node(ctx, ctx.Uid, m.id) is not { IsBuff: true })
            throw new Refusal("expeditionNoBox", "There is no box there.");
        var offer = Offer(ctx, ctx.Uid, m.id);
        // Drawn at the first look only and then stored, so looking again cannot bring other buffs.
        if (offer is null)
        {
            var pool = (ctx.Tables.Find(kSkills)?.Rows ?? [])
                .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))
                .ToList();
            offer = [];
            // Each pick is taken out of the pool, so the buffs offered differ from one another.
            // The loop also ends when the pool runs dry.
            while (offer.Count < kOfferSize && pool.Count > 0)
            {
                int pick = ctx.Random.Next(0, pool.Count);
                offer.Add(pool[pick]);
                pool.RemoveAt(pick);
            }
            // Overwriting the player's one row loses nothing in use: Reachable admits no further
            // fight while a box waits, so there is only one box at a time.
            ctx.Db.Execute(
                """
                INSERT INTO role_expedition_offer (uid, node, buffs) VALUES ($uid, $node, $buffs)
                ON CONFLICT (uid) DO UPDATE SET node = $node, buffs = $buffs
                """,
                ("$uid", ctx.Uid),
                ("$node", m.id),
                ("$buffs", string.Join(',', offer.Select(Key)))
            );
        }
        var reply = new expedition.res_view_buff { id = m.id };
        reply.buff_id.AddRange(offer);
        ctx.Reply(reply);
    }

    static void SelectBuff(RequestContext ctx, expedition.req_select_buff m)
    {
        Require(ctx, ctx.Uid);
        // The box must have been looked at first, since only ViewBuff stores the offer that the
        // choice is checked against.
        if (Node(ctx, ctx.Uid, m.id) is not { IsBuff: true } || Offer(ctx, ctx.Uid, m.id) is not { } offer)
            throw new Refusal("expeditionNoBox", "There is no box there.");
        if (!offer.Contains(m.buff_id))
            throw new Refusal("expeditionNoBuff", "That buff is not in the box.");
        // Taking the same buff again raises its count, and BuffBonus multiplies by that count.
        ctx.Db.Execute(
            """
            INSERT INTO role_expedition_buffs (uid, buff, cnt) VALUES ($uid, $buff, 1)
            ON CONFLICT (uid, buff) DO UPDATE SET cnt = cnt + 1
            """,
            ("$uid", ctx.Uid),
            ("$buff", m.buff_id)
        );
        ctx.Db.Execute("DELETE FROM role_expedition_offer WHERE uid = $uid", ("$uid", ctx.Uid));
        // This opens the way again: until the flag is gone, Reachable and NextLevel hold the team
        // back.
        SetNode(ctx, ctx.Uid, m.id, "is_buff", false);
        ctx.Reply(new expedition.res_select_buff { id = m.id, buff_id = m.buff_id });
    }

    // ---- the console ----

    string RunCommand(CommandContext c)
    {
        int uid = c.TargetUid();
        // Also finds a run that has ended, so the commands work on it too, but not for a player
        // who has never started one.
        var run = LoadRun(c.Tx, uid) ?? throw new CommandError("no expedition has run yet");
        switch (c.Arg(0))
        {
            case "end":
                // The run is closed from this second on, because Open wants now to be less than
                // the end. OpenOrStart then begins the next run on the following server day at the
                // earliest.
                SaveRun(c.Tx, uid, run with { EndTime = Now(c.Tx) });
                return "the run has ended";
            case "clear":
                // Read before the updates, so the list keeps the old Pass values; the pushes below
                // need them to tell which nodes were still to be fought.
                var cleared = Nodes(c.Tx, uid).Where(n => !n.Broken).ToList();
                foreach (var n in cleared)
                {
                    SetNode(c.Tx, uid, n.Id, "pass", true);
                    SetNode(c.Tx, uid, n.Id, "is_buff", false);
                }
                // The team is put on the node with the highest id, or 0 on a floor without nodes.
                // With all nodes passed and no box left, NextLevel is open.
                int last = cleared.Select(n => n.Id).DefaultIfEmpty(0).Max();
                run = run with { CurArrow = last };
                SaveRun(c.Tx, uid, run);
                // A player on line is told, as after won nodes: the client keeps the powers it has until a node is
                // won, so each enemy camp's power goes to nothing before the cleared floor, which the board shows.
                if (c.Tx.World.Sessions.Find(uid) is not null)
                {
                    foreach (var n in cleared.Where(n => IsFight(n.Tp) && !n.Pass))
                        c.Tx.Push(uid, new expedition.power_info { id = n.Id, combat_power = 0 });
                    c.Tx.Push(uid, State(c.Tx, uid, run));
                }
                return $"floor {run.Floor} cleared";
            case "wound":
                // The number is the health left, not the health lost: 30 leaves each hero at 30
                // percent, and 0 counts as fallen.
                int percent = c.IntArg(1);
                // Sets a record for each hero the player owns, not only for the stored team.
                foreach (var h in HeroStore.Heroes(c.Tx.Db, uid))
                    SetHealth(c.Tx, uid, h.Id, percent);
                // The new health is pushed only to a player with a session; others get it when
                // they next ask.
                if (c.Tx.World.Sessions.Find(uid) is not null)
                    SendHealth(c.Tx, uid);
                return $"every hero at {percent}%";
            default:
                throw new CommandError("usage: " + c.Command.Usage);
        }
    }
}
