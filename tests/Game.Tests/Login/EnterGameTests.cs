/*
 * Runs the enter-game screen from store login through the server list to the connection. A new
 * player is connected without a tap, while a returning one first sees the update announcement and
 * then a login button. What makes a player returning is the server log kept in the store, so tests
 * wait for it before they call ShowRelogin. Failures on the way end in the session dialog or the
 * closing notice, and the tests check what each button there leads to.
 */
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Game.Tests.Login;

/// <summary>
/// Keeps the class from running in parallel with other UI tests, with which it shares
/// ClientServices, AppSettings and the panel manager.
/// </summary>
[Collection("UI")]
public sealed class EnterGameTests
{
    const string kLogin = "bgImg/btnLogin";
    const string kAnno = "bgImg/btnAnno";
    const string kDialogText = "imageBg/textContent";
    const string kDialogMiddle = "imageBg/negoBtnList/btnMiddle";

    static void ShowEnterGame(LoginWorld w)
    {
        w.UI.UI.ShowNetConnectingUI(false);
        ClientServices.current.sessionScreens.ShowEnterGame();
    }

    /// <summary>
    /// Looks the panel up at each use, as it is closed after a login and a kept reference could go
    /// stale.
    /// </summary>
    static PnlEnterGameLogic EnterGame => LoginWorld.Panel<PnlEnterGameLogic>(UIPanelID.EnterGame)!;

    /// <summary>
    /// Stays true once a login has succeeded, because events pile up in the list. A test that waits
    /// for a second login has to clear Events first.
    /// </summary>
    static bool LoggedIn(LoginWorld w) => w.Events.Contains("ConnectSucceed True");

    /// <summary>
    /// The success event can come before the panel has closed, so both are awaited. Otherwise a
    /// following check could still find the old panel.
    /// </summary>
    static void WaitLoggedIn(LoginWorld w)
    {
        w.RunUntil(() => LoggedIn(w), "the login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel to close");
    }

    static bool DialogShown => LoginWorld.Visible(UIPanelID.ReloginDlg, kDialogText);

    [Fact]
    public void A_first_run_connects_to_the_first_new_server_without_a_tap_and_shows_no_announcement()
    {
        using var w = new LoginWorld();
        ShowEnterGame(w);
        var sawButton = false;
        w.RunUntil(
            () =>
            {
                // Looks at the button every time the wait checks its condition, because a button
                // that showed only briefly would be gone by the end of the login.
                sawButton |= LoginWorld.Visible(UIPanelID.EnterGame, kLogin);
                return LoggedIn(w);
            },
            "the login"
        );
        WaitLoggedIn(w);
        Assert.False(sawButton, "a new player never sees the login button");
        // Host 2 is the choice for a new player, and it is also stored as the last host for later
        // runs.
        Assert.Equal(2, LoginWorld.Data<ServerData>().hostId);
        Assert.Equal(2, AppSettings.instance.GetInt(AppSettings.SettingKey.LastHost));
        Assert.False(LoginWorld.Shown(UIPanelID.Announcement));
        var timings = Game.App.AppContext.instance.perfLog;
        Assert.All(
            ["SDKLogin", "DownLoadServerList", "ConnectServer"],
            name => Assert.True(timings.ContainsKey(name), name)
        );
        // The finished login told the store where the player is; the next run reads it back.
        w.RunUntil(() => w.Store.Accounts.All.Any(a => a.Info == "2|0"), "the server log in the store");
    }

