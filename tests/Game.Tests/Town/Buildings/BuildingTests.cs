/*
 * Checks single building objects in a TownWorld, which supplies the town, the day and night
 * system, a list of assets and a loader that counts what it builds and parks. Templates, lights
 * and effects arrive over frames, so a test changes a building, runs a few frames and then reads
 * the instance or the loader's counts. What depends on stored data, such as the night light and
 * the farmhouse variant, needs AddRecord before Place. The records and ObjectMgr are static, which
 * is why the class runs in the "App" collection and disposes its world after each test.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Tests.Town.Buildings.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using static Dustwell.Game.Tests.Town.Buildings.Support.TownWorld;

namespace Dustwell.Game.Tests.Town.Buildings;

/// <summary>
/// Building objects: facing and footprint, level and template, what is put back after a reload, the night light,
/// the interior and what the release leaves behind, status effects.
/// </summary>
[Collection("App")]
public sealed class BuildingTests : IDisposable
{
    readonly TownWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Number of instances the loader has built from a model's template. The tests compare it to
    /// tell a new load from none.
    /// </summary>
    int Built(int model) => _t.W.Loader.BuiltOf(BuildingAssets.TemplatePath(model));

    /// <summary>
    /// The hall is 4 by 2 and swaps to 2 by 4 when it faces left or right. The bar cannot be
    /// turned: asked for Left, it stays Down with its 6 by 6.
    /// </summary>
    [Theory]
    [InlineData(kHall, BuildingDirection.Left, BuildingDirection.Left, 2, 4)]
    [InlineData(kHall, BuildingDirection.Up, BuildingDirection.Up, 4, 2)]
    [InlineData(kHall, BuildingDirection.Right, BuildingDirection.Right, 2, 4)]
    [InlineData(kBar, BuildingDirection.Left, BuildingDirection.Down, 6, 6)]
    public void FacingTurnsTheFootprintAndAFixedBuildingKeepsFacingDown(
        int type,
        BuildingDirection asked,
        BuildingDirection faced,
        float x,
        float y
    )
    {
        var b = new Building(5, type);
        b.SetDirection(asked, false);
        Assert.Equal(faced, b.dir);
        Assert.Equal(new Vector2(x, y), b.GetGridSize());
        // gridSize keeps the size for facing down whatever the direction; GetGridSize is the one
        // that turns with the building.
        Assert.Equal(new Vector2(type == kHall ? 4 : 6, type == kHall ? 2 : 6), b.gridSize);
    }

    [Fact]
    public void ARowlessTypeKeepsTheDefaults()
    {
        // No table row exists for type 999, so what is read here are the defaults. The full id is
        // the building's id padded to six digits.
        var b = new Building(5, 999);
        Assert.True(b.movable);
        Assert.False(b.isRedirect);
        Assert.Equal(Vector2.Zero, b.gridSize);
        Assert.Equal("b000005", b.fullID);
    }

    [Fact]
    public void TheSameLevelAgainLoadsNothingAndTheFirstLevelIsNoRise()
    {
        var b = _t.Place(5, kHall);
        Assert.Equal(1, Built(10101));
        // Place has already set level 1. A repeat must neither load again nor start the flash, and
        // the first setting must not have started it either.
        b.SetGrade(1, true, true);
        _t.W.Frames(3);
        Assert.Equal(1, Built(10101));
        Assert.False(b.isFlashing);
        b.SetGrade(2, true, true);
        _t.W.Frames(3);
        Assert.Equal(1, Built(10102));
        Assert.Equal(10102, b.modelId);
        Assert.Equal("b10102(Clone)", b.mod!.Name);
    }

    [Fact]
    public void ALevelChangeWhileDraggedIsOnlyRecorded()
    {
        var b = _t.Place(5, kHall);
        b.SetMoving(true);
        b.SetGrade(2, false, true);
        _t.W.Frames(3);
        Assert.Equal(0, Built(10102));
        // The path already names the level 2 template while the level 1 instance stays on show, so
        // the new level is not lost during the drag.
        Assert.Equal(BuildingAssets.TemplatePath(10102), b.templatePath);
        Assert.Equal("b10101(Clone)", b.mod!.Name);
    }

    /// <summary>
    /// The last digit is the variant here and not the level, which stays at 1. Three variants go
    /// round, so serial 4 shows 10201 again.
    /// </summary>
    [Theory]
    [InlineData(1, 10201)]
    [InlineData(2, 10202)]
    [InlineData(3, 10203)]
    [InlineData(4, 10201)]
    public void AFarmerHouseShowsTheVariantOfItsSerialNumber(int serial, int model)
    {
        AddRecord(9, kFarm, 1);
        // Set before Place, because the model is chosen from the record when the building gets its
        // level.
        Data.GetBuildingInfoById(9)!.client_data = serial;
        var b = _t.Place(9, kFarm);
        Assert.Equal(model, b.modelId);
    }

    [Fact]
    public void AReloadPutsBackArrowLightAndMaterial()
    {
        AddRecord(5, kHall, 1);
        var material = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit, "mat");
        // Stored under the path of the level 2 model, so only the reload below picks it up. It
        // starts with the Unlit shader, which lets the last check see the change to Lit.
        _t.Assets.Items[BuildingAssets.MaterialPath(10102, 0)] = material;
        var b = _t.Place(5, kHall);
        Assert.NotNull(b.lightObject);
        b.SetActive(true);
        var arrow = ObjectMgr.instance.GetMoveArrow();
        Assert.Same(b.mod, arrow.gameObject!.Parent);

        // Kept to prove that the level change brings a new instance; otherwise the arrow and the
        // light could simply have stayed where they were.
        var oldInstance = b.mod;
        b.SetGrade(2, true, true);
        _t.W.Frames(3);
        Assert.NotSame(oldInstance, b.mod);
        Assert.Same(b.mod, arrow.gameObject!.Parent);
        Assert.True(arrow.gameObject.ActiveSelf);
        Assert.Equal(1, b.GetLinkPoint(Building.kLinkLight)!.ChildCount);
        Assert.Same(material, b.mod!.Find(BuildingTemplates.kBody)!.GetComponent<MeshRenderer>()!.SharedMaterial);
        // the material keeps the shader its renderer had
        Assert.Equal(ShaderLibrary.Lit, material.Shader.Name);
    }

    [Fact]
    public void OneLightOnlyWhenTwoRequestsMeetWhileItLoads()
    {
        AddRecord(5, kHall, 1);
        var b = _t.Place(5, kHall);
        var light = b.lightObject!;
        // The light goes away with a reload; the new instance asks once for the reload and once on its own.
        b.SetGrade(2, true, true);
        _t.W.Frames(4);
        Assert.Equal(1, b.GetLinkPoint(Building.kLinkLight)!.ChildCount);
        // One light for each of the two instances. A third build would mean that the second
        // request had loaded a light of its own.
        Assert.Equal(
            2,
            _t.W.Loader.BuiltOf(BuildingAssets.LightPath(10101)) + _t.W.Loader.BuiltOf(BuildingAssets.LightPath(10102))
        );
        // A light hangs under a link point, so its grandparent is compared and not its parent.
        Assert.False(light.Parent?.Parent == b.mod);
    }

    [Fact]
    public void NoLightByDayAtNightfallOrWithoutARecord()
    {
        _t.DayNight.StartTransfer(DayNightSystem.DayType.NightFall);
        AddRecord(5, kHall, 1);
        var dusk = _t.Place(5, kHall);
        Assert.Null(dusk.lightObject);
        _t.DayNight.StartTransfer(DayNightSystem.DayType.Night);
        // It is night now, but building 6 has no record, and that alone keeps the light away.
        var stray = _t.Place(6, kHall);
        Assert.Null(stray.lightObject);
        // Building 5 has a record, so the request that gave nothing at nightfall brings a light at
        // night.
        dusk.LoadLight();
        _t.W.Frames(2);
        Assert.NotNull(dusk.lightObject);
    }

    [Fact]
    public void TheInteriorLiftsTheRoofAndTheReleaseUndoesItBeforePooling()
    {
        AddRecord(7, kBar, 1);
        var b = _t.Place(7, kBar);
        b.ShowIndoorBuilding(true);
        _t.W.Frames(3);
        // Both nodes are kept in locals, because the building lets go of them on release and they
        // are checked afterwards.
        var instance = b.mod!;
        var interior = b.indoorBuilding!;
        Assert.Same(instance, interior.Parent);
        Assert.False(instance.Find("b10301_lid")!.ActiveSelf);

        b.Release();
        Assert.True(_t.W.Loader.IsParked(instance));
        // A parked instance can be handed out again, so the lid must be back on and the interior
        // off it by then, or the next building would start with an open roof.
        Assert.True(instance.Find("b10301_lid")!.ActiveSelf);
        Assert.Null(instance.Find("b10351(Clone)"));
        Assert.True(_t.W.Loader.IsParked(interior));
    }

    [Fact]
    public void AnInteriorWantedBeforeTheLoadShowsAfterItAndOneSwitchedOffWhileLoadingGoesBack()
    {
        AddRecord(7, kBar, 1);
        var early = _t.Place(7, kBar);
        early.ShowIndoorBuilding(true);
        // Switched off before a frame has run, so the interior finishes loading with nobody
        // wanting it. It is parked and the lid stays on.
        early.ShowIndoorBuilding(false);
        _t.W.Frames(3);
        Assert.Null(early.indoorBuilding);
        Assert.Equal(1, _t.W.Loader.ParkedOf(BuildingAssets.TemplatePath(10351)));
        Assert.True(early.mod!.Find("b10301_lid")!.ActiveSelf);

        AddRecord(8, kBar, 1);
        // Built by hand, because Place would return with the template loaded and the interior has
        // to be asked for before that.
        var b = new Building(8, kBar);
        _t.Town.AddObject(b);
        b.SetGrade(1, true, true);
        b.ShowIndoorBuilding(true);
        Assert.Null(b.indoorBuilding);
        _t.W.Frames(4);
        Assert.NotNull(b.indoorBuilding);
        Assert.False(b.mod!.Find("b10301_lid")!.ActiveSelf);
    }

    [Fact]
    public void EachStatusSetPlaysItsEffectAgain()
    {
        var b = _t.Place(5, kHall);
        string build = BuildingAssets.EffectPath(BuildingAssets.kBuildFx, 1);
        b.SetStatus(BuildingStatus.Building);
        // The same status a second time is no repeat to be skipped: it plays the effect again,
        // which gives the two builds counted below.
        b.SetStatus(BuildingStatus.Building);
        b.SetStatus(BuildingStatus.Normal);
        b.SetStatus(BuildingStatus.Uping);
        _t.W.Frames(2);
        Assert.Equal(2, _t.W.Loader.BuiltOf(build));
        Assert.Equal(1, _t.W.Loader.BuiltOf(BuildingAssets.EffectPath(BuildingAssets.kUpgradeFx, 1)));
        Assert.Equal(BuildingStatus.Uping, b.status);
        Assert.True(b.IsStatus(BuildingStatus.Uping));
        // The effects ride on the building and, being still, go after the effect time.
        int Riding() =>
            Enumerable
                .Range(0, b.rootObject.ChildCount)
                .Count(i => b.rootObject.GetChild(i).Name.StartsWith("effect_", StringComparison.Ordinal));
        // Two build effects and one upgrade effect. Normal in between neither adds one nor takes
        // the running ones away.
        Assert.Equal(3, Riding());
        _t.W.Frames(70);
        Assert.Equal(0, Riding());
    }

    [Fact]
    public void AnObstacleRemovalUsesTheEffectOfItsModelTypeAndHidesItsGround()
    {
        // The removal finds the ground piece by its name, which ends in the obstacle's id,
        // 1000001.
        var ground = new Node(_t.W.World, "map");
        var plate = new Node("s1001_dizuo", ground);
        var under = new Node("s1001_dizuo_1000001", plate);
        var rock = _t.Place(1_000_001, kRock);
        rock.SetStatus(BuildingStatus.Removing);
        _t.W.Frames(2);
        Assert.False(under.ActiveSelf);
        Assert.Equal(1, _t.W.Loader.BuiltOf(BuildingAssets.EffectPath(BuildingAssets.kRemoveFx, 5)));
        Assert.Contains(BuildingAssets.kRemoveClip, _t.Assets.Asked);
    }

    [Fact]
    public void SelectingAMovableBuildingRingsItAndMovingLaysTheGrid()
    {
        var b = _t.Place(5, kHall);
        b.SetDirection(BuildingDirection.Left, false);
        b.SetActive(true);
        Assert.True(b.isFlashing);
        var arrow = ObjectMgr.instance.GetMoveArrow();
        // Four vertices make one quad, so this counts four arrows around the building.
        Assert.Equal(4, arrow.vertexCount / 4);
        // The average of two opposite corners is the centre of the first quad.
        Assert.Equal(new Vector3(0, 0, -2.5f), (arrow.vertices[0] + arrow.vertices[2]) / 2);
        b.SetMoving(true);
        var grid = ObjectMgr.instance.GetMovingGrid();
        Assert.Same(b.mod, grid.gameObject!.Parent);
        Assert.Equal(2, grid.vertexCount / 4);
        b.SetPositionValid(false);
        Assert.False(grid.valid);
        b.SetMoving(false);
        Assert.False(grid.gameObject.ActiveSelf);
        b.SetActive(false);
        Assert.False(b.isFlashing);
        // The arrow is shared through ObjectMgr, so deselecting has to detach it from this
        // building's instance.
        Assert.Null(arrow.gameObject!.Parent);
    }

    [Fact]
    public void TheGridShowsBlockedOnceItsMaterialArrivesLate()
    {
        var grid = new BuildingMoveGrid();
        // No material is there yet. The state has to be remembered and applied when the material
        // arrives.
        grid.SetValid(false);
        var mat = ShaderLibrary.CreateMaterial(ShaderLibrary.Unlit, "grid");
        grid.OnMtlLoaded(mat);
        // The default of -1 tells a property that was never set from one set to 0.
        Assert.Equal(0, grid.renderer!.Material!.Properties.GetFloat(BuildingMoveGrid.kValid, -1));
        grid.SetValid(true);
        Assert.Equal(1, grid.renderer.Material!.Properties.GetFloat(BuildingMoveGrid.kValid, -1));
        // The value is written to the renderer's own material. The loaded one stays unchanged, so
        // other users of it would not turn blocked as well.
        Assert.False(mat.Properties.Has(BuildingMoveGrid.kValid));
        grid.Release();
    }
}
