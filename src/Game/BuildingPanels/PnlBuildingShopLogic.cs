using Dustwell.Game.Hud;

namespace Dustwell.Game.BuildingPanels;

/// <summary>The building shop: the buildings the player may place.</summary>
// Pending(buildingpanels): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlBuildingShopLogic : PendingPanel { }
