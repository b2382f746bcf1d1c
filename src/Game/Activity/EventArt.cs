using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// Where the event pages' pictures and prices come from: the tables name banners, tab icons and offer backgrounds
/// by their file names in the interface folders below; prices are the paid goods' in thousandths.
/// </summary>
public static class EventArt
{
    public const string kBannerFolder = "Assets/Res/UI/EventBanner/";
    public const string kBgFolder = "Assets/Res/UI/EventBg/";
    public const string kPaidGoodsTable = "Assets/Config/Shop/InfoVipDiamond.asset";
    public const string kRewardTable = "Assets/Config/Reward/Reward.asset";

    /// <summary>The picture asset of an interface path: the path itself, or none for a bare folder.</summary>
    public static string ArtPath(string uiPath) => uiPath.EndsWith('/') ? "" : uiPath;

    /// <summary>Puts the picture of an interface path on an image; the latest request wins, a gone image gets none.</summary>
    public static void ChangeImage(Action<string, Action<Sprite?>> load, Image? image, string uiPath)
    {
        var path = ArtPath(uiPath);
        if (path.Length > 0)
            SpriteRequest.Load(load, image, path, hideUntilLoaded: false);
    }

    /// <summary>A paid goods' price in whole units of the currency, in its shortest decimal form: 4990 is "4.99".</summary>
    public static string PriceNumber(string goodsId) =>
        (
            (double)(AppContext.instance.configMgr.LoadConfig(kPaidGoodsTable)?.Item(goodsId, "price") as int? ?? 0)
            / 1000
        ).ToString(CultureInfo.InvariantCulture);

    /// <summary>The buy caption of a paid goods: the currency mark, then the price.</summary>
    public static string PriceText(string goodsId) =>
        Localization.instance.GetValue("rechargeMoney") + PriceNumber(goodsId);

    /// <summary>What a reward row shows it gives, item id to count in its order; empty for none or an unknown row.</summary>
    public static OrderedDictionary<string, string> Preview(string rewardId) =>
        rewardId.Length > 0
        && AppContext.instance.configMgr.LoadConfig(kRewardTable)?.Item(rewardId, "preview")
            is OrderedDictionary<string, string> preview
            ? preview
            : [];

    /// <summary>Shows an item cell with an item and its count as the tables write it; a tap opens its tips.</summary>
    public static void DrawItem(Action<string, Action<Sprite?>> load, Node cell, string id, string count)
    {
        cell.SetActive(true);
        long.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out var num);
        AppContext
            .instance.dataMgr.GetData<Item.ItemData>()
            .itemUIMgr.UpdateItemUI(load, cell, id, num, true, false, UIPanelID.None);
    }
}
