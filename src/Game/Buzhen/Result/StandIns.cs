// Stand-ins for what the battle result panels need of modes still being built; each goes when its owner's class lands.
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Buzhen
{
    /// <summary>What a panel of a mode still to come says when the result panels open it.</summary>
    static class PendingPanelPrompt
    {
        public static void Show() => UIUtil.NewPromptMsg(Localization.instance.GetValue(PendingPanel.kUnavailable));
    }
}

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

    /// <summary>The arena panels the battle result and the series lead to.</summary>
    // Pending(arena): the base and cross-server arena panel and the team arena's result; until then opening one
    // says so.
    public static class ArenaResultPanelStandIns
    {
        public static void ShowBaseCross(string moduleName) => Buzhen.PendingPanelPrompt.Show();

        public static void ShowTeamResult() => Buzhen.PendingPanelPrompt.Show();
    }
}

namespace Dustwell.Game.Guild
{
    /// <summary>The guild boss the player fights.</summary>
    // Pending(guild): GangData.curBossInfo; until the guild replies no boss is known.
    public static class GangBossStandIn
    {
        public static gang.res_cur_boss_info curBossInfo { get; set; } = new();
    }

    /// <summary>The guild boss panel, which the battle result opens on the way to the town.</summary>
    // Pending(guild): the guild boss panel itself; until then opening it says so.
    public static class GangBossPanelStandIn
    {
        public static void Show() => Buzhen.PendingPanelPrompt.Show();
    }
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

    /// <summary>The buff choice panel the battle result opens after a skipped expedition fight.</summary>
    // Pending(expedition): the buff choice panel itself; until then opening it says so.
    public static class ExpeditionBuffPanelStandIn
    {
        public static void Show(expedition.res_view_buff buff) => Buzhen.PendingPanelPrompt.Show();
    }

    /// <summary>The adventure map's closing effect after a fight.</summary>
    // Pending(expedition): AdventureScene.PlayPassEffect; until then the adventure map has nothing to play.
    public static class AdventurePassStandIn
    {
        public static void PlayPassEffect() { }
    }
}
