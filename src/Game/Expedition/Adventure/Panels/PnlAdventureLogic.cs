/*
 * Shows the adventure's state and turns its buttons into requests or other panels. Server replies
 * and OnShow call UpdateView, which redraws from AdventureData and runs ShowRed to pick the clear
 * reward that the button and bar refer to. A fight starts in two steps: OnClickBtnStart asks for
 * the attack team, and the AttackTeam event continues in OnAttackTeam. AdventureScene drives the
 * mask, the depth area and the warning effect during its camera flight. Methods called from
 * outside check hasView, since the panel can exist before its view does.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The adventure's panel over its canyon: torches and diamonds, both teams' power, the next depth's reward and the
/// bar to the next clear reward; it starts fights (skipped or through the formation), buys torches, claims clear
/// rewards and opens the help, the rank, the reward list and the recorded clears.
/// </summary>
public sealed class PnlAdventureLogic : UIBase<PnlAdventureView>
{
    public const string kTemplate = "Assets/Res/UI/Adventure/PnlAdventure";
    public const string kWarningEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_xiagu";

    /// <summary>Depths the bar counts towards each clear reward.</summary>
    public const int kProgressSpan = 5;

    DynamicList? _rewardList;
    readonly List<RewardItem> _listReward = [];
    /// <summary>
    /// Rows for the list widget, which carry only an index; UpdateItem uses it to find the reward
    /// in _listReward.
    /// </summary>
    readonly List<DynamicItemData> _rows = [];
    /// <summary>
    /// The last count handed to UpdateView or UpdateTorch. The start check and the purchase limit
    /// read it, so it is stored even while there is no view.
    /// </summary>
    int _torch;
    int _torchLimit;
    /// <summary>
    /// Set by ShowRed; zero means no clear reward is left to claim, and the button is hidden.
    /// </summary>
    int _nextReceivedId;
    Effect? _effect;
    /// <summary>
    /// Kept in a field so that ReleaseEvent removes the very delegate BindUIEvent added; a fresh
    /// lambda there would not match.
    /// </summary>
    readonly Action<bool> _onSkipChanged;

    public PnlAdventureLogic() => _onSkipChanged = _ => OnClickTogSkip();

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    public int torch => _torch;

    public IReadOnlyList<RewardItem> listReward => _listReward;

    public Effect? effect => _effect;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Normal);

    public override void InitView()
    {
        base.InitView();
        view.negoMask.SetActive(false);
        // Restores the saved choice silently, so that it does not run OnClickTogSkip with its
        // depth check and prompt.
        view.togSkip.SetIsOnWithoutNotify(Data.isSkip);
        view.negoPower.SetActive(true);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, OnClickBtnClose);
        AddClick(view.btnStart, OnClickBtnStart);
        // The toggle has already changed when its value event runs, so the handler reads the state it shows.
        view.togSkip.OnValueChanged.AddListener(_onSkipChanged);
        AddClick(view.btnAddTorch, OnClickBtnAddTorch);
        AddClick(view.btnAddDiamond, OnClickBtnBuy);
        AddClick(view.negoDiamond, OnClickBtnBuy);
        AddClick(view.btnTips, OnClickBtnTips);
        AddClick(view.btnRank, OnClickBtnRank);
        AddClick(view.btnVideo, OnClickBtnVideo);
        AddClick(view.btnReward, OnClickBtnReward);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (args is CurrencyChangedEventArgs { type: UserEnum.kDiamond } && isShow)
                    UpadateDiamond();
            }
        );
        AddEvtListener(EventDefines.AttackTeam, _ => OnAttackTeam());
    }

    public override void ReleaseEvent()
    {
        // The panel may be released before its view has loaded, and then there is no toggle to
        // detach from.
        if (hasView)
            view.togSkip.OnValueChanged.RemoveListener(_onSkipChanged);
        base.ReleaseEvent();
    }

    public override void OnInit()
    {
        _torchLimit = AdventureData.ConfigInt("limit_torch");
        _rewardList = view.negoRewardList;
        // The renderer must be set before the first RefreshData, which OnShow reaches through
        // UpdateView.
        _rewardList.InitRendererList(UpdateItem, true);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // Replies that came while there was no view only changed the stored data; this draws them.
        UpdateView(Data.nowTorch);
        AppContext.instance.dataMgr.GetData<Hud.RedData>().ReqRefreshTimeRed(AdventureData.kRed);
        GFunc.FireEvent(EventDefines.RedAdventure);
    }

    public override void Release()
    {
        // The warning effect belongs to this panel and is released before the base takes the view
        // down.
        ClearEffect(_effect);
        _effect = null;
        base.Release();
    }

    // ---- controls ----

    void OnClickBtnClose()
    {
        Close();
        AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
    }

    /// <summary>
    /// Checks the ladder's end first, then torches, and only asks for the attack team; the fight
    /// itself follows in OnAttackTeam. With 100 table rows, nowDepth 98 may still start and 99 gets
    /// the end message.
    /// </summary>
    void OnClickBtnStart()
    {
        if (Data.nowDepth + 1 >= AdventureData.RowCount(AdventureData.kAdventureTable))
            UIUtil.NewPromptMsg(Localization.instance.GetValue("Adventure_EndTips_Text"));
        else if (_torch <= 0)
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noEnoughTorch"));
        else
            GFunc.AskRPC(new fight.req_get_atk_team());
    }

    /// <summary>The second half of a start, once the server's attack team is stored.</summary>
    void OnAttackTeam()
    {
        // The event tells only that an attack team was stored, so a hidden panel must not start a
        // fight on it.
        if (!isShow)
            return;
        var fight = AppContext.instance.dataMgr.GetData<FightData>();
        if (!view.togSkip.IsOn)
        {
            // Without skip the player goes through the formation first, starting from the stored
            // heroes.
            fight.StartBuzhen(fight._hIds, SceneType.LandHorseFight, FightType.Adventure);
            return;
        }
        if (fight.GetBuzhenHeroIds().Count == 0)
            UIUtil.NewPromptMsg(Localization.instance.GetValue("adventureNoHeroTip"));
        GFunc.AskRPC(new adventure.req_fight { depth = Data.nowDepth + 1, skip = true });
    }

    void OnClickTogSkip()
    {
        int openSkip = AdventureData.ConfigInt("openSkip");
        // Only switching on is checked. With openSkip 30, depth 29 is refused and depth 30 passes.
        if (Data.nowDepth < openSkip && view.togSkip.IsOn)
        {
            // Set back silently, otherwise the change would call this handler again.
            view.togSkip.SetIsOnWithoutNotify(false);
            var text = Localization.instance;
            UIUtil.NewPromptMsg(
                string.Format(
                    CultureInfo.InvariantCulture,
                    text.GetValue("adventureSkipTip"),
                    string.Format(CultureInfo.InvariantCulture, text.GetValue("meter"), openSkip)
                )
            );
        }
        // Read after the possible reset, so a refused switch is stored as off.
        Data.isSkip = view.togSkip.IsOn;
    }

    void OnClickBtnAddTorch()
    {
        // The room left under the limit: with a limit of 10 and 7 torches the buy panel offers at
        // most 3. At or above the limit only a prompt appears.
        int n = _torchLimit - _torch;
        if (n < 1)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("torchLimit"));
            return;
        }
        var config = AppContext.instance.configMgr.LoadConfig(AdventureData.kConfigTable);
        UIManager
            .instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)
            ?.SetClass(
                new GoodsInfo
                {
                    iconPath = config?.Item(1, "icon") as string ?? "",
                    singlePrice = config?.Item(1, "diamond") as int? ?? 0,
                    goodModule = GoodModule.adventure,
                    goodsType = GoodsType.virtualItem,
                    leftTimes = n,
                }
            );
    }

    static void OnClickBtnBuy() =>
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(1);

    static void OnClickBtnTips()
    {
        var text = Localization.instance;
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(text.GetValue("mapAdventureName"), text.GetValue("adventureHelp")));
    }

    static void OnClickBtnRank() => UIManager.instance.ShowPanel<PnlAdventureRankLogic>(UIPanelID.AdventureRank);

    static void OnClickBtnVideo()
    {
        // The panel opens without waiting for the answer; AdventureProto.ResVideoRecord hands it
        // the recordings when they arrive.
        GFunc.AskRPC(new adventure.req_video_record { depth = Data.nowDepth + 1 });
        UIManager.instance.ShowPanel<PnlAdventurevideoLogic>(UIPanelID.Adventurevideo);
    }

    void OnClickBtnReward()
    {
        // A reward already reached is claimed right away, and the reply's handler marks it and
        // calls ShowRed for the next one. Otherwise the button opens the reward list.
        if (_nextReceivedId != 0 && Data.nowDepth >= AdventureData.ClearRewardDepth(_nextReceivedId))
            GFunc.AskRPC(new adventure.req_clear_reward { id = _nextReceivedId });
        else
            UIManager.instance.ShowPanel<PnlAdventureRewardLogic>(UIPanelID.AdventureReward);
    }

    // ---- drawing ----

    public void UpdateView(int torch)
    {
        // Stored before the view check, so the start and buy buttons see the right count later.
        _torch = torch;
        if (!hasView)
            return;
        view.textTorchNum.Value = UIUtil.ConvertNum(_torch);
        UpadateDiamond();
        var data = Data;
        _listReward.Clear();
        int rows = AdventureData.RowCount(AdventureData.kAdventureTable);
        var adventure = AppContext.instance.configMgr.LoadConfig(AdventureData.kAdventureTable);
        // The same bound as in OnClickBtnStart, so the reward list is empty when no further fight
        // can be started.
        if (data.nowDepth + 1 < rows)
            foreach (var (id, count) in AdventureData.Preview(adventure?.Item(data.nowDepth + 1, "reward") as string))
                _listReward.Add(new RewardItem { itemCfgId = id, itemCnt = count });
        // _listReward must be complete before the refresh, because UpdateItem reads it by index
        // while the rows are drawn.
        DynamicItemData.Fill(_rows, _listReward.Count);
        _rewardList?.RefreshData(_rows, false);
        ShowRed();
        view.textPower1.Value = data.selfPower.ToString(CultureInfo.InvariantCulture);
        view.textPower2.Value = (adventure?.Item(data.nowDepth + 1, "enemyPower") as int? ?? 0).ToString(
            CultureInfo.InvariantCulture
        );
    }

    public void UpdateTorch(int torch)
    {
        _torch = torch;
        if (hasView)
            view.textTorchNum.Value = UIUtil.ConvertNum(_torch);
    }

    void UpadateDiamond() =>
        view.textDiamondNum.Value = UIUtil.ConvertNum(AppContext.instance.dataMgr.GetData<UserData>().diamond);

    void UpdateItem(DynamicItem item)
    {
        // Guards against a row without data or with an index beyond the current rewards, for
        // instance after the list became shorter.
        if (item.GetData() is not { index: var i } || i < 0 || i >= _listReward.Count)
            return;
        var row = _listReward[i];
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(
                LoadAssetAsync<Sprite>,
                item.Node,
                row.itemCfgId,
                row.itemCnt,
                true,
                false,
                UIPanelID.None
            );
    }

    /// <summary>The smallest unclaimed clear reward, or none when every one is claimed, and its button.</summary>
    public void ShowRed()
    {
        var data = Data;
        // Starts from none, so the button disappears once the loop finds nothing unclaimed.
        _nextReceivedId = 0;
        int max = AdventureData.ConfigInt("maxReward"),
            counted = 0;
        foreach (var id in AdventureData.ClearRewardIds())
        {
            if (data.IsClaimed(id))
                continue;
            // The first unclaimed id in the order of ClearRewardIds is kept; later passes do not
            // replace it.
            if (_nextReceivedId == 0)
                _nextReceivedId = id;
            counted++;
            if (AdventureData.ClearRewardDepth(id) <= data.nowDepth || counted >= max)
                break;
        }
        if (hasView)
            UpdataReceivedBtn();
    }

    /// <summary>Progress towards a clear reward, five depths a reward, never below nothing.</summary>
    public static int Progress(int nowDepth, int need) =>
        nowDepth < need ? Math.Max(0, nowDepth + kProgressSpan - need) : kProgressSpan;

    void UpdataReceivedBtn()
    {
        if (_nextReceivedId == 0)
        {
            view.btnReward.Node.SetActive(false);
            return;
        }
        view.btnReward.Node.SetActive(true);
        int need = AdventureData.ClearRewardDepth(_nextReceivedId);
        int now = Data.nowDepth;
        // Lit by the same comparison that lets OnClickBtnReward claim, so the glow means that a
        // click will claim.
        view.effect.SetActive(now >= need);
        var key =
            AppContext.instance.configMgr.LoadConfig(AdventureData.kClearRewardTable)?.Item(_nextReceivedId, "reward")
            as string;
        // The button has room for one icon, so only the first item of the reward is drawn; an
        // empty reward leaves the icon as it was.
        if (AdventureData.Preview(key) is { Count: > 0 } preview)
            AppContext
                .instance.dataMgr.GetData<ItemData>()
                .itemUIMgr.UpdateItemUI(
                    LoadAssetAsync<Sprite>,
                    view.Reward,
                    preview[0].Id,
                    preview[0].Count,
                    false,
                    false,
                    UIPanelID.None
                );
        // With need 20, depth 17 gives 17 + 5 - 20 = 2, shown as 2/5 with the bar at 0.4. Depth 12
        // would give -3 and is held at 0, and from depth 20 on it stays 5/5.
        int progress = Progress(now, need);
        view.numSlider.Value = progress / (float)kProgressSpan;
        view.txtNum.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, kProgressSpan);
    }

    /// <summary>
    /// AdventureScene raises the mask when a beaten enemy dies and lowers it when the camera has
    /// arrived.
    /// </summary>
    public void SetMaskShow(bool show)
    {
        if (hasView)
            view.negoMask.SetActive(show);
    }

    public void SetRewardShow(bool show)
    {
        if (hasView)
            view.layoutDepth.SetActive(show);
    }

    /// <summary>The warning over the mask when the next enemy stands on the last position.</summary>
    public void PlayeFfect()
    {
        // Any earlier warning is released first, so repeated flights do not stack effects on the
        // mask.
        ClearEffect(_effect);
        _effect = hasView ? UIUtil.CreateUIEffect(view.negoMask, kWarningEffect, 1) : null;
    }

    /// <summary>
    /// Accepts null and an effect that has already been released, so callers need not check first.
    /// </summary>
    public static void ClearEffect(Effect? effect)
    {
        if (effect is { isReleased: false })
            effect.Release();
    }
}
