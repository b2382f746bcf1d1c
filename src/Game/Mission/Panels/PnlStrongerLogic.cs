/*
 * Runs a panel with three tabbed pages, each backed by a recycling list. SetPage stores the page
 * number, and UpdatePage shows that page's node, starts its lists on first use, rebuilds the data
 * from config tables and refreshes the list. The cell callbacks then look up their entry by row
 * index in the data lists, so those lists must be filled before a refresh. On page 1 the chosen
 * category decides which ways the second list holds. Unlock state is stored in the entries when a
 * list is built, and cells draw that stored state rather than testing the conditions again.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Jump;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>A way to grow and whether it is open; sorted open first, then by stars.</summary>
public sealed class StrongerItem
{
    /// <summary>
    /// Key of the way's row in the kBestrong table, used again when its cell is drawn.
    /// </summary>
    public int id;
    /// <summary>
    /// A snapshot taken when the list is built; it does not follow later progress until the list is
    /// rebuilt.
    /// </summary>
    public bool unlock;
    /// <summary>
    /// The raw table value, 0 when the row or column is missing. Sorting uses it uncapped; only the
    /// drawing limits it to _maxStar.
    /// </summary>
    public int star;
}

/// <summary>
/// The become-stronger guide: growth ways by category with their stars and a go button once open, recommended
/// lineups that open the lineup detail, and the features still to unlock, locked ones first. Unlock states are
/// worked out each time a page is drawn.
/// </summary>
public sealed class PnlStrongerLogic : UIBase<PnlStrongerView>
{
    public const string kTemplate = "Assets/Res/UI/Stronger/PnlStronger";
    public const string kStrongType = "Assets/Config/Strengthen/StrongType.asset";
    public const string kBestrong = "Assets/Config/Strengthen/Bestrong.asset";
    public const string kLineup = "Assets/Config/Strengthen/Lineuprecommendation.asset";
    public const string kUnlock = "Assets/Config/Strengthen/Unlock.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";

    /// <summary>What an "IconPath" follows: the game's pictures.</summary>
    public const string kIconRoot = "Assets/Res/Art/{0}";

    /// <summary>
    /// 1 to 3 name a page; 0 means none chosen yet, and OnShow then draws nothing.
    /// </summary>
    int _nowPage;

    // The recycling lists of the three pages: the categories and their growth ways, the lineups, the unlocks.
    DynamicList _listTitile => view.negoTitileList;
    DynamicList _listStronger => view.negoStrongerList;
    DynamicList _listLineup => view.negoLineupList;
    DynamicList _listOpening => view.negoOpeningList;
    /// <summary>
    /// Each id or item list pairs with a row list of the same length: a row's index is the position
    /// of its entry here. Refill both together, or cells will draw the wrong entry or none.
    /// </summary>
    readonly List<int> _titleIds = [];
    readonly List<StrongerItem> _strongerItems = [];
    readonly List<int> _lineupIds = [];
    readonly List<OpeningItem> _OpeningItems = [];
    readonly List<DynamicItemData> _titleRows = [];
    readonly List<DynamicItemData> _strongerRows = [];
    readonly List<DynamicItemData> _lineupRows = [];
    readonly List<DynamicItemData> _openingRows = [];
    /// <summary>
    /// Lists whose renderer is already set up, so that returning to a page does not initialise its
    /// list a second time.
    /// </summary>
    readonly HashSet<DynamicList> _started = [];
    /// <summary>
    /// Upper limit on the stars lit in a cell, whatever the table says.
    /// </summary>
    readonly int _maxStar = 5;
    /// <summary>
    /// Position of the chosen category in _titleIds, not its config id. It goes back to 0 each time
    /// page 1 is drawn.
    /// </summary>
    int _lastItemIndex;

    public int nowPage => _nowPage;

    public int lastItemIndex => _lastItemIndex;

    public IReadOnlyList<StrongerItem> strongerItems => _strongerItems;

    public IReadOnlyList<OpeningItem> openingItems => _OpeningItems;

    static ConfigDataManager Tables => AppContext.instance.configMgr;

    /// <summary>
    /// A missing or non-string cell is looked up as an empty key instead of throwing.
    /// </summary>
    static string L(object? key) => Localization.instance.GetValue(key as string ?? "");

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.negoStrongerTab, () => SetPage(1));
        AddClick(v.negoLineupTab, () => SetPage(2));
        AddClick(v.negoOpeningTab, () => SetPage(3));
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            // Forgetting the page means the next opening draws only what a new SetPage asks for,
            // not the page left behind.
            _nowPage = 0;
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        Highlights(null);
        // Draws a page that was set while the panel was hidden or still loading. If none was set,
        // the later SetPage call draws it, since the panel is shown by then.
        if (_nowPage != 0)
            UpdatePage();
    }

    /// <summary>May be called before the template has loaded: the page is drawn once it shows.</summary>
    public void SetPage(int page)
    {
        _nowPage = page;
        if (hasView && isShow)
            UpdatePage();
    }

    /// <summary>
    /// Lights the given tab and turns the others off; null matches no tab, so it turns them all
    /// off.
    /// </summary>
    void Highlights(Button? on)
    {
        var v = view;
        foreach (var tab in (Button[])[v.negoStrongerTab, v.negoLineupTab, v.negoOpeningTab])
            tab.Node.Find("clickImg")?.SetActive(tab == on);
    }

    /// <summary>A list measures its view to make its cells, so it starts when its page first stands shown.</summary>
    void Start(DynamicList list, DynamicList.OnUpdateData draw)
    {
        if (_started.Add(list))
            list.InitRendererList(draw, true);
    }

    public void UpdatePage()
    {
        var v = view;
        Highlights(null);
        // Every page is hidden first, so the switch only has to show one. A number outside 1 to 3
        // leaves them all hidden with no tab lit.
        foreach (var page in v.negoPage.Children)
            page.SetActive(false);
        switch (_nowPage)
        {
            case 1:
                Highlights(v.negoStrongerTab);
                v.negoStronger.SetActive(true);
                Start(_listTitile, UpdateSingleTitle);
                Start(_listStronger, UpdateStrongerItem);
                // Reset before the lists are refreshed, because the title cells compare their
                // index with it, and UpdatePageStronger fills the ways of category 0 to match.
                _lastItemIndex = 0;
                UpdatePageStronger();
                break;
            case 2:
                Highlights(v.negoLineupTab);
                v.negoLineup.SetActive(true);
                Start(_listLineup, UpdateLineupItem);
                UpdatePageLineup();
                break;
            case 3:
                Highlights(v.negoOpeningTab);
                v.negoOpening.SetActive(true);
                Start(_listOpening, UpdateOpeningItem);
                UpdatePageOpening();
                break;
        }
    }

    /// <summary>
    /// Collects the int keys of a config table in the order the table yields them. A table that
    /// does not load gives an empty list, so the page is drawn with no rows.
    /// </summary>
    static List<int> RowIds(string table)
    {
        var ids = new List<int>();
        if (Tables.LoadConfig(table) is { } t)
            foreach (var key in t.data.Keys)
                if (key is int id)
                    ids.Add(id);
        return ids;
    }

    static void Rows(List<DynamicItemData> rows, int count)
    {
        DynamicItemData.Fill(rows, count);
    }

    /// <summary>
    /// Hands the row's conditions to the feature data. ConditionRelationship 0 or missing passes
    /// true as the second argument, any other number false; a missing row passes an empty condition
    /// set and true.
    /// </summary>
    static bool Unlocked(IReadOnlyDictionary<string, object?>? row) =>
        AppContext
            .instance.dataMgr.GetData<FeatureSwitchData>()
            .HaveUnlockByCondition(
                row?.GetValueOrDefault("UnlockCondition") as OrderedDictionary<string, string> ?? [],
                (row?.GetValueOrDefault("ConditionRelationship") as int? ?? 0) == 0
            );

    // ---- page 1: ways to grow -------------------------------------------------------------------------------------

    void UpdatePageStronger()
    {
        _titleIds.Clear();
        _titleIds.AddRange(RowIds(kStrongType));
        Rows(_titleRows, _titleIds.Count);
        _listTitile.RefreshData(_titleRows);
        UpdateStronger(0);
    }

    void UpdateSingleTitle(DynamicItem cell)
    {
        // Cells are reused, so one without data or with an index past the current list is left as
        // it is.
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _titleIds.Count)
            return;
        int p = data.index;
        var node = cell.Node;
        var row = Tables.LoadConfig(kStrongType)?.Item(_titleIds[p]);
        var icon = node.Find<Image>("imageIcon");
        SpriteRequest.Load(loadSprite, icon, Icon(row), hideUntilLoaded: true);
        bool chosen = p == _lastItemIndex;
        node.Find("imageSelected")?.SetActive(chosen);
        node.Find("txtNameSelected")?.SetActive(chosen);
        node.Find("txtName")?.SetActive(!chosen);
        var name = L(row?.GetValueOrDefault("name"));
        node.Find<Text>("txtName")?.Value = name;
        node.Find<Text>("txtNameSelected")?.Value = name;
        if (node.GetComponent<Button>() is { } button)
        {
            // A reused cell still carries the listener of the category it showed before; without
            // clearing, one tap would choose several.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnClickItem(p));
        }
    }

    /// <summary>
    /// Builds the sprite path under kIconRoot: an IconPath of "a/b" becomes "Assets/Res/Art/a/b". A
    /// missing or empty IconPath gives an empty path.
    /// </summary>
    static string Icon(IReadOnlyDictionary<string, object?>? row) =>
        row?.GetValueOrDefault("IconPath") is string { Length: > 0 } path ? string.Format(null, kIconRoot, path) : "";

    /// <summary>Chooses a category; the chosen one again changes nothing.</summary>
    public void OnClickItem(int p)
    {
        if (p == _lastItemIndex || p < 0 || p >= _titleIds.Count)
            return;
        int last = _lastItemIndex;
        // Set before the refreshes, since the cells read it to decide whether they are selected.
        // Going from 0 to 2 redraws just those two rows: 0 loses its mark and 2 gains it.
        _lastItemIndex = p;
        if (last >= 0 && last < _titleRows.Count)
            _listTitile.RefreshItem(_titleRows[last]);
        _listTitile.RefreshItem(_titleRows[p]);
        UpdateStronger(p);
    }

    /// <summary>The category's ways: open first, then more stars, then by id. The category is the row the cell shows.</summary>
    void UpdateStronger(int p)
    {
        _strongerItems.Clear();
        // An index out of range, as when there are no categories at all, gives no ways, so the
        // list is still refreshed to empty instead of keeping old rows.
        var contain =
            p >= 0 && p < _titleIds.Count
                ? Tables.LoadConfig(kStrongType)?.Item(_titleIds[p], "contain") as int[] ?? []
                : [];
        var table = Tables.LoadConfig(kBestrong);
        foreach (var id in contain)
        {
            var row = table?.Item(id);
            _strongerItems.Add(
                new StrongerItem
                {
                    id = id,
                    unlock = Unlocked(row),
                    star = row?.GetValueOrDefault("star") as int? ?? 0,
                }
            );
        }
        // Sorting is deferred until ToList, which copies the result before the source list is
        // cleared. For example, id 9 locked with 5 stars, id 4 open with 2 and id 3 open with 2
        // come out as 3, 4, 9.
        var sorted = _strongerItems
            .OrderByDescending(s => s.unlock)
            .ThenByDescending(s => s.star)
            .ThenBy(s => s.id)
            .ToList();
        _strongerItems.Clear();
        _strongerItems.AddRange(sorted);
        Rows(_strongerRows, _strongerItems.Count);
        _listStronger.RefreshData(_strongerRows);
    }

    void UpdateStrongerItem(DynamicItem cell)
    {
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _strongerItems.Count)
            return;
        var item = _strongerItems[data.index];
        var row = Tables.LoadConfig(kBestrong)?.Item(item.id);
        var node = cell.Node;
        node.Find<Text>("txtName")?.Value = L(row?.GetValueOrDefault("name"));
        if (node.Find("star") is { } stars)
        {
            int i = 0;
            // Lights the first children up to the star count: 3 stars light children 0 to 2 and
            // turn off the rest, and 7 stars are capped at 5.
            foreach (var star in stars.Children)
                star.SetActive(i++ < Math.Min(item.star, _maxStar));
        }
        DrawGo(node, row, item.unlock);
    }

    /// <summary>An open entry has its go button; a locked one says what opens it.</summary>
    void DrawGo(Node node, IReadOnlyDictionary<string, object?>? row, bool unlock)
    {
        if (node.Find<Button>("btnGo") is { } go)
        {
            go.Node.SetActive(unlock);
            // Cleared even for a locked entry, so a reused cell cannot keep the jump of the entry
            // it showed earlier.
            go.OnClick.RemoveAllListeners();
            if (unlock)
                go.OnClick.AddListener(() => Jump(row));
        }
        if (node.Find<Text>("txtUnlock") is { } text)
        {
            text.Node.SetActive(!unlock);
            if (!unlock)
                text.Value = L(row?.GetValueOrDefault("contenKey"));
        }
    }

    /// <summary>An accepted jump closes the panel a moment later; a refused one leaves it open.</summary>
    void Jump(IReadOnlyDictionary<string, object?>? row)
    {
        // A row without jump steps never reaches the jump manager and leaves the panel open, just
        // like a refused jump.
        if (
            row?.GetValueOrDefault("Jump") is IEnumerable<KeyValuePair<string, string>> steps
            && JumpMgr.instance.Jump(steps, null)
        )
            SetTimeOut(2 * Time.FixedDeltaTime, Close);
    }

    // ---- page 2: lineups ------------------------------------------------------------------------------------------

    void UpdatePageLineup()
    {
        _lineupIds.Clear();
        _lineupIds.AddRange(RowIds(kLineup));
        Rows(_lineupRows, _lineupIds.Count);
        _listLineup.RefreshData(_lineupRows);
    }

    void UpdateLineupItem(DynamicItem cell)
    {
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _lineupIds.Count)
            return;
        // The tap listener captures this lineup id rather than the row index, so it does not
        // depend on _lineupIds staying unchanged.
        int r = _lineupIds[data.index];
        var row = Tables.LoadConfig(kLineup)?.Item(r);
        var node = cell.Node;
        DrawHeroes(
            node.Find("Image/heros"),
            row?.GetValueOrDefault("containHero") as int[] ?? [],
            UIPanelID.Stronger,
            loadSprite
        );
        node.Find<Text>("Image/Image/txtName")?.Value = L(row?.GetValueOrDefault("nameKey"));
        if (node.Find<Button>("Image/btnGo") is { } go)
        {
            go.OnClick.RemoveAllListeners();
            go.OnClick.AddListener(() =>
                UIManager.instance.ShowPanel<PnlLineupLogic>(UIPanelID.Lineup)?.SetLineupId(r)
            );
        }
    }

    /// <summary>
    /// Hero slot i shows hero i of the lineup as it starts out, and a tap previews it at its best; slots beyond the
    /// heroes stay hidden.
    /// </summary>
    public static void DrawHeroes(Node? slots, int[] heroes, UIPanelID returning, Action<string, Action<Sprite?>> load)
    {
        if (slots is null)
            return;
        var ui = AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;
        var table = Tables.LoadConfig(kHeroTable);
        int i = 0;
        foreach (var slot in slots.Children)
        {
            // With 3 heroes and 5 slots, slots 0 to 2 are drawn and 3 and 4 hidden. Heroes beyond
            // the number of slots are not drawn.
            bool shown = i < heroes.Length;
            slot.SetActive(shown);
            if (shown)
            {
                // Declared inside the loop so that each slot's listener keeps its own hero;
                // capturing i instead would give them all its final value.
                int id = heroes[i];
                // The card uses the hero's min_star, while the tap below reads max_star for the
                // preview; either falls back to 1 when the table has no value.
                ui.UpdateHeroCardByCfgid(load, slot, id, table?.Item(id, "min_star") as int? ?? 1);
                var button = slot.GetOrAddComponent<Button>();
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() =>
                    UIManager
                        .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
                        ?.SetHeroCfgId(returning, id, table?.Item(id, "max_star") as int? ?? 1, null, "")
                );
            }
            i++;
        }
    }

    // ---- page 3: what opens next ------------------------------------------------------------------------------------

    void UpdatePageOpening()
    {
        _OpeningItems.Clear();
        var table = Tables.LoadConfig(kUnlock);
        var items = RowIds(kUnlock).Select(id => new OpeningItem { id = id, unlock = Unlocked(table?.Item(id)) });
        // False sorts before true, which puts locked features first, the reverse of page 1.
        // Sorting buffers the deferred items, so each feature's conditions are tested once per
        // rebuild.
        _OpeningItems.AddRange(items.OrderBy(o => o.unlock).ThenBy(o => o.id));
        Rows(_openingRows, _OpeningItems.Count);
        _listOpening.RefreshData(_openingRows);
    }

    void UpdateOpeningItem(DynamicItem cell)
    {
        if (cell.GetData() is not { } data || data.index < 0 || data.index >= _OpeningItems.Count)
            return;
        var item = _OpeningItems[data.index];
        var row = Tables.LoadConfig(kUnlock)?.Item(item.id);
        var node = cell.Node;
        SpriteRequest.Load(loadSprite, node.Find<Image>("imageIcon"), Icon(row), hideUntilLoaded: true);
        node.Find<Text>("txtName")?.Value = L(row?.GetValueOrDefault("nameKey"));
        node.Find<Text>("txtDec")?.Value = L(row?.GetValueOrDefault("textKey"));
        // Shares the button and locked text handling with page 1, so both tables supply their jump
        // steps and locked text under the same column names.
        DrawGo(node, row, item.unlock);
    }
}
