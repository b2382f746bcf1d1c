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

    static DataManager Data => AppContext.instance.dataMgr;

    /// <summary>The activities on show replace the previous list.</summary>
    public static void ResTimeLimitedActivity(activity.res_time_limited_activity msg)
    {
        var ids = Data.GetData<ActivityData>().activityIds;
        ids.Clear();
        foreach (var entry in msg.activities)
            ids.Add(entry.id);
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    /// <summary>The activities the server flags replace the previous flags.</summary>
    public static void ResRedPoint(activity.res_red_point msg)
    {
        var flagged = Data.GetData<ActivityData>().sortRedIds;
        flagged.Clear();
        flagged.UnionWith(msg.id);
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }
}
