/*
 * Checks the town from two sides, its geometry and its requests. TownLayoutTests builds a TownMap
 * straight from the starting seeds and the tables, with no server, and asks whether places are
 * free and linked by road. TownRequestTests logs accounts in on a test server and checks the
 * messages that answer building, moving, collecting, clearing, upgrading and entering. Both draw
 * on ShippedTables, so the numbers they expect are tied to the content folder and have to change
 * along with it. In the request tests the steps share one town and one clock, so later
 * expectations rest on earlier steps.
 */
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.Building;

/// <summary>The profile's small tables, then the shipped content for everything else (the building tables).</summary>
sealed class ShippedTables : IContentTables
{
    /// <summary>
    /// Static and lazy: the content folder is read at the first table that a profile lacks, and
    /// then shared by all instances.
    /// </summary>
    static readonly Lazy<TsvContentTables> _content = new(() => new TsvContentTables(ContentFolder()));
    readonly TestTables _profile = TestTables.Profile();

    /// <summary>
    /// A profile table hides the shipped one of the same name as a whole; their rows are not
    /// merged.
    /// </summary>
    public ContentTable? Find(string name) => _profile.Find(name) ?? _content.Value.Find(name);

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one that holds Dustwell.sln and
    /// takes the content folder beside it. The tests therefore have to run from somewhere below the
    /// repository, otherwise the climb ends at the root and throws.
    /// </summary>
    static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no repository above the test folder");
    }

    /// <summary>
    /// Builds new TownTables at each access, so a test keeps the result in a local; the shipped
    /// content below it is still loaded once.
    /// </summary>
    public static TownTables Town => new(new ShippedTables());
}

/// <summary>
/// Tests the rules of place and road on maps built by hand. A position is the lowest corner of a
/// footprint, which extends from there towards higher x and y.
/// </summary>
public sealed class TownLayoutTests
{
    /// <summary>
    /// Turns a seed into standing buildings. Ids are given by position, starting at 2, so they are
    /// distinct, and the tests can leave one building out of a map by comparing.
    /// </summary>
    static List<TownBuilding> Buildings(TownSeeds.Seed seed, TownTables tables) =>
        [
            .. seed.Buildings.Select(
                (b, i) =>
                {
                    // The seed's coordinates count only for types that can be moved. The others
                    // stand where the tables fix them, so each immovable type in a seed needs a
                    // fixed place or this throws.
                    var (x, y) = tables.Movable(b.Type) ? (b.X, b.Y) : tables.FixedPlace(b.Type)!.Value;
                    return new TownBuilding(i + 2, b.Type, x, y, b.Dir, b.Level, TownStore.kIdle, 0, 0);
                }
            ),
        ];

    /// <summary>
    /// The seeds are passed by name, and the test looks the seed up itself, which gives each case a
    /// readable name.
    /// </summary>
    public static TheoryData<string> Seeds => new() { "new", "veteran" };

