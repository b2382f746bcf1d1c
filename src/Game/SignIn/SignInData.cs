using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The daily sign-in: the server's last counts of the track of days, kept up to date by the client itself when a claim
/// succeeds and when the server day turns. None before the server's first record.
/// </summary>
public sealed class SignInData : DataBase
{
    public const string kRewardTable = "Assets/Config/Sign/SignReward.asset";
    public const string kImageTable = "Assets/Config/Sign/SignImage.asset";

    public SignInData() => TimeMgr.instance.RegisterDayTimeTrigger(TimeMgr.kDaySecond, OnNewDay);

    public sign.res_sign_info? signInfo { get; private set; }

    static ExcelConfigData? Rewards => AppContext.instance.configMgr.LoadConfig(kRewardTable);

    /// <summary>The days of the track: the rows of the reward table.</summary>
    public static int DayCount => Rewards?.data.Count ?? 0;

    /// <summary>A round exists while the track's first row has a reward column for it.</summary>
    public static bool HasRound(int round) =>
        Rewards is { } table
        && table.data.Count > 0
        && table.data.GetAt(0).Value.ContainsKey("reward" + round.ToString(CultureInfo.InvariantCulture));

    /// <summary>The reward of a day (from 1) in a round, "" when the table has none.</summary>
    public static string DayReward(int day, int round) =>
        Rewards?.Item(day, "reward" + round.ToString(CultureInfo.InvariantCulture)) as string ?? "";

    /// <summary>A state record of the server; it redraws the panel and the dot, since nothing else would.</summary>
    public void SetSignInfo(sign.res_sign_info info)
    {
        signInfo = info;
        Changed();
    }

    /// <summary>A claim was accepted: the next day is taken, and the last day of a round starts the next round.</summary>
    public void SignSuccess()
    {
        if (signInfo is not { } info)
            return;
        info.sign_cnt++;
        info.can_sign_cnt--;
        if (info.sign_cnt >= DayCount)
        {
            info.sign_cnt = 0;
            info.round++;
            if (!HasRound(info.round))
                info.round = 1;
        }
        Changed();
    }

    /// <summary>A new server day grants one more day, never more than the round has left.</summary>
    void OnNewDay()
    {
        if (signInfo is not { } info)
            return;
        if (info.sign_cnt + info.can_sign_cnt < DayCount)
        {
            info.can_sign_cnt++;
            AppContext.instance.redPointMgr.SigeTimesChange();
        }
        RedrawPanel();
    }

    void Changed()
    {
        RedrawPanel();
        AppContext.instance.redPointMgr.SigeTimesChange();
    }

    static void RedrawPanel()
    {
        if (UIManager.instance.GetPanel<PnlSignInLogic>(UIPanelID.SignIn) is { isShow: true } panel)
            panel.UpdatePnl();
    }
}
