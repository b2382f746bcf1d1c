/*
 * Plays clips on small node trees and checks the poses, events and errors that come out. Most
 * tests build a Clip in code or from JSON, hand it to a ClipPlayer, then move time by world frames
 * or by direct Step calls and read the node afterwards. Gauge supplies a custom channel target and
 * EventLog records the events sent to its node. Expected values are worked out by hand from the
 * keys, so changing a key, a step size or a frame count means working them out again.
 */
using System.Numerics;
using System.Text.Json;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>A component with a float that clips can drive through a registered channel.</summary>
public sealed class Gauge : Component
{
    public float Value;

    /// <summary>
    /// Ties the property name used in clip JSON to a setter, so the player can write Value without
    /// knowing the Gauge type. Figure calls this before the clip naming "Gauge.value" is read or
    /// played.
    /// </summary>
    public static void EnsureRegistered() => ClipChannels.Register<Gauge>("Gauge.value", (g, v) => g.Value = v);
}

/// <summary>Collects the clip events its node hears.</summary>
public sealed class EventLog : Component, IClipEventReceiver
{
    public readonly List<string> Events = [];

    /// <summary>
    /// Writes an event as function(argument). A null argument formats as nothing, so an event
    /// without one reads "start()".
    /// </summary>
    public void OnClipEvent(in ClipEvent clipEvent) => Events.Add($"{clipEvent.Function}({clipEvent.Argument})");
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which keeps tests
/// that each create a TestWorld from overlapping.
/// </summary>
[Collection("World")]
public sealed class ClipTests
{
    /// <summary>
    /// Keys are [time, value], with tangents as optional third and fourth items. Halfway, at 0.5 s,
    /// this gives position.x 1, euler.z 45, scale.y 3 and Gauge 20, while Arm stays active until
    /// the 0 key at 0.75. Paths start at the player's own node, so an empty path is the root.
    /// </summary>
    const string kArmClip = """
        {
          "name": "wave",
          "length": 1,
          "wrap": "once",
          "channels": [
            { "path": "", "property": "position.x", "keys": [[0, 0], [1, 2]] },
            { "path": "Arm/Hand", "property": "euler.z", "keys": [[0, 0], [1, 90]] },
            { "path": "Arm/Hand", "property": "scale.y", "keys": [[0, 1, 0, "step"], [0.5, 3]] },
            { "path": "Arm", "property": "active", "keys": [[0, 1], [0.75, 0]] },
            { "path": "Arm", "property": "Gauge.value", "keys": [[0, 25], [1, 15]] }
          ],
          "events": [ { "time": 0.5, "function": "OnEventIn", "argument": "3:Effects/torch" } ]
        }
        """;

    /// <summary>
    /// Node names must match the paths in kArmClip, and Arm needs the Gauge because the
    /// "Gauge.value" channel is aimed at it.
    /// </summary>
    static (Node Root, Node Arm, Node Hand) Figure()
    {
        Gauge.EnsureRegistered();
        var root = new Node("Root");
        var arm = new Node("Arm", root);
        var hand = new Node("Hand", arm);
        arm.AddComponent<Gauge>();
        return (root, arm, hand);
    }

    [Fact]
    public void A_clip_samples_transform_active_and_registered_channels()
    {
        var w = new TestWorld();
        var (root, arm, hand) = Figure();
        var player = root.AddComponent<ClipPlayer>();
        var log = root.AddComponent<EventLog>();
        // Switched off before any frame runs, so the explicit Play below is the only start.
        player.PlayAutomatically = false;
        player.AddClip(Clip.FromJson(kArmClip), "wave");
        Assert.True(player.Play("wave"));
        Assert.Equal(25, arm.GetComponent<Gauge>()!.Value); // the first pose is set at once
        // Five frames of 0.1 s bring the clip to 0.5 s, the time of both the stepped key and the
        // event.
        w.Frames(5, 0.1f);
        Assert.Equal(1f, root.LocalPosition.X, 4);
        Assert.Equal(45f, hand.LocalEulerAngles.Z, 3);
        Assert.Equal(3f, hand.LocalScale.Y, 4); // stepped key: jumps at 0.5
        Assert.Equal(20f, arm.GetComponent<Gauge>()!.Value, 3);
        Assert.True(arm.ActiveSelf);
        Assert.Equal(["OnEventIn(3:Effects/torch)"], log.Events);
        // Now at 0.8 s, past the key that switches Arm off at 0.75.
        w.Frames(3, 0.1f);
        Assert.False(arm.ActiveSelf);
        // At 1.1 s the clip has passed its length of 1, so it stops, and its event has still been
        // heard once.
        w.Frames(3, 0.1f);
        Assert.Equal(2f, root.LocalPosition.X, 4); // a once clip leaves its last pose
        Assert.False(player.IsPlaying);
        Assert.Single(log.Events);
    }

