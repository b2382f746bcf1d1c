using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Res;
using Dustwell.Game.Scene;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Tests.Town.Buildings;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Tables;
using ClientTables = Dustwell.Game.Tests.Town.Buildings.TownTables;
using ServerTables = Dustwell.LocalServer.Building.TownTables;

namespace Dustwell.Game.Tests.TownScene;

/// <summary>
/// Where the game offers a new building must be a place that both the client's grid (the level's area mask and the
/// footprints the town counts) and the server's town map accept: otherwise the player is shown a spot that is
/// refused. Both rules are asked on the same town as the server seeds it: a newcomer's, whose listed places must all
/// be free, and a veteran's grown town, which has built over some of them.
/// </summary>
[Collection("App")]
public sealed class PlacementAgreementTests : IDisposable
{
    readonly SceneWorld _w = new(ClientTables.Shipped());
    readonly ServerTables _server = new(new TsvContentTables(ClientTables.ContentFolder));
    readonly List<TownBuilding> _buildings = [];
    readonly List<TownRoad> _roads = [];
    MainScene _town = null!;
    uint _nextId = 100;

    public void Dispose()
    {
        ObjectMgr.instance.Clear();
        _w.Dispose();
    }

    TownSeeds.Seed _seed = TownSeeds.New;

    void EnterNewcomersTown() => EnterTown(TownSeeds.New);

    void EnterTown(TownSeeds.Seed seed)
    {
        _seed = seed;
        _w.StartPackagedLoader();
        Dustwell.Game.UI.UISprites.Register();
        ClientServices.current.sceneLevels = new PackageLevels();
        _w.Scenes.EnterScene(SceneType.Main);
        _w.WaitFor(() => _w.Scenes.curScene is { isLoaded: true } || _w.Scenes.loadingScene is null && _w.Errors.Any());
        _town = Assert.IsType<MainScene>(_w.Scenes.curScene);
        // The server puts the buildings that never move where the tables fix them, whatever the seed says.
        foreach (var (type, x, y, dir, _) in seed.Buildings)
        {
            var (px, py) = _server.Movable(type) ? (x, y) : _server.FixedPlace(type) ?? (x, y);
            Add(type, px, py, dir);
        }
        foreach (var (x, y) in seed.Roads)
            AddRoad(x, y);
        foreach (var o in _server.Obstacles)
            if (!seed.Cleared.Contains(o.Id))
                _town.AddBuilding((uint)o.Id, o.Model, new Vector2(o.X, o.Y), (BuildingDirection)o.Dir).movable = false;
    }

    void Add(int type, int x, int y, int dir)
    {
        var id = _nextId++;
        _buildings.Add(new TownBuilding((int)id, type, x, y, dir, 1, 0, 0, 0));
        _town.AddBuilding((uint)id, type, new Vector2(x, y), (BuildingDirection)dir);
    }

    void AddRoad(int x, int y)
    {
        var id = _nextId++;
        _roads.Add(new TownRoad((int)id, x, y));
        _town.AddBuilding((uint)id, ServerTables.kRoadType, new Vector2(x, y), BuildingDirection.Down);
    }

    TownMap ServerMap() => new(_server, _buildings, _roads, _seed.Cleared.ToHashSet());

    /// <summary>Why a place is refused, by the client's rule and by the server's; empty when both accept it.</summary>
    string Refusals(int type, int x, int y, int dir)
    {
        var probe = new Building(1, type);
        probe.SetDirection((BuildingDirection)dir, false);
        var reasons = new List<string>();
        if (!_town.IsRegionValid(new Vector2(x, y), probe.GetGridSize(), probe.besideRoad))
            reasons.Add("the client's grid");
        var map = ServerMap();
        bool serverFree =
            type == ServerTables.kRoadType
                ? map.IsFreeRoadTile(x, y)
                : map.IsFree(x, y, _server.Extents(type, dir).X, _server.Extents(type, dir).Y);
        if (!serverFree)
            reasons.Add("the server");
        return string.Join(" and ", reasons);
    }

    static IEnumerable<int> ShopTypes(ServerTables tables) =>
        ClientTables
            .Shipped()
            .Single(t => t.sheetName == "BuildingInfo")
            .data.Keys.Select(k => Convert.ToInt32(k, System.Globalization.CultureInfo.InvariantCulture))
            .Where(t => tables.Tab(t) != 0);

