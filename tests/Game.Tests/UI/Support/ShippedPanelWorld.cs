using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.UI;

/// <summary>
/// A world that draws panels over the shipped templates and some features' shipped tables, with the interface up, the
/// scene and net managers in place and no server behind them: requests go nowhere.
/// </summary>
public sealed class ShippedPanelWorld : IDisposable
{
    public UIWorld W { get; } = new(initUI: false);

    public BuiltContent Content { get; } = new();

    /// <param name="features">The content folders whose tables are loaded.</param>
    /// <param name="loader">The object loader over the shipped content, when a test must hold or count its loads.</param>
    public ShippedPanelWorld(string[] features, Func<BuiltContent, IObjectLoader>? loader = null)
    {
        ClientServices.current.objects = loader?.Invoke(Content) ?? Content;
        ClientServices.current.widgets = new ShippedWidgets(Content);
        AppContext.launch = new Game.App.AppLaunch { builtinFolder = Content.BuiltinFolder, dataFolder = W.Folder };
        W.Text.LoadBaseLang("en");
        ShippedTables.Load(W, features);
        AppContext.instance.AddManager<SceneMgr>();
        AppContext.instance.AddManager<Game.Net.NetManager>();
        W.UI.Init();
        W.UI.ShowNetConnectingUI(false);
        W.Frames(2);
    }

    public void Dispose()
    {
        W.UI.ClosePanel(UIPanelID.ReloginDlg);
        Content.Dispose();
        W.Dispose();
    }
}

/// <summary>The content tables of some features as they ship, for tests that draw panels over the shipped templates.</summary>
static class ShippedTables
{
    public static void Load(UIWorld w, params string[] features)
    {
        var root = System.AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Dustwell.sln")))
            root = Path.GetDirectoryName(root)!;
        w.LoadTables([
            .. features
                .Select(f => Path.Combine(root, "content", f, "tables"))
                .Where(Directory.Exists)
                .SelectMany(d => Directory.EnumerateFiles(d, "*.tsv"))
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
}

/// <summary>The recycling lists' cells come from the shipped content, like the panels.</summary>
sealed class ShippedWidgets(BuiltContent loader) : Game.UI.Widgets.IWidgetLoader
{
    public void SpawnObjectAsync(string path, Func<Node, bool> callback, bool usePool) =>
        loader.SpawnObjectAsync(path, n => n is not null && callback(n), usePool);

    public void LoadAssetAsync<T>(string path, Action<T?> callback)
        where T : class => loader.LoadAssetAsync(path, callback);

    public Engine.Graphics.Shader? FindShader(string name) => null;
}
