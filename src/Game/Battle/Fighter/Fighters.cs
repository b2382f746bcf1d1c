using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// The two teams of one battle, the one road from the tick scheduler to the combatants: it builds or reuses one
/// combatant per record, counts their loads, routes hits, changes everybody's speed, and plays the left team's special
/// skills as highlights, with the rest of the battle frozen and dimmed.
/// </summary>
public sealed class Fighters
{
    public const float kColorTick = 0.1f;
    const int kTeamSize = 5;

    readonly Dictionary<int, Fighter> _leftFighters = new(kTeamSize);
    readonly Dictionary<int, Fighter> _rightFighters = new(kTeamSize);
    int _fighterCount;
    int _curLoadedIndex = -1;
    int _createdCount;
    public Action? _OnLoaded;
    bool _leaved;
    int _attackId = -1;
    readonly HashSet<int> _hittedIds = [];
    uint _highlightTimer;
    float _curTime;
    float _resetTime = 2;
    readonly Color _grayColor = new(0.22f, 0.22f, 0.22f, 1);
    readonly string _globalColorId = AppShaderPropertyID._GlobalMultiCol;
    int _skillRound;
    readonly float _slowSpeed = 0;
    readonly float _normalSpeed = 1;
    OrderedDictionary<int, List<fight.action>> _sortedHighlightSkills = [];
    FightPauseType _pauseType = FightPauseType.Normal;
    CoTask? _skillTask;
    CoTask? _resetSpeed;

    public Dictionary<int, Fighter> leftFighters => _leftFighters;

    public Dictionary<int, Fighter> rightFighters => _rightFighters;

    public int attackId => _attackId;

    public int skillRound => _skillRound;

    public FightPauseType pauseType => _pauseType;

    public bool allLoaded => _createdCount > 0 && _curLoadedIndex + 1 >= _createdCount;

    // ---- set-up ---------------------------------------------------------------------------------------------------

    /// <summary>Builds both teams from the records in order, places each on a free stand slot and starts the loads.</summary>
    public void Init(List<fight.fighter> fighterDatas, bool isHorseScene)
    {
        _leftFighters.Clear();
        _rightFighters.Clear();
        _leaved = false;
        _curLoadedIndex = -1;
        _fighterCount = fighterDatas.Count;
        _createdCount = 0;
        var scene = FightScene.current;
        var ready = new List<Fighter>();
        foreach (var record in fighterDatas)
        {
            if (GetFighter(record, fighterDatas) is not { } fighter)
            {
                Log.Warning($"battle: no combatant for record {record.id} (hero {record.hid}); it is left out");
                continue;
            }
            bool left = record.side == 1;
            int standType = FighterConfig.HeroInt(record.hid, "standType");
            int posId = scene?.GenerateFightPosId(left, standType, _leftFighters, _rightFighters) ?? (left ? 111 : 211);
            int k = posId - (left ? 100 : 200);
            fighter.xPosType = (FightXPos)(k / 10);
            fighter.yPosType = (FightYPos)(k % 10);
            fighter.InitData(record, isHorseScene, _resetTime, posId);
            (fighter.isLeft ? _leftFighters : _rightFighters)[record.id] = fighter;
            _createdCount++;
            if (fighter.isLoaded)
                ready.Add(fighter);
            else if (fighter.isLoading)
                fighter.AddLoaded(OnFighterLoaded);
            else
                fighter.Load(OnFighterLoaded);
        }
        var leftCamps = new List<int>();
        var rightCamps = new List<int>();
        foreach (var f in _leftFighters.Values)
            leftCamps.Add(FighterConfig.HeroInt(f.data.hid, "camp"));
        foreach (var f in _rightFighters.Values)
            rightCamps.Add(FighterConfig.HeroInt(f.data.hid, "camp"));
        PnlBattleUILogic.Open()?.SetInitData(leftCamps, rightCamps);
        FightGuide.instance.InitGuideSkill(_leftFighters);
        _highlightTimer = Timers()?.AddTimer(kColorTick, OnColorTick) ?? 0;
        foreach (var _ in ready)
            OnFighterLoaded();
        if (_createdCount == 0)
            OnAllFighterLoaded();
    }

