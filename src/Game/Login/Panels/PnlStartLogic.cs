using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Login;

/// <summary>The first screen, from launch until the first login finishes; its template ships with the application.</summary>
public sealed class PnlStartLogic : UIBase<PnlStartView>
{
    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadBuiltinTemplate(BuiltinTemplates.kStartBG, onLoaded);
        return this;
    }

    public override void OnInit()
    {
        if (view.textOK is { } label)
            label.Value = Localization.instance.GetValue("ok");
    }

    // Pending(login): the application version, the updater's state and download bar, start errors and their button.
}

/// <summary>The children of the start screen.</summary>
public sealed class PnlStartView : UIView
{
    public Engine.UI.Text? textOK => Find<Engine.UI.Text>("infoRoot/negoError/btnOK/textLabel");
}
