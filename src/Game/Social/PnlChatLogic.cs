using Dustwell.Game.UI;

namespace Dustwell.Game.Social;

/// <summary>The chat channels.</summary>
// Pending(chat): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlChatLogic : PendingPanel { }
