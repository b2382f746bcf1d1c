using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>The static-scene renderer on the main camera.</summary>
public sealed class QuadTreeRenderer : Component
{
    /// <summary>Has the cached static rendering redrawn on the next frame.</summary>
    public static void RefeshStaticObject() { } // Pending(scene): the quad-tree cache
}
