/*
 * Lets the player edit the guild's notice in a single field. Each time the panel is shown,
 * UpdatePnl fills the field from the stored guild information; the save button sends the text and
 * closes the panel.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>Editing the guild's notice: the last notice the guild's information brought, saved as typed.</summary>
public sealed class PnlGangNoticeLogic : UIBase<PnlGangNoticeView>
{
    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangNotice";

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textPlaceholder.Value = L("enterNotice");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        v.textPlaceholder.Value = L("inputGangNotice");
        v.textTitle.Value = L("gangNotice");
        v.textSave.Value = L("save");
        AddClick(v.btnClose, Close);
        AddClick(
            v.btnSave,
            () =>
            {
                // The stored guild information is not changed here; only the request carries the
                // new text.
                ClientServices.current.AskRPC(new gang.req_modify_gang_notice { notice = view.inputNotice.Text });
                Close();
            }
        );
    }

    public override void OnInit() => view.inputNotice.CharacterLimit = GangUi.OtherInt("max_notice");

    public override void OnShow(bool show)
    {
        if (show)
            UpdatePnl();
    }

    public void UpdatePnl()
    {
        // Filling from the stored notice at each show drops text that was typed but not saved.
        // Without guild information or a notice the field is empty.
        if (hasView)
            view.inputNotice.Text = AppContext.instance.dataMgr.GetData<GangData>().gangInfo?.notice ?? "";
    }
}
