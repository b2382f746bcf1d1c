using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;

namespace Dustwell.Game.Town.Buildings;

/// <summary>The four cells of the arrow atlas.</summary>
public enum ArrowDir
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>One arrow: a unit square on the ground with its cell of the 2 x 2 arrow atlas.</summary>
public sealed class BuildingArrowData : QuadData
{
    public void SetData(ArrowDir dir, Vector3 p)
    {
        pos =
        [
            p + new Vector3(0.5f, 0, 0.5f),
            p + new Vector3(0.5f, 0, -0.5f),
            p + new Vector3(-0.5f, 0, -0.5f),
            p + new Vector3(-0.5f, 0, 0.5f),
        ];
        float u = dir is ArrowDir.Right or ArrowDir.Down ? 0.5f : 0;
        float v = dir is ArrowDir.Up or ArrowDir.Down ? 0.5f : 0;
        uv = [new(u, v), new(u, v + 0.5f), new(u + 0.5f, v + 0.5f), new(u + 0.5f, v)];
    }
}

/// <summary>One tile of the move grid, one whole texture.</summary>
public sealed class BuildingGridQuad : QuadData
{
    public BuildingGridQuad() => uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
}

/// <summary>Shared shape helpers of the two move meshes.</summary>
public static class MoveGuide
{
    /// <summary>The footprint's corners with its extents truncated to whole cells: (+,+), (+,-), (-,-), (-,+).</summary>
    public static Vector3[] GetEdgePosition(Vector2 gridSize)
    {
        int w = (int)gridSize.X,
            h = (int)gridSize.Y;
        return
        [
            new(w * 0.5f, 0, h * 0.5f),
            new(w * 0.5f, 0, -h * 0.5f),
            new(-w * 0.5f, 0, -h * 0.5f),
            new(-w * 0.5f, 0, h * 0.5f),
        ];
    }

    /// <summary>Hangs a mesh under a node at the world origin's placement, then lifts it a little.</summary>
    public static void Attach(Node? go, Node parent, float lift)
    {
        if (go is null)
            return;
        go.SetParent(null, worldPositionStays: false);
        go.Position = Vector3.Zero;
        go.Rotation = Quaternion.Identity;
        go.SetParent(parent, worldPositionStays: true);
        go.LocalPosition = new Vector3(0, lift, 0);
    }
}

/// <summary>The ring of four arrows just outside the picked building's footprint, on the world axes.</summary>
public sealed class BuildingMoveArrow : CustomMesh
{
    public const string kName = "BuildingMoveArrow";

    public BuildingMoveArrow()
        : base(kName) => SetMaterial(BuildingAssets.kMoveArrowMtl);

    public override void OnMtlLoaded(Material mtl)
    {
        BuildingMaterials.Prepare(mtl);
        base.OnMtlLoaded(mtl);
    }

    public void SetParent(Node transform) => MoveGuide.Attach(gameObject, transform, 0.001f);

    public void InitMesh(Vector2 gridSize)
    {
        Reset();
        foreach (var quad in GenQuadData(gridSize))
            AddQuad(quad);
        UpdateMesh();
    }

    public void SetRotation(Quaternion rotation)
    {
        if (gameObject is { } go)
            go.LocalRotation = rotation;
    }

    public static Vector3[] GetEdgePosition(Vector2 gridSize) => MoveGuide.GetEdgePosition(gridSize);

    public static List<QuadData> GenQuadData(Vector2 gridSize)
    {
        var c = GetEdgePosition(gridSize)[2];
        float w = gridSize.X,
            h = gridSize.Y;
        var list = new List<QuadData>(4);
        foreach (
            var (dir, at) in new[]
            {
                (ArrowDir.Up, new Vector3(w * 0.5f, 0, -0.5f)),
                (ArrowDir.Down, new Vector3(w * 0.5f, 0, h + 0.5f)),
                (ArrowDir.Left, new Vector3(w + 0.5f, 0, h * 0.5f)),
                (ArrowDir.Right, new Vector3(-0.5f, 0, h * 0.5f)),
            }
        )
        {
            var arrow = new BuildingArrowData();
            arrow.SetData(dir, c + at);
            list.Add(arrow);
        }
        return list;
    }
}

/// <summary>The tiles under a dragged building, tinted by its material for a free or a blocked place.</summary>
public sealed class BuildingMoveGrid : CustomMesh
{
    public const string kName = "BuildingMoveGrid";
    public const string kValid = "_Valid";

