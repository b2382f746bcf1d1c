/*
 * Feeds dispatch replies to the static AssignProto handlers and checks the client's copy of the
 * state: the hero lists per group, the group id in each hero's own record, and the pending event
 * per group. The constructor builds a small town with three groups, three buildings and six free
 * heroes, then records outgoing requests in _sent and raised events in _events. Group lists and
 * hero records describe the same placement, so the tests compare both after a move. The last part
 * covers DealHeroEvent, which settles pending events through dialogs before it runs a move.
 */
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Hero;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Assign;

/// <summary>The dispatch mirror: moves as the server accepts them, pending events, and events dealt with before a move.</summary>
[Collection("UI")]
public sealed class AssignDataTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly List<object> _sent = [];
    readonly List<string> _events = [];

    public AssignDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        _w.WriteBaseLang(
            "en",
            """<language><text key="confirm">Read</text><text key="cancel">Later</text></language>"""
        );
        _w.Text.LoadBaseLang("en");
        // Groups 1, 2 and 3 are tied to building types 103, 110 and 111. With the buildings added
        // below, that makes them buildings 20, 21 and 22.
        _w.LoadTables(
            (
                "AssignGroupInfo",
                [
                    "id\tbType\tanimName",
                    "int\tint\tstr_list",
                    "1\t103\tidle,talk",
                    "2\t110\tidle,idle",
                    "3\t111\tidle,idle",
                ]
            ),
            ("BuildingInfo", ["id\tnameKey", "int\tstr", "103\tb103", "110\tb110", "111\tb111"]),
            ("Eventlib", ["id\teff", "int\tint", "1\t1", "2\t2", "3\t3"])
        );
        ClientServices.current.send = (message, _) => _sent.Add(message);
        AppContext.instance.AddManager<Game.Scene.SceneMgr>();
        var town = Data<BuildingData>();
        town.AddBuildingInfo(new build.brief_info { id = 20, type = 103 });
        town.AddBuildingInfo(new build.brief_info { id = 21, type = 110 });
        // The third building is still under construction, which is what keeps group 3 out of the
        // groups open for dispatch.
        town.AddBuildingInfo(
            new build.brief_info
            {
                id = 22,
                type = 111,
                stat = build.brief_info.buildStatus.BUILDING,
            }
        );
        for (int hid = 1; hid <= 6; hid++)
            Data<HeroData>().AddHero(new hero.baseInfo { id = hid, conf_id = 1100 + hid });
        // The listeners are added last, so events raised while the town and heroes are set up do
        // not enter _events. An event with an IntArgs argument is written as its name and the
        // number, such as "AssignEvent 2".
        foreach (
            var evt in (EventDefines[])
                [EventDefines.AssignChange, EventDefines.RedAssignEvent, EventDefines.AssignEvent]
        )
            GFunc.AddEvtListener(evt, a => _events.Add(a is IntArgs i ? $"{evt} {i.value}" : evt.ToString()));
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    static AssignData Assign => Data<AssignData>();

    /// <summary>
    /// Despite its name, bid holds the id of the hero's dispatch group, not of a building; 0 means
    /// the hero is free. An unknown hero fails here.
    /// </summary>
    static int Bid(int hid) => Data<HeroData>().GetBaseInfo(hid)!.bid;

    /// <summary>The server's answer to moving a hero into a dispatch group.</summary>
    static void Assigned(int group, int hid, bool ok = true) =>
        AssignProto.ResAssign(
            new assign.res_assign
            {
                id = group,
                heroid = hid,
                ok = ok,
            }
        );

    [Fact]
    public void An_accepted_move_leaves_the_old_group_for_the_end_of_the_new_one_and_the_old_group_stays_listed()
    {
        Assigned(1, 1);
        Assigned(1, 2);
        Assigned(2, 3);
        // Hero 1 moves straight from group 1 to group 2 without a recall. The handler has to take
        // it out of [1, 2] and append it after hero 3.
        Assigned(2, 1);
        // A refused move must leave lists, records and events alone, which is why hero 5 keeps 0
        // and five replies raise four AssignChange events.
        Assigned(1, 5, ok: false);

        Assert.Equal([2], Assign.GetAssignHids(1));
        Assert.Equal([3, 1], Assign.GetAssignHids(2));
        Assert.Equal((2, 0), (Bid(1), Bid(5)));
        Assert.Equal(4, _events.Count(e => e == "AssignChange"));

        AssignProto.ResCallin(
            new assign.res_callin
            {
                id = 1,
                heroid = 2,
                succ = true,
            }
        );
        // Recalling the last hero empties the list but keeps the group's key.
        Assert.True(Assign.dicAssignHids.ContainsKey(1));
        Assert.Empty(Assign.GetAssignHids(1));
        Assert.Equal(0, Bid(2));
    }

    [Theory]
    // Both in groups: the first of A swapped with the second of B keeps both places.
    [InlineData(1, 1, 2, 4, new[] { 4, 2 }, new[] { 3, 1 })]
    // The moved hero was free: it takes the displaced hero's place; that one goes free.
    [InlineData(0, 5, 2, 3, new[] { 1, 2 }, new[] { 5, 4 })]
    public void A_swap_keeps_list_places_and_the_free_side_has_no_list(
        int fromId,
        int fromHid,
        int toId,
        int toHid,
        int[] groupA,
        int[] groupB
    )
    {
        // Every case starts from group 1 = [1, 2] and group 2 = [3, 4].
        foreach (var (group, hid) in (ReadOnlySpan<(int, int)>)[(1, 1), (1, 2), (2, 3), (2, 4)])
            Assigned(group, hid);

        AssignProto.ResReplace(
            new assign.res_replace
            {
                from_id = fromId,
                from_hid = fromHid,
                to_id = toId,
                to_hid = toHid,
                ok = true,
            }
        );

        Assert.Equal(groupA, Assign.GetAssignHids(1));
        Assert.Equal(groupB, Assign.GetAssignHids(2));
        // The two records trade group ids. In the second case fromId is 0, so the displaced hero 3
        // gets 0 and is thereby free.
        Assert.Equal((toId, fromId), (Bid(fromHid), Bid(toHid)));
    }

    [Fact]
    public void Events_are_stored_with_their_building_and_a_withdrawal_of_nothing_fires_nothing()
    {
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 2,
                eventid = 2,
                hid1 = 3,
            }
        );
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 3,
                eventid = 1,
                hid1 = 4,
                hid2 = 5,
            }
        );
        // An eventid of 0 withdraws a group's event. Group 1 has none, so this must raise nothing.
        AssignProto.EventInfo(new assign.event_info { id = 1, eventid = 0 });

        // The red dot's event comes before the one naming the group, for every change.
        Assert.Equal(["RedAssignEvent", "AssignEvent 2", "RedAssignEvent", "AssignEvent 3"], _events);
        // The list holds building ids, not group ids, and includes building 22 although it is
        // still under construction.
        Assert.Equal([21, 22], Assign.GetEventBidList());
        Assert.True(Assign.IsHeroHasEvent(5));
        // Group 2's event leaves hid2 at 0, meaning no second hero. Asking about hero 0 must not
        // match that empty place.
        Assert.False(Assign.IsHeroHasEvent(0));
        // Event 2 has eff 2 in the Eventlib table above and shows the high bubble; event 1 has eff
        // 1 and shows the low one.
        Assert.Equal(BuildingEnum.bubbleEventHigh, Assign.GetEventPathByBid(21));
        Assert.Equal(BuildingEnum.bubbleEventLow, Assign.GetEventPathByBid(22));

        AssignProto.EventInfo(new assign.event_info { id = 2, eventid = 0 });
        // The first four entries were checked above; the slice holds what the withdrawal of an
        // existing event adds.
        Assert.Equal(["RedAssignEvent", "AssignEvent 2"], _events[4..]);
        Assert.Equal([22], Assign.GetEventBidList());
    }

    [Fact]
    public void Groups_and_buildings_open_for_dispatch_skip_a_building_under_construction()
    {
        Assert.Equal([1, 2], Assign.GetCanAssignId());
        Assert.Equal([20, 21], Assign.GetCanAssignBuilding());
        // Lookups that find nothing give 0: building 99 does not exist and 0 is no group.
        Assert.Equal((2, 0, 0), (Assign.GetAssignIdByBid(21), Assign.GetAssignIdByBid(99), Assign.GetBidByAssignId(0)));
        // An unknown group gives an empty list, so callers can loop over it without a null check.
        Assert.Empty(Assign.GetAssignHids(6));
    }

    [Fact]
    public void Two_heroes_with_events_are_asked_about_in_turn_and_declining_both_runs_the_move_once()
    {
        Assigned(1, 1);
        Assigned(2, 3);
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 1,
                eventid = 1,
                hid1 = 1,
            }
        );
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 2,
                eventid = 3,
                hid1 = 3,
            }
        );
        int moves = 0;

        // Hero 1 is the one to move and hero 3 the other hero affected. Both have pending events,
        // so the callback must wait for two answers.
        Assign.DealHeroEvent(1, () => moves++, 3);
        for (int answer = 0; answer < 2; answer++)
        {
            // The next dialog needs a few frames to appear, the second one after the first has
            // been answered.
            _w.Frames(2);
            var dialog = _w.UI.GetPanel<UIBase>(UIPanelID.ConfirmDlg)!;
            Assert.True(dialog.isShow);
            // Checked before each tap, so a move that runs after the first answer alone would fail
            // here.
            Assert.Equal(0, moves);
            _w.Tap(dialog.mod!.Find("imageBg/btnLeft")!);
        }

        Assert.Equal(1, moves);
        // Declining still completes the event at the server, with option 0, in the order of the
        // heroes asked about.
        Assert.Equal([(1, 0), (2, 0)], _sent.OfType<assign.req_complete_event>().Select(m => (m.id, m.optid)));
        // No server reply is fed in after the taps, so the client removes both events by itself.
        Assert.Empty(Assign.dicBuildEvent);
    }

    [Fact]
    public void A_move_of_heroes_without_events_runs_at_once()
    {
        int moves = 0;
        // A second hero of 0 means that no other hero is affected. With nothing to ask, the
        // callback runs before the call returns.
        Assign.DealHeroEvent(1, () => moves++, 0);
        Assert.Equal(1, moves);
        Assert.Null(_w.UI.GetPanel<UIBase>(UIPanelID.ConfirmDlg));
    }

    [Fact]
    public void A_swap_that_names_a_hero_not_in_its_group_is_applied_by_the_heroes_own_records()
    {
        foreach (var (group, hid) in (ReadOnlySpan<(int, int)>)[(1, 1), (1, 2), (2, 3)])
            Assigned(group, hid);

        // Hero 4 is free, yet the reply says it was displaced from group 2.
        AssignProto.ResReplace(
            new assign.res_replace
            {
                from_id = 1,
                from_hid = 1,
                to_id = 2,
                to_hid = 4,
                ok = true,
            }
        );

        // Hero 4 has no place in group 2 to trade, so both heroes move by the ordinary rule: each
        // leaves where its own record says it is and joins the end of its new list. A proper swap
        // would have put 4 in hero 1's place, giving [4, 2].
        Assert.Equal([2, 4], Assign.GetAssignHids(1));
        Assert.Equal([3, 1], Assign.GetAssignHids(2));
        Assert.Equal((2, 1), (Bid(1), Bid(4)));
    }

    [Fact]
    public void A_second_event_for_a_group_takes_the_place_of_the_first()
    {
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 1,
                eventid = 1,
                hid1 = 1,
            }
        );
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 1,
                eventid = 2,
                hid1 = 2,
            }
        );

        // Events are keyed by group id, so the later one replaces the earlier, and hero 1 no
        // longer counts as having an event.
        Assert.Equal(2, Assign.dicBuildEvent[1].eventid);
        Assert.False(Assign.IsHeroHasEvent(1));
        Assert.True(Assign.IsHeroHasEvent(2));
    }

    [Fact]
    public void The_event_bubble_of_a_building_without_an_event_forgets_the_page_shown_before()
    {
        AssignProto.EventInfo(
            new assign.event_info
            {
                id = 2,
                eventid = 3,
                hid1 = 3,
            }
        );
        var page = new PnlAssignEventLogic();
        page.SetAssignId(2, () => { });
        // GetBuildingId returns the group id, 2, not the id of the building, 21.
        Assert.Equal((2, 3), (page.GetBuildingId(), page.eventId));

        // The building (21) holds group 2's event: the bubble takes it; a building with none leaves no group behind.
        page.SetBid(21);
        Assert.Equal(2, page.GetBuildingId());
        // Building 20 belongs to group 1, which has no event. The page must fall back to 0 and not
        // keep group 2 from the call before.
        page.SetBid(20);
        Assert.Equal(0, page.GetBuildingId());
    }
}
