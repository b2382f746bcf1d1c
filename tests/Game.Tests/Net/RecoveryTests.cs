/*
 * Runs the client against a real local server and breaks the session through server commands such
 * as "drop", "kick" and "shutdown". The tests then follow the dialogs: Until waits for a state,
 * Run lets time pass, and PressMiddle makes the player's choice. What they pin down is which
 * dialog a loss leads to, and whether the session is restored or abandoned. The trace keeps
 * dialogs that were opened earlier, so it can also prove that one was never offered.
 */
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Net;

/// <summary>Losing the session on a real local server: relink, relogin, kick-out, shutdown and tips.</summary>
[Collection("Net")]
public sealed class RecoveryTests : IDisposable
{
    readonly NetHarness _net = new();

    int ServerLines(string text) =>
        _net.Server.Host.Log.Entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The main screen is shown once per finished login, so 2 means that the relink has got all the
    /// way through.
    /// </summary>
    int Mains => _net.Screens.Shown.Count(s => s == "main");

    /// <summary>
    /// Waits for any dialog and then checks its title, so a wrong dialog fails at once instead of
    /// timing out. It returns immediately when one is already open.
    /// </summary>
    void UntilDialog(string title)
    {
        _net.Until(() => _net.Screens.Dialog is not null, $"the dialog \"{title}\"");
        Assert.Equal(title, _net.Screens.Dialog!.Title);
    }

    [Fact]
    public void A_dropped_connection_offers_a_relink_that_restores_the_session_with_the_next_handshake_index()
    {
        // The 7 is a marker: it has to come back in both user infos at the end, next to the host
        // id 1.
        NetHarness.Data<ServerData>().SetServerLog("0|7");
        _net.Login();
        var before = NetHarness.Data<UserData>();

        _net.Server.Run("drop");
        _net.Until(() => _net.Screens.Connecting, "the connecting overlay");
        // The overlay comes first, and the dialog must still be absent after this wait.
        _net.Run(1.9);
        Assert.Null(_net.Screens.Dialog);
        UntilDialog("relinkTitle");
        Assert.False(_net.Screens.Connecting);
        Assert.Equal(("relink", "relogin"), (_net.Screens.Dialog!.MiddleLabel, _net.Screens.Dialog.RightLabel));

        _net.Screens.PressMiddle();
        Assert.True(_net.Screens.Connecting);
        _net.Until(() => Mains == 2, "the relink's login finish");

        Assert.Equal(1, ServerLines("checked in with index 2"));
        // The first login uses index 1 and leaves 2; the relink checks in with 2 and leaves 3. A
        // restarted count would show up as a second check-in with 1.
        Assert.Equal(3, _net.Net.socketClient.HandshakeIndex);
        Assert.Equal(2, _net.Count("ConnectSucceed true"));
        var after = NetHarness.Data<UserData>();
        // The relink builds new user data, so references taken before it are stale even though the
        // values are equal.
        Assert.NotSame(before, after);
        Assert.Equal(
            (before.uid, before.userName, before.GetUserData("wood")),
            (after.uid, after.userName, after.GetUserData("wood"))
        );
        Assert.False(_net.Screens.Connecting);
        // The account's test host survives the relink, which releases the server data.
        Assert.Equal(["1|7", "1|7"], _net.UserInfos);
    }

    [Fact]
    public void Two_failed_relinks_turn_into_a_relogin_that_abandons_the_session()
    {
        _net.Login();
        _net.Server.Run("drop");
        // With the game server down as well, both relinks below must fail, and the third dialog no
        // longer offers one.
        _net.Server.Run("down game");

        UntilDialog("relinkTitle");
        _net.Screens.PressMiddle();
        UntilDialog("relinkTitle");
        _net.Screens.PressMiddle();
        UntilDialog("reloginTitle");
        Assert.Null(_net.Screens.Dialog!.Right);

        // Taken before the press, because the press replaces the client's socket.
        var abandoned = _net.Net.socketClient;
        _net.Screens.PressMiddle();
        Assert.Equal("enter game", _net.Screens.Shown[^1]);
        Assert.Contains("release scene", _net.Neighbours.Calls);
        Assert.NotSame(abandoned, _net.Net.socketClient);
        Assert.False(_net.Net.socketClient.IsPassedVerifyIng);
        // The new socket counts from 1 again, so the login further down leaves it at 2 and not at
        // 3.
        Assert.Equal(1, _net.Net.socketClient.HandshakeIndex);

        // The enter-game panel would download the list again; a new login then works from the start.
        _net.Server.Run("up game");
        _net.ChooseHost();
        _net.Login();
        Assert.Equal(2, _net.Net.socketClient.HandshakeIndex);
    }

