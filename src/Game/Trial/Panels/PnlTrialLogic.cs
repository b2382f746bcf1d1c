/*
 * Sends an interrogation, then plays its reply as a timed sequence built from coroutines, timers
 * and tweens. SetPrisoner supplies the id and counts, OnClickMethod sends the request, and
 * ResTrialReturn starts the talk, the number, the animation and the bar. A break goes on through
 * BoxStep and RewardStep, while its final reward arrives separately through the rewardResult
 * setter, before or after RewardStep. The flags _pending, _breaking and _awaitingFinal record
 * which of these is still open, and hiding the panel has to settle them along with the running
 * tasks.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Battle;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Time = Dustwell.Engine.Core.Time;

namespace Dustwell.Game.Trial;

/// <summary>
/// The interrogation of one prisoner in front of his figure in the police station. A method tap sends the
/// interrogation; the reply makes him answer in a bubble typed out letter by letter, play the method's animation and
/// effect, shows the drop of his resistance as a floating number over his head and lowers the bar. When he breaks he
/// collapses, the reward chest opens and the final reward is shown, and the bar starts again at 100.
/// </summary>
public sealed class PnlTrialLogic : UIBase<PnlTrialView>
{
    public const string kTemplate = "Assets/Res/UI/Trial/PnlTrial";
    public const string kEffectFolder = "Assets/Res/Effects/Ui/ui_wanfa/";
    public const string kTreasureEffect = kEffectFolder + "ui_baoxiang_02";
    public const string kBreakEffect = kEffectFolder + "e_shenwen_02";
    public const string kCritEffect = kEffectFolder + "ui_shenwenbaoji";
    /// <summary>
    /// UpdateValueView picks one of these by band: green for high resistance, yellow for middle,
    /// red for low.
    /// </summary>
    readonly string _redPath = "Assets/Res/UI/Building/Atlas/progressbar_mood01.png";
    readonly string _yellowPath = "Assets/Res/UI/Building/Atlas/progressbar_mood02.png";
    readonly string _greenPath = "Assets/Res/UI/Building/Atlas/progressbar_mood03.png";
    public const string kTrialModule = "trial";
    public const string kFinalModule = "trial_final";
    public const string kCollapse = "collapse";
    /// <summary>
    /// Also the number of mood icons and of the bands Band returns, so the loops over methods and
    /// over icons share it; changing it affects both.
    /// </summary>
    public const int kMethods = 3;
    /// <summary>
    /// Counts bought at once from the confirmation that a method tap opens when none is left. It
    /// sets the price range, the shown amount and the request alike.
    /// </summary>
    readonly int _singleBuyNum = 5;

    /// <summary>How long an interrogation waits for its answer before the buttons come back.</summary>
    public const float kReplyTimeout = 5;

    /// <summary>
    /// Localization keys for a rating. The tables count from 1, so a rating of 1 reads entry 0,
    /// "high".
    /// </summary>
    readonly string[] _arrEffectStr = ["high", "middle", "low"];

    /// <summary>
    /// Empty while no prisoner is set; OnShow uses that to tell whether there is anything to
    /// restore.
    /// </summary>
    string _prId = "";
    /// <summary>
    /// Null until the buttons are first made, then indexed by method number minus one. A slot stays
    /// null when the method table has no row for it.
    /// </summary>
    Node?[]? _arrTrialGo;
    int _times;
    int _buytiems;
    int _maxBuyTime;
    readonly Node?[] _picIcon = new Node?[kMethods];
    /// <summary>
    /// The method tapped last. The reply's dialogue, animation and effect are looked up with it, so
    /// it must not change between request and reply; the hidden buttons see to that.
    /// </summary>
    int _opIndex = 1;
    CoTask? _coTaskCountDown;
    CoTask? _cpTaskPrint;
    CoTask? _cpTaskMask;
    /// <summary>
    /// The delayed step in progress. A break uses this one field for its whole chain, from the
    /// collapse to the reward, so stopping it stops whatever step is next.
    /// </summary>
    CoTask? _coTaskPlayAin;
    /// <summary>
    /// Resting place of the chest, with its size below; needed because a break moves and enlarges
    /// the chest node itself and not a copy.
    /// </summary>
    Vector3 _treasurePos;
    Vector3 _treasureSize;
    Effect? _treasure;
    Effect? _critEffetc;
    reward.result? _rewardResult;
    Tween? _tweenerSli;
    Tween? _tweenerMove;
    Tween? _tweenerSize;
    /// <summary>
    /// Brings the method buttons back after a reply; separate from _pendingTimer, which covers a
    /// reply that does not come.
    /// </summary>
    uint _showBtnTimer;
    Node? _uiGO;

    /// <summary>The final reward of a break, kept apart from the gains of single interrogations.</summary>
    reward.result? _finalResult;

    /// <summary>A break has reached its reward step without its final reward: it is shown as soon as it comes.</summary>
    bool _awaitingFinal;

    /// <summary>A break is under way: from its reply to its reward step.</summary>
    bool _breaking;

    /// <summary>An interrogation has been sent and not answered.</summary>
    bool _pending;

    uint _pendingTimer;

    static DataManager Data => AppContext.instance.dataMgr;
    static ConfigDataManager Config => AppContext.instance.configMgr;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public string prId => _prId;
    public int times => _times;
    public int buytiems => _buytiems;
    public bool breaking => _breaking;

    /// <summary>The last grant handed over; a final reward is kept apart in <see cref="finalResult"/>.</summary>
    public reward.result? rewardResult
    {
        get => _rewardResult;
        set
        {
            // Null is ignored, so a grant already held is not wiped.
            if (value is null)
                return;
            if (string.Equals(value.mod_name, kFinalModule, StringComparison.Ordinal))
            {
                // Kept for RewardStep, which shows it at the right moment. If that step has
                // already passed, _awaitingFinal is set and the reward is shown at once.
                _finalResult = value;
                if (_awaitingFinal)
                    ProcessReward();
                return;
            }
            _rewardResult = value;
            // Grants of other modules are stored but cause no tips and no flying icons here.
            if (!string.Equals(value.mod_name, kTrialModule, StringComparison.Ordinal))
                return;
            foreach (var pair in value.res)
                UIUtil.NewItemGainTips(pair.res, pair.cnt);
            foreach (var pair in value.items)
                UIUtil.NewItemGainTips(pair.itype, pair.cnt);
            // The tips cover each resource and item, but the icons fly for the first resource
            // alone, and only while the trial scene is current.
            if (value.res.Count > 0 && CurTrialScene() is { } scene)
                FlyFromPrisoner(scene, value.res[0].res);
        }
    }

    public reward.result? finalResult => _finalResult;

    public override void InitView()
    {
        base.InitView();
        var v = view;
        // The template stays hidden and serves as the source for the method buttons; each copy is
        // switched on by itself.
        v.negoTrialItem.SetActive(false);
        v.negoTalk.SetActive(false);
        for (int i = 0; i < kMethods; i++)
            _picIcon[i] = v.handle.Find("picIcon" + (i + 1).ToString(CultureInfo.InvariantCulture));
    }

    public override void OnInit()
    {
        base.OnInit();
        // A first value, so ResetTreasure has something to restore when a break is cut short
        // before BoxStep has measured the chest.
        _treasurePos = view.negoRes.LocalPosition;
        _treasureSize = view.negoRes.LocalScale;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnAdd, OnClickBtnAdd);
        SetOnClick(v.btnTips, OnClickBtnTips);
        SetOnClick(v.btnClose, OnClickBtnClose);
        SetOnClick(v.btnPrizeDisplay, OnClickBtnPrizeDisplay);
        // The notice's content is not looked at, so any server notice ends a waiting
        // interrogation; OnRefused ignores it when none is waiting.
        AddEvtListener(EventDefines.ServerTips, _ => OnRefused());
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        var ui = UIManager.instance;
        if (show)
        {
            // SetPrisoner may have been called before the view was loaded and then only stored its
            // values. Calling it again with them sends the request and fills the view.
            if (_prId.Length > 0)
                SetPrisoner(_prId, _times, _buytiems, _maxBuyTime);
            ui.ClosePanel(UIPanelID.Drama);
            ControlMask(true);
            ui.ShowPanel<PnlCurrencyLogic>(UIPanelID.Currency);
            return;
        }
        _prId = "";
        // Has to settle the break itself: the task that would have led to RewardStep is stopped
        // just below, and _breaking would otherwise stay set.
        FinishBreakOnHide();
        KillTweens();
        ClearCountDown(_coTaskPlayAin);
        ClearCountDown(_cpTaskMask);
        ClearCountDown(_cpTaskPrint);
        ClearCountDown(_coTaskCountDown);
        EndPending();
        ui.ClosePanel(UIPanelID.Currency);
        // The figure belongs to the scene and not to this panel, so hiding the panel does not
        // remove him by itself.
        CurTrialScene()?.DeletePrisoner();
        _critEffetc?.Release();
        _critEffetc = null;
    }

    public override void Release()
    {
        // Covers what hiding leaves in place, such as the holder of the floating numbers, which
        // sits under the scene's interface and not under this panel.
        KillTweens();
        DestoryUIObject();
        ClearTimer();
        _treasure?.Release();
        _treasure = null;
        base.Release();
    }

    void KillTweens()
    {
        ClearTweener(ref _tweenerSli);
        ClearTweener(ref _tweenerSize);
        ClearTweener(ref _tweenerMove);
    }

    public static void ClearCountDown(CoTask? coTask) => coTask?.Stop();

    static void ClearTweener(ref Tween? tween)
    {
        // Taken by reference so that the field is emptied with the kill, and a later call finds
        // nothing left to stop.
        tween?.Kill();
        tween = null;
    }

    /// <summary>
    /// Null when another kind of scene is current; callers then skip whatever needs the figure.
    /// </summary>
    static TrialScene? CurTrialScene() => AppContext.instance.sceneMgr.curScene as TrialScene;

    // ---- the prisoner ------------------------------------------------------------------------------------------------

    /// <summary>Sets the prisoner and the day's counts; with the view loaded he is asked for and walks in.</summary>
    public void SetPrisoner(string prId, int times, int buytiems, int maxBuyTime)
    {
        _prId = prId;
        _times = times;
        _buytiems = buytiems;
        _maxBuyTime = maxBuyTime;
        // Without a view the values just wait in the fields for OnShow.
        if (!hasView)
            return;
        ClientServices.current.AskRPC(new trial.req_pr_info { pr_id = prId });
        view.textTrialTime.Value = CountText(times);
        InitTrialBtns();
        if (CurTrialScene() is { } scene)
            scene.SetPrisoner((uint)TrialInt(prId, "model"));
    }

    static string CountText(int times) =>
        Localization.instance.GetValue("todayTrialTime")
        + times.ToString(CultureInfo.InvariantCulture)
        + "/"
        + TrialData.BaseTrialCount().ToString(CultureInfo.InvariantCulture);

    public void UpdateTimes(int times, int buytiems)
    {
        // The fields are set even without a view, since method taps and the purchase limit are
        // decided from them and not from the text.
        _times = times;
        _buytiems = buytiems;
        if (hasView)
            view.textTrialTime.Value = CountText(times);
    }

    static object? TrialCell(string id, string column) => Config.LoadConfig(TrialData.kTrial)?.Item(id, column);

    static int TrialInt(string id, string column) =>
        TrialCell(id, column) switch
        {
            int v => v,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
            _ => 0,
        };

    static string TrialText(string id, string column) => TrialCell(id, column) as string ?? "";

    static string TypeText(int op, string column) =>
        Config.LoadConfig(TrialData.kTrialType)?.Item(op, column) as string ?? "";

    void InitTrialBtns()
    {
        // The buttons are made once and kept for later prisoners; UpdatePnl then rewrites the
        // rates, which differ from one prisoner to the next.
        if (_arrTrialGo is null)
        {
            _arrTrialGo = new Node?[kMethods];
            var template = view.negoTrialItem;
            foreach (var key in (IEnumerable<object>?)Config.LoadConfig(TrialData.kTrialType)?.data.Keys ?? [])
            {
                // The panel holds exactly three methods, keyed 1 to 3.
                if (key is not int op || op < 1 || op > kMethods)
                    continue;
                var copy = Node.Instantiate(template, view.negoTrialList);
                copy.SetActive(true);
                _arrTrialGo[op - 1] = copy;
                if (copy.Find("txtName")?.GetComponent<Text>() is { } name)
                    name.Value = Localization.instance.GetValue(TypeText(op, "name_key"));
                var icon = copy.Find("imageIcon")?.GetComponent<Image>();
                LoadAssetAsync<Sprite>(
                    TypeText(op, "icon"),
                    sprite =>
                    {
                        // The sprite may arrive after the button is gone, or not at all.
                        if (icon.IsAlive() && sprite is not null)
                            icon!.Sprite = sprite;
                    }
                );
                SetOnClick(copy, () => OnClickMethod(op));
            }
        }
        UpdatePnl();
    }

    string Rate(string table, string column, int row)
    {
        // Turns a rating into its word: 2 gives "middle", while 0, 4 or a missing row gives an
        // empty text. The row number comes from the prisoner's own columns, such as trial_succ_1.
        int show = Config.LoadConfig(table)?.Item(row, column) is int v ? v : 0;
        return show >= 1 && show <= _arrEffectStr.Length ? Localization.instance.GetValue(_arrEffectStr[show - 1]) : "";
    }

    void UpdatePnl()
    {
        if (_arrTrialGo is null)
            return;
        var text = Localization.instance;
        for (int k = 1; k <= kMethods; k++)
        {
            // A method without a table row has no button to fill.
            if (_arrTrialGo[k - 1] is not { } button)
                continue;
            var n = k.ToString(CultureInfo.InvariantCulture);
            if (button.Find("txtSuccess")?.GetComponent<Text>() is { } success)
                success.Value = string.Format(
                    CultureInfo.InvariantCulture,
                    "{0}:{1}",
                    text.GetValue("successRate"),
                    Rate(TrialData.kSuccessRate, "succ_show", TrialInt(_prId, "trial_succ_" + n))
                );
            if (button.Find("txtEffect")?.GetComponent<Text>() is { } effect)
                effect.Value = string.Format(
                    CultureInfo.InvariantCulture,
                    "{0}:{1}",
                    text.GetValue("result"),
                    Rate(TrialData.kEffectRate, "effect_show", TrialInt(_prId, "trial_eff_" + n))
                );
        }
    }

    void ShowMethodButtons(bool show)
    {
        // Does nothing until the buttons exist. It hides the copies one by one, and their order in
        // the list is kept.
        foreach (var button in _arrTrialGo ?? [])
            button?.SetActive(show);
    }

    public void ControlMask(bool isshow)
    {
        if (hasView)
            view.negoMask.SetActive(isshow);
    }

    // ---- the resistance ------------------------------------------------------------------------------------------------

    /// <summary>Above 65 is high, 33 to 65 middle, 32 and below low.</summary>
    public static int Band(int value) =>
        value > 65 ? 0
        : value >= 33 ? 1
        : 2;

    public void UpdateValueView(int value)
    {
        if (!hasView)
            return;
        var v = view;
        // A new value may come within the second the last tween takes; two tweens on the same
        // slider would pull against each other.
        ClearTweener(ref _tweenerSli);
        _tweenerSli = v.sliderGray.TweenValue(value / 100f, 1);
        // This bar jumps while the grey one follows over a second, which leaves the lost part
        // visible for a moment. A value of 40 sets 0.4, shows the second icon and loads the yellow
        // sprite.
        v.sliderDefense.Value = value / 100f;
        v.textDefenseValue.Value = value.ToString(CultureInfo.InvariantCulture);
        int band = Band(value);
        // Band gives one index, so exactly one mood is switched on and the others are switched
        // off.
        for (int i = 0; i < kMethods; i++)
            _picIcon[i]?.SetActive(i == band);
        v.negoSliderEffect.SetActive(band == 2);
        string path = band switch
        {
            0 => _greenPath,
            1 => _yellowPath,
            _ => _redPath,
        };
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // Checked on arrival because the panel may have lost its view while the sprite was
                // loading.
                if (sprite is not null && hasView && view.imageSlider.IsAlive())
                    view.imageSlider.Sprite = sprite;
            }
        );
    }

    // ---- interrogating -------------------------------------------------------------------------------------------------

    void OnClickMethod(int op)
    {
        _opIndex = op;
        // With a count left the tap is sent. With none left it leads to a purchase offer, and only
        // if five more still fit under today's ceiling.
        if (_times >= 1)
        {
            ClientServices.current.AskRPC(new trial.req_do_trial { pr_id = _prId, op = op });
            ControlMask(true);
            ShowMethodButtons(false);
            // A refused or lost interrogation gives the buttons back: on the server's notice, or after a while.
            _pending = true;
            // The timer of an earlier interrogation must not run on into this one, or it would
            // give the buttons back too soon.
            RemoveTimer(ref _pendingTimer);
            _pendingTimer = SetTimeOut(kReplyTimeout, OnRefused);
            return;
        }
        // With a ceiling of 20 and 16 bought, 4 remain, which is less than the fixed package of 5,
        // so the prompt appears instead of the offer.
        if (_maxBuyTime - _buytiems < _singleBuyNum)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("interrogateTimeNotEnough"));
            return;
        }
        int cost = GetCostMoney();
        // Worked out when the dialog opens and then used twice: it colours the price red when
        // short, and it decides whether "yes" sends the purchase or shows a prompt.
        bool enough = Data.GetData<UserData>().diamond >= cost;
        var text = Localization.instance;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = UIUtil.FormatText(
                    text.GetValue("itemNotEnough"),
                    text.GetValue("trialTime"),
                    enough ? "#9E6644FF" : "red",
                    cost,
                    _singleBuyNum
                ),
                leftBtnStr = text.GetValue("no"),
                rightBtnStr = text.GetValue("yes"),
                onRightBtn = () =>
                {
                    if (!enough)
                        UIUtil.NewPromptMsg(Localization.instance.GetValue("b016"));
                    else
                        ClientServices.current.AskRPC(new trial.req_buy_trial { cnt = _singleBuyNum });
                },
            }
        );
    }

    /// <summary>The price of the next five counts: the single prices of the purchases after those made today.</summary>
    public int GetCostMoney()
    {
        var table = Config.LoadConfig(TrialData.kBuyTrial);
        int cost = 0;
        // With 2 bought today the rows 3 to 7 are added up. A row without an integer price adds
        // nothing.
        for (int n = _buytiems + 1; n <= _buytiems + _singleBuyNum; n++)
            cost += table?.Item(n, "consumeCount") is int price ? price : 0;
        return cost;
    }

    void EndPending()
    {
        _pending = false;
        RemoveTimer(ref _pendingTimer);
    }

    /// <summary>An interrogation that will not be answered: the mask goes and the methods come back.</summary>
    void OnRefused()
    {
        _pendingTimer = 0;
        // Server notices also arrive when no interrogation is waiting; the mask and the buttons
        // must then stay as they are.
        if (!_pending)
            return;
        EndPending();
        // During a break the mask belongs to the sequence, and RewardStep lowers it.
        if (_breaking)
            return;
        ControlMask(false);
        ShowMethodButtons(true);
    }

    void ClearTimer() => RemoveTimer(ref _showBtnTimer);

    public void ResTrialReturn(trial.res_do_trial args)
    {
        // Each step below needs the figure or the view, so without them the reply is left aside
        // before any state changes.
        if (CurTrialScene() is not { } scene || !hasView)
            return;
        // Ends the wait first, so that a timeout cannot lower the mask in the middle of the
        // sequence.
        EndPending();
        ClearTimer();
        // The setting is in hundredths of a second: 250 gives 2.5 seconds. Without an integer
        // there, the delay is 0.
        float period = (TrialData.Other("showBtnTime") is int hundredths ? hundredths : 0) * 0.01f;
        _showBtnTimer = AddTimer(period, () => ShowMethodButtons(true));
        // The count is taken down here because this method reads no new total from the reply.
        _times--;
        UpdateTimes(_times, _buytiems);
        view.negoTalk.SetActive(true);
        // A bubble still open from the last answer has its own closing time; restarting gives the
        // new answer its full three seconds.
        ClearCountDown(_coTaskCountDown);
        _coTaskCountDown = StartTask(ShowTalk());
        ClearCountDown(_cpTaskPrint);
        bool succ = args.succ_type == 1;
        var op = _opIndex.ToString(CultureInfo.InvariantCulture);
        var talk = Localization.instance.GetValue(TrialText(_prId, (succ ? "succ_dial_" : "fail_dial_") + op));
        _cpTaskPrint = StartTask(PrintTalk(talk));
        if (succ)
            CritEffect();
        // Negated to show a loss: an effect of 12 floats up as -12.
        DriftNumber(-args.effect_value, succ);
        scene.modelAnimator?.Play(TypeText(_opIndex, "AnimationName"), 0, 0);
        scene.PrisonerEffect(kEffectFolder + TypeText(_opIndex, succ ? "critEffectName" : "effectName"));
        ClearCountDown(_coTaskPlayAin);
        // A prisoner who breaks is reported with the next round's full value already. So 100
        // together with an effect means broken, while 100 with an effect of 0 means he is still at
        // full resistance.
        if (args.effect_value != 0 && args.info.pr_value == 100)
        {
            // A mask countdown from the previous interrogation could otherwise lower the mask
            // during the break.
            ClearCountDown(_cpTaskMask);
            ControlMask(true);
            // Shows the empty bar that the reply, already back at 100, does not mention;
            // RewardStep fills it again.
            UpdateValueView(0);
            _breaking = true;
            // Cleared so that RewardStep does not show a reward left over from an earlier break.
            _finalResult = null;
            _awaitingFinal = false;
            // Two seconds for the method's animation, then the collapse, then BoxStep.
            _coTaskPlayAin = StartTask(ModelPlayIdleAni(2, kCollapse, BoxStep));
            return;
        }
        UpdateValueView(args.info.pr_value);
        // An ordinary answer plays for four seconds before he returns to idle, and nothing
        // follows.
        _coTaskPlayAin = StartTask(ModelPlayIdleAni(4, TrialScene.kIdleState, null));
        ClearCountDown(_cpTaskMask);
        _cpTaskMask = StartTask(ShowMask(1));
    }

    /// <summary>Two seconds into a break: the chest opens and grows to the middle, and a glow rises round him.</summary>
    void BoxStep()
    {
        if (!hasView)
            return;
        var res = view.negoRes;
        // Where the chest stands once laid out, for the reward step to put it back.
        _treasurePos = res.LocalPosition;
        _treasureSize = res.LocalScale;
        // Releases an effect still held, so the field does not lose its only reference to it.
        _treasure?.Release();
        _treasure = UIUtil.CreateUIEffect(res, kTreasureEffect, 1);
        ClearTweener(ref _tweenerMove);
        ClearTweener(ref _tweenerSize);
        _tweenerMove = res.TweenLocalMove(Vector3.Zero, 1);
        _tweenerSize = res.TweenScale(new Vector3(3, 3, 3), 1);
        // Replaces the task that is running this very step; that one ends by itself as soon as
        // BoxStep returns, so it needs no stop.
        _coTaskPlayAin = StartTask(ModelPlayIdleAni(2, TrialScene.kIdleState, RewardStep));
        CurTrialScene()?.PrisonerEffect(kBreakEffect);
    }

    /// <summary>Four seconds into a break: the final reward shows and the bar starts again at 100.</summary>
    void RewardStep()
    {
        // The tweens have to be gone before ResetTreasure, or they could move the chest away from
        // its resting place again.
        ClearTweener(ref _tweenerSize);
        ClearTweener(ref _tweenerMove);
        _treasure?.Release();
        _treasure = null;
        _breaking = false;
        ProcessReward();
        UpdateValueView(100);
        ControlMask(false);
        ResetTreasure();
    }

    void ResetTreasure()
    {
        if (!hasView)
            return;
        // Uses the place measured by BoxStep, or the one from OnInit if no break has got that far.
        view.negoRes.LocalPosition = _treasurePos;
        view.negoRes.LocalScale = _treasureSize;
    }

    /// <summary>Shows the final reward; one that has not come yet is shown when it arrives.</summary>
    void ProcessReward()
    {
        // Whichever comes second, reward or step, opens the result. A reward that is early waits
        // in _finalResult; if the step is early it sets the flag, and the setter calls back here.
        if (_finalResult is not { } final)
        {
            _awaitingFinal = true;
            return;
        }
        _awaitingFinal = false;
        // Emptied before showing, so that one reward is not shown twice.
        _finalResult = null;
        UIManager.instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)?.SetReward(final, null);
    }

    /// <summary>A break cut short by hiding the panel puts the chest back and still shows the reward.</summary>
    void FinishBreakOnHide()
    {
        // Nothing to settle when no break is running and no reward is awaited.
        if (!_breaking && !_awaitingFinal)
            return;
        bool wasBreaking = _breaking;
        _breaking = false;
        _treasure?.Release();
        _treasure = null;
        KillTweens();
        ResetTreasure();
        // A reward that has already come is shown now, although its step was not reached.
        if (wasBreaking || _finalResult is not null)
            ProcessReward();
        // Ends the wait together with the panel, also when ProcessReward has just set it.
        _awaitingFinal = false;
    }

    IEnumerator<object?> ShowTalk()
    {
        float left = 3;
        while (true)
        {
            // Counts frame time down from three seconds; ResTrialReturn starts the task anew with
            // each reply.
            left -= Time.DeltaTime;
            if (left <= 0)
            {
                if (hasView)
                    view.negoTalk.SetActive(false);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The answer typed out: empty on the first frame, one more letter each frame after.</summary>
    IEnumerator<object?> PrintTalk(string str)
    {
        // For "Yes" the frames show an empty text, then "Y", "Ye" and "Yes". The pace follows the
        // frame rate, so a longer answer takes more frames.
        var text = view.textTalkContent;
        text.Value = "";
        for (int n = 1; n <= str.Length; n++)
        {
            yield return null;
            // The text may be destroyed between two frames while the task is still alive.
            if (!text.IsAlive())
                yield break;
            text.Value = str[..n];
        }
        yield return null;
    }

    IEnumerator<object?> ShowMask(float intervals)
    {
        while (true)
        {
            // Lowers the mask after the interval; despite its name it does not raise it.
            intervals -= Time.DeltaTime;
            if (intervals <= 0)
            {
                ControlMask(false);
                yield break;
            }
            yield return null;
        }
    }

    IEnumerator<object?> ModelPlayIdleAni(float intervals, string ainName, Action? action)
    {
        while (true)
        {
            // Plays whichever state is named once the interval is over, then runs the follow-up.
            // BoxStep and RewardStep therefore start with the new animation already set.
            intervals -= Time.DeltaTime;
            if (intervals <= 0)
            {
                CurTrialScene()?.modelAnimator?.Play(ainName, 0, 0);
                action?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    void CritEffect()
    {
        // One critical effect at a time: a quick second success replaces the first.
        _critEffetc?.Release();
        _critEffetc = UIUtil.CreateUIEffect(mod!, kCritEffect, 1);
    }

    /// <summary>The drop of resistance rises over the prisoner's head, in the critical style on a success.</summary>
    void DriftNumber(int vaule, bool isCrit)
    {
        // An effect of 0 shows no number.
        if (CurTrialScene() is not { } scene || vaule == 0)
            return;
        var head = scene.GetPrisonerTrans()?.GetComponentInChildren<LinkPointUtil>()?.Get((int)HeroLinkPoint.linkHead);
        BloodNumber number = isCrit ? new BloodTextCritLogic() : new BloodTextLogic();
        number.Init(loaded =>
        {
            // The number loads later, and by then the prisoner or the panel may be gone; it is
            // released because nothing would carry it.
            if (!head.IsAlive() || !isValid)
            {
                number.Release();
                return;
            }
            loaded.SetParent(GetUIObject(), worldPositionStays: false);
            var first = loaded.ChildCount > 0 ? loaded.GetChild(0)! : loaded;
            first.GetOrAddComponent<BattleBloodEvent>().Hold(number);
            UIUtil.FollowObject(loaded, head!, true);
            number.InitBlood(vaule);
        });
    }

    /// <summary>The holder of the floating numbers under the scene's interface, made on first use.</summary>
    Node GetUIObject()
    {
        // The holder can die with the scene it hangs under, so it is checked for life and made
        // again when needed.
        if (_uiGO.IsAlive())
            return _uiGO!;
        var node = new Node("UIGO_trial");
        if (UIManager.instance.GetSceneUIRoot() is { } root)
            node.SetParent(root, worldPositionStays: false);
        _uiGO = node;
        return node;
    }

    /// <summary>Hands the holder of the floating numbers back.</summary>
    void DestoryUIObject()
    {
        // Despawned only while alive, but the field is emptied in either case.
        if (_uiGO.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_uiGO, 0);
        _uiGO = null;
    }

    /// <summary>Icons of the grant's first resource fly from just over the prisoner to the currency bar.</summary>
    static void FlyFromPrisoner(TrialScene scene, string res)
    {
        // A resource that has no collection type gets its tip but no flying icons.
        if (scene.GetPrisonerTrans() is not { } root || !RewardProto.TryCollectionType(res, out var type))
            return;
        if (RewardProto.UIPoint(root) is { } start)
            FlyRewardMgr.FlyReward(type, 3, start, null);
    }

    // ---- the buttons ---------------------------------------------------------------------------------------------------

    void OnClickBtnAdd() => PnlPrisonerLogic.OpenBuy(_maxBuyTime, _buytiems);

    void OnClickBtnTips()
    {
        var text = Localization.instance;
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(text.GetValue("interrogateTipsTitle"), text.GetValue("interrogateTipsDesc")));
    }

    void OnClickBtnPrizeDisplay() =>
        UIManager
            .instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview)
            ?.SetRewardId(
                TrialText(_prId, "final_reward"),
                view.btnPrizeDisplay.Node,
                Vector3.Zero,
                ElongationDirection.Left
            );

    void OnClickBtnClose()
    {
        // The list closed itself when this panel opened. Showing it again makes it ask for the
        // counts, so it reflects the interrogations just made.
        UIManager.instance.ShowPanel<PnlPrisonerLogic>(UIPanelID.Prisoner);
        view.negoTalk.SetActive(false);
        ClearCountDown(_coTaskCountDown);
        ClearCountDown(_cpTaskMask);
        ClearCountDown(_cpTaskPrint);
        Close();
        _prId = "";
    }
}
