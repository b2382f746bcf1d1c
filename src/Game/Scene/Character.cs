using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene.Shadow;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>The hero animation states by their names; the value names are the animator state names.</summary>
public enum HeroAnimationType
{
    idle = 0,
    walk = 1,
    attack = 2,
    run = 4,
    guard = 6,
    die = 12,
    magic = 13,
    horsedie = 14,
    cure = 16,
    skill = 17,
    throwaway = 18,
    horseride = 58,
    leftattack = 60,
    rightattack = 62,
    leftmagic = 64,
    rightmagic = 66,
    leftguard = 68,
    rightguard = 70,
    leftcure = 72,
    rightcure = 74,
    leftthrow = 76,
    rightthrow = 78,
    leftskill = 80,
    rightskill = 82,
    inshow = 200,
    hit = 202,
    hitdown = 204,
    lefthit = 206,
    righthit = 208,
}

/// <summary>
/// The states of the townsfolk figures, by the names their shared controller gives them; the one list every piece
/// plays from (docs/models.md has the clips).
/// </summary>
public enum FarmerAnimType
{
    idle = 0,
    walk = 1,
    run = 3,
    dance = 7,
    wave = 10,
    cheer = 12,
    shrug = 14,
    nod = 16,
    talk = 20,
    listen = 22,
    laugh = 24,
    ride = 40,
    quarrelhit = 62,
    quarrelfist = 64,
}

/// <summary>The states of a mount.</summary>
public enum MountAnimType
{
    ride = 40,
    stand = 42,
    walk = 44,
    run = 46,
    trot = 47,
}

/// <summary>The states of a horse car's car.</summary>
public enum HorseCarAnimType
{
    idle = 40,
    walk = 44,
    run = 46,
}

public enum MountType
{
    horse = 1,
    horseCar = 2,
}

/// <summary>
/// A person in the world: a model that plays animator states with their sounds, walks to a point or along x by
/// tweens (one move at a time), may ride a mount (a horse, or a horse car with its own animators) and carries a
/// shadow disc while real-time shadows are off. Its instance and mount come from the template pool and go back there.
/// </summary>
public class Character : Model
{
    public const string kCharacterFolder = "Assets/Res/Characters";
    public const string kShadowPath = "Assets/Res/Characters/Common/char_shadow";
    public const string kAnimAudioTable = "Assets/Config/Audio/Anim.asset";
    public const string kAudioActionTable = "Assets/Config/Audio/AudioAction.asset";
    public const int kRunningHorseEffect = 101;
    const float kTurnSeconds = 0.2f;

    static uint sCharID = 100000;

    KXAnimationEvent? _animEvent;
    string _curStateName = "";
    Action? _onMoveComplete;
    Tween? _tweener;
    LinkPointUtil? _linkPoints;
    readonly string _walkName = nameof(HeroAnimationType.walk);
    Node? _shadowObj;
    bool _hasMount;
    MountType _mountType = MountType.horse;
    Node? _mountObj;
    MountUtil? _mountUtil;
    uint _mountResId = 300101;
    MountAnimType _mountAnimType = MountAnimType.run;
    Effect? _mountRunEff;

    /// <summary>
    /// What the figure draws by chance (its mount's first step, a villager's idle turns and talk); the role AI gives each
    /// villager a sequence of its own, so that the frame in which its assets arrive changes nothing it draws.
    /// </summary>
    public Random chance { get; set; } = AppContext.launch.Chance("figures");

    public Character(uint resid)
        : base(++sCharID, resid)
    {
        _useTemplatePool = true;
        layer = Engine.Rendering.Layers.DynamicObject;
        _typeName = "char";
        _fullID = ObjectType.GetFullID<Character>(_id);
        _templatePath = TemplatePath(resid);
    }

    /// <summary>The template of a resource id: named by the id, in the folder of the id divided by 100.</summary>
    public static string TemplatePath(uint resid) =>
        string.Create(CultureInfo.InvariantCulture, $"{kCharacterFolder}/{resid / 100}/{resid}");

    public bool hasMount => _hasMount;

    /// <summary>The mount's animator driver, once the mount has arrived.</summary>
    protected MountUtil? mountUtil => _mountUtil.IsAlive() ? _mountUtil : null;

    /// <summary>The state the mount plays once loaded.</summary>
    protected MountAnimType mountAnimType => _mountAnimType;

    public Node? mountObj => _mountObj.IsAlive() ? _mountObj : null;

    public Node? shadowObj => _shadowObj.IsAlive() ? _shadowObj : null;

    /// <summary>The running move tween, if any.</summary>
    public Tween? moveTween => _tweener is { IsActive: true } t ? t : null;

