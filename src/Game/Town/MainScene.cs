using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.Rendering.Post;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.Fishing;
using Dustwell.Game.Guaji;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Animations;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.PostFx;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.Town.AI;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The town, the player's home scene: it owns the building grid and the building objects on it, the villagers,
/// the idle-reward presenter, the fishing door and the eagles for one visit, carries the camera moves of the town,
/// and reports what the player does with buildings as building events. Building records come from the server.
/// </summary>
public partial class MainScene : SceneBase
{
    public const float kDoublePickTime = 0.3f;
    public const string kBuildingArea = "BuildingArea";
    public const string kAreaGrid = "AreaGrid";
    public const string kBuildingBases = "map/s1001_dizuo";
    public const string kFishingSpot = "map/s1001_diaoyu";
    public const string kFishingEffect = "FishingArea/s1001_diaoyu_tx";
    public const string kLutPath = "Assets/Res/Effects/Scenes/Lut/lut1001.png";
    public const string kAreaMaskPath = "Assets/Res/Art/Town/s1001_area.png";
    public const string kZoneTable = "Assets/Config/Building/ZoneInfo.asset";
    public const string kCameraClose = "CameraClose";

    public static readonly Vector3 kCameraPos = new(-32, 47, 44);
    public static readonly Vector3 kCameraEuler = new(48, 135.5f, 0);
    public const float kCameraFov = 25;

    /// <summary>What the player is doing with buildings.</summary>
    public enum UserOperStatus
    {
        None = 0,
        Create = 1,
        Pick = 2,
    }

    protected UserOperStatus _operStatus;
    protected uint _pickBID;
    protected uint _dragBID;
    protected uint _moveBID;
    protected Vector2 _preDragPoint;
    protected float _lastPickTime;
    protected bool _isChangeDirection;
    protected bool _isMoveAudioFinish;
    protected Node? _buildingArea;
    protected Node? _areaGrid;
    TakenCellsOverlay? _takenCells;
    protected MapData? _mapData;
    readonly TownProps _props = new();
    protected uint _minBuildingGridX,
        _minBuildingGridY,
        _maxBuildingGridX,
        _maxBuildingGridY;
    protected uint _createBuildindEvtID,
        _cancelAllOperationEvtID,
        _createDoneEvtID,
        _openBuildingShopEvtID,
        _autoSelectBuildingEvtID,
        _changeDirectionListener,
        _moveMainSceneCameraListener,
        _buildingStatusChangeListener;

    /// <summary>The close-up shader keyword is on.</summary>
    public bool shaderDetail;
    protected SceneShadowLayer? _buildingShadowLayer;
    protected DayNightSystem? _dayNightSystem;
    protected GuajiMgr? _guajiMgr;
    protected readonly SceneAnimationSystem _sceneAnimations;
    protected PnlFishingDoorLogic? _fishingDoorLogic;
    protected Node? _fishingDoorHolder;
    protected Node? _trainObj;

    /// <summary>The town's train, from which rewards of deliveries fly; none until it has loaded.</summary>
    public Node? trainObj => _trainObj;
    protected Vector3 _lastCPos,
        _lastCRot;
    protected float _lastFov;

