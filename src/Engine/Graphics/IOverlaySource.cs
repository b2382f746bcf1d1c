namespace Dustwell.Engine.Graphics;

/// <summary>
/// Something drawn over the 3D picture, such as an interface canvas. The renderer asks each registered source, in
/// ascending <see cref="SortingOrder"/> (equal orders keep their registration order), to fill a draw list in screen
/// pixels with the origin at the bottom-left.
/// </summary>
public interface IOverlaySource
{
    int SortingOrder { get; }

    /// <summary>Adds this frame's geometry to <paramref name="list"/>, which arrives cleared.</summary>
    void Fill(DrawList list, int width, int height);

    /// <summary>
    /// Whether this frame's geometry hides the whole screen behind opaque pixels, so that nothing drawn before it can
    /// be seen. Asked just before the frame's <see cref="Fill"/>.
    /// </summary>
    bool CoversScreen(int width, int height) => false;

    /// <summary>
    /// This frame's geometry as a list the source keeps itself, drawn as it stands instead of copied by
    /// <see cref="Fill"/>; null when the source fills a list each frame.
    /// </summary>
    DrawList? FilledList(int width, int height) => null;
}
