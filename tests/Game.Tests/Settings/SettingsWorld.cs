using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.Login.Support;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.Settings;

/// <summary>A new guest logged in on its server with the settings tables loaded, the town's loading screen gone.</summary>
static class SettingsWorld
{
    public static LoginWorld LoggedIn()
    {
        // The server reads the shipped tables: push kinds, the rename price, avatars.
        var w = new LoginWorld(serverContent: Path.Combine(LoginWorld.RepositoryRoot(), "content"));
        LoadTables(w, "settings");
        // The settings panel asks the scene manager whether the main screen is there to slide away.
        Game.App.AppContext.instance.AddManager<Game.Scene.SceneMgr>();
        // A quality level is applied to the post-processing stack.
        Game.App.AppContext.instance.AddManager<Game.Scene.PostFx.PostProcessingMgr>();
        w.UI.UI.ShowNetConnectingUI(false);
        ClientServices.current.sessionScreens.ShowEnterGame();
        w.RunUntil(() => w.Events.Contains("ConnectSucceed True"), "the login");
        w.RunUntil(() => !LoginWorld.Shown(UIPanelID.EnterGame), "the enter-game panel to close");
        w.RunUntil(
            () =>
                UIManager.instance.GetPanel<UIBase>(UIPanelID.LoadingUI) is { isShow: false } loading
                && !loading.rootObject.ActiveInHierarchy,
            "the loading screen to come and go"
        );
        return w;
    }

    /// <summary>The tables of some features as the package holds them, added to those of the login.</summary>
    static void LoadTables(LoginWorld w, params string[] features)
    {
        var root = LoginWorld.RepositoryRoot();
        w.UI.LoadTables([
            .. features
                .SelectMany(f => Directory.EnumerateFiles(Path.Combine(root, "content", f, "tables"), "*.tsv"))
                .Order(StringComparer.Ordinal)
                .Select(f =>
                    (
                        Path.GetFileNameWithoutExtension(f),
                        File.ReadAllLines(f).Where(l => l.Length > 0).Select(StripReference).ToArray()
                    )
                ),
        ]);

        static string StripReference(string line, int index) =>
            index == 1 ? string.Join('\t', line.Split('\t').Select(k => k.Split("->")[0])) : line;
    }

    /// <summary>How many requests of a kind the server has logged.</summary>
    public static int Requests(LoginWorld w, string name) =>
        w.Server.Log.Entries.Count(e => e.Text.Contains(name, StringComparison.Ordinal));
}