    [Fact]
    public void A_kick_out_shows_its_own_dialog_and_the_loss_that_follows_offers_no_relink()
    {
        _net.Login();
        _net.Server.Run("kick");
        UntilDialog("repeatLoginTitle");
        Assert.True(NetHarness.Data<LoginData>().isKickOut);

        _net.Until(() => _net.Net.socketClient.offline, "the close that follows the kick-out");
        // Longer than the 1.9 after which the relink test still sees no dialog, so a relink offer
        // would have had time to appear.
        _net.Run(3);
        Assert.Equal("repeatLoginTitle", _net.Screens.Dialog!.Title);
        Assert.DoesNotContain("dialog relinkTitle", _net.Trace);

        _net.Screens.PressMiddle();
        Assert.Equal("enter game", _net.Screens.Shown[^1]);
    }

    [Fact]
    public void A_kick_out_that_waits_in_a_paused_pump_is_read_before_the_loss_that_followed_it()
    {
        _net.Login();
        // The kick-out message now stays in the queue while the close is already noticed, so the
        // loss is known before its reason.
        _net.Net.Pause();
        _net.Server.Run("kick");
        _net.Until(() => _net.Net.socketClient.offline, "the close that follows the kick-out");
        _net.Run(3);
        Assert.Null(_net.Screens.Dialog);
        Assert.DoesNotContain("dialog relinkTitle", _net.Trace);

        // The kick-out has to be read first; if the loss were acted on before it, the relink
        // dialog would open.
        _net.Net.Resume();
        UntilDialog("repeatLoginTitle");
        _net.Run(3);
        Assert.Equal("repeatLoginTitle", _net.Screens.Dialog!.Title);
        Assert.DoesNotContain("dialog relinkTitle", _net.Trace);
    }

    [Fact]
    public void A_shutdown_tip_opens_the_shutdown_dialog_instead_of_a_prompt_and_the_loss_that_follows_offers_no_relink()
    {
        _net.Login();
        _net.Server.Run("shutdown");
        UntilDialog("shutdownTitle");
        // The shutdown arrives as a tip too, so an empty list shows that it was not also displayed
        // as an ordinary one.
        Assert.Empty(_net.Screens.Prompts);

        _net.Until(() => _net.Net.socketClient.offline, "the close that follows the shutdown");
        _net.Run(3);
        Assert.Equal("shutdownTitle", _net.Screens.Dialog!.Title);
        Assert.False(_net.Screens.Connecting);
        Assert.DoesNotContain("dialog relinkTitle", _net.Trace);

        _net.Screens.PressMiddle();
        Assert.Equal("enter game", _net.Screens.Shown[^1]);
    }

    [Fact]
    public void A_refusal_comes_back_as_a_tip_filled_with_its_arguments()
    {
        _net.Screens.Texts["nameTooLong"] = "At most {0} letters";
        _net.Login();

        Dustwell.Game.App.GFunc.AskRPC(new setting.req_set_name { name = new string('n', 40) });
        _net.Until(() => _net.Screens.Prompts.Count == 1, "the tip");
        // The pattern accepts any number, so the test does not depend on the server's limit, only
        // on 40 letters being over it.
        Assert.Matches(@"^At most \d+ letters$", _net.Screens.Prompts[0]);
    }

    public void Dispose() => _net.Dispose();
}
