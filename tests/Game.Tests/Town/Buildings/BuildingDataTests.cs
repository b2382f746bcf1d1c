/*
 * Checks the town's BuildingData: stored records, upgrade costs, shop unlocks, road links, road
 * pictures and the cost of repeated link queries. TownTables turns the repository's TSV files into
 * config tables, lets a test replace some of them by name, and offers short ways to add buildings,
 * roads and player resources. These helpers reach the data through the global AppContext.instance,
 * so an AppWorld must exist and its tables be loaded before the first use. Each test gets its own
 * AppWorld and disposes it, and the shared "App" collection keeps the classes from running in
 * parallel over that global state.
 */
using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>The shipped building tables, or small ones in their place, loaded as the configuration package gives them.</summary>
static class TownTables
{
    public static string Root()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // result does not depend on build configuration or working directory.
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the test folder");
    }

    public static string ContentFolder => Path.Combine(Root(), "content");

    /// <summary>
    /// Every table of content/building and the world map's round table that unlocks buildings, references dropped
    /// from the kinds as the package drops them.
    /// </summary>
    public static ExcelConfigData[] Shipped(params ExcelConfigData[] replacing)
    {
        // A replacing table takes the place of the shipped file whose name equals its sheetName.
        // The shipped file is left out rather than loaded twice, and replacements come last.
        // Sorting by ordinal path keeps the load order the same on every machine.
        var folder = Path.Combine(ContentFolder, "building", "tables");
        var names = replacing.Select(t => t.sheetName).ToHashSet(StringComparer.Ordinal);
        return
        [
            .. Directory
                .EnumerateFiles(folder, "*.tsv")
                .Append(Path.Combine(ContentFolder, "big_map", "tables", "Round.tsv"))
                .Order(StringComparer.Ordinal)
                .Where(f => !names.Contains(Path.GetFileNameWithoutExtension(f)))
                .Select(f =>
                    AppWorld.Table(
                        Path.GetFileNameWithoutExtension(f),
                        [.. File.ReadAllLines(f).Where(l => l.Length > 0).Select(Plain)]
                    )
                ),
            .. replacing,
        ];

        // Row 1 holds the column kinds, counted after empty lines are dropped. There a cell such
        // as "int->Other" is cut to "int"; in other rows "->" is ordinary text and stays.
        static string Plain(string line, int index) =>
            index == 1 ? string.Join('\t', line.Split('\t').Select(k => k.Split("->")[0])) : line;
    }

    /// <summary>
    /// Looked up on each access instead of being kept in a field, because every test replaces the
    /// context behind it.
    /// </summary>
    public static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    /// <summary>
    /// A finished level 1 building by default. A test that wants one under construction changes
    /// stat before adding the record.
    /// </summary>
    public static build.brief_info Brief(int id, int type, int x = 0, int y = 0, int lv = 1, int dir = 0) =>
        new()
        {
            id = id,
            type = type,
            x = x,
            y = y,
            dir = dir,
            lv = lv,
            stat = build.brief_info.buildStatus.IDEL,
        };

    public static void Road(int id, int x, int y) =>
        Data.AddRoadInfo(
            new build.res_road_info.road
            {
                r_id = id,
                x = x,
                y = y,
            }
        );

    /// <summary>
    /// Writes all four values each time, so an argument left out resets that value to zero instead
    /// of keeping the earlier one.
    /// </summary>
    public static void Player(int food = 0, int gold = 0, int diamond = 0, int vip = 0)
    {
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.SetUserData(UserEnum.kFood, food);
        user.SetUserData(UserEnum.kGold, gold);
        user.SetUserData(UserEnum.kDiamond, diamond);
        user.SetUserData(UserEnum.kVip, vip);
    }

    public static void Passed(int round) =>
        AppContext.instance.dataMgr.GetData<BigMapData>().SaveMapInfo(new big_map.map_info { pass_id = round });
}

[Collection("App")]
public sealed class BuildingRecordTests : IDisposable
{
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The tables of a test, loaded before its first use of the town.</summary>
    void Load(params ExcelConfigData[] replacing) => _w.LoadTables(TownTables.Shipped(replacing));

    static BuildingData Data => TownTables.Data;

