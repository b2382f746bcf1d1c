/*
 * Checks the building panels' rules mostly by calling static methods with literal input and
 * comparing whole results. The sums, shop order, hero choice, placement requests and time texts
 * need no interface. The bubble, shop place and stage gate tests create a UIWorld first, because
 * they go through a bubble, the app's building data or a shown panel. Those that read tables load
 * them before adding buildings or showing panels, and each world is disposed when its test ends.
 */
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using Xunit;

namespace Dustwell.Game.Tests.BuildingPanels;

/// <summary>The building panels' rules that stand on their own: orders, sums, texts and requests.</summary>
[Collection("UI")]
public sealed class BuildingPanelRuleTests
{
    [Fact]
    public void The_bubble_draws_its_highest_kind_and_an_unloaded_bubble_only_keeps_the_list()
    {
        // This bubble gets neither SetBid nor Init, so it has no template. List changes still work
        // and GetCurBubble answers from the list, while curBubble, the kind really drawn, stays
        // None to the end.
        using var world = new Dustwell.Game.Tests.UI.UIWorld();
        var bubble = new PnlBuildingBubbleLogic();
        Assert.Equal(BuildingBubble.None, bubble.GetCurBubble());
        bubble.AddBubble(BuildingBubble.Upgrade, false);
        Assert.Equal(BuildingBubble.Upgrade, bubble.GetCurBubble());
        // Output waiting in the building shows over the affordable upgrade; once taken, the arrow is back.
        bubble.AddBubble(BuildingBubble.Collect, false);
        Assert.Equal(BuildingBubble.Collect, bubble.GetCurBubble());
        bubble.AddBubble(BuildingBubble.AssignEvent, false);
        bubble.AddBubble(BuildingBubble.DisConnect, false);
        // Collect is already listed, so this second add must leave one entry. The four kinds come
        // out in order of rank, not in the order they were added: DisConnect was added after
        // AssignEvent yet stands first.
        bubble.AddBubble(BuildingBubble.Collect, true);
        Assert.Equal(
            [BuildingBubble.DisConnect, BuildingBubble.AssignEvent, BuildingBubble.Collect, BuildingBubble.Upgrade],
            bubble.listBubble
        );
        bubble.RemoveBubble(BuildingBubble.AssignEvent);
        bubble.RemoveBubble(BuildingBubble.DisConnect);
        bubble.RemoveBubble(BuildingBubble.Collect);
        Assert.Equal(BuildingBubble.Upgrade, bubble.GetCurBubble());
        bubble.AddBubble(BuildingBubble.DisConnect, false);
        bubble.AddBubble(BuildingBubble.Hide, false);
        Assert.Equal(BuildingBubble.Hide, bubble.GetCurBubble());
        bubble.RemoveBubble(BuildingBubble.Hide);
        // Text was never added, so removing it must change nothing. DisConnect and Upgrade are
        // left, and DisConnect ranks higher.
        bubble.RemoveBubble(BuildingBubble.Text);
        Assert.Equal(BuildingBubble.DisConnect, bubble.GetCurBubble());
        // Nothing is drawn before the template is there.
        Assert.Equal(BuildingBubble.None, bubble.curBubble);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: 1799 still gives 1 and 1800 gives 2, 7199 gives 2
    /// and 7200 gives 3. A limit therefore belongs to the higher level.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1799, 1)]
    [InlineData(1800, 2)]
    [InlineData(7199, 2)]
    [InlineData(7200, 3)]
    public void The_reward_effect_grows_with_the_time_collected(int passTime, int level) =>
        Assert.Equal(level, PnlBuildingBubbleLogic.GetEffectIndexByTime(passTime));

    [Fact]
    public void Decoration_bonuses_sum_signed_decimals_per_camp_and_kind_with_every_hero_first()
    {
        // Each entry pairs a list of camps with a flat list of key and value texts. For camp 1,
        // "+5%" and "5%" add up to 10 with type 1, while "+20" is a plain number and stays a
        // separate line of type 0. The value without a number and the entry without a camp yield
        // no line. Camp 0 comes first although camp 1 is read first; within a camp, lines keep the
        // order in which they first appeared.
        var lines = PnlDecorationAttributeLogic.Sum([
            ([1], ["atk", "+5%"]),
            ([1], ["atk", "5%"]),
            ([0, 1], ["hp", "-3", "crit", "+1.5%"]),
            ([1], ["atk", "+20"]),
            ([0], ["def", "no number"]),
            ([], ["atk", "+9%"]),
        ]);
        Assert.Equal(
            [
                (0, "hp", -3m, 0),
                (0, "crit", 1.5m, 1),
                (1, "atk", 10m, 1),
                (1, "hp", -3m, 0),
                (1, "crit", 1.5m, 1),
                (1, "atk", 20m, 0),
            ],
            lines.Select(l => (l.camp, l.attKey, l.value, l.type))
        );
        // The text is rebuilt from value and type: a gain gets its plus sign back, a loss keeps
        // its minus, and type 1 adds the percent sign.
        Assert.Equal(["-3", "+1.5%", "+10%"], lines.Take(3).Select(PnlDecorationAttributeLogic.ValueText));
    }

    static ShopItem Row(int type, int opened, int needRound, int newUnlock = 0) =>
        new()
        {
            type = type,
            opened = opened,
            needRound = needRound,
            newUnlock = newUnlock,
        };

    [Fact]
    public void Shop_rows_put_free_then_locked_then_full_and_keep_the_table_order_on_ties()
    {
        // Open rows lead, with 6 ahead because its needRound is -1, then 3 and 5 in table order as
        // they tie. The locked rows follow by needRound, so 4 (1002) passes 2 (1005), and the row
        // with opened -1 comes last.
        ShopItem[] town = [Row(1, -1, 0), Row(2, 0, 1005), Row(3, 1, 0), Row(4, 0, 1002), Row(5, 1, 0), Row(6, 1, -1)];
        Assert.Equal([6, 3, 5, 4, 2, 1], PnlBuildingShopLogic.Sorted(town, 1).Select(r => r.type));
        ShopItem[] decorations =
        [
            Row(401, 1, 0),
            Row(402, 1, 0, newUnlock: 1),
            Row(501, 1, -1, newUnlock: 2),
            Row(406, 0, 1004),
        ];
        // 402 and 401 are alike but for newUnlock, and the newly unlocked one moves ahead although
        // the table lists it later. The locked 406 stays last.
        Assert.Equal([501, 402, 401, 406], PnlBuildingShopLogic.Sorted(decorations, 3).Select(r => r.type));
    }

    [Fact]
    public void A_type_with_no_place_or_unlock_left_starts_at_the_origin_and_reads_all_built()
    {
        using var world = new Dustwell.Game.Tests.UI.UIWorld();
        // createPos is a flat list read in threes, so type 103 has two places, (4, 0, 6) and (8,
        // 0, 9). Type 501 has three places and two entries in born_built.
        world.LoadTables(
            (
                "BuildingInfo",
                [
                    "id\tnameKey\tcreatePos\tborn_built",
                    "int\tstr\tint_list\tint_list",
                    "101\tn101\t\t",
                    "103\tn103\t4,0,6,8,0,9\t",
                    "501\tn501\t1,0,1,2,0,2,3,0,3\t5,0,5,6,0,6",
                ]
            )
        );
        world.WriteBaseLang(
            "en",
            """<language><text key="maxNum">All built.</text><text key="building_needLv">{0} level {1}</text><text key="n101">Town hall</text></language>"""
        );
        world.Text.LoadBaseLang("en");
        var town = Dustwell.Game.App.AppContext.instance.dataMgr.GetData<BuildingData>();
        // The number of buildings of the type already known picks the place: none known gives the
        // first triple, one gives the second, and two run past the list and give the origin.
        Assert.Equal(new System.Numerics.Vector3(4, 0, 6), PnlBuildingShopLogic.GetBuildingPos(103));
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = 1,
                type = 103,
                lv = 1,
            }
        );
        Assert.Equal(new System.Numerics.Vector3(8, 0, 9), PnlBuildingShopLogic.GetBuildingPos(103));
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = 2,
                type = 103,
                lv = 1,
            }
        );
        Assert.Equal(System.Numerics.Vector3.Zero, PnlBuildingShopLogic.GetBuildingPos(103));
        // Fewer roads known than the town's fixed ones would index before the list.
        Assert.Equal(System.Numerics.Vector3.Zero, PnlBuildingShopLogic.GetBuildingPos(501));
        // A requirement of -1 means nothing more unlocks: it reads "all built", never "-1".
        Assert.Equal("All built.", PnlBuildingShopLogic.LockText(new ShopItem { type = 501, needTownLv = -1 }));
        // The level needed is the town hall's, so {0} takes the name of type 101 and not that of
        // the road being asked about.
        Assert.Equal("Town hall level 4", PnlBuildingShopLogic.LockText(new ShopItem { type = 501, needTownLv = 4 }));
        Assert.Equal("All built.", PnlBuildingShopLogic.LockText(new ShopItem { type = 103, needRound = -1 }));
    }

    [Fact]
    public void A_level_gated_by_a_stage_keeps_its_cost_hidden_when_the_purse_changes()
    {
        using var world = new Dustwell.Game.Tests.UI.UIWorld();
        world.UI.ShowNetConnectingUI(false);
        Dustwell.Game.App.AppContext.instance.AddManager<Dustwell.Game.Scene.SceneMgr>();
        // Level 2 of type 103 asks for stage 1005. The building below is at level 1 and the player
        // has passed 1003, so the next level is gated.
        world.LoadTables(
            ("BuildingInfo", ["id\tnameKey", "int\tstr", "101\tn101", "103\tn103"]),
            (
                "BuildingUpgrade",
                [
                    "id\ttype\tlv\tmapRound\tuGold",
                    "int\tint\tint\tint\tint",
                    "10301\t103\t1\t0\t0",
                    "10302\t103\t2\t1005\t500",
                ]
            )
        );
        var data = Dustwell.Game.App.AppContext.instance.dataMgr;
        data.GetData<Dustwell.Game.WorldMap.BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1003 });
        data.GetData<BuildingData>()
            .AddBuildingInfo(
                new build.brief_info
                {
                    id = 7,
                    type = 103,
                    lv = 1,
                }
            );
        var panel = world.UI.ShowPanel<PnlBuildingUpgradeLogic>(Dustwell.Game.UI.UIPanelID.BuildingUpgrade)!;
        panel.SetBid(7);
        world.Frames(2);
        bool Shown(string path) => panel.mod!.Find(path)!.ActiveSelf;
        Assert.True(Shown("imageBg/btnGo"));
        Assert.False(Shown("imageBg/negoResList"));
        // A change of gold makes an open panel look at its cost again. That refresh must respect
        // the stage gate and not bring the cost list back.
        Dustwell.Game.App.GFunc.FireEvent(
            Dustwell.Game.App.EventDefines.CurrencyChanged,
            new Dustwell.Game.Net.CurrencyChangedEventArgs("gold")
        );
        world.Frames(1);
        Assert.False(Shown("imageBg/negoResList"));
        Assert.True(Shown("imageBg/btnGo"));
        // Once the stage is beaten the cost and the upgrade button take over.
        data.GetData<Dustwell.Game.WorldMap.BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = 1005 });
        // The panel is refreshed by hand after the new stage is saved. A pass_id equal to mapRound
        // is enough to open the gate.
        panel.UpdatePnl();
        Assert.True(Shown("imageBg/negoResList"));
        Assert.False(Shown("imageBg/btnGo"));
    }

    static hero.baseInfo Hero(int id, int grade, int power, int bid = 0) =>
        new()
        {
            id = id,
            grade = grade,
            combat_power = power,
            bid = bid,
        };

    [Fact]
    public void Quick_dispatch_takes_the_strongest_free_hero_and_a_drop_swaps_with_the_weaker_one()
    {
        // Hero 1 is the strongest but has a bid, so it is passed over. Heroes 3 and 4 tie at grade
        // 4 and power 300, and the earlier one wins.
        Assert.Equal(
            3,
            PnlBuildingBubbleLogic.BestFreeHero([
                Hero(1, 5, 900, bid: 7),
                Hero(2, 4, 100),
                Hero(3, 4, 300),
                Hero(4, 4, 300),
            ])
        );
        // With no free hero the answer is 0, which callers must not take for a hero id.
        Assert.Equal(0, PnlBuildingBubbleLogic.BestFreeHero([Hero(1, 5, 900, bid: 7)]));
        Assert.Equal(DragResponseType.Hero1, PnlBuildingHeroDragLogic.WeakerSlot(Hero(1, 3, 0), Hero(2, 5, 0)));
        Assert.Equal(DragResponseType.Hero2, PnlBuildingHeroDragLogic.WeakerSlot(Hero(1, 5, 0), Hero(2, 3, 0)));
        // Grade decides before power; with equal grades the lower combat_power is the weaker, and
        // a full tie falls to Hero1, as the next line shows.
        Assert.Equal(DragResponseType.Hero2, PnlBuildingHeroDragLogic.WeakerSlot(Hero(1, 4, 500), Hero(2, 4, 100)));
        Assert.Equal(DragResponseType.Hero1, PnlBuildingHeroDragLogic.WeakerSlot(Hero(1, 4, 100), Hero(2, 4, 100)));
    }

    [Fact]
    public void A_placement_sends_its_cell_cut_toward_zero_and_a_farmhouse_its_look()
    {
        // The look goes in as 2 and is sent as 3, so client_data counts looks from one. The bank
        // below gets the same argument and sends 0.
        var farm = Assert.IsType<build.req_create>(BuildingCreatePopupLogic.CreateRequest(102, 12.7f, 5.2f, 3, 2));
        Assert.Equal((102, 12, 5, 3, 3), (farm.type, farm.x, farm.y, farm.dir, farm.client_data));
        var bank = Assert.IsType<build.req_create>(BuildingCreatePopupLogic.CreateRequest(104, 8.9f, 4f, 0, 2));
        Assert.Equal(0, bank.client_data);
        // A road type is sent as another message class, so the caller cannot assume req_create.
        var road = Assert.IsType<build.req_create_road>(
            BuildingCreatePopupLogic.CreateRequest(501, 31.9f, 10.1f, 2, 0)
        );
        Assert.Equal((31, 10), (road.x, road.y));
    }

    /// <summary>
    /// Equal amounts are not short, so 1900 of 1900 stays uncoloured. Large amounts are cut to K,
    /// while 12000 is still written in full.
    /// </summary>
    [Theory]
    [InlineData(5000, 12000, "<color=#FF0000>5000</color>/12000")]
    [InlineData(250000, 120000, "250K/120K")]
    [InlineData(1900, 1900, "1900/1900")]
    public void The_upgrade_cost_shows_the_purse_red_while_short(int gold, int cost, string text) =>
        Assert.Equal(text, PnlBuildingUpgradeLogic.CostText(gold, cost));

    /// <summary>
    /// 3725 seconds split into 1h, 2m and 5s. Parts that are zero are left out, and at 0 the text
    /// starts at the slash with no space before it.
    /// </summary>
    [Theory]
    [InlineData(0, 8, "/ 8h")]
    [InlineData(3600, 8, "1h / 8h")]
    [InlineData(3725, 9, "1h 2m 5s / 9h")]
    [InlineData(59, 8, "59s / 8h")]
    public void The_production_time_names_only_the_parts_it_has(int pass, int maxHour, string text) =>
        Assert.Equal(text, PnlBuildingInfoLogic.ProductTimeText(pass, maxHour));

    [Fact]
    public void Days_are_compared_on_the_calendar_from_1970()
    {
        // The first pair lies 86,399 seconds apart within one day, the second only one second
        // apart across midnight. Comparing the difference instead of the day number would fail
        // here.
        Assert.True(PnlBuildingBubbleLogic.IsSameDay(86_400, 86_400 + 86_399));
        Assert.False(PnlBuildingBubbleLogic.IsSameDay(86_399, 86_400));
    }
}
