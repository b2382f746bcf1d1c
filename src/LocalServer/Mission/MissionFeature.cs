using System.Globalization;
using Dustwell.Content.Tables;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Mission;

/// <summary>
/// What the town's rules tell the missions: a building that is made or raised can move a mission. The rule takes
/// the missions before its change and hands them back after it.
/// </summary>
public interface ITownMissions
{
    IReadOnlyList<mission.missInfo> Current(WorldTransaction tx, int uid);

    void TownChanged(WorldTransaction tx, int uid, IReadOnlyList<mission.missInfo> before);
}

/// <summary>
/// The quest log: daily missions with a daily box, main missions by chapter with a chapter reward, and event
/// missions. A mission asks for a state of the player (a building's level, a passed stage, heroes) or for a number
/// of deeds, counted from every request any feature accepts. Each mission's last told progress and status are
/// stored, so that whatever changes after a request, a building or a new day is pushed as it changes. Hand-ins, the
/// box and the chapter pay out from the reward table; dailies start again at midnight, server time.
/// </summary>
sealed class MissionFeature : IServerFeature, ITownMissions
{
    public const string kDayTable = "day_mission";
    public const string kMainTable = "main_mission";
    public const string kEventTable = "event_mission";
    public const int kDaily = 1;
    public const int kMain = 2;
    public const int kEvent = 3;
    public const int kFinished = 1;
    public const int kRunning = 2;
    public const int kDelivered = 3;
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_missions (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            miss_id INTEGER NOT NULL,
            miss_type INTEGER NOT NULL,
            counter INTEGER NOT NULL DEFAULT 0,
            progress INTEGER NOT NULL DEFAULT 0,
            status INTEGER NOT NULL DEFAULT 2,
            is_new INTEGER NOT NULL DEFAULT 1,
            guide TEXT NOT NULL DEFAULT '',
            PRIMARY KEY (uid, miss_id)
        );
        CREATE TABLE IF NOT EXISTS role_mission_state (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            chapter INTEGER NOT NULL,
            chapter_rewarded INTEGER NOT NULL,
            day INTEGER NOT NULL,
            day_rewarded INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.Missions, SendAtLogin);
        registry.Handle<mission.req_list>(List);
        registry.Handle<mission.req_deliver_miss>(Deliver);
        registry.Handle<mission.req_reward_chapter>(RewardChapter);
        registry.Handle<mission.req_reward_day>(RewardDay);
        registry.Handle<mission.req_set_old>(SetOld);
        registry.Handle<mission.req_set_guide>(SetGuide);
        registry.AfterRequest(AfterRequest);
        registry.Progress(new ProgressSetter("missions", "set missions <id,id...>", SetDone));
        registry.Provide<ITownMissions>(this);
    }

    public IReadOnlyList<mission.missInfo> Current(WorldTransaction tx, int uid) => Missions(tx, uid, kMain);

    /// <summary>A request's change is pushed once, after the request; a change made outside one now.</summary>
    public void TownChanged(WorldTransaction tx, int uid, IReadOnlyList<mission.missInfo> before)
    {
        if (tx is not RequestContext)
            Refresh(tx, uid, countRequest: null);
    }

    // ---- the role's state ----------------------------------------------------------------------------------------

    sealed record State(int Chapter, bool ChapterRewarded, long Day, bool DayRewarded);

    static State Load(WorldTransaction tx, int uid) =>
        tx.Db.Query(
                "SELECT chapter, chapter_rewarded, day, day_rewarded FROM role_mission_state WHERE uid = $uid",
                r => new State(r.GetInt32(0), r.GetInt32(1) != 0, r.GetInt64(2), r.GetInt32(3) != 0),
                ("$uid", uid)
            )
            .FirstOrDefault()
        ?? Open(tx, uid);

    /// <summary>A role seen for the first time: the first chapter, today's dailies and every event mission.</summary>
    static State Open(WorldTransaction tx, int uid)
    {
        int first = Rows(tx, kMainTable).Select(r => r.Int("chapter")).DefaultIfEmpty(0).Min();
        var state = new State(first, false, tx.Clock.Day, false);
        Save(tx, uid, state);
        AddRows(tx, uid, kMain, Rows(tx, kMainTable).Where(r => r.Int("chapter") == first));
        AddRows(tx, uid, kDaily, Rows(tx, kDayTable));
        AddRows(tx, uid, kEvent, Rows(tx, kEventTable));
        return state;
    }

    static void Save(WorldTransaction tx, int uid, State s) =>
        tx.Db.Execute(
            """
            INSERT INTO role_mission_state (uid, chapter, chapter_rewarded, day, day_rewarded)
            VALUES ($uid, $chapter, $cr, $day, $dr)
            ON CONFLICT (uid) DO UPDATE SET chapter = $chapter, chapter_rewarded = $cr, day = $day, day_rewarded = $dr
            """,
            ("$uid", uid),
            ("$chapter", s.Chapter),
            ("$cr", s.ChapterRewarded ? 1 : 0),
            ("$day", s.Day),
            ("$dr", s.DayRewarded ? 1 : 0)
        );

    static void AddRows(WorldTransaction tx, int uid, int type, IEnumerable<ContentRow> rows)
    {
        foreach (var row in rows)
            tx.Db.Execute(
                """
                INSERT INTO role_missions (uid, miss_id, miss_type) VALUES ($uid, $id, $type)
                ON CONFLICT (uid, miss_id) DO NOTHING
                """,
                ("$uid", uid),
                ("$id", Id(row)),
                ("$type", type)
            );
    }

    /// <summary>A new server day gives fresh dailies and a closed box; true when it did.</summary>
    static bool NewDay(WorldTransaction tx, int uid, ref State state)
    {
        if (state.Day == tx.Clock.Day)
            return false;
        tx.Db.Execute("DELETE FROM role_missions WHERE uid = $uid AND miss_type = $t", ("$uid", uid), ("$t", kDaily));
        AddRows(tx, uid, kDaily, Rows(tx, kDayTable));
        state = state with { Day = tx.Clock.Day, DayRewarded = false };
        Save(tx, uid, state);
        return true;
    }

    // ---- the tables ----------------------------------------------------------------------------------------------

    static string TableOf(int type) =>
        type switch
        {
            kDaily => kDayTable,
            kMain => kMainTable,
            _ => kEventTable,
        };

    /// <summary>The mission rows; the line of column kinds under the names is no mission.</summary>
    static IEnumerable<ContentRow> Rows(WorldTransaction tx, string table) =>
        (tx.Tables.Find(table)?.Rows ?? []).Where(r =>
            int.TryParse(r.Key, NumberStyles.None, CultureInfo.InvariantCulture, out _)
        );

    static int Id(ContentRow row) => int.Parse(row.Key, CultureInfo.InvariantCulture);

    static ContentRow? Row(WorldTransaction tx, int type, int id) =>
        tx.Tables.Find(TableOf(type))?.Row(id.ToString(CultureInfo.InvariantCulture));

    static int IntOr(ContentRow row, string column, int fallback) =>
        row.Has(column) && row.Str(column).Length > 0 ? row.Int(column) : fallback;

    // ---- progress --------------------------------------------------------------------------------------------------

    sealed record Stored(int Id, int Type, int Counter, int Progress, int Status, bool IsNew, string Guide);

    static List<Stored> StoredRows(WorldTransaction tx, int uid) =>
        tx.Db.Query(
            "SELECT miss_id, miss_type, counter, progress, status, is_new, guide FROM role_missions WHERE uid = $uid",
            r => new Stored(
                r.GetInt32(0),
                r.GetInt32(1),
                r.GetInt32(2),
                r.GetInt32(3),
                r.GetInt32(4),
                r.GetInt32(5) != 0,
                r.GetString(6)
            ),
            ("$uid", uid)
        );

    /// <summary>The goal of a mission: its "total", 1 when none is given.</summary>
    static int Total(ContentRow row) => Math.Max(1, IntOr(row, "total", 1));

    /// <summary>
    /// How far the player is: "building" the highest level of a building type ("param"), "stage" whether the round
    /// "param" is passed, "heroes" the heroes owned, "hero_level" the highest hero level; any other condition counts
    /// the accepted requests named in "param".
    /// </summary>
    static int Progress(WorldTransaction tx, int uid, ContentRow row, int counter)
    {
        int total = Total(row);
        int have = row.Str("cond") switch
        {
            "building" => TownStore
                .Buildings(tx.Db, uid)
                .Where(b => b.Type == row.Int("param"))
                .Select(b => b.Level)
                .DefaultIfEmpty(0)
                .Max(),
            "stage" => TownStore.State(tx.Db, uid).PassId >= row.Int("param") ? 1 : 0,
            "heroes" => HeroStore.Heroes(tx.Db, uid).Count,
            "hero_level" => HeroStore.Heroes(tx.Db, uid).Select(h => h.Grade).DefaultIfEmpty(0).Max(),
            _ => counter,
        };
        return Math.Min(have, total);
    }

    static mission.missInfo Info(WorldTransaction tx, int uid, Stored s, ContentRow row)
    {
        int total = Total(row);
        int progress = Progress(tx, uid, row, s.Counter);
        return new mission.missInfo
        {
            miss_id = s.Id,
            miss_type = s.Type,
            status =
                s.Status == kDelivered ? kDelivered
                : progress >= total ? kFinished
                : kRunning,
            progress = progress,
            total = total,
            guide = s.Guide,
            is_new = s.IsNew,
        };
    }

    /// <summary>A kind's missions as they stand, in their table's order; the main list holds the chapter's alone.</summary>
    static List<mission.missInfo> Missions(WorldTransaction tx, int uid, int type)
    {
        var state = Load(tx, uid);
        var list = new List<(int Order, mission.missInfo Info)>();
        foreach (var s in StoredRows(tx, uid).Where(s => s.Type == type))
        {
            if (Row(tx, type, s.Id) is not { } row)
                continue;
            if (type == kMain && row.Int("chapter") != state.Chapter)
                continue;
            list.Add((IntOr(row, "order", 0), Info(tx, uid, s, row)));
        }
        return [.. list.OrderBy(e => e.Order).ThenBy(e => e.Info.miss_id).Select(e => e.Info)];
    }

    /// <summary>
    /// Counts the request towards the missions that ask for it, then pushes every mission whose progress or status
    /// moved since it was last told, with the red dots when any did; a new day first sends the fresh dailies.
    /// </summary>
    static void Refresh(WorldTransaction tx, int uid, string? countRequest)
    {
        var state = Load(tx, uid);
        if (NewDay(tx, uid, ref state))
            tx.Push(uid, ListMessage(tx, uid, kDaily));
        var moved = new mission.res_miss_status();
        foreach (var s in StoredRows(tx, uid))
        {
            if (Row(tx, s.Type, s.Id) is not { } row)
                continue;
            if (s.Type == kMain && row.Int("chapter") != state.Chapter)
                continue;
            var stored = s;
            if (
                countRequest is not null
                && s.Status == kRunning
                && row.Str("cond") == "request"
                && row.Str("param") == countRequest
            )
            {
                stored = s with { Counter = Math.Min(s.Counter + 1, Total(row)) };
                tx.Db.Execute(
                    "UPDATE role_missions SET counter = $c WHERE uid = $uid AND miss_id = $id",
                    ("$c", stored.Counter),
                    ("$uid", uid),
                    ("$id", s.Id)
                );
            }
            var info = Info(tx, uid, stored, row);
            if (info.progress == s.Progress && info.status == s.Status)
                continue;
            Remember(tx, uid, info);
            moved.list.Add(info);
        }
        if (moved.list.Count == 0)
            return;
        tx.Push(uid, moved);
        tx.Push(uid, RedInfo(tx, uid));
    }

    static void Remember(WorldTransaction tx, int uid, mission.missInfo info) =>
        tx.Db.Execute(
            "UPDATE role_missions SET progress = $p, status = $s WHERE uid = $uid AND miss_id = $id",
            ("$p", info.progress),
            ("$s", info.status),
            ("$uid", uid),
            ("$id", info.miss_id)
        );

    /// <summary>The named missions that count deeds are done at once, as if the deeds had been done.</summary>
    static void SetDone(WorldTransaction tx, int uid, string value)
    {
        Load(tx, uid);
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var stored = int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                ? StoredRows(tx, uid).Find(s => s.Id == id)
                : null;
            if (stored is null || Row(tx, stored.Type, stored.Id) is not { } row || row.Str("cond") != "request")
                throw new CommandError($"'{part}' is no mission of this player that counts deeds");
            tx.Db.Execute(
                "UPDATE role_missions SET counter = $c WHERE uid = $uid AND miss_id = $id",
                ("$c", Total(row)),
                ("$uid", uid),
                ("$id", id)
            );
        }
        Refresh(tx, uid, countRequest: null);
    }

    static void AfterRequest(RequestContext ctx, object request)
    {
        // The quest log's own requests send what they change themselves.
        if (request.GetType().DeclaringType == typeof(mission))
            return;
        Refresh(ctx, ctx.Uid, Dustwell.Protocol.Net.RpcIdConfig.MessageName(request.GetType()));
    }

    // ---- what is sent ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A kind's list, each mission's state remembered as told; the daily list carries its box (hand-ins of the day,
    /// of every daily), the main list its chapter (hand-ins of the chapter's missions).
    /// </summary>
    static mission.res_list ListMessage(WorldTransaction tx, int uid, int type)
    {
        var state = Load(tx, uid);
        var missions = Missions(tx, uid, type);
        foreach (var m in missions)
            Remember(tx, uid, m);
        var list = new mission.res_list { miss_type = type };
        list.list.AddRange(missions);
        if (type == kDaily)
        {
            list.progress = missions.Count(m => m.status == kDelivered);
            list.total = missions.Count;
            list.rw_status = state.DayRewarded;
        }
        else if (type == kMain)
        {
            list.chapter = state.Chapter;
            list.progress = missions.Count(m => m.status == kDelivered);
            list.total = missions.Count;
            list.rw_status = state.ChapterRewarded;
        }
        return list;
    }

    /// <summary>
    /// A kind's reward waits while one of its missions is done and not handed in, or (daily and main) while its box
    /// is full and not taken.
    /// </summary>
    static mission.res_red_info RedInfo(WorldTransaction tx, int uid)
    {
        var state = Load(tx, uid);
        var red = new mission.res_red_info();
        foreach (var type in (int[])[kDaily, kMain, kEvent])
        {
            var missions = Missions(tx, uid, type);
            bool boxWaits =
                type != kEvent
                && missions.Count > 0
                && missions.All(m => m.status == kDelivered)
                && !(type == kDaily ? state.DayRewarded : state.ChapterRewarded);
            red.info_list.Add(
                new mission.red_info { miss_type = type, is_red = boxWaits || missions.Any(m => m.status == kFinished) }
            );
        }
        return red;
    }

    /// <summary>At login, after the guide list: the main list, the daily list, then what waits.</summary>
    static void SendAtLogin(RequestContext ctx)
    {
        var state = Load(ctx, ctx.Uid);
        NewDay(ctx, ctx.Uid, ref state);
        ctx.Reply(ListMessage(ctx, ctx.Uid, kMain));
        ctx.Reply(ListMessage(ctx, ctx.Uid, kDaily));
        // The event missions are asked for by the panel; what they stand at now is what it will be told.
        foreach (var m in Missions(ctx, ctx.Uid, kEvent))
            Remember(ctx, ctx.Uid, m);
        ctx.Reply(RedInfo(ctx, ctx.Uid));
    }

    // ---- requests --------------------------------------------------------------------------------------------------

    static void List(RequestContext ctx, mission.req_list msg)
    {
        if (msg.miss_type is not (kDaily or kMain or kEvent))
        {
            ctx.Reply(new mission.res_list { miss_type = msg.miss_type });
            return;
        }
        var state = Load(ctx, ctx.Uid);
        NewDay(ctx, ctx.Uid, ref state);
        ctx.Reply(ListMessage(ctx, ctx.Uid, msg.miss_type));
    }

    /// <summary>
    /// A finished mission is handed in and paid; the client hears of the hand-in first and then gets the kind's list
    /// again, in which the mission stands handed in.
    /// </summary>
    static void Deliver(RequestContext ctx, mission.req_deliver_miss msg)
    {
        // Past midnight yesterday's dailies are gone, done or not: none of them is handed in today.
        var state = Load(ctx, ctx.Uid);
        if (NewDay(ctx, ctx.Uid, ref state))
            ctx.Reply(ListMessage(ctx, ctx.Uid, kDaily));
        var stored = StoredRows(ctx, ctx.Uid).Find(s => s.Id == msg.miss_id);
        var row = stored is null ? null : Row(ctx, stored.Type, stored.Id);
        var found =
            stored is null || row is null
                ? null
                : Missions(ctx, ctx.Uid, stored.Type).Find(m => m.miss_id == msg.miss_id);
        if (found is null || found.status == kDelivered)
            throw new Refusal("mission_not_open", "That mission cannot be handed in.");
        if (found.status != kFinished)
            throw new Refusal("mission_not_done", "That mission is not done yet.");
        ctx.Db.Execute(
            "UPDATE role_missions SET status = $s WHERE uid = $uid AND miss_id = $id",
            ("$s", kDelivered),
            ("$uid", ctx.Uid),
            ("$id", msg.miss_id)
        );
        var module = found.miss_type == kEvent ? "mission_event" : "mission";
        Reward.Rewards.Grant(ctx, ctx.Uid, module, Goods(ctx, row!.Str("reward")));
        ctx.Reply(new mission.res_deliver_miss { miss_id = msg.miss_id });
        ctx.Reply(ListMessage(ctx, ctx.Uid, found.miss_type));
        ctx.Reply(RedInfo(ctx, ctx.Uid));
    }

    /// <summary>The goods of a reward row: its "preview", what the client shows of it.</summary>
    static List<(string Id, int Count)> Goods(WorldTransaction tx, string rewardId)
    {
        var goods = new List<(string, int)>();
        if (rewardId.Length == 0 || tx.Tables.Find("Reward")?.Row(rewardId) is not { } row)
            return goods;
        foreach (var (id, count) in CellValues.Dict(row.Str("preview")))
            if (int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                goods.Add((id, n));
        return goods;
    }

    /// <summary>
    /// A chapter whose missions are all handed in is claimed once; the next chapter (when there is one) opens with
    /// its missions announced, and the main list follows either way.
    /// </summary>
    static void RewardChapter(RequestContext ctx, mission.req_reward_chapter msg)
    {
        var state = Load(ctx, ctx.Uid);
        var missions = Missions(ctx, ctx.Uid, kMain);
        if (msg.chapter != state.Chapter || state.ChapterRewarded)
            throw new Refusal("chapter_not_open", "That chapter's reward cannot be claimed.");
        if (missions.Count == 0 || missions.Any(m => m.status != kDelivered))
            throw new Refusal("chapter_not_done", "Hand in every mission of the chapter first.");
        var reward = ctx.Tables.Find("chapter_reward")?.Row(state.Chapter.ToString(CultureInfo.InvariantCulture));
        Reward.Rewards.Grant(ctx, ctx.Uid, "mission_main", Goods(ctx, reward?.Str("reward") ?? ""));
        int next = Rows(ctx, kMainTable)
            .Select(r => r.Int("chapter"))
            .Where(c => c > state.Chapter)
            .DefaultIfEmpty(0)
            .Min();
        ctx.Reply(new mission.res_reward_chapter { chapter = state.Chapter });
        if (next == 0)
            Save(ctx, ctx.Uid, state with { ChapterRewarded = true });
        else
        {
            Save(ctx, ctx.Uid, state with { Chapter = next, ChapterRewarded = false });
            AddRows(ctx, ctx.Uid, kMain, Rows(ctx, kMainTable).Where(r => r.Int("chapter") == next));
            var added = new mission.res_new_miss();
            added.list.AddRange(Missions(ctx, ctx.Uid, kMain));
            ctx.Reply(added);
        }
        ctx.Reply(ListMessage(ctx, ctx.Uid, kMain));
        ctx.Reply(RedInfo(ctx, ctx.Uid));
    }

    /// <summary>The daily box opens once a day, when every daily mission is handed in; the daily list follows.</summary>
    static void RewardDay(RequestContext ctx, mission.req_reward_day _)
    {
        var state = Load(ctx, ctx.Uid);
        NewDay(ctx, ctx.Uid, ref state);
        var missions = Missions(ctx, ctx.Uid, kDaily);
        if (state.DayRewarded)
            throw new Refusal("daily_box_taken", "Today's box has been opened already.");
        if (missions.Count == 0 || missions.Any(m => m.status != kDelivered))
            throw new Refusal("daily_box_not_done", "Hand in every daily mission first.");
        var other = ctx.Tables.Find("mission_other")?.Row("1");
        Reward.Rewards.Grant(ctx, ctx.Uid, "mission_day", Goods(ctx, other?.Str("day_reward") ?? ""));
        Save(ctx, ctx.Uid, state with { DayRewarded = true });
        ctx.Reply(new mission.res_reward_day());
        ctx.Reply(ListMessage(ctx, ctx.Uid, kDaily));
        ctx.Reply(RedInfo(ctx, ctx.Uid));
    }

    /// <summary>The player has seen a kind's missions: they lose their new mark.</summary>
    static void SetOld(RequestContext ctx, mission.req_set_old msg) =>
        ctx.Db.Execute(
            "UPDATE role_missions SET is_new = 0 WHERE uid = $uid AND miss_type = $t",
            ("$uid", ctx.Uid),
            ("$t", msg.miss_type)
        );

    /// <summary>
    /// The last guide of a main mission's chain the player finished, kept for the next login; a guide that is not of
    /// the mission's own chain is no step along it.
    /// </summary>
    static void SetGuide(RequestContext ctx, mission.req_set_guide msg)
    {
        var stored = StoredRows(ctx, ctx.Uid).Find(s => s.Id == msg.miss_id && s.Type == kMain);
        var chain = stored is null ? null : Row(ctx, kMain, stored.Id)?.Str("guide") ?? "";
        if (chain is null)
            throw new Refusal("mission_not_open", "That mission is not among yours.");
        if (!CellValues.StrList(chain).Contains(msg.guide, StringComparer.Ordinal))
            throw new Refusal("mission_bad_guide", "That guide is not one of the mission's.");
        ctx.Db.Execute(
            "UPDATE role_missions SET guide = $g WHERE uid = $uid AND miss_id = $id",
            ("$g", msg.guide),
            ("$uid", ctx.Uid),
            ("$id", msg.miss_id)
        );
    }
}
