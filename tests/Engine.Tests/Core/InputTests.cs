/*
 * Runs whole frames of a UIWorld to check when input takes effect. Events go into the world's
 * input queue and are handled by the next frame. The first test follows wheel steps through a
 * GestureRecognizer until they come out as pinch phases; the second sets Closer, which hides a
 * panel from a chosen frame hook, against Slot, which logs the pointer calls it receives.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Tests.UI;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.Core;

/// <summary>Where input meets the frame: the wheel as a pinch, and a release that comes before the frame's logic.</summary>
[Collection("World")]
public sealed class InputTests
{
    static void Wheel(UIWorld w, float steps, float x) =>
        w.Input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = new(x, 300),
                Wheel = steps,
            }
        );

    [Theory]
    // wheel steps in one frame, the pinch delta of that frame, whether it leaves an interior (delta below -15)
    [InlineData(1f, 100f, false)]
    [InlineData(-1f, -100f, true)]
    [InlineData(-0.1f, -10f, false)]
    [InlineData(-0.16f, -16f, true)]
    [InlineData(3f, 300f, false)]
    public void The_wheel_is_a_pinch_whose_delta_grows_with_the_steps(float steps, float delta, bool leaves)
    {
        var w = new UIWorld();
        var g = new GestureRecognizer(w.World, w.Input, w.Events);
        w.World.AddSystem(g);
        var tent = new Node("Tent_12");
        // Both wheel positions, 1000 and 1100, lie beyond 900, so the tent is under the pointer
        // throughout.
        g.Picker = p => p.X > 900 ? tent : null;
        var pinches = new List<PinchGesture>();
        g.Pinch += pinches.Add;
        Wheel(w, steps, 1000);
        w.Frame();
        Wheel(w, steps, 1100);
        w.Frame();
        // A wheel has no release, so the pinch ends by itself once frames pass without a step;
        // twelve are enough.
        w.Frames(12);
        Assert.Equal(
            [GesturePhase.Started, GesturePhase.Updated, GesturePhase.Updated, GesturePhase.Ended],
            pinches.Select(p => p.Phase)
        );
        Assert.Equal(delta, pinches[1].Delta, 3);
        Assert.Equal(leaves, pinches[1].Delta < -15);
        // The end is where the last step was, over what was under it.
        Assert.Equal(new Vector2(1100, 300), pinches[3].Position);
        Assert.Same(tent, pinches[3].Selection);
        Assert.Equal(0, pinches[3].Delta);
    }

    sealed class Slot : Component, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Log = [];

        public void OnPointerUp(PointerEventData e) => Log.Add("up");

        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    /// <summary>Closes a panel in the chosen part of the frame it is armed for.</summary>
    sealed class Closer : Component
    {
        /// <summary>
        /// Must be set before the closer is armed, as Close uses it unchecked.
        /// </summary>
        public Node Panel = null!;
        public string When = "";
        public bool Armed;

        /// <summary>
        /// Each hook passes its own name, so only the one named in When closes the panel, and only
        /// once Armed is set.
        /// </summary>
        void Close(string when)
        {
            if (Armed && When == when)
                Panel.SetActive(false);
        }

        protected override void OnStart() => StartRoutine(EveryFrame());

        protected override void OnUpdate() => Close("update");

        protected override void OnLateUpdate() => Close("late");

        IEnumerator<object?> EveryFrame()
        {
            while (true)
            {
                // Waits before the first Close, so the call comes from the routine's turn in a
                // later frame and not from inside OnStart.
                yield return null;
                Close("routine");
            }
        }
    }

    [Theory]
    [InlineData("update")]
    [InlineData("routine")]
    [InlineData("late")]
    public void The_release_reaches_the_pressed_element_before_the_frame_logic_can_close_its_panel(string when)
    {
        var w = new UIWorld();
        var panel = w.ImageBox("PnlBag", 300, 300, 300, 300);
        var slot = w.ImageBox("slot", 150, 150, 50, 50, panel.Node).Node.AddComponent<Slot>();
        var closer = new Node("closer").AddComponent(new Closer { Panel = panel.Node, When = when });
        // Press and move get frames of their own while the closer is unarmed. Arming it just
        // before the release puts both into one frame.
        w.Down(300, 300);
        w.Frame();
        // A move of 10 while pressed still leaves a click, as the log below shows.
        w.Move(310, 300);
        w.Frame();
        ((Closer)closer).Armed = true;
        w.Up(310, 300);
        w.Frame();
        // Shows that the closer did run in this frame; without it, the log below would prove
        // nothing about the order.
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(["up", "click"], slot.Log);
    }
}
