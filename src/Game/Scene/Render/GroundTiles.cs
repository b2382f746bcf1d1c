using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Models;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene.Render;

/// <summary>One row of the ground-tile table: a kind of small ground object scattered over a level.</summary>
public sealed record GroundTileSpec(
    int id,
    string level,
    string[] models,
    float[] lodDistance,
    (float MinX, float MinZ, float MaxX, float MaxZ) area,
    (float MinX, float MinZ, float MaxX, float MaxZ) hole,
    float tile,
    int perTile,
    int seed,
    bool crossGrid,
    (float Min, float Max) scale
)
{
    public const string kTable = "Assets/Config/SceneRender/GroundTiles.asset";

    /// <summary>The rows of a level in table order; none without the table.</summary>
    public static List<GroundTileSpec> ForLevel(string level)
    {
        var specs = new List<GroundTileSpec>();
        if (AppContext.instance.configMgr.LoadConfig(kTable) is not { } table)
            return specs;
        foreach (var (key, row) in table.data)
        {
            if (row["level"] as string != level)
                continue;
            int[] Ints(string column) => row[column] as int[] ?? [];
            var area = Ints("area");
            var hole = Ints("hole");
            var scale = Ints("scale");
            if (area.Length != 4 || hole.Length != 4 || scale.Length != 2)
            {
                Log.Error($"ground tiles {key}: area and hole need 4 numbers, scale 2");
                continue;
            }
            specs.Add(
                new GroundTileSpec(
                    (int)key,
                    level,
                    row["models"] as string[] ?? [],
                    [.. Ints("lodDistance").Select(d => (float)d)],
                    (area[0], area[1], area[2], area[3]),
                    (hole[0], hole[1], hole[2], hole[3]),
                    Math.Max(1, (int)row["tile"]!),
                    (int)row["perTile"]!,
                    (int)row["seed"]!,
                    (int)row["crossGrid"]! != 0,
                    (scale[0] / 100f, scale[1] / 100f)
                )
            );
        }
        return specs;
    }
}

/// <summary>
/// Bakes the instanced-tile data of a scatter: the area split into square tiles (those wholly inside the hole left
/// out), each with its bounding sphere and the world matrices of its objects, placed from the seed alone so that the
/// same row always gives the same ground. With the shared-object flag, objects near a tile's edge are listed in the
/// neighbouring tile too, under the same identity.
/// </summary>
public static class GroundTileBaker
{
    const float kShareMargin = 0.75f;
    const float kSphereHeight = 0.5f;

    public static GPUDrawAsset Bake(GroundTileSpec spec, Mesh[] meshes, Material[] materials, int layer)
    {
        var (minX, minZ, maxX, maxZ) = spec.area;
        int columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / spec.tile));
        int rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / spec.tile));
        var matrices = new List<Matrix4x4>[columns, rows];
        var hashes = new List<int>[columns, rows];
        for (int c = 0; c < columns; c++)
        for (int r = 0; r < rows; r++)
        {
            matrices[c, r] = [];
            hashes[c, r] = [];
        }
        var random = new Random(spec.seed);
        int next = 0;
        for (int c = 0; c < columns; c++)
        for (int r = 0; r < rows; r++)
        {
            float x0 = minX + c * spec.tile,
                z0 = minZ + r * spec.tile;
            for (int i = 0; i < spec.perTile; i++)
            {
                float x = x0 + (float)random.NextDouble() * spec.tile;
                float z = z0 + (float)random.NextDouble() * spec.tile;
                float yaw = (float)random.NextDouble() * MathF.Tau;
                float s = spec.scale.Min + (float)random.NextDouble() * (spec.scale.Max - spec.scale.Min);
                int hash = next++;
                if (InHole(spec, x, z) || x > maxX || z > maxZ)
                    continue;
                var m =
                    Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, 0, z);
                matrices[c, r].Add(m);
                hashes[c, r].Add(hash);
                if (!spec.crossGrid)
                    continue;
                // Near the right or far edge: listed in that neighbour as well.
                if (c + 1 < columns && x > x0 + spec.tile - kShareMargin)
                {
                    matrices[c + 1, r].Add(m);
                    hashes[c + 1, r].Add(hash);
                }
                if (r + 1 < rows && z > z0 + spec.tile - kShareMargin)
                {
                    matrices[c, r + 1].Add(m);
                    hashes[c, r + 1].Add(hash);
                }
            }
        }
        var tiles = new List<GPURenderTile>();
        float radius = spec.tile * MathF.Sqrt(2) * 0.5f + kShareMargin + 1;
        for (int c = 0; c < columns; c++)
        for (int r = 0; r < rows; r++)
        {
            if (matrices[c, r].Count == 0)
                continue;
            tiles.Add(
                new GPURenderTile
                {
                    center = new Vector3(minX + (c + 0.5f) * spec.tile, kSphereHeight, minZ + (r + 0.5f) * spec.tile),
                    radio = radius,
                    worldMatrixs = [.. matrices[c, r]],
                    objHashs = [.. hashes[c, r]],
                }
            );
        }
        return new GPUDrawAsset
        {
            lodMesh = meshes,
            lodMat = materials,
            lodDistance = spec.lodDistance.Length > 0 ? spec.lodDistance : null,
            tils = [.. tiles],
            cross_mul_grid = spec.crossGrid,
            layer = layer,
        };
    }

    static bool InHole(GroundTileSpec spec, float x, float z) =>
        x > spec.hole.MinX && x < spec.hole.MaxX && z > spec.hole.MinZ && z < spec.hole.MaxZ;

    /// <summary>The mesh of a model's root and a copy of its first material that sways in the wind.</summary>
    public static (Mesh Mesh, Material Material)? LevelOfDetail(ModelAsset asset)
    {
        var root = asset.Nodes.Count > 0 ? asset.Nodes[0] : null;
        if (root is null || root.Mesh < 0)
            return null;
        var mesh = ModelBuilder.MeshesOf(asset)[root.Mesh];
        var spec = asset.Materials[asset.Meshes[root.Mesh].SubMeshes[0].Material];
        var material = new Material(ModelBuilder.SharedMaterial(spec)) { Name = asset.Name };
        material.EnableKeyword("WIND");
        return (mesh, material);
    }
}
