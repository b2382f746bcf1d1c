namespace Dustwell.Game.Shop;

/// <summary>The time-limited packages. Pending(shop): no package is offered for a missing resource yet.</summary>
public static class TimePackageMgr
{
    public static void NotEnoughResId(string resId) { }

    public static void NotEnoughGold() { }
}
