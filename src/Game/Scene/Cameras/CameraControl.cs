using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using EngineCamera = Dustwell.Engine.Rendering.Camera;

namespace Dustwell.Game.Scene.Cameras;

/// <summary>
/// Moves a scene's camera in answer to gestures: a one-finger drag pans it so that the ground under the finger
/// follows the finger, a pinch raises or lowers it while tilting it and changing its field of view, and a zoom pushed
/// past the height range springs back when the fingers lift. Every pan target is held inside a border that narrows
/// with the height. Three motions may run together and advance in this order each frame: the smooth pan, the
/// spring-back and the glide after a drag is let go.
/// </summary>
public class CameraControl
{
    /// <summary>The largest pinch delta a single update may carry, either way.</summary>
    public const float kZoomDeltaLimit = 100;
    const float kArrived = 0.00001f;
    const float kReboundDone = 0.1f;

    EngineCamera? _camera;
    Node? _cameraTrans;
    Vector3 _targetPos;
    bool _isFixedCamera;
    readonly Plane _refPlane = new(Vector3.UnitY, 0);
    bool _zoomRebound;
    float _reboundTargetY;
    bool _needSmoothMove;
    bool _isAutoMove;
    Vector2 _deltaMove;
    int _moveCount;
    Vector2 _autoStartPoint;
    Vector3 _autoCameraPos;
    Vector2 _autoMovePoint;
    float _autoMoveDelta;
    Vector2 _dragStartPoint;
    Vector3 _dragStartCameraPos;
    CameraFactor? _camFactors;

    public CameraControl(EngineCamera? cam)
    {
        _camera = cam;
        _cameraTrans = cam?.Node;
        _targetPos = _cameraTrans?.Position ?? Vector3.Zero;
    }

    /// <summary>The limits and rates; none until <see cref="InitCamera"/>.</summary>
    public CameraFactor? camFactors
    {
        get => _camFactors;
        set => _camFactors = value;
    }

    /// <summary>While set, drags and pinches are ignored; moves asked by the scene still run.</summary>
    public bool isFixedCamera
    {
        set => _isFixedCamera = value;
    }

    public EngineCamera? camera => _camera.IsAlive() ? _camera : null;

    public bool isSmoothMoving => _needSmoothMove;

    public bool isRebounding => _zoomRebound;

    public bool isAutoMoving => _isAutoMove;

    public int moveCount => _moveCount;

    public Vector3 targetPos => _targetPos;

    Node? Trans => _cameraTrans.IsAlive() ? _cameraTrans : null;

    CameraFactor Factors => _camFactors ??= new CameraFactor();

    // ---- life cycle -----------------------------------------------------------------------------------------------

    /// <summary>Gives the camera its pose and installs the default limits; a scene may assign others afterwards.</summary>
    public virtual void InitCamera(Vector3 pos, Vector3 euler, float fov)
    {
        if (Trans is { } t)
        {
            t.LocalPosition = pos;
            t.LocalEulerAngles = euler;
            _targetPos = t.Position;
        }
        if (camera is { } c)
            c.FieldOfView = fov;
        _camFactors = new CameraFactor();
    }

    public virtual void OnFixedUpdate() { }

    public virtual void OnUpdate()
    {
        if (Trans is null)
            return;
        SmoothMove();
        ZoomRebound();
        AutoMove();
    }

    public virtual void OnLateUpdate() { }

    public virtual void Release()
    {
        _camera = null;
        _cameraTrans = null;
    }

    /// <summary>Ends every motion: spring-back, smooth pan and glide.</summary>
    public void Stop()
    {
        _zoomRebound = false;
        _moveCount = 0;
        _needSmoothMove = false;
        _isAutoMove = false;
    }

    /// <summary>Pans smoothly to a camera position, held inside the border.</summary>
    public void CameraMoveToPoint(Vector3 offset)
    {
        _targetPos = ClampToBorder(offset);
        _needSmoothMove = true;
    }

    // ---- gestures -------------------------------------------------------------------------------------------------

    public virtual void OnFirstFingerDrag(Vector2 pos, Vector2 deltaMove, int phase)
    {
        if (_isFixedCamera || Trans is not { } t)
            return;
        switch (phase)
        {
            case 1:
                _dragStartPoint = pos;
                _dragStartCameraPos = t.Position;
                break;
            case 2:
                if (_dragStartPoint == Vector2.Zero)
                    return;
                _deltaMove = deltaMove;
                _autoMovePoint = pos;
                _moveCount++;
                if (deltaMove == Vector2.Zero)
                    return;
                var moved = ScreenPoint2WorldPosition(pos) - ScreenPoint2WorldPosition(_dragStartPoint);
                _targetPos = ClampToBorder(_dragStartCameraPos - moved);
                _needSmoothMove = true;
                break;
            case 3:
                SetAutoMove(true);
                break;
        }
    }

    public virtual void OnPinch(Vector2 pos, float delta, float gap, int phase)
    {
        if (_isFixedCamera || Trans is not { } t)
            return;
        delta = Math.Clamp(delta, -kZoomDeltaLimit, kZoomDeltaLimit);
        switch (phase)
        {
            case 1:
                Stop();
                break;
            case 2:
                if (delta != 0)
                    ZoomCamera(delta);
                break;
            case 3:
                var f = Factors;
                float y = t.Position.Y;
                if (y < f.minY || y > f.maxY)
                {
                    _reboundTargetY = Math.Clamp(y, f.minY, f.maxY);
                    _zoomRebound = true;
                }
                break;
        }
    }

