using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The team arena.</summary>
// Pending(arena): the panel itself.
public sealed class PnlArenaTeamLogic : PendingPanel;
