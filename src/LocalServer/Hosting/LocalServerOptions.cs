using Dustwell.LocalServer.Net;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hosting;

/// <summary>How a local server is started.</summary>
public sealed class LocalServerOptions
{
    /// <summary>Folder of the SQLite file; made when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The application version that the patch host expects; a client of another version must update.</summary>
    public required string AppVersion { get; init; }

    /// <summary>The package folder that the content pipeline writes (package list, asset list, manifest, packages), served as the current patch; none serves an empty patch.</summary>
    public string? PatchFolder { get; init; }

    /// <summary>The version under which <see cref="PatchFolder"/> is published.</summary>
    public string PatchVersion { get; init; } = "1.0.0";

    /// <summary>The language of the players this host serves ("en", "zh-cn"); the notices it publishes are written in it.</summary>
    public string? Language { get; init; }

    /// <summary>The content source folder whose feature folders hold tables/*.tsv; none means no tables.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>Tables to use instead of <see cref="ContentFolder"/>.</summary>
    public IContentTables? Tables { get; init; }

    /// <summary>Seed of the game rules' randomness.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>When set, the clock starts held at this instant and moves only when told.</summary>
    public DateTimeOffset? HeldClock { get; init; }

    /// <summary>The key that store logins are signed with; none makes a fresh key for this run.</summary>
    public string? StoreKey { get; init; }

    /// <summary>The clock that store logins are stamped and checked by; none is the real time, whatever the game clock says.</summary>
    public TimeProvider? StoreClock { get; init; }

    /// <summary>How long a store login may be used to log in, and how long an unused granted session is kept.</summary>
    public TimeSpan StoreLoginLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>Connections each login, game and chat host keeps open at once; one more is closed as it comes.</summary>
    public int MaxConnections { get; init; } = NetLimits.Default.MaxConnections;

    /// <summary>How long a connection may go without finishing a line or frame (the client's heartbeat is a minute).</summary>
    public TimeSpan IdleTimeout { get; init; } = NetLimits.Default.IdleTimeout;

    /// <summary>Reply bytes that may wait for a client that does not read; past them the connection is dropped.</summary>
    public long MaxQueuedReplyBytes { get; init; } = NetLimits.Default.MaxQueuedBytes;

    /// <summary>Port of the web hosts; 0 takes a free one.</summary>
    public int HttpPort { get; init; }

    /// <summary>The game hosts listed in the server list.</summary>
    public IReadOnlyList<GameHostInfo> Hosts { get; init; } = GameHostInfo.Defaults;

    /// <summary>The groups that the hosts are shown in.</summary>
    public IReadOnlyList<HostGroupInfo> Groups { get; init; } = HostGroupInfo.Defaults;

    /// <summary>Features added after the built-in ones.</summary>
    public IReadOnlyList<IServerFeature> ExtraFeatures { get; init; } = [];

    /// <summary>Where log lines are echoed as they are written; none keeps them in memory only.</summary>
    public TextWriter? LogEcho { get; init; }
}

/// <summary>One game host of the server list.</summary>
public sealed record GameHostInfo(int HostId, string Name, string Status, int Group, int Channel, bool Default)
{
    /// <summary>Server seconds at which the host closed or closes; 0 for none.</summary>
    public long ShutdownTime { get; init; }

    public static readonly IReadOnlyList<GameHostInfo> Defaults =
    [
        new(1, "Dustwell 1", "Normal", 1, 1, true),
        new(2, "Dustwell 2", "New", 1, 1, false),
    ];
}

/// <summary>One group of hosts of the server list.</summary>
public sealed record HostGroupInfo(int Index, string Name)
{
    public static readonly IReadOnlyList<HostGroupInfo> Defaults = [new(1, "Frontier")];
}
