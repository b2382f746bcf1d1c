/*
 * Runs the fish market on top of the offers held in FishingData. Showing the panel hides the list
 * and asks for the pool; the reply fills the store, whose event rebuilds the list and the refresh
 * button with its countdown. A trade goes from a cell's button through Exchange to the server, and
 * the success event redraws just that offer's row. One timer id serves the countdown, which is
 * restarted with each pool and stopped in ReleaseEvent.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Recruit;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Fishing;

/// <summary>
/// The fish market: the pool's offers, tradable first, then those whose fish the bag holds most of, then the higher
/// id; each cell trades with one request when the bag holds the fish it asks for. A refresh is free or costs
/// diamonds after a question, and a countdown shows when the pool refreshes by itself, asking for it again then.
/// </summary>
public sealed class PnlFishingExchangeLogic : UIBase<PnlFishingExchangeView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishingExchange";

    static readonly Color s_red = new(0.86f, 0.16f, 0.12f, 1f);
    static readonly Color s_white = new(1f, 1f, 1f, 1f);
    static readonly Color s_ownColour = new(167 / 255f, 109 / 255f, 74 / 255f, 1f);

    FishingData? _fishingData;
    DynamicList? _listRender;
    List<DynamicItemData> _poolItems = [];
    uint _timerId;

    static ItemData Items => AppContext.instance.dataMgr.GetData<ItemData>();

    /// <summary>
    /// Fish that one trade of the offer costs; 0 when the table, the row or a whole number in the
    /// column is missing.
    /// </summary>
    static int Need(int id) =>
        AppContext.instance.configMgr.LoadConfig(FishingData.kPoolTable)?.Item(id, "fcnt") is int n ? n : 0;

    /// <summary>
    /// Trades allowed in all; 0, also given for a missing value, is shown as unlimited.
    /// </summary>
    static int TradeLimit(int id) =>
        AppContext.instance.configMgr.LoadConfig(FishingData.kPoolTable)?.Item(id, "tradeCnt") is int n ? n : 0;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _fishingData = AppContext.instance.dataMgr.GetData<FishingData>();
        _listRender = view.list;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnRefresh, OnClickBtnRefresh);
        AddClick(view.btnClose, Close);
        AddEvtListener(
            EventDefines.FishingPool,
            _ =>
            {
                // SavePool has filled the store before it fires the event, so both calls read the
                // new offers, cost and time.
                UpdateListView();
                UpdateBtn();
            }
        );
        AddEvtListener(EventDefines.FishingExchangeSucc, args => OnExchangeSucc(args as FishingArgs));
        AddEvtListener(EventDefines.ServerTips, _ => ShowListAgain());
    }

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
            return;
        // The list measures its view, so it starts once the panel stands on its layer.
        _listRender?.InitRendererList(OnUpdateListner, true);
        // Hidden until the pool arrives, so that offers from an earlier showing are not seen or
        // tapped; UpdateListView turns it on again.
        view.scRectFish.SetActive(false);
        ClientServices.current.AskRPC(new fishing.req_pool());
    }

    public override void ReleaseEvent()
    {
        // The countdown's callback writes to the view, so it must not outlive the panel's events.
        RemoveTimer(ref _timerId);
        base.ReleaseEvent();
    }

    /// <summary>Tradable first, then the fish the bag holds more of, then the higher id; stable otherwise.</summary>
    public static List<DynamicItemData> Sorted(IEnumerable<DynamicItemData> rows, Func<string, long> owned) =>
        [
            .. rows.OfType<FishItemData>()
                .OrderByDescending(r => r.soldOut)
                .ThenByDescending(r => owned(r.fid))
                .ThenByDescending(r => r.id),
        ];

    void UpdateListView()
    {
        if (!hasView || _fishingData is null)
            return;
        // Example: offer 3 with 2 trades left and 5 fish owned, offer 7 without a limit and 5
        // owned, and offer 9 sold out with 40 owned are listed as 7, 3, 9.
        _poolItems = Sorted(_fishingData.GetPoolItems(), id => Items.GetItemTotalNum(id));
        view.scRectFish.SetActive(true);
        _listRender?.RefreshData(_poolItems, false);
    }

    /// <summary>Draws one offer: both items, the fish owned, the trade limit, the button's state and the sold-out look.</summary>
    void OnUpdateListner(DynamicItem item)
    {
        if (item.GetData() is not FishItemData row)
            return;
        var cell = item.Node;
        int need = Need(row.id);
        long own = Items.GetItemTotalNum(row.fid);
        var button = cell.Find("btnExchange");
        // A cell can be drawn more than once, so each part is first set back to the tradable look;
        // otherwise sold-out marks from an earlier drawing would stay.
        cell.Find("item1/soldOut1")?.SetActive(false);
        cell.Find("item2/soldOut2")?.SetActive(false);
        cell.Find("txtSoldOut")?.SetActive(false);
        cell.Find("btnExchange/txtExchangeSo")?.SetActive(false);
        button?.SetActive(true);
        cell.Find("btnExchange/txtExchange")?.SetActive(true);
        cell.Find("txtLimit")?.SetActive(true);
        SetButtonImage(item, button, RecruitEnum.btnNormalPath);
        var ui = Items.itemUIMgr;
        ui.UpdateItemUI(Loader(item), cell.Find("item2"), row.itype, row.icnt, true, false, UIPanelID.None);
        if (cell.Find("txtOwn")?.GetComponent<Text>() is { } ownText)
            ownText.Value = string.Format(CultureInfo.InvariantCulture, L("ownedFish"), UIUtil.ConvertNum(own));
        // Just one of the two labels shows: with 5 fish needed, 5 owned lights the normal one and
        // 4 the other.
        cell.Find("btnExchange/txtExchange")?.SetActive(own >= need);
        cell.Find("btnExchange/txtExchangeSo")?.SetActive(own < need);
        if (cell.Find("txtLimit")?.GetComponent<Text>() is { } limitText)
        {
            // Reads as trades left over the limit, such as 2/3.
            int limit = TradeLimit(row.id);
            limitText.Value =
                limit != 0
                    ? string.Format(
                        CultureInfo.InvariantCulture,
                        L("limit"),
                        row.leftcnt.ToString(CultureInfo.InvariantCulture)
                            + "/"
                            + limit.ToString(CultureInfo.InvariantCulture)
                    )
                    : L("unlimited");
        }
        ui.UpdateItemUI(Loader(item), cell.Find("item1"), row.fid, need, true, false, UIPanelID.None);
        SetTextColor(item, cell, button, own < need);
        // An offer without a limit carries -1 and so takes this branch too; 0 alone means sold
        // out.
        if (row.leftcnt != 0)
        {
            if (button?.GetComponent<Button>() is { } btn)
            {
                // Drops the listener of an earlier drawing, or one tap would send several
                // requests. When the fish fall short none is added, and the tap trades nothing.
                btn.OnClick.RemoveAllListeners();
                if (own >= need)
                    btn.OnClick.AddListener(() => Exchange(row, need));
            }
            return;
        }
        // Sold out: the marks hidden at the top come back, and the button and limit give way to
        // them.
        cell.Find("item1/soldOut1")?.SetActive(true);
        cell.Find("item2/soldOut2")?.SetActive(true);
        cell.Find("txtSoldOut")?.SetActive(true);
        button?.SetActive(false);
        cell.Find("txtLimit")?.SetActive(false);
    }

    /// <summary>
    /// Wraps the item's own loader in the delegate UpdateItemUI takes, so a cell's pictures are
    /// loaded through that cell.
    /// </summary>
    static Action<string, Action<Sprite?>> Loader(DynamicItem item) => (path, done) => item.LoadAssetAsync(path, done);

    void SetTextColor(DynamicItem item, Node cell, Node? button, bool short_)
    {
        if (cell.Find("txtOwn")?.GetComponent<Text>() is { } own)
            own.Color = short_ ? s_red : s_ownColour;
        SetButtonImage(item, button, short_ ? RecruitEnum.btnGrayPath : RecruitEnum.btnNormalPath);
        if (button?.GetComponent<TweenComp>() is { } tween)
            tween.isBtnScale = !short_;
    }

    static void SetButtonImage(DynamicItem item, Node? button, string path)
    {
        if (button?.GetComponent<Image>() is not { } image)
            return;
        item.LoadAssetAsync<Sprite>(
            path,
            sprite =>
            {
                // The sprite arrives later, when the cell may already be destroyed, or does not
                // arrive at all; the old picture then stays.
                if (image.IsAlive() && sprite is not null)
                    image.Sprite = sprite;
            }
        );
    }

    /// <summary>The price of a paid refresh, red when the diamonds fall short, and the countdown to the next one.</summary>
    void UpdateBtn()
    {
        if (!hasView || _fishingData is null)
            return;
        var v = view;
        int cost = _fishingData.GetCost();
        // A cost of 0 means a free refresh: the price gives way to the free label.
        v.negoDiamond.SetActive(cost != 0);
        v.textFree.NodeOrNull?.SetActive(cost == 0);
        v.textDiamond.Value = cost.ToString(CultureInfo.InvariantCulture);
        v.textDiamond.Color = AppContext.instance.dataMgr.GetData<UserData>().diamond < cost ? s_red : s_white;
        int left = _fishingData.GetLeftTime();
        // No countdown starts at 0. Its first tick would ask for the pool, and a reply that again
        // says 0 would repeat this each second.
        if (left == 0)
            return;
        v.textRefresh.Value = string.Format(
            CultureInfo.InvariantCulture,
            L("fishingFreshText"),
            FuncUtil.CDSecondsToDHMS(left)
        );
        // This runs with each pool; without the removal, countdowns would pile up and each would
        // ask for the pool.
        RemoveTimer(ref _timerId);
        _timerId = AddTimer(
            1f,
            () =>
            {
                // Counts down its own copy, leaving the stored time as the server sent it. From 2,
                // the first tick shows 1, and the second shows 0 and asks for the pool.
                if (left > 0)
                {
                    left--;
                    view.textRefresh.Value = string.Format(
                        CultureInfo.InvariantCulture,
                        L("fishingFreshText"),
                        FuncUtil.CDSecondsToDHMS(left)
                    );
                }
                if (left > 0)
                    return;
                // Stopped before asking, since the reply starts a new countdown through UpdateBtn.
                RemoveTimer(ref _timerId);
                if (isShow)
                    ClientServices.current.AskRPC(new fishing.req_pool());
            }
        );
    }

    void OnClickBtnRefresh()
    {
        int cost = _fishingData?.GetCost() ?? 0;
        if (cost == 0)
        {
            ClientServices.current.AskRPC(new fishing.req_refresh_pool());
            return;
        }
        if (AppContext.instance.dataMgr.GetData<UserData>().diamond < cost)
        {
            UIUtil.NewPromptMsg(L("d002"));
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = string.Format(CultureInfo.InvariantCulture, L("refreshFish"), cost),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () =>
                {
                    // The question can be answered after the panel has closed; then no refresh is
                    // requested.
                    if (!hasView)
                        return;
                    // The old offers stay hidden until the new pool or a server notice arrives.
                    view.scRectFish.SetActive(false);
                    ClientServices.current.AskRPC(new fishing.req_refresh_pool());
                },
            }
        );
    }

    /// <summary>A refused refresh sends no pool but a notice: the hidden list comes back with it.</summary>
    void ShowListAgain()
    {
        if (hasView && isShow && !view.scRectFish.ActiveSelf)
            view.scRectFish.SetActive(true);
    }

    void Exchange(FishItemData row, int need)
    {
        if (row.leftcnt == 0)
            return;
        // The bag is counted again at the tap, because it can have changed since the cell was
        // drawn.
        if (Items.GetItemTotalNum(row.fid) >= need)
        {
            ClientServices.current.AskRPC(new fishing.req_trade { id = row.id });
            return;
        }
        var name =
            AppContext
                .instance.configMgr.LoadConfig("Assets/Config/Items/Expendable.asset")
                ?.Item(row.fid, "item_name_key") as string;
        UIUtil.NewPromptMsg(string.Format(CultureInfo.InvariantCulture, L("fishNotEnough"), L(name ?? "")));
    }

    void OnExchangeSucc(FishingArgs? args)
    {
        // GetPoolItem updates and returns the same row object the list was built from, which lets
        // RefreshItem below find its cell. The list is not sorted again here: a row that has just
        // sold out keeps its place until the next pool.
        if (args is null || _fishingData?.GetPoolItem(args.id) is not FishItemData row)
            return;
        _listRender?.RefreshItem(row);
        UIUtil.NewItemGainTips(row.itype, row.icnt);
    }
}
