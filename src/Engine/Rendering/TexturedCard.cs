using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>
/// A see-through textured card for templates (a glow, a flash): a quad in the node's x-y plane, so that a card hung
/// in front of a camera faces it. The card makes its own quad, sized to <see cref="Size"/>, when it starts, or
/// earlier through <see cref="MakeQuad"/>. Its picture may change afterwards (a dealt card's face), each card keeping
/// its own material.
/// </summary>
public sealed class TexturedCard : Component
{
    Texture? _texture;
    Material? _material;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            if (_material is not null)
                _material.MainTexture = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    protected override void OnStart() => MakeQuad();

    /// <summary>
    /// Makes the quad and its material now, once: for a card parked hidden (a pooled glow), so that the frame it
    /// first shows in makes nothing.
    /// </summary>
    public void MakeQuad()
    {
        if (_material is not null)
            return;
        var card = new Node("card", Node) { LocalScale = new Vector3(Size.X, Size.Y, 1), Layer = Node.Layer };
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Quad();
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "Textured Card");
        material.RenderQueue = 3100;
        material.MainTexture = _texture;
        material.Color = Color;
        renderer.SharedMaterial = material;
        _material = material;
    }
}
