using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Physics;

/// <summary>
/// A shape that ray casts can hit, on its node's layer. Shapes are given in the node's local space and follow its
/// transform (rotation and scale included).
/// </summary>
public abstract class Collider : Component
{
    PhysicsScene? _scene;
    internal int Registration;

    /// <summary>Distance along the ray to this shape, with the surface normal there; false when missed.</summary>
    public abstract bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnEnable()
    {
        _scene = PhysicsScene.Of(Node.World);
        _scene.Add(this);
    }

    protected override void OnDisable()
    {
        _scene?.Remove(this);
        _scene = null;
    }

    internal override Component CloneShallow()
    {
        var copy = (Collider)base.CloneShallow();
        copy._scene = null;
        return copy;
    }

    /// <summary>Ray against a local box, solved in the node's local space so that rotation and scale apply.</summary>
    protected bool IntersectLocalBox(Ray ray, Bounds box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var toWorld = Node.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = box.Min;
        var max = box.Max;
        float tNear = float.NegativeInfinity,
            tFar = float.PositiveInfinity;
        int axisNear = -1;
        float signNear = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis],
                da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis])
                    return false;
                continue;
            }
            float t1 = (min[axis] - oa) / da,
                t2 = (max[axis] - oa) / da;
            float sign = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1;
            }
            if (t1 > tNear)
            {
                tNear = t1;
                axisNear = axis;
                signNear = sign;
            }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
                return false;
        }
        if (tFar < 0)
            return false;
        // A ray starting inside the box hits it where it starts.
        float tLocal = MathF.Max(tNear, 0);
        var localHit = o + d * tLocal;
        var worldHit = Vector3.Transform(localHit, toWorld);
        distance = Vector3.Distance(ray.Origin, worldHit);
        if (distance > maxDistance)
            return false;
        var localNormal = Vector3.Zero;
        if (tNear >= 0 && axisNear >= 0)
            localNormal[axisNear] = signNear;
        else
            localNormal = -d;
        // Normals carry through the inverse transpose.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction;
        return true;
    }
}

/// <summary>
/// A box collider: a box of <see cref="Size"/> about <see cref="Center"/> in local space. A box that
/// <see cref="FitsShape"/> is the box around a drawn shape: a ray that enters it hits only where it meets one of the
/// triangles drawn under the node, so that a tap on the air beside a steeple or over a platform goes to what is drawn
/// behind.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Hit only on the triangles of the meshes drawn under the node, inside the box.</summary>
    public bool FitsShape { get; set; }

    public override Bounds Bounds => new Bounds(Center, Size * 0.5f).Transform(Node.LocalToWorld);

    public override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        if (!IntersectLocalBox(ray, new Bounds(Center, Size * 0.5f), maxDistance, out distance, out normal))
            return false;
        if (!FitsShape)
            return true;
        distance = maxDistance;
        bool hit = ShapeHit.Nearest(Node, ray, ref distance, ref normal);
        return hit;
    }
}

/// <summary>A sphere collider; the radius scales with the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Node.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 WorldCenter => Node.TransformPoint(Center);

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    public override bool Intersect(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = Vector3.Dot(oc, oc) - r * r;
        if (cc > 0 && b > 0)
            return false;
        float disc = b * b - cc;
        if (disc < 0)
            return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0)
            t = 0; // starts inside
        if (t > maxDistance)
            return false;
        distance = t;
        var p = ray.GetPoint(t);
        normal = p == c ? -ray.Direction : Vector3.Normalize(p - c);
        return true;
    }
}
