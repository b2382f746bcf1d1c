using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop;

/// <summary>
/// Where the player buys diamonds and month cards with money and looks at the VIP levels: the header shows the VIP
/// level and the way to the next, the shop page sells the recharge goods, and the VIP page shows one level's
/// privileges, its month card extras and its two boxes, the free one and the one bought once.
/// </summary>
public sealed class PnlRechargeDiamondLogic : UIBase<PnlRechargeDiamondView>
{
    public const string kTemplate = "Assets/Res/UI/Recharge/PnlRechargeDiamond";
    public const string kGoodsTable = "Assets/Config/Shop/InfoVipDiamond.asset";
    public const string kMonthTable = "Assets/Config/Shop/InfoVipMonth.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";
    public const string kLevelTable = "Assets/Config/Shop/VipLevel.asset";
    public const string kBenefitTable = "Assets/Config/Shop/VipBenifit.asset";
    public const string kMonthAdditionTable = "Assets/Config/Shop/InfoVipMonthAddition.asset";
    public const string kBoxTable = "Assets/Config/Shop/InfoVipBox.asset";
    public const int kShopPage = 1;
    public const int kVipPage = 2;
    const string kArt = "Assets/Res/Art/Recharge/";
    const string kBox1Normal = kArt + "icon_box_normal02.png";
    const string kBox1Complete = kArt + "icon_box_complete02.png";
    const string kBox2Normal = kArt + "icon_box_normal03.png";
    const string kBox2Complete = kArt + "icon_box_complete03.png";
    const float kPressedScale = 0.94f;
    static readonly Color kTextColor = new(0x87 / 255f, 0x46 / 255f, 0x1E / 255f);
    static readonly Color kRed = new(1, 0, 0);
    static readonly Color kLabelGrey = new(0.85f, 0.85f, 0.85f);

    readonly Dictionary<string, Node> _goodsItem = new(StringComparer.Ordinal);
    readonly List<Node> _monCardAdd = [];
    readonly List<Node> _vipPrivilege = [];
    int _type = kShopPage;
    int _nowVipPage = 1;
    bool _canReceiveBox1 = true;
    bool _canReceiveBox2 = true;
    bool _isReceive = true;
    string _box1 = "";
    string _box2 = "";
    int _lastBuyBoxLv;

    // What this panel last sent to be paid, until its outcome comes: another panel's outcome is not this one's.
    bool _goodsPending;
    bool _boxPending;
    readonly string _pathGray = kArt + "btn_gray01.png";
    readonly string _pathGreen = kArt + "btn_green01.png";
    readonly string _pathYellow = kArt + "btn_yellow01.png";

    static ConfigDataManager Config => AppContext.instance.configMgr;

    static UserData User => AppContext.instance.dataMgr.GetData<UserData>();

    static ShopData Shop => AppContext.instance.dataMgr.GetData<ShopData>();

    Action<string, Action<Sprite?>> LoadSprite => SpriteLoader;

    public int type => _type;

    public int nowVipPage => _nowVipPage;

    public bool canReceiveBox2 => _canReceiveBox2;

