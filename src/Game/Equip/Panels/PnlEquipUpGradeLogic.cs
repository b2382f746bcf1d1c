using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// Raises a worn accessory a grade: the accessory, its lines and what the upgrade costs against what is held. With
/// everything held the button carries a dot and sends the upgrade; short of something it leads to where it is got.
/// </summary>
public sealed class PnlEquipUpGradeLogic : AccessoryPanel<PnlEquipUpGradeView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipUpGrade";

    uint _upgradeRedId;

    protected override UIPanelID panelId => UIPanelID.EquipUpGrade;
    protected override string costColumn => "upgrade_consume";
    protected override Node? costTemplate => view.negoItem;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        EquipPanel.Set(view.textTitle, "lvUp");
        EquipPanel.Set(view.textUpgrade, "lvUp");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnUpgrade, OnClickBtnUpgrade);
        AddClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _upgradeRedId = AppContext.instance.redPointMgr.CreateRedPoint(view.btnUpgrade.Node);
        base.OnInit();
    }

    public override void Release()
    {
        AppContext.instance.redPointMgr.DestroyRedPoint(_upgradeRedId);
        base.Release();
    }

    protected override void UpdatePnl()
    {
        var v = view;
        DrawPiece(v.imgEquipBg, v.imgEquipIcon, v.negoStarList, v.textEquipName, v.negoEquipAttrList, _equipCfgId);
        UpdateResource();
    }

    protected override void UpdateResource()
    {
        base.UpdateResource();
        AppContext.instance.redPointMgr.SetRedPointShow(_upgradeRedId, _costs!.canDo);
    }

    void OnClickBtnUpgrade()
    {
        if (_costs is null)
            return;
        if (_costs.canDo)
        {
            Close();
            EquipPanel.Send(new equip.req_upgrade { hid = _heroId, pos = _locate });
            return;
        }
        _costs.ShowShortage(UIPanelID.EquipUpGrade);
    }
}
