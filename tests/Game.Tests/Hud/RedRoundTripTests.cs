/*
 * Checks that red-dot marks carry over from one client session to the next, and that a town hall
 * level leads to the fund being marked as entered. A NetHarness logs in to the StandIn server,
 * RedData is changed or watched, and Until polls the server's tables or the client's data, since
 * the effects arrive some time after the call. The server outlives each harness, so a second
 * session can read back what the first one stored.
 */
using Dustwell.Game.Hud;
using Dustwell.Game.Tests.Net.Support;

namespace Dustwell.Game.Tests.Hud;

/// <summary>The red data written by one client session comes back to the next one from the local server.</summary>
[Collection("Net")]
public sealed class RedRoundTripTests : IDisposable
{
    readonly StandIn _server = new();

    public void Dispose() => _server.Dispose();

    long Rows(string table) => _server.Host.World.Run(tx => tx.Db.Scalar<long>($"SELECT COUNT(*) FROM {table}"));

    /// <summary>
    /// The table name is written into the SQL because a name cannot be bound as a parameter; the
    /// callers here pass literals, and only mod is bound.
    /// </summary>
    bool Kept(string table, string mod) =>
        _server.Host.World.Run(tx =>
            tx.Db.Scalar<long>($"SELECT COUNT(*) FROM {table} WHERE mod = $mod", ("$mod", mod)) > 0
        );

    [Fact]
    public void Marks_made_in_one_session_are_the_next_sessions_starting_copy()
    {
        using (var first = new NetHarness(_server))
        {
            first.Login();
            var red = NetHarness.Data<RedData>();
            Assert.True(red.IsSwitchRedShow("escort"));
            Assert.True(red.IsTimeRedShow("adventure"));

            red.ReqRefreshTimeRed("adventure");
            Assert.False(red.IsTimeRedShow("adventure"));
            red.AddDataByRedName("first_fight_fail", "2");
            red.AddDataByRedName("kintDec", "1");
            red.DeleteDataByRedName("kintDec");
            red.DeleteDataByRedName("never_kept");
            // Other features mark their own entries at login (the fund list marks the fund entered): only these
            // marks are looked for.
            first.Until(
                () =>
                    Kept("role_red_times", "adventure")
                    && Kept("role_red_values", "first_fight_fail")
                    && !Kept("role_red_values", "kintDec"),
                "the marks to reach the server"
            );
        }

        using var second = new NetHarness(_server);
        second.Login();
        var again = NetHarness.Data<RedData>();
        Assert.False(again.IsTimeRedShow("adventure"));
        // The deleted entry reads as an empty string, not null.
        Assert.Equal(("2", ""), (again.GetDataByRedName("first_fight_fail"), again.GetDataByRedName("kintDec")));
        Assert.True(again.IsSwitchRedShow("expedition"));
    }

    [Fact]
    public void A_town_hall_level_asks_for_the_fund_list_whose_answer_marks_the_fund_entered()
    {
        using var net = new NetHarness(_server);
        net.Login();
        var red = Dustwell.Game.App.AppContext.instance.redPointMgr;
        red.Init();
        try
        {
            // The login sends the fund list too, whose answer marks the fund entered; a new day shows it again.
            net.Until(() => !NetHarness.Data<RedData>().IsTimeRedShow("fund"), "the login's fund list");
            // Time 0 brings the dot back, so its next disappearance has to come from the event
            // fired below and not from the login.
            NetHarness.Data<RedData>().SetTimeRed("fund", 0);
            Assert.True(NetHarness.Data<RedData>().IsTimeRedShow("fund"));
            Dustwell.Game.App.GFunc.FireEvent(Dustwell.Game.App.EventDefines.TownUplevelFinish);
            net.Until(() => !NetHarness.Data<RedData>().IsTimeRedShow("fund"), "the fund list's answer");
            Assert.False(NetHarness.Data<Dustwell.Game.Net.UserData>().haveFund);
            // The fund is marked twice in this test yet takes one row.
            net.Until(() => Rows("role_red_times") == 1, "the fund's entry to reach the server");
        }
        finally
        {
            // Events are fired through a static call, so listeners left behind would still react
            // in later tests.
            red.CleanListner();
        }
    }
}
