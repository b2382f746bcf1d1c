using Dustwell.Game.App;

namespace Dustwell.Game.Mission;

/// <summary>The tutorial guide's progress.</summary>
public sealed class GuideData : DataBase
{
    /// <summary>The highest guide step the player has reached.</summary>
    public int maxId { get; set; } // Pending(mission): the guide list from the server
}