    [Fact]
    public void A_returning_player_sees_the_update_announcement_then_the_login_button_which_connects_to_the_logged_host()
    {
        using var w = new LoginWorld();
        ShowEnterGame(w);
        WaitLoggedIn(w);
        // The log reaches the store some time after the login. Without this wait the next sign-in
        // could still treat the player as new and connect without showing the button.
        w.RunUntil(() => w.Store.Accounts.All.Any(a => a.Info == "2|0"), "the server log in the store");

        // The session is abandoned: the enter-game panel signs in again and now knows the player.
        LoginWorld.Data<LoginData>().ShowRelogin();
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.EnterGame, kLogin), "the login button");
        Assert.True(LoginWorld.Shown(UIPanelID.Announcement));
        w.RunUntil(() => w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle") == "Dustwell", "the announcement");
        var content = w.TextAt(UIPanelID.Announcement, "ImageBg/scRectText/Viewport/Content/textContent");
        Assert.Equal("Welcome to Dustwell.\nThe frontier is open: build your town and raise your heroes.", content);
        // The event of the first login is still in the list, so a second one is what would betray
        // a connection made without a tap.
        Assert.False(LoggedIn(w) && w.Events.Count(e => e == "ConnectSucceed True") > 1);

        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");
        Assert.False(LoginWorld.Shown(UIPanelID.Announcement));
        w.Tap(UIPanelID.EnterGame, kAnno);
        Assert.True(LoginWorld.Shown(UIPanelID.Announcement));
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");

        // Removes the first login's event, which would otherwise satisfy WaitLoggedIn before the
        // new connection is made.
        w.Events.Clear();
        w.Tap(UIPanelID.EnterGame, kLogin);
        Assert.False(LoginWorld.Visible(UIPanelID.EnterGame, kLogin), "the button goes at the first tap");
        WaitLoggedIn(w);
        Assert.Equal(2, LoginWorld.Data<ServerData>().hostId);
    }

    /// <summary>
    /// Each row gives the statuses in list order and the expected host id. "Normal Normal New"
    /// gives 3, the first new server, and with two new ones the earlier wins. In the third row no
    /// server is new, so the first one marked with a star, 4, is taken.
    /// </summary>
    public static TheoryData<string, int> Lists =>
        new()
        {
            { "Normal Normal New", 3 },
            { "Normal New New", 2 },
            { "Normal Crowded Normal Normal* Normal*", 4 },
            { "Unopened New", 2 },
        };

    /// <summary>
    /// Makes one host per word, with ids counting from 1. A trailing star is cut from the status
    /// and sets the default mark, so "Normal*" as the fourth word becomes host 4, "Normal",
    /// default.
    /// </summary>
    static List<GameHostInfo> Hosts(string statuses) =>
        [
            .. statuses
                .Split(' ')
                .Select((s, i) => new GameHostInfo(i + 1, $"Dustwell {i + 1}", s.TrimEnd('*'), 1, 1, s.EndsWith('*'))),
        ];

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_new_player_is_logged_in_to_the_first_new_server_else_the_first_default_one(string list, int host)
    {
        using var w = new LoginWorld(Hosts(list));
        ShowEnterGame(w);
        WaitLoggedIn(w);
        Assert.Equal(host, LoginWorld.Data<ServerData>().hostId);
    }

    [Fact]
    public void With_no_server_open_to_a_new_player_the_store_closing_notice_shows_and_its_button_quits()
    {
        // None of the three is new or marked as default, so there is no server to send a new
        // player to and no connection is attempted.
        using var w = new LoginWorld(Hosts("Unopened Normal Crowded"));
        ShowEnterGame(w);
        w.RunUntil(() => LoginWorld.Shown(UIPanelID.Announcement), "the closing notice");
        var content = w.TextAt(UIPanelID.Announcement, "ImageBg/scRectText/Viewport/Content/textContent");
        Assert.NotEqual("", content);
        // Every closing notice is followed by a line break, which tells this text from that of an
        // update announcement.
        Assert.EndsWith("\n", content);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("ConnectSucceed", StringComparison.Ordinal));
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");
        w.RunUntil(() => w.Quit, "the game to quit");
    }

    [Fact]
    public void Connecting_to_a_server_that_closed_meanwhile_shows_the_closing_notice()
    {
        using var w = new LoginWorld(Hosts("New"));
        w.Run("serverlist 1 status Unopened");
        w.Run("serverlist 1 default on");
        w.Run("down login");
        // The list says "Unopened", so no new player would go there but for its default mark; connecting fails.
        ShowEnterGame(w);
        w.RunUntil(() => LoginWorld.Shown(UIPanelID.Announcement), "the closing notice");
        // The failed event shows that a connection was really tried. The closing notice then takes
        // the place of the session dialog, and the two must not appear together.
        Assert.Contains("ConnectSucceed False", w.Events);
        Assert.False(DialogShown);
    }

    [Fact]
    public void An_unauthorised_client_gets_the_version_dialog_and_a_later_failure_of_another_kind_does_not()
    {
        using var w = new LoginWorld();
        // The login server answers but refuses the client, which is a different failure from a
        // server that is down and gets its own dialog.
        w.Run("login refuse on");
        ShowEnterGame(w);
        w.RunUntil(() => DialogShown, "the version dialog");
        Assert.Equal(
            LoginTexts.Format("AppVersionExpired", "google play"),
            w.TextAt(UIPanelID.ReloginDlg, kDialogText)
        );
        Assert.False(LoginWorld.Visible(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnRight"));
        Assert.Equal(LoginWorld.Text("ok"), w.TextAt(UIPanelID.ReloginDlg, kDialogMiddle + "/textMiddle"));
        w.Tap(UIPanelID.ReloginDlg, kDialogMiddle);
        Assert.False(LoginWorld.Shown(UIPanelID.ReloginDlg));
        // Confirming the version dialog only closes it. The enter-game panel stays, and the second
        // half of the test goes on with it.
        Assert.True(LoginWorld.Shown(UIPanelID.EnterGame));

        // The same panel tries again, as its connection dialog would; this attempt fails on the game host.
        w.Run("login refuse off");
        w.Run("down login");
        w.Events.Clear();
        // Starts the next attempt on the same panel object, so a refusal remembered from the first
        // attempt would bring up the version dialog again.
        EnterGame.SelectServer(false);
        w.RunUntil(() => DialogShown, "the connection dialog");
        Assert.Equal(LoginWorld.Text("relinkContent"), w.TextAt(UIPanelID.ReloginDlg, kDialogText));
        Assert.False(LoginWorld.Visible(UIPanelID.ReloginDlg, "imageBg/negoBtnList/btnRight"));

        // Its button is the way on: the new player is connected again at once.
        w.Run("up login");
        w.Tap(UIPanelID.ReloginDlg, kDialogMiddle);
        WaitLoggedIn(w);
    }

    [Fact]
    public void A_failed_list_download_offers_retry_which_downloads_again_without_a_second_store_login()
    {
        using var w = new LoginWorld();
        w.Run("down serverlist");
        ShowEnterGame(w);
        w.RunUntil(() => DialogShown, "the network dialog");
        Assert.Equal(LoginWorld.Text("netFail"), w.TextAt(UIPanelID.ReloginDlg, kDialogText));
        Assert.Equal(LoginWorld.Text("retry"), w.TextAt(UIPanelID.ReloginDlg, kDialogMiddle + "/textMiddle"));
        // The list holds the store login and nothing else, so no connection was tried without a
        // server list.
        Assert.Equal(["SDKLogin True"], w.Events);
        w.Run("up serverlist");
        w.Tap(UIPanelID.ReloginDlg, kDialogMiddle);
        WaitLoggedIn(w);
        // Retry has to take up the work at the download. A second SDKLogin event would mean that
        // the whole sign-in had been run again.
        Assert.Equal(1, w.Events.Count(e => e.StartsWith("SDKLogin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_connection_of_a_returning_player_gives_the_button_back_without_the_announcement()
    {
        // The player has to log in once, wait for the server log and sign in again, as only then
        // is there a login button to give back.
        using var w = new LoginWorld();
        ShowEnterGame(w);
        WaitLoggedIn(w);
        w.RunUntil(() => w.Store.Accounts.All.Any(a => a.Info == "2|0"), "the server log in the store");
        LoginWorld.Data<LoginData>().ShowRelogin();
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.EnterGame, kLogin), "the login button");
        w.RunUntil(() => w.TextAt(UIPanelID.Announcement, "ImageBg/textTitle") == "Dustwell", "the announcement");
        w.Tap(UIPanelID.Announcement, "ImageBg/btnOK");

        w.Run("down login");
        w.Tap(UIPanelID.EnterGame, kLogin);
        w.RunUntil(() => DialogShown, "the connection dialog");
        Assert.Equal(LoginWorld.Text("relinkContent"), w.TextAt(UIPanelID.ReloginDlg, kDialogText));
        // For a new player this button connects again at once, but here it only brings back the
        // login button and leaves the next try to the player.
        w.Tap(UIPanelID.ReloginDlg, kDialogMiddle);
        Assert.True(LoginWorld.Visible(UIPanelID.EnterGame, kLogin));
        // The announcement was already read and closed in this sign-in, so the failure must not
        // open it again.
        Assert.False(LoginWorld.Shown(UIPanelID.Announcement));
    }
}
