using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Hero;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using DayType = Dustwell.Game.Scene.DayNight.DayNightSystem.DayType;

namespace Dustwell.Game.Town.Buildings;

/// <summary>
/// The scene object of one thing on the town grid (a building, an obstacle, a road tile, the building being placed,
/// a showcase object): a model whose template follows its type and level. It turns its status into one-shot effects,
/// shows the glint, borrows the shared move arrow and grid, switches its night light, shows its interior with the
/// heroes dispatched there, and answers its ground quads and road tile. It decides no rule of the game.
/// </summary>
public partial class Building : Model
{
    public const string kLinkLight = "linkLight";
    public const string kLinkDoor = "linkDoor";
    public const string kLinkDoorDown = "linkDoor00";
    public const string kLinkDoorLeft = "linkDoor01";
    public const string kLinkDoorUp = "linkDoor02";
    public const string kLinkDoorRight = "linkDoor03";
    public const string kHeroLinkPrefix = "linkHero0";
    public const string kDianji = "jz_dianji";
    public const string kTagSelectedGlint = "SelectedGlint";
    public const string kTagSelectable = "Selectable";

    BuildingStatus _status = BuildingStatus.None;
    Vector2 _gridSize;
    BuildingDirection _dir = BuildingDirection.Down;
    bool _movable = true;
    bool _isRedirect;
    bool _besideRoad;
    bool _isMoving;
    bool _isSelected;
    bool _isLvUp;
    readonly int _typeID;
    int _grade;
    int _modelId;
    PnlBuildingBubbleLogic? _bubbleLogic;
    Node? _indoorBuilding;
    bool _showIndoor;
    int _indoorLoad;
    bool _flashing;
    Scene.Components.ObjectSelected? _comSelected;
    Node? _light;
    bool _lightLoading;
    Node? _lightTransform;
    Node? _doorTransform;
    Node? _doorDownTransform;
    Node? _doorLeftTransform;
    Node? _doorUpTransform;
    Node? _doorRightTransform;
    bool _isReloadLight;
    BuildingPart? _partInfo;
    Material? _mainMtl;
    readonly List<Character> _listChars = [];

    public Building(uint id, int typeID)
        : base(id)
    {
        _useTemplatePool = true;
        layer = Layers.Building;
        _typeID = typeID;
        _typeName = "building";
        _fullID = ObjectType.GetFullID<Building>(id);
        if (BuildingConfig.InfoRow(typeID) is { } row)
        {
            _isRedirect = BuildingConfig.Int(row, "redirect") == 1;
            _movable = BuildingConfig.Int(row, "move") == 1;
            _besideRoad = BuildingConfig.Int(row, "road") == 1;
            _gridSize = new Vector2(BuildingConfig.Int(row, "len"), BuildingConfig.Int(row, "width"));
        }
        if (id <= 999_999 && Data.GetBuildingInfoById((int)id) is not null)
            CreateBubbleLogic();
    }

    static BuildingData Data => AppContext.instance.dataMgr.GetData<BuildingData>();

    static SceneBase? CurScene => SceneMgr.self?.curScene;

    public int typeId => _typeID;

    public BuildingStatus status => _status;

    public Vector2 gridSize => _gridSize;

    public BuildingDirection dir => _dir;

    public int grade => _grade;

    /// <summary>The template id the current level chose; 0 before the first level.</summary>
    public int modelId => _modelId;

    public bool movable
    {
        get => _movable;
        set => _movable = value;
    }

    public bool isRedirect => _isRedirect;

    public bool besideRoad => _besideRoad;

    public bool isMoving => _isMoving;

    public bool isSelected => _isSelected;

    /// <summary>The glint is on.</summary>
    public bool isFlashing => _flashing;

    public Node? indoorBuilding => _indoorBuilding.IsAlive() ? _indoorBuilding : null;

    public Node? lightObject => _light.IsAlive() ? _light : null;

    public PnlBuildingBubbleLogic bubbleLogic
    {
        get
        {
            if (_bubbleLogic is null)
                CreateBubbleLogic();
            return _bubbleLogic!;
        }
    }

    public bool hasBubbleLogic => _bubbleLogic is not null;

    public bool IsStatus(BuildingStatus status) => _status == status;

    /// <summary>The footprint for the current direction: turned a quarter for Left and Right.</summary>
    public Vector2 GetGridSize() =>
        _dir is BuildingDirection.Left or BuildingDirection.Right ? new Vector2(_gridSize.Y, _gridSize.X) : _gridSize;