    /// <summary>
    /// The clip's length comes from its last key, 1 s. Loop at 1.25 s reads 0.25, giving x 0.5;
    /// PingPong at 1.25 s is on its way back at 0.75, giving 1.5, and at 2.5 s is forward again at
    /// 0.5, giving 1. ClampForever holds the end value 2 and still counts as playing.
    /// </summary>
    [Theory]
    // wrap, running seconds, expected x of a 0 -> 2 clip over 1 s
    [InlineData(ClipWrap.Loop, 1.25, 0.5f)]
    [InlineData(ClipWrap.PingPong, 1.25, 1.5f)]
    [InlineData(ClipWrap.PingPong, 2.5, 1f)]
    [InlineData(ClipWrap.ClampForever, 3.0, 2f)]
    public void Wrap_modes_map_running_time_into_the_clip(ClipWrap wrap, double seconds, float x)
    {
        _ = new TestWorld();
        var node = new Node("n");
        var clip = new Clip("c") { Wrap = wrap }.AddChannel("", "position.x", Curve.Linear(0, 0, 1, 2));
        var player = node.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Play();
        // A quarter second is exact in binary, so the steps add up without rounding error: 1.25 s
        // is 5 steps and 3 s is 12.
        for (int i = 0; i < (int)Math.Round(seconds / 0.25); i++)
            player.Step(0.25f);
        Assert.Equal(x, node.LocalPosition.X, 4);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_player_bound_ahead_plays_each_clip_for_the_first_time_without_garbage()
    {
        _ = new TestWorld();
        // Each player gets its own node and its own Clip objects, so nothing bound for the warm-up
        // player is carried over to the measured one.
        ClipPlayer Make(out Node node)
        {
            node = new Node("tip");
            var player = node.AddComponent<ClipPlayer>();
            player.AddClip(new Clip("show").AddChannel("", "scale.x", Curve.Linear(0, 0, 0.5f, 1)), "show");
            player.AddClip(new Clip("hide").AddChannel("", "scale.x", Curve.Linear(0, 1, 0.5f, 0)), "hide");
            return player;
        }
        // Runs "show" to its end at 0.5 s, then "hide" for half of its length, which leaves
        // scale.x at 0.5 on the way from 1 to 0.
        void Cycle(ClipPlayer player)
        {
            player.Play("show");
            player.Step(0.5f);
            player.Play("hide");
            player.Step(0.25f);
        }
        // Another player runs the cycle first, so that only what this one does is counted.
        Cycle(Make(out _));
        var tip = Make(out var node);
        // Binding happens before the byte count is read, so whatever it allocates stays out of the
        // measurement. Moving it below the next line would count it.
        tip.BindAll();
        // This counter covers only the current thread, so allocations by other threads cannot
        // upset the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(tip);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0.5f, node.LocalScale.X, 4);
    }

    [Fact]
    public void Looping_events_fire_once_per_pass_even_across_long_steps()
    {
        _ = new TestWorld();
        var node = new Node("n");
        var log = node.AddComponent<EventLog>();
        // There are no channels, so the length is set by hand. Events sit on both ends of the
        // loop, so each wrap must fire "end" and then "start", in that order.
        var clip = new Clip("loop") { Wrap = ClipWrap.Loop, Length = 1 }
            .AddEvent(0, "start")
            .AddEvent(0.5f, "mid")
            .AddEvent(1, "end");
        var player = node.AddComponent<ClipPlayer>();
        player.AddClip(clip, "loop");
        player.Play("loop");
        // An event at time 0 belongs to the first step, although time has already moved past it.
        player.Step(0.2f); // start
        player.Step(0.3f); // mid at exactly 0.5
        player.Step(2.6f); // end, then two whole passes, then into the fourth: start, mid, end, start, mid, end, start
        Assert.Equal(
            ["start()", "mid()", "end()", "start()", "mid()", "end()", "start()", "mid()", "end()", "start()"],
            log.Events
        );
    }

    [Fact]
    public void Default_clip_plays_on_activation_unless_told_not_to()
    {
        var w = new TestWorld();
        var node = new Node("n");
        var player = node.AddComponent<ClipPlayer>();
        player.Clip = new Clip("pop").AddChannel("", "scale.x", Curve.Linear(0, 0, 0.5f, 1));
        w.Frame(0.1f);
        Assert.True(player.IsPlaying);
        // Eleven frames make 1.1 s, well past the 0.5 s clip, so it has ended before the node is
        // switched off and on.
        w.Frames(10, 0.1f);
        Assert.False(player.IsPlaying);
        node.SetActive(false);
        // Reactivation starts the default clip again and sets its first pose at once: scale.x is
        // back to 0 with no frame in between.
        node.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.Equal(0f, node.LocalScale.X, 4);

        var quiet = new Node("q").AddComponent<ClipPlayer>();
        quiet.PlayAutomatically = false;
        quiet.Clip = player.Clip;
        w.Frames(2, 0.1f);
        Assert.False(quiet.IsPlaying);
        // A clip assigned through Clip can also be found by its own name, without AddClip.
        Assert.Equal(0.5f, quiet.GetClip("pop")!.Length);
    }

    [Fact]
    public void Clip_json_rejects_what_it_cannot_read()
    {
        // The three refusals are an unknown wrap word, a channel with no property, and a key of
        // three numbers, which is neither a plain pair nor a pair with both tangents.
        Assert.Throws<JsonException>(() => Clip.FromJson("""{ "wrap": "sometimes" }"""));
        Assert.Throws<JsonException>(() => Clip.FromJson("""{ "channels": [{ "path": "", "keys": [[0, 1]] }] }"""));
        Assert.Throws<JsonException>(() =>
            Clip.FromJson("""{ "channels": [{ "property": "position.x", "keys": [[0, 1, 2]] }] }""")
        );
        var clip = Clip.FromJson("""{ "name": "x", "events": [{ "time": 2.5, "function": "f" }] }""");
        Assert.Equal(2.5f, clip.Length); // no keys: lasts to its last event
    }

    [Fact]
    public void Curve_hermite_tangents_and_steps()
    {
        // Arguments are time, value, incoming tangent and outgoing tangent. An infinite incoming
        // tangent makes the last key a step.
        var curve = new Curve(
            new Keyframe(0, 0, 0, 0),
            new Keyframe(1, 1, 0, 0),
            new Keyframe(2, 5, float.PositiveInfinity, 0)
        );
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5); // flat tangents: the smooth step's midpoint
        // With flat tangents the curve is 3t² - 2t³, so t = 0.25 gives 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 5);
        Assert.Equal(1f, curve.Evaluate(1.9f), 5); // held until the stepped key
        Assert.Equal(5f, curve.Evaluate(2f), 5);
        // Times outside the keys take the nearest end value: the first key's 0 before the start,
        // the last key's 5 after the end.
        Assert.Equal(0f, curve.Evaluate(-3f));
        Assert.Equal(5f, curve.Evaluate(9f));
        // Keys given as plain pairs join in straight lines: 0.5 is halfway up from 0 to 10, and 2
        // is halfway down from 10 to 0.
        var lines = JsonSerializer.Deserialize<Curve>("[[0, 0], [1, 10], [3, 0]]")!;
        Assert.Equal(5f, lines.Evaluate(0.5f), 4);
        Assert.Equal(5f, lines.Evaluate(2f), 4);
        // The stepped key's infinite tangent has no JSON number, so the converter must write it in
        // another form and read it back equal.
        var roundTrip = JsonSerializer.Deserialize<Curve>(JsonSerializer.Serialize(curve))!;
        Assert.Equal(curve.Keys.ToArray(), roundTrip.Keys.ToArray());
    }

