using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>The guild's settings and disbanding.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangSetLogic : PendingPanel
{
    public void UpdatePnl() { }

    public void UpdateBreakStatus(gang.res_setting_info info) { }
}
