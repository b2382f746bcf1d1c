using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// Raises a worn accessory a grade: the accessory, its lines and what the upgrade costs against what is held. With
/// everything held the button carries a dot and sends the upgrade; short of something it leads to where it is got.
/// </summary>
public sealed class PnlEquipUpGradeLogic : UIBase<PnlEquipUpGradeView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipUpGrade";

    EquipData _equipData = null!;
    ItemData _itemData = null!;
    int _heroId = -1;
    equip.pos_type _locate = equip.pos_type.CLOTHES;
    string _equipCfgId = "";
    EquipCosts? _costs;
    uint _upgradeRedId;

    public bool canUpGrade => _costs?.canDo == true;

    public IReadOnlyList<string> notEnoughItemId => _costs?.notEnoughItemId ?? [];

    public override UIBase Init(Action<Node>? onLoaded)
    {
        uiInfo = new UIInfo(UILayer.Normal, UIShowMode.Normal);
        LoadTemplate(kTemplate, onLoaded);
        return this;
    }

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
        AddEvtListener(EventDefines.CurrencyChanged, _ => RefreshIfShown());
        AddEvtListener(EventDefines.ItemChange, _ => RefreshIfShown());
    }

    public override void OnInit()
    {
        _equipData = AppContext.instance.dataMgr.GetData<EquipData>();
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        _costs = new EquipCosts(view.negoItem);
        _upgradeRedId = AppContext.instance.redPointMgr.CreateRedPoint(view.btnUpgrade?.Node);
        if (_heroId != -1)
            UpdatePnl();
    }

    public override void Release()
    {
        _costs?.Release();
        _costs = null;
        AppContext.instance.redPointMgr.DestroyRedPoint(_upgradeRedId);
        base.Release();
    }

    /// <summary>The worn accessory to raise; drawn at once when the view exists.</summary>
    public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId)
    {
        _heroId = heroId;
        _locate = locate;
        _equipCfgId = equipCfgId;
        if (hasView && _costs is not null)
            UpdatePnl();
    }

    void RefreshIfShown()
    {
        if (isShow && _costs is not null)
            UpdateResource();
    }

    void UpdatePnl()
    {
        var v = view;
        var ui = _itemData.itemUIMgr;
        ui.UpdateBg(LoadAssetAsync, v.imgEquipBg, _equipCfgId);
        ui.UpdateIcon(LoadAssetAsync, v.imgEquipIcon, _equipCfgId);
        ui.UpdateStar(LoadAssetAsync, v.negoStarList, _equipCfgId);
        EquipPanel.SetRaw(v.textEquipName, ui.GetItemNameWithColor(_equipCfgId));
        _equipData.UpdateBaseAttr(v.negoEquipAttrList, _equipCfgId);
        UpdateResource();
    }

    void UpdateResource()
    {
        _costs!.Update(LoadAssetAsync, _equipCfgId, "upgrade_consume", UIPanelID.EquipUpGrade);
        AppContext.instance.redPointMgr.SetRedPointShow(_upgradeRedId, _costs.canDo);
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

public sealed class PnlEquipUpGradeView : UIView
{
    public Text? textTitle => Find<Text>("imageBg/textTitle");
    public Node? negoEquip => FindNode("imageBg/negoEquip");
    public Node? imgEquipBg => FindNode("imageBg/negoEquip/imgEquipBg");
    public Node? imgEquipIcon => FindNode("imageBg/negoEquip/imgEquipIcon");
    public Node? negoStarList => FindNode("imageBg/negoEquip/negoStarList");
    public Text? textEquipName => Find<Text>("imageBg/negoEquip/textEquipName");
    public Text? textEquipAttrTitle => Find<Text>("imageBg/textEquipAttrTitle");
    public Node? negoEquipAttrList => FindNode("imageBg/negoEquipAttrList");
    public Node? negoItemList => FindNode("imageBg/negoItemList");
    public Node? negoItem => FindNode("imageBg/negoItemList/negoItem");
    public Button? btnUpgrade => Find<Button>("imageBg/btnUpgrade");
    public Text? textUpgrade => Find<Text>("imageBg/btnUpgrade/textUpgrade");
    public Button? btnClose => Find<Button>("btnClose");
}
