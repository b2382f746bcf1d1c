using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Physics;

/// <summary>A ray against the triangles of the meshes drawn under a node: where the ray first meets what is drawn.</summary>
static class ShapeHit
{
    /// <summary>
    /// The nearest triangle hit of the meshes drawn under the node (shown nodes, enabled renderers), nearer than
    /// <paramref name="distance"/>; the distance and the surface normal become that hit's. False when none is.
    /// </summary>
    public static bool Nearest(Node node, Ray ray, ref float distance, ref Vector3 normal)
    {
        if (!node.ActiveInHierarchy)
            return false;
        bool hit = false;
        if (node.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { } mesh })
            hit = HitMesh(node, mesh, ray, ref distance, ref normal);
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is { ActiveSelf: true } child)
                hit |= Nearest(child, ray, ref distance, ref normal);
        return hit;
    }

    static bool HitMesh(Node node, Graphics.Mesh mesh, Ray ray, ref float distance, ref Vector3 normal)
    {
        var toWorld = node.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var positions = mesh.Positions;
        bool hit = false;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = positions[indices[i]];
                var b = positions[indices[i + 1]];
                var c = positions[indices[i + 2]];
                if (!Triangle(o, d, a, b, c, out float t))
                    continue;
                var world = Vector3.Transform(o + d * t, toWorld);
                float at = Vector3.Distance(ray.Origin, world);
                if (at >= distance)
                    continue;
                distance = at;
                var n = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), Matrix4x4.Transpose(toLocal));
                normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction;
                if (Vector3.Dot(normal, ray.Direction) > 0)
                    normal = -normal;
                hit = true;
            }
        }
        return hit;
    }

    /// <summary>Ray (origin, direction) against a triangle from either side; t along the direction, at or past 0.</summary>
    static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1 / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
