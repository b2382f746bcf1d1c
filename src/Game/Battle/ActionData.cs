using Dustwell.Engine.Core;

namespace Dustwell.Game.Battle;

/// <summary>The priority of a change of the battle's speed; a change weaker than the one in force is ignored.</summary>
public enum FightPauseType
{
    None = 0,

    /// <summary>The sides' initial state.</summary>
    Normal = 1,

    /// <summary>A fighter's return to full speed after its skill.</summary>
    Skill = 2,

    /// <summary>The highlight of a special skill.</summary>
    LinkSkill = 3,

    /// <summary>Fighters whose death is played early.</summary>
    DieSkill = 4,

    /// <summary>A full pause while an information panel covers the battle.</summary>
    All = 5,
}

/// <summary>One skill hit on its way from attacker to target, shared by the fighter and the effects that carry it.</summary>
public sealed class ActionData
{
    public int _attackId;
    public int _targetId;

    /// <summary>The health change to apply to the target.</summary>
    public int _addHp;

    /// <summary>The part of the health change still to show.</summary>
    public int _calcHp;
    public Node? _attackTrans;
    public Node? _targetTrans;
    public bool _isCrit;
    public bool _isMiss;
    public Action? _roundComplete;
    public bool _finalRound = true;
    public bool _isHittedAttack;

    /// <summary>The attacker's animation, whose hit sound plays where the blow lands.</summary>
    public string _animName = "";

    /// <summary>A miss is a blow whose miss flag is 0; a flag of 1 is a hit.</summary>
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

/// <summary>One state shown on a fighter: its show type and priority, its key and how often it is stacked.</summary>
public sealed class FightState
{
    public int _type = -1;
    public int _priority = -1;
    public string _stateName = "";
    public int _stateCount = -1;
    public bool _show;
}
