using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Components;

namespace Dustwell.Game.Scene.Render;

/// <summary>What the scene quad tree stores: anything with a world box.</summary>
public interface IQuadTreeItem
{
    bool CheckInBounds(Bounds nodeBounts);

    Bounds GetBounds();
}

/// <summary>One static renderer taken over by the scene registry: what it takes to draw it without its node.</summary>
public sealed class QuadTreeRenderObject : IQuadTreeItem
{
    public Bounds bounds;
    public Mesh? mesh;
    public Material? mat;
    public Matrix4x4 local2World;
    public bool useLightmap;
    public Vector4 lightmapUVOffset;
    public SetMatProperties? prop;

    /// <summary>The renderer taken over: its own values go with it when nothing else gives them.</summary>
    public MeshRenderer? renderer;
    public int id;
    public bool isHide;

    /// <summary>The submesh of the renderer's mesh that this entry draws.</summary>
    public int submesh;

    public QuadTreeRenderObject(Bounds bounds, Mesh? mesh, Material? mat, Matrix4x4 local2World) =>
        ResetData(bounds, mesh, mat, local2World);

    public void ResetData(Bounds bounds, Mesh? mesh, Material? mat, Matrix4x4 local2World)
    {
        this.bounds = bounds;
        this.mesh = mesh;
        this.mat = mat;
        this.local2World = local2World;
        useLightmap = false;
    }

    /// <summary>Closed on every axis: boxes that only touch intersect.</summary>
    public bool CheckInBounds(Bounds nodeBounts)
    {
        Vector3 aMin = nodeBounts.Min,
            aMax = nodeBounts.Max,
            bMin = bounds.Min,
            bMax = bounds.Max;
        return aMin.X <= bMax.X
            && bMin.X <= aMax.X
            && aMin.Y <= bMax.Y
            && bMin.Y <= aMax.Y
            && aMin.Z <= bMax.Z
            && bMin.Z <= aMax.Z;
    }

    public Bounds GetBounds() => bounds;

    /// <summary>Mesh and material still exist and the owner has not hidden the entry.</summary>
    public bool canDraw => mat.IsAlive() && mesh.IsAlive() && !isHide;
}
