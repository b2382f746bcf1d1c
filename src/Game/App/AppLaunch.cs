using Dustwell.Engine.Core;
using Dustwell.Engine.Platform;

namespace Dustwell.Game.App;

/// <summary>
/// What the executable tells the client before the first scene starts: where its files are, which channel list to
/// ask, its version and language, and the host that owns the window. The defaults serve a client without a window.
/// </summary>
public sealed class AppLaunch
{
    /// <summary>The persistent data folder: settings and downloaded packages.</summary>
    public string dataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "Dustwell");

    /// <summary>The built-in file folder: the start-up configuration, base language files, shipped packages.</summary>
    public string builtinFolder { get; init; } = System.AppContext.BaseDirectory;

    /// <summary>Address of the channel list; plain HTTP is accepted for hosts on this machine.</summary>
    public string channelListUrl { get; init; } = "";

    /// <summary>The application's own version text.</summary>
    public string appVersion { get; init; } = "1.0.0";

    /// <summary>Folder name of the patch server and key of the channel list's platform map.</summary>
    public string platform { get; init; } = AppConst.kDesktopPlatform;

    /// <summary>Language of the start-up texts.</summary>
    public string language { get; init; } = AppConst.kLanguage;

    /// <summary>The window's host: its size, addresses opened in a browser, quitting. None under tests.</summary>
    public IHost? host { get; init; }

    /// <summary>The wall clock that the server clock advances with.</summary>
    public TimeProvider wallClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The client's chance (weather, villagers, eagles): the machine's by default; a scripted run seeds it, so that it
    /// plays alike each time. Used on the main thread only.
    /// </summary>
    public Random random { get; init; } = Random.Shared;

    /// <summary>The preferences store of the stored settings; made in <see cref="dataFolder"/> when not given.</summary>
    public Prefs? prefs { get; init; }

    /// <summary>Size of the window's drawable area in pixels (the display of a phone).</summary>
    public (int Width, int Height) windowSize => host?.Size ?? (AppConst.referenceWidth, AppConst.referenceHeight);
}
