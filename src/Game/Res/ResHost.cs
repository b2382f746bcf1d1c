using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Res;

/// <summary>
/// The folders the resource layer reads and writes: the persistent data folder (downloaded packages), the
/// temporary cache folder (partly downloaded ones) and the application's built-in file folder.
/// </summary>
public sealed record ResFolders(string PersistentData, string TemporaryCache, string BuiltinFiles)
{
    public const string kBundleRootName = AppConst.kBundleRootName;

    /// <summary>The folders of this run: the launch's data and built-in folders, the cache inside the data folder.</summary>
    public static ResFolders FromLaunch() =>
        new(
            AppContext.launch.dataFolder,
            Path.Combine(AppContext.launch.dataFolder, "cache"),
            AppContext.launch.builtinFolder
        );

    /// <summary>The local package folder, with "/" separators.</summary>
    public string BundlePath => ResUtils.ConcatPath(PersistentData, kBundleRootName);

    /// <summary>The temporary folder of partly downloaded packages.</summary>
    public string TempPath => ResUtils.ConcatPath(TemporaryCache, kBundleRootName);

    /// <summary>The package folder shipped inside the application.</summary>
    public string BuiltinBundlePath => ResUtils.ConcatPath(BuiltinFiles, kBundleRootName);
}

/// <summary>
/// What the loader and the updater need of the application around them. The client's own is
/// <see cref="AppResHost"/>; tests pass one that records.
/// </summary>
public interface IResHost
{
    /// <summary>The current language, lower case ("zh-cn"); localized packages are opened under it.</summary>
    string Language { get; }

    /// <summary>The platform folder of the patch server; "win64" on every desktop.</summary>
    string Platform { get; }

    /// <summary>The patch-server address from the channel list; empty when there is none.</summary>
    string PatchServerUrl { get; }

    /// <summary>Whether the channel list pinned the patch version (the version file is then not asked for).</summary>
    bool IsSpecifiedVersion { get; }

    /// <summary>The application's own version text, such as "1.2.3".</summary>
    string AppVersion { get; }

    void FireEvent(EventDefines id, LogicEventArgs args);

    /// <summary>Sends a funnel-tracking name once.</summary>
    void Track(string name);

    /// <summary>Shows or hides the connecting overlay.</summary>
    void ShowNetConnecting(bool show);

    /// <summary>Free bytes on the disk that holds the folder.</summary>
    long DiskFreeBytes(string folder);

    /// <summary>Writes the start-up timing table.</summary>
    void LogTimeCost(string name, double seconds);
}

/// <summary>The client's application services, as the resource layer sees them.</summary>
public sealed class AppResHost : IResHost
{
    public static readonly AppResHost instance = new();

    public string Language => Localization.instance.lang;

    public string Platform => AppContext.launch.platform;

    public string PatchServerUrl => AppContext.instance.patchServerURL;

    public bool IsSpecifiedVersion => AppContext.instance.isSpecifiedVer;

    public string AppVersion => AppContext.launch.appVersion;

    public void FireEvent(EventDefines id, LogicEventArgs args) => GFunc.FireEvent(id, args);

    public void Track(string name) => SDKManager.GetInstance()?.AdjustTrackLoginEvent(name);

    public void ShowNetConnecting(bool show) => UIManager.instance.ShowNetConnectingUI(show);

    /// <summary>The device's free disk space; a desktop answers as a device without a storage query, unlimited.</summary>
    public long DiskFreeBytes(string folder) => (long)Math.Min(DeviceProxy.Device.diskFreeSize, long.MaxValue);

    public void LogTimeCost(string name, double seconds) => AppContext.instance.LogTimeCost(name, (float)seconds);
}
