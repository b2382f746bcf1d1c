using System.Globalization;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Activity;

/// <summary>The running activity of a module for a player, and the key its progress is kept under: one per window.</summary>
static class ModuleRun
{
    public static RunningActivity? Of(WorldTransaction tx, int uid, string module) =>
        ActivityModules.Running(tx, uid).Find(a => string.Equals(a.Module, module, StringComparison.Ordinal));

    /// <summary>A repeating activity starts afresh in each window.</summary>
    public static string Key(RunningActivity activity) =>
        activity.Id + "#" + activity.Cycle.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the player's running window of a module; refused when none is running.</summary>
    public static string OpenKey(WorldTransaction tx, int uid, string module) =>
        Key(Of(tx, uid, module) ?? throw Closed());

    public static Refusal Closed() => new("activity_closed", "The activity has ended.");
}
