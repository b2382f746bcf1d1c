/*
 * Runs whole logins against the local server and checks the order of what the client does, the
 * user data it ends with and what the server logged. NetHarness records client events in Trace,
 * screens in Screens and calls to other systems in Neighbours, while ServerLines reads the other
 * end. The second test drops the link and logs in again through the relink dialog, to separate
 * what happens at every login finish from what happens once in a run.
 */
using System.Text;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Handshake;
using Dustwell.Protocol.Messages;
using Dustwell.Protocol.Net;

namespace Dustwell.Game.Tests.Net;

[Collection("Net")]
public sealed class LoginTests : IDisposable
{
    readonly NetHarness _net = new();

    /// <summary>
    /// Matches a part of the line, so the text passed must be distinct enough not to count other
    /// entries.
    /// </summary>
    int ServerLines(string text) =>
        _net.Server.Host.Log.Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_login_reaches_the_login_finish_and_applies_the_sequence_in_the_order_the_server_sends_it()
    {
        _net.Login();
        // The chat key comes last of the login's data and at once opens the chat link, whose answer may come at any
        // moment of the rest.
        var chatKey = NetHarness.Data<ServerData>().chatedKey;
        // The wait comes before the filter, so that the event is surely in the trace and can be
        // removed wherever it fell.
        _net.Until(() => _net.Trace.Contains("ChatConnectSucceed"), "the chat link");
        var trace = _net.Trace.Where(t => t != "ChatConnectSucceed").ToList();
        Assert.Equal(["ConnectSucceed true", "CurrencyChanged (all)"], trace[..2]);
        // The slice runs to the end of the trace, so an extra event after the main screen would
        // fail this too.
        Assert.Equal(
            ["overlay off", "start background closed", "loading", "main"],
            trace[trace.IndexOf("overlay off")..]
        );
        Assert.Equal(["audio", "enter town"], _net.Neighbours.Calls);

        var user = NetHarness.Data<UserData>();
        Assert.Equal(("Veteran", 30), (user.userName, user.lv));
        Assert.True(user.GetUserData("wood") > 0, "wood comes in its own update, not in the brief");
        Assert.True(user.GetUserLimitData("wood") > 0);
        Assert.True(user.uid > 0);
        // The server saw index 1 below; the client has already moved on to 2, the index its next
        // check-in uses.
        Assert.Equal(2, _net.Net.socketClient.HandshakeIndex);

        Assert.Equal(1, ServerLines("checked in with index 1"));
        _net.Until(() => ServerLines("start-up ms") == 1, "the start-up timings");
        Assert.Equal(["1|0"], _net.UserInfos);
        // The log search below means something only if a key really came.
        Assert.NotEqual("", chatKey);
        AssertNoSecretLogged(chatKey);
    }

    [Fact]
    public void A_second_login_finish_in_the_same_run_starts_the_keep_alive_again_but_reports_no_timings()
    {
        _net.Login();
        _net.Until(() => ServerLines("start-up ms") == 1, "the start-up timings");
        // Waited for here so that the second ping counted later belongs to the relink and not to a
        // late first one.
        _net.Until(() => ServerLines("login-server ping") == 1, "the ping of the first login finish");

        _net.Server.Run("drop");
        _net.Until(() => _net.Screens.Dialog is not null, "the relink dialog");
        // Accepts the dialog, which starts the relink.
        _net.Screens.PressMiddle();
        _net.Until(() => _net.Screens.Shown.Count(s => s == "main") == 2, "the relink's login finish");

        // The relink checks in with the next index and not with 1 again.
        Assert.Equal(1, ServerLines("checked in with index 2"));
        // The keep-alive starts again with a ping; a timing report would have gone out before it.
        _net.Until(() => ServerLines("login-server ping") == 2, "the ping of the second login finish");
        Assert.Equal(1, ServerLines("start-up ms"));
    }

    /// <summary>
    /// Looks for the signature, its Base64 form, the login token rebuilt from the account and the
    /// chat key, because a log could leak a secret in an encoded form as well as in plain text.
    /// </summary>
    void AssertNoSecretLogged(string chatKey)
    {
        var account = _net.Net.account!;
        string[] secrets =
        [
            account.Signature,
            LoginHandshake.StringToBase64String(account.Signature),
            Encoding.UTF8.GetString(
                LoginHandshake.BuildLoginToken(
                    account.UserId,
                    account.Timestamp,
                    account.Signature,
                    RpcIdConfig.GetVersion()
                )
            ),
            chatKey,
        ];
        foreach (var line in _net.LogLines)
        foreach (var secret in secrets)
            Assert.DoesNotContain(secret, line.Text, StringComparison.Ordinal);
        // With an empty log the loops above would pass without comparing anything.
        Assert.NotEmpty(_net.LogLines);
    }

    public void Dispose() => _net.Dispose();
}
