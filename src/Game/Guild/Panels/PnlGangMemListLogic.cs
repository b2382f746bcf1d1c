using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>Any guild's members, asked by guild id, in power or online order; the rows take no taps.</summary>
public sealed class PnlGangMemListLogic : UIBase<PnlGangMemListView>
{
    // The picture loader that a cell rebind hands on, made once rather than at each rebind.
    Action<string, Action<Engine.Graphics.Sprite?>>? _loadSprite;

    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangMemList";

    GangData _gangData = null!;
    int _gangId;
    int _lv;
    readonly RosterOrder<gang.member_info> _order = new(PnlGangLogic.PowerOrder, PnlGangLogic.OnlineOrder);

    // The rows in the order shown, and whether that is the power order.
    List<gang.member_info> _listmemInfo => _order.rows;
    bool _isSortByPower => _order.byPower;
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;

    public IReadOnlyList<gang.member_info> listmemInfo => _listmemInfo;
    public bool isSortByPower => _isSortByPower;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        view.textTitle.Value = L("gangMemList");
        view.textPowerTitle.Value = L("combat_power");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnClose, Close);
        SetOnClick(view.textPowerTitle, OnClickTextPowerTitle);
        SetOnClick(view.textOnlineTitle, OnClickTextOnlineTitle);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateMemItem, true);
        if (_gangId != 0)
            ReqMemList();
    }

    /// <summary>The guild to show, and its level for the member limit; asked at once when the panel is there.</summary>
    public void SetGangId(int gangId, int lv)
    {
        _gangId = gangId;
        _lv = lv;
        if (hasView)
            ReqMemList();
    }

    void ReqMemList() => ClientServices.current.AskRPC(new gang.req_member_list { gang_id = _gangId });

    public void UpdatePnl(gang.res_member_list msg)
    {
        if (!hasView)
            return;
        bool allOnline = GangUi.MemberHeads(view.textNameTilte, view.textOnlineTitle, msg.member_list, _lv);
        // A guild whose members are all online opens strongest first.
        _order.Reset(msg.member_list, byPower: allOnline);
        Rebuild();
    }

    void OnClickTextPowerTitle()
    {
        if (_order.SortBy(byPower: true))
            Rebuild();
    }

    void OnClickTextOnlineTitle()
    {
        if (_order.SortBy(byPower: false))
            Rebuild();
    }

    void Rebuild() => _order.Draw(_rows, _listRender, view.negoOnLineTab, view.negoPowerTab);

    void UpdateMemItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listmemInfo.Count)
            return;
        PnlGangLogic.DrawMember(_loadSprite ??= LoadAssetAsync, item.Node, _listmemInfo[row.index], _gangData);
        item.Node.Find("imageSelected")?.SetActive(false);
    }
}
