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

    /// <summary>The application's page in a store, which the review prompt opens; none on a desktop unless set.</summary>
    public string storePageUrl { get; init; } = "";

    /// <summary>Folder name of the patch server and key of the channel list's platform map.</summary>
    public string platform { get; init; } = AppConst.kDesktopPlatform;

    /// <summary>Language of the start-up texts.</summary>
    public string language { get; init; } = AppConst.kLanguage;

    /// <summary>The window's host: its size, addresses opened in a browser, quitting. None under tests.</summary>
    public IHost? host { get; init; }

    /// <summary>The wall clock that the server clock advances with.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "The real clock, made here once when the executable gives none."
    )]
    public TimeProvider wallClock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The seed of the client's chance (weather, villagers, eagles): none by default, when every draw is the machine's;
    /// a scripted run gives one, so that it plays alike each time.
    /// </summary>
    public int? seed { get; init; }

    readonly Dictionary<string, Random> _chances = new(StringComparer.Ordinal);

    /// <summary>
    /// The chance of one consumer of it, such as "weather". With a seed each consumer draws from a sequence of its own,
    /// made from the seed and its name: how many draws another one made first, and in which frame an asset arrived
    /// or a real-time wait ended, never moves a number from one consumer to another. Without a seed it is the
    /// machine's. Used on the main thread only.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "Without a seed the client's chance is the machine's, and this is where it is taken."
    )]
    public Random Chance(string consumer)
    {
        if (seed is not int value)
            return Random.Shared;
        if (!_chances.TryGetValue(consumer, out var chance))
            _chances[consumer] = chance = new Random(Mix(value, consumer));
        return chance;
    }

    /// <summary>
    /// A sequence of its own for one thing that a consumer makes again and again (a villager, a visit of the town),
    /// taken from the consumer's at the moment the thing is made; the machine's chance stays the machine's.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "The machine's chance is recognised to be kept as it is."
    )]
    public static Random Split(Random parent) => parent == Random.Shared ? parent : new SplitChance(parent.Next());

    /// <summary>
    /// <see cref="Split(Random)"/> into a sequence already made, started again from the seed a new one would take;
    /// the machine's chance stays the machine's.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage(
        "ApiDesign",
        "RS0030",
        Justification = "The machine's chance is recognised to be kept as it is."
    )]
    public static Random Split(Random parent, Random? into)
    {
        if (parent == Random.Shared || into is not SplitChance reused)
            return Split(parent);
        reused.Reseed(parent.Next());
        return reused;
    }

    /// <summary>The seed and a name, mixed by a hash that is the same in every process (FNV-1a).</summary>
    static int Mix(int seed, string name)
    {
        uint hash = 2166136261u ^ (uint)seed;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619u;
        return (int)(hash & int.MaxValue);
    }

    /// <summary>The preferences store of the stored settings; made in <see cref="dataFolder"/> when not given.</summary>
    public Prefs? prefs { get; init; }

    /// <summary>Size of the window's drawable area in pixels (the display of a phone).</summary>
    public (int Width, int Height) windowSize => host?.Size ?? (AppConst.referenceWidth, AppConst.referenceHeight);
}
