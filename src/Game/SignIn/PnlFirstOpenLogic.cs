using Dustwell.Game.UI;

namespace Dustwell.Game.SignIn;

/// <summary>The introduction of a new battle pass season.</summary>
// Pending(signin): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlFirstOpenLogic : PendingPanel { }
