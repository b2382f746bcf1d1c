using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.UI;

/// <summary>The shared materials of interface drawing, made from the renderer's built-in interface shaders.</summary>
public static class UIMaterials
{
    static Material? s_default;
    static Material? s_grey;

    /// <summary>Texture times vertex colour; a draw command without a material means this one.</summary>
    public static Material Default => s_default ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UIDefault, "UI Default");

    /// <summary>The same in greys of its own brightness.</summary>
    public static Material Grey => s_grey ??= ShaderLibrary.CreateMaterial(ShaderLibrary.UIGrey, "UI Grey");
}
