using Dustwell.Engine.Core;
using Dustwell.Game.App;

namespace Dustwell.Game.WorldMap;

/// <summary>A world-map node named in an event: the node to select or look at.</summary>
public sealed class BigMapArgs(int id) : LogicEventArgs
{
    public int id { get; } = id;

    /// <summary>The selection flashes the node.</summary>
    public bool isFlash { get; set; }

    /// <summary>The tapped node, when a tap raised the event.</summary>
    public Node? node { get; set; }
}
