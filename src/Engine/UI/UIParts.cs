using Dustwell.Engine.Core;

namespace Dustwell.Engine.UI;

/// <summary>
/// The components of a node that drawing, layout and pointer hits ask for on every frame, found in one pass over the
/// node's components and kept until they change: each is the first live one of its kind, as
/// <see cref="Node.GetComponent{T}"/> finds it.
/// </summary>
internal sealed class UIParts
{
    int _version = -1;

    public RectTransform? Rect;
    public Graphic? Graphic;
    public Canvas? Canvas;
    public CanvasGroup? Group;
    public Mask? Mask;
    public RectMask? RectMask;
    public CanvasScaler? Scaler;

    public static UIParts Of(Node node)
    {
        var parts = node.UIParts ??= new UIParts();
        int version = node.ComponentsVersion;
        if (parts._version != version)
            parts.Find(node, version);
        return parts;
    }

    /// <summary>The nearest canvas at or above the node, as <see cref="Node.GetComponentInParent{T}"/> finds it.</summary>
    public static Canvas? CanvasAbove(Node? node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (Of(n).Canvas is { } canvas)
                return canvas;
        return null;
    }

    void Find(Node node, int version)
    {
        Rect = null;
        Graphic = null;
        Canvas = null;
        Group = null;
        Mask = null;
        RectMask = null;
        Scaler = null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.DestroyedSelf)
                continue;
            switch (c)
            {
                case RectTransform r:
                    Rect ??= r;
                    break;
                case Graphic g:
                    Graphic ??= g;
                    break;
                case Canvas canvas:
                    Canvas ??= canvas;
                    break;
                case CanvasGroup group:
                    Group ??= group;
                    break;
                case Mask mask:
                    Mask ??= mask;
                    break;
                case RectMask rectMask:
                    RectMask ??= rectMask;
                    break;
                case CanvasScaler scaler:
                    Scaler ??= scaler;
                    break;
            }
        }
        _version = version;
    }
}
