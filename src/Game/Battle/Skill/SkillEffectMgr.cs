using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using static Dustwell.Game.Battle.Skill.SkillCfg;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Plays the effects a fighter's skill asks for and reports its hit back at the right moment: at once for most
/// effects, on each projectile's arrival for missiles, the health change split over the projectiles. It follows the
/// battle's slow motion, pause and resume, and removes everything when the battle is left. A played effect is kept in
/// its list while any of it is under way, then taken back and played again for a later shot.
/// </summary>
public sealed class SkillEffectMgr : Singleton<SkillEffectMgr>
{
    public const string kEffectRoot = "effectRoot";

    Fighters? _fighters;
    public SkillCfgData data = new();
    readonly List<SkillEffect> _effects = [];
    readonly List<SkillEffect> _slowEffects = [];
    readonly Stack<SkillEffect> _free = [];
    readonly Stack<Effect>[] _freeObjects =
    [
        [],
        [],
        [],
        [],
    ];
    Node? _effectRoot;
    float _speed = 1;
    readonly Dictionary<(string, EffectType), object?> _records = [];
    readonly Dictionary<(uint, string, int), (EffectType, string, string)?> _resolved = [];
    readonly List<object> _held = [];

    public Node? effectRoot => _effectRoot.IsAlive() ? _effectRoot : null;

    public IReadOnlyList<SkillEffect> effects => _effects;

    public IReadOnlyList<SkillEffect> slowEffects => _slowEffects;

    public float speed => _speed;

    /// <summary>
    /// Battle set-up: a fresh index, read from its file, then <paramref name="completed"/>. An index that cannot be
    /// read is logged and the battle goes on with an empty one, showing no effects, rather than never starting.
    /// </summary>
    public void Init(Fighters? fighters, Action? completed)
    {
        _fighters = fighters;
        _effectRoot = World.Current.Find(kEffectRoot) ?? new Node(kEffectRoot);
        data = new SkillCfgData();
        _resolved.Clear();
        _effects.Clear();
        _slowEffects.Clear();
        MakePrepared();
        var index = data;
        ObjectBase.loader.LoadBytesAsync(
            kIndexPath,
            bytes =>
            {
                if (bytes is null)
                    Log.Warning($"skill effect index {kIndexPath} is missing: battles show no skill effects");
                else
                    try
                    {
                        index.Init(System.Text.Encoding.UTF8.GetString(bytes));
                    }
                    catch (System.Text.Json.JsonException e)
                    {
                        Log.Warning(
                            $"skill effect index {kIndexPath} cannot be read ({e.Message}): battles show no skill effects"
                        );
                    }
                // What was asked before the index came resolved to nothing; it is worked out again from the index.
                _resolved.Clear();
                completed?.Invoke();
            }
        );
    }

    /// <summary>
    /// The data record of one effect as its kind's type, or none when there is no such record: read from its file the
    /// first time it is asked for (the battle's set-up asks for every record its combatants can play, while the
    /// loading screen covers the switch), then kept until the battle is left, since every shot of a skill plays the
    /// same effects again.
    /// </summary>
    /// <summary>The record kept for the battle, when it has been read; none and false before.</summary>
    public bool TryGetRecord(string cfgPath, EffectType kind, out object? record) =>
        _records.TryGetValue((cfgPath, kind), out record);

    public void LoadRecord(string cfgPath, EffectType kind, Action<object?> done)
    {
        if (_records.TryGetValue((cfgPath, kind), out var known))
        {
            done(known);
            return;
        }
        var records = _records;
        ObjectBase.loader.LoadBytesAsync(
            cfgPath,
            bytes =>
            {
                var record = bytes is null ? null : SkillRecords.Read(kind, System.Text.Encoding.UTF8.GetString(bytes));
                records[(cfgPath, kind)] = record;
                done(record);
            }
        );
    }

    /// <summary>Plays every effect id of a request; without a projectile among them the hit is reported at once.</summary>
    public void PlayEffect(
        uint resId,
        SkillData skillData,
        ActionData actionData,
        IReadOnlySet<int> playedIds,
        Action<ActionData>? hitted
    )
    {
        var missile = false;
        foreach (var id in skillData._effIds)
            missile |= AddEffect(resId, skillData, id, actionData, playedIds, hitted) == EffectType.Missile;
        if (!missile)
            hitted?.Invoke(actionData);
    }

