using Dustwell.Game.UI;

namespace Dustwell.Game.Fishing;

/// <summary>The fishing pond.</summary>
// Pending(fishing): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlFishingLogic : PendingPanel { }
