using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>
/// A textured card of an effect template (a glow, a flash): a see-through quad facing the node's -z, so that a card
/// hung in front of a camera faces it; the other effect components animate or turn it like any other effect node.
/// </summary>
public sealed class EffectQuad : Component
{
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    MeshRenderer? _renderer;

    protected override void OnStart()
    {
        var card = new Node("card", Node) { LocalEulerAngles = new Vector3(-90, 0, 0) };
        var renderer = card.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(Size.X, Size.Y, Color32.White);
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "Effect Card");
        material.RenderQueue = 3100;
        material.MainTexture = Texture;
        material.Color = Color;
        renderer.SharedMaterial = material;
        _renderer = renderer;
    }
}
