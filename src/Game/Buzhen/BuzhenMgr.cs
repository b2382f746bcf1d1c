using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Expedition;
using Dustwell.Game.Hero;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Social;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Buzhen;

/// <summary>
/// The formation inside a battle scene. It stands the enemy team and the player's heroes on the battle's stand
/// positions, waits until every model has loaded, runs both teams in from off-stage, then reveals the lower part of the
/// formation panel. While the player picks, it adds and drops attackers (at most five, slots 0 to 4), and once the
/// battle's script has arrived and the formation is ready it starts the playback.
/// </summary>
public sealed class BuzhenMgr
{
    public const int kMaxSlots = 5;
    public const string kRoundFightGroup = "Assets/Config/BigMap/RoundFightGroup.asset";
    public const string kRoundFight = "Assets/Config/BigMap/RoundFight.asset";
    public const string kGangBoss = "Assets/Config/Gang/InfoGangBoss.asset";
    public const string kGangBossFightGroup = "Assets/Config/Gang/InfoGangBossFightGroup.asset";
    public const string kGangBossFight = "Assets/Config/Gang/InfoGangBossFight.asset";
    public const string kGridName = "buzhenGrid";
    public const string kHorseRunAudio = "ambient_horse_run";

    /// <summary>How often the set-up looks for models that could not load, which would otherwise hold it for ever.</summary>
    const float kLoadWatch = 0.5f;

    readonly Dictionary<int, Fighter> _leftFighters = new(kMaxSlots);
    readonly Dictionary<int, Fighter> _rightFighters = new(kMaxSlots);
    uint[] _heroIds = [];
    int[] _fightPosId = [];
    uint _buzhenTeamListner;
    bool _isHorseScene;
    bool _isAttackerInit;
    Node? _buzhenGrid;
    bool _isLeave;
    bool _isLoadReady;
    bool _canEnter;
    int _fighterCount;
    int _curLoadedNum;
    readonly List<uint> _timeOutTimer = new(12);

    // Fighters whose model load is still awaited: a load that fails, or a hero dropped while loading, is counted as
    // done, so that one missing model cannot hold the formation.
    readonly HashSet<Fighter> _awaited = [];
    uint _loadWatchTimer;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    static FightData Fight => AppContext.instance.dataMgr.GetData<FightData>();

    public bool isLoadReady => _isLoadReady;

    public bool isLeave => _isLeave;

    public int fighterCount => _fighterCount;

    public int curLoadedNum => _curLoadedNum;

    public IReadOnlyDictionary<int, Fighter> leftFighters => _leftFighters;

    public IReadOnlyDictionary<int, Fighter> rightFighters => _rightFighters;

    /// <summary>The fighter standing in a slot of a side (an enemy's slot is its place in the enemy team), if any.</summary>
    public Fighter? GetSlot(bool isLeft, int slot) => (isLeft ? _leftFighters : _rightFighters).GetValueOrDefault(slot);

    // ---- set-up ---------------------------------------------------------------------------------------------------

