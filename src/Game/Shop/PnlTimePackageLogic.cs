using Dustwell.Game.UI;

namespace Dustwell.Game.Shop;

/// <summary>The limited-time offers.</summary>
// Pending(shop): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlTimePackageLogic : PendingPanel { }
