using System.Globalization;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Activity;

/// <summary>
/// The mission activities ("miracle", "direct_recruit", "advanced_recruit", "fishing"). An activity's missions are the
/// mission table's rows whose "activity" names it, in numbered rounds ("round"; 0 everywhere means none): the
/// player works on the first round that still has a mission to claim, and the next opens when the last of a round
/// is claimed. A mission counts the accepted requests its "param" names, up to its "total"; the activity's
/// "rankParam" counts towards its rank, in which the player stands among invented rivals. A new cycle of a
/// repeating activity starts from nothing.
/// </summary>
sealed class MissionActivityFeature : IServerFeature, IActivityModule
{
    public const string kMissionTable = "InfoMission";
    public const int kDone = 1;
    public const int kRunning = 2;
    public const int kClaimed = 3;

    /// <summary>How many rivals every ranked activity has.</summary>
    public const int kRivals = 150;

    /// <summary>The most positions one rank request may ask for.</summary>
    const int kMaxRankSpan = 100;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_activity_missions (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity TEXT NOT NULL,
            cycle INTEGER NOT NULL,
            miss_id INTEGER NOT NULL,
            counter INTEGER NOT NULL DEFAULT 0,
            claimed INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, activity, cycle, miss_id)
        );
        CREATE TABLE IF NOT EXISTS role_activity_rank_days (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity TEXT NOT NULL,
            cycle INTEGER NOT NULL,
            day INTEGER NOT NULL,
            cnt INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, activity, cycle, day)
        );
        CREATE TABLE IF NOT EXISTS role_activity_rank_paid (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity TEXT NOT NULL,
            cycle INTEGER NOT NULL,
            day INTEGER NOT NULL,
            PRIMARY KEY (uid, activity, cycle, day)
        );
        CREATE TABLE IF NOT EXISTS role_activity_rank (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity TEXT NOT NULL,
            cycle INTEGER NOT NULL,
            cnt INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (uid, activity, cycle)
        );
        """;

    static readonly Dictionary<string, string> kRankTables = new(StringComparer.Ordinal)
    {
        ["direct_recruit"] = "RankReward",
        ["advanced_recruit"] = "SuperRankReward",
        ["fishing"] = "InfoFishingReward",
    };

    static readonly string[] kRivalNames =
    [
        "Dusty Jack",
        "Sage Mirren",
        "Clay Holloway",
        "Wren Tallow",
        "Boone Cutter",
        "Hattie Vance",
        "Cole Brannigan",
        "Ivy Maddox",
        "Rusty Pike",
        "Della Crane",
        "Amos Thorn",
        "Lula Bright",
    ];

    public void Register(FeatureRegistry registry)
    {
        ActivityModules.Of(registry).Add(this);
        registry.Schema(kSchema);
        registry.Handle<activity_miss.req_get_reward>(Claim);
        registry.Handle<activity_miss.req_rank>(Rank);
        registry.AfterRequest(Count);
    }

    public bool Serves(string module) => module is "miracle" or "direct_recruit" or "advanced_recruit" or "fishing";

    public object? State(WorldTransaction tx, int uid, RunningActivity activity) => Info(tx, uid, activity);

    public bool HasClaim(WorldTransaction tx, int uid, RunningActivity activity) =>
        Info(tx, uid, activity).list.Exists(m => m.status == kDone);

    // ---- the missions as they stand --------------------------------------------------------------------------------

    sealed record Mission(int Id, int Round, string Param, int Total, string Reward);

    static List<Mission> Missions(WorldTransaction tx, string activityId) =>
        [
            .. (tx.Tables.Find(kMissionTable)?.Rows ?? [])
                .Where(r => r.Str("activity") == activityId)
                .Select(r => new Mission(
                    int.Parse(r.Key, CultureInfo.InvariantCulture),
                    r.Int("round"),
                    r.Str("param"),
                    Math.Max(1, r.Int("total")),
                    r.Str("reward")
                )),
        ];

    sealed record Stored(int Counter, bool Claimed);

    static Dictionary<int, Stored> StoredOf(WorldTransaction tx, int uid, RunningActivity a) =>
        tx
            .Db.Query(
                """
                SELECT miss_id, counter, claimed FROM role_activity_missions
                WHERE uid = $uid AND activity = $id AND cycle = $cycle
                """,
                r => (Id: r.GetInt32(0), State: new Stored(r.GetInt32(1), r.GetInt32(2) != 0)),
                ("$uid", uid),
                ("$id", a.Id),
                ("$cycle", a.Cycle)
            )
            .ToDictionary(s => s.Id, s => s.State);

    static void Save(WorldTransaction tx, int uid, RunningActivity a, int missId, Stored s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_activity_missions (uid, activity, cycle, miss_id, counter, claimed)
            VALUES ($uid, $id, $cycle, $miss, $counter, $claimed)
            ON CONFLICT (uid, activity, cycle, miss_id) DO UPDATE SET counter = $counter, claimed = $claimed
            """,
            ("$uid", uid),
            ("$id", a.Id),
            ("$cycle", a.Cycle),
            ("$miss", missId),
            ("$counter", s.Counter),
            ("$claimed", s.Claimed ? 1 : 0)
        );

    /// <summary>The round the player works on: the first with a mission to claim, else the last; 0 when none are numbered.</summary>
    static int CurrentRound(List<Mission> missions, Dictionary<int, Stored> stored)
    {
        var rounds = missions.Select(m => m.Round).Distinct().Order().ToList();
        foreach (var round in rounds)
            if (missions.Exists(m => m.Round == round && !(stored.GetValueOrDefault(m.Id)?.Claimed ?? false)))
                return round;
        return rounds.Count > 0 ? rounds[^1] : 0;
    }

    static int StatusOf(Mission m, Stored? s) =>
        s is { Claimed: true } ? kClaimed
        : (s?.Counter ?? 0) >= m.Total ? kDone
        : kRunning;

    static activity_miss.activity_info Info(WorldTransaction tx, int uid, RunningActivity a)
    {
        var missions = Missions(tx, a.Id);
        var stored = StoredOf(tx, uid, a);
        int round = CurrentRound(missions, stored);
        var rounds = missions.Select(m => m.Round).Distinct().Order().ToList();
        bool numbered = rounds.Exists(r => r > 0);
        var info = new activity_miss.activity_info
        {
            id = a.Id,
            closetime = (int)a.CloseTime,
            round = numbered ? rounds.IndexOf(round) + 1 : -1,
            total_round = numbered ? rounds.Count : -1,
        };
        foreach (var m in missions.Where(m => m.Round == round))
        {
            var s = stored.GetValueOrDefault(m.Id);
            info.list.Add(
                new activity_miss.miss_info
                {
                    miss_id = m.Id,
                    status = StatusOf(m, s),
                    progress = Math.Min(s?.Counter ?? 0, m.Total),
                    total = m.Total,
                }
            );
        }
        return info;
    }

    // ---- deeds ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Counts an accepted request towards the running mission activities' missions of their round and their ranks.
    /// A mission that the deed finishes is told at once, with its activity's claim mark, so that the main screen's dot
    /// comes on; mere progress is told when the activities are next asked for.
    /// </summary>
    void Count(RequestContext ctx, object request)
    {
        if (request.GetType().DeclaringType == typeof(activity_miss))
            return;
        string name = Dustwell.Protocol.Net.RpcIdConfig.MessageName(request.GetType());
        foreach (var a in ActivityModules.Running(ctx, ctx.Uid).Where(a => Serves(a.Module)))
        {
            bool finished = false;
            var missions = Missions(ctx, a.Id);
            var stored = StoredOf(ctx, ctx.Uid, a);
            int round = CurrentRound(missions, stored);
            foreach (var m in missions.Where(m => m.Round == round && m.Param == name))
            {
                var s = stored.GetValueOrDefault(m.Id) ?? new Stored(0, false);
                if (s.Claimed || s.Counter >= m.Total)
                    continue;
                Save(ctx, ctx.Uid, a, m.Id, s with { Counter = s.Counter + 1 });
                finished |= s.Counter + 1 >= m.Total;
            }
            if (ctx.Tables.Find(ActivityFeature.kTable)?.Row(a.Id) is { } row && row.Has("rankParam"))
                if (row.Str("rankParam") == name)
                    AddRankCount(ctx, ctx.Uid, a);
            if (finished)
            {
                ctx.Reply(Info(ctx, ctx.Uid, a));
                ctx.Reply(new activity.res_red_point { id = { a.Id } });
            }
        }
    }

    static void AddRankCount(WorldTransaction tx, int uid, RunningActivity a)
    {
        tx.Db.Execute(
            """
            INSERT INTO role_activity_rank (uid, activity, cycle, cnt) VALUES ($uid, $id, $cycle, 1)
            ON CONFLICT (uid, activity, cycle) DO UPDATE SET cnt = cnt + 1
            """,
            ("$uid", uid),
            ("$id", a.Id),
            ("$cycle", a.Cycle)
        );
        tx.Db.Execute(
            """
            INSERT INTO role_activity_rank_days (uid, activity, cycle, day, cnt) VALUES ($uid, $id, $cycle, $day, 1)
            ON CONFLICT (uid, activity, cycle, day) DO UPDATE SET cnt = cnt + 1
            """,
            ("$uid", uid),
            ("$id", a.Id),
            ("$cycle", a.Cycle),
            ("$day", tx.Clock.Day)
        );
    }

    // ---- rank rewards -----------------------------------------------------------------------------------------------

    /// <summary>The cycle's payout is kept under this day.</summary>
    const long kCycleDay = -1;

    /// <summary>
    /// Pays what the ranks owe once: each ended day's place by that day's count ("dayReward"), and each ended cycle's
    /// place by the cycle's count ("reward"), as the reward table's row that covers the place gives; a place past the
    /// table's end is paid as its last row, as the rank shows it there. A player who ranked nothing is owed nothing.
    /// </summary>
    public void Settle(WorldTransaction tx, int uid, IReadOnlyList<RunningActivity> windows)
    {
        long now = tx.Clock.UnixSeconds;
        long today = tx.Clock.Day;
        foreach (var a in windows)
        {
            if (!kRankTables.TryGetValue(a.Module, out var table) || tx.Tables.Find(table) is not { } rewards)
                continue;
            var days = tx.Db.Query(
                """
                SELECT d.cycle, d.day, d.cnt FROM role_activity_rank_days d
                WHERE d.uid = $uid AND d.activity = $id AND d.day < $today AND NOT EXISTS (
                    SELECT 1 FROM role_activity_rank_paid p
                    WHERE p.uid = d.uid AND p.activity = d.activity AND p.cycle = d.cycle AND p.day = d.day)
                """,
                r => (Cycle: r.GetInt32(0), Day: r.GetInt64(1), Count: r.GetInt32(2)),
                ("$uid", uid),
                ("$id", a.Id),
                ("$today", today)
            );
            foreach (var (cycle, day, count) in days)
                Pay(tx, uid, a, rewards, cycle, day, Place(DayRivals(a.Id, cycle, day), count), "dayReward");
            var cycles = tx.Db.Query(
                """
                SELECT r.cycle, r.cnt FROM role_activity_rank r
                WHERE r.uid = $uid AND r.activity = $id AND (r.cycle < $cycle OR $ended) AND NOT EXISTS (
                    SELECT 1 FROM role_activity_rank_paid p
                    WHERE p.uid = r.uid AND p.activity = r.activity AND p.cycle = r.cycle AND p.day = -1)
                """,
                r => (Cycle: r.GetInt32(0), Count: r.GetInt32(1)),
                ("$uid", uid),
                ("$id", a.Id),
                ("$cycle", a.Cycle),
                ("$ended", a.CloseTime <= now ? 1 : 0)
            );
            foreach (var (cycle, count) in cycles)
                Pay(tx, uid, a, rewards, cycle, kCycleDay, Place(Rivals(a.Id, cycle), count), "reward");
        }
    }

    static void Pay(
        WorldTransaction tx,
        int uid,
        RunningActivity a,
        ContentTable rewards,
        int cycle,
        long day,
        int place,
        string column
    )
    {
        tx.Db.Execute(
            "INSERT OR IGNORE INTO role_activity_rank_paid (uid, activity, cycle, day) VALUES ($uid, $id, $cycle, $day)",
            ("$uid", uid),
            ("$id", a.Id),
            ("$cycle", cycle),
            ("$day", day)
        );
        var row = RewardRow(rewards.Rows, place);
        if (row is not null && row.Has(column))
            Rewards.Grant(tx, uid, "activity_" + a.Module, Rewards.Preview(tx.Tables, row.Str(column)));
    }

    /// <summary>
    /// The reward row of a place: the row that covers it, or the last row for a place past the table's end, which the
    /// rank shows in that row ("50+"); none for no place.
    /// </summary>
    public static ContentRow? RewardRow(IReadOnlyList<ContentRow> rows, int place)
    {
        if (place <= 0 || rows.Count == 0)
            return null;
        return rows.FirstOrDefault(r => r.Int("startRank") <= place && place <= r.Int("endRank"))
            ?? (place > rows.Max(r => r.Int("endRank")) ? rows[^1] : null);
    }

    /// <summary>The player's place among the rivals for a count, after the rivals of an equal count; 0 for no count.</summary>
    static int Place(List<Entry> rivals, int count) => count <= 0 ? 0 : rivals.Count(e => e.Count >= count) + 1;

    /// <summary>A day's rivals: the cycle's rivals with a seventh of their counts.</summary>
    static List<Entry> DayRivals(string activityId, int cycle, long day) =>
        [
            .. Rivals(activityId + "@" + day.ToString(CultureInfo.InvariantCulture), cycle)
                .Select(e => e with { Count = Math.Max(1, e.Count / 7) }),
        ];

    // ---- claims -----------------------------------------------------------------------------------------------------

    /// <summary>A done mission of the round is claimed and paid; the round's last claim opens the next round.</summary>
    void Claim(RequestContext ctx, activity_miss.req_get_reward msg)
    {
        var a = ActivityModules.Find(ctx, ctx.Uid, msg.id);
        if (a is null || !Serves(a.Module))
            throw new Refusal("activity_closed", "This activity has ended.");
        var before = Info(ctx, ctx.Uid, a);
        var mission = before.list.Find(m => m.miss_id == msg.miss_id);
        if (mission is not { status: kDone })
            throw new Refusal("activity_not_done", "This mission is not done yet.");
        var stored = StoredOf(ctx, ctx.Uid, a).GetValueOrDefault(msg.miss_id) ?? new Stored(0, false);
        Save(ctx, ctx.Uid, a, msg.miss_id, stored with { Claimed = true });
        ctx.Reply(new activity_miss.res_get_reward { id = msg.id, miss_id = msg.miss_id });
        var reward = Missions(ctx, a.Id).Find(m => m.Id == msg.miss_id)!.Reward;
        Rewards.Grant(ctx, ctx.Uid, "activity_" + a.Module, Rewards.Preview(ctx.Tables, reward));
        var after = Info(ctx, ctx.Uid, a);
        if (after.round != before.round)
            ctx.Reply(after);
    }

    // ---- the rank ---------------------------------------------------------------------------------------------------

    sealed record Entry(string Name, int Count, bool Own);

    /// <summary>The rivals of an activity's cycle: the same names and counts every time they are asked for.</summary>
    static List<Entry> Rivals(string activityId, int cycle)
    {
        int seed = cycle;
        foreach (char c in activityId)
            seed = unchecked(seed * 31 + c);
        var random = new Time.SeededRandom(seed);
        var rivals = new List<Entry>();
        int count = 180 + random.Next(0, 60);
        for (int i = 0; i < kRivals; i++)
        {
            string name =
                kRivalNames[random.Next(0, kRivalNames.Length)]
                + " "
                + random.Next(100, 1000).ToString(CultureInfo.InvariantCulture);
            rivals.Add(new Entry(name, count, false));
            count = Math.Max(1, count - random.Next(0, 4));
        }
        return rivals;
    }

    /// <summary>The asked positions among the rivals and the player, and the player's own place.</summary>
    void Rank(RequestContext ctx, activity_miss.req_rank msg)
    {
        var a = ActivityModules.Find(ctx, ctx.Uid, msg.id);
        if (a is null || !kRankTables.TryGetValue(a.Module, out var rewardTable))
            throw new Refusal("activity_closed", "This activity has ended.");
        int own = ctx.Db.Scalar<int>(
            "SELECT COALESCE(MAX(cnt), 0) FROM role_activity_rank WHERE uid = $uid AND activity = $id AND cycle = $cycle",
            ("$uid", ctx.Uid),
            ("$id", a.Id),
            ("$cycle", a.Cycle)
        );
        var name = Roles.Find(ctx.Db, ctx.Uid)?.Name ?? "";
        var entries = Rivals(a.Id, a.Cycle);
        if (own > 0)
        {
            int place = entries.FindIndex(e => e.Count < own);
            entries.Insert(place < 0 ? entries.Count : place, new Entry(name, own, true));
        }
        int lastRanked = (ctx.Tables.Find(rewardTable)?.Rows ?? [])
            .Select(r => r.Int("endRank"))
            .DefaultIfEmpty(0)
            .Max();
        int ownPlace = entries.FindIndex(e => e.Own) + 1;
        var reply = new activity_miss.res_rank
        {
            id = a.Id,
            closetime = (int)a.CloseTime,
            myrank = new activity_miss.rank_info
            {
                rank =
                    own == 0 ? -1
                    : ownPlace > lastRanked ? 0
                    : ownPlace,
                cnt = own,
                name = name,
            },
        };
        int start = Math.Max(1, msg.start_rank);
        int end = Math.Min(Math.Min(msg.end_rank, start + kMaxRankSpan - 1), entries.Count);
        for (int rank = start; rank <= end; rank++)
            reply.all_rank.Add(
                new activity_miss.rank_info
                {
                    rank = rank,
                    cnt = entries[rank - 1].Count,
                    name = entries[rank - 1].Name,
                }
            );
        ctx.Reply(reply);
    }
}
