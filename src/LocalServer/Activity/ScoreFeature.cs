using System.Globalization;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Activity;

/// <summary>Adds the score of a deed: other features call it when a player does what a score reason counts.</summary>
public interface IScoreReasons
{
    /// <summary>The deed done <paramref name="times"/> times; what the reason's limit allows goes to the score.</summary>
    void Add(WorldTransaction tx, int uid, string reasonId, int times = 1);
}

/// <summary>
/// The score activity: the score is the player's count of the score item, which the deeds of the score reasons add
/// to (each at its "addScore", up to its "scoreLimit" for the whole activity), and a track of tiers, each claimed
/// once its threshold is reached. The daily mission chest counts here itself; recruiting and fishing call
/// <see cref="IScoreReasons"/>, and the console's <c>score</c> command does the same.
/// </summary>
sealed class ScoreFeature : IServerFeature, IScoreReasons, IActivityModule
{
    public const string kScoreItem = "V1007";
    public const string kDailyBox = "score2";
    public const string kModName = "activity_score";

    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_score_tiers (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity_id TEXT NOT NULL,
            score_id INTEGER NOT NULL,
            PRIMARY KEY (uid, activity_id, score_id)
        );
        CREATE TABLE IF NOT EXISTS role_score_reasons (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            activity_id TEXT NOT NULL,
            reason_id TEXT NOT NULL,
            score INTEGER NOT NULL,
            PRIMARY KEY (uid, activity_id, reason_id)
        );
        """;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Provide<IScoreReasons>(this);
        ActivityModules.Of(registry).Add(this);
        registry.OnLogin(LoginStep.Activities, ctx => ctx.Reply(ReasonList(ctx, ctx.Uid, Running(ctx, ctx.Uid))));
        registry.Handle<activity_score.req_get_reward>(GetReward);
        registry.Handle<activity_score.req_get_all_reward>(GetAllReward);
        registry.Handle<activity_score.req_score_reason_list>(
            (ctx, _) => ctx.Reply(ReasonList(ctx, ctx.Uid, Running(ctx, ctx.Uid)))
        );
        registry.AfterRequest(
            (ctx, request) =>
            {
                if (request is mission.req_reward_day)
                    Add(ctx, ctx.Uid, kDailyBox);
            }
        );
        registry.Commands.Add(
            "score",
            "[@who] score <reason> [times]",
            "counts a deed of a score reason of the running score activity, as the deed itself would",
            c =>
            {
                int uid = c.TargetUid();
                var reason = c.Arg(0);
                int times = c.OptionalArg(1) is null ? 1 : c.IntArg(1);
                if (c.Tx.Tables.Find("InfoScore")?.Row(reason) is null)
                    throw new Commands.CommandError($"'{reason}' is not a score reason");
                if (Running(c.Tx, uid) is null)
                    throw new Commands.CommandError("no score activity is running");
                Add(c.Tx, uid, reason, times);
                return $"uid {uid}: {reason} counted {times} time(s); score {Bag.Count(c.Tx.Db, uid, kScoreItem)}";
            }
        );
    }

    /// <summary>The key of the score activity running for the player, for requests that do not name it; none while none runs.</summary>
    static string? Running(WorldTransaction tx, int uid) =>
        ModuleRun.Of(tx, uid, kModule) is { } run ? ModuleRun.Key(run) : null;

    public bool Serves(string module) => module == kModule;

    public object? State(WorldTransaction tx, int uid, RunningActivity activity) =>
        Info(tx, uid, activity.Id, ModuleRun.Key(activity), (int)activity.CloseTime);

    public bool HasClaim(WorldTransaction tx, int uid, RunningActivity activity)
    {
        var claimed = Claimed(tx, uid, ModuleRun.Key(activity));
        int score = Bag.Count(tx.Db, uid, kScoreItem);
        return Tiers(tx).Any(t => !claimed.Contains(t.Int("id")) && score >= t.Int("score"));
    }

    public const string kModule = "score";

    static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    static IEnumerable<ContentRow> Tiers(WorldTransaction tx) =>
        tx.Tables.Find("InfoScoreReward") is { } t ? HeroTables.DataRows(t) : [];

    static IEnumerable<ContentRow> Reasons(WorldTransaction tx) =>
        tx.Tables.Find("InfoScore") is { } t ? HeroTables.DataRows(t) : [];

    static HashSet<int> Claimed(WorldTransaction tx, int uid, string activityId) =>
        [
            .. tx.Db.Query(
                "SELECT score_id FROM role_score_tiers WHERE uid = $uid AND activity_id = $a",
                r => r.GetInt32(0),
                ("$uid", uid),
                ("$a", activityId)
            ),
        ];

    /// <summary>The whole track of a running score activity, each tier with whether it has been claimed.</summary>
    public static activity_score.res_activity_info Info(
        WorldTransaction tx,
        int uid,
        string activityId,
        string key,
        int closeTime
    )
    {
        var claimed = Claimed(tx, uid, key);
        var info = new activity_score.res_activity_info { id = activityId, closetime = closeTime };
        foreach (var tier in Tiers(tx))
        {
            int id = tier.Int("id");
            info.reward_list.Add(new activity_score.reward_info { score_id = id, is_receive = claimed.Contains(id) });
        }
        return info;
    }

    static int ReasonScore(WorldTransaction tx, int uid, string activityId, string reasonId) =>
        (int)(
            tx.Db.Scalar<long?>(
                "SELECT score FROM role_score_reasons WHERE uid = $uid AND activity_id = $a AND reason_id = $r",
                ("$uid", uid),
                ("$a", activityId),
                ("$r", reasonId)
            ) ?? 0
        );

    /// <summary>Every reason of the table with what it has given in the activity; an empty list while none runs.</summary>
    public static activity_score.res_score_reason_list ReasonList(WorldTransaction tx, int uid, string? activityId)
    {
        var list = new activity_score.res_score_reason_list();
        if (activityId is null)
            return list;
        foreach (var reason in Reasons(tx))
            list.score_reason_list.Add(
                new activity_score.score_reason
                {
                    reason_id = reason.Key,
                    score = ReasonScore(tx, uid, activityId, reason.Key),
                }
            );
        return list;
    }

    /// <summary>What a reason gives for a number of deeds: its score for each, never past its limit (0 has none).</summary>
    public static int Gain(int addScore, int limit, int given, int times)
    {
        long gain = (long)Math.Max(0, addScore) * Math.Max(0, times);
        if (limit > 0)
            gain = Math.Min(gain, Math.Max(0, limit - given));
        return (int)Math.Min(gain, int.MaxValue);
    }

    /// <summary>
    /// Counts the deed towards the running score activity. A gain that reaches a tier not yet claimed also tells the
    /// activity's claim mark, so that the main screen's dot comes on while the event panel is closed.
    /// </summary>
    public void Add(WorldTransaction tx, int uid, string reasonId, int times = 1)
    {
        if (ModuleRun.Of(tx, uid, kModule) is not { } run || tx.Tables.Find("InfoScore")?.Row(reasonId) is not { } row)
            return;
        var activityId = ModuleRun.Key(run);
        int given = ReasonScore(tx, uid, activityId, reasonId);
        int gain = Gain(row.Int("addScore"), row.Int("scoreLimit"), given, times);
        if (gain == 0)
            return;
        int before = Bag.Count(tx.Db, uid, kScoreItem);
        tx.Db.Execute(
            """
            INSERT INTO role_score_reasons (uid, activity_id, reason_id, score) VALUES ($uid, $a, $r, $s)
            ON CONFLICT (uid, activity_id, reason_id) DO UPDATE SET score = excluded.score
            """,
            ("$uid", uid),
            ("$a", activityId),
            ("$r", reasonId),
            ("$s", given + gain)
        );
        Bag.Give(tx, uid, kScoreItem, gain);
        tx.Push(uid, new activity_score.res_score_reason { reason_id = reasonId, score = given + gain });
        long after = (long)before + gain;
        var claimed = Claimed(tx, uid, activityId);
        if (Tiers(tx).Any(t => !claimed.Contains(t.Int("id")) && t.Int("score") > before && t.Int("score") <= after))
            tx.Push(uid, new activity.res_red_point { id = { run.Id } });
    }

    static Refusal NotRunning() => ModuleRun.Closed();

    static void Claim(WorldTransaction tx, int uid, string activityId, int scoreId) =>
        tx.Db.Execute(
            "INSERT INTO role_score_tiers (uid, activity_id, score_id) VALUES ($uid, $a, $s)",
            ("$uid", uid),
            ("$a", activityId),
            ("$s", scoreId)
        );

    static void GetReward(RequestContext ctx, activity_score.req_get_reward msg)
    {
        var activityId = Running(ctx, ctx.Uid) ?? throw NotRunning();
        var tier =
            ctx.Tables.Find("InfoScoreReward")?.Row(Dec(msg.score_id))
            ?? throw new Refusal("score_no_tier", "There is no such tier.");
        if (Claimed(ctx, ctx.Uid, activityId).Contains(msg.score_id))
            throw new Refusal("score_tier_claimed", "This tier has been claimed already.");
        if (Bag.Count(ctx.Db, ctx.Uid, kScoreItem) < tier.Int("score"))
            throw new Refusal("score_too_low", "The score has not reached this tier yet.");
        Claim(ctx, ctx.Uid, activityId, msg.score_id);
        ctx.Reply(new activity_score.res_get_reward { score_id = msg.score_id });
        Rewards.Grant(ctx, ctx.Uid, kModName, Rewards.Preview(ctx.Tables, tier.Str("reward")));
    }

    static void GetAllReward(RequestContext ctx, activity_score.req_get_all_reward msg)
    {
        var run = ModuleRun.Of(ctx, ctx.Uid, kModule) ?? throw NotRunning();
        if (msg.id.Length > 0 && !string.Equals(msg.id, run.Id, StringComparison.Ordinal))
            throw NotRunning();
        var activityId = ModuleRun.Key(run);
        var claimed = Claimed(ctx, ctx.Uid, activityId);
        int score = Bag.Count(ctx.Db, ctx.Uid, kScoreItem);
        var reply = new activity_score.res_get_all_reward();
        var goods = new List<(string Id, int Count)>();
        foreach (var tier in Tiers(ctx))
        {
            int id = tier.Int("id");
            if (claimed.Contains(id) || score < tier.Int("score"))
                continue;
            Claim(ctx, ctx.Uid, activityId, id);
            reply.score_id_list.Add(id);
            goods.AddRange(Rewards.Preview(ctx.Tables, tier.Str("reward")));
        }
        if (reply.score_id_list.Count == 0)
            throw new Refusal("activity44_tips", "No tier can be claimed yet.");
        ctx.Reply(reply);
        Rewards.Grant(ctx, ctx.Uid, kModName, Merge(goods));
    }

    /// <summary>Equal ids summed, in the order they first came.</summary>
    static List<(string Id, int Count)> Merge(List<(string Id, int Count)> goods)
    {
        var merged = new List<(string Id, int Count)>();
        foreach (var (id, count) in goods)
        {
            int at = merged.FindIndex(g => string.Equals(g.Id, id, StringComparison.Ordinal));
            if (at < 0)
                merged.Add((id, count));
            else
                merged[at] = (id, merged[at].Count + count);
        }
        return merged;
    }
}