    [Fact]
    public void A_record_stored_again_keeps_its_place_and_the_first_of_a_type_stays_first()
    {
        Load();
        // With no town building stored, the town record is null and the highest level of its type
        // is 0, not an error.
        Assert.Null(Data.GetTownInfo());
        Assert.Equal(0, Data.GetMaxLvByType(101));
        Data.AddBuildingInfo(TownTables.Brief(5, 102, lv: 2));
        Data.AddBuildingInfo(TownTables.Brief(3, 101, lv: 4));
        Data.AddBuildingInfo(TownTables.Brief(7, 102, lv: 6));
        // Id 5 is stored a second time with level 3: the record is replaced, yet the key order
        // below stays 5, 3, 7 and 5 is still the first of type 102.
        Data.AddBuildingInfo(TownTables.Brief(5, 102, lv: 3));
        Assert.Equal([5, 3, 7], Data.GetAllBuildings().Keys);
        Assert.Equal(3, Data.GetBuildingInfoById(5)!.lv);
        Assert.Equal(5, Data.GetBidByType(102));
        Assert.Equal([5, 7], Data.GetBuildingInfoByType(102));
        // The highest level comes from any building of the type: 6 from id 7, although id 5 was
        // stored first.
        Assert.Equal((6, 4), (Data.GetMaxLvByType(102), Data.GetMaxLvByType(101)));
        Assert.Equal(3, Data.GetTownInfo()!.id);
        Data.UpdateBuildingInfoPos(7, 20, 22, 3);
        // Moving an id that was never stored must not create a record; the null check below relies
        // on it.
        Data.UpdateBuildingInfoPos(99, 1, 1, 1);
        Assert.Equal(
            (20, 22, 3),
            (Data.GetBuildingInfoById(7)!.x, Data.GetBuildingInfoById(7)!.y, Data.GetBuildingInfoById(7)!.dir)
        );
        Assert.Null(Data.GetBuildingInfoById(99));
    }

    [Fact]
    public void Keys_levels_costs_and_speeds_read_the_upgrade_table()
    {
        Load();
        // The key is type times 100 plus level: 106 * 100 + 3 = 10603.
        Assert.Equal(10603, BuildingData.GetUpgradeCfgId(106, 3));
        Assert.Equal(10, Data.GetCfgMaxLvByType(101));
        // A type without rows in the table answers 1, not 0.
        Assert.Equal(1, Data.GetCfgMaxLvByType(999));
        // A farmhouse costs 500 food and 700 gold; raising it to level 2 costs 1,900 gold only.
        TownTables.Player(food: 100, gold: 100, diamond: 100);
        // The result names each resource that falls short, food before gold: 100 is below both 500
        // and 700. An empty list means the upgrade can be paid.
        Assert.Equal(["food", "gold"], Data.IsNeedResEnough(102, 1));
        Assert.Equal(["gold"], Data.IsNeedResEnough(102, 2));
        // One gold below the price of 1,900 still falls short; the next case shows that the exact
        // price is enough.
        TownTables.Player(food: 0, gold: 1899);
        Assert.Equal(["gold"], Data.IsNeedResEnough(102, 2));
        TownTables.Player(food: 1400, gold: 1900);
        Assert.Empty(Data.IsNeedResEnough(102, 2));
        Assert.Equal(6, Data.GetHotelUnlockHeroBag(3));
        Assert.Equal(0, Data.GetHotelUnlockHeroBag(0));
        // A day: 14,400 gold from a first-level farmhouse, 9,600 food from the windmill.
        Data.AddBuildingInfo(TownTables.Brief(2, 102, lv: 1));
        Data.AddBuildingInfo(TownTables.Brief(3, 407, lv: 1));
        Assert.Equal(9600, Data.GetResSpeed("food", false));
        Assert.Equal(14400, Data.GetResSpeed("gold", false));
        // VIP 10: +50 % of each.
        TownTables.Player(vip: 10);
        // The flag adds the VIP bonus: 9,600 * 1.5 = 14,400 food and 14,400 * 1.5 = 21,600 gold.
        Assert.Equal(14400, Data.GetBuildingFoodSpeed(true));
        Assert.Equal(21600, Data.GetBuildingGoldSpeed(true));
    }

