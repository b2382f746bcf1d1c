using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Battle;

/// <summary>States with their effects, icons and floating items; the combatant's own speed; death.</summary>
public sealed partial class Fighter
{
    const float kFresnelSeconds = 0.2f;
    const float kWatchSeconds = 0.02f;
    const float kFadeSeconds = 0.2f;

    // ---- states ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// A state arrives: "die" starts the five-second countdown, an invincibility state lights the rim; a state with a
    /// row gets its effect (once, however often it is stacked), its shown entries, a floating item and its icon.
    /// </summary>
    public void DoAddState(fight.action act)
    {
        var key = act.add_s;
        if (key == nameof(HeroAnimationType.die))
            _ienuList.Add(new CoTask(DelayDie(), ext: "FighterDelayDie"));
        if (key.StartsWith(_wudiStateHead, StringComparison.Ordinal))
            SetFresnel(golden, 1, kFresnelSeconds);
        _roundComplete?.Invoke();
        if (FighterConfig.StatusRow(key) is not { } row)
            return;
        var path = FighterConfig.EffectPath(FighterConfig.Int(row, "effectID"));
        int priority = FighterConfig.Int(row, "ShowPriority");
        int buffType = FighterConfig.Int(row, "BuffType");
        foreach (var type in FighterConfig.IntList(row, "ShowType"))
            AddState(type, priority, key);
        if (_stateHandles.TryGetValue(key, out var active))
            active._count++;
        else
        {
            Effect? effect = null;
            if (!string.IsNullOrEmpty(path))
            {
                effect = new Effect(path);
                effect.SetParent(GetLinkPoint(HeroLinkPoint.linkRoot) ?? rootObject, worldPositionStays: false);
                var offset = FighterConfig.IntList(row, hasMount ? "horseRootOffset" : "rootOffset");
                effect.SetPosition(Offset(offset));
                effect.Play(false);
            }
            _stateHandles[key] = new StateParam { _effect = effect, _count = 1 };
        }
        if (buffType != 0)
        {
            var buffPath = FighterConfig.Str(row, "BuffPath");
            floating.Show(FloatingKind.State, GetUIObject(true), buffType == 1 ? 1 : 0, turn: false, buffPath);
        }
        StateShowHandle();
        _bloodStrip?.RefreshState(true, FighterConfig.Str(row, "BuffIcon"));
    }

    static Vector3 Offset(int[] cell) =>
        cell.Length >= 3 ? new Vector3(cell[0], cell[1], cell[2]) / 1000f : Vector3.Zero;

    /// <summary>
    /// A state goes: the rim fades for invincibility; the effect stays until the last of its stack goes. The strip
    /// loses one icon count with every removal, so that a stacked state's icon goes with its last instance.
    /// </summary>
    public void DoDelState(fight.action act)
    {
        var key = act.del_s;
        _roundComplete?.Invoke();
        if (key.StartsWith(_wudiStateHead, StringComparison.Ordinal))
            SetFresnel(golden, 0, kFresnelSeconds);
        if (FighterConfig.StatusRow(key) is { } row)
        {
            if (_stateHandles.TryGetValue(key, out var active))
            {
                if (active._count < 2)
                {
                    active._effect?.Release();
                    _stateHandles.Remove(key);
                }
                else
                    active._count--;
                _bloodStrip?.RefreshState(false, FighterConfig.Str(row, "BuffIcon"));
            }
            DeleteState(key);
        }
        StateShowHandle();
    }

    /// <summary>One shown entry per show type; a repeated addition counts up.</summary>
    public void AddState(int type, int priority, string state)
    {
        foreach (var entry in _stateShowHandles)
            if (entry._stateName == state && entry._type == type)
            {
                entry._stateCount++;
                return;
            }
        _stateShowHandles.Add(
            new FightState
            {
                _type = type,
                _priority = priority,
                _stateName = state,
                _stateCount = 1,
                _show = false,
            }
        );
    }

    /// <summary>From the last entry back: each entry of the state loses a count, or goes at its last.</summary>
    public void DeleteState(string state)
    {
        for (int i = _stateShowHandles.Count - 1; i >= 0; i--)
        {
            var entry = _stateShowHandles[i];
            if (entry._stateName != state)
                continue;
            if (entry._stateCount <= 1)
                _stateShowHandles.RemoveAt(i);
            else
                entry._stateCount--;
        }
    }

