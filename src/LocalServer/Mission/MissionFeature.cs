using System.Globalization;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Mission;

/// <summary>
/// What the town's rules tell the missions: a main mission is done by a building, so a building that is made or
/// raised can move one. The rule takes the missions before its change and hands them back after it.
/// </summary>
public interface ITownMissions
{
    IReadOnlyList<mission.missInfo> Current(WorldTransaction tx, int uid);

    void TownChanged(WorldTransaction tx, int uid, IReadOnlyList<mission.missInfo> before);
}

/// <summary>
/// The main missions: chapters of the mission table, each mission asking for a building type at a level. A mission
/// is done as soon as the town holds such a building; the player hands it in, and once every mission of the chapter
/// is handed in, claims the chapter and moves on to the next one.
/// </summary>
sealed class MissionFeature : IServerFeature, ITownMissions
{
    public const string kTable = "main_mission";
    const int kMainType = 2;
    const int kFinished = 1;
    const int kUnfinished = 2;
    const int kDelivered = 3;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_main_missions (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            miss_id INTEGER NOT NULL,
            PRIMARY KEY (uid, miss_id)
        );
        CREATE TABLE IF NOT EXISTS role_main_chapter (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            chapter INTEGER NOT NULL,
            rewarded INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(LoginStep.AfterGuide, ctx => SendMissions(ctx));
        registry.Handle<mission.req_list>(List);
        registry.Handle<mission.req_deliver_miss>(Deliver);
        registry.Handle<mission.req_reward_chapter>(RewardChapter);
        registry.Provide<ITownMissions>(this);
    }

    public IReadOnlyList<mission.missInfo> Current(WorldTransaction tx, int uid) =>
        Missions(tx, uid, Chapter(tx, uid).Chapter);

    /// <summary>
    /// Pushes the missions of the chapter whose progress or state the change moved, and whether a reward now waits,
    /// so that the main screen's tip and the red dots follow without a new list.
    /// </summary>
    public void TownChanged(WorldTransaction tx, int uid, IReadOnlyList<mission.missInfo> before)
    {
        var (_, rewarded) = Chapter(tx, uid);
        var now = Current(tx, uid);
        var moved = new mission.res_miss_status();
        moved.list.AddRange(
            now.Where(m =>
                before.FirstOrDefault(b => b.miss_id == m.miss_id) is not { } was
                || was.status != m.status
                || was.progress != m.progress
            )
        );
        if (moved.list.Count == 0)
            return;
        tx.Push(uid, moved);
        tx.Push(uid, RedInfo(now, rewarded));
    }

    /// <summary>The mission rows; the line of column kinds under the names is no mission.</summary>
    static IEnumerable<ContentRow> Rows(WorldTransaction tx) =>
        (tx.Tables.Find(kTable)?.Rows ?? []).Where(r =>
            int.TryParse(r.Key, NumberStyles.None, CultureInfo.InvariantCulture, out _)
        );

    static (int Chapter, bool Rewarded) Chapter(WorldTransaction tx, int uid)
    {
        var stored = tx
            .Db.Query(
                "SELECT chapter, rewarded FROM role_main_chapter WHERE uid = $uid",
                r => ((int Chapter, bool Rewarded)?)(r.GetInt32(0), r.GetInt32(1) != 0),
                ("$uid", uid)
            )
            .FirstOrDefault();
        if (stored is { } found)
            return found;
        int first = Rows(tx).Select(r => r.Int("chapter")).DefaultIfEmpty(0).Min();
        return (first, false);
    }

    static void SetChapter(WorldTransaction tx, int uid, int chapter, bool rewarded) =>
        tx.Db.Execute(
            """
            INSERT INTO role_main_chapter (uid, chapter, rewarded) VALUES ($uid, $chapter, $rewarded)
            ON CONFLICT (uid) DO UPDATE SET chapter = $chapter, rewarded = $rewarded
            """,
            ("$uid", uid),
            ("$chapter", chapter),
            ("$rewarded", rewarded ? 1 : 0)
        );

    static HashSet<int> Delivered(WorldTransaction tx, int uid) =>
        [.. tx.Db.Query("SELECT miss_id FROM role_main_missions WHERE uid = $uid", r => r.GetInt32(0), ("$uid", uid))];

