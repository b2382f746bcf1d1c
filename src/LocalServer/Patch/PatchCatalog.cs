using System.Globalization;

namespace Dustwell.LocalServer.Patch;

/// <summary>What the patch host publishes: the expected application version, the current patch version, the package folder of every published version, and a package to spoil on purpose.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Design",
    "CA1001",
    Justification = "A catalog lives as long as its server; each source it lets go of is disposed, and the last has no timer."
)]
public sealed class PatchCatalog
{
    public const string kPlatform = "win64";
    public const string kPackageListFile = "assetbundle_list.json";

    readonly object _lock = new();
    readonly Dictionary<string, string?> _folders = new(StringComparer.Ordinal);
    string _appVersion;
    string _current;
    string? _corrupt;
    PatchInterruption? _interruption;
    CancellationTokenSource _dropStalled = new();
    PatchAnnouncement _announcement = PatchAnnouncement.Default;

    public PatchCatalog(string appVersion, string version, string? folder)
    {
        _appVersion = appVersion;
        _current = version;
        Publish(version, folder);
    }

    public string AppVersion
    {
        get
        {
            lock (_lock)
                return _appVersion;
        }
        set
        {
            lock (_lock)
                _appVersion = value;
        }
    }

    public string CurrentVersion
    {
        get
        {
            lock (_lock)
                return _current;
        }
    }

    /// <summary>The name of the package served spoiled, or null.</summary>
    public string? CorruptPackage
    {
        get
        {
            lock (_lock)
                return _corrupt;
        }
        set
        {
            lock (_lock)
                _corrupt = value;
        }
    }

    /// <summary>A package whose downloads are cut at a byte offset, or null.</summary>
    public PatchInterruption? Interruption
    {
        get
        {
            lock (_lock)
                return _interruption;
        }
        set
        {
            lock (_lock)
                _interruption = value;
        }
    }

    /// <summary>Drops the connections that an interruption holds, as a lost network would.</summary>
    public void DropStalled()
    {
        CancellationTokenSource dropped;
        lock (_lock)
        {
            dropped = _dropStalled;
            _dropStalled = new CancellationTokenSource();
        }
        dropped.Cancel();
        dropped.Dispose();
    }

    /// <summary>Connections that an interruption holds right now.</summary>
    public int Stalled => Volatile.Read(ref _stalled);

    int _stalled;

    internal void CountStalled(int change) => Interlocked.Add(ref _stalled, change);

    internal CancellationToken StalledDropped
    {
        get
        {
            lock (_lock)
                return _dropStalled.Token;
        }
    }

    /// <summary>Every version-file and package-folder request answered so far.</summary>
    public PatchTraffic Traffic { get; } = new();

    /// <summary>The update announcement served beside every published patch.</summary>
    public PatchAnnouncement Announcement
    {
        get
        {
            lock (_lock)
                return _announcement;
        }
        set
        {
            lock (_lock)
                _announcement = value;
        }
    }

    /// <summary>Makes the version current, served from the folder (null: an empty patch); earlier versions stay reachable.</summary>
    public void Publish(string version, string? folder)
    {
        if (!IsVersion(version))
            throw new ArgumentException($"'{version}' is not a version of three numbers", nameof(version));
        if (folder is not null && !Directory.Exists(folder))
            throw new DirectoryNotFoundException($"patch folder '{folder}' does not exist");
        lock (_lock)
        {
            _folders[version] = folder is null ? null : Path.GetFullPath(folder);
            _current = version;
        }
    }

    /// <summary>The current version with its last number raised by one.</summary>
    public string NextVersion()
    {
        var parts = CurrentVersion.Split('.');
        parts[2] = (int.Parse(parts[2], CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
        return string.Join('.', parts);
    }

    public string? FolderOf(string version)
    {
        lock (_lock)
            return _folders.GetValueOrDefault(version);
    }

    public bool IsPublished(string version)
    {
        lock (_lock)
            return _folders.ContainsKey(version);
    }

    static bool IsVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit) && p.Length <= 6);
    }
}

/// <summary>The update announcement: a title and a body in which "{n}" breaks the line.</summary>
public sealed record PatchAnnouncement(string Title, string Content)
{
    public static readonly PatchAnnouncement Default = new(
        "Dustwell",
        "Welcome to Dustwell.{n}The frontier is open: build your town and raise your heroes."
    );

    public static readonly PatchAnnouncement DefaultZh = new(
        "尘井镇",
        "欢迎来到尘井镇。{n}边疆已经开放：建设你的小镇，培养你的英雄。"
    );

    /// <summary>The announcement written in a language; English unless it is Chinese.</summary>
    public static PatchAnnouncement For(string? language) =>
        string.Equals(language, "zh-cn", StringComparison.OrdinalIgnoreCase) ? DefaultZh : Default;
}
