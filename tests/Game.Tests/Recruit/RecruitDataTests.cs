/*
 * Feeds server replies into RecruitData and reads back what it keeps, without any panel. Info,
 * draw and bubble replies each change a different part of the state, so the first test applies
 * them one after another to the same data and checks after each step what moved and what stayed.
 * The other tests cover ticket prices from the tables and the rows made from the random log. Draw
 * types are plain numbers in the getters: 1 is the advanced draw, 2 the friend draw and 3
 * prestige.
 */
using Dustwell.Game.App;
using Dustwell.Game.Recruit;
using Dustwell.Game.Tests.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Recruit;

/// <summary>What the recruit replies leave in the recruit data: counts, the free draw's countdown and end, prices and logs.</summary>
[Collection("UI")]
public sealed class RecruitDataTests : IDisposable
{
    readonly UIWorld _w = new();

    public RecruitDataTests() =>
        _w.LoadTables(
            ("InfoRandomConfig", ["id\tadvancedItem\tmaxPrestige", "int\tstr\tint", "1\tEX1022\t100"]),
            ("Expendable", ["id\titem_name_key\tdiamond", "str\tstr\tint", "EX1022\tname_ticket\t150"]),
            ("Hero", ["id\tnameKey", "int\tstr", "1101\thero_a", "1102\thero_b"])
        );

    public void Dispose() => _w.Dispose();

    static RecruitData Data => AppContext.instance.dataMgr.GetData<RecruitData>();

    static int Now => TimeMgr.instance.GetServerTime();

    /// <summary>
    /// Two times are kept for the advanced draw: GetCD holds a length in seconds, while
    /// GetRecruitBubbleTime holds the server time at which it ends. The info reply sets the first,
    /// a bubble reply the second, and an advanced draw both. The steps build on one another, so
    /// their order matters.
    /// </summary>
    [Fact]
    public void Only_advanced_draws_move_the_countdown_and_the_town_end_and_each_type_keeps_its_own_count()
    {
        Assert.Equal(0, Data.GetItemCount(RecruitEnum.kItemFriend));
        Assert.False(Data.GetRecruitBubbleTime().ContainsKey(1));
        Assert.Null(Data.GetRecruitResult());

        Data.SaveRecruitInfo(
            new recruit.res_random_recruit_info
            {
                prestige = 40,
                advanced_ltime = 300,
                friend = 25,
            }
        );
        Assert.Equal((25, 40, 300), (Data.GetItemCount(2), Data.GetItemCount(3), Data.GetCD(1)));
        Assert.False(Data.GetRecruitBubbleTime().ContainsKey(1));

        // The time of 999 is there to be ignored: a friend draw updates its own count to 15 and
        // must leave the advanced countdown at 300.
        var friend = new recruit.res_random_recruit_op
        {
            recruit_type = recruit.random_recruit_type.FRIEND,
            remaining = 15,
            time = 999,
        };
        Data.SaveRecruitResult(friend);
        Assert.Equal((15, 300), (Data.GetItemCount(2), Data.GetCD(1)));
        Assert.False(Data.GetRecruitBubbleTime().ContainsKey(1));
        Assert.Same(friend, Data.GetRecruitResult());

        Data.SaveRecruitResult(
            new recruit.res_random_recruit_op
            {
                recruit_type = recruit.random_recruit_type.ADVANCED,
                remaining = 2,
                time = 86400,
            }
        );
        Assert.Equal((2, 86400, Now + 86400), (Data.GetItemCount(1), Data.GetCD(1), Data.GetRecruitBubbleTime()[1]));

        Data.SaveBubbleShowTime(new recruit.res_bubble { advanced_ltime = 60 });
        // The bubble reply moves the end to 60 seconds from now but leaves the countdown at the
        // 86400 of the last draw.
        Assert.Equal((86400, Now + 60), (Data.GetCD(1), Data.GetRecruitBubbleTime()[1]));
        Data.UpdateItemCount(RecruitEnum.kItemPrestige, 77);
        Assert.Equal(77, Data.GetItemCount(3));
        // Types 2 and 3 have no countdown, which reads as -1 and so cannot be taken for one that
        // has reached 0.
        Assert.Equal((-1, -1), (Data.GetCD(2), Data.GetCD(3)));
    }

    /// <summary>
    /// The table's diamond value of 150 is in hundredths, so one ticket costs 150 / 100 = 1.5 and
    /// ten cost 15. Whole-number division would lose the half and make ten cost 10.
    /// </summary>
    [Fact]
    public void Ticket_prices_keep_their_hundredths_and_ten_cost_exactly_ten_times_one()
    {
        Assert.Equal(1.5f, Data.GetNeedDiamond(1, 1));
        Assert.Equal(Data.GetNeedDiamond(1, 1) * 10, Data.GetNeedDiamond(1, 10));
        Assert.Equal(
            "15",
            Data.GetNeedDiamond(1, 10).ToString("G7", System.Globalization.CultureInfo.InvariantCulture)
        );
        Assert.Equal(100, RecruitData.GetMaxPrestige());
    }

    /// <summary>
    /// The log at 200 names no hero and so adds no row. The one at 300 adds two, in the order of
    /// its hids, ahead of the older one at 100.
    /// </summary>
    [Fact]
    public void Random_logs_turn_into_one_row_a_hero_newest_log_first_and_a_new_reply_replaces_the_old_whole()
    {
        var reply = new recruit.res_random_log();
        reply.logs.Add(new recruit.res_random_log.random_log { ts = 100, hids = { 1101 } });
        reply.logs.Add(new recruit.res_random_log.random_log { ts = 200 });
        reply.logs.Add(new recruit.res_random_log.random_log { ts = 300, hids = { 1102, 1101 } });
        Data.SaveRandomLog(reply);

        var rows = Data.GetRandomLogs();
        Assert.Equal([(1102, 300), (1101, 300), (1101, 100)], rows.Select(r => (r.configId, r.getTime)));
        // Rows are new objects on each call, so a caller that changes one does not change what the
        // next call returns.
        Assert.NotSame(rows[0], Data.GetRandomLogs()[0]);

        Data.SaveRandomLog(new recruit.res_random_log());
        Assert.Empty(Data.GetRandomLogs());
        // The same reply object is saved again: it must still yield its three rows, so saving and
        // reading may not use up its logs.
        Data.SaveRandomLog(reply);
        Assert.Equal(3, Data.GetRandomLogs().Count);
    }
}
