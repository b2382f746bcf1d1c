/*
 * Shows the player's own guild and leads to the other guild panels. Each show asks the server for
 * the guild's data, and UpdatePnl draws the hall from the res_my_gang_info it is given. The member
 * order lives in _order, which UpdatePnl resets and the two column titles switch; Rebuild then
 * draws its rows through UpdateMemItem. Permissions and red dots come from the shared GangData,
 * fetched in OnInit, which must therefore run before the handlers that use it.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>
/// The guild hall: the guild's information and notice, its members in power or online order, and the way to every
/// other guild panel the player's job allows. It draws only what the server's guild information says.
/// </summary>
public sealed class PnlGangLogic : UIBase<PnlGangView>
{
    // The picture loader that a cell rebind hands on, made once rather than at each rebind.
    Action<string, Action<Sprite?>>? _loadSprite;

    public const string kTemplate = "Assets/Res/UI/Gang/PnlGang";

    GangData _gangData = null!;
    /// <summary>
    /// Holds the member rows and the current order, and is given the two sorting methods to build
    /// the rows with. _listmemInfo and _isSortByPower only read from it.
    /// </summary>
    readonly RosterOrder<gang.member_info> _order = new(PowerOrder, OnlineOrder);

    // The rows in the order shown, and whether that is the power order.
    List<gang.member_info> _listmemInfo => _order.rows;
    bool _isSortByPower => _order.byPower;
    readonly List<DynamicItemData> _rows = [];
    DynamicList? _listRender;
    GangUi.CellActions? _cellActions;
    /// <summary>
    /// Handles of the three dots made in OnInit. 0 means not created, which Release relies on.
    /// </summary>
    uint _redSignInId,
        _redManorId,
        _redApplyId;

    public IReadOnlyList<gang.member_info> listmemInfo => _listmemInfo;
    public bool isSortByPower => _isSortByPower;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        var v = view;
        v.textEnterManor.Value = L("enterGangManor");
        v.textPowerTitle.Value = L("combat_power");
        v.textGangApply.Value = L("gangApply");
        v.textMemRecruit.Value = L("MemberRecruit");
        v.textGangManage.Value = L("gangManage");
        v.textFindGang.Value = L("findGang");
        v.textExitGang.Value = L("exitGang");
        v.negoPnlManageBg.SetActive(false);
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var v = view;
        var ui = UIManager.instance;
        AddClick(v.btnClose, Close);
        AddClick(v.btnSet, () => ui.ShowPanel<PnlGangSetLogic>(UIPanelID.GangSet));
        AddClick(v.btnMail, OnClickMail);
        AddClick(v.btnLog, () => ui.ShowPanel<PnlGangLogLogic>(UIPanelID.GangLog));
        AddClick(v.btnSignIn, () => ui.ShowPanel<PnlGangSignInLogic>(UIPanelID.GangSignIn));
        AddClick(v.btnTranslate, () => { });
        AddClick(v.btnEdit, OnClickEdit);
        AddClick(v.btnEnterManor, () => CloseTo<PnlGangManorLogic>(UIPanelID.GangManor));
        AddClick(v.btnGangApply, () => ui.ShowPanel<PnlGangApplyLogic>(UIPanelID.GangApply));
        AddClick(v.btnMemRecruit, () => { });
        AddClick(v.btnGangManage, () => v.negoPnlManageBg.SetActive(true));
        SetOnClick(
            v.negoPnlManageBg,
            () =>
            {
                v.negoPnlManageBg.SetActive(false);
                UIUtil.ClickMousePos(v.negoPnlManageBg);
            }
        );
        // Opens the guild finder and closes the hall. The finder's OnShow brings the hall back
        // when it hides, as long as the player still has a guild.
        AddClick(
            v.btnFindGang,
            () =>
            {
                v.negoPnlManageBg.SetActive(false);
                ui.ShowPanel<PnlGangJoinLogic>(UIPanelID.GangJoin);
                Close();
            }
        );
        AddClick(v.btnExitGang, OnClickExit);
        SetOnClick(v.textPowerTitle, OnClickTextPowerTitle);
        SetOnClick(v.textOnlineTitle, OnClickTextOnlineTitle);
        AddShownListener(EventDefines.RedGangInfoChange, UpdateBtnRed);
    }

    public override void OnInit()
    {
        _gangData = AppContext.instance.dataMgr.GetData<GangData>();
        _cellActions = new(i =>
        {
            // The index was bound when the cell was drawn, and the member list may have become
            // shorter since; a tap on such a row is ignored.
            if (i < _listmemInfo.Count)
                OnClickMemItem(_listmemInfo[i]);
        });
        _listRender = view.negoContent;
        _listRender.InitRendererList(UpdateMemItem, true);
        var red = AppContext.instance.redPointMgr;
        // Each dot belongs to one button's node. The ids are kept because UpdateBtnRed switches
        // the dots by id and Release destroys them by id.
        _redSignInId = red.CreateRedPoint(view.btnSignIn.Node);
        _redManorId = red.CreateRedPoint(view.btnEnterManor.Node);
        _redApplyId = red.CreateRedPoint(view.btnGangApply.Node);
    }

    /// <summary>
    /// Hides the main panel while the hall is open and brings it back on hiding. The requests only
    /// start the update: texts and members keep their last state until UpdatePnl runs, while the
    /// dots are set at once from the data already held.
    /// </summary>
    public override void OnShow(bool show)
    {
        if (!show)
        {
            UIManager.instance.TweenInMainPnl();
            return;
        }
        UIManager.instance.TweenOutMainPnl();
        ClientServices.current.AskRPC(new gang.req_gang_short_info { gang_id = _gangData.gangId });
        ClientServices.current.AskRPC(new gang.req_my_gang_info());
        UpdateBtnRed();
    }

    public override void Release()
    {
        var red = AppContext.instance.redPointMgr;
        // Ids of 0 are skipped, so a release before OnInit destroys no dots. The dots go before
        // base.Release.
        foreach (var id in new[] { _redSignInId, _redManorId, _redApplyId })
            if (id != 0)
                red.DestroyRedPoint(id);
        base.Release();
    }

    /// <summary>
    /// Without the permission the player gets a prompt and nothing is sent. With it, the server is
    /// first asked whether a mail can be sent; this method opens no mail panel itself.
    /// </summary>
    void OnClickMail()
    {
        if (!_gangData.GetPermission("send_mail"))
            UIUtil.NewPromptMsg(L("sendGangMailTips"));
        else
            ClientServices.current.AskRPC(new gang.req_can_send_mail());
    }

    void OnClickEdit()
    {
        if (_gangData.GetPermission("modify_notice"))
            UIManager.instance.ShowPanel<PnlGangNoticeLogic>(UIPanelID.GangNotice);
        else
            UIUtil.NewPromptMsg(L("noModifyGangNotice"));
    }

    void OnClickExit()
    {
        // Closed before the permission check, so the manage pane is gone whether a prompt or the
        // dialog follows.
        view.negoPnlManageBg.SetActive(false);
        if (!_gangData.GetPermission("quit_gang"))
        {
            UIUtil.NewPromptMsg(L("presidentNoExitGang"));
            return;
        }
        // Leaving needs a second step: req_quit is sent only from the right-hand button's
        // callback, and cancelling sends nothing.
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = L("exitGangTips"),
                leftBtnStr = L("cancel"),
                rightBtnStr = L("confirm"),
                onRightBtn = () => ClientServices.current.AskRPC(new gang.req_quit()),
            }
        );
    }

    /// <summary>The whole hall from the guild's information; each new record re-applies the default member order.</summary>
    public void UpdatePnl(gang.res_my_gang_info info)
    {
        // Without a view the record is dropped here; the next show requests a new one.
        if (!hasView)
            return;
        var v = view;
        UIUtil.SetTyped(v.textTitle, info.name);
        GangUi.Badge(LoadAssetAsync, v.imgGangIcon, info.badge);
        v.textGangId.Value = L("playerIdColon") + GangUi.Num(info.gang_id);
        v.textGangPower.Value = L("gangPowerColon") + GangUi.Num(info.total_combat_power);
        v.textLv.Value = "Lv." + GangUi.Num(info.lv);
        v.sliderLv.Value = GangUi.LevelProgress(info.lv, info.exp);
        // An empty notice is replaced by the default text on screen only; the record itself is not
        // changed.
        UIUtil.SetTyped(v.textNotice, info.notice.Length == 0 ? L("defaultGangNotice") : info.notice);
        // The settings button follows the permission to change the guild's name, and is checked
        // again with each record.
        v.btnSet.Node.SetActive(_gangData.GetPermission("modify_name"));
        // Fills the two column heads and also reports whether all members are online, which picks
        // the starting order below.
        bool allOnline = GangUi.MemberHeads(v.textNameTilte, v.textOnlineTitle, info.member_list, info.lv);
        // A guild whose members are all online opens strongest first.
        _order.Reset(info.member_list, byPower: allOnline);
        Rebuild();
    }

    /// <summary>Strongest first; equal power by job; equal in both keep their order.</summary>
    public static List<gang.member_info> PowerOrder(IEnumerable<gang.member_info> members) =>
        [.. members.OrderByDescending(m => m.combat_power).ThenBy(m => m.job)];

    /// <summary>Online members by job; then the others, last seen first, then by job, then strongest first.</summary>
    public static List<gang.member_info> OnlineOrder(IEnumerable<gang.member_info> members)
    {
        // Copied once because the members are walked twice, for the online and the offline part.
        // An offline_time of 0 means online, and a larger value means seen more recently: times
        // 500, 0 and 900 come out as 0, 900, 500.
        var list = members.ToList();
        return
        [
            .. list.Where(m => m.offline_time == 0).OrderBy(m => m.job),
            .. list.Where(m => m.offline_time != 0)
                .OrderByDescending(m => m.offline_time)
                .ThenBy(m => m.job)
                .ThenByDescending(m => m.combat_power),
        ];
    }

    /// <summary>
    /// SortBy reports whether a redraw is needed, and the rows are rebuilt only then.
    /// </summary>
    public void OnClickTextPowerTitle()
    {
        if (_order.SortBy(byPower: true))
            Rebuild();
    }

    public void OnClickTextOnlineTitle()
    {
        if (_order.SortBy(byPower: false))
            Rebuild();
    }

    /// <summary>
    /// Passes the two tab nodes along with the rows, so the list and the tabs are drawn from the
    /// same order.
    /// </summary>
    void Rebuild() => _order.Draw(_rows, _listRender, view.negoOnLineTab, view.negoPowerTab);

    public void UpdateMemItem(DynamicItem item)
    {
        // A row whose index no longer falls inside the member list is left undrawn.
        if (item.GetData() is not { } row || row.index < 0 || row.index >= _listmemInfo.Count)
            return;
        // The loader is created at the first cell and reused for the later ones.
        DrawMember(_loadSprite ??= LoadAssetAsync, item.Node, _listmemInfo[row.index], _gangData);
        _cellActions?.Bind(item.Node.GetComponent<Button>(), row.index);
    }

    /// <summary>A member's cell as the hall and the member list show it; the player's own row is outlined.</summary>
    public static void DrawMember(
        Action<string, Action<Sprite?>> load,
        Node cell,
        gang.member_info m,
        GangData gangData
    )
    {
        // Works only from its arguments and shared data, not from this panel's fields, so another
        // panel can draw its own cells with it.
        GangUi.Head(load, cell.Find("goPlayer/imageHead"), m.avatar);
        GangUi.SetText(cell, "goPlayer/txtLv", GangUi.Num(m.lv));
        GangUi.SetTyped(cell, "txtName", m.name);
        GangUi.SetText(cell, "txtJob", gangData.GetGangJobName(m.job));
        GangUi.SetText(cell, "txtPower", GangUi.Num(m.combat_power));
        bool online = m.offline_time == 0;
        // Both marks are set each time, because a cell that showed an online member may be drawn
        // again for one who is offline.
        cell.Find("imageOnline")?.SetActive(online);
        cell.Find("imageOffline")?.SetActive(!online);
        // Only the text under the visible mark is filled; for an offline member it is the time
        // passed since offline_time.
        if (online)
            GangUi.SetText(cell, "imageOnline/textOnline", L("online"));
        else
            GangUi.SetText(cell, "imageOffline/txtOffline", gangData.GetPassTime(m.offline_time));
        cell.Find("imageSelected")?.SetActive(m.uid == AppContext.instance.dataMgr.GetData<UserData>().uid);
    }

    public void OnClickMemItem(gang.member_info m)
    {
        // The player's own row opens nothing; the member panel is for the others.
        if (m.uid == AppContext.instance.dataMgr.GetData<UserData>().uid)
            return;
        UIManager.instance.ShowPanel<PnlGangMemLogic>(UIPanelID.GangMem)?.SetUid(m.uid);
    }

    /// <summary>The sign-in, manor and request dots, from the guild's red-dot queries.</summary>
    public void UpdateBtnRed()
    {
        // Runs from the red-dot event as well as from OnShow, so the view is checked before the
        // dots are touched.
        if (!hasView)
            return;
        var red = AppContext.instance.redPointMgr;
        red.SetRedPointShow(_redSignInId, _gangData.IsShowSignInRed());
        // One dot stands for three queries: the manor button is marked when technology, tasks or
        // the boss has something to show.
        red.SetRedPointShow(
            _redManorId,
            _gangData.IsShowTechRed() || _gangData.IsShowTaskRed() || _gangData.IsShowBossRed()
        );
        red.SetRedPointShow(_redApplyId, _gangData.IsShowApplyRed());
    }
}
