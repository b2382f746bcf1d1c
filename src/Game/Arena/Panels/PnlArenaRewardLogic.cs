using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The rank rewards of an arena.</summary>
public sealed class PnlArenaRewardLogic : PendingPanel
{
    public void SetModuleName(string moduleName) { }
}
