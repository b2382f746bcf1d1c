/*
 * Hands three mission activity messages to ActivityData by message type, keeping no state here, so
 * the handlers can be static.
 */
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The mission activities' replies, each handed to the activity data.</summary>
public sealed class ActivityMissProto : ProtoBase
{
    public ActivityMissProto()
    {
        RegisterRpcFunc<activity_miss.activity_info>(ActivityInfo);
        RegisterRpcFunc<activity_miss.res_get_reward>(ResGetReward);
        RegisterRpcFunc<activity_miss.res_rank>(ResRank);
    }

    /// <summary>
    /// Looked up on each use, not held in a field, so a handler works on the instance dataMgr
    /// returns when its message arrives.
    /// </summary>
    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public static void ActivityInfo(activity_miss.activity_info msg) => Data.ResActivityInfo(msg);

    public static void ResGetReward(activity_miss.res_get_reward msg) => Data.ResGetReward(msg);

    public static void ResRank(activity_miss.res_rank msg) => Data.ResRank(msg);
}
