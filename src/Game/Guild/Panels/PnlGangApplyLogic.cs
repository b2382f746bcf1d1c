/*
 * Lets a guild member answer join requests and edit the terms of joining. Turning a tab on asks
 * the server for its page, and GangProto passes the reply back to UpdatePnlApplyList or
 * UpdatePnlApplySet while the panel is shown. The request rows live in one ordered list that
 * drawing, sorting, the row buttons and the removal of answered requests share, so a row index
 * means something only against that list as it stands. OnInit must run before OnShow, since it
 * fills the toggle arrays, the guild data and the row actions that the later steps use.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild's request desk: the players who asked to join, answered one by one or all at once, and the terms of
/// joining (purpose, town-hall level, approval). Rights decide who may act; the server decides every request.
/// </summary>
public sealed class PnlGangApplyLogic : UIBase<PnlGangApplyView>
{
    // The picture loader that a cell rebind hands on, made once rather than at each rebind.
    Action<string, Action<Engine.Graphics.Sprite?>>? _loadSprite;

    public const string kTemplate = "Assets/Res/UI/Gang/PnlGangApply";

    /// <summary>
    /// Null until OnInit fetches it, so nothing that reads it may run earlier.
    /// </summary>
    GangData _gangData = null!;
    ToggleGroup? _toggleGroupTab;
    Toggle[] _arrTogTab = [];
    Node[] _arrPnl = [];
    Node[] _arrSelected = [];
    /// <summary>
    /// Holds the rows and which of the two orders applies; the title clicks switch between
    /// PowerOrder and OnlineOrder on the list already received, without asking the server.
    /// </summary>
    readonly RosterOrder<gang.join_info> _order = new(PowerOrder, OnlineOrder);

    // The rows in the order shown, and whether that is the power order.
    List<gang.join_info> _listApplyInfo => _order.rows;
    bool _isSortByPower => _order.byPower;
    readonly List<DynamicItemData> _rows = [];
    ToggleGroup? _toggleGroupApprove;
    Toggle[] _arrTogApprove = [];
    int _minLv = 1;
    /// <summary>
    /// The rights and the member limit are read when the panel is shown and kept until the next
    /// show; the click handlers test these copies.
    /// </summary>
    bool _canApprove;
    int _maxMemNum;
    bool _canModifySet;
    DynamicList? _listRender;
    GangUi.CellActions? _refuseActions;
    GangUi.CellActions? _agreeActions;

    public IReadOnlyList<gang.join_info> listApplyInfo => _listApplyInfo;
    public int minLv => _minLv;

    static void Ask(object request) => ClientServices.current.AskRPC(request);

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textTitle.Value = L("apply");
        v.textApplyList.Value = L("applyList");
        v.textApplyListSel.Value = L("applyList");
        v.textApplySet.Value = L("applySet");
        v.textApplySetSel.Value = L("applySet");
        v.textPowerTitle.Value = L("combat_power");
        v.textOnlineTitle.Value = L("online");
        v.textRefuseAll.Value = L("refuseAll");
        v.textAgreeAll.Value = L("agreeAll");
        v.textNoApply.Value = L("noApplyNow");
        v.textAimTitle.Value = L("gangAim");
        v.textPlaceholder.Value = L("enterGangAim");
        v.textMinLvTitle.Value = L("gangMinLv");
        v.textApprovalTitle.Value = L("approveWay");
        v.textLabelAuto.Value = L("autoApprove");
        v.textLabelPresident.Value = L("leaderApprove");
        v.textConfirm.Value = L("confirm");
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        AddClick(v.btnAgreeAll, OnClickAgreeAll);
        AddClick(v.btnRefuseAll, OnClickRefuseAll);
        AddClick(
            v.btnDel,
            () =>
            {
                // Level 1 is the floor: from 2 a press gives 1, and further presses change
                // nothing.
                if (_minLv > 1)
                    SetMinLv(_minLv - 1);
            }
        );
        AddClick(v.btnAdd, () => SetMinLv(_minLv + 1));
        AddClick(v.btnConfirm, OnClickConfirm);
        AddClick(v.btnClose, Close);
        SetOnClick(v.textPowerTitle, OnClickTextPowerTitle);
        SetOnClick(v.textOnlineTitle, OnClickTextOnlineTitle);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        var v = view;
        _toggleGroupTab = v.negoTabList;
        _arrTogTab = [v.togApplyList, v.togApplySet];
        _arrPnl = [v.negoPnlApplyList, v.negoPnlApplySet];
        _arrSelected = [v.imageSelectd, v.imageSelectdSet];
        _toggleGroupApprove = v.negoTogList;
        _arrTogApprove = [v.togAuto, v.togPresident];
        v.inputAim.CharacterLimit = GangUi.OtherInt("max_purpose");
        // The buttons hand over a row index, and OnRow turns it into a uid at the moment of the
        // click, so a cell that was refilled acts on the player it shows now.
        _refuseActions = new(i => OnRow(i, OnClickRefuse));
        _agreeActions = new(i => OnRow(i, OnClickAgree));
        _listRender = v.negoContent;
        _listRender.InitRendererList(UpdateApplyItem, true);
        for (int i = 0; i < _arrTogTab.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy both
            // listeners would see i after the loop, which is 2 and outside the arrays.
            int index = i;
            _arrTogTab[i].SetIsOnWithoutNotify(false);
            // Hides the page and its selected mark without a request, because ChangeTab returns
            // early when off. The listener is added last so that this reset cannot reach it.
            ChangeTab(index, false);
            _arrTogTab[i].OnValueChanged.AddListener(on => ChangeTab(index, on));
        }
    }

    public override void OnShow(bool show)
    {
        if (show)
        {
            // Clearing the tabs first makes switching the first one on a real change, which the
            // listener from OnInit turns into ChangeTab and so into a fresh request for the list
            // at each show.
            _toggleGroupTab?.SetAllTogglesOff();
            _arrTogTab[0].IsOn = true;
            _canApprove = _gangData.GetPermission("approval_join");
            _maxMemNum = GangUi.MaxMember(_gangData.gangInfo?.lv ?? 0);
            _canModifySet = _gangData.GetPermission("modify_purpose");
            return;
        }
        // The hall's guild data catches up with the answered requests; a player no longer in a guild asks nothing.
        if (_gangData.gangId == 0)
            return;
        // ResGangId stores the new guild id before it closes the panels, so a hide caused by
        // losing the guild already sees 0 and does not get here.
        Ask(new gang.req_gang_short_info { gang_id = _gangData.gangId });
        Ask(new gang.req_my_gang_info());
    }

    /// <summary>
    /// Runs for the tab going off as well as the one coming on; the page being left is just hidden,
    /// and the page being opened keeps its earlier content until the reply arrives.
    /// </summary>
    void ChangeTab(int index, bool on)
    {
        _arrSelected[index].SetActive(on);
        _arrPnl[index].SetActive(on);
        if (!on)
            return;
        if (index == 0)
            Ask(new gang.req_join_list());
        else
            Ask(new gang.req_gang_short_info { gang_id = _gangData.gangId });
    }

    // ---- the request list ----

    public void UpdatePnlApplyList(gang.res_join_list msg)
    {
        if (!hasView)
            return;
        // A full list from the server starts in online order, so a power order chosen before is
        // dropped, for instance when the list is asked for again after agreeing to all.
        _order.Reset(msg.join_list, byPower: false);
        Rebuild();
        UpdateGangMemNum(msg.cnt);
        UpdateCount();
    }

    /// <summary>The number of requests in the title and the empty-list note, both as the list stands now.</summary>
    void UpdateCount()
    {
        view.textNameTitle.Value = GangData.Format("{0} {1}", L("apply"), _listApplyInfo.Count);
        view.negoNoApply.SetActive(_listApplyInfo.Count == 0);
    }

    /// <summary>
    /// Takes the server's member count, from the list reply or from an agreed request, and sets it
    /// against the limit read at show, as in 12/30 after the label.
    /// </summary>
    public void UpdateGangMemNum(int cnt)
    {
        if (hasView)
            view.textPeopleNum.Value = GangData.Format("{0}:{1}/{2}", L("gangMemberNum"), cnt, _maxMemNum);
    }

    /// <summary>Strongest first; equal power keeps its order.</summary>
    public static List<gang.join_info> PowerOrder(IEnumerable<gang.join_info> list) =>
        [.. list.OrderByDescending(j => j.combat_power)];

    /// <summary>Online requests in their order, then the others, most recently seen first.</summary>
    public static List<gang.join_info> OnlineOrder(IEnumerable<gang.join_info> list)
    {
        // Copied once because the source is scanned twice below. Offline times 0, 100, 0, 300 come
        // out as 0, 0, 300, 100, the two online players keeping their order.
        var all = list.ToList();
        return
        [
            .. all.Where(j => j.offline_time == 0),
            .. all.Where(j => j.offline_time != 0).OrderByDescending(j => j.offline_time),
        ];
    }

    void OnClickTextPowerTitle()
    {
        // SortBy tells whether a redraw is needed; when it returns false the list is left as
        // drawn.
        if (_order.SortBy(byPower: true))
            Rebuild();
    }

    void OnClickTextOnlineTitle()
    {
        if (_order.SortBy(byPower: false))
            Rebuild();
    }

    void Rebuild() => _order.Draw(_rows, _listRender, view.negoOnLineTab, view.negoPowerTab);

    void UpdateApplyItem(DynamicItem item)
    {
        // The row data carries an index rather than the request itself, so it is checked against
        // the current list before use.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listApplyInfo.Count)
            return;
        var j = _listApplyInfo[row.index];
        var cell = item.Node;
        GangUi.Head(_loadSprite ??= LoadAssetAsync, cell.Find("goPlayer/imageHead"), j.avatar);
        GangUi.SetText(cell, "goPlayer/txtLv", GangUi.Num(j.lv));
        GangUi.SetTyped(cell, "txtName", j.name);
        GangUi.SetText(cell, "txtPower", GangUi.Num(j.combat_power));
        bool online = j.offline_time == 0;
        // Cells are reused, so both marks are set each time; otherwise one left over from the
        // previous player could stay visible beside the right one.
        cell.Find("imageOnline")?.SetActive(online);
        cell.Find("imageOffline")?.SetActive(!online);
        if (online)
            GangUi.SetText(cell, "imageOnline/textOnline", L("online"));
        else
            GangUi.SetText(cell, "imageOffline/txtOffline", _gangData.GetPassTime(j.offline_time));
        GangUi.SetText(cell, "buttonRefuse/textRefuse", L("refuse"));
        GangUi.SetText(cell, "buttonAgree/textAgree", L("agree"));
        _refuseActions?.Bind(cell.Find("buttonRefuse")?.GetComponent<Button>(), row.index);
        _agreeActions?.Bind(cell.Find("buttonAgree")?.GetComponent<Button>(), row.index);
    }

    /// <summary>
    /// The list may have shrunk since the cell was bound, so an index past its end is ignored. The
    /// action gets the uid, which stays valid when rows move.
    /// </summary>
    void OnRow(int index, Action<int> action)
    {
        if (index < _listApplyInfo.Count)
            action(_listApplyInfo[index].uid);
    }

    void OnClickAgree(int uid)
    {
        if (!_canApprove)
        {
            UIUtil.NewPromptMsg(L("gangApproveTips"));
            return;
        }
        // Compares the member list last stored in GangData with the limit read at show. The row
        // stays until ResAgree calls HideApplyItem with the uid.
        if ((_gangData.gangInfo?.member_list.Count ?? 0) < _maxMemNum)
            Ask(new gang.req_agree { uid = uid });
        else
            UIUtil.NewPromptMsg(L("gangMemberFull"));
    }

    void OnClickRefuse(int uid)
    {
        if (!_canApprove)
        {
            UIUtil.NewPromptMsg(L("gangApproveTips"));
            return;
        }
        Ask(new gang.req_refuse { uid = uid });
        // Removed at once rather than on the reply, because ResRefuse does nothing.
        HideApplyItem(uid);
    }

    /// <summary>An answered request leaves the list; the list keeps its place, and the request dot follows what is left.</summary>
    public void HideApplyItem(int uid)
    {
        if (!hasView)
            return;
        // A uid that is no longer listed gives -1 and changes nothing, so a repeated answer for
        // the same player does no harm.
        int at = _listApplyInfo.FindIndex(j => j.uid == uid);
        if (at < 0)
            return;
        _listApplyInfo.RemoveAt(at);
        Rebuild();
        UpdateCount();
        // Same rule as in ResJoinList, applied to the shortened list, so the dot goes out with the
        // last request without asking the server again.
        AppContext
            .instance.dataMgr.GetData<RedData>()
            .SetSwitchRed(RedData.kGangReq, _listApplyInfo.Count > 0 && _gangData.GetPermission("approval_join"));
        // Goes to the row that moved into the gap, or to the new last row: removing index 4 of 5
        // leaves 4 rows and locates index 3.
        if (_listApplyInfo.Count > 0)
            _listRender?.LocateItemAtIndex(Math.Min(at, _listApplyInfo.Count - 1), 0);
    }

    void OnClickAgreeAll()
    {
        if (!_canApprove)
        {
            UIUtil.NewPromptMsg(L("gangApproveTips"));
            return;
        }
        // Free places by the guild's current level. With a limit of 30 and 27 members, 3 requests
        // are agreed to directly, while 4 bring up the confirmation first; confirming sends the
        // same request.
        int room = GangUi.MaxMember(_gangData.gangInfo?.lv ?? 0) - (_gangData.gangInfo?.member_list.Count ?? 0);
        if (room >= _listApplyInfo.Count)
        {
            Ask(new gang.req_agree_all());
            return;
        }
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = L("agreeAllApplyTips"),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () => Ask(new gang.req_agree_all()),
            }
        );
    }

    void OnClickRefuseAll()
    {
        if (!_canApprove)
        {
            UIUtil.NewPromptMsg(L("gangApproveTips"));
            return;
        }
        // The rows stay until ResRefuseAll asks for the list again and its reply redraws them.
        if (_listApplyInfo.Count > 0)
            Ask(new gang.req_refuse_all());
    }

    // ---- the terms ----

    public void UpdatePnlApplySet(gang.res_gang_short_info info)
    {
        if (!hasView)
            return;
        view.inputAim.Text = info.purpose;
        SetMinLv(info.min_join_lv);
        // Both choices are cleared first, so an approval type that is neither AUTO nor MANUAL
        // leaves none selected instead of the previous one.
        _toggleGroupApprove?.SetAllTogglesOff();
        if (info.approval_type == gang._approval_type.AUTO)
            _arrTogApprove[0].IsOn = true;
        else if (info.approval_type == gang._approval_type.MANUAL)
            _arrTogApprove[1].IsOn = true;
    }

    /// <summary>
    /// Keeps the field and the label in step, for the server's value as well as the two buttons; it
    /// does not limit the value itself, the minus button does that.
    /// </summary>
    void SetMinLv(int lv)
    {
        _minLv = lv;
        view.textMinLv.Value = GangUi.Num(lv);
    }

    void OnClickConfirm()
    {
        if (!_canModifySet)
        {
            UIUtil.NewPromptMsg(L("presidentCanSet"));
            return;
        }
        if (view.inputAim.Text.Length == 0)
        {
            UIUtil.NewPromptMsg(L("enterGangAim"));
            return;
        }
        // Sends all three terms together, changed or not. The approval type follows the auto
        // toggle alone, so with neither toggle on it goes out as MANUAL.
        Ask(
            new gang.req_modify_purpose
            {
                purpose = view.inputAim.Text,
                min_join_lv = _minLv,
                approval_type = view.togAuto.IsOn ? gang._approval_type.AUTO : gang._approval_type.MANUAL,
            }
        );
    }
}
