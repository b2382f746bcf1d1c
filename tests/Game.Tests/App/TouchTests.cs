using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Phase = Dustwell.Game.App.UserInputProxy.RecognizerPhase;

namespace Dustwell.Game.Tests.App;

[Collection("App")]
public sealed class TouchTests : IDisposable
{
    sealed class Town : SceneBase
    {
        public readonly List<string> touches = [];

        public Town()
            : base(0, SceneType.Main, "s1001") => isLoaded = true;

        public bool touchable
        {
            set => _touchEnabled = value;
        }

        public override void OnTap(Vector2 pos, Node? selection) => touches.Add($"tap {pos.X},{pos.Y}");

        public override void OnFingerDown(Vector2 pos, Node? selection) => touches.Add("down " + selection?.Name);

        public override void OnFingerUp(Vector2 pos, Node? selection) => touches.Add("up");

        public override void OnLongPress(Vector2 pos, Node? selection) => touches.Add("long");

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
        ) => touches.Add($"pinch {phase} {delta}");
    }

    readonly AppWorld _app = new();
    readonly Town _town = new();
    readonly UserInputProxy _proxy;

    public TouchTests()
    {
        _app.Context.AddManager<SceneMgr>()!.curScene = _town;
        _proxy = _app.Context.AddManager<UserInputProxy>()!;
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TouchesInsideTheWindowReachTheScene()
    {
        var house = new Node(_app.World, "House");
        _proxy.OnFingerDown(new(10, 10), house);
        _proxy.OnTap(new(1280, 720), null);
        _proxy.OnLongPress(new(0, 0), null);
        _proxy.OnFingerUp(new(5, 5), null);
        _proxy.OnPinch(new(640, 360), null, -12.5f, 200, Phase.Failed);
        Assert.Equal(["down House", "tap 1280,720", "long", "up", "pinch Ended -12.5"], _town.touches);
    }

    [Fact]
    public void TouchesOutsideTheWindowAreDropped()
    {
        _proxy.OnTap(new(-1, 10), null);
        _proxy.OnTap(new(10, 721), null);
        _proxy.OnFingerDown(new(1281, 0), null);
        _app.Host.Size = (1920, 1080);
        _proxy.OnTap(new(1281, 1000), null);
        Assert.Equal(["tap 1281,1000"], _town.touches);
    }

    [Fact]
    public void ATouchTheInterfaceTookNeverReachesTheSceneAndTheFlagLastsOneFrame()
    {
        UIEventHandler.alreadyHandleEvent = true;
        _proxy.OnTap(new(100, 100), null);
        _proxy.OnDrag(new(100, 100), null, new(3, 0), Phase.Started, 0);
        Assert.Empty(_town.touches);

        _app.Context.OnLateUpdate(); // after the frame
        Assert.False(UIEventHandler.alreadyHandleEvent);
        _proxy.OnTap(new(100, 100), null);
        Assert.Equal(["tap 100,100"], _town.touches);
    }

    [Fact]
    public void ASceneThatTakesNoTouchesGetsNone()
    {
        _town.touchable = false;
        _proxy.OnTap(new(100, 100), null);
        _proxy.OnFingerDown(new(100, 100), null);
        _proxy.OnTwist(new(100, 100), null, 5, 5);
        Assert.Empty(_town.touches);
    }

    [Fact]
    public void OnlyTheFirstFingersDragIsForwarded()
    {
        _proxy.OnDrag(new(100, 100), null, new(1, 0), Phase.Started, 0);
        _proxy.OnDrag(new(300, 100), null, new(9, 0), Phase.Started, 1); // a second finger starts dragging
        _proxy.OnDrag(new(101, 100), null, new(2, 0), Phase.Updated, 0);
        _proxy.OnDrag(new(301, 100), null, new(9, 0), Phase.Updated, 1);
        Assert.Equal(0, _proxy.dragFingerIndex);
        _proxy.OnDrag(new(102, 100), null, new(3, 0), Phase.Ended, 0);
        Assert.Equal(-1, _proxy.dragFingerIndex);
        _proxy.OnDrag(new(300, 100), null, new(4, 0), Phase.Started, 1);
        Assert.Equal(["drag Started 1", "drag Updated 2", "drag Ended 3", "drag Started 4"], _town.touches);
    }

    [Fact]
    public void FramesReachTheLoadedSceneOnly()
    {
        var counting = new CountingScene();
        _app.Context.sceneMgr.curScene = counting;
        _app.GameApp.AddComponent<AppMainWithoutStart>();
        _app.Frame();
        Assert.Equal(0, counting.frames);
        counting.Load();
        _app.Frame();
        Assert.Equal(1, counting.frames);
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

    /// <summary>Hands frames to the context like the start component, without running the start-up.</summary>
    sealed class AppMainWithoutStart : Component
    {
        protected override void OnUpdate() => Dustwell.Game.App.AppContext.instance.OnUpdate();

        protected override void OnLateUpdate() => Dustwell.Game.App.AppContext.instance.OnLateUpdate();
    }
}
