using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.BuildingPanels;

/// <summary>
/// A grown town for the pictures of the building panels: a town hall, farms, a bank, a smithy, service buildings and
/// decorations at various levels, halfway through the stages, with a purse that pays for some things and not others.
/// </summary>
static class BuildingGalleryTown
{
    public const int kTownHall = 901;
    public const int kFarm = 902;
    public const int kBank = 903;
    public const int kHotel = 904;
    public const int kSmithy = 905;
    public const int kStatue = 906;
    public const int kSaloon = 911;
    public const int kGamblingHall = 912;

    // Each building on its own cells, as a grown town is laid out: a main street from the railway with shops on both
    // sides, farms and decorations beyond, so that every bubble stands over its own building.
    static readonly (int Id, int Type, int Lv, int ClientData, int X, int Y)[] s_town =
    [
        (kTownHall, 101, 3, 0, 16, 34),
        (kFarm, 102, 3, 2, 34, 42),
        (kBank, 104, 6, 0, 32, 34),
        (kHotel, 106, 4, 0, 22, 26),
        (kSmithy, 118, 2, 0, 56, 34),
        (kStatue, 412, 1, 0, 40, 28),
        (907, 402, 1, 0, 50, 40),
        (908, 402, 1, 0, 52, 44),
        (909, 406, 1, 0, 16, 50),
        (910, 409, 1, 0, 46, 44),
        (kSaloon, 103, 2, 0, 6, 26),
        (kGamblingHall, 115, 2, 0, 32, 26),
    ];
    const int kFirstRoad = 10_000_000;

    /// <summary>Every building of the gallery town with its cell.</summary>
    public static IEnumerable<(int Bid, int X, int Y)> Places => s_town.Select(b => (b.Id, b.X, b.Y));

    /// <summary>Every building of the gallery town has its model in the scene.</summary>
    public static bool Stands() =>
        Places.All(p => Game.Scene.ObjectMgr.instance.TryGetObject<Building>((uint)p.Bid) is { isLoaded: true });

    /// <summary>
    /// Fills the town and, when its buildings are not standing yet, enters it afresh so that each stands on its cells
    /// with its bubble, as a player finds the town on coming back to it.
    /// </summary>
    public static IEnumerator<object?> Stand()
    {
        Fill();
        if (Stands())
            yield break;
        var scenes = AppContext.instance.sceneMgr;
        scenes.EnterScene(Game.Scene.SceneType.Main);
        yield return Wait.Until(() => scenes.curScene is { isLoaded: true, sceneType: Game.Scene.SceneType.Main });
        yield return Wait.Until(Stands);
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        // The entry flight ends and the bubbles come up.
        yield return Wait.Seconds(2f);
    }

    public static void Fill()
    {
        var data = AppContext.instance.dataMgr;
        var town = data.GetData<BuildingData>();
        int now = TimeMgr.instance.GetServerTime();
        // The gallery town brings its own town hall, on the one place a town hall stands: the player's gives way.
        var halls = town.GetAllBuildings().Where(b => b.Value.type == 101 && b.Key != kTownHall).Select(b => b.Key);
        foreach (var hall in halls.ToList())
        {
            town.GetAllBuildings().Remove(hall);
            (AppContext.instance.sceneMgr.curScene as Game.Town.MainScene)?.DeleteBuilding((uint)hall);
        }
        foreach (var (id, type, lv, clientData, x, y) in s_town)
            town.AddBuildingInfo(
                new build.brief_info
                {
                    id = id,
                    type = type,
                    x = x,
                    y = y,
                    lv = lv,
                    stat = build.brief_info.buildStatus.IDEL,
                    collect_time = now - 5_025,
                    client_data = clientData,
                }
            );
        // The main street, and a side street down to the farms.
        int road = kFirstRoad;
        for (int x = 4; x <= 58; x += 2)
            town.AddRoadInfo(
                new build.res_road_info.road
                {
                    r_id = road++,
                    x = x,
                    y = 32,
                }
            );
        for (int y = 34; y <= 58; y += 2)
            town.AddRoadInfo(
                new build.res_road_info.road
                {
                    r_id = road++,
                    x = 38,
                    y = y,
                }
            );
        town.LoginCalculateUnlockList();
        data.GetData<BigMapData>().SetLastPassId(1006);
        var user = data.GetData<UserData>();
        user.SetUserData(UserEnum.kGold, 5_000);
        user.SetUserData(UserEnum.kFood, 250_000);
        user.SetUserData(UserEnum.kDiamond, 30);
        user.SetUserData(UserEnum.kVip, 2);
    }
}

