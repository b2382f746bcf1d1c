/*
 * Measures that the animation parts of the engine allocate no managed memory once they are
 * running. A single test sets up a clip player, an animator, a particle system, a trail and a
 * skeleton figure, then drives them all from one local Step function. The first 300 steps let
 * buffers and caches grow; the next 300 must leave the thread's allocation counter unchanged. Two
 * final checks show that the measured code had real work to do.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>Once warmed up, everything that moves each frame does so without making garbage.</summary>
[Collection("World")]
public sealed class SteadyStateTests
{
    [Fact]
    public void Clips_animators_particles_trails_and_figures_allocate_nothing_per_frame()
    {
        _ = new TestWorld();
        var root = new Node("hero");
        // The node names matter: the channels below find their nodes by the paths "Arm" and
        // "Arm/Hand", starting at the player's root.
        var arm = new Node("Arm", root);
        new Node("Hand", arm);
        var clip = new Clip("swing") { Wrap = ClipWrap.Loop }
            .AddChannel("Arm", "euler.z", Curve.Linear(0, 0, 1, 90))
            .AddChannel("Arm/Hand", "position.x", Curve.Linear(0, 0, 1, 1))
            .AddChannel("Arm", "active", Curve.Constant(1))
            .AddEvent(0.5f, "Tick");
        var player = new Node("player", root).AddComponent<ClipPlayer>();
        player.AddClip(clip, "swing");
        player.Play("swing");

        var controller = new AnimatorController("c")
            .AddParameter("walking", AnimatorParameterType.Bool)
            .AddState(new AnimatorState { Name = "idle", Clip = clip })
            .AddState(new AnimatorState { Name = "walk", Clip = clip });
        // The two transitions test the same flag in opposite ways, so the flag alone decides which
        // state is active.
        controller
            .FindState("idle")!
            .Transitions.Add(new AnimatorTransition { To = "walk", Conditions = [new("walking", ConditionMode.If)] });
        // Back and forth every half second: entering and leaving states makes no garbage either.
        controller
            .FindState("walk")!
            .Transitions.Add(
                new AnimatorTransition { To = "idle", Conditions = [new("walking", ConditionMode.IfNot)] }
            );
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        int entered = 0;
        animator.StateEntered += (_, _) => entered++;

        var ps = new Node("fx").AddComponent<ParticleSystem>();
        ps.Settings = new ParticleSettings
        {
            MaxParticles = 200,
            RateOverTime = 100,
            StartLifetime = new MinMaxFloat(0.5f, 1),
            SizeOverLifetime = Curve.Linear(0, 1, 1, 0),
            TextureSheet = new TextureSheet { TilesX = 4, TilesY = 2 },
            Bursts = [new ParticleBurst(0, 10)],
        };
        ps.Play();
        var trail = new Node("rod").AddComponent<TrailRenderer>();

        var data = SkeletonData.FromJson(
            """
            { "name": "f", "bones": [{ "name": "root" }, { "name": "b", "parent": "root", "length": 10 }],
              "atlas": { "regions": { "r": [0, 0, 1, 1] } },
              "slots": [{ "name": "s", "bone": "b", "attachment": "r" }],
              "skins": { "default": { "s": { "r": { "width": 4, "height": 4 } } } },
              "animations": { "go": { "bones": { "b": { "rotate": [[0, 0], [1, 360]] } },
                                      "slots": { "s": { "attachment": [[0, "r"]] } } } } }
            """
        );
        var figure = new Node("figure").AddComponent<SkeletonFigure>();
        figure.Data = data;
        // State is there to use only once Data has been set, so the order of these lines matters.
        figure.State!.SetAnimation(0, "go", loop: true);

        var list = new DrawList();
        var buffer = new MeshBuffer();
        var view = new GeometryView(new Vector3(0, 0, -10), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        // Does one frame's work at 60 a second. Draw list and mesh buffer are cleared and filled
        // again, not made anew, so their storage is reused.
        void Step(int i)
        {
            player.Step(1f / 60f);
            // The flag is true for steps 0 to 29, false for 30 to 59, and so on.
            animator.SetBool("walking", (i / 30) % 2 == 0);
            animator.Update(1f / 60f);
            ps.Simulate(1f / 60f);
            // Moving 0.2 a step keeps the trail adding new points and dropping old ones.
            trail.Node.Position = new Vector3(i * 0.2f, 0, 0);
            figure.State.Update(1f / 60f);
            figure.UpdatePose();
            list.Clear();
            figure.Fill(list, Matrix3x2.Identity);
            buffer.Clear();
            ps.BuildGeometry(buffer, view);
            trail.BuildGeometry(buffer, view);
        }
        for (int i = 0; i < 300; i++)
            Step(i);
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 600; i++)
            Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ps.ParticleCount > 0);
        // The flag changes every 30 steps, so 600 steps give 20 changes of state. Fewer would mean
        // the animator stood still while it was measured.
        Assert.True(entered >= 20, $"{entered} states entered");
    }
}
