using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Render;

/// <summary>
/// What a loaded level hands to the scene renderers: its scenery (every renderer the level brings, apart from moving
/// layers) to a <see cref="SceneQuadTree"/>, and the ground-tile rows of the level to a <see cref="GPURendering"/>.
/// </summary>
public static class LevelRendering
{
    public const string kQuadTreeNode = "SceneQuadTree";
    public const string kTilesNode = "GPURendering";

    static World? s_world;
    static Engine.Core.Scene? s_noted;
    static Node[] s_levelRoots = [];
    static HashSet<MeshRenderer> s_levelRenderers = [];

    public static void Init(World world)
    {
        if (s_world is not null)
            s_world.SceneLoaded -= OnSceneLoaded;
        s_world = world;
        NoteLevel(null);
        world.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Notes a freshly loaded level's own roots and renderers before its scene starts: the scene manager calls it
    /// before it starts the scene, whose start fills the level with its objects and hides what it does not show. Only
    /// the noted renderers are taken over as scenery, once the scene has started: a building or a board piece that
    /// came back from the pool arrives at once, even under one of the level's own objects, and taken over as scenery
    /// it would be drawn where it stood when taken, or not at all, and no tap would reach its shape.
    /// </summary>
    public static void NoteLevel(Engine.Core.Scene? scene)
    {
        s_noted = scene;
        s_levelRoots = scene is null ? [] : [.. scene.Roots];
        s_levelRenderers = [];
        foreach (var root in s_levelRoots)
            s_levelRenderers.UnionWith(root.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    static void OnSceneLoaded(Engine.Core.Scene scene)
    {
        bool noted = ReferenceEquals(scene, s_noted);
        var roots = noted ? s_levelRoots : [.. scene.Roots];
        var own = s_levelRenderers;
        NoteLevel(null);
        if (roots.Length == 0)
            return;
        var renderers = new List<MeshRenderer>();
        foreach (var root in roots)
        foreach (var r in root.IsDestroyed ? [] : root.GetComponentsInChildren<MeshRenderer>())
            if (IsStatic(r.Node.Layer) && r.Mesh is not null && (!noted || own.Contains(r)))
                renderers.Add(r);
        var world = s_world!;
        if (renderers.Count > 0)
            new Node(world, kQuadTreeNode).AddComponent<SceneQuadTree>().Build([.. renderers], quadTree: true);
        var specs = GroundTileSpec.ForLevel(scene.Name);
        if (specs.Count > 0)
        {
            var tiles = new Node(world, kTilesNode).AddComponent<GPURendering>();
            tiles.StartRoutine(LoadTiles(tiles, specs));
        }
    }

    static bool IsStatic(int layer) => layer != Layers.DynamicObject && layer != Layers.UI && layer != Layers.LodEff;

    static IEnumerator<object?> LoadTiles(GPURendering tiles, List<GroundTileSpec> specs)
    {
        var assets = new List<GPUDrawAsset>();
        foreach (var spec in specs)
        {
            var meshes = new List<Mesh>();
            var materials = new List<Material>();
            foreach (var path in spec.models)
            {
                ModelAsset? model = null;
                // Read on the loader: the tiles go with their level, and a read stopped half-way would keep the model
                // locked, so that the next visit's tiles would wait for it for ever.
                var loader = AppContext.instance.resLoader;
                yield return loader.StartRoutine(loader.LoadAssetWrap<ModelAsset>(path, m => model = m));
                if (model is null || GroundTileBaker.LevelOfDetail(model) is not { } lod)
                {
                    Log.Error($"ground tiles {spec.id}: {path} is not a model with a mesh");
                    break;
                }
                meshes.Add(lod.Mesh);
                materials.Add(lod.Material);
            }
            if (meshes.Count == spec.models.Length)
                assets.Add(GroundTileBaker.Bake(spec, [.. meshes], [.. materials], Layers.Ground));
        }
        if (tiles.IsAlive())
            tiles.SetAssets([.. assets]);
    }
}
