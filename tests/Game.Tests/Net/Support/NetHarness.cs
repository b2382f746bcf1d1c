using System.Net;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Tests.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Net.Support;

/// <summary>
/// A client session on a stepped clock: a world with the root object and its managers, the handler classes
/// registered, the server list of a local server loaded and its first host chosen, and the screens and neighbours
/// recorded. Socket I/O is real; the test waits for it with a bounded real-time limit.
/// </summary>
sealed class NetHarness : IDisposable
{
    public const double kFrame = 1.0 / 60;

    readonly object _logLock = new();
    readonly List<LogEntry> _log = [];
    readonly bool _ownsServer;

    readonly AppWorld _app;

    public readonly ManualClock Clock;
    public readonly World World;
    public readonly StandIn Server;
    public readonly RecordingScreens Screens = new();
    public readonly RecordingNeighbours Neighbours = new();

    /// <summary>Texts handed to the store as the account's user info, in order.</summary>
    public readonly List<string> UserInfos = [];

    /// <summary>Events and markers in the order they happened on the main thread.</summary>
    public readonly List<string> Trace = [];

    public NetHarness(StandIn? server = null, Action<ServerConfig>? editList = null, string user = "veteran")
    {
        _ownsServer = server is null;
        Server = server ?? new StandIn();
        _app = new AppWorld();
        Clock = _app.Clock;
        World = _app.World;
        Log.Written += OnLog;
        var context = AppContext.instance;
        context.InitRoot();
        context.AddManager<NetManager>();
        context.AddManager<TimerManager>();
        ClientServices.current.sessionScreens = Screens;
        ClientServices.current.sessionNeighbours = Neighbours;
        ClientServices.current.setUserInfo = UserInfos.Add;
        context.GetManager<ProtoManager>();

        GFunc.AddEvtListener(
            EventDefines.ConnectSucceed,
            a => Trace.Add($"ConnectSucceed {((BoolArgs)a!).value.ToString().ToLowerInvariant()}")
        );
        GFunc.AddEvtListener(EventDefines.ChatConnectSucceed, _ => Trace.Add("ChatConnectSucceed"));
        GFunc.AddEvtListener(
            EventDefines.CurrencyChanged,
            a => Trace.Add($"CurrencyChanged {((CurrencyChangedEventArgs)a!).type ?? "(all)"}")
        );
        Screens.Trace = Trace;

        _editList = editList;
        ChooseHost();
        Net.account = Server.Account(user);
    }

    readonly Action<ServerConfig>? _editList;

    /// <summary>Downloads the server list, as the enter-game panel does, and chooses the host.</summary>
    public void ChooseHost(int hostId = 1)
    {
        var list = ServerConfig.FromJson(Fetch(Server.Host.Addresses.ServerListUrl));
        _editList?.Invoke(list);
        var serverData = Data<ServerData>();
        serverData.SetServerConfig(list);
        serverData.SetHostId(hostId);
    }

    public NetCenter Net => NetManager.self!.netCenter;

    public static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    /// <summary>Every line the client logged, as text.</summary>
    public IReadOnlyList<LogEntry> LogLines
    {
        get
        {
            lock (_logLock)
                return [.. _log];
        }
    }

    public void Frame(double seconds = kFrame)
    {
        Clock.Advance(seconds);
        World.Frame();
    }

    /// <summary>Runs frames until the clock has moved by the span, in steps short enough that game time follows.</summary>
    public void Run(double seconds, double step = 0.25)
    {
        for (var passed = 0.0; passed < seconds - 1e-9; passed += step)
            Frame(Math.Min(step, seconds - passed));
    }

    /// <summary>Runs frames until the condition holds; between frames waits for socket activity.</summary>
    public void Until(Func<bool> condition, string what, TimeSpan? timeout = null) =>
        Waiting.Until(condition, () => Frame(), Net.Activity, what, timeout);

    /// <summary>Waits for socket activity without running frames (payloads pile up in the socket queues).</summary>
    public void UntilQueued(Func<bool> condition, string what) =>
        Waiting.Until(condition, () => { }, Net.Activity, what);

    /// <summary>Logs in to the chosen host and runs frames until the login has finished.</summary>
    public void Login()
    {
        var mains = Screens.Shown.Count(s => s == "main");
        Net.ConnectHost();
        Until(() => Screens.Shown.Count(s => s == "main") > mains, "the login to finish");
    }

    public int Count(string traceEntry) => Trace.Count(t => t == traceEntry);

    public void Dispose()
    {
        Log.Written -= OnLog;
        if (NetManager.self is { } manager)
            manager.Close(true);
        _app.Dispose();
        if (_ownsServer)
            Server.Dispose();
    }

    void OnLog(LogEntry entry)
    {
        lock (_logLock)
            _log.Add(entry);
    }

    static string Fetch(string url)
    {
        using var http = new HttpClient { Timeout = Waiting.kIoTimeout };
        return http.GetStringAsync(url).GetAwaiter().GetResult();
    }

    /// <summary>The address a raw test host listens on, in the server list's form.</summary>
    public static (string Ip, int Port) Where(IPEndPoint endPoint) => (endPoint.Address.ToString(), endPoint.Port);
}