    bool _valid = true;

    public BuildingMoveGrid()
        : base(kName) => SetMaterial(BuildingAssets.kMoveGridMtl);

    public bool valid => _valid;

    public void SetParent(Node transform) => MoveGuide.Attach(gameObject, transform, 0.01f);

    public void InitMesh(Vector2 gridSize)
    {
        Reset();
        foreach (var quad in GenQuadData(gridSize))
            AddQuad(quad);
        UpdateMesh();
        SetValid(true);
    }

    public void SetValid(bool valid)
    {
        _valid = valid;
        if (_renderer?.SharedMaterial is not null)
            _renderer.Material!.Properties.SetFloat(kValid, valid ? 1 : 0);
    }

    public override void OnMtlLoaded(Material mtl)
    {
        BuildingMaterials.Prepare(mtl);
        base.OnMtlLoaded(mtl);
        SetValid(_valid);
    }

    public static Vector3[] GetEdgePosition(Vector2 gridSize) => MoveGuide.GetEdgePosition(gridSize);

    public static List<QuadData> GenQuadData(Vector2 gridSize)
    {
        var list = new List<QuadData>();
        int w = (int)gridSize.X,
            h = (int)gridSize.Y;
        if (h < 2)
            return list;
        int cols = w / 2,
            rows = h / 2;
        var edge = GetEdgePosition(gridSize);
        float mx = cols == 0 ? 0 : (edge[0].X - edge[2].X) / cols;
        float mz = (edge[0].Z - edge[2].Z) / rows;
        for (int i = 0; i < rows; i++)
        {
            if (w < 2)
                continue;
            for (int j = 0; j < cols; j++)
            {
                float x0 = w * 0.5f - mx * j,
                    z0 = h * 0.5f - mz * i;
                var quad = new BuildingGridQuad
                {
                    pos = [new(x0, 0, z0), new(x0, 0, z0 - mz), new(x0 - mx, 0, z0 - mz), new(x0 - mx, 0, z0)],
                };
                list.Add(quad);
            }
        }
        return list;
    }
}

/// <summary>
/// The cells a building cannot take, shown on the area grid while a building is placed, moved or turned: each 2 x 2
/// tile of the grid with a blocked or covered cell is drawn in the move grid's blocked look, so that the free ground
/// is what stays clear.
/// </summary>
public sealed class TakenCellsOverlay : CustomMesh
{
    public const string kName = "TakenCells";
    const float kLift = 0.02f;

    public TakenCellsOverlay()
        : base(kName) => SetMaterial(BuildingAssets.kMoveGridMtl);

    public override void OnMtlLoaded(Material mtl)
    {
        BuildingMaterials.Prepare(mtl);
        base.OnMtlLoaded(mtl);
        _renderer!.Material!.Properties.SetFloat(BuildingMoveGrid.kValid, 0);
    }

    /// <summary>Lays the tiles under <paramref name="parent"/>; cell (r, c) lies below the grid origin at -c - 1 along x and -r - 1 along z.</summary>
    public void Rebuild(MapData map, Vector3 gridOrigin, Node parent)
    {
        if (_go is null)
            return;
        if (_go.Parent != parent)
            _go.SetParent(parent, worldPositionStays: false);
        var local = gridOrigin - parent.Position;
        _go.LocalPosition = new Vector3(0, kLift, 0);
        Reset();
        foreach (var (r, c) in TakenTiles(map))
        {
            float x0 = local.X - c,
                z0 = local.Z - r;
            AddQuad(
                new BuildingGridQuad
                {
                    pos = [new(x0, 0, z0), new(x0, 0, z0 - 2), new(x0 - 2, 0, z0 - 2), new(x0 - 2, 0, z0)],
                }
            );
        }
        UpdateMesh();
    }

    /// <summary>The first cells of the 2 x 2 tiles, on the even lattice, that hold a cell the ground forbids or a footprint covers.</summary>
    public static IEnumerable<(int Row, int Column)> TakenTiles(MapData map)
    {
        for (int r = 0; r < map.height; r += 2)
        for (int c = 0; c < map.width; c += 2)
            if (Taken(map, r, c) || Taken(map, r + 1, c) || Taken(map, r, c + 1) || Taken(map, r + 1, c + 1))
                yield return (r, c);
    }

    static bool Taken(MapData map, int r, int c) =>
        r < map.height && c < map.width && map.GetStatic(r, c) + map.GetCount(r, c) != 0;
}
