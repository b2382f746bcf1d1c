using Dustwell.Game.UI;

namespace Dustwell.Game.Social;

/// <summary>The player's friends and friend requests.</summary>
// Pending(friend): the panel itself; the friend model and its protocol are in place, and until the panel comes an
// opening says the feature is not in this version.
public sealed class PnlFriendLogic : PendingPanel { }
