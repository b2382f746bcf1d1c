using Dustwell.Game.Hud;

namespace Dustwell.Game.WorldMap;

/// <summary>The world-map overview of the chapters.</summary>
// Pending(worldmap): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlWorldMapLogic : PendingPanel { }
