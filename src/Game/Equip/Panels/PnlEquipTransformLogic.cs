using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Equip;

/// <summary>
/// Re-rolls a worn accessory: each transform pays its costs and brings a candidate shown beside the current piece;
/// saving makes the candidate the worn one. A candidate not saved is left behind with the panel.
/// </summary>
public sealed class PnlEquipTransformLogic : AccessoryPanel<PnlEquipTransformView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipTransform";

    string _resultEquipCfgId = "";

    public string equipCfgId => _equipCfgId;

    /// <summary>The candidate shown on the right; empty while there is none.</summary>
    public string resultEquipCfgId => _resultEquipCfgId;

    protected override UIPanelID panelId => UIPanelID.EquipTransform;
    protected override string costColumn => "change_consume";
    protected override Node? costTemplate => view.negoItem;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        EquipPanel.Set(view.textTitle, "transform");
        EquipPanel.Set(view.textTransform, "transform");
        EquipPanel.Set(view.textEquipAttrTitle1, "attribute");
        EquipPanel.Set(view.textEquipAttrTitle2, "attribute");
        EquipPanel.Set(view.textSave, "confirm");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnTransform, OnClickBtnTransform);
        AddClick(view.btnSave, OnClickBtnSave);
        AddClick(view.btnClose, Close);
    }

    protected override void UpdatePnl()
    {
        var v = view;
        DrawPiece(v.imgEquipBg1, v.imgEquipIcon1, v.negoStarList1, v.textEquipName1, v.negoEquipAttrList1, _equipCfgId);
        UpdateRight(null);
        UpdateResource();
    }

    /// <summary>Shows the server's candidate, or with none clears the right side; a candidate for another hero or slot is ignored.</summary>
    public void UpdateRight(equip.res_change? result)
    {
        if (!hasView)
            return;
        if (result is not null && (result.hid != _heroId || result.pos != _locate))
            return;
        var v = view;
        bool has = result is not null;
        EquipPanel.Show(v.negoRight, has);
        EquipPanel.Show(v.btnSave?.Node, has);
        EquipPanel.Show(v.negoNull, !has);
        _resultEquipCfgId = result?.itype ?? "";
        if (result is null)
            return;
        DrawPiece(
            v.imgEquipBg2,
            v.imgEquipIcon2,
            v.negoStarList2,
            v.textEquipName2,
            v.negoEquipAttrList2,
            _resultEquipCfgId
        );
    }

    void OnClickBtnTransform()
    {
        if (_costs is null)
            return;
        if (_costs.canDo)
            EquipPanel.Send(new equip.req_change { hid = _heroId, pos = _locate });
        else
            _costs.ShowShortage(UIPanelID.EquipTransform);
    }

    /// <summary>Saves the candidate and shows it as the current piece at once, without waiting for the reply.</summary>
    void OnClickBtnSave()
    {
        if (_resultEquipCfgId.Length == 0)
            return;
        EquipPanel.Send(new equip.req_change_save { hid = _heroId, pos = _locate });
        _equipCfgId = _resultEquipCfgId;
        UpdatePnl();
    }
}
