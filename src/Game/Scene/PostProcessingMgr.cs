using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene;

/// <summary>The post-processing of the main camera.</summary>
public sealed class PostProcessingMgr : Component
{
    public int quality { get; private set; }

    public bool postProcessing { get; private set; } = true;

    public void Init() { } // Pending(scene): the post-processing layer and volume of the main camera

    /// <summary>Bloom from level 3; vignette, screen gradient and colour grading from level 2.</summary>
    public void SetQuality(int level) => quality = level; // Pending(scene): the effects of the stack

    public void EnablePostProccess(bool enable) => postProcessing = enable; // Pending(scene): the layer and the volume
}
