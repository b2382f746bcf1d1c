using Dustwell.Engine.Core;
using Dustwell.Gallery.Scene;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Gallery.WorldMap;

/// <summary>
/// A rider most of the way through the first chapter: the gallery's server is told that the rounds up to the one below
/// are passed, as won fights would, and the client learns it from the server as a player's client does; the rider's
/// position is saved as on arrival, which brings back where the other riders stand.
/// </summary>
static class WorldMapGallery
{
    public const int kPass = 1012;
    public const int kStage = 10107;

    /// <summary>
    /// These pages are photographed after all others: the passed rounds open features of the town that going back to
    /// a new player's map does not close again in the client.
    /// </summary>
    public const int kOrder = 300;

    /// <summary>The first stage the progress leaves locked.</summary>
    public const int kLocked = 10108;

    public static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    /// <summary>A summer morning on the server, so that the map is photographed in daylight.</summary>
    public const int kServerTime = 1814774400;

    public static IEnumerator<object?> Progress()
    {
        GalleryPage.PinClock(kServerTime);
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.userName = "Clara Whitfield";
        user.userAvatar = "A02";
        if (!GalleryPage.ServerCommand($"set stage {kPass}"))
            Log.Error("gallery: the server did not take the world map's progress");
        yield return Wait.Until(() => Map.GetLastPassId() == kPass);
        BigMapProto.ReqMapInfo();
        BigMapProto.ReqSavePosition(kStage);
        yield return Wait.Until(() => Map.GetPositionId() == kStage && Map.GetBriefInfo(DifficultyType.easy).Count > 1);
    }

    /// <summary>The gallery's player goes back to a new player's map, for the pages after.</summary>
    public static void Reset()
    {
        GalleryPage.ServerCommand("set stage 0");
        BigMapProto.ReqMapInfo();
    }
}

/// <summary>The world map as the rider sees it on arrival: stages, names, the fire on the newest, horses.</summary>
public sealed class WorldMapSceneGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-worldmap";

    public override int Order => WorldMapGallery.kOrder;

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        yield return base.Show();
    }

    public override void Hide()
    {
        base.Hide();
        WorldMapGallery.Reset();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        yield return Wait.Seconds(2.5f);
    }
}

/// <summary>A locked stage's card over the map, following its node, with the camera on the stage.</summary>
public sealed class StagePreviewGalleryPage : SceneGalleryPage
{
    public override string Name => "PnlStagePreview";

    public override int Order => WorldMapGallery.kOrder;

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        yield return base.Show();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        yield return Wait.Seconds(1.5f);
        // Only the card shows over the map: the start screens the gallery begins behind stay out of the picture.
        if (UIManager.instance.GetNormalUIRoot() is { } normal)
        {
            foreach (var child in normal.Children)
                if (!child.Name.Contains("PnlStagePreview", StringComparison.Ordinal))
                {
                    child.SetActive(false);
                    _hidden.Add(child);
                }
            normal.SetActive(true);
        }
        int locked = WorldMapGallery.kLocked;
        // The camera goes to the stage, as a tap on it brings it into view, so that the card stands mid-screen.
        GFunc.FireEvent(EventDefines.CameraMove, new BigMapArgs(locked));
        yield return Wait.Seconds(1.5f);
        var preview = UIManager.instance.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview);
        preview?.SetData(locked, BigMapScene.GetAnchor(locked), false, DifficultyType.easy, false);
        yield return Wait.Until(() => preview is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    readonly List<Node> _hidden = [];

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.StagePreview);
        foreach (var node in _hidden)
            if (node.IsAlive())
                node.SetActive(true);
        _hidden.Clear();
        base.Hide();
        WorldMapGallery.Reset();
    }
}

/// <summary>The chart of the frontier on the rider's difficulty.</summary>
public sealed class WorldMapChartGalleryPage : GalleryPage
{
    public override string Name => "PnlWorldMap";

    public override int Order => WorldMapGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        var panel = UIManager.instance.ShowPanel<PnlWorldMapLogic>(UIPanelID.WorldMap);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.WorldMap);
        WorldMapGallery.Reset();
    }
}

/// <summary>The trails off the road, two open and two still veiled.</summary>
public sealed class SelectTranscriptGalleryPage : GalleryPage
{
    public override string Name => "PnlSelectTranscript";

    public override IEnumerator<object?> Show()
    {
        WorldMapGallery.Map.SaveMapInfo(new big_map.map_info { position_id = 10104, pass_id = 1006 });
        var panel = UIManager.instance.ShowPanel<PnlSelectTranscriptLogic>(UIPanelID.SelectTranscript);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.SelectTranscript);
}

/// <summary>The riders on the player's own stage, the player first.</summary>
public sealed class PlayerRoundInfoGalleryPage : GalleryPage
{
    public override string Name => "PnlPlayerRoundInfo";

    public override int Order => WorldMapGallery.kOrder;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        var map = WorldMapGallery.Map;
        map.selfStage = true;
        var detail = new big_map.res_related_detail_info();
        foreach (
            var (uid, name, avatar, lv, friend, gang) in new[]
            {
                (200311, "Jed Harlan", "A01", 12, true, false),
                (200318, "Molly Brandt", "A03", 9, false, true),
                (200402, "Eli Crowe", "A04", 15, false, false),
            }
        )
            detail.detail_list.Add(
                new big_map.detail_info
                {
                    uid = uid,
                    name = name,
                    avatar = avatar,
                    lv = lv,
                    is_friend = friend,
                    is_gang_member = gang,
                }
            );
        map.SetDetailInfo(detail);
        var panel = UIManager.instance.ShowPanel<PnlPlayerRoundInfoLogic>(UIPanelID.PlayerRoundInfo);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.6f);
    }

    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.PlayerRoundInfo);
        WorldMapGallery.Reset();
    }
}

/// <summary>A stage's boss stepping out before the fight.</summary>
public sealed class BossGalleryPage : GalleryPage
{
    public override string Name => "PnlBoss";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlBossLogic>(UIPanelID.Boss);
        panel?.SetCfgId(1101);
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.8f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.Boss);
}

/// <summary>The idle train standing at its station west of the town, its cars hitched behind.</summary>
public sealed class WorldMapTrainGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-worldmap-train";

    public override int Order => WorldMapGallery.kOrder;

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        yield return WorldMapGallery.Progress();
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = true;
        yield return base.Show();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        yield return Wait.Seconds(1);
        GFunc.FireEvent(EventDefines.CameraMove, new BigMapArgs(BigMapEnum.kNodeTown));
        yield return Wait.Seconds(2);
    }

    public override void Hide()
    {
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = false;
        base.Hide();
        WorldMapGallery.Reset();
    }
}
