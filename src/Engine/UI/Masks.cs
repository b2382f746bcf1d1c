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

/// <summary>
/// Greys out the graphic on its node by drawing it with a grey copy of its material. <see cref="SetSubtree"/>
/// switches it for every graphic below a node (a locked cell).
/// </summary>
public sealed class Greyscale : Component, IMaterialModifier
{
    static readonly Dictionary<Material, Material> s_copies = new(ReferenceEqualityComparer.Instance);

    public Material GetModifiedMaterial(Material baseMaterial)
    {
        if (ReferenceEquals(baseMaterial, UIMaterials.Default))
            return UIMaterials.Grey;
        if (!s_copies.TryGetValue(baseMaterial, out var grey) || !grey.IsAlive())
        {
            grey = new Material(baseMaterial)
            {
                Shader = UIMaterials.Grey.Shader,
                Name = baseMaterial.Name + " (Grey)",
            };
            s_copies[baseMaterial] = grey;
        }
        return grey;
    }

    protected override void OnEnable() => NodeOrNull?.GetComponent<Graphic>()?.SetMaterialDirty();

    protected override void OnDisable() => NodeOrNull?.GetComponent<Graphic>()?.SetMaterialDirty();

    /// <summary>Greys (or restores) every graphic below and on <paramref name="root"/>, hidden ones included.</summary>
    public static void SetSubtree(Node root, bool grey, bool includeText = true)
    {
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (!includeText && g is Text)
                continue;
            var node = g.Node;
            var existing = node.GetComponent<Greyscale>();
            if (grey)
            {
                if (existing is null)
                    node.AddComponent<Greyscale>();
                else
                    existing.Enabled = true;
            }
            else if (existing is not null)
                existing.Enabled = false;
        }
    }
}
