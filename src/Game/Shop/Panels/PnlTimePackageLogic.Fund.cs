using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// The level fund and month card pages of the time-package panel, drawn from the server's replies: the fund's price,
/// its VIP points, its diamonds in all and a row per town level; a card's face, what it gives at once and each day,
/// its diamonds over 30 days, its price and its days left.
/// </summary>
public sealed partial class PnlTimePackageLogic
{
    public const string kOtherTable = "Assets/Config/Shop/InfoOther.asset";
    public const string kFundTable = "Assets/Config/Shop/InfoLvFund.asset";
    public const string kCardFace01 = "Assets/Res/Art/Recharge/bg_recharge_card01.png";
    public const string kCardFace02 = "Assets/Res/Art/Recharge/bg_recharge_card02.png";
    const int kTownHall = 101;
    static readonly Vector2 kFundListBought = new(658.5f, 350);
    static readonly Vector2 kFundListNotBought = new(658.5f, 250);

    DynamicList? _fundList;
    readonly List<FundInfo> _fundInfos = [];
    readonly List<DynamicItemData> _fundRows = [];
    int _allDiamond;
    bool _haveBuyFund;
    string _monCardType = "";
    string _modelPath = "";
    string _modelPathCard = "";
    Node? _figureModel;
    Node? _figureModelCard;
    int _canReceiveFundNum;

    public IReadOnlyList<FundInfo> fundInfos => _fundInfos;

    void InitFundList()
    {
        _fundList = view.negoList;
        _fundList.InitRendererList(UpdataSingleFundItem, true);
    }

    static int TownLevel => AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType(kTownHall);

    /// <summary>The fund page from the server's reply; a reply for a page no longer shown is left undrawn.</summary>
    public void UpdateFund(shop.res_lv_fund_list args)
    {
        if (!hasView || shownPage is not { type: PackageType.Fund })
            return;
        var v = view;
        _haveReply = true;
        HidePagesForReply();
        v.AdventureFund.SetActive(true);
        _canReceiveFundNum = args.fund_list.Count;
        var other = Config.LoadConfig(kOtherTable);
        if (other?.Item(1, "fund") is string path && path != _modelPath)
        {
            _modelPath = path;
            SpawnPageFigure(path, v.negoFigureFund, fund: true);
        }
        v.textFundVipExp.Value = "+" + GoodsInt(kFund, "vipexp").ToString(CultureInfo.InvariantCulture);
        v.textFundCost.Value = PnlRechargeDiamondLogic.PriceText(kFund);
        _haveBuyFund = args.has_buy;
        v.btnBuyFund.Node.SetActive(!_haveBuyFund);
        v.txtLimitBuy.Node.SetActive(!_haveBuyFund);
        var frameSize = _haveBuyFund ? kFundListBought : kFundListNotBought;
        if (v.negoRankList.ChildCount > 0 && v.negoRankList.GetChild(0).GetComponent<RectTransform>() is { } frame)
            frame.SizeDelta = frameSize;
        // The rows scroll inside the frame, so that a shorter frame leaves room for the buy button below.
        if (v.negoRankList.Find("scRectRank")?.GetComponent<RectTransform>() is { } scroll)
            scroll.SizeDelta = new Vector2(scroll.SizeDelta.X, frameSize.Y - 16);
        _fundInfos.Clear();
        _allDiamond = 0;
        if (Config.LoadConfig(kFundTable) is { } table)
            foreach (var (key, row) in table.data)
            {
                int lv = key is int n ? n : 0;
                int diamond = row.GetValueOrDefault("diamond") as int? ?? 0;
                _fundInfos.Add(
                    new FundInfo
                    {
                        lv = lv,
                        diamond = diamond,
                        receive = args.fund_list.Contains(lv),
                    }
                );
                _allDiamond += diamond;
            }
        v.textFundDiamond.Value = "+" + _allDiamond.ToString(CultureInfo.InvariantCulture);
        var sorted = SortFund(_fundInfos, _haveBuyFund, TownLevel);
        _fundInfos.Clear();
        _fundInfos.AddRange(sorted);
        DynamicItemData.Fill(_fundRows, _fundInfos.Count);
        _fundList?.RefreshData(_fundRows, false);
        TurnPageBtnRedPoint();
    }

