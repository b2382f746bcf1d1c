/*
 * Shows one of two pools, heroes or items, in a scrolling list that draws its cells through
 * callbacks. The setters store the row ids and the mode; with a view present they refresh at once,
 * otherwise the first OnShow starts both lists and draws what was stored. Each refresh gives the
 * active list as many rows as the pool has ids, and the callbacks use a row's index to find its id
 * and then its configuration.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Item;

/// <summary>
/// What merging a fragment may give: the heroes of a random-hero fragment, or the items of an item fragment. It only
/// shows; a hero opens its preview, an item its tips.
/// </summary>
public sealed class PnlDebrisPoolLogic : UIBase<PnlDebrisPoolView>
{
    public const string kTemplate = "Assets/Res/UI/Item/PnlDebrisPool";

    /// <summary>
    /// Holds keys of HeroCombine rows, not hero ids. The caller's list is kept without copying, so
    /// later changes to it reach the cell callbacks.
    /// </summary>
    List<int> _listHero = [];
    List<int> _listItem = [];
    bool _isHero;
    DynamicList? _listHeroRender;
    DynamicList? _listItemRender;
    bool _listsStarted;
    readonly List<DynamicItemData> _heroRows = [];
    readonly List<DynamicItemData> _itemRows = [];

    static ConfigDataManager config => AppContext.instance.configMgr;

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public bool isHero => _isHero;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.negoBlack, Close);
    }

    public override void OnInit()
    {
        _listHeroRender = view.negoHeroContent;
        _listItemRender = view.negoItemContent;
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        // The lists measure their views, so they start once the panel stands on its layer.
        if (!_listsStarted)
        {
            // Lets the renderers be registered only once; showing the panel again neither
            // registers nor redraws.
            _listsStarted = true;
            _listHeroRender?.InitRendererList(UpdateHeroDyItem, true);
            _listItemRender?.InitRendererList(UpdateItemDyItem, true);
            UpdatePnl();
        }
    }

    /// <summary>HeroCombine rows to show; may be called before the template has loaded.</summary>
    public void SetHeroPool(List<int> list)
    {
        _listHero = list;
        _isHero = true;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>ItemCombine rows to show; may be called before the template has loaded.</summary>
    public void SetItemPool(List<int> list)
    {
        _listItem = list;
        _isHero = false;
        if (hasView)
            UpdatePnl();
    }

    /// <summary>
    /// Runs both halves in either mode, since each also hides its own list when the other is
    /// active.
    /// </summary>
    public void UpdatePnl()
    {
        UpdateHeroPool();
        UpdateItemPool();
    }

    void UpdateHeroPool()
    {
        view.negoHeroList.SetActive(_isHero);
        if (!_isHero)
            return;
        view.textTitle.Value = Localization.instance.GetValue("mayGetHero");
        _listHeroRender?.RefreshData(Rows(_heroRows, _listHero.Count), false);
    }

    void UpdateItemPool()
    {
        view.negoItemList.SetActive(!_isHero);
        // Must return before the title is set: both pools share textTitle and this half runs
        // second, so it would overwrite the hero title.
        if (_isHero)
            return;
        view.textTitle.Value = Localization.instance.GetValue("mayGetItem");
        _listItemRender?.RefreshData(Rows(_itemRows, _listItem.Count), false);
    }

    /// <summary>
    /// Builds a new list on each call, so resizing later can't change the length of a list handed
    /// over earlier.
    /// </summary>
    static List<DynamicItemData> Rows(List<DynamicItemData> rows, int count) =>
        [.. DynamicItemData.Resize(rows, count)];

    void UpdateHeroDyItem(DynamicItem cell)
    {
        // Skips a cell without data or with an index outside the current pool; with 3 ids, index 3
        // draws nothing.
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _listHero.Count)
            return;
        var combine = config.LoadConfig(ItemUIMgr.kHeroCombineTable)?.Item(_listHero[data.index]);
        int hero = combine?.GetValueOrDefault("hero_cfg_id") as int? ?? 0;
        int star = combine?.GetValueOrDefault("star") as int? ?? 0;
        var heroRow = config.LoadConfig(UIUtil.kHeroTable)?.Item(hero);
        // A combine row with star 0 or none falls back to the hero's lowest star: 0 with min_star
        // 3 draws 3. The preview opens with max_star instead.
        if (star == 0)
            star = heroRow?.GetValueOrDefault("min_star") as int? ?? 0;
        int maxStar = heroRow?.GetValueOrDefault("max_star") as int? ?? 0;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        heroes.heroUIMgr.UpdateHeroHeadUI(loadSprite, cell.Node, hero, 0, star);
        if (cell.Node.GetComponent<Button>() is { } button)
        {
            // Cells are drawn repeatedly, so old listeners must go first, or one tap would also
            // open the heroes drawn here before. The new listener captures this call's hero and
            // maxStar.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
                UIManager
                    .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
                    ?.SetHeroCfgId(UIPanelID.DebrisPool, hero, maxStar, null, "")
            );
        }
    }

    void UpdateItemDyItem(DynamicItem cell)
    {
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _listItem.Count)
            return;
        var id = config.LoadConfig(ItemUIMgr.kItemCombineTable)?.Item(_listItem[data.index], "itemId") as string ?? "";
        // Count 0 leaves the number text empty. UpdateItemUI replaces the button's listeners
        // itself, so none are cleared here.
        AppContext
            .instance.dataMgr.GetData<ItemData>()
            .itemUIMgr.UpdateItemUI(loadSprite, cell.Node, id, 0, true, false, UIPanelID.None);
    }
}
