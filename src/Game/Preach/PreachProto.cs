using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Preach;

/// <summary>The preaching answers: the day's counts go to the data and the open panel, a pick's result to the panel.</summary>
public sealed class PreachProto : ProtoBase
{
    public PreachProto()
    {
        RegisterRpcFunc<preach.res_info>(ResInfo);
        RegisterRpcFunc<preach.res_preach>(ResPreach);
    }

    public static void ResInfo(preach.res_info msg)
    {
        var data = AppContext.instance.dataMgr.GetData<PreachData>();
        data.SetPreachCnt(msg.remain_cnt);
        data.freeTimes = msg.free_cnt;
        data.allFreeTimes = msg.free_total_cnt;
        UIManager.instance.GetPanel<PnlPreachLogic>(UIPanelID.Preach)?.UpdataTimes(msg.remain_cnt);
    }

    /// <summary>Only the panel shows a pick; without it the reply is dropped.</summary>
    public static void ResPreach(preach.res_preach msg) =>
        UIManager.instance.GetPanel<PnlPreachLogic>(UIPanelID.Preach)?.HandleReward(msg);
}
