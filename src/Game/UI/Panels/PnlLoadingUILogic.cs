using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.UI;

/// <summary>How the loading panel covers a scene switch.</summary>
public enum LoadingStyle
{
    None = 0,

    /// <summary>Clouds gather over the world map and break over the new scene.</summary>
    BigMapEffect = 1,

    /// <summary>A still of the last frame, for battles.</summary>
    FightLoading = 2,

    /// <summary>A plain bar, for the first entry into the town.</summary>
    NormalLoading = 3,

    /// <summary>A door closes and opens, walking into a building.</summary>
    InIndoorScene = 4,

    /// <summary>The same, walking out of one.</summary>
    OutIndoorScene = 5,
}

/// <summary>
/// Covers a scene switch in one of five styles. The switcher opens it, sets the style and waits for its exit effect
/// before loading; when the new scene has been entered the panel plays its enter effect and closes. The bar of the
/// plain style runs from 1 to 100 in about 100 frames whatever the real loading does, and closes the panel. An effect
/// or door that cannot be loaded is done without rather than waited for.
/// </summary>
public sealed class PnlLoadingUILogic : UIBase<PnlLoadingUIView>
{
    public const string kTemplate = "Assets/Res/UI/Ui/PnlLoadingUI";
    public const string kCloudEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_yun";
    public const string kFightEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_loading_01";
    public const string kBarEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_login";
    public const string kCloseDoor = "Assets/Res/Figures/men/guanmen";
    public const string kOpenDoor = "Assets/Res/Figures/men/kaimen";
    public const float KYunOut = 1.0f;

    /// <summary>Real seconds the exit effect waits for a missing effect or door before it goes on without.</summary>
    public const float kMaxWaitForEffect = 3f;

    /// <summary>Reference pixels the bar's glow moves per step of the bar (a 440-pixel bar of 100 steps).</summary>
    public const float kGlowStep = 4.4f;

    const float kLoadingEffectTime = 0.5f;
    const float kDoorEffectTime = 1.5f;

    LoadingStyle _style = LoadingStyle.NormalLoading;
    uint _loadingTimer;
    uint _effectEndTimer;
    Effect? _loadingEffect;
    Node? _closeDoorEffect;
    Node? _openDoorEffect;
    bool _closeDoorFailed;
    bool _openDoorFailed;
    int _counter;

    public LoadingStyle style => _style;

    /// <summary>The loading effect of the current style, when it has one.</summary>
    public Effect? loadingEffect => _loadingEffect;

    /// <summary>
    /// The new scene was entered before the template had come (a loaded machine spawns it late, and the switch goes
    /// on without its cover once its wait is over): the enter effect plays as soon as the view is there.
    /// </summary>
    bool _enteredBeforeLoad;

    uint _enterListener;

    public override UIBase Init(Action<Node>? onLoaded)
    {
        // Heard from the start rather than once loaded, so that an entry before the load is not missed and the
        // cover does not stand over the new scene for good.
        if (_enterListener == 0)
            _enterListener = AddEvtListener(EventDefines.EnterSceneFinished, _ => OnSceneEntered());
        return InitTemplate(kTemplate, onLoaded);
    }

    void OnSceneEntered()
    {
        if (isValid)
            PlayEnterSceneEffect();
        else
            _enteredBeforeLoad = true;
    }

    public override void OnInit()
    {
        view.textLoading.Value = Localization.instance.GetValue("ui_loading");
        UpdateView();
        if (!_enteredBeforeLoad)
            return;
        _enteredBeforeLoad = false;
        PlayEnterSceneEffect();
    }

    /// <summary>
    /// Sets the style; a loaded panel is rebuilt for it at once, else when it loads. A style set after an entry heard
    /// before the load is a later switch's, which that entry does not end.
    /// </summary>
    public void SetData(LoadingStyle style)
    {
        _style = style;
        _enteredBeforeLoad = false;
        if (isValid)
            UpdateView();
    }

    /// <summary>Loaded, and the effect or the doors of its style have arrived (or cannot arrive).</summary>
    public bool IsReady()
    {
        if (!isValid)
            return false;
        return _style switch
        {
            LoadingStyle.BigMapEffect or LoadingStyle.FightLoading or LoadingStyle.NormalLoading => _loadingEffect
                is { } e
                && (e.isLoaded || e.isFailed || e.isReleased),
            LoadingStyle.InIndoorScene or LoadingStyle.OutIndoorScene => DoorsSettled,
            _ => false,
        };
    }

