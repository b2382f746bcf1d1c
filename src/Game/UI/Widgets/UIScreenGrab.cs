using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;

namespace Dustwell.Game.UI.Widgets;

/// <summary>
/// The picture behind the panels, for frosted backgrounds: on the interface camera, just before it draws, what the
/// world's cameras have drawn this frame is copied and published as "_GrabTextureForBlur". It only copies while a
/// frosted background is showing.
/// </summary>
public sealed class UIScreenGrab : Component
{
    Camera? _camera;
    RenderTexture? _grab;

    /// <summary>The last picture taken; none before the first.</summary>
    public RenderTexture? grab => _grab;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null)
            _camera.Drawing += OnCameraDrawing;
    }

    protected override void OnDisable()
    {
        if (_camera.IsAlive())
            _camera.Drawing -= OnCameraDrawing;
        _camera = null;
    }

    protected override void OnDestroy()
    {
        if (_grab is not null && ReferenceEquals(Shader.Globals.GetTexture(UIBlur.kSourceTexture), _grab))
            Shader.SetGlobalTexture(UIBlur.kSourceTexture, null);
        _grab = null;
    }

    void OnCameraDrawing(CameraEvent point, RenderContext context)
    {
        if (point != CameraEvent.BeforeOpaque || UIBlur.liveCount == 0)
            return;
        int width = Math.Max(1, UIScreen.Width),
            height = Math.Max(1, UIScreen.Height);
        if (_grab is null || _grab.Width != width || _grab.Height != height)
            _grab = new RenderTexture(width, height, false, "UI screen grab") { Filter = FilterMode.Bilinear };
        context.CopyCameraTarget(_grab);
        Shader.SetGlobalTexture(UIBlur.kSourceTexture, _grab);
    }
}
