using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The guild's daily sign-in, which the hall opens.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangSignInLogic : PendingPanel;
