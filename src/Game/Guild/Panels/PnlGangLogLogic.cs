using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>The guild log.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangLogLogic : PendingPanel
{
    public void UpdatePnl(gang.res_gang_log log) { }
}
