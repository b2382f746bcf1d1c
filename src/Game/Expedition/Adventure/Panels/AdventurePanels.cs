using Dustwell.Game.UI;

namespace Dustwell.Game.Expedition;

/// <summary>The adventure panel. Pending(expedition).</summary>
public sealed class PnlAdventureLogic : PendingPanel;

/// <summary>The result of an adventure replay.</summary>
// Pending(expedition): the panel itself.
public sealed class PnlAdventureResultLogic : Battle.PendingResultPanel;