    [Theory]
    // A room with dramas staged for it plays only those; a room without plays any; a table without the column too.
    [InlineData(1000, true, new[] { 1, 3 })]
    [InlineData(1011, true, new[] { 1, 2, 3 })]
    [InlineData(1000, false, new[] { 1, 2, 3 })]
    public void An_interior_plays_the_dramas_staged_for_its_room(int scene, bool staged, int[] expected)
    {
        // Dramas 1 and 3 are staged for room 1000 and drama 2 for two others, so room 1000 gets 1
        // and 3. No row names room 1011, so it gets all three, as does any room when the column is
        // missing. Cast is the number of entries in selectActors: "1,2" gives 2, "1" gives 1 and
        // an empty cell 0.
        string[] rows = staged ? ["1\t1,2\t1000", "2\t1\t1007,1008", "3\t\t1000"] : ["1\t1,2", "2\t1", "3\t"];
        var dramas = TestTables.Table("DramaInfo", staged ? "id\tselectActors\tscenes" : "id\tselectActors", rows);
        var tables = new TownTables(new TestTables(dramas));
        var found = tables.DramasFor(scene);
        Assert.Equal(expected, found.Select(d => d.Id));
        // The server sends as many of the player's heroes as the drama has roles to cast.
        Assert.All(
            found,
            d =>
                Assert.Equal(
                    d.Id == 1 ? 2
                        : d.Id == 2 ? 1
                        : 0,
                    d.Cast
                )
        );
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_starting_building_stands_free_in_the_zone_and_every_one_that_needs_a_road_is_linked(string which)
    {
        var tables = ShippedTables.Town;
        var seed = which == "veteran" ? TownSeeds.Veteran : TownSeeds.New;
        var buildings = Buildings(seed, tables);
        // Road ids start at kFirstRoadId, away from the building ids.
        var roads = seed.Roads.Select((r, i) => new TownRoad(TownStore.kFirstRoadId + i, r.X, r.Y)).ToList();
        var cleared = seed.Cleared.ToHashSet();
        foreach (var b in buildings)
        {
            // Each building alone must fit where it stands with everything else around it.
            var others = new TownMap(tables, buildings.Where(o => o != b), roads, cleared);
            // The extents depend on the facing, so they are asked for with the building's own
            // direction. The building is left out of the map because it would otherwise collide
            // with itself.
            var (ex, ey) = tables.Extents(b.Type, b.Dir);
            Assert.True(
                others.IsFree(b.X, b.Y, ex, ey),
                $"type {b.Type} at ({b.X}, {b.Y}) overlaps or leaves the zone"
            );
        }
        foreach (var r in roads)
        {
            // The same check for each road tile: all the buildings stand, and only this tile is
            // taken out.
            var others = new TownMap(tables, buildings, roads.Where(o => o != r), cleared);
            Assert.True(others.IsFreeRoadTile(r.X, r.Y), $"road at ({r.X}, {r.Y}) is blocked");
        }
        // Links need the complete map, since a building's way to the main road may run over any of
        // the tiles.
        var map = new TownMap(tables, buildings, roads, cleared);
        foreach (var b in buildings.Where(b => tables.NeedsRoad(b.Type)))
            Assert.True(map.IsLinked(b), $"type {b.Type} at ({b.X}, {b.Y}) has no road to the main road");
        // The number of road tiles allowed depends on the level of the one building of type 101.
        Assert.True(roads.Count <= tables.RoadLimit(buildings.Single(b => b.Type == 101).Level));
        // How many of a type may stand depends on the stage the seed has reached, so a seed with
        // more buildings may need a higher PassId.
        foreach (var type in buildings.Select(b => b.Type).Distinct())
            Assert.True(
                buildings.Count(b => b.Type == type) <= tables.Allowed(type, seed.PassId),
                $"too many of {type}"
            );
    }

    /// <summary>
    /// The first buildings a newcomer's missions and guides send the player to build are set down where the builder
    /// offers them: there they must reach the main road, or nothing in them works (no upgrade, no jobs, no preaching,
    /// no trial) and the mission that raises the saloon can never be done.
    /// </summary>
    [Theory]
    [InlineData(103)]
    [InlineData(108)]
    [InlineData(111)]
    [InlineData(110)]
    public void The_first_place_offered_for_a_newcomers_first_buildings_reaches_the_main_road(int type)
    {
        var tables = ShippedTables.Town;
        var seed = TownSeeds.New;
        var buildings = Buildings(seed, tables);
        var roads = seed.Roads.Select((r, i) => new TownRoad(TownStore.kFirstRoadId + i, r.X, r.Y)).ToList();
        // createPos is a flat list of numbers in which x, y and direction follow each other. The
        // first three are the first place offered, and the length check below guards the reads.
        var places = TownTables.Ints(tables.InfoRow(type), "createPos");
        Assert.True(places.Length >= 3, $"type {type} has no listed place");
        var (x, y, dir) = (places[0], places[1], places[2]);
        var (ex, ey) = tables.Extents(type, dir);
        var map = new TownMap(tables, buildings, roads, seed.Cleared.ToHashSet());
        Assert.True(map.IsFree(x, y, ex, ey), $"type {type} at ({x}, {y}) is not free");
        // The place is tested by its coordinates and extents, because the building is not in the
        // map yet. Being free comes first: a link to a blocked place would be of no use.
        Assert.True(map.IsLinked(x, y, ex, ey), $"type {type} at ({x}, {y}) has no road to the main road");
    }

    [Fact]
    public void The_veteran_town_is_grown_with_many_kinds_and_obstacles_left_to_clear()
    {
        var tables = ShippedTables.Town;
        var seed = TownSeeds.Veteran;
        Assert.True(seed.Buildings.Single(b => b.Type == 101).Level >= 4);
        Assert.True(seed.Buildings.Select(b => b.Type).Distinct().Count() >= 20);
        // The upper bound of one less than all means that at least one obstacle has been cleared;
        // the lower bound leaves at least three to clear.
        Assert.InRange(tables.Obstacles.Count(o => !seed.Cleared.Contains(o.Id)), 3, tables.Obstacles.Count - 1);
    }

    [Fact]
    public void Links_run_through_road_tiles_to_the_railway_or_the_main_road_tile_only()
    {
        var tables = ShippedTables.Town;
        TownRoad R(int i, int x, int y) => new(TownStore.kFirstRoadId + i, x, y);
        // A 4 x 4 farmhouse in the middle of the zone; roads only ever touch it from below.
        var farm = new TownBuilding(2, 102, 30, 20, 0, 1, TownStore.kIdle, 0, 0);
        TownMap Map(params TownRoad[] roads) => new(tables, [farm], roads, new HashSet<int>());
        Assert.False(Map().IsLinked(farm));
        // Both tiles touch the farmhouse from below, but they lead nowhere: touching a road is not
        // enough.
        Assert.False(Map(R(0, 30, 18), R(1, 32, 18)).IsLinked(farm));
        // A diagonal step is no link.
        Assert.False(Map(R(0, 30, 18), R(1, 32, 16), R(2, 34, 16), R(3, 36, 16)).IsLinked(farm));
        // Fourteen tiles run east along y 18 from x 32 to 58, and two more climb to y 22. The
        // chain is unbroken but stops short of the main road, so the farmhouse is not linked yet.
        var toMain = Enumerable
            .Range(0, 14)
            .Select(i => R(i, 32 + 2 * i, 18))
            .Append(R(14, 58, 20))
            .Append(R(15, 58, 22))
            .ToList();
        Assert.False(Map([.. toMain]).IsLinked(farm));
        // Five more tiles carry the column on to (58, 32), and the same chain now links.
        toMain.AddRange([R(16, 58, 24), R(17, 58, 26), R(18, 58, 28), R(19, 58, 30), R(20, 58, 32)]);
        Assert.True(Map([.. toMain]).IsLinked(farm));
        // Fourteen tiles run west from x 30 down to x 4, the lowest x at which a road tile fits in
        // the zone. There the row meets the railway.
        var toRail = Enumerable.Range(0, 14).Select(i => R(i, 30 - 2 * i, 18)).ToList();
        Assert.True(Map([.. toRail]).IsLinked(farm));
    }

    [Fact]
    public void A_type_that_cannot_be_turned_covers_its_downward_footprint_whatever_facing_it_is_given()
    {
        var tables = ShippedTables.Town;
        // The 4 x 2 rock (len 4, width 2) cannot be turned; the 4 x 2 decoration of type 406 can.
        Assert.Equal((2, 4), tables.Extents(603, 1));
        // Directions 1 and 3 would swap the sides of a type that can be turned; the rock keeps 2
        // by 4 in both.
        Assert.Equal((2, 4), tables.Extents(603, 3));
        // The decoration's sides are compared with each other instead of with fixed numbers: a
        // quarter turn must swap them.
        var sign = tables.Extents(406, 0);
        Assert.Equal((sign.Y, sign.X), tables.Extents(406, 1));
        // The rock standing at (54, 40) facing left leaves the cells right of its two rows free.
        var rock = tables.Obstacles.Single(o => o.Id == 1000006);
        // Pins the rock's row in the tables. If the content moved it, the two checks below would
        // be asking about the wrong cells.
        Assert.Equal((54, 40, 1), (rock.X, rock.Y, rock.Dir));
        var map = new TownMap(tables, [], [], new HashSet<int>());
        // The rock covers x 54 and 55. A 4 by 4 footprint from x 56 touches it without
        // overlapping, while one from x 55 shares a column with it. No obstacle is marked as
        // cleared, so the rock does block.
        Assert.True(map.IsFree(56, 40, 4, 4));
        Assert.False(map.IsFree(55, 40, 4, 4));
    }

    [Fact]
    public void Road_tiles_keep_to_the_even_lattice_inside_the_zone()
    {
        // A tile is two cells wide, so the last place along an axis is 58, covering 58 and 59, and
        // the first is 4. The refused cases are an odd x, places just outside on either side, a
        // negative one and one beyond the far corner.
        var map = new TownMap(ShippedTables.Town, [], [], new HashSet<int>());
        Assert.True(map.IsFreeRoadTile(4, 4));
        Assert.True(map.IsFreeRoadTile(58, 58));
        Assert.False(map.IsFreeRoadTile(5, 4));
        Assert.False(map.IsFreeRoadTile(2, 32));
        Assert.False(map.IsFreeRoadTile(60, 32));
        Assert.False(map.IsFreeRoadTile(-2, 0));
        Assert.False(map.IsFreeRoadTile(62, 62));
    }
}

/// <summary>
/// Sends town requests as a logged-in player and checks the answers, their order and what a later
/// login still shows.
/// </summary>
public sealed class TownRequestTests : IDisposable
{
    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account)
    {
        var login = await TestLogin.As(_server.Host, account);
        return await login.Enter(_server.Host);
    }

