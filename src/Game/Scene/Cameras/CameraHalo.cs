using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene.Cameras;

/// <summary>
/// Rolls a halo or light shaft that hangs in front of the camera as the camera moves along the world z axis, easing
/// smoothly from one roll at the far end to the other at the near end.
/// </summary>
public sealed class CameraHalo : Component
{
    public float posMinZ { get; set; } = 50;

    public float posMaxZ { get; set; } = 15;

    public float minRotZ { get; set; } = -10;

    public float maxRotZ { get; set; } = 10;

    protected override void OnUpdate() => Apply();

    /// <summary>Sets the roll for where the node stands now.</summary>
    public void Apply()
    {
        float span = posMaxZ - posMinZ;
        float t = span == 0 ? 0 : Math.Clamp((Node.Position.Z - posMinZ) / span, 0, 1);
        var euler = Node.LocalEulerAngles;
        euler.Z = minRotZ + (maxRotZ - minRotZ) * (3 * t * t - 2 * t * t * t);
        Node.LocalEulerAngles = euler;
    }
}
