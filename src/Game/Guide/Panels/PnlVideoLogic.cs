using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Video;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guide;

/// <summary>
/// The opening film with its timed subtitles and a skip button. The film's end only stops the picture: the player goes
/// on with the skip button, which enters the showcase town once.
/// </summary>
public sealed class PnlVideoLogic : UIBase<PnlVideoView>
{
    public const string kTemplate = "Assets/Res/UI/Guide/PnlVideo";
    public const string kSubtitleTable = "Assets/Config/Guide/Subtitle.asset";
    public const string kFilmFile = "{0}/GameStart.film";

    VideoPlayer? _video;
    bool _isJump;
    readonly Dictionary<string, Sprite?> _pictures = new(StringComparer.Ordinal);
    readonly List<CoTask> _wordTasks = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnJump, OnClickBtnJump);
    }

    public override void OnInit()
    {
        view.textJump.Value = Localization.instance.GetValue("fightJump");
        _video = view.negoVideo;
        SDKManager.existing?.AdjustTrackLoginEvent("start_video");
        _video.Url = string.Format(CultureInfo.InvariantCulture, kFilmFile, AppConst.builtinFilesPath);
        _video.PictureOf = name => _pictures.GetValueOrDefault(name);
        _video.LoopPointReached += PlayFinish;
        if (_video.Film is { } film)
            foreach (var shot in film.Shots)
                if (_pictures.TryAdd(shot.Picture, null))
                    LoadAssetAsync<Sprite>(shot.Picture, sprite => _pictures[shot.Picture] = sprite);
        AudioManager.instance.ReleaseCurBgAudio();
    }

    public override void OnShow(bool show)
    {
        if (!show)
        {
            _video?.Stop();
            StopWords();
            return;
        }
        _video?.Play();
        SetWord();
        _isJump = false;
    }

    public override void ReleaseEvent()
    {
        if (_video.IsAlive())
            _video.LoopPointReached -= PlayFinish;
        base.ReleaseEvent();
    }

    /// <summary>The skip button: once per showing, it enters the showcase town.</summary>
    public void OnClickBtnJump()
    {
        if (_isJump)
            return;
        _isJump = true;
        SDKManager.existing?.AdjustTrackLoginEvent("skip_video");
        SDKManager.existing?.AdjustTrackLoginEvent("start_game");
        AppContext.instance.sceneMgr.EnterScene(SceneType.FullBuild);
    }

    /// <summary>The film reached its end: the picture stops and the skip button stays the way on.</summary>
    public void PlayFinish(VideoPlayer player)
    {
        player.Stop();
        SDKManager.existing?.AdjustTrackLoginEvent("start_game");
    }

    /// <summary>One task a subtitle: each shows its text at its start and hides it when its time is up.</summary>
    public void SetWord()
    {
        StopWords();
        view.textSubtitle.Node.SetActive(false);
        if (AppContext.instance.configMgr.LoadConfig(kSubtitleTable) is not { } table)
            return;
        foreach (var (_, row) in table.data)
        {
            float start = (row.GetValueOrDefault("startTime") as int? ?? 0) / 1000f;
            float end = (row.GetValueOrDefault("endTime") as int? ?? 0) / 1000f;
            _wordTasks.Add(StartTask(WaitShowWord(start, end, row.GetValueOrDefault("talkKey") as string ?? "")));
        }
    }

    void StopWords()
    {
        foreach (var task in _wordTasks)
            if (task.isRunning)
                task.Stop();
        _wordTasks.Clear();
    }

    public IEnumerator<object?> WaitShowWord(float startTime, float endTime, string key)
    {
        if (!isValid)
            yield break;
        yield return Wait.Seconds(startTime);
        if (!isValid)
            yield break;
        view.textSubtitle.Value = Localization.instance.GetValue(key);
        view.textSubtitle.Node.SetActive(true);
        yield return Wait.Seconds(endTime);
        if (!isValid)
            yield break;
        view.textSubtitle.Node.SetActive(false);
    }
}

/// <summary>Tap to go on after the film: the line shows after a moment, and a tap enters the showcase town.</summary>
public sealed class PnlClickLogic : UIBase<PnlClickView>
{
    public const string kTemplate = "Assets/Res/UI/Guide/PnlClick";
    public const float kShowPromptSeconds = 0.8f;

    bool _canClick;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void OnInit()
    {
        view.Text.Node.SetActive(false);
        SetTimeOut(
            kShowPromptSeconds,
            () =>
            {
                view.Text.Node.SetActive(true);
                _canClick = true;
            }
        );
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(
            view.negoBg,
            () =>
            {
                if (_canClick)
                    OnClickBg();
            }
        );
    }

    public void OnClickBg()
    {
        Close();
        UIManager.instance.ClosePanel(UIPanelID.Video);
        AppContext.instance.sceneMgr.EnterScene(SceneType.FullBuild);
    }
}
