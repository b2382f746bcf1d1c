using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The guild boss panel, which the battle result opens on the way to the town and a guild boss formation returns to.</summary>
// Pending(guild): the panel itself; until then it says so.
public sealed class PnlGangBossLogic : PendingPanel;

/// <summary>Opens the guild boss panel from the battle result.</summary>
// Pending(guild): the guild boss panel itself; until then opening it says so.
public static class GangBossPanelStandIn
{
    public static void Show() => PendingPanel.PromptUnavailable();
}
