using Dustwell.Game.App;

namespace Dustwell.Game.Mission;

/// <summary>The tutorial guide's progress.</summary>
public sealed class GuideData : DataBase
{
    /// <summary>The highest guide step the player has reached.</summary>
    public int maxId { get; set; } // Pending(mission): the guide list from the server

    /// <summary>Whether the guide is still to run. Pending(mission): no guide list yet, so none is.</summary>
    public bool HasGuide(string guideId) => false;
}
