/*
 * Offers another draw of the kind just made and shows its cost beside what the player owns.
 * UpdatePnl reads that kind from the last result into _recruitType, which the draw buttons rely
 * on, so it runs on preparing, on showing and on each currency change. A button checks the room
 * for heroes, then what the draw costs, and either sends the draw and closes the panel or opens a
 * dialog to buy tickets. _clickBtnType carries the button over that purchase, so that OnBuySuccess
 * can run it again.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Recruit.RecruitCosts;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// After the cards of a draw are turned: draw again with the same kind, its cost and what the player owns, the
/// prestige bar, and during the new-player activity the score the advanced draw just earned. Closing hands the table
/// back to the scene, which shows the random recruit panel again.
/// </summary>
public sealed class PnlRecruitFinishLogic : UIBase<PnlRecruitFinishView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitFinish";
    public const string kScoreReason = "score7";

    /// <summary>
    /// Kind of the last draw, set by UpdatePnl; the advanced kind stands in when there is no
    /// result.
    /// </summary>
    int _recruitType;
    /// <summary>
    /// 1 or 10 for the button that waits for bought tickets, 0 for none.
    /// </summary>
    int _clickBtnType;
    /// <summary>
    /// 0 keeps the score hidden. Hiding the panel resets it, so one draw's count does not show at a
    /// later opening.
    /// </summary>
    int _advanceCardTimes;

    static DataManager Data => AppContext.instance.dataMgr;

    static RecruitData recruitData => Data.GetData<RecruitData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddEvtListener(EventDefines.CurrencyChanged, _ => UpdatePnl());
        AddEvtListener(EventDefines.BuySuccess, OnBuySuccess);
        SetOnClick(
            v.btnClose,
            () =>
            {
                // Fired here and not in Draw, which closes the panel with another draw on its way.
                GFunc.FireEvent(EventDefines.RecruitFinish);
                Close();
            }
        );
        SetOnClick(
            v.btnBuy1,
            () =>
                UIManager
                    .instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)
                    ?.SetShowType(PnlRechargeDiamondLogic.kShopPage)
        );
        SetOnClick(v.negoPrestige, OnClickPrestige);
        SetOnClick(v.btnFree1, OnClickFree1);
        SetOnClick(v.btnMulti1, OnClickMulti1);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!hasView)
            return;
        if (show)
        {
            UpdatePnl();
            RefreshScore();
            return;
        }
        _advanceCardTimes = 0;
        view.negoScore.SetActive(false);
    }

    // Built ahead while the cards are dealt: filled with the draw that is turning, as its showing will fill it.
    public override void OnPrepared()
    {
        UpdatePnl();
        base.OnPrepared();
    }

    /// <summary>The number of heroes of the advanced draw just shown; may come before the template has loaded.</summary>
    public void SetAdvanceCardTimes(int times)
    {
        _advanceCardTimes = times;
        // Does nothing while there is no view; OnShow calls it again, so a count set early is not
        // lost.
        RefreshScore();
    }

    void UpdatePnl()
    {
        if (!hasView)
            return;
        var v = view;
        // Off first, so that a return below leaves it off; a full bar at the end turns it on
        // again.
        v.negoEffect.SetActive(false);
        _recruitType = (int)(recruitData.GetRecruitResult()?.recruit_type ?? recruit.random_recruit_type.ADVANCED);
        bool prestigeDraw = _recruitType == RecruitEnum.kItemPrestige;
        v.negoUseItem.SetActive(!prestigeDraw);
        v.negoGoingon.SetActive(!prestigeDraw);
        // A prestige draw cannot be repeated from here, so both groups are hidden and the costs
        // and the bar are left as they were.
        if (prestigeDraw)
            return;
        // 0 means the single draw is free: the free label then takes the place of the cost.
        int cd = recruitData.GetCD(_recruitType);
        v.textFree1.Node.SetActive(cd == 0);
        v.negoUseItem1.SetActive(cd != 0);
        bool friend = _recruitType == RecruitEnum.kItemFriend;
        v.btnBuy1.Node.SetActive(!friend);
        if (friend)
        {
            int points = recruitData.GetItemCount(RecruitEnum.kItemFriend);
            ChangeImg(v.imgItem1, RecruitEnum.kHeartPath);
            ChangeImg(v.negoUseItem1.GetComponent<Image>(), RecruitEnum.kHeartPath);
            ChangeImg(v.negoMultiItem1.GetComponent<Image>(), RecruitEnum.kHeartPath);
            v.textAmount1.Value = points.ToString(CultureInfo.InvariantCulture);
            // The friend costs stand in several places: these labels, the two constants used for
            // the colours, and the limits 9 and 99 in the click handlers. A change of price has to
            // reach them all.
            v.textNum1.Value = "10";
            v.textMultiNum1.Value = "100";
            SetTextColor(v.textNum1, RecruitEnum.kFrientOneCost, points);
            SetTextColor(v.textMultiNum1, RecruitEnum.kFrientMultiCost, points);
        }
        else
        {
            ChangeImg(v.imgItem1, RecruitEnum.kDiamondPath);
            v.textAmount1.Value = Diamonds().ToString(CultureInfo.InvariantCulture);
            // One ticket is enough to show both prices in tickets. With 3 tickets the ten draw
            // reads "10" with the ticket icon, and pressing it leads to the dialog for more.
            bool diamonds = Tickets() < 1;
            string icon = diamonds ? RecruitEnum.kDiamondPath : RecruitEnum.kElitePath;
            ChangeImg(v.negoUseItem1.GetComponent<Image>(), icon);
            ChangeImg(v.negoMultiItem1.GetComponent<Image>(), icon);
            v.textNum1.Value = diamonds ? Price(recruitData.GetNeedDiamond(1, 1)) : "1";
            v.textMultiNum1.Value = diamonds ? Price(recruitData.GetNeedDiamond(1, 10)) : "10";
            // Set back to white because an earlier friend draw may have left these labels red.
            v.textNum1.Color = kWhite;
            v.textMultiNum1.Color = kWhite;
        }
        ChangeImg(v.btnFree1.GetComponent<Image>(), RecruitEnum.btnNormalPath);
        ChangeImg(v.btnMulti1.GetComponent<Image>(), RecruitEnum.btnNormalPath);
        int max = RecruitData.GetMaxPrestige();
        int prestige = recruitData.GetItemCount(RecruitEnum.kItemPrestige);
        var bar = v.progressPrestige;
        // Prestige can exceed the maximum, so the bar must accept a value beyond it; 120 of 100 is
        // written as "120/100".
        bar.isClampValue = false;
        bar.maxValue = max;
        bar.Set(prestige, false);
        v.textPrestige.Value = string.Create(CultureInfo.InvariantCulture, $"{prestige}/{max}");
        // Without the check on max, a maximum of 0 would count as a full bar.
        if (max > 0 && prestige >= max)
            v.negoEffect.SetActive(true);
    }

    /// <summary>The score the advanced draw earned: taken once per draw, from the snapshot before it.</summary>
    void RefreshScore()
    {
        if (!hasView)
            return;
        // Hidden first, so a return below leaves no score from an earlier draw on screen.
        view.negoScore.SetActive(false);
        if (_advanceCardTimes == 0 || Data.GetData<ActivityData>().activityNewHandType != ActivityNewHandType.NewHand)
            return;
        var scores = Data.GetData<ActivityScoreData>();
        // Worked out before the reset on the next line, so the reset cannot change the number
        // shown.
        var gain = ScoreGainLine.Gain(kScoreReason, scores.GetCurReasonScore(kScoreReason), _advanceCardTimes);
        scores.ResetLastScoreReason();
        ScoreGainLine.Show(view.negoScore, view.text, gain);
    }

    void ChangeImg(Image? image, string path)
    {
        if (image is not null)
            SpriteRequest.Load(LoadAssetAsync<Sprite>, image, path, false);
    }

    /// <summary>
    /// The order decides what is spent: a free draw comes first and skips the cost checks, then the
    /// advanced kind tries a ticket before diamonds, and what remains is paid in friend points.
    /// </summary>
    void OnClickFree1()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitOnce))
            return;
        if (recruitData.GetCD(_recruitType) == 0)
        {
            Draw(_recruitType, false);
            return;
        }
        if (_recruitType == RecruitEnum.kItemAdvanced)
        {
            int n = Tickets();
            if (n >= 1)
                Draw(1, false);
            else if (recruitData.GetNeedDiamond(1, 1) > Diamonds())
                UIUtil.DiamondNotEnough();
            else
                ShowBuyItemDialog(1, n, () => _clickBtnType = 1);
            return;
        }
        // At most 9 points is less than the 10 a single friend draw costs.
        if (recruitData.GetItemCount(RecruitEnum.kItemFriend) <= 9)
            UIUtil.NewPromptMsg(L("b014"));
        else
            Draw(_recruitType, false);
    }

    void OnClickMulti1()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitMulti))
            return;
        if (_recruitType == RecruitEnum.kItemAdvanced)
        {
            int n = Tickets();
            // Ten tickets or more draw at once. From 1 to 9 the dialog opens without a look at the
            // diamonds here; with none, the diamonds must cover the price of ten before it opens.
            if (n >= 10)
                Draw(1, true);
            else if (n >= 1)
                ShowBuyItemDialog(10, n, () => _clickBtnType = 10);
            else if (recruitData.GetNeedDiamond(1, 10) > Diamonds())
                UIUtil.DiamondNotEnough();
            else
                ShowBuyItemDialog(10, n, () => _clickBtnType = 10);
            return;
        }
        if (recruitData.GetItemCount(RecruitEnum.kItemFriend) <= 99)
            UIUtil.NewPromptMsg(L("b014"));
        else
            Draw(_recruitType, true);
    }

    void OnClickPrestige()
    {
        if (!IsHeroSpaceEnough(RecruitEnum.kRecruitOnce))
            return;
        // Measured against the same maximum as the bar, so the draw opens up exactly when the bar
        // is full.
        if (recruitData.GetItemCount(RecruitEnum.kItemPrestige) < RecruitData.GetMaxPrestige())
        {
            UIUtil.NewPromptMsg(L("c002"));
            return;
        }
        Draw(RecruitEnum.kItemPrestige, false);
    }

    void Draw(int rType, bool ten)
    {
        Send(rType, ten);
        Close();
    }

    /// <summary>Tickets bought from this panel's dialog draw what they were bought for, once.</summary>
    void OnBuySuccess(LogicEventArgs? args)
    {
        // Purchases made while this panel is hidden are not meant for it.
        if (!isShow)
            return;
        UpdatePnl();
        // Another kind of purchase, or another item, refreshes the panel but starts no draw, and
        // the waiting button is kept.
        if (args is not ResBuyArgs buy || buy.itemId != RecruitData.GetTicketId(1))
            return;
        int kind = _clickBtnType;
        // Cleared before the button's handler runs. A second purchase then draws nothing more, and
        // if the handler opens the dialog again, the value noted there is not wiped.
        _clickBtnType = 0;
        // Runs the whole handler again instead of drawing directly, so hero space and tickets are
        // checked afresh. With 4 tickets and 6 bought, it finds 10 and draws.
        if (kind == 10)
            OnClickMulti1();
        else if (kind == 1)
            OnClickFree1();
    }
}