    // ---- level and template -----------------------------------------------------------------------------------

    public void SetGrade(int grade, bool loadMtl, bool reload)
    {
        _isLvUp = _grade > 0 && _grade < grade;
        if (grade == _grade)
            return;
        ClearIndoor();
        _grade = grade;
        if (BuildingConfig.UpgradeRow(_typeID, grade) is { } row)
        {
            var models = BuildingConfig.IntList(row, "model");
            if (models.Length > 0)
            {
                int index = 0;
                if (_typeID == (int)BuildingType.FarmerHouse)
                    index = Math.Clamp(Data.GetBuildingIndex((int)_id, _typeID, models.Length), 1, models.Length) - 1;
                _modelId = models[index];
                _templatePath = BuildingAssets.TemplatePath(_modelId);
            }
        }
        if (reload && !_isMoving)
        {
            if (_lightTransform.IsAlive() && _lightTransform.ChildCount > 0)
            {
                _isReloadLight = true;
                UnloadLight();
            }
            if (_isSelected)
                ObjectMgr.instance.GetMoveArrow().Deactivate();
            _partInfo = null;
            _mainMtl = null;
            ReLoad();
        }
        if (loadMtl)
            LoadMtl();
    }

    /// <summary>
    /// Loads the material of the current template and direction. A road has none: every tile draws with the one
    /// road material that its atlas picker holds.
    /// </summary>
    public void LoadMtl()
    {
        if (_modelId == 0 || _typeID == (int)BuildingType.Road)
            return;
        int modelId = _modelId;
        var dir = _dir;
        LoadAssetAsync<Material>(
            BuildingAssets.MaterialPath(modelId, (int)dir),
            material =>
            {
                if (material is null || modelId != _modelId || dir != _dir)
                    return;
                BuildingMaterials.Prepare(material);
                _mainMtl = material;
                ApplyMtl();
            }
        );
    }

    void ApplyMtl()
    {
        if (_partInfo is not null && _mainMtl is not null)
            _partInfo.SetMtl(_mainMtl);
    }

    public void SetDirection(BuildingDirection dir, bool updateMtl)
    {
        if (dir == _dir)
            return;
        if (!_isRedirect)
            dir = BuildingDirection.Down;
        if (dir == _dir)
            return;
        _dir = dir;
        SetRotation(Quaternion.CreateFromYawPitchRoll((int)dir * MathF.PI / 2, 0, 0));
        if (updateMtl)
            LoadMtl();
        if (_isRedirect && _isSelected && _movable)
            RebuildMoveArrow();
    }

    // ---- loading ------------------------------------------------------------------------------------------------

    protected override void OnLoaded(Node instance)
    {
        BuildingTemplates.Prepare(instance);
        base.OnLoaded(instance);
        if (mod is not { } loaded || _released)
            return;
        _partInfo = loaded.GetComponent<BuildingPart>();
        if (_partInfo is not null)
            ApplyMtl();
        LoadLight();
        if (_showIndoor)
            LoadIndoor();
        if (_isLvUp && !_isSelected)
            ShowSelectEffect(jump: true, flash: false);
        if (_typeID == (int)BuildingType.Road)
            UpdateRoadMesh();
    }

    public override void InitAfterLoaded()
    {
        base.InitAfterLoaded();
        if (_isReloadLight)
        {
            _isReloadLight = false;
            LoadLight();
        }
    }

    public override void InitLinkPoint()
    {
        base.InitLinkPoint();
        if (mod is not { } instance)
            return;
        _lightTransform = GetLinkPoint(instance, kLinkLight);
        _doorTransform = GetLinkPoint(instance, kLinkDoor);
        _doorDownTransform = GetLinkPoint(instance, kLinkDoorDown);
        _doorLeftTransform = GetLinkPoint(instance, kLinkDoorLeft);
        _doorUpTransform = GetLinkPoint(instance, kLinkDoorUp);
        _doorRightTransform = GetLinkPoint(instance, kLinkDoorRight);
    }

    public override Node? GetLinkPoint(string name) =>
        name switch
        {
            kLinkLight => Alive(_lightTransform),
            kLinkDoor => Alive(_doorTransform),
            kLinkDoorDown => Alive(_doorDownTransform),
            kLinkDoorLeft => Alive(_doorLeftTransform),
            kLinkDoorUp => Alive(_doorUpTransform),
            kLinkDoorRight => Alive(_doorRightTransform),
            _ => base.GetLinkPoint(name),
        };

