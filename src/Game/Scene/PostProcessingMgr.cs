using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;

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

    /// <summary>Attaches a command buffer to the main camera at a point of its drawing.</summary>
    public static void AddCommandBuffer(CameraEvent cEvent, CommandBuffer cmd) // Pending(post): the manager's own
    {
        if (App.AppContext.instance.mainCamera is { } camera)
            camera.AddCommandBuffer(cEvent, cmd);
        else
            Log.Warning("commandbuffer add invalid camera:" + cmd.Name);
    }

    public static void RemoveCommandBuffer(CameraEvent cEvent, CommandBuffer cmd) // Pending(post): the manager's own
    {
        if (App.AppContext.instance.mainCamera is { } camera)
            camera.RemoveCommandBuffer(cEvent, cmd);
    }
}
