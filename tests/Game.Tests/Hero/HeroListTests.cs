/*
 * Drives the hero panel in a test world by taps, closings and passing frames, then reads back its
 * lists, its nodes and the requests it sent. Tests fill the roster through Own and Data before
 * opening, because the panel builds its list from them. That data and the app context are reached
 * statically, so the classes share the "UI" collection, which xUnit does not run in parallel with
 * itself. A second class swaps the loader for one that answers template reads a frame late, to
 * check the order of loading.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hero.List;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hero;

/// <summary>
/// The hero panel as it ships: the five-key sorts, filters and their return from the detail, the empty page, new
/// marks cleared in one request, the guide's order, count and looks, the slot count and the buy-slots dialog, and a
/// long roster drawn with a fixed set of cells.
/// </summary>
[Collection("UI")]
public sealed class HeroListTests : IDisposable
{
    /// <summary>
    /// The long roster picks from these by i % 6, so the array's length and that divisor must
    /// change together.
    /// </summary>
    static readonly int[] s_confs = [1101, 1102, 1103, 1301, 1303, 1408];
    /// <summary>
    /// xUnit builds the class anew for each test, so every test starts with its own world and
    /// Dispose ends it.
    /// </summary>
    readonly HeroWorld _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// ShowPanel returns the panel before it is on screen, so the world runs until it shows. Two
    /// more frames let the layout and cells settle before a test looks nodes up.
    /// </summary>
    PnlHeroLogic Open()
    {
        var panel = _h.UI.ShowPanel<PnlHeroLogic>(UIPanelID.Hero)!;
        _h.W.RunUntil(() => panel.isShow);
        _h.W.Frames(2);
        return panel;
    }

    Node Root(PnlHeroLogic panel) => panel.mod!;

    static hero.baseInfo H(int id, int conf, int grade, int star, int power) =>
        new()
        {
            id = id,
            conf_id = conf,
            grade = grade,
            star = star,
            combat_power = power,
        };

    [Fact]
    public void TheLevelSortBreaksTiesByStarQualityConfigIdAndPowerThenKeepsTheRosterOrder()
    {
        // Levels, stars and power sort downwards, config ids upwards, and gold comes before
        // purple. Each hero differs from a neighbour in one deciding key: 5 beats 6 only by power
        // 300 to 200, and both beat 2 because 1101 is below 1301, although 2 entered the list
        // earlier.
        var heroes = new List<hero.baseInfo>
        {
            H(1, 1303, 30, 5, 100), // purple
            H(2, 1301, 30, 5, 100), // gold, same level and stars: first
            H(3, 1101, 30, 6, 10), // more stars: before both
            H(4, 1102, 40, 1, 1), // highest level: first of all
            H(5, 1101, 30, 5, 300), // gold, lower config id than 1301
            H(6, 1101, 30, 5, 200),
            H(7, 1101, 30, 5, 200), // equal to 6 in every key: stays after it
        };
        PnlHeroLogic.SortHeroList(heroes, PnlHeroLogic.kSortLevelIndex);
        Assert.Equal([4, 3, 5, 6, 7, 2, 1], heroes.Select(h => h.id));
    }

    [Fact]
    public void ThePowerSortBreaksTiesByLevelThenStarQualityAndConfigId()
    {
        // Hero 3 leads on power alone despite level 1. Among the four at 500, level puts 1 last,
        // the sixth star puts 5 first, and quality sets 2 before 4.
        var heroes = new List<hero.baseInfo>
        {
            H(1, 1101, 10, 5, 500),
            H(2, 1101, 20, 5, 500),
            H(3, 1408, 1, 1, 900),
            H(4, 1303, 20, 5, 500), // purple after gold at equal level and stars
            H(5, 1101, 20, 6, 500),
        };
        PnlHeroLogic.SortHeroList(heroes, PnlHeroLogic.kSortPowerIndex);
        Assert.Equal([3, 5, 2, 4, 1], heroes.Select(h => h.id));
        // The list is already in power order here, and a sort index of 7 must leave that order
        // standing.
        PnlHeroLogic.SortHeroList(heroes, 7);
        Assert.Equal([3, 5, 2, 4, 1], heroes.Select(h => h.id));
    }

    [Fact]
    public void TheSortDropDownReordersTheOwnHeroesAndAnEmptyCampShowsTheCallToRecruit()
    {
        // The two heroes are opposed in level and power, so the default level sort gives 2, 1 and
        // the power sort the reverse; a drop-down that did nothing would be noticed.
        Own(1, 1101, grade: 10, power: 900);
        Own(2, 1102, grade: 30, power: 100);
        var panel = Open();
        Assert.Equal([2, 1], panel.listHeroInfo.Select(h => h.id));
        var drop = Root(panel).Find("negoOwnHeroes/dropSort")!.GetComponent<Dropdown>()!;
        Assert.Equal(_h.Text("sortLevel"), drop.CaptionText!.Value);
        drop.Value = PnlHeroLogic.kSortPowerIndex;
        Assert.Equal([1, 2], panel.listHeroInfo.Select(h => h.id));
        Assert.Equal(_h.Text("sortPower"), drop.CaptionText!.Value);

        // Chaotic: no hero of that camp.
        _h.W.Tap(Root(panel).Find("negoHeroFilter/negoCampList/negoCampTab5")!);
        // Tab nodes count from 1 and the stored index from 0, so negoCampTab5 is index 4.
        Assert.Equal(4, panel.lastCampIndex);
        Assert.True(Root(panel).Find("negoOwnHeroes/negoHeroEmpty")!.ActiveInHierarchy);
        Assert.False(Root(panel).Find("negoOwnHeroes/negoHeroList")!.ActiveSelf);
        Assert.Equal(
            _h.Text("notHeroPleaseCall"),
            Root(panel).Find("negoOwnHeroes/negoHeroEmpty/textHeroEmpty")!.GetComponent<Text>()!.Value
        );
    }

    [Fact]
    public void HidingSendsOneRequestForEveryListedNewHeroAndNoneWhenNoneIsNew()
    {
        Own(1, 1101, isNew: true);
        Own(2, 1102, isNew: true);
        Own(3, 1103);
        Own(4, 1301, isNew: true);
        var panel = Open();
        var cells = CellsOf(Root(panel), "negoOwnHeroes/negoHeroList/scRectOwnHeroes/List");
        // The marks must still be on the cells while the panel is open; closing it is what clears
        // them and sends the request.
        Assert.Equal(3, cells.Count(c => c.Find("imageNewHero")!.ActiveSelf));
        _h.UI.ClosePanel(UIPanelID.Hero);
        var request = Assert.Single(_h.SentOf<hero.req_del_red>());
        // The ids are sorted before comparing, since the request may list them in the panel's
        // display order.
        Assert.Equal([1, 2, 4], request.id_list.Order());
        // The marks are cleared in the local data at closing, without any server answer in this
        // test. This is what keeps the second closing from sending again.
        Assert.All(Data.dicBaseInfo.Values, h => Assert.False(h.red_point));

        Open();
        _h.UI.ClosePanel(UIPanelID.Hero);
        // SentOf still holds the first request, so a single entry here means that the second
        // closing added none.
        Assert.Single(_h.SentOf<hero.req_del_red>());
    }

    /// <summary>
    /// Inactive children are left out, so a cell that the list keeps but does not show is not
    /// counted.
    /// </summary>
    static List<Node> CellsOf(Node root, string list) => [.. root.Find(list)!.Children.Where(c => c.ActiveSelf)];

    [Fact]
    public void AnOpeningFromTheMainScreenResetsTheFiltersAndClosesTheStandTypeBar()
    {
        Own(1, 1101);
        Own(2, 1301);
        var panel = Open();
        var root = Root(panel);
        // The weapon tabs lie in negoFilterBg2, so the bar has to be opened before one of them can
        // be tapped.
        _h.W.Tap(root.Find("negoHeroFilter/negoFilterBg1/btnFilterUp")!);
        Assert.True(root.Find("negoHeroFilter/negoFilterBg2")!.ActiveSelf);
        _h.W.Tap(root.Find("negoHeroFilter/negoCampList/negoCampTab4")!);
        _h.W.Tap(root.Find("negoHeroFilter/negoFilterBg2/negoWeaponList/negoWeaponTab3")!);
        // Camp tab 4 and weapon tab 3 are stored as 3 and 2. Hero 1301 passes both filters and
        // 1101 does not, which proves that they were at work before the reset is tested.
        Assert.Equal((3, 2), (panel.lastCampIndex, panel.lastWeaponIndex));
        Assert.Equal([2], panel.listHeroInfo.Select(h => h.id));
        Assert.True(root.Find("negoHeroFilter/negoCampList/negoCampTab4/imageSelected")!.ActiveSelf);

        _h.UI.ClosePanel(UIPanelID.Hero);
        Open();
        // The variable from the first opening is read again, so the reset is checked on the same
        // panel object. Index 0 means no filter, and both heroes are back.
        Assert.Equal((0, 0), (panel.lastCampIndex, panel.lastWeaponIndex));
        Assert.False(root.Find("negoHeroFilter/negoFilterBg2")!.ActiveSelf);
        Assert.Equal(2, panel.listHeroInfo.Count);
    }

    [Fact]
    public void TheGuideListsShownHeroesByQualityMaxStarCampAndIdWithTheCollectionCount()
    {
        // Two of the six heroes are collected, and only 1303 has a reward to claim. The count, the
        // card looks and the red dots below all follow from these two entries.
        Data.ReceiveCollectedHeroCids([
            new hero.col_info { cid = 1303, can_col = true },
            new hero.col_info { cid = 1101 },
        ]);
        var panel = Open();
        var root = Root(panel);
        _h.W.Tap(root.Find("negoTabs/togHeroCards")!);
        Assert.Equal(PnlHeroLogic.kTabHeroesGuide, panel.lastSelectTab);
        // The guide does not depend on ownership: no hero is owned in this test, yet all six are
        // listed.
        Assert.Equal([1301, 1102, 1101, 1303, 1103, 1408], panel.heroGuideIds);
        var count = root.Find("textHeroesNum")!;
        Assert.True(count.ActiveSelf);
        Assert.Equal(_h.Text("collection") + "2/6", count.GetComponent<Text>()!.Value);
        Assert.True(root.Find("negoTabs/togHeroCards/imageRed")!.ActiveSelf);

        // Never collected: stylized. Collected without a reward to claim: no dot.
        var cells = CellsOf(root, "negoHeroGuide/scRectHeroGuide/List");
        Dictionary<int, Node> byHero = [];
        // Cells are matched to heroes through the row index they carry, not by their place among
        // the children, which need not follow the order of the rows.
        foreach (var cell in cells)
            byHero[panel.heroGuideIds[cell.GetComponent<DynamicItem>()!.GetData()!.index]] = cell;
        bool Stylized(int id) => byHero[id].Find("imageIcon")!.GetComponent<UIStylizeCard>()!.isUse;
        Assert.True(Stylized(1301));
        Assert.False(Stylized(1101));
        Assert.False(byHero[1101].Find("imageRed")!.ActiveSelf);
        Assert.True(byHero[1303].Find("imageRed")!.ActiveSelf);
        // The guide shows a hero that was never collected at level 170, not at level 1.
        Assert.Equal("Lv.170", byHero[1301].Find("txtLevel")!.GetComponent<Text>()!.Value);

        // A filter narrows the list but not the count.
        _h.W.Tap(root.Find("negoHeroFilter/negoCampList/negoCampTab4")!);
        // 1303 stays behind 1301 under the filter, so narrowing keeps the guide's own order.
        Assert.Equal([1301, 1303], panel.heroGuideIds);
        Assert.Equal(_h.Text("collection") + "2/6", count.GetComponent<Text>()!.Value);

        // The next opening shows the own heroes.
        _h.UI.ClosePanel(UIPanelID.Hero);
        Open();
        Assert.Equal(PnlHeroLogic.kTabOwnHeroes, panel.lastSelectTab);
        Assert.False(count.ActiveSelf);
    }

    [Fact]
    public void ALongRosterScrollsThroughAFixedSetOfCells()
    {
        for (int i = 1; i <= 300; i++)
            Own(i, s_confs[i % 6], grade: i % 50 + 1);
        // The grades run from 1 to 50 and repeat, so the list is sorted with many ties before it
        // is shown.
        var panel = Open();
        var list = Root(panel).Find("negoOwnHeroes/negoHeroList/scRectOwnHeroes/List")!.GetComponent<DynamicList>()!;
        int cells = list.GetItemCount();
        // The bounds are loose because the number of cells depends on the size of the view; what
        // matters is that it stays far below 300.
        Assert.InRange(cells, 6, 36);
        Assert.Equal(300, list.GetDataProvider()!.Count);
        list.LocateItemAtIndex(280, 0);
        _h.W.Frames(3);
        Assert.Equal(cells, list.GetItemCount());
        // After the jump some cell must carry a row near 280, which shows that the same cells were
        // bound again. A cell without a row gives null and is passed over.
        Assert.Contains(
            Enumerable.Range(0, cells).Select(list.GetItemData),
            row => row is not null && row.index >= 270
        );
    }

    [Fact]
    public void TheSlotCountPulsesAfterAPurchaseAndTheDialogPricesTheNextPurchase()
    {
        Own(1, 1101);
        Data.bagCount = 20;
        var panel = Open();
        var text = Root(panel).Find("negoOwnHeroes/negoCount/textCount")!;
        Assert.Equal("1/20", text.GetComponent<Text>()!.Value);
        // Changing the data alone does not redraw the text; UpdateBagCount does, and its argument
        // true asks for the pulse.
        Data.bagCount = 25;
        panel.UpdateBagCount(true);
        Assert.Equal("1/25", text.GetComponent<Text>()!.Value);
        _h.W.Run(0.2);
        // The scale is sampled 0.2 seconds in, near its peak, and again at 0.45 seconds, when it
        // must be back at 1 to two decimals. A change to the pulse's timing has to move both
        // samples.
        Assert.InRange(text.LocalScale.X, 1.15f, 1.2f);
        _h.W.Run(0.25);
        Assert.Equal(1f, text.LocalScale.X, 2);

        // Exactly the price in diamonds: the price stands in the brown of plenty and yes buys.
        AppContext.instance.dataMgr.GetData<UserData>().SetUserData(UserEnum.kDiamond, 100);
        _h.W.Tap(Root(panel).Find("negoOwnHeroes/negoCount/btnAddCount")!);
        _h.W.Frames(2);
        // The dialog's node is kept and read again after the second tap, so this test relies on
        // the panel being reused between openings.
        var dialog = _h.UI.GetPanel<PnlConfirmDlgLogic>(UIPanelID.ConfirmDlg)!.mod!.Find("imageBg")!;
        Assert.Contains(HeroUIMgr.kPriceColor, dialog.Find("textContent")!.GetComponent<Text>()!.Value);
        _h.W.Tap(dialog.Find("btnRight")!);
        Assert.Single(_h.SentOf<hero.req_buy_bag>());

        // Every purchase made: a notice with one button, and nothing is sent.
        Data.buyBagCount = 2;
        _h.W.Tap(Root(panel).Find("negoOwnHeroes/negoCount/btnAddCount")!);
        _h.W.Frames(2);
        Assert.Equal(_h.Text("buyLimit"), dialog.Find("textContent")!.GetComponent<Text>()!.Value);
        Assert.False(dialog.Find("btnRight")!.ActiveSelf);
        _h.W.Tap(dialog.Find("btnMiddle")!);
        // Still one request in all: the first purchase's, with none added by the notice's button.
        Assert.Single(_h.SentOf<hero.req_buy_bag>());
    }

    [Fact]
    public void ATapOnAHeroClearsItsMarkOpensItsDetailAndTheReturnKeepsTheFilters()
    {
        Own(1, 1101);
        Own(2, 1301, isNew: true);
        var panel = Open();
        var root = Root(panel);
        _h.W.Tap(root.Find("negoHeroFilter/negoCampList/negoCampTab4")!);
        // Single works only because the camp filter has left hero 2 as the one active cell;
        // without it both heroes would be found.
        var cell = CellsOf(root, "negoOwnHeroes/negoHeroList/scRectOwnHeroes/List").Single();
        // The detail itself talks to a server; a quiet panel holds its place, so the list's own steps show.
        _h.UI.ShowPanel<PnlJobTipsLogic>(UIPanelID.HeroDetail)!.rootObject.SetActive(false);
        _h.W.Tap(cell);
        // Only the tapped hero's id is sent, unlike at closing, where every listed new hero goes
        // into one request.
        Assert.Equal([2], Assert.Single(_h.SentOf<hero.req_del_red>()).id_list);
        Assert.False(Data.GetBaseInfo(2)!.red_point);
        _h.W.Frames(4);
        _h.UI.ClosePanel(UIPanelID.HeroDetail);
        // The tap itself has put the list away, so the next opening counts as a return from the
        // detail and keeps the filters, where an opening after a plain closing resets them.
        Assert.False(panel.isShow);

        // The detail brings the list back as it was left.
        Open();
        Assert.Equal((3, 0), (panel.lastCampIndex, panel.lastWeaponIndex));
        Assert.Equal([2], panel.listHeroInfo.Select(h => h.id));
        Assert.True(root.Find("negoHeroFilter/negoCampList/negoCampTab4/imageSelected")!.ActiveSelf);
    }
}

/// <summary>The hero panel's opening from the packages, where every template read takes a frame.</summary>
[Collection("UI")]
public sealed class HeroListOpeningTests
{
    [Fact]
    public void TheCellsTemplateIsReadWithThePanelsSoThatThePanelArrivesWithEveryCellBound()
    {
        var asked = new List<string>();
        // The loader wraps the world's own content and writes into asked, which the assertions
        // read afterwards.
        using var h = new HeroWorld((content, pump) => new ReadingLoader(content, pump, asked));
        for (int i = 1; i <= 40; i++)
            Own(i, 1101 + i % 3);
        var panel = h.UI.ShowPanel<PnlHeroLogic>(UIPanelID.Hero)!;
        // No frame has run yet, so both reads must have been asked for within ShowPanel, the
        // panel's first. Were the cell's read to wait for the panel's answer, it would be missing
        // here.
        Assert.Equal(
            ["read " + PnlHeroLogic.kTemplate, "read " + PnlHeroLogic.kCellTemplate],
            asked.Where(a => a.StartsWith("read", StringComparison.Ordinal))
        );
        // With the reads unanswered, the panel must not have been spawned yet.
        Assert.DoesNotContain("spawn " + PnlHeroLogic.kTemplate, asked);
        h.W.RunUntil(() => panel.isShow);
        var list = panel.mod!.Find("negoOwnHeroes/negoHeroList/scRectOwnHeroes/List")!.GetComponent<DynamicList>()!;
        Assert.Equal(PnlHeroLogic.kCellTemplate, list.itemPath);
        // No frame is allowed between the panel showing and this check, so cells that arrived
        // later would fail it.
        Assert.True(list.IsAllItemLoaded());
        Assert.All(Enumerable.Range(0, 18), i => Assert.Equal(i, list.GetItemData(i)?.index));
    }

    // Reads are answered on the next frame, as from the packages, and every read and spawn is noted.
    sealed class ReadingLoader(BuiltContent content, HeroWorld.Pump pump, List<string> asked) : IObjectLoader
    {
        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool)
        {
            asked.Add("spawn " + path);
            content.SpawnObjectAsync(path, onLoaded, usePool);
        }

        public void DespawnObject(Node instance) => content.DespawnObject(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class
        {
            // Only template reads are noted and delayed; other assets go straight through, so they
            // neither disturb the expected list nor slow the opening.
            if (typeof(T) != typeof(Dustwell.Game.Res.Template))
            {
                content.LoadAssetAsync(path, onLoaded);
                return;
            }
            asked.Add("read " + path);
            // The answer is null, so the opening has to go on once a read is answered, even
            // without a template in hand.
            pump.Due.Add(() => onLoaded(null));
        }

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }
}
