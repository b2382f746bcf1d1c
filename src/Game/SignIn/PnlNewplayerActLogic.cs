using Dustwell.Game.UI;

namespace Dustwell.Game.SignIn;

/// <summary>The newcomer events: seven-day sign-in, hero collection and the month event.</summary>
// Pending(signin): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlNewplayerActLogic : PendingPanel { }
