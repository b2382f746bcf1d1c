using Dustwell.Game.Net;
using Dustwell.LocalServer.Hosting;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Net.Support;

/// <summary>A local server over a fresh data folder, on free loopback ports, removed with its folder afterwards.</summary>
sealed class StandIn : IDisposable
{
    public static readonly DateTimeOffset kStart = new(2025, 3, 1, 8, 0, 0, TimeSpan.Zero);

    readonly string _folder = Path.Combine(Path.GetTempPath(), "dustwell-net-" + Guid.NewGuid().ToString("N"));

    public StandIn(TextWriter? logEcho = null, string? contentFolder = null)
    {
        Host = LocalServerHost.Start(
            new LocalServerOptions
            {
                DataFolder = _folder,
                AppVersion = "1.0.0",
                HeldClock = kStart,
                LogEcho = logEcho,
                ContentFolder = contentFolder,
            }
        );
    }

    public LocalServerHost Host { get; }

    /// <summary>A store login of the user, as the store hands it to the client.</summary>
    public LoginAccount Account(string userId = "veteran")
    {
        var login = Host.SignIn(userId);
        return new LoginAccount(login.UserId, login.Timestamp, login.Sign);
    }

    /// <summary>The client's server list names one server, in a group whose recordings come from this host.</summary>
    public void UseForRecordings()
    {
        var servers = AppContext.instance.dataMgr.GetData<ServerData>();
        servers.SetServerConfig(
            new ServerConfig
            {
                group =
                {
                    new Group { index = 1, fight_data = Host.Addresses.RecordingUrl },
                },
                server =
                {
                    new Server { hostid = 1, group = 1 },
                },
            }
        );
        servers.SetHostId(1);
    }

    public string Run(string command)
    {
        var result = Host.Console.Run(command);
        Assert.True(result.Ok, $"'{command}': {result.Message}");
        return result.Message;
    }

    public void Dispose()
    {
        Host.Stop();
        Directory.Delete(_folder, recursive: true);
    }
}

[CollectionDefinition("Net", DisableParallelization = true)]
public sealed class NetCollection;
