using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Equip;
using Dustwell.Game.Hero.Detail;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero.List;

/// <summary>
/// The hero panel: the player's own heroes, sorted by level or power and filtered by camp and stand type, and the hero
/// guide of every hero the game shows with the player's collection. A tap on an own hero opens its detail, a tap on a
/// guide hero its preview. It shows the slot count with the button that buys more, and clears the new-hero marks of
/// the heroes it has listed.
/// </summary>
public sealed class PnlHeroLogic : UIBase<PnlHeroView>
{
    public const string kTemplate = "Assets/Res/UI/HeroList/PnlHero";
    public const float kAnimaScale = 1.2f;
    public const float kAnimaTime = 0.2f;
    public const string kSortLevel = "sortLevel";
    public const string kSortPower = "sortPower";
    public const int kSortLevelIndex = 0;
    public const int kSortPowerIndex = 1;
    public const int kTabOwnHeroes = 0;
    public const int kTabHeroesGuide = 1;

    readonly Dictionary<int, string> _qualityFrame = new()
    {
        [1] = HeroUIMgr.kArtFolder + "img_hero_guide01.png",
        [2] = HeroUIMgr.kArtFolder + "img_hero_guide02.png",
        [3] = HeroUIMgr.kArtFolder + "img_hero_guide03.png",
        [4] = HeroUIMgr.kArtFolder + "img_hero_guide04.png",
    };

    readonly Dictionary<int, string> _qualityBg = new()
    {
        [1] = HeroUIMgr.kArtFolder + "bg_hero_guide01.png",
        [2] = HeroUIMgr.kArtFolder + "bg_hero_guide02.png",
        [3] = HeroUIMgr.kArtFolder + "bg_hero_guide03.png",
        [4] = HeroUIMgr.kArtFolder + "bg_hero_guide04.png",
    };

    Node?[] _arrCampGo = new Node?[7];
    Node?[] _arrWeaponGo = new Node?[5];
    int _lastCampIndex;
    int _lastWeaponIndex;
    readonly List<hero.baseInfo> _listHeroInfo = [];
    DynamicList? _listRender;
    bool _refreshNextShow = true;
    UITabsControl? _tabControl;
    readonly List<Node> _tabList = [];
    int _lastSelectTab;
    List<int> _heroGuideIds = [];
    DynamicList? _listHeroesGuide;
    int _sortIndex = kSortLevelIndex;

    // Rows are only their index; the lists keep them, so they are made once per size and reused.
    readonly List<DynamicItemData> _ownRows = [];
    readonly List<DynamicItemData> _guideRows = [];
    readonly Dictionary<DynamicItem, Action> _cellClicks = [];

    static HeroData heroData => AppContext.instance.dataMgr.GetData<HeroData>();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    /// <summary>The own heroes in shown order.</summary>
    public IReadOnlyList<hero.baseInfo> listHeroInfo => _listHeroInfo;

    /// <summary>The guide's config ids in shown order.</summary>
    public IReadOnlyList<int> heroGuideIds => _heroGuideIds;

    public int lastSelectTab => _lastSelectTab;

    public int lastCampIndex => _lastCampIndex;

    public int lastWeaponIndex => _lastWeaponIndex;

    /// <summary>The own heroes' cell, which the panel's list makes as the panel opens.</summary>
    public const string kCellTemplate = "Assets/Res/UI/HeroList/HeroListCell";

    static readonly string[] s_openedWith = [kCellTemplate];

