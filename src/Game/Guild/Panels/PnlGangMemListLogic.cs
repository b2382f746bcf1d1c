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
    List<gang.member_info> _listmemInfo = [];
    readonly List<DynamicItemData> _rows = [];
    bool _isSortByPower;
    DynamicList? _listRender;

    public IReadOnlyList<gang.member_info> listmemInfo => _listmemInfo;
    public bool isSortByPower => _isSortByPower;

    static string L(string key) => Localization.instance.GetValue(key);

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
        view.textNameTilte.Value = GangData.Format(
            "{0} {1}/{2}",
            L("memberName"),
            msg.member_list.Count,
            GangUi.MaxMember(_lv)
        );
        _listmemInfo = msg.member_list;
        int online = _listmemInfo.Count(m => m.offline_time == 0);
        view.textOnlineTitle.Value = GangData.Format(L("onlineCnt"), online);
        if (online == _listmemInfo.Count)
        {
            _isSortByPower = false;
            OnClickTextPowerTitle();
        }
        else
        {
            _isSortByPower = true;
            OnClickTextOnlineTitle();
        }
    }

    void OnClickTextPowerTitle()
    {
        if (_isSortByPower)
            return;
        _isSortByPower = true;
        _listmemInfo = PnlGangLogic.PowerOrder(_listmemInfo);
        Rebuild();
    }

    void OnClickTextOnlineTitle()
    {
        if (!_isSortByPower)
            return;
        _isSortByPower = false;
        _listmemInfo = PnlGangLogic.OnlineOrder(_listmemInfo);
        Rebuild();
    }

    void Rebuild()
    {
        DynamicItemData.Fill(_rows, _listmemInfo.Count);
        _listRender?.RefreshData(_rows, false);
        view.negoOnLineTab.SetActive(!_isSortByPower);
        view.negoPowerTab.SetActive(_isSortByPower);
    }

    void UpdateMemItem(DynamicItem item)
    {
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listmemInfo.Count)
            return;
        PnlGangLogic.DrawMember(_loadSprite ??= LoadAssetAsync, item.Node, _listmemInfo[row.index], _gangData);
        item.Node.Find("imageSelected")?.SetActive(false);
    }
}