    /// <summary>
    /// A fresh battle creates its combatants; a battle started in place takes those standing in the formation, an odd
    /// id the left team's (id / 2)-th, an even id the right team's (id / 2 - 1)-th.
    /// </summary>
    public Fighter? GetFighter(fight.fighter data, List<fight.fighter> fighterDatas)
    {
        if (AppContext.instance.dataMgr.GetData<FightData>().fighteType == FightType.Fight)
        {
            if (FightScene.current is not { } scene)
                return null;
            int model = FighterConfig.HeroInt(data.hid, "modelId1");
            return model > 0 ? scene.AddChar<Fighter>((uint)model, Vector3.Zero, false) : null;
        }
        return GetFighter(fighterDatas, data.id);
    }

    /// <summary>The combatant standing in the formation for a battle id, or none.</summary>
    public Fighter? GetFighter(List<fight.fighter> fighters, int id)
    {
        if (FightScene.current?.buzhenMgr is not { } formation)
            return null;
        bool left = id % 2 == 1;
        int wanted = left ? id / 2 : id / 2 - 1;
        int seen = 0;
        for (int slot = 0; slot < kTeamSize; slot++)
        {
            if (formation.GetSlot(left, slot) is not { } fighter)
                continue;
            if (seen == wanted)
                return fighter;
            seen++;
        }
        return null;
    }

    /// <summary>
    /// Counts one load; once every created combatant has loaded they all show together. Records that could not be
    /// made a combatant are not waited for.
    /// </summary>
    public void OnFighterLoaded()
    {
        _curLoadedIndex++;
        if (_curLoadedIndex + 1 == _createdCount)
            OnAllFighterLoaded();
    }

    /// <summary>
    /// Everybody shows together, each with every clip of its figure bound now, as its first play would bind it, so that
    /// a combatant's first attack, hit or skill of the battle makes nothing.
    /// </summary>
    public void OnAllFighterLoaded()
    {
        foreach (var f in _leftFighters.Values)
            Show(f);
        foreach (var f in _rightFighters.Values)
            Show(f);
        _OnLoaded?.Invoke();

        static void Show(Fighter f)
        {
            f.SetMultifyColor(true);
            f.SetObjActive();
            f.animator?.BindAll();
            f.PrepareLooks();
        }
    }

    /// <summary>
    /// Makes ahead what the script will show: the floating elements each combatant will have rising at once, and
    /// where the sounds of every state a combatant can play live.
    /// </summary>
    public void PrepareShow(IReadOnlyList<fight.round_list> script)
    {
        foreach (var ((id, kind), count) in Skill.EffectPreload.FloatingNeeds(script))
            Find(id)?.floating.Prepare(kind, count + 1);
        foreach (var f in All())
            f.PrepareSounds();
    }

    /// <summary>Works out ahead what every skill of the script resolves to, once the effect index has been read.</summary>
    public void PrepareEffects(IReadOnlyList<fight.round_list> script)
    {
        foreach (var entry in script)
        foreach (var act in entry.action_list)
        {
            if (
                (ActionType)act.action_type != ActionType.skill
                || Find(act.attack) is not { } attacker
                || FighterConfig.SkillRow(act.skill_id) is not { } row
            )
                continue;
            var state = attacker.StateName((HeroAnimationType)FighterConfig.Int(row, "actionType"));
            foreach (var id in FighterConfig.IntList(row, FighterConfig.EffectColumn(act.skill_op)))
                Skill.SkillEffectMgr.instance.Prepare(attacker.resid, state, id);
        }
    }

    // ---- ticks ----------------------------------------------------------------------------------------------------

    /// <summary>One tick's actions, played as a task of the battle.</summary>
    public void DoAction(List<fight.action> actions, Action? roundComplete)
    {
        // The task of the tick before is started again once it has ended: a battle plays a tick every few frames.
        if (_skillTask is { isRunning: false } last)
            last.Restart(DoSkill(actions, roundComplete), "FightersTick");
        else
            _skillTask = new CoTask(DoSkill(actions, roundComplete), taskType: CotaskType.Fight, ext: "FightersTick");
    }

    /// <summary>The highlights first, to their end; then every other attacker's actions at once, in script order.</summary>
    public IEnumerator<object?> DoSkill(List<fight.action> actions, Action? roundComplete)
    {
        SortActions(actions);
        // A later tick sorts its own highlights while these still play: this tick keeps its own.
        var highlights = _sortedHighlightSkills;
        if (highlights.Count > 0)
            yield return PlayHighlightEffect(actions, roundComplete);
        if (_leaved)
            yield break;
        foreach (var action in actions)
        {
            if (highlights.ContainsKey(action.attack))
                continue;
            Find(action.attack)?.DoAction(action, _skillRound, roundComplete);
        }
        _skillRound++;
    }

