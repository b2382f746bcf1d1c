using Dustwell.Engine.Core;
using Dustwell.Game.UI;

namespace Dustwell.Game.Fishing;

/// <summary>The fish got away: one button that closes the notice and runs the fishing panel's action once.</summary>
public sealed class PnlFishingLoseLogic : UIBase<PnlFishingLoseView>
{
    public const string kTemplate = "Assets/Res/UI/Fishing/PnlFishingLose";

    Action? _callBack;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnOk, OnClickOk);
    }

    /// <summary>What runs once when the notice is confirmed.</summary>
    public void SetCloseCallBack(Action action) => _callBack = action;

    void OnClickOk()
    {
        Close();
        var callBack = _callBack;
        _callBack = null;
        callBack?.Invoke();
    }
}
