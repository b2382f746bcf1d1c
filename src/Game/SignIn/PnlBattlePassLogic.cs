using Dustwell.Game.UI;

namespace Dustwell.Game.SignIn;

/// <summary>The battle pass.</summary>
// Pending(signin): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlBattlePassLogic : PendingPanel { }
