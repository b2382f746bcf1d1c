using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Buzhen
{
    /// <summary>What the hero picker asks of the formation rules beyond locks.</summary>
    // Pending(buzhen): no hero works in a building yet; the tip names the lock.
    public static class BuzhenDataStandIns
    {
        public static bool IsInWork(this BuzhenData data, int hid) => false;

        public static void ShowUseTips(this BuzhenData data, int hid, bool show)
        {
            if (show && data.IsInLock(hid, false))
                UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_list_locked_tips"));
        }
    }
}

namespace Dustwell.Game.Hero.Detail
{
    using Dustwell.Engine.Core;
    using Dustwell.Engine.UI;
    using Dustwell.Game.UI;

    /// <summary>What the hero list and the hero picker call on the hero detail panel.</summary>
    // Pending(herodetail)
    public static class PnlHeroDetailStandIns
    {
        public static void SetHeroId(this PnlHeroDetailLogic panel, int hid, List<int> ids, int tab) { }

        public static void UpdateNeedHeroUI(this PnlHeroDetailLogic panel, bool refresh) { }
    }
}

namespace Dustwell.Game.Hero.Resolve
{
    /// <summary>What the hero picker calls on the resolve panel.</summary>
    // Pending(settings)
    public static class PnlHeroResolveStandIns
    {
        public static void UpdateNeedHeroUI(this PnlHeroResolveLogic panel, bool refresh) { }
    }
}

namespace Dustwell.Game.Activity
{
    /// <summary>The refuge event panel's redraw of its needs.</summary>
    // Pending(activity): the refuge event comes with the activities.
    public sealed class PnlRefugeLogic : Hero.StandInPanel
    {
        public void UpdateNeedHeroUI() { }
    }
}
