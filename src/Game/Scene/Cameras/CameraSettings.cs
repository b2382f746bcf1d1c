using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene.Cameras;

/// <summary>
/// A tuning aid: given a camera's factor set, it copies its own height range, border and fields of view into it after
/// every frame, so the limits can be adjusted by hand while the scene runs.
/// </summary>
public sealed class CameraSettings : Component
{
    CameraFactor? _cameraFactor;

    public float minY { get; set; } = 53.68f;
    public float maxY { get; set; } = 77.75f;
    public float minXForMinY { get; set; } = -300;
    public float maxXForMinY { get; set; } = 300;
    public float minZForMinY { get; set; } = -90;
    public float maxZForMinY { get; set; } = 20;
    public float minXForMaxY { get; set; } = -22;
    public float maxXForMaxY { get; set; } = 100;
    public float minZForMaxY { get; set; } = -10;
    public float maxZForMaxY { get; set; } = 50;
    public float fieldOfViewForMinY { get; set; } = 16;
    public float fieldOfViewForMaxY { get; set; } = 21;

    public void SetCameraFactor(CameraFactor c) => _cameraFactor = c;

    protected override void OnLateUpdate() => CopyInto();

    void CopyInto()
    {
        if (_cameraFactor is not { } c)
            return;
        c.minY = minY;
        c.maxY = maxY;
        c.minXForMinY = minXForMinY;
        c.maxXForMinY = maxXForMinY;
        c.minZForMinY = minZForMinY;
        c.maxZForMinY = maxZForMinY;
        c.minXForMaxY = minXForMaxY;
        c.maxXForMaxY = maxXForMaxY;
        c.minZForMaxY = minZForMaxY;
        c.maxZForMaxY = maxZForMaxY;
        c.fovForMinY = fieldOfViewForMinY;
        c.fovForMaxY = fieldOfViewForMaxY;
    }
}
