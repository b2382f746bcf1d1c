using Dustwell.Game.UI;

namespace Dustwell.Game.Recruit;

/// <summary>Recruiting. Pending(recruit): no free recruit, and both halls count as visited today.</summary>
public sealed class RecruitData : App.DataBase
{
    /// <summary>Recruit kind to the server time its free recruit comes back.</summary>
    public Dictionary<int, int> GetRecruitBubbleTime() => [];

    public bool isOpenedGamblingHouse => true;

    public bool isOpenedDanceHall => true;
}

/// <summary>The exchange of recruit tokens. Pending(recruit).</summary>
public sealed class PnlRecruitExchageLogic : PendingPanel
{
    public void SetCamp(int camp, int bid) { }
}

/// <summary>The recruit of one camp. Pending(recruit).</summary>
public sealed class PnlDirectionalRecruitLogic : PendingPanel
{
    public void SetData(int buildingType, int bid) { }
}
