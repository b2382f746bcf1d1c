using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Scene;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// The tick scheduler: battle time becomes ticks of half a second, each tick's actions go to the teams, deaths are
/// pulled forward for a highlight, and the end of the battle is timed from the last tick.
/// </summary>
public sealed class RoundCommand
{
    /// <summary>Game seconds from the last tick to the end, waited in ten slices so that a pause holds it.</summary>
    public const float kFinishSlice = 0.35f;
    public const int kFinishSlices = 10;

    /// <summary>The state key that marks a fighter's death (the name of its die animation).</summary>
    public const string kDieState = "die";

    List<fight.round_list> _rounds = [];
    Fighters? _fighters;
    float _passTime;
    int _curRound;
    int _curListIndex;
    readonly List<fight.action> _soonDieActions = [];
    readonly float _roundTime = 0.5f;
    bool _isInit;
    bool _isFinish;
    bool _isLeftWin;
    int _finalActionCount;
    CoTask? _finishTask;
    bool _leaved;
    int _curFinishCount;

    /// <summary>Hands one tick's actions to the teams; tests listen here to see what was released and when.</summary>
    public event Action<int, List<fight.action>>? RoundPlayed;

    public int curRound => _curRound;

    public float passTime => _passTime;

    public bool finishing => _finishTask is { isRunning: true };

    public IReadOnlyList<fight.action> soonDieActions => _soonDieActions;

    /// <summary>
    /// Takes the battle's script. The scheduler keeps its own list of the ticks: the battle data's list is emptied
    /// when a result is left and refilled by the next script, which may come while this battle still plays (a result
    /// panel of the battle before, a replay started over it), and a battle that lost its last tick would never end.
    /// </summary>
    public void Init(List<fight.round_list> rounds, Fighters fighters, float startTime, bool isLeftWin)
    {
        _rounds = [.. rounds];
        _fighters = fighters;
        _passTime = 0;
        _curRound = 0;
        _curListIndex = 0;
        _isLeftWin = isLeftWin;
        _isInit = true;
        _isFinish = false;
        _finalActionCount = 0;
    }

    /// <summary>
    /// Advances battle time by <paramref name="deltaTime"/>; releases at most one entry a tick. An entry whose number
    /// lies behind the clock (repeated or out of order) is played at the next tick instead of holding back every later
    /// one; each takes a tick of its own, since a tick's highlight stops the clock until it has played and must not
    /// be overtaken by another tick started beside it.
    /// </summary>
    public void FixedStep(float deltaTime)
    {
        if (!_isInit || _leaved)
            return;
        _passTime += deltaTime;
        if (_passTime > _roundTime * _curRound)
        {
            if (_curListIndex < _rounds.Count && Due(_rounds[_curListIndex].round) <= _curRound)
                PlayEntry();
            _curRound++;
        }
        if (_finishTask is { } task)
        {
            if (deltaTime != 0)
                task.Resume();
            else
                task.Pause();
        }
    }

    /// <summary>
    /// The tick an entry plays at: its own, or the battle clock's last for one numbered past it, so that a script
    /// that names a tick no battle reaches still ends with the clock instead of holding the battle open.
    /// </summary>
    int Due(int round) => Math.Min(round, (int)(PnlBattleUILogic.kFightSeconds / _roundTime));

    void PlayEntry()
    {
        var entry = _rounds[_curListIndex];
        bool last = _curListIndex == _rounds.Count - 1;
        _curListIndex++;
        if (last)
        {
            _curFinishCount = 0;
            _finalActionCount = entry.action_list.Count;
        }
        DoRound(entry.action_list, null);
        if (last && _finishTask is null)
            _finishTask = new CoTask(WaitFinish(), null, "FightFinish");
    }

    public void DoRound(List<fight.action> actions, Action? roundComplete)
    {
        RoundPlayed?.Invoke(_curRound, actions);
        _fighters?.DoAction(actions, roundComplete);
    }

    public IEnumerator<object?> WaitFinish()
    {
        for (int i = 0; i < kFinishSlices; i++)
            yield return Wait.Seconds(kFinishSlice);
        _curFinishCount = _finalActionCount;
        PlayFinish();
    }

    public void PlayFinish()
    {
        if (_isFinish || _leaved)
            return;
        _curFinishCount++;
        if (_curFinishCount < _finalActionCount)
            return;
        _isFinish = true;
        if (_fighters is { } fighters)
            foreach (var fighter in (_isLeftWin ? fighters.leftFighters : fighters.rightFighters).Values)
                fighter.Play(HeroAnimationType.idle, 0);
        if (AppContext.instance.sceneMgr.GetCurScene() is FightScene scene)
            scene.GetFightMgr()?.FinishFight();
    }

    /// <summary>
    /// Before a highlight freezes the battle: every fighter that dies within <paramref name="dieTime"/> seconds of
    /// playback, and is not highlighting now, plays its remaining actions at once; its death stays in its tick.
    /// </summary>
    public void FinishSoonDieActions(float dieTime, IReadOnlyDictionary<int, List<fight.action>> pauseIds)
    {
        _soonDieActions.Clear();
        int look = (int)(dieTime / _roundTime) + 1;
        int from = _curRound,
            to = _curRound + look;
        var dying = new HashSet<int>();
        foreach (var entry in _rounds)
        {
            if (entry.round < from || entry.round > to)
                continue;
            foreach (var a in entry.action_list)
                if (
                    a.action_type == (int)ActionType.addState
                    && a.add_s == kDieState
                    && !pauseIds.ContainsKey(a.attack)
                )
                    dying.Add(a.attack);
        }
        foreach (var entry in _rounds)
        {
            if (entry.round < from || entry.round > to)
                continue;
            var list = entry.action_list;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var a = list[i];
                if (dying.Contains(a.attack) && a.add_s != kDieState)
                {
                    list.RemoveAt(i);
                    _soonDieActions.Add(a);
                }
            }
        }
        SkillEffectMgr.instance.Resume(dying);
        if (_soonDieActions.Count > 0)
            _fighters?.DoDieAction(_soonDieActions);
    }

    /// <summary>No tick is released and no end is fired after this.</summary>
    public void Leave()
    {
        _finishTask?.Stop();
        _finishTask = null;
        _leaved = true;
    }
}
