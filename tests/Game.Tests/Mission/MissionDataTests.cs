/*
 * Feeds mission lists, pushes and red-dot messages straight into MissionData and MissionProto and
 * checks what the client then holds, announces and sends. The constructor loads small tables,
 * swaps the sender for one that fills _sent, and subscribes listeners that write each event as
 * text into _fired, so a test can compare the content and the order of events in one assertion.
 * State is reached through the static AppContext and ClientServices, which is why the class
 * belongs to the "App" collection: xUnit does not run tests of one collection in parallel. Tests
 * that are only interested in later events clear _fired once their lists are in.
 */
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Mission;
using Dustwell.Game.SignIn;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Mission;

/// <summary>
/// The mission copy: lists by kind in display order, hand-ins counted against the box and the chapter, requests
/// sent only for what is not held, and the reward flags' and new-month events.
/// </summary>
[Collection("App")]
public sealed class MissionDataTests : IDisposable
{
    readonly AppWorld _app = new();
    readonly List<string> _fired = [];
    readonly List<object> _sent = [];

    /// <summary>
    /// xUnit builds a new instance for every test and every InlineData case, so both logs start
    /// empty each time.
    /// </summary>
    public MissionDataTests()
    {
        // The order columns decide the sorting expected below: main mission 8 comes before 7, and
        // daily missions run 2, 1, 3. Mission 9 alone belongs to chapter 3, and new-month task 41
        // has titleId 3 against 1 for task 42.
        _app.LoadTables(
            AppWorld.Table("main_mission", "id\tchapter\torder", "int\tint\tint", "7\t2\t2", "8\t2\t1", "9\t3\t1"),
            AppWorld.Table("day_mission", "id\torder", "int\tint", "1\t5", "2\t3", "3\t9"),
            AppWorld.Table("NewMonthTaskPool", "id\ttitleId", "int\tint", "41\t3", "42\t1")
        );
        // Requests end up in _sent instead of going to a server, so no answer ever comes back; a
        // test supplies it by calling a Res or Notice method.
        ClientServices.current.send = (m, _) => _sent.Add(m);
        GFunc.AddEvtListener(
            EventDefines.UpdateMissions,
            a =>
            {
                var args = (MissionEventArgs<MissionType>)a!;
                _fired.Add($"UpdateMissions {args.param} {args.isFirst}");
            }
        );
        GFunc.AddEvtListener(
            EventDefines.UpdateDeliverMission,
            a => _fired.Add($"UpdateDeliverMission {((MissionEventArgs<int>)a!).param}")
        );
        GFunc.AddEvtListener(EventDefines.NotifyNewMission, _ => _fired.Add("NotifyNewMission"));
        GFunc.AddEvtListener(EventDefines.NotifyDeletedMission, _ => _fired.Add("NotifyDeletedMission"));
        GFunc.AddEvtListener(
            EventDefines.RedMissionTypeChange,
            a =>
            {
                var red = (RedMissionEventArgs<RedModule>)a!;
                _fired.Add($"{red.param} {red.showRed}");
            }
        );
        GFunc.AddEvtListener(EventDefines.RedWhetherUnreceived, _ => _fired.Add("RedWhetherUnreceived"));
        GFunc.AddEvtListener(EventDefines.RedNewMonthChange, _ => _fired.Add("RedNewMonthChange"));
    }

    public void Dispose() => _app.Dispose();

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    /// <summary>
    /// Missions start as new so that clearing the mark can be observed. By the cases below, status
    /// 1 is claimable, 2 running and 3 handed in.
    /// </summary>
    static mission.missInfo Mission(int id, int status, MissionType type = MissionType.Main) =>
        new()
        {
            miss_id = id,
            miss_type = (int)type,
            status = status,
            is_new = true,
        };

    static mission.res_list List(MissionType type, int progress, int total, params mission.missInfo[] missions)
    {
        var list = new mission.res_list
        {
            miss_type = (int)type,
            chapter = 2,
            progress = progress,
            total = total,
        };
        list.list.AddRange(missions);
        return list;
    }

