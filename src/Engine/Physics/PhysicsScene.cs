using System.Runtime.CompilerServices;
using Dustwell.Engine.Core;
using Dustwell.Engine.Rendering;

namespace Dustwell.Engine.Physics;

/// <summary>The live colliders of one world, and ray casts against them.</summary>
public sealed class PhysicsScene
{
    static readonly ConditionalWeakTable<World, PhysicsScene> s_scenes = new();
    static int s_registrations;
    readonly List<Collider> _colliders = [];

    public static PhysicsScene Of(World world) => s_scenes.GetValue(world, _ => new PhysicsScene());

    internal void Add(Collider c)
    {
        c.Registration = Interlocked.Increment(ref s_registrations);
        _colliders.Add(c);
    }

    internal void Remove(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on the layers of the mask.</summary>
    public bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers
    )
    {
        hit = default;
        bool found = false;
        foreach (var c in _colliders)
        {
            if (!Layers.Contains(layerMask, c.Node.Layer))
                continue;
            if (!c.Intersect(ray, maxDistance, out float d, out var n))
                continue;
            // Equal distances keep the collider that joined first, so results do not depend on list order.
            if (!found || d < hit.Distance || (d == hit.Distance && c.Registration < hit.Collider.Registration))
            {
                hit = new RaycastHit(c, ray.GetPoint(d), n, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(
        Ray ray,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers
    )
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _colliders)
            if (Layers.Contains(layerMask, c.Node.Layer) && c.Intersect(ray, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit(c, ray.GetPoint(d), n, d));
        return
        [
            .. hits.OrderBy(h => h.Distance).ThenBy(h => h.Collider.Registration), // OrderBy is stable
        ];
    }
}

/// <summary>Ray casts against the colliders of the current world.</summary>
public static class Physics
{
    public static bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers
    ) => PhysicsScene.Of(World.Current).Raycast(ray, out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(
        Ray ray,
        float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers
    ) => PhysicsScene.Of(World.Current).RaycastAll(ray, maxDistance, layerMask);
}
