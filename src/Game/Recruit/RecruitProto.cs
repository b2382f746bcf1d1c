/*
 * Routes recruit replies from the server into RecruitData. The constructor registers the handlers,
 * and a handler that fires an event stores its reply first, so listeners reading RecruitData find
 * the new values. Prestige updates and bubble times are stored without an event.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>The recruit module's replies: each is stored in <see cref="RecruitData"/>, then announced.</summary>
public sealed partial class RecruitProto : ProtoBase
{
    public RecruitProto()
    {
        RegisterRpcFunc<recruit.res_random_recruit_info>(ResRandomRecruitInfo);
        RegisterRpcFunc<recruit.res_random_recruit_op>(ResRandomRecruitOp);
        RegisterRpcFunc<recruit.res_update_prestige>(ResUpdatePrestige);
        RegisterRpcFunc<recruit.res_random_log>(ResRandomLog);
        RegisterRpcFunc<recruit.res_bubble>(ResBubble);
        // A partial method without a body is dropped along with its calls, so this line registers
        // something only while another part implements it.
        RegisterOtherRecruits();
    }

    /// <summary>The directional and exchange replies, registered by their own part of the class.</summary>
    partial void RegisterOtherRecruits();

    static RecruitData Data => AppContext.instance.dataMgr.GetData<RecruitData>();

    public static void ResRandomRecruitInfo(recruit.res_random_recruit_info msg)
    {
        Data.SaveRecruitInfo(msg);
        GFunc.FireEvent(EventDefines.RecruitInfo);
    }

    public static void ResRandomRecruitOp(recruit.res_random_recruit_op msg)
    {
        Data.SaveRecruitResult(msg);
        GFunc.FireEvent(EventDefines.RecruitResult);
    }

    /// <summary>
    /// No event follows, so a view showing prestige sees the new count only when it next reads it.
    /// </summary>
    public static void ResUpdatePrestige(recruit.res_update_prestige msg) =>
        Data.UpdateItemCount(RecruitEnum.kItemPrestige, msg.prestige);

    public static void ResRandomLog(recruit.res_random_log msg)
    {
        Data.SaveRandomLog(msg);
        GFunc.FireEvent(EventDefines.RecruitLogs);
    }

    public static void ResBubble(recruit.res_bubble msg) => Data.SaveBubbleShowTime(msg);
}
