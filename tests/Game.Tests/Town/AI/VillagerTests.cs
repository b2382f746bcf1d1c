/*
 * Drives an AICharacter through a real behaviour tree and checks the result frame by frame. The
 * constructor builds a SceneWorld with small AIEvent and AIOtherInfo tables and puts the tree file
 * from the content folder into the loader; only then can a villager load. Walker supplies the
 * variables and pumps frames until the tree exists, so most tests start from a running tree. Time
 * moves only through the Frame, Frames and RunUntil calls, which makes positions predictable from
 * speed and frame count. xUnit builds a new instance for each test, so no world is shared between
 * them.
 */
using System.Numerics;
using Dustwell.Engine.AI;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town.AI;

namespace Dustwell.Game.Tests.Town.AI;

/// <summary>A villager on the town's own walking tree: the route, a tap that stops it for an animation, walking on.</summary>
[Collection("App")]
public sealed class VillagerTests : IDisposable
{
    const string kTreePath = "Assets/Config/AI/SceneRole/single.asset";
    readonly SceneWorld _w;

    public VillagerTests()
    {
        // The two AIEvent rows differ only in type: cfgId 1 is type 1 and reacts to a tap, cfgId 2
        // is type 0 and does not. Changing a type here changes what the tap tests prove.
        _w = new SceneWorld(
            AppWorld.Table(
                "AIEvent",
                "id\ttype\tweight\tidleAnim\tchangeAnim\tautoChangeAnim",
                "int\tint\tint\tstr\tstr_list\tstr_list",
                "1\t1\t10\twalk\tattack\tattack",
                "2\t0\t10\twalk\tattack\tattack"
            ),
            AppWorld.Table("AIOtherInfo", "id\tsingleChangeTime", "int\tint_list", "1\t100,100")
        );
        Figures.RegisterAll(_w.Loader);
        // The asset is registered under the same path that InitData receives; with another key the
        // villager's tree would not be found.
        _w.Loader.Assets[kTreePath] = new TextAsset(
            kTreePath,
            File.ReadAllBytes(ContentFile("roleai/trees/SceneRole/single.asset"))
        );
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A file of the repository's content folder, found upwards from the test's output folder.</summary>
    static string ContentFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", relative)))
                return Path.Combine(dir.FullName, "content", relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// Places the villager on the first route point, so the route must not be empty. Trees that end
    /// are added to the optional list, which lets a test see completion or its absence.
    /// </summary>
    AICharacter Walker(int cfgId, List<Vector3> route, List<BehaviorTree>? ended = null)
    {
        var villager = new AICharacter(Figures.kHero);
        villager.SetPosition(route[0]);
        // The key "unknown" is there on purpose: the tree does not declare it, and a test checks
        // that it is not added as a variable.
        villager.InitData(
            "e1-role1",
            kTreePath,
            true,
            new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["cfgId"] = cfgId,
                ["actorId"] = 1,
                ["passByPos"] = route,
                ["moveSpeed"] = 2f,
                ["turnSpeed"] = 0.1f,
                ["idleAnimName"] = "walk",
                ["unknown"] = 5,
            },
            tree => tree.OnBehaviorEnd += t => ended?.Add(t)
        );
        villager.Load(null);
        // Loading finishes over later frames, so the tree is awaited here before a test may use
        // it.
        _w.RunUntil(() => villager.bTree is not null);
        return villager;
    }

    [Fact]
    public void TheLoadedVillagerIsNamedTaggedAndRunsItsTreeWithTheDeclaredVariables()
    {
        var villager = Walker(1, [Vector3.Zero, new Vector3(4, 0, 0)]);
        Assert.Equal("e1-role1", villager.rootObject.Name);
        Assert.Equal("Player", villager.mod!.Tag);
        Assert.Equal(1, villager.aiCfgId);
        Assert.Same(villager.mod, villager.bTree!.Node);
        Assert.Equal(2f, villager.bTree.GetVariable("moveSpeed", 0f));
        Assert.False(villager.bTree.HasVariable("unknown"));
    }

    [Fact]
    public void TheVillagerWalksItsRouteAndItsTreeEndsAtTheLastPoint()
    {
        var ended = new List<BehaviorTree>();
        var route = new List<Vector3> { Vector3.Zero, new(0, 0, 2), new(2, 0, 2) };
        var villager = Walker(1, route, ended);
        _w.Frame();
        Assert.Equal("walk", villager.animator!.CurrentStateName);
        _w.RunUntil(() => ended.Count > 0, limit: 200);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 2), villager.rootObject.Position) < 0.01f);
    }

    [Fact]
    public void ATapStopsTheWalkForItsAnimationAndTheWalkGoesOnFromThere()
    {
        var route = new List<Vector3> { Vector3.Zero, new(0, 0, 10) };
        var villager = Walker(1, route);
        _w.Frames(15); // half a second: a metre along
        Assert.Equal("attack", villager.ChangeAnim("changeAnim"));
        _w.Frames(2);
        var stopped = villager.rootObject.Position;
        Assert.InRange(stopped.Z, 0.5f, 1.5f);
        Assert.Equal("attack", villager.animator!.CurrentStateName);
        _w.Frames(10); // within the half-second swing it stands where it is
        Assert.Equal(stopped, villager.rootObject.Position);
        // An empty string is the refusal; an accepted tap returns the name of the animation it
        // started.
        Assert.Equal("", villager.ChangeAnim("changeAnim")); // not while the swing plays
        // At 30 frames a second the swing takes about 15 frames. By now 32 have passed since the
        // tap, leaving roughly 17 for walking, about a metre at speed 2, well over the 0.3 asked
        // for below.
        _w.Frames(20);
        Assert.Equal("walk", villager.animator.CurrentStateName);
        Assert.False(villager.bTree!.GetVariable("isClickBody", true));
        Assert.True(villager.rootObject.Position.Z > stopped.Z + 0.3f, "walks on from where it stopped");
        Assert.Equal(0, villager.rootObject.Position.X, 3);
    }

    [Fact]
    public void OnlyWalkersAndTalkersReactToATapAndAVillagerWithoutEventRowNever()
    {
        var rider = Walker(2, [Vector3.Zero, new Vector3(0, 0, 10)]);
        rider.OnClick();
        _w.Frames(2);
        Assert.False(rider.bTree!.GetVariable("isClickBody", false));
        var stranger = new AICharacter(Figures.kHero);
        // Without a cfgId among the variables there is no event row to pick an animation from, so
        // the tap below yields an empty string.
        stranger.InitData("x", kTreePath, true, new Dictionary<string, object>(StringComparer.Ordinal), null);
        stranger.Load(null);
        _w.RunUntil(() => stranger.bTree is not null);
        Assert.Equal("", stranger.ChangeAnim("changeAnim"));
    }

    [Fact]
    public void AReleasedVillagerStopsItsTreeAtOnce()
    {
        var ended = new List<BehaviorTree>();
        var villager = Walker(1, [Vector3.Zero, new Vector3(0, 0, 1)], ended);
        var tree = villager.bTree!;
        villager.Release();
        // The one-metre route needs about 15 frames at speed 2. Sixty frames would have ended the
        // tree if it still ran, so the empty list shows that release raises no end event.
        _w.Frames(60);
        Assert.Empty(ended);
        Assert.Null(villager.bTree);
    }
}
