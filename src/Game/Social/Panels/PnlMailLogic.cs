using Dustwell.Game.UI;

namespace Dustwell.Game.Social;

/// <summary>The player's mail.</summary>
// Pending(mail): the panel itself; the mailbox model and its protocol are in place, and until the panel comes an
// opening says the feature is not in this version.
public sealed class PnlMailLogic : PendingPanel { }
