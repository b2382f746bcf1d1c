using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Guild;

/// <summary>The list of guilds to join or found.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangJoinLogic : PendingPanel
{
    public void UpdateGangList(List<gang.gang_info> list) { }

    public void AddGangList(List<gang.gang_info> list) { }

    public void ResGangDestroy(int gangId) { }

    public void UpdateGangShortInfo(gang.res_gang_short_info info) { }

    public void ResJoin(int gangId) { }
}
