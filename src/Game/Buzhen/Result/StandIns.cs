// Stand-ins for what the battle result panels need of modes still being built; each goes when its owner's class lands.
using Dustwell.Game.Hud;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Arena
{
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

    /// <summary>Pending(arena): the base and cross-server arena panel.</summary>
    public sealed class PnlBaseCrossLogic : PendingPanel
    {
        public void SetModuleName(string moduleName) { }
    }

    /// <summary>Pending(arena): the team arena's result.</summary>
    public sealed class PnlTeamResultLogic : PendingPanel;
}

namespace Dustwell.Game.Guild
{
    /// <summary>The guild boss the player fights.</summary>
    // Pending(guild): GangData.curBossInfo; until the guild replies no boss is known.
    public static class GangBossStandIn
    {
        public static gang.res_cur_boss_info curBossInfo { get; set; } = new();
    }

    /// <summary>Pending(guild): the guild boss panel.</summary>
    public sealed class PnlGangBossLogic : PendingPanel;
}

namespace Dustwell.Game.Expedition
{
    /// <summary>The expedition's buff choice after a fight.</summary>
    // Pending(expedition): ExpeditionData.showBuffView, isChooseBuff and viewBuff; until then no buff is offered.
    public static class ExpeditionBuffStandIn
    {
        public static bool showBuffView { get; set; }

        public static bool isChooseBuff => false;

        public static expedition.res_view_buff viewBuff { get; set; } = new();
    }

    /// <summary>Pending(expedition): the buff choice panel.</summary>
    public sealed class PnlExpeditionBuffChooseLogic : PendingPanel
    {
        public void SetData(expedition.res_view_buff buff) { }
    }

    /// <summary>The adventure map's closing effect after a fight.</summary>
    // Pending(expedition): AdventureScene.PlayPassEffect; until then the adventure map has nothing to play.
    public static class AdventurePassStandIn
    {
        public static void PlayPassEffect() { }
    }
}
