using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Physics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Scene.Cameras;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Scene;

/// <summary>The touch handlers of a scene; positions are screen pixels, the selection is the node under the finger.</summary>
public interface ISceneFGHandler
{
    bool IsTouchEnabled { get; }

    void OnFingerDown(Vector2 pos, Node? selection);

    void OnFingerUp(Vector2 pos, Node? selection);

    void OnTap(Vector2 pos, Node? selection);

    void OnFirstFingerDrag(
        Vector2 pos,
        Node? selection,
        Vector2 deltaMove,
        UserInputProxy.ContinuousGestureEventPhase phase
    );

    void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    );

    void OnSwipe(Vector2 pos, Node? selection, Node? startSelection, float velocity, Vector2 move);

    void OnFingerHover(Vector2 pos, Node? selection, UserInputProxy.HoverEventPhase phase);

    void OnFingerMove(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase);

    void OnFingerStationary(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase);

    void OnLongPress(Vector2 pos, Node? selection);
}

/// <summary>
/// The base of every logic scene. The scene manager makes a new one for each switch, calls <see cref="InitMap"/>
/// once its level is there and <see cref="OnLoaded"/> to start it, and <see cref="Release"/> and
/// <see cref="ReleasePostEffect"/> when it is replaced; while it is current the application hands it frames and
/// touches. It owns the world objects it adds, by full id, and the camera control on the main camera; ground and
/// grid conversions, effects and background music are shared here.
/// </summary>
public abstract partial class SceneBase : ISceneFGHandler
{
    public const string kMapTag = "Map";
    public const string kHelpRoot = "HelpRoot";
    public const string kLandAreaPos = "LandAreaPos";
    public const string kClickArea = "ClickArea";
    public const string kLandTag = "land";
    public const string kBgmTable = "Assets/Config/Audio/BGM.asset";
    public const string kFieldOfViewTween = "CameraFieldOfView";

    protected uint _id;
    protected string _name;
    protected SceneType _type;
    protected bool _touchEnabled = true;

    /// <summary>Planar shadows are on for this scene; characters added through <see cref="AddChar{T}"/> take it.</summary>
    public bool usePlanarShadow;

    /// <summary>A camera animation or an exit runs: no camera control step, no touches.</summary>
    protected bool _switching;
    protected Camera? _camera;
    protected CameraControl? _camCtrl;
    protected float _groundY;
    protected Vector3 _mapGridStartPos;
    protected Vector3 _mapStartPos;
    protected Vector2 _mapSize;
    protected readonly OrderedDictionary<string, ObjectBase> _objects = new(StringComparer.Ordinal);

    /// <summary>When true after the load, the scene manager leaves the message pump paused; the scene resumes it.</summary>
    protected bool _isPauseNetScene;

    /// <summary>The level's fog colour when the scene started; day and night multiply theirs by it.</summary>
    protected Color _forColor;
    protected bool _released;

    protected SceneBase(uint id, SceneType type, string name)
    {
        _id = id;
        _type = type;
        _name = name;
    }

    public uint id => _id;

    /// <summary>The level's name.</summary>
    public string name => _name;

    public SceneType sceneType => _type;

    /// <summary>Set at the very end of <see cref="OnLoaded"/>; until then the scene gets no frames or touches.</summary>
    public bool isLoaded { get; protected set; }

    public bool isReleased => _released;

    public bool isSwitching => _switching;

    public bool isPauseNetScene => _isPauseNetScene;

    public Color forColor => _forColor;

    public Camera? sceneCamera
    {
        get => _camera.IsAlive() ? _camera : null;
        set => _camera = value;
    }

    /// <summary>The camera control on the main camera, from <see cref="InitCamera"/> until the release.</summary>
    public CameraControl? camCtrl => _camCtrl;

    // ---- the life cycle -------------------------------------------------------------------------------------------

    /// <summary>Loaded, touch enabled, not in a camera animation and not released.</summary>
    public bool IsTouchEnabled => isLoaded && _touchEnabled && !_switching && !_released;

