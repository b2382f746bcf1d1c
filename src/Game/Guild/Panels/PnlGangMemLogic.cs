using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>A guild member's card.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangMemLogic : PendingPanel
{
    public void UpdatePnl(gang.res_member_info info) { }

    public void SetUid(int uid) { }
}
