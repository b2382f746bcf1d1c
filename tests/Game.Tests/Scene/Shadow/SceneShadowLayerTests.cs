/*
 * Checks how the building shadow layer turns shadow sources into one mesh. Sources are added as
 * pending, OnLateUpdate moves them to the live list and rebuilds the mesh once the material is
 * there, and the quad-tree entry follows the mesh's bounds. The tests feed it Caster models and
 * StaticCopy scene objects with known square quads, so vertex counts and bounds can be worked out
 * by hand. The last tests check the atlas cell arithmetic on its own.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.Scene.Shadow;

namespace Dustwell.Game.Tests.Scene.Shadow;

/// <summary>The building shadow layer: its sources from pending to live, its mesh, its quad-tree entry, and quads.</summary>
[Collection("App")]
public sealed class SceneShadowLayerTests : IDisposable
{
    const string kTemplate = "Assets/Res/Test/b101";
    readonly ShadowTestWorld _s = new();
    readonly Material _atlas = new(ShaderLibrary.Get(ShaderLibrary.Unlit), "BuildingShadowLayer");

    public SceneShadowLayerTests()
    {
        // The material is registered before a test makes its layer, so the layer has it at once
        // unless the test sets Hold.
        _s.Materials.Materials[SceneShadowLayer.kMaterialPath] = _atlas;
        _s.W.Loader.Register(kTemplate, () => new Node("b101"));
    }

    public void Dispose() => _s.Dispose();

    /// <summary>A model standing at a place whose shadow is one square quad there, when it has one.</summary>
    sealed class Caster : Model
    {
        public float X;
        /// <summary>
        /// Can be switched off after loading, which makes a loaded model that has nothing to
        /// contribute.
        /// </summary>
        public bool HasShadow = true;

        public Caster(uint id, float x)
            : base(id)
        {
            X = x;
            templatePath = kTemplate;
            // The layer removes models by this id, so it has to be set and differ between casters.
            _fullID = ObjectType.GetFullID<Caster>(id);
        }

        public override bool HasShadowData() => HasShadow;

        /// <summary>
        /// The trailing null entry checks that the layer skips holes in the array: one caster must
        /// add 4 vertices, not fail or add 8.
        /// </summary>
        public override QuadData[]? GetShadowData() => HasShadow ? [Square(X), null!] : null;
    }

    /// <summary>
    /// Covers x to x + 2 and 0 to 2 in z, flat on the ground, which fixes the bounds the tests
    /// expect.
    /// </summary>
    static QuadData Square(float x) =>
        new()
        {
            pos = [new(x, 0, 0), new(x + 2, 0, 0), new(x + 2, 0, 2), new(x, 0, 2)],
            uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };

    /// <summary>
    /// Static, so ids go on rising from one test to the next and no two casters made here share
    /// one.
    /// </summary>
    static uint s_ids = 500;

    /// <summary>
    /// Steps the world until the model has loaded. With load: false the caster is returned before
    /// any request, so the caller can start it under its own conditions.
    /// </summary>
    Caster Loaded(float x, bool load = true)
    {
        var caster = new Caster(++s_ids, x);
        if (load)
        {
            caster.Load();
            _s.W.RunUntil(() => caster.isLoaded);
        }
        return caster;
    }

    SceneShadowLayer Layer()
    {
        var layer = new SceneShadowLayer("BuildingShadowLayer");
        layer.SetLayerType(ShadowLayerType.Building);
        return layer;
    }

    [Fact]
    public void TheLayerStandsAtTheOriginWithAnEmptyMeshNamedAfterIt()
    {
        var layer = Layer();
        Assert.Equal("BuildingShadowLayer", layer.gameObject!.Name);
        Assert.Equal("BuildingShadowLayerMesh", layer.mesh!.Name);
        Assert.Equal(Vector3.Zero, layer.gameObject.Position);
        Assert.Same(_atlas, layer.renderer!.SharedMaterial);
        Assert.True(layer.isLoaded);
    }

    [Fact]
    public void LoadedSourcesWithShadowDataBecomeQuadsOfTheMeshInOneRebuild()
    {
        var layer = Layer();
        var a = Loaded(0);
        var b = Loaded(10);
        layer.AddShadowSource(a);
        layer.AddShadowSource(b);
        // The repeated source and the null are both ignored, which leaves two pending.
        layer.AddShadowSource(a);
        layer.AddShadowSource(null);
        Assert.Equal(2, layer.loadingCount);
        layer.OnLateUpdate();
        Assert.Equal(2, layer.sourceCount);
        Assert.Equal(0, layer.loadingCount);
        // Two sources with one real quad apiece give 2 * 4 vertices and 2 * 6 indices.
        Assert.Equal(8, layer.mesh!.VertexCount);
        Assert.Equal(12, layer.mesh.GetIndices(0).Length);
        Assert.False(layer.isDirty);
        layer.AddShadowSource(b);
        Assert.False(layer.isDirty, "a live source is not added twice");
    }

    [Fact]
    public void PendingSourcesWithoutShadowDataStayPendingWhileAnyOtherStillLoads()
    {
        var layer = Layer();
        var bare = Loaded(0);
        bare.HasShadow = false;
        // Set only after the bare caster has loaded, so the delay holds back the slow one alone.
        _s.W.Loader.Delays[kTemplate] = 1000;
        var slow = Loaded(10, load: false);
        slow.Load();
        layer.AddShadowSource(bare);
        layer.AddShadowSource(slow);
        layer.OnLateUpdate();
        // The bare source is loaded but is not dropped yet: while another source is still loading,
        // both remain pending.
        Assert.Equal(2, layer.loadingCount);
        Assert.Equal(0, layer.sourceCount);
        // With the slow source gone nothing is loading any more, so the next update discards the
        // bare one instead of making it live.
        layer.RemoveShadowSource(slow.fullID);
        layer.OnLateUpdate();
        Assert.Equal(0, layer.loadingCount);
        Assert.Equal(0, layer.sourceCount);
        Assert.Equal(0, layer.mesh!.VertexCount);
    }

    /// <summary>A static scene object answering its own quads, as a building copy standing as scenery does.</summary>
    sealed class StaticCopy : ModelShadow
    {
        public float X;

        /// <summary>
        /// The null comes first here, so a hole before the real quad is covered as well as one
        /// after it.
        /// </summary>
        public override QuadData?[]? GetShadowData() => [null, Square(X)];
    }

    [Fact]
    public void StaticCopiesJoinTheMeshBesideModelsAndLeaveItWhenRemovedOrGone()
    {
        var layer = Layer();
        layer.AddShadowSource(Loaded(0));
        var copy = new Node(_s.W.World, "copy").AddComponent<StaticCopy>();
        copy.X = 20;
        layer.AddShadowSource("prop_1", copy);
        // The same key again must not add a second copy; the 8 vertices below are one quad from
        // the model and one from the copy.
        layer.AddShadowSource("prop_1", copy);
        Assert.True(layer.isDirty);
        layer.OnLateUpdate();
        Assert.Equal(8, layer.mesh!.VertexCount);
        // The far corner of Square(20), which proves the copy's own quad is in the mesh and not
        // the model's counted twice.
        Assert.Contains(new Vector3(22, 0, 2), layer.mesh.Positions.ToArray());

        layer.RemoveShadowSource("prop_1");
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh.VertexCount);

        layer.AddShadowSource("prop_2", copy);
        // Destroyed while still pending under its new key, so the update has to notice a dead
        // object and keep only the model's quad.
        Node.DestroyImmediate(copy.Node);
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh.VertexCount);
    }

    [Fact]
    public void RemovingTheLastSourceClearsTheMeshAndAResetAloneKeepsIt()
    {
        var layer = Layer();
        var a = Loaded(0);
        layer.AddShadowSource(a);
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh!.VertexCount);

        // The town empties the lists when it clears its objects; the mesh built last stays until a rebuild.
        layer.Reset();
        layer.UpdateMesh();
        Assert.Equal(4, layer.mesh.VertexCount);

        // Unlike Reset, a removal asks for a rebuild, and with no sources left that rebuild
        // empties the mesh.
        layer.RemoveShadowSource(a.fullID);
        layer.OnLateUpdate();
        Assert.Equal(0, layer.mesh.VertexCount);
        Assert.Empty(layer.mesh.Positions.ToArray());
    }

    [Fact]
    public void NothingIsBuiltBeforeTheMaterialArrivesNorAfterTheRelease()
    {
        _s.Materials.Hold = true;
        var layer = Layer();
        layer.AddShadowSource(Loaded(0));
        layer.OnLateUpdate();
        // Without the material the update does not even promote the loaded source, so it is still
        // pending when Deliver comes.
        Assert.Equal(1, layer.loadingCount);
        Assert.Equal(0, layer.mesh!.VertexCount);
        _s.Materials.Deliver();
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh.VertexCount);

        layer.Release();
        // The layer's mesh must stay at 4 vertices, as it was when released, although a new source
        // is offered and updated.
        layer.AddShadowSource(Loaded(5));
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh.VertexCount);
    }

    [Fact]
    public void AReleasedAndCollectedModelStopsContributing()
    {
        var layer = Layer();
        var kept = Loaded(0);
        AddCollected(layer);
        layer.AddShadowSource(kept);
        // Forces the collection between adding and updating, so the layer meets a source whose
        // model may no longer exist.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        layer.OnLateUpdate();
        Assert.Equal(4, layer.mesh!.VertexCount);
        // Keeps the other model reachable up to here; without it the collector could take that one
        // too and the count of 4 would fail.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Not inlined, so the local holding the model lives in a frame that has ended before the
    /// collection and cannot keep the model alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    void AddCollected(SceneShadowLayer layer)
    {
        var gone = Loaded(20);
        layer.AddShadowSource(gone);
        gone.Release();
    }

    [Fact]
    public void TheQuadTreeEntryTakesTheMaterialAndIsSortedAgainWhereTheMeshNowLies()
    {
        // The tree is made before the layer, because the layer's entry is read straight after its
        // construction.
        var treeNode = new Node("QuadTree");
        var tree = treeNode.AddComponent<SceneQuadTree>();
        var layer = Layer();
        var entry = layer.quadTreeObject!;
        Assert.Same(_atlas, entry.mat);
        Assert.Single(tree.renderObjList);
        // An empty mesh gives the entry bounds of no size, so it has to be sorted again once there
        // are quads.
        Assert.Equal(Vector3.Zero, entry.bounds.Size);

        layer.AddShadowSource(Loaded(30));
        layer.OnLateUpdate();
        // Single also proves that sorting again left no stale entry behind.
        var live = Assert.Single(tree.renderObjList);
        Assert.Same(layer.quadTreeObject, live);
        // Square(30) runs from 30 to 32 in x and 0 to 2 in z, so its middle is (31, 0, 1).
        Assert.Equal(new Vector3(31, 0, 1), live.bounds.Center);
        Assert.Same(_atlas, live.mat);

        layer.Activate(false);
        Assert.True(live.isHide);
        // Hiding moves the node to another layer and leaves it active, so the component goes on
        // taking sources and rebuilding.
        Assert.Equal(1, layer.gameObject!.Layer);
        Assert.True(layer.gameObject.ActiveSelf);
        layer.AddShadowSource(Loaded(40));
        layer.OnLateUpdate();
        Assert.True(layer.quadTreeObject!.isHide, "a rebuild while hidden stays hidden");
        layer.Activate(true);
        Assert.False(layer.quadTreeObject.isHide);
        Assert.Equal(0, layer.gameObject.Layer);

        layer.Release();
        Assert.Empty(tree.renderObjList);
    }

    [Fact]
    public void WithoutAQuadTreeHidingStopsTheLayersOwnDrawingAndShowingRebuildsIt()
    {
        var layer = Layer();
        layer.AddShadowSource(Loaded(0));
        layer.OnLateUpdate();
        layer.Activate(false);
        // With no entry to hide, the layer's own renderer is switched off instead, and the mesh
        // keeps its vertices.
        Assert.False(layer.renderer!.Enabled);
        Assert.Equal(4, layer.mesh!.VertexCount);
        layer.Activate(true);
        layer.Refresh();
        Assert.True(layer.renderer.Enabled);
        Assert.Equal(4, layer.mesh.VertexCount);
    }

    public static TheoryData<int, float, float, float, float> ShadowCells =>
        new()
        {
            { 0, 0, 0.9375f, 0.0625f, 1 },
            { 3, 0.1875f, 0.9375f, 0.25f, 1 },
            { 17, 0.0625f, 0.875f, 0.125f, 0.9375f },
            { 255, 0.9375f, 0, 1, 0.0625f },
        };

    [Theory]
    [MemberData(nameof(ShadowCells))]
    public void ShadowCellsCountRowsFromTheTopOfTheAtlas(int cell, float u0, float v0, float u1, float v1) =>
        Assert.Equal(new Vector4(u0, v0, u1, v1), SceneShadowLayer.ShadowCell(cell));

    [Fact]
    public void DecorationCellsAreEightToARowCountedFromTheBottom()
    {
        Assert.Equal(new Vector4(0, 0, 0.125f, 0.125f), SceneShadowLayer.DecorationCell(0));
        // Cell 9 is column 1 of row 1 in rows of eight, so both u and v start at 1/8.
        Assert.Equal(new Vector4(0.125f, 0.125f, 0.25f, 0.25f), SceneShadowLayer.DecorationCell(9));
        Assert.Equal(16, SceneShadowLayer.kShadowUnitPerRow);
        Assert.Equal(0.0625f, SceneShadowLayer.kShadowUUnit);
    }
}
