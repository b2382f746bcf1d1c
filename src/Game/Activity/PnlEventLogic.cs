using Dustwell.Game.UI;

namespace Dustwell.Game.Activity;

/// <summary>The activity centre.</summary>
// Pending(activity): the panel itself; until then an opening says the feature is not in this version.
public sealed partial class PnlEventLogic : PendingPanel { }