    // ---- loading --------------------------------------------------------------------------------------------------

    /// <summary>Puts the character on a mount; it must come before the load.</summary>
    public void SetMount(uint resId, MountAnimType type, MountType mountType)
    {
        _mountResId = resId;
        _mountAnimType = type;
        _mountType = mountType;
        _hasMount = true;
    }

    public override void PrepareLoad()
    {
        base.PrepareLoad();
        if (_hasMount)
            _loadTaskCount++;
    }

    /// <summary>Loads the template and the mount; <paramref name="onLoaded"/> runs when both have arrived, in either order.</summary>
    public override void Load(Action? onLoaded)
    {
        if (_asState is AssetState.Loading or AssetState.LoadSucceeded)
            return;
        base.Load(() =>
        {
            OnCharacterLoaded();
            onLoaded?.Invoke();
        });
        LoadMount();
    }

    void LoadMount()
    {
        if (_hasMount)
            SpawnObjectAsync(TemplatePath(_mountResId), OnMountLoaded);
    }

    protected override void OnLoaded(Node instance)
    {
        base.OnLoaded(instance);
        if (!instance.IsAlive())
            return;
        _animator = instance.GetComponent<Animator>();
        _animEvent = instance.GetComponent<KXAnimationEvent>() ?? instance.AddComponent<KXAnimationEvent>();
    }

    void OnMountLoaded(Node mount)
    {
        _mountObj = mount;
        _mountUtil = mount.GetComponent<MountUtil>();
        if (_mountUtil is not null)
            _mountUtil.chance = chance;
        mount.SetParent(rootObject, worldPositionStays: false);
        mount.Name = "mount";
        // Every clip of the mount's horses and car is bound as it arrives, so that the gait a later walk first asks
        // for (a rider's stand, trot or run) makes nothing in play.
        foreach (var horse in mount.GetComponentsInChildren<Animator>(includeInactive: true))
            horse.BindAll();
        if (_mountAnimType == MountAnimType.run && _mountType == MountType.horse)
            ShowRunningHorseEffect(mount);
        OnLoadTaskFinish();
        MarkUsePlanarShadow(isUsePlanarShadow);
    }

    void ShowRunningHorseEffect(Node mount)
    {
        if (mount.Find("linkRoot") is not { } anchor)
            return;
        if (CreateUtil.CreateEffectWithID(kRunningHorseEffect) is not { } effect)
            return;
        effect.SetParent(anchor, worldPositionStays: false);
        effect.SetPosition(Vector3.Zero);
        effect.SetRotation(Quaternion.Identity);
        effect.Play(false);
        _mountRunEff = effect;
    }

    /// <summary>Every load task done: the rider sits on its mount, and a state asked for earlier plays again.</summary>
    protected virtual void OnCharacterLoaded()
    {
        if (_hasMount && mountObj is { } mount && mod is { } instance)
        {
            if (mount.GetComponent<LinkPointUtil>()?.Get(HeroLinkPoint.linkRoot) is { } seat)
                instance.SetParent(seat, worldPositionStays: false);
            _mountUtil?.Play(_mountAnimType);
            Play(nameof(HeroAnimationType.horseride), 0);
        }
        if (_curStateName.Length > 0 && animator is { } a)
            a.PlayInFixedTime(_curStateName, 0, 0);
    }

    public override void InitLinkPoint()
    {
        base.InitLinkPoint();
        if (mod?.GetComponent<LinkPointUtil>() is { } table)
        {
            _linkPoints = table;
            _headTransform = table.Get(HeroLinkPoint.linkHead);
        }
    }

    /// <summary>The shadow disc is on exactly while the real-time shadow renderer cannot run.</summary>
    public override void RestoreLinkedObjects() => ActiveLowShadow(!RealTimeShadowsRun());

    static bool RealTimeShadowsRun() => KXShadowRendering.self?.canExecute ?? false;

    // ---- animation and sound --------------------------------------------------------------------------------------

    /// <summary>
    /// Plays a state from its start and its sound. Before the instance is there the state is remembered and played
    /// once the character has finished loading.
    /// </summary>
    public virtual void Play(string stateName, int layer)
    {
        if (animator is null && mod is { } instance)
        {
            _animator = instance.GetComponent<Animator>();
            if (animator is { } bound)
                bound.Speed = 1;
        }
        else
            _curStateName = stateName;
        animator?.PlayInFixedTime(stateName, layer, 0);
        PlayAudio(stateName);
    }

