/*
 * Turns clicks in the recruit hall into draw requests and keeps its counts, prices and free-draw
 * countdown current. OnShow asks for the recruit info, and the RecruitInfo and CurrencyChanged
 * events redraw through UpdateView. A draw button checks hero space, then the cost, and ends in
 * Draw, which sends the request and closes the panel. When tickets are short, the advanced buttons
 * open a buy dialog with a callback that records the wanted draw in _lastClickBtnType, and
 * OnBuySuccess replays that click. Recruit type 1 is the advanced draw, 2 friendship and 3
 * prestige.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Jump;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using static Dustwell.Game.Recruit.RecruitCosts;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The recruit hall's controls: advanced draws for warrants (or diamonds that buy the missing ones first, and one
/// free single draw whenever its countdown has run out), friendship draws, the prestige draw once the bar is full, and
/// the doors to the log, preview, odds, rules, diamond shop and the advanced-recruit activity. A draw closes the panel;
/// the scene shows it again after the finish panel.
/// </summary>
public sealed class PnlRecruitLogic : UIBase<PnlRecruitView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruit";
    public const int btnFree1 = 1;
    public const int btnMulti1 = 2;
    public const int btnFree2 = 3;
    public const int btnMulti2 = 4;

    /// <summary>
    /// Countdown timer id by recruit type, with 0 for a stopped one. Release sets the map to null,
    /// and UpdateRecruit creates it again if it has to.
    /// </summary>
    Dictionary<int, uint>? _timers = [];
    /// <summary>
    /// Nodes by recruit type, then by name. ShowFree needs "textFree", "negoItem" and "freeTips",
    /// which only type 1 has in full, so calling it for type 2 would throw.
    /// </summary>
    readonly Dictionary<int, Dictionary<string, Node>> _typeTrans = [];
    RecruitData? _recruitData;
    /// <summary>
    /// The draw waiting for a ticket purchase: btnFree2, btnMulti2, or 0 for none.
    /// </summary>
    int _lastClickBtnType;

    /// <summary>The free label shows: the countdown last reported has run out here, and the click follows the label.</summary>
    bool _freeShown;

    static DataManager Data => AppContext.instance.dataMgr;

    RecruitData recruitData => _recruitData ??= Data.GetData<RecruitData>();

    public int lastClickBtnType => _lastClickBtnType;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _recruitData = Data.GetData<RecruitData>();
        var v = view;
        _typeTrans[1] = new(StringComparer.Ordinal)
        {
            ["freeTips"] = v.textFreeTips2.Node,
            ["textFree"] = v.textFree2.Node,
            ["negoItem"] = v.negoUseItem2,
            ["negoMultiItem"] = v.negoMultiItem2,
            ["textAmount"] = v.textAmount2.Node,
            ["textNum"] = v.textNum2.Node,
            ["textMultiNum"] = v.textMultiNum2.Node,
        };
        _typeTrans[2] = new(StringComparer.Ordinal)
        {
            ["negoItem"] = v.negoItem3,
            ["textNum"] = v.textNum3.Node,
            ["textMultiNum"] = v.textMultiNum3.Node,
        };
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddEvtListener(EventDefines.RecruitInfo, _ => UpdateView());
        AddEvtListener(EventDefines.CurrencyChanged, _ => UpdateView());
        AddEvtListener(EventDefines.BuySuccess, OnBuySuccess);
        SetOnClick(v.btnClose, OnClickClose);
        SetOnClick(v.btnBuy, OpenDiamondShop);
        SetOnClick(v.negoDiamond, OpenDiamondShop);
        SetOnClick(
            v.btnBuyItem2,
            () =>
            {
                // Tickets bought through this button are not meant for a draw, so a choice left
                // from an earlier dialog must not be replayed.
                _lastClickBtnType = 0;
                UIManager
                    .instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)
                    ?.SetItem(RecruitData.GetTicketId(1), GoodModule.card);
            }
        );
        SetOnClick(v.btnLog, () => UIManager.instance.ShowPanel<PnlRecruitLogLogic>(UIPanelID.RecruitLogs));
        SetOnClick(v.btnPreview, () => UIManager.instance.ShowPanel<PnlRecruitPreviewLogic>(UIPanelID.RecruitPreview));
        SetOnClick(
            v.btnProbability,
            () => UIManager.instance.ShowPanel<PnlRecruitProbabilityLogic>(UIPanelID.RecruitProbability)
        );
        SetOnClick(
            v.btnTips,
            () =>
                UIManager
                    .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
                    ?.SetParam(new IntrustionArgs(L("recruitTipsTitle"), L("recruitTipsContent")))
        );
        SetOnClick(v.btnEvent, JumpActivity);
        SetOnClick(v.negoPrestige, OnClickPrestige);
        SetOnClick(v.btnFree2, OnClickFree2);
        SetOnClick(v.btnMulti2, OnClickMulti2);
        SetOnClick(v.btnFree3, () => OnClickFriend(false));
        SetOnClick(v.btnMulti3, () => OnClickFriend(true));
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!hasView)
            return;
        view.imgTips.Node.SetActive(false);
        if (!show)
        {
            GFunc.FireEvent(EventDefines.ShowExhibitionCards, new BoolArgs(false));
            return;
        }
        // Forgets a draw left pending from an earlier visit, which a purchase in this one would
        // otherwise set off.
        _lastClickBtnType = 0;
        // Nothing is drawn from here; the numbers are refreshed when the RecruitInfo event reaches
        // UpdateView.
        ClientServices.current.AskRPC(new Protocol.Messages.recruit.req_random_recruit_info());
        UIManager.instance.ClosePanel(UIPanelID.RecruitPreview);
        GFunc.FireEvent(EventDefines.ShowExhibitionCards, new BoolArgs(true));
        if (Data.GetData<ActivityData>().IsActivityOpen(ActivityType.SuperCard))
            StartTask(ShowTipsLater());
        // UpdateView only turns this effect on, when the prestige bar is full, so the reset has to
        // happen here.
        view.negoEffect.SetActive(false);
    }

    IEnumerator<object?> ShowTipsLater()
    {
        // The view can be gone once the wait is over, hence the check after it.
        yield return Wait.Seconds(0.8f);
        if (hasView)
            view.imgTips.Node.SetActive(true);
    }

    public override void Release()
    {
        // Loops over a copy of the keys, because RemoveTimer writes to the dictionary during the
        // loop.
        if (_timers is not null)
            foreach (var type in _timers.Keys.ToArray())
                RemoveTimer(type);
        _timers = null;
        base.Release();
    }

    // ---- drawing ----------------------------------------------------------------------------------------------

    void UpdateView()
    {
        if (!hasView)
            return;
        var v = view;
        v.textAmount.Value = UIUtil.ConvertNum(Diamonds());
        int max = RecruitData.GetMaxPrestige();
        int prestige = recruitData.GetItemCount(RecruitEnum.kItemPrestige);
        var bar = v.progressPrestige;
        bar.isClampValue = false;
        bar.maxValue = max;
        bar.Set(prestige, false);
        // The count is shown unclamped, so a surplus reads like "120/100".
        v.textExp.Value = string.Create(CultureInfo.InvariantCulture, $"{prestige}/{max}");
        // Without the test on max, a maximum of 0 would count as a full bar, since 0 >= 0.
        if (max > 0 && prestige >= max)
            v.negoEffect.SetActive(true);
        UpdateRecruit(1);
        UpdateFriendRecruit(2);
        UpdateEventBtn();
    }

    void UpdateRecruit(int rType)
    {
        if (!hasView)
            return;
        var v = view;
        int n = Tickets();
        v.textAmount2.Value = UIUtil.ConvertNum(n);
        // One ticket is enough to switch both buttons to ticket prices. With 3 tickets the tenfold
        // button still shows 10, and OnClickMulti2 offers to buy the rest.
        bool diamonds = n < 1;
        string icon = diamonds ? RecruitEnum.kDiamondPath : RecruitEnum.kElitePath;
        ChangeImg(v.negoUseItem2.GetComponent<Image>(), icon);
        ChangeImg(v.negoMultiItem2.GetComponent<Image>(), icon);
        v.textNum2.Value = diamonds ? Price(recruitData.GetNeedDiamond(rType, 1)) : "1";
        v.textMultiNum2.Value = diamonds ? Price(recruitData.GetNeedDiamond(rType, 10)) : "10";
        int cd = recruitData.GetCD(rType);
        // This method runs again on each info, currency or purchase event; without the removal,
        // several timers would write to the same label.
        RemoveTimer(rType);
        ShowFree(rType, cd == 0);
        if (cd == 0)
            return;
        WriteCountdown(cd);
        // Counts down locally from the reported value. With cd at 2, the label starts at 2, the
        // first two ticks write 1 and 0, and the third stops the timer and shows the free label.
        int left = cd;
        uint id = AddTimer(
            1,
            () =>
            {
                if (left < 1)
                {
                    RemoveTimer(rType);
                    ShowFree(rType, true);
                    return;
                }
                left--;
                WriteCountdown(left);
            }
        );
        (_timers ??= [])[rType] = id;
    }

    void WriteCountdown(int seconds) =>
        view.textFreeTips2.Value = string.Format(
            CultureInfo.InvariantCulture,
            L("cdFree"),
            FuncUtil.CDSecondsToDHMS(seconds)
        );

    void RemoveTimer(int rType)
    {
        if (_timers is null || !_timers.TryGetValue(rType, out var id))
            return;
        RemoveTimer(ref id);
        // The id above is a local copy, so the stored entry has to be zeroed separately.
        _timers[rType] = 0;
    }

    void ShowFree(int rType, bool free)
    {
        if (!hasView || !_typeTrans.TryGetValue(rType, out var nodes))
            return;
        if (rType == RecruitEnum.kItemAdvanced)
            _freeShown = free;
        // The free label replaces both the price and the countdown, so exactly one side is visible
        // at a time.
        nodes["textFree"].SetActive(free);
        nodes["negoItem"].SetActive(!free);
        nodes["freeTips"].SetActive(!free);
    }

    void UpdateFriendRecruit(int rType)
    {
        var v = view;
        // The recruit type is passed directly as the item kind whose count is read.
        int points = recruitData.GetItemCount(rType);
        v.textAmount3.Value = UIUtil.ConvertNum(points);
        SetTextColor(v.textNum3, RecruitEnum.kFrientOneCost, points);
        SetTextColor(v.textMultiNum3, RecruitEnum.kFrientMultiCost, points);
    }

    void UpdateEventBtn()
    {
        var button = view.btnEvent.Node;
        button.SetActive(false);
        var activities = Data.GetData<ActivityData>();
        if (activities.IsActivityOpen(ActivityType.SuperCard))
            button.SetActive(true);
    }

    void ChangeImg(Image? image, string path)
    {
        if (image is not null)
            SpriteRequest.Load(LoadAssetAsync<Sprite>, image, path, false);
    }

    // ---- the buttons ------------------------------------------------------------------------------------------

    void OnClickClose()
    {
        // Leaving by this button also returns to the main scene, whereas Draw only closes the
        // panel and stays in the current scene.
        Close();
        AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
    }

    static void OpenDiamondShop() =>
        UIManager
            .instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)
            ?.SetShowType(PnlRechargeDiamondLogic.kShopPage);

    /// <summary>Free when the server said so, or once the countdown it reported has run out here, as the label shows.</summary>
    bool IsFree() => recruitData.GetCD(1) == 0 || _freeShown;

    /// <summary>
    /// A free draw comes first, then a ticket, then diamonds. The request carries only the type and
    /// the single or tenfold flag, so it does not say which of them pays. OnBuySuccess also calls
    /// this, so the ticket count is read afresh each time.
    /// </summary>
    void OnClickFree2()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitOnce))
            return;
        int n = Tickets();
        if (IsFree() || n >= 1)
        {
            Draw(1, false);
            return;
        }
        if (recruitData.GetNeedDiamond(1, 1) > Diamonds())
            UIUtil.DiamondNotEnough();
        else
            ShowBuyItemDialog(1, n, () => SetClickBtnType(1, 1));
    }

    void OnClickMulti2()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitMulti))
            return;
        // With 12 tickets the draw goes out at once. With 4 the dialog opens to make up the ten.
        // With none, the diamonds must first cover the price of ten, or the player is told they
        // are short.
        int n = Tickets();
        if (n >= 10)
            Draw(1, true);
        else if (n >= 1)
            ShowBuyItemDialog(10, n, () => SetClickBtnType(1, 10));
        else if (recruitData.GetNeedDiamond(1, 10) > Diamonds())
            UIUtil.DiamondNotEnough();
        else
            ShowBuyItemDialog(10, n, () => SetClickBtnType(1, 10));
    }

    void OnClickFriend(bool ten)
    {
        if (!IsHeroSpaceEnough(ten ? RecruitEnum.kRecruitMulti : RecruitEnum.kRecruitOnce))
            return;
        int cost = ten ? RecruitEnum.kFrientMultiCost : RecruitEnum.kFrientOneCost;
        // Friendship points cannot be topped up from here, so a shortage ends in a message, not a
        // buy dialog.
        if (recruitData.GetItemCount(RecruitEnum.kItemFriend) < cost)
        {
            UIUtil.NewPromptMsg(L("b014"));
            return;
        }
        Draw(2, ten);
    }

    void OnClickPrestige()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitOnce))
            return;
        // Prestige is drawn singly and only from a full bar, which is why one free hero space is
        // enough.
        if (recruitData.GetItemCount(RecruitEnum.kItemPrestige) < RecruitData.GetMaxPrestige())
        {
            UIUtil.NewPromptMsg(L("c002"));
            return;
        }
        Draw(3, false);
    }

    void Draw(int rType, bool ten)
    {
        // The request is sent before closing, and nothing here waits for the answer.
        Send(rType, ten);
        Close();
    }

    void SetClickBtnType(int rType, int maxNum)
    {
        // A maxNum of 10 stores btnMulti2 and 1 stores btnFree2; other combinations leave the
        // pending draw as it was.
        if (rType == 1 && maxNum is 1 or 10)
            _lastClickBtnType = maxNum == 10 ? btnMulti2 : btnFree2;
    }

    /// <summary>A ticket bought from this panel's dialog draws what it was bought for, once.</summary>
    void OnBuySuccess(LogicEventArgs? args)
    {
        // A purchase that succeeds while this panel is hidden must not start a draw.
        if (!isShow)
            return;
        // Redrawn for any purchase, before the filter below, which lets only the advanced ticket
        // go on to a draw.
        UpdateRecruit(1);
        if (args is not ResBuyArgs buy || buy.itemId != RecruitData.GetTicketId(1))
            return;
        int kind = _lastClickBtnType;
        // Cleared before the replay, because the replayed click runs all its checks again and may
        // open the dialog anew; clearing afterwards could wipe the choice that dialog records.
        _lastClickBtnType = 0;
        if (kind == btnFree2)
            OnClickFree2();
        else if (kind == btnMulti2)
            OnClickMulti2();
    }

    void JumpActivity()
    {
        UIManager.instance.ShowPanel<Activity.PnlEventLogic>(UIPanelID.Activity);
        StartTask(JumpWhenLoaded());
    }

    static bool IsActivityLoaded() => UIManager.instance.GetPanel<UIBase>(UIPanelID.Activity) is { isShow: true };

    static IEnumerator<object?> JumpWhenLoaded()
    {
        // The jump steps are run only once the activity panel is on show, so this checks again
        // each time the task resumes.
        while (!IsActivityLoaded())
            yield return null;
        // The cast gives null if the config or its entry is missing or has another type, and Jump
        // then receives null.
        var steps =
            AppContext
                .instance.configMgr.LoadConfig("Assets/Config/Activity/JumpArgs.asset")
                ?.Item("advanceRecruit", "jump") as OrderedDictionary<string, string>;
        JumpMgr.instance.Jump(steps);
    }
}
