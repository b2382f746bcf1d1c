using Dustwell.Game.UI;

namespace Dustwell.Game.Mission;

/// <summary>The get-stronger panel and its feature-unlock page.</summary>
// Pending(mission): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlStrongerLogic : PendingPanel
{
    /// <summary>Page 1: ways to grow; page 3: the features still to unlock.</summary>
    public void SetPage(int page) { }
}
