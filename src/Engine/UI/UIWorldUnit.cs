namespace Dustwell.Engine.UI;

/// <summary>
/// The interface's world unit, in which a distance given to an interface node's world position is measured when it is
/// not in pixels: the interface camera shows ten units over the 720 pixels of the reference height (an orthographic
/// half-height of five), so one unit is 72 reference pixels. Canvas positions are in reference pixels; this converts.
/// </summary>
public static class UIWorldUnit
{
    public const float kReferencePixels = 72f;

    /// <summary>A distance of interface world units as canvas units (reference pixels).</summary>
    public static float ToCanvas(float units) => units * kReferencePixels;
}
