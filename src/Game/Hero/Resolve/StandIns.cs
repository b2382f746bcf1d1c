// Stand-ins for panels of other features that the resolve panels open; each goes away when its owner's class comes.
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Shop
{
    /// <summary>The shop panel. Pending(shop): the shops come with their own feature.</summary>
    public sealed class PnlShopLogic : Hero.StandInPanel
    {
        public void SetShopId(string shopId) { }
    }
}
