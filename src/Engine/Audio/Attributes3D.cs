using System.Numerics;

namespace Dustwell.Engine.Audio;

/// <summary>
/// Where a sound or the listener is and which way it faces, in the engine's left-handed frame (+X right, +Y up,
/// +Z forward): the right of a listener is <see cref="Up"/> × <see cref="Forward"/>.
/// </summary>
public readonly record struct Attributes3D(Vector3 Position, Vector3 Forward, Vector3 Up)
{
    /// <summary>At the origin, looking along +Z with +Y up.</summary>
    public static Attributes3D Origin => At(Vector3.Zero);

    public static Attributes3D At(Vector3 position) => new(position, Vector3.UnitZ, Vector3.UnitY);
}