    [Fact]
    public void A_speed_bonus_is_floored()
    {
        // Shipped numbers divide evenly, so small odd speeds stand in for them here. The VIP
        // table's row 0 gives 50 %.
        Load(
            AppWorld.Table("VIP", "id\tfoodUp", "int\tint", "0\t50"),
            AppWorld.Table(
                "BuildingUpgrade",
                "id\ttype\tlv\toutputRes\tresSpeed",
                "int\tint\tint\tstr\tint",
                "10201\t102\t1\tfood\t3",
                "10202\t102\t2\tfood\t4"
            )
        );
        Data.AddBuildingInfo(TownTables.Brief(2, 102, lv: 1));
        Data.AddBuildingInfo(TownTables.Brief(3, 102, lv: 2));
        Assert.Equal(7, Data.GetResSpeed("food", false));
        // Speeds 3 and 4 add up to 7, and 7 * 1.5 = 10.5 becomes 10. Flooring each building by
        // itself, 4 + 6, gives the same total.
        Assert.Equal(10, Data.GetResSpeed("food", true));
    }

    [Theory]
    // Serial numbers 1..4 with three variants go round; an unknown building counts as the next of its type.
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(4, 3, 1)]
    [InlineData(99, 2, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(4, -1, -1)]
    public void The_model_variant_counts_round_the_serial_number(int id, int maxRes, int expected)
    {
        Load();
        // The serial number sits in client_data. Serial 4 with three variants wraps to 1, while 3
        // stays 3, so variants count from 1. With a limit of 0 the serial 2 comes back unchanged.
        foreach (var (bid, serial) in new[] { (2, 2), (3, 3), (4, 4) })
        {
            var b = TownTables.Brief(bid, 102);
            b.client_data = serial;
            Data.AddBuildingInfo(b);
        }
        Data.AddBuildingInfo(TownTables.Brief(5, 103));
        Data.AddBuildingInfo(TownTables.Brief(6, 103));
        // Id 99 is never stored. It is asked as type 103, which has two buildings, so it counts as
        // the third, and with two variants that wraps to 1.
        Assert.Equal(expected, Data.GetBuildingIndex(id, id == 99 ? 103 : 102, maxRes));
    }

    [Fact]
    public void Lists_by_tab_leave_out_buildings_under_construction_and_count_each_decoration()
    {
        Load();
        Data.AddBuildingInfo(TownTables.Brief(2, 101));
        var building = TownTables.Brief(3, 103);
        building.stat = build.brief_info.buildStatus.BUILDING;
        Data.AddBuildingInfo(building);
        Data.AddBuildingInfo(TownTables.Brief(4, 102));
        Data.AddBuildingInfo(TownTables.Brief(5, 401));
        Data.AddBuildingInfo(TownTables.Brief(6, 401));
        // Farms are built from the town tab with the other town buildings.
        Assert.Equal([2, 4], Data.GetAllBuildingIds());
        // Decorations are listed by type, not by id, and once for each one standing, so two of
        // type 401 give two entries.
        Assert.Equal([401, 401], Data.GetAllDecorationsCfgId());
        // Building 3 is still under construction and so has no interior yet; a finished one of the
        // same type, id 7, does.
        Assert.False(Data.HasIndoorBuilding(3));
        var bar = TownTables.Brief(7, 103);
        Data.AddBuildingInfo(bar);
        Assert.True(Data.HasIndoorBuilding(7));
        Assert.False(Data.HasIndoorBuilding(2));
        Assert.True(Data.IsBuildNeedConnect(103));
        Assert.False(Data.IsBuildNeedConnect(401));
    }

    [Fact]
    public void Cleared_obstacles_leave_the_standing_list_however_often_they_are_reported()
    {
        Load();
        // The repeated 1000003 counts once, and 42, which is no obstacle, changes nothing. With
        // 1000005 cleared as well, eight are left standing.
        Data.SetUnlockZones(new build.unlock_zones { points = [1000003, 1000003, 42] });
        Data.SaveCompleteObstacleResult(1000005);
        Data.SaveCompleteObstacleResult(1000005);
        var standing = Data.GetShowObstacles();
        Assert.Equal(8, standing.Count);
        Assert.DoesNotContain(1000003, standing);
        Assert.DoesNotContain(1000005, standing);
        Assert.Equal(1000001, standing[0]);
    }

    /// <summary>Type 102 opens one from the start; round 1001 adds two, round 1003 one more.</summary>
    void UnlockFixture() =>
        Load(
            AppWorld.Table(
                "Round",
                "id\tunlockBuilds",
                "int\tint_list",
                "1001\t102,2",
                "1002\t",
                "1003\t102,1,403,1,7"
            ),
            AppWorld.Table(
                "BuildingInfo",
                "id\tkind\tbornUnlock\tnameKey",
                "int\tint\tint\tstr",
                "102\t2\t1\tbuilding_name_102",
                "403\t3\t0\tbuilding_name_403",
                "501\t3\t10\tbuilding_name_501"
            ),
            AppWorld.Table("BuildingRoadInfo", "id\tunlockCnt", "int\tint", "2\t5", "3\t5", "4\t10")
        );

    [Fact]
    public void The_shop_opens_what_the_passed_rounds_allow_and_says_what_the_next_one_waits_for()
    {
        // The unlockBuilds column is read as pairs of type and count. In "102,1,403,1,7" the last
        // 7 has no count and opens nothing.
        UnlockFixture();
        Data.LoginCalculateUnlockList();
        // The second call must rebuild the list, not add to it: the total stays 1 + 2 + 1 = 4 and
        // each round appears once.
        Data.LoginCalculateUnlockList();
        Assert.Equal([0, 1001, 1003], Data.GetUnlockInfo(102)!.unlockRound);
        Assert.Equal(4, Data.GetUnlockInfo(102)!.maxCnt);
        // These are the first rounds that open a type: 0 for one available from the start, 1003
        // for 403, and -1 for a type that no entry covers.
        Assert.Equal((0, 1003, -1), (Data.GetUnlockRound(102), Data.GetUnlockRound(403), Data.GetUnlockRound(999)));
        // Round 1002 opens nothing itself, but passing it includes 1001, so 1 + 2 = 3 farms are
        // allowed.
        TownTables.Passed(1002);
        Assert.Equal(3, Data.GetNowRoundBuildingNum(102));
        // Fetches the item anew on each call; an item kept from before would not show the
        // buildings added since.
        ShopItem Farm() => Data.GetAllShopItems(BuildingEnum.kKindTown).Single(i => i.type == 102);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal((BuildingEnum.kOpened, 0), (Farm().opened, Farm().needRound));
            Data.AddBuildingInfo(TownTables.Brief(2 + i, 102));
        }
        // All three allowed farms stand, but a later round still adds one. The item is therefore
        // locked with that round as its condition, not reported as complete.
        Assert.Equal(
            (BuildingEnum.kLocked, 1003, 3, 3),
            (Farm().opened, Farm().needRound, Farm().maxCount, Farm().buildingCount)
        );
        // Round 1003 raises the limit to 4 and the fourth farm fills it. No later round adds more,
        // hence the maximum state and -1 as the next round.
        TownTables.Passed(1003);
        Data.AddBuildingInfo(TownTables.Brief(9, 102));
        Assert.Equal(BuildingEnum.kMaxCount, Farm().opened);
        Assert.Equal(-1, Data.GetBiggestUnlockRound(102));
    }

    [Fact]
    public void Roads_in_the_shop_follow_the_town_level()
    {
        UnlockFixture();
        Data.LoginCalculateUnlockList();
        Data.AddBuildingInfo(TownTables.Brief(2, 101, lv: 3));
        // An argument of 0 stands for the current town level, here 3: 10 from the start + 5 + 5 =
        // 20. Level 4 adds 10 more, giving 30.
        Assert.Equal(20, Data.GetBuildingRoadNum(0));
        Assert.Equal(30, Data.GetBuildingRoadNum(4));
        // For roads (type 501) the value is the next town level that raises the limit, not a round
        // number.
        Assert.Equal(4, Data.GetBiggestUnlockRound(501));
        var road = Data.GetAllShopItems(BuildingEnum.kKintDec).Single(i => i.type == 501);
        Assert.Equal(
            (BuildingEnum.kOpened, BuildingEnum.kNewUnlockRoad, 20, 0),
            (road.opened, road.newUnlock, road.maxCount, road.buildingCount)
        );
        // Uses up the whole allowance of 20. The item then locks, names town level 4 as its
        // condition and loses its new mark.
        for (var i = 0; i < 20; i++)
            TownTables.Road(10_000_000 + i, 4 + 2 * (i % 20), 4);
        road = Data.GetAllShopItems(BuildingEnum.kKintDec).Single(i => i.type == 501);
        Assert.Equal(
            (BuildingEnum.kLocked, 4, BuildingEnum.kNotNewUnlock),
            (road.opened, road.needTownLv, road.newUnlock)
        );
    }

    [Fact]
    public void A_won_round_marks_its_types_new_once_and_a_decoration_sets_the_red_value()
    {
        UnlockFixture();
        _w.Context.AddManager<NetManager>();
        var fired = 0;
        GFunc.AddEvtListener(EventDefines.RedBuildingShopChange, _ => fired++);
        // Neither 0 nor 1777 has a row in the Round table, so no event is sent and nothing is
        // marked new.
        Data.UplevelCalculateUnlockList(0);
        Data.UplevelCalculateUnlockList(1777);
        Assert.Equal(0, fired);
        Assert.Empty(Data.GetNewOpenedList());
        Data.UplevelCalculateUnlockList(1001);
        Data.UplevelCalculateUnlockList(1003);
        // Both rounds open type 102, yet it is listed once. The decoration 403 is what sets the
        // "kintDec" red value checked below.
        Assert.Equal([102, 403], Data.GetNewOpenedList());
        Assert.Equal(3, fired);
        Assert.Equal("1", AppContext.instance.dataMgr.GetData<Dustwell.Game.Hud.RedData>().GetDataByRedName("kintDec"));
        Data.ClearNewOpenedIds();
        Assert.Empty(Data.GetNewOpenedList());
    }

    [Fact]
    public void A_round_unlocks_its_new_buildings_and_the_levels_it_opens()
    {
        UnlockFixture();
        // The shipped upgrade table opens level n of the farms and shops with round 1003 + 3n.
        Assert.Equal([10201, 10201], Data.GetSortUnlockBuilds(1001));
        Assert.Empty(Data.GetSortUnlockBuilds(1002));
        Assert.Contains(10205, Data.GetSortUnlockBuilds(1018));
        Assert.Equal(2, Data.GetUnlockDic(1001)[10201]);
        Assert.Equal(1, Data.GetUnlockDic(1003)[40301]);
        Data.AddBuildingInfo(TownTables.Brief(2, 101, lv: 3));
        // The input is pairs of type and level. When a type occurs twice the higher level wins, so
        // 101 keeps 4 rather than 3.
        Assert.Equal(new Dictionary<int, int> { [101] = 4, [103] = 1 }, Data.GetNeedTypeLv([101, 3, 101, 4, 103, 1]));
    }
}

