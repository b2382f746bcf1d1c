using Dustwell.Game.App;

namespace Dustwell.Game.Hero;

/// <summary>The player's heroes.</summary>
// Pending(hero): the hero records; until then the player has none.
public sealed class HeroData : DataBase
{
    /// <summary>The configuration id of a hero, or none.</summary>
    public int? GetConfId(int hid) => null;
}
