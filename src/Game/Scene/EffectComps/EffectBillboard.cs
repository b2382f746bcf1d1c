using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>Turns an effect's node to face the camera each time a camera is about to draw it.</summary>
public sealed class EffectBillboard : Component
{
    public enum RenderMode
    {
        Billboard = 0,
        HorizontalBillboard = 1,
        VerticalBillboard = 2,
    }

    Camera? _mCamera;
    MeshRenderer? _renderer;

    /// <summary>Extra rotation (degrees) added after facing.</summary>
    public Vector3 AxisRotation { get; set; }

    public RenderMode mRenderMode { get; set; }

    public Camera? mCamera => _mCamera;

    protected override void OnStart()
    {
        _mCamera = AppContext.instance.mainCamera;
        _renderer = Node.GetComponent<MeshRenderer>();
        if (_renderer is not null)
            _renderer.WillRender += Face;
    }

    // A node drawn without a mesh (particles) faces the main camera once a frame instead.
    protected override void OnLateUpdate()
    {
        if (_renderer is null && _mCamera.IsAlive())
            Face(_mCamera);
    }

    protected override void OnDestroy()
    {
        if (_renderer.IsAlive())
            _renderer.WillRender -= Face;
    }

    void Face(Camera drawing)
    {
        if (!_mCamera.IsAlive())
            return;
        var node = Node;
        var camera = drawing.IsAlive() ? drawing.Node : _mCamera.Node;
        node.LookAt(node.Position + camera.Forward, camera.Up);
        var euler = node.EulerAngles;
        euler = mRenderMode switch
        {
            RenderMode.HorizontalBillboard => new Vector3(90, euler.Y, euler.Z),
            RenderMode.VerticalBillboard => new Vector3(0, euler.Y, euler.Z),
            _ => euler,
        };
        node.EulerAngles = euler + AxisRotation;
    }
}
