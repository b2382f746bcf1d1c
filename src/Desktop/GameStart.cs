using Dustwell.Desktop.Runtime;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using GameContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Desktop;

/// <summary>Puts the client into the world: what it needs to know of this machine, its main camera and its root object.</summary>
public static class GameStart
{
    /// <summary>The seed of the client's chance in runs on a stepped clock (journeys, gallery, bench).</summary>
    public const int kSteppedSeed = 20261228;

    public static AppMain Boot(
        GameRunner runner,
        Options options,
        string channelListUrl,
        string contentOutput,
        ManualClock? steppedClock = null
    )
    {
        GameContext.launch = new AppLaunch
        {
            dataFolder = options.DataFolder,
            builtinFolder = Path.Combine(contentOutput, "builtin"),
            channelListUrl = channelListUrl,
            appVersion = GameVersion.App,
            storePageUrl = options.StorePage,
            language = options.Language ?? SystemLanguage(),
            host = runner.Host,
            wallClock = steppedClock is null ? TimeProvider.System : new SteppedWallClock(steppedClock),
            seed = steppedClock is null ? null : kSteppedSeed,
        };
        var cameraNode = new Node(runner.World, "MainCamera") { Tag = "MainCamera" };
        // Refracting effects on "GrabMask" are drawn by the screen grab, after the opaque pass, not by the camera.
        cameraNode.AddComponent<Camera>().CullingMask = Layers.Everything & ~(1 << Layers.GrabMask);
        cameraNode.AddComponent<Engine.Audio.AudioListener>();
        var app = new Node(runner.World, "GameApp");
        return app.AddComponent<AppMain>();
    }

    /// <summary>
    /// Starts decoding the start screen's built-in templates and pictures on pool threads; called before the window
    /// is made, so that the decoding runs while it is set up.
    /// </summary>
    public static void ReadStartScreenAhead(string contentOutput)
    {
        // Beside them, two things slow the first time they are made, which the main thread would otherwise make
        // before the first frame: the system's font, which the store's tools take before the game sets its own, and
        // the interface manager's tables of the panels' names.
        Engine.Text.Font.FindSystemDefaultAhead();
        _ = Task.Run(() =>
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Game.UI.UIManager).TypeHandle)
        );
        if (ClientServices.current.builtinTemplates is Game.UI.PackagedBuiltinTemplates builtin)
            builtin.ReadAhead(
                Path.Combine(contentOutput, "builtin"),
                Game.UI.BuiltinTemplates.kUIRoot,
                Game.UI.BuiltinTemplates.kStartBG
            );
    }

    /// <summary>"zh-cn" on a Chinese system, else "en".</summary>
    static string SystemLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
                return value.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "zh-cn" : "en";
        }
        return "en";
    }
}