    /// <summary>
    /// Sets up the camera; on a freshly loaded level (<paramref name="mapChanged"/>) the materials under the nodes
    /// tagged "Map" take the loader's shaders of the same names, keeping their render queues.
    /// </summary>
    public virtual void InitMap(bool mapChanged)
    {
        InitCamera();
        if (mapChanged)
            RebindMapShaders();
    }

    static void RebindMapShaders()
    {
        foreach (var root in World.Current.ActiveScene.Roots)
        foreach (var node in root.DescendantsAndSelf())
        {
            if (node.Tag != kMapTag)
                continue;
            foreach (var renderer in node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            foreach (var material in renderer.SharedMaterials)
            {
                if (material is null || GFunc.FindShader(material.Shader.Name) is not { } shader)
                    continue;
                int queue = material.RenderQueue;
                material.Shader = shader;
                material.RenderQueue = queue;
            }
        }
    }

    public virtual void InitCamera()
    {
        _camera = AppContext.instance.mainCamera;
        _camCtrl = new CameraControl(_camera);
    }

    public virtual void ReleaseCamera()
    {
        _camera = null;
        _camCtrl?.Release();
        _camCtrl = null;
    }

    /// <summary>Starts the scene: its set-up, its enter effect, then it counts as loaded.</summary>
    public virtual void OnLoaded()
    {
        DoInit();
        PlayEnterSceneEffect();
        isLoaded = true;
    }

    /// <summary>Records the fog colour, sets up help nodes, shadows and listeners, plays the music, and tells the interface.</summary>
    public virtual void DoInit()
    {
        _forColor = RenderScene.Of(World.Current).Settings.FogColor;
        InitHelpInfo();
        InitShadowLayer();
        InitEventListener();
        PlaySceneBgAudio(_type.ToString());
        GFunc.FireEvent(EventDefines.EnterSceneFinished);
    }

    public virtual void InitCanvases() { }

    public virtual void InitEventListener() { }

    public virtual void ReleaseEventListener() { }

    public virtual void InitShadowLayer() { }

    public virtual void PlayEnterSceneEffect() { }

    public virtual void PlayExitSceneEffect() { }

    /// <summary>
    /// The ground of the help nodes: "HelpRoot/LandAreaPos" gives the ground height and the map start, and
    /// "HelpRoot/ClickArea" becomes the land that ground ray casts hit. Without "HelpRoot" both stay zero.
    /// </summary>
    public virtual void InitHelpInfo()
    {
        if (World.Current.ActiveScene.Find(kHelpRoot) is not { } help)
            return;
        if (help.Find(kLandAreaPos) is { } land)
        {
            _groundY = land.Position.Y;
            _mapStartPos = land.Position;
        }
        if (help.Find(kClickArea) is { } click)
        {
            click.Tag = kLandTag;
            click.Layer = Layers.Ground;
        }
    }

    /// <summary>The background music of the scene's row of the music table; without a row the music stays as it is.</summary>
    public void PlaySceneBgAudio(string sceneName)
    {
        if (AppContext.instance.configMgr.LoadConfig(kBgmTable)?.Item(sceneName, "audioId") is string audioId)
            PlayBGAudio(audioId);
    }

    static void PlayBGAudio(string audioId) => Platform.AudioManager.instance.PlayBGAudio(audioId);

    public virtual void OnUpdate()
    {
        if (!isLoaded || _switching)
            return;
        _camCtrl?.OnUpdate();
    }

    public virtual void OnFixedUpdate() { }

    public virtual void OnLateUpdate() { }

    /// <summary>
    /// Tears the scene down: camera, weather, objects, listeners, the day-night filter, the object registry and
    /// planar shadows; afterwards it refuses touches.
    /// </summary>
    public virtual void Release()
    {
        ReleaseCamera();
        ReleaseSpecialWeather();
        ClearObjects();
        ReleaseEventListener();
        AppContext.instance.GetDayNightSystem().SetFilterToggle(false);
        ObjectMgr.instance.Clear();
        SetPlanarShadow(false);
        _released = true;
    }

    /// <summary>The day-night multiply colour goes back to white when the scene is replaced.</summary>
    public virtual void ReleasePostEffect() => Shader.SetGlobalColor(AppShaderPropertyID._GlobalMultiCol, Color.White);

    public void SetPlanarShadow(bool isUse)
    {
        usePlanarShadow = isUse;
        Shadow.KXShadowRendering.self?.SetActive(isUse);
    }

    // ---- objects --------------------------------------------------------------------------------------------------

    /// <summary>Adds and registers an object; a full id already held keeps its first object, and the new one is ignored.</summary>
    public void AddObject(ObjectBase obj)
    {
        if (!_objects.TryAdd(obj.fullID, obj))
            return;
        ObjectMgr.instance.MarkObject(obj);
    }

    public ObjectBase? GetObjectByID(string fullID) => _objects.GetValueOrDefault(fullID);

    public OrderedDictionary<string, ObjectBase> GetAllObject() => _objects;

    /// <summary>The first object, in the order they were added, whose loaded instance has this engine id.</summary>
    public ObjectBase? GetObjectByInstanceID(int instID)
    {
        foreach (var (_, obj) in _objects)
            if (obj.GetInstanceID() == instID)
                return obj;
        return null;
    }

    public void DeleteObject(string sid)
    {
        if (!_objects.Remove(sid, out var obj))
            return;
        OnDeleteObject(sid);
        obj.Release();
    }

    public void ClearObjects()
    {
        var snapshot = _objects.Values.ToArray();
        foreach (var obj in snapshot)
            obj.Release();
        _objects.Clear();
        OnClearObjects();
    }

    public virtual void OnDeleteObject(string fullID) { }

    public virtual void OnClearObjects() { }

    /// <summary>
    /// A character of a resource id, added to the scene with the scene's planar-shadow setting at a position; with
    /// <paramref name="doLoad"/> its load starts without a notification.
    /// </summary>
    public T AddChar<T>(uint resid, Vector3 pos, bool doLoad)
        where T : Character
    {
        var character = (T)Activator.CreateInstance(typeof(T), resid)!;
        AddObject(character);
        character.MarkUsePlanarShadow(usePlanarShadow);
        character.SetPosition(pos);
        if (doLoad)
            character.Load(null);
        return character;
    }

    /// <summary>An effect added to the scene at a position and played <paramref name="times"/> times.</summary>
    public Effect PlayEffect(string effPath, Vector3 pos, int times)
    {
        var effect = new Effect(effPath);
        AddObject(effect);
        effect.SetPosition(pos);
        effect.Play(times);
        return effect;
    }

    /// <summary>Spawns a template for the scene; an instance arriving after the release goes back and is not handed on.</summary>
    public void SpawnObjectAsync(string path, Action<Node> onLoaded, bool useCache) =>
        ObjectBase.loader.SpawnObjectAsync(
            path,
            instance =>
            {
                if (_released || !instance.IsAlive())
                    return false;
                onLoaded(instance);
                return true;
            },
            useCache
        );

    public void LoadAssetAsync<T>(string path, Action<T?> onLoaded)
        where T : class =>
        ObjectBase.loader.LoadAssetAsync<T>(
            path,
            asset =>
            {
                if (!_released)
                    onLoaded(asset);
            }
        );

    // ---- ground and grid ------------------------------------------------------------------------------------------

    /// <summary>
    /// Where a screen point meets the ground layer, as a raw offset from the grid origin in world x and z; (0, 0)
    /// without a hit.
    /// </summary>
    public Vector2 ScreenPoint2Grid(Vector2 point)
    {
        if (sceneCamera is not { } camera)
            return Vector2.Zero;
        var ray = camera.ScreenPointToRay(point);
        float distance = camera.FarClipPlane - camera.NearClipPlane;
        if (!Physics.Raycast(ray, out var hit, distance, 1 << Layers.Ground))
            return Vector2.Zero;
        return new Vector2(hit.Point.X - _mapGridStartPos.X, hit.Point.Z - _mapGridStartPos.Z);
    }

    /// <summary>
    /// The ground point under a screen point for a footprint, moved by half a cell along an odd side; (0, 0, 0) when
    /// <see cref="ScreenPoint2Grid"/> answers (0, 0).
    /// </summary>
    public Vector3 ScreenPoint2WorldPoint(Vector2 pos, Vector2 size)
    {
        var offset = ScreenPoint2Grid(pos);
        if (offset == Vector2.Zero)
            return Vector3.Zero;
        var world = new Vector3(offset.X + _mapGridStartPos.X, _groundY, offset.Y + _mapGridStartPos.Z);
        if ((int)size.X % 2 != 0)
            world.X += 0.5f;
        if ((int)size.Y % 2 != 0)
            world.Z += 0.5f;
        return world;
    }

    /// <summary>
    /// The grid cell of a footprint of <paramref name="size"/> cells centred at a world position: rows count towards
    /// decreasing z and columns towards decreasing x from the grid origin, odd cells are raised to the next even one,
    /// and the cell is clamped to the map.
    /// </summary>
    public virtual (int X, int Y) WorldPos2GridPos(Vector3 pos, Vector2 size)
    {
        int y0 = (int)MathF.Floor(_mapGridStartPos.X - pos.X - size.X / 2);
        int x0 = (int)MathF.Floor(_mapGridStartPos.Z - pos.Z - size.Y / 2);
        var cell = ClampGridPosition(new Vector2(Even(x0), Even(y0)), size);
        return ((int)cell.X, (int)cell.Y);
    }

    static int Even(int v) => (v & 1) != 0 ? v + 1 : v;

    /// <summary>A cell kept inside the map for a footprint; the lower bound first, the upper bound last.</summary>
    public Vector2 ClampGridPosition(Vector2 gridPos, Vector2 size)
    {
        float x = MathF.Truncate(gridPos.X);
        x = MathF.Max(x, 0);
        x = MathF.Min(x, MathF.Truncate(_mapSize.Y) - size.Y);
        float y = MathF.Truncate(gridPos.Y);
        y = MathF.Max(y, 0);
        y = MathF.Min(y, MathF.Truncate(_mapSize.X) - size.X);
        return new Vector2(x, y);
    }

    /// <summary>The world centre of a footprint at a cell (clamped first).</summary>
    public Vector3 GridPos2WorldPos(Vector2 gridPos, Vector2 size)
    {
        var cell = ClampGridPosition(gridPos, size);
        return new Vector3(
            _mapGridStartPos.X - cell.Y - size.X / 2,
            _groundY,
            _mapGridStartPos.Z - cell.X - size.Y / 2
        );
    }

    // ---- camera ---------------------------------------------------------------------------------------------------

    /// <summary>Tweens the scene camera's field of view, linearly, with touches and the camera control off meanwhile.</summary>
    public IEnumerator<object?> MoveCameraFieldOfView(float targetValue, float duration)
    {
        _switching = true;
        if (sceneCamera is { } camera)
        {
            var tween = Tweens
                .To(() => camera.FieldOfView, v => camera.FieldOfView = v, targetValue, duration, camera)
                .SetEase(Ease.Linear)
                .SetId(kFieldOfViewTween);
            yield return tween;
        }
        _switching = false;
    }

    // ---- touches: the interface operations hand on to the overridable handlers ------------------------------------

    public virtual void OnFingerDown(Vector2 pos, Node? selection) { }

    public virtual void OnFingerUp(Vector2 pos, Node? selection) { }

    public virtual void OnTap(Vector2 pos, Node? selection) { }

    public virtual void OnFirstFingerDrag(
        Vector2 pos,
        Node? selection,
        Vector2 deltaMove,
        UserInputProxy.ContinuousGestureEventPhase phase
    ) { }

    public virtual void OnPinch(
        Vector2 pos,
        Node? selection,
        float delta,
        float gap,
        UserInputProxy.ContinuousGestureEventPhase phase
    ) { }

    public virtual void OnSwipe(Vector2 pos, Node? selection, Node? startSelection, float velocity, Vector2 move) { }

    public virtual void OnFingerHover(Vector2 pos, Node? selection, UserInputProxy.HoverEventPhase phase) { }

    public virtual void OnFingerMove(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase) { }

    public virtual void OnFingerStationary(Vector2 pos, Node? selection, UserInputProxy.MotionEventPhase phase) { }

    public virtual void OnLongPress(Vector2 pos, Node? selection) { }
}
