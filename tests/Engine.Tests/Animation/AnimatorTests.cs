/*
 * Checks the animator's state machine, clip sampling, events and pose handling against two small
 * controllers written as JSON. Make registers the state behaviour, clears its log and puts an
 * animator with the main controller on a new node; tests then set parameters or call Play and move
 * time on by frames or by Update. The result is read from the current state's name, the normalised
 * time and the node's position, whose height tells which clip is posing it. Times are picked so
 * that transitions, exit times and events fall on known frames.
 */
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Tests.Core;

namespace Dustwell.Engine.Tests.Animation;

/// <summary>
/// The HandEffects log and the behaviour registration are static, so these tests have to run one at
/// a time.
/// </summary>
[Collection("World")]
public sealed class AnimatorTests
{
    /// <summary>
    /// Height identifies the clip: idle holds 0, walk 1, attack rises from 2 to 3 and die falls
    /// from 9 to -1. Attack neither loops nor holds, so it runs out and returns to the default
    /// state, while die keeps its last pose. The shoot clip has no channels; its length of 0.8 at
    /// speed 2 makes a 0.1 second frame a quarter of a pass.
    /// </summary>
    const string kController = """
        {
          "name": "hero01",
          "default": "idle",
          "parameters": [
            { "name": "state", "type": "int" },
            { "name": "walking", "type": "bool" },
            { "name": "attack", "type": "trigger" },
            { "name": "bullet", "type": "trigger" },
            { "name": "guardTri", "type": "trigger" }
          ],
          "clips": [
            { "name": "hero01_idle", "wrap": "loop", "length": 2,
              "channels": [{ "path": "", "property": "position.y", "keys": [[0, 0], [2, 0]] }] },
            { "name": "hero01_walk", "wrap": "loop", "length": 1,
              "channels": [{ "path": "", "property": "position.y", "keys": [[0, 1], [1, 1]] }],
              "events": [{ "time": 0.5, "function": "Step", "argument": "left" }] },
            { "name": "hero01_attack", "length": 1,
              "channels": [{ "path": "", "property": "position.y", "keys": [[0, 2], [1, 3]] }],
              "events": [{ "time": 0.25, "function": "OnEventIn", "argument": "3:Effects/sword" },
                         { "time": 1, "function": "OnEventOut" }] },
            { "name": "hero01_die", "length": 0.5,
              "channels": [{ "path": "", "property": "position.y", "keys": [[0, 9], [0.5, -1]] }] },
            { "name": "hero01_shoot_bullet", "wrap": "loop", "length": 0.8 }
          ],
          "states": [
            { "name": "idle", "clip": "hero01_idle",
              "transitions": [{ "to": "walk", "conditions": [{ "parameter": "walking", "mode": "if" }] }] },
            { "name": "walk", "clip": "hero01_walk",
              "transitions": [{ "to": "idle", "conditions": [{ "parameter": "walking", "mode": "ifNot" }] }] },
            { "name": "attack", "clip": "hero01_attack", "behaviours": ["HandEffects"] },
            { "name": "die", "clip": "hero01_die", "hold": true },
            { "name": "shoot", "clip": "hero01_shoot_bullet", "speed": 2,
              "transitions": [{ "to": "guard", "conditions": [{ "parameter": "guardTri", "mode": "if" }] },
                              { "to": "reload", "exitTime": 0.5, "conditions": [{ "parameter": "bullet", "mode": "if" }] }] },
            { "name": "reload", "clip": "hero01_attack" },
            { "name": "guard", "clip": "hero01_idle" }
          ],
          "anyState": [
            { "to": "attack", "conditions": [{ "parameter": "attack", "mode": "if" }] },
            { "to": "die", "conditions": [{ "parameter": "state", "mode": "equals", "value": 12 }] }
          ]
        }
        """;

    /// <summary>
    /// Attached by name to the attack state alone. The animator obtains its instances from a
    /// factory, so the calls are kept in a static list.
    /// </summary>
    sealed class HandEffects : StateBehaviour
    {
        public static readonly List<string> Calls = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer) =>
            Calls.Add($"enter {animator.ControllerName}{state.ShortNameHash}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer) =>
            Calls.Add($"exit {state.Name}");
    }

