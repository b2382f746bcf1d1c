using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// One combatant of a battle: a hero model, riding a horse in the mounted scenes, that enters beside its stand
/// position, walks onto it, plays the script's actions, carries its health strip, dies and goes back with the battle.
/// This file holds set-up, placement, animations, walks and release; the actions and the states have their own files.
/// </summary>
public sealed partial class Fighter : Character
{
    /// <summary>The scene's full width in scene units that the battlefield's server length maps onto.</summary>
    public const float kFieldWidth = 17f;
    public const string kFresnelColor = "_FresnelColor";
    public const string kFresnelIntensity = "_FresnelIntensity";
    public const string kFresnelKeyword = "_Fresnel";
    public const string kMultiColorKeyword = "_MultiColor";

    /// <summary>Marks a material whose global multiply colour follows the <see cref="kMultiColorKeyword"/> switch.</summary>
    public const string kMultiColorSwitch = "_MultiColorSwitch";
    public const int kBossEffectId = 104;
    public const float kUIFollowOffsetY = 0.55f;

    /// <summary>
    /// Interface units the health strips of the back row rise over those of the front row, the rows between in
    /// proportion: the heads of neighbouring rows lie closer on screen than a strip is tall.
    /// </summary>
    public const float kStripRiseOfBackRow = 60f;
    public static readonly uint[] kHorses = [300101, 300201, 300301];

    /// <summary>
    /// A combatant's strip goes past the screen's side with the combatant: held inside it, the strip of one standing
    /// off screen would lie on the strip of its neighbour in the same row.
    /// </summary>
    protected override float? headBubbleHalfWidth => null;

    fight.fighter _data = new();
    bool _isLeft;
    bool _isDead;
    string _name = "";
    Vector3 _startPos;
    Vector3 _endPos;
    readonly List<FightState> _stateShowHandles = [];
    readonly Dictionary<string, StateParam> _stateHandles = new(StringComparer.Ordinal);
    Action? _roundComplete;
    BloodStripLogic? _bloodStrip;
    float _stripRise;
    float? _stripBaseY;
    int _lastAnger;
    readonly string _angerIconPath = FighterConfig.kAngerIcon;
    bool _isFightersLoaded;
    FightManager? _fightMgr;
    Tween? _dieTweener;
    Tween? _horseTweener;
    Node? _lightGo;
    Node? _circleGo;
    uint _lightTimer;
    uint _circleTimer;
    float _resetTime;
    int _skillRound = -1;
    readonly HashSet<int> _playedEffIds = [];
    uint _pauseTimer;
    readonly float _pasueDelayTime = 0.5f;
    FightPauseType _pauseType;
    readonly string _bulletTrigger = "bullet";
    readonly string _guardTrigger = "guardTri";
    readonly float _roundTime = 0.5f;
    float _bulletTime;
    bool _isBoss;
    Node? _bossEffect;
    FightYPos _yPosType;
    FightXPos _xPosType;
    readonly List<CoTask> _ienuList = [];
    readonly List<CoTask> _recoverIenuList = [];
    Tween? fresnelTween;
    static readonly Color golden = new(4.4f, 2.4f, 0.37f, 1f);
    readonly string _wudiStateHead = "wudi_";
    int _serverId;
    readonly List<(MeshRenderer renderer, Material?[] shared)> _ownMaterials = [];
    readonly List<Material> _riderMaterials = [];
    readonly List<Material> _horseMaterials = [];

    /// <summary>An active state: its effect and how many times it was added.</summary>
    public sealed class StateParam
    {
        public Effect? _effect;
        public int _count;
    }

    public Fighter(uint resid)
        : base(resid)
    {
        layer = Layers.DynamicObject;
        _typeName = "fighter";
        _pauseType = FightPauseType.None;
    }

    public bool isDead => _isDead;

    public bool isBoss
    {
        set => _isBoss = value;
    }

    public bool isLeft => _isLeft;

    public fight.fighter data => _data;

    public FightXPos xPosType
    {
        get => _xPosType;
        set => _xPosType = value;
    }

    public FightYPos yPosType
    {
        get => _yPosType;
        set => _yPosType = value;
    }

    public FightPauseType pauseType
    {
        get => _pauseType;
        set => _pauseType = value;
    }

    public BloodStripLogic? bloodStrip => _bloodStrip;

    public Vector3 startPos => _startPos;

