/*
 * Tests how GestureRecognizer turns pointer and wheel input into taps, drags, long presses,
 * pinches and swipes, and that input over a UI panel yields none. Every test starts from Setup,
 * which registers the recognizer as a system of the world and logs its events as short strings,
 * then compares the log after some frames.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

[Collection("World")]
public sealed class GestureTests
{
    static (UIWorld W, GestureRecognizer G, List<string> Log) Setup()
    {
        var w = new UIWorld();
        var g = new GestureRecognizer(w.World, w.Input, w.Events);
        w.World.AddSystem(g);
        var ground = new Node("Tent_12");
        // Right of x = 900 a press selects the node; elsewhere the selection is null and the log
        // reads "down " with a trailing space.
        g.Picker = p => p.X > 900 ? ground : null;
        var log = new List<string>();
        g.FingerDown += e => log.Add($"down {e.Selection?.Name}");
        g.FingerUp += e => log.Add("up");
        g.Tap += e => log.Add($"tap {e.Selection?.Name}");
        g.LongPress += e => log.Add("long");
        g.Drag += e => log.Add($"drag {(int)e.Phase} {e.Delta.X}");
        g.Pinch += e => log.Add($"pinch {(int)e.Phase} {e.Delta}");
        g.Swipe += e => log.Add($"swipe {e.Direction}");
        return (w, g, log);
    }

    [Fact]
    public void A_tap_on_the_world_reports_the_node_under_it_and_a_tap_on_a_panel_reaches_nothing()
    {
        var (w, _, log) = Setup();
        w.ImageBox("panel", 200, 200, 200, 200);
        w.Tap(1000, 300);
        Assert.Equal(["down Tent_12", "tap Tent_12", "up"], log);
        log.Clear();
        w.Tap(200, 200);
        Assert.Empty(log);
        // Down and up in one frame over a panel are still the panel's.
        w.Down(200, 200);
        w.Up(200, 200);
        w.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void A_drag_runs_through_its_phases_and_a_long_press_fires_once()
    {
        var (w, _, log) = Setup();
        w.Drag(new(500, 300), new(530, 300), steps: 3);
        // Three moves of 10 give one drag in phase 1 and two in phase 2; the release adds phase 3
        // with no movement and no tap.
        Assert.Equal(["down ", "drag 1 10", "drag 2 10", "drag 2 10", "drag 3 0", "up"], log);
        log.Clear();
        w.Down(500, 300);
        w.Frames(70);
        w.Up(500, 300);
        w.Frame();
        Assert.Equal(["down ", "long", "up"], log);
    }

    [Fact]
    public void The_wheel_pinches_in_three_phases_and_not_over_a_panel()
    {
        var (w, _, log) = Setup();
        var wheel = (float steps) =>
            w.Input.Add(
                new InputEvent
                {
                    Kind = InputEventKind.Wheel,
                    Position = new(600, 300),
                    Wheel = steps,
                }
            );
        wheel(1);
        w.Frame();
        wheel(-2);
        w.Frame();
        w.Frames(12);
        // One wheel step counts as 100, so -2 gives -200. Phase 3 comes from the idle frames, as a
        // wheel has no release.
        Assert.Equal(["pinch 1 0", "pinch 2 100", "pinch 2 -200", "pinch 3 0"], log);
        log.Clear();
        w.ImageBox("panel", 600, 300, 100, 100);
        // Brings the pointer over the panel before the wheel turns.
        w.Move(600, 300);
        w.Frame();
        wheel(1);
        w.Frames(12);
        Assert.Empty(log);
    }

    [Fact]
    public void A_quick_long_move_is_a_swipe()
    {
        var (w, _, log) = Setup();
        w.Drag(new(500, 300), new(500, 100), steps: 2);
        // Y grows upwards, so going from 300 to 100 is down.
        Assert.Contains("swipe Down", log);
        Assert.DoesNotContain(log, l => l.StartsWith("tap", StringComparison.Ordinal));
    }
}
