using Dustwell.Game.UI.Widgets;

namespace Dustwell.Game.BuildingPanels;

/// <summary>One entry of the building shop: a type, whether more can be built now, and what the next one waits for.</summary>
public sealed class ShopItem : DynamicItemData
{
    public int type;

    /// <summary>1 can build now, 0 locked, -1 every unlockable one is built.</summary>
    public int opened;
    public int maxCount;
    public int buildingCount;
    public int needRound;
    public int needTownLv;

    /// <summary>0 not new, 1 newly unlocked, 2 a road that can be built.</summary>
    public int newUnlock;
    public int tab;
}