    public Vector3 endPos => _endPos;

    public int serverId => _serverId;

    // ---- placement ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A server position in scene space: x along the field is mirrored and scaled so that the field is 17 units wide
    /// with the left team on the positive side; depths are drawn toward the middle line by the scene's factor.
    /// </summary>
    public static Vector3 TransferPos(Vector3 origin)
    {
        float length = FighterConfig.ParamInt("xLength");
        float x = length > 0 ? -kFieldWidth * (origin.X - length / 2) / length : 0;
        float factor = 0;
        float mid = FighterConfig.ParamInt("posMidY") / 1000f;
        if (FightScene.current is { } scene)
        {
            factor = scene.yOffsetFactor;
            if (scene.isHorseScene)
                mid = FighterConfig.ParamInt("horsePosMidY") / 1000f;
        }
        return new Vector3(x, origin.Y, origin.Z - factor * (origin.Z - mid));
    }

    /// <summary>Battle placement from the record and its stand position.</summary>
    public void InitData(fight.fighter data, bool isHorseScene, float resetTime, int posId)
    {
        _data = data;
        _resetTime = resetTime;
        _pauseType = FightPauseType.None;
        _lastAnger = data.mp;
        _fightMgr = FightScene.current?.fightMgr;
        _name = FighterConfig.PosCell(posId, "name");
        float depth = FighterConfig.PosInt(posId, isHorseScene ? "horsePosY" : "posY") / 1000f;
        var stand = new Vector3(FighterConfig.PosInt(posId, "posX"), 0, depth);
        if (isHorseScene)
            SetRandomHorse();
        _endPos = TransferPos(stand);
        _stripRise = StripRise(depth, isHorseScene);
        _isLeft = data.side == 1;
        _startPos = TransferPos(EntryPoint(stand, _isLeft));
        int camp = FighterConfig.HeroInt(data.hid, "camp");
        if (_bloodStrip is { } strip)
        {
            strip.DoShow(true);
            strip.InitData(data.max_mp, data.max_hp, camp, data.mp, data.hp, _isLeft, data.grade);
            RaiseStrip(strip);
            return;
        }
        var created = new BloodStripLogic();
        _bloodStrip = created;
        created.Init(_ =>
        {
            if (_released || _bloodStrip != created)
                return;
            var anchor = GetUIObject(true);
            created.rootObject.SetParent(anchor, worldPositionStays: false);
            created.InitData(data.max_mp, data.max_hp, camp, data.mp, data.hp, _isLeft, data.grade);
            RaiseStrip(created);
            if (!_isFightersLoaded)
                anchor.SetActive(false);
        });
    }

    /// <summary>The rise of the strips of a row, by its depth (the stand's position column over 1000).</summary>
    static float StripRise(float depth, bool isHorseScene)
    {
        var (back, front) = FighterConfig.PosRange(isHorseScene ? "horsePosY" : "posY");
        return front > back ? Math.Clamp((front - depth * 1000f) / (front - back), 0, 1) * kStripRiseOfBackRow : 0;
    }

    /// <summary>The strip stands above its template's place by the rise of this combatant's row.</summary>
    void RaiseStrip(BloodStripLogic strip)
    {
        if (!strip.rootObject.IsAlive())
            return;
        var at = strip.rootObject.LocalPosition;
        _stripBaseY ??= at.Y;
        strip.rootObject.LocalPosition = at with { Y = _stripBaseY.Value + _stripRise };
    }

    /// <summary>Where a combatant enters: outside the field, behind its own side.</summary>
    static Vector3 EntryPoint(Vector3 stand, bool isLeft) =>
        isLeft
            ? stand with
            {
                X = stand.X - FighterConfig.ParamInt("inOffsetDis"),
            }
            : stand with
            {
                X = stand.X + FighterConfig.ParamInt("enemyInOffsetDis"),
            };

    /// <summary>Formation placement: the stand point is given in server units; the name tells side, slot and hero.</summary>
    public void InitBuzhenPos(int index, bool isleft, Vector3 endPos, bool isHorseScene, int serverId, bool runIn)
    {
        _serverId = serverId;
        _isLeft = isleft;
        _endPos = _startPos = TransferPos(endPos);
        _stripRise = StripRise(endPos.Z, isHorseScene);
        if (runIn)
            _startPos = TransferPos(EntryPoint(endPos, isleft));
        _name = isleft
            ? string.Create(CultureInfo.InvariantCulture, $"left{index}_{serverId}")
            : string.Create(CultureInfo.InvariantCulture, $"right{index}");
        if (isHorseScene)
            SetRandomHorse();
        rootObject.Position = _startPos;
    }

