using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;

namespace Dustwell.Game.Scene;

/// <summary>The static-scene renderer on the main camera.</summary>
public sealed class QuadTreeRenderer : Component
{
    /// <summary>The weather changes the picture every frame: the still cache is not used while it is set.</summary>
    public const int UPDATE_FLAG_WEATHER = 1 << 5; // Pending(quadtree): the value of the update flags

    /// <summary>Has the cached static rendering redrawn on the next frame.</summary>
    public static void RefeshStaticObject() { } // Pending(scene): the quad-tree cache

    /// <summary>Sets or clears one reason to redraw the static scene every frame.</summary>
    public static void SetUpdateFlag(int flag, bool on) { } // Pending(quadtree): the update flags
}

/// <summary>The static renderers of a scene, placed by the scene's author.</summary>
public sealed class SceneQuadTree : Component // Pending(quadtree): culling, batches and the cached picture
{
    readonly List<QuadTreeRenderObject> _entries = [];

    public IReadOnlyList<QuadTreeRenderObject> renderObjList => _entries;

    /// <summary>Takes a renderer over: its own drawing goes off and the tree keeps one entry for it; none when held already.</summary>
    public QuadTreeRenderObject? AddRenderer(MeshRenderer meshRender)
    {
        foreach (var e in _entries)
            if (e.id == meshRender.InstanceId)
                return null;
        var entry = new QuadTreeRenderObject(
            meshRender.Bounds,
            meshRender.Mesh,
            meshRender.SharedMaterial,
            meshRender.Node.LocalToWorld
        )
        {
            id = meshRender.InstanceId,
        };
        _entries.Add(entry);
        return entry;
    }

    public void RemoveRenderer(MeshRenderer meshRender) => _entries.RemoveAll(e => e.id == meshRender.InstanceId);
}

/// <summary>One static renderer held by the scene's quad tree.</summary>
public sealed class QuadTreeRenderObject(
    Bounds bounds,
    Mesh? mesh,
    Material? mat,
    System.Numerics.Matrix4x4 local2World
)
{
    public Bounds bounds = bounds;
    public Mesh? mesh = mesh;
    public Material? mat = mat;
    public System.Numerics.Matrix4x4 local2World = local2World;
    public int id;
    public bool isHide;
}
