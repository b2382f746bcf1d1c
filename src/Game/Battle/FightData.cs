using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Expedition;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>The kind of battle being prepared or played.</summary>
public enum FightType
{
    /// <summary>A stage round: the heroes are placed inside the battle scene.</summary>
    BuzhenFight = 2,

    /// <summary>Playback of a received script.</summary>
    Fight = 3,
    FriendPK = 4,
    Adventure = 5,

    /// <summary>Defined; no mode sets it.</summary>
    PvpBase = 6,
    GangBoss = 7,
}

/// <summary>The argument of the end of a battle: who won and which module the battle belongs to.</summary>
public sealed class FightArgs(bool isWin, string modName) : LogicEventArgs
{
    public bool _isWin = isWin;
    public string _modName = modName;
}

/// <summary>
/// The battle script the server sent and what other features read of the last battle. A script is a
/// <c>res_play_fight</c> followed by as many rounds messages as it announced; the last of them starts the playback,
/// either in the battle scene the module names or in the scene where the player has just placed the heroes, and
/// holds every later message until the battle has been shown.
/// </summary>
public sealed class FightData : DataBase
{
    public const string kParamTable = "Assets/Config/Fight/param.asset";
    public const string kFightSceneInfoTable = "Assets/Config/Fight/FightSceneInfo.asset";

    public const string kRoundFight = "roundfight";
    public const string kPvpBase = "pvp_base";
    public const string kPvpCross = "pvp_cross";
    public const string kPvpTeam = "pvp_team";
    public const string kGangBoss = "gang_boss";
    public const string kExpeditionFight = "expeditionfight";
    public const string kAdventureFight = "adventurefight";
    public const string kEscortFight = "escortfight";
    public const string kFriend = "friend";
    public const string kGm = "gm";

    /// <summary>Modules whose script, wherever it arrives, loads the battle scene of its own row.</summary>
    static readonly string[] s_sceneModules = [kGm, kPvpBase, kPvpTeam, kExpeditionFight, kGangBoss, kPvpCross];

    public List<fight.fighter> _fighters = [];
    public List<fight.round_list> _rounds = [];
    public bool _isLeftWin;
    public string _modName = "";
    public List<fight.damage_result> _damages = [];
    public int _roundProCnt;
    public List<int> _hIds = [];
    public List<int> _atkHeroId = [];
    public readonly List<fight.damage_result> _leftDamages = [];
    public readonly List<fight.damage_result> _rightDamages = [];
    public readonly List<fight.fighter> _leftFighters = [];
    public readonly List<fight.fighter> _rightFighters = [];
    public readonly List<int> _leftStars = [];
    public readonly List<int> _rightStars = [];
    public int _maxDamage;
    public int _maxBeDamage;
    FightType _fightType = FightType.Fight;
    public string _buzhenEnemyId = "";
    bool _inFight;
    float _normalSpeed = 1;
    float _upSpeed = 2;

    public FightData() => InitParam();

    public FightType fighteType
    {
        get => _fightType;
        set => _fightType = value;
    }

    public bool inFight => _inFight;

    public float normalSpeed => _normalSpeed;

    public float upSpeed => _upSpeed;

    public string modName => _modName;

    /// <summary>The two battle speeds; the constructor's 1 and 2 stand while the table has no row.</summary>
    void InitParam()
    {
        var row = AppContext.instance.configMgr.LoadConfig(kParamTable)?.Item(1);
        if (row?.GetValueOrDefault("normalSpeed") is int normal)
            _normalSpeed = normal / 1000f;
        if (row?.GetValueOrDefault("upSpeed") is int up)
            _upSpeed = up / 1000f;
    }

    // ---- the formation step ---------------------------------------------------------------------------------------

    /// <summary>Enters a battle scene in which the player places the heroes against an enemy team.</summary>
    public void StartBuzhen(string enemyTeamId, SceneType type, FightType fightType)
    {
        _fightType = fightType;
        _buzhenEnemyId = enemyTeamId;
        AppContext.instance.sceneMgr.EnterScene(type);
    }

    /// <summary>Enters a battle scene in which the player places the given heroes.</summary>
    public void StartBuzhen(List<int> hids, SceneType type, FightType fightType)
    {
        _fightType = fightType;
        _atkHeroId = hids;
        AppContext.instance.sceneMgr.EnterScene(type);
    }

    // ---- the script -----------------------------------------------------------------------------------------------

    public void ResPlayFight(fight.res_play_fight m)
    {
        _fighters = m.fighters;
        _rounds.Clear();
        _isLeftWin = m.win;
        _modName = m.mod_name;
        _damages = m.damage_results;
        _roundProCnt = m.round_proto_cnt;
        DealResults();
        // A script that announces no rounds would wait for ever: it is dropped at once.
        if (_roundProCnt <= 0)
            Log.Warning($"A battle script of {_modName} announces {_roundProCnt} rounds messages; it is not played.");
    }

