using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle.Skill;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>The action kinds of the battle script.</summary>
public enum ActionType
{
    move = 1,
    skill = 2,
    addState = 3,
    delState = 4,
    addHp = 5,
    addAnger = 6,
}

/// <summary>The script's actions on one combatant: skills and their hits, health, rage and the highlight's look.</summary>
public sealed partial class Fighter
{
    public const string kSpotlightPath = "Assets/Res/Effects/Ui/ui_zhandou/ui_juguangdeng";
    public const string kCirclePath = "Assets/Res/Effects/Ui/ui_zhandou/ui_jiaodi";
    const float kSpotlightScale = 1.2f;
    const float kCircleScale = 1.4f;
    const float kNoClipSeconds = 1.5f;

    /// <summary>Plays one action of the script; a released combatant ignores it.</summary>
    public void DoAction(fight.action act, int curRound, Action? roundComplete)
    {
        if (_released)
            return;
        _roundComplete = roundComplete;
        switch ((ActionType)act.action_type)
        {
            case ActionType.move:
                DoMove(act);
                break;
            case ActionType.skill:
                DoSkill(act, curRound, roundComplete);
                break;
            case ActionType.addState:
                DoAddState(act);
                break;
            case ActionType.delState:
                DoDelState(act);
                break;
            case ActionType.addHp:
                DoAddHp(act.add_hp, true, false, false);
                break;
            case ActionType.addAnger:
                DoAddAnger(act);
                break;
        }
    }

    /// <summary>
    /// A skill: its animation, a loaded shot's hold, and its effects, which report the hit; without a skill row or
    /// without effects the hit is applied at once, so the script's damage never hangs on the visual set-up.
    /// </summary>
    public void DoSkill(fight.action act, int curRound, Action? roundComplete)
    {
        if (_isDead)
        {
            roundComplete?.Invoke();
            return;
        }
        if (curRound != _skillRound)
        {
            _playedEffIds.Clear();
            _skillRound = curRound;
        }
        var hit = new ActionData(act.attack, act.target, act.add_skill_hp, null, null, act.baoji, act.miss)
        {
            _roundComplete = roundComplete,
        };
        if (FighterConfig.SkillRow(act.skill_id) is not { } row)
        {
            OnSkillHitted(hit);
            return;
        }
        var type = (HeroAnimationType)FighterConfig.Int(row, "actionType");
        var aniName = Play(type, 0);
        hit._animName = aniName ?? "";
        var ids = FighterConfig.IntList(row, FighterConfig.EffectColumn(act.skill_op));
        LoadBullets(act, type);
        if (ids.Length == 0)
        {
            OnSkillHitted(hit);
            return;
        }
        bool isSlow;
        if (_isLeft && type != HeroAnimationType.attack)
        {
            if (FighterConfig.SkillPause(_data.hid, act.skill_id))
            {
                hit._isHittedAttack = true;
                isSlow = false;
            }
            else
                isSlow = true;
        }
        else
            isSlow = _pauseType != FightPauseType.DieSkill;
        SkillEffectMgr.instance.PlayEffect(
            resid,
            new SkillData(aniName ?? "", ids, _isLeft, isSlow),
            hit,
            _playedEffIds,
            _onEffectHit ??= OnEffectHit
        );
        foreach (var id in ids)
            _playedEffIds.Add(id);
    }

    Action<ActionData>? _onEffectHit;

    /// <summary>An effect reports its blow: the hit sound plays where it lands, and the hit is applied.</summary>
    void OnEffectHit(ActionData reported)
    {
        if (reported is null)
            return;
        if (reported._targetTrans.IsAlive())
            PlayHittedAudio(reported._animName, reported._targetTrans.Position);
        OnSkillHitted(reported);
    }

    /// <summary>A loaded shot holds its pose for the clip and the given ticks, then goes back to guard.</summary>
    void LoadBullets(fight.action act, HeroAnimationType type)
    {
        if (animator is not { } a)
            return;
        if (act.to_load_bullets != 1)
        {
            if (!a.GetBool(_bulletTrigger))
                a.SetTrigger(_guardTrigger);
            return;
        }
        if (a.Controller is null)
            return;
        a.ResetTrigger(_guardTrigger);
        a.SetTrigger(_bulletTrigger);
        if (a.Controller.FindClipContaining(type.ToString() + (hasMount ? "_" : "")) is not { } clip)
            return;
        _bulletTime = clip.Length;
        var task = new CoTask(
            WaitEnterGuard(_bulletTime + _roundTime * act.load_bullets_rounds),
            taskType: CotaskType.Fight,
            ext: "FighterGuard"
        );
        if (a.Speed == 0)
            task.Pause();
        _ienuList.Add(task);
    }

