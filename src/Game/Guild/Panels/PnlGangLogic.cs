using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>The guild hall.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangLogic : PendingPanel
{
    public void UpdatePnl(gang.res_my_gang_info info) { }
}
