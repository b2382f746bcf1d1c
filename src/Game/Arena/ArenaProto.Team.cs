/*
 * Keeps the client's view of the player's arena team in step with the server and starts or shows
 * team fights. RegisterTeam, called by the constructor, links each message type to its static
 * handler. Replies to a membership change are not read for the new state: the handler asks for the
 * team again, and the answer comes back through ResTeamMyRank, which stores it and redraws the
 * panels. A fight arrives as ResTeamFight with the result and ResTeamFightStep with the games to
 * play.
 */
using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>
/// The team arena's replies: the team as the server holds it goes to <see cref="ArenaData.teamMyInfo"/> and the
/// shown team panels; every change of membership ends in asking for the team again.
/// </summary>
public sealed partial class ArenaProto
{
    /// <summary>
    /// A server message reaches its handler through its line here, so a new ResTeam method also
    /// needs one.
    /// </summary>
    void RegisterTeam()
    {
        RegisterRpcFunc<arena.res_team_defence_team>(ResTeamDefenceTeam);
        RegisterRpcFunc<arena.res_team_defence_team_set>(ResTeamDefenceTeamSet);
        RegisterRpcFunc<arena.res_team_rank>(ResTeamRank);
        RegisterRpcFunc<arena.res_team_my_rank>(ResTeamMyRank);
        RegisterRpcFunc<arena.res_team_refresh_team>(ResTeamRefreshTeam);
        RegisterRpcFunc<arena.res_team_req_join>(ResTeamReqJoin);
        RegisterRpcFunc<arena.res_team_create>(ResTeamCreate);
        RegisterRpcFunc<arena.res_team_req_list>(ResTeamReqList);
        RegisterRpcFunc<arena.res_team_agree>(ResTeamAgree);
        RegisterRpcFunc<arena.res_team_refuse>(ResTeamRefuse);
        RegisterRpcFunc<arena.res_team_member_detail>(ResTeamMemberDetail);
        RegisterRpcFunc<arena.res_team_disband>(ResTeamDisband);
        RegisterRpcFunc<arena.res_team_exit>(ResTeamExit);
        RegisterRpcFunc<arena.res_team_transfer>(ResTeamTransfer);
        RegisterRpcFunc<arena.res_team_kick>(ResTeamKick);
        RegisterRpcFunc<arena.res_team_submit>(ResTeamSubmit);
        RegisterRpcFunc<arena.res_team_order_get>(ResTeamOrderGet);
        RegisterRpcFunc<arena.res_team_order_set>(ResTeamOrderSet);
        RegisterRpcFunc<arena.res_team_refresh_fighter>(ResTeamRefreshFighter);
        RegisterRpcFunc<arena.res_team_fight>(ResTeamFight);
        RegisterRpcFunc<arena.res_team_fight_step>(ResTeamFightStep);
        RegisterRpcFunc<arena.res_team_history>(ResTeamHistory);
        RegisterRpcFunc<arena.res_team_other_defence_team>(ResTeamOtherDefenceTeam);
    }

    /// <summary>
    /// The message's own list is kept, not a copy. ArenaData later empties that same list when the
    /// season has closed, and RemoveHero takes heroes out of it.
    /// </summary>
    public static void ResTeamDefenceTeam(arena.res_team_defence_team msg) => Data.SetTeamDefenceTeam(msg.hids);

    /// <summary>
    /// The stored defence team is left as it is; only the player's team and the ladder are asked
    /// for again.
    /// </summary>
    public static void ResTeamDefenceTeamSet(arena.res_team_defence_team_set msg) => AskTeamLadder();

    /// <summary>The join request needs no answer: the entry hall marked the team as applied to already.</summary>
    public static void ResTeamReqJoin(arena.res_team_req_join msg) { }

    public static void ResTeamCreate(arena.res_team_create msg) => AskMyTeam();

    /// <summary>The application panel hid the refused row and lowered the count as it sent the refusal.</summary>
    public static void ResTeamRefuse(arena.res_team_refuse msg) { }

    /// <summary>
    /// Until ResTeamMyRank gets the answer, teamMyInfo still holds the disbanded team.
    /// </summary>
    public static void ResTeamDisband(arena.res_team_disband msg) => AskMyTeam();

    public static void ResTeamExit(arena.res_team_exit msg) => AskMyTeam();

