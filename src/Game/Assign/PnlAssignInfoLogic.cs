using Dustwell.Game.UI;

namespace Dustwell.Game.Assign;

/// <summary>The heroes dispatched to the buildings.</summary>
// Pending(assign): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlAssignInfoLogic : PendingPanel
{
    public void UpdatePnl() { }
}