    /// <summary>The stand slot of a position id: its tens give the column, its units the row.</summary>
    public void SetStandPos(bool isleft, int fightPosId)
    {
        int k = fightPosId - (isleft ? 100 : 200);
        _xPosType = (FightXPos)(k / 10);
        _yPosType = (FightYPos)(k % 10);
    }

    /// <summary>The formation's strip: full health, empty rage, the camp and the level.</summary>
    public void InitBuzhenBloodStrip(int camp, bool isLeft, int grade)
    {
        if (_bloodStrip is { } strip)
        {
            strip.DoShow(true);
            strip.InitData(100, 100, camp, 0, 100, isLeft, grade);
            strip.InitBuzhenGrade(grade);
            RaiseStrip(strip);
            return;
        }
        var created = new BloodStripLogic();
        _bloodStrip = created;
        created.Init(_ =>
        {
            if (_released || _bloodStrip != created)
                return;
            var anchor = GetUIObject(true);
            anchor.Position = _startPos;
            created.rootObject.SetParent(anchor, worldPositionStays: false);
            created.InitData(100, 100, camp, 0, 100, isLeft, grade);
            created.InitBuzhenGrade(grade);
            RaiseStrip(created);
        });
    }

    void SetRandomHorse()
    {
        var horse = kHorses[AppContext.launch.Chance("fighters").Next(kHorses.Length)];
        SetMount(horse, MountAnimType.run, MountType.horse);
    }

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>Adds a callback to the notification of a load under way.</summary>
    public void AddLoaded(Action loaded) => AddLoadedNotify(loaded);

    protected override void OnCharacterLoaded()
    {
        base.OnCharacterLoaded();
        var root = rootObject;
        root.Name = _name;
        if (_isBoss)
        {
            root.LocalScale = new Vector3(FighterConfig.ParamInt("bossScale") / 1000f);
            if (FighterConfig.EffectPath(kBossEffectId) is { } path)
                SpawnObjectAsync(path, OnBossEffectLoaded);
        }
        root.Position = _startPos;
        if (hasMount)
        {
            root.LocalRotation = FacingMinusX;
            Play(HeroAnimationType.guard, 0);
        }
        else
            root.LocalRotation = _isLeft ? FacingMinusX : FacingPlusX;
        CollectMaterials();
        SetMultifyColor(true);
        if (!_isFightersLoaded)
            root.SetActive(false);
    }

