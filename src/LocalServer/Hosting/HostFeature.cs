/*
 * Registers console commands that act on the running local server through the one host object they
 * share. Register only ties names and usage texts to handlers; the work happens when a command
 * runs, and each handler returns the text to show. The short handlers flip host switches or read
 * and set a value, while Shutdown and Patch have methods of their own because their steps depend
 * on order or on a subcommand.
 */
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hosting;

/// <summary>Console commands on the hosts themselves: take them down and up, shut the game down with notice, publish or spoil a patch, change the expected app version.</summary>
sealed class HostFeature(LocalServerHost host) : IServerFeature
{
    /// <summary>
    /// Upper limit for the whole wait in Shutdown, not for each player.
    /// </summary>
    static readonly TimeSpan kShutdownFlush = TimeSpan.FromSeconds(5);

    public void Register(FeatureRegistry registry)
    {
        registry.Commands.Add(
            "down",
            "down <channel|serverlist|patch|recordings|login|game|chat|all>",
            "takes a stand-in host down",
            ctx =>
            {
                host.Switches.TakeDown(HostSwitches.Parse(ctx.Arg(0)));
                return "down: " + host.Switches.Down;
            }
        );
        // The reply starts with "down:" here too, because it lists what is still down after the
        // change.
        registry.Commands.Add(
            "up",
            "up <channel|serverlist|patch|recordings|login|game|chat|all>",
            "brings a stand-in host back",
            ctx =>
            {
                host.Switches.BringUp(HostSwitches.Parse(ctx.Arg(0)));
                return "down: " + host.Switches.Down;
            }
        );
        registry.Commands.Add(
            "shutdown",
            "shutdown",
            "tells every player the server is going down, then takes login, game and chat down",
            _ => Shutdown()
        );
        registry.Commands.Add(
            "patch",
            "patch [publish [<version>] [<folder>] | corrupt <package>|off]",
            "shows the patch, publishes a newer one, or serves a package spoiled",
            Patch
        );
        registry.Commands.Add(
            "appversion",
            "appversion [<version>]",
            "shows or changes the application version the patch host expects",
            ctx =>
            {
                // Without an argument nothing is set and the command only reports the current
                // value.
                if (ctx.OptionalArg(0) is { } version)
                    host.Patch.AppVersion = version;
                return "app version " + host.Patch.AppVersion;
            }
        );
        registry.Commands.Add(
            "addresses",
            "addresses",
            "lists where every host listens",
            _ => host.Addresses.ToString()
        );
    }

    /// <summary>
    /// The order matters: the notice is queued and flushed before the hosts go down, since taking
    /// them down first could cut players off before they read it.
    /// </summary>
    string Shutdown()
    {
        var links = host.GameLinks;
        foreach (var link in links)
        {
            link.Send(SystemTips.Shutdown());
            link.CloseAfterFlush();
        }
        // Waits for the links together and ignores the result, so a client that does not drain its
        // data delays the shutdown by five seconds at most. With no players it returns at once.
        Task.WaitAll([.. links.Select(l => l.Flushed)], kShutdownFlush);
        // Only these three go down; the other hosts keep the state they had.
        host.Switches.TakeDown(StandInHost.Login | StandInHost.Game | StandInHost.Chat);
        return $"{links.Count} players told; login, game and chat are down ('up all' brings them back)";
    }

    /// <summary>
    /// With no subcommand it only reports; publish and corrupt make their change and then fall
    /// through to the same report.
    /// </summary>
    string Patch(CommandContext ctx)
    {
        var patch = host.Patch;
        switch (ctx.OptionalArg(0))
        {
            case null:
                break;
            case "publish":
                // Arguments go by position, so a folder can be given only after a version. A bare
                // "patch publish" takes the next version and the folder of the current one.
                var version = ctx.OptionalArg(1) ?? patch.NextVersion();
                var folder = ctx.OptionalArg(2) ?? patch.FolderOf(patch.CurrentVersion);
                try
                {
                    patch.Publish(version, folder);
                }
                catch (Exception error) when (error is ArgumentException or DirectoryNotFoundException)
                {
                    // These two kinds of error become a command error with the same message;
                    // others pass through unchanged.
                    throw new CommandError(error.Message);
                }
                break;
            case "corrupt":
                var package = ctx.Arg(1);
                // The word "off" clears the setting, and null means no package is served spoiled.
                patch.CorruptPackage = package == "off" ? null : package;
                break;
            default:
                throw new CommandError("usage: " + ctx.Command.Usage);
        }
        // Read after the switch, so the report shows the state the command has left behind.
        var current = patch.CurrentVersion;
        return $"patch {current} from {patch.FolderOf(current) ?? "(empty)"}, app version {patch.AppVersion}"
            + (patch.CorruptPackage is { } bad ? $", '{bad}' served spoiled" : "");
    }
}
