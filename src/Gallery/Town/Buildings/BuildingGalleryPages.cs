/*
 * Stages rows of town buildings as a temporary scene for a picture: BuildingStreetPage does the
 * staging, and the sealed pages supply its tables, camera aim and time of day. Show saves the
 * light, hides the UI, spawns buildings and road tiles under one stage node, waits until each has
 * loaded or failed, and only then turns the tiles and hangs the night lights, which need the
 * loaded models. Hide releases the buildings, destroys camera and stage, and puts light and UI
 * back from the fields Show filled, so each Show needs its Hide before the next one.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.Town.Buildings;

/// <summary>
/// A street of the town's buildings photographed at the town's angle: every building, decoration, obstacle and road
/// tile comes through the building object and the resource loader as in the town, on a sand ground in the sun.
/// </summary>
public abstract class BuildingStreetPage : GalleryPage
{
    const float kPitch = 45;
    const float kYaw = 135.5f;

    /// <summary>
    /// Buildings and road tiles alike, since Show waits on this list and Hide releases from it; one
    /// left out would be neither awaited nor released.
    /// </summary>
    readonly List<Building> _buildings = [];
    /// <summary>
    /// Only the entries from Layout, with the model number that the light's path is built from;
    /// road tiles stay out, so the night pass skips them.
    /// </summary>
    readonly List<(Building Building, int Model)> _lit = [];
    Node? _stage;
    Node? _camera;
    /// <summary>
    /// True only if Show found the UI root active, so that Hide does not switch on a UI that was
    /// already off.
    /// </summary>
    bool _uiWasShown;
    RenderSettings? _settings;
    (Vector3 Sun, Color SunColor, Color Sky, Color Ground) _oldLight;

    /// <summary>Template id, position and facing of everything on the street.</summary>
    protected abstract IEnumerable<(int Model, int Type, Vector2 At, BuildingDirection Dir)> Layout { get; }

    /// <summary>Road tiles: position, atlas cell and quarter turns.</summary>
    protected virtual IEnumerable<(Vector2 At, int Cell, int Turn)> Roads => [];

    protected abstract Vector3 Focus { get; }

    /// <summary>
    /// Units from Focus back along the view line. At 120 and a field of view of 18 degrees the
    /// picture spans about 2 × 120 × tan 9° = 38 units at the focus.
    /// </summary>
    protected abstract float Distance { get; }

    /// <summary>Night: windows and lamps lit, the sun low and blue.</summary>
    protected virtual bool Night => false;

    public override IEnumerator<object?> Show()
    {
        var world = World.Current;
        _settings = RenderScene.Of(world).Settings;
        // Taken before the first change below, because the settings belong to the running world; a
        // second Show without a Hide would save the staged light as the old one.
        _oldLight = (_settings.SunDirection, _settings.SunColor, _settings.AmbientSky, _settings.AmbientGround);
        _settings.SunDirection = new Vector3(-0.2f, 1f, 0.65f);
        _settings.SunColor = Night ? new Color(0.22f, 0.26f, 0.42f) : new Color(0.78f, 0.68f, 0.52f);
        _settings.AmbientSky = Night ? new Color(0.2f, 0.24f, 0.4f) : new Color(0.46f, 0.5f, 0.58f);
        _settings.AmbientGround = Night ? new Color(0.16f, 0.16f, 0.24f) : new Color(0.44f, 0.36f, 0.3f);
        if (UIManager.instance.GetUIRoot() is { } ui)
        {
            _uiWasShown = ui.ActiveSelf;
            ui.SetActive(false);
        }
        _stage = new Node(world, "BuildingStreet");
        var ground = new Node("ground", _stage);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Plane(120, 120, new Color32(0xC9, 0xA4, 0x70, 0xFF));
        var groundMtl = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit, "ground");
        renderer.SharedMaterial = groundMtl;

        // Ids run on from the buildings to the tiles, so no two on the street share one: the main
        // street's 11 buildings take 900500 to 900510 and its 29 tiles 900511 to 900539.
        uint id = 900_500;
        foreach (var (model, type, at, dir) in Layout)
        {
            var b = Spawn(id++, model, type, at, dir);
            _buildings.Add(b);
            _lit.Add((b, model));
        }
        var tiles = new List<(Building Road, int Cell, int Turn)>();
        foreach (var (at, cell, turn) in Roads)
            tiles.Add((Spawn(id++, 50101, (int)BuildingType.Road, at, BuildingDirection.Down), cell, turn));
        _buildings.AddRange(tiles.Select(t => t.Road));

        _camera = new Node(world, "BuildingStreetCamera");
        var camera = _camera.AddComponent<Camera>();
        camera.FieldOfView = 18;
        camera.FarClipPlane = 600;
        camera.Depth = 50;
        camera.BackgroundColor = Night ? new Color(0.1f, 0.12f, 0.22f) : new Color(0.95f, 0.9f, 0.8f);
        _camera.LocalEulerAngles = new Vector3(kPitch, kYaw, 0);
        // Forward follows from the angles just set, so the rotation has to come first; stepping
        // back along it keeps Focus in the centre whatever the distance.
        _camera.Position = Focus - _camera.Forward * Distance;

        // A failed load counts as finished, so one missing asset leaves a gap in the street
        // instead of holding the page up for good.
        yield return Wait.Until(() =>
            _buildings.TrueForAll(b => b.isLoaded || b.assetState == Game.Scene.ObjectBase.AssetState.LoadFailed)
        );
        // A tile whose model is absent or has no child is passed over. For the rest, cell and turn
        // go to the model's first child, not to the building: turn 2 gives 2 × π/2, a half turn.
        foreach (var (road, cell, turn) in tiles)
            if (road.mod is { ChildCount: > 0 } instance)
            {
                var tile = instance.GetChild(0);
                tile.GetComponent<SetRoadUV>()?.SetUVIndex(cell, Color.White);
                tile.LocalRotation = Quaternion.CreateFromYawPitchRoll(turn * MathF.PI / 2, 0, 0);
            }
        // A light is fetched only if the loaded model has the light link point and the bundle
        // table, looked up in lower case, lists the path. The false in SetParent places the light
        // relative to that point.
        if (Night)
            foreach (var (b, model) in _lit)
                if (
                    b.GetLinkPoint(Building.kLinkLight) is { } point
                    && AppContext.instance.resLoader.asset2Bundle.ContainsKey(
                        BuildingAssets.LightPath(model).ToLowerInvariant()
                    )
                )
                    b.SpawnObjectAsync(
                        BuildingAssets.LightPath(model),
                        light => light.SetParent(point, false),
                        cache: true
                    );
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>
    /// Puts one object on the stage and starts its load without waiting for it. The Y of the flat
    /// position becomes the world's z: (-21, -7) stands at (-21, 0, -7). The path has to be set
    /// before Load, and the caller must add the result to _buildings.
    /// </summary>
    Building Spawn(uint id, int model, int type, Vector2 at, BuildingDirection dir)
    {
        var b = new Building(id, type);
        b.SetParent(_stage);
        b.SetPosition(new Vector3(at.X, 0, at.Y));
        b.SetRotation(Quaternion.CreateFromYawPitchRoll((int)dir * MathF.PI / 2, 0, 0));
        b.templatePath = BuildingAssets.TemplatePath(model);
        b.Load();
        return b;
    }

    public override void Hide()
    {
        foreach (var b in _buildings)
            b.Release();
        _buildings.Clear();
        _lit.Clear();
        if (_camera.IsAlive())
            Node.Destroy(_camera);
        if (_stage.IsAlive())
            Node.Destroy(_stage);
        // The settings stay null until Show has reached the light, so a Hide without a Show does
        // not write unset values over the world's.
        if (_settings is not null)
            (_settings.SunDirection, _settings.SunColor, _settings.AmbientSky, _settings.AmbientGround) = _oldLight;
        if (_uiWasShown)
            UIManager.instance.GetUIRoot()?.SetActive(true);
    }
}

/// <summary>The main street: the town hall and every town building on both sides of a road.</summary>
public sealed class TownStreetGalleryPage : BuildingStreetPage
{
    public override string Name => "TownBuildings";

    protected override IEnumerable<(int Model, int Type, Vector2 At, BuildingDirection Dir)> Layout => kStreet;

    /// <summary>
    /// Shared with the night page, so one change moves the buildings in both pictures. The type is
    /// the model number without its last two digits, as 10102 goes with 101.
    /// </summary>
    internal static readonly (int Model, int Type, Vector2 At, BuildingDirection Dir)[] kStreet =
    [
        (10102, 101, new(-21, -7), BuildingDirection.Down),
        (10301, 103, new(-10, -7), BuildingDirection.Down),
        (10401, 104, new(-1, -7), BuildingDirection.Down),
        (10601, 106, new(7, -8), BuildingDirection.Down),
        (11101, 111, new(15, -8), BuildingDirection.Down),
        (11001, 110, new(23, -7), BuildingDirection.Down),
        (11201, 112, new(-18, 10), BuildingDirection.Down),
        (11301, 113, new(-10, 10), BuildingDirection.Down),
        (11501, 115, new(-2, 10), BuildingDirection.Down),
        (11701, 117, new(6, 10), BuildingDirection.Down),
        (11801, 118, new(14, 10), BuildingDirection.Down),
    ];

    protected override IEnumerable<(Vector2 At, int Cell, int Turn)> Roads => kStreetRoads;

    /// <summary>
    /// Range takes a start and a count: -14 and 29 give -14 to 14, so tiles stand every 2 units
    /// from x = -28 to 28 along z = 0.
    /// </summary>
    internal static readonly (Vector2 At, int Cell, int Turn)[] kStreetRoads =
    [
        .. Enumerable.Range(-14, 29).Select(i => (new Vector2(i * 2, 0), 2, 0)),
    ];

    protected override Vector3 Focus => new(0, 1, 0);

    protected override float Distance => 120;
}

/// <summary>The edge of town: stable, station, storehouse, dance hall, farms, decorations and obstacles.</summary>
public sealed class TownOutskirtsGalleryPage : BuildingStreetPage
{
    public override string Name => "TownOutskirts";

    protected override IEnumerable<(int Model, int Type, Vector2 At, BuildingDirection Dir)> Layout =>
        [
            (10801, 108, new(-18, -8), BuildingDirection.Down),
            (10701, 107, new(-6, -8), BuildingDirection.Down),
            (10501, 105, new(5, -8), BuildingDirection.Down),
            (11601, 116, new(14, -8), BuildingDirection.Down),
            (10201, 102, new(-20, 6), BuildingDirection.Up),
            (10202, 102, new(-14, 6), BuildingDirection.Up),
            (10203, 102, new(-8, 6), BuildingDirection.Up),
            (41601, 416, new(-2, 6), BuildingDirection.Up),
            (40701, 407, new(4, 6), BuildingDirection.Up),
            (40801, 408, new(9, 6), BuildingDirection.Up),
            (40901, 409, new(14, 6), BuildingDirection.Up),
            (40601, 406, new(19, 6), BuildingDirection.Up),
            (40101, 401, new(-4, 2), BuildingDirection.Down),
            (40101, 401, new(6, 2), BuildingDirection.Down),
            (41001, 410, new(-22, 0), BuildingDirection.Down),
            (41201, 412, new(22, 0), BuildingDirection.Down),
            (40301, 403, new(-10, 14), BuildingDirection.Down),
            (40401, 404, new(-6, 14), BuildingDirection.Down),
            (40201, 402, new(-2, 14), BuildingDirection.Down),
            (60101, 601, new(4, 14), BuildingDirection.Down),
            (60201, 602, new(9, 14), BuildingDirection.Down),
            (60301, 603, new(13, 14), BuildingDirection.Down),
            (60401, 604, new(18, 14), BuildingDirection.Down),
        ];

    // A road with every tile of the atlas: a crossing, T, corner and dead ends, and an unlinked spur.
    protected override IEnumerable<(Vector2 At, int Cell, int Turn)> Roads =>
        [
            .. Enumerable.Range(-10, 9).Select(i => (new Vector2(i * 2, 0), 2, 0)),
            (new Vector2(-2, 0), 5, 0),
            (new Vector2(0, 0), 2, 0),
            (new Vector2(2, 0), 4, 2),
            (new Vector2(4, 0), 2, 0),
            (new Vector2(6, 0), 3, 0),
            (new Vector2(-2, -2), 1, 2),
            (new Vector2(-2, 2), 1, 0),
            (new Vector2(2, 2), 2, 0),
            (new Vector2(2, 4), 7, 0),
            (new Vector2(6, -2), 8, 0),
            (new Vector2(6, -4), 6, 0),
        ];

    /// <summary>
    /// Aimed at z = 3, halfway between the outermost rows at z = -8 and z = 14.
    /// </summary>
    protected override Vector3 Focus => new(0, 1, 3);

    protected override float Distance => 120;
}

/// <summary>The main street after nightfall: windows and lamps lit.</summary>
public sealed class TownNightGalleryPage : BuildingStreetPage
{
    public override string Name => "TownBuildingsNight";

    protected override bool Night => true;

    protected override IEnumerable<(int Model, int Type, Vector2 At, BuildingDirection Dir)> Layout =>
        TownStreetGalleryPage.kStreet;

    protected override IEnumerable<(Vector2 At, int Cell, int Turn)> Roads => TownStreetGalleryPage.kStreetRoads;

    protected override Vector3 Focus => new(0, 1, 0);

    protected override float Distance => 120;
}
