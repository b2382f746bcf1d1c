// Stand-ins for panels of other features that the resolve panels open; each goes away when its owner's class comes.
using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Hero.List
{
    /// <summary>The hero picker of a material need. Pending(herolist).</summary>
    public sealed class PnlHeroSelectLogic : StandInPanel
    {
        public void SetNeedHeroInfo(
            int index,
            List<HeroNeedInfo> listHeroNeed,
            int filterHid,
            bool isShowLock,
            bool isLvAscending,
            bool isRemix
        ) { }
    }
}

namespace Dustwell.Game.Hero.Detail
{
    /// <summary>The skill tips popup. Pending(herodetail).</summary>
    public sealed class PnSkillTipsLogic : StandInPanel
    {
        public void SetSkillId(string id, int level, int unlockStage, bool showLevel) { }
    }
}

namespace Dustwell.Game.Shop
{
    /// <summary>The shop panel. Pending(shop): the shops come with their own subsystem.</summary>
    public sealed class PnlShopLogic : Hero.StandInPanel
    {
        public void SetShopId(string shopId) { }
    }
}