    /// <summary>
    /// The sound of an animation: the row of the state in the animation sound table may rename it, the row of the
    /// resource's group in the action sound table gives its event; a missing row, column or cell is silence.
    /// </summary>
    public void PlayAudio(string animName)
    {
        if (AudioEventOf(animName) is { } eventId)
            Play3DAudio(eventId, GetPosition());
    }

    internal string? AudioEventOf(string animName)
    {
        var tables = AppContext.instance.configMgr;
        var soundName = tables.LoadConfig(kAnimAudioTable)?.Item(animName, "reflectName") as string;
        if (string.IsNullOrEmpty(soundName))
            soundName = animName;
        var row = (int)(_resid / 100);
        return tables.LoadConfig(kAudioActionTable)?.Item(row, soundName) is string cell && cell.Length > 0
            ? cell
            : null;
    }

    static void Play3DAudio(string eventId, Vector3 position) =>
        Platform.AudioManager.instance.Play3DAudio(eventId, position);

    /// <summary>Puts the character in its idle pose at once.</summary>
    public void UpdateToIdle()
    {
        if (animator is not { } a)
            return;
        a.Play(nameof(HeroAnimationType.idle));
        a.Update(0);
    }

    public void StopHorseAnim()
    {
        Play(nameof(HeroAnimationType.horseride), 0);
        _mountUtil?.Play(MountAnimType.ride);
    }

    public void OpenHouseWalk()
    {
        Play(nameof(HeroAnimationType.horseride), 0);
        _mountUtil?.Play(MountAnimType.walk);
    }

    // ---- moving ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Walks (or rides) to a world point in a straight line at constant speed, turning towards it over 0.2 s first when
    /// it lies more than 0.3 away and more than a degree off; a running move is dropped without completing.
    /// </summary>
    public virtual void DoMove(Vector3 targetPos, float duration, Action? onComplete)
    {
        RemoveTween();
        var root = rootObject;
        if (!root.IsAlive())
            return;
        if (_hasMount)
        {
            Play(nameof(HeroAnimationType.leftguard), 0);
            _mountUtil?.Play(MountAnimType.run);
        }
        else
            Play(_walkName, 0);
        var toTarget = targetPos - root.Position;
        if (
            (targetPos - root.LocalPosition).Length() > 0.3f
            && toTarget.LengthSquared() > 0
            && AngleDegrees(root.Forward, toTarget) > 1f
        )
            root.TweenLookAt(targetPos, kTurnSeconds);
        _onMoveComplete = onComplete;
        _tweener = root.TweenMove(targetPos, duration).SetEase(Ease.Linear).OnComplete(OnMoveComplete);
    }

    /// <summary>Moves along world x by a distance with an easing; a running move is not dropped first.</summary>
    public virtual void Move(float xDis, float duration, Action? onComplete, Ease easeType)
    {
        var root = rootObject;
        if (!root.IsAlive())
            return;
        Play(_hasMount ? nameof(HeroAnimationType.leftguard) : _walkName, 0);
        _onMoveComplete = onComplete;
        _tweener = root.TweenMoveX(root.Position.X + xDis, duration).SetEase(easeType).OnComplete(OnMoveComplete);
    }

    /// <summary>A walk ends in idle; then the move's callback runs (it stays stored).</summary>
    public virtual void OnMoveComplete()
    {
        if (animator is { } a && a.CurrentClipName.Contains(_walkName, StringComparison.Ordinal))
            Play(nameof(HeroAnimationType.idle), 0);
        _onMoveComplete?.Invoke();
    }

    /// <summary>Keeps a move tween started by a subclass as the running move.</summary>
    protected void SetMoveTween(Tween tween) => _tweener = tween;

    protected void SetMoveComplete(Action? onComplete) => _onMoveComplete = onComplete;

    protected void RunMoveComplete() => _onMoveComplete?.Invoke();

    /// <summary>Stops the running move where it is, without completing it.</summary>
    public void RemoveTween()
    {
        _tweener?.Kill();
        _tweener = null;
    }

    static float AngleDegrees(Vector3 a, Vector3 b)
    {
        float d = a.Length() * b.Length();
        if (d <= 0)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }

    // ---- link points and shadow -----------------------------------------------------------------------------------

    /// <summary>An entry of the instance's link-point table, or none.</summary>
    public Node? GetLinkPoint(HeroLinkPoint linkPointType) =>
        _linkPoints.IsAlive() ? _linkPoints.Get(linkPointType) : null;

    /// <summary>Where the shadow falls: under the mount when there is one, else under the root.</summary>
    public Vector3 GetShadowPosition() =>
        mountObj is { } mount ? mount.Position
        : rootObject.IsAlive() ? rootObject.Position
        : Vector3.Zero;

