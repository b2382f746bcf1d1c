using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Arena;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Escort;
using Dustwell.Game.Expedition;
using Dustwell.Game.Platform;
using Dustwell.Game.Playback;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.Render;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Battle;

/// <summary>
/// Every battle scene. The scene type chooses camera and light and whether the battle is mounted, in which case the
/// ground scrolls past the riders without end. When loaded it starts the battle controller (or, for modes that place
/// the heroes here, the formation); it drives the controller on the fixed step, gives each fighter its stand
/// position, and at the end opens the result panel of the battle's module. The message pump stays paused after the
/// level has loaded, until the battle ends.
/// </summary>
public sealed class FightScene : SceneBase
{
    public const string kCameraTable = "Assets/Config/Fight/FightSceneCameraInfo.asset";
    public const string kEquipColTable = "Assets/Config/Fight/equipcol.asset";
    public const string kEffectTable = "Assets/Config/Common/effect.asset";
    public const int kSpeedUpEffect = 105;
    public const string kSceneAnimation = "SceneAnimation";
    public const string kCameras = "Cameras";
    public const string kCamera0 = "Camera0";
    public const string kCamera1 = "Camera1";

    /// <summary>Length of one backdrop strip: the two leapfrog by this much.</summary>
    public const float kLandPeriod = 98;

    /// <summary>Aspect (height / width) of a 16:9 screen; taller screens spread the ranks in depth.</summary>
    const float kWideAspect = 0.5625f;

    FightManager? _fightManager;
    BuzhenMgr? _buzhenManager;
    bool _isHorseScene;
    readonly List<ClipPlayer> _animations = [];
    int _animIndex;
    Node? _camera0Trans,
        _camera1Trans;
    float _landMoveSpeed = -5;
    Vector3 _landCalcPos;
    Vector3 _landMoveGap;
    readonly List<uint> _timerIds = [];
    uint _fightFinishListener;
    float _multifyFactor = 1;
    DayNightSystem? _dayNightSystem;
    float _fov;
    Node? _speedUpGo;
    Tween? _speedDownTweener;
    public float _yOffsetFactor;
    bool _enterBossScene;
    readonly Random _random = AppLaunch.Split(AppContext.launch.Chance("battle scenery"));

