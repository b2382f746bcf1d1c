/*
 * Runs a paged panel around one index: UpdataPackageInfos builds the page list, _nowPage picks an
 * entry and UpdataViewByNowPage draws it. Offer and pack pages are drawn at once from the config
 * tables and shared data, while card and fund pages send a request and are drawn by UpdateMonCard
 * or UpdateFund on the reply. The arrows clear _haveReply before they turn a page and wait until
 * the new page has set it again. OnInit must map the page nodes before OnShow draws. Purchases are
 * settled by the payment events, with _paymentPending and _orderedOffer telling what was ordered.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Preview;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The player's paid offers, one page at a time: the first-payment pack, the fixed packs, the open time-limited
/// offers, the two month cards and the level fund. An offer page counts down to its end and sells through the store;
/// a pack page leads to where the pack is earned or takes its reward; the card and fund pages are drawn from the
/// server's replies. It opens by itself on an offer that the server has just opened.
/// </summary>
public sealed partial class PnlTimePackageLogic : UIBase<PnlTimePackageView>
{
    public const string kTemplate = "Assets/Res/UI/TimePackage/PnlTimePackage";
    public const string kOfferTable = ActivityData.kLimitedOfferTable;
    public const string kPackTable = "Assets/Config/Gift/RechargePackage.asset";
    public const string kHeroTable = "Assets/Config/Hero/Hero.asset";
    public const string kFundKey = "Fund";
    public const string kMonthCardKey = "MonthCard";
    /// <summary>
    /// These three are goods ids, used for prices, purchases and the card request; kFundKey and
    /// kMonthCardKey above are keys of page nodes in _negoDic.
    /// </summary>
    public const string kFund = "fund";
    public const string kMonth01 = "Month01";
    public const string kMonth02 = "Month02";
    const float kPressedScale = 0.94f;
    static readonly Color kLabelGrey = new(0.85f, 0.85f, 0.85f);

    /// <summary>
    /// Dots are kept for reuse: UpdatePoint adds what is missing and hides the surplus, and
    /// ReleaseEvent destroys them.
    /// </summary>
    readonly List<Node> _pointList = [];
    readonly List<PackageInfo> _packageInfos = [];
    /// <summary>
    /// Page nodes by offer id, pack id or one of the two fixed keys. HideAllPages reaches a page
    /// only through this map, so a node left out of it would stay on screen.
    /// </summary>
    readonly Dictionary<string, Node> _negoDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled from the open offers on init and on each show, and by UpdateSpecifyPage. No entry is
    /// removed here, so a hit does not prove that the offer still has a page; OnShow therefore asks
    /// IndexOfOffer as well.
    /// </summary>
    readonly Dictionary<string, limited_offer.res_new_offer.offer_info> _infoDic = new(StringComparer.Ordinal);
    CoTask? _coTaskCountDown;
    CoTask? _coTaskShowContent;
    /// <summary>
    /// Belongs to the offer page drawn last: UpdateView works it out and CountDown clears it when
    /// the time runs out.
    /// </summary>
    bool _canBuy = true;
    /// <summary>
    /// The offer to land on at the next show. UpdateView empties it as soon as an offer page is
    /// drawn, so a later opening starts on the first page again.
    /// </summary>
    string _firstShow = "";
    /// <summary>
    /// The one figure shared by offer and pack pages; the fund and the cards keep theirs in
    /// _figureModel and _figureModelCard.
    /// </summary>
    Node? _figure;
    int _nowPage;
    readonly string _pathGray = "Assets/Res/Art/Recharge/btn_gray01.png";
    readonly string _pathYellow = "Assets/Res/Art/Recharge/btn_yellow01.png";
    /// <summary>
    /// False while an answer is awaited after an arrow click or a claim. The arrows and both kinds
    /// of purchase do nothing until it is true again.
    /// </summary>
    bool _haveReply = true;

    // The offer this panel last sent to the store, counted once when its payment succeeds.
    string? _orderedOffer;

    // A payment this panel started and whose outcome has not come: another panel's outcome is not this one's.
    bool _paymentPending;

    // Each figure request is numbered: one that arrives after a newer request goes back to the loader.
    int _figureRequest;

    static ConfigDataManager Config => AppContext.instance.configMgr;

    static TimePackageData Packages => AppContext.instance.dataMgr.GetData<TimePackageData>();

    static ActivityData Activity => AppContext.instance.dataMgr.GetData<ActivityData>();

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    public IReadOnlyList<PackageInfo> packageInfos => _packageInfos;

    public int nowPage => _nowPage;

    public bool haveReply => _haveReply;

    public bool canBuy => _canBuy;

    /// <summary>
    /// Null when the list is empty or the index lies outside it, so callers match on the page's
    /// type or id instead of checking the index themselves.
    /// </summary>
    public PackageInfo? shownPage => _nowPage >= 0 && _nowPage < _packageInfos.Count ? _packageInfos[_nowPage] : null;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        // The point node is only the template that UpdatePoint clones, so it stays hidden and the
        // clones are switched on one by one.
        view.negoPoint.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnRight, OnClickRight);
        AddClick(v.btnLeft, OnClickLeft);
        AddClick(v.btnBuy, OnClickBuy);
        AddClick(v.btnHeroInfo, OnClickHeroInfo);
        // Both receive buttons share one handler, because OnClickReceive takes the pack from
        // shownPage and not from the button.
        AddClick(v.btnReceive, OnClickReceive);
        AddClick(v.btnFirstPayReceive, OnClickReceive);
        AddClick(v.btnBuyFund, () => BuyFundOrCard(kFund));
        // The lambda reads _monCardType at the click, so one button serves both cards and buys the
        // one last asked for.
        AddClick(v.btnBuyMonCard, () => BuyFundOrCard(_monCardType));
        SetOnClick(v.imgBlack, Close);
        AddEvtListener(EventDefines.PaymentSuccess, _ => OnPaymentSuccess());
        AddEvtListener(EventDefines.PaymentFailed, _ => OnPaymentFailed());
        AddEvtListener(
            EventDefines.DeleteLimitedOffer,
            _ =>
            {
                if (!isShow)
                    return;
                UIUtil.NewPromptMsg(L("activityExpired"));
                Close();
            }
        );
    }

    public override void OnInit()
    {
        // The nodes are looked up once, before any page is drawn, since UpdateView and
        // UpdataPaymentPack find their page only in _negoDic.
        BuildPageNodes();
        foreach (var offer in Activity.limitedOffer.Values)
            _infoDic[offer.id] = offer;
        InitFundList();
    }

    /// <summary>Every offer and pack names its page node; the fund and the cards have theirs.</summary>
    void BuildPageNodes()
    {
        var content = view.negoConten;
        void Add(string key, string? nodeName)
        {
            // A row with no node name, or with a name not found under the content, is skipped;
            // UpdateView later logs a warning for such an offer and draws no page.
            if (!string.IsNullOrEmpty(nodeName) && content.Find(nodeName) is { } node)
                _negoDic[key] = node;
        }
        foreach (var path in (string[])[kOfferTable, kPackTable])
            if (Config.LoadConfig(path) is { } table)
                foreach (var (key, row) in table.data)
                    Add(KeyText(key), row.GetValueOrDefault("negoName") as string);
        // Registered so that HideAllPages covers them too; UpdateFund and UpdateMonCard switch
        // them on through the view. Both cards share the one node.
        Add(kFundKey, "AdventureFund");
        Add(kMonthCardKey, "SuperMonthCard");
    }

    /// <summary>
    /// Table keys can be numbers while offer and pack ids are text, so an integer key 12 is stored
    /// as "12", the same under every culture.
    /// </summary>
    static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            // Hiding stops both tasks and returns to page 0. TweenInMainPnl is the counterpart of
            // the TweenOutMainPnl that SetViewShow calls once the content appears.
            HideAllPages();
            _coTaskCountDown?.Stop();
            _coTaskCountDown = null;
            _coTaskShowContent?.Stop();
            _coTaskShowContent = null;
            _nowPage = 0;
            UIManager.instance.TweenInMainPnl();
            return;
        }
        foreach (var offer in Activity.limitedOffer.Values)
            _infoDic[offer.id] = offer;
        // The order matters: the list gives the number of dots, the dots must exist before one can
        // be marked, and the index is settled before the page is drawn.
        UpdataPackageInfos();
        UpdatePoint();
        SelectPoint(-1);
        if (_firstShow.Length > 0 && _infoDic.ContainsKey(_firstShow))
        {
            int index = IndexOfOffer(_firstShow);
            if (index >= 0)
                _nowPage = index;
        }
        // The inner Max keeps the upper bound at 0 for an empty list, where Count - 1 would be -1
        // and Math.Clamp would throw because its maximum is below its minimum.
        _nowPage = Math.Clamp(_nowPage, 0, Math.Max(0, _packageInfos.Count - 1));
        UpdataViewByNowPage();
        SelectPoint(_nowPage);
        TurnPageBtnRedPoint();
        // The page is already drawn at this point but stays hidden until SetViewShow finds the
        // panel on top. A wait left from an earlier show is stopped first, so that only one runs.
        view.negoConten.SetActive(false);
        _coTaskShowContent?.Stop();
        _coTaskShowContent = StartTask(SetViewShow());
    }

    /// <summary>Lands on the page of an offer the server has just opened; before the template exists, once it shows.</summary>
    public void UpdateSpecifyPage(limited_offer.res_new_offer.offer_info info)
    {
        // Stored before the check below, so that an offer arriving while the panel is hidden is
        // picked up by the next OnShow.
        _firstShow = info.id;
        _infoDic[info.id] = info;
        if (!hasView || !isShow)
            return;
        // The list is rebuilt first because the new offer has no index until then; the dots
        // follow, as the number of pages may have changed.
        UpdataPackageInfos();
        int index = IndexOfOffer(info.id);
        if (index >= 0)
            _nowPage = index;
        UpdataViewByNowPage();
        SelectPoint(-1);
        UpdatePoint();
        SelectPoint(_nowPage);
        TurnPageBtnRedPoint();
    }

    /// <summary>
    /// Gives -1 when no page carries the offer; both callers then leave _nowPage as it is.
    /// </summary>
    int IndexOfOffer(string id) =>
        _packageInfos.FindIndex(p => p.type == PackageType.TimePackage && p.timePackageInfo?.id == id);

    /// <summary>
    /// The answer to a claim came: paging works again and the receive button shows the pack's state, taken when it
    /// was granted and still to take when it was refused.
    /// </summary>
    public void SetHaveReply(bool reply)
    {
        // Set before the check, so paging is freed even when the page has changed or the view is
        // gone. Only pack pages carry a packId, so the button is left alone on offer, card and
        // fund pages.
        _haveReply = reply;
        if (!hasView || shownPage is not { packId: { } packId } page)
            return;
        int state = Packages.SelectPageStatus(packId);
        bool first = page.type == PackageType.FirstPayment;
        var button = first ? view.btnFirstPayReceive : view.btnReceive;
        // The first-payment button is only greyed, while BtnReceiveView also sets the label colour
        // and the press scale of the shared button.
        if (first)
            SetGray(button, state == TimePackageData.kPackDone);
        else
            BtnReceiveView(state != TimePackageData.kPackDone, button);
        (first ? view.firstPayRedPoint : view.receiveRedPoint).SetActive(state == TimePackageData.kPackReady);
        TurnPageBtnRedPoint();
    }

    // ---- the page list ------------------------------------------------------------------------------------------------

    /// <summary>Packs, offers by end time, the two cards and the fund, in that order.</summary>
    public void UpdataPackageInfos()
    {
        _packageInfos.Clear();
        var pages = new List<PackageInfo>();
        foreach (var offer in Activity.GetAllLimitedOffer())
            pages.Add(
                new PackageInfo
                {
                    type = PackageType.TimePackage,
                    timePackageInfo = offer,
                    fundCardId = "",
                }
            );
        pages.Add(new PackageInfo { type = PackageType.Fund, fundCardId = kFund });
        pages.Add(new PackageInfo { type = PackageType.Month01, fundCardId = kMonth01 });
        pages.Add(new PackageInfo { type = PackageType.Month02, fundCardId = kMonth02 });
        var packs = Config.LoadConfig(kPackTable);
        foreach (var (id, _) in Packages.GetRechargePageInfo())
            pages.Add(
                new PackageInfo
                {
                    type = packs?.Item(id, "type") as int? == 1 ? PackageType.FirstPayment : PackageType.FixedPayment,
                    packId = id,
                }
            );
        // The pages were added in another order and are sorted by the enum's values. OrderBy is
        // stable, so offers keep the order of GetAllLimitedOffer and packs that of
        // GetRechargePageInfo.
        _packageInfos.AddRange(pages.OrderBy(p => p.type));
    }

    void UpdataViewByNowPage()
    {
        if (shownPage is not { } page)
            return;
        switch (page.type)
        {
            case PackageType.TimePackage:
                UpdateView(page.timePackageInfo!);
                break;
            case PackageType.Month01:
            case PackageType.Month02:
                // Set before the request goes out, so that it matches the card being asked for.
                // The page drawn before stays on screen until UpdateMonCard runs.
                _monCardType = page.fundCardId!;
                ClientServices.current.AskRPC(new shop.req_month_card { month_card_id = _monCardType });
                break;
            case PackageType.Fund:
                ClientServices.current.AskRPC(new shop.req_lv_fund_list());
                break;
            case PackageType.FirstPayment:
            case PackageType.FixedPayment:
                UpdataPaymentPack(page);
                break;
        }
        TurnPageBtnRedPoint();
    }

    void OnClickRight()
    {
        if (!_haveReply || _packageInfos.Count == 0)
            return;
        // Cleared before drawing, not after: offer and pack pages set it back to true inside the
        // call below, and clearing it later would lock the arrows. On a card or fund page it stays
        // false until the reply.
        _haveReply = false;
        // Wraps round: with 5 pages, index 4 goes to 0, and in OnClickLeft index 0 goes to 4.
        _nowPage = _nowPage + 1 >= _packageInfos.Count ? 0 : _nowPage + 1;
        UpdataViewByNowPage();
        SelectPoint(_nowPage);
    }

    void OnClickLeft()
    {
        if (!_haveReply || _packageInfos.Count == 0)
            return;
        _haveReply = false;
        _nowPage = _nowPage - 1 < 0 ? _packageInfos.Count - 1 : _nowPage - 1;
        UpdataViewByNowPage();
        SelectPoint(_nowPage);
    }

    void OnClickPoint(int index)
    {
        // A click on the dot of the current page does nothing, so a card or fund page is not
        // requested again.
        if (index == _nowPage)
            return;
        SelectPoint(index);
        _nowPage = index;
        UpdataViewByNowPage();
    }

    void HideAllPages()
    {
        foreach (var node in _negoDic.Values)
            node.SetActive(false);
    }

    // ---- the offer page -----------------------------------------------------------------------------------------------

    void UpdateView(limited_offer.res_new_offer.offer_info info)
    {
        var v = view;
        // This page needs no answer from the server, so paging is free again at once.
        _haveReply = true;
        _firstShow = "";
        HideAllPages();
        v.negoFigureMask.SetActive(true);
        v.btnBuy.Node.SetActive(true);
        v.btnHeroInfo.Node.SetActive(false);
        v.btnReceive.Node.SetActive(false);
        var table = Config.LoadConfig(kOfferTable);
        if (!_negoDic.TryGetValue(info.id, out var page))
        {
            Log.Warning($"time packages: the offer {info.id} has no page");
            return;
        }
        page.SetActive(true);
        // Kept hidden until UpdateFigure's callback has put the new figure in, so the previous
        // page's figure does not show here meanwhile.
        v.negoFigure.SetActive(false);
        UpdateFigure(info.id, kOfferTable);
        UpdatePrizeList(page.Find("top/content/PrizeList"), table?.Item(info.id, "reward") as string);
        v.textBuy.Value = PnlRechargeDiamondLogic.PriceText(info.id);
        SetLocalPosition(v.btnBuy.Node, table?.Item(info.id, "btnBuyPos1"));
        // Needs at least one purchase left and a server time strictly before the end; at the end
        // second itself the offer is already closed.
        _canBuy = info.left_cnt >= 1 && TimeMgr.instance.GetServerTime() < info.end_time;
        BtnBuyView(_canBuy);
        // Stopped even when this page has no time text, so that the countdown of the offer shown
        // before does not run on.
        _coTaskCountDown?.Stop();
        if (page.Find("top/times/txtTime")?.GetComponent<Text>() is { } txtTime)
            _coTaskCountDown = StartTask(CountDown(txtTime, info.end_time, info.id));
        // A roi of 5 reads "5X"; a missing one reads "0X".
        if (page.Find("top/discount/txtDiscount")?.GetComponent<Text>() is { } discount)
            discount.Value = (table?.Item(info.id, "roi") as int? ?? 0).ToString(CultureInfo.InvariantCulture) + "X";
    }

    /// <summary>An offer that cannot be bought any more is dropped from the open offers and its button greys.</summary>
    void BtnBuyView(bool canBuy)
    {
        var v = view;
        if (!canBuy && shownPage is { type: PackageType.TimePackage, timePackageInfo: { } info })
            Activity.DeleteSingleLimitedOffer(info.id);
        // The button is only drawn grey and loses its press effect; it is _canBuy, checked in
        // OnClickBuy, that stops the purchase.
        SetSprite(v.btnBuy.GetComponent<Image>(), canBuy ? _pathYellow : _pathGray);
        v.textBuy.Color = canBuy ? Color.White : kLabelGrey;
        v.btnBuy.PressedScale = canBuy ? kPressedScale : 1f;
    }

    /// <summary>Hours (days counted in), minutes and seconds, each at least two digits, never below zero.</summary>
    public static string CountDownText(TimeSpan left) => CountDownClock(left).ToString();

    /// <summary>
    /// Fractions of a second are cut off: 1 day, 2 hours, 3 minutes and 4.9 seconds become 93784
    /// seconds, shown as 26 hours, 03 minutes, 04 seconds.
    /// </summary>
    static ClockText CountDownClock(TimeSpan left) =>
        new(left < TimeSpan.Zero ? 0 : (int)(left.Ticks / TimeSpan.TicksPerSecond));

    /// <summary>Counts down on the device clock to the offer's end; then the offer can no longer be bought.</summary>
    IEnumerator<object?> CountDown(Text txtTime, int endTime, string offerId)
    {
        int time = endTime - TimeMgr.instance.GetServerTime();
        if (time < 1)
            yield return null;
        // The seconds left by server time are turned into a deadline on the device clock, so a
        // fixed difference between the two clocks does not change the length of the countdown.
        var end = TimeMgr.instance.GetLocalDateTime().AddSeconds(time);
        TimeSpan remaining;
        // The text is written before the test, so an offer that is already over still shows zero
        // once, and the last text written is zero too.
        do
        {
            remaining = end - TimeMgr.instance.GetLocalDateTime();
            yield return Wait.EndOfFrame;
            // The text can be destroyed while the task waits for the end of the frame.
            if (txtTime.IsAlive())
                txtTime.Write($"{CountDownClock(remaining)}");
        } while (remaining.TotalSeconds > 0);
        // Turning to a pack, card or fund page does not stop this task, so it can end while
        // another page shows. Only the offer's own page is greyed then; UpdateView checks the time
        // again when the player comes back.
        if (shownPage is { timePackageInfo.id: var shown } && shown == offerId)
        {
            _canBuy = false;
            BtnBuyView(false);
        }
    }

    void OnClickBuy()
    {
        // While a card or fund reply is awaited the offer's button still shows, but its page is gone.
        if (!_canBuy || !_haveReply || shownPage is not { type: PackageType.TimePackage, timePackageInfo: { } info })
            return;
        // The id marks the order as an offer. BuyFundOrCard leaves it null, and OnPaymentSuccess
        // tells the two apart by that.
        _orderedOffer = info.id;
        _paymentPending = true;
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = info.id });
    }

    void OnPaymentSuccess()
    {
        if (!_paymentPending)
            return;
        _paymentPending = false;
        if (_orderedOffer is { } ordered)
        {
            _orderedOffer = null;
            // Counted even when the panel is hidden or on another page; only the redraw needs the
            // offer to be showing.
            Activity.DecreaseBuyTime(ordered);
            if (isShow && shownPage is { timePackageInfo: { } info } && info.id == ordered)
                UpdateView(info);
            return;
        }
        // A card or the fund was bought here: its page is asked for again.
        if (isShow && shownPage is { type: PackageType.Month01 or PackageType.Month02 or PackageType.Fund })
            UpdataViewByNowPage();
    }

    void OnPaymentFailed()
    {
        if (!_paymentPending)
            return;
        // Both marks are cleared, so a later success that was not ordered here is not counted for
        // this offer.
        _paymentPending = false;
        _orderedOffer = null;
        UIUtil.NewPromptMsg(L("rechargeCancelPayment"));
    }

    // ---- the pack pages -----------------------------------------------------------------------------------------------

    void UpdataPaymentPack(PackageInfo info)
    {
        var v = view;
        var packId = info.packId!;
        // Done before drawing, because UpdataViewByNowPage ends in TurnPageBtnRedPoint, which
        // looks at the packs still listed as new.
        Packages.DeleteNewRechargePage(packId);
        _haveReply = true;
        HideAllPages();
        if (_negoDic.TryGetValue(packId, out var page))
            page.SetActive(true);
        v.btnBuy.Node.SetActive(false);
        v.negoFigure.SetActive(false);
        UpdateFigure(packId, kPackTable);
        var table = Config.LoadConfig(kPackTable);
        SetLocalPosition(v.btnHeroInfo.Node, table?.Item(packId, "btnInfoPos"));
        // The state decides three things: running gives the text "go" instead of the receive text,
        // done greys the button, and ready lights the red point.
        int state = Packages.SelectPageStatus(packId);
        var receiveText = L(state == TimePackageData.kPackRunning ? "go" : "rechargeReceive");
        bool hasHero = (table?.Item(packId, "heroId") as int? ?? 0) != 0;
        Node redPoint;
        // A first-payment pack has its own button, label and red point, so the shared receive
        // button is hidden; other packs use the shared one at the position given in their row.
        if (info.type == PackageType.FirstPayment)
        {
            v.btnReceive.Node.SetActive(false);
            v.btnHeroInfo.Node.SetActive(hasHero);
            v.textFirstPayReceive.Value = receiveText;
            SetGray(v.btnFirstPayReceive, state == TimePackageData.kPackDone);
            redPoint = v.firstPayRedPoint;
        }
        else
        {
            v.textReceive.Value = receiveText;
            SetLocalPosition(v.btnReceive.Node, table?.Item(packId, "btnReceivePos"));
            BtnReceiveView(state != TimePackageData.kPackDone, v.btnReceive);
            v.btnHeroInfo.Node.SetActive(hasHero);
            v.btnReceive.Node.SetActive(true);
            redPoint = v.receiveRedPoint;
        }
        redPoint.SetActive(state == TimePackageData.kPackReady);
        UpdatePrizeList(page?.Find("PrizeList"), table?.Item(packId, "reward") as string);
    }

    static void SetGray(Button button, bool gray)
    {
        // Inactive children are included, so that a part shown later already has the right look.
        foreach (var grey in button.Node.GetComponentsInChildren<UIGray>(includeInactive: true))
            grey.isGray = gray;
    }

    void BtnReceiveView(bool canReceive, Button button)
    {
        SetGray(button, !canReceive);
        // The label is looked for on the button's first child only; if that child has no Text, the
        // colour is left alone.
        if (button.Node.GetChild(0).GetComponent<Text>() is { } label)
            label.Color = canReceive ? Color.White : kLabelGrey;
        button.PressedScale = canReceive ? kPressedScale : 1f;
    }

    void OnClickReceive()
    {
        if (shownPage is not { packId: { } packId })
            return;
        switch (Packages.SelectPageStatus(packId))
        {
            case TimePackageData.kPackReady:
                ClientServices.current.AskRPC(new recharge_offer.req_offer_finish { id = packId });
                // Stops the arrows until SetHaveReply brings the outcome of the claim.
                _haveReply = false;
                break;
            case TimePackageData.kPackRunning:
                // The panel closes only when the jump reports success; without steps in the table
                // it stays open. A pack already taken matches neither case, so the click does
                // nothing.
                if (
                    Config.LoadConfig(kPackTable)?.Item(packId, "jump") is OrderedDictionary<string, string> steps
                    && ClientServices.current.jump(steps)
                )
                    Close();
                break;
        }
    }

    void OnClickHeroInfo()
    {
        if (shownPage is not { packId: { } packId })
            return;
        int heroId = Config.LoadConfig(kPackTable)?.Item(packId, "heroId") as int? ?? 0;
        if (heroId == 0)
            return;
        // A hero row without min_star is shown with 1 star.
        int star = Config.LoadConfig(kHeroTable)?.Item(heroId, "min_star") as int? ?? 1;
        UIManager
            .instance.ShowPanel<PnlHeroPreviewLogic>(UIPanelID.HeroPreview)
            ?.SetHeroCfgId(UIPanelID.TimePackage, heroId, star, null, "");
        Close();
    }

    // ---- shared parts -------------------------------------------------------------------------------------------------

    /// <summary>The figure of an offer or pack row, or none for "0"; only the latest request's figure stays.</summary>
    void UpdateFigure(string id, string tablePath)
    {
        var v = view;
        var table = Config.LoadConfig(tablePath);
        var figure = table?.Item(id, "figure") as string ?? "0";
        // Numbered before the early return, so that a page without a figure also outdates a
        // request still loading.
        int request = ++_figureRequest;
        if (figure is "0" or "")
        {
            v.negoFigureMask.SetActive(false);
            return;
        }
        v.negoFigureMask.SetActive(true);
        SetLocalPosition(v.negoFigureMask, table?.Item(id, "figureMaskPos"));
        var scale = table?.Item(id, "figureScale1");
        var position = table?.Item(id, "figurePosition1");
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, figure),
            instance =>
            {
                // A figure that comes after another page was drawn, or while the panel is hidden
                // or released, goes straight back to the loader.
                if (request != _figureRequest || !hasView || !isShow)
                {
                    loader.DespawnObject(instance);
                    return;
                }
                // The old figure is returned only when its successor is here, so _figure holds one
                // instance at most.
                ReturnFigure(ref _figure);
                _figure = instance;
                instance.SetParent(view.negoFigure, worldPositionStays: false);
                instance.LocalScale = Triple(scale) ?? Vector3.One;
                instance.LocalPosition = Triple(position) ?? Vector3.Zero;
                view.negoFigure.SetActive(true);
            }
        );
    }

    /// <summary>
    /// Takes the field by reference and empties it, so a second call finds nothing to return; a
    /// figure already destroyed is only forgotten.
    /// </summary>
    void ReturnFigure(ref Node? figure)
    {
        if (figure.IsAlive())
            loader.DespawnObject(figure);
        figure = null;
    }

    /// <summary>
    /// Accepts only an integer array of three or more: [10, -20, 0] gives (10, -20, 0), further
    /// numbers are ignored, and a shorter or missing cell gives null.
    /// </summary>
    static Vector3? Triple(object? cell) =>
        cell is int[] { Length: >= 3 } xyz ? new Vector3(xyz[0], xyz[1], xyz[2]) : null;

    static void SetLocalPosition(Node node, object? cell)
    {
        // Without a usable cell the node stays where it is.
        if (Triple(cell) is { } position)
            node.LocalPosition = position;
    }

    /// <summary>The entries of a reward's preview into the item cells under the node, copying the first as needed.</summary>
    void UpdatePrizeList(Node? list, string? rewardId)
    {
        // The first child is the pattern for new cells, so a list without children cannot be
        // filled.
        if (list is null || list.ChildCount == 0)
            return;
        var entries = PnlRechargeDiamondLogic.Preview(rewardId);
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < entries.Count; i++)
        {
            // With 3 cells and 5 entries, cells 0 to 2 are reused and two copies are added; a
            // later reward of 2 entries hides cells 2 to 4 and keeps them for reuse.
            var cell = i < list.ChildCount ? list.GetChild(i) : Node.Instantiate(list.GetChild(0), list);
            cell.SetActive(true);
            items.UpdateItemUI(LoadSprite, cell, entries[i].Id, entries[i].Count, true, false, UIPanelID.None);
        }
        for (int i = entries.Count; i < list.ChildCount; i++)
            list.GetChild(i).SetActive(false);
    }

    void UpdatePoint()
    {
        var template = view.negoPoint;
        for (int i = 0; i < _packageInfos.Count; i++)
        {
            if (i >= _pointList.Count)
            {
                var dot = Node.Instantiate(template, template.Parent);
                dot.Name = "negoPoint" + i.ToString(CultureInfo.InvariantCulture);
                _pointList.Add(dot);
            }
            _pointList[i].SetActive(true);
            // Each dot needs its own copy: a lambda over i would share the loop variable, and
            // every click would see its final value.
            int index = i;
            UIEventHandler.Get(_pointList[i]).ClearDelegates();
            SetOnClick(_pointList[i], () => OnClickPoint(index));
        }
        for (int i = _packageInfos.Count; i < _pointList.Count; i++)
            _pointList[i].SetActive(false);
    }

    /// <summary>Marks one dot as the page shown; -1 clears them all.</summary>
    void SelectPoint(int index)
    {
        for (int i = 0; i < _pointList.Count; i++)
            _pointList[i].Find("imagePointSelect")?.SetActive(i == index);
    }

    /// <summary>The arrows' dots point to pages with something to do: a reward to take, a new pack, fund diamonds.</summary>
    void TurnPageBtnRedPoint()
    {
        var packages = Packages;
        bool fundWaits = AppContext.instance.dataMgr.GetData<UserData>().isBuyFund;
        // The first and last page with something to do are enough for both arrows. With such pages
        // at 1 and 4, page 2 lights both, page 0 only the right one and page 4 only the left one.
        int min = -1;
        int max = -1;
        for (int i = 0; i < _packageInfos.Count; i++)
        {
            var page = _packageInfos[i];
            bool todo = page.packId is { } id
                ? packages.SelectPageStatus(id) == TimePackageData.kPackReady
                    || packages.GetAllNewRechargePage().Contains(id)
                : page.type == PackageType.Fund && fundWaits;
            if (!todo)
                continue;
            if (min == -1)
                min = i;
            max = i;
        }
        view.rightRedPoint.SetActive(_nowPage < max);
        // The test for -1 is needed here because -1 lies below every page index; on the right a
        // max of -1 already gives false.
        view.leftRedPoint.SetActive(min != -1 && min < _nowPage);
    }

    /// <summary>Shows the content once nothing draws above this panel in the town (or no scene), a frame after both hold.</summary>
    IEnumerator<object?> SetViewShow()
    {
        // The main screen shares this panel's layer: a tie with it does not keep the content hidden.
        while (!(UIManager.instance.IsTopOrder(uiID) && IsTownOrNone()))
            yield return null;
        yield return null;
        view.negoConten.SetActive(true);
        UIManager.instance.TweenOutMainPnl();
    }

    /// <summary>
    /// No scene at all counts as the town, so the content is not held back by a missing scene.
    /// </summary>
    static bool IsTownOrNone() =>
        AppContext.instance.sceneMgr.curScene is not { } scene || scene.sceneType == SceneType.Main;

    void SetSprite(Image? image, string path) =>
        Hero.Display.SpriteRequest.Load(LoadSprite, image, path, hideUntilLoaded: false);

    public override void ReleaseEvent()
    {
        foreach (var dot in _pointList)
            Node.Destroy(dot);
        _pointList.Clear();
        // Raises the number so that a figure still loading is sent back on arrival and not
        // attached to a released panel.
        _figureRequest++;
        ReturnFigure(ref _figure);
        ReturnFigure(ref _figureModel);
        ReturnFigure(ref _figureModelCard);
        _coTaskShowContent?.Stop();
        _coTaskShowContent = null;
        base.ReleaseEvent();
    }
}
