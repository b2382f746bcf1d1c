using Dustwell.Game.Assign;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Tests.Assign;

/// <summary>The dispatch walkers: four at once, the rest in order, a moved hero sent on, and nothing outside the town.</summary>
public sealed class AssignWalkerTests
{
    sealed class Town : IAssignWalkerTown
    {
        public bool isTown { get; set; } = true;

        public readonly List<(int Hid, int From, int To)> spawned = [];
        public readonly Dictionary<int, Action> ends = [];
        public readonly List<int> indoors = [];

        public AICharacter? Spawn(AssignAIInfo info, Action onEnd)
        {
            spawned.Add((info.hid, info.fromBid, info.toBid));
            ends[info.hid] = onEnd;
            return null;
        }

        public void Delete(AICharacter walker) { }

        public void UpdateIndoorHero(int bid) => indoors.Add(bid);
    }

    [Fact]
    public void Four_walk_at_once_the_rest_wait_in_order_and_a_hero_moved_again_keeps_its_walker_or_its_place()
    {
        var town = new Town();
        var walkers = new AssignRoleAIMgr(town);
        for (int hid = 1; hid <= 6; hid++)
            walkers.AddRoleAI(hid, 100, 200 + hid);

        Assert.Equal([1, 2, 3, 4], town.spawned.Select(s => s.Hid));
        Assert.Equal(2, walkers.waitingCount);
        Assert.True(walkers.IsHeroInAI(6));
        Assert.False(walkers.IsHeroInAI(7));

        // Moved again: a walking hero is sent on without a second walker; a waiting one keeps its turn.
        walkers.AddRoleAI(2, 202, 300);
        walkers.AddRoleAI(5, 205, 400);
        Assert.Equal(4, town.spawned.Count);
        Assert.Equal(300, walkers.walking[2].toBid);

        // The first arrival shows its hero inside and lets the first waiting walk go, from where it was sent last.
        town.ends[1]();
        Assert.Equal([201], town.indoors);
        Assert.Equal((5, 205, 400), town.spawned[^1]);
        Assert.False(walkers.IsHeroInAI(1));
        Assert.Equal(1, walkers.waitingCount);

        town.ends[2]();
        Assert.Equal([201, 300], town.indoors);
        Assert.Equal(6, town.spawned[^1].Hid);
        Assert.Equal(0, walkers.waitingCount);
    }

    [Fact]
    public void Releasing_ends_every_walk_without_a_redraw_and_outside_the_town_no_walk_starts()
    {
        var town = new Town();
        var walkers = new AssignRoleAIMgr(town);
        for (int hid = 1; hid <= 5; hid++)
            walkers.AddRoleAI(hid, 100, 200);

        walkers.Release();
        Assert.Empty(walkers.walking);
        Assert.Equal(0, walkers.waitingCount);
        Assert.Empty(town.indoors);

        town.isTown = false;
        walkers.AddRoleAI(9, 100, 200);
        Assert.False(walkers.IsHeroInAI(9));
        Assert.Equal(4, town.spawned.Count);
    }
}
