namespace Dustwell.Game.Res;

/// <summary>
/// The folders the resource layer reads and writes: the persistent data folder (downloaded packages), the
/// temporary cache folder (partly downloaded ones) and the application's built-in file folder.
/// </summary>
public sealed record ResFolders(string PersistentData, string TemporaryCache, string BuiltinFiles)
{
    public const string kBundleRootName = "assetbundles";

    /// <summary>The local package folder, with "/" separators.</summary>
    public string BundlePath => ResUtils.ConcatPath(PersistentData, kBundleRootName);

    /// <summary>The temporary folder of partly downloaded packages.</summary>
    public string TempPath => ResUtils.ConcatPath(TemporaryCache, kBundleRootName);

    /// <summary>The package folder shipped inside the application.</summary>
    public string BuiltinBundlePath => ResUtils.ConcatPath(BuiltinFiles, kBundleRootName);
}

/// <summary>The application events through which the loader and the updater report.</summary>
public enum ResEvent
{
    UpdaterVer,
    UpdaterState,
    UpdaterDownload,

    /// <summary>Its argument is the name of a <see cref="StartError"/> value.</summary>
    StartError,
}

/// <summary>Why the start-up stops; the start panel shows the localized text of the name.</summary>
public enum StartError
{
    None = 0,
    ServerInfoError = 1,
    VersionInfoError = 2,
    AppVersionExpired = 3,
    StorageNotEnough = 4,
    UpdateError = 5,
}

/// <summary>
/// What the loader and the updater need of the application around them. The start-up passes its own; tests pass
/// one that records.
/// </summary>
public interface IResHost
{
    /// <summary>The current language, lower case ("zh-cn"); localized packages are opened under it.</summary>
    string Language { get; }

    /// <summary>The patch-server address from the channel list; empty when there is none.</summary>
    string PatchServerUrl { get; }

    /// <summary>Whether the channel list pinned the patch version (the version file is then not asked for).</summary>
    bool IsSpecifiedVersion { get; }

    /// <summary>The application's own version text, such as "1.2.3".</summary>
    string AppVersion { get; }

    /// <summary>Fires an application event; the argument of <see cref="ResEvent.StartError"/> is the error's name.</summary>
    void FireEvent(ResEvent id, object args);

    /// <summary>Sends a funnel-tracking name once.</summary>
    void Track(string name);

    /// <summary>Shows or hides the connecting overlay.</summary>
    void ShowNetConnecting(bool show);

    /// <summary>Free bytes on the disk that holds the folder.</summary>
    long DiskFreeBytes(string folder);

    /// <summary>Writes the start-up timing table.</summary>
    void LogTimeCost(string name, double seconds);
}