    public static void ResTeamTransfer(arena.res_team_transfer msg) => AskMyTeam();

    public static void ResTeamKick(arena.res_team_kick msg) => AskMyTeam();

    public static void ResTeamSubmit(arena.res_team_submit msg) => AskTeamLadder();

    public static void ResTeamOrderSet(arena.res_team_order_set msg) => AskMyTeam();

    /// <summary>
    /// The list is not kept in ArenaData, so it is dropped when the panel does not exist.
    /// </summary>
    public static void ResTeamRank(arena.res_team_rank msg) =>
        Existing<PnlArenaTeamLogic>(UIPanelID.ArenaTeam)?.UpdateRankList(msg.rank_list);

    public static void ResTeamMyRank(arena.res_team_my_rank msg)
    {
        // Stored before the panels are told, so a panel reading teamMyInfo while it updates finds
        // the new team. A hidden panel is not told and has only this stored copy to draw from.
        Data.SetMyTeamInfo(msg);
        Shown<PnlArenaTeamLogic>(UIPanelID.ArenaTeam)?.UpdateMyRank(msg);
        Shown<PnlTeamMgrLogic>(UIPanelID.TeamMgr)?.SetTeamInfo(msg);
    }

    public static void ResTeamRefreshTeam(arena.res_team_refresh_team msg)
    {
        // An empty list is handed over too, and the prompt follows even when there is no panel.
        Existing<PnlEntryHallLogic>(UIPanelID.EntryHall)?.UpdateTeamList(msg.team_list);
        if (msg.team_list.Count == 0)
            Prompt(kNoTeam);
    }

    public static void ResTeamReqList(arena.res_team_req_list msg)
    {
        // The setter fires the dot's event on each write, even for an unchanged count, and does so
        // whether or not the panel exists.
        Data.applyNumber = msg.req_list.Count;
        Existing<PnlTeamApplyLogic>(UIPanelID.TeamApply)?.UpdateReqList(msg.req_list);
    }

    public static void ResTeamAgree(arena.res_team_agree msg)
    {
        // Only a visible panel drops the accepted applicant's row; the new member shows up through
        // the team request that follows.
        Shown<PnlTeamApplyLogic>(UIPanelID.TeamApply)?.HideItem(msg.uid);
        AskMyTeam();
    }

    public static void ResTeamMemberDetail(arena.res_team_member_detail msg) =>
        Existing<PnlDefendTeamLogic>(UIPanelID.DefendTeam)?.UpdateTeamDefendList(msg.hero_list);

    public static void ResTeamOrderGet(arena.res_team_order_get msg) =>
        Existing<PnlTeamOrderLogic>(UIPanelID.TeamOrder)?.UpdatePnl(msg);

    public static void ResTeamRefreshFighter(arena.res_team_refresh_fighter msg)
    {
        Existing<PnlTeamRivalLogic>(UIPanelID.TeamRival)?.UpdatePlayerList(msg.fighter_list, msg.free_cnt);
        if (msg.fighter_list.Count == 0)
            Prompt(kNoPlayer);
    }

    public static void ResTeamFight(arena.res_team_fight msg)
    {
        SetFightModule(ArenaData.kTeam);
        Data.SetTeamResult(msg);
        // A played series stops here, with its result waiting in teamResult.
        if (!IsSkipFight)
            return;
        // The panel is handed nothing, so the result has to be in ArenaData before it opens.
        UI.ShowPanel<PnlTeamResultLogic>(UIPanelID.TeamResult);
        AskTeamLadder();
    }

    public static void ResTeamFightStep(arena.res_team_fight_step msg)
    {
        // Entries count from 0 and gameTime from 1: game 1 is arrTeamFightInfo[0], game 3 is
        // arrTeamFightInfo[2].
        Data.SetTeamFightInfo(msg);
        ClientServices.current.AskRPC(new arena.req_fight_record { fid = msg.fid1 });
        Data.gameTime = 1;
    }

    public static void ResTeamHistory(arena.res_team_history msg) =>
        Existing<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.UpdateRecordList(msg);

    public static void ResTeamOtherDefenceTeam(arena.res_team_other_defence_team msg) =>
        Existing<PnlTeamInfoLogic>(UIPanelID.TeamInfo)?.UpdateDefendTeam(msg);
}