    public void ResFightRound(fight.res_play_fight_rounds m)
    {
        int c = _roundProCnt;
        if (c <= 0)
        {
            Log.Warning("A rounds message arrived without a battle script waiting for it; it is dropped.");
            return;
        }
        _rounds.AddRange(m.rounds);
        _roundProCnt = c - 1;
        if (c == 1)
            EnterFight();
    }

    /// <summary>
    /// Starts the playback of the complete script and pauses the message pump until the battle has been shown. A
    /// script that cannot be shown (no tick at all, or a module whose scene row is missing) is dropped and the pump
    /// goes on.
    /// </summary>
    public void EnterFight()
    {
        if (_rounds.Count == 0)
        {
            Log.Warning($"A battle script of {_modName} holds no tick; it is not played.");
            return;
        }
        var sceneMgr = AppContext.instance.sceneMgr;
        var cur = sceneMgr.GetCurScene();
        SceneType? enter = null;
        if (Array.IndexOf(s_sceneModules, _modName) >= 0)
        {
            if (SceneOfModule(_modName) is not { } type)
                return;
            enter = type;
        }
        else if (_modName == kAdventureFight)
        {
            if (cur?.GetType() == typeof(AdventureScene))
            {
                if (SceneOfModule(_modName) is not { } type)
                    return;
                enter = type;
            }
        }
        else if (_modName == kRoundFight)
        {
            if (cur is not FightScene)
                enter = SceneType.LandHorseFight;
        }
        // Fired into a scene that holds no battle, the script would have nobody to play it.
        if (enter is null && cur is not FightScene && _modName != kEscortFight)
        {
            Log.Warning($"A battle script of {_modName} arrived outside a battle scene; it is not played.");
            return;
        }
        _fightType = FightType.Fight;
        _inFight = true;
        if (_modName == kEscortFight)
        {
            // The duel's battle is entered here, and the escort's run panel hears the event and steps aside: the
            // panel may have been released while closed (during a long battle) or may still be loading, and then
            // nobody would enter the battle while the pump waits.
            sceneMgr.EnterScene(SceneType.ForestHorseFight);
            GFunc.FireEvent(EventDefines.OnResPlayFight);
        }
        else if (enter is { } scene)
            sceneMgr.EnterScene(scene);
        else
            GFunc.FireEvent(EventDefines.OnResPlayFight);
        NetManager.self?.netCenter.Pause();
    }

    /// <summary>The battle scene of a module's row, or none (logged) when the row is missing or names no battle scene.</summary>
    public static SceneType? SceneOfModule(string modName)
    {
        var value = AppContext.instance.configMgr.LoadConfig(kFightSceneInfoTable)?.Item(modName, "scene");
        if (value is int scene && SceneMgr.IsFightScene((SceneType)scene))
            return (SceneType)scene;
        Log.Warning($"No battle scene is configured for the module {modName}; its battle is not played.");
        return null;
    }

    /// <summary>Splits the totals by side, in server order, and finds the largest of each kind.</summary>
    public void DealResults()
    {
        _leftDamages.Clear();
        _rightDamages.Clear();
        _leftFighters.Clear();
        _rightFighters.Clear();
        _leftStars.Clear();
        _rightStars.Clear();
        _maxDamage = 0;
        _maxBeDamage = 0;
        foreach (var t in _damages)
        {
            var p = _fighters.Find(f => f.id == t.id);
            if (p is not null)
            {
                bool left = p.side == 1;
                (left ? _leftDamages : _rightDamages).Add(t);
                (left ? _leftFighters : _rightFighters).Add(p);
                (left ? _leftStars : _rightStars).Add(p.star);
            }
            _maxDamage = Math.Max(_maxDamage, t.damage);
            _maxBeDamage = Math.Max(_maxBeDamage, t.be_damage);
        }
    }

    /// <summary>The player has left the result: the battle is over and its ticks are dropped.</summary>
    public void FinishFight()
    {
        _inFight = false;
        _rounds.Clear();
    }

    // ---- statistics, attack team, speed ----------------------------------------------------------------------------

    public void ReqLastSkipDamage() => GFunc.AskRPC(new fight.req_last_skip_damage());

    public void ResLastSkipDamage(fight.res_last_skip_damage m)
    {
        _fighters = m.fighters;
        _damages = m.damage_results;
        DealResults();
        GFunc.FireEvent(EventDefines.LastFightDamages);
    }

    public void ResGetAtkTeam(fight.res_get_atk_team m) => _hIds = m.hids;

    public List<int> GetBuzhenHeroIds() => _hIds;

    public void SetBuzhenHeroIds(List<int> hids) => _hIds = hids;

    public void ReqUpdateSpeed(int speed) => GFunc.AskRPC(new fight.req_update_speed { speed = speed });
}