    /// <summary>The chapter's missions in their order, each with its state and progress from the town.</summary>
    static List<mission.missInfo> Missions(WorldTransaction tx, int uid, int chapter)
    {
        var delivered = Delivered(tx, uid);
        var buildings = TownStore.Buildings(tx.Db, uid);
        var list = new List<mission.missInfo>();
        foreach (var row in Rows(tx).Where(r => r.Int("chapter") == chapter).OrderBy(r => r.Int("order")))
        {
            int id = int.Parse(row.Key, CultureInfo.InvariantCulture);
            int need = row.Int("level");
            int have = buildings.Where(b => b.Type == row.Int("building")).Select(b => b.Level).DefaultIfEmpty(0).Max();
            int status =
                delivered.Contains(id) ? kDelivered
                : have >= need ? kFinished
                : kUnfinished;
            list.Add(
                new mission.missInfo
                {
                    miss_id = id,
                    miss_type = kMainType,
                    status = status,
                    progress = Math.Min(have, need),
                    total = need,
                    guide = Guide.GuideFeature.MissionGuide(tx, uid, id),
                }
            );
        }
        return list;
    }

    /// <summary>The main list with its chapter's count, then whether a reward waits.</summary>
    static void SendMissions(RequestContext ctx)
    {
        var (chapter, rewarded) = Chapter(ctx, ctx.Uid);
        var missions = Missions(ctx, ctx.Uid, chapter);
        var list = new mission.res_list
        {
            miss_type = kMainType,
            chapter = chapter,
            progress = missions.Count(m => m.status == kDelivered),
            total = missions.Count,
            rw_status = rewarded,
        };
        list.list.AddRange(missions);
        ctx.Reply(list);
        ctx.Reply(RedInfo(missions, rewarded));
    }

    /// <summary>A main reward waits while a mission is done and not handed in, or the chapter is done and not claimed.</summary>
    static mission.res_red_info RedInfo(IReadOnlyList<mission.missInfo> missions, bool rewarded)
    {
        bool waits =
            missions.Any(m => m.status == kFinished)
            || (missions.Count > 0 && missions.All(m => m.status == kDelivered) && !rewarded);
        return new mission.res_red_info
        {
            info_list =
            {
                new mission.red_info { miss_type = kMainType, is_red = waits },
            },
        };
    }

    static void List(RequestContext ctx, mission.req_list msg)
    {
        if (msg.miss_type == kMainType)
            SendMissions(ctx);
        else
            ctx.Reply(new mission.res_list { miss_type = msg.miss_type });
    }

    static void Deliver(RequestContext ctx, mission.req_deliver_miss msg)
    {
        var (chapter, _) = Chapter(ctx, ctx.Uid);
        var found = Missions(ctx, ctx.Uid, chapter).Find(m => m.miss_id == msg.miss_id);
        if (found is null || found.status == kDelivered)
            throw new Refusal("mission_not_open", "That mission cannot be handed in.");
        if (found.status != kFinished)
            throw new Refusal("mission_not_done", "That mission is not done yet.");
        ctx.Db.Execute(
            "INSERT INTO role_main_missions (uid, miss_id) VALUES ($uid, $id)",
            ("$uid", ctx.Uid),
            ("$id", msg.miss_id)
        );
        ctx.Reply(new mission.res_deliver_miss { miss_id = msg.miss_id });
        SendMissions(ctx);
    }

    /// <summary>A chapter whose missions are all handed in is claimed once; the next chapter then opens.</summary>
    static void RewardChapter(RequestContext ctx, mission.req_reward_chapter msg)
    {
        var (chapter, rewarded) = Chapter(ctx, ctx.Uid);
        var missions = Missions(ctx, ctx.Uid, chapter);
        if (msg.chapter != chapter || rewarded)
            throw new Refusal("chapter_not_open", "That chapter's reward cannot be claimed.");
        if (missions.Count == 0 || missions.Any(m => m.status != kDelivered))
            throw new Refusal("chapter_not_done", "Hand in every mission of the chapter first.");
        int next = Rows(ctx).Select(r => r.Int("chapter")).Where(c => c > chapter).DefaultIfEmpty(0).Min();
        if (next == 0)
            SetChapter(ctx, ctx.Uid, chapter, rewarded: true);
        else
            SetChapter(ctx, ctx.Uid, next, rewarded: false);
        ctx.Reply(new mission.res_reward_chapter { chapter = chapter });
        SendMissions(ctx);
    }
}
