/*
 * Tests how pointer input reaches UI nodes: which elements a point hits and in what order, who
 * receives enter, press, click and drag events, and how a button reacts to them. Each test builds
 * its own UIWorld, places boxes in it and plays input. Results of Tap and Drag are checked
 * straight after the call, while Down, Up and Move need a following Frame to deliver them. Probe
 * and ClickOnly write into a list that the nodes of a test share, so comparing that list also
 * checks the order of events across elements.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Tests.UI;

using Text = Dustwell.Engine.UI.Text;

/// <summary>
/// xunit runs test classes of the same collection one after another, so these tests never overlap
/// with others marked "World".
/// </summary>
[Collection("World")]
public sealed class EventTests
{
    /// <summary>Writes every pointer event it receives into a shared log, as "name.event".</summary>
    sealed class Probe
        : Component,
            IPointerEnterHandler,
            IPointerExitHandler,
            IPointerDownHandler,
            IPointerUpHandler,
            IPointerClickHandler,
            IBeginDragHandler,
            IDragHandler,
            IEndDragHandler
    {
        /// <summary>
        /// Has to be set before the first event arrives, because Add uses it unchecked; AddProbe
        /// does this right after adding the component.
        /// </summary>
        public List<string> Log = null!;

        void Add(string what) => Log.Add($"{Node.Name}.{what}");

        public void OnPointerEnter(PointerEventData e) => Add("enter");

        public void OnPointerExit(PointerEventData e) => Add("exit");

        public void OnPointerDown(PointerEventData e) => Add("down");

        public void OnPointerUp(PointerEventData e) => Add("up");

        public void OnPointerClick(PointerEventData e) => Add("click");

        public void OnBeginDrag(PointerEventData e) => Add("begin");

        public void OnDrag(PointerEventData e) => Add("drag");

        public void OnEndDrag(PointerEventData e) => Add("end");
    }

    /// <summary>
    /// Implements the click interface alone, so a drag that starts on its node finds no drag
    /// handler in this component and can go to an ancestor.
    /// </summary>
    sealed class ClickOnly : Component, IPointerClickHandler
    {
        public List<string> Log = null!;

        public void OnPointerClick(PointerEventData e) => Log.Add($"{Node.Name}.click");
    }

    static Probe AddProbe(Node n, List<string> log)
    {
        var p = n.AddComponent<Probe>();
        p.Log = log;
        return p;
    }

    [Fact]
    public void Raycast_all_lists_every_hit_front_first_across_canvases_and_groups_let_hits_through()
    {
        var w = new UIWorld();
        var panel = w.ImageBox("panel", 640, 360, 600, 400);
        // A child's position counts from a corner of its parent: the panel starts at (340, 160),
        // so the cell is centred on (640, 360), and so is the icon inside it.
        var cell = w.ImageBox("cell_12", 300, 200, 200, 100, panel.Node);
        var label = UINode.Create("textName", cell.Node).AddComponent<Text>();
        // Keeps the label out of the hit list even where its rect covers the tested point.
        label.RaycastTarget = false;
        w.ImageBox("icon", 100, 50, 50, 50, cell.Node);

        var popup = UINode.Create("PopUp");
        // The higher sorting order puts the whole popup in front of the first canvas, so "dialog"
        // leads the hits.
        popup.AddComponent<Canvas>().SortingOrder = 5;
        var dialog = w.ImageBox("dialog", 600, 300, 100, 100, popup);

        // The point lies in all four boxes: the dialog spans 550 to 650 by 250 to 350, the icon
        // 615 to 665 by 335 to 385.
        var hits = w.Events.RaycastAll(new Vector2(640, 345));
        Assert.Equal(["dialog", "icon", "cell_12", "panel"], hits.Select(h => h.Name));
        Assert.Equal("PopUp/dialog", hits[0].Node.Path);
        Assert.Equal("cell_12", hits[1].Node.Parent!.Name); // parents reachable for "three levels up" look-ups

        var group = dialog.Node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal(["icon", "cell_12", "panel"], w.HitNames(640, 345));

        // Hidden before blocking is switched on again, so that being inactive is the only thing
        // left that keeps the dialog out of the hits.
        dialog.Node.SetActive(false);
        group.BlocksRaycasts = true;
        Assert.Equal(["icon", "cell_12", "panel"], w.HitNames(640, 345));
        Assert.True(w.Events.RaycastAll(new Vector2(5, 5)).Count == 0);
    }

    [Fact]
    public void A_tap_presses_releases_and_clicks_the_element_and_a_button_runs_its_listeners()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var btn = w.ImageBox("btnOk", 200, 200, 100, 50);
        AddProbe(btn.Node, log);
        var button = btn.Node.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => log.Add("listener"));
        w.Tap(200, 200);
        // Enter comes first because the pointer was not over the button before. The Probe was
        // added before the Button, and its click is logged before the listener runs.
        Assert.Equal(["btnOk.enter", "btnOk.down", "btnOk.up", "btnOk.click", "listener"], log);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        w.Tap(200, 200);
        Assert.Equal(1, clicks);
        button.Interactable = true;
        // The button itself is interactable again here, so only the group on its node can stop the
        // third tap from counting.
        btn.Node.AddComponent<CanvasGroup>().Interactable = false;
        w.Tap(200, 200);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_goes_to_the_pressed_element_wherever_the_pointer_is_and_clicks_only_over_it()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var a = w.ImageBox("a", 100, 100, 100, 100);
        var b = w.ImageBox("b", 400, 100, 100, 100);
        AddProbe(a.Node, log);
        AddProbe(b.Node, log);
        // Three steps stop at x = 200, 300 and 400. The first leaves a (50 to 150) and begins the
        // drag, the last enters b (350 to 450). The release and the end of the drag still go to a,
        // and no click follows because the pointer is over b.
        w.Drag(new(100, 100), new(400, 100), steps: 3);
        Assert.Equal(
            ["a.enter", "a.down", "a.exit", "a.begin", "a.drag", "a.drag", "b.enter", "a.drag", "a.up", "a.end"],
            log
        );
    }

    [Fact]
    public void A_drag_handled_above_takes_the_press_away_from_the_button_under_it()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var list = w.ImageBox("list", 300, 300, 400, 400);
        AddProbe(list.Node, log).Log = log;
        var cell = w.ImageBox("cell", 200, 200, 100, 50, list.Node);
        var click = cell.Node.AddComponent<ClickOnly>();
        click.Log = log;
        var down = cell.Node.AddComponent<Button>();
        down.OnClick.AddListener(() => log.Add("button"));
        // The press lands on the cell, centred on (300, 300), and the pointer then moves to y =
        // 330 and 360. The drag goes to the Probe on the list, the cell's parent.
        w.Drag(new(300, 300), new(300, 360), steps: 2);
        Assert.DoesNotContain("button", log);
        Assert.DoesNotContain("cell.click", log);
        Assert.Contains("list.begin", log);
        Assert.Contains("list.end", log);
    }

    [Fact]
    public void A_press_survives_its_element_being_hidden_and_shown_again_in_one_frame()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var btn = w.ImageBox("btn", 200, 200, 100, 50);
        AddProbe(btn.Node, log);
        w.Down(200, 200);
        w.Frame();
        btn.Node.SetActive(false);
        btn.Node.SetActive(true);
        w.Up(200, 200);
        w.Frame();
        // The exact list also shows that hiding and showing the node produces neither an exit nor
        // a second enter.
        Assert.Equal(["btn.enter", "btn.down", "btn.up", "btn.click"], log);
    }

    sealed class ClosesOnUpdate : Component
    {
        public Node? Panel;

        /// <summary>
        /// Does nothing while Panel is null, and hides the panel only once as long as nobody shows
        /// it again.
        /// </summary>
        protected override void OnUpdate()
        {
            if (Panel is not null && Panel.ActiveSelf)
                Panel.SetActive(false);
        }
    }

    [Fact]
    public void Release_is_delivered_before_the_frame_hooks_and_routines_run()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var panel = w.ImageBox("panel", 300, 300, 300, 300);
        var slot = w.ImageBox("slot", 150, 150, 50, 50, panel.Node);
        AddProbe(slot.Node, log);
        w.Down(300, 300);
        w.Frame();
        // This frame a hook closes the panel; the release of the same frame must still arrive.
        var closer = new Node("closer").AddComponent<ClosesOnUpdate>();
        // Set only after the frame with the press, so the hook first closes the panel in the frame
        // that also carries the release.
        closer.Panel = panel.Node;
        w.Up(300, 300);
        w.Frame();
        Assert.Contains("slot.up", log);
        Assert.Contains("slot.click", log);
        // Proves that the hook did run in that frame; without this the two checks above would say
        // nothing about order.
        Assert.False(panel.Node.ActiveSelf);
    }

    [Fact]
    public void Enter_and_exit_reach_every_level_between_the_old_and_the_new_element()
    {
        var w = new UIWorld();
        var log = new List<string>();
        var outer = w.ImageBox("outer", 300, 300, 400, 400);
        var left = w.ImageBox("left", 100, 200, 100, 100, outer.Node);
        var right = w.ImageBox("right", 300, 200, 100, 100, outer.Node);
        AddProbe(outer.Node, log);
        AddProbe(left.Node, log);
        AddProbe(right.Node, log);
        w.Move(200, 300);
        w.Frame();
        w.Move(400, 300);
        w.Frame();
        w.Move(1000, 700);
        w.Frame();
        // Moving from left to right stays inside outer, so outer gets no event for it. It exits
        // only when the pointer leaves for (1000, 700), after its child.
        Assert.Equal(["left.enter", "outer.enter", "left.exit", "right.enter", "right.exit", "outer.exit"], log);
        Assert.False(w.Events.IsPointerOverUI());
        w.Move(400, 300);
        w.Frame();
        Assert.True(w.Events.IsPointerOverUI());
    }

    [Fact]
    public void Drags_can_be_handed_to_a_scroll_view_by_hand()
    {
        var w = new UIWorld();
        var (scroll, content) = ScrollTests.MakeList(w, 10);
        var cell = content.Node.GetChild(0);
        var forwarder = cell.AddComponent<DragForwarder>();
        // The forwarder sits on the cell, below the scroll view, and receives the drag first; the
        // view moves only because the events are passed on.
        forwarder.Target = scroll;
        float y0 = content.AnchoredPosition.Y;
        var start = cell.Rect().LocalToScreen(Vector2.Zero);
        // The pointer stays down so that the position is read before a release can affect it. Each
        // step is 20, the first is used up by starting the drag, and 80 - 20 leaves the 60
        // expected below.
        w.Drag(start, start + new Vector2(0, 80), steps: 4, release: false);
        // The view follows from where the drag began (past the drag threshold, after the first step).
        Assert.Equal(y0 + 60, content.AnchoredPosition.Y, 1);
        w.Up(start.X, start.Y + 80);
        w.Frame();
    }

    sealed class DragForwarder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Required before a drag starts, as the handlers dereference it without a check.
        /// </summary>
        public ScrollRect? Target;

        public void OnBeginDrag(PointerEventData e) => Target!.OnBeginDrag(e);

        public void OnDrag(PointerEventData e) => Target!.OnDrag(e);

        public void OnEndDrag(PointerEventData e) => Target!.OnEndDrag(e);
    }

    [Fact]
    public void Tinted_and_scaled_press_reaction_comes_back_on_release()
    {
        var w = new UIWorld();
        var img = w.ImageBox("btn", 200, 200, 100, 50);
        var button = img.Node.AddComponent<Button>();
        // The transitions are flags, so both reactions run on the same press.
        button.Transition = Transition.ColorTint | Transition.Scale;
        w.Down(200, 200);
        w.Frame();
        Assert.Equal(button.Colors.Pressed, img.TintColor);
        Assert.Equal(new Vector3(0.95f), img.Node.LocalScale);
        // Reads the built vertices to show that the tint reaches what is drawn, not just the
        // property on the image.
        var pressed = w.Canvas.GetDrawList().Vertices[0].Color;
        Assert.Equal(199, pressed.R);
        w.Up(200, 200);
        w.Frame();
        Assert.Equal(Vector3.One, img.Node.LocalScale);
        // The colour goes back to highlighted because the pointer still rests on the button after
        // the release.
        Assert.Equal(button.Colors.Highlighted, img.TintColor);
    }
}