    /// <summary>
    /// Per show type the first entry wins unless a later one has a strictly higher priority; a state's effect shows
    /// while it wins some type.
    /// </summary>
    public void StateShowHandle()
    {
        var winners = new Dictionary<int, FightState>();
        foreach (var entry in _stateShowHandles)
            if (!winners.TryGetValue(entry._type, out var best) || entry._priority > best._priority)
                winners[entry._type] = entry;
        foreach (var entry in _stateShowHandles)
            entry._show = false;
        foreach (var winner in winners.Values)
            winner._show = true;
        foreach (var (key, state) in _stateHandles)
        {
            if (state._effect is not { } effect)
                continue;
            effect.Show(showState(winners, key));
        }
    }

    /// <summary>Whether some record of the winners is of the state.</summary>
    public bool showState(Dictionary<int, FightState> types, string state)
    {
        foreach (var record in types.Values)
            if (record._stateName == state)
                return true;
        return false;
    }

    /// <summary>The shown-state entries, oldest first.</summary>
    public IReadOnlyList<FightState> stateShowHandles => _stateShowHandles;

    /// <summary>The active states by key.</summary>
    public IReadOnlyDictionary<string, StateParam> stateHandles => _stateHandles;

    /// <summary>
    /// The rim light of the rider's materials: a running fade completes first; the intensity moves to the value, the
    /// colour and keyword switch on at once, and off only when a fade to nothing has ended.
    /// </summary>
    public void SetFresnel(Color color, float value, float duration)
    {
        fresnelTween?.Kill(complete: true);
        fresnelTween = null;
        if (_riderMaterials.Count == 0)
            return;
        var materials = _riderMaterials.ToArray();
        var tween = Tweens.To(
            () => materials[0].Properties.GetFloat(kFresnelIntensity),
            v =>
            {
                foreach (var m in materials)
                    m.Properties.SetFloat(kFresnelIntensity, v);
            },
            value,
            duration
        );
        tween.SetEase(Ease.Linear);
        if (value > 0)
            foreach (var m in materials)
            {
                m.Properties.SetColor(kFresnelColor, color);
                m.EnableKeyword(kFresnelKeyword);
            }
        else
            tween.OnComplete(() =>
            {
                foreach (var m in materials)
                    m.DisableKeyword(kFresnelKeyword);
            });
        fresnelTween = tween;
    }

    /// <summary>The rim light's intensity on the rider now (0 before the model has loaded).</summary>
    public float fresnelIntensity =>
        _riderMaterials.Count > 0 ? _riderMaterials[0].Properties.GetFloat(kFresnelIntensity) : 0;

    public bool fresnelOn => _riderMaterials.Count > 0 && _riderMaterials[0].IsKeywordEnabled(kFresnelKeyword);

    // ---- death ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Death: the position is noted for late missiles, the death plays, a rider falls off and slides away while the
    /// horse runs off, a body on foot sinks later; the strip hides and the state effects go.
    /// </summary>
    public void OnDead()
    {
        if (_isDead)
            return;
        _fightMgr?.AddDiePos(_data.id, rootObject.Position);
        Play(HeroAnimationType.die, 0);
        if (hasMount)
        {
            if (mod is { } rider)
            {
                rider.SetParent(null, worldPositionStays: true);
                float v = FightScene.current?.landMoveSpeed ?? 0;
                if (v != 0)
                    _dieTweener = rider
                        .TweenMoveX(rider.Position.X + 10000, 10000 / MathF.Abs(v / 1.5f))
                        .SetEase(Ease.Linear);
            }
            _ = new CoTask(WaitDisapear(), taskType: CotaskType.Fight, ext: "FighterFade");
            _ = new CoTask(HorseEscape(), taskType: CotaskType.Fight, ext: "FighterHorse");
        }
        else
            _ = new CoTask(WaitFallDown(), taskType: CotaskType.Fight, ext: "FighterSink");
        if (GetUIObject(true) is { } overhead)
            overhead.SetActive(false);
        ActivePlanarShadow(false);
        foreach (var state in _stateHandles.Values)
            state._effect?.Release();
        _stateHandles.Clear();
    }

    /// <summary>The script marked this combatant as dying: five seconds later, if still standing, it falls.</summary>
    IEnumerator<object?> DelayDie()
    {
        var tenth = new Wait.Again();
        for (int i = 0; i < 50; i++)
            yield return tenth.Seconds(0.1f);
        if (!_released && !_isDead)
            DoAddHp(-_data.hp, true, false, false);
    }

    IEnumerator<object?> WaitFallDown()
    {
        if (!_isDead || hasMount)
            yield break;
        var slice = new Wait.Again();
        for (int i = 0; i < 10; i++)
            yield return slice.Seconds(0.35f);
        if (_released || !_isDead)
            yield break;
        var root = rootObject;
        _dieTweener = root.TweenMoveY(root.Position.Y - 10, 33.333332f).SetEase(Ease.Linear);
    }

