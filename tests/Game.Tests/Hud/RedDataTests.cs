/*
 * Checks the client's store of red-dot data, both when it is written directly and when server
 * replies are fed to RedProto. The constructor listens to seven events and records their names in
 * _fired, so a test can compare which were raised, in what order and how often. Time-based tests
 * set the server clock through TimeMgr first, since the answer depends on the current UTC day.
 */
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Tests.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Hud;

/// <summary>The client's copy of the server-kept red data: time reds by UTC day, switches, named values, replies.</summary>
[Collection("App")]
public sealed class RedDataTests : IDisposable
{
    readonly AppWorld _app = new();
    /// <summary>
    /// Names of the raised events in the order they came. Repeats are kept, which lets a test see
    /// an event raised twice.
    /// </summary>
    readonly List<string> _fired = [];

    public RedDataTests()
    {
        // The property is read only for its effect; the value itself is not needed.
        _ = _app.Timers;
        foreach (
            var evt in (EventDefines[])
                [
                    EventDefines.RedGangInfoChange,
                    EventDefines.RedExpedition,
                    EventDefines.RedEscort,
                    EventDefines.RedActivityItemChange,
                    EventDefines.EnterActivity,
                    EventDefines.RedAdventure,
                    EventDefines.RedArena,
                ]
        )
            GFunc.AddEvtListener(evt, _ => _fired.Add(evt.ToString()));
    }

    public void Dispose() => _app.Dispose();

    static RedData Red => AppContext.instance.dataMgr.GetData<RedData>();

    /// <summary>
    /// Converts a UTC date and time to Unix seconds, the form in which both the clock and the entry
    /// times are given.
    /// </summary>
    static int At(int year, int month, int day, int h, int m, int s) =>
        (int)new DateTimeOffset(year, month, day, h, m, s, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Each row holds a label, the entry time or null, the current time and the expected answer.
    /// What counts is the calendar day, not the time elapsed: one second across midnight makes the
    /// red due again, while almost 24 hours within one day do not.
    /// </summary>
    public static TheoryData<string, int?, int, bool> TimeReds =>
        new()
        {
            { "never entered", null, At(2026, 3, 14, 12, 0, 0), true },
            { "entered earlier today", At(2026, 3, 14, 0, 0, 1), At(2026, 3, 14, 23, 59, 59), false },
            { "entered at 23:59:59, checked at 00:00:00", At(2026, 3, 14, 23, 59, 59), At(2026, 3, 15, 0, 0, 0), true },
            {
                "entered on 31 December, checked on 1 January",
                At(2025, 12, 31, 10, 0, 0),
                At(2026, 1, 1, 9, 0, 0),
                true
            },
            { "entered later than now on the same day", At(2026, 3, 14, 18, 0, 0), At(2026, 3, 14, 6, 0, 0), false },
        };

    [Theory]
    [MemberData(nameof(TimeReds))]
    public void A_time_red_is_due_until_the_module_is_entered_on_the_current_utc_day(
        string _,
        int? entered,
        int now,
        bool due
    )
    {
        TimeMgr.instance.InitTime(now);
        // A null entry time skips the write, so that case reads a module with no record at all.
        if (entered is { } time)
            Red.SetTimeRed("adventure", time);
        Assert.Equal(due, Red.IsTimeRedShow("adventure"));
    }

    [Fact]
    public void Midnight_utc_raises_the_four_day_events_in_order_once()
    {
        TimeMgr.instance.InitTime(At(2026, 3, 14, 23, 59, 58));
        // Fetches the data before the clock reaches midnight, as nothing else in this test asks
        // for it.
        _ = Red;
        // Wall clock and game time are moved separately, so both advance in each step. Four steps
        // from 23:59:58 reach 00:00:02, which leaves two seconds after midnight in which a
        // repeated event would show up.
        for (int i = 0; i < 4; i++)
        {
            _app.Wall.Advance(1);
            _app.Run(1);
        }
        Assert.Equal(["RedActivityItemChange", "EnterActivity", "RedAdventure", "RedArena"], _fired);
    }

    [Fact]
    public void A_switch_raises_its_event_on_every_write_and_only_three_names_raise_one()
    {
        Red.SetSwitchRed("escort", false);
        // Writes the same value a second time: the event follows the write, not a change of value.
        Red.SetSwitchRed("escort", false);
        Red.SetSwitchRed("gang_req", true);
        Red.SetSwitchRed("expedition", true);
        // This name is stored like the others, as the read below shows, but raises no event.
        Red.SetSwitchRed("pvp_other", true);
        Assert.Equal(["RedEscort", "RedEscort", "RedGangInfoChange", "RedExpedition"], _fired);
        Assert.Equal(
            (false, true, true, false),
            (
                Red.IsSwitchRedShow("escort"),
                Red.IsSwitchRedShow("gang_req"),
                Red.IsSwitchRedShow("pvp_other"),
                Red.IsSwitchRedShow("never_sent")
            )
        );
    }

    [Fact]
    public void Replies_merge_into_the_copy_and_leave_what_they_do_not_name()
    {
        TimeMgr.instance.InitTime(At(2026, 3, 14, 12, 0, 0));
        RedProto.ResRedList(new red.res_red_list { mod_list = { "escort" } });
        // An empty reply must not clear the escort flag set by the one before it.
        RedProto.ResRedList(new red.res_red_list());
        RedProto.ResWanfaList(
            new red.res_wanfa_list
            {
                list =
                {
                    new red.wanfa { mod = "pvp_team", into_time = 5 },
                },
            }
        );
        RedProto.ResData(
            new red.res_data
            {
                mod_list =
                {
                    new red.data { mod = "kintDec", value = "1" },
                },
            }
        );
        // Names only one value. The kintDec value from the earlier reply must survive it.
        RedProto.ResData(
            new red.res_data
            {
                mod_list =
                {
                    new red.data { mod = "first_fight_fail", value = "1" },
                },
            }
        );

        Assert.True(Red.IsSwitchRedShow("escort"));
        Assert.True(Red.IsTimeRedShow("pvp_team"));
        Assert.Equal(
            ("1", "1", ""),
            (
                Red.GetDataByRedName("kintDec"),
                Red.GetDataByRedName("first_fight_fail"),
                Red.GetDataByRedName("skip_guide")
            )
        );
        // The server's time reds and named values raise no event; only the switches do.
        Assert.Equal(["RedEscort"], _fired);
    }
}
