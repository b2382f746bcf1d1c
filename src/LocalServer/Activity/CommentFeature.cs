using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Activity;

/// <summary>
/// The review prompt's status per player: not rated yet (0), been to the store (1), reward taken (2). Going to the
/// store moves it to 1, and collecting, allowed only then, grants the reward of the prompt's row and moves it to 2;
/// each answer is logged. The status is sent at login and after each change.
/// </summary>
sealed class CommentFeature : IServerFeature
{
    public const int kNone = 0;
    public const int kCommented = 1;
    public const int kCollected = 2;
    public const string kModName = "activity_comment";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_comment (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            stat INTEGER NOT NULL
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.OnLogin(
            LoginStep.Activities,
            ctx => ctx.Reply(new activity_comment.res_info { stat = Stat(ctx, ctx.Uid) })
        );
        registry.Handle<activity_comment.req_log>(Log);
        registry.Handle<activity_comment.req_comment>(Comment);
        registry.Handle<activity_comment.req_reward>(Collect);
    }

    public static int Stat(WorldTransaction tx, int uid) =>
        (int)(tx.Db.Scalar<long?>("SELECT stat FROM role_comment WHERE uid = $uid", ("$uid", uid)) ?? kNone);

    static void SetStat(RequestContext ctx, int stat)
    {
        ctx.Db.Execute(
            """
            INSERT INTO role_comment (uid, stat) VALUES ($uid, $s)
            ON CONFLICT (uid) DO UPDATE SET stat = excluded.stat
            """,
            ("$uid", ctx.Uid),
            ("$s", stat)
        );
        ctx.Reply(new activity_comment.res_info { stat = stat });
    }

    static void Log(RequestContext ctx, activity_comment.req_log msg) =>
        ctx.Log.Info("comment", $"uid {ctx.Uid}: answer {msg.value} at round {msg.round}");

    /// <summary>The player went to the store; the second visit changes nothing.</summary>
    static void Comment(RequestContext ctx, activity_comment.req_comment _)
    {
        if (Stat(ctx, ctx.Uid) == kNone)
            SetStat(ctx, kCommented);
    }

    static void Collect(RequestContext ctx, activity_comment.req_reward _)
    {
        if (Stat(ctx, ctx.Uid) != kCommented)
            throw new Refusal("comment_no_reward", "There is no review reward to collect.");
        var rewardId = ctx.Tables.Find("InfoComment")?.Row("C1")?.Str("rewardId") ?? "";
        SetStat(ctx, kCollected);
        Rewards.Grant(ctx, ctx.Uid, kModName, Rewards.Preview(ctx.Tables, rewardId));
    }
}
