using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Mission;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guide;

/// <summary>
/// The opening of a new player, in place of the first entry into the town: the film, then the showcase town with a
/// camera flight to a town sound, then a story talk, then the world map, where the guides of the first battle take
/// over. A later login before the first battle is over goes straight to the world map.
/// </summary>
public sealed class StartGuideLogic(GuideData guides)
{
    public const string kInfoGuideOther = "Assets/Config/Guide/InfoGuideOther.asset";
    public const string kCameraClip = "Assets/Res/Effects/Ui/Animation/juqing_MainCamera_01.anim";
    public const string kShowcaseScene = "FullBuildScene";
    public const float kFlightDelay = 0.3f;
    public const float kMaskAfterFlight = 0.5f;

    static readonly string[] s_openingGuides = [GuideEnum.kGuide1, GuideEnum.kGuide2, GuideEnum.kGuide3];

    string _guideId = "";
    uint _talkEvtListener;
    readonly List<CoTask> _tasks = [];
    readonly List<uint> _timers = [];
    ClipPlayer? _cameraPlayer;
    bool _maskShown;

    /// <summary>The opening guide being played: "1", "2" or "3"; empty before the sequence starts.</summary>
    public string guideId => _guideId;

    /// <summary>The first opening guide that is active takes over the first scene.</summary>
    public bool HasLoadGuideScene(IReadOnlyDictionary<string, GuideInfo> dicGuide)
    {
        foreach (var id in s_openingGuides)
            if (dicGuide.ContainsKey(id))
            {
                LoadStartGuide(id);
                return true;
            }
        return false;
    }

    public void LoadStartGuide(string guideId)
    {
        _guideId = guideId;
        var scenes = AppContext.instance.sceneMgr;
        switch (guideId)
        {
            case GuideEnum.kGuide1:
                scenes.PreloadScene(SceneType.FullBuild);
                UIManager.instance.ShowPanel<PnlVideoLogic>(UIPanelID.Video);
                _tasks.Add(
                    new CoTask(
                        CoWaitUntil(
                            () => scenes.GetCurScene() is { isLoaded: true } s && s.GetType().Name == kShowcaseScene,
                            TownPart
                        ),
                        null,
                        "",
                        CotaskType.None
                    )
                );
                break;
            case GuideEnum.kGuide2:
            case GuideEnum.kGuide3:
                scenes.EnterScene(SceneType.BigMap);
                break;
        }
    }

    public static IEnumerator<object?> CoWaitUntil(Func<bool> waitUntil, Action action)
    {
        while (!waitUntil())
            yield return null;
        action();
    }

    /// <summary>The showcase town has loaded: the masked flight with its sound, a pause, then the talk.</summary>
    void TownPart()
    {
        UIManager.instance.ShowPanel<PnlMaskLogic>(UIPanelID.Mask);
        _maskShown = true;
        var dayNight = AppContext.instance.GetDayNightSystem();
        dayNight.SetFilterToggle(true);
        dayNight.RefreshFilter();
        if (AppContext.instance.mainCamera?.NodeOrNull is { } camera)
        {
            _cameraPlayer = camera.GetComponent<ClipPlayer>() ?? camera.AddComponent<ClipPlayer>();
            _cameraPlayer.PlayAutomatically = false;
        }
        var knobs = AppContext.instance.configMgr.LoadConfig(kInfoGuideOther)?.Item(1);
        if (knobs?.GetValueOrDefault("townAudio") is string { Length: > 0 } sound)
        {
            var at = knobs.GetValueOrDefault("townAudioPos") as int[] ?? [];
            var pos = at.Length >= 3 ? new Vector3(at[0], at[1], at[2]) / 1000f : Vector3.Zero;
            AudioManager.instance.Play3DAudio(sound, pos);
        }
        AppContext.instance.resLoader.LoadAssetAsync<Clip>(
            kCameraClip,
            clip =>
            {
                if (clip is null || !_cameraPlayer.IsAlive())
                {
                    Log.Warning($"opening: the camera flight \"{kCameraClip}\" did not load");
                    EndFlight();
                    return;
                }
                After(kFlightDelay, () => Fly(clip, knobs));
            }
        );
    }

    void Fly(Clip clip, IReadOnlyDictionary<string, object?>? knobs)
    {
        if (!guides.HasGuide(GuideEnum.kGuide1) || !_cameraPlayer.IsAlive())
        {
            EndFlight();
            return;
        }
        _cameraPlayer.AddClip(clip, clip.Name);
        _cameraPlayer.Clip = clip;
        float length = clip.Length;
        _cameraPlayer.Play(clip.Name);
        After(
            length + kMaskAfterFlight,
            () =>
            {
                EndFlight();
                if (!guides.HasGuide(GuideEnum.kGuide1))
                    return;
                int stay = knobs?.GetValueOrDefault("townStay") as int? ?? 0;
                After(stay / 1000f, () => OpenTalk(knobs?.GetValueOrDefault("talkId") as int? ?? 0));
            }
        );
    }

    void OpenTalk(int talkId)
    {
        UIManager.instance.ShowPanel<PnlTalkLogic>(UIPanelID.Talk)?.SetTalksId(talkId, null);
        RemoveTalkListener();
        _talkEvtListener = GFunc.AddEvtListener(
            EventDefines.TalkFninshed,
            _ =>
            {
                RemoveTalkListener();
                AppContext.instance.sceneMgr.EnterScene(SceneType.BigMap);
            }
        );
    }

    /// <summary>The flight is over, or will not happen: the camera's player goes and the mask closes, whatever the way out.</summary>
    void EndFlight()
    {
        if (_cameraPlayer.IsAlive())
        {
            _cameraPlayer.Stop();
            Node.Destroy(_cameraPlayer);
        }
        _cameraPlayer = null;
        if (_maskShown)
            UIManager.instance.ClosePanel(UIPanelID.Mask);
        _maskShown = false;
    }

    void After(float seconds, Action action)
    {
        uint id = 0;
        id = AppContext.instance.timerMgr.SetTimeOut(
            seconds,
            () =>
            {
                _timers.Remove(id);
                action();
            }
        );
        _timers.Add(id);
    }

    /// <summary>The world map is entered: the opening guide is done, and the map's guide goes on.</summary>
    public void EnterBigMap()
    {
        if (_guideId != GuideEnum.kGuide1)
            return;
        _guideId = GuideEnum.kGuide2;
        guides.RemoveGuide(GuideEnum.kGuide1);
    }

    public void RemoveTalkListener()
    {
        if (_talkEvtListener == 0)
            return;
        GFunc.RemoveListener(EventDefines.TalkFninshed, _talkEvtListener);
        _talkEvtListener = 0;
    }

    /// <summary>
    /// Before a reconnection: the tasks, the timers and the talk's subscription all stop, so that no later talk's end
    /// leads to the world map, and the flight's mask and camera player go.
    /// </summary>
    public void Release()
    {
        foreach (var task in _tasks)
            task.Stop();
        _tasks.Clear();
        foreach (var id in _timers)
            AppContext.instance.timerMgr.RemoveTimer(id);
        _timers.Clear();
        RemoveTalkListener();
        EndFlight();
    }
}
