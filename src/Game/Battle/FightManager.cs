using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// The controller of one battle: it opens the battle panel, builds both teams from the script, lets them walk in,
/// reports the battle speed and starts the tick scheduler. During the battle it owns the battle clock's speed with
/// its pause priorities; at the end it fires <see cref="EventDefines.FightFinish"/> and lets the held messages in.
/// </summary>
public sealed class FightManager
{
    /// <summary>Global rate of game time while the teams walk in.</summary>
    public const float kEnterSpeed = 1.5f;

    /// <summary>Width of the battlefield in scene units; server lengths scale onto it.</summary>
    public const float kSceneWidth = 17;

    static float _serverLength = 1000;
    static float _sceneLengthScale = kSceneWidth / _serverLength;

    Fighters? _fighters;
    RoundCommand? _roundCommands;
    List<Protocol.Messages.fight.round_list> _script = [];
    bool _isLeftWin;
    bool _isInit;
    PnlBattleUILogic? _uiLogic;
    bool _leaved;
    float _speed = 1;
    bool _finished;
    readonly Dictionary<int, Vector3> _fightDiePos = new(5);
    FightPauseType _pauseType;

    static FightData Data => AppContext.instance.dataMgr.GetData<FightData>();

    public Fighters? fighters
    {
        get => _fighters;
        internal set => _fighters = value;
    }

    public RoundCommand? roundCommands => _roundCommands;

    public bool leaved => _leaved;

    public bool finished => _finished;

    public float speed => _speed;

    /// <summary>The battle clock's speed factor: 1 running, 0 frozen or paused.</summary>
    public float speedFactor => _speed;

    public FightPauseType pauseType => _pauseType;

    public bool isInit => _isInit;

    // ---- start ----------------------------------------------------------------------------------------------------

    public void Init(bool isHorseScene)
    {
        _fightDiePos.Clear();
        _leaved = false;
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        InitParam();
        _uiLogic = ui.ShowPanel<PnlBattleUILogic>(UIPanelID.Fight);
        _uiLogic?.RecordLocalSpeed();
        // The script is taken as the battle starts: the battle data may be emptied or released during the walk-in (a
        // result left, a session given up), and playback must not start on a script that has none of its ticks.
        _script = [.. Data._rounds];
        _isLeftWin = Data._isLeftWin;
        _fighters = new Fighters();
        if (Data.fighteType == FightType.BuzhenFight)
            DoInit();
        else
            _fighters._OnLoaded = OnLoaded;
        _fighters.Init(Data._fighters, isHorseScene);
        _ = FightGuide.instance;
    }

    /// <summary>Reads the battlefield's width in server units.</summary>
    public static void InitParam()
    {
        if (Param("xLength") is int length && length > 0)
        {
            _serverLength = length;
            _sceneLengthScale = kSceneWidth / length;
        }
    }

    static object? Param(string column) =>
        AppContext.instance.configMgr.LoadConfig(FightData.kParamTable)?.Item(1, column);

    /// <summary>A speed column of the parameters as a factor; 1 while the table has no such value.</summary>
    static float ParamFactor(string column) => Param(column) is int value ? value / 1000f : 1;

    /// <summary>Everybody has loaded, under the loading screen: what the script will show is made, then both teams walk in.</summary>
    public void OnLoaded()
    {
        _fighters?.PrepareShow(_script);
        DoInitMove();
    }

    /// <summary>Both teams walk in at the entry rate; playback starts when the longest walk is over.</summary>
    public void DoInitMove()
    {
        timeScale = kEnterSpeed;
        float d = 0;
        if (_fighters is { } fighters)
        {
            float inSpeed = ParamFactor("inSpeed");
            float enemyInSpeed = ParamFactor("enemyInSpeed");
            foreach (var fighter in fighters.leftFighters.Values)
                d = Math.Max(d, fighter.DoInitMove(inSpeed, Ease.Linear));
            foreach (var fighter in fighters.rightFighters.Values)
                d = Math.Max(d, fighter.DoInitMove(enemyInSpeed, Ease.Linear));
        }
        var timers = AppContext.instance.timerMgr;
        timers.SetUpdateMode(true);
        timers.SetTimeOut(d, DoInit);
    }

    /// <summary>Reports the speed, restores the player's rate and starts the scheduler; the clock runs once effects are ready.</summary>
    public void DoInit()
    {
        float s = timeScale;
        if (s == Data.normalSpeed)
            Data.ReqUpdateSpeed(1);
        else if (s == Data.upSpeed)
            Data.ReqUpdateSpeed(2);
        // Left during the walk, or skipped before playback began: nothing is started behind the result.
        if (_leaved || _finished)
            return;
        timeScale = s;
        _uiLogic?.InitTime();
        Resume();
        _roundCommands = new RoundCommand();
        _roundCommands.Init(_script, _fighters!, (float)Time.GameTime, _isLeftWin);
        SkillEffectMgr.instance.Init(
            _fighters!,
            () =>
            {
                _fighters?.PrepareEffects(_script);
                _isInit = true;
            }
        );
    }

