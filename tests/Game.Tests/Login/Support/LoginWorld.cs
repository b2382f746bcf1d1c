using System.Collections.Concurrent;
using Dustwell.Desktop.Store;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Net.Support;
using Dustwell.LocalServer.Hosting;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Login.Support;

/// <summary>
/// A client at the start of its login road, on a stepped clock: the managers of start-up, the store bridge over the
/// desktop store, and the channel list fetched from a real local server, whose hosts the test may list as it likes.
/// Socket and HTTP I/O are real; waits are bounded in real time.
/// </summary>
sealed class LoginWorld : IDisposable
{
    public const string kStoreKey = "login-tests-store-key";

    readonly string _serverFolder = Path.Combine(Path.GetTempPath(), "dustwell-login-" + Guid.NewGuid().ToString("N"));
    readonly ConcurrentQueue<LogEntry> _log = new();
    readonly ISdkHost? _previousHost = SDKManager.storeHost;

    public readonly LocalServerHost Server;
    public readonly AppWorld App;
    public readonly DesktopStore Store;
    public readonly StoreDialogs Dialogs = new();
    public bool Quit;

    public LoginWorld(IReadOnlyList<GameHostInfo>? hosts = null, string? guest = null)
    {
        Server = LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = _serverFolder,
                AppVersion = "1.0.0",
                HeldClock = StandIn.kStart,
                StoreKey = kStoreKey,
                Hosts = hosts ?? GameHostInfo.Defaults,
            }
        );
        App = new AppWorld(channelListUrl: Server.Addresses.ChannelListUrl);
        Log.Written += _log.Enqueue;
        Store = new DesktopStore(
            new DesktopStoreOptions
            {
                DataFolder = Path.Combine(App.Folder, "store"),
                StoreKey = kStoreKey,
                GuestUserId = guest,
                Dialogs = Dialogs,
                Quit = () => Quit = true,
            }
        );
        SDKManager.storeHost = Store;
        var context = AppContext.instance;
        context.InitRoot();
        AppSettings.instance.Init();
        context.InitSDK();
        context.AddManager<NetManager>();
        context.AddManager<TimerManager>();
        context.GetManager<ProtoManager>();
        var info = Routine.Start(context.GetServerInfo());
        RunUntil(() => info.IsDone, "the channel list");
        Assert.NotEqual("", context.gameServerListURL);
    }

    public static T Data<T>()
        where T : DataBase, new() => AppContext.instance.dataMgr.GetData<T>();

    public string Run(string command)
    {
        var result = Server.Console.Run(command);
        Assert.True(result.Ok, $"'{command}': {result.Message}");
        return result.Message;
    }

    /// <summary>Lines the client logged at warning level or above.</summary>
    public IEnumerable<LogEntry> Problems => _log.Where(e => e.Level >= LogLevel.Warning);

    public void Frame(double seconds = 1.0 / 60) => App.Frame(seconds);

    /// <summary>Runs frames until the condition holds, giving off-thread work real time, at most 10 s.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Waiting.kIoTimeout;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail("timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Log.Written -= _log.Enqueue;
        NetManager.self?.Close(true);
        SDKManager.storeHost = _previousHost;
        App.Dispose();
        Server.Stop();
        Directory.Delete(_serverFolder, recursive: true);
    }

    /// <summary>The store's own windows: codes it "mails" are kept for the test to type.</summary>
    public sealed class StoreDialogs : IStoreDialogs
    {
        public readonly ConcurrentQueue<(string Email, string Code)> Codes = new();
        public readonly ConcurrentQueue<string> Notices = new();

        public void ShowCode(string email, string code) => Codes.Enqueue((email, code));

        public Task<bool> ConfirmPayment(SDKPayEntity order) => Task.FromResult(false);

        public void ShowNotice(string text) => Notices.Enqueue(text);
    }
}
