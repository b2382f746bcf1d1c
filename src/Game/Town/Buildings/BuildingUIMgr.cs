/*
 * Reacts to building events: Init registers the handlers and ReleaseEvent takes them off by their
 * stored ids. A pick is sorted into road, obstacle, building under creation or recorded building,
 * and opens what fits. An unpick compares the drop with the stored place, then either stores and
 * sends the move or puts the building back. Buildings, records and panels belong to the scene,
 * BuildingData and UIManager and are looked up on each use. An interior is entered directly
 * through the scene or by way of the server, whose answer returns as an event.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Hud;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// The glue between the town's gestures on buildings, the building records and the building panels: it opens the
/// popups over the picked building, hides and restores bubbles, checks a dropped building's place and sends the move,
/// turns records into levels and statuses, and fills the town when it is entered. It keeps no building state.
/// </summary>
public sealed class BuildingUIMgr
{
    public const string kTextBlocked = "b013";
    public const string kTextNeedLv = "delNeedLv";

    /// <summary>
    /// Ids handed out by AddEvtListener, one per event. ReleaseEvent needs them to remove the
    /// handlers, and a second Init would overwrite them, so the two calls must alternate.
    /// </summary>
    uint _dragBeginListner;
    uint _dragEndListner;
    uint _statusChangeListner;
    uint _posChangeListner;
    uint _pickListner;
    uint _unPickListner;
    uint _enterMainSceneListener;
    uint _enterIndoorListner;
    uint _buildCreateListener;
    uint _buildCreateDoneListener;

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static SceneBase? CurScene => SceneMgr.self?.curScene;

    /// <summary>
    /// The id alone tells the kind: obstacles run from kObstacleId up to but excluding kRoadId, and
    /// from kRoadId upwards the methods here treat an id as a road.
    /// </summary>
    static bool IsObstacle(int id) => id is >= BuildingEnum.kObstacleId and < BuildingEnum.kRoadId;

    /// <summary>
    /// Looks in the current scene and turns away a building already released, so callers get null
    /// for both. AnyBuilding below asks the object manager instead and makes no such check.
    /// </summary>
    static Building? SceneBuilding(int id) =>
        CurScene?.GetObjectByID(ObjectType.GetFullID<Building>((uint)id)) is Building { isReleased: false } b
            ? b
            : null;

    static Building? AnyBuilding(int id) => ObjectMgr.instance.TryGetObject<Building>((uint)id);

    public void Init()
    {
        BuildingMaterials.Register();
        _dragBeginListner = GFunc.AddEvtListener(EventDefines.BuildingDragBegin, a => OnDrag(a, begin: true));
        _dragEndListner = GFunc.AddEvtListener(EventDefines.BuildingDragEnd, a => OnDrag(a, begin: false));
        _statusChangeListner = GFunc.AddEvtListener(
            EventDefines.BuildingStatusChange,
            a =>
            {
                if (a is BuildingArgs args)
                    UpdateBuilding(AnyBuilding((int)args.bid));
            }
        );
        _posChangeListner = GFunc.AddEvtListener(EventDefines.BuildingPosChange, OnPosChange);
        _pickListner = GFunc.AddEvtListener(EventDefines.BuildingPick, OnPick);
        _unPickListner = GFunc.AddEvtListener(EventDefines.BuildingUnPick, OnUnPick);
        _enterMainSceneListener = GFunc.AddEvtListener(EventDefines.EnterMainScene, _ => PopulateTown());
        _enterIndoorListner = GFunc.AddEvtListener(EventDefines.EnterIndoorSceneResult, OnEnterIndoorResult);
        _buildCreateListener = GFunc.AddEvtListener(EventDefines.BuildingCreate, _ => HideAllBubble(true));
        _buildCreateDoneListener = GFunc.AddEvtListener(EventDefines.BuildingCreateDone, _ => HideAllBubble(false));
    }

    public void ReleaseEvent()
    {
        GFunc.RemoveListener(EventDefines.BuildingDragBegin, _dragBeginListner);
        GFunc.RemoveListener(EventDefines.BuildingDragEnd, _dragEndListner);
        GFunc.RemoveListener(EventDefines.BuildingStatusChange, _statusChangeListner);
        GFunc.RemoveListener(EventDefines.BuildingPosChange, _posChangeListner);
        GFunc.RemoveListener(EventDefines.BuildingPick, _pickListner);
        GFunc.RemoveListener(EventDefines.BuildingUnPick, _unPickListner);
        GFunc.RemoveListener(EventDefines.EnterMainScene, _enterMainSceneListener);
        GFunc.RemoveListener(EventDefines.EnterIndoorSceneResult, _enterIndoorListner);
        GFunc.RemoveListener(EventDefines.BuildingCreate, _buildCreateListener);
        GFunc.RemoveListener(EventDefines.BuildingCreateDone, _buildCreateDoneListener);
    }

    // ---- town population, levels and statuses ------------------------------------------------------------------

    /// <summary>Creates the town's buildings, standing obstacles and roads from the records (the town proper only).</summary>
    public void PopulateTown()
    {
        // FullBuildScene is a MainScene too and fires EnterMainScene itself, so the type test is
        // what keeps the player's records out of the showcase town.
        if (CurScene is not MainScene scene || scene.sceneType != SceneType.Main)
            return;
        foreach (var info in Data.GetAllBuildings().Values.ToArray())
        {
            var b = scene.AddBuilding(
                (uint)info.id,
                info.type,
                new Vector2(info.x, info.y),
                (BuildingDirection)info.dir
            );
            UpdateBuilding(b);
        }
        foreach (int oid in Data.GetShowObstacles())
        {
            var row = BuildingConfig.Row(BuildingConfig.kObstacles, oid);
            var pos = BuildingConfig.IntList(row, "pos");
            var b = scene.AddBuilding(
                (uint)oid,
                BuildingConfig.Int(row, "model"),
                pos.Length >= 2 ? new Vector2(pos[0], pos[1]) : Vector2.Zero,
                (BuildingDirection)BuildingConfig.Int(row, "dir")
            );
            // Obstacles do not go through UpdateBuilding here, since that would give them the
            // Removing status; they stand at grade 1, get their base node switched on and cannot
            // be moved.
            b.SetGrade(1, true, true);
            UpdateObstaclesStatus(b);
            b.movable = false;
        }
        foreach (var road in Data.roadDic.Values.ToArray())
            scene
                .AddBuilding(
                    (uint)road.r_id,
                    (int)BuildingType.Road,
                    new Vector2(road.x, road.y),
                    BuildingDirection.Down
                )
                .SetGrade(1, true, true);
    }

    /// <summary>
    /// Accepts null so that the result of AnyBuilding can be passed straight in. Without a record
    /// the grade is left alone and the status starts from Normal.
    /// </summary>
    public void UpdateBuilding(Building? building)
    {
        if (building is null)
            return;
        var status = BuildingStatus.Normal;
        if (Data.GetBuildingInfoById((int)building.id) is { } record)
        {
            building.SetGrade(record.lv, true, true);
            status = record.stat switch
            {
                build.brief_info.buildStatus.UPPING => BuildingStatus.Uping,
                build.brief_info.buildStatus.BUILDING => BuildingStatus.Building,
                _ => BuildingStatus.Normal,
            };
        }
        // Comes after the record so that it wins: an obstacle gets Removing with or without a
        // record.
        if (IsObstacle((int)building.id))
            status = BuildingStatus.Removing;
        building.SetStatus(status);
    }

    public void UpdateObstaclesStatus(Building building)
    {
        var path = string.Create(CultureInfo.InvariantCulture, $"map/s1001_dizuo/s1001_dizuo_{building.id}");
        Building.FindSceneNode(path)?.SetActive(true);
    }

    // ---- moves --------------------------------------------------------------------------------------------------

    void OnPosChange(LogicEventArgs? a)
    {
        if (a is BuildingPosArgs args && CurScene is MainScene && SceneBuilding((int)args.bid) is { } b)
            UpdateBuildingPos((int)args.bid, (int)args.gridPos.X, (int)args.gridPos.Y, (int)b.dir);
    }

    /// <summary>
    /// Stores the new place locally, announces the connection change and then sends the move; no
    /// answer is handled here. The place itself is not checked, which OnUnPick does before it
    /// calls.
    /// </summary>
    public void UpdateBuildingPos(int bid, int aimX, int aimY, int aimDir)
    {
        if (bid == BuildingEnum.kCreatingBid)
            return;
        // Roads have their own records and a message without a direction, so aimDir is ignored.
        // The return keeps the road from being sent again as a building.
        if (bid >= BuildingEnum.kRoadId)
        {
            Data.UpdateRoadPos(bid, aimX, aimY);
            Data.ClearConnectCache(0);
            GFunc.FireEvent(EventDefines.BuildConnectChange);
            ClientServices.current.AskRPC(
                new build.req_move_road
                {
                    r_id = bid,
                    x = aimX,
                    y = aimY,
                }
            );
            return;
        }
        // The record and the connection cache are refreshed before the event and the message,
        // because IsBuildConnected below has to judge the new place. An id without a record skips
        // this, yet its move is still sent.
        if (Data.GetBuildingInfoById(bid) is not null)
        {
            Data.UpdateBuildingInfoPos(bid, aimX, aimY, aimDir);
            Data.ClearConnectCache(bid);
        }
        GFunc.FireEvent(EventDefines.BuildConnectChange, new BuildingIdArgs(bid));
        ClientServices.current.AskRPC(
            new build.req_move
            {
                id = bid,
                x = aimX,
                y = aimY,
                dir = aimDir,
                build_status = Data.IsBuildConnected(bid) ? 1 : 0,
            }
        );
    }

    // ---- pick and unpick ----------------------------------------------------------------------------------------

    void OnPick(LogicEventArgs? a)
    {
        if (a is BuildingArgs args)
            GFunc.FireEvent(EventDefines.BuildingPickResult, new BuildingPickResultArgs(Pick((int)args.bid)));
    }

    /// <summary>Answers whether the pick opened the building's select popup.</summary>
    bool Pick(int bid)
    {
        // The tests below go from the special ids to the ordinary recorded building, and the last
        // path is the sole one to answer true. A building gone from the scene opens and closes
        // nothing.
        if (SceneBuilding(bid) is not { } building)
            return false;
        if (bid >= BuildingEnum.kRoadId)
        {
            ShowSelectPopup(bid, false);
            ShowSelectBubble(bid, true);
            return false;
        }
        if (IsObstacle(bid))
        {
            // The required town level is held against the highest CityHouse: with 5 needed, level
            // 4 gives the prompt and level 5 opens the popup. The answer is false either way, even
            // with the popup open.
            int need = BuildingConfig.Int(BuildingConfig.Row(BuildingConfig.kObstacles, bid), "needTownLv");
            if (Data.GetMaxLvByType((int)BuildingType.CityHouse) < need)
                UIUtil.NewPromptMsg(UIUtil.FormatText(Localization.instance.GetValue(kTextNeedLv), need));
            else
            {
                ShowSelectPopup(bid, true);
                ShowSelectBubble(bid, true);
            }
            return false;
        }
        if (Data.GetTempBuildInfo() is { } temp && temp.bid == bid)
        {
            ShowCreate(bid);
            return false;
        }
        if (Data.GetBuildingInfoById(bid) is null)
            return false;
        // The same tap acts on a pending bubble: Collect or AssignEvent runs its click first, and
        // the select popup opens afterwards regardless.
        if (building.hasBubbleLogic)
        {
            var bubble = building.bubbleLogic.GetCurBubble();
            if (bubble == BuildingBubble.Collect)
                building.bubbleLogic.OnClickCollect();
            else if (bubble == BuildingBubble.AssignEvent)
                building.bubbleLogic.OnClickAssignEvent();
        }
        ShowSelectPopup(bid, true);
        ShowSelectBubble(bid, true);
        return true;
    }

    void OnUnPick(LogicEventArgs? a)
    {
        if (a is not BuildingPosArgs args || args.bid == BuildingEnum.kCreatingBid)
            return;
        if (CurScene is not MainScene scene || SceneBuilding((int)args.bid) is not { } building)
            return;
        int id = (int)args.bid;
        ShowSelectPopup(id, false);
        ShowSelectBubble(id, false);
        // A drag hides every bubble; whatever the unpick ends in, they come back.
        HideAllBubble(false);
        if (IsObstacle(id))
            return;
        Vector2 stored = Vector2.Zero;
        var storedDir = BuildingDirection.Down;
        if (Data.GetBuildingInfoById(id) is { } record)
        {
            /// <summary>
            /// An unchanged place needs no message. With a record at (4, 6), a drop on (4, 6) in
            /// the same direction returns here, but a turn goes on even if place and direction
            /// match.
            /// </summary>
            if (
                args.gridPos == new Vector2(record.x, record.y)
                && (int)args.dir == record.dir
                && !args.isChangeDirection
            )
                return;
            (stored, storedDir) = (new Vector2(record.x, record.y), (BuildingDirection)record.dir);
        }
        if (Data.GetRoadInfo(id) is { } road)
        {
            if (args.gridPos == new Vector2(road.x, road.y))
                return;
            (stored, storedDir) = (new Vector2(road.x, road.y), BuildingDirection.Down);
        }
        if (scene.IsRegionValid(args.gridPos, building.GetGridSize(), building.besideRoad))
        {
            UpdateBuildingPos(id, (int)args.gridPos.X, (int)args.gridPos.Y, (int)building.dir);
            // After a turn the building is set down again at the accepted place in its new
            // direction; a plain move needs no such reset here.
            if (args.isChangeDirection)
                scene.ResetBuildingPosition(building.fullID, args.gridPos, building.dir);
            return;
        }
        UIUtil.NewPromptMsg(Localization.instance.GetValue(kTextBlocked));
        // A refused drop sends nothing: dragged from (4, 6) to a blocked (5, 6), the building goes
        // back to (4, 6) in its stored direction.
        scene.ResetBuildingPosition(building.fullID, stored, storedDir);
        Data.PlayPutDownAudio((uint)id);
    }

    void OnDrag(LogicEventArgs? a, bool begin)
    {
        if (a is not BuildingArgs args || SceneBuilding((int)args.bid) is null)
            return;
        if (Data.GetTempBuildInfo() is { } temp && temp.bid == args.bid)
            return;
        int id = (int)args.bid;
        if (begin)
        {
            // The selection bubbles go before the general hiding. In the other order
            // ShowSelectBubble would ask for the Hide bubble to be removed again from buildings
            // that cannot be assigned.
            ShowSelectPopup(id, false);
            ShowSelectBubble(id, false);
            HideAllBubble(true);
            return;
        }
        // Runs first for the same reason: ShowSelectBubble then gives Hide back to buildings that
        // cannot be assigned, which this call would otherwise remove.
        HideAllBubble(false);
        bool road = id >= BuildingEnum.kRoadId;
        ShowSelectPopup(id, !road);
        ShowSelectBubble(id, true);
    }

    // ---- popups and bubbles -------------------------------------------------------------------------------------

    public void ShowSelectPopup(int id, bool show)
    {
        if (show)
        {
            UIManager.instance.ShowPanel<BuildingSelectPopupLogic>(UIPanelID.BuildingSelectPopup)?.SetBid(id);
            return;
        }
        UIManager.instance.ClosePanel(UIPanelID.BuildingSelectPopup);
        UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
    }

    public void ShowCreate(int id)
    {
        var popup = UIManager.instance.ShowPanel<BuildingCreatePopupLogic>(UIPanelID.BuildingCreatePopup);
        if (popup is null)
            return;
        FollowBuilding(id, popup.rootObject);
        popup.bid = id;
        if (popup.isLoaded)
            popup.UpdatePnl();
    }

    /// <summary>
    /// Switches the whole town, not just bid, to the assignment view: buildings that can be
    /// assigned get AssignQuick and the rest get Hide. If bid itself cannot be assigned, neither
    /// showing nor hiding does anything.
    /// </summary>
    public void ShowSelectBubble(int bid, bool show)
    {
        var assign = AppContext.instance.dataMgr.GetData<AssignData>();
        if (!assign.IsBidCanAssign(bid))
            return;
        foreach (int id in Data.GetAllBuildingIds())
        {
            if (AnyBuilding(id) is not { } b)
                continue;
            var kind = assign.IsBidCanAssign(id) ? BuildingBubble.AssignQuick : BuildingBubble.Hide;
            if (show)
                b.AddBubble(kind);
            else
                b.RemoveBubble(kind);
        }
    }

    public void HideAllBubble(bool isHide)
    {
        foreach (int id in Data.GetAllBuildingIds())
        {
            if (AnyBuilding(id) is not { } b)
                continue;
            if (isHide)
                b.AddBubble(BuildingBubble.Hide);
            else
                b.RemoveBubble(BuildingBubble.Hide);
        }
        // The fishing door's pop hides and comes back with the bubbles.
        if (CurScene is MainScene town && town.GetFishingDoor() is { isShow: true } door)
            door.ShowPop(!isHide);
    }

    public void FollowBuilding(int id, Engine.Core.Node node)
    {
        if (SceneBuilding(id)?.GetLinkPoint(ModelLinkPoint.kHead) is { } head)
            UIUtil.FollowObject(node, head, followScale: false);
    }

    /// <summary>
    /// Takes the full id string, not the number the other methods use. An unknown id gives (0, 0),
    /// which a caller cannot tell from a building at that cell.
    /// </summary>
    public Vector2 GetBuildingPos(string sid)
    {
        if (CurScene?.GetObjectByID(sid) is not Building b)
            return Vector2.Zero;
        var (x, y) = GFunc.WorldPos2GridPos(b.GetPosition(true), b.GetGridSize());
        return new Vector2(x, y);
    }

    // ---- collection and interiors -------------------------------------------------------------------------------

    /// <summary>Flies collected resources from the building to the currency bar; a count of 0 flies nothing.</summary>
    public void ShowCollectAnim(int id, string res, int count, Action? action)
    {
        // None of the early returns in this method calls action, so it must not carry work that
        // has to happen without the animation.
        if (count == 0 || SceneBuilding(id) is not { } b)
            return;
        // TryParse also accepts numbers written as text, which can yield a value the enum does not
        // have; IsDefined turns those away. Names must match in case.
        if (!Enum.TryParse<CollectionType>(res, ignoreCase: false, out var type) || !Enum.IsDefined(type))
            return;
        var cam = AppContext.instance.mainCamera;
        var ui = UIManager.instance.GetUIRoot();
        if (cam is null || ui is null || b.GetLinkPoint(ModelLinkPoint.kHead) is not { } head)
            return;
        // The interface's world positions are canvas units: the building's head on screen, a little above it.
        var screen = cam.WorldToScreenPoint(head.Position);
        // The lift of 60 is added in screen units before the conversion, so it does not shrink
        // with the building's distance from the camera.
        var start = Engine.UI.UINode.ScreenToWorld(ui, new Vector2(screen.X, screen.Y + 60));
        FlyRewardMgr.FlyReward(type, count, start, action);
    }

    public void EnterIndoorScene(int bid)
    {
        // An interior that no scene stands for yet (its feature comes later) is not entered: the doors would close
        // over the town and the main screen slide away with nothing to open them again.
        if (CurScene is MainScene town && !town.HasInteriorScene(bid))
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("scene_feature_unavailable"));
            return;
        }
        // There are three ways in: a HorseStation and the buildings of the showcase town go
        // straight to the scene, while others ask the server through DramaData and are entered
        // once OnEnterIndoorResult gets the answer.
        var building = AnyBuilding(bid);
        if (building?.typeId == (int)BuildingType.HorseStation)
        {
            if (CurScene is not MainScene scene)
                return;
            scene.EnterBuilding(bid);
        }
        else if (CurScene is MainScene { sceneType: SceneType.FullBuild } showcase)
            showcase.EnterBuilding(bid);
        else
            AppContext.instance.dataMgr.GetData<DramaData>().ReqEnter(bid);
        // On the server route the doors close before the answer is in, which is why a refusal has
        // to open them through OnEnterRefused.
        PlayEnterEffect();
        AudioManager.instance.Play2DAudio(BuildingAssets.kSoundEnter);
    }

    /// <summary>
    /// The server refused the entry: the doors that closed before the answer open again, so that the town is not
    /// left behind a loading screen.
    /// </summary>
    public void OnEnterRefused() => UIManager.instance.ClosePanel(UIPanelID.LoadingUI);

    public void PlayEnterEffect() =>
        UIManager.instance.ShowPanel<PnlLoadingUILogic>(UIPanelID.LoadingUI)?.SetData(LoadingStyle.InIndoorScene);

    /// <summary>
    /// Second half of the server route. DramaData stores the drama, the building and the heroes
    /// before it fires this event, so they are in place on entry. A building without a record is
    /// not entered.
    /// </summary>
    void OnEnterIndoorResult(LogicEventArgs? a)
    {
        if (
            a is BuildingArgs args
            && CurScene is MainScene scene
            && Data.GetBuildingInfoById((int)args.bid) is { } record
        )
            scene.EnterBuilding(record.id);
    }
}
