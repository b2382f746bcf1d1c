/*
 * Lets the player choose a camp and spend gold bars on a single or a ten draw for it. The building
 * type given to SetData decides which bowls can be seen and which is chosen first, and
 * ClickLiqueur keeps the choice in _camp for Draw to send. Replies come back as an event, wait in
 * a queue and go one at a time through PlayEffect, the ClearEffect coroutine, ShowResult and
 * OnRewardClosed, which starts the next. _clinkPlaying covers that whole chain, and _clinkSerial
 * tells a figure that loads late that its turn is over. SetData may come before or after the view:
 * the later of SetData and OnInit fills it.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Jump;
using Dustwell.Game.Platform;
using Dustwell.Game.Reward;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Game.Recruit;

/// <summary>
/// Directional recruiting in the dance hall (camps 1 to 4) and the gambling house (camp 5): one drink bowl a camp,
/// the chosen camp's line in a speech bubble, the stock of gold bars and gold dust, a single and a ten draw paid in
/// gold bars. A reply plays the camp's clink for a second and then shows the fragments won.
/// </summary>
public sealed class PnlDirectionalRecruitLogic : UIBase<PnlDirectionalRecruitView>
{
    public const string kTemplate = "Assets/Res/UI/Recruit/PnlDirectionalRecruit";

    /// <summary>Where the clink figures named by the effect table stand.</summary>
    public const string kFigureFolder = "Assets/Res/Figures/";

    /// <summary>
    /// The building type that shows bowls 1 to 4. UpdateView treats any other type as the gambling
    /// house.
    /// </summary>
    public const int kDanceHall = 116;

    /// <summary>
    /// The numbers matter: they are the keys of _dicWinebowl, the camp sent in a draw request and
    /// the row ids of the effect table. 0 has no bowl, so ClickLiqueur ignores it.
    /// </summary>
    public enum WinebowlCamp
    {
        All = 0,
        Tequila = 1,
        Gin = 2,
        Ginger = 3,
        Sparkling = 4,
        Whiskey = 5,
    }

    /// <summary>
    /// The camp whose speech bubble picture is turned around in UpdateTalk.
    /// </summary>
    const int _specialBottle = 4;
    const float _amplification = 1.43f;
    const float _changeTime = 0.2f;
    /// <summary>
    /// Seconds from the start of a clink to its result, counted whether or not the figure has
    /// loaded.
    /// </summary>
    const float kClinkTime = 1f;

    /// <summary>
    /// 0 until the first bowl is chosen; from then on a key of _dicWinebowl.
    /// </summary>
    int _camp;
    /// <summary>
    /// 0 until SetData is called, which OnInit and OnShow read as nothing to fill in yet.
    /// </summary>
    int _buildingType;
    int _bid;
    Node? _clinkFigure;
    /// <summary>
    /// Raised by each DropClink. A figure still loading remembers the number it started with and is
    /// sent back if the two differ.
    /// </summary>
    int _clinkSerial;
    /// <summary>
    /// True from PlayEffect until the reward panel is closed, so it outlasts the clink figure
    /// itself. While it is true, new replies just wait in _results.
    /// </summary>
    bool _clinkPlaying;
    Color _selectColor = Color.White;
    Color _unselectColor = Color.White;
    Color _textUnselectColor = Color.White;
    /// <summary>
    /// Bowls by camp, 1 to 5. OnInit fills it, and UpdateView indexes it directly, so OnInit has to
    /// run first.
    /// </summary>
    readonly Dictionary<int, Node> _dicWinebowl = [];

    // Each draw reply in arrival order: a second draw sent before the first reply came is revealed after the first.
    readonly Queue<recruit.res_direct_recruit_op> _results = new();

    public int camp => _camp;

    public int buildingType => _buildingType;

    static RecruitData Data => AppContext.instance.dataMgr.GetData<RecruitData>();

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _selectColor = Parse("#FFFFFFFF");
        _unselectColor = Parse("#AFAFAFFF");
        _textUnselectColor = Parse("#AFAFAFFF");
        view.negoMask.SetActive(false);
    }

    /// <summary>
    /// A text that is no valid colour gives white instead of an error.
    /// </summary>
    static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(
            v.btnTips,
            () =>
                UIManager
                    .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
                    ?.SetParam(new IntrustionArgs(L("directionalTipsTitle"), L("directionalTipsContent")))
        );
        SetOnClick(
            v.btnLog,
            () =>
                UIManager
                    .instance.ShowPanel<PnlDirectionalLogLogic>(UIPanelID.DirectionalRecruitLogs)
                    ?.SelectHeroCamp(_camp)
        );
        SetOnClick(
            v.btnPreview,
            () =>
                UIManager
                    .instance.ShowPanel<PnlDirectionalPreviewLogic>(UIPanelID.DirectionaltPreview)
                    ?.SelectHeroCamp(_camp)
        );
        SetOnClick(
            v.btnProbability,
            () => UIManager.instance.ShowPanel<PnlDirectionalProbabilityLogic>(UIPanelID.DirectionalProbability)
        );
        SetOnClick(v.btnFree1, () => Draw(1, recruit.recruit_count_type.SINGLE));
        SetOnClick(v.btnMulti1, () => Draw(10, recruit.recruit_count_type.DECA));
        SetOnClick(v.btnEvent, OnClickEvent);
        AddEvtListener(EventDefines.DirectionalResult, _ => OnDirectionalResult());
        // The hero exchange is paid in gold dust, which this panel also shows, so its result
        // refreshes the stock here.
        AddEvtListener(EventDefines.ExchangeResult, _ => UpdateInfoView());
    }

    public override void OnInit()
    {
        var v = view;
        _dicWinebowl[1] = v.negoTequila;
        _dicWinebowl[2] = v.negoGin;
        _dicWinebowl[3] = v.negoGinger;
        _dicWinebowl[4] = v.negoSparkling;
        _dicWinebowl[5] = v.negoWhiskey;
        foreach (var (camp, bowl) in _dicWinebowl)
        {
            int c = camp;
            SetOnClick(bowl, () => ClickLiqueur(c));
            // Every bowl starts unchosen: small and greyed.
            Tint(bowl, _unselectColor, _textUnselectColor, 0);
        }
        // When SetData has not come yet there is no building to show, and SetData will fill the
        // view itself.
        if (_buildingType != 0)
            UpdateView();
    }

    /// <summary>
    /// Hiding sends the clink figure back, including one still loading, because DropClink raises
    /// the serial. On showing, the queue is emptied unless a clink chain is running: ShowResult may
    /// still have to dequeue the reply that chain began with, and Dequeue throws on an empty queue.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (!show)
        {
            DropClink();
            return;
        }
        // A reply that came while the panel was away is not revealed later over another draw.
        if (!_clinkPlaying)
            _results.Clear();
        if (_buildingType != 0 && hasView)
            UpdateView();
    }

    /// <summary>The building the panel was opened from: its type picks the bowls, its id the interior picture.</summary>
    public void SetData(int type, int bid)
    {
        _buildingType = type;
        _bid = bid;
        if (hasView)
            UpdateView();
    }

    /// <summary>
    /// Fills in what depends on the building. It runs on SetData and again on each showing, so the
    /// choice goes back to the building's first bowl: a hall left on Ginger (3) reopens on Gin (2).
    /// </summary>
    void UpdateView()
    {
        var v = view;
        LoadIndoorBg(v.imgIndoorBg, _bid, LoadAssetAsync<Sprite>);
        UpdateInfoView();
        if (_buildingType == kDanceHall)
            Data.isOpenedDanceHall = true;
        else
            Data.isOpenedGamblingHouse = true;
        bool hall = _buildingType == kDanceHall;
        for (int camp = 1; camp <= 4; camp++)
            _dicWinebowl[camp].SetActive(hall);
        _dicWinebowl[5].SetActive(!hall);
        UpdateEventBtn();
        // Does nothing when that bowl is already the chosen one, so its line and size stay as they
        // are.
        ClickLiqueur(hall ? (int)WinebowlCamp.Gin : (int)WinebowlCamp.Whiskey);
    }

    /// <summary>
    /// The interior picture of a building: its upgrade row's "indoor2DImg", shown once it arrives. A building the town
    /// does not know, or a row without a picture, leaves the image hidden.
    /// </summary>
    internal static void LoadIndoorBg(Image image, int bid, Action<string, Action<Sprite?>> load)
    {
        // The loader comes from the caller, which lets the hero exchange panel use this method
        // with its own. No building and no picture name both end in the hidden branch below.
        string file = "";
        if (AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(bid) is { } info)
            file = HeroConfig.Str(
                BuildingData.kBuildingUpgrade,
                BuildingData.GetUpgradeCfgId(info.type, info.lv),
                "indoor2DImg"
            );
        if (file.Length == 0)
        {
            // Gives up a request still open for this image, so that an earlier building's picture
            // does not turn up after the image is hidden.
            SpriteRequest.Cancel(image);
            image.Node.SetActive(false);
            return;
        }
        SpriteRequest.Load(load, image, RecruitEnum.kBuildingBgFolder + file, true);
    }

    /// <summary>
    /// Falls back to the built-in item id when row 1 of the config names no gold bar. Gold dust
    /// below has no such fallback, so its id may be empty.
    /// </summary>
    internal static string GoldBarId()
    {
        var id = HeroConfig.Str(RecruitEnum.kInfoDirectConfig, 1, "goldBar");
        return id.Length == 0 ? RecruitEnum.kGoldBarItem : id;
    }

    internal static string GoldDustId() => HeroConfig.Str(RecruitEnum.kInfoDirectConfig, 1, "goldDust");

    /// <summary>
    /// An empty id counts as owning nothing and is not looked up in the item data.
    /// </summary>
    static int Owned(string id) =>
        id.Length == 0 ? 0 : AppContext.instance.dataMgr.GetData<ItemData>().GetItemTotalNum(id);

    /// <summary>
    /// Also called from event listeners, which can fire when there is no view; hence the check.
    /// </summary>
    void UpdateInfoView()
    {
        if (!hasView)
            return;
        var v = view;
        int owned = Owned(GoldBarId());
        v.textAmount1.Value = UIUtil.ConvertNum(owned);
        // The costs 1 and 10 here must match those the two buttons pass to Draw. With 7 bars the
        // single cost is white on a normal button and the ten cost is red on a grey one.
        SetTextColor(v.btnFree1.GetComponent<Image>(), v.textOneNum, 1, owned);
        SetTextColor(v.btnMulti1.GetComponent<Image>(), v.textmultiNum, 10, owned);
        v.textAmount2.Value = UIUtil.ConvertNum(Owned(GoldDustId()));
    }

    /// <summary>A cost the stock cannot meet is red on a grey button; the button stays tappable either way.</summary>
    internal void SetTextColor(Image? button, Text text, int cost, int owned)
    {
        bool enough = owned >= cost;
        text.Color = enough ? Color.White : new Color(1, 0, 0, 1);
        ChangeImg(button, enough ? RecruitEnum.btnNormalPath : RecruitEnum.btnGrayPath);
    }

    /// <summary>
    /// The sprite arrives later, when the image may already be destroyed, so it is checked again on
    /// arrival. A sprite that fails to load leaves the old picture.
    /// </summary>
    void ChangeImg(Image? image, string path) =>
        LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                if (image.IsAlive() && sprite is not null)
                    image.Sprite = sprite;
            }
        );

    /// <summary>
    /// The button is hidden first and comes back at the first activity whose table row has the
    /// module "direct_recruit". With no such activity it stays hidden.
    /// </summary>
    void UpdateEventBtn()
    {
        var btn = view.btnEvent;
        btn.SetActive(false);
        var activities = AppContext.instance.dataMgr.GetData<ActivityData>();
        foreach (var entry in activities.baseList)
            if (HeroConfig.Str(ActivityData.kActivityTable, entry.id, "module") == "direct_recruit")
            {
                btn.SetActive(true);
                return;
            }
    }

    /// <summary>Chooses a bowl: it grows and brightens, the one before shrinks and greys, and the camp's line shows.</summary>
    public void ClickLiqueur(int type)
    {
        // A second tap on the chosen bowl changes nothing, and a camp without a bowl, such as 0 or
        // 6, is ignored.
        if (type == _camp || !_dicWinebowl.TryGetValue(type, out var bowl))
            return;
        // Stops a size change still running from a quick earlier tap, which would otherwise pull
        // against the new one.
        bowl.KillTweens();
        bowl.TweenScale(new Vector3(_amplification, _amplification, _amplification), _changeTime);
        Tint(bowl, _selectColor, _selectColor, _changeTime);
        // Has to run before _camp is overwritten, as _camp still names the bowl to shrink. Going
        // from 2 to 3, bowl 3 grows to 1.43 and bowl 2 returns to 1. On the first choice _camp is
        // 0 and there is nothing to shrink.
        if (_camp != 0 && _dicWinebowl.TryGetValue(_camp, out var old))
        {
            old.KillTweens();
            old.TweenScale(Vector3.One, _changeTime);
            Tint(old, _unselectColor, _textUnselectColor, _changeTime);
        }
        _camp = type;
        UpdateTalk();
    }

    /// <summary>
    /// Colours the two pictures and the label of a bowl. A bowl that lacks one of them is simply
    /// coloured where it can be.
    /// </summary>
    static void Tint(Node bowl, Color figure, Color label, float time)
    {
        foreach (var path in (ReadOnlySpan<string>)["effect/jiubei", "effect/jiuping"])
            if (bowl.Find(path)?.GetComponent<Image>() is { } g)
                TweenColor(g, figure, time);
        if (bowl.Find("txt")?.GetComponent<Text>() is { } t)
            TweenColor(t, label, time);
    }

    static void TweenColor(Graphic g, Color to, float time)
    {
        // The tween below is started with g as its last argument, so killing by g ends the tint
        // before it and two tints never fight over one colour. A time of 0 sets the colour at
        // once, as OnInit needs for the starting look.
        Tweens.Kill(g);
        if (time <= 0)
            g.Color = to;
        else
            Tweens.To(() => g.Color, c => g.Color = c, to, time, g);
    }

    void UpdateTalk()
    {
        var v = view;
        var row = HeroConfig.Row(RecruitEnum.kEffectDirect, _camp);
        v.textTips.Value = L(row.Str("talkKey"));
        var tips = v.negoTips;
        var p = tips.LocalPosition;
        // The table holds the position in hundredths: a talkPos of 250 puts the bubble at x = 2.5.
        // Y and Z keep what the template gave them.
        tips.LocalPosition = new Vector3(row.Int("talkPos") / 100f, p.Y, p.Z);
        // Half a turn about Y mirrors the bubble picture for camp 4. The other camps set it back
        // to zero, or the mirrored picture would stay after leaving camp 4.
        v.imgTips.Node.LocalEulerAngles = _camp == _specialBottle ? new Vector3(0, 180, 0) : Vector3.Zero;
        if (_dicWinebowl.TryGetValue(_camp, out var bowl))
        {
            // The glow moves sideways to the chosen bowl and keeps its own height and depth.
            var effect = v.negoEffect;
            var e = effect.Position;
            effect.Position = new Vector3(bowl.Position.X, e.Y, e.Z);
            effect.SetActive(true);
        }
    }

    /// <summary>
    /// Cost and count must agree: 1 with SINGLE, 10 with DECA. With 9 bars a ten draw opens the
    /// jump tips and sends nothing. The stock is not lowered here; it is read again when the reply
    /// comes. Nothing here waits for that reply, which is why replies are queued.
    /// </summary>
    void Draw(int cost, recruit.recruit_count_type count)
    {
        if (Owned(GoldBarId()) < cost)
        {
            UIManager
                .instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)
                ?.SetData(RecruitEnum.kGoldBarItem, UIPanelID.DirectionalRecruit);
            return;
        }
        ClientServices.current.AskRPC(new recruit.req_direct_recruit_op { camp = _camp, recruit_count = count });
    }

    /// <summary>
    /// The stock is refreshed first, even if there turns out to be no reply to take. A reply is
    /// queued even while another is playing; OnRewardClosed then picks it up.
    /// </summary>
    void OnDirectionalResult()
    {
        UpdateInfoView();
        if (Data.GetDiretionalResult() is not { } res)
            return;
        _results.Enqueue(res);
        if (!_clinkPlaying && hasView && isShow)
            PlayEffect();
    }

    /// <summary>
    /// The mask is the opposite of the controls, so while a clink plays the draw, camp and close
    /// buttons are gone and the mask is up.
    /// </summary>
    void ControlDisplay(bool show)
    {
        var v = view;
        v.btnFree1.SetActive(show);
        v.btnMulti1.SetActive(show);
        v.negoLiqueurType.SetActive(show);
        v.negoButtons.SetActive(show);
        v.negoGoldSand.SetActive(show);
        v.negoGoldBar.SetActive(show);
        v.btnClose.SetActive(show);
        v.negoMask.SetActive(!show);
    }

    void PlayEffect()
    {
        if (_results.Count == 0)
            return;
        // Peeks, because the reply stays at the head of the queue until ShowResult takes it off.
        var res = _results.Peek();
        // Uses the camp of the reply, since the player may have chosen another bowl after sending
        // the draw. A reply for camp 3 plays row 3 while Gin is chosen; a camp outside 1 to 5
        // falls back to the chosen one.
        int camp = res.camp is >= 1 and <= 5 ? res.camp : _camp;
        _clinkPlaying = true;
        ControlDisplay(false);
        view.negoEffect.SetActive(false);
        var row = HeroConfig.Row(RecruitEnum.kEffectDirect, camp);
        DropClink();
        // Must be read after DropClink, which raises it. Read before, the number would never match
        // and the new figure would be sent straight back.
        int serial = _clinkSerial;
        if (row.Str("effect") is { Length: > 0 } effect)
            SpawnObjectAsync(
                kFigureFolder + effect,
                figure =>
                {
                    // A clink that arrives after its second is over, or after the panel hid, goes straight back.
                    if (serial != _clinkSerial || !hasView)
                    {
                        loader.DespawnObject(figure);
                        return;
                    }
                    _clinkFigure = figure;
                    figure.SetParent(view.negoClinkEff, false);
                    figure.LocalScale = new Vector3(1.2f, 1.2f, 1);
                    figure.LocalPosition = Vector3.Zero;
                }
            );
        if (row.Str("audio") is { Length: > 0 } audio)
            AudioManager.instance.Play2DAudio(audio);
        // The second starts now and not when the figure arrives, so a slow figure is seen for a
        // shorter time or not at all, and the result is not held up.
        StartTask(ClearEffect(kClinkTime));
    }

    /// <summary>
    /// The serial goes up even when no figure is standing, because one may still be loading and
    /// must be turned away on arrival.
    /// </summary>
    void DropClink()
    {
        _clinkSerial++;
        if (_clinkFigure is { } figure)
            loader.DespawnObject(figure);
        _clinkFigure = null;
    }

    /// <summary>
    /// A coroutine that counts down by frame time, beginning with the frame it starts in. With
    /// frames of 0.25 s an interval of 1 goes to 0.75, 0.5, 0.25 and 0, so it waits three frames.
    /// If the view is gone by then, it ends without showing a result.
    /// </summary>
    IEnumerator<object?> ClearEffect(float interval)
    {
        interval -= Time.DeltaTime;
        while (interval > 0)
        {
            yield return null;
            interval -= Time.DeltaTime;
        }
        DropClink();
        if (!hasView)
            yield break;
        ControlDisplay(true);
        ShowResult();
    }

    /// <summary>
    /// Takes the reply that PlayEffect peeked at, so the queue must not be emptied in between. The
    /// reward panel opens even when the list ends up empty, and its closing calls OnRewardClosed,
    /// which ends the chain.
    /// </summary>
    void ShowResult()
    {
        var res = _results.Dequeue();
        var list = new List<RewardItem>(res.fragments.Count);
        // A piece the tables do not know, or of no amount, is left out; the rest are still shown.
        foreach (var f in res.fragments)
            if (f.amount > 0 && HeroConfig.Row(RecruitEnum.kFragment, f.id) is not null)
                list.Add(new RewardItem { itemCfgId = f.id, itemCnt = f.amount });
        UIManager
            .instance.ShowPanel<PnlRewardResultLogic>(UIPanelID.RewardResult)
            ?.SetReward(list, RewardEnum.kActivityCard, OnRewardClosed);
    }

    void OnRewardClosed()
    {
        // Cleared before the checks, so that later replies can play even if the panel has lost its
        // view or is hidden by now. Replies still queued while it is hidden are dropped at the
        // next showing.
        _clinkPlaying = false;
        if (!hasView)
            return;
        view.negoEffect.SetActive(true);
        if (_results.Count > 0 && isShow)
            PlayEffect();
    }

    void OnClickEvent()
    {
        Close();
        StartTask(JumpActivity());
    }

    /// <summary>
    /// False both when the panel does not exist yet and when it exists but is not shown.
    /// </summary>
    static bool IsActivityLoaded() =>
        UIManager.instance.GetPanel<PnlEventLogic>(UIPanelID.Activity) is { isShow: true };

    /// <summary>
    /// Opens the activity panel and looks once a frame until it is shown; the configured jump steps
    /// run after that, when there is a panel for them to work on.
    /// </summary>
    static IEnumerator<object?> JumpActivity()
    {
        UIManager.instance.ShowPanel<PnlEventLogic>(UIPanelID.Activity);
        while (!IsActivityLoaded())
            yield return null;
        var steps = HeroConfig.Dict(JumpArgsTable, "directRecruit", "jump");
        JumpMgr.instance.Jump(steps, null);
    }

    const string JumpArgsTable = "Assets/Config/Activity/JumpArgs.asset";
}
