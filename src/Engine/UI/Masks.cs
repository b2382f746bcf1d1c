using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.UI;

/// <summary>
/// Clips its subtree to its own rectangle with a scissor (cheap, axis-aligned, no image needed); nested clips
/// intersect. Scroll views use it for their viewport. Pointer hits outside the rectangle do not reach the subtree.
/// </summary>
public sealed class RectMask : Component
{
    protected override void OnEnable() => UIChange.Bump();

    protected override void OnDisable() => UIChange.Bump();
}

/// <summary>
/// Masks its subtree by the shape of the graphic on the same node (through the stencil), e.g. a round portrait frame.
/// The graphic itself is drawn unless <see cref="ShowMaskGraphic"/> is off. Pointer hits outside the node's
/// rectangle do not reach the subtree.
/// </summary>
public sealed class Mask : Component
{
    bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            _showMaskGraphic = value;
            UIChange.Bump();
        }
    }

    protected override void OnEnable() => UIChange.Bump();

    protected override void OnDisable() => UIChange.Bump();
}
