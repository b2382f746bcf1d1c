using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>
/// A soft disc lying on the ground under its node, the blob shadow that stands in for a planar shadow below quality
/// 3: one shared flat quad and one shared material of a warm brown that fades from the middle to nothing at the rim.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Just above the ground, under the feet.</summary>
    public const float kLift = 0.02f;
    const int kTextureSize = 64;

    static Mesh? s_disc;
    static Material? s_material;

    /// <summary>Width of the disc before the node's scale.</summary>
    public float size { get; set; } = 2f;

    protected override void OnCreate()
    {
        var renderer = Node.GetOrAddComponent<MeshRenderer>();
        renderer.Mesh = Disc();
        renderer.SharedMaterial = SharedMaterial();
        Node.LocalScale = Node.LocalScale * size;
    }

    static Mesh Disc()
    {
        if (s_disc is not null && s_disc.IsAlive())
            return s_disc;
        var mesh = new Mesh("BlobShadow");
        const float h = 0.5f;
        mesh.SetPositions([new(-h, kLift, -h), new(-h, kLift, h), new(h, kLift, h), new(h, kLift, -h)]);
        mesh.SetUvs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.SetIndices([0, 1, 2, 2, 3, 0]);
        return s_disc = mesh;
    }

    static Material SharedMaterial()
    {
        if (s_material is not null && s_material.IsAlive())
            return s_material;
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Transparent, "KX Blob Shadow");
        material.RenderQueue = 3000;
        material.MainTexture = SoftDisc();
        material.Color = new Color(0.3f, 0.18f, 0.11f, 0.6f);
        return s_material = material;
    }

    /// <summary>White with an alpha that is whole in the middle and eases to 0 at the rim, so the disc has no edge.</summary>
    static Texture SoftDisc()
    {
        var pixels = new byte[kTextureSize * kTextureSize * 4];
        for (int y = 0; y < kTextureSize; y++)
        for (int x = 0; x < kTextureSize; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f) / kTextureSize * 2 - Vector2.One;
            float d = Math.Clamp((p.Length() - 0.3f) / 0.7f, 0, 1);
            float a = 1 - d * d * (3 - 2 * d);
            int i = (y * kTextureSize + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)MathF.Round(a * 255);
        }
        return new Texture(kTextureSize, kTextureSize, pixels, "BlobShadow") { Mipmapped = true };
    }
}