    static Quaternion FacingMinusX => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);

    static Quaternion FacingPlusX => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    void OnBossEffectLoaded(Node effect)
    {
        _bossEffect = effect;
        var anchor = hasMount ? mountObj?.FindDeep("linkRoot") : GetLinkPoint(HeroLinkPoint.linkRoot);
        effect.SetParent(anchor ?? rootObject, worldPositionStays: false);
    }

    public override void InitAfterLoaded()
    {
        base.InitAfterLoaded();
        if (GetUIObject(true).GetComponent<UIFollow>() is { } follow)
            follow.offsetY = kUIFollowOffsetY;
    }

    /// <summary>Every combatant has loaded: the model and its strip show.</summary>
    public void SetObjActive()
    {
        _isFightersLoaded = true;
        rootObject.SetActive(true);
        GetUIObject(true).SetActive(true);
    }

    /// <summary>
    /// The rider's and the horse's renderers get materials of their own, so that dimming, the rim light and the fade
    /// touch this combatant alone; <see cref="Release"/> gives the shared ones back.
    /// </summary>
    void CollectMaterials()
    {
        RestoreMaterials();
        if (mod is { } model)
            Own(model, _riderMaterials);
        if (mountObj is { } horse)
            Own(horse, _horseMaterials);
    }

    void Own(Node root, List<Material> into)
    {
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            _ownMaterials.Add((renderer, renderer.SharedMaterials));
            foreach (var material in renderer.Materials)
                if (material is not null)
                {
                    material.Properties.SetFloat(kMultiColorSwitch, 1);
                    into.Add(material);
                }
        }
    }

    void RestoreMaterials()
    {
        foreach (var (renderer, shared) in _ownMaterials)
            if (renderer.IsAlive())
                renderer.SharedMaterials = shared;
        _ownMaterials.Clear();
        _riderMaterials.Clear();
        _horseMaterials.Clear();
    }

    /// <summary>
    /// With the switch on the model takes the global multiply colour by which the teams dim the scene; off, it keeps
    /// its own colours. A model or horse that has not loaded yet is left alone.
    /// </summary>
    public void SetMultifyColor(bool isEnable)
    {
        foreach (var material in _riderMaterials)
            Switch(material, isEnable);
        if (hasMount)
            foreach (var material in _horseMaterials)
                Switch(material, isEnable);

        static void Switch(Material material, bool on)
        {
            if (on)
                material.EnableKeyword(kMultiColorKeyword);
            else
                material.DisableKeyword(kMultiColorKeyword);
        }
    }

    /// <summary>
    /// Makes now the shader variants the battle switches the model to: lit in its own colours while a highlight dims
    /// the others, and with the rim light of a hit either way. The first of each mid-battle would build its variants
    /// in that frame. The keywords are left as they were.
    /// </summary>
    public void PrepareLooks()
    {
        if (rootObject is not { } root || _riderMaterials.Count == 0)
            return;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        bool multiply = takesMultiplyColor,
            rim = fresnelOn;
        foreach (var (multiplied, rimmed) in (ReadOnlySpan<(bool, bool)>)[(false, false), (true, true), (false, true)])
        {
            SetMultifyColor(multiplied);
            SetRim(rimmed);
            foreach (var renderer in renderers)
                renderer.PrepareDrawing();
        }
        SetMultifyColor(multiply);
        SetRim(rim);

        void SetRim(bool on)
        {
            foreach (var material in _riderMaterials)
                if (on)
                    material.EnableKeyword(kFresnelKeyword);
                else
                    material.DisableKeyword(kFresnelKeyword);
        }
    }

    /// <summary>Whether the model takes the global multiply colour now (false before it has loaded).</summary>
    public bool takesMultiplyColor =>
        _riderMaterials.Count > 0 && _riderMaterials[0].IsKeywordEnabled(kMultiColorKeyword);

    // ---- animations -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Plays a state, the mounted variant for a rider, and returns its name; a dead combatant plays nothing (empty),
    /// and a hit that may not interrupt the current clip plays nothing either (none).
    /// </summary>
    public string? Play(HeroAnimationType type, int layer)
    {
        if (_isDead)
            return "";
        if (type == HeroAnimationType.die)
        {
            _isDead = true;
            if (animator is { } a)
                a.Speed = 1;
            RemoveTween();
        }
        if (!PlayHitted(type))
            return null;
        var name = StateName(type);
        base.Play(name, layer);
        return name;
    }

    /// <summary>The state this combatant plays for a requested one: a rider's own, or the state itself.</summary>
    public string StateName(HeroAnimationType type) => NameOf(hasMount ? Mounted(type, _isLeft) : type);

    // Every skill and hit asks for its state's name: each is made once, not boxed and spelt out at every play.
    static readonly Dictionary<HeroAnimationType, string> s_namesOfStates = Enum.GetValues<HeroAnimationType>()
        .ToDictionary(t => t, t => t.ToString());

    static string NameOf(HeroAnimationType type) =>
        s_namesOfStates.TryGetValue(type, out var name) ? name : type.ToString();

    /// <summary>The state a rider plays for a requested state; others are played unchanged.</summary>
    public static HeroAnimationType Mounted(HeroAnimationType type, bool isLeft) =>
        type switch
        {
            HeroAnimationType.idle => HeroAnimationType.horseride,
            HeroAnimationType.attack => isLeft ? HeroAnimationType.leftattack : HeroAnimationType.rightattack,
            HeroAnimationType.run or HeroAnimationType.guard => isLeft
                ? HeroAnimationType.leftguard
                : HeroAnimationType.rightguard,
            HeroAnimationType.die => HeroAnimationType.horsedie,
            HeroAnimationType.magic => isLeft ? HeroAnimationType.leftmagic : HeroAnimationType.rightmagic,
            HeroAnimationType.cure => isLeft ? HeroAnimationType.leftcure : HeroAnimationType.rightcure,
            HeroAnimationType.skill => isLeft ? HeroAnimationType.leftskill : HeroAnimationType.rightskill,
            HeroAnimationType.throwaway => isLeft ? HeroAnimationType.leftthrow : HeroAnimationType.rightthrow,
            HeroAnimationType.hit => isLeft ? HeroAnimationType.lefthit : HeroAnimationType.righthit,
            _ => type,
        };

    static readonly int[] s_castHashes =
    [
        .. new[] { "skill", "cure", "throwaway", "magic" }.Select(Animator.StringToHash),
    ];

    static readonly int[] s_mountedCastHashes =
    [
        .. new[]
        {
            "leftskill",
            "leftcure",
            "leftthrow",
            "leftmagic",
            "rightskill",
            "rightcure",
            "rightthrow",
            "rightmagic",
        }.Select(Animator.StringToHash),
    ];

    /// <summary>A hit reaction does not cut into a skill, heal, throw or spell; every other state may play.</summary>
    public bool PlayHitted(HeroAnimationType type)
    {
        if (type is not (HeroAnimationType.hit or HeroAnimationType.hitdown))
            return true;
        if (animator is not { } a)
            return true;
        int current = a.GetCurrentStateInfo(0).ShortNameHash;
        if ((hasMount ? s_mountedCastHashes : s_castHashes).Contains(current))
            return false;
        a.Speed = 1;
        return true;
    }

    // ---- walking --------------------------------------------------------------------------------------------------

    /// <summary>Runs along x on game time; unlike a townsman's walk it plays run.</summary>
    public override void Move(float xDis, float duration, Action? onComplete, Ease easeType)
    {
        var root = rootObject;
        if (!root.IsAlive() || _released)
            return;
        Play(HeroAnimationType.run, 0);
        SetMoveTween(root.TweenMoveX(root.Position.X + xDis, duration).SetEase(easeType).OnComplete(OnMoveComplete));
        SetMoveComplete(onComplete);
    }

    public override void OnMoveComplete()
    {
        RunMoveComplete();
        if (!_isDead)
            Play(HeroAnimationType.guard, 0);
    }

    /// <summary>The entry walk from the entry point to the stand point; returns its duration in seconds.</summary>
    public float DoInitMove(float speedFactor, Ease easeType)
    {
        float dx = _endPos.X - _startPos.X;
        float speed = FighterConfig.ParamInt("xSpeed") * speedFactor;
        float duration = speed == 0 ? 0 : MathF.Abs(dx / SceneLengthScale / speed);
        Move(dx, duration, null, easeType);
        return duration;
    }

    /// <summary>The move action: a signed server distance, mirrored into the scene, at the walking speed.</summary>
    public void DoMove(fight.action act)
    {
        float speed = FighterConfig.ParamInt("xSpeed");
        float duration = speed == 0 ? 0 : MathF.Abs(act.move / speed);
        Move(-act.move * SceneLengthScale, duration, _roundComplete, Ease.Linear);
    }

    /// <summary>Scene units per server unit.</summary>
    public static float SceneLengthScale
    {
        get
        {
            float length = FighterConfig.ParamInt("xLength");
            return length > 0 ? kFieldWidth / length : 0;
        }
    }

    // ---- release --------------------------------------------------------------------------------------------------

    public override void Release()
    {
        if (_released)
            return;
        _dieTweener?.Kill();
        _horseTweener?.Kill();
        _bloodStrip?.Release();
        _bloodStrip = null;
        fresnelTween?.Kill();
        fresnelTween = null;
        if (_bossEffect.IsAlive())
            loader.DespawnObject(_bossEffect);
        _bossEffect = null;
        foreach (var state in _stateHandles.Values)
            state._effect?.Release();
        _stateHandles.Clear();
        ReturnAttachment(ref _lightGo, ref _lightTimer);
        ReturnAttachment(ref _circleGo, ref _circleTimer);
        Timers()?.RemoveTimer(_pauseTimer);
        _pauseTimer = 0;
        if (animator is { } a)
            a.Speed = 1;
        if (rootObject.IsAlive())
            rootObject.LocalScale = Vector3.One;
        foreach (var task in _ienuList.ToArray())
            task.Stop();
        foreach (var task in _recoverIenuList.ToArray())
            task.Stop();
        _ienuList.Clear();
        _recoverIenuList.Clear();
        if (hasMount && mod is not null)
            UndoFade();
        RestoreMaterials();
        _floating?.Forget();
        base.Release();
    }

    static TimerManager? Timers() => AppContext.instance.TryGetManager<TimerManager>();
}
