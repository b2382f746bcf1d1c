/*
 * Serves each role a list of timed missions: it stores when the role's run began, reports the
 * missions and pays for finished ones. Only the start time is kept here; counters, claims and the
 * status last told live in the ProgramTasks table under this program's key. Login and an info
 * request both answer with Info, which also records what was told. AfterRequest counts requests
 * through ProgramTasks and sends Info again when a status has moved. GetReward checks, claims,
 * grants and answers with the mission id alone.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.SignIn;

/// <summary>
/// The hero rush: the missions of "HeroCollect" in table order, counted from every feature's deeds while the rush
/// runs (five days from the role's start), each paying its reward once claimed. A mission that gets done or is
/// claimed is told at once with the whole list, so that the dot follows it.
/// </summary>
sealed class HeroCollectFeature : IServerFeature
{
    /// <summary>
    /// Key of this program's rows in role_program_tasks; changing it would cut roles off from their
    /// stored counters and claims.
    /// </summary>
    const string kProgram = "hero_collect";
    const string kMissions = "HeroCollect";
    const long kRunSeconds = 5 * 86400;

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_hero_rush (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            start INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Schema(ProgramTasks.kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, ctx => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<hero_collect.req_info>((ctx, _) => ctx.Reply(Info(ctx, ctx.Uid)));
        registry.Handle<hero_collect.req_get_reward>(GetReward);
    }

    /// <summary>A veteran's rush started a day ago; a newcomer's starts now.</summary>
    static void Seed(WorldTransaction tx, RoleSeed seed) =>
        tx.Db.Execute(
            "INSERT OR REPLACE INTO role_hero_rush (uid, start) VALUES ($uid, $start)",
            ("$uid", seed.Uid),
            ("$start", tx.Clock.UnixSeconds - (seed.Template == StartingTemplate.kVeteran ? 86400 : 0))
        );

    /// <summary>
    /// Closing second in Unix time: the stored start plus 432000, so a start of 1000000 closes at
    /// 1432000. A role without a row gets one starting now, so even a read may write.
    /// </summary>
    static long CloseTime(WorldTransaction tx, int uid)
    {
        var start = tx.Db.Scalar<long?>("SELECT start FROM role_hero_rush WHERE uid = $uid", ("$uid", uid));
        if (start is null)
        {
            start = tx.Clock.UnixSeconds;
            tx.Db.Execute(
                "INSERT INTO role_hero_rush (uid, start) VALUES ($uid, $start)",
                ("$uid", uid),
                ("$start", start)
            );
        }
        return start.Value + kRunSeconds;
    }

    static hero_collect.res_info Info(WorldTransaction tx, int uid)
    {
        var info = new hero_collect.res_info { closetime = (int)CloseTime(tx, uid) };
        var tasks = ProgramTasks.Tasks(tx, uid, kProgram, kMissions);
        // Records these statuses as told, so that the next Count does not report them as moved
        // again.
        ProgramTasks.Told(tx, uid, kProgram, tasks);
        foreach (var task in tasks)
            info.list.Add(
                new hero_collect.miss_info
                {
                    miss_id = task.Id,
                    status = task.Status,
                    progress = task.Progress,
                    total = task.Total,
                }
            );
        return info;
    }

    static void GetReward(RequestContext ctx, hero_collect.req_get_reward msg)
    {
        var task =
            ProgramTasks.Tasks(ctx, ctx.Uid, kProgram, kMissions).Find(t => t.Id == msg.miss_id)
            ?? throw new Refusal("hero_collect_no_mission", "There is no such mission.");
        // Refuses running and claimed missions alike, which is what stops a second payment for one
        // mission.
        if (task.Status != ProgramTasks.kFinished)
            throw new Refusal("hero_collect_not_done", "That mission cannot be claimed.");
        ProgramTasks.Claim(ctx, ctx.Uid, kProgram, task.Id);
        Rewards.Grant(ctx, ctx.Uid, "hero_collect", Rewards.Preview(ctx.Tables, task.Row.Str("reward")));
        ctx.Reply(new hero_collect.res_get_reward { miss_id = task.Id });
    }

    public static void AfterRequest(RequestContext ctx, object request)
    {
        // Requests nested in hero_collect are this feature's own and are not counted.
        if (request.GetType().DeclaringType == typeof(hero_collect))
            return;
        if (ctx.Clock.UnixSeconds >= CloseTime(ctx, ctx.Uid))
            return;
        var moved = ProgramTasks.Count(
            ctx,
            ctx.Uid,
            kProgram,
            kMissions,
            Dustwell.Protocol.Net.RpcIdConfig.MessageName(request.GetType())
        );
        // Progress alone is not pushed: going from 2 to 3 of 5 stays silent, reaching 5 sends the
        // list.
        if (moved.Count > 0)
            ctx.Reply(Info(ctx, ctx.Uid));
    }
}
