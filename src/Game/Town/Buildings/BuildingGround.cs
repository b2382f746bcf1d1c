/*
 * Turns a building's footprint, facing and table indexes into textured ground quads, and sets the
 * atlas cell and rotation of road tiles. A live building and a static scene copy both read their
 * indexes from the configuration rows and hand them to GroundQuads, which does the corner and
 * texture arithmetic for both. Roads take another path: UpdateRoadMesh works out a cell and a
 * turn, then passes the cell to the SetRoadUV component on the model's first child. Those
 * components share one static material and one static property block, so a tile's own look lies in
 * the values it writes just before applying the block.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.Buildings;

/// <summary>The ground quads cut from the shadow layer's atlas (a decoration plate and a baked shadow) and the road tile.</summary>
public partial class Building
{
    public const int kTextureWidth = 1024;
    public const int kTextureHeight = 1024;
    public const int kDecorationUnitWidth = 128;
    public const int kDecorationUnitHeight = 128;
    /// <summary>
    /// 1024 / 128 gives 8 cells a row, so decoration indexes count left to right in rows of eight.
    /// </summary>
    public const int kDecorationUnitPerRow = kTextureWidth / kDecorationUnitWidth;
    /// <summary>
    /// The cast comes before the division: 128 / 1024 in integers would be 0, while this gives
    /// 0.125.
    /// </summary>
    public const float kDecorationUUnit = (float)kDecorationUnitWidth / kTextureWidth;
    public const float kDecorationVUnit = (float)kDecorationUnitHeight / kTextureHeight;
    public const int kShadowUnitPerRow = 16;
    public const float kShadowUUnit = 1f / kShadowUnitPerRow;
    public const float kShadowVUnit = 1f / 16;

    /// <summary>
    /// Applies the same row and index tests as GetShadowData, so it is true exactly when that
    /// method would return a quad. Change the two together.
    /// </summary>
    public override bool HasShadowData()
    {
        if (BuildingConfig.InfoRow(_typeID) is not { } info || BuildingConfig.UpgradeRow(_typeID, _grade) is not { } up)
            return false;
        return BuildingConfig.Int(info, "decIndex", -1) != -1 || BuildingConfig.Int(up, "shadowIndex", -1) != -1;
    }

    /// <summary>
    /// Yields one or two quads, decoration first, or null when there are none. Missing quads are
    /// left out, so with a single entry the position does not tell which kind it is.
    /// </summary>
    public override QuadData[]? GetShadowData()
    {
        if (BuildingConfig.InfoRow(_typeID) is not { } info || BuildingConfig.UpgradeRow(_typeID, _grade) is not { } up)
            return null;
        var quads = GroundQuads(
            GetPosition(false),
            GetGridSize(),
            (int)_dir,
            BuildingConfig.Int(info, "decIndex", -1),
            BuildingConfig.Int(up, "shadowIndex", -1)
        );
        var list = new List<QuadData>(2);
        if (quads.Decoration is { } d)
            list.Add(d);
        if (quads.Shadow is { } s)
            list.Add(s);
        return list.Count == 0 ? null : [.. list];
    }

    /// <summary>The decoration and shadow quads of a footprint (w, h) at p, each none when its cell is -1.</summary>
    public static (QuadData? Decoration, QuadData? Shadow) GroundQuads(
        Vector3 p,
        Vector2 size,
        int dir,
        int decIndex,
        int shadowIndex
    )
    {
        // Half extents, because p is the centre of the footprint.
        float w = size.X * 0.5f,
            h = size.Y * 0.5f;
        // Both texture lists below pair with these corners by position, so reordering them would
        // turn or mirror the images.
        Vector3[] corners =
        [
            p + new Vector3(w, 0, h),
            p + new Vector3(w, 0, -h),
            p + new Vector3(-w, 0, -h),
            p + new Vector3(-w, 0, h),
        ];
        QuadData? dec = null,
            shadow = null;
        if (decIndex != -1)
        {
            // Index 10 gives column 2, row 1: u from 0.25 to 0.375 and v from 0.125 to 0.25.
            int c = decIndex % kDecorationUnitPerRow,
                r = decIndex / kDecorationUnitPerRow;
            float u0 = kDecorationUUnit * c,
                u1 = kDecorationUUnit * (c + 1),
                v0 = kDecorationVUnit * r,
                v1 = kDecorationVUnit * (r + 1);
            Vector2 a = new(u0, v0),
                b = new(u0, v1),
                cc = new(u1, v1),
                d = new(u1, v0);
            // The plate has one cell for all facings, so its texture corners are shifted round
            // instead: at facing 1 the corner a moves from the first ground corner to the second.
            // The mask wraps the facing, so 5 acts as 1.
            Vector2[] uv = (dir & 3) switch
            {
                1 => [d, a, b, cc],
                2 => [cc, d, a, b],
                3 => [b, cc, d, a],
                _ => [a, b, cc, d],
            };
            dec = new QuadData { pos = [.. corners], uv = uv };
        }
        if (shadowIndex != -1)
        {
            // A baked shadow has four consecutive cells, one per facing, and the table index names
            // the first. The facing is not wrapped here, so it must be 0 to 3 or a cell outside
            // the set is read.
            int s = shadowIndex + dir;
            int c = s % kShadowUnitPerRow,
                r = s / kShadowUnitPerRow;
            // Shadow rows count down from v = 1, unlike decoration rows, which count up from v =
            // 0. Index 18 at facing 3 is cell 21, column 5, row 1: u from 0.3125 to 0.375 and v
            // from 0.875 to 0.9375.
            shadow = new QuadData
            {
                pos = [.. corners],
                uv =
                [
                    new(kShadowUUnit * c, 1 - kShadowVUnit * (r + 1)),
                    new(kShadowUUnit * c, 1 - kShadowVUnit * r),
                    new(kShadowUUnit * (c + 1), 1 - kShadowVUnit * r),
                    new(kShadowUUnit * (c + 1), 1 - kShadowVUnit * (r + 1)),
                ],
            };
        }
        return (dec, shadow);
    }

    /// <summary>Picks the road tile's atlas cell and turns it after its neighbours; roads only, loaded and alive.</summary>
    public void UpdateRoadMesh()
    {
        // A call before the model is there does nothing and is not remembered, so it has to be
        // repeated once the model has loaded.
        if (_typeID != (int)BuildingType.Road || !isValid || mod is not { } instance || instance.ChildCount == 0)
            return;
        int tile,
            dir;
        if (_id == BuildingEnum.kCreatingBid)
            (tile, dir) = (0, 0);
        else if (_id is >= 900_000 and <= 999_999)
        {
            // Ids in this band carry their table key as an offset: 900012 reads row 12.
            var row = BuildingConfig.Row(BuildingConfig.kBuildingPos, (int)_id - BuildingEnum.kFullSceneBid);
            (tile, dir) = (BuildingConfig.Int(row, "roadUVIndex"), BuildingConfig.Int(row, "dir"));
        }
        else
        {
            Data.GetRoadUvInfo((int)_id, out tile, out var turn);
            dir = (int)turn;
            // Unconnected roads use a second set of cells six further on, so tile 2 becomes 8; the
            // turn stays the same.
            if (!Data.IsRoadConnected((int)_id))
                tile += 6;
        }
        var child = instance.GetChild(0);
        child.GetComponent<SetRoadUV>()?.SetUVIndex(tile, Color.White);
        // Each step of dir is a quarter turn about the vertical axis, so 3 gives 270 degrees.
        child.LocalRotation = Quaternion.CreateFromYawPitchRoll(dir * MathF.PI / 2, 0, 0);
    }
}

/// <summary>
/// The ground quads of a static copy of a building standing in a scene, from its type, level and direction.
/// </summary>
public sealed class BuildingShadow : ModelShadow
{
    public int typeID { get; set; }
    public int grade { get; set; } = 1;
    public int direction { get; set; }

    /// <summary>Decoration quad then shadow quad, an entry empty where there is none; none without a table row.</summary>
    public override QuadData?[]? GetShadowData()
    {
        if (BuildingConfig.InfoRow(typeID) is not { } info)
            return null;
        var size = new Vector2(BuildingConfig.Int(info, "len"), BuildingConfig.Int(info, "width"));
        // Sideways facings swap the sides: a 3 by 2 footprint covers 2 by 3.
        if (direction is 1 or 3)
            size = new Vector2(size.Y, size.X);
        var up = BuildingConfig.UpgradeRow(typeID, grade);
        var quads = Building.GroundQuads(
            Node.LocalPosition,
            size,
            direction,
            BuildingConfig.Int(info, "decIndex", -1),
            BuildingConfig.Int(up, "shadowIndex", -1)
        );
        return [quads.Decoration, quads.Shadow];
    }
}

/// <summary>
/// The atlas picker of a road tile: one material and one shared property block serve every road, each tile passing
/// its cell and tint as "_InstanceProp0".
/// </summary>
public sealed class SetRoadUV : Component
{
    static MaterialProperties? s_block;
    /// <summary>
    /// Null until a first load succeeds; tiles created before then each start a load of their own.
    /// </summary>
    static Material? s_material;

    public MeshRenderer? render { get; set; }
    public Color color { get; set; } = Color.White;
    public int uvIndex { get; set; }

    /// <summary>Times a block was applied; a repeat of the same cell and tint applies nothing.</summary>
    public int refreshCount { get; private set; }

    public static MaterialProperties block => s_block ??= new MaterialProperties();

    protected override void OnCreate()
    {
        render ??= Node.GetComponent<MeshRenderer>();
        if (s_material is not null && render is not null)
            render.SharedMaterial = s_material;
        else
            ObjectBase.loader.LoadAssetAsync<Material>(
                BuildingAssets.kRoadMtl,
                m =>
                {
                    if (m is null)
                        return;
                    BuildingMaterials.Prepare(m);
                    // Kept before the renderer is checked, so the load still serves later tiles if
                    // this one was destroyed while waiting.
                    s_material = m;
                    if (render.IsAlive())
                        render.SharedMaterial = m;
                }
            );
        // Applies the starting cell and tint. SetUVIndex skips values equal to the current ones,
        // so a tile asked for cell 0 in white would otherwise never get its block.
        Refresh();
    }

    /// <summary>
    /// With no renderer yet, the values are still stored and the Refresh in OnCreate applies them.
    /// Assigning uvIndex or color directly applies nothing until Refresh is called.
    /// </summary>
    public void SetUVIndex(int index, Color color)
    {
        if (index == uvIndex && color == this.color)
            return;
        uvIndex = index;
        this.color = color;
        Refresh();
    }

    public void Refresh()
    {
        if (render is null)
            return;
        // The block still holds the values of whichever tile refreshed last, so it is emptied and
        // refilled before being applied.
        block.Clear();
        // X carries the cell and Y, Z and W the red, green and blue of the tint; alpha is not
        // passed on.
        block.SetVector("_InstanceProp0", new Vector4(uvIndex, color.R, color.G, color.B));
        render.SetPropertyBlock(block);
        refreshCount++;
    }
}