[Collection("App")]
public sealed class RoadTests : IDisposable
{
    readonly AppWorld _w = new();

    /// <summary>
    /// The tables also define the fixed roads, so every test here begins with 29 of them. Their ids
    /// start at 20,000,001; the tests number their own from 10,000,000 to avoid a clash.
    /// </summary>
    public RoadTests() => _w.LoadTables(TownTables.Shipped());

    public void Dispose() => _w.Dispose();

    static BuildingData Data => TownTables.Data;

    static void Road(int id, int x, int y) => TownTables.Road(id, x, y);

    [Fact]
    public void The_railway_column_and_the_main_road_are_laid_as_fixed_roads_that_are_always_linked()
    {
        // Zone [4, 4] 56 x 56: railway at x = 2 from y = 4 to 58, then the main-road tile.
        Assert.Equal((4, 58, 4, 58), (Data.minCol, Data.maxCol, Data.minRaw, Data.maxRaw));
        // Roads lie on a grid of step 2, so y from 4 to 58 gives 28 railway tiles; the main-road
        // tile makes 29. None of them counts as a road the player created.
        Assert.Equal(29, Data.roadDic.Count);
        Assert.Equal(0, Data.GetCreatRoadNum());
        Assert.Equal(20_000_001, Data.GetRoadMap()[2, 4]);
        Assert.Equal(20_000_028, Data.GetRoadMap()[2, 58]);
        Assert.Equal(20_000_029, Data.GetRoadMap()[60, 32]);
        // Only the cell at a road's own coordinates holds its id; the cell beside it stays 0.
        Assert.Equal(0, Data.GetRoadMap()[3, 4]);
        Assert.True(Data.GetRoadInfo(20_000_001)!.isUnclick);
        Assert.True(Data.IsRoadConnected(20_000_029));
        Assert.False(Data.IsRoadConnected(12345));
    }

