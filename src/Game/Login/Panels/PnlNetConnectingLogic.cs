using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>
/// The connecting overlay shown while the client waits for a connection, a download or a purchase; its template ships
/// with the application and it has no behaviour of its own beyond its label.
/// </summary>
public sealed class PnlNetConnectingLogic : UIBase<PnlNetConnectingView>
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Tips, UIShowMode.Normal);
        LoadBuiltinTemplate(BuiltinTemplates.kNetConnecting, onLoaded);
        return this;
    }

    public override void OnInit()
    {
        if (view.textConnecting is { } text)
            text.Value = Localization.instance.GetValue("ui_connecting");
    }
}
