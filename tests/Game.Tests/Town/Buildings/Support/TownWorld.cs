/*
 * Builds the shared setting for building tests and tears it down again. The constructor works in a
 * fixed order: the scene world with its tables, the asset loader that wraps the world's loader,
 * the templates, the help nodes, and last the MainScene that measures itself from those nodes.
 * Tests then call Place to get a loaded Building, or AddRecord to put a record in BuildingData
 * without one. AssetLoader passes spawns on to the templates and notes the path of each asset
 * request, so tests can check what was asked for.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Tests.App;
using Dustwell.Game.Tests.Scene.Support;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Tests.Town.Buildings.Support;

/// <summary>
/// A town for building tests: the scene world with the building tables, building templates of a test shape (a body,
/// a roof "b{id}_lid", a light point and doors), their lights and an interior, assets served from a table, and a
/// town scene made current at night.
/// </summary>
sealed class TownWorld : IDisposable
{
    /// <summary>
    /// Building types, as in the id column of BuildingInfo. A BuildingUpgrade id is the type times
    /// 100 plus the level, so the hall at level 2 is 101 * 100 + 2 = 10102.
    /// </summary>
    public const int kHall = 101;
    public const int kFarm = 102;
    public const int kBar = 103;
    public const int kLamp = 401;
    public const int kRock = 601;
    public const int kRoad = 501;

    public readonly SceneWorld W;
    public readonly AssetLoader Assets;
    public readonly MainScene Town;
    /// <summary>
    /// Looked up in the app context on each use, so it follows the current context.
    /// </summary>
    public DayNightSystem DayNight => AppContext.instance.GetDayNightSystem();

    public TownWorld()
    {
        // Each table is a header, a line of column types and its rows, all split by tabs. The rows
        // differ on purpose: the hall is not square and has a decoration, the farm has three
        // models, and the bar has an interior, 10351.
        W = new SceneWorld(
            AppWorld.Table(
                "BuildingInfo",
                "id\tredirect\tmove\troad\tlen\twidth\tbuildFx\tlight\tdecIndex\tkind",
                "int\tint\tint\tint\tint\tint\tint\tint\tint\tint",
                $"{kHall}\t1\t1\t0\t4\t2\t1\t1\t10\t1",
                $"{kFarm}\t1\t1\t0\t4\t4\t2\t1\t-1\t2",
                $"{kBar}\t0\t1\t1\t6\t6\t7\t1\t-1\t1",
                $"{kLamp}\t0\t0\t0\t2\t2\t3\t0\t-1\t3",
                $"{kRock}\t0\t1\t0\t4\t4\t5\t0\t-1\t4",
                $"{kRoad}\t1\t1\t0\t2\t2\t7\t0\t-1\t5"
            ),
            AppWorld.Table(
                "BuildingUpgrade",
                "id\tmodel\tindoorModel\tshadowIndex",
                "int\tint_list\tint\tint",
                "10101\t10101\t0\t14",
                "10102\t10102\t0\t14",
                "10201\t10201,10202,10203\t0\t-1",
                "10301\t10301\t10351\t-1",
                "40101\t40101\t0\t-1",
                "60101\t60101\t0\t-1",
                "50101\t50101\t0\t-1"
            ),
            AppWorld.Table("BuildingType", "id\ttab", "int\tint", "1\t1", "2\t1", "3\t3", "4\t0"),
            AppWorld.Table(
                "InfoBuildingObstacles",
                "id\tmodel\tpos\tdir\tneedTownLv",
                "int\tint\tint_list\tint\tint",
                $"1000001\t{kRock}\t10,10\t0\t2"
            )
        );
        AppContext.instance.AddManager<Dustwell.Game.Res.ResLoader>();
        Assets = new AssetLoader(W.Loader);
        // From here on, client code that loads through the services reaches Assets, so its
        // requests are recorded.
        ClientServices.current.objects = Assets;
        // The road's model 50101 is not in this list, so a test that loads a road tile registers
        // that template itself.
        foreach (int id in new[] { 10101, 10102, 10201, 10202, 10203, 10301, 40101, 60101 })
        {
            int model = id;
            W.Loader.Register(BuildingAssets.TemplatePath(model), () => BuildingTemplate(model));
            W.Loader.Register(BuildingAssets.LightPath(model), () => new Node($"b{model}_light"));
        }
        W.Loader.Register(
            BuildingAssets.TemplatePath(10351),
            () =>
            {
                var inside = new Node("b10351");
                new Node("linkHero01", inside);
                new Node("linkHero02", inside);
                return inside;
            }
        );
        // Effects 1 to 7 cover the buildFx values used in the BuildingInfo rows above.
        foreach (var stem in new[] { BuildingAssets.kBuildFx, BuildingAssets.kUpgradeFx, BuildingAssets.kRemoveFx })
            for (int fx = 1; fx <= 7; fx++)
                W.Loader.Register(BuildingAssets.EffectPath(stem, fx), () => new Node("fx"));
        // A 64 x 64 building area, every cell buildable, centred on the world origin.
        W.World.LoadScene("s1001");
        var help = new Node("HelpRoot");
        var area = new Node("BuildingArea", help) { LocalScale = new Vector3(64, 1, 64) };
        // Four bytes for each of the 64 by 64 cells.
        var mask = new byte[64 * 64 * 4];
        Array.Fill(mask, (byte)255);
        area.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("test", "", ""), "area")
        {
            MainTexture = new Texture(64, 64, mask),
        };
        new Node("AreaGrid", help);
        Town = new MainScene(0, SceneType.Main, "s1001");
        // Reads the size and the mask from the HelpRoot nodes, so they must be in the loaded scene
        // before this call.
        Town.InitHelpInfo();
        DayNight.StartTransfer(DayNightSystem.DayType.Night);
        W.Scenes.curScene = Town;
    }

    /// <summary>
    /// Makes a new node tree on each call, so buildings of the same model do not share nodes. The
    /// children take their names from the constants of the game code, except the lid, whose name
    /// holds the model number.
    /// </summary>
    public static Node BuildingTemplate(int model)
    {
        var root = new Node($"b{model}");
        var body = new Node(BuildingTemplates.kBody, root);
        body.AddComponent<MeshRenderer>().SharedMaterial = ShaderLibrary.CreateMaterial(ShaderLibrary.Lit);
        body.Tag = Building.kTagSelectable;
        new Node($"b{model}_lid", root);
        new Node(ModelLinkPoint.kHead, root);
        new Node(Building.kLinkLight, root);
        new Node(Building.kLinkDoor, root);
        new Node(Building.kLinkDoorDown, root);
        return root;
    }

    public static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    /// <summary>
    /// Writes only the data record, with an idle status; no Building is added to Town.
    /// </summary>
    public static void AddRecord(int id, int type, int lv, int x = 0, int y = 0, int dir = 0) =>
        Data.AddBuildingInfo(
            new Protocol.Messages.build.brief_info
            {
                id = id,
                type = type,
                lv = lv,
                x = x,
                y = y,
                dir = dir,
                stat = Protocol.Messages.build.brief_info.buildStatus.IDEL,
            }
        );

    /// <summary>A building added to the town and loaded at a level.</summary>
    public Building Place(uint id, int type, int lv = 1)
    {
        var b = new Building(id, type);
        Town.AddObject(b);
        b.SetGrade(lv, true, true);
        // Loading is spread over frames, so the building is handed back only after three have run.
        W.Frames(3);
        return b;
    }

    public void Dispose()
    {
        // The dispatcher and the object manager are singletons that outlive this world; listeners
        // or buildings left in them would reach the next test.
        EventDispatcher.instance.Clear();
        ObjectMgr.instance.Clear();
        W.Dispose();
    }
}

/// <summary>Templates from the scene world's loader, and other assets (materials, clips) from a table by path.</summary>
sealed class AssetLoader(IObjectLoader templates) : IObjectLoader
{
    /// <summary>
    /// Assets to hand out, by exact path. It starts empty, so a test adds what it wants found.
    /// </summary>
    public Dictionary<string, object> Items { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Paths passed to LoadAssetAsync, in call order, with repeats and with those that were not
    /// found. Spawns and byte loads are not noted here.
    /// </summary>
    public List<string> Asked { get; } = [];

    public void SpawnObjectAsync(string path, Func<Node?, bool> onLoaded, bool usePool) =>
        templates.SpawnObjectAsync(path, onLoaded, usePool);

    public void DespawnObject(Node instance) => templates.DespawnObject(instance);

    /// <summary>
    /// Calls back before returning. A path that is not in Items, or an item of another type, gives
    /// null through the "as" cast.
    /// </summary>
    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class
    {
        Asked.Add(path);
        onLoaded(Items.GetValueOrDefault(path) as T);
    }

    public void LoadBytesAsync(string path, Action<byte[]?> onLoaded) => onLoaded(null);
}
