using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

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

    /// <summary>Attaches a buffer to the main camera at a point of its drawing; the one way buffers reach the camera.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer cb) =>
        AppContext.instance.mainCamera?.AddCommandBuffer(evt, cb);

    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer cb) =>
        AppContext.instance.mainCamera?.RemoveCommandBuffer(evt, cb);
}
