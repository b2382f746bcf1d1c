/*
 * Checks the ground quads of buildings at three levels: the arithmetic of Building.GroundQuads,
 * the quads a placed Building finds through its table rows, and those a BuildingShadow component
 * finds from a type and direction. The road tests then follow a tile's cell index into its
 * renderer's property block and look at which materials are asked for. TownWorld supplies the
 * tables, templates and the record of asked paths, and xUnit builds and disposes a new one for
 * each test case.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Tests.Town.Buildings.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using static Dustwell.Game.Tests.Town.Buildings.Support.TownWorld;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>Ground quads cut from the atlas, and the road tile's atlas cell.</summary>
[Collection("App")]
public sealed class GroundTests : IDisposable
{
    readonly TownWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0, 0.25f, 0.125f)]
    [InlineData(1, 0.375f, 0.125f)]
    [InlineData(2, 0.375f, 0.25f)]
    [InlineData(3, 0.25f, 0.25f)]
    public void TheDecorationCellTurnsAQuarterWithEachFacing(int dir, float u, float v)
    {
        // Index 10 selects the cell that starts at u 0.25, v 0.125 and is an eighth of the atlas
        // on each side; -1 stands for no shadow quad.
        var (dec, _) = Building.GroundQuads(Vector3.Zero, new Vector2(4, 2), dir, 10, -1);
        Assert.Equal(new Vector2(u, v), dec!.uv[0]);
        var us = dec.uv.Select(p => p.X).ToArray();
        var vs = dec.uv.Select(p => p.Y).ToArray();
        // The extremes are the same for all four facings, so the facing changes which corner comes
        // first and not which cell is shown.
        Assert.Equal((0.25f, 0.375f, 0.125f, 0.25f), (us.Min(), us.Max(), vs.Min(), vs.Max()));
    }

    [Fact]
    public void TheShadowCellFollowsTheFacingWithoutTurning()
    {
        var (_, shadow) = Building.GroundQuads(new Vector3(10, 0, 4), new Vector2(2, 4), 3, -1, 14);
        Assert.Equal(new Vector2(0.0625f, 0.875f), shadow!.uv[0]);
        Assert.Equal(new Vector2(0.125f, 0.9375f), shadow.uv[2]);
        // The first corner is the centre plus half the size, (10 + 1, 4 + 2), and the third is the
        // centre minus it. The 2 by 4 size is used as passed, with no swap for facing 3.
        Assert.Equal(new Vector3(11, 0, 6), shadow.pos[0]);
        Assert.Equal(new Vector3(9, 0, 2), shadow.pos[2]);
    }

    [Fact]
    public void ABuildingAnswersTheQuadsItsRowsHave()
    {
        var hall = _t.Place(5, kHall);
        hall.SetPosition(new Vector3(3, 0, 3));
        Assert.True(hall.HasShadowData());
        var quads = hall.GetShadowData()!;
        // The hall's rows carry decIndex 10 and shadowIndex 14, and each index gives one quad.
        Assert.Equal(2, quads.Length);
        // Half of the 4 by 2 footprint is added to the position: 3 + 2 and 3 + 1.
        Assert.Equal(new Vector3(5, 0, 4), quads[0].pos[0]);

        var farm = _t.Place(6, kFarm);
        Assert.False(farm.HasShadowData());
        Assert.Null(farm.GetShadowData());
        // Type 999 has no table row, which must answer false and not throw.
        Assert.False(new Building(7, 999).HasShadowData());
    }

    [Fact]
    public void AStaticCopyAnswersBothEntriesLeavingTheMissingOneEmpty()
    {
        var node = new Node(_t.W.World, "copy");
        var copy = node.AddComponent<BuildingShadow>();
        copy.typeID = kHall;
        copy.direction = 1;
        var quads = copy.GetShadowData()!;
        Assert.Equal(2, quads.Length);
        Assert.NotNull(quads[0]);
        // Direction 1 swaps the 4 by 2 footprint to 2 by 4, so half of it around the origin gives
        // (1, 0, 2).
        Assert.Equal(new Vector3(1, 0, 2), quads[1]!.pos[0]);
        copy.typeID = kFarm;
        Assert.Null(copy.GetShadowData()![0]);
        copy.typeID = 999;
        Assert.Null(copy.GetShadowData());
    }

    [Fact]
    public void ARoadTileTakesItsCellAndASecondEqualSetAppliesNothing()
    {
        var node = new Node(_t.W.World, "tile");
        var renderer = node.AddComponent<MeshRenderer>();
        var road = node.AddComponent<SetRoadUV>();
        // Counted from here, because only the refreshes caused by the two sets below matter.
        int applied = road.refreshCount;
        road.SetUVIndex(8, Color.White);
        road.SetUVIndex(8, Color.White);
        Assert.Equal(applied + 1, road.refreshCount);
        var block = new MaterialProperties();
        renderer.GetPropertyBlock(block);
        Assert.Equal(new System.Numerics.Vector4(8, 1, 1, 1), block.GetVector("_InstanceProp0"));
    }

    [Fact]
    public void TheRoadBeingPlacedShowsTheLoneTileUnturned()
    {
        const int kRoad = (int)BuildingType.Road;
        _t.W.Loader.Register(
            BuildingAssets.TemplatePath(50101),
            () =>
            {
                var root = new Node("b50101");
                new Node(BuildingTemplates.kRoadTile, root).AddComponent<MeshRenderer>();
                return root;
            }
        );
        _t.W.Frames(1);
        var placing = new Building(1, kRoad);
        _t.Town.AddObject(placing);
        // The template path is set by hand and loaded directly, without a grade, so the frames
        // below have a model to bring in.
        placing.templatePath = BuildingAssets.TemplatePath(50101);
        placing.Load();
        _t.W.Frames(3);
        var tile = placing.mod!.GetChild(0);
        Assert.Equal(0, tile.GetComponent<SetRoadUV>()!.uvIndex);
        Assert.Equal(System.Numerics.Quaternion.Identity, tile.LocalRotation);
    }

    [Fact]
    public void ARoadAsksForNoMaterialOfItsOwnOnALevelOrATurn()
    {
        var road = new Building(BuildingEnum.kRoadId, kRoad);
        _t.Town.AddObject(road);
        road.SetGrade(1, true, false);
        road.SetDirection(BuildingDirection.Left, true);
        Assert.Equal((50101, BuildingDirection.Left), (road.modelId, road.dir));
        // The hall makes the same grade call and does ask for its material, which proves that the
        // record would have caught a request by the road.
        var hall = new Building(5, kHall);
        _t.Town.AddObject(hall);
        hall.SetGrade(1, true, false);
        Assert.DoesNotContain(_t.Assets.Asked, p => p.Contains("b50101", StringComparison.Ordinal));
        Assert.Contains(BuildingAssets.MaterialPath(10101, 0), _t.Assets.Asked);
    }
}
