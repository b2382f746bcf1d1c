/*
 * Fills the shop panel from EscortData and sends purchases to the server. SelectMerchant takes one
 * merchant's list into _goodsList, goes back to page 1 and has UpdateGoodList fill the cells,
 * which ends by colouring the prices. The page buttons change _nowPage and refill the same cells.
 * Buy checks the lock and the player's funds, then BuyGoods closes the lock _clickBuy and sends
 * the request. UpdateAfterBuy, ReleaseLock or a ServerTips event opens it again.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Escort;

/// <summary>
/// The goods the travelling merchants offer during a run, by merchant and eight to a page, with the player's gold and
/// diamonds; one purchase at a time.
/// </summary>
public sealed class PnlEscortShopLogic : UIBase<PnlEscortShopView>
{
    public const string kTemplate = "Assets/Res/UI/Escort/PnlEscortShop";
    static readonly Color s_red = Color.FromBytes(255, 0, 0);
    static readonly Color s_white = Color.White;

    ItemData? _itemData;
    List<EscortCommodity> _goodsList = [];
    /// <summary>
    /// The cells in the order of their numbers; position i on the page shows good i + _maxGoods *
    /// (_nowPage - 1).
    /// </summary>
    readonly List<Node> _listGoodGo = [];
    readonly int _maxGoods = 8;
    /// <summary>
    /// Counted from 1, so index sums subtract one from it.
    /// </summary>
    int _nowPage = 1;
    int _merchant = 1;
    /// <summary>
    /// The goodsindex of the last purchase asked for, by which UpdateAfterBuy finds the good to
    /// remove; -1 until the first request.
    /// </summary>
    int _buyGoodsIndex = -1;
    /// <summary>
    /// True while a purchase may be sent, false from the request until something frees it.
    /// </summary>
    bool _clickBuy = true;
    Color _selectColor;
    Color _unselectColor;
    Node? _figureModel;

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();
    static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    Action<string, Action<Sprite?>> loadSprite => SpriteLoader;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public int nowPage => _nowPage;
    public int merchant => _merchant;
    public IReadOnlyList<EscortCommodity> goods => _goodsList;

    public override void InitView()
    {
        base.InitView();
        view.textLowStore.Value = L("lowStore");
        view.textMediumStore.Value = L("mediumStore");
        view.textHighStore.Value = L("highStore");
    }

    public override void OnInit()
    {
        base.OnInit();
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        _listGoodGo.Clear();
        // The template numbers its cells from 1. A cell that is not found is left out, so the
        // loops below run to _listGoodGo.Count and not to _maxGoods.
        for (int i = 1; i <= _maxGoods; i++)
            if (view.negoGoodList.Find("GoodItem" + i.ToString(CultureInfo.InvariantCulture)) is { } cell)
                _listGoodGo.Add(cell);
        // Both tab colours and the cell list must be ready before UpdateView, because
        // SelectMerchant reads them at once.
        _selectColor = Color.FromBytes(0xF7, 0xDD, 0x7E);
        _unselectColor = Color.FromBytes(0xC9, 0x9E, 0x6E);
        UpdateView();
        if (view.progressGold.GetComponent<ProgressBar>() is { } gold)
            gold.isClampValue = false;
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        SetOnClick(v.btnClose, Close);
        SetOnClick(v.btnLowStore, () => SelectMerchant(1));
        SetOnClick(v.btnMediumStore, () => SelectMerchant(2));
        SetOnClick(v.btnHighStore, () => SelectMerchant(3));
        SetOnClick(v.btnNextPage, NextPage);
        SetOnClick(v.btnPreviousPage, PreviousPage);
        SetOnClick(v.btnAddDiamond, OpenRecharge);
        SetOnClick(v.negoDiamond, OpenRecharge);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                // Held and the two bars read just these two currencies, so other changes need no
                // redraw.
                if (args is CurrencyChangedEventArgs { type: "gold" or "diamond" } && isShow)
                {
                    UpdatePriceColour();
                    UpdateResource();
                }
            }
        );
        // The event's arguments are not looked at: any server tip frees the lock. Unlike
        // UpdateAfterBuy, this leaves the goods list as it is.
        AddEvtListener(EventDefines.ServerTips, _ => _clickBuy = true);
    }

    static void OpenRecharge() =>
        UIManager.instance.ShowPanel<PnlRechargeDiamondLogic>(UIPanelID.RechargeDiamond)?.SetShowType(1);

    /// <summary>
    /// Hiding the panel has the escort scene refresh its shop number, since purchases may have
    /// shortened the lists.
    /// </summary>
    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (show)
            UpdateResource();
        else
            UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.UpdateShopNum();
    }

    public override void Release()
    {
        _listGoodGo.Clear();
        // The figure was spawned apart from the panel's template, so it is handed back to the
        // loader here, before the base class releases the panel.
        if (_figureModel.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_figureModel);
        _figureModel = null;
        base.Release();
    }

    public void UpdateView()
    {
        if (hasView)
            SelectMerchant(1);
    }

    /// <summary>
    /// Types 1, 2 and 3 are the low, medium and high store. The list and the page must both be set
    /// before UpdateGoodList, which works out each cell's good from them.
    /// </summary>
    public void SelectMerchant(int type)
    {
        _merchant = type;
        _goodsList = Data.GetTypeCommodites(type);
        UpdateFigure(type);
        // The page reached at another merchant may not exist here: page 3 starts at index 16, so a
        // list of ten goods would show nothing.
        _nowPage = 1;
        UpdateGoodList();
        var v = view;
        v.negoLowStore.SetActive(type == 1);
        v.negoMediumStore.SetActive(type == 2);
        v.negoHighStore.SetActive(type == 3);
        v.textLowStore.Color = type == 1 ? _selectColor : _unselectColor;
        v.textMediumStore.Color = type == 2 ? _selectColor : _unselectColor;
        v.textHighStore.Color = type == 3 ? _selectColor : _unselectColor;
    }

    void UpdateFigure(int type)
    {
        // Without a show_path text for this merchant the method stops, and the figure already
        // standing stays.
        if (
            AppContext.instance.configMgr.LoadConfig(EscortData.kInfoMerchant)?.Item(type, "show_path")
            is not string name
        )
            return;
        var path = string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, name);
        var parent = view.negoFigure;
        SpawnObjectAsync(
            path,
            figure =>
            {
                // The old figure is despawned only when the new one has arrived, so the place is
                // not empty during the load.
                if (_figureModel.IsAlive())
                    AppContext.instance.resLoader.DespawnObject(_figureModel);
                _figureModel = figure;
                // The load ends later, when the parent node may be gone. The figure is stored
                // before this test, so a later callback or Release can still despawn it.
                if (!parent.IsAlive())
                    return;
                figure.SetParent(parent, worldPositionStays: false);
                figure.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1);
                figure.LocalPosition = System.Numerics.Vector3.Zero;
            }
        );
    }

    void UpdateGoodList()
    {
        for (int i = 0; i < _listGoodGo.Count; i++)
        {
            // On page 2 the first cell gets 0 + 8 * 1 = 8, the ninth good. With ten goods, two
            // cells are filled there and the other six are hidden.
            int at = i + _maxGoods * (_nowPage - 1);
            bool shown = at < _goodsList.Count;
            _listGoodGo[i].SetActive(shown);
            if (shown)
                UpdateGoods(_listGoodGo[i], _goodsList[at]);
        }
        UpdatePriceColour();
    }

    int Held(int priceType) => priceType == 1 ? User.diamond : User.gold;

    void UpdateGoods(Node cell, EscortCommodity good)
    {
        _itemData?.itemUIMgr.UpdateItemUI(
            loadSprite,
            cell.Find("imageBg"),
            good.goods_name,
            good.goods_amount,
            true,
            false,
            UIPanelID.None
        );
        if (cell.Find("buttonBuy/imageDiscount") is { } mark)
        {
            // A discount of 0 means none, and hides the mark.
            mark.SetActive(good.discount != 0);
            if (good.discount != 0 && mark.Find("txtDiscount")?.GetComponent<Text>() is { } txt)
                txt.Value = PnlEscortSceneLogic.DiscountText(good.discount);
        }
        var icon =
            AppContext
                .instance.configMgr.LoadConfig(PnlEscortSceneLogic.kBaseRes)
                ?.Item(good.price_type == 1 ? "diamond" : "gold", "img") as string
            ?? "";
        EscortSprites.Set(loadSprite, cell.Find("buttonBuy/imageRes"), icon);
        // The price is written plain and coloured by its text, so that a later recolouring holds.
        if (cell.Find("buttonBuy/txtCost")?.GetComponent<Text>() is { } cost)
            cost.Value = good.price.ToString(CultureInfo.InvariantCulture);
        // The handler holds this very good, so a cell must be bound again whenever paging or a
        // purchase puts another good in it.
        if (cell.Find("buttonBuy") is { } buy)
            SetOnClick(buy, () => Buy(good));
    }

    /// <summary>
    /// Changes the colours alone, so a currency change needs no refill of the cells. It uses the
    /// same index sum as UpdateGoodList and must stay in step with it.
    /// </summary>
    void UpdatePriceColour()
    {
        for (int i = 0; i < _listGoodGo.Count; i++)
        {
            int at = i + _maxGoods * (_nowPage - 1);
            if (at >= _goodsList.Count)
                continue;
            var good = _goodsList[at];
            // Only a real shortfall is red: a price of 100 is red with 99 held and white with 100,
            // which agrees with the >= test in Buy.
            if (_listGoodGo[i].Find("buttonBuy/txtCost")?.GetComponent<Text>() is { } cost)
                cost.Color = Held(good.price_type) < good.price ? s_red : s_white;
        }
    }

    void NextPage()
    {
        // Eight goods end on page 1, since 8 * 1 >= 8; a ninth opens page 2. An empty list also
        // counts as being on its last page.
        if (_maxGoods * _nowPage >= _goodsList.Count)
        {
            UIUtil.NewPromptMsg(L("lastPage"));
            return;
        }
        _nowPage++;
        UpdateGoodList();
    }

    void PreviousPage()
    {
        if (_nowPage <= 1)
        {
            UIUtil.NewPromptMsg(L("firstPage"));
            return;
        }
        _nowPage--;
        UpdateGoodList();
    }

    void Buy(EscortCommodity good)
    {
        // The lock is tested before the funds, so a second click during a pending purchase gets
        // only the prompt.
        if (!_clickBuy)
        {
            UIUtil.NewPromptMsg(L("frequentOperation"));
            return;
        }
        // Price type 1 is paid in diamonds and type 2 in gold; any other type never passes. A
        // shortfall leads to the prompt or panel for the currency that is lacking.
        bool enough =
            (good.price_type == 1 && User.diamond >= good.price) || (good.price_type == 2 && User.gold >= good.price);
        if (enough)
            BuyGoods(good);
        else if (good.price_type == 1)
            UIUtil.DiamondNotEnough();
        else
            UIManager.instance.ShowPanel<PnlJumpTipsLogic>(UIPanelID.JumpTips)?.SetData("gold", UIPanelID.EscortShop);
    }

    /// <summary>One purchase asked for: the next waits for its answer.</summary>
    void BuyGoods(EscortCommodity good)
    {
        _clickBuy = false;
        // The server is told the good's id, while the list is searched by goodsindex when the
        // answer comes.
        ClientServices.current.AskRPC(new escort.req_shop_buy { goods = good.id });
        _buyGoodsIndex = good.goodsindex;
    }

    /// <summary>
    /// Frees the lock even if the good is no longer found; then neither the list nor EscortData is
    /// changed. After a removal the later goods move up one place, so the cells are refilled.
    /// </summary>
    public void UpdateAfterBuy()
    {
        _clickBuy = true;
        int at = _goodsList.FindIndex(g => g.goodsindex == _buyGoodsIndex);
        if (at >= 0)
        {
            _goodsList.RemoveAt(at);
            Data.DecSingleCommodityId(_buyGoodsIndex);
        }
        // The answer may come when there is no view to draw on; the data is still brought up to
        // date.
        if (hasView)
            UpdateGoodList();
    }

    /// <summary>A purchase answered while the shop is hidden still frees the next one, and leaves the cart.</summary>
    public void ReleaseLock()
    {
        // With no purchase pending this does nothing, so a repeated call cannot process the same
        // purchase twice.
        if (!_clickBuy)
            UpdateAfterBuy();
    }

    void UpdateResource()
    {
        var v = view;
        int limit = User.GetUserLimitData("gold");
        if (v.progressGold.GetComponent<ProgressBar>() is { } gold)
        {
            // A gold limit of 0 is treated as no limit and becomes int.MaxValue; a limit of 5000
            // is used as it stands. Diamonds get int.MaxValue in every case.
            gold.maxValue = limit == 0 ? int.MaxValue : limit;
            gold.value = User.gold;
        }
        if (v.progressDiamond.GetComponent<ProgressBar>() is { } diamond)
        {
            diamond.maxValue = int.MaxValue;
            diamond.value = User.diamond;
        }
    }
}