    /// <summary>
    /// Fails on none as well as on two or more, so each use also checks that the message came
    /// exactly once.
    /// </summary>
    static T Only<T>(List<object> messages) => messages.OfType<T>().Single();

    /// <summary>Reads until the message of type T, returning everything read on the way.</summary>
    static Task<List<object>> Until<T>(WireClient client) => client.ReadUntil<T>();

    [Fact]
    public async Task Login_sends_the_town_before_its_end_and_the_world_map_before_the_login_finish()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        // The messages are reduced to their types, so that At gives the place of the first one of
        // a type and the order can be checked pair by pair.
        var names = sequence.Select(m => m.GetType()).ToList();
        int At<T>() => names.IndexOf(typeof(T));
        Assert.True(At<build.res_brief_infos>() < At<build.res_road_info>());
        Assert.True(At<build.res_road_info>() < At<build.unlock_zones>());
        Assert.True(At<build.unlock_zones>() < At<build.init_finish>());
        Assert.True(At<build.init_finish>() < At<big_map.map_info>());
        Assert.True(At<big_map.map_info>() < At<login.login_finish>());
        var town = Only<build.res_brief_infos>(sequence).infos;
        Assert.True(town.Single(b => b.type == 101).lv >= 4);
        // The ids of buildings and roads lie in separate ranges, with the obstacle ids such as
        // 1000001 between them, so an id alone tells which kind it belongs to.
        Assert.All(town, b => Assert.InRange(b.id, 2, 899_999));
        Assert.All(Only<build.res_road_info>(sequence).roads, r => Assert.InRange(r.r_id, 10_000_000, 19_999_999));
        Assert.Equal([1000001, 1000002, 1000003, 1000007], Only<build.unlock_zones>(sequence).points);
        Assert.False(Only<build.init_finish>(sequence).is_born);
        Assert.Equal(1012, Only<big_map.map_info>(sequence).pass_id);
    }

    [Fact]
    public async Task A_new_town_is_born_on_the_first_login_only()
    {
        var (first, sequence) = await Enter("new");
        first.Dispose();
        Assert.True(Only<build.init_finish>(sequence).is_born);
        Assert.Contains(Only<build.res_brief_infos>(sequence).infos, b => b.type == 101 && b.lv == 1);
        var (second, again) = await Enter("new");
        second.Dispose();
        // Being born is used up by the first login, although that client did nothing but connect
        // and leave.
        Assert.False(Only<build.init_finish>(again).is_born);
    }

    [Fact]
    public async Task Creating_pays_and_answers_record_then_result_then_finish_and_a_bad_place_is_refused()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        // The balance pushed at login is the base for checking the price; the lamp costs 200.
        var gold = sequence.OfType<user.update_res>().Single(r => r.type == "gold").cnt;
        // A street lamp (2 x 2) on open ground in the north-east.
        await client.Send(
            new build.req_create
            {
                type = 401,
                x = 56,
                y = 50,
                dir = 0,
            }
        );
        var answer = await Until<build.uplevel_finish>(client);
        Assert.Equal(gold - 200, answer.OfType<user.update_res>().Single(r => r.type == "gold").cnt);
        // Keeps the three kinds under test in the order of their arrival and drops the rest, such
        // as the gold update, whose place among them is not checked.
        var kinds = answer.Where(m => m is build.brief_info or build.create_result or build.uplevel_finish).ToList();
        var record = Assert.IsType<build.brief_info>(kinds[0]);
        Assert.Equal(
            (401, 56, 50, 1, build.brief_info.buildStatus.IDEL),
            (record.type, record.x, record.y, record.lv, record.stat)
        );
        // The server chooses the new id. The record brings it first, and the result and the finish
        // must repeat it.
        Assert.Equal(record.id, Assert.IsType<build.create_result>(kinds[1]).id);
        Assert.Equal((record.id, 1), (((build.uplevel_finish)kinds[2]).bid, ((build.uplevel_finish)kinds[2]).lv));

        // The same spot again, and a spot on the main street.
        foreach (var (x, y) in new[] { (56, 50), (10, 32) })
        {
            await client.Send(
                new build.req_create
                {
                    type = 401,
                    x = x,
                    y = y,
                    dir = 0,
                }
            );
            // A refusal ends with create_result and no uplevel_finish follows, so that is the
            // message to wait for.
            var refused = await Until<build.create_result>(client);
            Assert.Equal("building_no_place", Only<msg.sys_tips>(refused).msgid);
            Assert.False(Only<build.create_result>(refused).ok);
            Assert.Empty(refused.OfType<build.brief_info>());
        }
    }

    [Fact]
    public async Task Moves_are_kept_across_logins_and_a_refused_move_is_followed_by_the_stored_record()
    {
        var (client, sequence) = await Enter("veteran");
        var lamp = Only<build.res_brief_infos>(sequence).infos.First(b => b.type == 401);
        await client.Send(
            new build.req_move
            {
                id = lamp.id,
                x = 56,
                y = 50,
                dir = 1,
                build_status = 0,
            }
        );
        Assert.True((await client.Read<build.move_result>()).ok);
        // Onto the town hall.
        await client.Send(
            new build.req_move
            {
                id = lamp.id,
                x = 16,
                y = 36,
                dir = 0,
                build_status = 1,
            }
        );
        var refused = await Until<build.brief_info>(client);
        Assert.False(Only<build.move_result>(refused).ok);
        var back = Only<build.brief_info>(refused);
        // The record shows the place and facing of the first move, not those of the seed, so the
        // client can put the lamp back where the server has it.
        Assert.Equal((56, 50, 1), (back.x, back.y, back.dir));
        client.Dispose();
        var (again, relogged) = await Enter("veteran");
        again.Dispose();
        // Looked up by id, which shows that a building keeps its id from one login to the next.
        var stored = Only<build.res_brief_infos>(relogged).infos.Single(b => b.id == lamp.id);
        Assert.Equal((56, 50, 1), (stored.x, stored.y, stored.dir));
    }

    [Fact]
    public async Task Collecting_yields_the_speed_for_the_hours_passed_and_only_while_linked()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var farms = Only<build.res_brief_infos>(sequence).infos.Where(b => b.type == 102).ToList();
        var gold = sequence.OfType<user.update_res>().Single(r => r.type == "gold").cnt;
        Assert.True(_server.Host.Console.Run("clock +2h").Ok);
        // The farm is named twice, and 999 is no building of this town. Single on the answer shows
        // that the repeat and the unknown id are passed over without spoiling the request.
        await client.Send(new build.req_collect { ids = [farms[0].id, farms[0].id, 999] });
        var answer = await Until<build.res_collect>(client);
        var coll = Only<build.res_collect>(answer).colls.Single();
        // Level 5 farmhouse: 3,000 gold an hour, the coins its bubble's effect shows.
        Assert.Equal((farms[0].id, "gold", 6000), (coll.bid, coll.items.Single().type, coll.items.Single().cnt));
        Assert.Equal(("gold", gold + 6000), answer.OfType<user.update_res>().Select(r => (r.type, r.cnt)).Single());
        // Right after, nothing more has grown.
        await client.Send(new build.req_collect { ids = [farms[0].id] });
        // The farm is still listed in the answer, but without items.
        Assert.Empty((await client.Next<build.res_collect>()).colls.Single().items);

        // Cut the side street: the farms lose their road and yield nothing.
        var roads = Only<build.res_road_info>(sequence).roads;
        // The tile is moved away instead of removed, which leaves the number of roads as it was
        // and opens a gap in the side street.
        var cut = roads.Single(r => r.x == 38 && r.y == 34);
        await client.Send(
            new build.req_move_road
            {
                r_id = cut.r_id,
                x = 56,
                y = 46,
            }
        );
        Assert.True((await client.Read<build.res_move_road>()).ok);
        Assert.True(_server.Host.Console.Run("clock +2h").Ok);
        await client.Send(new build.req_collect { ids = [farms[1].id] });
        // This farm had not been collected at all and had two linked hours behind it before the
        // cut. It still yields nothing, so the link is judged at the moment of collecting.
        Assert.Empty((await client.Read<build.res_collect>()).colls.Single().items);
    }

    [Fact]
    public async Task A_store_fills_for_the_hours_of_the_vip_level_and_a_building_without_yield_was_never_collected()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        var infos = Only<build.res_brief_infos>(sequence).infos;
        // A building of a type without yield keeps a collect_time of 0, whereas the farm's is set
        // from the start, so its income can be counted.
        Assert.Equal(0, infos.Single(b => b.type == 107).collect_time);
        var farm = infos.Single(b => b.type == 102);
        Assert.NotEqual(0, farm.collect_time);
        // VIP 0 holds 8 hours: ten hours of a first-level farmhouse (14,400 gold a day) yield 4,800.
        Assert.True(_server.Host.Console.Run("clock +10h").Ok);
        await client.Send(new build.req_collect { ids = [farm.id] });
        var coll = Only<build.res_collect>(await Until<build.res_collect>(client)).colls.Single();
        // 14,400 a day is 600 an hour, and 8 hours of that are 4,800. Without the limit the ten
        // hours would give 6,000.
        Assert.Equal(("gold", 4800), (coll.items.Single().type, coll.items.Single().cnt));
    }

    [Fact]
    public async Task Clearing_an_obstacle_costs_diamonds_pays_gold_and_needs_the_town_level()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        // Level 1 town: the boulder 1000008 needs level 3, the dead tree 1000003 level 1.
        await client.Send(new build.req_remove_obstacle { id = 1000008 });
        // A refusal sends the tip and then a result with succ false, so reading up to the result
        // collects both.
        var refused = await Until<build.remove_obstacle_result>(client);
        Assert.Equal("obstacle_need_level", Only<msg.sys_tips>(refused).msgid);
        Assert.False(Only<build.remove_obstacle_result>(refused).succ);
        await client.Send(new build.req_remove_obstacle { id = 1000003 });
        var done = await Until<build.remove_obstacle_result>(client);
        Assert.Equal(
            (true, 80),
            (Only<build.remove_obstacle_result>(done).succ, Only<build.remove_obstacle_result>(done).gold)
        );
        // The figure is the diamond balance left after paying, not the price.
        Assert.Equal(190, done.OfType<user.update_res>().Single(r => r.type == "diamond").cnt);
        // Clearing the same tree again is refused as gone, so the first clearing was stored.
        await client.Send(new build.req_remove_obstacle { id = 1000003 });
        Assert.Equal("obstacle_gone", Only<msg.sys_tips>(await Until<build.remove_obstacle_result>(client)).msgid);
    }

    [Fact]
    public async Task Roads_stop_at_the_town_level_limit_and_a_refused_road_move_sends_the_road_back()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        var laid = Only<build.res_road_info>(sequence).roads;
        // Twenty-one roads at level 1, sixteen laid already: the main street the town starts with.
        Assert.Equal(16, laid.Count);
        // The five tiles at x 6 to 14 lie apart from the main street, so a road need not join
        // another one to be laid. They bring the count from 16 to the limit of 21.
        for (var i = 0; i < 5; i++)
        {
            await client.Send(new build.req_create_road { x = 6 + 2 * i, y = 10 });
            var ok = await client.ReadUntil<build.res_create_road>();
            Assert.True(Only<build.res_create_road>(ok).ok);
        }
        // The place itself is fine: the same tile is accepted below once the town has reached
        // level 2. The refusal therefore comes from the limit alone.
        await client.Send(new build.req_create_road { x = 30, y = 10 });
        var limit = await Until<build.res_create_road>(client);
        Assert.Equal("road_limit", Only<msg.sys_tips>(limit).msgid);
        Assert.False(Only<build.res_create_road>(limit).ok);

        Assert.True(_server.Host.Console.Run("@new town level 2").Ok);
        // Raising the level by console pushes a record and a finish as an upgrade does. Both are
        // read here, before the next request.
        Assert.Equal(2, (await client.Read<build.brief_info>()).lv);
        Assert.Equal(2, (await client.Read<build.uplevel_finish>()).lv);
        await client.Send(new build.req_create_road { x = 30, y = 10 });
        Assert.True(Only<build.res_create_road>(await Until<build.res_create_road>(client)).ok);

        // Onto the odd lattice: refused, then the stored place comes back.
        await client.Send(
            new build.req_move_road
            {
                r_id = laid[0].r_id,
                x = 31,
                y = 10,
            }
        );
        var back = await Until<build.res_road_info>(client);
        Assert.False(Only<build.res_move_road>(back).ok);
        // Only the refused tile comes back, not the whole road list, and with its old place.
        var road = Only<build.res_road_info>(back).roads.Single();
        Assert.Equal((laid[0].r_id, laid[0].x, laid[0].y), (road.r_id, road.x, road.y));
    }

    [Fact]
    public async Task Upgrading_waits_for_its_stage_and_answers_record_then_finish()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        // A new farmhouse's second level waits for a stage the newcomer has not beaten.
        var farm = Only<build.res_brief_infos>(sequence).infos.Single(b => b.type == 102);
        await client.Send(new build.req_uplevel { id = farm.id });
        // The stage is what holds this farmhouse back; the hall below has no such bar and needs
        // only its price.
        Assert.Equal("building_need_stage", Only<msg.sys_tips>(await client.ReadUntil<msg.sys_tips>()).msgid);
        var hall = Only<build.res_brief_infos>(sequence).infos.Single(b => b.type == 101);
        // The grants make sure that the hall's upgrade cannot fail for lack of food or gold.
        Assert.True(_server.Host.Console.Run("@new grant food 20000").Ok);
        Assert.True(_server.Host.Console.Run("@new grant gold 20000").Ok);
        await client.Send(new build.req_uplevel { id = hall.id });
        var answer = await Until<build.uplevel_finish>(client);
        var record = Only<build.brief_info>(answer);
        Assert.Equal((hall.id, 2), (record.id, record.lv));
        Assert.True(answer.IndexOf(record) < answer.IndexOf(Only<build.uplevel_finish>(answer)));
    }

    /// <summary>
    /// Each of these types has to stand exactly once in the veteran's town, since the building is
    /// looked up with Single.
    /// </summary>
    [Theory]
    [InlineData(103)]
    [InlineData(110)]
    [InlineData(111)]
    [InlineData(115)]
    [InlineData(116)]
    public async Task Entering_a_building_with_an_interior_plays_a_drama_there(int type)
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var building = Only<build.res_brief_infos>(sequence).infos.Single(b => b.type == type);
        await client.Send(new build.req_enter { id = building.id });
        var answer = Only<build.enter_result>(await Until<build.enter_result>(client));
        Assert.Equal((build.enter_result.enter_stat.OK, building.id), (answer.stat, answer.bid));
        // Which drama plays is left open; the test asks just for a valid id.
        Assert.True(answer.drama_id > 0);
    }

    [Fact]
    public async Task Entering_a_building_without_an_interior_is_forbidden()
    {
        var (client, sequence) = await Enter("veteran");
        using var _ = client;
        var bank = Only<build.res_brief_infos>(sequence).infos.Single(b => b.type == 104);
        await client.Send(new build.req_enter { id = bank.id });
        var answer = await Until<build.enter_result>(client);
        Assert.Equal("building_no_interior", Only<msg.sys_tips>(answer).msgid);
        // The refusal still names the building asked for, so the client can match the answer to
        // its request.
        Assert.Equal(
            (build.enter_result.enter_stat.FORBID, bank.id),
            (Only<build.enter_result>(answer).stat, Only<build.enter_result>(answer).bid)
        );
    }
}
