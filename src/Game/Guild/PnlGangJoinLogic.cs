using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The list of guilds to join or found.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangJoinLogic : PendingPanel { }
