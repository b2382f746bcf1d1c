using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// What the accessory upgrade and transform panels share: the worn accessory they were opened for, its card, and
/// the cost cells of one cost column, redrawn whenever gold or the bag changes while the panel shows.
/// </summary>
public abstract class AccessoryPanel<TView> : UIBase<TView>
    where TView : UIView, new()
{
    protected EquipData _equipData = null!;
    protected ItemData _itemData = null!;
    protected int _heroId = -1;
    protected equip.pos_type _locate = equip.pos_type.CLOTHES;
    protected string _equipCfgId = "";
    protected EquipCosts? _costs;

    public IReadOnlyList<string> notEnoughItemId => _costs?.notEnoughItemId ?? [];

    /// <summary>The panel's id, which the cost cells' tips and the jump tips are told they came from.</summary>
    protected abstract UIPanelID panelId { get; }

    /// <summary>The accessory table's column that holds what one use of the panel costs.</summary>
    protected abstract string costColumn { get; }

    /// <summary>The template cost cell; copies of it follow for longer cost lists.</summary>
    protected abstract Node? costTemplate { get; }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddEvtListener(EventDefines.CurrencyChanged, _ => RefreshIfShown());
        AddEvtListener(EventDefines.ItemChange, _ => RefreshIfShown());
    }

    public override void OnInit()
    {
        _equipData = AppContext.instance.dataMgr.GetData<EquipData>();
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        _costs = new EquipCosts(costTemplate);
        if (_heroId != -1)
            UpdatePnl();
    }

    public override void Release()
    {
        _costs?.Release();
        _costs = null;
        base.Release();
    }

    /// <summary>The worn accessory the panel works on; drawn at once when the view exists.</summary>
    public void SetEquip(int heroId, equip.pos_type locate, string equipCfgId)
    {
        _heroId = heroId;
        _locate = locate;
        _equipCfgId = equipCfgId;
        if (hasView && _costs is not null)
            UpdatePnl();
    }

    protected abstract void UpdatePnl();

    protected virtual void UpdateResource() => _costs!.Update(LoadAssetAsync, _equipCfgId, costColumn, panelId);

    /// <summary>An accessory's quality background, icon, star row, coloured name and attribute lines.</summary>
    protected void DrawPiece(Node? bg, Node? icon, Node? stars, Text? name, Node? attrs, string cfgId)
    {
        var ui = _itemData.itemUIMgr;
        ui.UpdateBg(LoadAssetAsync, bg, cfgId);
        ui.UpdateIcon(LoadAssetAsync, icon, cfgId);
        ui.UpdateStar(LoadAssetAsync, stars, cfgId);
        name?.Value = ui.GetItemNameWithColor(cfgId);
        _equipData.UpdateBaseAttr(attrs, cfgId);
    }

    void RefreshIfShown()
    {
        if (isShow && _costs is not null)
            UpdateResource();
    }
}
