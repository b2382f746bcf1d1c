namespace Dustwell.Game.Shop;

/// <summary>The shop panel. Pending(shop): the shops come with their own feature.</summary>
public sealed class PnlShopLogic : Hero.StandInPanel
{
    public void SetShopId(string shopId) { }
}
