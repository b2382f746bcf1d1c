using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Scene;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Battle
{
    /// <summary>The priority of a speed change; a holder ignores a change weaker than the one in force.</summary>
    // Pending(fight): the battle controller's own enumeration replaces this one.
    public enum FightPauseType
    {
        None = 0,
        Normal = 1,
        Skill = 2,
        LinkSkill = 3,
        DieSkill = 4,
        All = 5,
    }

    /// <summary>How a battle reached its scene.</summary>
    // Pending(fight): the battle data's own enumeration replaces this one.
    public enum FightType
    {
        None = 0,
        BuzhenFight = 2,
        Fight = 3,
    }

    /// <summary>One skill hit on its way from an attacker to a target.</summary>
    // Pending(fight): the battle controller's record replaces this one.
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

    /// <summary>One state shown on a combatant.</summary>
    // Pending(fight): the battle controller's record replaces this one.
    public sealed class FightState
    {
        public int _type = -1;
        public int _priority = -1;
        public string _stateName = "";
        public int _stateCount = -1;
        public bool _show;
    }

    /// <summary>The controller of one battle, as far as the combatants reach it.</summary>
    // Pending(fight): the tick scheduler's controller replaces this one; until then only the speed rules run.
    public sealed class FightManager
    {
        float _speed = 1;
        FightPauseType _pauseType = FightPauseType.None;
        readonly Dictionary<int, Vector3> _diePos = [];

        public Fighters? fighters { get; set; }

        /// <summary>The stored battle speed.</summary>
        public float timeScale { get; set; } = 1;

        public float speedFactor => _speed;

        public bool leaved { get; set; }

        public void SetSpeed(float speed, FightPauseType type)
        {
            if (type < _pauseType || (type == _pauseType && _speed == speed))
                return;
            _speed = speed;
            if (speed != 1)
            {
                _pauseType = type;
                fighters?.SetFighterSpeed(true, type);
            }
            else
            {
                fighters?.SetFighterSpeed(false, type);
                _pauseType = FightPauseType.None;
            }
        }

        public void Pause(FightPauseType type)
        {
            _speed = 0;
            _pauseType = type;
            fighters?.Pasue(type);
        }

        public void Resume()
        {
            _speed = 1;
            _pauseType = FightPauseType.None;
            fighters?.Resume();
        }

        public void AddDiePos(int id, Vector3 pos) => _diePos[id] = pos;

        public IReadOnlyDictionary<int, Vector3> DiePos() => _diePos;

        // Pending(fight): the tick scheduler pulls the soon-dying combatants' later actions forward.
        public void FinishSoonDieActions(float dieTime, OrderedDictionary<int, List<fight.action>> pauseIds) { }
    }

    /// <summary>A battle scene, as far as the combatants reach it.</summary>
    // Pending(fight): the battle scene replaces this one; no scene of this kind is entered until then.
    public class FightScene(uint id, SceneType type, string name) : SceneBase(id, type, name)
    {
        /// <summary>The current scene when it is a battle scene.</summary>
        public static FightScene? current => App.AppContext.instance.sceneMgr.curScene as FightScene;

        public FightManager? fightMgr { get; set; }

        public float yOffsetFactor { get; set; }

        public bool isHorseScene { get; set; }

        public float landMoveSpeed { get; set; }

        public Color multifyColor { get; set; } = Color.White;

        public Buzhen.BuzhenMgr? buzhenMgr { get; set; }

        public void SetFogColor(Color color) { }

        // Pending(fight): the stand positions by weapon column and free rows; here the first free row of the column.
        public int GenerateFightPosId(
            bool isLeft,
            int standType,
            Dictionary<int, Fighter> left,
            Dictionary<int, Fighter> right
        )
        {
            int column = Math.Clamp(standType, 1, 3);
            var taken = (isLeft ? left : right)
                .Values.Where(f => (int)f.xPosType == column)
                .Select(f => (int)f.yPosType);
            int row = Enumerable.Range(1, 5).FirstOrDefault(r => !taken.Contains(r), 3);
            return (isLeft ? 100 : 200) + column * 10 + row;
        }
    }

    /// <summary>The battle guide's talks before special skills.</summary>
    // Pending(fight): the battle guide replaces this one; no guide talk is pending until then.
    public sealed class FightGuide
    {
        public static FightGuide instance { get; } = new();

        public void InitGuideSkill(Dictionary<int, Fighter> leftFighters) { }

        public IEnumerator<object?> GuideSkill(int attackId)
        {
            yield break;
        }
    }

    /// <summary>The battle panel, as far as the teams reach it.</summary>
    // Pending(fight): the battle panel replaces this one; no panel is open until then.
    public sealed class PnlBattleUILogic
    {
        public static PnlBattleUILogic? Open() => null;

        public void SetInitData(List<int> leftCamps, List<int> rightCamps) { }
    }
}

namespace Dustwell.Game.Battle.Skill
{
    /// <summary>A combatant's request to play one animation's effects.</summary>
    // Pending(skillfx): the skill effect player's record replaces this one.
    public sealed class SkillData(string aniName, int[] effectIds, bool isLeft, bool isSlow)
    {
        public string aniName { get; } = aniName;
        public int[] effectIds { get; } = effectIds;
        public bool isLeft { get; } = isLeft;
        public bool isSlow { get; } = isSlow;
    }

    /// <summary>The skill effect player, as far as a combatant reaches it.</summary>
    // Pending(skillfx): the effect player replaces this one; until then every hit lands at once, as with no effects.
    public sealed class SkillEffectMgr
    {
        public static SkillEffectMgr instance { get; } = new();

        public void PlayEffect(
            uint resid,
            SkillData data,
            ActionData hit,
            HashSet<int> playedIds,
            Action<ActionData?> report
        ) => report(hit);
    }
}

namespace Dustwell.Game.Buzhen
{
    /// <summary>The formation stage of a battle scene, as far as the teams reach it.</summary>
    // Pending(formation): the formation stage replaces this one; no formation stands until then.
    public sealed class BuzhenMgr
    {
        public Battle.Fighter? GetSlot(bool isLeft, int slot) => null;
    }
}
