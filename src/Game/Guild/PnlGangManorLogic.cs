using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The guild manor, from which the guild shop opens.</summary>
// Pending(guild): the manor itself; until then an opening says the feature is not in this version.
public sealed class PnlGangManorLogic : PendingPanel;
