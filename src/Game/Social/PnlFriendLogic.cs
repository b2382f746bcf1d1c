using Dustwell.Game.UI;

namespace Dustwell.Game.Social;

/// <summary>The player's friends and friend requests.</summary>
// Pending(chat): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlFriendLogic : PendingPanel { }
