using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The player's guild.</summary>
// Pending(guild): the panel itself, and with it the sign-in unlock previews (the reward preview titled "getReward");
// until then an opening says the feature is not in this version.
public sealed class PnlGangLogic : PendingPanel { }
