/*
 * Checks the eagle scene animation in a simulated game world: flights between rows of a path
 * table, the flap and glide rhythm, the circling ring, and what becomes of a loaded eagle when the
 * scene changes or the system is released. Setup builds the world from two small tables, registers
 * the eagle template and enters the Main scene. A test then adds the Eagle animation to a
 * SceneAnimationSystem, usually calls Init and steps frames until the eagle has arrived. Times are
 * read from the static Time.GameTime, where 30 default frames make one second.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Animations;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>
/// The game clock is static, and xUnit runs the tests of one collection one after another, so tests
/// in this collection cannot advance each other's clock.
/// </summary>
[Collection("App")]
public sealed class SceneAnimationTests : IDisposable
{
    static readonly string s_eagle = FlyEagle.kEagleTemplate;

    /// <summary>
    /// Null until Setup runs. xUnit makes a new instance for each test and calls Dispose after it,
    /// so a test has to call Setup first or Dispose throws.
    /// </summary>
    SceneWorld _w = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One row of settings in mixed units, as the tests measure them: rotate 12000 is 12 degrees a
    /// second, flyRotate and glideRotate are 2 s and 3 s of the ring's rhythm, speed 500 is 5 units
    /// a second, fly and glide are 1.5 s and 2.5 s of a flight's rhythm. The time column is in
    /// whole seconds and spaces the starts of flights.
    /// </summary>
    static ExcelConfigData Params(int time = 20) =>
        AppWorld.Table(
            "EagleParam",
            "id\trotate\tflyRotate\tglideRotate\ttime\tspeed\tfly\tglide",
            "int\tint\tint\tint\tint\tint\tint\tint",
            $"1\t12000\t2000\t3000\t{time}\t500\t1500\t2500"
        );

    /// <summary>Rows 1..n of flight points 100 units apart along x, 20 up.</summary>
    static ExcelConfigData Path(int rows) =>
        AppWorld.Table(
            "TownEaglePath",
            ["id\tpath", "int\tint_list", .. Enumerable.Range(1, rows).Select(r => $"{r}\t{r * 100000},20000,0")]
        );

    /// <summary>
    /// Template and scene classes are registered before EnterScene so that the entry can use them.
    /// The wait matters because an animation picks its path from the scene that is current when it
    /// is added.
    /// </summary>
    void Setup(int rows, int time = 20)
    {
        _w = new SceneWorld(Params(time), Path(rows));
        _w.Loader.Register(s_eagle, Eagle);
        _w.Scenes.SetSceneClass(SceneType.Main, (t, l) => new TracingScene(_w, t, l));
        _w.Scenes.SetSceneClass(SceneType.BigMap, (t, l) => new TracingScene(_w, t, l));
        _w.Scenes.EnterScene(SceneType.Main);
        _w.RunUntil(() => _w.Scenes.loadingScene is null);
    }

    /// <summary>
    /// Both states loop and no transition is added, so a change between fly and glide comes from
    /// the animation under test and not from a clip running out.
    /// </summary>
    static AnimatorController Wings()
    {
        var controller = new AnimatorController("eagle") { DefaultState = FlyEagle.kFly };
        foreach (var state in new[] { FlyEagle.kFly, FlyEagle.kGlide })
            controller.AddState(
                new AnimatorState
                {
                    Name = state,
                    Clip = new Clip(state) { Wrap = ClipWrap.Loop }.AddChannel("", "euler.z", Curve.Linear(0, 0, 1, 0)),
                }
            );
        return controller;
    }

    /// <summary>
    /// The Animator sits on the child, not on the root: tests read the root's ActiveSelf to see
    /// whether a flight is on, but take position and state from body.
    /// </summary>
    static Node Eagle()
    {
        var root = new Node("201001");
        var body = new Node("body", root);
        body.AddComponent<Animator>().Controller = Wings();
        return root;
    }

    static Animator Circling(Node ring, string name)
    {
        var eagle = new Node(name, ring) { LocalPosition = new Vector3(20, 30, 0) };
        var animator = eagle.AddComponent<Animator>();
        animator.Controller = Wings();
        return animator;
    }

    /// <summary>
    /// Inverse of Path, whose points lie at x = row * 100: x = 299.8 gives 2.998 and rounds to row
    /// 3. Rounding absorbs the fraction of a frame by which a sample may miss its point.
    /// </summary>
    static int Row(Vector3 point) => (int)MathF.Round(point.X / 100);

    [Fact]
    public void FlightsCrossBetweenTwoDifferentRowsAtTheConfiguredSpeedAndVanishAtTheEnd()
    {
        // The longest flight, row 1 to row 5, is 400 units or 80 s, so an interval of 100 s lets
        // one flight end before the next begins. The frame limits below, 110 s and 90 s, leave
        // room around these two figures.
        Setup(rows: 5, time: 100);
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        var eagle = (FlyEagle)system.animations[0];
        _w.RunUntil(() => eagle.eagleObj is not null);
        var root = eagle.eagleObj!;
        var body = root.Find("body")!;
        for (int flight = 0; flight < 6; flight++)
        {
            _w.RunUntil(() => root.ActiveSelf, limit: 30 * 110);
            var start = body.Position;
            double began = Time.GameTime;
            Assert.Equal(20, start.Y, 3);
            int from = Row(start);
            _w.Frames(30);
            // Speed 500 hundredths: 5 units a second.
            Assert.Equal(5, Vector3.Distance(start, body.Position), 1);
            _w.RunUntil(() => !root.ActiveSelf, limit: 30 * 90);
            int to = Row(body.Position);
            Assert.NotEqual(from, to);
            Assert.InRange(to, 1, 5);
            // Rows are 100 units apart, which is 20 s of flight: row 2 to row 5 takes 60 s. The
            // slack of 0.1 s is three frames.
            Assert.InRange(Time.GameTime - began, 20 * Math.Abs(to - from) - 0.1, 20 * Math.Abs(to - from) + 0.1);
        }
        // Every flight after the first reused the one instance.
        Assert.Equal(1, _w.Loader.BuiltOf(s_eagle));
        system.Release();
        Assert.Contains(root, _w.Loader.Despawned);
    }

    [Fact]
    public void AFlightAfterTheFirstMakesNothing()
    {
        Setup(rows: 5, time: 100);
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        var eagle = (FlyEagle)system.animations[0];
        _w.RunUntil(() => eagle.eagleObj is not null);
        var root = eagle.eagleObj!;
        // Created once, outside the measured stretch, so that the waits add no delegate
        // allocations of their own to the count.
        Func<bool> shown = () => root.ActiveSelf;
        Func<bool> gone = () => !root.ActiveSelf;
        void Flights(int count)
        {
            for (int i = 0; i < count; i++)
            {
                _w.RunUntil(shown, limit: 30 * 110);
                _w.RunUntil(gone, limit: 30 * 90);
            }
        }
        // Two flights go first so that one-time allocations are over before the count is taken.
        Flights(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Flights(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        system.Release();
    }

    [Fact]
    public void TheFlyingEagleFlapsAndGlidesInSpellsAndANewFlightRestartsTheRhythm()
    {
        // An interval of 9 s is shorter than the shortest flight of 20 s, so the second flight
        // starts while the first is still under way and its timers are still pending.
        Setup(rows: 5, time: 9);
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        var eagle = (FlyEagle)system.animations[0];
        _w.RunUntil(() => eagle.eagleObj is not null);
        var animator = eagle.eagleObj!.GetComponentInChildren<Animator>()!;
        double t0 = Time.GameTime;
        var changes = new List<(double At, string State)> { (0, animator.CurrentStateName) };
        while (Time.GameTime - t0 < 8.9)
        {
            _w.Frame();
            if (animator.CurrentStateName != changes[^1].State)
                changes.Add((Time.GameTime - t0, animator.CurrentStateName));
        }
        Assert.Equal(["fly", "glide", "fly", "glide", "fly"], changes.Select(c => c.State));
        // Running sums of 1.5 s flapping and 2.5 s gliding: 1.5, 4, 5.5, 8. Index 0 is the
        // starting state, which has no change to time.
        double[] at = [0, 1.5, 4, 5.5, 8];
        for (int i = 1; i < at.Length; i++)
            Assert.InRange(changes[i].At, at[i] - 0.05, at[i] + 0.05);

        // The second flight at 9 s starts flapping and glides 1.5 s later, with nothing left of the first's timers.
        _w.RunUntil(() => Time.GameTime - t0 >= 9.2);
        Assert.Equal("fly", animator.CurrentStateName);
        _w.RunUntil(() => animator.CurrentStateName == "glide");
        Assert.InRange(Time.GameTime - t0, 10.45, 10.6);
        // A timer left from the first flight would have started a glide at 9.5 s and ended it at
        // 12 s. Still gliding at 12.9 s fits the new rhythm alone, which glides from 10.5 s to 13
        // s.
        _w.RunUntil(() => Time.GameTime - t0 >= 12.9);
        Assert.Equal("glide", animator.CurrentStateName);
        system.Release();
    }

    [Fact]
    public void TheRingCirclesAndSwitchesSpells()
    {
        Setup(rows: 2);
        var help = new Node(_w.World, "HelpRoot");
        var ring = new Node("EagleRoot", help);
        var a = Circling(ring, "eagle1");
        var b = Circling(ring, "eagle2");
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        // Eagles already standing on the ring are taken up within Init, before a frame passes.
        Assert.Equal([a, b], ((FlyEagle)system.animations[0]).circlingAnimators);
        double t0 = Time.GameTime;
        for (int i = 0; i < 30; i++)
        {
            _w.Frame();
            system.OnUpdate();
        }
        // 12 degrees a second for one second.
        Assert.Equal(12, ring.LocalEulerAngles.Y, 1);
        Assert.Equal("fly", a.CurrentStateName);
        // The ring flaps for 2 s and glides for 3 s, so the samples at 2.1 s and 5.1 s fall just
        // after each change.
        while (Time.GameTime - t0 < 2.1)
        {
            _w.Frame();
            system.OnUpdate();
        }
        Assert.Equal("glide", a.CurrentStateName);
        Assert.Equal("glide", b.CurrentStateName);
        while (Time.GameTime - t0 < 5.1)
        {
            _w.Frame();
            system.OnUpdate();
        }
        Assert.Equal("fly", b.CurrentStateName);
        system.Release();
    }

    [Fact]
    public void AnEmptyPlaceOnTheRingGetsTheEagleFigureWhichCirclesWithTheOthers()
    {
        Setup(rows: 2);
        var help = new Node(_w.World, "HelpRoot");
        var ring = new Node("EagleRoot", help);
        var standing = Circling(ring, "eagle1");
        var seat = new Node("eagle2", ring) { LocalPosition = new Vector3(8, 0, 0) };
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        var eagle = (FlyEagle)system.animations[0];
        _w.RunUntil(() => eagle.circlingAnimators.Count == 2);
        var seated = eagle.circlingAnimators[1];
        Assert.Same(standing, eagle.circlingAnimators[0]);
        // The Animator is on body, its parent is the template's root and that one's parent is the
        // seat, hence two steps up.
        Assert.Same(seat, seated.Node.Parent?.Parent);
        Assert.Equal("fly", seated.CurrentStateName);
        system.Release();
    }

    [Fact]
    public void AnEagleThatArrivesAfterTheSceneChangedGoesBack()
    {
        Setup(rows: 5);
        // The delay keeps the eagle on its way while the scene changes, so it arrives when nobody
        // can use it and has to be despawned instead of kept.
        _w.Loader.Delay = 5;
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        _w.Scenes.EnterScene(SceneType.BigMap);
        _w.RunUntil(() => _w.Scenes.loadingScene is null);
        _w.Frames(10);
        var eagle = (FlyEagle)system.animations[0];
        Assert.Null(eagle.eagleObj);
        Assert.Single(_w.Loader.Despawned);
        system.Release();
    }

    [Fact]
    public void OnlyTheEagleIsKnownAndTheWorldMapTakesItsOwnPoints()
    {
        Setup(rows: 5);
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation((SceneAnimationTyp)2);
        Assert.Empty(system.animations);
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        // The path is chosen as the animation is added, from the current scene; Init plays no part
        // in it.
        Assert.Equal(FlyEagle.kTownPath, ((FlyEagle)system.animations[0]).path);
        _w.Scenes.EnterScene(SceneType.BigMap);
        _w.RunUntil(() => _w.Scenes.loadingScene is null);
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        Assert.Equal(FlyEagle.kMapPath, ((FlyEagle)system.animations[1]).path);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ATableOfFewerThanTwoPointsMakesNoFlight(int rows)
    {
        // With 0 rows the table holds just its header and type lines. A flight needs two different
        // rows, so the eagle is loaded but stays inactive through three seconds of frames.
        Setup(rows);
        var system = new SceneAnimationSystem();
        system.AddSceneAnimation(SceneAnimationTyp.Eagle);
        system.Init();
        _w.Frames(30 * 3);
        var eagle = (FlyEagle)system.animations[0];
        Assert.NotNull(eagle.eagleObj);
        Assert.False(eagle.eagleObj!.ActiveSelf);
        system.Release();
        Assert.Contains(eagle.eagleObj ?? _w.Loader.Despawned[0], _w.Loader.Despawned);
    }
}
