/*
 * Builds one template holding particles, a clip player, an animator, a trail and a child skeleton
 * figure, runs it for a second, then clones it. The checks come in two rounds: right after
 * cloning, that the copy starts empty and owns its settings, parameters and skeleton, and after
 * five more frames, that both trees advance separately.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>Pooled effects and figures are clones of a template: a copy must not share moving state with it.</summary>
[Collection("World")]
public sealed class CloneTests
{
    [Fact]
    public void A_cloned_tree_moves_on_its_own()
    {
        var w = new TestWorld();
        var template = new Node("effect");
        var ps = template.AddComponent<ParticleSystem>();
        // A lifetime of 10 s outlasts the whole test, so no particle dies and the counts depend on
        // emission alone.
        ps.Settings = new ParticleSettings { RateOverTime = 20, StartLifetime = 10 };
        var player = template.AddComponent<ClipPlayer>();
        player.Clip = new Clip("spin") { Wrap = ClipWrap.Loop }.AddChannel("", "euler.y", Curve.Linear(0, 0, 1, 90));
        var animator = template.AddComponent<Animator>();
        animator.Controller = new AnimatorController("c")
            .AddParameter("n", AnimatorParameterType.Int)
            .AddState(new AnimatorState { Name = "idle" });
        var trail = template.AddComponent<TrailRenderer>();
        var figure = new Node("figure", template).AddComponent<SkeletonFigure>();
        figure.Data = SkeletonData.FromJson("""{ "name": "f", "bones": [{ "name": "root" }] }""");
        // The template must already have particles, clip time and trail points, or the copy
        // starting from nothing would prove little.
        w.Frames(10, 0.1f);

        var copy = Node.Instantiate(template);
        var ps2 = copy.GetComponent<ParticleSystem>()!;
        var player2 = copy.GetComponent<ClipPlayer>()!;
        var animator2 = copy.GetComponent<Animator>()!;
        var figure2 = copy.Find("figure")!.GetComponent<SkeletonFigure>()!;
        Assert.NotSame(ps.Settings, ps2.Settings);
        Assert.Equal(0, ps2.ParticleCount);
        ps2.Settings.SimulationSpeed = 0.5f; // an effect's speed change stays with that effect
        Assert.Equal(1f, ps.Settings.SimulationSpeed);
        animator2.SetInteger("n", 3);
        Assert.Equal(0, animator.GetInteger("n"));
        Assert.NotSame(figure.Skeleton, figure2.Skeleton);
        Assert.Equal(0, copy.GetComponent<TrailRenderer>()!.PointCount);

        int before = ps.ParticleCount;
        // Moved before the copy's first frame, so its first trail point lies at x 5 while the
        // template's stays at 0.
        copy.Position = new System.Numerics.Vector3(5, 0, 0);
        w.Frames(5, 0.1f);
        // Half a second at 20 a second adds 10, unaffected by the copy's halved speed.
        Assert.Equal(before + 10, ps.ParticleCount);
        Assert.InRange(ps2.ParticleCount, 4, 5); // half speed: 0.25 s at 20 a second
        Assert.True(player2.IsPlaying);
        // The template's clip has run for about 1.5 s by now and the copy's for about 0.5 s.
        Assert.NotEqual(player.States[0].Time, player2.States[0].Time);
        Assert.Equal(5f, copy.GetComponent<TrailRenderer>()!.GetPoint(0).X);
        Assert.Equal(0f, trail.GetPoint(0).X);
    }
}
