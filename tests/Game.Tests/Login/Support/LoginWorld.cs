using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.LocalServer.Hosting;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Login.Support;

/// <summary>
/// A client at the start of its login road, on a stepped clock: the interface root with the login panels' templates,
/// every text of the content in English, the managers of start-up, the store bridge over the desktop store, and the
/// channel list fetched from a real local server whose hosts the test may list as it likes. Pointer input, sockets
/// and HTTP are real; waits are bounded in real time.
/// </summary>
sealed class LoginWorld : IDisposable
{
    public const string kStoreKey = "login-tests-store-key";

    readonly string _serverFolder = Path.Combine(Path.GetTempPath(), "dustwell-login-" + Guid.NewGuid().ToString("N"));
    readonly ConcurrentQueue<LogEntry> _log = new();
    readonly ISdkHost? _previousHost = SDKManager.storeHost;

    readonly BuiltContent _content;
    readonly PackagedBuiltinTemplates _builtins;
    readonly LaterLoader _loader;

    public readonly LocalServerHost Server;
    public readonly UIWorld UI;
    public readonly DesktopStore Store;
    public readonly StoreDialogs Dialogs = new();
    public readonly List<string> Events = [];

    /// <summary>Every request the game made of the store: the method and its arguments.</summary>
    public readonly ConcurrentQueue<(string Method, object[] Args)> Calls = new();

    /// <summary>The requests of a method, as texts of their arguments joined by "|".</summary>
    public List<string> CallsOf(string method) =>
        [.. Calls.Where(c => c.Method == method).Select(c => string.Join("|", c.Args))];

    public bool Quit;