    [Fact]
    public void Every_listed_place_of_every_shop_building_is_free_on_both_sides_in_a_new_town_in_any_order()
    {
        EnterNewcomersTown();
        var faults = new List<string>();
        // Each type's places are used in turn from the count the town already has; placing them all, one after the
        // other, shows that none lies on another nor on anything the new town starts with.
        foreach (var type in ShopTypes(_server))
        {
            var places = BuildingConfig.IntList(BuildingConfig.InfoRow(type), "createPos");
            int owned = type == ServerTables.kRoadType ? _roads.Count : _buildings.Count(b => b.Type == type);
            for (int n = owned; 3 * n + 2 < places.Length; n++)
            {
                var (x, y, dir) = (places[3 * n], places[3 * n + 1], places[3 * n + 2]);
                if (Refusals(type, x, y, dir) is { Length: > 0 } why)
                {
                    faults.Add($"{type} #{n + 1} at ({x}, {y}) facing {dir}: refused by {why}");
                    continue;
                }
                if (type == ServerTables.kRoadType)
                    AddRoad(x, y);
                else
                    Add(type, x, y, dir);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_place_searched_for_a_building_without_a_listed_one_is_free_on_both_sides()
    {
        EnterNewcomersTown();
        var faults = new List<string>();
        // The search starts from the cell under the middle of the view, wherever the player has looked.
        for (int r0 = 0; r0 < 64; r0 += 6)
        for (int c0 = 0; c0 < 64; c0 += 6)
            foreach (var type in ShopTypes(_server))
            {
                var probe = new Building(1, type);
                var found = _town.mapData!.FindFirstValidPos(
                    new Vector2(r0, c0),
                    probe.GetGridSize(),
                    probe.besideRoad
                );
                int x = (int)found.X + ((int)found.X & 1),
                    y = (int)found.Y + ((int)found.Y & 1);
                if (Refusals(type, x, y, (int)found.Z) is { Length: > 0 } why)
                    faults.Add($"{type} from ({r0}, {c0}) at ({x}, {y}) facing {found.Z}: refused by {why}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// The place the town offers for a type's next building, as the shop hands it over: the type's next listed
    /// triple (counted from what the town has), or none past the list; the search starts from <paramref name="view"/>.
    /// </summary>
    (int X, int Y, int Dir) Offered(int type, Vector2 view)
    {
        var places = BuildingConfig.IntList(BuildingConfig.InfoRow(type), "createPos");
        int n = type == ServerTables.kRoadType ? _roads.Count : _buildings.Count(b => b.Type == type);
        var listed = 3 * n + 2 < places.Length ? (places[3 * n], places[3 * n + 1], places[3 * n + 2]) : (0, 0, 0);
        var (cell, dir) = _town.OfferedPlace(
            new Building(1, type),
            new Vector2(listed.Item1, listed.Item2),
            listed.Item3,
            view
        );
        return ((int)cell.X, (int)cell.Y, dir);
    }

    [Theory]
    [InlineData(32, 32)]
    [InlineData(40, 44)]
    [InlineData(10, 54)]
    public void Each_building_the_grown_town_is_offered_next_is_free_on_both_sides_however_the_town_grows(
        int viewRow,
        int viewColumn
    )
    {
        EnterTown(TownSeeds.Veteran);
        var faults = new List<string>();
        // Every shop type that can be had more than once is offered, and set down where it is offered, until its
        // list runs out and once beyond it: a listed place the town has built over falls back to the search, and the
        // search finds free ground.
        foreach (var type in ShopTypes(_server).Where(_server.Movable))
        {
            var places = BuildingConfig.IntList(BuildingConfig.InfoRow(type), "createPos");
            int owned = type == ServerTables.kRoadType ? _roads.Count : _buildings.Count(b => b.Type == type);
            for (int n = owned; n <= Math.Max(owned, places.Length / 3); n++)
            {
                var (x, y, dir) = Offered(type, new Vector2(viewRow, viewColumn));
                if (Refusals(type, x, y, dir) is { Length: > 0 } why)
                {
                    faults.Add($"{type} #{n + 1} offered at ({x}, {y}) facing {dir}: refused by {why}");
                    break;
                }
                if (type == ServerTables.kRoadType)
                    AddRoad(x, y);
                else
                    Add(type, x, y, dir);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
