/*
 * Checks skeleton figures from JSON to drawn vertices, nearly all on one two-bone arm whose
 * geometry is easy to work out by hand. The lower tests pose a Skeleton directly through an
 * animation or through FigureState, which handles tracks, mixing and completion. The upper ones
 * use the SkeletonFigure component, which owns a skeleton and a state and is advanced by world
 * frames. Local bone values can be read right after a pose is applied, but world positions need
 * the world transform updated first.
 */
using System.Numerics;
using System.Text.Json;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Tests.Core;
using Dustwell.Engine.UI;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>
/// Shares its collection with the other test classes that create a TestWorld, so xUnit runs them
/// one after another.
/// </summary>
[Collection("World")]
public sealed class FigureTests
{
    /// <summary>
    /// A two-bone arm: the upper arm stands straight up from the root (50 long), the forearm bends back level at its
    /// tip (30 long). Each carries a 10-wide strip along its length.
    /// </summary>
    const string kArm = """
        {
          "name": "arm",
          "atlas": { "texture": "arm.png", "regions": { "upper": [0, 0, 8, 2], "lower": [0, 2, 6, 2], "glove": [0, 4, 4, 4] } },
          "bones": [
            { "name": "root" },
            { "name": "upper", "parent": "root", "length": 50, "rotation": 90 },
            { "name": "lower", "parent": "upper", "length": 30, "x": 50, "rotation": -90 }
          ],
          "slots": [
            { "name": "upperArm", "bone": "upper", "attachment": "upper" },
            { "name": "forearm", "bone": "lower", "attachment": "lower", "color": "#FFFFFF" }
          ],
          "skins": {
            "default": {
              "upperArm": { "upper": { "x": 25, "width": 50, "height": 10 } },
              "forearm": { "lower": { "x": 15, "width": 30, "height": 10 } }
            },
            "gloved": { "forearm": { "lower": { "region": "glove", "x": 15, "width": 30, "height": 20 } } }
          },
          "animations": {
            "idle": { "duration": 1, "bones": { "upper": { "rotate": [[0, 0], [1, 0]] } } },
            "raise": {
              "bones": {
                "upper": { "rotate": [[0, 0], [1, -90]] },
                "lower": { "translate": [[0, 0, 0], [1, 0, 10, "step"]], "scale": [[0, 1, 1], [1, 2, 1]] }
              },
              "slots": {
                "forearm": { "color": [[0, "#FFFFFF"], [1, "#FF000080"]], "attachment": [[0, "lower"], [0.5, null]] }
              }
            }
          },
          "defaultMix": 0,
          "mix": [{ "from": "idle", "to": "raise", "duration": 0.5 }]
        }
        """;

    /// <summary>
    /// The regions in kArm are pixel rectangles on this 8 by 8 texture, so texture coordinates are
    /// pixels divided by 8. One shared instance lets the drawing test check for the very same
    /// object.
    /// </summary>
    static readonly Texture s_atlas = new(8, 8, new byte[8 * 8 * 4], "arm.png");

    /// <summary>
    /// Each call parses fresh data. The callback resolves the atlas by file name and returns null
    /// for other names.
    /// </summary>
    static SkeletonData Arm() => SkeletonData.FromJson(kArm, name => name == "arm.png" ? s_atlas : null);

