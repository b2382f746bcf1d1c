using Dustwell.Engine.Core;
using Dustwell.Game.Net;
using Dustwell.Game.Shop;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Shop;

/// <summary>A shop as its server stocks it, on a page, after a purchase that sold one goods out.</summary>
public abstract class ShopGalleryPage(string name, string shopId, int page, string? soldOut) : GalleryPage
{
    public override string Name => name;

    public override IEnumerator<object?> Show()
    {
        // Tokens and diamonds, so that prices read as payable.
        ServerCommand("grant V2001 800");
        ServerCommand("grant V2002 400");
        ServerCommand("grant diamond 3000");
        ServerCommand("grant hornor 900");
        ServerCommand("grant ganggold 600");
        var panel = UIManager.instance.ShowPanel<PnlShopLogic>(UIPanelID.Shop);
        panel?.SetShopId(shopId);
        yield return Wait.Until(() => panel is { isShow: true, listGoodInfo: not null });
        if (soldOut is not null)
            panel!.ResBuyResult(
                new shop.buy_result
                {
                    shop_id = shopId,
                    good_id = soldOut,
                    is_succ = true,
                }
            );
        if (page == 2)
            panel!.OnClickNextPage();
        yield return Wait.Seconds(1f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Shop);
        UIManager.instance.ClosePanel(UIPanelID.Currency);
    }
}

public sealed class ShopGroceryGalleryPage() : ShopGalleryPage("PnlShop", ShopEnum.kGroceryShopId, 1, "ZH01_02");

public sealed class ShopGroceryPage2GalleryPage() : ShopGalleryPage("PnlShop_page2", ShopEnum.kGroceryShopId, 2, null);

public sealed class ShopHunshiGalleryPage() : ShopGalleryPage("PnlShop_hunshi", ShopEnum.kHunshiShopId, 1, null);

public sealed class ShopArenaGalleryPage() : ShopGalleryPage("PnlShop_arena", ShopEnum.kArenaShopId, 1, null);

/// <summary>The common purchase dialog on the pond's bait, as the pond opens it when the bait runs out: a few chosen.</summary>
public sealed class ComBuyGalleryPage : GalleryPage
{
    public override string Name => "PnlComBuy";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlComBuyLogic>(UIPanelID.ComBuy);
        panel?.SetItem(Game.Fishing.FishingData.BaitId, GoodModule.fishing);
        yield return Wait.Until(() => panel is { isShow: true });
        panel!.UpdateBuyNum(1);
        panel.UpdateBuyNum(1);
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.ComBuy);
}

/// <summary>
/// The count dialog of the token trade, as a trade cell opens it: a good of three a player may take, one taken, paid
/// for with the 300 tokens the trade's page holds.
/// </summary>
public sealed class CntBuyGalleryPage : GalleryPage
{
    public override string Name => "PnlCntBuy";

    public override IEnumerator<object?> Show()
    {
        var row = new Game.Activity.DropItemData(new activity_exchange.shop_info { id = "ex_3", buy_cnt = 1 });
        var panel = UIManager.instance.ShowPanel<PnlCntBuyLogic>(UIPanelID.CntBuy);
        panel?.SetParams(
            row._consume,
            300,
            row._reward,
            row._rewardCount,
            row._limit - row._shopInfo.buy_cnt,
            _ => { },
            Game.Item.ItemUIMgr.GetIconPath(row._cost)
        );
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.CntBuy);
}

public sealed class ShopGangGalleryPage() : ShopGalleryPage("PnlShop_gang", ShopEnum.kGangShopId, 1, null);

public sealed class ShopExpeditionGalleryPage() : ShopGalleryPage("PnlShop_expedition", ShopEnum.kExpedition, 1, null);
