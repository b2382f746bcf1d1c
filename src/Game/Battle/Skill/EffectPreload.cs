using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.EffectComps;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// Fills the effect pools for a battle script while the switch to its scene is covered by the loading screen, so that
/// playback takes its effects from the pools instead of building them from their templates in the middle of a fight:
/// for each effect that the script's skills and states can show, as many copies as the busiest stretch of the script
/// asks for, the bursts that its combatants' missiles end in, and the spotlight, the ground circle and the rage glow
/// of the highlights.
/// </summary>
public static class EffectPreload
{
    /// <summary>Ticks counted together as one stretch: two seconds of battle time, about what an effect lasts.</summary>
    public const int kWindowTicks = 4;

    /// <summary>No template gets more parked copies than this, however busy the script.</summary>
    public const int kMaxCopies = 16;

    /// <summary>Copies of the highlight's attachments and of the rage glow.</summary>
    public const int kHighlightCopies = 2;

    // Kinds of the effect table whose template the effect player never spawns: the camera shake moves the camera,
    // and the screen effect shows in a panel of its own.
    const int kShakeKind = 4;
    const int kScreenKind = 5;

    /// <summary>
    /// How many copies of each template the script can have in play at once: for a skill's effects, the most uses in
    /// any <see cref="kWindowTicks"/> ticks running; for a state's effect, one for each combatant that the state is
    /// ever added to (a combatant keeps one effect per state, until the state goes).
    /// </summary>
    public static Dictionary<string, int> Needs(IReadOnlyList<fight.round_list> rounds)
    {
        var uses = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        var states = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var entry in rounds)
        foreach (var act in entry.action_list)
        {
            switch ((ActionType)act.action_type)
            {
                case ActionType.skill:
                    if (FighterConfig.SkillRow(act.skill_id) is not { } row)
                        break;
                    foreach (var id in FighterConfig.IntList(row, FighterConfig.EffectColumn(act.skill_op)))
                        if (SpawnedPath(id) is { } path)
                        {
                            if (!uses.TryGetValue(path, out var ticks))
                                uses[path] = ticks = [];
                            ticks.Add(entry.round);
                        }
                    break;
                case ActionType.addState:
                    if (
                        FighterConfig.StatusRow(act.add_s) is { } status
                        && FighterConfig.EffectPath(FighterConfig.Int(status, "effectID")) is { } statePath
                    )
                    {
                        if (!states.TryGetValue(statePath, out var holders))
                            states[statePath] = holders = [];
                        holders.Add(act.attack);
                    }
                    break;
            }
        }
        var needs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (path, ticks) in uses)
            needs[path] = Math.Min(kMaxCopies, Busiest(ticks));
        foreach (var (path, holders) in states)
            needs[path] = Math.Min(kMaxCopies, needs.GetValueOrDefault(path) + holders.Count);
        return needs;
    }

    /// <summary>The most uses that fall within any <see cref="kWindowTicks"/> consecutive ticks.</summary>
    static int Busiest(List<int> ticks)
    {
        ticks.Sort();
        int most = 0;
        for (int first = 0, last = 0; last < ticks.Count; last++)
        {
            while (ticks[last] - ticks[first] >= kWindowTicks)
                first++;
            most = Math.Max(most, last - first + 1);
        }
        return most;
    }

    // The template of an effect id that the effect player spawns into the scene, if the table has one.
    static string? SpawnedPath(int id)
    {
        if (id == 0 || FighterConfig.EffectPath(id) is not { } path)
            return null;
        var kind = AppContext.instance.configMgr.LoadConfig(CreateUtil.kEffectTable)?.Item(id, "kind");
        return kind is kShakeKind or kScreenKind ? null : path;
    }

    /// <summary>
    /// The screen effects that the script's skills can show: each shows in the screen-effect panel, one at a time.
    /// </summary>
    public static HashSet<string> ScreenNeeds(IReadOnlyList<fight.round_list> rounds)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        var table = AppContext.instance.configMgr.LoadConfig(CreateUtil.kEffectTable);
        foreach (var entry in rounds)
        foreach (var act in entry.action_list)
        {
            if ((ActionType)act.action_type != ActionType.skill || FighterConfig.SkillRow(act.skill_id) is not { } row)
                continue;
            foreach (var id in FighterConfig.IntList(row, FighterConfig.EffectColumn(act.skill_op)))
                if (id != 0 && table?.Item(id, "kind") is kScreenKind && FighterConfig.EffectPath(id) is { } path)
                    paths.Add(path);
        }
        return paths;
    }

    /// <summary>
    /// Starts parking the copies the script needs, less those already parked; each arrives on a later frame. Paths the
    /// packages do not hold are left out.
    /// </summary>
    public static void Start(IReadOnlyList<fight.round_list> rounds, IReadOnlyList<fight.fighter> fighters)
    {
        if (AppContext.instance.TryGetManager<ResLoader>() is not { } loader)
            return;
        var needs = Needs(rounds);
        needs[Fighter.kSpotlightPath] = kHighlightCopies;
        needs[Fighter.kCirclePath] = kHighlightCopies;
        // Every combatant's strip keeps a glow of its own once its rage is full.
        if (FighterConfig.UIEffectPath(BloodStripLogic.kRageGlowEffect) is { } glow)
            needs[glow] = Math.Clamp(fighters.Count, kHighlightCopies, kMaxCopies);
        foreach (var (path, count) in needs)
            Park(loader, path, count);
        PreloadBursts(loader, needs, fighters);
        foreach (var (path, count) in NumberNeeds(rounds))
            Park(loader, path, count, s_layOutNumbers);
        // The strips and the numbers over them make the scene layer draw more than the town ever does: its room is
        // made now rather than grown at the battle's busiest frames.
        UIManager
            .instance.GetSceneUIRoot()
            ?.GetComponent<Canvas>()
            ?.Reserve(Math.Max(kSceneVertices, fighters.Count * 400), Math.Max(kSceneGraphics, fighters.Count * 16));
        foreach (var (path, count) in HandNeeds(rounds, AnimatorEventMgr.instance.ForState))
            Park(loader, path, count);
        // A screen effect opens its panel and takes its picture from the pool: the panel's template is read now and
        // held for the battle, and each picture is parked, with a second for the one the next replaces.
        var screens = ScreenNeeds(rounds);
        if (screens.Count > 0)
        {
            foreach (var path in screens)
                Park(loader, path, kHighlightCopies);
            ObjectBase.loader.LoadAssetAsync<Template>(
                PnlScreenEffectLogic.kTemplate,
                template =>
                {
                    if (template is null)
                        return;
                    _ = template.Data;
                    SkillEffectMgr.instance.Hold(template);
                }
            );
        }
    }

    /// <summary>
    /// How many copies of each hand effect the script can have in play at once: a skill's clip that the state table
    /// names spawns its effect in one hand or both, counted over any <see cref="kWindowTicks"/> ticks as effects are.
    /// </summary>
    public static Dictionary<string, int> HandNeeds(
        IReadOnlyList<fight.round_list> rounds,
        Func<string, IEnumerable<AnimatorEventArgs>> forState
    )
    {
        var ticks = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var entry in rounds)
        foreach (var act in entry.action_list)
        {
            if ((ActionType)act.action_type != ActionType.skill || FighterConfig.SkillRow(act.skill_id) is not { } row)
                continue;
            var clip = ((HeroAnimationType)FighterConfig.Int(row, "actionType")).ToString();
            foreach (var args in forState(clip))
            {
                if (!ticks.TryGetValue(args.resPath, out var list))
                    ticks[args.resPath] = list = [];
                for (int hand = 0; hand < (args.handType == HandType.TwoHand ? 2 : 1); hand++)
                    list.Add(entry.round);
            }
        }
        var needs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (path, list) in ticks)
            needs[path] = Math.Min(kMaxCopies, Busiest(list));
        return needs;
    }

    /// <summary>
    /// How many floating numbers of each kind the script can have rising at once: of its blows and health changes, the
    /// most of one kind within any <see cref="kWindowTicks"/> ticks (a blow that its effect splits into several hits
    /// counts once); the state icons likewise, of its shown rage changes and its states with an arrow.
    /// </summary>
    public static Dictionary<string, int> NumberNeeds(IReadOnlyList<fight.round_list> rounds)
    {
        var ticks = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (var (_, kind, tick) in Rises(rounds))
        {
            var path = kind < FloatingKind.Rage ? BloodNumber.kTemplates[(int)kind] : BuffItemLogic.kTemplate;
            if (!ticks.TryGetValue(path, out var list))
                ticks[path] = list = [];
            list.Add(tick);
        }
        var needs = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (path, list) in ticks)
            needs[path] = Math.Min(kMaxCopies, Busiest(list));
        return needs;
    }

    /// <summary>
    /// How many floating elements of each kind each combatant can have rising at once: its health changes, shown rage
    /// changes and states with an arrow, counted over any <see cref="kWindowTicks"/> ticks as the numbers' copies are.
    /// </summary>
    public static Dictionary<(int Fighter, FloatingKind Kind), int> FloatingNeeds(
        IReadOnlyList<fight.round_list> rounds
    )
    {
        var ticks = new Dictionary<(int, FloatingKind), List<int>>();
        foreach (var (fighter, kind, tick) in Rises(rounds))
        {
            if (!ticks.TryGetValue((fighter, kind), out var list))
                ticks[(fighter, kind)] = list = [];
            list.Add(tick);
        }
        var needs = new Dictionary<(int, FloatingKind), int>();
        foreach (var (key, list) in ticks)
            needs[key] = Math.Min(kMaxCopies, Busiest(list));
        return needs;
    }

    /// <summary>
    /// What rises over whom at which tick: a blow's number over its target (a miss first, then a critical change, then
    /// the sign), a health change's over the combatant, and a state's icon for a shown rage change or a state with an
    /// arrow.
    /// </summary>
    static IEnumerable<(int Fighter, FloatingKind Kind, int Tick)> Rises(IReadOnlyList<fight.round_list> rounds)
    {
        foreach (var entry in rounds)
        foreach (var act in entry.action_list)
            switch ((ActionType)act.action_type)
            {
                case ActionType.skill when act.target != 0:
                    var hit = new ActionData(act.attack, act.target, act.add_skill_hp, null, null, act.baoji, act.miss);
                    if (hit._isMiss || hit._addHp != 0)
                        yield return (act.target, FloatingOf(hit._isMiss, hit._isCrit, hit._addHp), entry.round);
                    break;
                case ActionType.addHp when act.add_hp != 0:
                    yield return (act.attack, FloatingOf(false, false, act.add_hp), entry.round);
                    break;
                case ActionType.addAnger when act.is_show_mp:
                    yield return (act.attack, FloatingKind.Rage, entry.round);
                    break;
                case ActionType.addState
                    when FighterConfig.StatusRow(act.add_s) is { } status && FighterConfig.Int(status, "BuffType") != 0:
                    yield return (act.attack, FloatingKind.State, entry.round);
                    break;
            }
    }

    static FloatingKind FloatingOf(bool isMiss, bool isCrit, long hp) =>
        isMiss ? FloatingKind.Miss
        : isCrit ? FloatingKind.Crit
        : hp < 1 ? FloatingKind.Damage
        : FloatingKind.Heal;

    /// <summary>
    /// A parked number's texts are laid out once with both signs and every digit, longer than a battle's numbers, then
    /// given their own text back: their glyphs, vertex room and room for their placing on the screen are made under
    /// the loading screen, not at the first hit each copy shows.
    /// </summary>
    static readonly Action<Node> s_layOutNumbers = static instance =>
    {
        // What a rise hangs on the copy is hung now: its end, listening for the battle's leaving, and its anchor.
        (instance.ChildCount > 0 ? instance.GetChild(0)! : instance)
            .GetOrAddComponent<BattleBloodEvent>()
            .Listen();
        instance.GetOrAddComponent<RisesFrom>();
        foreach (var text in instance.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var own = text.Value;
            text.Value = kLongestNumber;
            text.Prepare();
            _ = text.PreferredWidth;
            text.Value = own;
            text.GetMesh();
        }
    };

    public const string kLongestNumber = "+-0123456789";

    const int kSceneVertices = 4096;
    const int kSceneGraphics = 128;

    /// <summary>
    /// Every copy parked has its clips bound to its parts, as their first play would bind them: a pooled copy keeps its
    /// bindings, so the battle's first play of each makes nothing.
    /// </summary>
    static void Park(ResLoader loader, string path, int count, Action<Node>? prepare = null)
    {
        if (!loader.HasAsset(path))
        {
            Log.Warning($"battle effect \"{path}\" is not in the packages: it is not made ahead");
            return;
        }
        int parked = loader.templatePool.GetContainer(path)?.count ?? 0;
        var ready = prepare is null ? s_bindClips : prepare + s_bindClips;
        for (int i = parked; i < count; i++)
            loader.PreloadObject(path, ready);
    }

    // Each parked copy binds its clips, makes its particles' drawing room and what its meshes' first draws ask of the
    // device (their buffers, pictures and shader variants), as its first plays would.
    static readonly Action<Node> s_bindClips = static instance =>
    {
        foreach (var clips in instance.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            clips.BindAll();
        foreach (var renderer in instance.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.PrepareDrawing();
        foreach (var geometry in instance.GetComponentsInChildren<SkillFxGeometry>(includeInactive: true))
            geometry.Reserve();
    };

    /// <summary>
    /// Copies in play for the uses of an effect: an effect, missile or beam whose record repeats it after delays shows
    /// once more for each delay; no more than <see cref="kMaxCopies"/>.
    /// </summary>
    public static int Copies(object? record, int uses)
    {
        int repeats = record switch
        {
            EffectData effect => effect._continueDelay.Count,
            MissileData missile => missile._continuesDelay.Count,
            LaserData laser => laser._continuesDelay.Count,
            _ => 0,
        };
        return Math.Min(kMaxCopies, uses * (1 + repeats));
    }

    /// <summary>
    /// A missile's copies and its burst are named only in its record: the records of every missile that the
    /// combatants' model families can fire are read from the effect index; an effect, missile or beam gets room for
    /// the copies its record repeats it in, and a missile's burst as many copies as the missile's shots, besides those
    /// it has as an effect of its own.
    /// </summary>
    static void PreloadBursts(ResLoader loader, Dictionary<string, int> needs, IReadOnlyList<fight.fighter> fighters)
    {
        var missiles = new Dictionary<string, (string Path, int Count)>(StringComparer.Ordinal);
        foreach (var (path, count) in needs)
            missiles[SkillCfg.EffectName(path)] = (path, count);
        var families = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in fighters)
            families.Add(SkillCfg.HeroKey(FighterConfig.HeroInt(f.hid, "modelId1")));
        SkillEffectMgr.instance.ForgetRecords();
        if (!loader.HasAsset(SkillCfg.kIndexPath))
            return;
        ObjectBase.loader.LoadBytesAsync(
            SkillCfg.kIndexPath,
            bytes =>
            {
                var index = new SkillCfg.SkillCfgData();
                try
                {
                    if (bytes is not null)
                        index.Init(System.Text.Encoding.UTF8.GetString(bytes));
                }
                catch (System.Text.Json.JsonException)
                {
                    return; // the battle's own set-up reports a broken index
                }
                foreach (var family in families)
                {
                    if (!index.effects.TryGetValue(family, out var hero))
                        continue;
                    foreach (var (anim, effects) in hero._animEffects)
                    foreach (var (name, kind) in effects._effects)
                    {
                        var recordPath = SkillCfg.DataPath(family, anim, name);
                        if (SkillRecords.TypeOf(kind) is null || !loader.HasAsset(recordPath))
                            continue;
                        // Every record is read now and kept for the battle; a missile's also names its copies and
                        // its burst.
                        SkillEffectMgr.instance.LoadRecord(
                            recordPath,
                            kind,
                            record =>
                            {
                                if (!missiles.TryGetValue(name, out var shot))
                                    return;
                                // Each use shows with the copies that its record repeats it in.
                                int copies = Copies(record, shot.Count);
                                Park(loader, shot.Path, copies);
                                SkillEffectMgr.instance.PrepareObjects(kind, shot.Path, copies + 1);
                                if (record is MissileData missile && missile._explosionPath.Length > 0)
                                    Park(
                                        loader,
                                        missile._explosionPath,
                                        Math.Min(kMaxCopies, copies + needs.GetValueOrDefault(missile._explosionPath))
                                    );
                                if (record is MissileData { _explosionPath.Length: > 0 } fired)
                                    SkillEffectMgr.instance.PrepareObjects(
                                        SkillCfg.EffectType.None,
                                        fired._explosionPath,
                                        copies + 1
                                    );
                            }
                        );
                    }
                }
            }
        );
    }
}