    public FightScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        if (type == SceneType.SmallTownStandFight)
            _multifyFactor = 2;
        _isPauseNetScene = true;
        // The effects of a received script are made while the loading screen still covers the switch.
        if (Data.fighteType == FightType.Fight)
            Skill.EffectPreload.Start(Data._rounds, Data._fighters);
        if (Data.fighteType != FightType.BuzhenFight)
            return;
        var map = AppContext.instance.dataMgr.GetData<BigMapData>();
        int node = map.GetOpenBuzhenId();
        if (node < 1)
            return;
        int round = map.GetCurRoundId(node);
        if (round >= 1)
            _enterBossScene =
                AppContext.instance.configMgr.LoadConfig(BigMapData.kRoundTable)?.Item(round, "boss") is 1;
    }

    static FightData Data => AppContext.instance.dataMgr.GetData<FightData>();

    /// <summary>The battle scene the player is in, if any.</summary>
    public static FightScene? current => AppContext.instance.sceneMgr.GetCurScene() as FightScene;

    public FightManager? GetFightMgr() => _fightManager;

    public BuzhenMgr? GetBuzhenMgr() => _buzhenManager;

    public FightManager? fightMgr
    {
        get => _fightManager;
        internal set => _fightManager = value;
    }

    public BuzhenMgr? buzhenMgr => _buzhenManager;

    /// <summary>How far the ranks spread in depth on a screen narrower than 16:9.</summary>
    public float yOffsetFactor
    {
        get => _yOffsetFactor;
        internal set => _yOffsetFactor = value;
    }

    /// <summary>Sets the scene's fog to a colour (the teams dim and restore it with the scene during highlights).</summary>
    public void SetFogColor(Color color) => RenderScene.Of(World.Current).Settings.FogColor = color;

    /// <summary>The battle being played is a mounted one.</summary>
    public bool isHorseScene
    {
        get => _isHorseScene;
        internal set => _isHorseScene = value;
    }

    /// <summary>The battle about to be fought is a boss round of the world map.</summary>
    public bool enterBossScene => _enterBossScene;

    public float landMoveSpeed
    {
        get => _landMoveSpeed;
        internal set => _landMoveSpeed = value;
    }

    public float fov => _fov;

    /// <summary>A scene type is mounted exactly when its name says "Horse".</summary>
    public static bool IsHorseType(SceneType type) => type.ToString().Contains("Horse", StringComparison.Ordinal);

    // ---- camera ---------------------------------------------------------------------------------------------------

    /// <summary>The haze each landscape fades into, which is also its sky.</summary>
    static Color HazeOf(SceneType type) =>
        type switch
        {
            SceneType.IndoorStandFight => new Color(0.32f, 0.22f, 0.14f),
            SceneType.ForestStandFight or SceneType.ForestHorseFight => new Color(0.78f, 0.88f, 0.80f),
            SceneType.SnowStandFight or SceneType.SnowHorseFight => new Color(0.86f, 0.91f, 0.95f),
            SceneType.RiverStandFight or SceneType.RiverHorseFight => new Color(0.80f, 0.90f, 0.92f),
            SceneType.DesertStandFight => new Color(0.98f, 0.88f, 0.66f),
            _ => new Color(0.96f, 0.86f, 0.68f),
        };

    const float kHazeStart = 60;
    const float kHazeEnd = 240;

    public override void InitMap(bool mapChanged)
    {
        var haze = HazeOf(_type);
        var settings = RenderScene.Of(World.Current).Settings;
        settings.Fog = true;
        settings.FogColor = haze;
        settings.FogStart = kHazeStart;
        settings.FogEnd = kHazeEnd;
        base.InitMap(mapChanged);
        if (sceneCamera is { } camera)
            camera.BackgroundColor = haze;
    }

    public override void InitCamera()
    {
        _isHorseScene = IsHorseType(_type);
        base.InitCamera();
        var row = AppContext.instance.configMgr.LoadConfig(kCameraTable)?.Item((int)_type);
        if (row is null)
        {
            Log.Error($"{kCameraTable} has no row for the battle scene {_type}; its camera cannot be placed.");
            return;
        }
        var pos = Thousandths(row.GetValueOrDefault("position") as int[]);
        var rot = Thousandths(row.GetValueOrDefault("rotation") as int[]);
        _fov = row.GetValueOrDefault("fov") is int f ? f : 30;
        if (_camCtrl is { } ctrl)
        {
            ctrl.InitCamera(pos, rot, _fov);
            ctrl.isFixedCamera = true;
        }
    }

    static Vector3 Thousandths(int[]? v) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) / 1000f : Vector3.Zero;

    // ---- set-up ---------------------------------------------------------------------------------------------------

    const string kSoundBank = "battle";

    public override void DoInit()
    {
        base.DoInit();
        // The fighters' sounds are in one bank, decoded while the loading screen still covers the battle.
        AudioManager.instance.HoldBank(kSoundBank);
        SetPlanarShadow(true);
        if (_type is not (SceneType.IndoorStandFight or SceneType.SmallTownStandFight))
        {
            _dayNightSystem = AppContext.instance.GetDayNightSystem();
            _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
        }
        _yOffsetFactor = YOffsetFactor(RenderScene.Of(World.Current));
        InitScene();
        switch (Data.fighteType)
        {
            case FightType.BuzhenFight or FightType.GangBoss:
                _fightManager = new FightManager();
                _buzhenManager = new BuzhenMgr();
                _buzhenManager.InitBuzhen(Data._buzhenEnemyId, Data.GetBuzhenHeroIds(), _isHorseScene);
                _isPauseNetScene = false;
                break;
            case FightType.Fight:
                _fightManager = new FightManager();
                _fightManager.Init(_isHorseScene);
                break;
            case FightType.FriendPK or FightType.Adventure:
                _fightManager = new FightManager();
                _buzhenManager = new BuzhenMgr();
                _buzhenManager.InitBuzhen("", Data._atkHeroId, _isHorseScene);
                _isPauseNetScene = false;
                break;
        }
    }

    /// <summary>Depth spread for screens narrower than 16:9.</summary>
    static float YOffsetFactor(RenderScene render)
    {
        float r = render.ScreenWidth > 0 ? (float)render.ScreenHeight / render.ScreenWidth : kWideAspect;
        if (r <= kWideAspect)
            return 0;
        var factor = AppContext.instance.configMgr.LoadConfig(FightData.kParamTable)?.Item(1, "scaleFactor");
        return (r / kWideAspect - 1) * (factor is int f ? f / 1000f : 0);
    }

    void InitScene()
    {
        var level = World.Current.ActiveScene;
        if (_isHorseScene)
        {
            var cameras = level.Find(kCameras);
            _camera0Trans = cameras?.Find(kCamera0);
            _camera1Trans = cameras?.Find(kCamera1);
            if (_camera0Trans is null || _camera1Trans is null)
                Log.Warning(
                    $"The mounted scene {_name} has no {kCameras}/{kCamera0} and {kCamera1}; its ground stands still."
                );
            else
            {
                _landCalcPos = _camera0Trans.Position;
                TakeFromStillScenery(level, _camera0Trans, _camera1Trans);
            }
        }
        else
        {
            _animIndex = 0;
            if (level.Find(kSceneAnimation) is { } anims)
                _animations.AddRange(anims.GetComponentsInChildren<ClipPlayer>(includeInactive: true));
            PlaySceneAnimation();
        }
        RenderScene.Of(World.Current).Settings.FogColor = _forColor * multifyColor;
    }

    /// <summary>
    /// The backdrop strips move every frame, so the still scenery's cached picture must not hold them: their renderers
    /// leave its tree and draw themselves as moving objects.
    /// </summary>
    static void TakeFromStillScenery(Engine.Core.Scene level, params Node[] strips)
    {
        var tree = level.Find(LevelRendering.kQuadTreeNode)?.GetComponent<SceneQuadTree>();
        foreach (var strip in strips)
        foreach (var renderer in strip.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            tree?.RemoveRenderer(renderer);
            renderer.Node.Layer = Layers.DynamicObject;
        }
        QuadTreeRenderer.RefeshStaticObject();
    }

    /// <summary>The ambient animations play one after another, 15 to 24 seconds apart.</summary>
    public void PlaySceneAnimation()
    {
        var timers = AppContext.instance.timerMgr;
        float at = 0;
        for (int i = 0; i < _animations.Count; i++)
        {
            at += _random.Next(15, 25);
            _timerIds.Add(timers.SetTimeOut(at, Play));
        }
    }

    public void Play()
    {
        if (_animIndex < _animations.Count && _animations[_animIndex].IsAlive())
            _animations[_animIndex].Play();
        _animIndex++;
    }

    /// <summary>The tint the teams multiply into the scene during highlights.</summary>
    public Color multifyColor
    {
        get
        {
            if (_type is SceneType.IndoorStandFight or SceneType.SmallTownStandFight || _dayNightSystem is null)
                return Color.White;
            var c = _dayNightSystem.curMultifyColor;
            return _dayNightSystem.curDayType != DayNightSystem.DayType.Day ? c * _multifyFactor : c;
        }
    }

    // ---- the frame ------------------------------------------------------------------------------------------------

    public override void OnFixedUpdate() => _fightManager?.FixedStep();

    public override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (_isHorseScene && _camera0Trans is { } c0 && _camera1Trans is { } c1)
            ScrollLand(c0, c1, Time.DeltaTime);
    }

    /// <summary>
    /// The two backdrop strips leapfrog by one period, so the ground runs past the riders without end. The speed is
    /// that of the view along x; the strips move the opposite way.
    /// </summary>
    void ScrollLand(Node c0, Node c1, float dt)
    {
        _landMoveGap = Vector3.UnitX * dt * _landMoveSpeed;
        var (x0, x1) = Leapfrog(-c0.Position.X, -c1.Position.X, _landMoveGap.X);
        c0.Position = new Vector3(-x0, c0.Position.Y, c0.Position.Z);
        c1.Position = new Vector3(-x1, c1.Position.Y, c1.Position.Z);
        _landCalcPos = c0.Position;
    }

    /// <summary>One step of the leapfrog of two views a period apart, moved by <paramref name="gap"/>.</summary>
    public static (float X0, float X1) Leapfrog(float x0, float x1, float gap)
    {
        x0 += gap;
        if (x0 < 0)
            x1 = x0 + kLandPeriod;
        else
            x1 += gap;
        if (x1 < 0)
            x0 = x1 + kLandPeriod;
        return (x0, x1);
    }

    /// <summary>The riders set off: the ground speeds up and slows back to its pace over the entry.</summary>
    public void SpeedUpMove(float speedTime, Ease easeType)
    {
        if (AppContext.instance.configMgr.LoadConfig(kEffectTable)?.Item(kSpeedUpEffect, "path") is string path)
            SpawnObjectAsync(
                path,
                go =>
                {
                    _speedUpGo = go;
                    go.Position = Vector3.Zero;
                },
                true
            );
        float v = _landMoveSpeed;
        var factor = AppContext.instance.configMgr.LoadConfig(FightData.kParamTable)?.Item(1, "speedFactor");
        _landMoveSpeed = v * (factor is int f ? f / 1000f : 1);
        _speedDownTweener?.Kill();
        _speedDownTweener = Tweens
            .To(() => _landMoveSpeed, s => _landMoveSpeed = s, v, speedTime)
            .SetEase(easeType)
            .OnComplete(() =>
            {
                if (_speedUpGo is { } go)
                    AppContext.instance.resLoader.DespawnObject(go);
                _speedUpGo = null;
            });
    }

    // ---- stand positions ------------------------------------------------------------------------------------------

    /// <summary>
    /// The stand position of the next fighter of a side: its weapon's column, and there the middle rows first,
    /// filled evenly across the side's columns; the outer rows only when the column's middle is full; row 0 when the
    /// column has no row left.
    /// </summary>
    public int GenerateFightPosId(
        bool isleft,
        int weaponType,
        Dictionary<int, Fighter> leftFighters,
        Dictionary<int, Fighter> rightFighters
    )
    {
        var side = isleft ? leftFighters : rightFighters;
        var taken = new List<(int Col, int Row)>(side.Count);
        foreach (var fighter in side.Values)
            taken.Add(((int)fighter.xPosType, (int)fighter.yPosType));
        return PosIdFor(isleft, ColumnOf(weaponType), taken);
    }

    /// <summary>The stand column of a weapon type; the front for a type without a row.</summary>
    public static int ColumnOf(int weaponType) =>
        AppContext.instance.configMgr.LoadConfig(kEquipColTable)?.Item(weaponType, "col") is int col
            ? col
            : (int)FightXPos.Front;

    /// <summary>The same rule over the (column, row) slots already taken on the asking side.</summary>
    public static int PosIdFor(bool isleft, int col, IReadOnlyList<(int Col, int Row)> taken)
    {
        var s = new HashSet<int>();
        int u = 0,
            m = 0,
            d = 0;
        foreach (var (c, r) in taken)
        {
            if (c == col)
                s.Add(r);
            switch ((FightYPos)r)
            {
                case FightYPos.MiddleUp:
                    u++;
                    break;
                case FightYPos.Middle:
                    m++;
                    break;
                case FightYPos.MiddleDown:
                    d++;
                    break;
            }
        }
        int k = Math.Min(u, Math.Min(m, d));
        int row =
            m == k && !s.Contains((int)FightYPos.Middle) ? (int)FightYPos.Middle
            : d == k && !s.Contains((int)FightYPos.MiddleDown) ? (int)FightYPos.MiddleDown
            : u == k && !s.Contains((int)FightYPos.MiddleUp) ? (int)FightYPos.MiddleUp
            : !s.Contains((int)FightYPos.Down) ? (int)FightYPos.Down
            : !s.Contains((int)FightYPos.Up) ? (int)FightYPos.Up
            : 0;
        return (isleft ? 100 : 200) + col * 10 + row;
    }

    // ---- the end --------------------------------------------------------------------------------------------------

    public override void InitEventListener()
    {
        base.InitEventListener();
        _fightFinishListener = GFunc.AddEvtListener(EventDefines.FightFinish, OnFightFinish);
    }

    public override void ReleaseEventListener()
    {
        GFunc.RemoveListener(EventDefines.FightFinish, ref _fightFinishListener);
        base.ReleaseEventListener();
    }

    /// <summary>Opens the result panel of the battle's module.</summary>
    public void OnFightFinish(LogicEventArgs? args)
    {
        if (args is not FightArgs fight)
            return;
        var data = AppContext.instance.dataMgr;
        var arena = data.GetData<ArenaData>();
        bool p = arena.isPlayback;
        arena.isPlayback = false;
        var ui = UIManager.instance;
        switch (fight._modName)
        {
            case FightData.kRoundFight when fight._isWin:
                // A cached stage result draws the new outcome before it shows; a new one shows, then takes it.
                if (ui.GetPanel<PnlNodeBattleResultLogic>(UIPanelID.NodeBattleResult) is { } cached)
                {
                    cached.SetData(true);
                    ui.ShowPanel<PnlNodeBattleResultLogic>(UIPanelID.NodeBattleResult);
                }
                else
                    ui.ShowPanel<PnlNodeBattleResultLogic>(UIPanelID.NodeBattleResult)?.SetData(true);
                break;
            case FightData.kPvpBase:
                if (p)
                    ui.ShowPanel<PnlPlaybackResultLogic>(UIPanelID.PlaybackResult);
                break;
            case FightData.kPvpTeam or FightData.kPvpCross:
                if (p)
                    ui.ShowPanel<PnlPlaybackResultLogic>(UIPanelID.PlaybackResult);
                else
                    ui.ShowPanel<PnlBattleStepLogic>(UIPanelID.FightStep);
                break;
            case FightData.kAdventureFight when data.GetData<AdventureData>().isPlayback:
                ui.ShowPanel<PnlAdventureResultLogic>(UIPanelID.AdventureResult);
                break;
            case FightData.kEscortFight:
                ui.ShowPanel<PnlEscortBattleStepResultLogic>(UIPanelID.EscortFightResult);
                break;
            case FightData.kGangBoss:
                ui.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)?.SetData(true);
                break;
            case FightData.kExpeditionFight:
                GFunc.AskRPC(new expedition.req_confirm_fight { id = data.GetData<ExpeditionData>().curArrow });
                ui.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)?.SetData(fight._isWin);
                break;
            default:
                ui.ShowPanel<PnlBattleResultLogic>(UIPanelID.BattleResult)?.SetData(fight._isWin);
                break;
        }
    }

    // ---- leaving --------------------------------------------------------------------------------------------------

    public override void PlayExitSceneEffect() =>
        _ = new CoTask(MoveCameraFieldOfView(_fov + 7, 0.7f), null, kFieldOfViewTween);

    public override void Release()
    {
        _speedDownTweener?.Kill();
        _speedDownTweener = null;
        _fightManager?.OnLeave();
        _fightManager = null;
        _buzhenManager?.OnLeave();
        _buzhenManager = null;
        var timers = AppContext.instance.timerMgr;
        foreach (var id in _timerIds)
            timers.RemoveTimer(id);
        _timerIds.Clear();
        _dayNightSystem?.OnLeave();
        UIManager.instance.ClosePanel(UIPanelID.FightCampDesc);
        base.Release();
    }
}
