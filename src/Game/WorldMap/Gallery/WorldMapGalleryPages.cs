/*
 * Sets up the world map screens of the gallery from fixed sample data held in shared objects such
 * as BigMapData, UserData and GuajiData. The scene pages seed that data in Show before handing
 * over to base.Show; their Ready then announces the map info by event and waits for the picture to
 * settle. The panel pages open their panel within Show, wait until it reports isShow plus a short
 * pause, and close it in Hide. Because the data objects are shared, a value set by one page stays
 * until something else writes it.
 */
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Gallery;
using Dustwell.Game.Guaji;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Scenes;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.WorldMap;

/// <summary>A rider half-way through the second chapter, with other riders about the map.</summary>
static class WorldMapGallery
{
    public const int kPass = 1024;
    public const int kStage = 10203;

    /// <summary>
    /// Looked up through AppContext on every access rather than cached, so pages write to whichever
    /// instance the data manager holds at that moment.
    /// </summary>
    public static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    /// <summary>A summer morning on the server, so that the map is photographed in daylight.</summary>
    public const int kServerTime = 1814774400;

    /// <summary>
    /// Writes clock, user, position, percent and riders straight into the data objects and opens
    /// nothing itself, so it has to run before the scene or panel that is to show them.
    /// </summary>
    public static void Progress()
    {
        TimeMgr.instance.InitTime(kServerTime);
        var user = AppContext.instance.dataMgr.GetData<UserData>();
        user.userName = "Clara Whitfield";
        user.userAvatar = "A02";
        user.SetUserData(UserEnum.kUid, 100427);
        Map.SaveMapInfo(new big_map.map_info { position_id = kStage, pass_id = kPass });
        Map.Percent = 64;
        var brief = new big_map.res_related_brief_info();
        // Node 10110 is listed twice on purpose of the data: two riders share it, while 10105 and
        // 10201 get one each, which makes four entries on three nodes.
        foreach (var (node, avatar) in new[] { (10105, "A01"), (10110, "A03"), (10201, "A04"), (10110, "A05") })
            brief.brief_list.Add(new big_map.brief_info { position_id = node, avatar = avatar });
        Map.SetBriefInfo(brief);
    }
}

/// <summary>The world map as the rider sees it on arrival: stages, names, the fire on the newest, horses.</summary>
public sealed class WorldMapSceneGalleryPage : SceneGalleryPage
{
    public override string Name => "scene-worldmap";

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        // This method has no yield, so the seeding happens as soon as Show is called and not at
        // the enumerator's first step; base.Show therefore starts with the data in place.
        WorldMapGallery.Progress();
        return base.Show();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        // No game server answers the map's request in the gallery: the progress above stands in for its reply.
        GFunc.FireEvent(EventDefines.ReceiveMapInfo);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.Seconds(2.5f);
    }
}

/// <summary>A locked stage's card over the map, following its node.</summary>
public sealed class StagePreviewGalleryPage : SceneGalleryPage
{
    public override string Name => "PnlStagePreview";

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        WorldMapGallery.Progress();
        return base.Show();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        GFunc.FireEvent(EventDefines.ReceiveMapInfo);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        // The pause comes before the hiding below, so that panels opened in the meantime are
        // caught by it too.
        yield return Wait.Seconds(1.5f);
        // Only the card shows over the map: the start screens the gallery begins behind stay out of the picture.
        if (UIManager.instance.GetNormalUIRoot() is { } normal)
        {
            // Runs before ShowPanel, so a card node created there is not touched; the name test
            // spares one that already exists. Each node switched off is recorded for Hide to
            // switch on again.
            foreach (var child in normal.Children)
                if (!child.Name.Contains("PnlStagePreview", StringComparison.Ordinal))
                {
                    child.SetActive(false);
                    _hidden.Add(child);
                }
            normal.SetActive(true);
        }
        // One above WorldMapGallery.kStage (10203), the position Progress saves. It is written out
        // by hand, so moving kStage does not move it.
        int locked = 10204;
        var preview = UIManager.instance.ShowPanel<PnlStagePreviewLogic>(UIPanelID.StagePreview);
        // The card gets its stage and that node's anchor before the wait, so it is filled by the
        // time isShow turns true.
        preview?.SetData(locked, BigMapScene.GetAnchor(locked), false, DifficultyType.easy, false);
        yield return Wait.Until(() => preview is { isShow: true });
        yield return Wait.Seconds(0.5f);
    }

    /// <summary>
    /// Carries the nodes switched off in Ready over to Hide, which empties it.
    /// </summary>
    readonly List<Node> _hidden = [];

    /// <summary>
    /// Nodes may have been destroyed while the card was up, hence the IsAlive test before
    /// reactivating. Clearing the list keeps a later Show from restoring nodes of an earlier run.
    /// </summary>
    public override void Hide()
    {
        UIManager.instance.ClosePanel(UIPanelID.StagePreview);
        foreach (var node in _hidden)
            if (node.IsAlive())
                node.SetActive(true);
        _hidden.Clear();
        base.Hide();
    }
}

