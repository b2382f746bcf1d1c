using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.UI;

/// <summary>The shared material of interface drawing, made from the renderer's built-in interface shader.</summary>
public static class UIMaterials
{
    static Material? s_default;

    /// <summary>Texture times vertex colour; a draw command without a material means this one.</summary>
    public static Material Default => s_default ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UIDefault, "UI Default");
}
