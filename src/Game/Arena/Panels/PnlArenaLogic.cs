using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The arena hall.</summary>
public sealed class PnlArenaLogic : PendingPanel;
