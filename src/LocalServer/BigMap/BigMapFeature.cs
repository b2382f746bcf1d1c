using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Chat;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.BigMap;

/// <summary>
/// The world-map progress of each role: the last passed round (kept with the town, whose building limits count from
/// it), the node the figure stands on, when each round was passed, and the idle output that the rounds set. Sent at
/// every login and on request; the console sets the stage.
/// </summary>
sealed class BigMapFeature : IServerFeature
{
    const int kTownNode = 10000;
    const int kFirstNode = 10101;
    const int kMaxOthers = 20;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS role_map (
                uid INTEGER NOT NULL PRIMARY KEY REFERENCES roles (uid),
                position_id INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS role_round_passes (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                round_id INTEGER NOT NULL,
                pass_time INTEGER NOT NULL,
                PRIMARY KEY (uid, round_id)
            );
            """
        );
        registry.OnLogin(LoginStep.FeatureData, SendProgress);
        registry.Handle<big_map.req_map_info>((ctx, _) => ctx.Reply(MapInfo(ctx, ctx.Uid)));
        registry.Handle<big_map.req_change_scene>(
            (ctx, m) => ctx.Log.Info("big_map", $"uid {ctx.Uid} is in scene {m.scene}")
        );
        registry.Handle<big_map.req_save_position>(SavePosition);
        registry.Handle<big_map.req_related_detail_info>(DetailInfo);
        registry.Handle<round.req_pass_log>(PassLog);
        registry.Progress(new ProgressSetter("stage", "set stage <round>", SetStage));
    }

    public static int PassId(WorldTransaction tx, int uid) => TownStore.State(tx.Db, uid).PassId;

    static int Position(WorldTransaction tx, int uid) =>
        (int)(
            tx.Db.Scalar<long?>("SELECT position_id FROM role_map WHERE uid = $uid", ("$uid", uid))
            ?? NewestStage(tx, PassId(tx, uid))
        );

    static big_map.map_info MapInfo(WorldTransaction tx, int uid) =>
        new() { position_id = Position(tx, uid), pass_id = PassId(tx, uid) };

    static ContentTable? Nodes(WorldTransaction tx) => tx.Tables.Find("MapInfo");

    /// <summary>The node rows in table order; the row of column kinds has no numeric key.</summary>
    static IEnumerable<ContentRow> NodeRows(WorldTransaction tx) =>
        Nodes(tx)?.Rows.Where(r => int.TryParse(r.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        ?? [];

    static int[] Ints(ContentRow row, string column) =>
        [
            .. row.Str(column)
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0),
        ];

    /// <summary>The node of the next stage: the first round node the last pass opened, else the last passed round's own node.</summary>
    public static int NewestStage(WorldTransaction tx, int passId)
    {
        if (passId == 0)
            return kFirstNode;
        foreach (var row in NodeRows(tx))
            if (row.Int("unlockCondition") == passId && row.Str("type") == "round")
                return int.Parse(row.Key, CultureInfo.InvariantCulture);
        foreach (var row in NodeRows(tx))
            if (Ints(row, "rounds").Contains(passId))
                return int.Parse(row.Key, CultureInfo.InvariantCulture);
        return kTownNode;
    }

    /// <summary>The progress, where the other riders stand, then the ranking among the host's players.</summary>
    static void SendProgress(RequestContext ctx)
    {
        ctx.Reply(MapInfo(ctx, ctx.Uid));
        ctx.Reply(Brief(ctx, ctx.Uid));
        ctx.Reply(new round.res_rank_percent { percent = RankPercent(ctx, ctx.Uid) });
    }

    static big_map.res_related_brief_info Brief(WorldTransaction tx, int uid)
    {
        var brief = new big_map.res_related_brief_info();
        foreach (var (node, avatar) in Others(tx, uid).Take(kMaxOthers))
            brief.brief_list.Add(new big_map.brief_info { position_id = node, avatar = avatar });
        return brief;
    }

    /// <summary>
    /// The riders who keep a quiet host company: each stands on an open stage of the role's own map, a few on its
    /// newest stage, so that the chart and the stage's list have someone to show.
    /// </summary>
    static readonly (int Uid, string Name, string Avatar, int Level, bool Friend, bool Gang)[] s_riders =
    [
        (90001, "Jed Harlan", "A01", 12, true, false),
        (90002, "Molly Brandt", "A03", 9, false, true),
        (90003, "Eli Crowe", "A04", 15, false, false),
        (90004, "Rosa Vance", "A05", 7, true, true),
        (90005, "Silas Reed", "A02", 11, false, false),
        (90006, "Nell Cotter", "A06", 6, false, true),
    ];

    /// <summary>A rider as the player card shows one: name, head and level, with no signature or defence team.</summary>
    public static SocialPlayer? RiderCard(int uid) =>
        s_riders
            .Where(r => r.Uid == uid)
            .Select(r => new SocialPlayer(r.Uid, r.Name, r.Avatar, r.Level, 0, "", 0, [], true))
            .FirstOrDefault();

    public static List<(
        int Node,
        (int Uid, string Name, string Avatar, int Level, bool Friend, bool Gang) Rider
    )> Riders(WorldTransaction tx, int uid)
    {
        int pass = PassId(tx, uid);
        int newest = NewestStage(tx, pass);
        var open = NodeRows(tx)
            .Where(r => r.Str("type") == "round" && r.Int("unlockCondition") <= pass)
            .Select(r => int.Parse(r.Key, CultureInfo.InvariantCulture))
            .Where(id => id < 100000)
            .ToList();
        if (open.Count == 0)
            open.Add(newest);
        var placed = new List<(int, (int, string, string, int, bool, bool))>();
        for (int i = 0; i < s_riders.Length; i++)
            placed.Add((i % 3 == 0 ? newest : open[(i * 5) % open.Count], s_riders[i]));
        return placed;
    }

    /// <summary>The share of the host's other players who have passed fewer rounds, in percent.</summary>
    static int RankPercent(WorldTransaction tx, int uid)
    {
        var passes = tx.Db.Query(
            """
            SELECT r.uid, COALESCE(t.pass_id, 0) FROM roles r LEFT JOIN town_state t ON t.uid = r.uid
            WHERE r.host_id = (SELECT host_id FROM roles WHERE uid = $uid)
            """,
            r => (Uid: r.GetInt32(0), Pass: r.GetInt32(1)),
            ("$uid", uid)
        );
        var others = passes.Where(p => p.Uid != uid).ToList();
        int mine = passes.FirstOrDefault(p => p.Uid == uid).Pass;
        // Alone on the host, or with nothing passed yet, the player is ahead of nobody.
        if (others.Count == 0 || mine == 0)
            return 0;
        return others.Count(p => p.Pass < mine) * 100 / others.Count;
    }

    /// <summary>Stores the node the figure reached; only an open node of the map.</summary>
    static void SavePosition(RequestContext ctx, big_map.req_save_position m)
    {
        var row =
            Nodes(ctx)?.Row(m.id.ToString(CultureInfo.InvariantCulture))
            ?? throw new Refusal("bigmap_no_such_node", "There is no such place on the map.");
        if (row.Int("unlockCondition") > PassId(ctx, ctx.Uid))
            throw new Refusal("bigmap_node_locked", "That place is not open yet.");
        ctx.Db.Execute(
            """
            INSERT INTO role_map (uid, position_id) VALUES ($uid, $id)
            ON CONFLICT (uid) DO UPDATE SET position_id = excluded.position_id
            """,
            ("$uid", ctx.Uid),
            ("$id", m.id)
        );
        ctx.Reply(Brief(ctx, ctx.Uid));
    }

    /// <summary>Where the host's other players stand, and their avatars.</summary>
    static List<(int Node, string Avatar)> Others(WorldTransaction tx, int uid)
    {
        var roles = tx.Db.Query(
            """
            SELECT r.uid, r.avatar, COALESCE(t.pass_id, 0), m.position_id FROM roles r
            LEFT JOIN town_state t ON t.uid = r.uid LEFT JOIN role_map m ON m.uid = r.uid
            WHERE r.host_id = (SELECT host_id FROM roles WHERE uid = $uid) AND r.uid <> $uid ORDER BY r.uid
            """,
            r => (Avatar: r.GetString(1), Pass: r.GetInt32(2), Node: r.IsDBNull(3) ? (int?)null : r.GetInt32(3)),
            ("$uid", uid)
        );
        return
        [
            .. roles.Select(r => (r.Node ?? NewestStage(tx, r.Pass), r.Avatar)),
            .. Riders(tx, uid).Select(r => (r.Node, r.Rider.Avatar)),
        ];
    }

    static void DetailInfo(RequestContext ctx, big_map.req_related_detail_info m)
    {
        var answer = new big_map.res_related_detail_info();
        var roles = ctx.Db.Query(
            """
            SELECT r.uid, r.name, r.avatar, r.level, COALESCE(t.pass_id, 0), m.position_id FROM roles r
            LEFT JOIN town_state t ON t.uid = r.uid LEFT JOIN role_map m ON m.uid = r.uid
            WHERE r.host_id = (SELECT host_id FROM roles WHERE uid = $uid) AND r.uid <> $uid ORDER BY r.uid
            """,
            r =>
                (
                    Uid: r.GetInt32(0),
                    Name: r.GetString(1),
                    Avatar: r.GetString(2),
                    Level: r.GetInt32(3),
                    Pass: r.GetInt32(4),
                    Node: r.IsDBNull(5) ? (int?)null : r.GetInt32(5)
                ),
            ("$uid", ctx.Uid)
        );
        foreach (var role in roles.Where(r => (r.Node ?? NewestStage(ctx, r.Pass)) == m.position_id).Take(kMaxOthers))
            answer.detail_list.Add(
                new big_map.detail_info
                {
                    uid = role.Uid,
                    name = role.Name,
                    avatar = role.Avatar,
                    lv = role.Level,
                }
            );
        foreach (var (node, rider) in Riders(ctx, ctx.Uid))
            if (node == m.position_id && answer.detail_list.Count < kMaxOthers)
                answer.detail_list.Add(
                    new big_map.detail_info
                    {
                        uid = rider.Uid,
                        name = rider.Name,
                        avatar = rider.Avatar,
                        lv = rider.Level,
                        is_friend = rider.Friend,
                        is_gang_member = rider.Gang,
                    }
                );
        ctx.Reply(answer);
    }

    /// <summary>Each chapter whose last round is passed, with the time that round was passed.</summary>
    static void PassLog(RequestContext ctx, round.req_pass_log _)
    {
        var answer = new round.res_pass_log();
        int pass = PassId(ctx, ctx.Uid);
        var times = ctx
            .Db.Query(
                "SELECT round_id, pass_time FROM role_round_passes WHERE uid = $uid",
                r => (Round: r.GetInt32(0), Time: r.GetInt32(1)),
                ("$uid", ctx.Uid)
            )
            .ToDictionary(t => t.Round, t => t.Time);
        var lastRound = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in NodeRows(ctx))
            if (Ints(row, "rounds") is { Length: > 0 } rounds)
                lastRound[row.Str("chapter")] = Math.Max(lastRound.GetValueOrDefault(row.Str("chapter")), rounds[^1]);
        foreach (var (chapter, last) in lastRound)
            if (last <= pass)
                answer.pass_list.Add(
                    new round.pass_info { chapter_id = chapter, pass_time = times.GetValueOrDefault(last) }
                );
        ctx.Reply(answer);
    }

    /// <summary>Puts the role at a passed round, as a won fight would, and tells the player.</summary>
    static void SetStage(WorldTransaction tx, int uid, string value)
    {
        if (
            !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var round)
            || (round != 0 && tx.Tables.Find("Round")?.Row(value) is null)
        )
            throw new CommandError($"'{value}' is not a round");
        tx.Db.Execute("DELETE FROM role_map WHERE uid = $uid", ("$uid", uid));
        RecordPass(tx, uid, round);
    }

    /// <summary>Makes a round the role's last passed one, with its time, and tells the player.</summary>
    public static void RecordPass(WorldTransaction tx, int uid, int round)
    {
        var (isBorn, _, drama) = TownStore.State(tx.Db, uid);
        TownStore.SetState(tx.Db, uid, isBorn, round, drama);
        tx.Db.Execute(
            """
            INSERT INTO role_round_passes (uid, round_id, pass_time) VALUES ($uid, $round, $time)
            ON CONFLICT (uid, round_id) DO UPDATE SET pass_time = excluded.pass_time
            """,
            ("$uid", uid),
            ("$round", round),
            ("$time", (int)tx.Clock.UnixSeconds)
        );
        tx.Push(uid, new round.save_pass_result { id = round });
        tx.Push(uid, new round.res_rank_percent { percent = RankPercent(tx, uid) });
        Guaji.GuajiFeature.OpenOnFirstPass(tx, uid);
    }

    /// <summary>The idle output an hour of a resource at the role's last passed round; none before the first pass.</summary>
    public static int IdleSpeed(WorldTransaction tx, int uid, string res)
    {
        int pass = PassId(tx, uid);
        if (pass == 0 || tx.Tables.Find("Round")?.Row(pass.ToString(CultureInfo.InvariantCulture)) is not { } round)
            return 0;
        var table = tx.Tables.Find("GuajiRound");
        if (table is null || !table.Columns.Contains(res) || !tx.Tables.Get("Round").Columns.Contains("guajiConstant"))
            return 0;
        return table.Row(round.Str("guajiConstant"))?.Int(res) ?? 0;
    }
}
