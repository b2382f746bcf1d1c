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

    public readonly bool Intersects(Vector3 center, float radius) =>
        Sphere(_left, center, radius)
        && Sphere(_right, center, radius)
        && Sphere(_bottom, center, radius)
        && Sphere(_top, center, radius)
        && Sphere(_near, center, radius)
        && Sphere(_far, center, radius);

    static bool Sphere(Vector4 p, Vector3 c, float radius)
    {
        float length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -radius * length;
    }

    /// <summary>The six planes, normalised, normals pointing inside: left, right, bottom, top, near, far.</summary>
    public readonly void CopyPlanes(Span<Plane> planes)
    {
        planes[0] = Normalised(_left);
        planes[1] = Normalised(_right);
        planes[2] = Normalised(_bottom);
        planes[3] = Normalised(_top);
        planes[4] = Normalised(_near);
        planes[5] = Normalised(_far);
    }

    static Plane Normalised(Vector4 p) => Plane.Normalize(new Plane(p.X, p.Y, p.Z, p.W));

    static bool Inside(Vector4 p, in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        float s = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return s + r >= 0;
    }
}

/// <summary>
/// Frustum planes of a camera and the conservative tests against them: a box or sphere fails only when it lies wholly
/// on the outer side of one plane.
/// </summary>
public static class FrustumPlanes
{
    /// <summary>Writes the camera's six planes (normals pointing inside) into <paramref name="planes"/>.</summary>
    public static void Calculate(Camera camera, Span<Plane> planes) => Calculate(camera.ViewProjectionMatrix, planes);

    public static void Calculate(in Matrix4x4 viewProjection, Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("A frustum has six planes.", nameof(planes));
        new Frustum(viewProjection).CopyPlanes(planes);
    }

    public static bool TestBox(ReadOnlySpan<Plane> planes, in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        foreach (var p in planes)
        {
            var n = p.Normal;
            float s = n.X * c.X + n.Y * c.Y + n.Z * c.Z + p.D;
            float r = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (s + r < 0)
                return false;
        }
        return true;
    }

    public static bool TestSphere(ReadOnlySpan<Plane> planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
            if (Vector3.Dot(p.Normal, center) + p.D < -radius)
                return false;
        return true;
    }
}
