using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Activity;

/// <summary>Which activity of a module runs for a player now, with its close time; the activity list provides it.</summary>
public interface IRunningActivities
{
    (string Id, int CloseTime)? Running(WorldTransaction tx, int uid, string module);
}
