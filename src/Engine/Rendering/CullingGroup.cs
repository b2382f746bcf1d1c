using System.Numerics;
using Dustwell.Engine.Core;

namespace Dustwell.Engine.Rendering;

/// <summary>A sphere handed to a <see cref="CullingGroup"/>.</summary>
public record struct BoundingSphere(Vector3 Position, float Radius);

/// <summary>What changed for one sphere of a <see cref="CullingGroup"/> in the latest evaluation.</summary>
public readonly record struct CullingGroupEvent(
    int Index,
    bool IsVisible,
    bool WasVisible,
    int CurrentDistance,
    int PreviousDistance
)
{
    public bool HasBecomeInvisible => !IsVisible && WasVisible;
}

/// <summary>
/// Visibility and distance bands of many bounding spheres for one camera, evaluated while that camera culls, with a
/// report for every sphere whose visibility or band changed. Band i holds distances below the i-th threshold (and at
/// or above the one before); past the last threshold the band is the number of thresholds. A sphere starts invisible
/// in band 0. Distances are from the reference point to the sphere's surface.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    BoundingSphere[] _spheres = [];
    int _count;
    float[] _distances = [];
    bool[] _visible = [];
    int[] _bands = [];
    Camera? _camera;
    RenderScene? _scene;
    Node? _referenceNode;
    bool _disposed;

    /// <summary>Called once for each sphere that changed, during the target camera's culling.</summary>
    public Action<CullingGroupEvent>? onStateChanged;

    public Camera? TargetCamera
    {
        get => _camera;
        set
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _scene?.Remove(this);
            _camera = value;
            _scene = value is null ? null : RenderScene.Of(value.Node.World);
            _scene?.Add(this);
        }
    }

    /// <summary>Uses the array (held, not copied) and evaluates all of its spheres.</summary>
    public void SetBoundingSpheres(BoundingSphere[] spheres)
    {
        _spheres = spheres;
        _count = spheres.Length;
        Array.Resize(ref _visible, spheres.Length);
        Array.Resize(ref _bands, spheres.Length);
        Array.Clear(_visible);
        Array.Clear(_bands);
    }

    /// <summary>Ascending band thresholds.</summary>
    public void SetBoundingDistances(float[] distances) => _distances = distances;

    /// <summary>Follows a node: its position when each evaluation runs.</summary>
    public void SetDistanceReferencePoint(Node node) => _referenceNode = node;

    internal void Evaluate(in Frustum frustum)
    {
        if (_disposed)
            return;
        var reference = _referenceNode.IsAlive() ? _referenceNode.Position : Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            bool visible = frustum.Intersects(s.Position, s.Radius);
            float distance = MathF.Max(0, Vector3.Distance(s.Position, reference) - s.Radius);
            int band = Band(distance);
            bool wasVisible = _visible[i];
            int previous = _bands[i];
            if (visible == wasVisible && band == previous)
                continue;
            _visible[i] = visible;
            _bands[i] = band;
            onStateChanged?.Invoke(new CullingGroupEvent(i, visible, wasVisible, band, previous));
        }
    }

    int Band(float distance)
    {
        for (int i = 0; i < _distances.Length; i++)
            if (distance < _distances[i])
                return i;
        return _distances.Length;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _scene?.Remove(this);
        _scene = null;
        _camera = null;
        onStateChanged = null;
        _disposed = true;
    }
}
