/*
 * Follows an Effect from Play through loading to release, with three templates the constructor
 * registers: sparks, which lasts 1.5 s, torch, which loops, and glow, a 2 s clip. Play starts a
 * load, a frame or more lets it arrive, and mod then holds the instance. Release hands that
 * instance back to the loader's pool, where a later Effect on the same path can pick it up. Timed
 * tests take Time.GameTime once the load has arrived and allow about one step of lateness.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;

namespace Dustwell.Game.Tests.Scene;

/// <summary>Effects: ids, plays that release themselves on time, looping effects that stay, layers, speed and the pool.</summary>
[Collection("App")]
public sealed class EffectTests : IDisposable
{
    const string kSparks = "Assets/Res/Effects/Test/sparks";
    const string kTorch = "Assets/Res/Effects/Test/torch";
    const string kGlow = "Assets/Res/Effects/Test/glow";

    readonly SceneWorld _w = new();

    public EffectTests()
    {
        // 1 s of emission, particles living 0.4 s, starting after 0.1 s: one play lasts 1.5 s.
        _w.Loader.Register(
            kSparks,
            () =>
            {
                var root = new Node("sparks");
                root.AddComponent<ParticleSystem>().Settings = new ParticleSettings
                {
                    Duration = 1f,
                    Looping = false,
                    StartLifetime = 0.4f,
                    StartDelay = 0.1f,
                };
                var trail = new Node("trail", root);
                trail.AddComponent<TrailRenderer>().Time = 0.7f;
                // This child has a renderer but already sits on LodEff, and the next has no
                // renderer at all: two different reasons for a node to keep its layer.
                var grab = new Node("grab", root) { Layer = Layers.LodEff };
                grab.AddComponent<MeshRenderer>();
                new Node("empty", root);
                return root;
            }
        );
        _w.Loader.Register(
            kTorch,
            () =>
            {
                var root = new Node("torch");
                root.AddComponent<ParticleSystem>().Settings = new ParticleSettings { Looping = true };
                return root;
            }
        );
        _w.Loader.Register(
            kGlow,
            () =>
            {
                var root = new Node("glow");
                var clips = root.AddComponent<ClipPlayer>();
                var pulse = new Clip("pulse") { Wrap = ClipWrap.Once };
                // The last key, at 2 s, gives the clip its length, and Once ends it there.
                pulse.AddChannel("", "scale.x", Curve.Linear(0, 1, 2, 2));
                clips.AddClip(pulse, "pulse");
                clips.Clip = pulse;
                return root;
            }
        );
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void EffectsTakeConsecutiveIds()
    {
        var a = new Effect(kSparks);
        var b = new Effect(kSparks);
        Assert.Equal(a.id + 1, b.id);
        // The id is padded to six digits, so 42 gives e000042.
        Assert.Equal("e" + a.id.ToString("D6", System.Globalization.CultureInfo.InvariantCulture), a.fullID);
        Assert.Equal("effect", a.typeName);
        Assert.False(a.isLoading, "nothing loads before a play");
    }

    [Fact]
    public void EffectsOfOneTemplateShareTheNameTheirRootsTakeOnceLoaded()
    {
        var a = new Effect(kSparks);
        var b = new Effect(kSparks);
        a.Play(0);
        b.Play(0);
        _w.Frame(0.05);
        Assert.Equal("effect_" + a.mod!.Name, a.rootObject.Name);
        // Same compares references: the two roots must share one string object, not hold equal
        // strings built twice.
        Assert.Same(a.rootObject.Name, b.rootObject.Name);
    }

    [Theory]
    [InlineData(1, 1.5)]
    [InlineData(3, 4.5)]
    public void AnEffectPlayedSomeTimesReleasesItselfAfterItsLifeThatManyTimesOver(int times, double seconds)
    {
        var effect = new Effect(kSparks);
        effect.Play(times);
        _w.Frame(0.05);
        Assert.True(effect.isValid);
        Assert.Equal(1.5f, effect.GetLifeTime(), 3);
        var instance = effect.mod!;
        double playedAt = Time.GameTime;
        _w.RunUntil(() => effect.isReleased, seconds: 0.05);
        // The release may be noticed one 0.05 s step late, so three plays end between 4.5 and 4.55
        // s; the extra 0.001 covers rounding.
        Assert.InRange(Time.GameTime - playedAt, seconds - 0.001, seconds + 0.051);
        Assert.True(_w.Loader.IsParked(instance));

        // An earlier release takes the timer back; nothing happens when it would have been due.
        var early = new Effect(kSparks);
        early.Play(1);
        _w.Frame(0.05);
        early.Release();
        // 40 steps are 2 s, beyond the 1.5 s at which the timer would have fired.
        _w.Frames(40, 0.05);
        Assert.True(early.isReleased);
    }

    [Fact]
    public void AnEffectPlayedAgainFromItsKeptRootRefusesWhatItsLastPlayStillHadOnItsWay()
    {
        var holder = new Node("bone") { Position = new System.Numerics.Vector3(3, 1, 0) };
        var effect = new Effect(kSparks) { keepsRoot = true };
        var root = effect.rootObject;
        root.SetParent(holder, worldPositionStays: false);
        // The holder and this offset place the root away from the origin, so that the reset done
        // by Reuse shows.
        root.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        effect.Play(1);
        _w.Frame(0.05);
        Assert.True(effect.isValid);
        double firstAt = Time.GameTime;

        // Released half-way, the root stays (empty) and plays again: at the origin, unhung, with the next template.
        _w.Frames(10, 0.05);
        effect.Release();
        Assert.True(root.IsAlive());
        Assert.Equal(0, root.ChildCount);
        effect.Reuse(kGlow);
        Assert.Null(root.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, root.Position);
        effect.Play(1);
        _w.Frame(0.05);
        Assert.Equal("glow(Clone)", effect.mod!.Name);
        double secondAt = Time.GameTime;

        // The first play's timer (due 1.5 s after it) was taken back with its release: only the second's releases.
        _w.RunUntil(() => effect.isReleased, seconds: 0.05);
        // The second play starts about 0.55 s after the first, so the first timer would release it
        // some 0.95 s in, far below the lower bound.
        Assert.InRange(Time.GameTime - secondAt, 1.95, 2.06);

        // A load still on its way when the effect is played again is refused as it arrives: one instance hangs there.
        _w.Loader.Delay = 2;
        effect.Reuse(kSparks);
        effect.Play(0);
        effect.Release();
        effect.Reuse(kTorch);
        effect.Play(0);
        _w.Frames(4);
        Assert.True(effect.isValid);
        Assert.Equal(1, root.ChildCount);
        Assert.Equal("torch(Clone)", effect.mod!.Name);
        Assert.Contains(_w.Loader.Despawned, n => n.Name == "sparks(Clone)");
    }

    [Fact]
    public void EffectsPlayedZeroTimesOrWithALoopingPartStay()
    {
        var kept = new Effect(kSparks);
        // Zero plays means no timed release, although the sparks end after 1.5 s; the 10 s run
        // below would show one.
        kept.Play(0);
        var looping = new Effect(kTorch);
        looping.Play(true);
        var clip = new Effect(kGlow);
        clip.Play(2);
        _w.Frames(100, 0.1);
        Assert.True(kept.isValid);
        Assert.True(looping.isValid);
        Assert.Equal(-1f, looping.GetLifeTime());
        Assert.True(clip.isReleased, "a clip of 2 s played twice is over after 4 s");
    }

    [Fact]
    public void TheLayerReachesDrawingNodesButNotTheGrabAndDistanceLayers()
    {
        var effect = new Effect(kSparks);
        // The layer is set before anything has loaded, so the effect has to keep it and apply it
        // when the instance arrives.
        effect.layer = Layers.UI;
        effect.Play(0);
        _w.Frames(2);
        var sparks = effect.mod!;
        Assert.Equal(Layers.UI, sparks.Layer);
        Assert.Equal(Layers.UI, sparks.Find("trail")!.Layer);
        Assert.Equal(Layers.LodEff, sparks.Find("grab")!.Layer);
        Assert.Equal(Layers.Default, sparks.Find("empty")!.Layer);
    }

    [Fact]
    public void ASpeedChangeIsUndoneBeforeTheInstanceGoesBackToThePool()
    {
        var effect = new Effect(kSparks);
        effect.Play(0);
        _w.Frames(2);
        var sparks = effect.mod!;
        var trail = sparks.Find("trail")!.GetComponent<TrailRenderer>()!;
        // The trail time is changed by hand so that SetSpeed can be seen to restore the template's
        // 0.7 rather than scale the value it finds.
        trail.Time = 0.1f;
        effect.SetSpeed(0.5f);
        Assert.Equal(0.5f, sparks.GetComponent<ParticleSystem>()!.Settings.SimulationSpeed);
        Assert.Equal(0.7f, trail.Time);
        effect.Release();

        var next = new Effect(kSparks);
        // No frame runs before the check, so a pooled instance must be handed over at once, with
        // its speed back at 1 and no old trail points.
        next.Play(0);
        Assert.Same(sparks, next.mod);
        Assert.Equal(1f, sparks.GetComponent<ParticleSystem>()!.Settings.SimulationSpeed);
        Assert.Equal(0, trail.PointCount);

        // Nothing happens on an effect that is not loaded or already released.
        var waiting = new Effect(kSparks);
        waiting.SetSpeed(3);
        waiting.PlayAnimation("pulse");
        // The instance now belongs to next, so a late call on the released effect must not reach
        // it.
        effect.SetSpeed(3);
        Assert.Equal(1f, sparks.GetComponent<ParticleSystem>()!.Settings.SimulationSpeed);
    }

    [Fact]
    public void AMissingEffectSaysSoInsteadOfStayingOnItsWay()
    {
        var effect = new Effect("Assets/Res/Effects/Test/none");
        effect.Play(1);
        _w.Frames(2);
        Assert.True(effect.isFailed);
        Assert.False(effect.isLoading);
    }

    [Fact]
    public void TheSceneAddsAndPlaysAnEffectWhereItIsAsked()
    {
        var scene = new TracingScene(_w, SceneType.Main, "s1001");
        var effect = scene.PlayEffect(kSparks, new System.Numerics.Vector3(1, 2, 3), 1);
        Assert.Same(effect, scene.GetObjectByID(effect.fullID));
        // Lookup and position are checked before a frame has run, so neither may depend on further
        // frames.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), effect.GetPosition());
        _w.Frames(2);
        Assert.True(effect.isValid);
        scene.Release();
        // The effect was valid just before, so this release comes from the scene and not from the
        // end of its one play.
        Assert.True(effect.isReleased);
    }
}
