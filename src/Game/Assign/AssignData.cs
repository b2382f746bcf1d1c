using Dustwell.Game.App;

namespace Dustwell.Game.Assign;

/// <summary>Which heroes are dispatched to which buildings.</summary>
// Pending(assign): the dispatch records; until then no building takes dispatched heroes.
public sealed class AssignData : DataBase
{
    public bool IsBidCanAssign(int bid) => false;

    public int GetAssignIdByBid(int bid) => 0;

    public List<int> GetAssignHids(int assignId) => [];
}

/// <summary>The dispatched heroes walking the town.</summary>
// Pending(assign): the dispatch walkers.
public sealed class AssignRoleAIMgr
{
    public bool IsHeroInAI(int hid) => false;

    public void Release() { }
}
