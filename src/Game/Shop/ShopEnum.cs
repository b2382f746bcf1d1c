using Dustwell.Engine.Graphics;
using Dustwell.Game.App;

namespace Dustwell.Game.Shop;

/// <summary>The shop ids that features open the shop panel on, and the colours of a goods name.</summary>
public static class ShopEnum
{
    public const string kGroceryShopId = "ZH01";
    public const string kGangShopId = "GANG";
    public const string kHunshiShopId = "HUNSHI";
    public const string kArenaShopId = "ARENA";
    public const string kExpedition = "EXPEDITION";

    public static readonly Color defaultTextColor = new(0.875f, 0.765f, 0.698f, 1f);
    public static readonly Color sellOutTextColor = new(0.596f, 0.529f, 0.455f, 1f);
}

/// <summary>How the common purchase dialog prices a goods.</summary>
public enum GoodsType
{
    Null = 0,
    item = 1,
    formula = 2,
    table = 3,
    virtualItem = 4,
    question = 5,
}

/// <summary>Which feature sells a goods, which decides the request the common purchase dialog sends.</summary>
public enum GoodModule
{
    Null = 0,
    card = 1,
    fishing = 2,
    arena = 3,
    adventure = 4,
    question = 6,
}

/// <summary>A goods that the common purchase dialog sells, filled by the dialog itself or by the panel that opens it.</summary>
public sealed class GoodsInfo
{
    /// <summary>The item bought (item and virtual-item goods).</summary>
    public string goodsId = "";
    public GoodModule goodModule;
    public GoodsType goodsType;

    /// <summary>Purchases made before the dialog opened (formula, table and question prices).</summary>
    public int haveBuyTimes;

    /// <summary>The most units that may be bought now.</summary>
    public int leftTimes;

    /// <summary>Diamonds a unit (item and virtual-item goods).</summary>
    public int singlePrice;
    public string iconPath = "";
    public int buildingId;

    /// <summary>Base price and price step of a formula goods.</summary>
    public int basisNum;
    public int multiplier;

    /// <summary>The price table of a table or question goods, below the configuration folder without extension ("Trial/BuyTrial").</summary>
    public string tableName = "";

    /// <summary>The price column of that table.</summary>
    public string priceField = "";
}

/// <summary>The item of a completed diamond purchase, the argument of <see cref="EventDefines.BuySuccess"/>.</summary>
public sealed class ResBuyArgs(string itemId) : LogicEventArgs
{
    public string itemId { get; } = itemId;
}
