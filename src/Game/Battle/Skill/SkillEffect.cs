using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.EffectComps;
using Dustwell.Game.UI;
using static Dustwell.Game.Battle.Skill.SkillCfg;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle.Skill;

/// <summary>
/// One effect id played for one action: its record is loaded, it waits its delay, its object is made and placed by
/// its kind, its copies follow one after another, and for a missile every projectile's arrival reports a share of the
/// hit. It stays in the player's lists while any of that is under way; once it is over, the player takes it back and
/// plays another shot with it (a battle plays several a second), and its generation counts the shots it has played.
/// </summary>
public sealed class SkillEffect
{
    readonly SkillEffectMgr mgr;
    ActionData? _actionData;
    Effect? _effect;

    // The copies, listed once they start.
    readonly List<Effect> _continueEffects = [];
    bool _isFirstLoad = true;
    int _curFlyCompleteIndex;
    string _effectPath = "";
    EffectData? _effData;
    MissileData? _missData;
    LaserData? _laserData;
    ShakeCameraData? _shakeCameraData;
    ScreenEffectData? _screenEffData;
    AoeSkillData? _aoeSkillData;
    EffectType _effType;
    bool _isLeft;
    bool _isLeave;
    Action<ActionData>? _OnHitted;
    float _speed = 1;
    readonly List<CoTask> _tasks = [];
    readonly Stack<CoTask> _spareTasks = [];
    readonly Wait.Again _delaySlice = new();
    readonly Wait.Again _copyWait = new();
    bool _playedSame;
    bool _waitingForRecord;
    int _generation;

    // Made once for the object's life, however many shots it plays.
    readonly Action<float> _onFlyComplete;
    readonly Action<object?> _onRecordLoaded;
    readonly Func<float> _speedOf;

    public SkillEffect(SkillEffectMgr mgr)
    {
        this.mgr = mgr;
        _onFlyComplete = OnFlyComplete;
        _onRecordLoaded = OnRecordLoaded;
        _speedOf = () => _speed;
    }

    /// <summary>How many shots this object has played and been taken back from: an old shot's is lower.</summary>
    public int generation => _generation;

    /// <summary>
    /// Nothing of the shot is under way: no record awaited, no task running, the effect and every copy released (a
    /// projectile is released only once it has reported its arrival).
    /// </summary>
    public bool isOver
    {
        get
        {
            if (_waitingForRecord || _effect is { isReleased: false })
                return false;
            foreach (var copy in _continueEffects)
                if (!copy.isReleased)
                    return false;
            foreach (var task in _tasks)
                if (task.isRunning)
                    return false;
            return true;
        }
    }

    /// <summary>Forgets the shot once it is over, so that the object plays the next as if new.</summary>
    internal void Recycle()
    {
        if (_effect is not null)
            mgr.GiveBackObject(_effType, _effect);
        foreach (var copy in _continueEffects)
            mgr.GiveBackObject(_effType, copy);
        _generation++;
        _actionData = null;
        _effect = null;
        _continueEffects.Clear();
        _isFirstLoad = true;
        _curFlyCompleteIndex = 0;
        _effectPath = "";
        _effData = null;
        _missData = null;
        _laserData = null;
        _shakeCameraData = null;
        _screenEffData = null;
        _aoeSkillData = null;
        _effType = EffectType.None;
        _isLeft = false;
        _isLeave = false;
        _OnHitted = null;
        _speed = 1;
        foreach (var task in _tasks)
            _spareTasks.Push(task);
        _tasks.Clear();
        _playedSame = false;
        _waitingForRecord = false;
    }

    public int attackId => _actionData?._attackId ?? 0;

    public EffectType effType => _effType;

    public float speed => _speed;

    public bool isLeave => _isLeave;

    public Effect? effect => _effect;