    /// <summary>
    /// A bought fund lists the rows still to take first and, among each, the rows not reached before the reached
    /// ones, then by level; a fund not bought lists by level.
    /// </summary>
    public static List<FundInfo> SortFund(IEnumerable<FundInfo> rows, bool bought, int townLevel) =>
        bought
            ? [.. rows.OrderBy(r => r.receive ? 0 : 1).ThenBy(r => r.lv <= townLevel ? 1 : 0).ThenBy(r => r.lv)]
            : [.. rows.OrderBy(r => r.lv)];

    /// <summary>One fund row: its level and diamonds, the town's progress while it is not reached, and its button.</summary>
    public void UpdataSingleFundItem(DynamicItem dyItem)
    {
        if (dyItem.GetData() is not { } data || data.index < 0 || data.index >= _fundInfos.Count)
            return;
        var info = _fundInfos[data.index];
        var cell = dyItem.Node;
        // A recycled cell is named after the level it shows, so that a row is found by its level.
        cell.Name = "fund" + info.lv.ToString(CultureInfo.InvariantCulture);
        int town = TownLevel;
        SetCellText(cell, "txtTitle", UIUtil.FormatText(L("rechargeTownHall"), info.lv));
        SetCellText(cell, "txtNum", info.diamond.ToString(CultureInfo.InvariantCulture));
        bool notReached = town < info.lv;
        if (cell.Find("buttReceive") is { } button)
        {
            var handler = UIEventHandler.Get(button);
            handler.ClearDelegates();
            handler.SetOnClick(() => TakeFundRow(info, cell));
            button.SetActive(!notReached && info.receive);
            button.Find("redPoint")?.SetActive(_haveBuyFund);
        }
        cell.Find("txtSchedule")?.SetActive(notReached);
        SetCellText(
            cell,
            "txtSchedule",
            string.Create(CultureInfo.InvariantCulture, $"(<color=#FF0000>{town}</color>/{info.lv})")
        );
        cell.Find("imageReceived")?.SetActive(!notReached && !info.receive && _haveBuyFund);
    }

