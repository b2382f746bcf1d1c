using Dustwell.Engine.Core;
using Dustwell.Engine.UI;

namespace Dustwell.Engine.Animation;

/// <summary>
/// The height a figure reports, by which panels hang it from a marker: a skeletal figure's setup pose, else the
/// figure node's own rectangle (a jointed figure of pictures is drawn in it). It is never negative: a figure mirrored
/// by a negative scale is as tall as one that is not.
/// </summary>
public static class FigureHeight
{
    public static float SkeletonHeight(this Node figure)
    {
        if (figure.GetComponent<SkeletonFigure>() is { Data: { } data })
            return MathF.Abs(data.Height);
        return figure.GetComponent<RectTransform>() is { } rect ? MathF.Abs(rect.Rect.Height) : 0f;
    }
}
