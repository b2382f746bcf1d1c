using Dustwell.Game.UI;

namespace Dustwell.Game.Recruit;

/// <summary>Recruiting. Pending(recruit): no free recruit.</summary>
public sealed partial class RecruitData : App.DataBase
{
    /// <summary>Recruit kind to the server time its free recruit comes back.</summary>
    public Dictionary<int, int> GetRecruitBubbleTime() => [];
}
