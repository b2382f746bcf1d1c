using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>
/// Where the token exchange's tokens come from: the first place leaves the event panel for it, the second opens over
/// the event panel, which stays. A jump that is refused leaves both panels open.
/// </summary>
public sealed class PnleventJumpLogic : UIBase<PnleventJumpView>
{
    public const string kTemplate = "Assets/Res/UI/Event/PnleventJump";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        SetOnClick(view.negoBgBlack, Close);
        AddClick(view.btnGo1, () => Go("jump1", closeEvents: true));
        AddClick(view.btnGo2, () => Go("jump2", closeEvents: false));
    }

    void Go(string column, bool closeEvents)
    {
        var steps =
            AppContext.instance.configMgr.LoadConfig(ActivityData.kDropGiftArgsTable)?.Item(1, column)
            as IEnumerable<KeyValuePair<string, string>>;
        if (steps is null || !ClientServices.current.jump(steps))
            return;
        if (closeEvents)
            UIManager.instance.ClosePanel(UIPanelID.Activity);
        Close();
    }
}
