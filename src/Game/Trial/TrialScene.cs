using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.UI;

namespace Dustwell.Game.Trial;

/// <summary>
/// The police station's interior, where prisoners are tried: the prisoner on trial comes in through the iron door,
/// walks to the dock, and answers each interrogation with its animation and an effect that lives about two seconds.
/// </summary>
public sealed class TrialScene(uint id, SceneType type, string name) : IndoorScene(id, type, name)
{
    public const string kDoorPath = "map/door/s2004_tiemen01";

    /// <summary>The door's swing, given to the door as its default clip the first time it opens.</summary>
    public const string kDoorClip = "Assets/Res/Effects/Trial/s2004_tiemen01.anim";

    public const string kWalkState = "walk";
    public const string kIdleState = "jyidle";
    public const float kEffectLife = 2;

    static readonly Vector3 s_camPos = new(2.3f, 1.9f, 9.3f);
    static readonly Vector3 s_camEuler = new(5.5f, 180, 0);
    const float kCamFov = 35;
    static readonly Vector3 s_doorPos = new(5.71f, 0, -4.4f);
    static readonly Vector3 s_dockPos = new(4, 0, 2);
    static readonly Vector3 s_enterEuler = new(0, -15, 0);
    const float kWalkTime = 2;

    Character? _prisoner;
    Animator? _modelAnimator;
    Tween? _tweenerMove;
    Effect? _effect;
    CoTask? _cpTaskCloseEffect;

    public override void InitCamera()
    {
        base.InitCamera();
        _camCtrl?.InitCamera(s_camPos, s_camEuler, kCamFov);
    }

    /// <summary>The prisoner on stage, or none.</summary>
    public Character? prisoner => _prisoner is { isReleased: false } p ? p : null;

    public Effect? effect => _effect;

    /// <summary>The prisoner's animator, found on first use among his nodes.</summary>
    public Animator? modelAnimator
    {
        get
        {
            if (_modelAnimator.IsAlive())
                return _modelAnimator;
            _modelAnimator = prisoner?.rootObject.GetComponentInChildren<Animator>();
            return _modelAnimator.IsAlive() ? _modelAnimator : null;
        }
    }

    /// <summary>Puts a new prisoner of the model resource on stage: the door opens and he walks in to the dock.</summary>
    public void SetPrisoner(uint resId)
    {
        DeletePrisoner();
        OpenDoor();
        var prisoner = AddChar<Character>(resId, s_doorPos, false);
        _prisoner = prisoner;
        prisoner.SetRotation(Quaternion.CreateFromYawPitchRoll(s_enterEuler.Y * MathF.PI / 180, 0, 0));
        prisoner.Load(() =>
        {
            if (_prisoner != prisoner || prisoner.isReleased)
                return;
            _modelAnimator = prisoner.rootObject.GetComponentInChildren<Animator>();
            _modelAnimator?.Play(kWalkState, 0, 0);
            _tweenerMove = prisoner
                .rootObject.TweenMove(s_dockPos, kWalkTime)
                .SetEase(Ease.Linear)
                .OnComplete(() =>
                {
                    _tweenerMove = null;
                    if (_prisoner != prisoner || prisoner.isReleased)
                        return;
                    UIManager.instance.GetPanel<PnlTrialLogic>(UIPanelID.Trial)?.ControlMask(false);
                    modelAnimator?.Play(kIdleState, 0, 0);
                });
        });
    }

    /// <summary>The iron door swings, when the interior has one.</summary>
    void OpenDoor()
    {
        if (World.Current.ActiveScene.Find(kDoorPath) is not { } door)
            return;
        if (door.GetComponent<ClipPlayer>() is { Clip: not null } player)
        {
            player.Stop();
            player.Play();
            return;
        }
        var swing = door.GetOrAddComponent<ClipPlayer>();
        swing.PlayAutomatically = false;
        LoadAssetAsync<Clip>(
            kDoorClip,
            clip =>
            {
                if (clip is null || !swing.IsAlive())
                    return;
                swing.Clip = clip;
                swing.Play();
            }
        );
    }

    /// <summary>Takes the prisoner off stage with his effect; his walk, if he was still walking, ends with him.</summary>
    public void DeletePrisoner()
    {
        _tweenerMove?.Kill();
        _tweenerMove = null;
        if (_prisoner is not { } prisoner)
            return;
        _effect?.Release();
        _effect = null;
        _prisoner = null;
        _modelAnimator = null;
        DeleteObject(prisoner.fullID);
    }

    /// <summary>The prisoner's root, or none without a prisoner.</summary>
    public Node? GetPrisonerTrans() => prisoner?.rootObject;

    /// <summary>Shows one effect on the prisoner for two seconds; a new one cuts the old one short.</summary>
    public void PrisonerEffect(string path)
    {
        _effect?.Release();
        var effect = PlayEffect(path, Vector3.Zero, 1);
        _effect = effect;
        if (GetPrisonerTrans() is { } root)
            effect.SetParent(root, worldPositionStays: false);
        ClearCountDown(_cpTaskCloseEffect);
        _cpTaskCloseEffect = new CoTask(CloseEffect(kEffectLife), null, nameof(CloseEffect), CotaskType.None);
    }

    public IEnumerator<object?> CloseEffect(float intervals)
    {
        while (true)
        {
            intervals -= Time.DeltaTime;
            if (intervals <= 0)
            {
                _effect?.Release();
                _effect = null;
                yield break;
            }
            yield return null;
        }
    }

    public static void ClearCountDown(CoTask? coTask) => coTask?.Stop();

    public override void Release()
    {
        ClearCountDown(_cpTaskCloseEffect);
        _cpTaskCloseEffect = null;
        _tweenerMove?.Kill();
        _tweenerMove = null;
        base.Release();
    }
}
