using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>Boxes and ground planes with face normals and one vertex colour: the smallest pieces of a low-polygon model.</summary>
public static class Primitives
{
    /// <summary>A box of the given size centred on the origin (or with its base on it), four vertices a face.</summary>
    public static Mesh Box(Vector3 size, Color32 color, bool baseAtOrigin = false, string name = "Box")
    {
        var half = size * 0.5f;
        var center = baseAtOrigin ? new Vector3(0, half.Y, 0) : Vector3.Zero;
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        ReadOnlySpan<(Vector3 N, Vector3 Up)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
            AddFace(positions, normals, indices, center + n * half, n, up, half);
        return Build(name, positions, normals, indices, color);
    }

    /// <summary>A flat rectangle on y = 0 facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth, Color32 color, string name = "Plane")
    {
        var positions = new List<Vector3>(4);
        var normals = new List<Vector3>(4);
        var indices = new List<int>(6);
        AddFace(
            positions,
            normals,
            indices,
            Vector3.Zero,
            Vector3.UnitY,
            Vector3.UnitZ,
            new Vector3(width, 0, depth) * 0.5f
        );
        return Build(name, positions, normals, indices, color);
    }

    /// <summary>
    /// A textured card of one unit standing in the x-y plane, centred on the origin and facing -z (towards a camera
    /// that looks along the node's forward), the picture upright: texture (0, 0) at the lower left, (1, 1) upper right.
    /// </summary>
    public static Mesh Quad(string name = "Quad")
    {
        var positions = new List<Vector3>(4);
        var normals = new List<Vector3>(4);
        var indices = new List<int>(6);
        AddFace(positions, normals, indices, Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector3(0.5f, 0.5f, 0));
        var mesh = Build(name, positions, normals, indices, Color32.White);
        // The face's corners run lower left, upper left, upper right, lower right as seen from the front.
        mesh.SetUvs([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        return mesh;
    }

    /// <summary>
    /// One quad facing along <paramref name="normal"/>, wound clockwise as seen from that side (the front side in this
    /// left-handed space).
    /// </summary>
    static void AddFace(
        List<Vector3> positions,
        List<Vector3> normals,
        List<int> indices,
        Vector3 center,
        Vector3 normal,
        Vector3 up,
        Vector3 half
    )
    {
        var right = Vector3.Cross(normal, up); // seen from outside, looking along -normal
        var u = right * Vector3.Dot(Vector3.Abs(right), half);
        var v = up * Vector3.Dot(Vector3.Abs(up), half);
        int first = positions.Count;
        positions.Add(center - u - v);
        positions.Add(center - u + v);
        positions.Add(center + u + v);
        positions.Add(center + u - v);
        for (int i = 0; i < 4; i++)
            normals.Add(normal);
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    static Mesh Build(string name, List<Vector3> positions, List<Vector3> normals, List<int> indices, Color32 color)
    {
        var mesh = new Mesh(name);
        mesh.SetPositions([.. positions]);
        mesh.SetNormals([.. normals]);
        var colors = new Color32[positions.Count];
        Array.Fill(colors, color);
        mesh.SetColors(colors);
        mesh.SetIndices([.. indices]);
        return mesh;
    }
}