    [Fact]
    public void A_kind_is_asked_for_only_while_none_is_held_and_a_main_list_announces_new_missions_first()
    {
        Data.ReqList(MissionType.Main);
        // The kind travels as its plain number, even one for which no list was ever received.
        Data.ReqList((MissionType)7);
        Assert.Equal([2, 7], _sent.OfType<mission.req_list>().Select(r => r.miss_type));
        Assert.Empty(_fired);

        Data.ResList(List(MissionType.Main, 0, 2, Mission(7, 2)));
        Data.ResList(List(MissionType.Daily, 0, 3, Mission(1, 2, MissionType.Daily)));
        Assert.Equal(["NotifyNewMission", "UpdateMissions Main True", "UpdateMissions Daily True"], _fired);

        _fired.Clear();
        _sent.Clear();
        // With a main list held, the request is answered locally: nothing is sent, yet
        // UpdateMissions is raised again so that a waiting listener still gets its answer.
        Data.ReqList(MissionType.Main);
        Assert.Empty(_sent);
        Assert.Equal(["UpdateMissions Main True"], _fired);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 2, 2 }, new[] { 2, 1 })] // running: order 3 before 5
    [InlineData(new[] { 1, 2 }, new[] { 3, 3 }, new[] { 1, 2 })] // handed in: order 5 before 3
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 2, 1 }, new[] { 3, 2, 1 })] // claimable first, whatever its order
    public void Daily_missions_sort_by_status_then_order_and_handed_in_ones_the_other_way(
        int[] ids,
        int[] statuses,
        int[] expected
    )
    {
        // In the third case mission 3 leads with status 1 despite its order of 9; missions 2 and 1
        // share status 2 and follow by order, 3 before 5.
        var missions = ids.Select((id, i) => Mission(id, statuses[i], MissionType.Daily)).ToArray();
        Data.ResList(List(MissionType.Daily, 0, 3, missions));
        Assert.Equal(expected, Data.dailyMissions.Select(m => m.miss_id));
    }

    [Fact]
    public void Event_missions_sort_by_status_alone_and_the_chapter_is_the_first_missions_row()
    {
        Data.ResList(
            List(
                MissionType.Event,
                0,
                0,
                Mission(30, 2, MissionType.Event),
                Mission(31, 1, MissionType.Event),
                Mission(32, 3, MissionType.Event)
            )
        );
        Assert.Equal([31, 30, 32], Data.eventMissions.Select(m => m.miss_id));
        // Without a main list the chapter falls back to 1. In the list given next, mission 8 sorts
        // first by its status, and its row says chapter 2, whereas mission 9's says 3.
        Assert.Equal(1, Data.GetNowMissionChapter());
        Data.ResList(List(MissionType.Main, 0, 2, Mission(9, 2), Mission(8, 1)));
        Assert.Equal(2, Data.GetNowMissionChapter());
    }

    [Fact]
    public void Hand_ins_count_until_the_box_or_chapter_is_full_and_others_only_say_so()
    {
        Data.ResList(List(MissionType.Main, 0, 2, Mission(7, 1), Mission(8, 1)));
        Data.ResList(List(MissionType.Daily, 2, 3, Mission(1, 1, MissionType.Daily)));
        _fired.Clear();
        // Main goes from 0 to 1 of 2, so only the hand-in is announced. Daily goes from 2 to 3 of
        // 3 and main then to 2 of 2; each full count raises UpdateMissions instead. Mission 99 is
        // in no list, so it is announced but counted nowhere.
        Data.ResDeliver(8);
        Data.ResDeliver(1);
        Data.ResDeliver(7);
        Data.ResDeliver(99);
        Assert.Equal(
            [
                "UpdateDeliverMission 8",
                "UpdateMissions Daily False",
                "UpdateMissions Main False",
                "UpdateDeliverMission 99",
            ],
            _fired
        );
        Assert.Equal((2, 3), (Data.mainMission!.progress, Data.dailyMission!.progress));
    }

    [Fact]
    public void Pushes_add_change_and_remove_missions_and_an_add_push_is_taken_once()
    {
        Data.ResList(List(MissionType.Main, 0, 2, Mission(7, 2)));
        Data.NoticeAddMission([Mission(8, 2), Mission(7, 2), Mission(50, 2, (MissionType)4)]);
        // A mission held already is appended again; a kind without a list is left out.
        Assert.Equal([8, 7, 7], Data.mainMissions.Select(m => m.miss_id));
        // The pending additions include mission 50, although no list took it in, and taking them
        // empties the store.
        Assert.Equal(3, Data.TakeAddedMissions()!.Count);
        Assert.Null(Data.TakeAddedMissions());

        Data.NoticeAddMission([Mission(9, 2)]);
        // A full main list replaces the held missions and also discards additions not yet taken.
        Data.ResList(List(MissionType.Main, 0, 2, Mission(9, 2)));
        Assert.Null(Data.TakeAddedMissions());

        var done = Mission(9, 1);
        done.progress = 2;
        // Changes are matched by id; the unknown 404 is ignored rather than added.
        Data.NoticeChangedMission([done, Mission(404, 1)]);
        Assert.Equal((9, 1), (Data.mainMissions[0].miss_id, Data.mainMissions[0].status));
        Assert.Single(Data.mainMissions);

        _fired.Clear();
        // The deletion event is raised even when the id matches no held mission.
        Data.NoticeDeletedMission([404]);
        Data.NoticeDeletedMission([9]);
        Assert.Equal(["NotifyDeletedMission", "NotifyDeletedMission"], _fired);
        Assert.Empty(Data.mainMissions);
    }

    [Fact]
    public void Setting_a_kind_old_clears_its_marks_and_asks_for_another_kind_all_the_same()
    {
        Data.ResList(List(MissionType.Event, 0, 0, Mission(30, 2, MissionType.Event)));
        Data.ResList(List(MissionType.Main, 0, 1, Mission(7, 2)));
        Data.ReqSetOld(MissionType.Event);
        // A kind without missions is still sent, as 0, and leaves the main mission's mark alone.
        Data.ReqSetOld(MissionType.None);
        Assert.False(Data.eventMissions[0].is_new);
        Assert.True(Data.mainMissions[0].is_new);
        Assert.Equal([3, 0], _sent.OfType<mission.req_set_old>().Select(r => r.miss_type));
    }

    [Fact]
    public void The_red_info_sets_each_kinds_flag_and_event_missions_never_light_a_dot()
    {
        MissionProto.ResRedInfo(
            new mission.res_red_info
            {
                info_list =
                {
                    new mission.red_info { miss_type = (int)MissionType.Event, is_red = true },
                    new mission.red_info { miss_type = (int)MissionType.Main, is_red = false },
                    new mission.red_info { miss_type = (int)MissionType.Daily, is_red = true },
                },
            }
        );
        // The event entry raises nothing, and the summary event follows the flags of the single
        // kinds.
        Assert.Equal(["MainMiss False", "DailyMiss True", "RedWhetherUnreceived"], _fired);
        Assert.True(Data.unreceived);

        _fired.Clear();
        // The daily flag from the first message does not linger: with only an event entry,
        // unreceived drops back to false.
        MissionProto.ResRedInfo(
            new mission.res_red_info
            {
                info_list =
                {
                    new mission.red_info { miss_type = (int)MissionType.Event, is_red = true },
                },
            }
        );
        Assert.False(Data.unreceived);
    }

    [Theory]
    [InlineData(2, true)] // the later day's task comes first, the reached day's second: still a dot
    [InlineData(0, false)]
    public void A_claimable_new_month_task_of_a_reached_day_raises_the_dot(int curDay, bool raised)
    {
        // On day 2, task 41 (3) is not yet reached but task 42 (1) is, so the check must look past
        // the first entry. On day 0 neither is reached.
        AppContext.instance.dataMgr.GetData<NewMonthData>()._curDay = curDay;
        var later = Mission(41, 1, (MissionType)4);
        var reached = Mission(42, 1, (MissionType)4);
        MissionProto.ResMissStatus(new mission.res_miss_status { list = { later, reached } });
        Assert.Equal(raised, _fired.Contains("RedNewMonthChange"));
        Assert.Equal(raised, AppContext.instance.dataMgr.GetData<NewMonthData>().isNewMonthTask);
    }
}
