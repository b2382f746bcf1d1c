/*
 * Sends raw pointer and wheel events through the engine's event system and gesture recogniser and
 * checks which of them reach the current scene. The constructor builds a small world on a 1280 by
 * 720 screen: a house behind the centre at (640, 360) and a panel on the left. Pointer queues one
 * event and runs one frame, Tap and Drag are built from it, and Frame empties the queue
 * afterwards. Town writes each call it gets as a short text, so a test compares the list of texts
 * with what the player did.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Input;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Platform;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;

namespace Dustwell.Game.Tests.App;

/// <summary>Touches as a player makes them: pointer events through the engine's interface events and gestures.</summary>
[Collection("App")]
public sealed class TouchTests : IDisposable
{
    /// <summary>
    /// A missing selection prints as nothing, so "down " with a space at the end means that the
    /// touch hit no object.
    /// </summary>
    sealed class Town : SceneBase
    {
        public readonly List<string> touches = [];

        /// <summary>
        /// Marked as loaded at once, because frames are handed on to a loaded scene only.
        /// </summary>
        public Town()
            : base(0, SceneType.Main, "s1001") => isLoaded = true;

        /// <summary>
        /// Opens the inherited switch for touches to the tests.
        /// </summary>
        public bool touchable
        {
            set => _touchEnabled = value;
        }

        public override void OnTap(Vector2 pos, Node? selection) => touches.Add($"tap {selection?.Name}");

        public override void OnFingerDown(Vector2 pos, Node? selection) => touches.Add($"down {selection?.Name}");

        public override void OnFingerUp(Vector2 pos, Node? selection) => touches.Add("up");

        public override void OnLongPress(Vector2 pos, Node? selection) => touches.Add("long");

        /// <summary>
        /// Keeps the phase and the sideways step only; the drags in these tests run level.
        /// </summary>
        public override void OnFirstFingerDrag(
            Vector2 pos,
            Node? selection,
            Vector2 deltaMove,
            UserInputProxy.ContinuousGestureEventPhase phase
        ) => touches.Add($"drag {phase} {deltaMove.X}");

        public override void OnPinch(
            Vector2 pos,
            Node? selection,
            float delta,
            float gap,
            UserInputProxy.ContinuousGestureEventPhase phase
        ) => touches.Add($"pinch {phase}");
    }

    readonly AppWorld _app = new();
    readonly Town _town = new();
    readonly InputQueue _input = new();
    readonly UserInputProxy _proxy;
    readonly Node _panel;

    public TouchTests()
    {
        UIScreen.SetSize(1280, 720);
        // The event system comes first because the recogniser is built with it. All three systems
        // read the same queue, so one added event is seen by each of them in the same frame.
        var events = new EventSystem(_app.World, _input, _app.Host);
        _app.World.AddSystem(events);
        _app.World.AddSystem(new InputState(_app.World, _input));
        _app.World.AddSystem(new GestureRecognizer(_app.World, _input, events));

        // A camera at the origin looking along +z at a house, and a panel on the left of the screen.
        var camera = _app.MainCamera.AddComponent<Camera>();
        camera.NearClipPlane = 0.1f;
        // The box reaches one unit to each side of the view axis, so a ray through the centre of
        // the screen hits it.
        var house = new Node(_app.World, "House") { LocalPosition = new Vector3(0, 0, 10) };
        house.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);

        var canvas = UINode.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        _panel = UINode.Create("PnlShelf", canvas);
        var rect = _panel.Rect();
        // Both anchors sit at the corner (0, 0), so the position is counted from there: 200 wide
        // around x 150 and 200 high around y 360.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 200);
        rect.AnchoredPosition = new Vector2(150, 360);
        _panel.AddComponent<Image>();

        _app.Context.AddManager<SceneMgr>()!.curScene = _town;
        _proxy = _app.Context.AddManager<UserInputProxy>()!;
        // Passes the engine's frames on to the context; without it neither the scene nor the late
        // step that clears the interface flag would get them.
        _app.GameApp.AddComponent<FrameForwarder>();
    }

    public void Dispose() => _app.Dispose();

    /// <summary>Hands the late step to the context like the start component, without running the start-up.</summary>
    sealed class FrameForwarder : Component
    {
        protected override void OnUpdate() => Dustwell.Game.App.AppContext.instance.OnUpdate();

        protected override void OnLateUpdate() => Dustwell.Game.App.AppContext.instance.OnLateUpdate();
    }

    void Frame()
    {
        _app.Frame(1.0 / 60);
        // Without this the next frame would read the same events again.
        _input.Clear();
    }

    void Pointer(PointerPhase phase, float x, float y, int pointer = 0)
    {
        _input.Add(InputEvent.PointerEvent(phase, new Vector2(x, y), pointer));
        // A frame for each event keeps a press and its release in different frames, as with a real
        // finger.
        Frame();
    }

    void Tap(float x, float y)
    {
        Pointer(PointerPhase.Down, x, y);
        Pointer(PointerPhase.Up, x, y);
    }

    void Drag(float fromX, float toX, float y, int steps)
    {
        // The moves are evenly spaced: 400 to 340 in 3 steps gives 380, 360 and 340, each a step
        // of -20. The release repeats the last position, so the drag ends with a step of 0.
        Pointer(PointerPhase.Down, fromX, y);
        for (int i = 1; i <= steps; i++)
            Pointer(PointerPhase.Move, fromX + (toX - fromX) * i / steps, y);
        Pointer(PointerPhase.Up, toX, y);
    }

    [Fact]
    public void ATapOnTheWorldReachesTheSceneWithTheObjectUnderIt()
    {
        Tap(640, 360);
        Tap(1000, 100);
        // The tap is reported at the release, before "up". The second point is away from the
        // house, so its selection is empty but the scene still hears of it.
        Assert.Equal(["down House", "tap House", "up", "down ", "tap ", "up"], _town.touches);
    }

    [Fact]
    public void ATapOnAPanelNeverReachesTheScene()
    {
        Tap(150, 360);
        Assert.Empty(_town.touches);
    }

    [Fact]
    public void DraggingOverAPanelLeavesTheTownStillAndBesideItPans()
    {
        // The panel covers x 50 to 250: a drag beside it pans the town.
        Drag(400, 340, 360, 3);
        Assert.Equal(
            ["down ", "drag Started -20", "drag Updated -20", "drag Updated -20", "drag Ended 0", "up"],
            _town.touches
        );
        _town.touches.Clear();

        // A drag that moves onto the panel: its steps over the panel, and the release there, stay with the interface.
        Drag(500, 200, 360, 3);
        // The moves go to 400, 300 and 200. The last one lies on the panel, so the third step, the
        // end of the drag and the "up" are all missing.
        Assert.Equal(["down ", "drag Started -100", "drag Updated -100"], _town.touches);
    }

    [Fact]
    public void TheInterfaceFlagKeepsATouchFromTheSceneForOneFrame()
    {
        Pointer(PointerPhase.Down, 640, 360);
        // Set by hand between frames, as an interface handler would during one. The direct call to
        // OnTap then adds nothing to the list.
        UIEventHandler.alreadyHandleEvent = true;
        _app.Context.OnTap(new Vector2(640, 360), null);
        Assert.Equal(["down House"], _town.touches);
        Frame(); // the late step clears the flag
        Assert.False(UIEventHandler.alreadyHandleEvent);
        // The press is still held, so with the flag cleared the release completes a normal tap.
        Pointer(PointerPhase.Up, 640, 360);
        Assert.Equal(["down House", "tap House", "up"], _town.touches);
    }

    [Fact]
    public void ASceneThatTakesNoTouchesGetsNone()
    {
        _town.touchable = false;
        Tap(640, 360);
        Drag(600, 700, 360, 2);
        Assert.Empty(_town.touches);
    }

    [Fact]
    public void TouchesOutsideTheWindowAreDropped()
    {
        // One tap lies left of the window and the other 5 above its height of 720.
        Tap(-5, 300);
        Tap(640, 725);
        Assert.Empty(_town.touches);
    }

    [Fact]
    public void TheWheelIsThePinchOfTheDesktop()
    {
        _input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = new(640, 360),
                Wheel = 1,
            }
        );
        Frame();
        _input.Add(
            new InputEvent
            {
                Kind = InputEventKind.Wheel,
                Position = new(640, 360),
                Wheel = 1,
            }
        );
        Frame();
        // A wheel has no release, so the end of the pinch comes only after some time without wheel
        // events.
        _app.Run(1);
        // Repeats are folded because the number of updates is not the point; the order of first
        // appearance is.
        Assert.Equal(["pinch Started", "pinch Updated", "pinch Ended"], _town.touches.Distinct().ToArray());
    }

    [Fact]
    public void IgnoredLayersAreNotPicked()
    {
        Assert.False(Layers.Contains(_proxy.raycastMask, Layers.IgnoreRaycast));
        // None of these three calls may hide the house: the default layer stays pickable, and an
        // empty or unknown name changes nothing that matters to the tap below.
        _proxy.IgnoreLayer("Default");
        _proxy.IgnoreLayer("");
        _proxy.IgnoreLayer("NoSuchLayer");
        Tap(640, 360);
        Assert.Equal("down House", _town.touches[0]);
        _proxy.IgnoreLayer("Building");
        // The house moves to the layer ignored just before, so the same tap now passes through it
        // and selects nothing.
        _app.World.Find("House")!.Layer = Layers.Building;
        // The asserts read the first entry, so the texts of the earlier tap must go.
        _town.touches.Clear();
        Tap(640, 360);
        Assert.Equal("down ", _town.touches[0]);
    }

    [Fact]
    public void OnlyTheFirstFingersDragIsForwarded()
    {
        Pointer(PointerPhase.Down, 600, 300);
        Pointer(PointerPhase.Move, 610, 300);
        Pointer(PointerPhase.Down, 900, 300, pointer: 1); // a second finger: the recogniser pinches now
        Pointer(PointerPhase.Move, 950, 300, pointer: 1);
        // The drag stays with finger 0. Had the second finger's move from 900 to 950 been
        // forwarded, it would show as a drag starting with a step of 50.
        Assert.Equal(0, _proxy.dragFingerIndex);
        Assert.DoesNotContain(_town.touches, t => t.StartsWith("drag Started 50", StringComparison.Ordinal));
    }

    [Fact]
    public void FramesReachTheLoadedSceneOnly()
    {
        var counting = new CountingScene();
        // Takes the place of Town as the current scene. It does not mark itself as loaded, so the
        // first frame must pass it by.
        _app.Context.sceneMgr.curScene = counting;
        Frame();
        Assert.Equal(0, counting.frames);
        counting.Load();
        Frame();
        Assert.Equal(1, counting.frames);
        // One frame gives one update and one late update.
        Assert.Equal(1, counting.lateFrames);
    }

    sealed class CountingScene : SceneBase
    {
        public int frames;
        public int lateFrames;

        public CountingScene()
            : base(0, SceneType.Main, "s1001") { }

        public void Load() => isLoaded = true;

        public override void OnUpdate() => frames++;

        public override void OnLateUpdate() => lateFrames++;
    }
}
