using Dustwell.Game.Hud;

namespace Dustwell.Game.WorldMap;

/// <summary>The instance stages.</summary>
// Pending(worldmap): the panel itself; until then an opening says the feature is not in this version.
public sealed class PnlSelectTranscriptLogic : PendingPanel { }
