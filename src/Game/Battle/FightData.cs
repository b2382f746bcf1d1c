using Dustwell.Game.App;

namespace Dustwell.Game.Battle;

/// <summary>The player's fight state that other features read: the heroes of the current formation.</summary>
// Pending(battle): the formation messages fill it; until then the formation is empty.
public sealed class FightData : DataBase
{
    readonly List<int> _buzhenHeroIds = [];

    public List<int> GetBuzhenHeroIds() => _buzhenHeroIds;
}
