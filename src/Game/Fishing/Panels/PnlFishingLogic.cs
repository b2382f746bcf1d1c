/*
 * Runs the pond screen, where a cast is a chain of timers set to the rod's clip lengths. StartCast
 * checks the bait and PlayFishingEffect spawns the rod; after the cast clip, the rod's sway and
 * the marker's sweep run side by side. The pull is drawn on the client: a loss tears the cast
 * down, while a win sets _clickPull, which the next sway turn reads to play the catch and then ask
 * the server. The reply comes back as an event that opens the result panel. However a cast ends,
 * rod, timers and sound must go and the controls return.
 */
using System.Globalization;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Audio;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Platform;
using Dustwell.Game.Reward;
using Dustwell.Game.Scene;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The town pond, full screen. Between casts a rod stands at the water; a cast of one or eight bait throws a rod
/// that sways right and left while a marker sweeps the pull bar, and a pull decides on the client whether the catch
/// is asked for: the server then says which fish were caught. Around it the bait, the diamonds, the fish market's
/// countdown with the fishing dot and, while one runs, the fishing event. Every step of a cast waits for the length
/// of the rod's own clips.
/// </summary>
public sealed class PnlFishingLogic : UIBase<PnlFishingView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishing";
    public const string kIdleEffectPath = "Assets/Res/Effects/Ui/ui_jiemian/ui_yugan_01";
    public const string kRodEffectPath = "Assets/Res/Effects/Ui/ui_jiemian/ui_yugan_02";
    public const string kFingerEffectPath = "Assets/Res/Effects/Ui/ui_resource/ui_shouzhi_02";
    public const string kResultPicturePath = "Assets/Res/UI/Txt/";
    public const string kCastSound = "ui_fishing";
    public const string kPullSound = "ui_fishing_pull";

    public const int kOnce = FishingData.kOnce;
    public const int kMulti = FishingData.kMulti;

    /// <summary>Seconds of one sweep of the pull bar.</summary>
    public const float kCycleMoveTime = 1.3f;
    /// <summary>
    /// Ends of the pull bar. The marker's value is compared with the range column of the result
    /// table, so both use this scale.
    /// </summary>
    public const int kMaxNum = 100;
    public const int kMinNum = 0;

    /// <summary>
    /// Keys into _timers. They must differ from each other, because setting a key replaces the
    /// timer already under it.
    /// </summary>
    public const int kEffectTimerId = 1;
    public const int kMoveTimerId = 8;
    public const int kMoveToRightTimerId = 10;
    public const int kMoveToLeftTimerId = 11;
    public const int kWaveEffectTimer = 12;
    public const int kResultTimerId = 7;

    /// <summary>Seconds the idle rod's twitch lasts before it rests again.</summary>
    const float kIdleTapTime = 2.8f;

    const string kRodNode = "diaoyu";
    /// <summary>
    /// The node that carries the water effects as children, which ChangeFishingAnimClip switches by
    /// name.
    /// </summary>
    const string kBoneNode = "diaoyu/Bone026";
    const string kIdleRodNode = "cj_diaoyu/diaoyu";
    const string kClipCast = "layu_idle01";
    const string kClipRight = "layu_idle02";
    const string kClipLeft = "layu_idle03";
    const string kClipCatchLeft = "layu_idle04";
    const string kClipCatchRight = "layu_idle05";
    const string kIdleClip = "Take001";
    const string kIdleTapClip = "Take003";

    static readonly Color s_red = new(0.86f, 0.16f, 0.12f, 1f);
    static readonly Color s_white = new(1f, 1f, 1f, 1f);

    Effect? _idleEffect;
    Node? _fishEffect;
    /// <summary>
    /// This timer and the two below are kept out of _timers, so clearing a cast's timers leaves the
    /// idle rod, the market countdown and the event watch running.
    /// </summary>
    uint _idleTimerId;
    uint _refreshTimerId;
    uint _actTimerId;
    /// <summary>
    /// Timer id by key for the steps of a cast; 0 marks one that has fired or been removed.
    /// </summary>
    readonly Dictionary<int, uint> _timers = [];
    int _fishingType;
    string _atcId = "";
    /// <summary>
    /// The sweep up the bar; the one below is the way back and exists only once this one has
    /// completed.
    /// </summary>
    Tween? _toTweener;
    Tween? _fromTweener;
    bool _clickPull;
    EventInstance _eventIns;
    /// <summary>
    /// True from the spawn request to its answer. In that time there is no rod yet, so this flag
    /// alone keeps a second cast from loading another.
    /// </summary>
    bool _rodLoading;

    static FishingData Data => AppContext.instance.dataMgr.GetData<FishingData>();

    static ItemData Items => AppContext.instance.dataMgr.GetData<ItemData>();

    /// <summary>Bait of the cast under way or waiting for its bait: 0, 1 or 8.</summary>
    public int fishingType => _fishingType;

    /// <summary>The pull was won and the rod's next turn brings the catch in.</summary>
    public bool clickPull => _clickPull;

    /// <summary>The rod of the cast under way; none between casts.</summary>
    public Node? fishEffect => _fishEffect.IsAlive() ? _fishEffect : null;

    /// <summary>The running fishing event's id; empty when none.</summary>
    public string activityId => _atcId;

    public override UIBase Init(Action<Node>? onLoaded) =>
        InitTemplate(kTemplate, onLoaded, UILayer.Normal, UIShowMode.Fullscreen);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, OnClickBtnClose);
        AddClick(v.btnOne, OnClickBtnOne);
        AddClick(v.btnMulti, OnClickBtnMulti);
        AddClick(v.btnBuy, OnClickBtnBuy);
        SetOnClick(v.negoExchange, OnClickPreview);
        AddClick(v.btnTips, OnClickBtnTips);
        SetOnClick(v.negoClick, OnClickEffect);
        SetOnClick(v.negoDiamond, OnClickBtnBuyDiamond);
        AddClick(v.btnBuyDiamond, OnClickBtnBuyDiamond);
        SetOnClick(v.negoActivity, OnclickActInfo);
        AddClick(v.btnPreview, OnClickBtnPreview);
        AddClick(v.btnPull, OnClickBtnPull);
        SetOnClick(v.negoPullBg, OnClickPullBg);
        AddEvtListener(EventDefines.FishingInfo, _ => UpdateView());
        AddEvtListener(EventDefines.BuySuccess, OnBuySuccess);
        AddEvtListener(EventDefines.FishingResult, _ => OnFishingResult());
        AddEvtListener(EventDefines.FishingPool, _ => UpdateView());
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                // Other currencies are ignored, and a hidden panel catches up in OnShow.
                if (args is CurrencyChangedEventArgs { type: "diamond" } && isShow)
                    UpadateDiamond();
            }
        );
        AddEvtListener(
            EventDefines.EnterActivity,
            _ =>
            {
                if (isShow)
                    UpdaActStatus();
            }
        );
    }

    public override void OnInit()
    {
        base.OnInit();
        // Creates the idle rod only when none is alive, so a repeated OnInit does not stack a
        // second one.
        if (_idleEffect is null || _idleEffect.isReleased)
            _idleEffect = UIUtil.CreateUIEffect(view.negoEfect, kIdleEffectPath, 1);
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        // Hiding undoes what showing did: the event watch stops and the main panel slides back in.
        if (!show)
        {
            RemoveTimer(ref _actTimerId);
            UIManager.instance.TweenInMainPnl();
            return;
        }
        // No cast is chosen yet, so bait bought now only updates the figures; OnBuySuccess starts
        // a cast for 1 or 8.
        _fishingType = 0;
        view.negoUI.SetActive(true);
        // Bait, countdown and dot are filled when the answer arrives, through UpdateView; diamonds
        // and the event entry are already known and drawn below.
        ClientServices.current.AskRPC(new fishing.req_fishing_info());
        UIManager.instance.TweenOutMainPnl();
        UpadateDiamond();
        UpdaActStatus();
        view.negoPullUI.SetActive(false);
    }

    public override void Release()
    {
        // Goes over a copy of the keys, because RemoveKeyTimer writes to the dictionary. Timers go
        // first, so that no step of a cast fires on a rod already given back.
        foreach (var key in _timers.Keys.ToList())
            RemoveKeyTimer(key);
        RemoveTimer(ref _idleTimerId);
        RemoveTimer(ref _refreshTimerId);
        RemoveTimer(ref _actTimerId);
        _idleEffect?.Release();
        _idleEffect = null;
        DespawnRod();
        KillSweeps();
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        base.Release();
    }

    // ---- the figures around the pond -------------------------------------------------------------------------------

    void UpadateDiamond() =>
        view.textDiamond.Value = UIUtil.ConvertNum(AppContext.instance.dataMgr.GetData<UserData>().diamond);

    void UpdateFishingBait()
    {
        if (!hasView)
            return;
        long n = Items.GetItemTotalNum(FishingData.BaitId);
        view.textAmount.Value = UIUtil.ConvertNum(n);
        UpadateDiamond();
        // With 5 bait the single cast is white and the multiple one, which needs 8, is red.
        view.textOne.Color = n < kOnce ? s_red : s_white;
        view.textMulti.Color = n < kMulti ? s_red : s_white;
    }

    /// <summary>The bait, the countdown to the market's refresh (hidden at 0) and the fishing dot.</summary>
    void UpdateView()
    {
        if (!hasView)
            return;
        UpdateFishingBait();
        int left = Data.GetLeftTime();
        view.textFresh.Write($"{new ClockText(left)}");
        // Both the info and the pool event lead here, so the previous countdown has to go before a
        // new one starts.
        RemoveTimer(ref _refreshTimerId);
        view.negoFreshBg.SetActive(left != 0);
        if (left != 0)
        {
            int counted = left;
            _refreshTimerId = AddTimer(
                1f,
                () =>
                {
                    // Counts down a copy, not the stored time. From 1, the first tick writes 0 and
                    // the timer stops in the same call.
                    if (counted >= 1)
                    {
                        counted--;
                        view.textFresh.Write($"{new ClockText(counted)}");
                    }
                    if (counted < 1)
                        RemoveTimer(ref _refreshTimerId);
                }
            );
        }
        view.imgeRedBg.NodeOrNull?.SetActive(Data.IsRedPoint());
    }

    /// <summary>The entry of the first running fishing event, watched each second until it ends.</summary>
    void UpdaActStatus()
    {
        view.negoActivity.SetActive(false);
        var list = AppContext.instance.dataMgr.GetData<ActivityData>()._baseList;
        int now = TimeMgr.instance.GetServerTime();
        // An event whose closing time equals the current server time already counts as over; the
        // check in the timer below draws the same line.
        int index = list.FindIndex(a => ActivityData.ModuleOf(a.id) == ActivityType.Fishing && a.closetime > now);
        if (index < 0)
            return;
        view.negoActivity.SetActive(true);
        _atcId = list[index].id;
        RemoveTimer(ref _actTimerId);
        _actTimerId = AddTimer(
            1f,
            () =>
            {
                var current = AppContext.instance.dataMgr.GetData<ActivityData>()._baseList;
                // The list is read anew each second. A position past its end counts as ended,
                // which also keeps the index in range.
                if (index < current.Count && TimeMgr.instance.GetServerTime() < current[index].closetime)
                    return;
                view.negoActivity.SetActive(false);
                RemoveTimer(ref _actTimerId);
                _atcId = "";
            }
        );
    }

    // ---- buttons --------------------------------------------------------------------------------------------------

    void OnClickBtnClose()
    {
        Close();
        RemoveTimer(ref _refreshTimerId);
        RemoveTimer(ref _idleTimerId);
    }

    void OnClickBtnOne() => StartCast(kOnce);

    void OnClickBtnMulti() => StartCast(kMulti);

    void OnClickBtnBuy() =>
        UIManager.instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy)?.SetItem(FishingData.BaitId, GoodModule.fishing);

    void OnClickPreview()
    {
        UIManager.instance.ShowPanel<PnlFishingExchangeLogic>(UIPanelID.FishingExchage);
        // From now on SaveFishingInfo stops counting payable offers, and the dot depends only on
        // the refresh time being 0.
        Data.SetFishingOpend();
    }

    void OnClickBtnTips() =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(new IntrustionArgs(L("fishingTipTitle"), L("fishingTipDesc")));

    void OnClickBtnBuyDiamond() =>
        UIManager
            .instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)
            ?.SetShowType(PnlRechargeDiamondLogic.kShopPage);

    void OnclickActInfo()
    {
        if (_atcId.Length == 0)
            return;
        // Copied before closing, so the event panel gets the id shown at the tap whatever closing
        // does to the field.
        string id = _atcId;
        Close();
        UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity)?.SetRefreshActId(id);
    }

    void OnClickBtnPreview() => UIManager.instance.ShowPanel<PnlFishingPreviewLogic>(UIPanelID.FishingPreview);

    void OnClickPullBg()
    {
        // UpdatePullUI switches the guide off again when the next pull game starts.
        view.negoGuide.SetActive(true);
        UIUtil.CreateUIEffect(view.negoGuide, kFingerEffectPath, 1);
    }

    /// <summary>A bait purchase made for a cast starts that cast, while the panel shows.</summary>
    void OnBuySuccess(LogicEventArgs? args)
    {
        if (!isShow)
            return;
        // Updated for each purchase, whatever was bought; only bait goes on to the cast below.
        UpdateFishingBait();
        if (args is not ResBuyArgs bought || bought.itemId != FishingData.BaitId)
            return;
        // The buy dialog has set the type to 8 or 1. StartCast then counts the bag again, so a
        // purchase that does not cover the cast leads back to the dialog.
        if (_fishingType == kMulti)
            OnClickBtnMulti();
        else if (_fishingType == kOnce)
            OnClickBtnOne();
    }

    // ---- a cast ---------------------------------------------------------------------------------------------------

    void StartCast(int bait)
    {
        long owned = Items.GetItemTotalNum(FishingData.BaitId);
        // Nothing is taken from the bag here; the bait shown is read again once the result has
        // come.
        if (owned < bait)
        {
            ShowBuyItemDialog(bait, owned);
            return;
        }
        // After a single cast the idle rod no longer twitches to a tap.
        if (bait == kOnce)
            UIEventHandler.Clear(view.negoClick);
        _fishingType = bait;
        // The controls and the idle rod stay hidden for the whole cast, so each way out of it has
        // to bring both back.
        view.negoUI.SetActive(false);
        _idleEffect?.rootObject.SetActive(false);
        PlayFishingEffect();
    }

    /// <summary>Offers the missing bait for diamonds; yes buys it, and the purchase's report casts.</summary>
    void ShowBuyItemDialog(int maxNum, long curNum)
    {
        string bait = FishingData.BaitId;
        long missing = maxNum - curNum;
        int unit = ItemData.GetItemConfig(bait)?.Item(bait, "diamond") is int price ? price : 0;
        // The column holds hundredths of a diamond: for a value of 250, with 5 of 8 bait owned,
        // the missing 3 cost 250 * 0.01 * 3 = 7.5.
        float cost = unit * 0.01f * missing;
        // Decided when the dialog opens; the text's colour and the answer to yes both rest on this
        // one check.
        bool enough = cost <= AppContext.instance.dataMgr.GetData<UserData>().diamond;
        string name = L(ItemData.GetItemConfig(bait)?.Item(bait, "item_name_key") as string ?? "");
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = string.Format(
                    CultureInfo.InvariantCulture,
                    L("itemNotEnough"),
                    name,
                    enough ? "#9E6644FF" : "red",
                    cost.ToString("G", CultureInfo.InvariantCulture),
                    missing
                ),
                leftBtnStr = L("no"),
                rightBtnStr = L("yes"),
                onRightBtn = () =>
                {
                    if (!enough)
                    {
                        UIUtil.DiamondNotEnough();
                        return;
                    }
                    // Set before the purchase is sent, because OnBuySuccess reads it to know which
                    // cast to start.
                    _fishingType = maxNum;
                    ClientServices.current.AskRPC(new shop.req_diamond_buy { item_id = bait, cnt = (int)missing });
                },
            }
        );
    }

    /// <summary>Throws the rod: loaded once a cast, unpooled, and swung with its cast clip.</summary>
    void PlayFishingEffect()
    {
        // One rod at a time: a call during a running cast or while the rod loads does nothing.
        if (fishEffect is not null || _rodLoading)
            return;
        // The field holds a single sound, so the old one is released before the new one can
        // overwrite it.
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        AudioManager.instance.Play2DAudio(kCastSound, instance => _eventIns = instance);
        _rodLoading = true;
        SpawnObjectAsync(
            kRodEffectPath,
            rod =>
            {
                _rodLoading = false;
                rod.SetParent(view.negoEfect, worldPositionStays: false);
                _fishEffect = rod;
                // The rod must be stored and parented first, since this looks it up through
                // fishEffect and needs it active in the scene.
                ChangeFishingAnimClip(kClipCast, "cj_diaoyu01");
                // A phone shakes as the line goes out; the desktop has nothing to shake.
                SetKeyTimer(kEffectTimerId, 0.5f, static () => { });
                float length = ClipLength(kClipCast);
                if (IsValidLength(length))
                    SetKeyTimer(kMoveTimerId, length + 0.01f, StartPullGame);
                else
                    EndCastOnMissingClip();
            },
            cache: false,
            onFailed: () =>
            {
                // StartCast has already hidden the controls, so a failed load must end the cast to
                // bring them back.
                _rodLoading = false;
                EndCast();
            }
        );
    }

    void StartPullGame()
    {
        // Sway and marker run independently from here and meet only in _clickPull. Without the
        // sway clip this call ends the cast.
        RecycleMoveAnim();
        UpdatePullUI();
    }

    /// <summary>
    /// ClipLength gives 0 for a missing clip; -1 is refused as well. Scheduling either would run
    /// the next step almost at once.
    /// </summary>
    static bool IsValidLength(float length) => length is not (0 or -1);

    /// <summary>The named clip's length on the rod; 0 without the rod or the clip.</summary>
    float ClipLength(string clip) =>
        fishEffect?.Find(kRodNode)?.GetComponent<ClipPlayer>()?.GetClip(clip) is { } c ? c.Length : 0;

    /// <summary>Plays a clip on the rod and lights one of the bone's effects; the sway's ripples fade after a second.</summary>
    void ChangeFishingAnimClip(string clip, string effect)
    {
        // A rod that is gone or lacks this node plays nothing; callers then get 0 from ClipLength
        // and end the cast.
        if (fishEffect is not { ActiveInHierarchy: true } rod || rod.Find(kRodNode) is not { } diaoyu)
            return;
        diaoyu.GetComponent<ClipPlayer>()?.Play(clip);
        if (rod.Find(kBoneNode) is not { } bone)
            return;
        bone.Find(effect)?.SetActive(true);
        // Each turn lights its own ripple on top of the last one. A second later all other
        // children of the bone go dark, so after a turn left cj_diaoyu02 is off and cj_diaoyu03
        // stays. Both turns share one key, so a newer turn replaces a pending clean-up.
        if (effect is "cj_diaoyu02" or "cj_diaoyu03")
            SetKeyTimer(
                kWaveEffectTimer,
                1f,
                () =>
                {
                    if (fishEffect?.Find(kBoneNode) is not { } b)
                        return;
                    for (int i = 0; i < b.ChildCount; i++)
                        if (b.GetChild(i).Name != effect)
                            b.GetChild(i).SetActive(false);
                }
            );
    }

    /// <summary>The rod swings right, then left, and again, until the pull is won; then the next turn brings the catch.</summary>
    void RecycleMoveAnim()
    {
        ChangeFishingAnimClip(kClipRight, "cj_diaoyu02");
        float right = ClipLength(kClipRight);
        if (!IsValidLength(right))
        {
            EndCastOnMissingClip();
            return;
        }
        SetKeyTimer(kMoveToRightTimerId, right + 0.01f, OnMovedRight);
    }

    void OnMovedRight()
    {
        // The win is looked at only when a turn ends, so a pull in mid-swing waits for the rod to
        // arrive. The catch clip then matches the side the rod is on.
        if (_clickPull)
        {
            StartCatch(kClipCatchRight, "cj_diaoyu05");
            return;
        }
        ChangeFishingAnimClip(kClipLeft, "cj_diaoyu03");
        float left = ClipLength(kClipLeft);
        if (!IsValidLength(left))
        {
            EndCastOnMissingClip();
            return;
        }
        SetKeyTimer(kMoveToLeftTimerId, left + 0.01f, OnMovedLeft);
    }

    void OnMovedLeft()
    {
        // Without a win the sway starts over, and it goes on for as long as the player does not
        // pull.
        if (!_clickPull)
            RecycleMoveAnim();
        else
            StartCatch(kClipCatchLeft, "cj_diaoyu04");
    }

    void StartCatch(string clip, string effect)
    {
        // Ends the cast's sound before the pull sound. The latter is not stored, so later releases
        // of _eventIns do not touch it.
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        PlayGetFishAnim(clip, effect);
        AudioManager.instance.Play2DAudio(kPullSound);
    }

    // ---- the pull game --------------------------------------------------------------------------------------------

    void UpdatePullUI()
    {
        var v = view;
        v.negoGuide.SetActive(false);
        v.negoPullUI.SetActive(true);
        v.imgResult.NodeOrNull?.SetActive(false);
        // The previous pull hid this button, and it has to return for each new game.
        v.btnPull.NodeOrNull?.SetActive(true);
        v.sliderSpeed.MaxValue = kMaxNum;
        v.sliderSpeed.Value = kMinNum;
        RecycleSlider();
    }

    /// <summary>The marker runs up the bar and back down, each way in the same time, until the pull.</summary>
    void RecycleSlider()
    {
        var slider = view.sliderSpeed;
        // A full round takes 2.6 seconds: the marker passes 50 at 0.65 seconds going up and at
        // 1.95 coming down.
        _toTweener = slider
            .TweenValue(kMaxNum, kCycleMoveTime)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
                _fromTweener = slider
                    .TweenValue(kMinNum, kCycleMoveTime)
                    .SetEase(Ease.Linear)
                    .OnComplete(() =>
                    {
                        // Hiding the pull bar or losing the view ends the loop at the next return
                        // to 0.
                        if (hasView && view.negoPullUI.ActiveSelf)
                            RecycleSlider();
                    })
            );
    }

    void KillSweeps()
    {
        // Either way may be running, so both are stopped; before the first turn-around the second
        // is still null.
        _toTweener?.Kill();
        _fromTweener?.Kill();
        _toTweener = null;
        _fromTweener = null;
    }

    void OnClickBtnPull()
    {
        // Hidden at once, so a cast has a single pull. The sweeps stop before the value is read,
        // which leaves the marker standing where it was judged.
        view.btnPull.NodeOrNull?.SetActive(false);
        KillSweeps();
        float v = view.sliderSpeed.Value;
        var row = ResultRow(v);
        bool won = GetFishResult(row.rate);
        if (won)
        {
            var image = view.imgResult;
            LoadAssetAsync<Sprite>(
                kResultPicturePath + row.result,
                sprite =>
                {
                    // The picture can finish loading after the panel is gone.
                    if (!image.IsAlive())
                        return;
                    image.Sprite = sprite;
                    image.Node.SetActive(true);
                }
            );
            // Nothing is asked of the server yet. The sway timers keep running, and the next turn
            // sees this flag and starts the catch.
            _clickPull = true;
            return;
        }
        // A loss sends no request. The rod goes and all cast timers with it, or the sway's next
        // step would run without a rod.
        DespawnRod();
        foreach (var key in _timers.Keys.ToList())
            RemoveKeyTimer(key);
        _timers.Clear();
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        UIManager
            .instance.ShowPanel<PnlFishingLoseLogic>(UIPanelID.FishingLose)
            ?.SetCloseCallBack(() =>
            {
                // Controls and idle rod return only when the lose panel closes, by which time this
                // panel may have lost its view.
                if (!hasView)
                    return;
                view.negoPullUI.SetActive(false);
                view.negoUI.SetActive(true);
                _idleEffect?.rootObject.SetActive(true);
            });
    }

    /// <summary>The first result row whose range reaches the marker's value; row 1 when none does.</summary>
    public static (int rate, string result) ResultRow(float value)
    {
        var table = AppContext.instance.configMgr.LoadConfig(FishingData.kFishResultTable);
        // A rate of 0 never wins, so without the table each pull is lost.
        if (table is null)
            return (0, "");
        OrderedDictionary<string, object?>? chosen = null;
        // The first match in table order wins, so ranges have to rise from row to row. With 30, 60
        // and 100, a marker at 45 or exactly 60 takes the second row and 60.5 the third.
        foreach (var (_, row) in table.data)
            if (row.GetValueOrDefault("range") is int range && range >= value)
            {
                chosen = row;
                break;
            }
        chosen ??= table.Item(1);
        return (chosen?.GetValueOrDefault("rate") as int? ?? 0, chosen?.GetValueOrDefault("result") as string ?? "");
    }

    /// <summary>A draw of 1 to 99 below the rate wins: 100 or more always, 1 or less never.</summary>
    public static bool GetFishResult(int rate) => GetFishResult(rate, AppContext.launch.Chance("fishing"));

    /// <summary>
    /// The upper bound of Next is exclusive. A rate of 50 wins on 1 to 49, which is 49 of 99 draws.
    /// </summary>
    public static bool GetFishResult(int rate, Random chance) => chance.Next(1, 100) < rate;

    // ---- the catch ------------------------------------------------------------------------------------------------

    void PlayGetFishAnim(string clip, string effect)
    {
        // The catch clip plays out before the server is asked, so the result panel cannot cover
        // it.
        ChangeFishingAnimClip(clip, effect);
        float length = ClipLength(clip);
        if (!IsValidLength(length))
        {
            EndCastOnMissingClip();
            return;
        }
        SetKeyTimer(
            kResultTimerId,
            length + 0.01f,
            () =>
            {
                view.negoPullUI.SetActive(false);
                if (_fishingType == kMulti)
                    ClientServices.current.AskRPC(new fishing.req_deca_fishing());
                else if (_fishingType == kOnce)
                    ClientServices.current.AskRPC(new fishing.req_single_fishing());
                // Reset only after the request was chosen by it; from here a bait purchase no
                // longer starts a cast.
                _fishingType = 0;
                DespawnRod();
                view.negoUI.SetActive(true);
                _idleEffect?.rootObject.SetActive(true);
            }
        );
        // Cleared at once, so the next cast does not begin as already won. No sway timer is
        // pending during the catch clip to miss it.
        _clickPull = false;
    }

    /// <summary>A rod without its clips cannot go on: the cast ends, and the controls come back.</summary>
    void EndCastOnMissingClip()
    {
        Log.Error("error to get animation clip time");
        EndCast();
    }

    void EndCast()
    {
        // Timers, sweeps, rod and sound are cleared even without a view; only the controls below
        // need one.
        foreach (var key in _timers.Keys.ToList())
            RemoveKeyTimer(key);
        KillSweeps();
        DespawnRod();
        AudioManager.instance.ReleaseAudio(ref _eventIns);
        _clickPull = false;
        if (!hasView)
            return;
        view.negoPullUI.SetActive(false);
        view.negoUI.SetActive(true);
        _idleEffect?.rootObject.SetActive(true);
    }

    void DespawnRod()
    {
        if (_fishEffect.IsAlive())
            loader.DespawnObject(_fishEffect);
        // Must be emptied along with the despawn, as fishEffect decides whether a new cast may
        // load a rod.
        _fishEffect = null;
    }

    /// <summary>The fish of the reply, one entry a fish, on the result panel; then the bait as it now stands.</summary>
    void OnFishingResult()
    {
        // A fish caught twice gives two entries of 1, not one entry of 2.
        var rewards = Data.GetFishingResult().Select(id => new RewardItem { itemCfgId = id, itemCnt = 1 }).ToList();
        UIManager
            .instance.ShowPanel<PnlFishingResultLogic>(UIPanelID.FishingResult)
            ?.SetReward(rewards, RewardEnum.kActivityFishing);
        UpdateFishingBait();
    }

    /// <summary>The idle rod twitches, and rests again after its clip.</summary>
    void OnClickEffect()
    {
        PlayIdleClip(kIdleTapClip);
        // A second tap restarts the 2.8 seconds, so an earlier timer cannot cut the new twitch
        // short.
        RemoveTimer(ref _idleTimerId);
        _idleTimerId = SetTimeOut(
            kIdleTapTime,
            () =>
            {
                RemoveTimer(ref _idleTimerId);
                PlayIdleClip(kIdleClip);
            }
        );
    }

    void PlayIdleClip(string clip)
    {
        // During a cast the idle rod is hidden, and neither a tap nor a late timer plays anything
        // on it.
        if (_idleEffect is not { isValid: true } idle || !idle.rootObject.ActiveSelf)
            return;
        idle.mod?.Find(kIdleRodNode)?.GetComponent<ClipPlayer>()?.Play(clip);
    }

    // ---- keyed timers ---------------------------------------------------------------------------------------------

    void SetKeyTimer(int key, float seconds, Action action)
    {
        // One timer a key: a pending one is dropped, and its action never runs.
        RemoveKeyTimer(key);
        _timers[key] = SetTimeOut(
            seconds,
            () =>
            {
                // The key is freed before the action runs, so the action may set it again; freeing
                // it afterwards would cancel that new timer.
                RemoveKeyTimer(key);
                action();
            }
        );
    }

    void RemoveKeyTimer(int key)
    {
        if (!_timers.TryGetValue(key, out var id))
            return;
        RemoveTimer(ref id);
        // RemoveTimer works on a local copy of the id, so the dictionary needs its own 0;
        // otherwise a later call would remove the old id again. The entry itself stays.
        _timers[key] = 0;
    }
}
