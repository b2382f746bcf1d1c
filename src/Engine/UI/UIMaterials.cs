using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.UI;

/// <summary>The shared materials of interface drawing, made from the renderer's built-in interface shaders.</summary>
public static class UIMaterials
{
    static Material? s_default,
        s_opaque,
        s_solid,
        s_solidOpaque;

    /// <summary>Texture times vertex colour; a draw command without a material means this one.</summary>
    public static Material Default => s_default ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UIDefault, "UI Default");

    /// <summary>The default's picture where every texel read and every vertex is opaque, written without blending.</summary>
    public static Material Opaque => s_opaque ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UIOpaque, "UI Opaque");

    /// <summary>The vertex colour alone, blended by alpha: the default over one colour handed on to the vertices.</summary>
    public static Material Solid => s_solid ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UISolid, "UI Solid");

    /// <summary>The vertex colour alone, written without blending, for opaque geometry over one opaque colour.</summary>
    public static Material SolidOpaque =>
        s_solidOpaque ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UISolidOpaque, "UI Solid Opaque");

    /// <summary>
    /// Whether a quad's material draws its vertex colour alone (<see cref="Solid"/>, <see cref="SolidOpaque"/>), asked
    /// without making either: a material not yet made is on no quad.
    /// </summary>
    internal static bool IsSolid(Material? material) =>
        material is not null && (ReferenceEquals(material, s_solid) || ReferenceEquals(material, s_solidOpaque));

    /// <summary>Whether a quad's material writes without blending (<see cref="Opaque"/>, <see cref="SolidOpaque"/>), asked without making either.</summary>
    internal static bool IsOpaque(Material? material) =>
        material is not null && (ReferenceEquals(material, s_opaque) || ReferenceEquals(material, s_solidOpaque));
}
