/*
 * Checks how the client's town data follows the server's messages. TownSession starts a client on
 * a NetHarness with a StandIn server, loads the building tables and records a fixed set of town
 * events. The login tests send real requests and pump frames until the stored record or the event
 * arrives. The handler tests never log in and push encoded messages into the receive path, while
 * the panel tests build the interface and call BuildingProto directly. Town data and managers are
 * reached through static accessors, so the classes sit in named xUnit collections and each session
 * is disposed with its test.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Game.Town.Buildings;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>A client session over a stand-in that serves the shipped content, with the building tables loaded on the client too.</summary>
sealed class TownSession : IDisposable
{
    /// <summary>
    /// Dispose reads the server from here, so the harness has to stay in place for the whole
    /// session.
    /// </summary>
    public readonly NetHarness Net;
    /// <summary>
    /// Filled in firing order by the listeners the constructor adds. An event outside that list is
    /// not recorded, so Count gives 0 for it.
    /// </summary>
    public readonly List<(EventDefines Event, LogicEventArgs? Args)> Events = [];

    /// <summary>
    /// Registers tables already in memory under their sheet names, so the client's load routine
    /// runs without a table file of its own.
    /// </summary>
    sealed class Source(ExcelConfigData[] tables) : IConfigTableSource
    {
        public IEnumerator<object?> LoadAll(Action<string, ExcelConfigData> add)
        {
            foreach (var table in tables)
                add(table.sheetName, table);
            // Nothing is yielded, and this statement is what makes the method an iterator. The
            // loop above therefore runs on the first step, and the load can be done within
            // Routine.Start.
            yield break;
        }
    }

    /// <summary>
    /// The user name picks the stored town: "veteran" is a grown one, "new" has a level 1 hall and
    /// three buildings. The table source is set before the load that needs it, and the listeners
    /// are added last, so events fired during the setup are not counted.
    /// </summary>
    public TownSession(string user = "veteran")
    {
        Net = new NetHarness(new StandIn(contentFolder: TownTables.ContentFolder), user: user);
        ClientServices.current.tables = new Source(TownTables.Shipped());
        // No frame is run here, so the load must finish inside Start. The tests read the tables as
        // soon as the constructor returns.
        Assert.True(Routine.Start(AppContext.instance.configMgr.LoadAllData()).IsDone);
        AppContext.instance.AddManager<SceneMgr>();
        // evt is a new variable in each pass, so every listener records its own event and not the
        // last one of the list.
        foreach (
            var evt in (EventDefines[])
                [
                    EventDefines.BuildingStatusChange,
                    EventDefines.BuildingUplevelFinish,
                    EventDefines.TownUplevelFinish,
                    EventDefines.RedArena,
                    EventDefines.RedBuildingShopChange,
                    EventDefines.BuildingCreate,
                    EventDefines.BuildConnectChange,
                    EventDefines.BuildingEnterScene,
                ]
        )
            GFunc.AddEvtListener(evt, a => Events.Add((evt, a)));
    }

    public static BuildingData Data => TownTables.Data;

    /// <summary>
    /// Encodes the message and feeds the bytes to the client as if the server had sent them, so
    /// decoding and dispatch are tested along with the handler. Most callers check the result
    /// straight after, without running a frame.
    /// </summary>
    public void Receive(object message) => Net.Net.OnReceiveData(ProtocolProxy.EncodePayload(message));

    /// <summary>
    /// Counts from the start of the session. A test that logs in first takes the count beforehand
    /// and compares the difference.
    /// </summary>
    public int Count(EventDefines evt) => Events.Count(e => e.Event == evt);

    public void Dispose()
    {
        // The reference is taken first because the harness is gone by the time the server is
        // disposed. The client closes before the server it talks to.
        var server = Net.Server;
        Net.Dispose();
        server.Dispose();
    }
}

[Collection("Net")]
public sealed class TownLoginTests
{
    [Fact]
    public void The_veterans_town_arrives_whole_and_the_client_finds_every_building_linked_as_the_server_does()
    {
        using var s = new TownSession();
        s.Net.Login();
        var data = TownSession.Data;
        // The three lower bounds keep the loops below from passing on a nearly empty town, where
        // there would be little or nothing to check.
        Assert.True(data.GetMaxLvByType(101) >= BuildingEnum.kTownLevelForWeather);
        Assert.True(data.GetAllBuildings().Values.Select(b => b.type).Distinct().Count() >= 20);
        Assert.True(data.GetCreatRoadNum() > 30);
        // The panel test finds ten obstacles from the same tables without a login, so the
        // veteran's progress has taken four away.
        Assert.Equal(6, data.GetShowObstacles().Count);
        // Types that need no link are passed over. The id and type go into the message, so a
        // failure names the building.
        foreach (var (id, info) in data.GetAllBuildings())
            if (data.IsBuildNeedConnect(info.type))
                Assert.True(data.IsBuildConnected(id), $"building {id} of type {info.type} is not linked");
        foreach (var road in data.roadDic.Values)
            Assert.True(data.IsRoadConnected(road.r_id), $"road {road.r_id} at ({road.x}, {road.y}) is not linked");
        // The world-map progress (round 1012) built the unlock table: two farmhouses from the start, three from rounds.
        Assert.Equal(5, data.GetNowRoundBuildingNum(102));
        // 21 is also the limit that a lone hall record gives in the handler test below. The other
        // five terms add 56, which makes 77.
        Assert.Equal(21 + 8 + 8 + 12 + 12 + 16, data.GetBuildingRoadNum(0));
    }

    [Fact]
    public void A_new_town_reports_its_links_once_and_the_server_agrees()
    {
        using var s = new TownSession("new");
        s.Net.Login();
        var log = s.Net.Server.Host.Log;
        var hall = TownSession.Data.GetTownInfo()!;
        Assert.Equal((1, 16, 34), (hall.lv, hall.x, hall.y));
        // One report per town building (the hall, the station and the farm); the server notes any it sees otherwise.
        var towns = TownSession.Data.GetAllBuildingIds();
        Assert.Equal(3, towns.Count);
        // The reports travel to the server after the login, so frames are pumped until three are
        // in the log. The comparison below takes the whole list, so a repeated report that has
        // arrived by then fails it.
        s.Net.Until(() => log.Entries.Count(e => e.Source == "build") >= 3, "the reports");
        // The text starts two characters after the first colon, so "name: building 2 linked"
        // leaves "building 2 linked". Both sides are sorted by ordinal order because the order of
        // arrival is not part of the check.
        Assert.Equal(
            towns.Select(id => $"building {id} linked").Order(StringComparer.Ordinal),
            log.Entries.Where(e => e.Source == "build")
                .Select(e => e.Text[(e.Text.IndexOf(':') + 2)..])
                .Order(StringComparer.Ordinal)
        );
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_refused_move_is_put_back_by_the_record_that_follows_it_while_the_answer_itself_is_not_read()
    {
        using var s = new TownSession();
        s.Net.Login();
        var data = TownSession.Data;
        var lamp = data.GetBuildingInfoById(data.GetBidByType(401))!;
        // Copied as plain values now, since the client's own record of the lamp is overwritten by
        // the next call.
        var (x, y) = (lamp.x, lamp.y);
        var hall = data.GetTownInfo()!;
        // The client moves its copy first, then asks; the town hall is in the way.
        data.UpdateBuildingInfoPos(lamp.id, hall.x + 2, hall.y + 2, 0);
        GFunc.AskRPC(
            new build.req_move
            {
                id = lamp.id,
                x = hall.x + 2,
                y = hall.y + 2,
                dir = 0,
                build_status = 0,
            }
        );
        // The wait proves something only while hall.x + 2 differs from the lamp's old x; otherwise
        // it would end before any record had come.
        s.Net.Until(() => data.GetBuildingInfoById(lamp.id)!.x == x, "the stored record");
        Assert.Equal(y, data.GetBuildingInfoById(lamp.id)!.y);
        // A move answer changes nothing on its own.
        s.Receive(
            new build.move_result
            {
                id = lamp.id,
                ok = true,
                x = 50,
                y = 50,
                dir = 2,
            }
        );
        // Runs one frame so that a delayed effect of the answer would show before the position is
        // read.
        s.Net.Frame();
        Assert.Equal((x, y), (data.GetBuildingInfoById(lamp.id)!.x, data.GetBuildingInfoById(lamp.id)!.y));
    }

    [Fact]
    public void A_building_put_back_after_a_refused_move_is_linked_again_where_it_stands()
    {
        using var s = new TownSession();
        s.Net.Login();
        var data = TownSession.Data;
        var farm = data.GetBuildingInfoById(data.GetBidByType(102))!;
        int x = farm.x;
        // The farm must be linked at the start, or the last checks would not show a link coming
        // back.
        Assert.True(data.IsBuildConnected(farm.id));
        var hall = data.GetTownInfo()!;
        // The drop the client allowed: its copy moves off the road and reads unlinked there.
        data.UpdateBuildingInfoPos(farm.id, hall.x + 2, hall.y + 2, 0);
        // The link result is cached per building. It is dropped here so that the next question is
        // worked out at the new place.
        data.ClearConnectCache(farm.id);
        Assert.False(data.IsBuildConnected(farm.id));
        // The login may have fired this event already, so only the increase after this point
        // counts.
        int changes = s.Count(EventDefines.BuildConnectChange);
        GFunc.AskRPC(
            new build.req_move
            {
                id = farm.id,
                x = hall.x + 2,
                y = hall.y + 2,
                dir = 0,
                build_status = 0,
            }
        );
        s.Net.Until(() => data.GetBuildingInfoById(farm.id)!.x == x, "the stored record");
        // The test clears no cache this time. The stored record itself has to drop the "not
        // linked" result, or the farm would still read as unlinked at its old place.
        Assert.True(data.IsBuildConnected(farm.id));
        Assert.Equal(changes + 1, s.Count(EventDefines.BuildConnectChange));
    }

    [Fact]
    public void Upgrading_shows_the_effect_status_for_its_time_then_gives_the_status_back()
    {
        using var s = new TownSession("new");
        s.Net.Login();
        var data = TownSession.Data;
        var farm = data.GetBuildingInfoById(data.GetBidByType(102))!;
        // The server holds the resources and judges the request, so the grants are run there, for
        // the account this session uses.
        s.Net.Server.Run("@new grant food 20000");
        s.Net.Server.Run("@new grant gold 20000");
        var hall = data.GetTownInfo()!;
        GFunc.AskRPC(new build.req_uplevel { id = hall.id });
        s.Net.Until(() => s.Count(EventDefines.BuildingUplevelFinish) == 1, "the upgrade");
        Assert.Equal(2, data.GetTownInfo()!.lv);
        // The level is already 2 while the status still says UPPING: the status covers the time of
        // the effect, not a wait for the level.
        Assert.Equal(build.brief_info.buildStatus.UPPING, data.GetTownInfo()!.stat);
        Assert.Equal(
            (1, 1, 1),
            (
                s.Count(EventDefines.TownUplevelFinish),
                s.Count(EventDefines.RedArena),
                s.Count(EventDefines.BuildingStatusChange)
            )
        );
        // The upgrade effect lasts one second, so 1.1 seconds go just past it. Giving the status
        // back fires the second status event.
        s.Net.Run(1.1);
        Assert.Equal(build.brief_info.buildStatus.IDEL, data.GetTownInfo()!.stat);
        Assert.Equal(2, s.Count(EventDefines.BuildingStatusChange));

        // The farmhouse's next level waits for a stage: the server refuses and nothing finishes.
        GFunc.AskRPC(new build.req_uplevel { id = farm.id });
        // A refusal raises none of the counted events, so there is nothing to wait for and a fixed
        // second is run. The one finish still counted is the hall's.
        s.Net.Run(1.0);
        Assert.Equal((1, 1), (s.Count(EventDefines.BuildingUplevelFinish), data.GetBuildingInfoById(farm.id)!.lv));
    }
}

/// <summary>
/// Each test sends its own records to a session that has not logged in, so the ids and levels are
/// known exactly.
/// </summary>
[Collection("Net")]
public sealed class TownHandlerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class again for each test, so the session and its event list start fresh
    /// every time.
    /// </summary>
    readonly TownSession _s = new();

    public void Dispose() => _s.Dispose();

    static BuildingData Data => TownSession.Data;

    [Fact]
    public void A_record_keeps_to_the_tables_top_level_and_an_immovable_one_to_its_fixed_place()
    {
        // The hall asks for level 40 at (3, 3) and ends at level 10 on (16, 34): the level is cut
        // to the table's top and the place is replaced by the fixed one. The farmhouse is cut from
        // 99 to 8 but keeps (20, 20), because it can be moved.
        _s.Receive(TownTables.Brief(2, 101, x: 3, y: 3, lv: 40));
        _s.Receive(TownTables.Brief(3, 102, x: 20, y: 20, lv: 99));
        Assert.Equal(
            (10, 16, 34),
            (Data.GetBuildingInfoById(2)!.lv, Data.GetBuildingInfoById(2)!.x, Data.GetBuildingInfoById(2)!.y)
        );
        Assert.Equal(
            (8, 20, 20),
            (Data.GetBuildingInfoById(3)!.lv, Data.GetBuildingInfoById(3)!.x, Data.GetBuildingInfoById(3)!.y)
        );
    }

    [Fact]
    public void A_construction_shows_for_1_9_seconds_and_an_upgrade_for_one()
    {
        var built = TownTables.Brief(2, 103);
        var upped = TownTables.Brief(3, 104, lv: 3);
        // A status other than IDEL, so that giving back the earlier status can be told from simply
        // resetting it.
        upped.stat = build.brief_info.buildStatus.WORKING;
        _s.Receive(built);
        _s.Receive(upped);
        _s.Receive(new build.uplevel_finish { bid = 2, lv = 7 });
        // Building 3 has a stored level of 3 and shows an upgrade although the message says lv =
        // 1, while lv = 7 shows a construction for building 2. The level in the message does not
        // make the choice.
        _s.Receive(new build.uplevel_finish { bid = 3, lv = 1 });
        // No record has this id. The message must pass without a status event, or the count of
        // four below would not hold.
        _s.Receive(new build.uplevel_finish { bid = 99, lv = 1 });
        Assert.Equal(build.brief_info.buildStatus.BUILDING, Data.GetBuildingInfoById(2)!.stat);
        Assert.Equal(build.brief_info.buildStatus.UPPING, Data.GetBuildingInfoById(3)!.stat);
        // 1.25 seconds lies between the two times: the upgrade's 1 second is over, the
        // construction's 1.9 seconds are not. The further 0.75 brings it to 2.0, past both.
        _s.Net.Run(1.25);
        Assert.Equal(build.brief_info.buildStatus.BUILDING, Data.GetBuildingInfoById(2)!.stat);
        Assert.Equal(build.brief_info.buildStatus.WORKING, Data.GetBuildingInfoById(3)!.stat);
        _s.Net.Run(0.75);
        Assert.Equal(build.brief_info.buildStatus.IDEL, Data.GetBuildingInfoById(2)!.stat);
        // Two statuses set and two given back. Neither building is a town hall, so the town's own
        // finish event stays at 0.
        Assert.Equal(4, _s.Count(EventDefines.BuildingStatusChange));
        Assert.Equal(0, _s.Count(EventDefines.TownUplevelFinish));
    }

    [Fact]
    public void A_collection_stamps_the_listed_records_and_takes_an_unrequested_one_as_just_collected()
    {
        // Sets the clock to a known second, so the stamp can be compared exactly.
        TimeMgr.instance.InitTime(1_700_000_000);
        _s.Receive(TownTables.Brief(2, 102));
        // This entry must not shift the stamp: the record ends at the clock's own second, neither
        // 600 before nor 600 after it.
        Data.collectBidDic[2] = 600;
        // The first entry has no items and the last has no record. Both must be passed over
        // without stopping the list, and 77 must not create a record.
        _s.Receive(
            new build.res_collect
            {
                colls =
                [
                    new() { bid = 0 },
                    new() { bid = 2, items = [new() { type = "food", cnt = 5 }] },
                    new() { bid = 77, items = [new() { type = "food", cnt = 1 }] },
                ],
            }
        );
        Assert.Equal(1_700_000_000, Data.GetBuildingInfoById(2)!.collect_time);
        Assert.Null(Data.GetBuildingInfoById(77));
    }

    [Fact]
    public void After_a_road_the_next_one_is_offered_while_the_limit_resources_and_a_free_cell_allow()
    {
        // The road limit comes from the hall, so its record has to be there before a road can lead
        // to an offer.
        _s.Receive(TownTables.Brief(2, 101));
        TownTables.Player(gold: 1000);
        _s.Receive(
            new build.res_create_road
            {
                ok = true,
                r_id = 10_000_000,
                x = 20,
                y = 20,
            }
        );
        var offer = (BuildingCreateArgs)_s.Events.Single(e => e.Event == EventDefines.BuildingCreate).Args!;
        // The offer lies two cells to the left of the new road, at x 18 for a road at x 20, and is
        // also kept as the temporary building.
        Assert.Equal((1u, 501, 1, new Vector2(18, 20)), (offer.bid, offer.typeID, offer.grade, offer.gridPos));
        Assert.Same(offer, Data.GetTempBuildInfo());
        Assert.Equal(1, _s.Count(EventDefines.BuildConnectChange));
        // Short of gold: no offer.
        TownTables.Player(gold: 50);
        _s.Receive(
            new build.res_create_road
            {
                ok = true,
                r_id = 10_000_001,
                x = 18,
                y = 20,
            }
        );
        Assert.Equal(1, _s.Count(EventDefines.BuildingCreate));
        // At the limit of twenty-one: no offer.
        TownTables.Player(gold: 100_000);
        // i runs from 2 to 20, which adds 19 roads to the two above and makes 21. The first 18
        // still leave room and raise one offer each; the last one reaches the limit and raises
        // none. With the very first offer that gives 19.
        for (var i = 2; i < 21; i++)
            _s.Receive(
                new build.res_create_road
                {
                    ok = true,
                    r_id = 10_000_000 + i,
                    x = 10 + 2 * i,
                    y = 40,
                }
            );
        Assert.Equal(21, Data.GetCreatRoadNum());
        Assert.Equal(19, _s.Count(EventDefines.BuildingCreate));
        // A refused answer carries zeros in place of a road. Storing it would add a road with id 0
        // and raise the count to 22.
        _s.Receive(
            new build.res_create_road
            {
                ok = false,
                r_id = 0,
                x = 0,
                y = 0,
            }
        );
        Assert.Equal(21, Data.GetCreatRoadNum());
    }
}

/// <summary>The handlers that show panels, with the interface built.</summary>
[Collection("App")]
public sealed class TownPanelHandlerTests : IDisposable
{
    readonly Dustwell.Game.Tests.UI.UIWorld _w = new();
    readonly List<EventDefines> _events = [];

    public TownPanelHandlerTests()
    {
        _w.LoadTables([.. TownTables.Shipped().Select(t => (t.sheetName, Lines(t)))]);
        AppContext.instance.AddManager<SceneMgr>();
        // A reward restarts the villagers' double-event cooldown, which the server keeps.
        AppContext.instance.AddManager<Dustwell.Game.Net.NetManager>();
        // Kept in firing order, because the obstacle test compares the whole list and not just the
        // counts.
        foreach (var evt in (EventDefines[])[EventDefines.BuildingStatusChange, EventDefines.RedBuildingShopChange])
            GFunc.AddEvtListener(evt, _ => _events.Add(evt));
    }

    /// <summary>
    /// Writes a table back as text in the form LoadTables is given: the column names, the column
    /// types, then one tab-joined line per row.
    /// </summary>
    static string[] Lines(ExcelConfigData t) =>
        [
            string.Join('\t', t.listNames),
            string.Join('\t', t.listTypes),
            .. t.listRows.Select(r => string.Join('\t', r.listValues)),
        ];

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_talk_reward_shows_one_gain_prompt_per_whole_pair()
    {
        // Three types against two counts make two whole pairs, so "diamond" is dropped. The second
        // message has a type and no count at all and adds nothing, which leaves two prompts.
        BuildingProto.ReceiveRebuildResult(
            new build.res_outdoor_drama_reward { res_type = ["gold", "food", "diamond"], res_cnt = [5, 6] }
        );
        BuildingProto.ReceiveRebuildResult(new build.res_outdoor_drama_reward { res_type = ["gold"], res_cnt = [] });
        var prompts = _w.UI.GetPanel<Dustwell.Game.UI.PnlMultiplePromptMsgLogic>(
            Dustwell.Game.UI.UIPanelID.MultiplePromptMsg
        )!;
        // A prompt on show has already left the queue, so it is added to those still waiting.
        Assert.Equal(2, prompts.queuedCount + (prompts.isShowMsg ? 1 : 0));
        Assert.Empty(_w.TakeErrors());
    }

    [Fact]
    public void A_cleared_obstacle_is_stored_once_shown_behind_the_mask_and_a_refused_clearing_changes_nothing()
    {
        // The refusal comes first, while the town is untouched, so a stored change or a fired
        // event could only come from it.
        BuildingProto.ResRemoveObstacleResult(new build.remove_obstacle_result { id = 1000003, succ = false });
        Assert.Equal(10, TownTables.Data.GetShowObstacles().Count);
        Assert.Empty(_events);
        BuildingProto.ResRemoveObstacleResult(
            new build.remove_obstacle_result
            {
                id = 1000003,
                succ = true,
                gold = 80,
            }
        );
        Assert.DoesNotContain(1000003, TownTables.Data.GetShowObstacles());
        Assert.Equal([EventDefines.BuildingStatusChange, EventDefines.RedBuildingShopChange], _events);
        Assert.NotNull(_w.UI.GetPanel<Dustwell.Game.UI.PnlMaskLogic>(Dustwell.Game.UI.UIPanelID.Mask));
        _w.Run(2.5);
        // After the wait the panel may be closed or only hidden. A missing panel counts as not
        // shown.
        Assert.False(_w.UI.GetPanel<Dustwell.Game.UI.PnlMaskLogic>(Dustwell.Game.UI.UIPanelID.Mask)?.isShow ?? false);
        Assert.Empty(_w.TakeErrors());
    }
}
