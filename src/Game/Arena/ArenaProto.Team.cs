using Dustwell.Game.App;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The team arena's replies.</summary>
public sealed partial class ArenaProto
{
    void RegisterTeam()
    {
        RegisterRpcFunc<arena.res_team_defence_team>(ResTeamDefenceTeam);
        RegisterRpcFunc<arena.res_team_defence_team_set>(_ => AskTeamLadder());
        RegisterRpcFunc<arena.res_team_my_rank>(ResTeamMyRank);
        RegisterRpcFunc<arena.res_team_req_list>(ResTeamReqList);
        RegisterRpcFunc<arena.res_team_fight>(ResTeamFight);
        RegisterRpcFunc<arena.res_team_fight_step>(ResTeamFightStep);
        RegisterRpcFunc<arena.res_team_history>(ResTeamHistory);
        // Pending(arena): the other team replies, with the team panels.
    }

    public static void ResTeamDefenceTeam(arena.res_team_defence_team msg) => Data.SetTeamDefenceTeam(msg.hids);

    public static void ResTeamMyRank(arena.res_team_my_rank msg) => Data.SetMyTeamInfo(msg);

    public static void ResTeamReqList(arena.res_team_req_list msg) => Data.applyNumber = msg.req_list.Count;

    public static void ResTeamFight(arena.res_team_fight msg)
    {
        SetFightModule(ArenaData.kTeam);
        Data.SetTeamResult(msg);
        if (!IsSkipFight)
            return;
        UI.ShowPanel<PnlTeamResultLogic>(UIPanelID.TeamResult);
        AskTeamLadder();
    }

    public static void ResTeamFightStep(arena.res_team_fight_step msg)
    {
        Data.SetTeamFightInfo(msg);
        ClientServices.current.AskRPC(new arena.req_fight_record { fid = msg.fid1 });
        Data.gameTime = 1;
    }

    public static void ResTeamHistory(arena.res_team_history msg) =>
        Existing<PnlArenaRecordLogic>(UIPanelID.ArenaRecord)?.UpdateRecordList(msg);
}