    static Node? Alive(Node? node) => node.IsAlive() ? node : null;

    /// <summary>A selected building takes the arrow and glint back after every load.</summary>
    public override void RestoreLinkedObjects()
    {
        if (_isSelected)
            SetActive(true);
    }

    // ---- status and effects -------------------------------------------------------------------------------------

    public void SetStatus(BuildingStatus status)
    {
        _status = status;
        switch (status)
        {
            case BuildingStatus.Building:
                PlayBuildEffect(BuildingAssets.kBuildFx, sound: true);
                break;
            case BuildingStatus.Uping:
                PlayBuildEffect(BuildingAssets.kUpgradeFx, sound: true);
                break;
            case BuildingStatus.Removing:
                PlayRemoveEffect();
                break;
        }
    }

    void PlayBuildEffect(string stem, bool sound)
    {
        int fx = BuildingConfig.Int(BuildingConfig.InfoRow(_typeID), "buildFx");
        PlayEffect(BuildingAssets.EffectPath(stem, fx), BuildingAssets.EffectTime(stem));
        if (!sound)
            return;
        if (stem == BuildingAssets.kUpgradeFx)
            AudioManager.instance.Play2DAudio(BuildingAssets.kSoundFireworks);
        else if (fx != 7)
            AudioManager.instance.Play2DAudio(BuildingAssets.kSoundBusy);
    }

    void PlayRemoveEffect()
    {
        if (CurScene is not MainScene scene)
            return;
        if (
            FindSceneNode(string.Create(CultureInfo.InvariantCulture, $"map/s1001_dizuo/s1001_dizuo_{_id}")) is
            { } ground
        )
            ground.SetActive(false);
        scene.RemoveBuildingShadow(_fullID);
        int model = BuildingConfig.Int(BuildingConfig.Row(BuildingConfig.kObstacles, (int)_id), "model");
        int fx = BuildingConfig.Int(BuildingConfig.InfoRow(model), "buildFx");
        PlayEffect(
            BuildingAssets.EffectPath(BuildingAssets.kRemoveFx, fx),
            BuildingAssets.EffectTime(BuildingAssets.kRemoveFx)
        );
        PlayClip(BuildingAssets.kRemoveClip);
    }

    /// <summary>A node of the loaded level by path from one of its roots ("map/s1001_dizuo/..."), or none.</summary>
    public static Node? FindSceneNode(string path)
    {
        return World.Current.Find(path);
    }

    void PlayEffect(string path, float standTime)
    {
        if (CurScene is not MainScene scene || !rootObject.IsAlive())
            return;
        var effect = scene.PlayEffect(path, GetPosition(true), 1);
        // A still effect (a model without particles or clips) would stand for ever: it goes after its time.
        effect.RunAfterLoad(() =>
        {
            if (effect.GetLifeTime() == 0)
                AppContext.instance.timerMgr.SetTimeOut(standTime, effect.Release);
        });
        effect.SetRotation(rootObject.Rotation);
        effect.rootObject.SetParent(rootObject, worldPositionStays: true);
    }

    void PlayClip(string path)
    {
        if (mod is not { } instance)
            return;
        var player = instance.GetOrAddComponent<ClipPlayer>();
        string name = ClipName(path);
        LoadAssetAsync<Clip>(
            path,
            clip =>
            {
                if (clip is null || !player.IsAlive())
                    return;
                player.AddClip(clip, name);
                player.Play(name);
            }
        );
    }

    /// <summary>The piece before the last of the path split at "/" and ".": the file name without extension.</summary>
    public static string ClipName(string path)
    {
        var pieces = path.Split('/', '.');
        return pieces.Length >= 2 ? pieces[^2] : path;
    }

