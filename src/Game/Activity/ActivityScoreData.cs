using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The tier id of a single score claim.</summary>
public sealed class ScoreRewardArgs(int id) : LogicEventArgs
{
    public int _id { get; } = id;
}

/// <summary>
/// The score activity: its tiers with what has been claimed, the score each reason has given so far, and a snapshot
/// of those scores that result panels read to tell how much an action that just ended has added. The score itself is
/// the bag's count of the score item, never stored here.
/// </summary>
public sealed class ActivityScoreData : DataBase
{
    public const string DailyBoxKey = "score2";
    public const string AdvanceCardKey = "score7";
    public const string DirectCardKey = "score8";
    public const string FishKey = "score9";

    public const string kScoreRewardTable = "Assets/Config/Activity/InfoScoreReward.asset";
    public const string kScoreTable = "Assets/Config/Activity/InfoScore.asset";
    public const string kArgsTable = "Assets/Config/Activity/ActivityArgs.asset";

    public List<activity_score.reward_info>? _rewards;
    public List<activity_score.score_reason>? _scoreReasons;
    public List<activity_score.score_reason> _lastScoreReasons = [];
    string _activityId = "";

    public string activityId => _activityId;

    /// <summary>The bag's count of the score item.</summary>
    public int curScore => AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(ScoreItem());

    static ConfigDataManager Config => AppContext.instance.configMgr;

    public static string ScoreItem() => Config.LoadConfig(kArgsTable)?.Item(1, "scoreItem") as string ?? "";

    /// <summary>The score a tier needs, 0 for a tier without a row.</summary>
    public static int TierScore(int scoreId) =>
        Config.LoadConfig(kScoreRewardTable)?.Item(scoreId, "score") as int? ?? 0;

    public bool AnyClaimable()
    {
        if (_rewards is null)
            return false;
        int score = curScore;
        foreach (var tier in _rewards)
            if (!tier.is_receive && score >= TierScore(tier.score_id))
                return true;
        return false;
    }

    public void ResActivityInfo(activity_score.res_activity_info args)
    {
        _rewards = args.reward_list;
        _activityId = args.id;
        var activities = AppContext.instance.dataMgr.GetData<ActivityData>();
        activities.FireFirstRecv(args.id);
        activities.SetRedPoint(_activityId);
    }

    public void ReqGetReward(int scoreId) =>
        ClientServices.current.AskRPC(new activity_score.req_get_reward { score_id = scoreId });

    public void ResGetReward(activity_score.res_get_reward args)
    {
        if (_rewards is null)
            return;
        var tier = _rewards.Find(r => r.score_id == args.score_id);
        if (tier is not null)
            tier.is_receive = true;
        GFunc.FireEvent(EventDefines.ScoreReward, new ScoreRewardArgs(args.score_id));
    }

    /// <summary>Asks for every reached tier, or says there is none.</summary>
    public void ReqGetAllReward()
    {
        if (_rewards is null)
            return;
        if (AnyClaimable())
            ClientServices.current.AskRPC(new activity_score.req_get_all_reward { id = _activityId });
        else
            UIUtil.NewPromptMsg(Localization.instance.GetValue("activity44_tips"));
    }

    public void ResGetAllReward(activity_score.res_get_all_reward args)
    {
        if (_rewards is null)
            return;
        var claimed = args.score_id_list.ToHashSet();
        foreach (var tier in _rewards)
            if (claimed.Contains(tier.score_id))
                tier.is_receive = true;
        GFunc.FireEvent(EventDefines.ScoreAllReward);
    }

    public void ReqScoreReasonList() =>
        ClientServices.current.AskRPC(new activity_score.req_score_reason_list { id = _activityId });

    /// <summary>The reasons in the order of their ids, character by character; a new list also renews the snapshot.</summary>
    public void ResScoreReasonList(activity_score.res_score_reason_list args)
    {
        var list = args.score_reason_list;
        var sorted = list.OrderBy(r => r.reason_id, StringComparer.Ordinal).ToList();
        list.Clear();
        list.AddRange(sorted);
        _scoreReasons = list;
        GFunc.FireEvent(EventDefines.ScoreReasons);
        ResetLastScoreReason();
    }

    /// <summary>A reason's new total; the snapshot stays as it was.</summary>
    public void UpdateScoreReason(activity_score.res_score_reason args)
    {
        var reason = _scoreReasons?.Find(r => string.Equals(r.reason_id, args.reason_id, StringComparison.Ordinal));
        if (reason is not null)
            reason.score = args.score;
    }

    /// <summary>The snapshot becomes copies of the reasons' scores as they stand.</summary>
    public void ResetLastScoreReason()
    {
        _lastScoreReasons.Clear();
        if (_scoreReasons is null)
            return;
        foreach (var reason in _scoreReasons)
            _lastScoreReasons.Add(
                new activity_score.score_reason { reason_id = reason.reason_id, score = reason.score }
            );
    }

    /// <summary>The reason's score at the last snapshot, 0 when it has none.</summary>
    public int GetCurReasonScore(string reasonId) =>
        _lastScoreReasons.Find(r => string.Equals(r.reason_id, reasonId, StringComparison.Ordinal))?.score ?? 0;
}