    public void AddEffect(
        string cfgPath,
        EffectType type,
        string path,
        bool playedSame,
        ActionData actionData,
        bool isLeft,
        Action<ActionData>? hitted
    )
    {
        _effectPath = path;
        _actionData = actionData;
        _effType = type;
        _OnHitted = hitted;
        _isLeft = isLeft;
        _playedSame = playedSame;
        if (type == EffectType.Missile)
            _curFlyCompleteIndex = 0;
        if (SkillRecords.TypeOf(type) is null)
            return;
        // A record read before (every record the battle can play is read as it is set up) is taken at once, as the
        // load would answer, without a callback made for each shot.
        if (mgr.TryGetRecord(cfgPath, type, out var known))
            OnRecordLoaded(known);
        else
        {
            _waitingForRecord = true;
            mgr.LoadRecord(cfgPath, type, _onRecordLoaded);
        }
    }

    void OnRecordLoaded(object? record)
    {
        _waitingForRecord = false;
        if (_isLeave)
            return;
        if (record is null)
        {
            // A projectile that is never fired still lands its blow, at once.
            if (_effType == EffectType.Missile && _actionData is not null)
                ReportUnlaunched(_actionData, _OnHitted);
            return;
        }
        switch (record)
        {
            case EffectData e:
                OnEffectCfgLoaded(e);
                break;
            case MissileData m:
                OnMissileCfgLoaded(m);
                break;
            case LaserData l:
                OnLaserCfgLoaded(l);
                break;
            case ShakeCameraData c:
                OnShakeCameraCfgLoaded(c);
                break;
            case ScreenEffectData s:
                OnScreenEffectCfgLoaded(s);
                break;
            case AoeSkillData a:
                OnAoeSkillCfgLoaded(a);
                break;
        }
    }

    /// <summary>An effect on the attacker is shown once a tick; one on the target every time.</summary>
    void OnEffectCfgLoaded(EffectData data)
    {
        _effData = data;
        if (!(_playedSame && data._isSelfTarget))
            Begin(data._delayTime, autoRelease: true);
    }

    void OnMissileCfgLoaded(MissileData data)
    {
        _missData = data;
        Begin(data._delayTime, autoRelease: false);
    }

    void OnLaserCfgLoaded(LaserData data)
    {
        _laserData = data;
        Begin(data._delayTime, autoRelease: false);
    }

    void OnShakeCameraCfgLoaded(ShakeCameraData data)
    {
        _shakeCameraData = data;
        Begin(data._delayTime, autoRelease: false);
    }

    /// <summary>A screen effect meant for the player's side only is not shown for the other side.</summary>
    void OnScreenEffectCfgLoaded(ScreenEffectData data)
    {
        _screenEffData = data;
        if (!(data._isOnlyShowLeft && !_isLeft))
            Begin(data._delayTime, autoRelease: true);
    }

    void OnAoeSkillCfgLoaded(AoeSkillData data)
    {
        _aoeSkillData = data;
        Begin(data._delayTime, autoRelease: true);
    }

    void Begin(float delay, bool autoRelease)
    {
        if (delay > 0)
            StartTask(DelayLoadEffect(delay, autoRelease), nameof(DelayLoadEffect));
        else
            LoadEffect(autoRelease);
    }

    void StartTask(IEnumerator<object?> routine, string name)
    {
        // A task of an earlier shot has ended (this one began only once all of that shot was over) and runs again.
        CoTask task;
        if (_spareTasks.Count > 0)
        {
            task = _spareTasks.Pop();
            task.Restart(routine, name);
        }
        else
            task = new CoTask(routine, null, name, CotaskType.Fight);
        _tasks.Add(task);
        UpdateOpTask(task);
    }

    /// <summary>A new task holds while the effect is slowed or paused, as the ones before it do.</summary>
    void UpdateOpTask(CoTask task)
    {
        if (_speed != 1)
            task.Pause();
        else
            task.Resume();
    }

    void UpdateOpSpeed(Effect eff)
    {
        if (!eff.isReleased)
            eff.SetSpeed(_speed);
    }

