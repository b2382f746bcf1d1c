using Dustwell.Game.App;

namespace Dustwell.Game.Battle;

/// <summary>The player's fight state that other features read: the heroes of the current formation.</summary>
// Pending(battle): the formation messages fill it; until then the formation is empty.
public sealed class FightData : DataBase
{
    readonly List<int> _buzhenHeroIds = [];

    public List<int> GetBuzhenHeroIds() => _buzhenHeroIds;

    /// <summary>How the current battle reached its scene.</summary>
    // Pending(fight): the battle script sets it; until then every battle brings its own combatants.
    public static FightType fighteType { get; set; } = FightType.Fight;
}