    public bool isReceive => _isReceive;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.negoListItem.SetActive(false);
        view.negoAddMonItem.SetActive(false);
        view.negoPrivilegeItem.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnClose, Close);
        AddClick(v.btnTab, OnClickBtnTab);
        AddClick(v.btnReceiveBox1, OnClickReceiveBox1);
        AddClick(v.btnReceiveBox2, OnClickReceiveBox2);
        SetOnClick(v.imgBox1, () => ShowBoxPreview(_box1, v.imgBox1.Node));
        SetOnClick(v.imgBox2, () => ShowBoxPreview(_box2, v.imgBox2.Node));
        AddClick(v.btnPrevious, OnClickPrevious);
        AddClick(v.btnNext, OnClickNext);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (args is CurrencyChangedEventArgs { type: UserEnum.kVipExp } && isShow)
                    UpdateVipInfo();
            }
        );
        AddEvtListener(EventDefines.UpdateVipLv, _ => UpdateVipInfo());
        AddEvtListener(EventDefines.PaymentFailed, _ => OnPaymentFailed());
        AddEvtListener(EventDefines.PaymentSuccess, _ => _goodsPending = _boxPending = false);
    }

    public override void OnInit() => InitGoodsItem();

    public override void OnShow(bool show)
    {
        base.OnShow(show);
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UpdateVipInfo();
        UpdatePageType(_type);
        ClientServices.current.AskRPC(new shop.req_diamond_buy_cnt());
        UIManager.instance.TweenOutMainPnl();
    }

    /// <summary>Page 1 the shop, any other the VIP page; may be called before the template has loaded.</summary>
    public void SetShowType(int type)
    {
        _type = type;
        if (!hasView)
            return;
        UpdateVipInfo();
        UpdatePageType(_type);
    }

    // ---- prices -------------------------------------------------------------------------------------------------------

    /// <summary>A price of thousandths as the shop shows it: the currency sign and the shortest decimal (4990: "$4.99").</summary>
    public static string PriceText(string goodsId) =>
        L("rechargeMoney") + PriceValue(Config.LoadConfig(kGoodsTable)?.Item(goodsId, "price") as int? ?? 0);

    public static string PriceValue(int thousandths) =>
        (thousandths / 1000.0).ToString("R", CultureInfo.InvariantCulture);

    static int GoodsInt(string goodsId, string column) =>
        Config.LoadConfig(kGoodsTable)?.Item(goodsId, column) as int? ?? 0;

    /// <summary>The entries of a reward row's preview, in its order, with their counts as numbers.</summary>
    public static List<(string Id, int Count)> Preview(string? rewardId)
    {
        var list = new List<(string, int)>();
        if (string.IsNullOrEmpty(rewardId))
            return list;
        if (Config.LoadConfig(kRewardTable)?.Item(rewardId, "preview") is OrderedDictionary<string, string> preview)
            foreach (var (id, count) in preview)
                list.Add(
                    (id, int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0)
                );
        return list;
    }

    /// <summary>A month card's diamonds over its 30 days: those given at once and 30 daily rewards.</summary>
    public static int CardTotalDiamonds(string cardId)
    {
        var daily = Preview(Config.LoadConfig(kMonthTable)?.Item(cardId, "dayReward") as string);
        int perDay = daily.FirstOrDefault(e => e.Id == "diamond").Count;
        return GoodsInt(cardId, "unitCnt") + 30 * perDay;
    }

    // ---- the shop page ------------------------------------------------------------------------------------------------

    /// <summary>One cell a goods row, month cards first and diamond packs after, each in table order.</summary>
    void InitGoodsItem()
    {
        var table = Config.LoadConfig(kGoodsTable);
        if (table is null)
            return;
        var rows = new List<(string Id, bool IsDiamond)>();
        foreach (var (key, row) in table.data)
        {
            var kind = row.GetValueOrDefault("goodsType") as string;
            if (kind is "diamond" or "monthcard")
                rows.Add((Convert.ToString(key, CultureInfo.InvariantCulture) ?? "", kind == "diamond"));
        }
        var template = view.negoListItem;
        var parent = template.Parent;
        foreach (var (id, isDiamond) in rows.OrderBy(r => r.IsDiamond))
        {
            var cell = Node.Instantiate(template, parent);
            cell.Name = "goods_" + id;
            FillGoods(cell, id, isDiamond);
            cell.SetActive(true);
            _goodsItem[id] = cell;
        }
    }

    void FillGoods(Node cell, string id, bool isDiamond)
    {
        var table = Config.LoadConfig(kGoodsTable)!;
        SpriteRequest.Load(
            LoadSprite,
            cell.Find("imageGoods")?.GetComponent<Image>(),
            table.Item(id, "goodsIcon") as string,
            hideUntilLoaded: false
        );
        cell.Find("buttTips")?.SetActive(!isDiamond);
        SetText(cell, "txtGoodsName", L(table.Item(id, "goodsNameKey") as string ?? ""));
        SetText(cell, "imgPriceBar/txtGoodsPrice", PriceText(id));
        var extra = cell.Find("txtGoodsExtra");
        var flag = cell.Find("imageCardFlag");
        if (isDiamond)
        {
            extra?.SetActive(true);
            SetText(cell, "txtGoodsExtra", UIUtil.FormatText(L("rechargeFirstBuyDiamond"), GoodsInt(id, "unitFirst")));
            flag?.SetActive(false);
        }
        else
        {
            extra?.SetActive(false);
            flag?.SetActive(true);
            SetText(
                cell,
                "imageCardFlag/txtDimondAmount",
                CardTotalDiamonds(id).ToString(CultureInfo.InvariantCulture)
            );
            SetText(
                cell,
                "imageCardFlag/txtCardExp",
                UIUtil.FormatText(L("rechargeVipExpAdd"), GoodsInt(id, "vipexp"))
            );
            if (cell.Find("buttTips") is { } tips)
                SetOnClick(tips, () => ShowCardTips(id));
        }
        SetOnClick(
            cell,
            () =>
            {
                _goodsPending = true;
                _boxPending = false;
                ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = id });
            }
        );
    }

    static void SetText(Node cell, string path, string text)
    {
        if (cell.Find(path)?.GetComponent<Text>() is { } label)
            label.Value = text;
    }

    static void ShowCardTips(string id) =>
        UIManager
            .instance.ShowPanel<PnlInstructionLogic>(UIPanelID.Instruction)
            ?.SetParam(
                new IntrustionArgs(
                    L(Config.LoadConfig(kGoodsTable)?.Item(id, "goodsNameKey") as string ?? ""),
                    L(Config.LoadConfig(kMonthTable)?.Item(id, "goodsDecKey") as string ?? "")
                )
            );

    /// <summary>Goods bought at least once lose their first-purchase bonus.</summary>
    public void UpdateFirstBuy(shop.res_diamond_buy_cnt msg)
    {
        foreach (var info in msg.shop_list)
            if (info.buy_cnt > 0 && _goodsItem.TryGetValue(info.goods_id, out var cell))
                cell.Find("txtGoodsExtra")?.SetActive(false);
    }

    // ---- the header and the pages -------------------------------------------------------------------------------------

    /// <summary>The VIP level, the bar towards the next and what the next still asks; at the top the bar is full.</summary>
    public void UpdateVipInfo()
    {
        if (!hasView)
            return;
        var v = view;
        var table = Config.LoadConfig(kLevelTable);
        int level = User.vip;
        int exp = User.vipExp;
        int top = table?.data.Count ?? 0;
        v.textVipLv.Value = level.ToString(CultureInfo.InvariantCulture);
        int next = level != top ? table?.Item(level + 1, "vipexp") as int? ?? 0 : 0;
        int expBase = table?.Item(level, "expBase") as int? ?? 0;
        int total = expBase + next;
        v.sliderVip.Value = total > 0 ? (float)(expBase + exp) / total : 1f;
        v.textVipExp.Value = string.Create(CultureInfo.InvariantCulture, $"{expBase + exp}/{total}");
        bool atTop = level == top;
        v.imgVipNextLv.SetActive(!atTop);
        v.textExpDemand02.Node.SetActive(!atTop);
        v.textExpDemand03.Node.SetActive(!atTop);
        if (atTop)
            v.textExpDemand01.Value = L("vipTopLevel");
        else
        {
            v.textExpDemand01.Value = L("vipExpDemand");
            v.textExpDemand02.Value = (next - exp).ToString(CultureInfo.InvariantCulture);
            v.textExpDemand03.Value = UIUtil.FormatText(L("vipUpgradeExp"), level + 1);
        }
        UIUtil.RebuildLayout(v.negoVipText);
    }

    void OnClickBtnTab() => UpdatePageType(_type == kShopPage ? kVipPage : kShopPage);

    public void UpdatePageType(int type)
    {
        _type = type;
        var v = view;
        bool shop = type == kShopPage;
        v.negoShopList.SetActive(shop);
        v.negoVipInfo.SetActive(!shop);
        v.textBtnType.Value = L(shop ? "rechargeVipLookPrivilege" : "rechargeVipShop");
        v.textTitle.Value = L(shop ? "rechargeVipShop" : "rechargeVipLookPrivilege");
        if (shop)
        {
            v.tabRedPoint.SetActive(Shop.GetHaveUnaccalimedLv());
            return;
        }
        v.tabRedPoint.SetActive(false);
        int min = Shop.GetUnaccalimedMinLv();
        SetVipPrivilege(min != 0 ? min : User.vip);
    }

    /// <summary>Asks for a level's boxes; the page is filled when they come, and its box buttons wait until then.</summary>
    public void SetVipPrivilege(int lv)
    {
        _nowVipPage = lv == 0 ? 1 : lv;
        ClientServices.current.AskRPC(new shop.req_vip_box_list { vip = _nowVipPage });
        _isReceive = false;
    }

    void OnClickPrevious()
    {
        if (_nowVipPage > 1)
            SetVipPrivilege(_nowVipPage - 1);
    }

    void OnClickNext()
    {
        if (_nowVipPage < (Config.LoadConfig(kLevelTable)?.data.Count ?? 0))
            SetVipPrivilege(_nowVipPage + 1);
    }

    // ---- the VIP page -------------------------------------------------------------------------------------------------

    /// <summary>The reply for the level asked for last: its privileges, month card extras and boxes.</summary>
    public void UpdateVipPrivilegeInfo(shop.res_vip_box_list msg)
    {
        var v = view;
        int lv = _nowVipPage;
        v.textPrivilegeTitle.Value = UIUtil.FormatText(L("rechargeVipPrivilege"), lv);
        v.textAddMonCard.Value = UIUtil.FormatText(L("rechargeVipPrivilegeDec"), lv);
        UpdateMonthAddition(lv);
        UpdatePrivileges(lv);
        UpdateBox(lv, msg.box_list);
        int max = Shop.GetUnaccalimedMaxLv();
        int min = Shop.GetUnaccalimedMinLv();
        v.nextRedPoint.SetActive(lv < max);
        v.previousRedPoint.SetActive(min != 0 && min < lv);
        _isReceive = true;
    }

    void UpdateMonthAddition(int lv)
    {
        var entries = Preview(Config.LoadConfig(kMonthAdditionTable)?.Item(lv, "Month01") as string);
        var template = view.negoAddMonItem;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i >= _monCardAdd.Count)
            {
                var cell = Node.Instantiate(template, template.Parent);
                cell.Name = "negoAddMonItem" + i.ToString(CultureInfo.InvariantCulture);
                _monCardAdd.Add(cell);
            }
            _monCardAdd[i].SetActive(true);
            items.UpdateItemUI(
                LoadSprite,
                _monCardAdd[i],
                entries[i].Id,
                entries[i].Count,
                true,
                false,
                UIPanelID.None
            );
        }
        for (int i = entries.Count; i < _monCardAdd.Count; i++)
            _monCardAdd[i].SetActive(false);
    }

    void UpdatePrivileges(int lv)
    {
        var ids = Config.LoadConfig(kLevelTable)?.Item(lv, "benefit") as int[] ?? [];
        var template = view.negoPrivilegeItem;
        for (int i = 0; i < ids.Length; i++)
        {
            if (i >= _vipPrivilege.Count)
            {
                var cell = Node.Instantiate(template, template.Parent);
                cell.Name = "negoPrivilegeItem" + i.ToString(CultureInfo.InvariantCulture);
                _vipPrivilege.Add(cell);
            }
            _vipPrivilege[i].SetActive(true);
            FillPrivilege(_vipPrivilege[i], ids[i], i);
        }
        for (int i = ids.Length; i < _vipPrivilege.Count; i++)
            _vipPrivilege[i].SetActive(false);
        UIUtil.RebuildLayout(view.privilegeContent);
    }

    /// <summary>The text of a privilege, its number or whole text in red as its row asks; rows alternate their ground.</summary>
    public static string PrivilegeText(int id, out bool allRed, out bool isNew)
    {
        var table = Config.LoadConfig(kBenefitTable);
        int Cell(string column) => table?.Item(id, column) as int? ?? 0;
        isNew = Cell("isNew") == 1;
        allRed = Cell("wordColor") == 1;
        var text = L(table?.Item(id, "wordKey") as string ?? "");
        if (Cell("haveParameter") != 1)
            return text;
        var number = Cell("num").ToString(CultureInfo.InvariantCulture);
        return UIUtil.FormatText(text, Cell("numColor") == 1 ? "<color=#FF0000FF>" + number + "</color>" : number);
    }

    void FillPrivilege(Node cell, int id, int index)
    {
        var text = cell.Find("txtDec")?.GetComponent<Text>();
        var value = PrivilegeText(id, out var allRed, out var isNew);
        if (text is not null)
        {
            text.Color = allRed ? kRed : kTextColor;
            text.Value = value;
        }
        cell.Find("txtDec/imageIcon")?.SetActive(isNew);
        SpriteRequest.Load(
            LoadSprite,
            cell.GetComponent<Image>(),
            kArt + (index % 2 == 0 ? "bg_recharge_txt02.png" : "bg_recharge_txt01.png"),
            hideUntilLoaded: false
        );
        UIUtil.RebuildLayout(cell.GetComponent<RectTransform>());
    }

    void UpdateBox(int lv, List<string> boxList)
    {
        var v = view;
        var level = Config.LoadConfig(kLevelTable);
        v.btnReceiveBox1.Node.SetActive(true);
        v.btnReceiveBox2.Node.SetActive(true);
        v.box1RedPoint.SetActive(false);
        v.textBoxTitle.Value = UIUtil.FormatText(L("rechargeVipBox1"), lv);
        v.textbox1.Value = UIUtil.FormatText(L("rechargeVipBox1Dec"), lv);
        v.textbox2.Value = UIUtil.FormatText(L("rechargeVipBox2"), lv);
        _box1 = level?.Item(lv, "box1") as string ?? "";
        _box2 = level?.Item(lv, "box2") as string ?? "";
        _canReceiveBox1 = boxList.Contains(_box1);
        _canReceiveBox2 = boxList.Contains(_box2);

        ButtonLook(v.btnReceiveBox1, v.textBtnReceiveBox1, _canReceiveBox1, _pathYellow);
        SetSprite(v.imgBox1, kBox1Normal);
        if (_canReceiveBox1)
        {
            v.box1RedPoint.SetActive(true);
            v.textBtnReceiveBox1.Value = v.textReceiveBox1.Value = L("rechargeReceive");
        }
        else if (User.vip < _nowVipPage)
        {
            v.btnReceiveBox1.Node.SetActive(false);
            v.textBtnReceiveBox1.Value = v.textReceiveBox1.Value = UIUtil.FormatText(L("vipNotUnlocked"), lv);
        }
        else
        {
            v.textBtnReceiveBox1.Value = v.textReceiveBox1.Value = L("vipshop009");
            SetSprite(v.imgBox1, kBox1Complete);
        }

        ButtonLook(v.btnReceiveBox2, v.textBtnReceiveBox2, _canReceiveBox2, _pathGreen);
        SetSprite(v.imgBox2, kBox2Normal);
        if (_canReceiveBox2)
            v.textReceiveBox2.Value = v.textBtnReceiveBox2.Value = PriceText(_box2);
        else if (User.vip >= _nowVipPage)
        {
            v.textReceiveBox2.Value = v.textBtnReceiveBox2.Value = L("vipshop002");
            SetSprite(v.imgBox2, kBox2Complete);
        }
        else
        {
            v.btnReceiveBox2.Node.SetActive(false);
            v.textReceiveBox2.Value = v.textBtnReceiveBox2.Value = UIUtil.FormatText(L("vipNotUnlocked"), lv);
        }
    }

    /// <summary>A box button that can be used shows its colour, an outlined white label and reacts to a press; else grey.</summary>
    void ButtonLook(Button button, Text label, bool usable, string usablePath)
    {
        SetSprite(button.GetComponent<Image>(), usable ? usablePath : _pathGray);
        if (label.GetComponent<Outline>() is { } outline)
            outline.Enabled = usable;
        label.Color = usable ? Color.White : kLabelGrey;
        button.PressedScale = usable ? kPressedScale : 1f;
    }

    void SetSprite(Image? image, string path) => SpriteRequest.Load(LoadSprite, image, path, hideUntilLoaded: false);

    /// <summary>The free box of the level shown, taken at once: the page does not wait for an answer.</summary>
    void OnClickReceiveBox1()
    {
        if (!_canReceiveBox1 || !_isReceive)
            return;
        var v = view;
        ClientServices.current.AskRPC(new shop.req_vip_recv_box { box_id = _box1 });
        _canReceiveBox1 = false;
        ButtonLook(v.btnReceiveBox1, v.textBtnReceiveBox1, false, _pathYellow);
        v.textReceiveBox1.Value = v.textBtnReceiveBox1.Value = L("vipshop009");
        SetSprite(v.imgBox1, kBox1Complete);
        v.box1RedPoint.SetActive(false);
        Shop.ReceiveVipBox(_nowVipPage);
    }

    /// <summary>Starts the purchase of the value box; a failed payment for the level still shown gives it back.</summary>
    void OnClickReceiveBox2()
    {
        if (!_canReceiveBox2 || !_isReceive)
            return;
        var v = view;
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = _box2 });
        _boxPending = true;
        _goodsPending = false;
        _canReceiveBox2 = false;
        _lastBuyBoxLv = _nowVipPage;
        ButtonLook(v.btnReceiveBox2, v.textBtnReceiveBox2, false, _pathGreen);
        v.textReceiveBox2.Value = v.textBtnReceiveBox2.Value = L("vipshop002");
        SetSprite(v.imgBox2, kBox2Complete);
    }

    /// <summary>A failed payment of a goods this panel sold says so; one of its value box gives the box back.</summary>
    void OnPaymentFailed()
    {
        bool goods = _goodsPending,
            box = _boxPending;
        _goodsPending = _boxPending = false;
        if (goods && _type == kShopPage)
            UIUtil.NewPromptMsg(L("rechargeCancelPayment"));
        else if (box && _type != kShopPage && _lastBuyBoxLv == _nowVipPage)
            BuyBoxFailure();
    }

    void BuyBoxFailure()
    {
        if (_lastBuyBoxLv != _nowVipPage || !hasView)
            return;
        var v = view;
        _canReceiveBox2 = true;
        ButtonLook(v.btnReceiveBox2, v.textBtnReceiveBox2, true, _pathGreen);
        v.textReceiveBox2.Value = v.textBtnReceiveBox2.Value = PriceText(_box2);
        SetSprite(v.imgBox2, kBox2Normal);
    }

    static void ShowBoxPreview(string box, Node anchor)
    {
        var reward = Config.LoadConfig(kBoxTable)?.Item(box, "reward") as string;
        if (string.IsNullOrEmpty(reward))
            return;
        UIManager
            .instance.ShowPanel<PnlBoxPreviewLogic>(UIPanelID.BoxPreview)
            ?.SetRewardId(reward, anchor, Vector3.Zero, ElongationDirection.Left);
    }

    public override void ReleaseEvent()
    {
        foreach (var cell in _goodsItem.Values)
            Node.Destroy(cell);
        _goodsItem.Clear();
        foreach (var cell in _monCardAdd)
            Node.Destroy(cell);
        _monCardAdd.Clear();
        foreach (var cell in _vipPrivilege)
            Node.Destroy(cell);
        _vipPrivilege.Clear();
        base.ReleaseEvent();
    }
}
