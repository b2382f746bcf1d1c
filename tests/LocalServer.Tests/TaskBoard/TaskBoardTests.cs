/*
 * Drives the job board over a client connection to a fixture server, and separately checks the
 * shipped task tables for consistency. Enter logs in and returns the client with the messages that
 * came during login; tests take the board and the hero roster from that sequence. Ask then sends a
 * request and waits for its reply. State lives on the server for the length of a test, so the
 * steps build on one another and their order matters. TaskContentTests needs no server and reads
 * the tables directly.
 */
using Dustwell.LocalServer.Tests.Building;
using Dustwell.LocalServer.Tests.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Tests.TaskBoard;

/// <summary>The job board on the server: its day, starting, stopping, speeding up and collecting, tokens and refreshes.</summary>
public sealed class TaskBoardTests : IDisposable
{
    /// <summary>
    /// The server's starting time in Unix seconds. A running job's left_time is compared with it as
    /// an absolute end time, so kNow + 3600 means one hour after the start; -1 marks a job that is
    /// not running.
    /// </summary>
    static readonly long kNow = ServerFixture.kStart.ToUnixTimeSeconds();

    readonly ServerFixture _server = new(tables: new ShippedTables());

    public void Dispose() => _server.Dispose();

    async Task<(WireClient Client, List<object> Sequence)> Enter(string account = "veteran") =>
        await (await TestLogin.As(_server.Host, account)).Enter(_server.Host);

    /// <summary>
    /// Single throws when the id is absent or occurs twice, so each lookup also asserts that the
    /// job is on the board exactly once.
    /// </summary>
    static task.task_info Job(task.all_task_info board, int id) => board.tasks.Single(t => t.id == id);

    /// <summary>
    /// Returns the first T that arrives and drops the messages before it. A test that needs those,
    /// such as a diamond update or a grant, calls Send and ReadUntil itself. If no T comes, the
    /// read ends with the client's time-out or the closed connection.
    /// </summary>
    async Task<T> Ask<T>(WireClient client, object request)
        where T : class
    {
        await client.Send(request);
        return (T)(await client.ReadUntil<T>())[^1];
    }

    [Fact]
    public async Task The_veterans_board_comes_at_login_and_its_running_jobs_keep_their_heroes_busy()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var board = sequence.OfType<task.all_task_info>().Single();
        Assert.Equal(7, board.tasks.Count);
        Assert.Equal(10, board.max_task);
        Assert.Equal(kNow + 3600, Job(board, 1).left_time);
        Assert.Equal(4, Job(board, 1).heros.Count);
        // Without a login_finish, FindIndex would give -1 and the comparison would fail, so this
        // also proves that the message came.
        Assert.True(sequence.IndexOf(board) < sequence.FindIndex(m => m is login.login_finish));
        // After the mission lists and their red data.
        int at = sequence.IndexOf(board);
        Assert.All(
            sequence.Select((m, i) => (m, i)).Where(p => p.m is mission.res_list or mission.res_red_info),
            p => Assert.True(p.i < at, p.m.GetType().Name)
        );

