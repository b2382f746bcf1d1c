using Dustwell.Engine.Graphics;

namespace Dustwell.Game.UI.Widgets;

/// <summary>One slot of a recycling list's geometry: where a row (or a cell in a fixed grid) goes in the content.</summary>
public sealed class DynamicRect
{
    /// <summary>The slot in the content's space, x to the right and y up; rows go downward, so y is 0 or below.</summary>
    public RectF rect;

    /// <summary>The slot's key.</summary>
    public int index;

    /// <summary>Whether the slot belongs to the current rows.</summary>
    public bool visable;

    public DynamicRect(float x, float y, float width, float height, int index)
    {
        rect = new RectF(x, y, width, height);
        this.index = index;
    }

    /// <summary>Strict overlap on both axes: slots that only touch do not overlap.</summary>
    public bool Overlaps(RectF other) => rect.Overlaps(other);
}
