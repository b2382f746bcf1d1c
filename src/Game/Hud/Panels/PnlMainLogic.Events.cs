using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.SignIn;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

// The row of timed content in the town: sign-in, activities, the limited offer, the battle pass, newcomer events.
public sealed partial class PnlMainLogic
{
    public const string kRedPositionChild = "imageRedPosition";

    uint _limitedOfferId;
    int _limitedOfferLeft;

    static DataManager data => AppContext.instance.dataMgr;

    static bool BtnShow(string id) => data.GetData<FeatureSwitchData>().BtnShowCondition(id, false);

    /// <summary>The buttons that depend on the player's progress.</summary>
    public void UpdateActBtnByRound()
    {
        UpdateBtnSignIn7Day();
        UpdateBPBtn();
        UpdateLimitedOffer();
    }

    /// <summary>The newcomer button stands for three programmes: shown while any of them is open.</summary>
    public void UpdateBtnSignIn7Day()
    {
        if (!hasView)
            return;
        int now = TimeMgr.instance.GetServerTime();
        bool signIn = data.GetData<SignIn7DayData>().IsShowEntrance() && BtnShow("btnSignIn7");
        var collect = data.GetData<HeroCollectData>();
        bool heroCollect = now < collect._closeTime && BtnShow("btnHeroCollect");
        bool monthEvent = BtnShow("btnMonthEvent") && data.GetData<NewMonthData>()._endTime >= now;
        view.btnSignIn7.NodeOrNull?.SetActive(signIn || heroCollect || monthEvent);
    }

    /// <summary>The battle pass button, while its condition holds and a season runs.</summary>
    public void UpdateBPBtn()
    {
        if (!hasView)
            return;
        bool show = BtnShow("btnBattlePass") && data.GetData<BattlePassData>()._season != 0;
        view.btnBattlePass.NodeOrNull?.SetActive(show);
    }

    /// <summary>The limited offer and its count-down to the earliest end, one tick a second.</summary>
    public void UpdateLimitedOffer()
    {
        if (!hasView)
            return;
        bool show = BtnShow("btnLimitedOffer");
        view.btnLimitedOffer.NodeOrNull?.SetActive(show);
        if (!show)
            return;
        var activity = data.GetData<ActivityData>();
        int time = activity.GetLeastTiem() - TimeMgr.instance.GetServerTime();
        RemoveTimer(ref _limitedOfferId);
        if (time < 1)
        {
            SetOfferText("");
            activity.DeleteExpiredLimitedOffer();
            return;
        }
        _limitedOfferLeft = time;
        WriteOfferTime(time);
        _limitedOfferId = AddTimer(1f, TickLimitedOffer);
    }

    void TickLimitedOffer()
    {
        if (_limitedOfferLeft > 0)
        {
            _limitedOfferLeft--;
            WriteOfferTime(_limitedOfferLeft);
            return;
        }
        RemoveTimer(ref _limitedOfferId);
        SetOfferText("");
        data.GetData<ActivityData>().DeleteExpiredLimitedOffer();
    }

    void SetOfferText(string text)
    {
        if (hasView)
            view.textLimitedOffer.Value = text;
    }

    // The offer's time left over the town, each second: written into the label's own buffer, without a string.
    void WriteOfferTime(int seconds)
    {
        if (hasView)
            view.textLimitedOffer.Write($"{new ClockText(seconds)}");
    }

    /// <summary>The limited offer's dot: a fund to take, a fresh time package, or a recharge page that asks for it.</summary>
    public void UpdataBtnPackageRed()
    {
        var user = data.GetData<UserData>();
        var packages = data.GetData<TimePackageData>();
        bool fund = user.isBuyFund || (data.GetData<RedData>().IsTimeRedShow("fund") && !user.haveFund);
        bool pages =
            packages.GetAllNewRechargePage().Count > 0 || packages.GetRechargePageInfo().Values.Any(s => s == 2);
        AppContext.instance.redPointMgr.SetRedPointShow(_btnLimitedOffer, fund || packages.isShowRed || pages);
    }

    public void OnClickBtnCheckIn()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlSignInLogic>(UIPanelID.SignIn);
    }

    public void OnClickActivity()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
    }

    public void OnClockLimitedOffer()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlTimePackageLogic>(UIPanelID.TimePackage);
        data.GetData<TimePackageData>().isShowRed = false;
        UpdataBtnPackageRed();
    }

    public void OnClickBattlePass()
    {
        CancelBuildingOperation();
        UIManager.instance.ShowPanel<PnlBattlePassLogic>(UIPanelID.BattlePass);
    }

    public void OnClickBtnSignIn7() => UIManager.instance.ShowPanel<PnlNewplayerActLogic>(UIPanelID.NewplayerAct);
}