    static void SetCellText(Node cell, string path, string text)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } label)
            label.Value = text;
    }

    /// <summary>Takes one row at once; the server sends no answer, so the row is drawn as taken here.</summary>
    void TakeFundRow(FundInfo info, Node cell)
    {
        if (!_haveBuyFund)
        {
            UIUtil.NewPromptMsg(L("rechargeNotBuyFund"));
            return;
        }
        if (!info.receive)
            return;
        ClientServices.current.AskRPC(new shop.req_get_fund { fun_id = info.lv });
        info.receive = false;
        cell.Find("buttReceive")?.SetActive(false);
        cell.Find("imageReceived")?.SetActive(true);
        _canReceiveFundNum--;
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.isBuyFund = _canReceiveFundNum >= 1 && _haveBuyFund;
        TurnPageBtnRedPoint();
    }

    /// <summary>The page of the card last asked for, from its reply; a reply for a page no longer shown is left undrawn.</summary>
    public void UpdateMonCard(shop.res_month_card args)
    {
        if (!hasView || shownPage is not { type: PackageType.Month01 or PackageType.Month02 } page)
            return;
        var v = view;
        var card = page.fundCardId!;
        _monCardType = card;
        _haveReply = true;
        HidePagesForReply();
        v.SuperMonthCard.SetActive(true);
        bool first = card == kMonth01;
        v.textCardName.Node.SetActive(first);
        v.textCardName02.Node.SetActive(!first);
        SetSprite(v.imgBg, first ? kCardFace01 : kCardFace02);
        v.imgBox.SetActive(first);
        v.imgCard.SetActive(!first);
        if (Config.LoadConfig(kOtherTable)?.Item(1, card) is string path && path != _modelPathCard)
        {
            _modelPathCard = path;
            SpawnPageFigure(path, v.negoFigureCard, fund: false);
        }
        UpdateSingleAttributes(
            v.negoMonDard1,
            [("diamond", GoodsInt(card, "unitCnt")), ("vipexp", GoodsInt(card, "vipexp"))]
        );
        UpdateSingleAttributes(
            v.negoMonDard2,
            PnlRechargeDiamondLogic.Preview(
                Config.LoadConfig(PnlRechargeDiamondLogic.kMonthTable)?.Item(card, "dayReward") as string
            )
        );
        v.textTotalNum.Value = PnlRechargeDiamondLogic.CardTotalDiamonds(card).ToString(CultureInfo.InvariantCulture);
        v.textRemainingDays.Value = args.is_first_buy
            ? L("rechargeValidityPeriod")
            : UIUtil.FormatText(L("rechargeRemainingDays"), args.remain_day);
        v.textMonCardCost.Value = PnlRechargeDiamondLogic.PriceText(card);
        TurnPageBtnRedPoint();
    }

    /// <summary>Up to three entries into the group's slots; the slots after the last entry hide, an empty group hides.</summary>
    void UpdateSingleAttributes(Node group, List<(string Id, int Count)> entries)
    {
        if (entries.Count == 0)
        {
            group.SetActive(false);
            return;
        }
        group.SetActive(true);
        for (int i = 1; i <= 3; i++)
        {
            var slot = group.Find("imageBg" + i.ToString(CultureInfo.InvariantCulture));
            if (slot is null)
                continue;
            if (i <= entries.Count)
                UpdateSingleReward(slot, entries[i - 1].Id, entries[i - 1].Count);
            else
                slot.SetActive(false);
        }
    }

    /// <summary>One slot of an attribute group: the item's or resource's icon and its count.</summary>
    void UpdateSingleReward(Node slot, string id, int count)
    {
        slot.SetActive(true);
        AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr.UpdateIcon(LoadSprite, slot.Find("imageIcon"), id);
        SetCellText(slot, "txt", count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A reply's page takes the place of whatever showed, with no shared figure or button over it.</summary>
    void HidePagesForReply()
    {
        var v = view;
        HideAllPages();
        _figureRequest++;
        v.negoFigureMask.SetActive(false);
        v.btnBuy.Node.SetActive(false);
        v.btnHeroInfo.Node.SetActive(false);
        v.btnReceive.Node.SetActive(false);
    }

    void SpawnPageFigure(string path, Node holder, bool fund)
    {
        SpawnObjectAsync(
            path,
            instance =>
            {
                // A figure that arrives for a path since replaced, or for a released panel, goes back.
                if (!hasView || (fund ? _modelPath : _modelPathCard) != path)
                {
                    loader.DespawnObject(instance);
                    return;
                }
                if (fund)
                {
                    ReturnFigure(ref _figureModel);
                    _figureModel = instance;
                }
                else
                {
                    ReturnFigure(ref _figureModelCard);
                    _figureModelCard = instance;
                }
                instance.SetParent(holder, worldPositionStays: false);
                instance.LocalPosition = Vector3.Zero;
                instance.LocalScale = Vector3.One;
            }
        );
    }

    /// <summary>
    /// The fund and the cards are bought through the store as any paid goods; this panel gives their buttons that
    /// action. Nothing is sent while the page's reply is awaited.
    /// </summary>
    void BuyFundOrCard(string goodsId)
    {
        if (!_haveReply || goodsId.Length == 0)
            return;
        _orderedOffer = null;
        _paymentPending = true;
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = goodsId });
    }

    static int GoodsInt(string goodsId, string column) =>
        Config.LoadConfig(PnlRechargeDiamondLogic.kGoodsTable)?.Item(goodsId, column) as int? ?? 0;
}
