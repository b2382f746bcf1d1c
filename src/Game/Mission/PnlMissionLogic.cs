using Dustwell.Game.Hud;

namespace Dustwell.Game.Mission;

/// <summary>The mission panel.</summary>
// Pending(mission): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlMissionLogic : PendingPanel { }
