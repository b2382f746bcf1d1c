using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>The enter-game panel, shown at the end of start-up.</summary>
public sealed class PnlEnterGameLogic : UIBase<PnlEnterGameView>
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadTemplate("", onLoaded); // Pending(net): the template, login, server list and connection
        return this;
    }
}

/// <summary>The children of the enter-game panel.</summary>
public sealed class PnlEnterGameView : UIView;
