using Dustwell.LocalServer.Hosting;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Tests.Support;

/// <summary>A started local server over a fresh data folder, on free ports, removed with its folder afterwards.</summary>
sealed class ServerFixture : IDisposable
{
    public static readonly DateTimeOffset kStart = new(2025, 3, 1, 8, 0, 0, TimeSpan.Zero);

    public ServerFixture(
        string? patchFolder = null,
        IContentTables? tables = null,
        IReadOnlyList<IServerFeature>? features = null,
        string? dataFolder = null,
        string? storeKey = null,
        string? language = null,
        bool runningClock = false
    )
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "dustwell-server-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder is null;
        Options = new LocalServerOptions
        {
            DataFolder = DataFolder,
            AppVersion = "1.2.3",
            PatchFolder = patchFolder,
            PatchVersion = "1.0.7",
            Tables = tables ?? TestTables.Profile(),
            HeldClock = runningClock ? null : kStart,
            ExtraFeatures = features ?? [],
            StoreKey = storeKey,
            StoreClock = StoreTime,
            Language = language,
        };
        Host = LocalServerHost.Start(Options);
    }

    /// <summary>The store's clock, apart from the game clock: stamps of store logins are signed and checked by it.</summary>
    public ManualTime StoreTime { get; } = new(kStart);

    public LocalServerOptions Options { get; }
    public LocalServerHost Host { get; private set; }
    public string DataFolder { get; }
    bool OwnsFolder { get; }

    /// <summary>Stops the server and starts a new one over the same data folder, as after a crash.</summary>
    public void Restart()
    {
        Host.Stop();
        Host = LocalServerHost.Start(Options);
    }

    public void Dispose()
    {
        Host.Stop();
        if (OwnsFolder)
            Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>A clock that stands until it is moved.</summary>
sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
