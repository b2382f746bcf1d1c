using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>The static-scene renderer on the main camera.</summary>
public sealed class QuadTreeRenderer : Component
{
    /// <summary>The weather changes the picture every frame: the still cache is not used while it is set.</summary>
    public const int UPDATE_FLAG_WEATHER = 1 << 5; // Pending(quadtree): the value of the update flags

    /// <summary>Has the cached static rendering redrawn on the next frame.</summary>
    public static void RefeshStaticObject() { } // Pending(scene): the quad-tree cache

    /// <summary>Sets or clears one reason to redraw the static scene every frame.</summary>
    public static void SetUpdateFlag(int flag, bool on) { } // Pending(quadtree): the update flags
}
