using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.LocalServer.Hosting;

namespace Dustwell.Game.Tests.Login;

[Collection("UI")]
public sealed class SelectServerTests
{
    static readonly GameHostInfo[] kHosts =
    [
        new(1, "Dustwell 1", "Normal", 1, 1, true),
        new(2, "Dustwell 2", "New", 1, 1, false),
        new(3, "Dustwell 3", "Crowded", 1, 0, false),
        new(4, "Dustwell 4", "Unopened", 1, 0, false),
    ];

    /// <summary>A new player logged in at once on host 2, the one marked new.</summary>
    static LoginWorld LoggedIn()
    {
        var w = new LoginWorld(kHosts);
        w.UI.UI.ShowNetConnectingUI(false);
        ClientServices.current.sessionScreens.ShowEnterGame();
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel to close");
        // The loading screen that follows the login lies over every panel until its bar is full; it may come up a
        // few frames after the enter-game panel went, so the main screen behind it is waited for as well.
        w.RunUntil(
            () => LoginWorld.Shown(UIPanelID.Main) && !LoginWorld.Shown(UIPanelID.LoadingUI),
            "the loading screen to lift"
        );
        return w;
    }

    static PnlSelectServerLogic Panel => LoginWorld.Panel<PnlSelectServerLogic>(UIPanelID.SelectServer)!;

    static DynamicList List =>
        LoginWorld.Node(UIPanelID.SelectServer, "imageBg/negoSerList/negoContent").GetComponent<DynamicList>()!;

    /// <summary>Opens the panel as the settings panel's server button does, and waits for its rows.</summary>
    static void Open(LoginWorld w)
    {
        SettingProto.OpenServerPanel();
        w.RunUntil(
            () =>
                LoginWorld.Shown(UIPanelID.SelectServer)
                && Panel.servers.Count > 0
                && CellOf(w, Panel.servers[0].hostid) is not null,
            "the server list"
        );
    }

    static DynamicItem? CellOf(LoginWorld w, int hostId)
    {
        if (!LoginWorld.Visible(UIPanelID.SelectServer, "imageBg/negoSerList/negoContent"))
            return null;
        var list = List;
        for (int i = 0; i < list.GetItemCount(); i++)
            if (
                list.GetItem(i) is { Node.ActiveInHierarchy: true } cell
                && cell.GetData() is ServerRow row
                && row.server.hostid == hostId
            )
                return cell;
        return null;
    }

    static bool Shows(DynamicItem cell, string path) => cell.Node.Find(path)!.ActiveInHierarchy;

    static string Text(DynamicItem cell, string path) => cell.Node.Find(path)!.GetComponent<Engine.UI.Text>()!.Value;

    [Fact]
    public void The_list_puts_the_current_server_first_with_live_values_and_marks_each_status()
    {
        using var w = LoggedIn();
        Open(w);
        // Current 2 first; no other roles yet; then new servers (none left), then the highest host id first.
        Assert.Equal([2, 4, 3, 1], Panel.servers.Select(s => s.hostid));
        var current = CellOf(w, 2)!;
        Assert.Equal("Dustwell 2", Text(current, "txtName"));
        Assert.True(Shows(current, "newServer"));
        Assert.True(Shows(current, "userInfo"));
        // The current server's level is the main building's, not the account list's level.
        Assert.Equal(
            LoginWorld
                .Data<Dustwell.Game.Town.Buildings.BuildingData>()
                .GetMaxLvByType(101)
                .ToString(System.Globalization.CultureInfo.InvariantCulture),
            Text(current, "userInfo/txtUserLv")
        );
        var crowded = CellOf(w, 3)!;
        Assert.Equal(
            (false, true, false, false),
            (Shows(crowded, "newServer"), Shows(crowded, "hot"), Shows(crowded, "service"), Shows(crowded, "userInfo"))
        );
        var closed = CellOf(w, 4)!;
        Assert.Equal(
            (false, false, true),
            (Shows(closed, "newServer"), Shows(closed, "hot"), Shows(closed, "service"))
        );
        // The stored list is the enter-game panel's, untouched by the panel's order.
        Assert.Equal([1, 2, 3, 4], LoginWorld.Data<ServerData>().config.server.Select(s => s.hostid));
    }

    [Fact]
    public void Tapping_the_current_server_only_says_so_and_switching_keeps_the_list_and_the_other_host_of_the_log()
    {
        using var w = LoggedIn();
        Open(w);
        w.UI.Tap(CellOf(w, 2)!.Node);
        w.RunUntil(() => w.Prompts.Count > 0, "the prompt");
        Assert.Equal([LoginWorld.Text("currentServer")], w.Prompts);
        Assert.False(LoginWorld.Shown(UIPanelID.ConfirmDlg));

        var before = LoginWorld.Data<ServerData>().slog!.ToString();
        Assert.Equal("2|0", before);
        // Host 3 is a test server: the switch must keep the formal host of the log beside it.
        w.UI.Tap(CellOf(w, 3)!.Node);
        w.Tap(UIPanelID.ConfirmDlg, "imageBg/btnRight");
        w.Events.Clear();
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the switch");
        var serverData = LoginWorld.Data<ServerData>();
        Assert.Equal(3, serverData.hostId);
        Assert.Equal(3, AppSettings.instance.GetInt(AppSettings.SettingKey.LastHost));
        // The list the switch connected with is the panel's, in its order, kept through the session's release.
        Assert.Equal([2, 4, 3, 1], serverData.config.server.Select(s => s.hostid));
        w.RunUntil(() => w.Store.Accounts.All.Any(a => a.Info == "2|3"), "the store's copy of the log");
        Assert.Equal("2|3", LoginWorld.Data<ServerData>().slog?.ToString());

        // Now on host 3 with a role on host 2 as well: the current server first, then the role.
        Open(w);
        Assert.Equal([3, 2, 4, 1], Panel.servers.Select(s => s.hostid));
        Assert.True(Shows(CellOf(w, 2)!, "userInfo"));
    }

    [Fact]
    public void Switching_to_a_server_that_is_closed_says_so_and_goes_back_to_the_enter_game_panel()
    {
        using var w = LoggedIn();
        Open(w);
        w.Run("down login");
        var closed = CellOf(w, 4)!;
        w.UI.Tap(closed.Node);
        w.Tap(UIPanelID.ConfirmDlg, "imageBg/btnRight");
        w.RunUntil(() => w.Prompts.Contains(LoginWorld.Text("serverService")), "the prompt");
        w.RunUntil(() => LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel");
    }

    [Fact]
    public void A_list_that_cannot_be_downloaded_closes_the_panel()
    {
        using var w = LoggedIn();
        w.Run("down serverlist");
        SettingProto.OpenServerPanel();
        w.RunUntil(() => LoginWorld.Shown(UIPanelID.SelectServer), "the panel");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.SelectServer), "the panel to close");
        Assert.DoesNotContain(w.Problems, p => p.Level == LogLevel.Error);
    }
}
