using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.Scene;

namespace Dustwell.Game.Battle;

/// <summary>One skill hit on its way from attacker to target, shared by the fighter and the effects that carry it.</summary>
// Pending(fight): the battle core's own hit record.
public sealed class ActionData
{
    public int _attackId;
    public int _targetId;
    public int _addHp;
    public int _calcHp;
    public Node? _attackTrans;
    public Node? _targetTrans;
    public bool _isCrit;
    public bool _isMiss;
    public Action? _roundComplete;
    public bool _finalRound = true;
    public bool _isHittedAttack;

    public ActionData(
        int attackId,
        int targetId,
        int addHp,
        Node? attackTrans,
        Node? targetTrans,
        int isCrit,
        int isMiss
    )
    {
        _attackId = attackId;
        _targetId = targetId;
        _addHp = addHp;
        _calcHp = addHp;
        _attackTrans = attackTrans;
        _targetTrans = targetTrans;
        _isCrit = isCrit == 1;
        _isMiss = isMiss == 0;
    }
}

/// <summary>The battle's controller, as far as the effects ask it: where the fallen lie.</summary>
// Pending(fight): the controller; until it exists no battle runs and nobody has fallen.
public sealed class FightManager
{
    readonly Dictionary<int, Vector3> _fightDiePos = [];

    public static FightManager? CurrentManager() => null;

    public Dictionary<int, Vector3> DiePos() => _fightDiePos;
}

/// <summary>One fighter of a battle.</summary>
// Pending(fighter): the fighter itself; until then nobody has fallen.
public class Fighter(uint resid) : Character(resid)
{
    public bool isDead => false;
}

/// <summary>The two teams of one battle, keyed by the script's fighter ids.</summary>
// Pending(fighter): the teams themselves.
public sealed class Fighters
{
    public readonly Dictionary<int, Fighter> _leftFighters = new(5);
    public readonly Dictionary<int, Fighter> _rightFighters = new(5);
}
