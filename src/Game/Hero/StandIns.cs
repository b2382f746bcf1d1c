// Stand-ins for classes of other features that have not arrived yet: each carries only what the hero roster and
// its message handlers call, and goes away when its owner's class comes.
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hero
{
    /// <summary>A panel that is not built yet: opening it says so and shows nothing.</summary>
    public abstract class StandInPanel : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_panel_pending"));
            return this;
        }

        public override void InitView() { }
    }
}

namespace Dustwell.Game.Assign
{
    /// <summary>Pending(assign).</summary>
    public sealed class PnlAssignHeroLogic : Hero.StandInPanel
    {
        public void UpdatePnl() { }
    }
}