    [Fact]
    public void Links_reach_the_main_road_or_the_railway_through_side_neighbours_only()
    {
        // The first road touches the main-road tile at (60, 32) and the last touches the railway
        // at (2, 20). The two between meet only at a corner, which is no link.
        Road(10_000_000, 58, 32);
        Road(10_000_001, 30, 30);
        Road(10_000_002, 32, 32);
        Road(10_000_003, 4, 20);
        Assert.True(Data.IsRoadConnected(10_000_000));
        Assert.False(Data.IsRoadConnected(10_000_001));
        Assert.True(Data.IsRoadConnected(10_000_003));
        // A farmhouse (4 x 4) with a road touching its left side, joined by a line of roads to the railway.
        Data.AddBuildingInfo(TownTables.Brief(2, 102, x: 10, y: 10));
        Assert.False(Data.IsBuildConnected(2));
        // Lays roads at x = 4, 6 and 8: the first touches the railway at x = 2, the last touches
        // the farmhouse at x = 10.
        for (var i = 0; i < 3; i++)
            Road(10_000_010 + i, 4 + 2 * i, 10);
        // The cached answer holds until it is forgotten.
        Assert.False(Data.IsBuildConnected(2));
        // An argument of 0 forgets every cached answer, while a building id forgets just that one.
        Data.ClearConnectCache(0);
        Assert.True(Data.IsBuildConnected(2));
        Assert.False(Data.IsBuildConnected(77));
    }

