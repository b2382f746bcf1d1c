using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Shakes the main camera along three curves for a time and puts it back where it stood when the shake was attached.
/// A new shake while one runs starts over with the new curves, from the same resting place.
/// </summary>
public sealed class ShakeCameraControl : Component
{
    public float _delayTime;
    public float _actionTime = 1;
    public Curve _curveX = new();
    public Curve _curveY = new();
    public Curve _curveZ = new();
    public float _speed = 1;
    public bool _isFinshed;
    public float _passTime;
    public Vector3 _originPos;

    protected override void OnCreate() => _originPos = Node.LocalPosition;

    public void SetData(ShakeCameraData data)
    {
        _delayTime = data._delayTime;
        _actionTime = data._actionTime;
        _curveX = data._curveX;
        _curveY = data._curveY;
        _curveZ = data._curveZ;
    }

    public void SetSpeed(float speed) => _speed = speed;

    public void Reset()
    {
        _passTime = 0;
        _isFinshed = false;
    }

    protected override void OnFixedUpdate() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (_isFinshed)
            return;
        _passTime += dt * _speed;
        if (_actionTime <= _passTime)
        {
            _isFinshed = true;
            _passTime = 0;
            Node.LocalPosition = _originPos;
            Node.Destroy(this);
            return;
        }
        if (_passTime > 0)
        {
            var p = _passTime / _actionTime;
            Node.LocalPosition =
                _originPos + new Vector3(_curveX.Evaluate(p), _curveY.Evaluate(p), _curveZ.Evaluate(p));
        }
    }
}
