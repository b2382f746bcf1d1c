using System.Security.Cryptography;
using Dustwell.Desktop.Runtime;
using Dustwell.Engine.UI;
using Dustwell.Game.Platform;

namespace Dustwell.Desktop.Store;

/// <summary>Puts the desktop store behind the game's SDK bridge for one run.</summary>
public static class StoreSetup
{
    public const string kStoreKeyVariable = "DUSTWELL_STORE_KEY";

    /// <summary>
    /// The key that store logins and orders are signed with: the environment's DUSTWELL_STORE_KEY when another
    /// server shares it, else a fresh one for this run, which the local server is given as well.
    /// </summary>
    public static string StoreKey() =>
        Environment.GetEnvironmentVariable(kStoreKeyVariable) is { Length: > 0 } key
            ? key
            : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Makes the store over the user's data folder with its dialogs on the window, has paid orders delivered by the
    /// server at <paramref name="serverBaseUrl"/> (none: payments fail), and hands the store to the bridge.
    /// </summary>
    public static DesktopStore Install(GameRunner runner, Options options, string storeKey, string? serverBaseUrl)
    {
        var gui = runner.World.GetSystem<DevGui>();
        if (gui is null)
        {
            gui = new DevGui(runner.World, runner.Input);
            runner.World.AddSystem(gui);
        }
        var language = options.Language ?? "en";
        var store = new DesktopStore(
            new DesktopStoreOptions
            {
                DataFolder = options.DataFolder,
                StoreKey = storeKey,
                StartUser = options.Account,
                Language = language,
                Dialogs = new StoreDialogs(gui, language),
                Delivery = serverBaseUrl is null ? null : new HttpOrderDelivery(serverBaseUrl, storeKey),
                Quit = runner.Host.RequestQuit,
            }
        );
        SDKManager.storeHost = store;
        return store;
    }
}

/// <summary>The rest of the platform services of a run: the audio the runner plays and, with --dev, the tools.</summary>
public static class PlatformSetup
{
    public static void Install(GameRunner runner, Options options)
    {
        AudioManager.hostSystem = runner.Audio;
        if (!options.Developer)
            return;
        if (runner.World.GetSystem<DevGui>() is null)
            runner.World.AddSystem(new DevGui(runner.World, runner.Input));
        var tools = new Dustwell.Engine.Core.Node(runner.World, "Tools");
        tools.MarkPersistent();
        tools.AddComponent<ToolsManager>();
    }
}