    /// <summary>Waits in tenths, so that a pause holds at the next tenth; then loads.</summary>
    IEnumerator<object?> DelayLoadEffect(float time, bool autoRelease)
    {
        yield return Wait.EndOfFrame;
        var slice = _delaySlice;
        for (var i = 0; i < 10; i++)
            yield return slice.Seconds(time / 10);
        if (!_isLeave)
            LoadEffect(autoRelease);
    }

    void LoadEffect(bool autoRelease)
    {
        if (_isLeave)
            return;
        _effect = mgr.TakeObject(_effType, _effectPath);
        if (!OnEffectLoaded(_effect))
        {
            if (_effType == EffectType.Missile && _actionData is not null)
                ReportUnlaunched(_actionData, _OnHitted);
            return;
        }
        if (mgr.effectRoot is { } root)
            _effect.SetParent(root, worldPositionStays: true);
        if (_effType != EffectType.ShakeCamera && !_effect.isReleased)
            _effect.Play(autoRelease);
    }

    /// <summary>Prepares an effect object for its kind; false when it cannot be shown and was released.</summary>
    bool OnEffectLoaded(Effect eff)
    {
        var data = _actionData!;
        switch (_effType)
        {
            case EffectType.Effect:
            {
                var record = _effData!;
                var anchor = record._isSelfTarget ? data._attackTrans : data._targetTrans;
                if (!anchor.IsAlive())
                {
                    eff.Release();
                    return false;
                }
                eff.SetPosition(anchor!.Position);
                eff.autoRelease = true;
                var control = eff.rootObject.GetOrAddComponent<EffectControl>();
                control.Enabled = true;
                control.StartAgain();
                control.SetData(record);
                control.Init(_isLeft == record._isSelfTarget, anchor);
                StartCopies(record._continueDelay, nameof(DelayLoadContinusEffect));
                break;
            }
            case EffectType.Missile:
            {
                if (!data._attackTrans.IsAlive() || !data._targetTrans.IsAlive())
                {
                    eff.Release();
                    return false;
                }
                eff.autoRelease = false;
                var control = eff.rootObject.GetOrAddComponent<MissileControl>();
                control.Enabled = true;
                control.SetData(_missData!);
                control.SetSpeed(_speed);
                if (!control.Fire(_isLeft, data._attackTrans!, data._targetTrans!, data._targetId, _onFlyComplete))
                {
                    eff.Release();
                    return false;
                }
                StartCopies(control._continueDelay, nameof(DelayLoadContinusMissile));
                break;
            }
            case EffectType.Laser:
            {
                if (!data._attackTrans.IsAlive() || !data._targetTrans.IsAlive())
                {
                    eff.Release();
                    return false;
                }
                eff.autoRelease = false;
                var control = eff.rootObject.GetOrAddComponent<LaserControl>();
                control.Enabled = true;
                control.SetData(_laserData!);
                control.Init(_isLeft, eff, data._attackTrans!, data._targetTrans!);
                StartCopies(control._continueDelay, nameof(DelayLoadContinusLaser));
                break;
            }
            case EffectType.ShakeCamera:
            {
                if (AppContext.instance.mainCameraNode is { } camera)
                {
                    var shake = camera.GetComponent<ShakeCameraControl>() ?? camera.AddComponent<ShakeCameraControl>();
                    shake.Reset();
                    shake.SetData(_shakeCameraData!);
                    shake.SetSpeed(_speed);
                }
                eff.Release();
                return true;
            }
            case EffectType.ScreenEffect:
            {
                UIManager
                    .instance.ShowPanel<PnlScreenEffectLogic>(UIPanelID.ScreenEffect)
                    ?.SetData(_effectPath, _screenEffData!);
                eff.autoRelease = false;
                eff.Release();
                return true;
            }
            case EffectType.AoeSkill:
            {
                var record = _aoeSkillData!;
                var mirrored = !_isLeft && !MissileControl.IsMountedBattle();
                var position = mirrored
                    ? new Vector3(-record._offsetPos.X, record._offsetPos.Y, record._offsetPos.Z)
                    : record._offsetPos;
                var euler = mirrored ? record._offsetEulerAngle + new Vector3(0, 180, 0) : record._offsetEulerAngle;
                eff.SetPosition(position);
                eff.SetRotation(Mathx.FromEuler(euler));
                eff.SetScale(record._scale);
                eff.autoRelease = true;
                break;
            }
            default:
                eff.Release();
                return false;
        }
        if (!eff.isReleased)
            eff.FollowSpeedOnLoad(_speedOf);
        return true;
    }

