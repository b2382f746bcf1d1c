namespace Dustwell.Game.Scene;

/// <summary>The instanced renderer's settings.</summary>
public static class GPURendering
{
    /// <summary>Automatic level of detail of instanced drawing, set by the quality levels.</summary>
    public static int autoLod { get; set; } // Pending(scene): instanced drawing reads it
}