    bool DoorsSettled =>
        (_closeDoorEffect.IsAlive() || _closeDoorFailed) && (_openDoorEffect.IsAlive() || _openDoorFailed);

    // ---- the view of a style --------------------------------------------------------------------------------------

    void UpdateView()
    {
        var v = view;
        switch (_style)
        {
            case LoadingStyle.BigMapEffect:
                ReleaseEffect();
                _loadingEffect = UIUtil.CreateUIEffect(rootObject, kCloudEffect, 0);
                break;
            case LoadingStyle.FightLoading:
                ReleaseEffect();
                if (v.infoRoot is { } info)
                    _loadingEffect = UIUtil.CreateUIEffect(info, kFightEffect, 0);
                if (v.sceneBg is { } still)
                {
                    still.Node.SetActive(true);
                    still.Texture = SceneMgr.self?.switchRT;
                }
                break;
            case LoadingStyle.NormalLoading:
                ReleaseEffect();
                if (v.imgLoad is { } img)
                    _loadingEffect = UIUtil.CreateUIEffect(img.Node, kBarEffect, 0);
                StartProgress();
                break;
            case LoadingStyle.InIndoorScene:
                CreateDoors();
                StartTask(CloseDoorWhenReady());
                break;
            case LoadingStyle.OutIndoorScene:
                CreateDoors();
                break;
        }
        bool plain = _style == LoadingStyle.NormalLoading;
        v.imgLoad?.Node.SetActive(plain);
        v.proLoading?.Node.SetActive(plain);
        v.textLoading?.Node.SetActive(plain);
        if (!plain)
            _loadingEffect?.Show(false);
    }

    IEnumerator<object?> CloseDoorWhenReady()
    {
        yield return Wait.Until(IsReady);
        PlayCloseDoorEffect();
    }

    /// <summary>
    /// Milliseconds of a frame of the plain bar after which arriving loads wait for the next frame: the bar counts
    /// frames, so the town's burst of spawns fills them (a frame at 60 a second lasts 16.7 ms) rather than
    /// lengthening a few.
    /// </summary>
    public const double kArrivalBudget = 12;

    static void SetArrivalBudget(double milliseconds)
    {
        if (Game.App.AppContext.instance.TryGetManager<Res.ResLoader>() is { } resLoader)
            resLoader.arrivalBudget = milliseconds;
    }

    void StartProgress()
    {
        SetArrivalBudget(kArrivalBudget);
        var bar = view.proLoading;
        if (bar is not null)
            bar.maxValue = 100;
        _counter = 1;
        RemoveTimer(ref _loadingTimer);
        _loadingTimer = AddTimer(0.01f, StepProgress);
    }

    void StepProgress()
    {
        var bar = view.proLoading;
        float max = bar?.maxValue ?? 100;
        if (_counter > max)
        {
            RemoveTimer(ref _loadingTimer);
            Close();
            return;
        }
        if (bar is not null)
            bar.value = _counter;
        _counter++;
        if (view.negoEffect.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = _counter * kGlowStep - rect.Rect.Width * 0.5f };
    }

    // ---- doors ----------------------------------------------------------------------------------------------------

    void CreateDoors()
    {
        _closeDoorFailed = _openDoorFailed = false;
        if (!_closeDoorEffect.IsAlive())
            SpawnObjectAsync(
                kCloseDoor,
                door => _closeDoorEffect = HangDoor(door, active: true),
                cache: true,
                onFailed: () => _closeDoorFailed = true
            );
        if (!_openDoorEffect.IsAlive())
            SpawnObjectAsync(
                kOpenDoor,
                door => _openDoorEffect = HangDoor(door, active: false),
                cache: true,
                onFailed: () => _openDoorFailed = true
            );
    }

    Node HangDoor(Node door, bool active)
    {
        door.SetParent(view.negoIndoorSceEft, worldPositionStays: false);
        door.SetActive(active);
        return door;
    }