    /// <summary>
    /// The tick's highlight skills by attacker: skills of the left team whose row exists, whose animation is not an
    /// attack, by heroes whose skills pause the battle. The highlights of a tick before are left as they are, in a
    /// list of their own, since they may still be playing.
    /// </summary>
    public void SortActions(List<fight.action> actions)
    {
        if (_sortedHighlightSkills.Count > 0)
            _sortedHighlightSkills = [];
        foreach (var action in actions)
        {
            if (action.action_type != (int)ActionType.skill)
                continue;
            if (!_leftFighters.TryGetValue(action.attack, out var attacker))
                continue;
            if (FighterConfig.SkillRow(action.skill_id) is not { } row)
                continue;
            if (FighterConfig.Int(row, "actionType") == (int)HeroAnimationType.attack)
                continue;
            if (!FighterConfig.SkillPause(attacker.data.hid, action.skill_id))
                continue;
            if (!_sortedHighlightSkills.TryGetValue(action.attack, out var list))
                _sortedHighlightSkills[action.attack] = list = [];
            list.Add(action);
        }
    }

    /// <summary>The attackers whose skills highlight in the current tick, in order.</summary>
    public IReadOnlyList<int> highlightAttackers => [.. _sortedHighlightSkills.Keys];

    /// <summary>
    /// The battle clock stops, deaths due soon fall at once, and for each attacker in turn the scene dims but for it and
    /// its targets, its actions play, everybody else freezes, and the battle waits for its animation.
    /// </summary>
    public IEnumerator<object?> PlayHighlightEffect(List<fight.action> actions, Action? roundComplete)
    {
        _attackId = -1;
        var manager = FightScene.current?.fightMgr;
        manager?.SetSpeed(_slowSpeed, FightPauseType.LinkSkill);
        float s = manager?.timeScale ?? 1;
        var highlights = _sortedHighlightSkills;
        manager?.FinishSoonDieActions(4 / (s <= 0 ? 1 : s), highlights);
        // A later tick sorts its own highlights into a list of its own while these still play.
        foreach (var (attackerId, skills) in highlights)
        {
            _hittedIds.Clear();
            _attackId = attackerId;
            foreach (var skill in skills)
                _hittedIds.Add(skill.target);
            yield return FightGuide.instance.GuideSkill(_attackId);
            if (Find(_attackId) is not { } attacker)
                continue;
            var first = FighterConfig.SkillRow(skills[0].skill_id);
            var animName = ((HeroAnimationType)FighterConfig.Int(first, "actionType")).ToString();
            _resetTime = attacker.GetResetTime(animName);
            foreach (var f in All())
                f.SetGray(!_hittedIds.Contains(f.data.id), false, false);
            attacker.SetGray(false, true, false);
            foreach (var action in actions)
                if (action.attack == _attackId)
                    attacker.DoAction(action, _skillRound, roundComplete);
            _curTime = 0;
            SetColor(_grayColor);
            SetFighterSpeed(true, FightPauseType.LinkSkill);
            var countdown = new CoTask(WaitResetTime(_resetTime), taskType: CotaskType.Fight, ext: "FightersHighlight");
            _resetSpeed = countdown;
            yield return Wait.Until(() => !countdown.isRunning || _leaved);
            if (_leaved)
                yield break;
        }
        FightScene.current?.fightMgr?.Resume();
    }

    /// <summary>
    /// The highlight's countdown in ten slices of game time; the full pause holds it, and after that pause the freeze
    /// is applied again.
    /// </summary>
    public IEnumerator<object?> WaitResetTime(float time)
    {
        var slice = new Wait.Again();
        for (int i = 0; i < 10; i++)
        {
            while (_pauseType > FightPauseType.DieSkill)
                yield return null;
            if (FightScene.current?.fightMgr is not { } manager)
                continue;
            manager.SetSpeed(_slowSpeed, FightPauseType.LinkSkill);
            yield return slice.Seconds(time / 10);
        }
    }