    public MainScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        _preDragPoint = Vector2.Zero;
        _isMoveAudioFinish = true;
        _sceneAnimations = new SceneAnimationSystem();
        _lastCPos = _lastCRot = Vector3.Zero;
    }

    public UserOperStatus operStatus => _operStatus;

    public uint pickBID => _pickBID;

    public bool isChangeDirection => _isChangeDirection;

    public MapData? mapData => _mapData;

    public Vector2 mapSize => _mapSize;

    public Vector3 mapGridStartPos => _mapGridStartPos;

    /// <summary>The building bounds: lowest and highest buildable row (x) and column (y).</summary>
    public (uint MinRow, uint MinColumn, uint MaxRow, uint MaxColumn) buildingBounds =>
        (_minBuildingGridX, _minBuildingGridY, _maxBuildingGridX, _maxBuildingGridY);

    public DayNightSystem? dayNightSystem => _dayNightSystem;

    public RoleAIMgr? roleAIMgr { get; set; }

    /// <summary>The dispatched heroes walking in the town; made in the town's set-up.</summary>
    public AssignRoleAIMgr? assignRoleAIMgr { get; set; }

    public GuajiMgr? guajiMgr => _guajiMgr;

    // ---- set-up ---------------------------------------------------------------------------------------------------

    /// <summary>The desert haze the far ground fades into, and the sky behind it.</summary>
    static readonly Color kHazeColor = new(0.96f, 0.86f, 0.68f);
    const float kHazeStart = 140;
    const float kHazeEnd = 460;

    public override void InitMap(bool mapChanged)
    {
        if (mapChanged)
        {
            BindAreaMask();
            var settings = RenderScene.Of(World.Current).Settings;
            settings.Fog = true;
            settings.FogColor = kHazeColor;
            settings.FogStart = kHazeStart;
            settings.FogEnd = kHazeEnd;
        }
        base.InitMap(mapChanged);
        if (sceneCamera is { } camera)
            camera.BackgroundColor = kHazeColor;
    }

    /// <summary>
    /// The building area's material takes the level's area mask picture as its main texture, once, on a freshly
    /// loaded level; a level whose material already has one keeps it.
    /// </summary>
    static void BindAreaMask()
    {
        var area = World.Current.ActiveScene.Find(kHelpRoot)?.Find(kBuildingArea);
        if (area?.GetComponent<MeshRenderer>()?.SharedMaterial is not { } material || material.MainTexture is not null)
            return;
        if (HasAsset(kAreaMaskPath) && AppContext.instance.resLoader.LoadAsset<Sprite>(kAreaMaskPath) is { } mask)
        {
            material = new Material(material);
            material.MainTexture = mask.Texture;
            area.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        }
        else
            Log.Warning($"town: the area mask \"{kAreaMaskPath}\" is missing; every cell counts as buildable");
    }

    public override void InitCamera()
    {
        base.InitCamera();
        InitCameraPose(kCameraPos, kCameraEuler, kCameraFov);
    }

    protected void InitCameraPose(Vector3 pos, Vector3 euler, float fov) => _camCtrl?.InitCamera(pos, euler, fov);

    public override void InitHelpInfo()
    {
        base.InitHelpInfo();
        if (World.Current.ActiveScene.Find(kHelpRoot) is not { } help || help.Find(kBuildingArea) is not { } area)
        {
            Log.Warning("town: the level has no HelpRoot/BuildingArea; the town has no grid");
            return;
        }
        _buildingArea = area;
        uint width = (uint)Math.Max(0, MathF.Truncate(area.LocalScale.X));
        uint height = (uint)Math.Max(0, MathF.Truncate(area.LocalScale.Z));
        var pos = area.Position;
        _mapGridStartPos = new Vector3(pos.X + MathF.Floor(width / 2), _groundY, pos.Z + MathF.Floor(height / 2));
        _mapSize = new Vector2(width, height);
        _minBuildingGridX = height;
        _minBuildingGridY = width;
        _maxBuildingGridX = 0;
        _maxBuildingGridY = 0;
        _mapData = new MapData(width, height);
        _areaGrid = help.Find(kAreaGrid);
        _areaGrid?.SetActive(false);
        var mask = AreaMask(area.GetComponent<MeshRenderer>()?.SharedMaterial?.MainTexture, width, height);
        for (uint r = 0; r < height; r++)
        for (uint c = 0; c < width; c++)
        {
            if (mask[r * width + c] != 255)
            {
                _mapData.SetStaticBlock(r, c, 1);
                continue;
            }
            _mapData.SetStaticBlock(r, c, 0);
            _minBuildingGridX = Math.Min(_minBuildingGridX, r);
            _minBuildingGridY = Math.Min(_minBuildingGridY, c);
            _maxBuildingGridX = Math.Max(_maxBuildingGridX, r);
            _maxBuildingGridY = Math.Max(_maxBuildingGridY, c);
        }
    }

    /// <summary>
    /// One byte per cell, row by row: a one-byte texture as it is, an RGBA one by its red bytes; without a texture
    /// of the grid's size every cell is buildable (255).
    /// </summary>
    public static byte[] AreaMask(Texture? texture, uint width, uint height)
    {
        var mask = new byte[width * height];
        var pixels = texture?.Pixels;
        long cells = (long)width * height;
        if (texture is null || pixels is null || texture.Width != width || texture.Height != height)
        {
            Array.Fill(mask, (byte)255);
            return mask;
        }
        int stride =
            pixels.Length == cells ? 1
            : pixels.Length == cells * 4 ? 4
            : 0;
        if (stride == 0)
        {
            Array.Fill(mask, (byte)255);
            return mask;
        }
        for (long i = 0; i < cells; i++)
            mask[i] = pixels[i * stride];
        return mask;
    }

    public override void InitShadowLayer()
    {
        base.InitShadowLayer();
        _buildingShadowLayer = new SceneShadowLayer("BuildingShadowLayer", ShadowLayerType.Building);
    }

    public override void DoInit()
    {
        base.DoInit();
        _dayNightSystem = AppContext.instance.GetDayNightSystem();
        _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
        SetPlanarShadow(true);
        if (HasAsset(kLutPath))
            LoadAssetAsync<Sprite>(kLutPath, OnLoadLut);
        StartWeather(WeatherType.RainAndSand);
        Shader.DisableKeyword(kCameraClose);
        _dayNightSystem.SetFilterToggle(true);
        _dayNightSystem.RefreshFilter();
        if (World.Current.ActiveScene.Find(kBuildingBases) is { } bases)
            foreach (var child in bases.Children)
                child.SetActive(false);
        GFunc.FireEvent(EventDefines.EnterMainScene);
        PlayEnterSceneEffect();
        roleAIMgr = new RoleAIMgr();
        assignRoleAIMgr = new AssignRoleAIMgr();
        _guajiMgr = new GuajiMgr();
        _guajiMgr.Init();
        ShowFishingDoor();
        ShowFishingEffect(AppContext.instance.dataMgr.GetData<FishingData>().GetUnlockStatus());
        InitMapZone();
        _sceneAnimations.AddSceneAnimation(SceneAnimationTyp.Eagle);
        _sceneAnimations.Init();
        _props.Place(this);
        UIManager.instance.TweenInMainPnl();
        GFunc.AskRPC(new big_map.req_change_scene { scene = 1 });
    }

    static bool HasAsset(string path) =>
        AppContext.instance.TryGetManager<Res.ResLoader>()?.asset2Bundle.ContainsKey(path.ToLowerInvariant()) ?? false;

    /// <summary>The colour-grading table of the town; an empty picture changes nothing.</summary>
    public void OnLoadLut(Sprite? lut)
    {
        if (lut?.Texture is null)
            return;
        if (AppContext.instance.TryGetManager<PostProcessingMgr>() is not { } ppMgr)
            return;
        if (ppMgr.GetEffect<ColorGrading>() is { } grading)
            grading.preLut = lut.Texture;
        ppMgr.ActivateEffect<ColorGrading>(true);
    }

    /// <summary>The zones of the zone table, by row id: corner ("leftCorner") and size ("len" columns, "width" rows).</summary>
    public void InitMapZone()
    {
        if (_mapData is null || AppContext.instance.configMgr.LoadConfig(kZoneTable) is not { } zones)
            return;
        foreach (var (key, row) in zones.data)
        {
            var corner = row.GetValueOrDefault("leftCorner") as int[] ?? [];
            if (corner.Length < 2)
            {
                Log.Error($"town: zone {key} has no corner");
                continue;
            }
            int len = row.GetValueOrDefault("len") as int? ?? 0;
            int width = row.GetValueOrDefault("width") as int? ?? 0;
            _mapData.AddArea(
                Convert.ToInt32(key, System.Globalization.CultureInfo.InvariantCulture),
                new(corner[0], corner[1]),
                new(len, width)
            );
        }
    }

    // ---- events ---------------------------------------------------------------------------------------------------

    public override void InitEventListener()
    {
        base.InitEventListener();
        _createBuildindEvtID = GFunc.AddEvtListener(
            EventDefines.BuildingCreate,
            args =>
            {
                if (args is not BuildingCreateArgs a)
                    return;
                CreateNewBuilding(a.bid, a.typeID, a.grade, a.gridPos, a.dir);
                StartTask(MoveCameraToBuilding(a.bid, 0, 0), "MoveCameraToBuilding");
            }
        );
        _cancelAllOperationEvtID = GFunc.AddEvtListener(
            EventDefines.BuildingCancelAllOperation,
            _ => ResetAllOperation()
        );
        _autoSelectBuildingEvtID = GFunc.AddEvtListener(EventDefines.BuildingAutoSelect, OnAutoSelect);
        _createDoneEvtID = GFunc.AddEvtListener(
            EventDefines.BuildingCreateDone,
            args =>
            {
                if (args is BuildingArgs a)
                    OnCreateBuildingDone(a.bid);
            }
        );
        _changeDirectionListener = GFunc.AddEvtListener(
            EventDefines.BuildingChangeDirection,
            _ => ChangeBuildingDirection()
        );
        _moveMainSceneCameraListener = GFunc.AddEvtListener(EventDefines.MoveSceneCamera, OnMoveSceneCamera);
        _buildingStatusChangeListener = GFunc.AddEvtListener(EventDefines.BuildingStatusChange, OnBuildingStatusChange);
    }

    protected virtual void OnAutoSelect(LogicEventArgs? args)
    {
        if (args is not BuildingArgs a || _dragBID != 0 || _operStatus == UserOperStatus.Create)
            return;
        PickBuilding(a.bid);
        if (a.grade > 0)
            StartTask(MoveCameraToBuilding(a.bid, 0, 0), "MoveCameraToBuilding");
    }

    void OnMoveSceneCamera(LogicEventArgs? args)
    {
        if (args is MoveSceneCameraArgs a)
            _camCtrl?.OnFirstFingerDrag(a.pos, a.deltaMove, a.phase);
    }

    void OnBuildingStatusChange(LogicEventArgs? args)
    {
        if (_pickBID == 0 || args is not BuildingArgs a)
            return;
        var assign = AppContext.instance.dataMgr.GetData<AssignData>();
        var info = AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById((int)a.bid);
        if (!assign.IsBidCanAssign((int)_pickBID) || !assign.IsBidCanAssign((int)a.bid) || info?.lv != 1)
            return;
        ShowIndoorBuilding(true, _pickBID);
        AppContext.instance.buildingUIMgr.HideAllBubble(false);
        AppContext.instance.buildingUIMgr.ShowSelectBubble((int)_pickBID, true);
    }

    public override void ReleaseEventListener()
    {
        base.ReleaseEventListener();
        GFunc.RemoveListener(EventDefines.BuildingCreate, ref _createBuildindEvtID);
        GFunc.RemoveListener(EventDefines.BuildingCancelAllOperation, ref _cancelAllOperationEvtID);
        GFunc.RemoveListener(EventDefines.BuildingAutoSelect, ref _autoSelectBuildingEvtID);
        GFunc.RemoveListener(EventDefines.BuildingCreateDone, ref _createDoneEvtID);
        GFunc.RemoveListener(EventDefines.BuildingChangeDirection, ref _changeDirectionListener);
        GFunc.RemoveListener(EventDefines.MoveSceneCamera, ref _moveMainSceneCameraListener);
        GFunc.RemoveListener(EventDefines.BuildingStatusChange, ref _buildingStatusChangeListener);
        _openBuildingShopEvtID = 0;
    }

    protected static CoTask StartTask(IEnumerator<object?> routine, string name) =>
        new(routine, null, name, CotaskType.None, null);

    // ---- building objects -----------------------------------------------------------------------------------------

    protected Building? GetBuilding(uint bid) => GetObjectByID(ObjectType.GetFullID<Building>(bid)) as Building;

    /// <summary>
    /// Places a building of a record, road or obstacle: an object already in the scene is reused and moved, a new
    /// one made. A reused building's old footprint leaves the grid before it turns, so the footprint taken away is
    /// the one it was counted with.
    /// </summary>
    public Building AddBuilding(uint id, int typeID, Vector2 gridPos, BuildingDirection dir)
    {
        var fullID = ObjectType.GetFullID<Building>(id);
        var reused = GetObjectByID(fullID) as Building;
        var building = reused ?? new Building(id, typeID);
        if (reused is not null)
            RemoveMapDataForBuilding(reused);
        building.SetDirection(dir, false);
        AddObject(building);
        _buildingShadowLayer?.AddShadowSource(building);
        PlaceOnGrid(building, gridPos);
        _dayNightSystem?.SetBuildingLight(fullID);
        return building;
    }

    /// <summary>Moves a building to a cell: its old footprint leaves the grid (unless it is new) and the new one is counted.</summary>
    public void UpdateBuildingPos(string fullID, Vector2 gridPos, bool isCreate)
    {
        if (GetObjectByID(fullID) is not Building building)
            return;
        if (!isCreate)
            RemoveMapDataForBuilding(building);
        PlaceOnGrid(building, gridPos);
    }

    void PlaceOnGrid(Building building, Vector2 gridPos)
    {
        building.SetPosition(GridPos2WorldPos(gridPos, building.GetGridSize()));
        AddMapDataForBuilding(building);
    }

    /// <summary>The cell of a building's footprint at its position.</summary>
    public Vector2 GridPosOf(Building building)
    {
        var (x, y) = WorldPos2GridPos(building.GetPosition(), building.GetGridSize());
        return new Vector2(x, y);
    }

    public void AddMapDataForBuilding(Building building)
    {
        if (!building.movable || building.IsStatus(BuildingStatus.Temp))
            return;
        _mapData?.AddRegionBlock(GridPosOf(building), building.GetGridSize());
    }

    public void RemoveMapDataForBuilding(Building building)
    {
        if (!building.movable || building.IsStatus(BuildingStatus.Temp))
            return;
        _mapData?.RemoveRegionBlock(GridPosOf(building), building.GetGridSize());
    }

    /// <summary>Removes a building (an obstacle that was cleared) and its footprint, movable or not.</summary>
    public void DeleteBuilding(uint bid)
    {
        if (bid == _pickBID)
            PickBuilding(0);
        if (GetBuilding(bid) is not { } building)
            return;
        _mapData?.RemoveRegionBlock(GridPosOf(building), building.GetGridSize());
        DeleteObject(building.fullID);
    }

    public override void OnDeleteObject(string fullID)
    {
        base.OnDeleteObject(fullID);
        _buildingShadowLayer?.RemoveShadowSource(fullID);
    }

    public override void OnClearObjects()
    {
        base.OnClearObjects();
        _buildingShadowLayer?.Reset();
    }

    /// <summary>Puts a building that is off the grid at a cell with a facing and counts it there.</summary>
    public void ResetBuildingPosition(string fullID, Vector2 gridPos, BuildingDirection dir)
    {
        if (GetObjectByID(fullID) is not Building building)
            return;
        building.SetDirection(dir, false);
        PlaceOnGrid(building, gridPos);
        ShowShadowLayer(true);
    }

    /// <summary>
    /// Starts placing a new building (id 1, never counted on the grid) at the place it is offered (see
    /// <see cref="OfferedPlace"/>), searched from the cell under the middle of the view.
    /// </summary>
    public Building CreateNewBuilding(uint id, int typeID, int grade, Vector2 gridPos, int dir)
    {
        var building = new Building(id, typeID);
        building.SetGrade(grade, false, false);
        building.SetStatus(BuildingStatus.Temp);
        if (_mapData is not null)
        {
            var screen = RenderScene.Of(World.Current);
            var centre = new Vector2(screen.ScreenWidth / 2, screen.ScreenHeight / 2);
            var ground = ScreenPoint2WorldPoint(centre, Vector2.One);
            var (cx, cy) = WorldPos2GridPos(ground, Vector2.One);
            (gridPos, dir) = OfferedPlace(building, gridPos, dir, new Vector2(cx, cy));
        }
        AddObject(building);
        _buildingShadowLayer?.AddShadowSource(building);
        building.SetDirection((BuildingDirection)dir, true);
        UpdateBuildingPos(building.fullID, gridPos, true);
        var placed = gridPos;
        building.Load(() =>
        {
            if (_released || building.isReleased)
                return;
            PickBuilding(building.id);
            // While a new building is placed the area grid shows which ground is free.
            ShowAreaGrid(true);
            if (!IsRegionValid(placed, building.GetGridSize(), building.besideRoad))
            {
                building.SetMoving(true);
                building.SetPositionValid(false);
            }
        });
        _operStatus = UserOperStatus.Create;
        return building;
    }

    /// <summary>
    /// Where a new building is offered: the listed cell and facing when the building fits there as the town stands
    /// now; otherwise (no cell listed, or the listed one built over since) the free place nearest
    /// <paramref name="reference"/>, turned when only that fits, its cell raised to even numbers.
    /// </summary>
    public (Vector2 GridPos, int Dir) OfferedPlace(Building building, Vector2 gridPos, int dir, Vector2 reference)
    {
        if (_mapData is null)
            return (gridPos, dir);
        // The footprint facing down, and facing the listed way.
        var size = Turned(building.dir, building.GetGridSize());
        if (gridPos != Vector2.Zero)
        {
            var facing = building.isRedirect ? (BuildingDirection)dir : BuildingDirection.Down;
            if (IsRegionValid(gridPos, Turned(facing, size), building.besideRoad))
                return (gridPos, dir);
        }
        var found = _mapData.FindFirstValidPos(reference, size, building.besideRoad);
        return (new Vector2(RaiseEven((int)found.X), RaiseEven((int)found.Y)), (int)found.Z);
    }

    static Vector2 Turned(BuildingDirection dir, Vector2 size) =>
        dir is BuildingDirection.Left or BuildingDirection.Right ? new Vector2(size.Y, size.X) : size;

    static int RaiseEven(int v) => (v & 1) != 0 ? v + 1 : v;

    /// <summary>The end of a placement, confirmed or cancelled: the placed object goes; the record brings the real one.</summary>
    public void OnCreateBuildingDone(uint bid)
    {
        _operStatus = UserOperStatus.None;
        PickBuilding(0);
        ShowAreaGrid(false);
        var fullID = ObjectType.GetFullID<Building>(bid);
        DeleteObject(fullID);
        _buildingShadowLayer?.RemoveShadowSource(fullID);
        ShowShadowLayer(true);
    }

    public void ResetAllOperation()
    {
        if (GetBuilding(_pickBID) is not { } building)
            return;
        if (building.IsStatus(BuildingStatus.Temp))
        {
            OnCreateBuildingDone(_pickBID);
            return;
        }
        building.SetActive(false);
        building.SetMoving(false);
        ShowAreaGrid(false);
        ShowShadowLayer(true);
        CheckBuildingPosition(building);
        ShowIndoorBuilding(false, 0);
        _moveBID = 0;
        _operStatus = UserOperStatus.None;
        _pickBID = 0;
    }

    /// <summary>Opens or closes the interiors of the buildings that have one; opening needs the picked one to have one.</summary>
    public void ShowIndoorBuilding(bool show, uint selectBid)
    {
        var data = AppContext.instance.dataMgr.GetData<BuildingData>();
        if (show && !data.HasIndoorBuilding((int)selectBid))
            return;
        foreach (var bid in data.GetAllBuildingIds())
        {
            if (
                !data.HasIndoorBuilding(bid) || ObjectMgr.instance.TryGetObject<Building>((uint)bid) is not { } building
            )
                continue;
            if (!show)
                building.ShowIndoorBuilding(false);
            else if (data.GetBuildingInfoById(bid)?.stat != build.brief_info.buildStatus.BUILDING)
                building.ShowIndoorBuilding(true);
        }
    }

    public void RefreshRoadMesh()
    {
        foreach (var id in AppContext.instance.dataMgr.GetData<BuildingData>().roadDic.Keys)
            ObjectMgr.instance.TryGetObject<Building>((uint)id)?.UpdateRoadMesh();
    }

    public void ShowShadowLayer(bool show)
    {
        if (_buildingShadowLayer is null)
            return;
        _buildingShadowLayer.Activate(show);
        if (show)
            _buildingShadowLayer.Refresh();
    }

    public void RemoveBuildingShadow(string fullID) => _buildingShadowLayer?.RemoveShadowSource(fullID);

    /// <summary>Lays the ground quads of a static building copy into the building shadow layer.</summary>
    public void AddBuildingShadow(string key, BuildingShadow shadow) =>
        _buildingShadowLayer?.AddShadowSource(key, shadow);

    /// <summary>Shows or hides the area grid; shown, it marks the tiles a building cannot take as they stand now.</summary>
    public void ShowAreaGrid(bool show)
    {
        if (_areaGrid is null)
            return;
        if (show && _mapData is not null)
        {
            _takenCells ??= new TakenCellsOverlay();
            _takenCells.Rebuild(_mapData, _mapGridStartPos, _areaGrid);
        }
        _areaGrid.SetActive(show);
    }

    /// <summary>The move sound, at most once every 0.2 s.</summary>
    public void PlayMoveAudio()
    {
        if (!_isMoveAudioFinish)
            return;
        Platform.AudioManager.instance.Play2DAudio(BuildingAssets.kSoundMove);
        _isMoveAudioFinish = false;
        AppContext.instance.timerMgr.SetTimeOut(0.2f, () => _isMoveAudioFinish = true);
    }

    /// <summary>The put-down effect of the building's type ("buildFx"), played once where it landed.</summary>
    public void PlayDropEffect(uint resId, Vector3 pos, Quaternion rot)
    {
        int fx = BuildingConfig.Int(BuildingConfig.InfoRow((int)(resId / 100)), "buildFx");
        PlayEffect(BuildingAssets.EffectPath(BuildingAssets.kPlaceFx, fx), pos, 1).SetRotation(rot);
    }

    public static Vector2 BuildingDirToVector2(BuildingDirection dir) =>
        dir switch
        {
            BuildingDirection.Down => new(0, -1),
            BuildingDirection.Left => new(-1, 0),
            BuildingDirection.Up => new(0, 1),
            BuildingDirection.Right => new(1, 0),
            _ => Vector2.Zero,
        };

    // ---- grid rules -----------------------------------------------------------------------------------------------

    /// <summary>The town's placement test, always counting registered footprints.</summary>
    public bool IsRegionValid(Vector2 gridPos, Vector2 region, bool besideRoad) =>
        _mapData?.IsRegionValid(gridPos, region, besideRoad, true) ?? false;

    public int GetZoneId(Vector2 pos) => _mapData?.GetAreaId(pos) ?? -1;

    /// <summary>Keeps a footprint inside the building bounds: the lower bound first, the upper bound last; not rounded.</summary>
    public Vector2 ClampToBuildingArea(Vector2 gridPos, Vector2 size)
    {
        float column = MathF.Min(MathF.Max(_minBuildingGridY, gridPos.Y), _maxBuildingGridY - size.X + 1);
        float row = MathF.Min(MathF.Max(_minBuildingGridX, gridPos.X), _maxBuildingGridX - size.Y + 1);
        return new Vector2(row, column);
    }

    // ---- frames and release ---------------------------------------------------------------------------------------

    public override void OnUpdate()
    {
        base.OnUpdate();
        _sceneAnimations.OnUpdate();
    }

    public override void OnLateUpdate()
    {
        base.OnLateUpdate();
        _buildingShadowLayer?.OnLateUpdate();
    }

    public override void Release()
    {
        _props.Release();
        ReleaseTrainNode();
        _guajiMgr?.Release();
        _guajiMgr = null;
        roleAIMgr?.Release();
        roleAIMgr = null;
        assignRoleAIMgr?.Release();
        assignRoleAIMgr = null;
        _fishingDoorLogic?.Release();
        _fishingDoorLogic = null;
        if (_fishingDoorHolder.IsAlive())
            Node.Destroy(_fishingDoorHolder);
        _fishingDoorHolder = null;
        _sceneAnimations.Release();
        _buildingShadowLayer?.Release();
        _takenCells?.Release();
        _takenCells = null;
        // The camera flights of this visit must not go on moving the camera of the next scene.
        if (sceneCamera is { } camera)
            Tweens.Kill(camera.Node);
        base.Release();
        AppContext.instance.TryGetManager<PostProcessingMgr>()?.ActivateEffect<ColorGrading>(false);
        Shader.DisableKeyword(kCameraClose);
    }

    public override void ReleasePostEffect()
    {
        _dayNightSystem?.OnLeave();
        base.ReleasePostEffect();
    }

    /// <summary>Has no effect.</summary>
    public void ResetHideBubble() { }
}