    // The cells' template is read with the panel's, so that the list has its cells in the frame the panel arrives.
    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, s_openedWith, onLoaded, showMode: UIShowMode.Fullscreen);

    public override void InitView()
    {
        base.InitView();
        view.textHeroEmpty.Value = L("notHeroPleaseCall");
        view.textTitle.Value = L("heroList");
        for (int i = 0; i < _arrCampGo.Length; i++)
        {
            int index = i;
            _arrCampGo[i] = view.CampTab(i + 1);
            if (_arrCampGo[i] is { } tab)
                SetOnClick(tab, () => OnClickCampTab(index, false));
        }
        for (int i = 0; i < _arrWeaponGo.Length; i++)
        {
            int index = i;
            _arrWeaponGo[i] = view.WeaponTab(i + 1);
            if (_arrWeaponGo[i] is { } tab)
                SetOnClick(tab, () => OnClickWeaponTab(index, false));
        }
        FillSortOptions(kSortLevelIndex);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnFilterUp, () => view.negoFilterBg2.SetActive(true));
        AddClick(view.btnFilterDown, () => view.negoFilterBg2.SetActive(false));
        AddClick(view.btnClose, Close);
        AddClick(view.btnAddCount, () => heroData.heroUIMgr.AddHeroCount());
        var drop = view.dropSort;
        void OnSort(int i) => SortChosen(i);
        drop.OnValueChanged.AddListener(OnSort);
        _sortListener = OnSort;
        AddShownListener(EventDefines.RedFigthHeroEquip, UpdateHeroRed);
    }

    Action<int>? _sortListener;
    bool _onLayer;
    bool _ownListStarted;
    bool _guideListStarted;

    public override void OnInit()
    {
        _listRender = view.listOwnHeroes;
        _listHeroesGuide = view.listHeroGuide;
        _tabList.Clear();
        _tabList.Add(view.togOwnHeros);
        _tabList.Add(view.togHeroCards);
        if (_tabList.Count == 2)
        {
            var tabs = view.negoTabs;
            _tabControl = UITabsControl.Get(tabs);
            _tabControl.AddEntry(_tabList[0], view.negoOwnHeroes!, _ => ShowTabView(kTabOwnHeroes));
            _tabControl.AddEntry(_tabList[1], view.negoHeroGuide!, _ => ShowTabView(kTabHeroesGuide));
            _tabControl.Init();
        }
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            ClearAllRed();
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        _onLayer = true;
        StartList(_lastSelectTab);
        int camp = _refreshNextShow ? 0 : _lastCampIndex;
        int weapon = _refreshNextShow ? 0 : _lastWeaponIndex;
        if (_lastSelectTab == kTabHeroesGuide)
        {
            // Back to the own heroes: the tab's own showing resets both filters.
            _tabControl?.ActivePanel(kTabOwnHeroes);
        }
        else
        {
            OnClickCampTab(camp, true, rebuild: false);
            OnClickWeaponTab(weapon, true);
        }
        if (_refreshNextShow)
            view.negoFilterBg2.SetActive(false);
        _refreshNextShow = true;
        SetGuideRed();
    }

    public override void ReleaseEvent()
    {
        if (_sortListener is not null)
            view.dropSort.OnValueChanged.RemoveListener(_sortListener);
        _sortListener = null;
        base.ReleaseEvent();
    }

    public override void Release()
    {
        _listHeroInfo.Clear();
        base.Release();
    }

    // ---- tabs and filters -------------------------------------------------------------------------------------------

    /// <summary>Switches to the hero guide, as a tap on its tab does.</summary>
    public void ShowGuide() => _tabControl?.ActivePanel(kTabHeroesGuide);

    // A list measures its view to know how many cells to make, so it starts once the panel stands on its layer, and
    // only when its tab is first shown; rows given before then are bound when the cells are there.
    void StartList(int tab)
    {
        if (!_onLayer)
            return;
        if (tab == kTabOwnHeroes && !_ownListStarted)
        {
            _ownListStarted = true;
            _listRender?.InitRendererList(OnUpdateListner, true);
        }
        else if (tab == kTabHeroesGuide && !_guideListStarted)
        {
            _guideListStarted = true;
            _listHeroesGuide?.InitRendererList(OnUpdateHeroesGuideListner, true);
        }
    }

    void ShowTabView(int tab)
    {
        _lastSelectTab = tab;
        StartList(tab);
        for (int i = 0; i < _tabList.Count; i++)
        {
            _tabList[i].Find("clickImg")?.SetActive(i == tab);
            _tabList[i].Find("normalImg")?.SetActive(i != tab);
        }
        OnClickCampTab(0, true, rebuild: false);
        OnClickWeaponTab(0, true);
        view.textHeroesNum.Node.SetActive(tab == kTabHeroesGuide);
    }

    /// <summary>Chooses a camp tab (0 every camp) and rebuilds the shown tab; the same tab again does nothing.</summary>
    public void OnClickCampTab(int index, bool forceRefresh) => OnClickCampTab(index, forceRefresh, rebuild: true);

    // The two filters of one showing are set together and the tab is rebuilt once, after the second.
    void OnClickCampTab(int index, bool forceRefresh, bool rebuild)
    {
        if (index == _lastCampIndex && !forceRefresh)
            return;
        _lastCampIndex = index;
        MarkSelected(_arrCampGo, index);
        if (rebuild)
            RebuildShownTab();
    }

    /// <summary>Chooses a stand-type tab (0 every stand type) and rebuilds the shown tab.</summary>
    public void OnClickWeaponTab(int index, bool forceRefresh)
    {
        if (index == _lastWeaponIndex && !forceRefresh)
            return;
        _lastWeaponIndex = index;
        MarkSelected(_arrWeaponGo, index);
        RebuildShownTab();
    }

    static void MarkSelected(Node?[] tabs, int index)
    {
        for (int i = 0; i < tabs.Length; i++)
            tabs[i]?.Find("imageSelected")?.SetActive(i == index);
    }

    void RebuildShownTab()
    {
        // Before its first showing the panel sets its tabs up only; the showing builds the list, once.
        if (!_onLayer)
            return;
        if (_lastSelectTab == kTabHeroesGuide)
            UpdateHerosGuide();
        else
            UpdateMyHeroList();
    }

    // ---- own heroes ----------------------------------------------------------------------------------------------

    void FillSortOptions(int chosen)
    {
        var drop = view.dropSort;
        drop.ClearOptions();
        drop.AddOptions([L(kSortLevel), L(kSortPower)]);
        drop.SetValueWithoutNotify(chosen);
        drop.RefreshShownValue();
    }

    void SortChosen(int index)
    {
        _sortIndex = index;
        FillSortOptions(index);
        UpdateMyHeroList();
    }

    void UpdateMyHeroList()
    {
        UpdateBagCount(false);
        _listHeroInfo.Clear();
        _listHeroInfo.AddRange(heroData.FilterHero(_lastCampIndex, _lastWeaponIndex, 0));
        SortHeroList(_listHeroInfo, _sortIndex);
        bool none = _listHeroInfo.Count == 0;
        view.negoHeroEmpty.SetActive(none);
        view.negoHeroList.SetActive(!none);
        if (none)
            return;
        _listRender?.RefreshData(DynamicItemData.Resize(_ownRows, _listHeroInfo.Count));
    }

    /// <summary>
    /// Orders the heroes in place, in one stable sort over five keys. Level: level, star, quality descending, then
    /// config id ascending, then power descending. Power: power, level, star, quality descending, then config id
    /// ascending. Equal heroes keep the order they came in; any other option leaves the order as it is.
    /// </summary>
    public static void SortHeroList(List<hero.baseInfo> heroes, int sortIndex)
    {
        if (sortIndex is not (kSortLevelIndex or kSortPowerIndex) || heroes.Count < 2)
            return;
        List<hero.baseInfo> sorted =
        [
            .. sortIndex == kSortLevelIndex
                ? heroes
                    .OrderByDescending(h => h.grade)
                    .ThenByDescending(h => h.star)
                    .ThenByDescending(h => h.quality)
                    .ThenBy(h => h.conf_id)
                    .ThenByDescending(h => h.combat_power)
                : heroes
                    .OrderByDescending(h => h.combat_power)
                    .ThenByDescending(h => h.grade)
                    .ThenByDescending(h => h.star)
                    .ThenByDescending(h => h.quality)
                    .ThenBy(h => h.conf_id),
        ];
        heroes.Clear();
        heroes.AddRange(sorted);
    }

    void OnUpdateListner(DynamicItem item)
    {
        var row = item.GetData();
        if (row is null || row.index < 0 || row.index >= _listHeroInfo.Count)
            return;
        var info = _listHeroInfo[row.index];
        var cell = item.Node;
        heroData.heroUIMgr.UpdateHeroHeadUI(loadSprite, cell, info.id);
        if (item.itemBtn is { } button)
        {
            // One listener a cell, made once: it reads the row the cell shows when tapped.
            if (!_cellClicks.TryGetValue(item, out var click))
                _cellClicks[item] = click = () => OnClickCell(item);
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(click);
        }
        cell.Find("imageNewHero")?.SetActive(info.red_point);
        cell.Find("imageRed")?.SetActive(AppContext.instance.dataMgr.GetData<EquipData>().IsShowHeroEquipRed(info.id));
        bool arrow =
            AppContext.instance.dataMgr.GetData<FightData>().GetBuzhenHeroIds().Contains(info.id)
            && heroData.JudgeStageLevelUp(info.id);
        cell.Find("imageArrows")?.SetActive(arrow);
    }

    void OnClickCell(DynamicItem item)
    {
        if (item.GetData() is { } row && row.index >= 0 && row.index < _listHeroInfo.Count)
            OnClickHero(_listHeroInfo[row.index], row.index);
    }

    void OnClickHero(hero.baseInfo info, int heroIndex)
    {
        if (info.red_point)
        {
            info.red_point = false;
            ClientServices.current.AskRPC(new hero.req_del_red { id_list = [info.id] });
        }
        var ids = new List<int>(_listHeroInfo.Count);
        foreach (var h in _listHeroInfo)
            ids.Add(h.id);
        UIManager.instance.ShowPanel<PnlHeroDetailLogic>(UIPanelID.HeroDetail)?.SetHeroId(info.id, ids, 0);
        _refreshNextShow = false;
        SetTimeOut(2 * Time.FixedDeltaTime, Close);
    }

    void ClearAllRed()
    {
        List<int>? ids = null;
        foreach (var info in _listHeroInfo)
            if (info.red_point)
            {
                info.red_point = false;
                (ids ??= []).Add(info.id);
            }
        if (ids is not null)
            ClientServices.current.AskRPC(new hero.req_del_red { id_list = ids });
    }

    /// <summary>"owned/capacity"; with <paramref name="playAnima"/> the count pulses to 1.2 and back.</summary>
    public void UpdateBagCount(bool playAnima)
    {
        if (!hasView)
            return;
        var text = view.textCount;
        text.Value = string.Format(
            CultureInfo.InvariantCulture,
            "{0}/{1}",
            heroData.dicBaseInfo.Count,
            heroData.bagCount
        );
        if (!playAnima)
            return;
        var node = text.Node;
        node.KillTweens();
        node.TweenScale(kAnimaScale, kAnimaTime)
            .OnComplete(() =>
            {
                if (node.IsAlive())
                    node.TweenScale(1, kAnimaTime);
            });
    }

    // ---- the guide ---------------------------------------------------------------------------------------------------

    /// <summary>Higher quality first, then higher max star, then higher camp, then the higher config id.</summary>
    public static void SortGuide(List<int> ids)
    {
        List<int> sorted =
        [
            .. ids.OrderByDescending(id => HeroUIMgr.HeroInt(id, "quality"))
                .ThenByDescending(id => HeroUIMgr.HeroInt(id, "max_star"))
                .ThenByDescending(id => HeroUIMgr.HeroInt(id, "camp"))
                .ThenByDescending(id => id),
        ];
        ids.Clear();
        ids.AddRange(sorted);
    }

    void UpdateHerosGuide()
    {
        var data = heroData;
        _heroGuideIds = data.GetHeroesGuideIdsByCamp(_lastCampIndex, _lastWeaponIndex);
        SortGuide(_heroGuideIds);
        _listHeroesGuide?.RefreshData(DynamicItemData.Resize(_guideRows, _heroGuideIds.Count));
        view.textHeroesNum.Value =
            L("collection")
            + data.GetOwnedCfgHero().Count.ToString(CultureInfo.InvariantCulture)
            + "/"
            + data.GetHeroesGuideIdsByCamp(0, 0).Count.ToString(CultureInfo.InvariantCulture);
    }

    void OnUpdateHeroesGuideListner(DynamicItem item)
    {
        var row = item.GetData();
        if (row is null || row.index < 0 || row.index >= _heroGuideIds.Count)
            return;
        int cfgId = _heroGuideIds[row.index];
        var cell = item.Node;
        var ui = heroData.heroUIMgr;
        int maxStar = HeroUIMgr.HeroInt(cfgId, "max_star");
        int quality = HeroUIMgr.HeroInt(cfgId, "quality");
        SpriteRequest.Load(
            loadSprite,
            cell.Find("imageIcon")?.GetComponent<Image>(),
            HeroUIMgr.HeroText(cfgId, "body_path"),
            false
        );
        ui.UpdateCampByCfgId(loadSprite, cell.Find("imageCamp"), cfgId, false);
        ui.UpdateHeroCardStar(cell, maxStar);
        if (cell.Find("txtLevel")?.GetComponent<Text>() is { } level)
        {
            int lastStage = (AppContext.instance.configMgr.LoadConfig(HeroUIMgr.kUpstageTable)?.data.Count ?? 0) - 1;
            level.Value = "Lv." + heroData.GetLvLimit(lastStage, maxStar).ToString(CultureInfo.InvariantCulture);
        }
        SpriteRequest.Load(
            loadSprite,
            cell.Find("imageBg")?.GetComponent<Image>(),
            _qualityBg.GetValueOrDefault(quality),
            false
        );
        SpriteRequest.Load(
            loadSprite,
            cell.Find("imageFrame")?.GetComponent<Image>(),
            _qualityFrame.GetValueOrDefault(quality),
            false
        );
        cell.Find("imageRed")?.SetActive(heroData.IsCollectHeroCidRed(cfgId));
        if (item.itemBtn is { } button)
        {
            button.OnClick.RemoveAllListeners();
            int index = row.index;
            button.OnClick.AddListener(() => OnClickHeroGuide(cfgId, index));
        }
        bool stylized = !heroData.HasOwnedHero(cfgId);
        foreach (var effect in cell.GetComponentsInChildren<UIStylizeCard>(includeInactive: true))
            effect.isUse = stylized;
    }

    void OnClickHeroGuide(int cfgHeroId, int heroIndex) =>
        UIManager
            .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
            ?.SetHeroCfgId(UIPanelID.Hero, cfgHeroId, 0, _heroGuideIds, "");

    // ---- red dots --------------------------------------------------------------------------------------------------

    void SetGuideRed() => view.togHeroCards.Find("imageRed")?.SetActive(heroData.HaveCollectHeroCidsRed());

    void UpdateHeroRed()
    {
        SetGuideRed();
        if (_lastSelectTab == kTabHeroesGuide)
            UpdateHerosGuide();
    }
}

/// <summary>The paths of the hero panel.</summary>
public sealed partial class PnlHeroView
{
    /// <summary>Stand-type tab 1 to 5.</summary>
    public Node? WeaponTab(int n) =>
        FindNode(
            "negoHeroFilter/negoFilterBg2/negoWeaponList/negoWeaponTab" + n.ToString(CultureInfo.InvariantCulture)
        );

    /// <summary>Camp tab 1 to 7.</summary>
    public Node? CampTab(int n) =>
        FindNode("negoHeroFilter/negoCampList/negoCampTab" + n.ToString(CultureInfo.InvariantCulture));
}