        // A hero of a running job, the wrong head count, and heroes that miss the job's need are all refused.
        var roster = sequence.OfType<hero.res_list>().Single().list;
        int busy = Job(board, 1).heros[0].hid;
        // Has at least four stars and is on no job's list, so it is not what spoils the teams
        // below.
        int free = roster.First(h => board.tasks.All(t => t.heros.All(x => x.hid != h.id)) && h.star >= 4).id;
        foreach (var hids in new List<int>[] { [busy, free], [free], [free, roster.First(h => h.star < 4).id] })
        {
            var refused = await Ask<task.start_result>(client, new task.req_start_task { id = 3, hids = hids });
            Assert.False(refused.ok);
        }
    }

    [Fact]
    public async Task A_job_runs_from_its_start_can_be_stopped_or_sped_up_and_pays_its_reward_once_ended()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var roster = sequence.OfType<hero.res_list>().Single().list;
        var board = sequence.OfType<task.all_task_info>().Single();
        // Collects the heroes of all jobs on the board, so that the hero picked next is not
        // refused as busy.
        var working = board.tasks.SelectMany(t => t.heros).Select(h => h.hid).ToHashSet();
        // Job 5 is a three-star job of one hero of three stars or more.
        int hero = roster.First(h => h.star >= 3 && !working.Contains(h.id)).id;

        var started = await Ask<task.start_result>(client, new task.req_start_task { id = 5, hids = [hero] });
        Assert.True(started.ok);
        Assert.Equal(kNow + 1800, started.task.left_time);
        // Collecting before the end is refused and leaves the job running, which the successful
        // stop on the next step relies on.
        Assert.False((await Ask<task.finish_result>(client, new task.req_finish_task { id = 5 })).ok);
        Assert.True((await Ask<task.stop_result>(client, new task.req_stop_task { id = 5 })).ok);
        // A stopped job stays on the board with left_time back at -1, ready to be started again
        // with the same hero.
        Assert.Equal(-1, Job(await Ask<task.all_task_info>(client, new task.req_task()), 5).left_time);

        // Started again and sped up: the time left (half an hour) costs its diamonds; it ends and is collected.
        Assert.True((await Ask<task.start_result>(client, new task.req_start_task { id = 5, hids = [hero] })).ok);
        await client.Send(new task.req_speedup_task { id = 5 });
        // Keeps the whole sequence, because the diamond update comes before the result and Ask
        // would drop it.
        var spent = await client.ReadUntil<task.speedup_result>();
        Assert.True(((task.speedup_result)spent[^1]).ok);
        Assert.Contains(spent, m => m is user.update_res { type: "diamond" });
        await client.Send(new task.req_finish_task { id = 5 });
        var collected = await client.ReadUntil<task.finish_result>();
        Assert.True(((task.finish_result)collected[^1]).ok);
        // Exactly one grant must arrive, and before the finish_result that ends the sequence.
        var grant = collected.OfType<reward.result>().Single();
        Assert.Equal("task", grant.mod_name);
        Assert.NotEmpty(grant.res);
        var after = await Ask<task.all_task_info>(client, new task.req_task());
        Assert.DoesNotContain(after.tasks, t => t.id == 5);
        // The job was started twice and collected once, and the count fell from 10 to 9: it goes
        // down with the collection, not with each start.
        Assert.Equal(9, after.max_task);
    }

    [Fact]
    public async Task The_clock_ends_a_job_and_a_new_day_replaces_open_unlocked_jobs_and_restores_the_count()
    {
        var (client, _) = await Enter();
        using var __ = client;
        Assert.True((await Ask<task.lock_result>(client, new task.req_lock_task { id = 4 })).ok);
        // Job 1 is running, and a running job cannot be locked.
        Assert.False((await Ask<task.lock_result>(client, new task.req_lock_task { id = 1 })).ok);
        // Five minutes are enough for job 2 to end by the clock, so it can be collected without a
        // speed-up.
        _server.Host.Console.Run("clock +5m");
        Assert.True((await Ask<task.finish_result>(client, new task.req_finish_task { id = 2 })).ok);

        _server.Host.Console.Run("clock +1d");
        var board = await Ask<task.all_task_info>(client, new task.req_task());
        // Collecting job 2 used one of the day's ten; the new day brings the count back to 10.
        Assert.Equal(10, board.max_task);
        Assert.Equal(1, Job(board, 4).is_lock);
        // The open jobs 3, 5 and 6 went; the running ones and the locked one stayed; new ones fill the board.
        Assert.DoesNotContain(board.tasks, t => t.id is 3 or 5 or 6);
        // Job 1 has run past its hour by now, but an ended job stays on the board until it is
        // collected.
        Assert.Contains(board.tasks, t => t.id == 1);
        // Seven jobs came at login. Job 2 was collected and jobs 3, 5 and 6 were dropped, which
        // leaves three; three new ones make six.
        Assert.Equal(6, board.tasks.Count);
    }

    [Fact]
    public async Task A_refresh_costs_each_open_unlocked_job_and_keeps_the_rest_and_a_token_adds_one_job()
    {
        var (client, sequence) = await Enter();
        using var _ = client;
        var before = sequence.OfType<task.all_task_info>().Single();
        // The lock comes before the refresh so that job 4 is neither charged for nor replaced;
        // only jobs 3, 5 and 6 remain to be paid for.
        Assert.True((await Ask<task.lock_result>(client, new task.req_lock_task { id = 4 })).ok);
        await client.Send(new task.req_refresh_task());
        var refreshed = await client.ReadUntil<task.refresh_task_result>();
        var result = (task.refresh_task_result)refreshed[^1];
        Assert.True(result.ok);
        // Three open unlocked jobs at ten diamonds: the veteran's 5000 become 4970.
        Assert.Contains(refreshed, m => m is user.update_res { type: "diamond", cnt: 4970 });
        // Jobs are replaced one for one, so the size of the board does not change.
        Assert.Equal(before.tasks.Count, result.tasks.Count);
        Assert.Contains(result.tasks, t => t.id == 4 && t.is_lock == 1);
        Assert.DoesNotContain(result.tasks, t => t.id is 3 or 5 or 6);

        // The veteran holds no token for this kind yet, so the same request fails here and
        // succeeds after the console's grant.
        var refused = await Ask<task.add_task_result>(
            client,
            new task.req_add_task { item_tp = task.req_add_task.item_type.HIGHLV }
        );
        Assert.False(refused.ok);
        Assert.True(_server.Host.Console.Run("item grant EX1052 2").Ok);
        var added = await Ask<task.add_task_result>(
            client,
            new task.req_add_task { item_tp = task.req_add_task.item_type.HIGHLV }
        );
        Assert.True(added.ok);
        // Two tokens were granted and one was spent, which leaves one of the high kind and none of
        // the low.
        Assert.Equal((0, 1), (added.lowlv_item, added.highlv_item));
        Assert.InRange(added.add_task.star, 5, 7);
        Assert.Equal(-1, added.add_task.left_time);
    }

    [Fact]
    public async Task A_new_players_first_board_opens_with_the_born_kind_and_every_job_fits_its_star()
    {
        var (client, sequence) = await Enter("new");
        using var _ = client;
        var board = sequence.OfType<task.all_task_info>().Single();
        var tables = new ShippedTables();
        Assert.Equal(6, board.tasks.Count);
        // The first job's info is a key into TaskInfo, and that row must carry born = 1. Only the
        // first place on the board is checked for it.
        Assert.Equal(
            1,
            tables
                .Find("TaskInfo")!
                .Row(board.tasks[0].info.ToString(System.Globalization.CultureInfo.InvariantCulture))!
                .Int("born")
        );
        foreach (var t in board.tasks)
        {
            var star = tables
                .Find("TaskStar")!
                .Row(t.star.ToString(System.Globalization.CultureInfo.InvariantCulture))!;
            // A job's lists of needs must be as long as its star's row in TaskStar says, one entry
            // for each job need and each camp need.
            Assert.Equal((star.Int("job_amount"), star.Int("camp_amount")), (t.job.Count, t.camp.Count));
            Assert.NotNull(tables.Find("Reward")!.Row(t.reward_id));
        }
    }
}

