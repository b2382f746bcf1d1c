/*
 * Turns the directive recruit table into percentages for one camp tab at a time, from config
 * tables alone. Showing the panel or clicking a tab leads to OnClickCampTab, which rebuilds the
 * groups through GetProbabilityByCamp, totals their weights and gives the list one index per
 * group. OnUpdateItem later reads the group back by that index, so _listPbItem and _totalWeight
 * must both be set before RefreshData is called.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The odds of a directional draw, camp by camp: the pool's rows summed by the camp, star and quality of their fragment
/// (a hero's fragment counts for its hero's camp, a camp fragment for its own), each group's share in a list.
/// </summary>
public sealed class PnlDirectionalProbabilityLogic : UIBase<PnlDirectionalProbabilityView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlDirectionalProbability";
    public const string kUnknownIcon = "Assets/Res/UI/DebrisIcon/icon_debris_unknow.png";

    public sealed record ProbabilityItem(int camp, int star, int quality, int weight)
    {
        /// <summary>
        /// Redeclared with a setter, since a positional record property is init-only and the
        /// grouping adds to the weight in place.
        /// </summary>
        public int weight { get; set; } = weight;
    }

    Node[] _arrCampGo = [];
    /// <summary>
    /// Zero-based tab index, one less than the camp id; it starts at 0, the same value as the first
    /// tab.
    /// </summary>
    int _lastCampIndex;
    List<ProbabilityItem> _listPbItem = [];
    int _totalWeight;
    DynamicList? _listRender;

    public int lastCampIndex => _lastCampIndex;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        // Order matters: position i stands for camp i + 1.
        _arrCampGo = [v.negoCampTab1, v.negoCampTab2, v.negoCampTab3, v.negoCampTab4, v.negoCampTab5];
        for (int i = 0; i < _arrCampGo.Length; i++)
        {
            // Copied per pass because the lambda captures the variable; sharing i would make every
            // tab pass 5, its value after the loop.
            int index = i;
            SetOnClick(_arrCampGo[i], () => OnClickCampTab(index, false));
        }
    }

    public override void OnInit()
    {
        _listRender = view.List;
        _listRender.InitRendererList(OnUpdateItem, true);
    }

    public override void OnShow(bool show)
    {
        // Forced, because index 0 may already be the last index and an unforced call would return
        // before filling the list.
        if (show && hasView)
            OnClickCampTab(0, true);
    }

    public void OnClickCampTab(int index, bool forceRefresh)
    {
        if (index == _lastCampIndex && !forceRefresh)
            return;
        _lastCampIndex = index;
        for (int i = 0; i < _arrCampGo.Length; i++)
            _arrCampGo[i].Find("imageSelected")?.SetActive(i == index);
        _listPbItem = GetProbabilityByCamp(index + 1);
        _totalWeight = 0;
        // The total covers the selected camp's groups only: weights 30, 50 and 20 give 100, and
        // the first is shown as 30 out of 100.
        foreach (var g in _listPbItem)
            _totalWeight += g.weight;
        var rows = new List<DynamicItemData>(_listPbItem.Count);
        for (int i = 0; i < _listPbItem.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listRender?.RefreshData(rows, false);
    }

    /// <summary>The camp a fragment's odds count for: its own for a camp fragment, its hero's for a hero fragment.</summary>
    static int GroupCamp(string fragment, int selCampId)
    {
        switch (HeroConfig.Int(RecruitEnum.kFragment, fragment, "sub_type"))
        {
            case 2:
                return HeroConfig.Int(RecruitEnum.kFragment, fragment, "camp");
            case 1:
                // Scans for the first combine row that names the fragment, then takes the camp of
                // that row's hero.
                if (HeroConfig.Table(RecruitEnum.kHeroCombine) is { } combine)
                    foreach (var row in combine.data.Values)
                        if (row.Str("fragment_id") == fragment)
                            return HeroConfig.Int(HeroConfig.kHero, row.Int("hero_cfg_id"), "camp");
                // With no combine table or no matching row, the fragment counts for the selected
                // camp.
                return selCampId;
            default:
                return selCampId;
        }
    }

    /// <summary>The pool rows of a camp summed by (camp, star, quality), each key highest first; weight 0 rows count.</summary>
    public static List<ProbabilityItem> GetProbabilityByCamp(int selCampId)
    {
        var groups = new List<ProbabilityItem>();
        if (HeroConfig.Table(RecruitEnum.kInfoDirectiveRecruit) is not { } pool)
            return groups;
        foreach (var row in pool.data.Values)
        {
            // Filters on the pool row's own camp, while the group key below uses the fragment's
            // camp, so one tab can hold groups of different camps.
            if (row.Int("camp") != selCampId)
                continue;
            var fragment = row.Str("fragment_id");
            int quality = HeroConfig.Int(RecruitEnum.kFragment, fragment, "quality");
            int star = HeroConfig.Int(RecruitEnum.kFragment, fragment, "star");
            int camp = GroupCamp(fragment, selCampId);
            int weight = row.Int("weight");
            // Two rows of camp 2, star 5, quality 4 with weights 10 and 15 become one group of 25;
            // a star 4 row starts another.
            if (groups.Find(g => g.camp == camp && g.star == star && g.quality == quality) is { } group)
                group.weight += weight;
            else
                groups.Add(new ProbabilityItem(camp, star, quality, weight));
        }
        return
        [
            .. groups.OrderByDescending(g => g.camp).ThenByDescending(g => g.star).ThenByDescending(g => g.quality),
        ];
    }

    void OnUpdateItem(DynamicItem item)
    {
        // An index outside the current list leaves the cell untouched.
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _listPbItem.Count)
            return;
        var g = _listPbItem[data.index];
        var cell = item.Node;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        items.UpdateBg(item.LoadAssetAsync, cell.Find("imageIconBg"), g.quality);
        items.UpdateStar(item.LoadAssetAsync, cell.Find("starList"), g.star);
        // Camp 0 takes the unknown icon instead of a lookup in the camp table.
        var icon = g.camp == 0 ? kUnknownIcon : HeroConfig.Str(UIUtil.kHeroCampTable, g.camp, "debrisIcon");
        SpriteRequest.Load(item.LoadAssetAsync, cell.Find("imageIcon")?.GetComponent<Image>(), icon, true);
        cell.Find("imagePercent")?.SetActive(true);
        if (cell.Find("imagePercent/txtPercent")?.GetComponent<Text>() is { } text)
            text.Value = PnlRecruitProbabilityLogic.Percent(g.weight, _totalWeight);
        cell.Find("imageCamp")?.SetActive(false);
        cell.Find("txtNum")?.SetActive(false);
    }
}
