using System.Numerics;

namespace Dustwell.Game.Hud;

/// <summary>The kinds of reward that fly to the currency bar.</summary>
public enum CollectionType
{
    food = 1,
    gold = 2,
    diamond = 3,
    people = 4,
    exp = 5,
    vipexp = 6,
    Building = 7,
}

/// <summary>Reward icons flying to the currency bar.</summary>
// Pending(hud): the flight itself; until then the action runs at once.
public static class FlyRewardMgr
{
    public static void FlyReward(CollectionType type, int num, Vector3 startPos, Action? callback) =>
        callback?.Invoke();
}
