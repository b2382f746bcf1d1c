using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The activity replies that the activity and hero-collection dots read.</summary>
public sealed class ActivityProto : ProtoBase
{
    public ActivityProto()
    {
        RegisterRpcFunc<activity.res_time_limited_activity>(ResTimeLimitedActivity);
        RegisterRpcFunc<activity.res_red_point>(ResRedPoint);
        RegisterRpcFunc<hero_collect.res_info>(ResHeroCollectInfo);
        RegisterRpcFunc<hero_collect.res_get_reward>(ResHeroCollectReward);
    }

    static DataManager Data => AppContext.instance.dataMgr;

    public static void ResTimeLimitedActivity(activity.res_time_limited_activity msg) =>
        Data.GetData<ActivityData>().ResTimeLimitedActivity(msg);

    public static void ResRedPoint(activity.res_red_point msg) => Data.GetData<ActivityData>().ResRedPoint(msg);

    public static void ResHeroCollectInfo(hero_collect.res_info msg)
    {
        var data = Data.GetData<HeroCollectData>();
        data.closeTime = msg.closetime;
        data.missionStatus.Clear();
        foreach (var mission in msg.list)
            data.missionStatus[mission.miss_id] = mission.status;
        GFunc.FireEvent(EventDefines.RedHeroCollect);
    }

    /// <summary>A claimed collection mission can be claimed no more.</summary>
    public static void ResHeroCollectReward(hero_collect.res_get_reward msg)
    {
        Data.GetData<HeroCollectData>().missionStatus[msg.miss_id] = HeroCollectData.kClaimed;
        GFunc.FireEvent(EventDefines.RedHeroCollect);
    }
}
