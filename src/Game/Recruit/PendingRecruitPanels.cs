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