    // ---- selection and moving -----------------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        _isSelected = active;
        if (!isLoaded)
            return;
        if (active && _movable)
            RebuildMoveArrow();
        else
        {
            ObjectMgr.instance.GetMoveArrow().Deactivate();
            if (!active)
            {
                ShowSelectEffect(jump: false, flash: false);
                return;
            }
        }
        if (!active)
            return;
        var record = Data.GetBuildingInfoById((int)_id);
        if (record is null || !Data.HasIndoorBuilding((int)_id) || record.stat == build.brief_info.buildStatus.BUILDING)
            ShowSelectEffect(jump: true, flash: _movable);
    }

    void RebuildMoveArrow()
    {
        if (mod is not { } instance)
            return;
        var arrow = ObjectMgr.instance.GetMoveArrow();
        arrow.SetParent(instance);
        arrow.InitMesh(GetGridSize());
        arrow.Activate(true);
        arrow.SetRotation(Quaternion.CreateFromYawPitchRoll(-(int)_dir * MathF.PI / 2, 0, 0));
    }

    public void SetMoving(bool moving)
    {
        if (moving == _isMoving)
            return;
        _isMoving = moving;
        if (!_movable)
            return;
        var grid = ObjectMgr.instance.GetMovingGrid();
        if (moving)
        {
            if (mod is not { } instance)
                return;
            grid.SetParent(instance);
            grid.InitMesh(GetGridSize());
            grid.Activate(true);
        }
        else
            grid.Deactivate();
    }

    public void SetPositionValid(bool valid)
    {
        if (_movable)
            ObjectMgr.instance.GetMovingGrid().SetValid(valid);
    }

    public void ShowSelectEffect(bool jump, bool flash)
    {
        if (mod is not { } instance)
            return;
        // The glint pulses on the instance while the selection flashes.
        _flashing = flash;
        if (flash)
            _comSelected ??=
                instance.GetComponent<Scene.Components.ObjectSelected>()
                ?? instance.AddComponent<Scene.Components.ObjectSelected>();
        else if (_comSelected is not null)
        {
            Node.Destroy(_comSelected);
            _comSelected = null;
        }
        if (!jump)
            return;
        for (int i = 0; i < instance.ChildCount; i++)
        {
            var child = instance.GetChild(i);
            if (child.Tag is not (kTagSelectedGlint or kTagSelectable))
                continue;
            if (child.GetComponent<ClipPlayer>() is { } player)
            {
                player.Stop();
                player.Play(kDianji);
                continue;
            }
            var target = child;
            LoadAssetAsync<Clip>(
                BuildingAssets.kDianjiClip,
                clip =>
                {
                    if (clip is null || !target.IsAlive())
                        return;
                    var p = target.GetOrAddComponent<ClipPlayer>();
                    if (p.GetClip(kDianji) is null)
                        p.AddClip(clip, kDianji);
                    p.Play(kDianji);
                }
            );
        }
    }

    // ---- night light --------------------------------------------------------------------------------------------

    public void LoadLight()
    {
        if (CurScene is not MainScene || AppContext.instance.GetDayNightSystem().curDayType != DayType.Night)
            return;
        if (!_lightTransform.IsAlive() || _lightTransform.ChildCount > 0)
            return;
        if (Data.GetBuildingInfoById((int)_id) is null)
            return;
        _lightTransform.SetActive(Data.IsBuildConnected((int)_id));
        if (_light.IsAlive())
        {
            _light.SetParent(_lightTransform, worldPositionStays: false);
            return;
        }
        if (BuildingConfig.Int(BuildingConfig.InfoRow(_typeID), "light") == 0 || _lightLoading)
            return;
        // One light only: a second request while the first is on its way waits for it.
        _lightLoading = true;
        SpawnObjectAsync(
            BuildingAssets.LightPath(_modelId),
            light =>
            {
                _lightLoading = false;
                if (_light.IsAlive() || !_lightTransform.IsAlive())
                {
                    loader.DespawnObject(light);
                    return;
                }
                light.SetParent(_lightTransform, worldPositionStays: false);
                _light = light;
            },
            cache: true,
            onFailed: () => _lightLoading = false
        );
    }

    public void UnloadLight()
    {
        if (_light.IsAlive())
            loader.DespawnObject(_light);
        _light = null;
    }

    public void ShowLightGo(bool show)
    {
        if (_lightTransform.IsAlive())
            _lightTransform.SetActive(show);
    }

    // ---- interior -----------------------------------------------------------------------------------------------

    public void ShowIndoorBuilding(bool show)
    {
        _showIndoor = show;
        if (show)
            LoadIndoor();
        else
            ClearIndoor();
    }

    void LoadIndoor()
    {
        if (!isLoaded)
            return;
        ClearIndoor();
        int indoor = BuildingConfig.UpgradeInt(_typeID, _grade, "indoorModel");
        if (indoor == 0)
            return;
        int ticket = ++_indoorLoad;
        SpawnObjectAsync(
            BuildingAssets.TemplatePath(indoor),
            interior =>
            {
                if (!_showIndoor || ticket != _indoorLoad || mod is not { } instance)
                {
                    loader.DespawnObject(interior);
                    return;
                }
                ClearIndoor();
                ShowRoof(false);
                interior.SetParent(instance, worldPositionStays: false);
                _indoorBuilding = interior;
                ShowSelectEffect(jump: true, flash: false);
                UpdateIndoorHero();
            },
            cache: true
        );
    }

    /// <summary>Releases the heroes, hands the interior back and puts the roof on again.</summary>
    void ClearIndoor()
    {
        ReleaseHeroes();
        if (_indoorBuilding.IsAlive())
            loader.DespawnObject(_indoorBuilding);
        _indoorBuilding = null;
        ShowRoof(true);
    }

    void ShowRoof(bool show)
    {
        if (mod is not { } instance)
            return;
        instance.Find(BuildingAssets.LidName(_modelId))?.SetActive(show);
        if (_lightTransform.IsAlive())
            _lightTransform.SetActive(show && Data.IsBuildConnected((int)_id));
    }

    void ReleaseHeroes()
    {
        foreach (var hero in _listChars)
            hero.Release();
        _listChars.Clear();
    }

    public void UpdateIndoorHero()
    {
        if (!_indoorBuilding.IsAlive())
            return;
        ReleaseHeroes();
        var assign = AppContext.instance.dataMgr.GetData<AssignData>();
        int group = assign.GetAssignIdByBid((int)_id);
        var hids = assign.GetAssignHids(group);
        var anims = BuildingConfig.StrList(BuildingConfig.Row(BuildingConfig.kAssignGroup, group), "animName");
        var walkers = (CurScene as MainScene)?.assignRoleAIMgr;
        var heroes = AppContext.instance.dataMgr.GetData<HeroData>();
        for (int i = 0; i < hids.Count; i++)
        {
            if (walkers is not null && walkers.IsHeroInAI(hids[i]))
                continue;
            if (heroes.GetConfId(hids[i]) is not { } conf)
                continue;
            int resid = BuildingConfig.Int(BuildingConfig.Row(BuildingConfig.kHero, conf), "modelId2");
            var hero = new Character((uint)resid);
            hero.SetScale(new Vector3(0.8f));
            string anim = i < anims.Length ? anims[i] : "";
            hero.Load(() =>
            {
                if (anim.Length > 0)
                    hero.PlayAni(anim);
            });
            var slot = _indoorBuilding.Find(kHeroLinkPrefix + (i + 1).ToString(CultureInfo.InvariantCulture));
            hero.SetParent(slot ?? _indoorBuilding, worldPositionStays: false);
            _listChars.Add(hero);
        }
    }

    // ---- bubbles ------------------------------------------------------------------------------------------------

    public void CreateBubbleLogic()
    {
        if (_bubbleLogic is not null)
            return;
        var panel = new PnlBuildingBubbleLogic();
        _bubbleLogic = panel;
        panel.SetBid((int)_id);
        panel.Init(root =>
        {
            if (_released)
                return;
            root.SetParent(GetUIObject(true), worldPositionStays: false);
            panel.KeepRoom();
        });
    }

    public BuildingBubble GetCurBubble() => _bubbleLogic?.GetCurBubble() ?? BuildingBubble.None;

    public void AddBubble(BuildingBubble bubble) => bubbleLogic.AddBubble(bubble, false);

    public void RemoveBubble(BuildingBubble bubble) => _bubbleLogic?.RemoveBubble(bubble);

    // ---- release ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Ends the building. The interior, its heroes and the hidden roof are undone first, so that the instance goes
    /// back to the pool as a plain template.
    /// </summary>
    public override void Release()
    {
        if (_released)
            return;
        _showIndoor = false;
        _indoorLoad++;
        ClearIndoor();
        if (_isSelected || _isMoving)
        {
            ObjectMgr.instance.GetMoveArrow().Deactivate();
            if (_isMoving && _movable)
                ObjectMgr.instance.GetMovingGrid().Deactivate();
        }
        _flashing = false;
        _comSelected = null;
        _bubbleLogic?.Release();
        _bubbleLogic = null;
        _partInfo = null;
        _mainMtl = null;
        UnloadLight();
        base.Release();
    }
}