/// <summary>The chart of the frontier on the rider's difficulty.</summary>
public sealed class WorldMapChartGalleryPage : GalleryPage
{
    public override string Name => "PnlWorldMap";

    /// <summary>
    /// An iterator, unlike Show on the scene pages: the seeding and the panel opening run only when
    /// the enumerator is first advanced.
    /// </summary>
    public override IEnumerator<object?> Show()
    {
        WorldMapGallery.Progress();
        var panel = UIManager.instance.ShowPanel<PnlWorldMapLogic>(UIPanelID.WorldMap);
        // A null panel fails the pattern too, so the condition is simply false instead of
        // throwing.
        yield return Wait.Until(() => panel is { isShow: true });
        yield return Wait.RealSeconds(0.5f);
    }

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.WorldMap);
}

/// <summary>The trails off the road, two open and two still veiled.</summary>
public sealed class SelectTranscriptGalleryPage : GalleryPage
{
    public override string Name => "PnlSelectTranscript";

    public override IEnumerator<object?> Show()
    {
        // Saves its own position and pass instead of calling Progress, so user, percent and riders
        // keep whatever values they had before.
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

    public override IEnumerator<object?> Show()
    {
        WorldMapGallery.Progress();
        var map = WorldMapGallery.Map;
        // The flag and the rider list below are both written before ShowPanel, so the panel opens
        // on finished data.
        map.selfStage = true;
        var detail = new big_map.res_related_detail_info();
        // The three rows cover a friend, a gang member and a rider who is neither. The player's
        // own uid from Progress, 100427, is not among them.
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

    public override void Hide() => UIManager.instance.ClosePanel(UIPanelID.PlayerRoundInfo);
}

/// <summary>A stage's boss stepping out before the fight.</summary>
public sealed class BossGalleryPage : GalleryPage
{
    public override string Name => "PnlBoss";

    public override IEnumerator<object?> Show()
    {
        var panel = UIManager.instance.ShowPanel<PnlBossLogic>(UIPanelID.Boss);
        // The id is handed to the panel instance, so this can only follow ShowPanel; it precedes
        // the wait so that the boss is chosen before the picture.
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

    protected override SceneType Scene => SceneType.BigMap;

    public override IEnumerator<object?> Show()
    {
        WorldMapGallery.Progress();
        // Set here and not in Progress, because the other map pages share Progress and would get
        // the train as well.
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = true;
        return base.Show();
    }

    protected override IEnumerator<object?> Ready(SceneBase scene)
    {
        GFunc.FireEvent(EventDefines.ReceiveMapInfo);
        UIManager.instance.ClosePanel(UIPanelID.ReloginDlg);
        yield return Wait.Seconds(1);
        // Sent a second after the map info, to move the view to the town node; the two seconds
        // after it leave time for the move to finish.
        GFunc.FireEvent(EventDefines.CameraMove, new BigMapArgs(BigMapEnum.kNodeTown));
        yield return Wait.Seconds(2);
    }

    /// <summary>
    /// haveTrain lives in shared data, so leaving it true would carry the train into the next page
    /// that shows the map.
    /// </summary>
    public override void Hide()
    {
        AppContext.instance.dataMgr.GetData<GuajiData>().haveTrain = false;
        base.Hide();
    }
}
