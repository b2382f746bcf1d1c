using Dustwell.Engine.UI;

namespace Dustwell.Game.Shop;

public sealed partial class PnlShopView
{
    /// <summary>A tab of the shop row by its name.</summary>
    public Button Tab(string name) =>
        Find<Button>("imageShelf/negoTab/" + name)
        ?? throw new InvalidOperationException("PnlShop: the tab " + name + " is missing");
}
