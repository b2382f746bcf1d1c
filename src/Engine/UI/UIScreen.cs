namespace Dustwell.Engine.UI;

/// <summary>
/// The size of the drawable in pixels, which root canvases fill. The host sets it when the window changes; drawing
/// sets it from the size it is asked to fill. Until then it is the 1280x720 reference.
/// </summary>
public static class UIScreen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == Width && height == Height))
            return;
        Width = width;
        Height = height;
        UIChange.Bump();
    }
}

/// <summary>
/// A counter raised by every change that alters what a canvas draws but does not move a node (a colour, a sprite,
/// a text, a mask switched on). Canvases compare it, with their nodes' transform versions, to know when to rebuild.
/// </summary>
public static class UIChange
{
    public static int Stamp { get; private set; }

    public static void Bump() => Stamp++;
}
