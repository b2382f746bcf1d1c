/*
 * Builds everything on the eight corners of an axis-aligned box, listed in one fixed order by
 * ToVertexs. ToWorldVertexs moves those corners by a matrix, and ToWorldBounds wraps the result in
 * a new axis-aligned box. The debug drawing joins the same corners through the index pairs of
 * s_edges, so the corner order and that table must change together.
 */
using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Game.Scene.Render;

/// <summary>Box geometry of the static renderer: containment, corners, transformed boxes and radii.</summary>
public static class BoundsUtil
{
    /// <summary>Draws one debug line; none is drawn until a debug view sets it.</summary>
    public static Action<Vector3, Vector3, Color>? debugLine;

    /// <summary>
    /// Two opposite corners are enough, since the rest of an axis-aligned box lies between them.
    /// </summary>
    public static bool Contains(Bounds bounds, Bounds other) =>
        bounds.Contains(other.Min) && bounds.Contains(other.Max);

    /// <summary>
    /// Corners 0 to 3 go round the face at minimum Y, and 4 to 7 repeat that round at maximum Y, so
    /// corner i + 4 lies above corner i. For a box from (0, 0, 0) to (1, 2, 3), corner 2 is (1, 0,
    /// 3) and corner 6 is (1, 2, 3).
    /// </summary>
    public static Vector3[] ToVertexs(Bounds bounds)
    {
        Vector3 a = bounds.Min,
            b = bounds.Max;
        return
        [
            new(a.X, a.Y, a.Z),
            new(a.X, a.Y, b.Z),
            new(b.X, a.Y, b.Z),
            new(b.X, a.Y, a.Z),
            new(a.X, b.Y, a.Z),
            new(a.X, b.Y, b.Z),
            new(b.X, b.Y, b.Z),
            new(b.X, b.Y, a.Z),
        ];
    }

    public static Vector3[] ToWorldVertexs(Bounds bounds, Matrix4x4 worldMat)
    {
        var vs = ToVertexs(bounds);
        for (int i = 0; i < vs.Length; i++)
            vs[i] = Vector3.Transform(vs[i], worldMat);
        return vs;
    }

    /// <summary>The axis-aligned box around the eight transformed corners, grown from the zero-size box at corner 0.</summary>
    public static Bounds ToWorldBounds(Bounds bounds, Matrix4x4 worldMat)
    {
        var vs = ToWorldVertexs(bounds, worldMat);
        // Starting at a real corner keeps the world origin out of the box. All eight corners count
        // because a rotation can make any of them the outermost: a unit cube turned 45 degrees
        // about Y gets a box about 1.41 wide in X and Z.
        var result = new Bounds(vs[0], Vector3.Zero);
        for (int i = 1; i < vs.Length; i++)
            result = result.Encapsulate(vs[i]);
        return result;
    }

    /// <summary>
    /// Half the diagonal: a box of size (2, 4, 4) has half sizes (1, 2, 2) and so a radius of 3.
    /// </summary>
    public static float GetRadius(Bounds bound) => Vector3.Distance(bound.Center, bound.Max);

    public static void DebugDraw(Bounds bounds, Color color) => DebugDrawBox(ToVertexs(bounds), color);

    public static void DebugDraw(Bounds bounds, Matrix4x4 worldMat, Color color) =>
        DebugDrawBox(ToWorldVertexs(bounds, worldMat), color);

    /// <summary>
    /// Four edges of the lower face, four of the upper one, then the four uprights joining i to i +
    /// 4.
    /// </summary>
    static readonly (int, int)[] s_edges =
    [
        (0, 1),
        (1, 2),
        (2, 3),
        (3, 0),
        (4, 5),
        (5, 6),
        (6, 7),
        (7, 4),
        (0, 4),
        (1, 5),
        (2, 6),
        (3, 7),
    ];

    /// <summary>
    /// Expects at least eight points in the order of ToVertexs.
    /// </summary>
    public static void DebugDrawBox(Vector3[] vs, Color color)
    {
        if (debugLine is not { } line)
            return;
        foreach (var (a, b) in s_edges)
            line(vs[a], vs[b], color);
    }
}
