using System.Numerics;

namespace Dustwell.Pipeline.Models;

/// <summary>Where a shape's own origin sits on its height: its base (the default), its middle or its top.</summary>
enum ShapeOrigin
{
    Base,
    Center,
    Top,
}

/// <summary>The primitives a model is composed of, with their sizes; <see cref="Shapes.Faces"/> makes their faces.</summary>
abstract record Shape
{
    public ShapeOrigin Origin { get; init; }
}

sealed record BoxShape(Vector3 Size) : Shape;

sealed record BevelShape(Vector3 Size, float Edge) : Shape;

/// <summary>A prism of <paramref name="Sides"/> sides narrowing from <paramref name="Radius"/> to <paramref name="Top"/>; a top of 0 is a cone.</summary>
sealed record CylinderShape(float Radius, float Height, float Top, int Sides) : Shape;

/// <summary>A roof: a triangular prism with its ridge along x at <paramref name="Ridge"/> (-0.5 front to 0.5 back) of the depth.</summary>
sealed record WedgeShape(Vector3 Size, float Ridge) : Shape;

/// <summary>A low-polygon ellipsoid; <paramref name="Jitter"/> moves its points in and out, seeded, for rocks.</summary>
sealed record SphereShape(Vector3 Radii, int Segments, int Rings, float Jitter, int Seed) : Shape;

/// <summary>A flat rectangle facing up, on its origin.</summary>
sealed record PlaneShape(Vector2 Size) : Shape;

