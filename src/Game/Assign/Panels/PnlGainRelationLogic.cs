/*
 * Plays a timed ceremony for the offer held in AssignData.ceremonyInfo. UpdatePnl resets the view,
 * loads both portraits and queues every later step through After, with delays computed from the
 * lengths of the texts to be typed. Timers, typing tasks and asynchronous loads share one serial
 * number: StopSequence raises it, and a callback that captured an older value drops its work or
 * gives back what it loaded. Hiding the panel stops the sequence first and then returns figures,
 * model textures and audio, while the effect is kept until Release.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Assign;

/// <summary>
/// The ceremony of the relation the server has just agreed to: the two heroes stand side by side, step aside after a
/// second, and the relation's card comes with its celebration, its words, a signature and the date typed out letter
/// by letter before the buttons appear. Hiding the panel ends the ceremony where it is.
/// </summary>
public sealed class PnlGainRelationLogic : UIBase<PnlGainRelationView>
{
    public const string kTemplate = "Assets/Res/UI/Assign/PnlGainRelation";
    public const string kPathWeddingEffect = "Assets/Res/Effects/Ui/ui_jiemian/ui_jiehun_01";

    /// <summary>Seconds a typed character takes.</summary>
    public const float kCharTime = 0.05f;

    /// <summary>The figures' size in the portraits' holder, so that hats and boots both stay inside it.</summary>
    public const float kFigureScale = 0.8f;

    /// <summary>How far the portraits step aside, in the holder's local units.</summary>
    public const float kHeroOffsetX = -250f;

    /// <summary>
    /// Spawned figures now on display, one per side; ReturnFigure gives them back to the loader.
    /// </summary>
    Node? _figureLeft;
    Node? _figureRight;
    /// <summary>
    /// Handles of the model textures, where 0 means that the side has none.
    /// </summary>
    uint _modelDestroyIdLeft;
    uint _modelDestroyIdRight;
    EventInstance _eventIns;
    Effect? _effectWedding;
    readonly List<uint> _timers = [];
    readonly List<CoTask> _typing = [];
    /// <summary>
    /// Number of the current run. Callbacks compare the value they captured with this one to learn
    /// whether their run is still going.
    /// </summary>
    int _serial;

    static HeroUIMgr HeroUi => AppContext.instance.dataMgr.GetData<HeroData>().heroUIMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textShare.Value = L("share");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnShare, OnClickBtnShare);
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            // Both model images start hidden, and each is switched on by its own texture callback,
            // so no image shows before its model is ready.
            view.rawImgModel1.Node.SetActive(false);
            view.rawImgModel2.Node.SetActive(false);
            UpdatePnl();
            return;
        }
        // Stopped before anything is given back, so no queued step can bring up a portrait or the
        // effect during the cleanup.
        StopSequence();
        ReturnFigure(ref _figureLeft);
        ReturnFigure(ref _figureRight);
        DestroyModel(ref _modelDestroyIdLeft);
        DestroyModel(ref _modelDestroyIdRight);
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        _effectWedding?.Show(false);
    }

    public override void Release()
    {
        StopSequence();
        // Hiding only switches the effect off for reuse; here it is released for good and the
        // field cleared.
        _effectWedding?.Release();
        _effectWedding = null;
        base.Release();
    }

    /// <summary>Sharing is not offered in this version.</summary>
    public void OnClickBtnShare() { }

    public void OnClickBtnConfirm() => Close();

    /// <summary>Seconds the typing of a text takes.</summary>
    public static float TypeTime(string text) => kCharTime * text.Length;

    /// <summary>The first characters of a text that show after some of its typing time.</summary>
    public static string Typed(string content, float elapsed, float time) =>
        elapsed >= time || time <= 0
            ? content
            : content[..Math.Clamp((int)MathF.Floor(elapsed / time * content.Length), 0, content.Length)];

    void StopSequence()
    {
        // Raised first, which also invalidates loads already under way that have no timer or task
        // to cancel.
        _serial++;
        var timers = AppContext.instance.timerMgr;
        foreach (var id in _timers)
            timers.RemoveTimer(id);
        _timers.Clear();
        foreach (var task in _typing)
            task.Stop();
        _typing.Clear();
        // Ends the sideways move, which would otherwise go on after its timer has fired.
        if (hasView)
            view.negoHero.KillTweens();
    }

    /// <summary>
    /// Queues a step of the current run. The id is kept so StopSequence can remove the timer, and
    /// the serial is checked again when it fires.
    /// </summary>
    void After(float seconds, Action action)
    {
        int serial = _serial;
        _timers.Add(
            AppContext.instance.timerMgr.SetTimeOut(
                seconds,
                () =>
                {
                    if (serial == _serial && hasView)
                        action();
                }
            )
        );
    }

    public void UpdatePnl()
    {
        if (!hasView || AppContext.instance.dataMgr.GetData<AssignData>().ceremonyInfo is not { } info)
            return;
        // Must come before any After call or load below, since those capture the serial that this
        // call raises.
        StopSequence();
        var v = view;
        int relation = info.relation;
        var row = AppContext.instance.configMgr.LoadConfig(AssignProto.kRelations)?.Item(relation);
        string Col(string name) => row?.GetValueOrDefault(name) as string ?? "";
        v.negoBg1.SetActive(relation == PnlCeremonyLogic.kWeddingRelation);
        v.negoBg2.SetActive(relation != PnlCeremonyLogic.kWeddingRelation);
        v.textSignature.Node.SetActive(false);
        v.negoDesc.SetActive(false);
        v.textTime.Node.SetActive(false);
        v.negoBtnList.SetActive(false);
        v.textContent.Value = "";
        v.textSignature.Value = "";
        v.textTime.Value = "";
        var content = HeroUi.GetNameByHid(Col("gainEffect"), info.h1, info.h2);
        var signature = HeroUi.GetNameByHid("gainRelationSignature", info.h1, info.h2);
        var date = string.Format(CultureInfo.InvariantCulture, "{0:yyyy.MM.dd}", TimeMgr.instance.GetServerDateTime());
        // Undoes the sidestep of an earlier run; the tween that moved it has just been killed.
        v.negoHero.LocalPosition = Vector3.Zero;
        ShowPortrait(info.h1, left: true);
        if (Col("audio") is { Length: > 0 } sound)
        {
            int serial = _serial;
            AudioManager.instance.Play2DAudio(
                sound,
                instance =>
                {
                    _eventIns = instance;
                    // The sound may arrive once the panel is hidden or a newer run has begun; it
                    // is then released at once instead of being left to play.
                    if (!isShow || serial != _serial)
                        AudioManager.instance.ReleaseAudio(ref _eventIns);
                }
            );
        }
        // Image and mask stay off while the heroes stand and step aside, and come on with the card
        // at two seconds.
        SetHeroClip(false);
        // A second hero without a show_path uses a model texture and is requested right away; one
        // with a path is spawned as a figure a tenth of a second later.
        if (HeroUIMgr.HeroText(ConfId(info.h2), "show_path").Length == 0)
            ShowPortrait(info.h2, left: false);
        else
            After(0.1f, () => ShowPortrait(info.h2, left: false));
        After(1f, () => view.negoHero.TweenLocalMoveAxis(0, kHeroOffsetX, 1f));
        // Each typing time pushes back the steps after it. With 40, 10 and 10 characters the times
        // are 2, 0.5 and 0.5 seconds, so the signature starts at 4, the date at 4.5 and the
        // buttons appear at 5.
        float tc = TypeTime(content),
            ts = TypeTime(signature),
            td = TypeTime(date);
        After(
            2f,
            () =>
            {
                ShowEffect();
                view.negoDesc.SetActive(true);
                SetHeroClip(true);
                Type(view.textContent, content, tc);
            }
        );
        After(
            2f + tc,
            () =>
            {
                view.textSignature.Node.SetActive(true);
                Type(view.textSignature, signature, ts);
            }
        );
        After(
            2f + tc + ts,
            () =>
            {
                view.textTime.Node.SetActive(true);
                Type(view.textTime, date, td);
            }
        );
        After(2f + tc + ts + td, () => view.negoBtnList.SetActive(true));
    }

    /// <summary>
    /// Gives 0 when no base info is found for the hero.
    /// </summary>
    static int ConfId(int hid) => AppContext.instance.dataMgr.GetData<HeroData>().GetBaseInfo(hid)?.conf_id ?? 0;

    /// <summary>The image and the mask of the portraits' holder together.</summary>
    void SetHeroClip(bool on)
    {
        if (view.negoHero.GetComponent<Image>() is { } image)
            image.Enabled = on;
        view.heroMask.Enabled = on;
    }

    /// <summary>
    /// Fills one side in one of two ways: an empty show_path renders the hero's model into that
    /// side's raw image, any other value is formatted into a figure path and spawned under that
    /// side's holder.
    /// </summary>
    void ShowPortrait(int hid, bool left)
    {
        int cfgId = ConfId(hid);
        var show = HeroUIMgr.HeroText(cfgId, "show_path");
        var v = view;
        if (show.Length == 0)
        {
            var raw = left ? v.rawImgModel1 : v.rawImgModel2;
            // A reference to the side's own field, so destroying the old texture and storing the
            // new handle both act on the right side.
            ref uint id = ref left ? ref _modelDestroyIdLeft : ref _modelDestroyIdRight;
            DestroyModel(ref id);
            id = UIManager.instance.NewModelTexture(
                raw,
                HeroUIMgr.HeroInt(cfgId, "modelId1"),
                _ => raw.Node.SetActive(true)
            );
            return;
        }
        UpdateFigure(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, show),
            left,
            left ? v.negoFigure1 : v.negoFigure2
        );
    }

    /// <summary>Spawns a figure for one side; one arriving after the panel hid or started anew goes back at once.</summary>
    void UpdateFigure(string path, bool left, Node holder)
    {
        int serial = _serial;
        SpawnObjectAsync(
            path,
            instance =>
            {
                // The holder is tested as well, because its node may have been destroyed while the
                // figure loaded.
                if (!isShow || serial != _serial || !holder.IsAlive())
                {
                    loader.DespawnObject(instance);
                    return;
                }
                // The figure already on this side goes back only now that its replacement has
                // arrived, and before the field is overwritten.
                if (left)
                    ReturnFigure(ref _figureLeft);
                else
                    ReturnFigure(ref _figureRight);
                // Parented without keeping the world position, then given its own local position
                // and scale, so the holder decides where it stands.
                instance.SetParent(holder, worldPositionStays: false);
                instance.LocalPosition = Vector3.Zero;
                instance.LocalScale = new Vector3(kFigureScale);
                instance.SetActive(true);
                if (left)
                    _figureLeft = instance;
                else
                    _figureRight = instance;
            }
        );
    }

    /// <summary>
    /// Accepts an empty side, and clears the field so that a second call does not despawn the same
    /// figure again.
    /// </summary>
    void ReturnFigure(ref Node? figure)
    {
        if (figure.IsAlive())
            loader.DespawnObject(figure);
        figure = null;
    }

    static void DestroyModel(ref uint id)
    {
        if (id == 0)
            return;
        UIManager.instance.DestroyModelTexture(id);
        // Zeroed so the same handle is not destroyed twice.
        id = 0;
    }

    void ShowEffect()
    {
        // Created on first use and merely shown again in later ceremonies.
        if (_effectWedding is null)
            _effectWedding = UIUtil.CreateUIEffect(view.negoEffect, kPathWeddingEffect, 0);
        else
            _effectWedding.Show(true);
    }

    void Type(Text text, string content, float time)
    {
        // Finished tasks are dropped here, so the list holds little more than what StopSequence
        // still has to stop.
        _typing.RemoveAll(t => !t.isRunning);
        _typing.Add(StartTask(ShowTextAnimation(text, content, time)));
    }

    /// <summary>Types the text in over the time: the share of characters that the elapsed time has reached.</summary>
    static IEnumerator<object?> ShowTextAnimation(Text text, string content, float time)
    {
        // Advances once per frame by real elapsed time, so a slow frame reveals several characters
        // together. For ten characters over 0.5 seconds, 0.12 seconds elapsed shows two, as 2.4 is
        // rounded down.
        float elapsed = 0;
        while (elapsed < time)
        {
            text.Value = Typed(content, elapsed, time);
            yield return Wait.EndOfFrame;
            elapsed += Time.DeltaTime;
        }
        // The loop ends before writing the last step, so the full text is set here; an empty text
        // with zero time comes straight to this line.
        text.Value = content;
    }
}