    [Fact]
    public void Forgetting_one_building_keeps_the_others_answers()
    {
        Data.AddBuildingInfo(TownTables.Brief(2, 102, x: 6, y: 10));
        Data.AddBuildingInfo(TownTables.Brief(3, 102, x: 6, y: 20));
        Road(10_000_000, 4, 10);
        Road(10_000_001, 4, 20);
        Assert.True(Data.IsBuildConnected(2));
        Assert.True(Data.IsBuildConnected(3));
        // Both linking roads are moved away, but moving a road does not clear the buildings'
        // answers. Only building 2 is forgotten and searched again; building 3 still gives its
        // cached true.
        Data.UpdateRoadPos(10_000_000, 30, 30);
        Data.UpdateRoadPos(10_000_001, 30, 40);
        Data.ClearConnectCache(2);
        Assert.False(Data.IsBuildConnected(2));
        Assert.True(Data.IsBuildConnected(3));
    }

    [Fact]
    public void The_footprint_turns_with_the_facing()
    {
        // The hotel is 6 long and 8 wide: facing down it spans 8 along x, facing left 6.
        Data.AddBuildingInfo(TownTables.Brief(2, 106, x: 20, y: 20, dir: 0));
        Data.AddBuildingInfo(TownTables.Brief(3, 106, x: 20, y: 40, dir: 1));
        Road(10_000_000, 28, 20);
        Road(10_000_001, 26, 40);
        // The arguments are position, then size along x and along y. From x = 20 a span of 8 ends
        // before 28, where the road lies; turned, the span of 6 ends before 26.
        Assert.Equal(new[] { new Vector2(28, 20) }, Data.GetRoadPosList(20, 20, 8, 6, null));
        Assert.Equal(new[] { new Vector2(26, 40) }, Data.GetRoadPosList(20, 40, 6, 8, null));
        // Positions in the last argument are left out of the result, so the only adjoining road
        // disappears.
        Assert.Empty(Data.GetRoadPosList(20, 40, 6, 8, [new Vector2(26, 40)]));
    }

    [Fact]
    public void A_road_stored_again_at_a_new_place_leaves_its_old_cell_and_places_off_the_grid_are_not_written()
    {
        Road(10_000_000, 10, 10);
        Road(10_000_000, 12, 10);
        Assert.Equal(0, Data.GetRoadMap()[10, 10]);
        Assert.Equal(10_000_000, Data.GetRoadMap()[12, 10]);
        // Edges of the grid: no write outside, no neighbour read outside.
        Road(10_000_001, 62, 62);
        Road(10_000_002, 64, 10);
        Road(10_000_003, -2, 0);
        Data.SetRoadBlock(70, 70, 5);
        // The road leaves the grid and comes back. Its record must survive the trip, and its cell
        // must be written again on return.
        Data.UpdateRoadPos(10_000_001, 80, -4);
        Data.UpdateRoadPos(10_000_001, 62, 62);
        Assert.Equal(10_000_001, Data.GetRoadMap()[62, 62]);
        Data.GetRoadUvInfo(10_000_001, out var uv, out var dir);
        Assert.Equal((0, BuildingDirection.Down), (uv, dir));
        Assert.False(Data.IsRoadConnected(10_000_001));
        Assert.True(Data.IsRoadConnected(10_000_003));
        // Vector2.Zero is the answer for "no place", so callers must test for it before using the
        // position.
        Assert.Equal(Vector2.Zero, Data.GetCanBuildRoadPos(10_000_002));
    }