    /// <summary>A hit arrives: the last one completes the action; the health change goes to the target.</summary>
    public void OnSkillHitted(ActionData data)
    {
        if (data._roundComplete is { } done && data._finalRound)
            done();
        var teams = _fightMgr?.fighters;
        teams?.DoAddHp(data._targetId, data._addHp, data._isCrit, data._isMiss);
        if (data._isHittedAttack && !data._isMiss)
            teams?.DoHitted(data._targetId, data._isCrit && !hasMount);
    }

    /// <summary>After a loaded shot: ten slices of game time, so that a pause holds it at the next slice.</summary>
    IEnumerator<object?> WaitEnterGuard(float time)
    {
        var slice = new Wait.Again();
        for (int i = 0; i < 10; i++)
            yield return slice.Seconds(time / 10);
        if (!_released && animator is { } a && a.CurrentClipName.Contains(_bulletTrigger, StringComparison.Ordinal))
            a.SetTrigger(_guardTrigger);
    }

    /// <summary>
    /// A health change: the sum is kept, below 1 the combatant dies, and it is capped at full health; the strip shows
    /// it and a number rises (the change as asked, not as capped). A dead combatant, or a zero change that is not a
    /// miss, shows nothing and completes nothing.
    /// </summary>
    public void DoAddHp(long hp, bool hasCallBack, bool isCrit, bool isMiss)
    {
        if (_released || _isDead || (hp == 0 && !isMiss))
            return;
        _data.hp += hp;
        if (_data.hp < 1)
        {
            _data.hp = 0;
            OnDead();
        }
        if (_data.hp > _data.max_hp)
            _data.hp = _data.max_hp;
        _bloodStrip?.RefreshHp(_data.hp);
        if (hasCallBack)
            _roundComplete?.Invoke();
        var kind =
            isMiss ? FloatingKind.Miss
            : isCrit ? FloatingKind.Crit
            : hp < 1 ? FloatingKind.Damage
            : FloatingKind.Heal;
        floating.Show(kind, GetUIObject(true), hp, turn: true);
    }

    /// <summary>The strip shows the new rage; a shown change rises beside the rage icon as a difference.</summary>
    public void DoAddAnger(fight.action act)
    {
        _bloodStrip?.RefreshMp(act.mp);
        if (act.is_show_mp)
            floating.Show(FloatingKind.Rage, GetUIObject(true), act.mp - _lastAnger, turn: false);
        _roundComplete?.Invoke();
        _lastAnger = act.mp;
    }

    /// <summary>The elements that rise from this combatant, kept for its battle.</summary>
    public FloatingElements floating => _floating ??= new FloatingElements(this);

    FloatingElements? _floating;

    /// <summary>
    /// Places a floating element that has loaded at the overhead point under the scene's interface root and fills it
    /// with its value: a number's change, the rage's difference beside its icon, or a state's icon (given) and arrow.
    /// For the right team a turned element is turned back so that it reads; its end is the event on its first child.
    /// </summary>
    internal void PlaceFloating(UIBase element, Node loaded, Node? anchor, bool turn, long value, string? icon)
    {
        if (!anchor.IsAlive() || UIManager.instance.GetSceneUIRoot() is not { } uiRoot)
        {
            element.Release();
            return;
        }
        loaded.SetParent(uiRoot, worldPositionStays: false);
        loaded.Position = anchor.Position;
        if (!_isLeft && turn)
        {
            loaded.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            (element as BloodNumber)?.InvertChildren();
        }
        var first = loaded.ChildCount > 0 ? loaded.GetChild(0)! : loaded;
        first.GetOrAddComponent<BattleBloodEvent>().Hold(element);
        if (element is BloodNumber shown)
            shown.InitBlood(value);
        else if (element is BuffItemLogic item && icon is not null)
            item.SetEffect(_isLeft, value == 1, icon);
        else if (element is BuffItemLogic rage)
            rage.SetAnger(_angerIconPath, (int)value);
        loaded.GetOrAddComponent<RisesFrom>().follower = anchor;
        if (element is BloodNumber number)
        {
            number.KeepClearOf(BloodNumber.TakenAround(uiRoot, anchor), anchor);
            var clear = loaded.GetOrAddComponent<RisingNumberClear>();
            (clear.owner, clear.number) = (anchor, number);
        }
    }

    // ---- the highlight's look -------------------------------------------------------------------------------------

    /// <summary>Dims the combatant, or lifts the dimming and, unless only the colour changes, attaches its mark.</summary>
    public void SetGray(bool isOn, bool isAttacker, bool onlySetGray)
    {
        if (isOn)
        {
            SetMultifyColor(true);
            _bloodStrip?.SetGray(true);
            return;
        }
        SetMultifyColor(false);
        _bloodStrip?.SetGray(false);
        if (!onlySetGray)
            AttachSkillEffect(isAttacker);
    }

