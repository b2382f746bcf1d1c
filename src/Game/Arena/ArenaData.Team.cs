using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The team arena's part of the arena state: the player's team, its defence, applications and series.</summary>
public sealed partial class ArenaData
{
    List<int> _teamDefendTeam = [];
    DateTime _arenaTeamCloseTime = DateTime.MinValue;

    public arena.res_team_fight teamResult { get; set; } = new();

    /// <summary>The player's team (members, leader, submitted flag) as last told.</summary>
    public arena.res_team_my_rank teamMyInfo { get; set; } = new();

    /// <summary>The opponent team being fought.</summary>
    public arena.team_fighter_info teamEnemyInfo { get; set; } = new();

    /// <summary>The fight ids of games 1 to 3 of the running team best-of-three; "0" marks a game not fought.</summary>
    public string[] arrTeamFightInfo { get; set; } = [];

    /// <summary>The team record being replayed.</summary>
    public arena.team_history_info teamHistory { get; set; } = new();

    int _applyNumber;

    /// <summary>Pending applications to the player's arena team; each write tells the team-arena dot.</summary>
    public int applyNumber
    {
        get => _applyNumber;
        set
        {
            _applyNumber = value;
            GFunc.FireEvent(EventDefines.RedArenaTeamApplyChange);
        }
    }

    public void SetMyTeamInfo(arena.res_team_my_rank info) => teamMyInfo = info;

    public void SetEnemyTeamInfo(arena.team_fighter_info info) => teamEnemyInfo = info;

    public void SetTeamResult(arena.res_team_fight result) => teamResult = result;

    public void SetTeamHistoryInfo(arena.team_history_info info) => teamHistory = info;

    public void SetTeamFightInfo(arena.res_team_fight_step step) =>
        arrTeamFightInfo = [step.fid1, step.fid2, step.fid3];

    public void SetTeamDefenceTeam(List<int> hids)
    {
        _teamDefendTeam = hids;
        _arenaTeamCloseTime = GetNextCloseTime(kTeam);
    }

    /// <summary>The team-arena defence, emptied first once its season has closed.</summary>
    public List<int> GetTeamDefenceTeam()
    {
        if (BeginTime(kTeam) != 0 && Now > _arenaTeamCloseTime)
            _teamDefendTeam.Clear();
        return _teamDefendTeam;
    }
}