    /// <summary>
    /// The pictures are 0 alone, 1 dead end, 2 straight, 3 corner, 4 three-way and 5 crossing. Down
    /// means y + 2 and Left means x - 2. A dead end faces its one neighbour, whereas a three-way
    /// faces the side that has none.
    /// </summary>
    public static TheoryData<int[], int, BuildingDirection> Tiles =>
        new()
        {
            // Neighbours as (dx, dy) pairs around the road at (20, 20).
            { [], 0, BuildingDirection.Down },
            { [0, 2], 1, BuildingDirection.Down },
            { [-2, 0], 1, BuildingDirection.Left },
            { [0, -2], 1, BuildingDirection.Up },
            { [2, 0], 1, BuildingDirection.Right },
            { [0, 2, 0, -2], 2, BuildingDirection.Down },
            { [-2, 0, 2, 0], 2, BuildingDirection.Left },
            { [0, 2, -2, 0], 3, BuildingDirection.Down },
            { [0, -2, -2, 0], 3, BuildingDirection.Left },
            { [0, -2, 2, 0], 3, BuildingDirection.Up },
            { [0, 2, 2, 0], 3, BuildingDirection.Right },
            { [-2, 0, 0, -2, 2, 0], 4, BuildingDirection.Down },
            { [0, 2, 0, -2, 2, 0], 4, BuildingDirection.Left },
            { [0, 2, -2, 0, 2, 0], 4, BuildingDirection.Up },
            { [0, 2, -2, 0, 0, -2], 4, BuildingDirection.Right },
            { [0, 2, -2, 0, 0, -2, 2, 0], 5, BuildingDirection.Down },
            // Diagonal roads are no neighbours.
            { [2, 2, -2, -2], 0, BuildingDirection.Down },
        };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void The_tile_picture_follows_the_roads_on_its_four_sides(int[] around, int uv, BuildingDirection dir)
    {
        Road(10_000_000, 20, 20);
        // The step of two reads one (dx, dy) pair at a time and also keeps the road ids distinct:
        // 10,000,001, then 10,000,003 and so on.
        for (var i = 0; i < around.Length; i += 2)
            Road(10_000_001 + i, 20 + around[i], 20 + around[i + 1]);
        Data.GetRoadUvInfo(10_000_000, out var gotUv, out var gotDir);
        Assert.Equal((uv, dir), (gotUv, gotDir));
    }

    [Fact]
    public void The_railway_always_runs_on_and_a_road_right_of_the_zone_runs_right()
    {
        // This is the railway's first tile, with a neighbour on one side only. An ordinary road
        // there would show a dead end; the railway shows the straight picture.
        Data.GetRoadUvInfo(20_000_001, out var uv, out var dir);
        Assert.Equal((2, BuildingDirection.Down), (uv, dir));
        // The main-road tile at (60, 32) lies just right of the zone: a lone tile shows a dead end towards it.
        Data.GetRoadUvInfo(20_000_029, out uv, out dir);
        Assert.Equal((1, BuildingDirection.Right), (uv, dir));
        // The road at (4, 30) has the railway tile (2, 30) as its only neighbour, so fixed roads
        // count when the picture is chosen.
        Road(10_000_000, 4, 30);
        Data.GetRoadUvInfo(10_000_000, out uv, out dir);
        Assert.Equal((1, BuildingDirection.Left), (uv, dir));
    }

