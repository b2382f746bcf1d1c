/*
 * Turns baked ground tiles into instanced draws without a scene node per object. GPURendering owns
 * one GPUDrawUnit per asset, makes the units in SetUpData once it is enabled and has assets, and
 * releases them in Clean. A unit's culling group reports tile changes to OnCullChange, which only
 * writes the tile's state and marks the unit stale. The next FillContent, run from OnUpdate,
 * regroups the matrices by level if stale and then submits the lists. A unit must therefore get
 * its camera through SetUpCamera before it can receive reports or draw.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Render;

/// <summary>One kind of object spread over the ground: its levels of detail, their distance bands and the baked tiles.</summary>
public sealed class GPUDrawAsset
{
    /// <summary>
    /// The index is the level of detail, and entry i is drawn with lodMat[i]. When the lengths
    /// differ the unit uses the shorter one: 3 meshes and 2 materials give 2 levels.
    /// </summary>
    public Mesh[] lodMesh = [];
    public Material[] lodMat = [];
    public float[]? lodDistance;
    public GPURenderTile[] tils = [];
    public bool prePass;
    public bool cross_mul_grid;
    public int layer;
}

/// <summary>One tile of the ground: its bounding sphere and the world matrices of the objects in it.</summary>
public sealed class GPURenderTile
{
    public Vector3 center;
    public float radio;
    public BoundingSphere boundingSphere;
    public Matrix4x4[] worldMatrixs = [];
    /// <summary>
    /// Runs parallel to worldMatrixs: entry j identifies the object placed by matrix j. It is read
    /// only when cross_mul_grid is set, where an object listed in two tiles carries the same value
    /// in both.
    /// </summary>
    public int[] objHashs = [];
    public int lodLevel;
    public bool isVisible;
}

/// <summary>
/// The instanced tiles of a scene: each asset becomes a unit that draws its objects straight from the baked data, in
/// instanced draws per level of detail, without a scene node per object.
/// </summary>
public sealed class GPURendering : Component
{
    /// <summary>Level override for every unit: -1 lets each tile use its band; any other value forces that level.</summary>
    public static int autoLod { get; set; } = -1;

    public GPUDrawAsset[]? drawAssets;
    public GPUDrawUnit[]? drawUnits;
    /// <summary>
    /// Units keep their own reference, handed over in SetUpData, so assigning another camera here
    /// does not reach units that already exist.
    /// </summary>
    public Camera? renderCamera;

    protected override void OnEnable()
    {
        if (drawAssets is not null)
            SetUpData();
    }

    protected override void OnUpdate()
    {
        if (drawUnits is null || !renderCamera.IsAlive() || !renderCamera.IsActiveAndEnabled)
            return;
        foreach (var unit in drawUnits)
            unit?.FillContent();
    }

    protected override void OnDisable() => Clean();

    /// <summary>Sets the assets (as the scene author does) and makes their units when enabled.</summary>
    public void SetAssets(GPUDrawAsset[] assets)
    {
        // Releases the old units while they are still held; when the component is disabled, the
        // new assets wait for OnEnable to build theirs.
        Clean();
        drawAssets = assets;
        if (IsActiveAndEnabled)
            SetUpData();
    }

    /// <summary>
    /// Needs drawAssets to be set. Calling it again is allowed, because the previous units are
    /// released first and their lists go back to the pool.
    /// </summary>
    public void SetUpData()
    {
        Clean();
        var assets = drawAssets!;
        drawUnits = new GPUDrawUnit[assets.Length];
        if (!renderCamera.IsAlive())
            renderCamera = AppContext.instance.mainCamera;
        for (int i = 0; i < assets.Length; i++)
        {
            var a = assets[i];
            var unit = new GPUDrawUnit(
                a.lodMesh,
                a.lodMat,
                a.tils,
                a.prePass,
                a.lodDistance,
                a.cross_mul_grid,
                a.layer
            );
            unit.SetUpCamera(renderCamera);
            drawUnits[i] = unit;
        }
    }

    public void Clean()
    {
        if (drawUnits is null)
            return;
        foreach (var unit in drawUnits)
            unit?.Release();
        drawUnits = null;
    }
}

/// <summary>
/// The drawing of one asset: visibility and distance bands of its tiles come from a visibility query; the lists of
/// matrices per level are rebuilt only when a report arrives and are submitted every frame in groups of at most
/// 1023 (the first group of a level holds 1022).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Design",
    "CA1001",
    Justification = "Release, which its owner calls when the asset goes, disposes the culling group."
)]
public sealed class GPUDrawUnit
{
    public const int MAX_DRAW_COUNT = 1023;

    public Mesh[] lodMeshs = [];
    public Material[] lodMats = [];
    public GPURenderTile[] renderTiles = [];
    public float[]? lodDistance;
    public BoundingSphere[] boundingSpheres = [];
    public int lodCount;
    public int tileCount;
    public int maxLod = -1;
    public CullingGroup? cullGroup;
    public List<Matrix4x4>[] lodDrawList = [];
    /// <summary>
    /// Objects counted per level across the base list and its overflow groups together, which is
    /// what lets the running count choose the group.
    /// </summary>
    public int[] lodDrawCount = [];
    /// <summary>
    /// Level, then group number starting at 1, then matrices. Stays null until some level outgrows
    /// its base list.
    /// </summary>
    Dictionary<int, Dictionary<int, List<Matrix4x4>>>? _overList;
    public HashSet<int>? maskHash;
    public bool needUpdate;
    public bool cross_mul_grid;
    public Camera? renderCamera;
    public int layer;
    readonly Action<CullingGroupEvent> _onCullChange;

    /// <summary>Rebuilds so far (for measuring and tests).</summary>
    public int rebuilds { get; private set; }

    public GPUDrawUnit(
        Mesh[]? lodMesh,
        Material[]? lodMat,
        GPURenderTile[] renderTiles,
        bool prePass,
        float[]? lodDistance,
        bool cross_mul_grid,
        int layer
    )
    {
        _onCullChange = OnCullChange;
        this.cross_mul_grid = cross_mul_grid;
        // Without a mesh or material the unit stays inert: lodCount is 0 and cullGroup null, so
        // SetUpCamera, FillContent and Release find nothing to work on.
        if (lodMesh is null || lodMesh.Length == 0 || lodMat is null || lodMat.Length == 0)
        {
            Log.Error("render data is err");
            return;
        }
        lodMeshs = lodMesh;
        lodMats = lodMat;
        this.renderTiles = renderTiles;
        this.lodDistance = lodDistance;
        tileCount = renderTiles.Length;
        lodCount = Math.Min(lodMesh.Length, lodMat.Length);
        maxLod = lodCount - 1;
        lodDrawList = new List<Matrix4x4>[lodCount];
        for (int i = 0; i < lodCount; i++)
        {
            var list = GPUDrawPool.GetDrawList(1024);
            list.Clear();
            lodDrawList[i] = list;
        }
        lodDrawCount = new int[lodCount];
        cullGroup = new CullingGroup();
        if (lodDistance is not null)
            cullGroup.SetBoundingDistances(lodDistance);
        // Spheres must keep the order of renderTiles, since OnCullChange uses the reported sphere
        // index to find the tile.
        boundingSpheres = new BoundingSphere[tileCount];
        for (int i = 0; i < tileCount; i++)
        {
            var tile = renderTiles[i];
            tile.boundingSphere = new BoundingSphere(tile.center, tile.radio);
            boundingSpheres[i] = tile.boundingSphere;
        }
        cullGroup.SetBoundingSpheres(boundingSpheres);
        this.layer = layer;
    }

    public Dictionary<int, Dictionary<int, List<Matrix4x4>>> overList => _overList ??= [];

    public void SetUpCamera(Camera? camera)
    {
        if (camera is null)
        {
            Log.Warning("set up camera fail");
            return;
        }
        if (cullGroup is null)
            return;
        cullGroup.TargetCamera = camera;
        cullGroup.onStateChanged = _onCullChange;
        cullGroup.SetDistanceReferencePoint(camera.Node);
        renderCamera = camera;
    }

    /// <summary>
    /// Does no rebuilding itself, so many reports between two frames cost a single rebuild in the
    /// next RefreshDrawData.
    /// </summary>
    public void OnCullChange(CullingGroupEvent sphere)
    {
        var tile = renderTiles[sphere.Index];
        tile.isVisible = sphere.IsVisible;
        tile.lodLevel = sphere.CurrentDistance;
        needUpdate = true;
    }

    public void RefreshDrawData()
    {
        if (!needUpdate)
            return;
        needUpdate = false;
        rebuilds++;
        for (int i = 0; i < lodCount; i++)
        {
            lodDrawCount[i] = 0;
            lodDrawList[i].Clear();
        }
        if (cross_mul_grid)
        {
            maskHash ??= [];
            maskHash.Clear();
        }
        // Overflow lists are emptied but kept for reuse; a group that gets nothing this time is
        // skipped by DrawList.
        if (_overList is not null)
            foreach (var groups in _overList.Values)
            foreach (var list in groups.Values)
                list.Clear();
        foreach (var tile in renderTiles)
        {
            // A tile past the last level is not drawn: with 2 levels, bands 0 and 1 are listed and
            // band 2 is left out.
            if (!tile.isVisible || tile.lodLevel >= lodCount)
                continue;
            int level = tile.lodLevel;
            for (int j = 0; j < tile.worldMatrixs.Length; j++)
            {
                // The first visible tile that lists a shared object draws it, at that tile's
                // level; later copies are skipped. Tiles rejected above never reach this, so they
                // cannot claim an object that a drawn neighbour also lists.
                if (cross_mul_grid && !maskHash!.Add(tile.objHashs[j]))
                    continue;
                int c = ++lodDrawCount[level];
                List<Matrix4x4> target;
                if (c <= MAX_DRAW_COUNT - 1)
                    target = lodDrawList[level];
                else
                {
                    // Counts 1 to 1022 go to the base list, 1023 to 2045 give group 1, and 2046
                    // opens group 2, so no list exceeds 1023 matrices.
                    int group = c / MAX_DRAW_COUNT;
                    if (!overList.TryGetValue(level, out var groups))
                        overList[level] = groups = [];
                    if (!groups.TryGetValue(group, out var list))
                    {
                        list = GPUDrawPool.GetDrawList(1024);
                        list.Clear();
                        groups[group] = list;
                    }
                    target = list;
                }
                target.Add(tile.worldMatrixs[j]);
            }
        }
    }

    public void FillContent()
    {
        RefreshDrawData();
        int a = GPURendering.autoLod;
        // Clamped to the last level, so forcing 5 on a unit with 2 levels draws level 1. Only the
        // mesh and material change: the lists stay grouped by band, and tiles past the last band
        // stay out.
        if (a != -1)
            a = Math.Min(a, maxLod);
        for (int i = 0; i < lodCount; i++)
            DrawList(a != -1 ? a : i, lodDrawList[i]);
        if (_overList is not null)
            foreach (var (level, groups) in _overList)
            foreach (var list in groups.Values)
                DrawList(a != -1 ? a : level, list);
    }

    public void DrawList(int lod, List<Matrix4x4> drawList)
    {
        if (drawList.Count == 0 || renderCamera is null)
            return;
        RenderScene
            .Of(renderCamera.Node.World)
            .DrawMeshInstanced(lodMeshs[lod], 0, lodMats[lod], drawList, null, layer, renderCamera);
    }

    /// <summary>
    /// Ends the unit's life: lodCount keeps its value while lodDrawList becomes empty, so
    /// FillContent must not follow. Lists are cleared before they return to the pool, and a second
    /// call finds nothing left to give back.
    /// </summary>
    public void Release()
    {
        cullGroup?.Dispose();
        cullGroup = null;
        foreach (var list in lodDrawList)
        {
            list.Clear();
            GPUDrawPool.ReCycleDrawList(list);
        }
        lodDrawList = [];
        if (_overList is not null)
        {
            foreach (var groups in _overList.Values)
            foreach (var list in groups.Values)
            {
                list.Clear();
                GPUDrawPool.ReCycleDrawList(list);
            }
            _overList.Clear();
            _overList = null;
        }
    }
}
