/*
 * Takes in the month program's messages and passes them to ActivityData. The full state and the
 * privilege each update the data first and then fire their own event, so listeners read the new
 * values. A claim or a single task change fires no event here.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The month program's pushes: the whole state, one task's change, a granted claim and the privilege.</summary>
public sealed class ActivityMonthProto : ProtoBase
{
    public ActivityMonthProto()
    {
        // This type and req_task_reward below get empty handlers: they are registered, but their
        // arrival changes nothing.
        RegisterRpcFunc<activity_month.task_info>(_ => { });
        RegisterRpcFunc<activity_month.res_info>(ResInfo);
        RegisterRpcFunc<activity_month.res_buy_privilege>(ResBuyPrivilege);
        RegisterRpcFunc<activity_month.req_task_reward>(_ => { });
        RegisterRpcFunc<activity_month.res_task_reward>(ResTaskReward);
        RegisterRpcFunc<activity_month.res_update_task>(ResUpdateTask);
    }

    static ActivityData Data => AppContext.instance.dataMgr.GetData<ActivityData>();

    public static void ResInfo(activity_month.res_info msg)
    {
        Data.ReceiveActivityMonthList(msg);
        GFunc.FireEvent(EventDefines.ActivityMonthResList);
    }

    public static void ResBuyPrivilege(activity_month.res_buy_privilege msg)
    {
        Data.UpdatePrivilege(msg.is_privilege);
        GFunc.FireEvent(EventDefines.ActivityMonthBuyVipSucc);
    }

    /// <summary>
    /// Called on the type, not through Data, because ResActivityMonthGetReward is static.
    /// </summary>
    public static void ResTaskReward(activity_month.res_task_reward msg) => ActivityData.ResActivityMonthGetReward(msg);

    public static void ResUpdateTask(activity_month.res_update_task msg) => Data.UpdateTaskInfo(msg);
}
