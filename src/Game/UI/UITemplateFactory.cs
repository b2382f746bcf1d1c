using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Templates;
using Dustwell.Engine.Text;
using Dustwell.Game.Res;

namespace Dustwell.Game.UI;

/// <summary>
/// Makes instances of templates as the content build packs them: the engine's template builder with the engine's
/// components and the game's (input handlers, localized texts, followers), the root named as the engine names copies
/// ("PnlMain(Clone)", which paths of the tutorial and the journeys rely on).
/// </summary>
public static class UITemplateFactory
{
    static readonly Lazy<ComponentRegistry> s_registry = new(() =>
    {
        var r = new ComponentRegistry();
        r.RegisterAssembly(typeof(ComponentRegistry).Assembly);
        r.RegisterAssembly(typeof(UITemplateFactory).Assembly);
        return r;
    });

    /// <summary>The engine's component types and every component type of the game; made once, on any thread.</summary>
    public static ComponentRegistry registry => s_registry.Value;

    public static Node Build(TemplateNode template, IAssetResolver assets)
    {
        var root = TemplateBuilder.Instantiate(template, null, assets, registry);
        root.Name = BuiltinTemplates.InstanceName(template.Name);
        return root;
    }
}

/// <summary>The assets templates name, from the resource loader's packages.</summary>
public sealed class LoaderAssets(ResLoader loader) : IAssetResolver
{
    public Sprite? GetSprite(string path) => loader.LoadAsset<Sprite>(path);

    public Texture? GetTexture(string path) => GetSprite(path)?.Texture;

    public Font? GetFont(string path) => loader.LoadAsset<Font>(path);

    /// <summary>
    /// A material file of the packages, readied for drawing (its shader and its picture). Its picture is in place
    /// before the template's nodes go live, as every other asset a template names.
    /// </summary>
    public Material? GetMaterial(string path)
    {
        var material = loader.LoadAsset<Material>(path);
        if (material is null)
            return null;
        if (
            Town.Buildings.BuildingMaterials.TextureOf(material) is { } picture
            && !material.Properties.Has("_MainTex")
            && GetTexture(picture) is { } texture
        )
            material.Properties.SetTexture("_MainTex", texture);
        Town.Buildings.BuildingMaterials.Prepare(material);
        return material;
    }

    public TemplateNode? GetTemplate(string path) => loader.LoadAsset<Template>(path)?.Data;

    public Engine.Animation.Clip? GetClip(string path) => loader.LoadAsset<Engine.Animation.Clip>(path);
}
