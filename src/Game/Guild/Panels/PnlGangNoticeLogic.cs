using Dustwell.Game.UI;

namespace Dustwell.Game.Guild;

/// <summary>Editing the guild's notice.</summary>
// Pending(guild): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlGangNoticeLogic : PendingPanel;
