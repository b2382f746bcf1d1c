/*
 * Carries one projectile through a single launch, flight and arrival. The caller copies a record
 * in with SetData and sets the time scale, then calls Fire, which reads those fields to fix both
 * end points and the flight time. After that the fixed update drives Step, which places the node
 * with PointAt until the time is used up. OnFlyFinished then requests the burst, starts the shake,
 * hands the delete delay to the stored callback and disables the component. SkillEffect enables it
 * again before reusing it for another shot.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Flies one projectile from the attacker's link node to the target's along three curves (the x curve is the share
/// of the way covered, the y and z curves lift and swing it off the straight path) and reports its arrival, with an
/// optional burst and camera shake there.
/// </summary>
public sealed class MissileControl : Component
{
    public float _flySpeed = 15;
    public HeroLinkPoint _attackPoint;
    public HeroLinkPoint _hitPoint;
    public Vector3 _attackerOffestPos;
    public Vector3 _hitterOffestPos;
    public Vector3 _hitterScale;
    public Curve? _curveX;
    public Curve? _curveY;
    public Curve? _curveZ;
    public float _missileDeleteDelay;
    public bool _useHitRotate;
    public string _explosionPath = "";
    public float _explosionDelay;
    public List<float> _continueDelay = [];
    public bool _hasShake;
    public ShakeCameraData? _shakeData;
    public Vector3 _startPos;
    public Vector3 _endPos;
    public float _flyTime = 1;
    public float _passTime;
    public float _normalizedTime;
    public float _speed = 1;
    /// <summary>
    /// Longest flight, in seconds before _speed is applied, that is flown at all; a longer one
    /// arrives at once.
    /// </summary>
    public float _limitTime = 10;
    public float _modelScale = 1;
    public bool _isLeft;
    public bool _isFinshed;
    /// <summary>
    /// Non-null only between launch and arrival, so it also tells Step whether there is a flight to
    /// advance.
    /// </summary>
    Action<float>? _flyComplete;
    Node? _self;

    protected override void OnCreate() => _self = Node;

    public void SetData(MissileData data)
    {
        _flySpeed = data._flySpeed;
        _attackPoint = data._attackPoint;
        _hitPoint = data._hitPoint;
        _attackerOffestPos = data._attackOffset;
        _hitterOffestPos = data._hitterOffestPos;
        _hitterScale = data._hitterScale;
        _curveX = data._curveX;
        _curveY = data._curveY;
        _curveZ = data._curveZ;
        _missileDeleteDelay = data._missileDeleteDelay;
        _useHitRotate = data._useHitRotate;
        _explosionPath = data._explosionPath;
        _explosionDelay = data._explosionDelay;
        // Same list object as the record's, not a copy, so it must not be changed here.
        // SkillEffect reads it to time the follow-up projectiles.
        _continueDelay = data._continuesDelay;
        _hasShake = data._hasShake;
        // Missing curves become empty ones because ShakeCameraControl evaluates all three without
        // a null check.
        if (_hasShake)
            _shakeData = new ShakeCameraData
            {
                _delayTime = _explosionDelay,
                _actionTime = data._ShakeTime,
                _curveX = data._shakeCurveX ?? new Curve(),
                _curveY = data._shakeCurveY ?? new Curve(),
                _curveZ = data._shakeCurveZ ?? new Curve(),
            };
    }

    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>The link node of a model node: its table's entry, or the node itself.</summary>
    public static Node LinkNode(Node model, HeroLinkPoint point) =>
        model.GetComponent<LinkPointUtil>()?.Get(point) ?? model;

    public static bool IsMountedBattle() =>
        AppContext.instance.TryGetManager<SceneMgr>()?.curScene is FightScene { isHorseScene: true };

    static bool InBattleScene() => AppContext.instance.TryGetManager<SceneMgr>()?.curScene is FightScene;

    /// <summary>
    /// A half turn about the vertical axis: (1, 2, 3) becomes (-1, 2, -3).
    /// </summary>
    static Vector3 Mirrored(Vector3 v) => new(-v.X, v.Y, -v.Z);

    /// <summary>Launches; false when nothing flies (no start node, or not in a battle scene), so nothing will arrive.</summary>
    public bool Fire(bool isLeft, Node startTrans, Node endTrans, int targetId, Action<float> flyComplete)
    {
        _isLeft = isLeft;
        if (!startTrans.IsAlive() || _self is null)
            return false;
        _modelScale = startTrans.LossyScale.X;
        _self.LocalScale = new Vector3(_modelScale);
        var launch = _attackerOffestPos;
        var aim = _hitterOffestPos;
        if (!isLeft && !IsMountedBattle())
        {
            launch = Mirrored(launch) * _modelScale;
            aim = Mirrored(aim) * (endTrans.IsAlive() ? endTrans.LossyScale.X : 1);
            _self.LocalEulerAngles += new Vector3(0, 180, 0);
        }
        _startPos = LinkNode(startTrans, _attackPoint).Position + launch;
        // The callback is not stored yet, so a false return never invokes it; SkillEffect then
        // settles the hit itself.
        if (!InBattleScene())
            return false;
        // A recorded death position wins over a live target node and takes no aim offset. With
        // neither, the end equals the start, which gives a zero flight time and immediate arrival.
        if (FightManager.CurrentManager()?.DiePos().TryGetValue(targetId, out var fallen) == true)
            _endPos = fallen;
        else if (endTrans.IsAlive())
            _endPos = LinkNode(endTrans, _hitPoint).Position + aim;
        else
            _endPos = _startPos;
        _self.Position = _startPos;
        _isFinshed = false;
        _passTime = 0;
        _normalizedTime = 0;
        _flyComplete = flyComplete;
        // A distance of 30 at speed 15 gives 2 seconds; a speed of zero or less gives 0, which
        // avoids the division.
        _flyTime = _flySpeed > 0 ? Vector3.Distance(_startPos, _endPos) / _flySpeed : 0;
        // Here the callback runs before Fire returns, so the caller must be ready for the arrival
        // beforehand.
        if (_flyTime <= 0 || _flyTime > _limitTime)
            OnFlyFinished();
        return true;
    }

    /// <summary>The point of the flight at a share of its time.</summary>
    public Vector3 PointAt(float t) =>
        new(
            _startPos.X + (_curveX?.Evaluate(t) ?? t) * (_endPos.X - _startPos.X),
            (_curveY?.Evaluate(t) ?? 0) + _startPos.Y + t * (_endPos.Y - _startPos.Y),
            (_curveZ?.Evaluate(t) ?? 0) + _startPos.Z + t * (_endPos.Z - _startPos.Z)
        );

    protected override void OnFixedUpdate() => Step(Time.DeltaTime);

    /// <summary>One fixed step of flight, in game time times the projectile's own speed.</summary>
    public void Step(float dt)
    {
        if (_isFinshed || _self is null || _flyComplete is null)
            return;
        // Scales time rather than distance: at _speed 0.5 a 2 second flight lasts 4 seconds on the
        // same path.
        _passTime += dt * _speed;
        var t = Math.Min(1, _passTime / _flyTime);
        _normalizedTime = t;
        var old = _self.Position;
        var next = PointAt(t);
        // A step shorter than about 0.0001 units has no usable direction, so the last rotation is
        // kept.
        if ((next - old).LengthSquared() > 1e-8f)
            _self.Rotation = Mathx.LookRotation(next - old, Vector3.UnitY);
        _self.Position = next;
        if (_passTime >= _flyTime)
            OnFlyFinished();
    }

    void OnFlyFinished()
    {
        _isFinshed = true;
        if (_self is null || !_self.IsAlive())
            return;
        if (!string.IsNullOrEmpty(_explosionPath))
        {
            var direction = Vector3.Zero;
            if (_useHitRotate)
            {
                // At t = 1 the point would normally coincide with the end and leave no direction,
                // so x is sampled at 0.98. With no curves and x going from 0 to 10, p.X is 9.8 and
                // the direction is (0.2, 0, 0).
                var t = _normalizedTime;
                var p = new Vector3(
                    _startPos.X + (_curveX?.Evaluate(0.98f) ?? 0.98f) * (_endPos.X - _startPos.X),
                    (_curveY?.Evaluate(t) ?? 0) + _startPos.Y + t * (_endPos.Y - _startPos.Y),
                    (_curveZ?.Evaluate(t) ?? 0) + _startPos.Z + t * (_endPos.Z - _startPos.Z)
                );
                direction = _endPos - p;
            }
            SkillEffectMgr.instance.AddExplosionEffect(
                _explosionPath,
                _endPos,
                _hitterScale,
                direction,
                _explosionDelay
            );
            // Nested under the burst, so a missile without an explosion path does not shake the
            // camera.
            if (_hasShake && _shakeData is not null && AppContext.instance.mainCameraNode is { } camera)
            {
                // Reusing a running shake keeps the resting position it stored when attached; a
                // second component would store an already displaced one.
                var shake = camera.GetComponent<ShakeCameraControl>() ?? camera.AddComponent<ShakeCameraControl>();
                shake.Reset();
                shake.SetData(_shakeData);
                shake.SetSpeed(_speed);
            }
        }
        // Cleared before the call so that one launch reports once, even if the callback leads back
        // here.
        var report = _flyComplete;
        _flyComplete = null;
        // With a delay of zero SkillEffect releases the projectile inside this call.
        report?.Invoke(_missileDeleteDelay);
        Enabled = false;
    }
}
