using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.SignIn;

/// <summary>
/// The exp packs of the battle pass, one a child of the template's pack row: the exp each gives and its price on its
/// buy button, which starts the store payment. The server grants the exp once paid; this panel changes nothing.
/// </summary>
public sealed class PnlBuyExpLogic : UIBase<PnlBuyExpView>
{
    public const string kTemplate = "Assets/Res/UI/BattlePass/PnlBuyExp";
    public const string kGoodsTable = "Assets/Config/Shop/InfoVipDiamond.asset";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        Refresh();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
        var packs = view.negoExps;
        for (int i = 0; i < packs.ChildCount; i++)
        {
            int pack = i + 1;
            if (packs.GetChild(i).Find("expBuy") is { } buy)
                SetOnClick(buy, () => OnClickBtnExpBuy1(pack));
        }
    }

    static ExcelConfigData? Packs => AppContext.instance.configMgr.LoadConfig(BattlePassData.kExpTable);

    /// <summary>Each pack child shows the exp of its row and the price of its goods.</summary>
    void Refresh()
    {
        var packs = view.negoExps;
        var items = AppContext.instance.dataMgr.GetData<ItemData>().itemUIMgr;
        var expItem = BattlePassData.TextSetting("bp_id");
        for (int i = 0; i < packs.ChildCount; i++)
        {
            var child = packs.GetChild(i);
            int pack = i + 1;
            items.UpdateItemUI(
                LoadAssetAsync<Sprite>,
                child.Find("item"),
                expItem,
                Packs?.Item(pack, "count") as int? ?? 0,
                true,
                false,
                UIPanelID.None
            );
            if (child.Find<Text>("expBuy/expBuyText") is { } price)
                price.Value = PriceText(Packs?.Item(pack, "shopId") as string ?? "");
        }
    }

    /// <summary>The currency sign and the price in whole units, the shortest single-precision form (4990: 4.99).</summary>
    public static string PriceText(string goodsId)
    {
        int thousandths = AppContext.instance.configMgr.LoadConfig(kGoodsTable)?.Item(goodsId, "price") as int? ?? 0;
        return Localization.instance.GetValue("rechargeMoney")
            + (thousandths / 1000f).ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>Orders the pack; repeated taps order again, the store asks each time.</summary>
    public void OnClickBtnExpBuy1(int pack) =>
        ClientServices.current.AskRPC(new shop.req_vip_buy { goods_id = Packs?.Item(pack, "shopId") as string ?? "" });
}
