/*
 * Builds a staged town in two steps. DoInit sets up the scene, swaps the main panels for the
 * full-build panel and starts loading the figure template. When the template arrives, Init creates
 * the buildings from a table, starts the figures through GreenHandAIMgr and requests one fire per
 * place, and OnFireLoaded hangs up each fire as it comes in. These steps share the template's
 * instance, the effect root inside it and the list of fires, which Release destroys before the
 * base scene is released.
 */
using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.Models;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The fully built town the tutorial opens with: the town's grid, buildings and drag on the same level, but its
/// buildings come from a table, fires burn, villagers brawl and flee, and there is no weather, day and night,
/// villagers' role AI, idle rewards, fishing or entry flight. Taps and pinches do nothing here.
/// </summary>
public class FullBuildScene : MainScene
{
    public const string kBuildingPosTable = "Assets/Config/Guide/BuildingPos.asset";
    public const string kSceneEffectTable = "Assets/Config/Common/SceneEffect.asset";
    public const string kFigureTemplate = "Assets/Res/Models/Town/newHandAIRoot.model";
    public const string kEffectRoot = "EffectRoot";
    public const int kFireEffectRow = 101;
    public const uint kShowcaseIdBase = 900000;

    static readonly Vector3 kShowcaseCameraPos = new(-40.589f, 56.33f, 33.68f);
    static readonly Vector3 kShowcaseCameraEuler = new(45, 135.5f, 0);
    const float kShowcaseCameraFov = 18;

    readonly GreenHandAIMgr _aiMgr;
    /// <summary>
    /// Index of the next child of _effectRoot without a fire; it goes up with each fire added to
    /// _fireObjs.
    /// </summary>
    int _fireLoadedIndex;
    readonly List<Node> _fireObjs = [];
    Node? _figureRoot;
    Node? _effectRoot;

