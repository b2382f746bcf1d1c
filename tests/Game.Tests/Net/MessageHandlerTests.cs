/*
 * Feeds encoded server messages into the client's receive path and checks what the handlers leave
 * in the data classes, the event trace, the screens and the recorded neighbour calls. Receive
 * encodes a message object and hands it to OnReceiveData, and the asserts follow without running a
 * frame, so the handling has to finish inside that call. A few tests call the helpers behind the
 * handlers directly, such as the tip formatter and the server log. The data classes are reached
 * through static accessors, so the class stays in the "Net" collection, whose tests xunit does not
 * run in parallel with one another.
 */
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net;

/// <summary>The handlers of the session's own messages, fed through the normal dispatch.</summary>
[Collection("Net")]
public sealed class MessageHandlerTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test and theory row, so no test sees the
    /// data or trace of another through this field.
    /// </summary>
    readonly NetHarness _net = new();

    /// <summary>
    /// Takes the bare payload, not a frame: the socket and its queue are left out, and dispatch
    /// starts where a received payload would be decoded.
    /// </summary>
    void Receive(object message) => _net.Net.OnReceiveData(ProtocolProxy.EncodePayload(message));

    /// <summary>
    /// Keeps the order and the repeats of the trace, so comparing the whole list also proves that
    /// no further change was fired.
    /// </summary>
    List<string> Changes() => [.. _net.Trace.Where(t => t.StartsWith("CurrencyChanged", StringComparison.Ordinal))];

    /// <summary>
    /// The numbers all differ, so two swapped fields would fail. The 99 wood and 5 hornor are there
    /// to be ignored, which the zeros read back by key show.
    /// </summary>
    [Fact]
    public void The_brief_keeps_its_named_values_only_and_fires_one_change_without_a_key()
    {
        Receive(
            new user.brief_info
            {
                uid = 7,
                lv = 3,
                gold = 10,
                wood = 99,
                hornor = 5,
                food = 20,
                diamond = 30,
                exp = 40,
                ganggold = 50,
                viplv = 2,
                vipexp = 60,
                name = "Ann",
                avatar = "A01",
                signature = "hi",
                is_change_name = true,
            }
        );
        var user = NetHarness.Data<UserData>();
        Assert.Equal(
            (7, 3, 10, 20, 30, 40, 50, 2, 60),
            (user.uid, user.lv, user.gold, user.food, user.diamond, user.exp, user.gangGold, user.vip, user.vipExp)
        );
        Assert.Equal(("Ann", "A01", "hi", true), (user.userName, user.userAvatar, user.userSign, user.isChangeName));
        Assert.Equal((0, 0), (user.GetUserData("wood"), user.GetUserData("hornor")));
        // One event without a key stands for the whole brief, rather than one per field.
        Assert.Equal(["CurrencyChanged (all)"], Changes());
    }

    [Fact]
    public void Updates_set_values_and_limits_by_key_each_with_one_change()
    {
        Receive(new user.update_res { type = "gold", cnt = 500 });
        Receive(new user.update_res { type = "wood", cnt = 80 });
        // A limit fires under the same key as the amount, which is why "wood" appears twice in the
        // expected changes.
        Receive(new user.update_res_limit { type = "wood", cnt = 100 });
        Receive(new user.update_lv { lv = 9 });

        var user = NetHarness.Data<UserData>();
        Assert.Equal((500, 80, 100, 9), (user.gold, user.GetUserData("wood"), user.GetUserLimitData("wood"), user.lv));
        Assert.Equal(
            ["CurrencyChanged gold", "CurrencyChanged wood", "CurrencyChanged wood", "CurrencyChanged lv"],
            Changes()
        );
        Assert.Contains("level 9", _net.Screens.Shown);

        // 80 of 100 is below the limit and 100 of 100 has reached it, so equality counts as
        // reached.
        Assert.False(user.IsReachLimit("wood"));
        Receive(new user.update_res { type = "wood", cnt = 100 });
        Assert.True(user.IsReachLimit("wood"));
        // A resource without a limit reads as full.
        Assert.Equal(0, user.GetUserLimitData("stone"));
        Assert.True(user.IsReachLimit("stone"));
    }

    [Fact]
    public void A_vip_level_up_opens_the_boxes_between_the_levels_and_shows_the_level_up()
    {
        // Both listeners write to one list, so the order of the two events is checked as well as
        // their number.
        var fired = new List<string>();
        GFunc.AddEvtListener(EventDefines.UpdateVipLv, _ => fired.Add("UpdateVipLv"));
        GFunc.AddEvtListener(EventDefines.RedVipBoxReceive, _ => fired.Add("RedVipBoxReceive"));
        // The 2 in "2->5" comes from old_viplv in the message; this test never gives the user data
        // a level 2.
        Receive(new user.update_viplv { viplv = 5, old_viplv = 2 });

        Assert.Equal(5, NetHarness.Data<UserData>().vip);
        Assert.Equal(["vip boxes 2->5"], _net.Neighbours.Calls);
        Assert.Equal(["UpdateVipLv", "RedVipBoxReceive"], fired);
        Assert.Contains("vip 2->5", _net.Screens.Shown);
    }

    [Fact]
    public void Announcements_are_handed_on_unchanged()
    {
        var one = new user.announce_info { id = "a1", msg = "hello" };
        Receive(new user.res_announce { announces = [one, new user.announce_info { id = "a2" }] });
        Receive(new user.add_or_update_announce { announce = one });
        Receive(new user.delete_announce { id = "a2" });
        // The list is recorded by its count and the single changes by their id, in the order they
        // were received.
        Assert.Equal(["broadcasts 2", "broadcast a1", "broadcast gone a2"], _net.Neighbours.Calls);
    }

    /// <summary>
    /// Rows are format, arguments and expected text. An index without an argument stays as written,
    /// so "{0} of {1}" with only "a" gives "a of {1}". Doubled braces shrink to single ones, and an
    /// unclosed or non-numeric brace is copied, where string.Format would throw.
    /// </summary>
    public static TheoryData<string, string[], string> Formats =>
        new()
        {
            { "{0} gold", ["500"], "500 gold" },
            { "{1} and {0}", ["a", "b"], "b and a" },
            { "{{braces}} {0}", ["x"], "{braces} x" },
            { "needs {1}", ["a"], "needs {1}" },
            { "{0} of {1}", ["a"], "a of {1}" },
            { "open {0", ["a"], "open {0" },
            { "name {x} {0}", ["a"], "name {x} a" },
            { "", [], "" },
        };

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_tip_fills_the_placeholders_it_can_and_shows_the_others_as_written(
        string format,
        string[] args,
        string shown
    ) => Assert.Equal(shown, MsgProto.Fill(format, args));

    [Fact]
    public void A_tip_reads_its_key_or_raw_text_and_localizes_text_arguments_that_are_keys()
    {
        // Only these two keys have a text, so "nothing" and "noSuchKey" below exercise the lookups
        // that find none.
        _net.Screens.Texts["gotGold"] = "Got {0} gold from {1} for {2}";
        _net.Screens.Texts["heroName"] = "Ann";
        // An argument of type 1 is taken from v1 as a number, one of type 2 from v2 as text.
        // "heroName" is a key and becomes "Ann"; "nothing" is not, and is shown as it is.
        Receive(
            new msg.sys_tips
            {
                msgid = "gotGold",
                channel = 0,
                opt =
                [
                    new msg.sys_tips.args { type = 1, v1 = 500 },
                    new msg.sys_tips.args { type = 2, v2 = "heroName" },
                    new msg.sys_tips.args { type = 2, v2 = "nothing" },
                ],
            }
        );
        Receive(
            new msg.sys_tips
            {
                msgid = "noSuchKey",
                rawmsg = "Raw {0}",
                opt = [new() { type = 1, v1 = -3 }],
            }
        );
        // Without a text for the key and without a raw message nothing is shown, so four tips make
        // three prompts.
        Receive(new msg.sys_tips { msgid = "noSuchKey" });
        Receive(new msg.sys_tips { msgid = "gotGold" });

        Assert.Equal(
            ["Got 500 gold from Ann for nothing", "Raw -3", "Got {0} gold from {1} for {2}"],
            _net.Screens.Prompts
        );
        Assert.Null(_net.Screens.Dialog);
    }

    [Fact]
    public void A_kick_out_marks_the_session_and_shows_its_dialog()
    {
        Receive(new user.res_kickout());
        Assert.True(NetHarness.Data<LoginData>().isKickOut);
        // The null is the right button: a kick-out offers no second choice.
        Assert.Equal(
            ("repeatLoginTitle", "repeatLoginContent", null),
            (_net.Screens.Dialog!.Title, _net.Screens.Dialog.Content, _net.Screens.Dialog.Right)
        );
    }

    [Fact]
    public void The_server_clock_and_the_internal_flag_come_with_the_server_info()
    {
        Receive(new login.server_info { timestamp = 1_740_816_000, is_internal = true });
        Assert.Equal(1_740_816_000, TimeMgr.instance.GetServerTime());
        Assert.True(NetHarness.Data<LoginData>().isInternal);
    }

    [Fact]
    public void A_server_info_after_the_login_moves_the_clock_on_and_runs_the_midnight_it_passed()
    {
        // 1_740_787_200 is a multiple of 86400 and so a midnight in UTC; the timestamps below are
        // placed around it.
        var midnights = 0;
        Receive(new login.server_info { timestamp = 1_740_787_200 - 60 });
        TimeMgr.instance.RegisterDayTimeTrigger(TimeMgr.kDaySecond, () => midnights++);
        Receive(new login.server_info { timestamp = 1_740_787_200 - 30 });
        // Still logging in: the clock is set, and nothing is owed for what it skipped.
        Assert.Equal(0, midnights);

        NetHarness.Data<LoginData>().OnLoginFinished();
        // The clock jumps from 30 seconds before one midnight to 5 seconds after the next. It
        // passes two, and the trigger runs once for each.
        Receive(new login.server_info { timestamp = 1_740_787_200 + 86400 + 5 });
        Assert.Equal((2, 1_740_787_200 + 86400 + 5), (midnights, TimeMgr.instance.GetServerTime()));
    }

    [Fact]
    public void The_server_log_reads_bad_text_as_zero_and_an_unknown_host_chooses_no_server()
    {
        // A missing second part reads as 0, so "5" becomes "5|0", and text that is no number
        // becomes 0 instead of throwing.
        Assert.Equal(
            ("5|0", "0|0", "0|0", "12|3"),
            (
                ServerLog.Parse("5").ToString(),
                ServerLog.Parse("").ToString(),
                ServerLog.Parse("x|y").ToString(),
                ServerLog.Parse("12|3").ToString()
            )
        );
        var log = ServerLog.Parse("5");
        // Starting from "5|0", the 8 given with 1 takes the first place, while the 4 given with 2
        // shows nowhere in the result.
        log.SetLog(8, 1);
        log.SetLog(4, 2);
        Assert.Equal("8|0", log.ToString());

        var data = NetHarness.Data<ServerData>();
        // The id is kept even though no server matches it, so code that reads server or group must
        // expect null. A later known id still resolves.
        data.SetHostId(999);
        Assert.Equal((999, null, null), (data.hostId, data.server, data.group));
        data.SetHostId(2);
        Assert.Equal((2, 1), (data.server!.hostid, data.group!.index));
    }

    public void Dispose() => _net.Dispose();
}
