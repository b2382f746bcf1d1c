using Dustwell.Game.UI;

namespace Dustwell.Game.Assign;

/// <summary>The heroes dispatched to the buildings.</summary>
// Pending(assign): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlAssignInfoLogic : PendingPanel
{
    public void UpdatePnl() { }

    /// <summary>The cell of the n-th free hero of the list (from 0); none while the list is not shown.</summary>
    public Engine.Core.Node? GetHeroGo(int index) => null;

    /// <summary>A building's slot as the board numbers it; none while the board is not shown.</summary>
    public Engine.Core.Node? GetAssignGo(int buildingType, int slot) => null;
}