    /// <param name="patchUrl">Where the channel list points the patch host; none keeps the local server's.</param>
    public LoginWorld(
        IReadOnlyList<GameHostInfo>? hosts = null,
        string? guest = null,
        bool withInterface = true,
        string? patchUrl = null,
        IReadOnlyList<HostGroupInfo>? groups = null,
        string? serverContent = null
    )
    {
        Server = LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = _serverFolder,
                AppVersion = "1.0.0",
                HeldClock = StandIn.kStart,
                StoreKey = kStoreKey,
                Hosts = hosts ?? GameHostInfo.Defaults,
                Groups = groups ?? HostGroupInfo.Defaults,
                ContentFolder = serverContent,
            }
        );
        UI = new UIWorld(initUI: false);
        // The panels as they ship: templates and pictures from the content build, the built-in set with them.
        _content = new BuiltContent();
        _builtins = new PackagedBuiltinTemplates();
        _loader = new LaterLoader(_content);
        ClientServices.current.objects = _loader;
        ClientServices.current.builtinTemplates = _builtins;
        ClientServices.current.widgets = new BuiltWidgets(_content);
        _ = TweenRunner.Current;
        AppContext.launch = new AppLaunch
        {
            dataFolder = UI.Folder,
            builtinFolder = _content.BuiltinFolder,
            channelListUrl = patchUrl is null ? Server.Addresses.ChannelListUrl : ChannelList(patchUrl),
            language = "en",
        };
        Log.Written += _log.Enqueue;
        Localization.instance.LoadBaseLang("en");
        LoadLoginTables();
        Store = new DesktopStore(
            new DesktopStoreOptions
            {
                DataFolder = Path.Combine(UI.Folder, "store"),
                StoreKey = kStoreKey,
                StartUser = guest,
                Dialogs = Dialogs,
                Quit = () => Quit = true,
            }
        );
        SDKManager.storeHost = new RecordingHost(Store, Calls);
        var context = AppContext.instance;
        context.InitRoot();
        AppSettings.instance.Init();
        context.InitSDK();
        context.AddManager<NetManager>();
        context.GetManager<ProtoManager>();
        foreach (var evt in (ReadOnlySpan<EventDefines>)[EventDefines.ConnectSucceed, EventDefines.SDKLogin])
        {
            var name = evt.ToString();
            GFunc.AddEvtListener(evt, a => Events.Add($"{name} {(a as BoolArgs)?.value}"));
        }
        var info = Routine.Start(context.GetServerInfo());
        RunUntil(() => info.IsDone, "the channel list");
        Assert.NotEqual("", context.gameServerListURL);
        // The updater of start-up has settled on the patch the host publishes.
        ResUpdater.instance.serverVersion = Server.Patch.CurrentVersion;
        if (withInterface)
            UI.UI.Init();
    }

    /// <summary>A channel list file that names the local server's list and another patch host.</summary>
    string ChannelList(string patchUrl)
    {
        var file = Path.Combine(_serverFolder, "channel.json");
        Directory.CreateDirectory(_serverFolder);
        File.WriteAllText(
            file,
            "{\"release\":{\"game\":\""
                + Server.Addresses.ServerListUrl
                + "\",\"patch\":\""
                + patchUrl
                + "\"},\"platform\":{\"win64\":{}}}"
        );
        return new Uri(file).AbsoluteUri;
    }

    public static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    public static string Text(string key) => Localization.instance.GetValue(key);

    public string Run(string command)
    {
        var result = Server.Console.Run(command);
        Assert.True(result.Ok, $"'{command}': {result.Message}");
        return result.Message;
    }

    /// <summary>Warnings and errors the client logged.</summary>
    public IEnumerable<LogEntry> Problems => _log.Where(e => e.Level >= LogLevel.Warning);

    /// <summary>Texts of the floating prompts seen so far, in order.</summary>
    public readonly List<string> Prompts = [];

    public void Frame()
    {
        _loader.Step();
        UI.Frame();
        ScanPrompts();
    }

    void ScanPrompts()
    {
        if (
            UIManager.instance.GetPanel<PnlMultiplePromptMsgLogic>(UIPanelID.MultiplePromptMsg)
            is not { isShow: true } p
        )
            return;
        if (p.mod?.Find("negoPromptMsgs") is not { } slots)
            return;
        foreach (var slot in slots.Children)
            if (
                slot.Find("go/normalText/txt") is { ActiveInHierarchy: true } node
                && node.GetComponent<Engine.UI.Text>()?.Value is { Length: > 0 } text
                && !_seenPrompts.Contains(slot.InstanceId + text)
            )
            {
                _seenPrompts.Add(slot.InstanceId + text);
                Prompts.Add(text);
            }
    }

    readonly HashSet<string> _seenPrompts = [];

    /// <summary>Runs frames until the condition holds, giving sockets and HTTP real time, at most 10 s.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Waiting.kIoTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail(
                    $"timed out waiting for {what}; events: {string.Join(", ", Events)}; warnings: "
                        + string.Join(" | ", Problems.TakeLast(5).Select(p => p.Text))
                );
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for that much real time, so that nothing that should not happen is merely late.</summary>
    public void RunFor(TimeSpan span)
    {
        var until = DateTime.UtcNow + span;
        while (DateTime.UtcNow < until)
        {
            Frame();
            Thread.Sleep(1);
        }
    }

    // ---- panels ---------------------------------------------------------------------------------------------------

    public static T? Panel<T>(UIPanelID id)
        where T : UIBase => UIManager.instance.GetPanel<T>(id);

    /// <summary>Whether the panel of the id is open (shown, or on its way while its template loads).</summary>
    public static bool Shown(UIPanelID id) => UIManager.instance.shownIds.Contains(id.ToString());

    /// <summary>The node at a path below a shown panel's template instance.</summary>
    public static Node Node(UIPanelID id, string path)
    {
        var panel = UIManager.instance.GetPanel<UIBase>(id);
        Assert.True(panel is { isShow: true }, $"{id} is not shown");
        var node = panel!.mod!.Find(path);
        Assert.True(node.IsAlive(), $"{id} has no {path}");
        return node!;
    }

    public static bool Visible(UIPanelID id, string path) =>
        UIManager.instance.GetPanel<UIBase>(id) is { isShow: true } panel
        && panel.mod?.Find(path) is { ActiveInHierarchy: true };

    /// <summary>The text at a path of a panel, once the panel and the path are visible.</summary>
    public string TextAt(UIPanelID id, string path)
    {
        RunUntil(() => Visible(id, path), $"{id}/{path} to show");
        return Node(id, path).GetComponent<Engine.UI.Text>()?.Value
            ?? throw new InvalidOperationException(path + " has no text");
    }

    /// <summary>The text in a field of a panel, once it is visible.</summary>
    public string InputAt(UIPanelID id, string path)
    {
        RunUntil(() => Visible(id, path), $"{id}/{path} to show");
        return Node(id, path).GetComponent<InputField>()!.Text;
    }

    /// <summary>
    /// Taps a control of a panel through the hit test, once it is visible (a panel may still be loading) and no
    /// loading screen covers it, as a player waits for the town's loading screen to go after a login. A loading
    /// screen still on its way counts as there: it covers the control from the frame its template arrives.
    /// </summary>
    public void Tap(UIPanelID id, string path)
    {
        RunUntil(() => Visible(id, path), $"{id}/{path} to show");
        if (id != UIPanelID.LoadingUI)
            RunUntil(() => !Shown(UIPanelID.LoadingUI), "the loading screen to go");
        // A player sees the screen before pressing: what changed lays itself out first.
        Frame();
        UI.Tap(Node(id, path));
        ScanPrompts();
    }

    /// <summary>Taps a field and types into it.</summary>
    public void Type(UIPanelID id, string path, string text)
    {
        Tap(id, path);
        UI.Input.Add(new InputEvent { Kind = InputEventKind.Text, Text = text });
        Frame();
    }

    /// <summary>Puts everything back, the server and the folders included, even when a step of it fails.</summary>
    public void Dispose()
    {
        Log.Written -= _log.Enqueue;
        try
        {
            NetManager.self?.Close(true);
            // The store works on its own queue; its files go with the folder only once it is idle.
            Assert.True(Store.Idle().Wait(TimeSpan.FromSeconds(30)), "the store still works after 30 s");
            SDKManager.storeHost = _previousHost;
            UI.Dispose();
        }
        finally
        {
            _builtins.Dispose();
            _content.Dispose();
            Server.Stop();
            Directory.Delete(_serverFolder, recursive: true);
        }
    }

    /// <summary>The login feature's configuration tables, as the configuration package holds them.</summary>
    void LoadLoginTables()
    {
        var folder = Path.Combine(RepositoryRoot(), "content", "login", "tables");
        UI.LoadTables([
            .. Directory
                .EnumerateFiles(folder, "*.tsv")
                .Order(StringComparer.Ordinal)
                // The main screen opens once the login has finished and reads its button conditions and switches.
                .Append(Path.Combine(RepositoryRoot(), "content", "core", "tables", "BtnConditions.tsv"))
                .Append(Path.Combine(RepositoryRoot(), "content", "core", "tables", "FeaturesSwitch.tsv"))
                .Select(f =>
                    (
                        Path.GetFileNameWithoutExtension(f),
                        File.ReadAllLines(f).Where(l => l.Length > 0).Select(StripReference).ToArray()
                    )
                ),
        ]);

        // The kinds line keeps only the plain kinds, as the package does.
        static string StripReference(string line, int index) =>
            index == 1 ? string.Join('\t', line.Split('\t').Select(k => k.Split("->")[0])) : line;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository is not above the test assembly");
    }

    /// <summary>
    /// The content's templates as the resource loader hands them out: a panel's template arrives on the next frame
    /// (through <see cref="Step"/>), pictures and bytes at once.
    /// </summary>
    sealed class LaterLoader(BuiltContent content) : IObjectLoader
    {
        readonly List<Action> _due = [];

        public void Step()
        {
            var due = _due.ToArray();
            _due.Clear();
            foreach (var spawn in due)
                spawn();
        }

        public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
            _due.Add(() => content.SpawnObjectAsync(path, onLoaded, usePool));

        public void DespawnObject(Node instance) => content.DespawnObject(instance);

        public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
            where T : class => content.LoadAssetAsync(path, onLoaded);

        public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => content.LoadBytesAsync(path, onLoaded);
    }

    /// <summary>The store as the bridge sees it, noting every request before handing it on.</summary>
    sealed class RecordingHost(ISdkHost inner, ConcurrentQueue<(string, object[])> calls) : ISdkHost
    {
        public void Attach(ISdkReceiver receiver) => inner.Attach(receiver);

        public void Call(string method, params object[] args)
        {
            calls.Enqueue((method, args));
            inner.Call(method, args);
        }
    }

    /// <summary>The store's own windows: codes it "mails" are kept for the test to type.</summary>
    public sealed class StoreDialogs : IStoreDialogs
    {
        public readonly ConcurrentQueue<(string Email, string Code)> Codes = new();

        public void ShowCode(string email, string code) => Codes.Enqueue((email, code));

        public Task<bool> ConfirmPayment(SDKPayEntity order) => Task.FromResult(false);

        public void ShowNotice(string text) { }
    }
}
