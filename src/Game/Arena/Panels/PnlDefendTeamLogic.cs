using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>Another player's defence card.</summary>
public sealed class PnlDefendTeamLogic : PendingPanel
{
    public void SetUid(int uid, string moduleName, int hostid) { }

    public void UpdateBase(arena.res_base_other_defence_team msg) { }

    public void UpdateCross(arena.res_cross_other_defence_team msg) { }

    public void UpdateTeamDefendList(List<arena.other_defence> heroList) { }
}
