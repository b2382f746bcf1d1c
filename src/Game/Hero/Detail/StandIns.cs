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
    }
}

namespace Dustwell.Game.Equip
{
    /// <summary>The equipment rules the page asks. Pending(equip): nothing spare, nothing better, nothing to raise.</summary>
    public static class EquipDataStandIn
    {
        public static bool IsAmuletCanUpStar(this EquipData data, string equipCfgId) => false;

        public static List<int> GetEquipList(this EquipData data, int hid, int position) => [];

        public static int GetBestEquip(this EquipData data, int hid, int position, string worn) => -1;
    }

    /// <summary>The equipment select panel. Pending(equip).</summary>
    public sealed class PnlEquipSelectLogic : Hero.StandInPanel
    {
        public void SetLocate(int hid, int position) { }
    }

    /// <summary>The equipment detail panel. Pending(equip).</summary>
    public sealed class PnlEquipDetailLogic : Hero.StandInPanel
    {
        public void SetEquip(int hid, int position, string cfgId, string[] worn) { }
    }
}