    /// <summary>
    /// Rotations go through sine and cosine, so points are compared within 0.001 rather than
    /// exactly. A NaN fails too, as its comparison is false.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Setup_pose_of_a_two_bone_arm_and_its_height()
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        // Turned by 90 degrees, the upper bone's own x axis points up, so its length of 50 ends at
        // (0, 50). The forearm's x of 50 is measured along that axis and puts it at the same
        // point, and its -90 cancels the turn.
        Near(new(0, 50), skeleton.FindBone("upper")!.Tip);
        Near(new(0, 50), skeleton.FindBone("lower")!.WorldPosition);
        Near(new(30, 50), skeleton.FindBone("lower")!.Tip);
        Assert.Equal(0f, skeleton.FindBone("lower")!.WorldRotation, 3);
        // Upper strip spans x -5..5, y 0..50; the forearm strip x 0..30, y 45..55.
        Assert.Equal(55f, data.Height, 3);
        // From the upper strip's left edge at -5 to the forearm's end at 30. Origin is the lower
        // left corner of those bounds.
        Assert.Equal(35f, data.Width, 3);
        Near(new Vector2(-5, 0), data.Origin);
    }

    [Fact]
    public void Animation_keys_pose_bones_and_slots()
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var raise = data.FindAnimation("raise")!;
        // "raise" states no duration, so it lasts until its last key.
        Assert.Equal(1f, raise.Duration);

        // Rotation keys are added to the setup pose: 90 - 45 = 45 degrees at half time, with full
        // weight.
        raise.Apply(skeleton, 0.5f, 1f);
        // Apply sets local values only; Tip and WorldPosition are stale until this call.
        skeleton.UpdateWorldTransform();
        Near(new Vector2(MathF.Cos(MathF.PI / 4), MathF.Sin(MathF.PI / 4)) * 50, skeleton.FindBone("upper")!.Tip);
        Assert.Null(skeleton.FindSlot("forearm")!.Attachment); // switched off at 0.5
        // Halfway from white to #FF000080, green and blue are 0.5 and alpha is (1 + 128/255) / 2,
        // about 0.751.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.751f), Round(skeleton.FindSlot("forearm")!.Color));

        // Puts the bones back first, so the pose at 1 s is built from the setup values and not on
        // top of the one at 0.5 s.
        skeleton.SetBonesToSetupPose();
        raise.Apply(skeleton, 1f, 1f);
        skeleton.UpdateWorldTransform();
        Near(new(50, 0), skeleton.FindBone("upper")!.Tip);
        // The forearm hangs down from the tip, moved 10 along the upper arm's y and stretched to twice its length.
        var lower = skeleton.FindBone("lower")!;
        // The upper arm now lies at 0 degrees, so the local offset (50, 10) is also the world
        // position. The forearm points down at -90 degrees with length 30 * 2 = 60, which ends at
        // y 10 - 60 = -50.
        Near(new(50, 10), lower.WorldPosition);
        Near(new(50, -50), lower.Tip);
    }

    /// <summary>
    /// Color equality is exact, so channels are rounded to three decimals before comparing.
    /// </summary>
    static Color Round(Color c) =>
        new(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3));

    [Fact]
    public void Mixing_blends_from_the_previous_animation()
    {
        var data = Arm();
        var skeleton = new Skeleton(data);
        var state = new FigureState(data);
        state.SetAnimation(0, "idle", loop: true);
        state.Update(0.3f);
        var entry = state.SetAnimation(0, "raise", loop: false);
        // Taken from the idle to raise entry of the mix table, which wins over the default mix of
        // 0.
        Assert.Equal(0.5f, entry.MixDuration);
        state.Update(0.25f); // raise at 0.25 (-22.5 degrees), half mixed in
        state.Apply(skeleton);
        // Idle adds 0 and raise adds -22.5 at half weight, hence -11.25. Rotation is a local
        // value, so no world update is needed here.
        Assert.Equal(90f - 11.25f, skeleton.FindBone("upper")!.Rotation, 3);
        state.Update(0.25f); // mix done: raise alone at 0.5
        state.Apply(skeleton);
        Assert.Null(entry.MixingFrom);
        // With the mix over, raise counts in full: 90 - 45 at its half time.
        Assert.Equal(45f, skeleton.FindBone("upper")!.Rotation, 3);
    }

    [Fact]
    public void A_pass_completes_once_and_a_loop_on_every_pass()
    {
        var data = Arm();
        var state = new FigureState(data);
        var first = state.SetAnimation(0, "raise", loop: false);
        int raised = 0,
            idled = 0;
        first.Complete += _ => raised++;
        // Nine steps reach about 0.9 s, short of the end. The next update crosses 1 s and fires
        // Complete, and the 2 s after that must not fire it again.
        for (int i = 0; i < 9; i++)
            state.Update(0.1f);
        Assert.Equal(0, raised);
        state.Update(0.15f);
        state.Update(2f);
        Assert.Equal(1, raised);
        var next = state.SetAnimation(0, "idle", loop: true);
        next.Complete += _ => idled++;
        // About 2.5 s of a 1 s loop passes its end twice. Stopping in mid-pass keeps rounding from
        // deciding the count.
        for (int i = 0; i < 25; i++)
            state.Update(0.1f);
        Assert.Same(next, state.GetCurrent(0));
        Assert.Equal(2, idled);
    }

    [Fact]
    public void A_figure_draws_tinted_mirrored_quads_with_atlas_coordinates()
    {
        var w = new TestWorld();
        var figure = new Node("negoFigure").AddComponent<SkeletonFigure>();
        figure.Data = Arm();
        // The "idle" keys add no rotation, so the figure keeps its setup shape and the numbers of
        // the arm still hold.
        figure.StartingAnimation = "idle";
        w.Frame(0.1f);
        Assert.Equal(55f, figure.SkeletonHeight, 3);
        figure.Color = new Color(1, 1, 1, 0.5f);
        // Mirroring shows in the bones only after UpdatePose, which moves the forearm's tip from x
        // 30 to -30.
        figure.Skeleton!.ScaleX = -1;
        figure.UpdatePose();
        Near(new(-30, 50), figure.Skeleton.FindBone("lower")!.Tip);

        var list = new DrawList();
        // One quad for each of the two slots. Both use the same atlas, so they share a single draw
        // command.
        Assert.Equal(2, figure.Fill(list, Matrix3x2.CreateTranslation(640, 100)));
        Assert.Same(s_atlas, Assert.Single(list.Commands).Texture);
        var v = list.Vertices;
        // The figure's alpha of 0.5 is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(255, 255, 255, 128), v[0].Color);
        // The upper strip's corners, mirrored: bone-local (0..50) x (-5..5) stands up between x 635 and 645.
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        // The "upper" region is 8 by 2 pixels of the 8 by 8 atlas: u 8/8 = 1, v 2/8 = 0.25.
        Assert.Equal(new Vector2(1, 0.25f), v[2].Uv);
        Assert.Equal(100f, MathF.Round(v[0].Position.Y, 3));
        Assert.Equal(150f, MathF.Round(v[2].Position.Y, 3));
        // Sorted first, because the check is about the two edges and not about which corner ends
        // up on the left.
        Assert.Equal([635f, 645f], new[] { v[0].Position.X, v[2].Position.X }.Select(x => MathF.Round(x, 3)).Order());
        // The forearm strip reaches left of the root when mirrored.
        Assert.Equal(610f, list.Vertices.ToArray().Min(x => x.Position.X), 3);

        figure.Skeleton.SetSkin("gloved");
        // The "gloved" skin supplies its own "lower" picture, 20 high instead of 10, and the slot
        // takes it as soon as the skin is set.
        Assert.Equal(20f, figure.Skeleton.FindSlot("forearm")!.Attachment!.Height);
    }

    [Fact]
    public void A_figure_reports_its_height_whatever_the_sign_of_its_scale()
    {
        var w = new TestWorld();
        var skeletal = new Node("skeletal").AddComponent<SkeletonFigure>();
        skeletal.Data = Arm();
        skeletal.Node.LocalScale = new Vector3(-1, 1, 1);
        // Node and skeleton are both flipped, yet the height must come out as a positive 55.
        skeletal.Skeleton!.ScaleX = -1;
        Assert.Equal(55f, skeletal.Node.SkeletonHeight(), 3);

        // A jointed figure of pictures stands in its own rectangle, mirrored or not.
        var jointed = UINode.Create("jointed");
        jointed.Rect().SizeDelta = new Vector2(400, 600);
        jointed.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(600f, jointed.SkeletonHeight(), 3);
        // A node with neither a skeleton nor a rectangle reports 0 instead of failing.
        Assert.Equal(0f, new Node("plain").SkeletonHeight());
        // The frame runs only now, so the heights above were available without any update.
        w.Frame(0.1f);
    }

    [Fact]
    public void A_frozen_figure_keeps_the_first_pose_of_its_clip()
    {
        var w = new TestWorld();
        var figure = new Node("door").AddComponent<SkeletonFigure>();
        figure.Data = Arm();
        // Data creates the state at once, so tracks can be cleared and set before the first frame.
        figure.State!.ClearTracks();
        var entry = figure.State.SetAnimation(0, "raise", loop: false);
        // Setting the time by hand and then calling UpdatePose shows that moment without a frame:
        // 90 * 0.01 = 0.9 degrees below the setup 90.
        entry.TrackTime = 0.01f;
        figure.UpdatePose();
        figure.TimeScale = 0;
        float held = figure.Skeleton!.FindBone("upper")!.Rotation;
        w.Frames(10, 0.1f);
        Assert.Equal(90f - 0.9f, held, 3);
        // Compared exactly, since a time scale of 0 must leave the pose untouched over all ten
        // frames.
        Assert.Equal(held, figure.Skeleton.FindBone("upper")!.Rotation);
        figure.TimeScale = 1;
        w.Frames(5, 0.1f);
        // Time goes on from 0.01 and not from zero: 0.51 s gives 90 - 45.9 = 44.1 degrees.
        Assert.Equal(90f - 0.5f * 90f - 0.9f, figure.Skeleton.FindBone("upper")!.Rotation, 2);
    }

    /// <summary>
    /// Each input breaks one rule: a child listed before its parent, an empty bone list, a slot
    /// whose attachment no default skin provides, an unknown timeline name, and keys running
    /// backwards in time.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "f", "bones": [{ "name": "a", "parent": "b" }, { "name": "b" }] }""", "before its parent")]
    [InlineData("""{ "name": "f", "bones": [] }""", "no bones")]
    [InlineData(
        """{ "name": "f", "bones": [{ "name": "a" }], "slots": [{ "name": "s", "bone": "a", "attachment": "x" }] }""",
        "default skin lacks"
    )]
    [InlineData(
        """{ "name": "f", "bones": [{ "name": "a" }], "animations": { "go": { "bones": { "a": { "spin": [[0, 1]] } } } } }""",
        "unknown timeline"
    )]
    [InlineData(
        """{ "name": "f", "bones": [{ "name": "a" }], "animations": { "go": { "bones": { "a": { "rotate": [[1, 0], [0, 1]] } } } } }""",
        "time order"
    )]
    public void Broken_figures_are_refused_with_their_name(string json, string reason)
    {
        // No texture callback is passed, as none of these inputs has an atlas. The message must
        // name the figure as well as the reason, so that a bad asset can be found.
        var e = Assert.Throws<JsonException>(() => SkeletonData.FromJson(json));
        Assert.Contains("'f'", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
