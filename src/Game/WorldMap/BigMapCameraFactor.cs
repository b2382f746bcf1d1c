using Dustwell.Game.Scene.Cameras;

namespace Dustwell.Game.WorldMap;

/// <summary>The world map's camera limits: a higher, narrower camera than the town's, over a wider plain.</summary>
public sealed class BigMapCameraFactor : CameraFactor
{
    public BigMapCameraFactor()
    {
        minY = 49;
        maxY = 79;
        minRotateX = 33;
        maxRotateX = 46;
        rotateY = 135.5f;
        minXForMinY = -158;
        maxXForMinY = 137;
        minZForMinY = -185;
        maxZForMinY = 14;
        minXForMaxY = -158;
        maxXForMaxY = 137;
        minZForMaxY = -185;
        maxZForMaxY = 14;
        fovForMinY = 14;
        fovForMaxY = 22;
        zoomFactor = 3;
        reboundOffsetY = 1.5f;
        zoomRatateFactor = 1.3f;
    }
}
