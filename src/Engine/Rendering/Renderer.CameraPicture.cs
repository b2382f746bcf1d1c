using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

// A camera that smooths its edges or keeps colours above 1 draws into a picture of its own: multisampled and resolved,
// or floating-point, or both. The picture then goes through the camera's image effects, or straight to its target.
public sealed partial class Renderer
{
    /// <summary>
    /// Draws the camera into a lent picture of the target's size, as its settings ask (plain, multisampled, high dynamic
    /// range), and gives back a single-sampled one with what it drew, for the caller to release.
    /// </summary>
    RenderTexture DrawCameraPicture(Camera camera, RenderScene scene, int width, int height)
    {
        var original = camera.TargetTexture;
        int samples = camera.AntiAliasing > 1 ? Math.Min(camera.AntiAliasing, _device.MaxSamples) : 0;
        if (samples < 2)
            samples = 0;
        bool hdr = camera.AllowHdr;
        var picture = RenderTexturePool.Get(width, height, true, "Camera Picture", hdr, samples);
        camera.TargetTexture = picture;
        try
        {
            DrawCameraNow(camera, scene);
        }
        finally
        {
            camera.TargetTexture = original;
        }
        if (samples == 0)
            return picture;
        var resolved = RenderTexturePool.Get(width, height, false, "Camera Resolved", hdr);
        Resolve(picture, resolved);
        RenderTexturePool.Release(picture);
        return resolved;
    }

    /// <summary>Draws the camera through its own picture with no image effect: its viewport is copied to its target.</summary>
    void DrawCameraThroughOwnPicture(Camera camera, RenderScene scene)
    {
        var (width, height) = camera.TargetSize;
        var picture = DrawCameraPicture(camera, scene, width, height);
        var (target, rect) = CameraFramebuffer(camera);
        CopyNow(_device.Target(picture).Framebuffer, rect, target, rect, target);
        RenderTexturePool.Release(picture);
        _state.Invalidate();
    }

    // Each pixel of a multisampled target averaged into a plain one of the same size and kind.
    void Resolve(RenderTexture multisampled, RenderTexture into)
    {
        var all = (0, 0, multisampled.Width, multisampled.Height);
        CopyNow(
            _device.Target(multisampled).Framebuffer,
            all,
            _device.Target(into).Framebuffer,
            all,
            _host.Framebuffer
        );
    }

    // A multisampled picture is copied whole into a plain one first: a copy out of it may neither change its size nor
    // its kind. Its depth stays behind, since none could be copied back into it.
    void CopyMultisampledCameraTarget(Camera camera, RenderTexture own, RenderTexture destination)
    {
        destination.HoldsCameraDepth = false;
        var resolved = RenderTexturePool.Get(own.Width, own.Height, false, "Camera Resolved", own.Hdr);
        var (target, rect) = CameraFramebuffer(camera);
        Resolve(own, resolved);
        CopyNow(
            _device.Target(resolved).Framebuffer,
            rect,
            _device.Target(destination).Framebuffer,
            (0, 0, destination.Width, destination.Height),
            target
        );
        RenderTexturePool.Release(resolved);
    }

    // Nothing may be copied into a multisampled picture: the source's colour is drawn over it instead, every sample of
    // a pixel taking the same colour, and the camera's target and viewport are bound again; the depth is left to
    // whatever stands in for it.
    void DrawIntoMultisampledCameraTarget(Camera camera, RenderTexture source, RenderTexture own)
    {
        Blit(source, own);
        BindCameraTarget(camera);
    }
}
