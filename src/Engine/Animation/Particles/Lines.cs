/*
 * Draws trails and polylines as flat strips that turn toward the camera. Both renderers gather
 * their points into a reusable scratch array when asked for geometry, then hand the filled part to
 * one shared builder, which appends vertices and triangles to the caller's mesh buffer. The trail
 * samples its node in the late update and keeps the samples in a ring, while the line shows
 * whatever positions it was given. Scratch contents are rebuilt on each geometry call, so nothing
 * in them carries over.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Color = Dustwell.Engine.Graphics.Color;

namespace Dustwell.Engine.Animation;

/// <summary>
/// Turns a polyline into a camera-facing strip: two vertices a point, the width and colour read at the point's share
/// of the whole length (0 at the first point, 1 at the last), texture u running along the length.
/// </summary>
public static class StripGeometry
{
    public static void Build(
        MeshBuffer buffer,
        ReadOnlySpan<Vector3> points,
        in GeometryView view,
        Curve? width,
        float widthMultiplier,
        Gradient? colour,
        Color tint
    )
    {
        if (points.Length < 2)
            return;
        // The full length has to be known before the first vertex, because each point's share
        // divides by it.
        float total = 0;
        for (int i = 1; i < points.Length; i++)
            total += Vector3.Distance(points[i - 1], points[i]);
        float along = 0;
        // The buffer may already hold other geometry, so indices count from here and not from
        // zero.
        int first = buffer.VertexCount;
        for (int i = 0; i < points.Length; i++)
        {
            if (i > 0)
                along += Vector3.Distance(points[i - 1], points[i]);
            // When the points all coincide the length is 0, and share 0 is used to avoid dividing
            // by it.
            float u = total > 0f ? along / total : 0f;
            var p = points[i];
            // Direction from the previous to the next point, clamped at the ends: of three points,
            // the middle one uses p2 - p0 and the first p1 - p0.
            var tangent = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
            var toCamera = view.Position - p;
            var side = Vector3.Cross(tangent, toCamera);
            // The cross product vanishes where the strip runs straight at the camera or neighbours
            // coincide; normalizing it would give NaN.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Up;
            float half = 0.5f * widthMultiplier * (width?.Evaluate(u) ?? 1f);
            var c = (tint * (colour?.Evaluate(u) ?? Color.White)).ToColor32();
            buffer.AddVertex(p - side * half, new Vector2(u, 0), c);
            buffer.AddVertex(p + side * half, new Vector2(u, 1), c);
        }
        for (int i = 0; i + 1 < points.Length; i++)
        {
            // Point i owns vertices a and a + 1. With first = 10 and i = 1, a is 12, giving
            // triangles 12, 13, 15 and 12, 15, 14.
            int a = first + 2 * i;
            buffer.AddTriangle(a, a + 1, a + 3);
            buffer.AddTriangle(a, a + 3, a + 2);
        }
    }
}

/// <summary>
/// A trail behind a moving node: it records the node's world position each frame once it has moved far enough, and
/// forgets points older than <see cref="Time"/>. The strip runs from the node (share 0) to the oldest point (1).
/// </summary>
public sealed class TrailRenderer : Component, IWorldGeometry
{
    /// <summary>
    /// Ring of samples, oldest at _start, with _times parallel to it: both must keep equal lengths.
    /// </summary>
    Vector3[] _points = new Vector3[32];
    double[] _times = new double[32];
    int _start;
    int _count;
    /// <summary>
    /// One longer than the ring, leaving room for the node's current position in front of a full
    /// trail.
    /// </summary>
    Vector3[] _scratch = new Vector3[33];

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 5f;

    /// <summary>
    /// At 0 or below, a point is recorded every late update, even while the node rests.
    /// </summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Curve? Width { get; set; }

    public Gradient? Colour { get; set; }

    public Color Tint { get; set; } = Color.White;

    public Material? Material { get; set; }

    public Texture? Texture { get; set; }

    public int PointCount => _count;

    /// <summary>A recorded point, 0 the newest.</summary>
    public Vector3 GetPoint(int index) => _points[(_start + _count - 1 - index) % _points.Length];

    /// <summary>Forgets every point, so that a reused trail shows nothing stale.</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected override void OnEnable() => Clear();

    protected internal override void OnCloned(CloneMap map)
    {
        // Fresh arrays keep the copy from writing into the ring of the trail it was cloned from.
        _points = new Vector3[_points.Length];
        _times = new double[_times.Length];
        _scratch = new Vector3[_scratch.Length];
        Clear();
    }

    protected override void OnLateUpdate()
    {
        double now = Dustwell.Engine.Core.Time.GameTime;
        // Times ascend from _start, so the loop can stop at the first point still young enough.
        while (_count > 0 && now - _times[_start] > Time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        var position = Node.Position;
        if (_count > 0 && Vector3.Distance(GetPoint(0), position) < MinVertexDistance)
            return;
        // Must precede the index below, which in a full ring would wrap onto the oldest point.
        if (_count == _points.Length)
            Grow();
        int at = (_start + _count) % _points.Length;
        _points[at] = position;
        _times[at] = now;
        _count++;
    }

    void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new double[_points.Length * 2];
        // Unrolls the ring oldest first: with length 4 and _start 3, slots 3, 0, 1, 2 become 0 to
        // 3.
        for (int i = 0; i < _count; i++)
        {
            points[i] = _points[(_start + i) % _points.Length];
            times[i] = _times[(_start + i) % _points.Length];
        }
        _points = points;
        _times = times;
        _start = 0;
        _scratch = new Vector3[points.Length + 1];
    }

    public void BuildGeometry(MeshBuffer buffer, in GeometryView view)
    {
        int n = 0;
        if (NodeOrNull is { } node)
        {
            var head = node.Position;
            // Joins the strip to the node between samples; an equal newest point is skipped to
            // avoid a zero-length segment.
            if (_count == 0 || GetPoint(0) != head)
                _scratch[n++] = head;
        }
        for (int i = 0; i < _count; i++)
            _scratch[n++] = GetPoint(i);
        StripGeometry.Build(buffer, _scratch.AsSpan(0, n), view, Width, WidthMultiplier, Colour, Tint);
    }
}

/// <summary>A polyline with a width and a colour over its length, in world space or the node's local space.</summary>
public sealed class LineRenderer : Component, IWorldGeometry
{
    List<Vector3> _positions = [];
    Vector3[] _scratch = new Vector3[8];

    public bool UseWorldSpace { get; set; } = true;

    public float WidthMultiplier { get; set; } = 1f;

    public Curve? Width { get; set; }

    public Gradient? Colour { get; set; }

    public Color Tint { get; set; } = Color.White;

    public Material? Material { get; set; }

    public Texture? Texture { get; set; }

    public int PositionCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions)
            _positions.Add(p);
    }

    /// <summary>
    /// Replaces an existing position only; an index outside the list throws.
    /// </summary>
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void Clear() => _positions.Clear();

    protected internal override void OnCloned(CloneMap map)
    {
        _positions = [.. _positions];
        _scratch = new Vector3[_scratch.Length];
    }

    public void BuildGeometry(MeshBuffer buffer, in GeometryView view)
    {
        // Grows to twice the need, so 9 positions give room for 18 and small additions don't
        // reallocate.
        if (_scratch.Length < _positions.Count)
            _scratch = new Vector3[_positions.Count * 2];
        var node = NodeOrNull;
        for (int i = 0; i < _positions.Count; i++)
            _scratch[i] = UseWorldSpace || node is null ? _positions[i] : node.TransformPoint(_positions[i]);
        StripGeometry.Build(buffer, _scratch.AsSpan(0, _positions.Count), view, Width, WidthMultiplier, Colour, Tint);
    }
}