    /// <summary>The colour timer: once the reset time has passed, the scene's colours come back.</summary>
    void OnColorTick()
    {
        _curTime += kColorTick;
        if (_curTime + 0.0001f < _resetTime)
            return;
        SetColor(Color.White);
        foreach (var f in _leftFighters.Values)
            Undim(f);
        foreach (var f in _rightFighters.Values)
            Undim(f);
        _curTime = 0;

        static void Undim(Fighter f)
        {
            f.SetMultifyColor(true);
            f.bloodStrip?.SetGray(false);
        }
    }

    /// <summary>The combatants pulled forward by a coming highlight play their remaining actions at once.</summary>
    public void DoDieAction(List<fight.action> actions)
    {
        foreach (var action in actions)
        {
            if (Find(action.attack) is not { } fighter)
                continue;
            fighter.pauseType = FightPauseType.DieSkill;
            fighter.DoAction(action, _skillRound, null);
        }
    }

    // ---- speed ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Slow: the highlight's attacker runs, everybody else stands still; otherwise everybody runs. A weaker change
    /// than the one in force is ignored.
    /// </summary>
    public void SetFighterSpeed(bool slow, FightPauseType pauseType)
    {
        if (_pauseType > pauseType)
            return;
        if (slow)
        {
            if (!_leftFighters.ContainsKey(_attackId))
                return;
            foreach (var f in All())
                if (f.data.id == _attackId)
                    f.SetSpeed(_normalSpeed, true, pauseType);
                else
                    f.SetSpeed(_slowSpeed, false, pauseType);
            _pauseType = pauseType;
            return;
        }
        foreach (var f in All())
            f.SetSpeed(_normalSpeed, false, pauseType);
        _pauseType = FightPauseType.None;
    }

    public void Pasue(FightPauseType pauseType)
    {
        _pauseType = pauseType;
        foreach (var f in All())
            f.SetSpeed(0, false, pauseType);
    }

    public void Resume()
    {
        foreach (var f in All())
            f.SetSpeed(1, false, _pauseType);
        _pauseType = FightPauseType.None;
    }

    // ---- hits -----------------------------------------------------------------------------------------------------

    public void DoAddHp(int targetId, int hp, bool isCrit, bool isMiss) =>
        Find(targetId)?.DoAddHp(hp, false, isCrit, isMiss);

    /// <summary>Only the right team flinches: knocked down by a critical hit, else a plain flinch.</summary>
    public void DoHitted(int targetId, bool hitdown)
    {
        if (_rightFighters.TryGetValue(targetId, out var target))
            target.Play(hitdown ? HeroAnimationType.hitdown : HeroAnimationType.hit, 0);
    }

    /// <summary>The scene's global multiply colour and fog, scaled by the scene's own tint.</summary>
    public void SetColor(Color color)
    {
        var tint = FightScene.current?.multifyColor ?? Color.White;
        Shader.SetGlobalColor(_globalColorId, color * tint);
        FightScene.current?.SetFogColor(color * tint);
    }

    // ---- leave ----------------------------------------------------------------------------------------------------

    /// <summary>Ends the teams: the running tick and countdown stop, every combatant leaves the scene.</summary>
    public void OnLeave()
    {
        _leaved = true;
        _skillTask?.Stop();
        _skillTask = null;
        _resetSpeed?.Stop();
        _resetSpeed = null;
        var scene = FightScene.current;
        foreach (var f in _leftFighters.Values)
            Delete(scene, f);
        foreach (var f in _rightFighters.Values)
            Delete(scene, f);
        _leftFighters.Clear();
        _rightFighters.Clear();
        Timers()?.RemoveTimer(_highlightTimer);
        _highlightTimer = 0;
    }

    static void Delete(SceneBase? scene, Fighter f)
    {
        if (scene is not null && scene.GetObjectByID(f.fullID) is not null)
            scene.DeleteObject(f.fullID);
        else
            f.Release();
    }

    /// <summary>A combatant by id in the left team, else the right.</summary>
    public Fighter? Find(int id) =>
        _leftFighters.TryGetValue(id, out var left) ? left
        : _rightFighters.TryGetValue(id, out var right) ? right
        : null;

    IEnumerable<Fighter> All() => _leftFighters.Values.Concat(_rightFighters.Values);

    static TimerManager? Timers() => AppContext.instance.TryGetManager<TimerManager>();
}
