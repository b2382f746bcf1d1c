using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>The guild's join requests and approval settings.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangApplyLogic : PendingPanel
{
    public void UpdatePnlApplySet(gang.res_gang_short_info info) { }

    public void UpdatePnlApplyList(gang.res_join_list list) { }

    public void HideApplyItem(int uid) { }

    public void UpdateGangMemNum(int cnt) { }
}