    /// <summary>
    /// Shows or drops the shadow disc. A rider of a horse car keeps the disc it has; anyone else gets a fresh one,
    /// which replaces the old one on arrival.
    /// </summary>
    public void ActiveLowShadow(bool isActive)
    {
        if (!isActive)
        {
            ReleaseCharShadow();
            return;
        }
        if (_hasMount && _mountType == MountType.horseCar && shadowObj is not null)
            return;
        SpawnObjectAsync(kShadowPath, OnCharShadowLoaded);
    }

    void OnCharShadowLoaded(Node disc)
    {
        ReleaseCharShadow();
        disc.SetParent(rootObject, worldPositionStays: false);
        disc.LocalScale = new Vector3(_hasMount ? 1.3f : 0.8f);
        disc.LocalRotation = Quaternion.Identity;
        disc.LocalPosition = Vector3.Zero;
        _shadowObj = disc;
    }

    public void ReleaseCharShadow()
    {
        if (_shadowObj.IsAlive())
            loader.DespawnObject(_shadowObj);
        _shadowObj = null;
    }

    // ---- decorations ----------------------------------------------------------------------------------------------

    /// <summary>The foot marker of the world map's interface effects.</summary>
    public const string kFootEffectPath = "Assets/Res/Effects/BigMap/ui_foot_marker";

    /// <summary>
    /// Shows the foot marker under the character (under the mount's seat when riding), made once and kept following
    /// at a height of 1 and twice the size; hiding releases it.
    /// </summary>
    public void ShowFootEffetc(bool show)
    {
        if (!show)
        {
            _footEffect?.Release();
            _footEffect = null;
            return;
        }
        if (_footEffect is null)
        {
            _footEffect = new Effect(kFootEffectPath);
            _footEffect.Play(false);
        }
        var follow = _footEffect.rootObject.GetOrAddComponent<Components.FollowPos>();
        follow.followTran = mountObj?.Find("linkRoot") ?? GetLinkPoint(HeroLinkPoint.linkRoot);
        follow.offsetY = 1;
        _footEffect.SetScale(new Vector3(2));
        _footEffect.Show(true);
    }

    /// <summary>The speech bubble over the head: shown again (a new line) once it has loaded, else made.</summary>
    public void ShowTalkPopUI(int heroConfId)
    {
        if (_talkPopupLogic is { isLoaded: true } existing)
        {
            existing.DoShow(true);
            return;
        }
        if (_talkPopupLogic is not null)
            return;
        var popup = new WorldMap.TalkPopupLogic(heroConfId);
        _talkPopupLogic = popup;
        popup.Init(_ =>
        {
            if (_released)
                return;
            popup.rootObject.SetParent(GetUIObject(true), worldPositionStays: false);
            popup.DoShow(true);
        });
    }

    public void CloseTalkPopUI() => _talkPopupLogic?.DoShow(false);

    WorldMap.TalkPopupLogic? _talkPopupLogic;

    /// <summary>The "working" popup over the character, following its root with scaling; made once, shown again after.</summary>
    public void ShowWorkingPopUI()
    {
        if (_workPopupLogic is { } existing)
        {
            if (existing.isLoaded)
                existing.Show();
            return;
        }
        var popup = new Components.WorkingPopupLogic();
        _workPopupLogic = popup;
        popup.Init(_ =>
        {
            if (_released)
                return;
            var anchor = GetUIObject(false);
            popup.rootObject.SetParent(anchor, worldPositionStays: false);
            if (GetLinkPoint(HeroLinkPoint.linkRoot) is { } feet)
                UI.UIUtil.FollowObject(anchor, feet, followScale: true);
            popup.Show();
        });
    }

    Effect? _footEffect;
    Components.WorkingPopupLogic? _workPopupLogic;

    // ---- release --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Gives back the relay, the disc and the mount (without the rider's instance in it, which goes back on its own),
    /// stops the move, then releases the model.
    /// </summary>
    public override void Release()
    {
        if (_released)
            return;
        if (_animEvent.IsAlive())
            Node.Destroy(_animEvent);
        _animEvent = null;
        ReleaseCharShadow();
        if (_mountObj.IsAlive())
        {
            if (isValid && mod is { } instance)
                instance.SetParent(rootObject, worldPositionStays: true);
            _mountObj.SetParent(null, worldPositionStays: true);
            loader.DespawnObject(_mountObj);
            _mountObj = null;
            _mountRunEff?.Release();
            _mountRunEff = null;
        }
        RemoveTween();
        _footEffect?.Release();
        _footEffect = null;
        _workPopupLogic?.Release();
        _talkPopupLogic?.Release();
        _workPopupLogic = null;
        base.Release();
    }
}
