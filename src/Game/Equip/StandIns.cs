// Stand-ins for the panels of other features that the equipment panels open before those features exist. Each
// carries only the calls made here, says in a prompt that it is not there yet, and goes when its owner's class comes.
using Dustwell.Engine.Core;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Item
{
    /// <summary>The quick compose popup of worn gear. Pending(bag): until it exists the compound button only says so.</summary>
    public sealed class PnlQuickComposeLogic : UIBase
    {
        public override UIBase Init(Action<Node>? onLoaded)
        {
            uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
            return this;
        }

        public override void InitView() { }

        public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("hero_panel_pending"));
            UIManager.instance.ClosePanel(uiID);
        }
    }
}
