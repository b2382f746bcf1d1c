using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>The guild boss panel, which the battle result opens on the way to the town and a guild boss formation returns to.</summary>
// Pending(guild): the panel itself; until then it says so.
public sealed class PnlGangBossLogic : PendingPanel;
