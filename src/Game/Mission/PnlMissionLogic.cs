using Dustwell.Game.UI;

namespace Dustwell.Game.Mission;

/// <summary>The mission panel with its stage diary.</summary>
// Pending(mission): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlMissionLogic : PendingPanel
{
    public void UpdateDiaryPnl(Protocol.Messages.round.res_pass_log message) { }
}
