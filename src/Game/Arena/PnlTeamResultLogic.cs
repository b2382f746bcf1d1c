using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The team arena's result after a series.</summary>
// Pending(arena): the panel itself.
public sealed class PnlTeamResultLogic : PendingPanel;
