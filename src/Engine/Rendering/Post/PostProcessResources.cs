/*
 * Bundles the five shaders that PostProcessLayer.Init wraps in one material each, set by the
 * caller or looked up by name in ShaderLibrary through Builtin.
 */
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering.Post;

/// <summary>The shaders the stack's passes draw with; a layer does nothing until it is given a set.</summary>
public sealed class PostProcessResources
{
    public const string kBloom = "Hidden/PostProcessing/Bloom";
    public const string kUber = "Hidden/PostProcessing/Uber";
    public const string kScreenOutline = "Hidden/PostProcessing/ScreenOutline";
    public const string kOutlineBlend = "Hidden/PostProcessing/OutlineBlend";
    public const string kGaussianBlur = "Hidden/PostProcessing/GaussianBlur";

    /// <summary>
    /// The layer picks passes by index: 0 draws the first, quarter-size level from the picture, 1
    /// each smaller level, 2 the way back up.
    /// </summary>
    public required Shader bloom { get; init; }
    /// <summary>
    /// Pass 0 combines the effects; pass 1 draws the vignette's table.
    /// </summary>
    public required Shader uber { get; init; }
    public required Shader screenOutline { get; init; }
    public required Shader outlineBlend { get; init; }
    /// <summary>
    /// Pass 0 draws into a temporary picture that pass 1 then reads.
    /// </summary>
    public required Shader gaussianBlur { get; init; }

    /// <summary>The engine's own set.</summary>
    public static PostProcessResources Builtin() =>
        new()
        {
            bloom = ShaderLibrary.Get(kBloom),
            uber = ShaderLibrary.Get(kUber),
            screenOutline = ShaderLibrary.Get(kScreenOutline),
            outlineBlend = ShaderLibrary.Get(kOutlineBlend),
            gaussianBlur = ShaderLibrary.Get(kGaussianBlur),
        };
}
