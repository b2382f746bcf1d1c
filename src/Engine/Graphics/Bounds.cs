/*
 * Keeps a box as centre and half-size, so Contains is one distance test per axis, edges included.
 * Growing goes through corners instead: Encapsulate widens Min and Max, then FromMinMax converts
 * back.
 */
using System.Numerics;

namespace Dustwell.Engine.Graphics;

/// <summary>An axis-aligned box by centre and half-size, for culling, picking and mesh extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Extents.X
        && MathF.Abs(p.Y - Center.Y) <= Extents.Y
        && MathF.Abs(p.Z - Center.Z) <= Extents.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    /// <summary>The axis-aligned box around this box carried through a (row-vector) transform.</summary>
    public Bounds Transform(Matrix4x4 m)
    {
        var center = Vector3.Transform(Center, m);
        var e = Extents;
        // Each output axis sums absolute matrix entries times half-sizes, the farthest reach of a
        // corner; signed entries could cancel and shrink the box. A quarter turn about Z takes
        // extents (2, 1, 0) to (1, 2, 0). Translation only moves the centre.
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z
        );
        return new Bounds(center, extents);
    }
}
