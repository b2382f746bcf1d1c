/*
 * Draws the pieces a hero can put into a slot and sends the wear request for the one tapped.
 * SetLocate and OnInit may come in either order, and the one that finds the other already done
 * draws through UpdatePnl. UpdatePnl stores the candidates in _listEquip and hands the list widget
 * rows that hold only an index; OnUpdateEquip turns each index back into a candidate and binds its
 * button.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Equip;

/// <summary>
/// The held pieces a hero may put into one slot, best first; a tap wears that stack and closes the panel. The list
/// is drawn anew from the bag on every opening.
/// </summary>
public sealed class PnlEquipSelectLogic : UIBase<PnlEquipSelectView>
{
    public const string kTemplate = "Assets/Res/UI/Equip/PnlEquipSelect";

    EquipData _equipData = null!;
    ItemData _itemData = null!;
    /// <summary>
    /// Stays -1 until SetLocate has run, which tells OnInit that there is nothing to draw yet.
    /// </summary>
    int _heroId = -1;
    equip.pos_type _locate = equip.pos_type.CLOTHES;
    List<EquipInfo> _listEquip = [];
    DynamicList? _listEquipRender;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        EquipPanel.Set(view.textTitle, "equip");
        EquipPanel.Set(view.textEquipNull, "noLocateEquip");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        SetOnClick(view.btnClose, Close);
    }

    public override void OnInit()
    {
        _equipData = AppContext.instance.dataMgr.GetData<EquipData>();
        _itemData = AppContext.instance.dataMgr.GetData<ItemData>();
        _listEquipRender = view.negoEquipContent;
        _listEquipRender?.InitRendererList(OnUpdateEquip, false);
        if (_heroId != -1)
            UpdatePnl();
    }

    /// <summary>The hero and slot to fill; drawn at once when the view exists.</summary>
    public void SetLocate(int heroId, equip.pos_type locate)
    {
        _heroId = heroId;
        _locate = locate;
        if (hasView && _listEquipRender is not null)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        _listEquip = _equipData.GetEquipList(_heroId, _locate);
        var rows = new List<DynamicItemData>(_listEquip.Count);
        // A row carries nothing but its position in _listEquip, so the field has to hold the new
        // list before RefreshData hands the rows over.
        for (int i = 0; i < _listEquip.Count; i++)
            rows.Add(new DynamicItemData { index = i });
        _listEquipRender?.RefreshData(rows);
        view.negoEquipList.SetActive(_listEquip.Count > 0);
        view.negoEquipNull.SetActive(_listEquip.Count == 0);
    }

    void OnUpdateEquip(DynamicItem item)
    {
        // An index outside the current list is skipped, so a row left from a longer list cannot
        // read past the end.
        if (item.GetData() is not { } data || data.index < 0 || data.index >= _listEquip.Count)
            return;
        var candidate = _listEquip[data.index];
        var cell = item.Node.Find("goItem") ?? item.Node;
        _itemData.itemUIMgr.UpdateItemUI(
            item.LoadAssetAsync,
            cell,
            candidate.cfgId,
            candidate.amount,
            true,
            false,
            UIPanelID.None
        );
        item.Node.Find("textName")
            ?.GetComponent<Text>()
            ?.Value = _itemData.itemUIMgr.GetItemNameWithColor(candidate.cfgId);
        if (cell.GetComponent<Button>() is not { } button)
            return;
        // A row node can be drawn more than once; without this clearing, listeners would pile up
        // and one tap would send several wear requests.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            EquipPanel.Send(
                new equip.req_wear
                {
                    hid = _heroId,
                    itemid = candidate.id,
                    pos = _locate,
                }
            );
            Close();
        });
    }
}