    [Fact]
    public void A_clip_drives_a_camera_and_its_field_of_view()
    {
        var w = new TestWorld();
        var camera = new Node("MainCamera") { LocalPosition = new Vector3(-32, 47, 44) };
        var lens = camera.AddComponent<Dustwell.Engine.Rendering.Camera>();
        var player = camera.AddComponent<ClipPlayer>();
        // Nothing is registered here for "Camera.fieldOfView", so the engine itself must already
        // know that channel.
        var path = new Clip("juqing")
            .AddChannel("", "position.y", Curve.Linear(0, 47, 2, 1))
            .AddChannel("", "Camera.fieldOfView", Curve.Linear(0, 25, 2, 15))
            .AddChannel("", "euler.x", Curve.Linear(0, 48, 2, 0));
        player.AddClip(path, path.Name);
        player.PlayAutomatically = false;
        // Play without a name uses this default clip.
        player.Clip = path;
        float length = path.Length;
        player.Play();
        // One second is half of the 2 s path: y (47 + 1) / 2 = 24, euler.x 48 / 2 = 24, field of
        // view (25 + 15) / 2 = 20.
        w.Frames(10, 0.1f);
        Assert.Equal(2f, length);
        Assert.Equal(24f, camera.LocalPosition.Y, 3);
        Assert.Equal(-32f, camera.LocalPosition.X, 3); // unkeyed axes stay
        Assert.Equal(24f, camera.LocalEulerAngles.X, 2);
        Assert.Equal(20f, lens.FieldOfView, 3);
    }
}