    [Fact]
    public void The_next_road_goes_on_straight_else_the_first_free_side_else_the_first_free_corner()
    {
        Road(10_000_000, 20, 20);
        Road(10_000_001, 22, 20);
        // Behind (20, 20) lies (22, 20): straight on is (18, 20); with it taken, still straight means nothing else.
        Assert.Equal(new Vector2(18, 20), Data.GetCanBuildRoadPos(10_000_000));
        // From the end of a line going up: straight on beats the first side cell in search order.
        Road(10_000_010, 40, 40);
        Road(10_000_011, 40, 38);
        Assert.Equal(new Vector2(40, 42), Data.GetCanBuildRoadPos(10_000_010));
        // A lone road: the first free side cell in the order (x - 2, y), (x, y - 2), (x, y + 2), (x + 2, y).
        Road(10_000_020, 30, 50);
        Assert.Equal(new Vector2(28, 50), Data.GetCanBuildRoadPos(10_000_020));
        // The decoration covers (28, 50), so the search moves on to the second side cell.
        // Buildings block a cell just as roads do.
        Data.AddBuildingInfo(TownTables.Brief(2, 401, x: 28, y: 50));
        Assert.Equal(new Vector2(30, 48), Data.GetCanBuildRoadPos(10_000_020));
        // With every side taken, the first free corner.
        Road(10_000_021, 30, 48);
        Road(10_000_022, 30, 52);
        Road(10_000_023, 32, 50);
        Assert.Equal(new Vector2(28, 48), Data.GetCanBuildRoadPos(10_000_020));
    }

    [Fact]
    public void Without_a_free_cell_in_the_zone_nothing_is_offered()
    {
        // The zone's corner (4, 4): only (6, 4), (4, 6) and (6, 6) lie inside; the obstacle-free cells are taken.
        Road(10_000_000, 4, 4);
        Road(10_000_001, 6, 4);
        Road(10_000_002, 4, 6);
        Data.AddBuildingInfo(TownTables.Brief(2, 401, x: 6, y: 6));
        // Cells outside the zone are not offered, even where the grid itself would have room.
        Assert.Equal(Vector2.Zero, Data.GetCanBuildRoadPos(10_000_000));
        // A standing obstacle covers cells as well: the dead tree 1000010 stands at (6, 20).
        Road(10_000_010, 6, 22);
        Road(10_000_011, 4, 22);
        Road(10_000_012, 8, 22);
        Road(10_000_013, 6, 24);
        // Sides (4, 22), (8, 22) and (6, 24) hold roads and the tree covers (6, 20). The search
        // falls back to corners, and (4, 20) is the first of them.
        Assert.Equal(new Vector2(4, 20), Data.GetCanBuildRoadPos(10_000_010));
    }
}

[Collection("App")]
public sealed class LinkCostTests : IDisposable
{
    readonly AppWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>The veteran's town as the stand-in seeds it.</summary>
    static void VeteranTown(BuildingData data)
    {
        var seed = LocalServer.Building.TownSeeds.Veteran;
        // Building ids count up from 2 and road ids from 10,000,000, so both stay unique and clear
        // of the fixed roads.
        var id = 2;
        foreach (var (type, x, y, dir, level) in seed.Buildings)
            data.AddBuildingInfo(TownTables.Brief(id++, type, x, y, level, dir));
        var road = 10_000_000;
        foreach (var (x, y) in seed.Roads)
            TownTables.Road(road++, x, y);
    }

    [Fact]
    public void Asking_every_link_of_the_grown_town_again_allocates_nothing_and_gives_the_same_answers()
    {
        _w.LoadTables(TownTables.Shipped());
        var data = TownTables.Data;
        VeteranTown(data);
        // Ids are copied into arrays beforehand, so that looping over them inside the measured
        // stretch allocates nothing itself.
        var ids = data.GetAllBuildings().Keys.ToArray();
        var roads = data.roadDic.Keys.ToArray();
        void AskAll()
        {
            foreach (var id in ids)
                data.IsBuildConnected(id);
            foreach (var road in roads)
                data.IsRoadConnected(road);
        }
        // The first pass does the searching and fills the caches; without it the measured pass
        // would count the memory of those searches.
        AskAll();
        var searched = ids.Select(data.IsBuildConnected).ToArray();
        var before = GC.GetAllocatedBytesForCurrentThread();
        AskAll();
        // The counter covers this thread only and is read before the assertion runs, so neither
        // other threads nor the assertion itself add to the difference.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The cache gives what a fresh search gives.
        data.ClearConnectCache(0);
        Assert.Equal(searched, ids.Select(data.IsBuildConnected).ToArray());
    }
}