/// <summary>
/// The faces of the primitives as convex polygons in the shape's own space. Every shape but the plane is convex and
/// faces are turned to point away from its middle, so each polygon comes out wound clockwise seen from outside.
/// </summary>
static class Shapes
{
    public static List<Vector3[]> Faces(Shape shape)
    {
        var faces = new List<Vector3[]>();
        float height;
        switch (shape)
        {
            case BoxShape box:
                height = box.Size.Y;
                Box(faces, box.Size);
                break;
            case BevelShape bevel:
                height = bevel.Size.Y;
                Bevel(faces, bevel.Size, bevel.Edge);
                break;
            case CylinderShape cylinder:
                height = cylinder.Height;
                Cylinder(faces, cylinder);
                break;
            case WedgeShape wedge:
                height = wedge.Size.Y;
                Wedge(faces, wedge.Size, wedge.Ridge);
                break;
            case SphereShape sphere:
                height = sphere.Radii.Y * 2;
                Sphere(faces, sphere);
                break;
            case PlaneShape plane:
                var hx = plane.Size.X / 2;
                var hz = plane.Size.Y / 2;
                faces.Add([new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz)]);
                return faces;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape));
        }
        var middle = new Vector3(0, height / 2, 0);
        foreach (var face in faces)
            if (Vector3.Dot(Normal(face), Centre(face) - middle) < 0)
                Array.Reverse(face);
        var shift = shape.Origin switch
        {
            ShapeOrigin.Center => -height / 2,
            ShapeOrigin.Top => -height,
            _ => 0,
        };
        if (shift != 0)
            foreach (var face in faces)
                for (int i = 0; i < face.Length; i++)
                    face[i].Y += shift;
        return faces;
    }

    /// <summary>
    /// The face normal of a polygon (Newell's sum, robust to bent quads). It points along cross(b - a, c - a), the side
    /// from which the polygon is wound clockwise in this left-handed space, which is the side drawn.
    /// </summary>
    public static Vector3 Normal(ReadOnlySpan<Vector3> polygon)
    {
        var n = Vector3.Zero;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    static Vector3 Centre(Vector3[] face)
    {
        var sum = Vector3.Zero;
        foreach (var p in face)
            sum += p;
        return sum / face.Length;
    }

    static void Box(List<Vector3[]> faces, Vector3 size)
    {
        var h = new Vector3(size.X / 2, size.Y, size.Z / 2);
        float x0 = -h.X,
            x1 = h.X,
            y0 = 0,
            y1 = h.Y,
            z0 = -h.Z,
            z1 = h.Z;
        faces.Add([new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0)]);
        faces.Add([new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1)]);
        faces.Add([new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0)]);
        faces.Add([new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1)]);
        faces.Add([new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0)]);
        faces.Add([new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1)]);
    }

    /// <summary>A box with every edge cut at 45 degrees: 6 faces, 12 edge strips and 8 corner triangles.</summary>
    static void Bevel(List<Vector3[]> faces, Vector3 size, float edge)
    {
        var half = size / 2;
        var centre = new Vector3(0, half.Y, 0);
        Vector3 Point(int axis, float sign, Vector3 signs)
        {
            // Full extent along one axis, inset by the edge along the other two.
            var p = Vector3.Zero;
            for (int a = 0; a < 3; a++)
                p[a] = a == axis ? sign * half[a] : signs[a] * (half[a] - edge);
            return centre + p;
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3,
                v = (axis + 2) % 3;
            foreach (var s in (float[])[-1, 1])
            {
                Vector3 Signs(float su, float sv)
                {
                    var r = Vector3.Zero;
                    r[u] = su;
                    r[v] = sv;
                    return r;
                }
                faces.Add([
                    Point(axis, s, Signs(-1, -1)),
                    Point(axis, s, Signs(-1, 1)),
                    Point(axis, s, Signs(1, 1)),
                    Point(axis, s, Signs(1, -1)),
                ]);
                // The strip between this face and the next axis' face of each sign, along the third axis.
                foreach (var t in (float[])[-1, 1])
                {
                    var a = Vector3.Zero;
                    a[u] = t;
                    var lo = a;
                    lo[axis] = s;
                    lo[v] = -1;
                    var hi = lo;
                    hi[v] = 1;
                    faces.Add([Point(axis, s, lo), Point(axis, s, hi), Point(u, t, hi), Point(u, t, lo)]);
                }
            }
        }
        foreach (var sx in (float[])[-1, 1])
        foreach (var sy in (float[])[-1, 1])
        foreach (var sz in (float[])[-1, 1])
        {
            var signs = new Vector3(sx, sy, sz);
            faces.Add([Point(0, sx, signs), Point(1, sy, signs), Point(2, sz, signs)]);
        }
    }

    static void Cylinder(List<Vector3[]> faces, CylinderShape c)
    {
        int n = c.Sides;
        var bottom = Ring(n, c.Radius, 0);
        if (c.Top <= 0)
        {
            var apex = new Vector3(0, c.Height, 0);
            for (int i = 0; i < n; i++)
                faces.Add([bottom[i], bottom[(i + 1) % n], apex]);
        }
        else
        {
            var top = Ring(n, c.Top, c.Height);
            for (int i = 0; i < n; i++)
                faces.Add([bottom[i], bottom[(i + 1) % n], top[(i + 1) % n], top[i]]);
            faces.Add(top);
        }
        faces.Add(bottom);
    }

    /// <summary>Points of a regular polygon on the height y, turned so that one side faces +z.</summary>
    static Vector3[] Ring(int sides, float radius, float y)
    {
        var ring = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = MathF.PI * (2f * i + 1f) / sides;
            ring[i] = new Vector3(MathF.Sin(angle) * radius, y, -MathF.Cos(angle) * radius);
        }
        return ring;
    }

    static void Wedge(List<Vector3[]> faces, Vector3 size, float ridge)
    {
        float hx = size.X / 2,
            hz = size.Z / 2,
            y = size.Y,
            rz = ridge * size.Z;
        Vector3 a = new(-hx, 0, -hz),
            b = new(hx, 0, -hz),
            c = new(hx, 0, hz),
            d = new(-hx, 0, hz),
            left = new(-hx, y, rz),
            right = new(hx, y, rz);
        faces.Add([a, b, c, d]);
        // At a ridge of -0.5 or 0.5 one slope stands upright as a wall (a lean-to roof).
        faces.Add([a, left, right, b]);
        faces.Add([d, c, right, left]);
        faces.Add([a, d, left]);
        faces.Add([b, right, c]);
    }

    static void Sphere(List<Vector3[]> faces, SphereShape s)
    {
        int seg = s.Segments,
            rings = s.Rings;
        var centre = new Vector3(0, s.Radii.Y, 0);
        var random = new Hash(s.Seed);
        Vector3 Point(Vector3 unit)
        {
            float k = 1f + s.Jitter * random.Next();
            return centre + unit * s.Radii * k;
        }
        var top = Point(Vector3.UnitY);
        var bottom = Point(-Vector3.UnitY);
        var lattice = new Vector3[rings - 1][];
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            var row = new Vector3[seg];
            for (int i = 0; i < seg; i++)
            {
                float theta = MathF.PI * 2f * i / seg;
                row[i] = Point(
                    new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Cos(theta))
                );
            }
            lattice[r - 1] = row;
        }
        bool planar = s.Jitter == 0;
        for (int i = 0; i < seg; i++)
        {
            int j = (i + 1) % seg;
            faces.Add([top, lattice[0][j], lattice[0][i]]);
            faces.Add([bottom, lattice[^1][i], lattice[^1][j]]);
            for (int r = 0; r + 1 < lattice.Length; r++)
            {
                Vector3 p = lattice[r][i],
                    q = lattice[r][j],
                    u = lattice[r + 1][i],
                    v = lattice[r + 1][j];
                if (planar)
                    faces.Add([p, q, v, u]);
                else if ((r + i) % 2 == 0)
                {
                    // Moved points bend the quads, so they split into triangles, diagonals alternating like cut stone.
                    faces.Add([p, q, v]);
                    faces.Add([p, v, u]);
                }
                else
                {
                    faces.Add([p, q, u]);
                    faces.Add([q, v, u]);
                }
            }
        }
    }

    /// <summary>A small seeded sequence in -1..1 that does not depend on the runtime's random generator.</summary>
    struct Hash(int seed)
    {
        uint _state = (uint)seed * 2654435761u + 0x9E3779B9u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