    void StartCopies(List<float> delays, string name)
    {
        if (_isFirstLoad && delays.Count > 0)
            StartTask(DelayLoadContinus(delays), name);
        _isFirstLoad = false;
    }

    /// <summary>
    /// The copies, each after its own wait following the one before. A copy is listed before it is prepared, so that a
    /// projectile arriving at once finds itself; projectiles are removed on arrival only, never by their lifetime.
    /// </summary>
    IEnumerator<object?> DelayLoadContinus(List<float> delays)
    {
        yield return Wait.EndOfFrame;
        if (_isLeave)
            yield break;
        var again = _copyWait;
        foreach (var wait in delays)
        {
            yield return again.Seconds(wait);
            if (_isLeave)
                yield break;
            var copy = mgr.TakeObject(_effType, _effectPath);
            _continueEffects.Add(copy);
            if (!OnEffectLoaded(copy))
            {
                if (_effType == EffectType.Missile)
                    OnFlyComplete(0);
                continue;
            }
            if (mgr.effectRoot is { } root)
                copy.SetParent(root, worldPositionStays: true);
            copy.Play(_effType != EffectType.Missile);
        }
    }

    IEnumerator<object?> DelayLoadContinusEffect(List<float> delays) => DelayLoadContinus(delays);

    IEnumerator<object?> DelayLoadContinusMissile(List<float> delays) => DelayLoadContinus(delays);

    IEnumerator<object?> DelayLoadContinusLaser(List<float> delays) => DelayLoadContinus(delays);

    int Projectiles => (_missData?._continuesDelay.Count ?? 0) + 1;

    /// <summary>
    /// One projectile's arrival: the first carries the remainder of the split, the last closes the action. Arrivals are
    /// counted as they happen; the projectile is removed after its delay.
    /// </summary>
    public void OnFlyComplete(float missileDelay)
    {
        if (_actionData is not { } data)
            return;
        var n = Projectiles;
        var k = _curFlyCompleteIndex;
        if (k >= n)
            return;
        if (k == 0)
        {
            data._addHp = data._calcHp / n + data._calcHp % n;
            if (missileDelay > 0)
                StartTask(DelayDelete(missileDelay), nameof(DelayDelete));
            else
                DeleteEffect();
        }
        else
        {
            data._addHp = data._calcHp / n;
            if (k - 1 < _continueEffects.Count && _continueEffects[k - 1] is var copy)
            {
                if (missileDelay > 0)
                    StartTask(ConDelayDelete(copy, missileDelay), nameof(ConDelayDelete));
                else
                    DeleteConEffect(copy);
            }
        }
        data._finalRound = k == n - 1;
        _curFlyCompleteIndex++;
        _OnHitted?.Invoke(data);
    }

    /// <summary>
    /// A projectile that cannot fly (its target fell, a node or its record is missing) lands every share it still owes
    /// at once, so that neither the health change nor the end of the action is lost.
    /// </summary>
    public void ReportUnlaunched(ActionData data, Action<ActionData>? hitted)
    {
        _actionData ??= data;
        _OnHitted ??= hitted;
        if (_missData is null)
        {
            // Nothing of the action has flown: the whole change lands in one hit.
            if (_curFlyCompleteIndex > 0)
                return;
            _curFlyCompleteIndex = 1;
            data._addHp = data._calcHp;
            data._finalRound = true;
            hitted?.Invoke(data);
            return;
        }
        while (_curFlyCompleteIndex < Projectiles)
            OnFlyComplete(0);
    }

