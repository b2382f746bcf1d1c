/*
 * Routes the server's trial messages, with one static handler registered for each message type in
 * the constructor. Handlers that change the trial count write it to TrialData before they call a
 * panel, so a panel reading the data there sees the new number.
 */
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Trial;

/// <summary>The trial answers: counts go to the data and to whichever of the two panels exists, the rest to the interrogation.</summary>
public sealed class TrialProto : ProtoBase
{
    public TrialProto()
    {
        RegisterRpcFunc<trial.res_cnt>(ResCnt);
        RegisterRpcFunc<trial.res_buy_trial>(ResBuyTrial);
        RegisterRpcFunc<trial.pr_info>(ResPrInfo);
        RegisterRpcFunc<trial.res_do_trial>(ResDoTrial);
    }

    static TrialData Data => AppContext.instance.dataMgr.GetData<TrialData>();

    public static void ResCnt(trial.res_cnt msg)
    {
        // Also stamps the server time, so GetTrialCnt returns this number until the server date
        // changes.
        Data.SetTrialCnt(msg.trial_cnt);
        UIManager.instance.GetPanel<PnlPrisonerLogic>(UIPanelID.Prisoner)?.UpdatePnl(msg);
    }

    public static void ResBuyTrial(trial.res_buy_trial msg)
    {
        Data.SetTrialCnt(msg.trial_cnt);
        // A hidden list is skipped, while the trial panel below is updated whenever it exists.
        if (UIManager.instance.GetPanel<PnlPrisonerLogic>(UIPanelID.Prisoner) is { isShow: true } list)
            list.UpdataNum(msg.trial_cnt, msg.buy_cnt);
        UIManager.instance.GetPanel<PnlTrialLogic>(UIPanelID.Trial)?.UpdateTimes(msg.trial_cnt, msg.buy_cnt);
    }

    /// <summary>
    /// The value is not stored, so without a trial panel it is dropped.
    /// </summary>
    public static void ResPrInfo(trial.pr_info msg) =>
        UIManager.instance.GetPanel<PnlTrialLogic>(UIPanelID.Trial)?.UpdateValueView(msg.pr_value);

    public static void ResDoTrial(trial.res_do_trial msg)
    {
        // Lowers the stored count by one, stopping at zero (3 becomes 2, 0 stays 0), until the
        // next reported count replaces it.
        Data.ConTrialCnt();
        UIManager.instance.GetPanel<PnlTrialLogic>(UIPanelID.Trial)?.ResTrialReturn(msg);
    }
}