    /// <summary>
    /// The spotlight on the attacker or the ground circle under a target, once at a time; it goes back to its pool
    /// after the reset time, and release cancels that time-out so that it is never returned twice.
    /// </summary>
    public void AttachSkillEffect(bool isLight)
    {
        if (isLight ? _lightGo is not null || _lightLoading : _circleGo is not null || _circleLoading)
            return;
        if (isLight)
            _lightLoading = true;
        else
            _circleLoading = true;
        SpawnObjectAsync(
            isLight ? kSpotlightPath : kCirclePath,
            attachment =>
            {
                var parent = hasMount ? mountObj : GetLinkPoint(HeroLinkPoint.linkRoot);
                attachment.SetParent(parent ?? rootObject, worldPositionStays: false);
                attachment.LocalPosition = Vector3.Zero;
                attachment.LocalScale = new Vector3(hasMount ? (isLight ? kSpotlightScale : kCircleScale) : 1f);
                var timers = Timers();
                if (isLight)
                {
                    _lightLoading = false;
                    _lightGo = attachment;
                    _lightTimer =
                        timers?.SetTimeOut(_resetTime, () => ReturnAttachment(ref _lightGo, ref _lightTimer)) ?? 0;
                }
                else
                {
                    _circleLoading = false;
                    _circleGo = attachment;
                    _circleTimer =
                        timers?.SetTimeOut(_resetTime, () => ReturnAttachment(ref _circleGo, ref _circleTimer)) ?? 0;
                }
            },
            onFailed: () =>
            {
                if (isLight)
                    _lightLoading = false;
                else
                    _circleLoading = false;
            }
        );
    }

    bool _lightLoading;
    bool _circleLoading;

    public bool hasSpotlight => _lightGo.IsAlive();

    /// <summary>Gives an attachment back to its pool once and forgets its time-out.</summary>
    void ReturnAttachment(ref Node? attachment, ref uint timer)
    {
        if (timer != 0)
            Timers()?.RemoveTimer(timer);
        timer = 0;
        if (attachment.IsAlive())
            loader.DespawnObject(attachment);
        attachment = null;
    }

    /// <summary>
    /// How long the highlight holds for this combatant: its first clip of that name plus the pause margin, at the
    /// stored battle speed; 1.5 s plus the margin without such a clip.
    /// </summary>
    public float GetResetTime(string name)
    {
        float s = _fightMgr?.timeScale ?? FightScene.current?.fightMgr?.timeScale ?? 1;
        if (s <= 0)
            s = 1;
        float length = animator?.Controller?.FindClipContaining(name)?.Length ?? kNoClipSeconds;
        _resetTime = (length + _pasueDelayTime) / s;
        return _resetTime;
    }

    /// <summary>The hit sound of an animation at the target: renamed by the animation sound table, chosen by the model.</summary>
    public void PlayHittedAudio(string animName, Vector3 pos)
    {
        if (HitAudioEventOf(animName) is { } eventId)
            AudioManager.instance.Play3DAudio(eventId, pos);
    }

    static readonly string[] s_stateNames = Enum.GetNames<HeroAnimationType>();

    /// <summary>Works out ahead where the sounds of every state this combatant can play, and of the hits it lands, live.</summary>
    public void PrepareSounds()
    {
        var audio = AudioManager.instance;
        foreach (var state in s_stateNames)
        {
            if (AudioEventOf(state) is { } played)
                audio.Prepare(played);
            if (HitAudioEventOf(state) is { } hit)
                audio.Prepare(hit);
        }
    }

    internal string? HitAudioEventOf(string animName)
    {
        var tables = AppContext.instance.configMgr;
        var name = tables.LoadConfig(kAnimAudioTable)?.Item(animName, "reflectName") as string;
        if (string.IsNullOrEmpty(name))
            name = animName;
        return
            tables.LoadConfig(FighterConfig.kAudioHitted)?.Item((int)(resid / 100), name) is string cell
            && cell.Length > 0
            ? cell
            : null;
    }
}

/// <summary>Keeps a rising number off the other combatants' strips and numbers frame by frame, as they move into its way.</summary>
sealed class RisingNumberClear : Component
{
    /// <summary>The overhead point of the combatant the number rises from.</summary>
    public Node? owner { get; set; }

    public BloodNumber? number { get; set; }

    protected override void OnLateUpdate()
    {
        if (owner is not { } o || !o.IsAlive() || number is not { isValid: true } n || Node.Parent is not { } sceneRoot)
            return;
        n.KeepClearWhileRising(BloodNumber.TakenWhileRising(sceneRoot, o), o);
    }
}