    IEnumerator<object?> DelayDelete(float delay)
    {
        yield return Wait.Seconds(delay);
        if (!_isLeave)
            DeleteEffect();
    }

    void DeleteEffect()
    {
        if (_effect is { isReleased: false })
            _effect.Release();
    }

    IEnumerator<object?> ConDelayDelete(Effect copy, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!_isLeave)
            DeleteConEffect(copy);
    }

    /// <summary>A copy goes with its trails cleared, so that a pooled one comes back clean; one never loaded just goes.</summary>
    static void DeleteConEffect(Effect copy)
    {
        if (copy.isReleased)
            return;
        if (copy.mod is { } instance)
        {
            var trails = s_trails;
            instance.GetComponentsInChildren(trails);
            foreach (var trail in trails)
                trail.Clear();
            trails.Clear();
        }
        copy.Release();
    }

    // Every missile's arrival looks for the trails of its copies: one list, filled and emptied within the look.
    static readonly List<Engine.Animation.TrailRenderer> s_trails = new(8);

    public void SetSpeed(float speed)
    {
        _speed = speed;
        UpdateSpeed();
    }

    public void UpdateSpeed()
    {
        foreach (var task in _tasks)
            if (_speed == 1)
                task.Resume();
            else
                task.Pause();
        if (_effect is null || _effect.isReleased)
            return;
        _effect.SetSpeed(_speed);
        foreach (var copy in _continueEffects)
            UpdateOpSpeed(copy);
        if (_effType == EffectType.Missile && _speed == 1)
        {
            _effect.rootObject.GetComponent<MissileControl>()?.SetSpeed(1);
            foreach (var copy in _continueEffects)
                if (!copy.isReleased)
                    copy.rootObject.GetComponent<MissileControl>()?.SetSpeed(1);
        }
    }

    public void OnLeave()
    {
        _isLeave = true;
        if (_effect is { isReleased: false })
        {
            if (_effect.rootObject.GetComponent<LaserControl>() is { } laser)
                Node.Destroy(laser);
            if (_effect.rootObject.GetComponent<MissileControl>() is { } missile)
                Node.Destroy(missile);
            _effect.Release();
        }
        foreach (var copy in _continueEffects)
            if (!copy.isReleased)
                copy.Release();
        if (_effect is not null)
            Discard(_effect);
        foreach (var copy in _continueEffects)
            Discard(copy);
        if (AppContext.instance.mainCameraNode?.GetComponent<ShakeCameraControl>() is { } shake)
        {
            shake.Enabled = false;
            Node.Destroy(shake);
        }
    }

    /// <summary>An object kept for another shot goes for good: released if it still plays, its root destroyed.</summary>
    internal static void Discard(Effect effect)
    {
        effect.keepsRoot = false;
        if (!effect.isReleased)
            effect.Release();
        else if (effect.rootObject.IsAlive())
            Node.Destroy(effect.rootObject);
    }

    public void AddExplosionEffect(string path, Vector3 endPos, Vector3 endScale, Vector3 forward, float delay)
    {
        _effectPath = path;
        _effect = mgr.TakeObject(EffectType.None, path);
        if (mgr.effectRoot is { } root)
            _effect.SetParent(root, worldPositionStays: true);
        _effect.SetPosition(endPos);
        _effect.SetScale(endScale);
        if (forward != Vector3.Zero)
            _effect.SetRotation(Mathx.LookRotation(forward, Vector3.UnitY));
        if (delay > 0)
            StartTask(DelayLoadExplosionEff(_effect, delay), nameof(DelayLoadExplosionEff));
        else
            _effect.Play(true);
    }

    IEnumerator<object?> DelayLoadExplosionEff(Effect eff, float delay)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(delay);
        if (_isLeave)
            eff.Release();
        else
            eff.Play(true);
    }
}