    public FullBuildScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        _aiMgr = new GreenHandAIMgr();
    }

    public GreenHandAIMgr aiMgr => _aiMgr;

    public IReadOnlyList<Node> fireObjs => _fireObjs;

    public override void InitCamera()
    {
        base.InitCamera();
        // Comes after the base set-up so that the showcase pose replaces the town's.
        InitCameraPose(kShowcaseCameraPos, kShowcaseCameraEuler, kShowcaseCameraFov);
    }

    /// <summary>Replaces the town's and the base's set-up: grid, bases hidden, shadows, one listener, music, figures.</summary>
    public override void DoInit()
    {
        InitHelpInfo();
        if (World.Current.ActiveScene.Find(kBuildingBases) is { } bases)
            foreach (var child in bases.Children)
                child.SetActive(false);
        InitShadowLayer();
        InitEventListener();
        PlaySceneBgAudio(_type.ToString());
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
        // The rest of DoInit does not depend on this load. If the template is missing, Init is not
        // called and the town stays without buildings, figures and fires.
        LoadAssetAsync<ModelAsset>(
            kFigureTemplate,
            asset =>
            {
                if (asset is null)
                {
                    Log.Error($"showcase town: the figure template \"{kFigureTemplate}\" is missing");
                    return;
                }
                Init(ModelBuilder.Instantiate(asset, world: World.Current));
            }
        );
        UIManager.instance.ShowPanel<PnlFullBuildLogic>(UIPanelID.FullBuild);
        UIManager.instance.ClosePanel(UIPanelID.Main);
        UIManager.instance.ClosePanel(UIPanelID.Currency);
        UIManager.instance.ClosePanel(UIPanelID.Video);
        // BuildingUIMgr fills a town on this event, but just one of type Main, so the player's own
        // buildings do not mix with the showcase.
        GFunc.FireEvent(EventDefines.EnterMainScene);
    }

    /// <summary>The figure template has arrived: the buildings, then the staged figures, then the fires.</summary>
    public void Init(Node obj)
    {
        // The root has to be set in both places first: InitFire searches it for the effect root,
        // and the figure manager gets it before its own Init.
        _figureRoot = obj;
        _aiMgr.figureRoot = obj;
        InitBuildings();
        _aiMgr.Init();
        InitFire();
    }

    public override void InitEventListener() =>
        _autoSelectBuildingEvtID = GFunc.AddEvtListener(
            EventDefines.BuildingAutoSelect,
            args =>
            {
                if (args is not BuildingArgs a)
                    return;
                PickBuilding(a.bid);
                // A grade of 0 or less in the event picks the building without moving the camera.
                if (a.grade > 0)
                    StartTask(MoveCameraToBuilding(a.bid, 0, 0), "MoveCameraToBuilding");
            }
        );

    /// <summary>Every row of the showcase table becomes a building of id 900,000 + row, at its level, movable.</summary>
    public void InitBuildings()
    {
        if (AppContext.instance.configMgr.LoadConfig(kBuildingPosTable) is not { } table)
            return;
        foreach (var (key, row) in table.data)
        {
            int k = Convert.ToInt32(key, System.Globalization.CultureInfo.InvariantCulture);
            // A row without two coordinates is logged and skipped, and the others are still built.
            // Missing columns below fall back to type 0, direction 0 and grade 1.
            if (row.GetValueOrDefault("buildPos") is not int[] { Length: >= 2 } pos)
            {
                Log.Error($"showcase town: row {k} of the building table has no place");
                continue;
            }
            int type = row.GetValueOrDefault("buildType") as int? ?? 0;
            var dir = (BuildingDirection)(row.GetValueOrDefault("dir") as int? ?? 0);
            var building = AddBuilding(kShowcaseIdBase + (uint)k, type, new Vector2(pos[0], pos[1]), dir);
            building.SetGrade(row.GetValueOrDefault("grade") as int? ?? 1, true, true);
            building.movable = true;
            building.SetStatus(BuildingStatus.Normal);
        }
    }

    /// <summary>One fire under every child of "EffectRoot", placed in the order the fires arrive.</summary>
    public void InitFire()
    {
        // Removes the fires of an earlier call and starts again at the first place, so calling
        // this twice does not double them.
        foreach (var fire in _fireObjs)
            Node.Destroy(fire);
        _fireObjs.Clear();
        _fireLoadedIndex = 0;
        _effectRoot = _figureRoot?.Find(kEffectRoot);
        if (_effectRoot is null)
            return;
        var path = AppContext.instance.configMgr.LoadConfig(kSceneEffectTable)?.Item(kFireEffectRow, "path") as string;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("showcase town: the scene effect table has no fire");
            return;
        }
        for (int i = 0; i < _effectRoot.ChildCount; i++)
            LoadAssetAsync<ModelAsset>(
                path,
                asset =>
                {
                    // A failed load does not advance the index, so the fires that do arrive fill
                    // the places from the front and the last ones stay empty.
                    if (asset is not null)
                        OnFireLoaded(ModelBuilder.Instantiate(asset, world: World.Current));
                }
            );
    }

    public void OnFireLoaded(Node obj)
    {
        // Turns away a fire with no place left, which this method then has to destroy itself: with
        // 3 children the index stops at 3 and a fourth arrival is dropped.
        if (_effectRoot is null || _fireLoadedIndex >= _effectRoot.ChildCount)
        {
            Node.Destroy(obj);
            return;
        }
        _fireObjs.Add(obj);
        // Keeps the fire's local position relative to its new parent; with the rotation then
        // reset, it faces the way its place does.
        obj.SetParent(_effectRoot.GetChild(_fireLoadedIndex), worldPositionStays: false);
        obj.LocalRotation = Quaternion.Identity;
        _fireLoadedIndex++;
    }

    /// <summary>The first building of the scene, in the order of its object table, of a type; none without one.</summary>
    public Building? GetBuildingByType(int bidType)
    {
        foreach (var (_, obj) in GetAllObject())
            if (obj is Building building && building.typeId == bidType)
                return building;
        return null;
    }

    public override void PickBuilding(uint bid)
    {
        base.PickBuilding(bid);
        if (GetBuilding(bid) is { typeId: (int)BuildingType.Bar })
            UIManager
                .instance.ShowPanel<BuildingPanels.BuildingSelectPopupLogic>(UIPanelID.BuildingSelectPopup)
                ?.SetBid((int)bid);
    }

    /// <summary>
    /// The interior is chosen by building type at level 1; neither bId nor the building's shown
    /// grade plays a part.
    /// </summary>
    protected override int InteriorKey(int bId, Building building) => BuildingData.GetUpgradeCfgId(building.typeId, 1);

    public override void OnTap(Vector2 pos, Node? selection) { }

    public override void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    ) { }

    public override void PlayEnterSceneEffect() { }

    public override void PlayExitSceneEffect() { }

    public override void Release()
    {
        UIManager.instance.ClosePanel(UIPanelID.FullBuild);
        foreach (var fire in _fireObjs)
            Node.Destroy(fire);
        _fireObjs.Clear();
        // The figure manager leaves while its root still exists; the root is destroyed just after.
        _aiMgr.OnLeave();
        // The root is still null if the scene is left before the template has arrived.
        if (_figureRoot.IsAlive())
            Node.Destroy(_figureRoot);
        _figureRoot = null;
        base.Release();
    }
}
