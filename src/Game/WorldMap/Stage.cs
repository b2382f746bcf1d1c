using Dustwell.Game.Scene;

namespace Dustwell.Game.WorldMap;

/// <summary>A node of the world map, registered under its node id.</summary>
// Pending(worldmap): the node's model, state and taps.
public sealed class Stage(uint id) : ObjectBase(id, isUI: false);
