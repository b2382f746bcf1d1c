/*
 * Builds the character shadow disc from the template kept in the repository and checks its mesh,
 * material and texture, then checks that binding it as a planar shadow caster registers nothing.
 * Both tests go through Shipped, which parses the template from disk and hands it to the UI
 * template factory, while a fresh ShadowTestWorld supplies the caster list.
 */
using System.Text.Json;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>The soft disc under a character, as the shipped character-shadow template builds it.</summary>
[Collection("App")]
public sealed class BlobShadowTests : IDisposable
{
    readonly ShadowTestWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Answers null to each lookup, so nothing the disc shows can come from an asset resolved by
    /// path.
    /// </summary>
    sealed class NoAssets : IAssetResolver
    {
        public Sprite? GetSprite(string path) => null;

        public Texture? GetTexture(string path) => null;

        public Font? GetFont(string path) => null;

        public Material? GetMaterial(string path) => null;

        public TemplateNode? GetTemplate(string path) => null;
    }

    static Node Shipped()
    {
        var file = Path.Combine(ShadowTestWorld.RepositoryRoot(), "content", "common", "characters", "char_shadow.tpl");
        var template = JsonSerializer.Deserialize<TemplateNode>(File.ReadAllText(file))!;
        return Dustwell.Game.UI.UITemplateFactory.Build(template, new NoAssets());
    }

    [Fact]
    public void TheShippedDiscLiesFlatOnTheGroundAndEveryDiscSharesOneMeshAndMaterial()
    {
        var a = Shipped();
        var b = Shipped();
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        Assert.NotNull(a.GetComponent<BlobShadow>());
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.Equal(ShaderLibrary.Transparent, ra.SharedMaterial!.Shader.Name);
        Assert.All(ra.Mesh!.Positions.ToArray(), p => Assert.Equal(BlobShadow.kLift, p.Y));
        Assert.Equal(2f, a.LocalScale.X);
        var disc = ra.SharedMaterial.MainTexture!;
        // In a 64-wide RGBA picture, column 32 of row 32 starts at byte (32 * 64 + 32) * 4 = 8320,
        // and + 3 picks its alpha. The next line reads the alpha of the first texel, a corner.
        Assert.InRange(disc.Pixels![(32 * 64 + 32) * 4 + 3], 215, 255);
        Assert.Equal(0, disc.Pixels![3]);
    }

    [Fact]
    public void ADiscCastsNoPlanarShadowOfItsOwn()
    {
        var disc = Shipped();
        ShadowObject.BindShadow(disc);
        Assert.Empty(_s.Shadows.renderList);
    }
}
