using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>A guild's member list.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangMemListLogic : PendingPanel
{
    public void UpdatePnl(gang.res_member_list list) { }

    public void SetGangId(int gangId, int level) { }
}
