using Dustwell.Game.UI;

namespace Dustwell.Game.SignIn;

/// <summary>The daily sign-in.</summary>
// Pending(signin): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlSignInLogic : PendingPanel { }
