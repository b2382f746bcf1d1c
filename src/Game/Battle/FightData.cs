using Dustwell.Game.App;

namespace Dustwell.Game.Battle;

/// <summary>The player's battle formation. Pending(battle): the formation replies fill it; until then it is empty.</summary>
public sealed class FightData : DataBase
{
    List<int> _buzhenHeroIds = [];

    /// <summary>The hero ids of the current formation.</summary>
    public List<int> GetBuzhenHeroIds() => _buzhenHeroIds;

    public void SetBuzhenHeroIds(List<int> hids) => _buzhenHeroIds = hids;
}
