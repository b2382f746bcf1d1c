/*
 * Drives UIEventHandler and UIUtil.ClickMousePos with simulated pointer input on elements built in
 * code. Each test places elements on the normal UI layer, registers callbacks that record what
 * they hear, then presses, moves and releases through UIWorld, running frames in between so that
 * the input is processed. The recorded names, counts or frame offsets are then compared with what
 * is expected. UIEventHandler.alreadyHandleEvent is static, so the test that reads it resets it
 * before each tap.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using static Dustwell.Game.Tests.UI.TestTemplates;

namespace Dustwell.Game.Tests.UI;

[Collection("UI")]
public sealed class InputHandlerTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly Node _layer;

    public InputHandlerTests()
    {
        // The connecting notice and the start screen are closed first so that they do not lie over
        // the test elements.
        _w.UI.ShowNetConnectingUI(false);
        _w.UI.ClosePanel(UIPanelID.StartBG);
        _layer = _w.UI.GetNormalUIRoot()!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Elements get the same size and, by default, the same position, so one created later under
    /// the same parent lies over the earlier ones. The image gives the pointer something to hit.
    /// </summary>
    Node Element(string name, float x = 0, float y = 0, Node? parent = null)
    {
        var n = Box(Ui(name, parent ?? _layer), 160, 64, x, y);
        Img(n);
        return n;
    }

    [Fact]
    public void ATapReachesTheButtonsListenersAndTheHandlerAsTwoRoutes()
    {
        var node = Element("btnBoth");
        var button = node.AddComponent<Button>();
        var heard = new List<string>();
        button.OnClick.AddListener(() => heard.Add("listener"));
        var handler = UIEventHandler.Get(node);
        handler.SetOnClick(() => heard.Add("handler"));
        handler.SetOnClick(null); // none keeps the callback
        UIEventHandler.alreadyHandleEvent = false;
        _w.Tap(node);
        // Sorted before comparing, so this test does not depend on which route is called first.
        Assert.Equal(["handler", "listener"], heard.Order(StringComparer.Ordinal));
        Assert.True(UIEventHandler.alreadyHandleEvent);

        // Clearing the layer reaches the handler on the button below it. The next tap adds only
        // the listener's entry, taking the count from 2 to 3.
        UIEventHandler.Clear(_layer);
        UIEventHandler.alreadyHandleEvent = false;
        _w.Tap(node);
        Assert.Equal(3, heard.Count); // the listener list is not the handler's to clear
        Assert.False(UIEventHandler.alreadyHandleEvent); // no click callback: the world may take the tap
    }

    [Fact]
    public void AHeldPressRepeatsFromTheNextFrameEveryTenthOfASecondAndLongPressesOnceAtHalfASecond()
    {
        var node = Element("imgHold");
        var handler = UIEventHandler.Get(node);
        int pressFrame = -1;
        var repeats = new List<int>();
        var longs = new List<int>();
        // Offsets are counted from the frame of the press, so the expected numbers do not depend
        // on how many frames ran before.
        handler.SetOnPointerDown(_ => pressFrame = Time.FrameCount);
        handler.SetOnLongPressMoreThanOnce(() => repeats.Add(Time.FrameCount - pressFrame));
        handler.SetOnLongPress(() => longs.Add(Time.FrameCount - pressFrame));
        _w.Hold(_w.PointOn(node), frames: 60);
        // A tenth of a second is 6 frames here, giving 1, 7, 13 and so on; the eleventh repeat, at
        // 61, falls outside the 60 frames held. Half a second is 30 frames.
        Assert.Equal([1, 7, 13, 19, 25, 31, 37, 43, 49, 55], repeats);
        Assert.Equal([30], longs);

        // Released, the next press counts from nothing again.
        repeats.Clear();
        longs.Clear();
        // Twenty frames are too few for the long press at 30, so a timer carried over from the
        // first hold would show up here.
        _w.Hold(_w.PointOn(node), frames: 20);
        Assert.Equal([1, 7, 13, 19], repeats);
        Assert.Empty(longs);
    }

    [Fact]
    public void ADragDuringAPressEndsTheLongPressWithoutFiringIt()
    {
        var node = Element("imgDrag");
        var handler = UIEventHandler.Get(node);
        int longs = 0,
            drags = 0;
        handler.SetOnLongPress(() => longs++);
        handler.SetOnDrag(_ => drags++);
        var p = _w.PointOn(node);
        _w.Down(p);
        _w.Frames(5);
        _w.Move(p + new Vector2(30, 0));
        // Together with the 5 frames before the move, this is well past the 30 a long press needs,
        // so the zero below comes from the drag and not from too short a hold.
        _w.Frames(60);
        _w.Up(p + new Vector2(30, 0));
        _w.Frame();
        Assert.Equal(0, longs);
        Assert.True(drags > 0);
        Assert.False(handler.isPointerDown);
    }

    [Fact]
    public void ADragOnATappableCellWithoutDragCallbacksScrollsTheListInstead()
    {
        var view = Box(Ui("scrollView", _layer), 300, 200);
        Img(view);
        var viewport = Stretch(Ui("viewport", view));
        viewport.AddComponent<RectMask>();
        var content = Ui("negoContent", viewport);
        var rect = content.Rect();
        // Anchored to the top edge and 1000 high in a view of 200, the content has room to scroll
        // upwards.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 1000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = rect;
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;
        // Without inertia the list stops with the pointer, so the positions compared below do not
        // drift in later frames.
        scroll.Inertia = false;
        var cell = Box(Ui("cell", content), 280, 80, 0, -60);
        cell.Rect().SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        Img(cell);
        int clicks = 0;
        UIEventHandler.Get(cell).SetOnClick(() => clicks++);
        var start = scroll.ContentPosition;
        var p = _w.PointOn(cell);
        _w.Down(p);
        _w.Frame();
        // The pointer moves 60 in steps of 12, a frame each, as a finger would. The check below
        // asks for just over 30, leaving room for travel spent before the drag is recognised.
        for (int i = 1; i <= 5; i++)
        {
            _w.Move(p + new Vector2(0, 12 * i));
            _w.Frame();
        }
        _w.Up(p + new Vector2(0, 60));
        _w.Frame();
        // A press that turned into a scroll does not count as a click on the cell.
        Assert.Equal(0, clicks);
        Assert.True(scroll.ContentPosition.Y > start.Y + 30, $"the list did not scroll: {scroll.ContentPosition}");

        // A cell that hears drags itself keeps them.
        int cellDrags = 0;
        UIEventHandler.Get(cell).SetOnDrag(_ => cellDrags++);
        var before = scroll.ContentPosition;
        // The point is taken anew because the cell has moved with the list.
        p = _w.PointOn(cell);
        _w.Down(p);
        _w.Frame();
        _w.Move(p + new Vector2(0, 40));
        _w.Frame();
        _w.Up(p + new Vector2(0, 40));
        _w.Frame();
        Assert.True(cellDrags > 0);
        Assert.Equal(before, scroll.ContentPosition);
    }

    [Fact]
    public void ClearingAnElementClearsEveryHandlerBelowItHiddenOnesToo()
    {
        var parent = Element("negoGroup");
        var hidden = Element("imgHidden", parent: parent);
        // Deactivated before the clear, so the test fails if the clear visits active children
        // only.
        hidden.SetActive(false);
        UIEventHandler.Get(parent).SetOnClick(() => { });
        var below = UIEventHandler.Get(hidden);
        below.SetOnClick(() => { });
        below.SetOnLongPress(() => { });
        UIEventHandler.Clear(parent);
        Assert.Null(UIEventHandler.Get(parent).onClick);
        Assert.Null(below.onClick);
        Assert.Null(below.onLongPress);
    }

    [Fact]
    public void ATapOnThePlayersBehalfPressesTheFirstElementUnderThePointerExceptTheIgnoredOne()
    {
        var back = Element("imgBack");
        var front = Element("btnFront");
        var button = front.AddComponent<Button>();
        var heard = new List<string>();
        UIEventHandler.Get(back).SetOnClick(() => heard.Add("back"));
        var handler = UIEventHandler.Get(front);
        handler.SetOnClick(() => heard.Add("click"));
        handler.SetOnPointerDown(_ => heard.Add("down"));
        handler.SetOnPointerUp(_ => heard.Add("up"));
        button.OnClick.AddListener(() => heard.Add("button"));
        var p = _w.PointOn(front);
        // ClickMousePos takes no position and uses the pointer's current one, so the pointer is
        // moved and a frame run first.
        _w.Move(p);
        _w.Frame();
        UIUtil.ClickMousePos();
        // Order matters here: the handler's click, down and up come first, then the Button's own
        // listeners.
        Assert.Equal(["click", "down", "up", "button"], heard);
        heard.Clear();
        // With the front element ignored, none of its callbacks run and the one behind it gets the
        // tap.
        UIUtil.ClickMousePos(front);
        Assert.Equal(["back"], heard);
    }

    [Fact]
    public void Two_layers_that_pass_a_tap_on_hand_it_down_to_what_lies_below_them_once()
    {
        // A popup's close catcher over another's: each closes its popup and passes the tap on to what is below it.
        var below = Element("btnBelow");
        var lower = Element("btnLowerCatcher");
        var upper = Element("btnUpperCatcher");
        var heard = new List<string>();
        UIEventHandler.Get(below).SetOnClick(() => heard.Add("below"));
        UIEventHandler
            .Get(lower)
            .SetOnClick(() =>
            {
                heard.Add("lower");
                // Names only itself as ignored, although the upper catcher still lies on top. The
                // outer call's exclusion has to hold through the nested one, or the two catchers
                // would pass the tap back and forth without end.
                UIUtil.ClickMousePos(lower);
            });
        UIEventHandler
            .Get(upper)
            .SetOnClick(() =>
            {
                heard.Add("upper");
                UIUtil.ClickMousePos(upper);
            });
        _w.Move(_w.PointOn(upper));
        _w.Frame();
        UIUtil.ClickMousePos();
        // One tap goes down through three nested calls, and each element hears it once.
        Assert.Equal(["upper", "lower", "below"], heard);
    }
}
