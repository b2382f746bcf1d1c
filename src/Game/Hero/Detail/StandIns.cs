// Stand-ins for what the hero detail calls of features that have not arrived yet. Each carries only those calls,
// answers as for a player without the feature, and goes when its owner's class comes: extension members give way
// to the real instance members of the same name on their own.
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Shop
{
    /// <summary>The time-limited packages. Pending(shop): no package is offered for a missing resource yet.</summary>
    public static class TimePackageMgr
    {
        public static void NotEnoughResId(string resId) { }

        public static void NotEnoughGold() { }
    }
}
