/*
 * Draws the player's own team and offers the actions that fit the player's role. The team arrives
 * through SetTeamInfo, before or after the template is ready, and UpdatePnl draws it from there or
 * from OnInit. Whether the player is the leader is worked out on each drawing by comparing the
 * user's uid with the team's leader. Disband, leave and submit go through SendAndClose, while
 * applications and member cards open other panels.
 */
using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The player's team before it is submitted: its members with level, power and the leader's crown, and the leader's
/// disband, applications and submit, or a member's leave. Each member opens that member's defence card.
/// </summary>
public sealed class PnlTeamMgrLogic : UIBase<PnlTeamMgrView>
{
    public const string kTemplate = "Assets/Res/UI/Arena/PnlTeamMgr";

    arena.res_team_my_rank? _teamInfo;
    readonly Node?[] _arrMemGo = new Node?[ArenaEnum.kTeamMemNum];
    /// <summary>
    /// Handle of the red point on the applications button; 0 means none is held.
    /// </summary>
    uint _btnTeamArenaApply;

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        var text = Localization.instance;
        view.textTitle.Value = text.GetValue("teamMgr");
        view.textBreak.Value = text.GetValue("breakTeam");
        view.textApply.Value = text.GetValue("applyInfo");
        view.textCommit.Value = text.GetValue("commitTeam");
        view.textExit.Value = text.GetValue("exitTeam");
        AddClick(view.btnClose, Close);
        AddClick(view.btnBreak, () => SendAndClose(new arena.req_team_disband()));
        AddClick(view.btnApply, () => UIManager.instance.ShowPanel<PnlTeamApplyLogic>(UIPanelID.TeamApply));
        AddClick(view.btnCommit, OnClickCommit);
        AddClick(view.btnExit, () => SendAndClose(new arena.req_team_exit()));
    }

    public override void OnInit()
    {
        // UpdatePnl walks this array and skips null places, so it must be filled before a team
        // that was set early is drawn below.
        _arrMemGo[0] = view.negoMem1;
        _arrMemGo[1] = view.negoMem2;
        _arrMemGo[2] = view.negoMem3;
        _btnTeamArenaApply = AppContext.instance.redPointMgr.CreateRedPoint(view.btnApply.Node, RedModule.TeamArena);
        if (_teamInfo is not null)
            UpdatePnl();
    }

    public override void OnShow(bool show)
    {
        if (show)
            AppContext.instance.redPointMgr.TeamArenaApplyChange();
    }

    public override void ReleaseEvent()
    {
        // The handle is zeroed after use, so a second release does not destroy the same red point
        // again.
        if (_btnTeamArenaApply != 0)
            AppContext.instance.redPointMgr.DestroyRedPoint(_btnTeamArenaApply);
        _btnTeamArenaApply = 0;
        base.ReleaseEvent();
    }

    /// <summary>The team to show; drawn at once once the view is bound.</summary>
    public void SetTeamInfo(arena.res_team_my_rank? info)
    {
        // A null team is stored but not drawn: the view keeps what it showed, and OnClickCommit
        // then refuses to submit.
        _teamInfo = info;
        if (hasView && info is not null)
            UpdatePnl();
    }

    void UpdatePnl()
    {
        // Both callers test for null first; a new caller must do the same.
        var info = _teamInfo!;
        bool leader = AppContext.instance.dataMgr.GetData<UserData>().uid == info.leader;
        // The leader gets disband, applications and submit; any other member gets only the exit
        // button, so the two sets never show together.
        view.btnBreak.Node.SetActive(leader);
        view.btnApply.Node.SetActive(leader);
        view.btnCommit.Node.SetActive(leader);
        view.btnExit.Node.SetActive(!leader);
        // Summed from the members drawn, in a long so that large powers have room. Members of
        // 1000, 2000 and 1500 give 4500.
        long total = 0;
        for (int i = 0; i < _arrMemGo.Length; i++)
        {
            var node = _arrMemGo[i];
            if (node is null)
                continue;
            bool shown = i < info.member_list.Count;
            node.SetActive(shown);
            if (!shown)
                continue;
            var member = info.member_list[i];
            PnlArenaTeamLogic.SetText(node.Find("txtLv"), member.level);
            PnlArenaTeamLogic.SetText(node.Find("txtPower"), member.combat_power);
            node.Find("imageLeader")?.SetActive(member.uid == info.leader);
            UIUtil.UpdatePlayerHead(LoadAssetAsync<Sprite>, node.Find("imageHeadIcon"), member.avatar);
            total += member.combat_power;
            // Copied to a local of this pass, so each member's click keeps its own uid.
            int uid = member.uid;
            // The uid is handed over after the panel is opened, and only if ShowPanel returned
            // one.
            SetOnClick(
                node,
                () =>
                    UIManager
                        .instance.ShowPanel<PnlDefendTeamLogic>(UIPanelID.DefendTeam)
                        ?.SetUid(uid, ArenaData.kTeam, 0)
            );
        }
        view.textPower.Value = total.ToString(CultureInfo.InvariantCulture);
    }

    void OnClickCommit()
    {
        // An incomplete or missing team is stopped here with a prompt, and the panel stays open.
        // With a team size of three, two members are refused and three go through.
        if (_teamInfo is null || _teamInfo.member_list.Count < ArenaEnum.kTeamMemNum)
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("noEnoughMemToCommit"));
            return;
        }
        SendAndClose(new arena.req_team_submit());
    }

    /// <summary>
    /// Closes without waiting for the reply, so whatever the server answers has to be shown
    /// elsewhere.
    /// </summary>
    void SendAndClose(object request)
    {
        GFunc.AskRPC(request);
        Close();
    }
}
