/*
 * Runs the reset tab, where one hero is picked and reset for diamonds. UpdateResetPnl lists the
 * heroes of a camp with none selected; a click on a row goes through the lock and arena checks to
 * OnClickResetItem, which asks the server for that hero's equipment. The right pane is filled by
 * UpdateResetDesc when the ResEquipInfo event comes, since the returns depend on the equipment.
 * OnClickBtnReset then checks the selection and the diamonds and asks for confirmation before it
 * sends the request, and ResetSuccess reloads the tab.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Equip;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.Resolve;

/// <summary>The reset tab: heroes above level 1, what a reset gives back and its diamond price.</summary>
public sealed partial class PnlHeroResolveLogic
{
    const string kHeroConf = "Assets/Config/Hero/HeroConf.asset";
    const string kPeijian = "Assets/Config/Items/Peijian.asset";

    DynamicList? _listResetAtlas;
    List<hero.baseInfo> _canResetHero = [];
    /// <summary>
    /// Row in _canResetHero, -1 for none; it has to be set back whenever that list is rebuilt, as
    /// UpdateResetPnl does.
    /// </summary>
    int _lastSelectHeroIndex = -1;
    DynamicList? _listResetReward;
    List<ItemInfo> _resetRewardItems = [];
    readonly List<DynamicItemData> _resetRows = [];
    readonly List<DynamicItemData> _rewardRows = [];

    public IReadOnlyList<hero.baseInfo> canResetHero => _canResetHero;

    public int lastSelectHeroIndex => _lastSelectHeroIndex;

    public IReadOnlyList<ItemInfo> resetRewardItems => _resetRewardItems;

    /// <summary>
    /// Forced, as the tab may already be open and would otherwise not reload; the camp filter goes
    /// back to 0 as well.
    /// </summary>
    public void ResetSuccess() => OnClickFuncTab(2, true);

    public void UpdateResetPnl(int camp)
    {
        _canResetHero = SortByStarLevel(Heroes.FilterHero(camp, 0, 2));
        // Cleared before the refresh, because the rows of the new list no longer match the old
        // index and the cells read it for their mark.
        _lastSelectHeroIndex = -1;
        UpdateResetDesc(-1);
        _listResetAtlas?.RefreshData(DynamicItemData.Resize(_resetRows, _canResetHero.Count));
        SetActive(view.negoResetList, _canResetHero.Count > 0);
        SetActive(view.negoResetNullTips, _canResetHero.Count == 0);
    }

    void OnUpdataResetItem(DynamicItem item)
    {
        var row = RowOf(item);
        if (row < 0 || row >= _canResetHero.Count)
            return;
        var info = _canResetHero[row];
        var hid = info.id;
        Heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, item.Node, info.id);
        // Both flags are read when the cell is drawn and kept by the click handler, while IsInWork
        // is asked again at the click.
        var arena = Arena.IsInDefendTeam(hid);
        var locked = Buzhen.IsInLock(hid, false);
        SetActive(item.Node.Find("imageArena"), arena);
        SetActive(item.Node.Find("imageSelect"), row == _lastSelectHeroIndex && !locked);
        SetActive(item.Node.Find("imageBusy"), locked);
        SetActive(item.Node.Find("imageRed"), false);
        SetActive(item.Node.Find("imageWork"), Buzhen.IsInWork(hid) && !arena);
        Rebind(
            item,
            () =>
            {
                if (locked)
                {
                    ShowUseTips(hid);
                    return;
                }
                void Choose()
                {
                    OnClickResetItem(row);
                    if (Buzhen.IsInWork(hid))
                        ShowUseTips(hid);
                }
                if (arena)
                {
                    // Just one hero is chosen at a time here, so agreements from earlier clicks
                    // must not count towards emptying a defence team.
                    _operatingHeroId.Clear();
                    ShowArenTips(hid, Choose);
                }
                else
                    Choose();
            }
        );
    }

    public void OnClickResetItem(int index)
    {
        if (index == _lastSelectHeroIndex || index < 0 || index >= _canResetHero.Count)
            return;
        var old = _lastSelectHeroIndex;
        // Set before the server answers, since the ResEquipInfo listener reads this index to fill
        // the pane.
        _lastSelectHeroIndex = index;
        RefreshRow(_listResetAtlas, _resetRows, old);
        RefreshRow(_listResetAtlas, _resetRows, index);
        ClientServices.current.AskRPC(new equip.req_list { hid = _canResetHero[index].id });
    }

    /// <summary>Fills the right pane for a row of the list; -1, or a row the list no longer has, shows nobody.</summary>
    public void UpdateResetDesc(int index)
    {
        var v = view;
        var hero = index >= 0 && index < _canResetHero.Count ? _canResetHero[index] : null;
        SetActive(v.negoResetHero, hero is not null);
        v.textTips?.Node.SetActive(hero is null);
        _resetRewardItems = hero is null ? [] : GetResetRewards(hero);
        if (hero is not null)
            Heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, v.negoResetHero, hero.id);
        _listResetReward?.RefreshData(DynamicItemData.Resize(_rewardRows, _resetRewardItems.Count));
        if (v.textConsume is { } consume)
            consume.Value = PriceText(
                AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum("diamond"),
                ResetCost
            );
    }

    /// <summary>
    /// Read from row 1 of the table at each use, by both the price text and the check in
    /// OnClickBtnReset.
    /// </summary>
    static int ResetCost => HeroConfig.Int(kHeroConf, 1, "diamond_cost");

    /// <summary>"have/cost", the held amount in red when it is short.</summary>
    public static string PriceText(int have, int cost)
    {
        var inv = CultureInfo.InvariantCulture;
        // Holding 100 at a cost of 100 stays uncoloured, 99 turns red; the colour wraps just the
        // held amount.
        var haveText = have < cost ? string.Format(inv, "<color=#FF0000>{0}</color>", have) : have.ToString(inv);
        return haveText + "/" + cost.ToString(inv);
    }

    /// <summary>What a reset returns: level and stage materials, the hero's pieces, and for muzzle and butt their parts' returns.</summary>
    public static List<ItemInfo> GetResetRewards(hero.baseInfo info)
    {
        // Keeps the order in which ids first come up, so level returns are listed first, then
        // stage, then equipment. When the stage returns an id the level already gave, the counts
        // join in the first entry: 100 and 50 give one item of 150.
        var sums = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        void Add(OrderedDictionary<string, string> cell)
        {
            foreach (var (id, count) in cell)
                sums[id] = sums.GetValueOrDefault(id) + Content.Tables.CellValues.Int(count);
        }
        Add(HeroConfig.Dict(HeroConfig.kHeroUpgrade, info.grade, "reset_return"));
        Add(HeroConfig.Dict(HeroConfig.kHeroUpstage, info.stage, "reset_return"));
        // A hero without an entry in the equipment data gets just the level and stage returns, so
        // the data has to have arrived before the full list can be worked out.
        if (AppContext.instance.dataMgr.GetData<EquipData>().dicHeroEquip.TryGetValue(info.id, out var pieces))
            foreach (var piece in pieces)
            {
                if (piece.pos is equip.pos_type.MUZZLE or equip.pos_type.BUTT)
                    Add(HeroConfig.Dict(kPeijian, piece.itype, "reset_return"));
                else
                    sums[piece.itype] = 1;
            }
        return [.. sums.Select(s => new ItemInfo { cfgId = s.Key, amount = s.Value })];
    }

    void OnUpdateItem(DynamicItem dyItem)
    {
        var row = RowOf(dyItem);
        if (row < 0 || row >= _resetRewardItems.Count)
            return;
        var item = _resetRewardItems[row];
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, dyItem.Node, item.cfgId, item.amount, true, false, UIPanelID.None);
    }

    public void OnClickBtnReset()
    {
        if (_lastSelectHeroIndex < 0 || _lastSelectHeroIndex >= _canResetHero.Count)
        {
            UIUtil.NewPromptMsg(L("selectHeroFirst"));
            return;
        }
        // A balance equal to the cost is enough, as in PriceText.
        if (AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum("diamond") < ResetCost)
        {
            UIUtil.DiamondNotEnough();
            return;
        }
        // The id is taken before the dialog opens, so a later refresh or another selection cannot
        // change which hero the confirmation resets.
        var hid = _canResetHero[_lastSelectHeroIndex].id;
        // The hero leaves the arena teams when the server confirms the reset, not before.
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                titleStr = "",
                contentStr = L("hero_reset_Tips01"),
                leftBtnStr = L("no"),
                rightBtnStr = L("yes"),
                onRightBtn = () => ClientServices.current.AskRPC(new hero.req_reset { id = hid }),
            }
        );
    }
}
