/*
 * Takes scene renderers over as one entry per submesh and draws them through a command buffer in
 * place of their own drawing. Build creates the lists and must run before anything else touches
 * them; AddRenderer and RemoveRenderer then keep renderList, renderHash, renderObjList and the
 * optional tree in step. For a frame, UpdateRenderContent picks the visible entries into drawList
 * and, with batching on, groups them into batcheList. DrawBatches only reads those results, so it
 * must come after UpdateRenderContent and can run once per pass on the same content.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene.Components;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Render;

/// <summary>
/// The registry of a scene's static renderers: it switches their own drawing off, keeps one entry each, culls the
/// entries against the camera (directly or through a quad tree), batches the survivors and records their drawing.
/// A renderer with several submeshes gives one entry per submesh.
/// </summary>
public sealed class SceneQuadTree : Component
{
    /// <summary>
    /// Only the starting capacity of the lists that Build makes; more renderers than this still
    /// fit.
    /// </summary>
    public int renderCount = 5;
    public MeshRenderer[] sceneMeshRenders = [];
    public List<MeshRenderer> renderList = null!;
    public List<QuadTreeRenderObject> renderObjList = null!;
    /// <summary>
    /// Holds the last cull's survivors. With the quad tree it is the tree's own query list, which
    /// the next query clears and refills in place.
    /// </summary>
    public List<QuadTreeRenderObject> cullReslutList = null!;
    public List<SingleBatche>? batcheList;
    public List<QuadTreeRenderObject>? drawList;
    /// <summary>
    /// Instance ids of the renderers in renderList, so that a second take-over of the same renderer
    /// is refused without a search.
    /// </summary>
    public HashSet<int> renderHash = null!;
    public RenderQuadTree? quadTree;
    /// <summary>
    /// Build turns this into a tree. Setting it later makes none, and FrustumCull then tests the
    /// entries directly.
    /// </summary>
    public bool useQuadTree;
    public bool cull = true;
    public bool sort = true;
    public bool useBatche = true;
    public int maxBatchCount = 25;
    public int eachBatcheCombine = 100;
    /// <summary>
    /// The root box of the tree. An entry that does not touch it is kept in renderObjList but in no
    /// node, so a tree query cannot return it.
    /// </summary>
    public Bounds sceneBounds = new(Vector3.Zero, new Vector3(250, 5, 250));
    public readonly Plane[] planes = new Plane[6];
    Camera? _camera;
    FrameBatche? _frameBatch;

    /// <summary>
    /// Starts with empty lists, because OnEnable, OnDisable and AddRenderer use them without a null
    /// check.
    /// </summary>
    protected override void OnCreate() => Build([], useQuadTree);

    /// <summary>
    /// What the scene author sets: the renderers to take over and whether to cull through the quad tree. Builds the
    /// lists (and the tree over <see cref="sceneBounds"/>, node capacity 4) and takes every renderer over in order.
    /// </summary>
    public void Build(MeshRenderer[] renderers, bool quadTree)
    {
        // On a rebuild the renderers held so far get their own drawing back before the lists are
        // dropped; one that is also in the new array is switched off again by AddRenderer.
        if (renderList is not null)
            foreach (var r in renderList)
                if (r.IsAlive())
                    r.Enabled = true;
        useQuadTree = quadTree;
        sceneMeshRenders = renderers;
        // The tree has to exist before the loop below, as AddRenderer inserts into it. The bool
        // parameter hides the field, hence "this".
        this.quadTree = useQuadTree ? new RenderQuadTree(sceneBounds, 4) : null;
        cullReslutList = new List<QuadTreeRenderObject>(renderCount);
        renderObjList = new List<QuadTreeRenderObject>(renderCount);
        renderList = new List<MeshRenderer>(renderCount);
        renderHash = [];
        foreach (var r in sceneMeshRenders)
            AddRenderer(r);
        QuadTreeRenderer.RefeshStaticObject();
    }

    protected override void OnEnable()
    {
        if (AppContext.instance.quadTreeRendering is { } renderer)
            renderer.RegisterQuadTree(this);
        foreach (var r in renderList)
            if (r.IsAlive())
                r.Enabled = false;
        QuadTreeRenderer.RefeshStaticObject();
    }

    protected override void OnDisable()
    {
        // Unregisters only while this component is the registered one, so that disabling it leaves
        // another registered tree in place.
        if (AppContext.instance.quadTreeRendering is { } renderer && ReferenceEquals(renderer.sceneQuadTree, this))
            renderer.UnRegisterQuadTree();
        foreach (var r in renderList)
            if (r.IsAlive())
                r.Enabled = true;
    }

    /// <summary>
    /// Caches the main camera and looks it up again once the cached one is no longer alive; null
    /// when there is none.
    /// </summary>
    public Camera? renderCamera => _camera.IsAlive() ? _camera : _camera = AppContext.instance.mainCamera;

    public bool canCull => cull && renderCamera is not null;

    /// <summary>
    /// Made on first use: maxBatchCount and sort are read at that moment, and later changes to them
    /// do not reach the batcher.
    /// </summary>
    public FrameBatche frameBatch => _frameBatch ??= new FrameBatche(maxBatchCount, sort, eachBatcheCombine);

    /// <summary>Takes a renderer over; none when it is taken already. The first submesh's entry is returned.</summary>
    public QuadTreeRenderObject? AddRenderer(MeshRenderer meshRender)
    {
        int id = meshRender.InstanceId;
        if (renderHash.Contains(id))
            return null;
        if (!Enabled)
            Enabled = true;
        // Switched off here because the renderer is not in renderList yet, so the loop in OnEnable
        // cannot reach it.
        meshRender.Enabled = false;
        var node = meshRender.Node;
        var mesh = meshRender.Mesh;
        var materials = meshRender.SharedMaterials;
        int submeshes = Math.Max(1, mesh?.SubMeshCount ?? 1);
        QuadTreeRenderObject? first = null;
        for (int s = 0; s < submeshes; s++)
        {
            // The last material serves the submeshes beyond the array: three submeshes with two
            // materials use indices 0, 1 and 1. Without materials the entry has none.
            var mat = materials.Length == 0 ? null : materials[Math.Min(s, materials.Length - 1)];
            var entry = new QuadTreeRenderObject(meshRender.Bounds, mesh, mat, node.LocalToWorld)
            {
                id = id,
                submesh = s,
                prop = node.GetComponent<SetMatProperties>(),
                renderer = meshRender,
            };
            if (meshRender.LightmapIndex >= 0)
            {
                entry.useLightmap = true;
                entry.lightmapUVOffset = meshRender.LightmapScaleOffset;
                if (mat is not null)
                {
                    // The keywords change on the material itself, so whatever else draws with the
                    // same material sees them too.
                    mat.DisableKeyword(GPUDrawHelper.KEY_LIGHTMAP_ON);
                    mat.EnableKeyword(GPUDrawHelper.KEY_LIGHTMAP_INS);
                }
            }
            quadTree?.Insert(entry);
            renderObjList.Add(entry);
            first ??= entry;
        }
        renderList.Add(meshRender);
        renderHash.Add(id);
        return first;
    }

    public void RemoveRenderer(MeshRenderer meshRender)
    {
        int id = meshRender.InstanceId;
        if (!renderHash.Contains(id))
            return;
        if (meshRender.IsAlive())
            meshRender.Enabled = true;
        renderList.Remove(meshRender);
        renderHash.Remove(id);
        // One id covers the entries of all submeshes, so they go together.
        renderObjList.RemoveAll(e => e.id == id);
        // One Remove(id) takes at most one entry out of each node, and submeshes of a renderer can
        // share a node; three submeshes therefore need three calls.
        if (quadTree is not null)
            for (int s = 0; s < Math.Max(1, meshRender.Mesh?.SubMeshCount ?? 1); s++)
                quadTree.Remove(id);
    }

    /// <summary>
    /// Gives an entry new bounds and, with the quad tree, moves it to the nodes those bounds touch: an entry left in
    /// the nodes of its old bounds would be culled while it is in view.
    /// </summary>
    public void UpdateBounds(QuadTreeRenderObject entry, Bounds bounds)
    {
        entry.bounds = bounds;
        // An entry whose renderer was removed must not get back into the tree.
        if (quadTree is null || !renderObjList.Contains(entry))
            return;
        // Removal searches the nodes without looking at bounds, so it finds the entry although its
        // bounds have already changed; the insertion then places it by the new ones.
        quadTree.Remove(entry);
        quadTree.Insert(entry);
    }

    /// <summary>
    /// Finds the entry of submesh 0, since AddRenderer appends a renderer's entries in submesh
    /// order; null for an unknown id.
    /// </summary>
    public QuadTreeRenderObject? GetRenderObjec(int id)
    {
        foreach (var entry in renderObjList)
            if (entry.id == id)
                return entry;
        return null;
    }

    public void UpdateRenderContent()
    {
        List<QuadTreeRenderObject> list;
        if (canCull)
        {
            FrustumCull();
            list = cullReslutList;
        }
        else
            list = renderObjList;
        // Without culling or without a camera, this is the full registry itself, not a copy.
        drawList = list;
        if (useBatche)
        {
            var result = batcheList;
            CombineBatche(drawList, ref result);
            batcheList = result;
        }
    }

    /// <summary>
    /// Needs a camera, which canCull checks for the caller. Both ways keep only entries that may
    /// draw and whose bounds pass the frustum test.
    /// </summary>
    public void FrustumCull()
    {
        if (useQuadTree && quadTree is not null)
        {
            cullReslutList = quadTree.Query(renderCamera!);
            return;
        }
        // Cleared before the empty check, so that a scene with no entries left does not keep the
        // previous survivors.
        cullReslutList.Clear();
        if (renderObjList.Count == 0)
            return;
        FrustumPlanes.Calculate(renderCamera!, planes);
        foreach (var entry in renderObjList)
            if (entry.canDraw && FrustumPlanes.TestBox(planes, entry.GetBounds()))
                cullReslutList.Add(entry);
    }

    public void CombineBatche(List<QuadTreeRenderObject> drawList, ref List<SingleBatche>? batchReslut)
    {
        var batcher = frameBatch;
        // The one batcher is reused, so it is refreshed before this round's entries go in.
        batcher.Refresh();
        foreach (var entry in drawList)
            batcher.AddRender(entry, eachBatcheCombine);
        batchReslut = batcher.GetSortBatches();
    }

    /// <summary>Pass 0 draws normally; pass 1 writes depth only and skips transparent materials (queue 3000 and up).</summary>
    public void DrawBatches(CommandBuffer cmd, int passIndex)
    {
        if (useBatche)
        {
            if (batcheList is null)
                return;
            foreach (var batche in batcheList)
            {
                var mat = batche.mat!;
                int count = batche.curIndex;
                bool instancing = mat.EnableInstancing;
                if (!instancing && count > 1)
                    Log.Warning(mat.Name + " 材质球 " + mat.Shader.Name + " enableInstancing is false");
                if (passIndex == 1 && mat.RenderQueue > 2999)
                    continue;
                var block = batche.GetBlock();
                // Three matrices make one instanced call, or three single draws when the material
                // does not allow instancing. A lone matrix is drawn singly either way.
                if (count > 1 && instancing)
                    cmd.DrawMeshInstanced(
                        batche.mesh!,
                        batche.submesh,
                        mat,
                        passIndex,
                        batche.mats.AsSpan(0, count),
                        block
                    );
                else
                    for (int i = 0; i < count; i++)
                        cmd.DrawMesh(batche.mesh!, batche.mats[i], mat, batche.submesh, passIndex, block);
            }
            return;
        }
        if (drawList is null)
            return;
        foreach (var entry in drawList)
        {
            // canDraw is tested again because drawList is the unfiltered registry when culling is
            // off.
            if (!entry.canDraw || (passIndex == 1 && entry.mat!.RenderQueue > 2999))
                continue;
            // Stays null, and takes nothing from the pool, unless the entry has a lightmap or
            // properties of its own to pass.
            MaterialProperties? block = null;
            if (entry.useLightmap)
            {
                block = GPUDrawPool.GetBlock();
                block.SetVector(GPUDrawHelper._LightmapST, entry.lightmapUVOffset);
            }
            if (entry.prop is { } prop)
            {
                block ??= GPUDrawPool.GetBlock();
                // Keys and values pair by index up to the shorter list: three keys with two values
                // set two properties.
                for (int i = 0; i < prop.keys.Count && i < prop.values.Count; i++)
                    block.SetVector(Shader.PropertyToID(prop.keys[i]), prop.values[i]);
            }
            else if (entry.renderer?.PropertyBlockView is { Count: > 0 } own)
            {
                // The renderer's own properties count only when the entry has no SetMatProperties,
                // and only vectors and colours are carried over.
                block ??= GPUDrawPool.GetBlock();
                foreach (var (name, value) in own)
                    if (value.Kind is ShaderValueKind.Vector or ShaderValueKind.Color)
                        block.SetVector(name, value.Vector);
            }
            cmd.DrawMesh(entry.mesh!, entry.local2World, entry.mat!, entry.submesh, passIndex, block);
            // Returned after the draw is recorded; the block must not be touched past this point,
            // as the pool may hand it out again.
            if (block is not null)
                GPUDrawPool.ReCycleBlock(block);
        }
    }
}