    /// <summary>Every figure of the door takes the first pose of the clip and stands still; the door goes soon after.</summary>
    void FreezeDoor(Node door, string clip)
    {
        foreach (var figure in door.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
        {
            figure.Stop();
            if (figure.GetState(clip) is not null)
                figure.Play(clip);
            figure.Stop();
        }
        StartTask(DeactivateLater(door));
    }

    static IEnumerator<object?> DeactivateLater(Node door)
    {
        yield return Wait.Seconds(0.1f);
        if (door.IsAlive())
            door.SetActive(false);
    }

    /// <summary>The door shows and every figure of it plays its clip from the start.</summary>
    static void PlayDoor(Node door)
    {
        door.SetActive(true);
        foreach (var figure in door.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            if (!figure.IsPlaying)
                figure.Play();
    }

    void PlayCloseDoorEffect()
    {
        if (_openDoorEffect.IsAlive())
            FreezeDoor(_openDoorEffect, "kaimen");
        UIManager.instance.ShowSceneUILayer(false);
        if (_closeDoorEffect.IsAlive())
            PlayDoor(_closeDoorEffect);
    }

    void PlayOpenDoorEffect()
    {
        if (_closeDoorEffect.IsAlive())
            FreezeDoor(_closeDoorEffect, "guanmen");
        if (_openDoorEffect.IsAlive())
            PlayDoor(_openDoorEffect);
    }

    // ---- leaving and entering a scene -------------------------------------------------------------------------------

    /// <summary>The switcher waits for this routine before it loads the next scene.</summary>
    public IEnumerator<object?> PlayExitSceneEffect()
    {
        double start = Time.RealtimeSinceStartup;
        yield return Wait.Until(() => IsReady() || Time.RealtimeSinceStartup - start >= kMaxWaitForEffect);
        if (!IsReady())
            Log.Warning($"Loading panel: the {_style} effect did not arrive; the switch goes on without it");
        _loadingEffect?.Show(true);
        switch (_style)
        {
            case LoadingStyle.OutIndoorScene:
                if (_closeDoorEffect.IsAlive())
                    PlayDoor(_closeDoorEffect);
                AudioManager.instance.Play2DAudio("building_go_out");
                yield return Wait.Seconds(kDoorEffectTime);
                break;
            case LoadingStyle.BigMapEffect:
                if (_loadingEffect is not { isLoaded: true } clouds)
                    yield break;
                clouds.PlayAnimation("ui_yun_01");
                AudioManager.instance.Play2DAudio("ui_cloud_gather");
                yield return Wait.Seconds(kLoadingEffectTime);
                break;
        }
    }

    /// <summary>The new scene has been entered: play the style's enter effect and close.</summary>
    public void PlayEnterSceneEffect()
    {
        switch (_style)
        {
            case LoadingStyle.InIndoorScene:
            case LoadingStyle.OutIndoorScene:
                PlayOpenDoorEffect();
                CloseAfter(KYunOut);
                break;
            case LoadingStyle.FightLoading:
                Close();
                break;
            case LoadingStyle.BigMapEffect:
                if (_loadingEffect is not { isLoaded: true } clouds)
                {
                    Close();
                    break;
                }
                clouds.PlayAnimation("ui_yun_02");
                AudioManager.instance.Play2DAudio("ui_cloud_break");
                CloseAfter(KYunOut);
                break;
        }
    }

    void CloseAfter(float seconds)
    {
        RemoveTimer(ref _effectEndTimer);
        _effectEndTimer = SetTimeOut(
            seconds,
            () =>
            {
                _effectEndTimer = 0;
                Close();
            }
        );
    }

    public override void OnShow(bool show)
    {
        if (show)
            return;
        _style = LoadingStyle.None;
        RemoveTimer(ref _loadingTimer);
        SetArrivalBudget(0);
        var still = view.sceneBg;
        still.Texture = null;
        still.Node.SetActive(false);
        SceneMgr.self?.ReleaseSwitchRT();
        ReleaseEffect();
        DespawnDoor(ref _closeDoorEffect);
        DespawnDoor(ref _openDoorEffect);
    }

    static void DespawnDoor(ref Node? door)
    {
        if (door.IsAlive())
            loader.DespawnObject(door);
        door = null;
    }

    void ReleaseEffect()
    {
        _loadingEffect?.Release();
        _loadingEffect = null;
    }

    public override void Release()
    {
        SetArrivalBudget(0);
        ReleaseEffect();
        base.Release();
    }
}
