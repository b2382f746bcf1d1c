namespace Dustwell.Game.Escort;

/// <summary>The result of an escort fight.</summary>
// Pending(escort): the panel itself.
public sealed class PnlEscortFightResultLogic : Battle.PendingResultPanel;
