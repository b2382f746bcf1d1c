using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;
using Time = Dustwell.Engine.Core.Time;

namespace Dustwell.Game.Escort;

/// <summary>
/// The escort's road: the cart and the hero in front ride on the spot while two land pieces leapfrog past them, and
/// the escort manager brings the enemy riders in. The camera is fixed.
/// </summary>
public sealed class EscortScene : SceneBase
{
    public const string kCameras = "Cameras";
    public const string kCamera0 = "Camera0";
    public const string kCamera1 = "Camera1";
    public const string kEnemyName = "EscortEnemy";
    public const string kDrugEffect = "Assets/Res/Effects/Ui/ui_zhandou/ui_buff";

    /// <summary>The length of one land piece: the other one follows it this far behind.</summary>
    public const float kLandPeriod = 98;

    static readonly Vector3 s_camPos = new(17.84f, 6.1f, 23.54f);
    static readonly Vector3 s_camEuler = new(12.8f, 225, 4.3f);
    const float kCamFov = 20;

    EscortManager? _EscortManager;
    Node? _camera0Trans;
    Node? _camera1Trans;
    readonly float _landMoveSpeed;
    Vector3 _landMoveGap;
    DayNightSystem? _dayNightSystem;

    public EscortScene(uint id, SceneType type, string name)
        : base(id, type, name) => _landMoveSpeed = -2.5f;

    bool _enemyMove;

    /// <summary>The next enemy rider is to ride in as soon as it exists.</summary>
    public bool enemyMove
    {
        get => _enemyMove;
        set => _enemyMove = value;
    }

    public EscortManager? escortManager => _EscortManager;

    static EscortData Data => AppContext.instance.dataMgr.GetData<EscortData>();

    public override void OnTap(Vector2 pos, Node? selection)
    {
        base.OnTap(pos, selection);
        for (var node = selection; node is not null; node = node.Parent)
            if (string.Equals(node.Name, kEnemyName, StringComparison.Ordinal))
            {
                UIManager.instance.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.UpdateEnemy();
                return;
            }
    }

    public override void OnFixedUpdate() => SceneUpdate();

    public override void InitCamera()
    {
        base.InitCamera();
        // The road fills the view, but the sky is cleared anyway: a frame that is not wholly redrawn leaves no trails.
        if (_camCtrl is { } control)
        {
            control.InitCamera(s_camPos, s_camEuler, kCamFov);
            control.isFixedCamera = true;
        }
    }

    public override void DoInit()
    {
        base.DoInit();
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        SceneInit();
        _dayNightSystem = AppContext.instance.GetDayNightSystem();
        _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
        Data.senceMove = true;
        _EscortManager = new EscortManager();
        _EscortManager.Init();
        ui.GetPanel<PnlEscortSceneLogic>(UIPanelID.EscortScene)?.SceneBiginMove();
    }

    /// <summary>
    /// Finds the two land pieces. The convoy faces -x and the pieces scroll towards -x in their parent's frame, so the
    /// parent is turned half round: the land then runs towards +x, past riders who ride forward.
    /// </summary>
    public void SceneInit()
    {
        var cameras = World.Current.ActiveScene.Find(kCameras);
        _camera0Trans = cameras?.Find(kCamera0);
        _camera1Trans = cameras?.Find(kCamera1);
        if (cameras is not null)
            cameras.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (_camera0Trans is null || _camera1Trans is null)
            Log.Warning($"The escort road {_name} has no {kCameras}/{kCamera0} and {kCamera1}; its land stands still.");
    }

    /// <summary>One fixed step of the land: while the road moves, each piece that passes 0 brings the other in behind it.</summary>
    public void SceneUpdate()
    {
        if (!Data.senceMove || _camera0Trans is not { } c0 || _camera1Trans is not { } c1)
            return;
        _landMoveGap = Vector3.UnitX * Time.FixedDeltaTime * _landMoveSpeed;
        c0.LocalPosition += _landMoveGap;
        if (c0.LocalPosition.X < 0)
            c1.LocalPosition = new Vector3(
                c0.LocalPosition.X + _landMoveGap.X + kLandPeriod,
                c0.LocalPosition.Y,
                c0.LocalPosition.Z
            );
        c1.LocalPosition += _landMoveGap;
        if (c1.LocalPosition.X < 0)
            c0.LocalPosition = new Vector3(c1.LocalPosition.X + kLandPeriod, c1.LocalPosition.Y, c1.LocalPosition.Z);
    }

    /// <summary>The medicine's glow at the hero in front.</summary>
    public void UseDrugEffect()
    {
        var at = _EscortManager?.heroCharacter?.GetPosition() ?? Vector3.Zero;
        PlayEffect(kDrugEffect, at, 1);
    }

    public override void Release()
    {
        // The mounted battle shares the level: its land runs the other way round.
        if (_camera0Trans?.Parent is { } cameras && cameras.IsAlive())
            cameras.LocalRotation = Quaternion.Identity;
        if (_EscortManager is { } manager)
        {
            manager.Release();
            manager.GameOver();
            manager.RemoveEscortTween();
        }
        _dayNightSystem?.OnLeave();
        base.Release();
    }
}
