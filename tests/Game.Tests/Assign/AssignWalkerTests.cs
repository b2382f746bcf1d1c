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

        public AICharacter? Spawn(AssignAIInfo info, Action<int> onEnd)
        {
            int hid = info.hid;
            spawned.Add((hid, info.fromBid, info.toBid));
            ends[hid] = () => onEnd(hid);
            return null;
        }

        public void Remove(AICharacter walker) { }

        public void Release() { }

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

/// <summary>The walkers of the town: an arrived walker is kept hidden and the next hero of its figure walks with it.</summary>
[Collection("App")]
public sealed class AssignWalkerPoolTests : IDisposable
{
    const string kTree =
        "var bid int\nvar turnSpeed float 0.2\nvar moveSpeed float 4.0\nSequence\n"
        + "  PlayAnim state=walk\n  MoveToBuild bid=@bid turnSpeed=@turnSpeed moveSpeed=@moveSpeed\n  PlayAnim state=idle";

    readonly Tests.Scene.Support.SceneWorld _w = new();
    readonly Tests.Town.AI.FakeTown _town = new();

    public AssignWalkerPoolTests()
    {
        Tests.Scene.Support.Figures.RegisterAll(_w.Loader);
        _w.Loader.Assets[AssignRoleAIMgr.kTreePath] = new Dustwell.Game.Res.TextAsset(
            "run",
            System.Text.Encoding.UTF8.GetBytes(kTree)
        );
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_walker_that_arrived_waits_hidden_and_the_next_walk_of_its_figure_takes_it_up_without_garbage()
    {
        var walkers = new TownWalkers(
            _town,
            hid => hid < 100 ? Tests.Scene.Support.Figures.kHero : Tests.Scene.Support.Figures.kHorse
        );
        var mgr = new AssignRoleAIMgr(walkers);
        mgr.AddRoleAI(1, 0, 5);
        var figure = mgr.walking[1].aiCharacter!;
        _w.RunUntil(() => !mgr.IsHeroInAI(1));
        Assert.Single(_town.Spawned);
        Assert.Equal(1, walkers.parkedCount);
        Assert.True(figure.isParked);
        Assert.False(figure.rootObject.ActiveSelf);
        Assert.Empty(_town.Deleted);

        // Another hero of the same figure walks with the kept walker, on its own building and under its own name.
        mgr.AddRoleAI(2, 0, 6);
        Assert.Same(figure, mgr.walking[2].aiCharacter);
        Assert.Single(_town.Spawned);
        Assert.True(figure.rootObject.ActiveSelf);
        Assert.Equal("assignAI-hid=2", figure.rootObject.Name);
        Assert.Equal(6, figure.bTree!.GetVariable("bid", 0));
        _w.RunUntil(() => !mgr.IsHeroInAI(2));

        // Once kept, a walk from start to end makes nothing.
        Func<bool> arrived = () => !mgr.IsHeroInAI(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        mgr.AddRoleAI(2, 0, 7);
        _w.RunUntil(arrived);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(figure, _town.Spawned[0]);

        // A hero of another figure gets a walker of its own; leaving the town lets the kept ones go.
        mgr.AddRoleAI(100, 0, 5);
        Assert.Equal(2, _town.Spawned.Count);
        _w.RunUntil(() => !mgr.IsHeroInAI(100));
        mgr.Release();
        Assert.Equal(2, _town.Deleted.Count);
        Assert.Contains(figure.fullID, _town.Deleted);
    }
}