    // ---- the two speeds -------------------------------------------------------------------------------------------

    /// <summary>
    /// The player's battle speed, as stored; setting it sets the global rate. The entry rate and the skip dialog's
    /// standstill are never stored, and a stored one of them reads as the normal speed.
    /// </summary>
    public float timeScale
    {
        get => StoredSpeed;
        set => SetRate(value);
    }

    public static float StoredSpeed
    {
        get
        {
            float normal = Data.normalSpeed;
            float stored = AppSettings.instance.GetFloat(AppSettings.SettingKey.FightSpeed, normal);
            return stored == 0 || stored == kEnterSpeed ? normal : stored;
        }
    }

    /// <summary>Sets the global rate; a rate other than the entry rate and the standstill is the player's speed.</summary>
    public static void SetRate(float value)
    {
        if (value != 0 && value != kEnterSpeed)
        {
            CurrentManager()?._uiLogic?.RefreshSpeed(value);
            AppSettings.instance.Set(AppSettings.SettingKey.FightSpeed, value);
        }
        Time.TimeScale = value;
    }

    /// <summary>The controller of the current battle scene, if any.</summary>
    public static FightManager? CurrentManager() =>
        AppContext.instance.sceneMgr.GetCurScene() is FightScene scene ? scene.GetFightMgr() : null;

    /// <summary>Called on every fixed step: the tick clock advances by the step times the battle speed.</summary>
    public void FixedStep()
    {
        if (_isInit && _roundCommands is { } rounds)
            rounds.FixedStep(Time.FixedDeltaTime * _speed);
    }

    /// <summary>Changes the battle clock's speed unless a stronger change is in force.</summary>
    public void SetSpeed(float speed, FightPauseType pauseType)
    {
        if (pauseType < _pauseType || (pauseType == _pauseType && _speed == speed))
            return;
        _speed = speed;
        _uiLogic?.SetSkillSpeed(speed);
        SkillEffectMgr.instance.SetSpeed(speed);
        if (speed != 1)
        {
            _pauseType = pauseType;
            _fighters?.SetFighterSpeed(true, pauseType);
        }
        else
        {
            _fighters?.SetFighterSpeed(false, pauseType);
            _pauseType = FightPauseType.None;
        }
    }

    /// <summary>Stops the battle clock whatever is in force.</summary>
    public void Pause(FightPauseType pauseType)
    {
        _speed = 0;
        _pauseType = pauseType;
        _uiLogic?.SetSkillSpeed(0);
        SkillEffectMgr.instance.Pause();
        _fighters?.Pasue(pauseType);
    }

    public void Resume()
    {
        _speed = 1;
        _pauseType = FightPauseType.None;
        if (HaveUiLogic())
            _uiLogic!.SetSkillSpeed(1);
        SkillEffectMgr.instance.Resume();
        _fighters?.Resume();
    }

    // ---- the end --------------------------------------------------------------------------------------------------

    /// <summary>Ends the battle once, with the script's result, and lets the held messages in.</summary>
    public void FinishFight()
    {
        if (_finished)
            return;
        _finished = true;
        _speed = 0;
        _roundCommands?.Leave();
        _roundCommands = null;
        GFunc.FireEvent(EventDefines.FightFinish, new FightArgs(Data._isLeftWin, Data._modName));
        NetManager.self?.netCenter.Resume();
    }

    public void FinishSoonDieActions(
        float dieTime,
        IReadOnlyDictionary<int, List<Protocol.Messages.fight.action>> pauseIds
    ) => _roundCommands?.FinishSoonDieActions(dieTime, pauseIds);

    public void AddDiePos(int id, Vector3 pos) => _fightDiePos[id] = pos;

    public Dictionary<int, Vector3> DiePos() => _fightDiePos;

    public bool HaveUiLogic() => _uiLogic is not null;

    /// <summary>The battle scene is being left: panel, teams, effects, timers and the global rate go back.</summary>
    public void OnLeave()
    {
        UIManager.instance.ClosePanel(UIPanelID.Fight);
        _uiLogic = null;
        _fightDiePos.Clear();
        _fighters?.OnLeave();
        _fighters = null;
        _roundCommands?.Leave();
        _roundCommands = null;
        SkillEffectMgr.instance.OnLeaveFight();
        GFunc.FireEvent(EventDefines.OnLeaveFight);
        _isInit = false;
        AppContext.instance.timerMgr.SetUpdateMode(false);
        Time.TimeScale = 1;
        CoTaskManager.instance?.StopTasks(CotaskType.Fight);
        _leaved = true;
    }
}