/// <summary>The shipped task tables hold together: every star can be staffed, sped up, drawn and rewarded.</summary>
public sealed class TaskContentTests
{
    /// <summary>
    /// Static, so the tests of this class share one set of tables instead of loading it for each
    /// test.
    /// </summary>
    static readonly ShippedTables s_tables = new();

    /// <summary>
    /// Leaves out rows whose key is not an integer, so the checks below see only rows with a
    /// numeric id.
    /// </summary>
    static IEnumerable<Dustwell.LocalServer.Tables.ContentRow> Rows(string table) =>
        s_tables
            .Find(table)!
            .Rows.Where(r =>
                int.TryParse(
                    r.Key,
                    System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out _
                )
            );

    [Fact]
    public void Every_star_takes_at_most_four_heroes_and_no_more_needs_than_heroes()
    {
        foreach (var star in Rows("TaskStar"))
        {
            int people = star.Int("people_amount");
            Assert.InRange(people, 1, 4);
            // Counts each need as if it took a hero of its own. With four heroes, needs of 1 + 2 +
            // 1 fit, while 2 + 2 + 1 would ask for a fifth.
            Assert.True(star.Int("star_amount") + star.Int("job_amount") + star.Int("camp_amount") <= people, star.Key);
            Assert.NotNull(s_tables.Find("HeroStars")!.Row(star.Str("hero_star")));
        }
    }

    [Fact]
    public void The_speed_up_table_prices_every_second_a_job_can_have_left()
    {
        // Takes the spans in table order, and the loop below depends on it: the first begins at 0
        // and each next one begins where the last ended, so there is neither gap nor overlap.
        // Spans 0 to 600 and 600 to 1800 would pass; 0 to 600 and 700 to 1800 would leave 600 to
        // 699 without a price.
        var spans = Rows("TaskSpeedup").Select(r => (Begin: r.Int("time_begin"), End: r.Int("time_end"))).ToList();
        int longest = Rows("TaskStar").Max(r => r.Int("duration"));
        Assert.Equal(0, spans[0].Begin);
        for (int i = 1; i < spans.Count; i++)
            Assert.Equal(spans[i - 1].End, spans[i].Begin);
        // The last span must reach the longest duration of any star, since a job just started has
        // all of it left.
        Assert.True(spans[^1].End >= longest);
    }

    [Fact]
    public void Every_star_has_kinds_of_job_a_reward_that_exists_and_the_filter_tabs_start_at_three()
    {
        var stars = Rows("TaskStar")
            .Select(r => int.Parse(r.Key, System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        // Compares the order too: the rows must run upwards from 3 to 7 without a gap.
        Assert.Equal([3, 4, 5, 6, 7], stars);
        foreach (var star in Rows("TaskStar"))
        {
            // Born kinds do not count here, so each star needs at least one other kind. The list
            // is split before the comparison, so that a star matches a whole entry and not part of
            // a longer number.
            Assert.Contains(
                Rows("TaskInfo"),
                kind => kind.Int("born") != 1 && kind.Str("stars").Split(',').Contains(star.Key)
            );
            foreach (var reward in star.Str("rewards").Split(','))
                Assert.NotNull(s_tables.Find("Reward")!.Row(reward));
        }
    }
}