    /// <summary>A positive delta lowers the camera and flattens its tilt; the height may overshoot the range a little.</summary>
    void ZoomCamera(float delta)
    {
        var t = Trans!;
        var f = Factors;
        float lo = f.minY - f.reboundOffsetY;
        float hi = f.maxY + f.reboundOffsetY;
        var pos = t.Position;
        if ((delta > 0 && pos.Y <= lo) || (delta < 0 && pos.Y >= hi))
            return;
        float dt = Time.DeltaTime;
        pos.Y = Math.Clamp(pos.Y - delta * dt * f.zoomFactor, lo, hi);
        t.Position = pos;
        _targetPos.Y = pos.Y;
        var euler = t.LocalEulerAngles;
        if ((delta > 0 && euler.X <= f.minRotateX) || (delta < 0 && euler.X >= f.maxRotateX))
            return;
        euler.X = Math.Clamp(euler.X - delta * dt * f.zoomRatateFactor, f.minRotateX, f.maxRotateX);
        t.LocalEulerAngles = euler;
        UpdateFieldOfView();
    }

    /// <summary>The field of view of the camera's height, unclamped, so that it keeps changing while the height overshoots.</summary>
    public void UpdateFieldOfView()
    {
        if (camera is not { } c || Trans is not { } t)
            return;
        var f = Factors;
        c.FieldOfView = f.fovForMinY + (t.Position.Y - f.minY) * f.fovFactor;
    }

    // ---- the three motions ----------------------------------------------------------------------------------------

    void SmoothMove()
    {
        if (!_needSmoothMove)
            return;
        var t = Trans!;
        float weight = Math.Min(1, Factors.smoothMoveFactor * Time.DeltaTime);
        var pos = Vector3.Lerp(t.Position, _targetPos, weight);
        t.Position = pos;
        if (Vector3.Distance(pos, _targetPos) < kArrived)
            _needSmoothMove = false;
    }

    /// <summary>Closes a share of the height gap each frame; it ends in the range or once the gap is small.</summary>
    void ZoomRebound()
    {
        if (!_zoomRebound)
            return;
        var t = Trans!;
        var f = Factors;
        var pos = t.Position;
        float gap = _reboundTargetY - pos.Y;
        pos.Y += gap * f.zoomReboundFactor;
        t.Position = pos;
        _targetPos.Y = pos.Y;
        UpdateFieldOfView();
        if ((pos.Y >= f.minY && pos.Y <= f.maxY) || MathF.Abs(gap) < kReboundDone)
            _zoomRebound = false;
    }

    /// <summary>With false, ends the glide; with true, starts it from the last drag update, if there was one.</summary>
    void SetAutoMove(bool auto)
    {
        if (!auto)
        {
            _moveCount = 0;
            _needSmoothMove = false;
        }
        else if (_moveCount > 0 && Trans is { } t)
        {
            _autoMoveDelta = _deltaMove.Length();
            _autoStartPoint = _autoMovePoint;
            _autoCameraPos = t.Position;
        }
        _isAutoMove = auto;
    }

    /// <summary>
    /// The glide after release decays the last drag delta until it is short. Its target stays where the camera stood
    /// when the finger lifted (held in the border): the glide holds the camera still for the frames it lasts.
    /// </summary>
    void AutoMove()
    {
        if (!_isAutoMove)
            return;
        var f = Factors;
        _autoMoveDelta *= f.autoMoveFactor;
        var v = _deltaMove == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(_deltaMove) * _autoMoveDelta;
        if (v == Vector2.Zero)
        {
            SetAutoMove(false);
            return;
        }
        var moved = ScreenPoint2WorldPosition(_autoMovePoint) - ScreenPoint2WorldPosition(_autoStartPoint);
        _targetPos = ClampToBorder(_autoCameraPos + moved);
        _needSmoothMove = true;
        if (v.Length() <= f.autoMoveThreshold)
        {
            _deltaMove = Vector2.Zero;
            SetAutoMove(false);
        }
    }

    // ---- ground and border ----------------------------------------------------------------------------------------

    /// <summary>Where the ray through a screen point meets the ground plane y = 0; zero when it does not, in front.</summary>
    public Vector3 ScreenPoint2WorldPosition(Vector2 point)
    {
        if (camera is not { } c)
            return Vector3.Zero;
        var ray = c.ScreenPointToRay(point);
        float denom = Vector3.Dot(_refPlane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f)
            return Vector3.Zero;
        float distance = -(Vector3.Dot(_refPlane.Normal, ray.Origin) + _refPlane.D) / denom;
        return distance > 0 ? ray.GetPoint(distance) : Vector3.Zero;
    }

    /// <summary>
    /// Holds a camera position inside the border: in the ground frame turned by the heading, x and z are clamped to
    /// ranges that move with the height above the lowest height; the height itself is left alone.
    /// </summary>
    public Vector3 ClampToBorder(Vector3 pos)
    {
        var f = Factors;
        var toFrame = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -f.rotateY * MathF.PI / 180);
        var p = Vector3.Transform(pos, toFrame);
        float h = p.Y - f.minY;
        p.X = Math.Clamp(
            p.X,
            Min(f.minXForMinY + h * f.minXFactor, f.maxXForMinY + h * f.maxXFactor),
            f.maxXForMinY + h * f.maxXFactor
        );
        p.Z = Math.Clamp(
            p.Z,
            Min(f.minZForMinY - h * f.minZFactor, f.maxZForMinY - h * f.maxZFactor),
            f.maxZForMinY - h * f.maxZFactor
        );
        var back = Vector3.Transform(p, Quaternion.Inverse(toFrame));
        return new Vector3(back.X, pos.Y, back.Z);
    }

    /// <summary>A lower bound that crosses the upper one gives way, so that a clamp never throws.</summary>
    static float Min(float lo, float hi) => MathF.Min(lo, hi);
}