    /// <summary>Plays one effect id and returns its kind, or <see cref="EffectType.None"/> when it resolves to nothing.</summary>
    public EffectType AddEffect(
        uint resId,
        SkillData skillData,
        int effectId,
        ActionData actionData,
        IReadOnlySet<int> playedIds,
        Action<ActionData>? hitted
    )
    {
        if (effectId == 0 || Resolve(resId, skillData._animName, effectId) is not { } resolved)
            return EffectType.None;
        var (kind, path, dataPath) = resolved;
        if (kind == EffectType.None)
            return EffectType.None;
        if (!TransferPos(actionData._attackId, actionData._targetId, actionData))
        {
            // The target has fallen: nothing is shown, but a projectile's blow still counts, and counts now.
            if (kind == EffectType.Missile)
            {
                var unlaunched = Take();
                unlaunched.ReportUnlaunched(actionData, hitted);
                GiveBack(unlaunched);
            }
            return kind;
        }
        var playedSame = playedIds.Contains(effectId);
        if (playedSame && kind is not (EffectType.Missile or EffectType.Effect))
            return kind;
        var effect = Take();
        if (kind != EffectType.Effect && skillData._isSlow)
        {
            effect.SetSpeed(_speed);
            _slowEffects.Add(effect);
        }
        else
        {
            effect.SetSpeed(1);
            _effects.Add(effect);
        }
        effect.AddEffect(dataPath, kind, path, playedSame, actionData, skillData._isLeft, hitted);
        return kind;
    }

    /// <summary>A played effect that is over, or a new one; the lists are swept of those over first.</summary>
    SkillEffect Take()
    {
        Sweep(_effects);
        Sweep(_slowEffects);
        return _free.Count > 0 ? _free.Pop() : new SkillEffect(this);
    }

    /// <summary>Takes back, in place and in order, the effects of a list that are over.</summary>
    void Sweep(List<SkillEffect> list)
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var effect = list[i];
            if (effect.isOver)
                GiveBack(effect);
            else
                list[kept++] = effect;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    void GiveBack(SkillEffect effect)
    {
        effect.Recycle();
        _free.Push(effect);
    }

    /// <summary>
    /// An effect object for a shot of a kind: one given back by an earlier shot of the kind, whose root still carries
    /// the kind's controller, played again as if new; or a new one, whose root is kept at its release. A root that went
    /// with a combatant's model is not used again.
    /// </summary>
    internal Effect TakeObject(EffectType kind, string path)
    {
        var free = _freeObjects[ObjectSlot(kind)];
        while (free.Count > 0)
        {
            var kept = free.Pop();
            if (!kept.rootObject.IsAlive())
                continue;
            kept.Reuse(path);
            return kept;
        }
        return new Effect(path) { keepsRoot = true };
    }

    /// <summary>
    /// Asks for <paramref name="count"/> objects for shots of a template of a kind to be made ahead (each with the
    /// kind's controller, and a player for each), so that the shots the script has in play at once take them rather
    /// than making their own. The battle's set-up reads the records before the battle begins and asks for each; the
    /// objects are made as the battle is set up, in its scene, and a template asked for again only raises its count.
    /// </summary>
    public void PrepareObjects(EffectType kind, string path, int count)
    {
        int asked = _preparedFor.GetValueOrDefault((kind, path));
        if (count <= asked)
            return;
        _preparedFor[(kind, path)] = count;
        _wanted[ObjectSlot(kind)] += count - asked;
    }

    readonly Dictionary<(EffectType, string), int> _preparedFor = [];
    readonly int[] _wanted = new int[4];

    void MakePrepared()
    {
        for (int slot = 0; slot < _wanted.Length; slot++)
        {
            var free = _freeObjects[slot];
            for (int i = free.Count; i < _wanted[slot]; i++)
            {
                var made = new Effect("") { keepsRoot = true };
                switch (slot)
                {
                    case 1:
                        made.rootObject.AddComponent<Scene.EffectComps.EffectControl>();
                        break;
                    case 2:
                        made.rootObject.AddComponent<MissileControl>();
                        break;
                    case 3:
                        made.rootObject.AddComponent<LaserControl>();
                        break;
                }
                made.Release();
                free.Push(made);
                _free.Push(new SkillEffect(this));
            }
        }
    }

    /// <summary>Keeps a released object of a shot that is over for the next shot of its kind (its controller stopped at the release).</summary>
    internal void GiveBackObject(EffectType kind, Effect effect)
    {
        if (effect.isReleased && effect.keepsRoot && effect.rootObject.IsAlive())
            _freeObjects[ObjectSlot(kind)].Push(effect);
    }

    /// <summary>Objects are kept apart by the controller their roots carry; the kinds without one share a slot.</summary>
    static int ObjectSlot(EffectType kind) =>
        kind switch
        {
            EffectType.Effect => 1,
            EffectType.Missile => 2,
            EffectType.Laser => 3,
            _ => 0,
        };

    /// <summary>How many released objects wait for a shot of the kind.</summary>
    public int FreeObjects(EffectType kind) => _freeObjects[ObjectSlot(kind)].Count;

