using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Guide;

/// <summary>The tutorial guide over the game. Pending(guide): its steps and template; until then no step is strong.</summary>
public sealed class PnlGuideLogic : UIBase
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        return this;
    }

    public override void InitView() { }

    public bool IsStrongGuide() => false;
}
