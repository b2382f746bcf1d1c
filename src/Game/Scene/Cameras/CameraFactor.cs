namespace Dustwell.Game.Scene.Cameras;

/// <summary>
/// The limits and rates of a scene camera: the height range of a zoom and the overshoot a pinch may push past it,
/// the tilt and field of view that follow the height, and the border the camera's ground point is held in, which
/// narrows as the camera rises. The defaults are the town's; a scene may install its own set.
/// </summary>
public class CameraFactor
{
    public float minY = 30;
    public float maxY = 62;
    public float minRotateX = 33.5f;
    public float maxRotateX = 60.9f;

    /// <summary>Heading of the border frame: the border is laid out in the ground turned by this angle.</summary>
    public float rotateY = 135.5f;
    public float rotateZ = 0;

    // The town's border reaches over the river, so that the fishing jetty on its bank can be brought to the middle.
    public float minXForMinY = -22;
    public float maxXForMinY = 22;
    public float minZForMinY = -70;
    public float maxZForMinY = 4;
    public float minXForMaxY = -12;
    public float maxXForMaxY = 0;
    public float minZForMaxY = -86;
    public float maxZForMaxY = 14;
    public float fovForMinY = 14;
    public float fovForMaxY = 34;

    /// <summary>Height change per unit of pinch delta per second.</summary>
    public float zoomFactor = 1.2f;

    /// <summary>How far a zoom may overshoot the height range, up and down.</summary>
    public float reboundOffsetY = 1;

    /// <summary>Tilt change in degrees per unit of pinch delta per second.</summary>
    public float zoomRatateFactor = 1;

    /// <summary>Share of the height gap the spring-back closes each frame.</summary>
    public float zoomReboundFactor = 0.07f;

    /// <summary>Per-frame decay of the glide after a drag is let go.</summary>
    public float autoMoveFactor = 0.7f;

    /// <summary>Rate of the smooth pan towards its target, per second.</summary>
    public float smoothMoveFactor = 50;

    /// <summary>Glide length under which the glide stops.</summary>
    public float autoMoveThreshold = 0.1f;

    float Range => maxY - minY;

    public float minXFactor => (minXForMaxY - minXForMinY) / Range;

    public float maxXFactor => (maxXForMaxY - maxXForMinY) / Range;

    public float minZFactor => (minZForMaxY - minZForMinY) / Range;

    public float maxZFactor => (maxZForMaxY - maxZForMinY) / Range;

    public float fovFactor => (fovForMaxY - fovForMinY) / Range;
}
