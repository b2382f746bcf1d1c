/*
 * Drives the bag panel and its popups as a player would and checks what they show and which
 * requests leave the client. The constructor puts built content, shipped tables and English text
 * in place, starts the UI, and replaces the outgoing calls with delegates that fill _sent and
 * _selected. A typical test stocks the bag with Give, opens a panel, runs frames until it is
 * shown, taps nodes found by path, and reads texts, visibility or the recorded requests. The
 * server clock is global state, so it is saved when the test is built and restored on disposal.
 * Sorting and the offer of sources are tested directly, without a panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Item;

/// <summary>The bag and its popups, drawn from the shipped templates and tables, with the requests they send.</summary>
[Collection("UI")]
public sealed class ItemPanelTests : IDisposable
{
    const string kDebrisDesc = "imageBg/negoDebrisDesc/";
    const string kConDesc = "imageBg/negoConDesc/";

    /// <summary>
    /// The UI is not started here, because the constructor must first swap in the content, widget
    /// and template services and load the tables; it calls Init itself afterwards.
    /// </summary>
    readonly UIWorld _w = new(initUI: false);
    readonly BuiltContent _content = new();
    readonly PackagedBuiltinTemplates _builtins = new();
    readonly List<object> _sent = [];
    readonly List<(int Id, string Type)> _selected = [];
    int _nextId = 1;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the time from before any
    /// test moves the clock.
    /// </summary>
    readonly int _serverTime = TimeMgr.instance.GetServerTime();

    public ItemPanelTests()
    {
        ClientServices.current.objects = _content;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        ClientServices.current.builtinTemplates = _builtins;
        AppContext.launch = new AppLaunch { builtinFolder = _content.BuiltinFolder, dataFolder = _w.Folder };
        _w.LoadTables(ShippedItemTables.Lines("item", "equip", "reward", "big_map", "hero", "building"));
        _w.Text.LoadBaseLang("en");
        _w.UI.Init();
        _w.UI.ShowNetConnectingUI(false);
        AppContext.instance.AddManager<SceneMgr>();
        // Nothing reaches a server: a tap's request ends up in _sent in the order it was made, and
        // tests can count and index it.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        ClientServices.current.choosePackItem = (id, type) => _selected.Add((id, type));
        // Leaves room for heroes by default; the test about a full hero bag sets it back to 0.
        Heroes.SetBagCount(50);
    }

    public void Dispose()
    {
        TimeMgr.instance.InitTime(_serverTime);
        // Panels are released while the content and templates they were built from still exist,
        // and the world goes last.
        _w.UI.ReleaseAllPanels();
        _builtins.Dispose();
        _content.Dispose();
        _w.Dispose();
    }

    static ItemData Bag => AppContext.instance.dataMgr.GetData<ItemData>();

    static HeroData Heroes => AppContext.instance.dataMgr.GetData<HeroData>();

    /// <summary>
    /// Stores a stack the way a server message would, through ItemProto, and returns its id. Ids
    /// count up from 1; tests that fill the bag directly use 1000 and above so that they do not
    /// replace these stacks.
    /// </summary>
    int Give(string type, int amount)
    {
        int id = _nextId++;
        ItemProto.BriefInfo(
            new item.brief_info
            {
                itemid = id,
                itype = type,
                amount = amount,
            }
        );
        return id;
    }

    /// <summary>
    /// The panel is not ready when ShowPanel returns, so this waits for isShow and lets a few
    /// frames pass before changing tab, then again for the new list to be drawn.
    /// </summary>
    PnlItemLogic OpenBag(int tab)
    {
        var panel = _w.UI.ShowPanel<PnlItemLogic>(UIPanelID.Item)!;
        _w.RunUntil(() => panel.isShow);
        _w.Frames(3);
        panel.OnClickGroupBtn(tab, false);
        _w.Frames(3);
        return panel;
    }

    /// <summary>
    /// The path must exist: a wrong one gives null here and fails at the caller's next access.
    /// </summary>
    static Node At(UIBase panel, string path) => panel.mod!.Find(path)!;

    static string TextAt(UIBase panel, string path) => At(panel, path).GetComponent<Text>()!.Value;

    /// <summary>
    /// Gear goes by quality, then star, then id, so EQ9 of quality 2 comes last despite its two
    /// stars. Fragments go by subType, then id. Ids compare as text, which puts EX9 ahead of EX10,
    /// because 9 is greater than 1 at the first differing character.
    /// </summary>
    [Theory]
    [InlineData(item.bag_type.EQUIP, "EQ2:q3s1,EQ1:q3s1,EQ9:q2s2,EQ1:q3s2", "EQ1:q3s2,EQ2:q3s1,EQ1:q3s1,EQ9:q2s2")]
    [InlineData(item.bag_type.FRAGMENT, "FR1:k1,FR9:k1,FR5:k4", "FR5:k4,FR9:k1,FR1:k1")]
    [InlineData(item.bag_type.EXPEND, "EX10:q2,EX9:q2,EX1:q4", "EX1:q4,EX9:q2,EX10:q2")]
    public void Each_tab_sorts_by_its_keys_all_descending_ids_as_text(item.bag_type bag, string given, string sorted)
    {
        static ItemInfo Row(string text)
        {
            var (id, keys) = (text.Split(':')[0], text.Split(':')[1]);
            // Reads the single digit after the key letter, so q3s1 gives quality 3 and star 1. A
            // missing letter gives 0, and values above 9 cannot be written this way.
            int Key(char k) => keys.IndexOf(k) is >= 0 and var at ? keys[at + 1] - '0' : 0;
            return new ItemInfo
            {
                cfgId = id,
                quality = Key('q'),
                star = Key('s'),
                subType = Key('k'),
            };
        }
        // Rebuilds the text form in the fixed order q, s, k and leaves out zeros, so the test data
        // must be written in that order to compare equal.
        static string Keys(ItemInfo r) =>
            r.cfgId
            + ":"
            + (r.quality > 0 ? $"q{r.quality}" : "")
            + (r.star > 0 ? $"s{r.star}" : "")
            + (r.subType > 0 ? $"k{r.subType}" : "");
        var rows = given.Split(',').Select(Row);
        Assert.Equal(sorted, string.Join(",", PnlItemLogic.Sorted(rows, bag).Select(Keys)));
    }

    [Fact]
    public void A_bag_change_keeps_the_chosen_index_until_the_list_is_shorter_and_an_empty_tab_hides_the_detail()
    {
        var ids = new[] { "EX1033", "EX1036", "EX2001", "EX1011", "EX1023" }.Select(id => Give(id, 3)).ToList();
        var panel = OpenBag(3);
        Assert.Equal(0, panel.lastItemIndex);
        panel.OnClickItem(3);
        Assert.Equal(3, panel.lastItemIndex);

        // Five stacks become four, so index 3 is still the last valid row. Removal goes by stack
        // id, not by place in the sorted list.
        ItemProto.Remove(new item.remove { itemids = { ids[0] } });
        _w.Frames(2);
        Assert.Equal(3, panel.lastItemIndex);
        Assert.True(At(panel, "imageBg/negoConDesc").ActiveSelf);

        // Two rows remain, index 3 no longer exists, and the choice falls back to the first row.
        ItemProto.Remove(new item.remove { itemids = { ids[1], ids[2] } });
        _w.Frames(2);
        Assert.Equal(0, panel.lastItemIndex);

        ItemProto.Remove(new item.remove { itemids = { ids[3], ids[4] } });
        _w.Frames(2);
        Assert.True(At(panel, "negoImageNull").ActiveSelf);
        Assert.False(At(panel, "imageBg/negoConDesc").ActiveSelf);
        Assert.False(At(panel, "imageBg/negoObjectList").ActiveSelf);
        Assert.False(At(panel, "imageBg/btnGet").ActiveSelf);
        // With no rows there is no valid index, and -1 stands for no choice.
        Assert.Equal(-1, panel.lastItemIndex);
    }

    [Fact]
    public void A_merge_counts_pieces_of_every_stack_and_asks_no_more_than_the_target_bag_has_room_for()
    {
        int first = Give("FR8001", 30);
        Give("FR8001", 25);
        var panel = OpenBag(2);
        Assert.Equal("Held: 55", TextAt(panel, kDebrisDesc + "negoDebrisSelCnt/textDebrisCnt"));
        // Both stacks count: 30 + 25 = 55 pieces, and at 20 a merge that makes 2, with 15 left
        // over.
        Assert.Equal(2, panel.maxCompoundNum);
        Assert.Equal(1, panel.compoundNum);
        _w.Tap(At(panel, kDebrisDesc + "negoDebrisSelCnt/btnMaxDebris"));
        // The count is already at its maximum of 2, so adding one more must leave it there.
        _w.Tap(At(panel, kDebrisDesc + "negoDebrisSelCnt/btnAddDebris"));
        Assert.Equal(2, panel.compoundNum);
        _w.Tap(At(panel, kDebrisDesc + "btnCall"));
        var merge = Assert.IsType<item.req_merge>(Assert.Single(_sent));
        // The request names the first stack but asks for 2 × 20 = 40 pieces, more than the 30 that
        // stack holds.
        Assert.Equal((first, 40), (merge.itemid, merge.cnt));

        // One free place in the equipment bag: one merge's pieces.
        for (int i = 0; i < ItemData.kBagCapacity - 1; i++)
            Bag.ResItemInfo(
                new item.brief_info
                {
                    itemid = 1000 + i,
                    itype = "EQ1101",
                    amount = 1,
                }
            );
        // The chosen count is still 2, but the request is cut to the one place left, which costs
        // 20 pieces.
        _w.Tap(At(panel, kDebrisDesc + "btnCall"));
        Assert.Equal(20, Assert.IsType<item.req_merge>(_sent[1]).cnt);

        // An overfull bag is full: nothing is sent.
        for (int i = 0; i < 2; i++)
            Bag.ResItemInfo(
                new item.brief_info
                {
                    itemid = 2000 + i,
                    itype = "EQ1101",
                    amount = 1,
                }
            );
        // The bag now holds one stack over its capacity, so the room works out below zero. That
        // must count as none and not turn into a request.
        _w.Tap(At(panel, kDebrisDesc + "btnCall"));
        Assert.Equal(2, _sent.Count);
    }

    [Fact]
    public void With_no_room_for_heroes_max_picks_one_and_a_merge_offers_a_bigger_hero_bag_instead()
    {
        Heroes.SetBagCount(0);
        Give("FR1101", 120);
        var panel = OpenBag(2);
        // 120 pieces at 50 each allow 2 merges. This maximum ignores the hero bag, while the max
        // button below does take it into account and stops at 1.
        Assert.Equal(2, panel.maxCompoundNum);
        _w.Tap(At(panel, kDebrisDesc + "negoDebrisSelCnt/btnMaxDebris"));
        Assert.Equal(1, panel.compoundNum);
        _w.Tap(At(panel, kDebrisDesc + "btnCall"));
        Assert.Empty(_sent);
        Assert.NotNull(_w.UI.GetPanel<UIBase>(UIPanelID.ConfirmDlg));
    }

    [Fact]
    public void Goods_use_by_their_kind_a_chosen_count_a_choice_or_a_sale_once_expired()
    {
        // Late in 2026: the fair's box of 2030 still has days left, last season's has expired.
        TimeMgr.instance.InitTime(1_798_000_000);
        int crate = Give("EX3001", 7);
        Give("EX3009", 1);
        Give("EX3004", 1);
        Give("EX3008", 1);
        var panel = OpenBag(3);
        // Sorted by quality, then id from the highest: the pack, the fair's box, the expired box, the crate.
        Assert.Equal(["EX3004", "EX3008", "EX3009", "EX3001"], panel.listItemInfo.Select(r => r.cfgId));

        _w.Tap(At(panel, kConDesc + "btnUse"));
        // The choose-one pack, first in the list and chosen on opening, leads to a popup and not
        // straight to a use request.
        Assert.Empty(_sent);
        Assert.NotNull(_w.UI.GetPanel<PnlOptionalPackLogic>(UIPanelID.OptionalPack));
        _w.UI.ClosePanel(UIPanelID.OptionalPack);
        _w.Frames(2);

        panel.OnClickItem(1);
        Assert.Contains("days left", TextAt(panel, kConDesc + "textConDesc"));
        Assert.Equal("Use", TextAt(panel, kConDesc + "btnUse/textUse"));
        panel.OnClickItem(2);
        Assert.Contains("Expired", TextAt(panel, kConDesc + "textConDesc"));
        Assert.Equal("Sell", TextAt(panel, kConDesc + "btnUse/textUse"));
        // An expired item is sold and not used, so the count picker for using it must be hidden.
        Assert.False(At(panel, kConDesc + "negoConSelCnt").ActiveSelf);
        _w.Tap(At(panel, kConDesc + "btnUse"));
        Assert.NotNull(_w.UI.GetPanel<PnlItemSellLogic>(UIPanelID.ItemSell));
        _w.UI.ClosePanel(UIPanelID.ItemSell);
        _w.Frames(2);

        panel.OnClickItem(3);
        Assert.True(At(panel, kConDesc + "negoConSelCnt").ActiveSelf);
        _w.Tap(At(panel, kConDesc + "negoConSelCnt/btnMaxCon"));
        Assert.Equal(7, panel.conUseCnt);
        _w.Tap(At(panel, kConDesc + "btnUse"));
        // Single covers the whole test: neither the pack nor the sale popup may have sent anything
        // before the crate's use.
        var use = Assert.IsType<item.req_use>(Assert.Single(_sent));
        Assert.Equal((crate, 7), (use.itemid, use.cnt));
    }

    [Fact]
    public void The_sell_count_runs_over_every_stack_of_a_stacking_item_up_to_a_thousand_and_gear_sells_singly()
    {
        int stack = Give("EX1033", 900);
        Give("EX1033", 300);
        var sell = _w.UI.ShowPanel<PnlItemSellLogic>(UIPanelID.ItemSell)!;
        // The item is handed over right after ShowPanel and before the wait, so it is in place by
        // the time the panel counts as shown.
        sell.SetItem(new ItemInfo { id = stack, cfgId = "EX1033" });
        _w.RunUntil(() => sell.isShow);
        // The stacks hold 900 + 300 = 1200, cut to the cap of 1000.
        Assert.Equal(1000, sell.maxSellNum);
        _w.Tap(At(sell, "imageBg/imageSellNumBg/btnMax"));
        Assert.Equal("1000", TextAt(sell, "imageBg/imageSellNumBg/textSellNum"));
        // 500K for 1000 pieces comes to 500 apiece.
        Assert.Equal("500K", TextAt(sell, "imageBg/imageMoneyBg/textSellMoney"));
        _w.Tap(At(sell, "imageBg/btnSell"));
        var request = Assert.IsType<item.req_sell>(Assert.Single(_sent));
        // One request covers both stacks: it carries the id given to SetItem, although that stack
        // alone holds just 900.
        Assert.Equal((stack, 1000), (request.itemid, request.cnt));

        int coat = Give("EQ1101", 1);
        Give("EQ1101", 1);
        sell = _w.UI.ShowPanel<PnlItemSellLogic>(UIPanelID.ItemSell)!;
        sell.SetItem(new ItemInfo { id = coat, cfgId = "EQ1101" });
        _w.RunUntil(() => sell.isShow);
        // Two coats are held, but the amounts of separate pieces of gear are not added up, so one
        // is the most that can be sold at a time.
        Assert.Equal(1, sell.maxSellNum);
        Assert.Equal(1, sell.sellNum);
    }

    [Fact]
    public void A_choose_one_pack_marks_one_reward_at_a_time_and_sends_the_marked_one_for_its_stack()
    {
        int pack = Give("EX3004", 2);
        var panel = _w.UI.ShowPanel<PnlOptionalPackLogic>(UIPanelID.OptionalPack)!;
        panel.SetRewardId(pack, "EX3004");
        _w.RunUntil(() => panel.isShow);
        var list = At(panel, "imageBg/imgBgIn/negoRewardList");
        Assert.Equal(4, list.Children.Count(c => c.ActiveSelf));

        // Confirming with nothing marked must choose nothing.
        _w.Tap(At(panel, "imageBg/btnConfirm"));
        Assert.Empty(_selected);
        _w.Tap(list.GetChild(1));
        // A second tap on the same reward takes the mark off again, which brings selectIndex back
        // to -1.
        _w.Tap(list.GetChild(1));
        Assert.Equal(-1, panel.selectIndex);
        _w.Tap(At(panel, "imageBg/btnConfirm"));
        Assert.Empty(_selected);
        _w.Tap(list.GetChild(0));
        // Marking the fourth reward clears the first one's mark, so no tap is needed to undo it.
        _w.Tap(list.GetChild(3));
        Assert.False(list.GetChild(0).Find(PnlOptionalPackLogic.kChoosed)!.ActiveSelf);
        _w.Tap(At(panel, "imageBg/btnConfirm"));
        // The callback gets the id of the pack's stack together with the id of the marked reward,
        // not its index.
        Assert.Equal([(pack, "EX1033")], _selected);
    }

    /// <summary>
    /// A later offer replaces the shown one only if it is more basic: wood replaces gold, and gold
    /// replaces EX1023. EX1022 and V1006 rank alike, so the first stays. In the last row food wins
    /// although it comes fourth.
    /// </summary>
    [Theory]
    [InlineData(new[] { "EX1023", "gold" }, "gold")]
    [InlineData(new[] { "gold", "wood" }, "wood")]
    [InlineData(new[] { "EX1022", "V1006" }, "EX1022")]
    [InlineData(new[] { "EX1011", "EX1043", "EX1036", "food" }, "food")]
    public void The_sources_show_the_most_basic_shortage_and_the_first_among_equals(string[] offered, string shown)
    {
        var panel = _w.UI.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)!;
        foreach (var id in offered)
            panel.SetData(id, UIPanelID.HeroDetail);
        _w.RunUntil(() => panel.isShow);
        Assert.Equal(shown, panel.cfgId);

        // Closing forgets the shortage: the next offer is taken whatever its rank.
        _w.UI.ClosePanel(UIPanelID.JumpTips);
        _w.Frames(2);
        panel = _w.UI.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)!;
        // EX1036 loses to food in the last row above, so it can be shown here only if closing has
        // dropped the earlier shortage.
        panel.SetData("EX1036", UIPanelID.Item);
        Assert.Equal("EX1036", panel.cfgId);
    }

    [Fact]
    public void Buff_tips_on_a_panel_that_last_showed_a_hero_drop_its_frame_and_stars_and_show_the_effect_line()
    {
        const string kHead = "negoTips/rtBg/negoItem/";
        var tips = _w.UI.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)!;
        tips.SetHeroCfgId(1101, 3);
        _w.RunUntil(() => tips.isShow);
        Assert.True(At(tips, kHead + "imgHeroBg").ActiveSelf);
        Assert.True(At(tips, kHead + "negoStarList").ActiveSelf);
        Assert.False(At(tips, "negoTips/rtBg/textDesc").ActiveSelf);
        _w.UI.ClosePanel(UIPanelID.ItemTips);

        var again = _w.UI.ShowPanel<PnlItemTipsLogic>(UIPanelID.ItemTips)!;
        // The closed panel is handed out again as the same object, so whatever the hero view
        // switched on stays visible unless the buff view switches it off.
        Assert.Same(tips, again);
        again.SetBuffOrDrug("speed_buff");
        _w.RunUntil(() => again.isShow);
        Assert.True(At(again, kHead + "imgIconBg").ActiveSelf);
        Assert.False(At(again, kHead + "imgHeroBg").ActiveSelf);
        Assert.False(At(again, kHead + "negoStarList").ActiveSelf);
        Assert.False(At(again, kHead + "imgCamp").ActiveSelf);
        Assert.True(At(again, "negoTips/rtBg/textDesc").ActiveSelf);
    }

    /// <summary>
    /// EX1033 has sources, so its refusals come from the panel: Item is listed, None and Hero are
    /// not. EQ1101 and V1006 are asked from Item, which is listed, so their refusals come from the
    /// item itself.
    /// </summary>
    [Theory]
    [InlineData("EX1033", UIPanelID.Item, true)]
    [InlineData("EX1033", UIPanelID.None, false)]
    [InlineData("EX1033", UIPanelID.Hero, false)]
    [InlineData("gold", UIPanelID.HeroDetail, true)]
    [InlineData("EQ1101", UIPanelID.Item, false)]
    [InlineData("V1006", UIPanelID.Item, false)]
    public void Tips_offer_sources_only_from_a_listed_panel_for_an_item_that_names_them(
        string id,
        UIPanelID from,
        bool offered
    ) => Assert.Equal(offered, PnlItemTipsLogic.OffersSources(id, from));
}
