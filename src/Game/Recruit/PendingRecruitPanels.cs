using Dustwell.Game.UI;

namespace Dustwell.Game.Recruit;

/// <summary>The random recruit's log. Pending(recruit): built with the preview and log panels.</summary>
public sealed class PnlRecruitLogLogic : PendingPanel;

/// <summary>The heroes a random recruit may give. Pending(recruit): built with the preview and log panels.</summary>
public sealed class PnlRecruitPreviewLogic : PendingPanel;