    /// <summary>The fallen rider turns transparent and fades out.</summary>
    IEnumerator<object?> WaitDisapear()
    {
        yield return Wait.Seconds(0.3f);
        if (_released)
            yield break;
        var transparent = ShaderLibrary.Get(ShaderLibrary.Transparent);
        foreach (var m in _riderMaterials)
        {
            m.Shader = transparent;
            m.RenderQueue = 3000;
            var material = m;
            Tweens.To(() => material.Color, c => material.Color = c, new Color(1, 1, 1, 0), kFadeSeconds, material);
        }
    }

    /// <summary>Puts the rider's materials back to the lit shader, opaque.</summary>
    void UndoFade()
    {
        var lit = ShaderLibrary.Get(ShaderLibrary.Lit);
        foreach (var m in _riderMaterials)
        {
            Tweens.Kill(m);
            m.Shader = lit;
            m.Color = m.Color with { A = 1 };
            m.RenderQueue = 2000;
        }
    }

    /// <summary>The riderless horse leaves: the left team's falls back, the right team's runs ahead.</summary>
    IEnumerator<object?> HorseEscape()
    {
        yield return Wait.Seconds(1f);
        if (_released || mountObj is null)
            yield break;
        float dx = _isLeft ? 10000 : -10000;
        float speed = FighterConfig.ParamInt(_isLeft ? "backOutSpeed" : "forwardOutSpeed") / 1000f;
        if (speed <= 0)
            yield break;
        var root = rootObject;
        _horseTweener = root.TweenMoveX(root.Position.X + dx, 10000 / speed).SetEase(Ease.Linear);
    }

    // ---- speed ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Pauses or runs the combatant with a priority: a weaker change than the one in force is ignored. A pause holds
    /// its tasks, its walk and its horse; a dead combatant's animation never freezes.
    /// </summary>
    public void SetSpeed(float speed, bool switchTrigger, FightPauseType pauseType)
    {
        if (pauseType < _pauseType)
            return;
        if (speed == 0)
        {
            _pauseType = pauseType;
            if (pauseType >= FightPauseType.Skill)
                foreach (var task in _recoverIenuList)
                    task.Pause();
            foreach (var task in _ienuList)
                task.Pause();
            moveTween?.Pause();
            _horseTweener?.Pause();
        }
        else
        {
            _pauseType = FightPauseType.None;
            foreach (var task in _ienuList)
                task.Resume();
            foreach (var task in _recoverIenuList)
                task.Resume();
            moveTween?.Play();
            _horseTweener?.Play();
        }
        if (animator is { } a)
            a.Speed = _isDead ? 1 : speed;
        if (switchTrigger)
        {
            var timers = Timers();
            timers?.RemoveTimer(_pauseTimer);
            _pauseTimer = timers?.AddTimer(kWatchSeconds, WatchClipEnd) ?? 0;
            _ienuList.Add(new CoTask(AutoRecoverSpeed(), ext: "FighterRecover"));
        }
    }

    /// <summary>Once a highlight attacker's spell, heal or throw has played out, the battle resumes a moment later.</summary>
    void WatchClipEnd()
    {
        if (animator is not { } a || a.CurrentClip is null)
            return;
        if (a.NormalizedTime < 0.99f)
            return;
        var clip = a.CurrentClipName;
        if (
            !clip.Contains("magic", StringComparison.Ordinal)
            && !clip.Contains("cure", StringComparison.Ordinal)
            && !clip.Contains("throw", StringComparison.Ordinal)
        )
            return;
        Timers()?.RemoveTimer(_pauseTimer);
        _pauseTimer = 0;
        _recoverIenuList.Add(new CoTask(WaitResumeSpeed(), ext: "FighterResume"));
    }

    IEnumerator<object?> WaitResumeSpeed()
    {
        var slice = new Wait.Again();
        for (int i = 0; i < 10; i++)
            yield return slice.Seconds(_pasueDelayTime / 10);
        if (!_released && FightScene.current?.fightMgr is { } manager)
            manager.SetSpeed(1, FightPauseType.Skill);
    }

    /// <summary>The fallback: ten checks over 2.5 s that resume a battle still standing still.</summary>
    IEnumerator<object?> AutoRecoverSpeed()
    {
        var slice = new Wait.Again();
        for (int i = 0; i < 10; i++)
        {
            yield return slice.Seconds(0.25f);
            if (FightScene.current?.fightMgr is { speedFactor: 0 } manager)
                manager.SetSpeed(1, FightPauseType.Skill);
        }
    }
}
