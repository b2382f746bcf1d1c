using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>Where a label's letters stand on screen, as opposed to its whole box: what it covers of what lies below.</summary>
public static class TextExtent
{
    /// <summary>The screen rectangle of the drawn letters; null for a text that draws none or has no rectangle.</summary>
    public static RectF? DrawnScreenRect(this Text text)
    {
        if (text.Node.GetComponent<RectTransform>() is not { } rt)
            return null;
        var verts = text.Layout.Vertices;
        if (verts.Count == 0)
            return null;
        var screenRect = rt.ScreenRect;
        var box = rt.Rect;
        float x0 = float.MaxValue,
            y0 = float.MaxValue,
            x1 = float.MinValue,
            y1 = float.MinValue;
        for (int i = 0; i < verts.Count; i++)
        {
            var p = verts[i].Position + text.ContentOffset;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        float sx = box.Width > 0 ? screenRect.Width / box.Width : 1,
            sy = box.Height > 0 ? screenRect.Height / box.Height : 1;
        return new RectF(
            screenRect.X + (x0 - box.X) * sx,
            screenRect.Y + (y0 - box.Y) * sy,
            (x1 - x0) * sx,
            (y1 - y0) * sy
        );
    }
}