/// <summary>A building panel opened for one building of the gallery town.</summary>
public abstract class BuildingPanelPage<T>(string name, UIPanelID id, int bid) : GalleryPage
    where T : UIBase, new()
{
    public override string Name => name;

    protected T? panel;

    protected abstract void Set(T shown, int bid);

    public override IEnumerator<object?> Show()
    {
        var stand = BuildingGalleryTown.Stand();
        while (stand.MoveNext())
            yield return stand.Current;
        panel = UIManager.instance.ShowPanel<T>(id);
        if (panel is not null)
            Set(panel, bid);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.Seconds(0.6f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(id);
}

public sealed class BuildingUpgradeGalleryPage()
    : BuildingPanelPage<PnlBuildingUpgradeLogic>(
        "PnlBuildingUpgrade",
        UIPanelID.BuildingUpgrade,
        BuildingGalleryTown.kTownHall
    )
{
    protected override void Set(PnlBuildingUpgradeLogic shown, int bid) => shown.SetBid(bid);
}

/// <summary>
/// A level that waits for a stage: the go button and the stage to beat in place of the cost, under the hotel's
/// places and work bonus.
/// </summary>
public sealed class BuildingUpgradeGatedGalleryPage()
    : BuildingPanelPage<PnlBuildingUpgradeLogic>(
        "PnlBuildingUpgrade-gated",
        UIPanelID.BuildingUpgrade,
        BuildingGalleryTown.kHotel
    )
{
    protected override void Set(PnlBuildingUpgradeLogic shown, int bid) => shown.SetBid(bid);
}

public sealed class BuildingInfoGalleryPage()
    : BuildingPanelPage<PnlBuildingInfoLogic>("PnlBuildingInfo", UIPanelID.BuildingInfo, BuildingGalleryTown.kBank)
{
    protected override void Set(PnlBuildingInfoLogic shown, int bid) => shown.SetBid(bid);
}

public sealed class BuildingInfoHotelGalleryPage()
    : BuildingPanelPage<PnlBuildingInfoLogic>(
        "PnlBuildingInfo-hotel",
        UIPanelID.BuildingInfo,
        BuildingGalleryTown.kHotel
    )
{
    protected override void Set(PnlBuildingInfoLogic shown, int bid) => shown.SetBid(bid);
}

public sealed class BuildingInfoPreviewGalleryPage()
    : BuildingPanelPage<PnlBuildingInfoPreviewLogic>(
        "PnlBuildingInfoPreview",
        UIPanelID.BuildingInfoPreview,
        BuildingGalleryTown.kTownHall
    )
{
    protected override void Set(PnlBuildingInfoPreviewLogic shown, int bid) => shown.SetBid(bid);
}

public sealed class BuildingInfoPreviewFarmGalleryPage()
    : BuildingPanelPage<PnlBuildingInfoPreviewLogic>(
        "PnlBuildingInfoPreview-farm",
        UIPanelID.BuildingInfoPreview,
        BuildingGalleryTown.kFarm
    )
{
    protected override void Set(PnlBuildingInfoPreviewLogic shown, int bid) => shown.SetBid(bid);
}

public sealed class BuildingShopGalleryPage()
    : BuildingPanelPage<PnlBuildingShopLogic>("PnlBuildingShop", UIPanelID.BuildingShop, 0)
{
    protected override void Set(PnlBuildingShopLogic shown, int bid) { }

    public override IEnumerator<object?> Show()
    {
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
        yield return Wait.Seconds(1.5f);
    }

    /// <summary>Closed as its close button closes it: the main screen, slid away by every showing, comes back.</summary>
    public override void Hide()
    {
        base.Hide();
        UIManager.instance.TweenInMainPnl();
    }
}

public sealed class BuildingUpSucGalleryPage()
    : BuildingPanelPage<PnlBuildingUpSucLogic>("PnlBuildingUpSuc", UIPanelID.BuildingUpSuc, 0)
{
    protected override void Set(PnlBuildingUpSucLogic shown, int bid) { }

    public override IEnumerator<object?> Show()
    {
        var show = base.Show();
        while (show.MoveNext())
            yield return show.Current;
        yield return Wait.Seconds(1.4f);
    }
}

public sealed class DecorationAttributeGalleryPage()
    : BuildingPanelPage<PnlDecorationAttributeLogic>("PnlDecorationAttribute", UIPanelID.DecorationAttribute, 0)
{
    protected override void Set(PnlDecorationAttributeLogic shown, int bid) { }
}

public sealed class NewBuildingGalleryPage()
    : BuildingPanelPage<PnlNewBuildingLogic>("PnlNewBuilding", UIPanelID.UnlockNewBuilding, 0)
{
    protected override void Set(PnlNewBuildingLogic shown, int bid) => shown.SetData([10201, 10301, 41201]);

    public override IEnumerator<object?> Show()
    {
        var stand = BuildingGalleryTown.Stand();
        while (stand.MoveNext())
            yield return stand.Current;
        // The cards' pictures are fetched first: the popup closes itself before a slow picture would arrive.
        int loaded = 0;
        foreach (var name in (ReadOnlySpan<string>)["b10201", "b10301", "b41201"])
            AppContext.instance.resLoader.LoadAssetAsync<Engine.Graphics.Sprite>(
                BuildingPanelUtil.ArtPath(BuildingPanelUtil.kBuildingPicFolder + name),
                _ => loaded++
            );
        yield return Wait.Until(() => loaded == 3);
        panel = UIManager.instance.ShowPanel<PnlNewBuildingLogic>(UIPanelID.UnlockNewBuilding);
        panel?.SetData([10201, 10301, 41201]);
        // The cards stand a moment before the announcements close the popup: photograph them at once.
        yield return Wait.Until(() => panel is { isShow: true });
    }
}

/// <summary>The smithy picked as a tap on its bubble picks it: the camera slides to it and the popup opens over it.</summary>
public sealed class BuildingSelectPopupGalleryPage : GalleryPage
{
    public override string Name => "BuildingSelectPopup";

    public override IEnumerator<object?> Show()
    {
        var stand = BuildingGalleryTown.Stand();
        while (stand.MoveNext())
            yield return stand.Current;
        GFunc.FireEvent(EventDefines.BuildingAutoSelect, new BuildingArgs((uint)BuildingGalleryTown.kSmithy, 0, 1));
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<BuildingSelectPopupLogic>(UIPanelID.BuildingSelectPopup) is { isShow: true }
        );
        yield return Wait.Seconds(0.8f);
    }

    public override void Hide()
    {
        // Unpicked as a tap on open ground unpicks it: the popup closes and the bubbles come back.
        if (AppContext.instance.sceneMgr.curScene is Game.Town.MainScene town)
            town.PickBuilding(0);
        UIManager.instance.ClosePanel(UIPanelID.BuildingSelectPopup);
    }
}

/// <summary>
/// The side panel inside a building, entered as a player enters it: the main screen makes way for the way back and the
/// building's feature buttons, the drama's actors at their places. Leaving goes back to the town as the way back does.
/// A building the gallery town lacks is recorded for the visit only.
/// </summary>
public abstract class InteriorPanelGalleryPage(string name, int bid, int type, Game.Scene.SceneType scene, int drama)
    : GalleryPage
{
    public override string Name => name;

    static Game.Scene.SceneMgr Scenes => AppContext.instance.sceneMgr;

    static BuildingData Town => AppContext.instance.dataMgr.GetData<BuildingData>();

    bool _visitor;

    public override IEnumerator<object?> Show()
    {
        var stand = BuildingGalleryTown.Stand();
        while (stand.MoveNext())
            yield return stand.Current;
        _visitor = Town.GetBuildingInfoById(bid) is null;
        if (_visitor)
            Town.AddBuildingInfo(
                new build.brief_info
                {
                    id = bid,
                    type = type,
                    lv = 1,
                    stat = build.brief_info.buildStatus.IDEL,
                }
            );
        // The server's answer comes before the doors open; the gallery enters the scene itself, so the answer names
        // no building for the town to walk to, and the building is named afterwards.
        Scene.InteriorSceneGalleryPage.Cast(drama);
        AppContext.instance.dataMgr.GetData<Game.Town.DramaData>().bid = bid;
        UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.InIndoorScene);
        Scenes.EnterScene(scene);
        yield return Wait.Until(() => Scenes.curScene is { isLoaded: true } s && s.sceneType == scene);
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI) is not { isShow: true }
        );
        yield return Wait.Until(() =>
            UIManager.instance.GetPanel<PnlBuildingSceneLogic>(UIPanelID.Drama) is { isShow: true }
        );
        // The buttons slide in, and the actors take their places and make their first gestures.
        var actors = (Scenes.curScene as Game.Town.IndoorScene)?.dramaAIMgr?.characters ?? [];
        yield return Wait.Until(() => actors.Count > 0 && actors.All(a => a.mod is not null));
        yield return Wait.Seconds(Game.Town.DramaAIMgr.StartDelay(1) + 0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.Drama);
        if (_visitor)
            Town.GetAllBuildings().Remove(bid);
        _visitor = false;
        Scenes.EnterScene(Game.Scene.SceneType.Main);
    }
}

/// <summary>The gambling hall: the recruit and the exchange.</summary>
public sealed class BuildingSceneGalleryPage()
    : InteriorPanelGalleryPage(
        "PnlBuildingScene",
        BuildingGalleryTown.kGamblingHall,
        115,
        Game.Scene.SceneType.CasinoScene1,
        5
    );

/// <summary>The saloon: the job board.</summary>
public sealed class BuildingSceneSaloonGalleryPage()
    : InteriorPanelGalleryPage(
        "PnlBuildingScene-saloon",
        BuildingGalleryTown.kSaloon,
        103,
        Game.Scene.SceneType.BarScene1,
        1
    );

/// <summary>The dance hall: the recruit and the exchange, under its curtains.</summary>
public sealed class BuildingSceneDanceHallGalleryPage()
    : InteriorPanelGalleryPage("PnlBuildingScene-dance", 913, 116, Game.Scene.SceneType.DanceScene1, 6);

/// <summary>The chapel: the ceremony and the sermon.</summary>
public sealed class BuildingSceneChapelGalleryPage()
    : InteriorPanelGalleryPage("PnlBuildingScene-chapel", 914, 111, Game.Scene.SceneType.ChurchScene1, 7);
