namespace Dustwell.Game.Assign;

/// <summary>The dispatched heroes walking the town.</summary>
// Pending(walkers): the dispatch walkers; until then a moved hero simply appears in its new building.
public sealed class AssignRoleAIMgr
{
    public bool IsHeroInAI(int hid) => false;

    public void AddRoleAI(int hid, int startBid, int endBid) { }

    public void Release() { }
}
