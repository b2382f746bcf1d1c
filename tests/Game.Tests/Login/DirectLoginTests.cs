/*
 * Follows the direct login road: the account panel asks for a name and password, then the server
 * panel downloads the list, preselects a server and connects to the one entered. SignedIn prepares
 * the store login that this road starts from. The tests then tap nodes by path and wait for
 * events, prompts or texts, because downloads and connections finish some frames later. Commands
 * such as "down login" make a part of the local server fail on purpose.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Game.Tests.Login;

/// <summary>
/// One collection keeps these tests from running beside other UI tests, which use the same
/// UIManager, AppSettings and ClientServices singletons.
/// </summary>
[Collection("UI")]
public sealed class DirectLoginTests
{
    /// <summary>
    /// Servers 1 and 2 belong to group 1 and server 3 to group 2, which lets the picker test see
    /// the items change with the group. Server 3 is unopened and carries the shutdown time that its
    /// dialog must show.
    /// </summary>
    static readonly GameHostInfo[] kHosts =
    [
        new(1, "Dustwell 1", "Normal", 1, 1, true),
        new(2, "Dustwell 2", "New", 1, 1, false),
        new(3, "Outpost", "unopened", 2, 1, false) { ShutdownTime = 1740000000 },
    ];

    static readonly HostGroupInfo[] kGroups = [new(1, "Frontier"), new(2, "Badlands")];

    /// <summary>
    /// Items are found by names made of a prefix and an id, such as "group1" or "server2", below
    /// these two paths.
    /// </summary>
    const string kGroupItem = "infoRoot/negoSelectServer/negoGroups/scrollView/viewport/content/";
    const string kServerItem = "infoRoot/negoSelectServer/negoServers/scrollView/viewport/content/";

    /// <summary>A client signed in with the store, the way the direct login road starts.</summary>
    static LoginWorld SignedIn()
    {
        var w = new LoginWorld(kHosts, groups: kGroups);
        w.UI.UI.ShowNetConnectingUI(false);
        Game.Platform.SDKManager.GetInstance()!.SDKDefaultLogin();
        // The login answers later through an event. Returning before it has come would let a test
        // open panels without a signed-in account.
        w.RunUntil(() => w.Events.Contains("SDKLogin True"), "the store login");
        return w;
    }

    [Fact]
    public void The_developer_command_opens_the_account_login_in_the_client()
    {
        using var w = SignedIn();
        var sent = new List<string>();
        // Replaces the route by which commands go to the server with a list. The list staying
        // empty proves that "client login" was handled in the client.
        ClientServices.current.serverCommand = sent.Add;
        Game.Platform.GmCommands.Run("client login");
        Assert.True(LoginWorld.Shown(UIPanelID.Login));
        Assert.Empty(sent);
    }

    [Fact]
    public void The_login_panel_keeps_the_typed_account_and_needs_both_fields()
    {
        using var w = SignedIn();
        UIManager.instance.ShowLoginUI();
        Assert.Equal("", w.InputAt(UIPanelID.Login, "infoRoot/inputUsename"));
        w.Type(UIPanelID.Login, "infoRoot/inputUsename", "marshal");
        w.Tap(UIPanelID.Login, "infoRoot/btnLogin");
        Assert.True(LoginWorld.Shown(UIPanelID.Login), "an empty password leaves the panel open");
        // The refused attempt must not store the name either. It is saved only once both fields
        // are filled and the login goes on.
        Assert.Equal("", AppSettings.instance.GetString(AppSettings.SettingKey.UserName));

        w.Type(UIPanelID.Login, "infoRoot/inputPassword", "frontier1");
        w.Tap(UIPanelID.Login, "infoRoot/btnLogin");
        Assert.False(LoginWorld.Shown(UIPanelID.Login));
        Assert.True(LoginWorld.Shown(UIPanelID.Server));
        Assert.Equal("marshal", AppSettings.instance.GetString(AppSettings.SettingKey.UserName));

        // The login panel is opened a second time to show what it remembers: the account name
        // comes back from the settings, the password field starts empty.
        UIManager.instance.ClosePanel(UIPanelID.Server);
        UIManager.instance.ShowLoginUI();
        Assert.Equal("marshal", w.InputAt(UIPanelID.Login, "infoRoot/inputUsename"));
        Assert.Equal("", w.InputAt(UIPanelID.Login, "infoRoot/inputPassword"));
    }

    [Fact]
    public void The_server_panel_preselects_the_first_server_browses_by_group_and_enters_the_tapped_one()
    {
        using var w = SignedIn();
        UIManager.instance.ShowPanel<PnlServerLogic>(UIPanelID.Server);
        // The label stays empty until the list has been downloaded, so a text in it means that a
        // server has been preselected.
        w.RunUntil(
            () => w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect") != "",
            "the preselection"
        );
        Assert.Equal("Dustwell 1", w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect"));
        Assert.Equal([1, 2, 3], LoginWorld.Data<ServerData>().config.server.Select(s => s.hostid));

        w.Tap(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect");
        // The clickBgImg node marks the chosen item. Server 1 is preselected, so its group and its
        // own item carry the mark and group 2 does not.
        Assert.True(LoginWorld.Visible(UIPanelID.Server, kGroupItem + "group1/clickBgImg"));
        Assert.False(LoginWorld.Visible(UIPanelID.Server, kGroupItem + "group2/clickBgImg"));
        Assert.True(LoginWorld.Visible(UIPanelID.Server, kServerItem + "server1/clickBgImg"));
        Assert.True(LoginWorld.Visible(UIPanelID.Server, kServerItem + "server2"));
        Assert.Equal("Dustwell 2", w.TextAt(UIPanelID.Server, kServerItem + "server2/serverNameText"));

        // The shown group again changes nothing; another group rebuilds the server items.
        var item = LoginWorld.Node(UIPanelID.Server, kServerItem + "server2");
        w.Tap(UIPanelID.Server, kGroupItem + "group1");
        Assert.Same(item, LoginWorld.Node(UIPanelID.Server, kServerItem + "server2"));
        w.Tap(UIPanelID.Server, kGroupItem + "group2");
        Assert.True(LoginWorld.Visible(UIPanelID.Server, kServerItem + "server3"));
        // The removed item is checked one frame later, when its destruction has taken effect.
        w.Frame();
        Assert.False(item.IsAlive());

        // The items of group 1 were destroyed by the switch, so the group has to be shown again
        // before server 2 can be tapped.
        w.Tap(UIPanelID.Server, kGroupItem + "group1");
        // Tapping a server in the picker both selects it and starts the connection, with no tap on
        // btnEnter.
        w.Tap(UIPanelID.Server, kServerItem + "server2");
        Assert.Equal("Dustwell 2", w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect"));
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.Server), "the panel to close");
        // The host id must be that of the tapped server, 2, and not that of the preselected one,
        // 1.
        Assert.Equal(2, LoginWorld.Data<ServerData>().hostId);
    }

    [Fact]
    public void The_last_host_is_preselected_and_a_closed_server_gives_the_shutdown_dialog_with_its_date()
    {
        using var w = SignedIn();
        // Server 3 is neither first in the list nor marked as default, so only the stored last
        // host can explain its preselection.
        AppSettings.instance.Set(AppSettings.SettingKey.LastHost, 3);
        // The connection must fail for the dialog to appear. The unopened status of server 3 then
        // leads to the shutdown dialog instead of the plain connection prompt.
        w.Run("down login");
        UIManager.instance.ShowPanel<PnlServerLogic>(UIPanelID.Server);
        w.RunUntil(
            () => w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect") == "Outpost",
            "the preselection"
        );
        w.Tap(UIPanelID.Server, "infoRoot/negoEnterGame/btnEnter");
        w.RunUntil(() => LoginWorld.Visible(UIPanelID.ConfirmDlg, "imageBg/btnMiddle"), "the shutdown dialog");
        Assert.Equal(LoginWorld.Text("shutdownTitle"), w.TextAt(UIPanelID.ConfirmDlg, "imageBg/textTitle"));
        // The expected text is built with the same time as in kHosts and the client's own date
        // function, so the check does not depend on a written-out date.
        Assert.Equal(
            LoginTexts.Format("shutdownContent2", FuncUtil.TimestampToDate(1740000000)),
            w.TextAt(UIPanelID.ConfirmDlg, "imageBg/textContent")
        );
        Assert.Equal(LoginWorld.Text("exitGame"), w.TextAt(UIPanelID.ConfirmDlg, "imageBg/btnMiddle/textMiddle"));
        w.Tap(UIPanelID.ConfirmDlg, "imageBg/btnMiddle");
        w.RunUntil(() => w.Quit, "the game to quit");
    }

    [Fact]
    public void A_failed_connection_to_an_open_server_prompts_and_lets_the_player_enter_again()
    {
        using var w = SignedIn();
        w.Run("down login");
        UIManager.instance.ShowPanel<PnlServerLogic>(UIPanelID.Server);
        w.RunUntil(
            () => w.TextAt(UIPanelID.Server, "infoRoot/negoEnterGame/btnSelect/TextSelect") != "",
            "the preselection"
        );
        w.Tap(UIPanelID.Server, "infoRoot/negoEnterGame/btnEnter");
        // Server 1 is open, so a failed connection gives only a prompt and leaves the panel up for
        // another try.
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("relinkContent")), "the prompt");
        Assert.True(LoginWorld.Shown(UIPanelID.Server));
        w.Run("up login");
        w.Tap(UIPanelID.Server, "infoRoot/negoEnterGame/btnEnter");
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        // The earlier failure must not leave an attempt behind that also succeeds once the server
        // is back, so exactly one success is allowed.
        Assert.Equal(1, w.Events.Count(e => e == "ConnectSucceed True"));
    }

    [Fact]
    public void A_list_that_cannot_be_downloaded_prompts()
    {
        using var w = SignedIn();
        // Taken down after SignedIn, so the store login has succeeded and only the list download
        // fails.
        w.Run("down serverlist");
        UIManager.instance.ShowPanel<PnlServerLogic>(UIPanelID.Server);
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("netFail")), "the prompt");
    }
}