    public void InitBuzhen(string enemyId, List<int> heroIds, bool isHorseScene)
    {
        _isAttackerInit = false;
        _fighterCount = 0;
        _curLoadedNum = 0;
        _isLoadReady = false;
        _isHorseScene = isHorseScene;
        _canEnter = false;
        _isLeave = false;
        InitEscortListner();
        _timeOutTimer.Clear();
        _leftFighters.Clear();
        _rightFighters.Clear();
        _awaited.Clear();
        SkillEffectMgr.instance.Init(null, null);
        SetBuzhenGrid(false, true);
        if (UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain) is { } panel)
        {
            // A panel kept from an earlier formation may have been left while a hero ran in.
            panel._canFight = true;
            panel.SetShowMode(false);
            panel.SetData(AppContext.instance.dataMgr.GetData<BigMapData>().GetOpenBuzhenId(), FightData.kRoundFight);
        }
        var data = AppContext.instance.dataMgr;
        switch (Fight.fighteType)
        {
            case FightType.GangBoss:
                int bossId = int.TryParse(enemyId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)
                    ? b
                    : 0;
                GetGangBossTeam(bossId, out var stars, out var grades, out var cids);
                _fighterCount += cids.Length;
                SetEnemyTeamId(stars, cids, grades);
                break;
            case FightType.Adventure:
                var adventure = data.GetData<AdventureData>();
                int[] advCids = adventure.GetEnemyCid();
                _isAttackerInit = advCids.Length != 0;
                _fighterCount += advCids.Length;
                SetEnemyTeamId(adventure.GetEnemyStar(), advCids, adventure.GetEnemyGrade());
                break;
            case FightType.FriendPK:
                var friend = data.GetData<FriendData>();
                if (heroIds.Count == 0 && friend.cfgId.Count != 0)
                    _isAttackerInit = true;
                _fighterCount += friend.cfgId.Count;
                SetEnemyTeamId([.. friend.star], [.. friend.cfgId], [.. friend.grade]);
                break;
            default:
                SetEnemyTeamId(enemyId);
                break;
        }
        var roster = data.GetData<HeroData>();
        for (int i = 0; i < heroIds.Count && i < kMaxSlots; i++)
        {
            if (roster.GetBaseInfo(heroIds[i]) is null)
                continue;
            _fighterCount++;
            AddAttacker(i, heroIds[i], false);
        }
        UIManager.instance.ClosePanel(UIPanelID.Main);
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        _loadWatchTimer = Timers.AddTimer(kLoadWatch, CountFailedLoads);
    }

    /// <summary>Listens for the saved attack team, which places the heroes of a first formation.</summary>
    public void InitEscortListner() =>
        _buzhenTeamListner = GFunc.AddEvtListener(EventDefines.AttackTeam, _ => OnAttackTeam());

    /// <summary>Hides one half of the formation grid (the attackers' with <paramref name="left"/>); it never shows one.</summary>
    public void SetBuzhenGrid(bool show, bool left)
    {
        if (!_buzhenGrid.IsAlive())
            _buzhenGrid = World.Current.ActiveScene.Find(kGridName);
        if (_buzhenGrid is not { } grid)
            return;
        int child = left ? 0 : 1;
        if (child < grid.ChildCount)
            grid.GetChild(child).SetActive(false);
    }

    // ---- the enemy team -------------------------------------------------------------------------------------------

    /// <summary>A stage round's enemy team: its defenders from the fight tables and the boss among them, if any.</summary>
    public void SetEnemyTeamId(string id)
    {
        var group = Config.LoadConfig(kRoundFightGroup)?.Item(id);
        var keys = group?.GetValueOrDefault("defenceHeros") as string[] ?? [];
        string boss = group?.GetValueOrDefault("boss") as string ?? "";
        _fighterCount += keys.Length;
        var fights = Config.LoadConfig(kRoundFight);
        var standTypes = new int[keys.Length];
        var grades = new int[keys.Length];
        var cfgIds = new int[keys.Length];
        int bossIndex = -1,
            bossCfgId = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            var row = fights?.Item(keys[i]);
            cfgIds[i] = FighterConfig.Int(row, "heroId");
            standTypes[i] = row?.GetValueOrDefault("attr_equip_type") is int t ? t : 1;
            grades[i] = FighterConfig.Int(row, "grade");
            if (keys[i] == boss)
            {
                bossIndex = i;
                bossCfgId = cfgIds[i];
            }
        }
        LoadBuzhenEnemy(standTypes, grades, cfgIds, bossIndex, bossCfgId);
    }

    /// <summary>The enemy team of a guild boss, an adventure depth or a friend: no boss among them.</summary>
    public void SetEnemyTeamId(int[] stars, int[] confIds, int[] grade)
    {
        var standTypes = new int[confIds.Length];
        for (int i = 0; i < confIds.Length; i++)
            standTypes[i] = Config.LoadConfig(UIUtil.kHeroTable)?.Item(confIds[i], "standType") is int t ? t : 1;
        var grades = new int[confIds.Length];
        for (int i = 0; i < grades.Length; i++)
            grades[i] = i < grade.Length ? grade[i] : 1;
        LoadBuzhenEnemy(standTypes, grades, confIds, -1, -1);
    }

    /// <summary>The stars, grades and hero kinds of a guild boss's defenders, in the fight group's order.</summary>
    public static void GetGangBossTeam(int bossId, out int[] stars, out int[] grades, out int[] cids)
    {
        var fightGroup = Config.LoadConfig(kGangBoss)?.Item(bossId, "fight")?.ToString() ?? "";
        var keys = Config.LoadConfig(kGangBossFightGroup)?.Item(fightGroup, "defence_heros") as string[] ?? [];
        var fights = Config.LoadConfig(kGangBossFight);
        stars = new int[keys.Length];
        grades = new int[keys.Length];
        cids = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var row = fights?.Item(keys[i]);
            stars[i] = FighterConfig.Int(row, "star");
            grades[i] = FighterConfig.Int(row, "grade");
            cids[i] = FighterConfig.Int(row, "hero_cid");
        }
    }

    public void LoadBuzhenEnemy(int[] standTypes, int[] grades, int[] cfgIds, int bossIndex, int heroCfgId)
    {
        if (FightScene.current is not { } scene)
            return;
        _heroIds = new uint[cfgIds.Length];
        _fightPosId = new int[cfgIds.Length];
        for (int i = 0; i < cfgIds.Length; i++)
        {
            int model = FighterConfig.HeroInt(cfgIds[i], "modelId1");
            _heroIds[i] = (uint)Math.Max(0, model);
            int posId = scene.GenerateFightPosId(false, standTypes[i], _leftFighters, _rightFighters);
            _fightPosId[i] = posId;
            var pos = StandPoint(posId);
            var fighter = scene.AddChar<Fighter>(_heroIds[i], pos, false);
            fighter.SetStandPos(false, posId);
            fighter.InitBuzhenPos(i, false, pos, _isHorseScene, 0, true);
            fighter.Play(HeroAnimationType.guard, 0);
            fighter.InitBuzhenBloodStrip(FighterConfig.HeroInt(cfgIds[i], "camp"), false, grades[i]);
            fighter.isBoss = i == bossIndex;
            if (_rightFighters.TryAdd(i, fighter))
                StartLoad(fighter);
            SetBuzhenGrid(false, false);
        }
        if (bossIndex != -1)
            UIManager.instance.ShowPanel<PnlBossLogic>(UIPanelID.Boss)?.SetCfgId(heroCfgId);
    }

    /// <summary>A stand position in the battle's server units: x unscaled, the depth in thousandths.</summary>
    Vector3 StandPoint(int posId) =>
        new(
            FighterConfig.PosInt(posId, "posX"),
            0,
            FighterConfig.PosInt(posId, _isHorseScene ? "horsePosY" : "posY") / 1000f
        );

    // ---- the attackers --------------------------------------------------------------------------------------------

    /// <summary>The player picked a hero: it takes the first free slot and runs in at once; with five placed, nothing.</summary>
    public void AddAttacker(int id)
    {
        for (int slot = 0; slot < kMaxSlots; slot++)
            if (!_leftFighters.ContainsKey(slot))
            {
                AddAttacker(slot, id, true);
                return;
            }
    }

    public void AddAttacker(int index, int id, bool singleAdd)
    {
        _isAttackerInit = true;
        if (_leftFighters.Count > 4)
            return;
        if (AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(id) is not { } info)
            return;
        if (FightScene.current is not { } scene)
            return;
        int model = FighterConfig.HeroInt(info.conf_id, "modelId1");
        int standType = FighterConfig.HeroInt(info.conf_id, "standType");
        int posId = scene.GenerateFightPosId(true, standType, _leftFighters, _rightFighters);
        var pos = StandPoint(posId);
        var fighter = scene.AddChar<Fighter>((uint)Math.Max(0, model), pos, false);
        fighter.SetStandPos(true, posId);
        _leftFighters.TryAdd(index, fighter);
        fighter.InitBuzhenPos(index, true, pos, _isHorseScene, id, true);
        fighter.Play(HeroAnimationType.guard, 0);
        fighter.InitBuzhenBloodStrip(FighterConfig.HeroInt(info.conf_id, "camp"), true, info.grade);
        StartLoad(fighter);
        if (!singleAdd)
            return;
        var panel = UIManager.instance.GetPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain);
        if (panel is not null)
            panel._canFight = false;
        float d = fighter.DoInitMove(Factor("inSpeed"), Ease.Linear);
        if (_isHorseScene)
            PlayRunSound(d);
        // The fight button waits for the run itself, whether or not a sound could start.
        _timeOutTimer.Add(
            Timers.SetTimeOut(
                d,
                () =>
                {
                    if (!_isLeave && panel is not null)
                        panel._canFight = true;
                }
            )
        );
    }

    /// <summary>The player dropped a hero: its fighter leaves the stage at once; an id no slot holds does nothing.</summary>
    public void RemoveAttacker(int id)
    {
        int found = -1;
        foreach (var (slot, fighter) in _leftFighters)
            if (fighter.serverId == id)
                found = slot;
        if (found < 0)
            return;
        var dropped = _leftFighters[found];
        _leftFighters.Remove(found);
        FightScene.current?.DeleteObject(dropped.fullID);
        if (_awaited.Remove(dropped))
            CountLoad();
    }

    /// <summary>The hero ids of the placed attackers in slot order, empty slots skipped.</summary>
    public List<int> GetSortIds()
    {
        var ids = new List<int>(kMaxSlots);
        for (int slot = 0; slot < kMaxSlots; slot++)
            if (_leftFighters.TryGetValue(slot, out var fighter))
                ids.Add(fighter.serverId);
        return ids;
    }

    // The saved team arrived: unless the attackers are already known, it is placed, and readiness is checked (at once
    // for an empty team whose enemies have loaded). Ids the roster no longer holds are left out.
    void OnAttackTeam()
    {
        if (_isAttackerInit || _isLeave)
            return;
        _isAttackerInit = true;
        var roster = AppContext.instance.dataMgr.GetData<HeroData>();
        var saved = Fight.GetBuzhenHeroIds();
        var owned = new List<int>(saved.Count);
        foreach (var id in saved)
            if (roster.GetBaseInfo(id) is not null && !owned.Contains(id) && owned.Count < kMaxSlots)
                owned.Add(id);
        _fighterCount += owned.Count;
        for (int i = 0; i < owned.Count; i++)
            AddAttacker(i, owned[i], false);
        OnReady();
    }

    // ---- loading and the run-in -----------------------------------------------------------------------------------

    void StartLoad(Fighter fighter)
    {
        _awaited.Add(fighter);
        fighter.Load(() => OnLoaded(fighter));
    }

    void OnLoaded(Fighter fighter)
    {
        if (_isLeave)
            return;
        fighter.SetObjActive();
        if (_awaited.Remove(fighter))
            CountLoad();
    }

    /// <summary>Counts one load a frame later, as a task of its own.</summary>
    void CountLoad() => _ = new CoTask(LoadCount(), null, "BuzhenLoadCount");

    IEnumerator<object?> LoadCount()
    {
        yield return null;
        if (_isLeave)
            yield break;
        _curLoadedNum++;
        if (_curLoadedNum == _fighterCount)
            OnReady();
    }

    // A model that could not load is neither loading nor loaded: it is counted, so the rest may run in without it.
    void CountFailedLoads()
    {
        if (_isLeave || _awaited.Count == 0)
            return;
        List<Fighter>? failed = null;
        foreach (var fighter in _awaited)
            if (!fighter.isLoading && !fighter.isLoaded)
                (failed ??= []).Add(fighter);
        if (failed is null)
            return;
        foreach (var fighter in failed)
        {
            _awaited.Remove(fighter);
            CountLoad();
        }
    }

    public void OnReady()
    {
        if (_fighterCount != _curLoadedNum || !_isAttackerInit || _isLoadReady || _isLeave)
            return;
        _isLoadReady = true;
        Timers.RemoveTimer(ref _loadWatchTimer);
        float d = 0;
        float inSpeed = Factor("inSpeed");
        float enemyInSpeed = Factor("enemyInSpeed");
        foreach (var fighter in _leftFighters.Values)
            d = Math.Max(d, fighter.DoInitMove(inSpeed, Ease.Linear));
        foreach (var fighter in _rightFighters.Values)
            d = Math.Max(d, fighter.DoInitMove(enemyInSpeed, Ease.Linear));
        if (FightScene.current is { isHorseScene: true } scene)
            scene.SpeedUpMove(d, Ease.InExpo);
        if (_isHorseScene)
            PlayRunSound(d);
        _timeOutTimer.Add(
            Timers.SetTimeOut(
                d,
                () =>
                {
                    if (_isLeave)
                        return;
                    SetBuzhenGrid(false, false);
                    SetBuzhenGrid(false, true);
                    UIManager.instance.ShowPanel<PnlBuzhenMainLogic>(UIPanelID.BuZhenMain)?.SetShowMode(true);
                }
            )
        );
        if (_canEnter)
            StartFight();
    }

    // The hooves sound while the riders run in; the sound is let go when the run is over.
    void PlayRunSound(float duration) =>
        AudioManager.instance.Play2DAudio(
            kHorseRunAudio,
            instance =>
            {
                if (_isLeave)
                {
                    AudioManager.instance.ReleaseAudio(ref instance);
                    return;
                }
                _timeOutTimer.Add(Timers.SetTimeOut(duration, () => AudioManager.instance.ReleaseAudio(ref instance)));
            }
        );

    /// <summary>The battle's script has arrived: the playback starts now, or as soon as the formation is ready.</summary>
    public void StartFight()
    {
        _canEnter = true;
        if (!_isLoadReady || _isLeave)
            return;
        SetBuzhenGrid(false, true);
        SetBuzhenGrid(false, false);
        FightScene.current?.GetFightMgr()?.Init(_isHorseScene);
    }

    /// <summary>Every attacker and enemy plays its show-off animation.</summary>
    public void PlayInShow()
    {
        foreach (var fighter in _leftFighters.Values)
            fighter.Play(HeroAnimationType.inshow, 0);
        foreach (var fighter in _rightFighters.Values)
            fighter.Play(HeroAnimationType.inshow, 0);
    }

    // ---- leaving --------------------------------------------------------------------------------------------------

    public void OnLeave()
    {
        var scene = FightScene.current;
        foreach (var fighter in _leftFighters.Values)
            scene?.DeleteObject(fighter.fullID);
        foreach (var fighter in _rightFighters.Values)
            scene?.DeleteObject(fighter.fullID);
        foreach (var id in _timeOutTimer)
            Timers.RemoveTimer(id);
        _timeOutTimer.Clear();
        Timers.RemoveTimer(ref _loadWatchTimer);
        _leftFighters.Clear();
        _rightFighters.Clear();
        _awaited.Clear();
        _heroIds = [];
        _fightPosId = [];
        GFunc.RemoveListener(EventDefines.AttackTeam, ref _buzhenTeamListner);
        UIManager.instance.ClosePanel(UIPanelID.BuZhenMain);
        _isLeave = true;
    }

    static TimerManager Timers => AppContext.instance.timerMgr;

    static float Factor(string column) => FighterConfig.ParamInt(column) / 1000f;
}
