/*
 * Feeds gestures to CameraControl and reads the pose of the camera node afterwards. Pinches change
 * the height within OnPinch itself, while drags, the spring back and scene moves are tested
 * through Step, which advances a frame and then calls OnUpdate. The last argument of both gesture
 * calls is the phase: 1 begins, 2 updates, 3 ends. Positions are written in the border's own
 * frame, turned by kHeading, and are converted by FromFrame and ToFrame. The last test covers
 * CameraHalo, which works without the controller.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Tests.Scene.Support;
using EngineCamera = Dustwell.Engine.Rendering.Camera;

namespace Dustwell.Game.Tests.Scene;

[Collection("App")]
public sealed class CameraControlTests : IDisposable
{
    const float kHeading = 135.5f;

    readonly SceneWorld _w = new();
    readonly EngineCamera _camera;
    readonly CameraControl _ctrl;

    public CameraControlTests()
    {
        _camera = _w.App.MainCamera.AddComponent<EngineCamera>();
        _ctrl = new CameraControl(_camera);
        // The town's pose: 40 up, looking at the border frame's origin down the heading, tilted 45 degrees.
        _ctrl.InitCamera(FromFrame(new Vector3(0, 40, -40)), new Vector3(45, kHeading, 0), 20);
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    Node Cam => _w.App.MainCamera;

    /// <summary>
    /// A turn about the vertical axis. ToFrame passes the negative angle and so undoes FromFrame.
    /// </summary>
    static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180);

    static Vector3 FromFrame(Vector3 p) => Vector3.Transform(p, Heading(kHeading));

    static Vector3 ToFrame(Vector3 p) => Vector3.Transform(p, Heading(-kHeading));

    /// <summary>
    /// Begins a pinch and then sends the same delta once per frame; a positive delta lowers the
    /// camera. No ending phase is sent, so no spring back starts and the height can be read at its
    /// overshoot.
    /// </summary>
    void Pinch(float delta, int frames)
    {
        _ctrl.OnPinch(Vector2.Zero, 0, 0, 1);
        for (int i = 0; i < frames; i++)
        {
            _ctrl.OnPinch(Vector2.Zero, delta, 0, 2);
            _w.Frame();
        }
    }

    void Step()
    {
        _w.Frame();
        _ctrl.OnUpdate();
    }

    [Theory]
    // Height 30: x in -22..22, z in -70..4. Height 62: x in -12..0, z in -54..-6 (the z slopes are subtracted).
    [InlineData(30, -100, -100, -22, -70)]
    [InlineData(30, 100, 100, 22, 4)]
    [InlineData(62, -100, -100, -12, -54)]
    [InlineData(62, 100, 100, 0, -6)]
    [InlineData(46, 100, 100, 11, -1)]
    [InlineData(62, -5, -30, -5, -30)]
    public void TheBorderHoldsThePositionInTheTurnedFrameAndNarrowsWithHeight(
        float y,
        float x,
        float z,
        float wantX,
        float wantZ
    )
    {
        // Points far outside come back as the limits themselves. Height 46 is halfway between 30
        // and 62, and so are its limits: x (22 + 0) / 2 = 11 and z (4 - 6) / 2 = -1. The last row
        // lies inside and is left alone.
        var held = _ctrl.ClampToBorder(FromFrame(new Vector3(x, y, z)));
        var frame = ToFrame(held);
        Assert.Equal(y, held.Y, 4);
        Assert.Equal(wantX, frame.X, 3);
        Assert.Equal(wantZ, frame.Z, 3);
    }

    [Fact]
    public void PinchDeltasAreLimitedToAHundredAndAZeroDeltaChangesNothing()
    {
        float y0 = Cam.Position.Y;
        Pinch(0, 3);
        Assert.Equal(y0, Cam.Position.Y, 5);

        _ctrl.OnPinch(Vector2.Zero, 0, 0, 1);
        // A delta of 250 has to move the camera exactly as far as 100 does, which is 100 x the
        // frame time x 1.2.
        _ctrl.OnPinch(Vector2.Zero, 250, 0, 2);
        float big = y0 - Cam.Position.Y;
        _w.Frame();
        float y1 = Cam.Position.Y;
        _ctrl.OnPinch(Vector2.Zero, 100, 0, 2);
        Assert.Equal(big, y1 - Cam.Position.Y, 4);
        Assert.Equal(100 * (float)SceneWorld.kFrame * 1.2f, big, 3);
    }

    [Fact]
    public void ZoomStopsAtTheOvershootAndTiltAndFieldOfViewFollowTheHeight()
    {
        // The range is 30 to 62 with one unit of overshoot at each end, so zooming in stops at 29
        // and zooming out at 63. At 63 the field of view is 14 + (63 - 30) x 20 / 32 = 34.625.
        Pinch(100, 40);
        Assert.Equal(29, Cam.Position.Y, 4);
        // Eleven units of height take a few frames of 3.3 degrees each; once the height stops, so does the tilt.
        Assert.Equal(35, Cam.LocalEulerAngles.X, 1);
        // The field of view keeps following the height below the range: 14 + (29 - 30) x 20 / 32.
        Assert.Equal(14 - 20f / 32, _camera.FieldOfView, 2);

        Pinch(-100, 80);
        Assert.Equal(63, Cam.Position.Y, 4);
        Assert.Equal(60.9f, Cam.LocalEulerAngles.X, 2);
        Assert.Equal(34 + 20f / 32, _camera.FieldOfView, 2);
    }

    [Fact]
    public void AtTheSmallestTiltAZoomInStillLowersButLeavesTiltAndFieldOfView()
    {
        Cam.LocalEulerAngles = new Vector3(33.5f, kHeading, 0);
        // At height 40 the height formula would give 20.25, so a field of view that was
        // recalculated would no longer read 25.
        _camera.FieldOfView = 25;
        float y0 = Cam.Position.Y;
        Pinch(50, 1);
        Assert.True(Cam.Position.Y < y0);
        Assert.Equal(33.5f, Cam.LocalEulerAngles.X, 3);
        Assert.Equal(25, _camera.FieldOfView, 4);
    }

    [Fact]
    public void TheSpringBackClosesSevenPercentAFrameAndStopsShortOnceTheGapIsSmall()
    {
        // Each step leaves 93 percent of the gap: the first goes from 29.5 to 29.535, and after 23
        // steps about 0.094 of the 0.5 is left. The bound of 100 steps keeps the loop from hanging
        // if the spring back does not end.
        Cam.Position = Cam.Position with { Y = 29.5f };
        _ctrl.OnPinch(Vector2.Zero, 0, 0, 3);
        Assert.True(_ctrl.isRebounding);
        int steps = 0;
        float expected = 29.5f;
        while (_ctrl.isRebounding && steps < 100)
        {
            Step();
            expected += (30 - expected) * 0.07f;
            steps++;
            Assert.Equal(expected, Cam.Position.Y, 4);
        }
        // The 24th step starts with a gap under 0.1 and is the last: the camera rests about 0.088 below 30.
        Assert.Equal(24, steps);
        Assert.InRange(30 - Cam.Position.Y, 0.087f, 0.089f);
        Assert.Equal(14 + (Cam.Position.Y - 30) * 20 / 32, _camera.FieldOfView, 3);
    }

    [Fact]
    public void ANewPinchEndsTheSpringBack()
    {
        // 64 lies above the range, so here the camera springs back downward.
        Cam.Position = Cam.Position with { Y = 64 };
        _ctrl.OnPinch(Vector2.Zero, 0, 0, 3);
        Step();
        Assert.True(_ctrl.isRebounding);
        _ctrl.OnPinch(Vector2.Zero, 0, 0, 1);
        Assert.False(_ctrl.isRebounding);
    }

    [Fact]
    public void ADragKeepsTheGroundUnderTheFingerAndTheReleaseHoldsTheCameraStill()
    {
        var from = new Vector2(640, 360);
        var to = new Vector2(540, 300);
        var grabbed = _ctrl.ScreenPoint2WorldPosition(from);
        _ctrl.OnFirstFingerDrag(from, Vector2.Zero, 1);
        // The finger travels (-100, -60) in five equal updates of (-20, -12), each followed by a
        // step, which is why moveCount ends at 5.
        for (int i = 1; i <= 5; i++)
        {
            var at = Vector2.Lerp(from, to, i / 5f);
            _ctrl.OnFirstFingerDrag(at, (to - from) / 5, 2);
            Step();
        }
        Assert.Equal(5, _ctrl.moveCount);
        var under = _ctrl.ScreenPoint2WorldPosition(to);
        Assert.True(Vector3.Distance(grabbed, under) < 0.01f, $"{grabbed} is now at {under}");

        var released = Cam.Position;
        // The release starts an automatic movement, which has to end within 20 steps, reset
        // moveCount and leave the camera where it was let go.
        _ctrl.OnFirstFingerDrag(to, Vector2.Zero, 3);
        Assert.True(_ctrl.isAutoMoving);
        for (int i = 0; i < 20 && _ctrl.isAutoMoving; i++)
            Step();
        Assert.False(_ctrl.isAutoMoving);
        Assert.Equal(0, _ctrl.moveCount);
        Assert.True(Vector3.Distance(released, Cam.Position) < 1e-4f);
    }

    [Fact]
    public void DragsThatCannotMoveTheCameraDoNot()
    {
        var start = Cam.Position;
        // An update before any drag began is ignored.
        _ctrl.OnFirstFingerDrag(new Vector2(100, 100), new Vector2(30, 0), 2);
        Assert.Equal(0, _ctrl.moveCount);
        // A drag whose updates carry no delta counts them but never moves.
        _ctrl.OnFirstFingerDrag(new Vector2(640, 360), Vector2.Zero, 1);
        _ctrl.OnFirstFingerDrag(new Vector2(700, 360), Vector2.Zero, 2);
        Step();
        Assert.Equal(1, _ctrl.moveCount);
        Assert.Equal(start, Cam.Position);
    }

    [Fact]
    public void AFixedCameraIgnoresGesturesButStillMovesWhenTheSceneAsks()
    {
        _ctrl.isFixedCamera = true;
        var start = Cam.Position;
        Pinch(100, 5);
        _ctrl.OnFirstFingerDrag(new Vector2(640, 360), Vector2.Zero, 1);
        _ctrl.OnFirstFingerDrag(new Vector2(500, 300), new Vector2(-140, -60), 2);
        Step();
        Assert.Equal(start, Cam.Position);

        // The fixed flag holds back gestures but not CameraMoveToPoint, which reaches this target
        // in a single step.
        var target = FromFrame(new Vector3(5, 40, -30));
        _ctrl.CameraMoveToPoint(target);
        Step();
        Assert.True(Vector3.Distance(target, Cam.Position) < 1e-3f);
        Assert.False(_ctrl.isSmoothMoving);
    }

    /// <summary>
    /// Brings an angle read as 0 to 360 into the signed form, so that 350 compares equal to a roll
    /// of -10.
    /// </summary>
    static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Fact]
    public void TheHaloRollsSmoothlyAlongZ()
    {
        var node = new Node(_w.World, "halo");
        var halo = node.AddComponent<CameraHalo>();
        // The roll is held at -10 from z = 50 upward and at 10 from z = 15 downward; 32.5 is the
        // middle of that span and gives 0.
        foreach (var (z, roll) in new[] { (60f, -10f), (50f, -10f), (32.5f, 0f), (15f, 10f), (0f, 10f) })
        {
            node.Position = new Vector3(0, 0, z);
            halo.Apply();
            Assert.Equal(roll, Signed(node.LocalEulerAngles.Z), 2);
        }
    }
}
