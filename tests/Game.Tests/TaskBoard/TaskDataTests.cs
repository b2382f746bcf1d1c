/*
 * Hands server answers built in memory to the TaskProto handlers, then checks the TaskData they
 * change, the events raised and the messages sent back. The constructor loads small tables,
 * records sends and events, and sets the clock; a test then calls Board to install a task list and
 * plays answers on top of it. A task's left_time carries its state: -1 is not started, 0 is ended,
 * and any other value used here is the absolute second at which it ends. Time moves when a test
 * sets the clock again or passes a later second to PnlTaskLogic, so no test waits.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.TaskBoard;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.TaskBoard;

/// <summary>The board's mirror: its order, the answers that change it, the heroes at work, and the board's own clock.</summary>
[Collection("UI")]
public sealed class TaskDataTests : IDisposable
{
    const int kNow = 1_700_000_000;

    readonly UIWorld _w = new();
    readonly List<object> _sent = [];
    readonly List<string> _events = [];

    public TaskDataTests()
    {
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        // Task kind 2 is the born one, which is why tests pass info: 2 for a task that should lead
        // the board. The two speed-up rows meet at 600, so the price test can probe the border
        // between them.
        _w.LoadTables(
            ("TaskInfo", ["id\tborn", "int\tint", "1\t0", "2\t1"]),
            ("TaskStar", ["id\tduration", "int\tint", "3\t1800", "5\t7200"]),
            (
                "TaskSpeedup",
                ["id\ttime_begin\ttime_end\tdiamond", "int\tint\tint\tint", "1\t0\t600\t5", "2\t600\t3600\t20"]
            )
        );
        // Requests land in _sent, where a test can count the ones an answer provoked.
        ClientServices.current.send = (message, _) => _sent.Add(message);
        TimeMgr.instance.InitTime(kNow);
        // The names are logged in the order raised, and tests compare the whole list, so an extra
        // or missing event fails them too. Board itself raises TaskRefresh, which is therefore the
        // first entry unless a test clears the log.
        foreach (
            var evt in (EventDefines[])
                [
                    EventDefines.TaskRefresh,
                    EventDefines.TaskRefreshSingle,
                    EventDefines.TaskAdd,
                    EventDefines.TaskDelete,
                ]
        )
            GFunc.AddEvtListener(evt, a => _events.Add(evt.ToString()));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use, so a test reads the instance the handlers have changed.
    /// </summary>
    static TaskData Data => AppContext.instance.dataMgr.GetData<TaskData>();

    /// <summary>
    /// leftTime is an end second, not a span: pass kNow + 100 for a task with 100 seconds to run.
    /// The default kind 1 is not born.
    /// </summary>
    static task.task_info T(int id, int star, int leftTime, int info = 1, params int[] heroes)
    {
        var t = new task.task_info
        {
            id = id,
            info = info,
            star = star,
            left_time = leftTime,
        };
        foreach (var h in heroes)
            t.heros.Add(new task.hero_info { hid = h, cid = 1101 });
        return t;
    }

    /// <summary>
    /// The count starts at 5 however many tasks are passed, so a test that collects once expects 4.
    /// </summary>
    static void Board(params task.task_info[] tasks)
    {
        var board = new task.all_task_info { max_task = 5 };
        board.tasks.AddRange(tasks);
        TaskProto.AllTaskInfo(board);
    }

    static int[] Order => [.. Data.tasks.Select(t => t.id)];

    [Fact]
    public void The_board_orders_born_kinds_then_open_by_star_then_ended_then_the_later_end_first()
    {
        // Tasks 7 and 6 are of the born kind and lead despite arriving late. Of the rest, open 4
        // (star 5) precedes open 3 (star 3), then come 2 and 8 as ended, then 5, which ends at
        // +2000, before 1 at +1000.
        Board(
            T(1, 3, kNow + 1000),
            T(2, 6, 0),
            T(3, 3, -1),
            T(4, 5, -1),
            T(5, 4, kNow + 2000),
            T(6, 3, kNow + 10, info: 2),
            T(7, 6, -1, info: 2),
            T(8, 4, kNow)
        );

        // The born kinds lead, open before running; a task at its end second is ended and sorts with the ended.
        Assert.Equal([7, 6, 4, 3, 2, 8, 5, 1], Order);
        // Installing the board also rewrites the due task: its left_time goes in as kNow and comes
        // out as 0.
        Assert.Equal(0, Data.tasks.Single(t => t.id == 8).left_time);
        Assert.Equal(kNow, Data.taskInfoTime);
        Assert.Equal(["TaskRefresh"], _events);
    }

    [Fact]
    public void Heroes_work_while_their_task_runs_and_are_freed_by_speed_up_stop_and_a_collect_after_the_clock_ends_it()
    {
        // Hero 14 is left out of the working set because its task ends at this very second.
        Board(T(1, 3, kNow + 100, 1, 11, 12), T(2, 3, kNow + 200, 1, 13), T(3, 3, kNow, 1, 14), T(4, 3, -1));
        Assert.Equal([11, 12, 13], Data._hashTasks.Order());

        TaskProto.SpeedupResult(new task.speedup_result { id = 1, ok = true });
        Assert.Equal([13], Data._hashTasks);
        TaskProto.StopResult(new task.stop_result { id = 2, ok = true });
        Assert.Empty(Data._hashTasks);
        // Stopping frees the hero from the working set, but the task still lists it.
        Assert.Equal([13], Data.tasks.Single(t => t.id == 2).heros.Select(h => h.hid));

        var started = T(4, 3, kNow + 50, 1, 15);
        TaskProto.StartResult(new task.start_result { task = started, ok = true });
        Assert.Equal([15], Data._hashTasks);
        // The answer's own object takes the old entry's place in the list, so a reference held to
        // the former task 4 goes stale.
        Assert.Same(started, Data.tasks.Single(t => t.id == 4));

        // The clock passes its end: the next sort ends it and frees its hero; the collect finds nothing left to free.
        TimeMgr.instance.InitTime(kNow + 60);
        Data.Sort();
        Assert.Empty(Data._hashTasks);
        TaskProto.FinishResult(new task.finish_result { id = 4, ok = true });
        Assert.DoesNotContain(Data.tasks, t => t.id == 4);
        // The count is 5 less the one collect; speed-up, stop and start leave it as it was.
        Assert.Equal(4, Data._allTaskInfo!.max_task);
    }

    [Fact]
    public void A_collect_of_an_unknown_id_still_lowers_the_count_and_an_added_task_waits_at_the_end()
    {
        Board(T(1, 3, -1), T(2, 5, -1));
        // No task 99 exists, yet the count falls from 5 to 4 and TaskDelete is still raised: the
        // answer counts even when the list has nothing to remove.
        TaskProto.FinishResult(new task.finish_result { id = 99, ok = true });
        Assert.Equal(4, Data._allTaskInfo!.max_task);
        TaskProto.AddTaskResult(
            new task.add_task_result
            {
                add_task = T(3, 5, -1, info: 2),
                lowlv_item = 4,
                highlv_item = 1,
                ok = true,
            }
        );
        // Task 3 is of the born kind and would lead after a sort. It stays last because adding
        // appends without sorting.
        Assert.Equal([2, 1, 3], Order);
        Assert.Equal((4, 1), (Data._allTaskInfo.lowlv_item, Data._allTaskInfo.highlv_item));
        Assert.Equal(["TaskRefresh", "TaskDelete", "TaskAdd"], _events);
    }

    [Fact]
    public void A_refresh_hands_on_exactly_the_new_ids_and_keeps_the_count_it_was_given()
    {
        Board(T(1, 3, -1), T(2, 5, -1), T(3, 4, -1));
        RefreshTaskArgs? args = null;
        // Registered after Board, so the arguments caught here come from the refresh answer and
        // not from the first install.
        GFunc.AddEvtListener(EventDefines.TaskRefresh, a => args = a as RefreshTaskArgs);
        TaskProto.RefreshTaskResult(
            new task.refresh_task_result
            {
                tasks = [T(1, 3, -1), T(2, 5, -1), T(7, 3, -1), T(8, 6, -1), T(9, 4, -1)],
                max_task = 3,
                ok = true,
            }
        );
        // Tasks 1 and 2 were on the board already and 3 has gone, which leaves 7, 8 and 9 as new.
        // The ids are sorted before comparing, so their own order is not part of the rule.
        Assert.Equal([7, 8, 9], args!._refreshIds.Order());
        // The answer's max_task is taken as it stands, although five tasks came with it.
        Assert.Equal(3, Data._allTaskInfo!.max_task);
    }

    [Fact]
    public void A_refused_answer_changes_nothing_and_asks_for_the_board_again()
    {
        Board(T(1, 3, -1));
        // Cleared so that the count below covers just the two refused answers, one board request
        // for each.
        _sent.Clear();
        TaskProto.LockResult(new task.lock_result { id = 1, ok = false });
        TaskProto.FinishResult(new task.finish_result { id = 1, ok = false });
        Assert.Equal(0, Data.tasks[0].is_lock);
        Assert.Single(Data.tasks);
        Assert.Equal(2, _sent.OfType<task.req_task>().Count());
    }

    [Fact]
    public void Answers_before_any_board_find_an_empty_board()
    {
        // Board is not called here, so _allTaskInfo is null. The handlers must cope with that and
        // must not create a board on the way.
        TaskProto.LockResult(new task.lock_result { id = 1, ok = true });
        TaskProto.SpeedupResult(new task.speedup_result { id = 1, ok = true });
        TaskProto.FinishResult(new task.finish_result { id = 1, ok = true });
        Assert.Empty(Data.tasks);
        Assert.Null(Data._allTaskInfo);
        Assert.Equal(0, PnlTaskLogic.RefreshPrice(Data.tasks, 10));
    }

    [Fact]
    public void The_board_ends_every_task_whose_end_second_came_whether_or_not_a_tick_saw_that_second()
    {
        Board(T(1, 3, kNow + 5, 1, 11), T(2, 3, kNow + 8, 1, 12), T(3, 3, kNow + 100, 1, 13), T(4, 3, -1));
        // The rows follow the board's sorted order, which is 4 (open), 3, 2, 1 (later end first).
        // The glow flags below are in that order, so the last two belong to the ended tasks 2 and
        // 1.
        var rows = Data.tasks.Select(t => (DynamicItemData)new TaskItemData(t, false)).ToList();
        _events.Clear();

        // Two seconds went by unseen: the task that ended at +5 ends all the same, and its row glows.
        PnlTaskLogic.EndDueTasks(Data, rows, kNow + 8);
        Assert.Equal([0, 0, kNow + 100], Data.tasks.Where(t => t.id != 4).OrderBy(t => t.id).Select(t => t.left_time));
        Assert.Equal([13], Data._hashTasks);
        Assert.Equal([false, false, true, true], rows.Cast<TaskItemData>().Select(r => r._refreshEffect));
        Assert.Equal(2, _events.Count(e => e == "TaskRefreshSingle"));
    }

    [Theory]
    // Running: the end is ahead. Finished: ended, or at its end second. New: not started.
    [InlineData(PnlTaskLogic.kStatusWorking, new[] { 3 })]
    [InlineData(PnlTaskLogic.kStatusFinished, new[] { 1, 2 })]
    [InlineData(PnlTaskLogic.kStatusNew, new[] { 4 })]
    public void The_state_filters_count_a_task_at_its_end_second_as_finished(int status, int[] ids)
    {
        // These tasks never pass through a board, so task 2 still holds kNow instead of 0. The
        // filter has to compare with the given time itself.
        task.task_info[] tasks = [T(1, 3, 0), T(2, 3, kNow), T(3, 3, kNow + 1), T(4, 3, -1)];
        Assert.Equal(ids, PnlTaskLogic.FilterByStatus(tasks, status, kNow).Select(t => t.id));
    }

    [Fact]
    public void The_refresh_price_counts_open_unlocked_tasks_and_a_speed_up_costs_by_its_span()
    {
        var locked = T(3, 3, -1);
        locked.is_lock = 1;
        // Tasks 1 and 2 count, the locked and the running one do not: 2 × 10 = 20.
        Assert.Equal(20, PnlTaskLogic.RefreshPrice([T(1, 3, -1), T(2, 5, -1), locked, T(4, 3, kNow + 9)], 10));
        // A span's end belongs to it and its beginning does not: 600 costs 5, 601 costs 20. Both 0
        // and 3601 fall outside the rows and cost nothing.
        Assert.Equal([0, 5, 5, 20, 20, 0], new[] { 0, 1, 600, 601, 3600, 3601 }.Select(TaskItem.GetDiamond));
    }
}
