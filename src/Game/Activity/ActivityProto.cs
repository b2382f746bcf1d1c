/*
 * Passes the time-limited activity list and the red point message straight to ActivityData, and
 * keeps nothing itself.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The activity replies that the activity dot reads.</summary>
public sealed class ActivityProto : ProtoBase
{
    public ActivityProto()
    {
        RegisterRpcFunc<activity.res_time_limited_activity>(ResTimeLimitedActivity);
        RegisterRpcFunc<activity.res_red_point>(ResRedPoint);
    }

    /// <summary>
    /// This is the data manager itself, not ActivityData, so each handler still has to ask it for
    /// the data object.
    /// </summary>
    static DataManager Data => AppContext.instance.dataMgr;

    public static void ResTimeLimitedActivity(activity.res_time_limited_activity msg) =>
        Data.GetData<ActivityData>().ResTimeLimitedActivity(msg);

    public static void ResRedPoint(activity.res_red_point msg) => Data.GetData<ActivityData>().ResRedPoint(msg);
}
