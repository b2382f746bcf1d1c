using Dustwell.Game.UI;

namespace Dustwell.Game.Arena;

/// <summary>The three cross-server attack or defence teams.</summary>
// Pending(arena): the panel itself; until then the teams handed back are only kept.
public sealed class PnlCrossTeamLogic : PendingPanel
{
    public List<int>[] teams { get; } =
    [
        [],
        [],
        [],
    ];

    public void SetTeam(int index, List<int> hids)
    {
        if (index >= 0 && index < teams.Length)
            teams[index] = hids;
    }

    public void SetAttackUid(int uid, int hostid) { }
}
