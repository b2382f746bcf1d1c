/*
 * Shows the heroes fit for the expedition with their health, and sends the chosen ones to be
 * healed for rations. UpdatePnl rebuilds the whole panel: it empties the choice, reads the heroes
 * again and lets the list renderer draw each cell through UpdateHeroItem. A tap on a cell changes
 * the choice, from which the cost is worked out anew, and the cure button checks that cost before
 * it sends the request. Health is not changed here; the panel redraws when the blood change event
 * comes. Events about items only rewrite the rations and the cost, so they leave the choice alone.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The team's health on the expedition: every hero of the expedition's level, strongest first, with its health bar.
/// Wounded and fallen heroes are chosen by a tap and healed with field rations, a fallen one costing more; the
/// rations and diamonds held show above, each with its way to get more.
/// </summary>
public sealed class PnlExpeditionCureLogic : UIBase<PnlExpeditionCureView>
{
    public const string kTemplate = "Assets/Res/UI/Expedition/PnlExpeditionCure";
    public const string kNeedColor = "<color=#FF0000>{0}</color>";

    /// <summary>
    /// Cells find their hero by index in this list, so it must be replaced together with the
    /// renderer's rows.
    /// </summary>
    List<hero.baseInfo> _listHeroInfo = [];
    /// <summary>
    /// The ids of the chosen heroes, each at most once.
    /// </summary>
    readonly List<int> _listSelectdHid = [];
    /// <summary>
    /// The cost of the present choice, written only by UpdateNeedSupplyCnt; the cure button relies
    /// on it, so every change of the choice must be followed by that call.
    /// </summary>
    int _needSupplyCnt;
    string _supplyCfgId = "";

    static DataManager Data => AppContext.instance.dataMgr;

    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("hero");
        view.textTips1.Value = text.GetValue("lvLimitEnterTips");
        view.textTips2.Value = text.GetValue("useSupplyCureTips");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        SetOnClick(view.btnCure, OnClickBtnCure);
        SetOnClick(view.btnAddSupply, OnClickBtnAddSupply);
        SetOnClick(view.negoSupply, OnClickBtnAddSupply);
        SetOnClick(view.btnAddDiamond, OnClickBtnBuy);
        SetOnClick(view.negoDiamond, OnClickBtnBuy);
        // A change of health redraws everything and so also drops the choice, whose costs may no
        // longer hold.
        AddShownListener(EventDefines.ExpeditionBloodChange, UpdatePnl);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                // This listener checks for itself that the panel is shown, and passes over
                // currencies other than diamonds.
                if (isShow && args is CurrencyChangedEventArgs { type: "diamond" })
                    UpdateResDiamond();
            }
        );
        AddShownListener(
            EventDefines.BuySuccess,
            () =>
            {
                UpdateSupply();
                UpdateNeedSupplyCnt();
            }
        );
        // Rations that arrive while the panel is open (a reward, a gift) count at once.
        AddShownListener(EventDefines.ItemChange, OnItemAmount);
        AddShownListener(EventDefines.VirtualItemChange, OnItemAmount);
    }

    void OnItemAmount()
    {
        UpdateSupply();
        UpdateNeedSupplyCnt();
    }

    public override void OnInit()
    {
        base.OnInit();
        _listSelectdHid.Clear();
        // Stays empty when the config names no ration item; OwnedSupply then counts none.
        _supplyCfgId = ExpeditionData.Config("supply") as string ?? "";
        // The renderer must know its cell callback before UpdatePnl hands it rows.
        view.listRender.InitRendererList(UpdateHeroItem, true);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show && hasView)
            UpdatePnl();
    }

    /// <summary>Lists the heroes afresh; the choice starts empty again.</summary>
    public void UpdatePnl()
    {
        if (!hasView)
            return;
        // Emptied before the refresh, because the cells read the choice to draw their selection
        // mark.
        _listSelectdHid.Clear();
        _listHeroInfo = GetHeroList();
        var rows = DynamicItemData.Rows(_listHeroInfo.Count);
        view.listRender.RefreshData(rows, false);
        UpdateNeedSupplyCnt();
        UpdateSupply();
        UpdateResDiamond();
    }

    /// <summary>Heroes of the expedition's level, strongest first; equal power keeps the roster's order.</summary>
    public static List<hero.baseInfo> GetHeroList()
    {
        // Without a configured level the limit is 0.
        int minLv = ExpeditionData.Config("minHeroLv") as int? ?? 0;
        return
        [
            .. Data.GetData<HeroData>()
                .dicBaseInfo.Values.Where(h => h.grade >= minLv)
                .OrderByDescending(h => h.combat_power),
        ];
    }

    void UpdateHeroItem(DynamicItem item)
    {
        // Skips a cell that has no data or whose index lies past the end of the present list.
        if (item.GetData() is not { } data || data.index >= _listHeroInfo.Count)
            return;
        var cell = item.Node;
        int hid = _listHeroInfo[data.index].id;
        Data.GetData<HeroData>().heroUIMgr.UpdateHeroHeadUI(LoadAssetAsync<Sprite>, cell, hid);
        cell.Find("imageSelect")?.SetActive(_listSelectdHid.Contains(hid));
        // Compared as a fraction: 1 or more is full health and needs no cure, 0 or less is drawn
        // grey as fallen.
        float health = Data.GetData<ExpeditionData>().GetHeroBlood(hid);
        if (cell.Find("bloodSlider") is { } blood)
        {
            blood.SetActive(true);
            if (blood.GetComponent<Slider>() is { } slider)
                slider.Value = health;
        }
        HeroUIMgr.SwitchHeadGray(cell, health <= 0);
        if (cell.GetComponent<Button>() is { } button)
        {
            // The cell is drawn again after each tap; without this its handlers would pile up.
            button.OnClick.RemoveAllListeners();
            // Caught at drawing time. The tap redraws the cell, which binds a new handler with the
            // opposite state, so taps switch between choosing and dropping the hero.
            bool selected = _listSelectdHid.Contains(hid);
            button.OnClick.AddListener(() =>
            {
                if (health >= 1)
                {
                    UIUtil.NewPromptMsg(Localization.instance.GetValue("heroNotNeedCure"));
                    return;
                }
                if (selected)
                    _listSelectdHid.Remove(hid);
                else if (!_listSelectdHid.Contains(hid))
                    _listSelectdHid.Add(hid);
                UpdateHeroItem(item);
                UpdateNeedSupplyCnt();
            });
        }
    }

    int OwnedSupply() => _supplyCfgId.Length == 0 ? 0 : Data.GetData<ItemData>().GetItemTotalNum(_supplyCfgId);

    /// <summary>The rations the choice costs, red when more than are held.</summary>
    public void UpdateNeedSupplyCnt()
    {
        var blood = Data.GetData<ExpeditionData>();
        int cure = ExpeditionData.Config("cureNumber") as int? ?? 0;
        int revive = ExpeditionData.Config("reviveNumber") as int? ?? 0;
        // Adds the price of each chosen hero by its health. If a cure cost 1 and a revival 3, two
        // wounded heroes and a fallen one would come to 1 + 1 + 3 = 5.
        _needSupplyCnt = _listSelectdHid.Sum(hid => blood.GetHeroBlood(hid) == 0 ? revive : cure);
        var text = _needSupplyCnt.ToString(CultureInfo.InvariantCulture);
        // Only the colour warns here; holding exactly the cost is enough and stays plain.
        view.textNeedCnt.Value =
            OwnedSupply() < _needSupplyCnt ? string.Format(CultureInfo.InvariantCulture, kNeedColor, text) : text;
    }

    public void UpdateSupply() => view.textSupplyNum.Value = UIUtil.ConvertNum(OwnedSupply());

    public void UpdateResDiamond() => view.textDiamondNum.Value = UIUtil.ConvertNum(Data.GetData<UserData>().diamond);

    void OnClickBtnCure()
    {
        // A cost of zero, as with nothing chosen, sends no request.
        if (_needSupplyCnt == 0)
            return;
        // Counts the rations again at the tap instead of trusting the number on display.
        if (OwnedSupply() < _needSupplyCnt)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("supplyNotEnough"));
            return;
        }
        // Sends a copy of the ids, so clearing the choice later can't empty the message. The
        // choice itself stays until the next UpdatePnl.
        ClientServices.current.AskRPC(new expedition.req_supply { hids = [.. _listSelectdHid] });
    }

    void OnClickBtnAddSupply() =>
        UIManager.instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)?.SetVirtualItem(_supplyCfgId, GoodModule.Null);

    void OnClickBtnBuy() =>
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(1);
}
