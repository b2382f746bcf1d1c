using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena;

/// <summary>The best-of-three series being played, as the arena replies leave it.</summary>
// Pending(arena): ArenaData.gameTime, arrCrossFightInfo, arrTeamFightInfo, crossMyInfo, crossEnemyInfo,
// teamMyInfo, teamEnemyInfo and crossResult; until the arena replies fill them no series runs.
public static class ArenaSeries
{
    public static int gameTime { get; set; }

    public static string[] arrCrossFightInfo { get; set; } = [];

    public static string[] arrTeamFightInfo { get; set; } = [];

    public static arena.res_cross_my_rank crossMyInfo { get; set; } = new();

    public static arena.cross_fighter_info crossEnemyInfo { get; set; } = new();

    public static arena.res_team_my_rank teamMyInfo { get; set; } = new();

    public static arena.team_fighter_info teamEnemyInfo { get; set; } = new();

    public static arena.res_cross_fight crossResult { get; set; } = new();
}