    /// <summary>
    /// The behaviour is registered before the controller that names it is assigned. The world is
    /// not read here, but asking for it makes the caller create one before the node.
    /// </summary>
    static Animator Make(TestWorld w, out Node node)
    {
        Animator.RegisterBehaviour("HandEffects", () => new HandEffects());
        HandEffects.Calls.Clear();
        node = new Node("hero");
        var animator = node.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromJson(kController);
        return animator;
    }

    [Fact]
    public void Conditions_move_between_states_and_one_shots_return_to_idle()
    {
        var w = new TestWorld();
        var a = Make(w, out var node);
        Assert.Equal("idle", a.CurrentStateName);
        a.SetBool("walking", true);
        // One frame both takes the transition and applies the new clip: the height is already
        // walk's 1.
        w.Frame(0.1f);
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal(1f, node.LocalPosition.Y, 4);

        a.SetTrigger("attack");
        Assert.True(a.GetBool("attack")); // pending
        w.Frame(0.1f);
        Assert.False(a.GetBool("attack")); // used by the transition
        Assert.Equal(("attack", "hero01_attack"), (a.CurrentStateName, a.CurrentClipName));
        Assert.Equal($"enter hero01{Animator.StringToHash("attack")}", Assert.Single(HandEffects.Calls));
        // The frame that entered attack added no time to it, so nine more frames of 0.1 bring the
        // one-second clip to 0.9, and the tenth ends it.
        w.Frames(9, 0.1f);
        Assert.Equal("attack", a.CurrentStateName);
        Assert.Equal(0.9f, a.NormalizedTime, 3);
        w.Frame(0.1f);
        // The one-shot ran out: back to the default state even though "walking" is still set.
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(["enter hero01" + Animator.StringToHash("attack"), "exit attack"], HandEffects.Calls);
        w.Frame(0.1f);
        Assert.Equal("walk", a.CurrentStateName);

        // Reached through the any-state list, whatever is playing. The parameter stays at 12, yet
        // the pose settles at -1 and not back at 9, so the transition does not enter die again
        // while it plays.
        a.SetInteger("state", 12);
        w.Frames(20, 0.1f);
        Assert.Equal("die", a.CurrentStateName); // holds its last pose
        Assert.Equal(-1f, node.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_figure_bound_ahead_plays_each_state_for_the_first_time_without_garbage()
    {
        var w = new TestWorld();
        // Idle comes last, which is why it is the current state after PlayAll.
        string[] states = ["walk", "die", "reload", "shoot", "guard", "idle"];
        void PlayAll(Animator animator)
        {
            foreach (var state in states)
            {
                animator.Play(state, 0, 0f);
                // An update of zero time applies the pose of the state just played without moving
                // it on, so sampling is measured along with Play.
                animator.Update(0);
            }
        }
        // Another figure plays them all first, so that only what this one does is counted.
        PlayAll(Make(w, out _));
        var a = Make(w, out var node);
        // Binds the clips to this figure's nodes in advance, so that the first play of a state has
        // nothing left to allocate.
        a.BindAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayAll(a);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("idle", a.CurrentStateName);
        // Half a second is the full length of die, so the pose is its last key, -1. This shows
        // that clips bound ahead still move the node.
        a.Play("die", 0, 0f);
        a.Update(0.5f);
        Assert.Equal(-1f, node.LocalPosition.Y, 4);
    }

    [Fact]
    public void Triggers_stay_pending_until_used_or_reset()
    {
        var w = new TestWorld();
        var a = Make(w, out _);
        a.SetTrigger("bullet");
        w.Frames(5, 0.1f);
        Assert.True(a.GetBool("bullet")); // no transition from idle reads it
        a.ResetTrigger("bullet");
        Assert.False(a.GetBool("bullet"));

        a.Play("shoot", 0, 0f);
        a.SetTrigger("bullet");
        w.Frame(0.1f); // shoot plays at speed 2: normalised 0.25, before its exit time
        Assert.Equal("shoot", a.CurrentStateName);
        Assert.True(a.GetBool("bullet"));
        w.Frame(0.1f); // 0.5: the exit time is reached
        Assert.Equal("reload", a.CurrentStateName);
        Assert.False(a.GetBool("bullet"));

        // A looping state's exit time is taken once per pass, when the pass crosses it.
        a.Play("shoot", 0, 0.4f);
        // One frame adds 0.1 * 2 / 0.8 = 0.25, so the pass goes from 0.4 to 0.65.
        w.Frame(0.1f); // crosses 0.5 with no trigger set
        Assert.Equal("shoot", a.CurrentStateName);
        a.SetTrigger("bullet");
        // Three frames add 0.75 to 0.65. Being past 0.5 is not enough for the waiting trigger; the
        // time has to cross the exit point again.
        w.Frames(3, 0.1f); // to 1.4: the next crossing, at 1.5, has not come
        Assert.Equal("shoot", a.CurrentStateName);
        // Goes from 1.4 to 1.65 and so crosses 1.5, the exit time of the second pass.
        w.Frame(0.1f);
        Assert.Equal("reload", a.CurrentStateName);
    }

    [Fact]
    public void Play_by_name_or_hash_with_offsets_speed_and_zero_time_update()
    {
        var w = new TestWorld();
        var a = Make(w, out var node);
        a.Play(Animator.StringToHash("attack"), 0, 0.5f);
        Assert.Equal("attack", a.CurrentStateName);
        Assert.Equal(0f, node.LocalPosition.Y, 4); // the pose follows with the next update
        a.Update(0);
        // Halfway between the keys 2 and 3.
        Assert.Equal(2.5f, node.LocalPosition.Y, 4);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 4);

        w.Frame(0.1f);
        a.Play("attack"); // already playing, no offset: goes on
        Assert.Equal(0.6f, a.NormalizedTime, 3);
        // An explicit time enters the state again even though it is playing, so the count below is
        // two: the first Play and this one.
        a.Play("attack", 0, 0f); // from time 0: enters again
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Equal(2, HandEffects.Calls.Count(c => c.StartsWith("enter", StringComparison.Ordinal)));

        a.Speed = 0;
        // At speed 0 the three seconds add nothing, so the one-shot cannot run out.
        w.Frames(30, 0.1f);
        Assert.Equal("attack", a.CurrentStateName); // frozen
        Assert.Equal(0f, a.NormalizedTime);
        a.Speed = 1;
        // The offset is in seconds here and not a share of the clip. Walk lasts one second, so
        // 0.25 comes out the same either way.
        a.PlayInFixedTime("walk", 0, 0.25f);
        Assert.Equal(0.25f, a.NormalizedTime, 4);
        Assert.True(a.GetCurrentStateInfo().IsName("walk"));
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_and_reach_receivers()
    {
        var w = new TestWorld();
        var a = Make(w, out var node);
        // Events are heard along two routes, a component on the animator's node and the EventFired
        // handler; the final count shows that both got the same number.
        var log = node.AddComponent<EventLog>();
        var heard = new List<string>();
        a.EventFired += e => heard.Add(e.Function);
        a.SetBool("walking", true);
        // The first frame enters walk and the other 29 play 2.9 seconds, which cross 0.5, 1.5 and
        // 2.5: three steps.
        w.Frames(30, 0.1f); // walk (1 s loop) entered at the first frame: events at 0.5 of each pass
        Assert.Equal(3, log.Events.Count(e => e == "Step(left)"));
        a.SetBool("walking", false);
        a.SetTrigger("attack");
        // Twelve frames take attack past its end. OnEventOut sits at the very end of the clip and
        // must still fire before the state is left.
        w.Frames(12, 0.1f);
        Assert.Equal(1, log.Events.Count(e => e == "OnEventIn(3:Effects/sword)"));
        Assert.Equal(1, log.Events.Count(e => e == "OnEventOut()"));
        Assert.Equal(log.Events.Count, heard.Count);
    }

    [Fact]
    public void Clip_list_lengths_and_substring_search()
    {
        var controller = AnimatorController.FromJson(kController);
        Assert.Equal("hero01", controller.Name);
        Assert.Equal(
            ["hero01_idle", "hero01_walk", "hero01_attack", "hero01_die", "hero01_shoot_bullet"],
            controller.Clips.Select(c => c.Name)
        );
        // The search finds a clip by a part of its name and gives null when no name contains the
        // text; the list above keeps the order of the JSON.
        Assert.Equal(0.8f, controller.FindClipContaining("bullet")!.Length);
        Assert.Equal("hero01_attack", controller.FindClipContaining("attack")!.Name);
        Assert.Null(controller.FindClipContaining("skill"));
    }

    [Fact]
    public void Broken_controllers_are_refused_with_their_name()
    {
        // The transition leads to a state "b" that the controller lacks. The message must carry
        // the controller's name, so that a broken asset can be found.
        var e = Assert.Throws<System.Text.Json.JsonException>(() =>
            AnimatorController.FromJson(
                """{ "name": "x", "states": [{ "name": "a", "transitions": [{ "to": "b", "exitTime": 1 }] }] }"""
            )
        );
        Assert.Contains("'x'", e.Message);
        // The same kind of error for a state whose clip is not in the list.
        Assert.Throws<System.Text.Json.JsonException>(() =>
            AnimatorController.FromJson("""{ "name": "x", "states": [{ "name": "a", "clip": "missing" }] }""")
        );
    }

    [Fact]
    public void Reactivation_returns_to_the_default_state_but_keeps_parameters()
    {
        var w = new TestWorld();
        var a = Make(w, out var node);
        a.SetBool("walking", true);
        w.Frame(0.1f);
        node.SetActive(false);
        // Coming back puts the animator in idle at once. The bool is still set, so the next frame
        // walks again without a new SetBool.
        node.SetActive(true);
        Assert.Equal("idle", a.CurrentStateName);
        w.Frame(0.1f);
        Assert.Equal("walk", a.CurrentStateName);
    }

    // A figure knocked down in one scene goes back to the pool and comes out in another: the stand it plays there
    // moves only the chest, so the fall's tilt of the hips must not stay with it.
    const string kFallController = """
        {
          "name": "figure",
          "default": "stand",
          "clips": [
            { "name": "stand", "wrap": "loop", "length": 1,
              "channels": [{ "path": "hips/chest", "property": "euler.y", "keys": [[0, 0], [1, 10]] }] },
            { "name": "fall", "length": 0.5,
              "channels": [{ "path": "hips", "property": "euler.x", "keys": [[0, 0], [0.5, -80]] },
                           { "path": "hips", "property": "position.y", "keys": [[0, 1], [0.5, 0.2]] }] }
          ],
          "states": [
            { "name": "stand", "clip": "stand" },
            { "name": "fall", "clip": "fall", "hold": true }
          ]
        }
        """;

    /// <summary>
    /// Plays the held fall and then the stand, on the figure itself and on a copy made while it lay
    /// down. The hips must lose the tilt and height the fall gave them, but keep their turn and the
    /// sideways move made by code.
    /// </summary>
    [Fact]
    public void A_new_clip_puts_back_what_the_last_one_moved_and_leaves_other_axes_alone()
    {
        var w = new TestWorld();
        var root = new Node("figure");
        // The resting pose has values the fall does not touch, the 30 degree turn, and one it
        // does, the height of 1, so both sides can be checked afterwards.
        var hips = new Node("hips", root) { LocalPosition = new System.Numerics.Vector3(0, 1, 0) };
        hips.LocalEulerAngles = new System.Numerics.Vector3(0, 30, 0);
        // The stand clip moves "hips/chest", so the node must exist under that path although no
        // check reads it.
        _ = new Node("chest", hips);
        var a = root.AddComponent<Animator>();
        a.Controller = AnimatorController.FromJson(kFallController);
        w.Frame(0.1f);

        a.Play("fall");
        // One second is twice the length of the fall, so the figure is lying in its held last
        // pose.
        w.Frames(10, 0.1f);
        Assert.Equal("fall", a.CurrentStateName);
        // The angle may read as -80 or 280; adding 360 and taking the remainder gives 280 for
        // both.
        Assert.Equal(280f, (hips.LocalEulerAngles.X + 360) % 360, 1);
        hips.LocalPosition = hips.LocalPosition with { X = 3 }; // moved by code, not by any clip

        // Copied while fallen, so the copy's nodes start with the tilt. Its animator must still
        // know the values from before the fall.
        var pooled = Node.Instantiate(root);
        var pooledHips = pooled.Find("hips")!;
        foreach (var (figure, body) in new[] { (root, hips), (pooled, pooledHips) })
        {
            figure.GetComponent<Animator>()!.Play("stand");
            // A zero-time update is enough to put the nodes back; no frame has to pass.
            figure.GetComponent<Animator>()!.Update(0);
            Assert.Equal(0f, body.LocalEulerAngles.X, 1);
            Assert.Equal(30f, body.LocalEulerAngles.Y, 1);
            Assert.Equal(1f, body.LocalPosition.Y, 3);
            Assert.Equal(3f, body.LocalPosition.X, 3);
        }
    }
}
