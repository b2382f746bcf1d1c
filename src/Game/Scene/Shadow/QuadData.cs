using System.Numerics;

namespace Dustwell.Game.Scene.Shadow;

/// <summary>One textured quad of a run-time mesh: four corners and their texture coordinates, drawn as the triangles (0, 1, 2) and (2, 3, 0).</summary>
public class QuadData
{
    public Vector3[] pos { get; set; } = new Vector3[4];

    public Vector2[] uv { get; set; } = new Vector2[4];
}
