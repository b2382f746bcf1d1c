/*
 * Shows the heroes of the selected recruit type in a reusable list. InitView prepares the list
 * renderer before InitTabs registers the tab callbacks, so a tab selected during setup already has
 * a list to fill. A selection runs ShowTabView, which records the type and swaps the tab pictures,
 * then UpdateLogList, which sorts the heroes and hands them to the list. The list draws its cells
 * through OnUpdateListner.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// The heroes each random recruit can give, from the recruit pool alone, best first: one tab a recruit type. Tapping a
/// hero opens its preview. Outside the recruit hall the panel closes itself.
/// </summary>
public sealed class PnlRecruitPreviewLogic : UIBase<PnlRecruitPreviewView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlRecruitPreview";

    UITabsControl? _tabControl;
    /// <summary>
    /// Runs parallel to _tabList: the tab at index i stands for the type at index i. ShowTabView
    /// compares against these values to light the right tab, so both must keep the same order.
    /// </summary>
    readonly int[] _tabArr = [1, 2, 3];
    readonly List<Node> _tabList = [];
    readonly string[] _configStr = ["advanced", "friend", "prestige"];
    int _lastSelectTab = 1;
    DynamicList? _listRender;
    List<HeroItemData> _rows = [];

    public int lastSelectTab => _lastSelectTab;

    public IReadOnlyList<HeroItemData> rows => _rows;

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        _listRender = v.List;
        _listRender.InitRendererList(OnUpdateListner, true);
        InitTabs();
    }

    void InitTabs()
    {
        var v = view;
        _tabList.AddRange([v.togAdvance, v.togFriend, v.togPresitage]);
        _tabControl = UITabsControl.Get(v.negoTabs);
        for (int i = 0; i < _tabList.Count; i++)
        {
            // Copied inside the loop so that each callback keeps its own type; reading _tabArr[i]
            // in the callback would see i after the loop has ended, at 3, which is out of range.
            int type = _tabArr[i];
            _tabControl.AddEntry(_tabList[i], v.negoItems, _ => ShowTabView(type));
        }
        _tabControl.Init();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // A null scene fails this test too. The early return leaves the tabs as they were while
        // the delayed close is pending.
        if (AppContext.instance.sceneMgr.curScene is not RecruitScene)
        {
            SetTimeOut(0.1f, Close);
            return;
        }
        // A panel shown again after another tab was used goes back to the first one; with type 1
        // already selected there is nothing to switch.
        if (_tabControl is not null && _lastSelectTab != 1)
            _tabControl.SwitchToTab(_tabList[0]);
    }

    void ShowTabView(int type)
    {
        _lastSelectTab = type;
        for (int j = 0; j < _tabList.Count; j++)
        {
            bool on = _tabArr[j] == type;
            _tabList[j].Find("clickImg")?.SetActive(on);
            _tabList[j].Find("normalImg")?.SetActive(!on);
        }
        UpdateLogList(type);
    }

    void UpdateLogList(int type)
    {
        // Types start at 1 and the array at 0, so type 3 reads index 2, "prestige".
        _rows = Sorted(Heroes.GetHeros(_configStr[type - 1]));
        _listRender?.RefreshData([.. _rows], false);
    }

    /// <summary>Star, then quality, both highest first, then camp lowest first; equal heroes keep the pool's order.</summary>
    public static List<HeroItemData> Sorted(IEnumerable<HeroItemData> heroes) =>
        [.. heroes.OrderByDescending(h => h.star).ThenByDescending(h => h.quality).ThenBy(h => h.camp)];

    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not HeroItemData row)
            return;
        var cell = item.Node;
        var heroUi = Heroes.heroUIMgr;
        SpriteRequest.Load(
            item.LoadAssetAsync,
            cell.Find("imageIcon")?.GetComponent<Image>(),
            HeroConfig.Str(HeroConfig.kHero, row.confId, "icon_path"),
            false
        );
        heroUi.UpdateCampByCamp(item.LoadAssetAsync, cell.Find("imageCamp"), row.camp, false);
        heroUi.UpdateHeroCardStar(cell, row.star);
        heroUi.UpdataHeroHeadBgByCfdId(item.LoadAssetAsync, cell.Find("imageBg"), row.confId);
        cell.Find("txtLevel")?.SetActive(false);
        if (item.itemBtn is not { } button)
            return;
        // The same item can be drawn again for another hero; without this, old listeners would
        // stay and one tap would open the preview once for each of them.
        button.OnClick.RemoveAllListeners();
        int cfg = row.confId;
        button.OnClick.AddListener(() =>
            UIManager
                .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
                ?.SetHeroCfgId(
                    UIPanelID.RecruitPreview,
                    cfg,
                    HeroConfig.Int(HeroConfig.kHero, cfg, "max_star"),
                    null,
                    ""
                )
        );
    }
}
