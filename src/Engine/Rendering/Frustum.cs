using System.Numerics;
using Dustwell.Engine.Graphics;

namespace Dustwell.Engine.Rendering;

/// <summary>The six planes of a view-projection (row-vector form); a box is culled when it lies outside any of them.</summary>
internal struct Frustum
{
    Vector4 _left,
        _right,
        _bottom,
        _top,
        _near,
        _far;

    public Frustum(in Matrix4x4 vp)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c4 + c3;
        _far = c4 - c3;
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b)
        && Inside(_right, b)
        && Inside(_bottom, b)
        && Inside(_top, b)
        && Inside(_near, b)
        && Inside(_far, b);

    static bool Inside(Vector4 p, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        float s = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return s + r >= 0;
    }
}
