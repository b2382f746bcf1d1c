using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;

namespace Dustwell.Game.Buzhen
{
    /// <summary>What the hero picker asks of the formation rules beyond locks.</summary>
    // Pending(buzhen): the tip names the lock only.
    public static class BuzhenDataStandIns
    {
        public static void ShowUseTips(this BuzhenData data, int hid, bool show)
        {
            if (show && data.IsInLock(hid, false))
                UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_list_locked_tips"));
        }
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