    /// <summary>How many shots wait to be played, made ahead or taken back.</summary>
    internal int freeShots => _free.Count;

    /// <summary>
    /// Destroys the roots of the objects kept for later shots and lets go of the shots themselves: the battle is
    /// over, and the next one makes its own as it is set up.
    /// </summary>
    void ForgetObjects()
    {
        _preparedFor.Clear();
        Array.Clear(_wanted);
        foreach (var free in _freeObjects)
        {
            foreach (var kept in free)
                SkillEffect.Discard(kept);
            free.Clear();
        }
        _free.Clear();
    }

    /// <summary>
    /// What an effect id of a hero family's animation resolves to: its kind, its template and where its record lives;
    /// none without a template. Worked out once a battle, as every shot of a skill asks again.
    /// </summary>
    (EffectType Kind, string Path, string DataPath)? Resolve(uint resId, string animName, int effectId)
    {
        var key = (resId / 100, animName, effectId);
        if (_resolved.TryGetValue(key, out var known))
            return known;
        (EffectType, string, string)? resolved = null;
        if (EffectPath(effectId) is { } path)
        {
            var heroKey = HeroKey(resId);
            var name = EffectName(path);
            resolved = (data.Find(heroKey, animName, name), path, DataPath(heroKey, animName, name));
        }
        _resolved[key] = resolved;
        return resolved;
    }

    /// <summary>Works out ahead what an effect id of a family's animation resolves to, as its first shot would.</summary>
    public void Prepare(uint resId, string animName, int effectId)
    {
        if (effectId != 0)
            Resolve(resId, animName, effectId);
    }

    static string? EffectPath(int effectId) =>
        AppContext.instance.configMgr.LoadConfig(CreateUtil.kEffectTable)?.Item(effectId, "path") as string;

    /// <summary>Fills the action's model nodes from the two sides; false when the target has fallen.</summary>
    public bool TransferPos(int attackId, int targetId, ActionData actionData)
    {
        if (attackId < 0 || targetId < 0 || _fighters is null)
            return true;
        return TransferPos(_fighters.leftFighters, attackId, targetId, actionData)
            && TransferPos(_fighters.rightFighters, attackId, targetId, actionData);
    }

    static bool TransferPos(Dictionary<int, Fighter> side, int attackId, int targetId, ActionData actionData)
    {
        if (side.TryGetValue(attackId, out var attacker))
            actionData._attackTrans = attacker.mod;
        if (side.TryGetValue(targetId, out var target))
        {
            if (target.isDead)
                return false;
            actionData._targetTrans = target.mod;
        }
        return true;
    }

    /// <summary>A missile's burst: its own effect at the arrival point, shown after the delay.</summary>
    public void AddExplosionEffect(string path, Vector3 endPos, Vector3 endScale, Vector3 forward, float delay)
    {
        if (string.IsNullOrEmpty(path))
            return;
        var effect = Take();
        effect.SetSpeed(1);
        _effects.Add(effect);
        effect.AddExplosionEffect(path, endPos, endScale, forward, delay);
    }

    public void SetSpeed(float speed)
    {
        foreach (var e in _slowEffects)
            e.SetSpeed(speed);
        foreach (var e in _effects)
            e.SetSpeed(1);
        _speed = speed;
    }

    public void Pause()
    {
        _speed = 0;
        foreach (var e in _effects)
            e.SetSpeed(0);
        foreach (var e in _slowEffects)
            e.SetSpeed(0);
    }

    public void Resume()
    {
        _speed = 1;
        foreach (var e in _effects)
            e.SetSpeed(1);
        foreach (var e in _slowEffects)
            e.SetSpeed(1);
    }

    /// <summary>The slowed effects of the listed attackers run at full speed again (their deaths are played early).</summary>
    public void Resume(IReadOnlySet<int> ids)
    {
        foreach (var e in _slowEffects)
            if (ids.Contains(e.attackId))
                e.SetSpeed(1);
    }

    /// <summary>Lets go of the records kept for the battle: the next battle reads its own.</summary>
    public void ForgetRecords()
    {
        _records.Clear();
        _resolved.Clear();
    }

    /// <summary>Keeps assets read ahead for the battle (the loader holds what nothing uses only weakly) until it is left.</summary>
    public void Hold(object asset) => _held.Add(asset);

    public void OnLeaveFight()
    {
        ForgetRecords();
        _held.Clear();
        foreach (var e in _effects)
            e.OnLeave();
        foreach (var e in _slowEffects)
            e.OnLeave();
        _effects.Clear();
        _slowEffects.Clear();
        ForgetObjects();
        UIManager.instance.ClosePanel(UIPanelID.ScreenEffect);
    }
}
