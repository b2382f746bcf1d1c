namespace Dustwell.Engine.Rendering;

/// <summary>The drawing settings that a chosen quality sets for every picture rather than for one camera.</summary>
public static class QualitySettings
{
    /// <summary>
    /// Halvings of texture resolution: a picture that keeps smaller copies (<see cref="Graphics.Texture.Mipmapped"/>)
    /// is drawn from the copy this many levels down, or its smallest. 0 draws every picture whole.
    /// </summary>
    public static int TextureMipsDropped { get; set; }
}
