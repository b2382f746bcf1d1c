using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Draws a beam from the attacker's link node to the target's for its show time, the far end following the target.
/// The beam is the first line element of the effect's template, taken when the template arrives.
/// </summary>
public sealed class LaserControl : Component
{
    public float _showTime = 1;
    public HeroLinkPoint _attackPoint;
    public HeroLinkPoint _hitPoint;
    public Vector3 _attackerOffestPos;
    public Vector3 _hitterOffestPos;
    public List<float> _continueDelay = [];
    public Node? _startBoneTrans;
    public Node? _endBoneTrans;
    public LineRenderer? _lineRender;
    public Effect? _eff;
    public bool _isLeft;
    public float _passTime;
    public float _modelScale = 1;
    Node? _self;

    protected override void OnCreate() => _self = Node;

    public void SetData(LaserData data)
    {
        _showTime = data._showTime;
        _attackPoint = data._attackPoint;
        _hitPoint = data._hitPoint;
        _attackerOffestPos = data._attackerOffestPos;
        _hitterOffestPos = data._hitterOffestPos;
        _continueDelay = data._continuesDelay;
    }

    public void Init(bool isLeft, Effect eff, Node startTrans, Node endTrans)
    {
        if (_self is null)
            return;
        _passTime = 0;
        _lineRender = null;
        _modelScale = startTrans.LossyScale.X;
        _self.LocalScale = new Vector3(_modelScale);
        _eff = eff;
        _isLeft = isLeft;
        _startBoneTrans = MissileControl.LinkNode(startTrans, _attackPoint);
        if (!isLeft && !MissileControl.IsMountedBattle())
        {
            _attackerOffestPos =
                new Vector3(-_attackerOffestPos.X, _attackerOffestPos.Y, -_attackerOffestPos.Z) * _modelScale;
            _hitterOffestPos =
                new Vector3(-_hitterOffestPos.X, _hitterOffestPos.Y, -_hitterOffestPos.Z) * endTrans.LossyScale.X;
            _self.LocalEulerAngles += new Vector3(0, 180, 0);
        }
        _self.Position = _startBoneTrans.Position + _attackerOffestPos;
        _endBoneTrans = MissileControl.LinkNode(endTrans, _hitPoint);
        // The template is still on its way when the beam is placed: the line is taken once it is there.
        if (eff.mod is not null)
            TakeLine();
        else
            eff.RunAfterLoad(TakeLine);
    }

    void TakeLine()
    {
        if (_eff?.mod is not { } instance || !IsAlive())
            return;
        _lineRender = instance.GetComponentInChildren<LineRenderer>();
        if (_lineRender is null || _self is null)
            return;
        _lineRender.UseWorldSpace = true;
        _lineRender.SetPositions([_self.Position, EndPoint()]);
    }

    Vector3 EndPoint() => (_endBoneTrans.IsAlive() ? _endBoneTrans!.Position : _self!.Position) + _hitterOffestPos;

    bool IsAlive() => _self is not null && _self.IsAlive();

    protected override void OnUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the beam; the show time counts game time, whatever the effect's speed.</summary>
    public void Step(float dt)
    {
        if (_lineRender is null)
            return;
        _passTime += dt;
        if (_showTime < _passTime)
        {
            _lineRender = null;
            _eff?.Release();
            Enabled = false;
            return;
        }
        if (_lineRender.PositionCount >= 2)
            _lineRender.SetPosition(1, EndPoint());
    }
}
