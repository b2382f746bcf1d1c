/*
 * Takes a new guild name and sends it to the server if the player can pay. OnInit reads the length
 * limit and the price from the configuration, and OnShow empties the field and calls
 * UpdateDiamond. That method compares the player's diamonds with the price and leaves the result
 * in _canModify, which the confirm button relies on.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>A new name for the guild, for diamonds; the server decides whether the name is taken.</summary>
public sealed class PnlGangNameLogic : UIBase<PnlGangNameView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangName";

    int _constDiamond;
    /// <summary>
    /// Written by UpdateDiamond alone, so the confirm button judges by the balance of the last
    /// refresh.
    /// </summary>
    bool _canModify;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("gangName");
        view.textPlaceholder.Value = L("enterNewGangName");
        view.textConfirm.Value = L("confirmModify");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        AddClick(view.btnConfirm, OnClickConfirm);
        AddEvtListener(
            EventDefines.CurrencyChanged,
            args =>
            {
                if (isShow || (args as CurrencyChangedEventArgs)?.type == UserEnum.kDiamond)
                    UpdateDiamond();
            }
        );
    }

    public override void OnInit()
    {
        view.inputGangName.CharacterLimit = GangUi.OtherInt("max_name");
        _constDiamond = GangUi.OtherInt("modify_name_consume");
    }

    public override void OnShow(bool show)
    {
        if (!show)
            return;
        view.inputGangName.Text = "";
        UpdateDiamond();
    }

    public void UpdateDiamond()
    {
        if (!hasView)
            return;
        var text = GangUi.Num(_constDiamond);
        // An exact balance is enough: at a price of 100, 100 diamonds allow the change, while 99
        // turn the price red and block the confirm button.
        _canModify = AppContext.instance.dataMgr.GetData<UserData>().diamond >= _constDiamond;
        view.textDiamond.Value = _canModify ? text : GangData.Format("<color=#FF0000>{0}</color>", text);
    }

    void OnClickConfirm()
    {
        if (!_canModify)
        {
            UIUtil.NewPromptMsg(L("noEnoughDiamond"));
            return;
        }
        // The name goes out as typed and the panel closes without waiting for the server's
        // decision.
        ClientServices.current.AskRPC(new gang.req_modify_name { name = view.inputGangName.Text });
        Close();
    }
}
