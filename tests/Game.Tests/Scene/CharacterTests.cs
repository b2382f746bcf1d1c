/*
 * Exercises Character and Model in a SceneWorld with three small tables and with templates
 * registered by path. A typical test constructs a figure, sets its place or mount, calls Load and
 * steps frames, because the instance arrives some frames later and the root stays inactive until
 * then. LoadedHero packs these steps for tests that start from a figure already on show. The tests
 * then read the node tree, the animator's state and the loader's record of parked and despawned
 * instances. The "App" collection keeps its classes from running in parallel, since they share
 * singletons such as ObjectMgr.instance.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Models and characters: load tasks, link points, animation states, moves, mounts and the shadow disc.</summary>
[Collection("App")]
public sealed class CharacterTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for every test, so each one works in its own world, which
    /// Dispose takes down afterwards.
    /// </summary>
    readonly SceneWorld _w;

    public CharacterTests()
    {
        // Cells are separated by tabs, under a line of names and a line of types. A state's sound
        // takes two hops: Anim turns "attack" into the column name "swing", and that column of
        // AudioAction row 2001 holds the event. The row ends in a tab, which leaves its walk cell
        // empty.
        _w = new SceneWorld(
            AppWorld.Table("effect", "id\tpath", "int\tstr", "101\tAssets/Res/Effects/Test/dust"),
            AppWorld.Table("Anim", "id\treflectName", "str\tstr", "attack\tswing"),
            AppWorld.Table("AudioAction", "id\tswing\twalk", "int\tstr\tstr", "2001\tevent:/hero/swing\t")
        );
        Figures.RegisterAll(_w.Loader);
        _w.Loader.Register("Assets/Res/Effects/Test/dust", () => new Node("dust"));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The position is set before the load, so the hero already stands there when it appears. An
    /// active root is the sign that loading has finished; after that, mod and animator can be used.
    /// </summary>
    Character LoadedHero(Vector3? at = null)
    {
        var hero = new Character(Figures.kHero);
        hero.SetPosition(at ?? Vector3.Zero);
        hero.Load(null);
        _w.RunUntil(() => hero.rootObject.ActiveSelf);
        return hero;
    }

    [Fact]
    public void ACharacterIsPooledOnTheDynamicLayerWithItsTemplateFromItsResourceId()
    {
        var hero = new Character(Figures.kHero);
        var next = new Character(Figures.kHero);
        // The two figures are constructed back to back because their ids come from one running
        // counter: anything that drew an id between them would break the difference of one.
        Assert.Equal(hero.id + 1, next.id);
        Assert.True(hero.id > 100000);
        Assert.Equal("c" + hero.id, hero.fullID);
        Assert.Equal("Assets/Res/Characters/2001/200101", hero.templatePath);
        Assert.Equal(Layers.DynamicObject, hero.layer);
        Assert.False(hero.rootObject.ActiveSelf, "nothing shows before the load");
    }

    [Fact]
    public void TheCharacterShowsAndNotifiesOnceItsTemplateHasArrived()
    {
        var hero = new Character(Figures.kHero);
        int notified = 0;
        hero.Load(() => notified++);
        // The second callback adds 10 so that the total tells which ones ran: 1 is the first
        // alone, 10 the second alone and 11 both. A Load during a running load must leave the
        // total at 1.
        hero.Load(() => notified += 10);
        _w.Frames(3);
        Assert.Equal(1, notified);
        Assert.True(hero.rootObject.ActiveSelf);
        Assert.Equal("linkHead", hero.GetLinkPoint(HeroLinkPoint.linkHead)!.Name);
        Assert.Equal("linkRHand", hero.GetLinkPoint(HeroLinkPoint.linkRHand)!.Name);
        // A value without a link point behind it gives null instead of throwing.
        Assert.Null(hero.GetLinkPoint((HeroLinkPoint)9));
        Assert.Same(hero.GetLinkPoint(HeroLinkPoint.linkHead), hero.GetLinkPoint(ModelLinkPoint.kHead));
        Assert.NotNull(hero.mod!.GetComponent<KXAnimationEvent>());
        Assert.Equal("idle", hero.animator!.CurrentStateName);
    }

    [Fact]
    public void LinkPointsAreOnlyLookedForDirectlyUnderTheRoot()
    {
        var root = new Node("r");
        var mid = new Node("mid", root);
        new Node("linkHead", mid);
        // The node sits two levels down, below "mid", and is not found. The search covers the root
        // itself and its direct children, as the next two lookups show.
        Assert.Null(Model.GetLinkPoint(root, "linkHead"));
        Assert.Same(mid, Model.GetLinkPoint(root, "mid"));
        Assert.Same(root, Model.GetLinkPoint(root, "r"));
    }

    [Fact]
    public void AStateAskedForBeforeTheLoadIsPlayedOnceTheCharacterHasLoaded()
    {
        var hero = new Character(Figures.kHero);
        // No instance has arrived yet, so there is no animator to play on; the state has to be
        // remembered and applied when the load ends.
        hero.Play("attack", 0);
        hero.Load(null);
        _w.Frames(3);
        Assert.Equal("attack", hero.animator!.CurrentStateName);
    }

    [Fact]
    public void AOneShotStateReturnsToIdleSoThatAPausedWalkCanGoOn()
    {
        var hero = LoadedHero();
        var animator = hero.animator!;
        hero.Play("attack", 0);
        Assert.Equal("attack", animator.CurrentStateName);
        // A walk paused for the animation waits, as the town's walkers do, until the character is idle again.
        double started = Time.GameTime;
        _w.RunUntil(() => animator.GetCurrentStateInfo(0).IsName(ModelAnimation.kAniDefault), seconds: 0.05);
        // Idle can only be noticed at the end of a frame, so the upper bound leaves slightly more
        // than one 0.05 s step, while the lower one only forgives rounding.
        Assert.InRange(Time.GameTime - started, Figures.kAttackSeconds - 0.001, Figures.kAttackSeconds + 0.06);
    }

    [Fact]
    public void TheSoundOfAStateComesFromTheTablesAndAMissingCellIsSilence()
    {
        var hero = new Character(Figures.kHero);
        Assert.Equal("event:/hero/swing", hero.AudioEventOf("attack"));
        // Silence has several causes here: the walk cell is empty, "idle" has neither an Anim row
        // nor a column, and the horse finds no entry because the only row is 2001.
        Assert.Null(hero.AudioEventOf("walk"));
        Assert.Null(hero.AudioEventOf("idle"));
        Assert.Null(new Character(Figures.kHorse).AudioEventOf("attack"));
    }

    [Fact]
    public void AWalkToANearPointDoesNotTurnAndEndsInIdleWithItsCallback()
    {
        var hero = LoadedHero();
        int done = 0;
        hero.DoMove(new Vector3(0.2f, 0, 0), 0.5f, () => done++);
        Assert.Equal("walk", hero.animator!.CurrentStateName);
        // After 0.3 s of the 0.5 s walk the hero is under way and still unturned, although the
        // target lies to its side. Five more steps bring the time to 0.8 s, past the end.
        _w.Frames(3, 0.1);
        Assert.Equal(Quaternion.Identity, hero.rootObject.Rotation);
        _w.Frames(5, 0.1);
        Assert.Equal(1, done);
        Assert.Equal("idle", hero.animator.CurrentStateName);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 0), hero.GetPosition()) < 1e-4);
    }

    [Fact]
    public void AWalkToAPointBehindTurnsWithinTheFirstFifthOfASecondWhileItMoves()
    {
        var hero = LoadedHero();
        hero.DoMove(new Vector3(0, 0, -5), 2f, null);
        _w.Frames(3, 0.1);
        Assert.True(Vector3.Dot(hero.rootObject.Forward, -Vector3.UnitZ) > 0.999f, "facing the target after 0.2 s");
        // Five units in two seconds are 2.5 a second, so 0.3 s give about -0.75. The range allows
        // one 0.1 s step more or less, and it shows that the move does not wait for the turn.
        Assert.InRange(hero.GetPosition().Z, -1.0f, -0.5f);
    }

    [Fact]
    public void ANewMoveDropsTheRunningOneWithoutItsCompletion()
    {
        var hero = LoadedHero();
        int first = 0;
        int second = 0;
        hero.DoMove(new Vector3(4, 0, 0), 1f, () => first++);
        _w.Frames(2, 0.1);
        hero.DoMove(new Vector3(0, 0, 4), 0.5f, () => second++);
        // This full second also covers the 0.8 s the first move had left, so a first move that was
        // still running would have completed and raised its counter.
        _w.Frames(10, 0.1);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void AMoveWhoseClipIsNotAWalkKeepsItsState()
    {
        var hero = LoadedHero();
        int done = 0;
        hero.Move(2, 0.3f, () => done++, Ease.InOutQuad);
        // The state is changed while the move runs. When a walk ends it goes back to idle, but a
        // move that ends in another state must leave that state alone, or a rider would drop out
        // of its riding pose.
        hero.Play("horseride", 0);
        _w.Frames(5, 0.1);
        Assert.Equal(1, done);
        Assert.Equal("horseride", hero.animator!.CurrentStateName);
        Assert.True(MathF.Abs(hero.GetPosition().X - 2) < 1e-4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMountedCharacterShowsOnlyOnceTemplateAndMountHaveArrivedInEitherOrder(bool mountFirst)
    {
        // The delays are in frames. After three frames only the faster of the two has arrived, and
        // after five both have, so the first group of asserts sees the half-loaded figure and the
        // second the complete one.
        _w.Loader.Delays[Figures.HeroPath] = mountFirst ? 4 : 1;
        _w.Loader.Delays[Figures.HorsePath] = mountFirst ? 1 : 4;
        var hero = new Character(Figures.kHero);
        hero.SetMount(Figures.kHorse, MountAnimType.run, MountType.horse);
        int notified = 0;
        hero.Load(() => notified++);
        _w.Frames(3);
        // isValid follows the template and mountObj follows the mount, so exactly one of them is
        // set at this point. Neither alone may show the root or run the callback.
        Assert.Equal(!mountFirst, hero.isValid);
        Assert.Equal(mountFirst, hero.mountObj is not null);
        Assert.False(hero.rootObject.ActiveSelf);
        Assert.Equal(0, notified);

        _w.Frames(2);
        Assert.True(hero.rootObject.ActiveSelf);
        Assert.Equal(1, notified);
        var seat = hero.mountObj!.GetComponent<LinkPointUtil>()!.Get(HeroLinkPoint.linkRoot);
        // The rider's instance is moved from its own root to the mount's linkRoot, so it follows
        // the horse without any position updates of its own.
        Assert.Same(seat, hero.mod!.Parent);
        Assert.Equal("mount", hero.mountObj.Name);
        Assert.Equal("horseride", hero.animator!.CurrentStateName);
        Assert.Equal("run", hero.mountObj.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void AMountAndATemplateArrivingTogetherShowTheRiderOnItsHorse()
    {
        var hero = new Character(Figures.kHero);
        hero.SetMount(Figures.kHorse, MountAnimType.run, MountType.horse);
        hero.Load(null);
        // Neither path has a delay of its own here, so both loads end together and the seating
        // must not depend on one being handled in an earlier frame.
        _w.Frames(3);
        Assert.True(hero.rootObject.ActiveSelf);
        Assert.Same(hero.mountObj!.Find("linkRoot"), hero.mod!.Parent);
        Assert.NotNull(hero.mountObj.Find("linkRoot/effect_dust(Clone)"));
    }

    [Fact]
    public void ASingleHorsePlaysEachOfItsAnimationsAgainWithoutAllocating()
    {
        var hero = new Character(Figures.kHero);
        hero.SetMount(Figures.kHorse, MountAnimType.run, MountType.horse);
        hero.Load(null);
        _w.Frames(3);
        var mount = hero.mountObj!.GetComponent<MountUtil>()!;
        var horse = hero.mountObj.GetComponent<Animator>()!;
        MountAnimType[] all =
        [
            MountAnimType.ride,
            MountAnimType.stand,
            MountAnimType.walk,
            MountAnimType.run,
            MountAnimType.trot,
        ];
        // The first plays bind each state's clip to the horse.
        foreach (var type in all)
            mount.Play(type);
        // The counter covers this thread only, so work on other threads cannot disturb it.
        // Iterating an array allocates nothing either, which leaves the Play calls as the only
        // possible source of bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var type in all)
            mount.Play(type);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("trot", horse.CurrentStateName);
        mount.Play(MountAnimType.walk);
        Assert.Equal("walk", horse.CurrentStateName);
    }

    [Fact]
    public void ReleasingAMountedCharacterReturnsTheMountToThePoolWithoutTheRider()
    {
        var hero = new Character(Figures.kHero);
        hero.SetMount(Figures.kHorse, MountAnimType.walk, MountType.horse);
        hero.Load(null);
        _w.Frames(3);
        // Both instances are taken before Release, since the hero no longer leads to them reliably
        // afterwards.
        var horse = hero.mountObj!;
        var rider = hero.mod!;
        hero.Release();
        Assert.True(_w.Loader.IsParked(horse));
        Assert.True(_w.Loader.IsParked(rider));
        // A rider left under the seat would come back with the horse the next time the pool hands
        // it out.
        Assert.Null(horse.Find("linkRoot/" + rider.Name));
        Assert.False(hero.rootObject.IsAlive());
        Assert.Null(hero.moveTween);
    }

    [Fact]
    public void TheShadowDiscIsOnWhileRealTimeShadowsAreOffAndItsSizeFollowsTheMount()
    {
        var walker = LoadedHero();
        _w.Frames(2);
        Assert.Equal(new Vector3(0.8f), walker.shadowObj!.LocalScale);
        var first = walker.shadowObj;
        // Switching the disc on while it is already on replaces it: the old one must go back to
        // the loader, or two discs would lie under the figure.
        walker.ActiveLowShadow(true);
        _w.Frames(2);
        Assert.NotSame(first, walker.shadowObj);
        Assert.Contains(first, _w.Loader.Despawned);
        walker.ActiveLowShadow(false);
        Assert.Null(walker.shadowObj);

        var rider = new Character(Figures.kHero);
        rider.SetMount(Figures.kHorse, MountAnimType.stand, MountType.horse);
        rider.Load(null);
        _w.Frames(4);
        Assert.Equal(new Vector3(1.3f), rider.shadowObj!.LocalScale);
        // A mounted figure's disc lies under the horse, so both its size, 1.3 instead of 0.8, and
        // its place come from the mount.
        Assert.Equal(rider.mountObj!.Position, rider.GetShadowPosition());
    }

    [Fact]
    public void AReloadKeepsTheRootAndTheStateAndAttachesOneInstance()
    {
        // A model that is not pooled, so that a reloaded instance is on its way for a few frames.
        var model = new Model(5, Figures.kHero) { templatePath = Figures.HeroPath };
        model.Load(null);
        _w.Frames(3);
        model.PlayAni("attack");
        var root = model.rootObject;
        var old = model.mod;
        model.ReLoad();
        // The old instance may either be destroyed or merely detached; it only must not stay alive
        // under the root, where the new one will be attached.
        Assert.False(old.IsAlive() && old!.Parent == root);
        // A second reload while the first one is on its way: only the last instance may stay.
        model.ReLoad();
        _w.Frames(3);
        Assert.Same(root, model.rootObject);
        Assert.Single(root.Children);
        Assert.NotSame(old, model.mod);
        Assert.Equal("attack", model.animator!.CurrentStateName);
        model.PlayAni("attack");
        Assert.Equal("attack", model.curAni);
    }

    [Fact]
    public void TheInterfaceAnchorIsActiveOnlyOnceTheModelHasLoaded()
    {
        var hero = new Character(Figures.kHero);
        var anchor = hero.GetUIObject(false);
        Assert.Equal("UIGO_" + hero.id, anchor.Name);
        Assert.False(anchor.ActiveSelf);
        // The flag makes no difference once the anchor exists: the same node is returned, so
        // callers that ask before the load keep a valid reference.
        Assert.Same(anchor, hero.GetUIObject(true));
        hero.Load(null);
        _w.Frames(3);
        Assert.True(anchor.ActiveSelf, "the head follow is set up after the load");
        hero.Release();
        Assert.False(anchor.IsAlive());
    }

    [Fact]
    public void TheSceneAddsCharactersWithItsShadowSettingAtTheirPlace()
    {
        var scene = new TracingScene(_w, SceneType.Main, "s1001") { usePlanarShadow = true };
        var hero = scene.AddChar<Character>(Figures.kHero, new Vector3(3, 0, 1), doLoad: true);
        // The scene hands its setting over within AddChar, before any frame has run, and the
        // character can be found by id at once, while isValid has to wait for the template.
        Assert.True(hero.isUsePlanarShadow);
        Assert.Same(hero, ObjectMgr.instance.TryGetObject<Character>(hero.id));
        _w.Frames(3);
        Assert.True(hero.isValid);
        Assert.Equal(new Vector3(3, 0, 1), hero.GetPosition());
    }
}
