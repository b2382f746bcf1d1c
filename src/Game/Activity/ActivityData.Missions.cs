using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Activity;

/// <summary>The mission activities: their pushed states, claims and the rank of the ranked ones.</summary>
public sealed partial class ActivityData
{
    public const int kMissionDone = 1;
    public const int kMissionRunning = 2;
    public const int kMissionClaimed = 3;

    /// <summary>A pushed state replaces the activity's whole entry, its missions kept by mission id.</summary>
    public void ResActivityInfo(activity_miss.activity_info info)
    {
        _activities[info.id] = info;
        var sorted = info.list.OrderBy(m => m.miss_id).ToList();
        info.list.Clear();
        info.list.AddRange(sorted);
        FireFirstRecv(info.id);
    }

    /// <summary>Claims a finished mission; nothing changes until the server grants it.</summary>
    public void ReqGetReward(string id, int missId)
    {
        _id = id;
        _missId = missId;
        ClientServices.current.AskRPC(new activity_miss.req_get_reward { id = id, miss_id = missId });
    }

    /// <summary>A granted claim: that mission is claimed, and its activity's claim mark is recomputed.</summary>
    public void ResGetReward(activity_miss.res_get_reward args)
    {
        _id = args.id;
        _missId = args.miss_id;
        if (_activities.TryGetValue(args.id, out var info) && info.list.Find(m => m.miss_id == args.miss_id) is { } m)
            m.status = kMissionClaimed;
        GFunc.FireEvent(EventDefines.ActivityReward);
        SetRedPoint(args.id);
    }

    public void ReqRank(string id, int start_rank, int end_rank) =>
        ClientServices.current.AskRPC(
            new activity_miss.req_rank
            {
                id = id,
                start_rank = start_rank,
                end_rank = end_rank,
            }
        );

    /// <summary>The last rank reply, kept whole for the rank panel.</summary>
    public void ResRank(activity_miss.res_rank args)
    {
        _activityId = args.id;
        _rankCloseTime = args.closetime;
        _myRank = args.myrank;
        _allRanks = args.all_rank;
        GFunc.FireEvent(EventDefines.ActivityRank);
    }
}
