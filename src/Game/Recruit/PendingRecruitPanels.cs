using Dustwell.Game.UI;

namespace Dustwell.Game.Recruit;

/// <summary>The exchange of an owned hero. Pending(recruit): built with the hero exchange.</summary>
public sealed class PnlRecruitExchageLogic : PendingPanel
{
    public void SetCamp(int camp, int bid) { }
}

/// <summary>The recruit of one camp. Pending(recruit): built with the directional recruit.</summary>
public sealed class PnlDirectionalRecruitLogic : PendingPanel
{
    public void SetData(int buildingType, int bid) { }
}

/// <summary>The random recruit's log. Pending(recruit): built with the preview and log panels.</summary>
public sealed class PnlRecruitLogLogic : PendingPanel;

/// <summary>The heroes a random recruit may give. Pending(recruit): built with the preview and log panels.</summary>
public sealed class PnlRecruitPreviewLogic : PendingPanel;

/// <summary>The random recruit's odds. Pending(recruit): built with the probability panels.</summary>
public sealed class PnlRecruitProbabilityLogic : PendingPanel;
