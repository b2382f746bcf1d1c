using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Game.Scene.EffectComps;

/// <summary>Spins an effect's node, about the world axes or its own.</summary>
public sealed class EffectRotation : Component
{
    public bool WorldSpace { get; set; }

    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 RotationValue { get; set; } = new(0, 360, 0);

    protected override void OnUpdate()
    {
        var delta = Mathx.FromEuler(RotationValue * Time.DeltaTime);
        var node = Node;
        node.Rotation = WorldSpace
            ? Quaternion.Normalize(Quaternion.Concatenate(node.Rotation, delta))
            : Quaternion.Normalize(Quaternion.Concatenate(delta, node.Rotation));
    }
}
