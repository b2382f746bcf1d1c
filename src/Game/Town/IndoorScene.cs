using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Scene;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.Trial;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>
/// The interior of a building (bars, casinos, dance halls, the church; the police station through
/// <see cref="TrialScene"/>). A short drama plays inside under a fixed camera; the player leaves with a pinch-out,
/// no sooner than two seconds after entering, or with the panel's close button.
/// </summary>
public class IndoorScene : SceneBase
{
    /// <summary>A pinch update below this delta (strictly) is a pinch-out.</summary>
    public const float kPinchOutThreshold = -15;
    public const string kPlayerTag = "Player";
    public const string kDramaState = "dramaState";
    public const int kPoliceStationType = 110;

    static readonly Vector3 s_cameraPos = new(-0.83f, 2.09f, 7.95f);

    float _enterTime;

    /// <summary>Seconds after entry before a pinch-out may leave.</summary>
    public readonly float kMinStayTime;
    DramaAIMgr? _dramaAIMgr;
    bool _openOnPinch;
    UIPanelID _heldBy = UIPanelID.None;

    public IndoorScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        kMinStayTime = 2;
        _openOnPinch = true;
        _dramaAIMgr = new DramaAIMgr();
    }

    /// <summary>Whether a pinch-out may leave; the interior's panels switch it off while they hold the player.</summary>
    public bool openOnPinch
    {
        get => _openOnPinch;
        set => _openOnPinch = value;
    }

    public DramaAIMgr? dramaAIMgr => _dramaAIMgr;

    /// <summary>The feature panel that stands in for the side panel while it is open, or None.</summary>
    public UIPanelID heldBy => _heldBy;

    /// <summary>
    /// A feature of the building takes the player from the side panel: a pinch no longer leaves, and once that
    /// panel has closed the side panel comes back with the way out.
    /// </summary>
    public void HoldFor(UIPanelID panel)
    {
        _openOnPinch = false;
        _heldBy = panel;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (_heldBy == UIPanelID.None || !isLoaded || _switching || UIManager.instance.IsOpening(_heldBy))
            return;
        _heldBy = UIPanelID.None;
        _openOnPinch = true;
        UIManager.instance.ShowPanel<PnlBuildingSceneLogic>(UIPanelID.Drama);
    }

    /// <summary>A fixed camera at the door, looking in; the church is seen flatter and narrower.</summary>
    public override void InitCamera()
    {
        base.InitCamera();
        bool church = _type == SceneType.ChurchScene1;
        _camCtrl?.InitCamera(s_cameraPos, new Vector3(church ? 2 : 5.92f, 180, 0), church ? 30 : 35);
        if (_camCtrl is not null)
            _camCtrl.isFixedCamera = true;
    }

    /// <summary>
    /// Hides the HUD; coming from the town into a police station, the prisoner panel opens, and otherwise the drama
    /// panel. The drama's actors are loaded in both cases.
    /// </summary>
    public override void DoInit()
    {
        base.DoInit();
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        var drama = AppContext.instance.dataMgr.GetData<DramaData>();
        bool prisoner = false;
        var last = AppContext.instance.sceneMgr.GetLastScene();
        if (last is SceneType.Main or SceneType.FullBuild)
        {
            var building = AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(drama.bid);
            if (building is not null && (int)building.type == kPoliceStationType)
            {
                ui.ShowPanel<PnlPrisonerLogic>(UIPanelID.Prisoner);
                prisoner = true;
            }
        }
        if (!prisoner)
            ui.ShowPanel<PnlBuildingSceneLogic>(UIPanelID.Drama);
        _dramaAIMgr?.LoadAI(drama.dramaId);
    }

    public override void PlayEnterSceneEffect() => _enterTime = (float)Time.GameTime;

    /// <summary>A pinch-out after the minimum stay leaves for the town; the phase does not matter.</summary>
    public override void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    )
    {
        if (!_openOnPinch || delta >= kPinchOutThreshold || Time.GameTime - _enterTime < kMinStayTime)
            return;
        _switching = true;
        UIManager.instance.ClosePanel(UIPanelID.Drama);
        AppContext.instance.sceneMgr.EnterScene(SceneType.Main);
    }

    /// <summary>A tap on a drama actor tells its tree that the player wants it.</summary>
    public override void OnTap(Vector2 pos, Node? selection)
    {
        base.OnTap(pos, selection);
        if (selection is null || selection.Tag != kPlayerTag)
            return;
        for (var node = selection; node is not null; node = node.Parent)
            if (node.GetComponentInChildren<Engine.AI.BehaviorTree>() is { } tree)
            {
                if (tree.HasVariable(kDramaState))
                    tree.SetVariableValue(kDramaState, 2);
                return;
            }
    }

    /// <summary>The actors go, and so do the interior's panels.</summary>
    public override void Release()
    {
        if (_dramaAIMgr is not null)
        {
            _dramaAIMgr.Release();
            _dramaAIMgr = null;
        }
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Prisoner);
        ui.ClosePanel(UIPanelID.Trial);
        ui.ClosePanel(UIPanelID.Instruction);
        base.Release();
    }
}
