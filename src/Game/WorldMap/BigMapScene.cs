/*
 * Sets up the map's camera, anchors, weather and day-night light, asks the server for the map
 * state, and undoes this in Release. A tap on a tagged anchor becomes a SelectAStage event; a ride
 * runs through MoveToPos, whose move ends in OnArrive, which either starts the next leg or opens
 * the node's task. Glides, following and the chapter refresh are coroutines, and following shares
 * its flags with the touch handlers and the ride. The BigMapMgr lives from DoInit to the end of
 * Release, and code that runs outside that span skips it through null checks.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Rendering;
using Dustwell.Game.App;
using Dustwell.Game.Guide;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Animations;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.Scene.Weather;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Phase = Dustwell.Game.App.UserInputProxy.ContinuousGestureEventPhase;

namespace Dustwell.Game.WorldMap;

/// <summary>
/// The world map: the chapters' landscape with one anchor a node, on which the player's figure rides from node to
/// node. The scene turns taps into node selections for its manager and carries out the manager's rides, jumps and
/// camera glides; what the map means lives in <see cref="BigMapMgr"/>.
/// </summary>
public sealed class BigMapScene : SceneBase
{
    public const string kNodesRoot = "nodes";
    public const string kMapRoot = "map";
    public const string kSelectableTag = "Selectable";
    public const string kHorsePath = "Assets/Res/Characters/2009/200901";
    public const string kMaterialsBundle = "assets/res/scenes/s3001/materials.assetbundle";
    public const string kChapterLinkTable = "Assets/Config/BigMap/ChapterLink.asset";
    /// <summary>
    /// World units per second: MoveToPos divides the distance by it to get the duration of a leg.
    /// </summary>
    public const float kRideSpeed = 12;
    public const float kEnterFov = 25;
    public const float kMapFov = 18;
    public const float kFovTime = 0.7f;
    public const float kFollowTapGrace = 0.1f;
    const string kStaticLayer = "StaticObject";
    const string kEdgeErode = "_EDGE_ERODE";

    static readonly Vector3 kCameraPos = new(-58.83f, 63.57f, 67f);
    static readonly Vector3 kCameraEuler = new(38.78f, 135.5f, 0);

    /// <summary>
    /// Null before DoInit and after Release, hence the null-conditional calls throughout.
    /// </summary>
    BigMapMgr? _bigMapMgr;
    /// <summary>
    /// True from the start of a walk, across all legs of a route, until the last arrival or a jump.
    /// CameraFollowPlayer reads it so as not to give up on a figure that is about to move.
    /// </summary>
    bool _isPlayingAnim;
    int _pickID;
    Tween? _moveTween;
    uint _selectCameraListener;
    DayNightSystem? _dayNightSystem;
    readonly SceneAnimationSystem _sceneAnimations = new();
    readonly List<Dictionary<string, Node>> _horses = [];
    Node? _trainGo;
    uint _playerId;
    Effect? _clickStageEffect;
    /// <summary>
    /// The wish to follow, which callers and touches switch; _isOnFollow below tells whether the
    /// coroutine is really running. The two differ for up to a frame after a touch clears the wish.
    /// </summary>
    bool _setCameraFollowPlayer;
    bool _isOnFollow;
    /// <summary>
    /// Real time, in seconds, at which CameraFollowPlayer began; EndFollowAfterGrace measures from
    /// it.
    /// </summary>
    double _starFollowTime;
    /// <summary>
    /// The field-of-view change in progress, for entering or leaving. Both share this field so that
    /// one can stop the other.
    /// </summary>
    CoTask? _cpTask;

    public BigMapScene(uint id, SceneType type, string name)
        : base(id, type, name) { }

    public uint playerID
    {
        set => _playerId = value;
    }

    public bool isFollowing => _setCameraFollowPlayer;

    /// <summary>
    /// One record a horse, its node under the key "go"; ReleaseHorses finds the node by that key.
    /// </summary>
    public IReadOnlyList<Dictionary<string, Node>> horses => _horses;

    public bool IsPlayingAnim() => _isPlayingAnim;

    /// <summary>
    /// Sets the wish alone. The camera moves once CameraFollowPlayer runs, and that coroutine ends
    /// at once if the wish is not set beforehand.
    /// </summary>
    public void SetFollow(bool follow) => _setCameraFollowPlayer = follow;

    static double RealSeconds => Time.RealtimeSinceStartup;

    static BigMapData Map => AppContext.instance.dataMgr.GetData<BigMapData>();

    // ---- life cycle -----------------------------------------------------------------------------------------------

    public override void InitCamera()
    {
        base.InitCamera();
        if (_camCtrl is { } control)
        {
            control.InitCamera(kCameraPos, kCameraEuler, kMapFov);
            control.camFactors = new BigMapCameraFactor();
        }
    }

    public override void DoInit()
    {
        base.DoInit();
        UIManager.instance.TweenInMainPnl();
        SetPlanarShadow(true);
        // OnTap ignores nodes without the tag, so the anchors need it before a tap can select one.
        MarkSelectableNodes();
        _bigMapMgr = new BigMapMgr();
        _bigMapMgr.Init();
        Outline(true);
        StartWeather(WeatherType.RainAndSand);
        _dayNightSystem = AppContext.instance.GetDayNightSystem();
        _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
        _dayNightSystem.SetFilterToggle(true);
        _dayNightSystem.RefreshFilter();
        _sceneAnimations.AddSceneAnimation(SceneAnimationTyp.Eagle);
        _sceneAnimations.Init();
        // The answer comes later, through BigMapProto.MapInfo, which stores it and fires
        // ReceiveMapInfo; the lines below run without waiting for it.
        GFunc.AskRPC(new big_map.req_map_info());
        // The main screen brings the currency bar with it, unless a window reopened over the map covers the screen.
        UIManager.instance.ShowPanel<Hud.PnlMainLogic>(UIPanelID.Main);
        GuideInit();
        GFunc.AskRPC(new big_map.req_change_scene { scene = 2 });
        GFunc.FireEvent(EventDefines.EnterBigmapScene);
    }

    /// <summary>The level is data: its anchors get the tag that makes a tap on them a node selection.</summary>
    static void MarkSelectableNodes()
    {
        if (World.Current.ActiveScene.Find(kNodesRoot) is not { } nodes)
            return;
        foreach (var anchor in nodes.Children)
            if (ParseNodeName(anchor.Name) is not null)
                anchor.Tag = kSelectableTag;
    }

    /// <summary>The base id in a node object's name, "n" followed by digits; none for any other name.</summary>
    public static int? ParseNodeName(string name)
    {
        // A name needs at least one digit after the "n": "n12" gives 12, while "n", "node" and
        // "n1a" give null.
        if (name.Length < 2 || name[0] != 'n')
            return null;
        for (int i = 1; i < name.Length; i++)
            if (!char.IsAsciiDigit(name[i]))
                return null;
        // The digits are known to be ASCII here, so parsing can fail only on overflow:
        // "n9999999999" gives null instead of throwing.
        return int.TryParse(name.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    public void GuideInit() => AppContext.instance.dataMgr.GetData<Mission.GuideData>().EnterBigMap();

    public override void PlayEnterSceneEffect()
    {
        // The zoom belongs to the way in from the main scene; from any other scene the camera
        // keeps the field of view it has.
        if (AppContext.instance.sceneMgr.GetLastScene() != SceneType.Main || sceneCamera is not { } camera)
            return;
        camera.FieldOfView = kEnterFov;
        // Two tasks writing the field of view would pull it back and forth, so a running one is
        // stopped before the next starts.
        ClearCountDown(_cpTask);
        _cpTask = StartTask(MoveCameraFieldOfView(kMapFov, kFovTime));
    }

    /// <summary>
    /// The reverse of the entry: the view widens from where it stands to 25, over 0.7 s, whatever
    /// scene comes next.
    /// </summary>
    public override void PlayExitSceneEffect()
    {
        ClearCountDown(_cpTask);
        _cpTask = StartTask(MoveCameraFieldOfView(kEnterFov, kFovTime));
    }

    static CoTask StartTask(IEnumerator<object?> routine) => new(routine, null, nameof(BigMapScene), CotaskType.None);

    /// <summary>
    /// Accepts null and finished tasks, so callers need not check. It does not clear the caller's
    /// reference.
    /// </summary>
    public static void ClearCountDown(CoTask? task)
    {
        if (task is { isRunning: true })
            task.Stop();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        _sceneAnimations.OnUpdate();
    }

    public override void InitEventListener()
    {
        base.InitEventListener();
        // The handle is kept because ReleaseEventListener needs it to remove this very listener.
        _selectCameraListener = GFunc.AddEvtListener(EventDefines.ClickCamera, _ => OnClickCamera());
    }

    public override void ReleaseEventListener()
    {
        GFunc.RemoveListener(EventDefines.ClickCamera, ref _selectCameraListener);
        base.ReleaseEventListener();
    }

    public override void Release()
    {
        // The manager is released first, but the field stays set: ReleaseHorses and ReleaseTrainGo
        // below still call it to drop the horse timers and the link model.
        _bigMapMgr?.Release();
        ClearCountDown(_cpTask);
        _cpTask = null;
        ReleaseHorses();
        ReleaseTrainGo();
        _moveTween?.Kill();
        _moveTween = null;
        ClearClickStageEffect();
        UIManager.instance.ClosePanel(UIPanelID.StagePreview);
        _sceneAnimations.Release();
        // Ends tweens on the camera's node that _moveTween does not hold, before the base class
        // takes the scene down.
        if (sceneCamera is { } camera)
            Tweens.Kill(camera.Node);
        base.Release();
        // Cleared last; done earlier, the null-conditional calls in the steps above would silently
        // skip their part.
        _bigMapMgr = null;
    }

    public override void ReleasePostEffect()
    {
        // Undoes the day-night and outline effects that DoInit switched on.
        _dayNightSystem?.OnLeave();
        ReleaseOutlineCamera();
        base.ReleasePostEffect();
    }

    public void ReleaseOutlineCamera() => Outline(false);

    static void Outline(bool on) =>
        AppContext
            .instance.TryGetManager<Scene.PostFx.PostProcessingMgr>()
            ?.ActivateEffect<Engine.Rendering.Post.ScreenOutline>(on);

    // ---- touch ----------------------------------------------------------------------------------------------------

    public override void OnFingerDown(Vector2 pos, Node? selection)
    {
        // Touching the screen halts the camera controller's own movement. Following is not ended
        // here but by OnTap and OnFirstFingerDrag.
        if (isLoaded)
            _camCtrl?.Stop();
    }

    public override void OnTap(Vector2 pos, Node? selection)
    {
        // Comes before the selection test, so a tap on empty ground ends the following too.
        EndFollowAfterGrace();
        if (selection is null || selection.Tag != kSelectableTag || ParseNodeName(selection.Name) is not { } baseId)
            return;
        _pickID = baseId;
        // Difficulty 1 uses the base id as it is; others append two digits. A tap on "n12" gives
        // 12 at difficulty 1 and 12 * 100 + 2 = 1202 at difficulty 2. GetAnchor turns such an id
        // back into its base id, since the anchors carry base ids alone.
        var difficulty = (int)Map.GetCurDifficultyType();
        if (difficulty != 1)
            _pickID = baseId * 100 + difficulty;
        GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(_pickID) { isFlash = false, clickTrans = selection });
    }

    public override void OnFirstFingerDrag(Vector2 pos, Node? selection, Vector2 deltaMove, Phase phase)
    {
        if (!isLoaded)
            return;
        EndFollowAfterGrace();
        // While the follow coroutine runs, it owns the camera and drags are dropped. After a drag
        // clears the wish, the coroutine needs its next step to reset _isOnFollow, and from then
        // on drags move the camera.
        if (!_isOnFollow)
            _camCtrl?.OnFirstFingerDrag(pos, deltaMove, (int)phase);
    }

    public override void OnPinch(Vector2 pos, Node? selection, float delta, float gap, Phase phase)
    {
        if (!isLoaded)
            return;
        // A strong guide blocks pinching, so the view it points into keeps its zoom. Unlike a tap
        // or a drag, a pinch leaves the following on.
        if (UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide) is { } guide && guide.IsStrongGuide())
            return;
        _camCtrl?.OnPinch(pos, delta, gap, (int)phase);
    }

    /// <summary>A touch that comes at least 0.1 s after the following began ends it.</summary>
    void EndFollowAfterGrace()
    {
        // With following begun at 10.00 s, a touch at 10.05 s changes nothing and one at 10.20 s
        // ends it. Without the delay, a touch arriving just as the following starts would cancel
        // it at once.
        if (RealSeconds - _starFollowTime >= kFollowTapGrace)
            _setCameraFollowPlayer = false;
    }

    // ---- stages ---------------------------------------------------------------------------------------------------

    public static Node? NodesRoot => World.Current.ActiveScene.Find(kNodesRoot);

    /// <summary>The anchor of a node: "nodes/n" + its base id.</summary>
    public static Node? GetAnchor(int nodeId) =>
        NodesRoot?.Find("n" + BigMapData.GetBaseId(nodeId).ToString(CultureInfo.InvariantCulture));

    /// <summary>Where the figure stands at an anchor: its "linkDoor" when it has one, else the anchor.</summary>
    public static Node? GetSpot(int nodeId) =>
        GetAnchor(nodeId) is { } anchor ? anchor.Find("linkDoor") ?? anchor : null;

    /// <summary>
    /// Registers the stage under its node id, where GetStage finds it again. With load false the
    /// stage is placed but not loaded, and loading is left to the caller.
    /// </summary>
    public Stage AddStage(uint nodeId, uint modelId, Vector3 pos, Node? parent, bool load)
    {
        var stage = new Stage(nodeId, modelId);
        AddObject(stage);
        stage.SetPosition(pos);
        // The position given is a world position, so it has to survive the change of parent.
        if (parent is not null)
            stage.SetParent(parent, worldPositionStays: true);
        if (load)
            stage.Load();
        return stage;
    }

    /// <summary>
    /// Looks the id up as given, difficulty digits included, unlike GetAnchor: 12 and 1202 are two
    /// different stages. Null when no such stage was added.
    /// </summary>
    public Stage? GetStage(int nodeId) => GetObjectByID(ObjectType.GetFullID<Stage>((uint)nodeId)) as Stage;

    // ---- chapters -------------------------------------------------------------------------------------------------

    public void ShowUnlockChapters() => StartTask(RefreshChapters());

    /// <summary>
    /// Opens the look of every chapter on view: its "_st" materials take the materials package's, its vegetation goes
    /// on the static layer, its water and bridges appear; a chapter bordering a hidden one frays the hidden side.
    /// </summary>
    public IEnumerator<object?> RefreshChapters()
    {
        if (_released)
            yield break;
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        yield return LoadAllMaterials(materials);
        // The load spans frames, so the scene may have been released meanwhile; the check is
        // repeated before the level is touched.
        if (_released || World.Current.ActiveScene.Find(kMapRoot) is not { } map)
            yield break;
        var chapters = Map.GetShowChapters(Map.GetCurDifficultyType());
        foreach (var text in chapters)
        {
            // Chapter 1 and texts that are not numbers are skipped, so chapter 1 keeps its look.
            // The second loop does not skip it, as it too may border a hidden chapter.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) || c <= 1)
                continue;
            if (map.Find(ChapterName(c)) is not { } chapter)
                continue;
            SwapMaterials(chapter, materials);
            if (chapter.Find(Numbered("vegetation_c", c)) is { } vegetation)
                foreach (var node in vegetation.DescendantsAndSelf())
                    node.Layer = Layers.NameToLayer(kStaticLayer);
            chapter.Find(Numbered("wave_c", c))?.SetActive(true);
            chapter.Find(Numbered("joint_c", c))?.SetActive(true);
        }
        // A second pass over the same chapters. Without the table or a neighbour list for a
        // chapter, no edge is changed.
        var links = AppContext.instance.configMgr.LoadConfig(kChapterLinkTable);
        foreach (var text in chapters)
        {
            if (
                links?.Item(text, "neighbor") is not string[] neighbours
                || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c)
            )
                continue;
            foreach (var n in neighbours)
            {
                // A neighbour that is itself on view needs no frayed border. The match is on the
                // text of the id, not its number.
                if (chapters.Contains(n) || !int.TryParse(n, CultureInfo.InvariantCulture, out var nb))
                    continue;
                // The edge belongs to the hidden chapter. With chapter 2 on view and its neighbour
                // 3 hidden, this finds "chapter03", then "edge_03_02" below it.
                var edge = map.Find(ChapterName(nb))?.Find(EdgeName(nb, c));
                if (edge is null)
                    continue;
                // Model materials are shared by every model of the game: the edge frays on copies of its own.
                foreach (var renderer in edge.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    // Empty slots stay null so that the remaining materials keep their positions
                    // in the array.
                    var own = renderer.SharedMaterials.Select(m => m is null ? null : new Material(m)).ToArray();
                    foreach (var material in own)
                        material?.EnableKeyword(kEdgeErode);
                    renderer.SharedMaterials = own;
                }
            }
        }
    }

    public static string ChapterName(int chapter) => "chapter" + chapter.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first number is the chapter that holds the edge, the second the one it faces; swapping
    /// them names the other side of the border.
    /// </summary>
    public static string EdgeName(int own, int neighbour) =>
        string.Create(CultureInfo.InvariantCulture, $"edge_{own:D2}_{neighbour:D2}");

    static string Numbered(string prefix, int chapter) => prefix + chapter.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>Every material of the scene's materials package by its lower-cased name; none when it is not loaded.</summary>
    public IEnumerator<object?> LoadAllMaterials(Dictionary<string, Material> map)
    {
        var loader = AppContext.instance.resLoader;
        // Uses the package only if it is loaded already and does not load it. The dictionary then
        // stays empty, and RefreshChapters carries on without swapping materials.
        if (!loader.loadedBundles.TryGetValue(kMaterialsBundle, out var bundle))
            yield break;
        object[] loaded = [];
        yield return bundle.LoadAllAssetsAsync(typeof(Material), all => loaded = all);
        foreach (var material in loaded.OfType<Material>())
            map[material.Name.ToLowerInvariant()] = material;
    }

    /// <summary>"_st" materials are a chapter's closed look; each takes the open material named without the suffix.</summary>
    static void SwapMaterials(Node chapter, Dictionary<string, Material> materials)
    {
        if (materials.Count == 0)
            return;
        foreach (var renderer in chapter.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var shared = renderer.SharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (shared[i] is not { } material || MaterialKey(material.Name) is not { } key)
                    continue;
                if (!materials.TryGetValue(key, out var open))
                    continue;
                // Puts the game's shader of the same name on the package's material itself, so it
                // counts for every slot that takes this material. The render queue is read before
                // and written back after, so that the change of shader cannot alter the drawing
                // order.
                if (GFunc.FindShader(open.Shader.Name) is { } shader)
                {
                    int queue = open.RenderQueue;
                    open.Shader = shader;
                    open.RenderQueue = queue;
                }
                shared[i] = open;
            }
            renderer.SharedMaterials = shared;
        }
    }

    /// <summary>The open material's key of a "_st" material name; none for any other name.</summary>
    public static string? MaterialKey(string name)
    {
        // "Ground_A_st (Instance)" loses its instance mark and the space before it, then "_st",
        // and ends as "ground_a". The suffix is case-sensitive: "Ground_A_ST" gives null.
        var trimmed = name.Replace("(Instance)", "", StringComparison.Ordinal).TrimEnd();
        if (!trimmed.EndsWith("_st", StringComparison.Ordinal))
            return null;
        return trimmed[..^3].TrimEnd().ToLowerInvariant();
    }

    // ---- riding ---------------------------------------------------------------------------------------------------

    Character? Figure => ObjectMgr.instance.TryGetObject<Character>(_playerId) is { isValid: true } c ? c : null;

    /// <summary>Rides the figure to a node (and on along the route), or jumps it there at once.</summary>
    public void MoveToPos(int nodeId, bool walk)
    {
        // With no valid figure or no anchor for the node nothing happens: no ride, no saved
        // position.
        if (Figure is not { } figure || GetSpot(nodeId) is not { } spot)
            return;
        var target = spot.Position;
        if (walk)
        {
            // Time follows distance, so the speed is the same on each leg: 30 units take 30 / 12 =
            // 2.5 s.
            float distance = Vector3.Distance(figure.GetPosition(), target);
            // Set before the move starts, so that an arrival reported at once, as over a zero
            // distance, can still clear it.
            _isPlayingAnim = true;
            figure.DoMove(target, distance / kRideSpeed, () => OnArrive(nodeId));
            return;
        }
        // A jump breaks off a ride under way. If its tween were left, it would go on pulling the
        // figure towards the old target.
        if (_isPlayingAnim)
        {
            figure.StopHorseAnim();
            figure.RemoveTween();
            _isPlayingAnim = false;
        }
        PlayEffect(BigMapEnum.kMoveEffect, target, 1);
        figure.SetPosition(target);
        // The new position is recorded as on a ride, but a jump neither continues along a route
        // nor opens the node's task.
        Map.SetPositionId(nodeId);
        _bigMapMgr?.SaveCurPosition(nodeId);
    }

    void OnArrive(int nodeId)
    {
        // The move's callback may come after the scene has been released; then nothing may be
        // saved or opened.
        if (_released)
            return;
        Map.SetPositionId(nodeId);
        _bigMapMgr?.SaveCurPosition(nodeId);
        // Every node passed is saved, not just the last, so the stored position keeps up with the
        // ride. A next id of 0, also used when there is no manager, ends the route: riding 12, 13,
        // then 0 saves 12 and 13 but opens the task of 13 alone.
        int next = _bigMapMgr?.GetNextId(nodeId) ?? 0;
        if (next != 0)
        {
            // _isPlayingAnim stays true between legs, so a camera that follows does not stop at
            // the nodes in between.
            MoveToPos(next, walk: true);
            return;
        }
        _isPlayingAnim = false;
        Figure?.StopHorseAnim();
        ClearClickStageEffect();
        _bigMapMgr?.StopHorseAudio();
        _bigMapMgr?.OpenTaskByType(nodeId);
    }

    public void ShowClickStageEffect(int nodeId)
    {
        // One click effect at a time: the old one goes even when the new node has no anchor to
        // show one at.
        ClearClickStageEffect();
        if (GetAnchor(nodeId) is { } anchor)
            _clickStageEffect = PlayEffect(BigMapEnum.kClickStageEffect, anchor.Position, 1);
    }

    public void ClearClickStageEffect()
    {
        _clickStageEffect?.Release();
        _clickStageEffect = null;
    }

    // ---- camera ---------------------------------------------------------------------------------------------------

    /// <summary>The offset that puts the camera, at its height and angles, looking at a ground point.</summary>
    Vector3 ViewOffset(out float height)
    {
        height = 0;
        if (sceneCamera is not { } camera)
            return Vector3.Zero;
        var node = camera.Node;
        height = node.Position.Y;
        var euler = node.EulerAngles;
        float pitch = euler.X * MathF.PI / 180,
            yaw = euler.Y * MathF.PI / 180;
        // The ground distance from the camera to the point it looks at, with the ground at height
        // 0. At height 63.57 and pitch 38.78 degrees it is about 63.57 / 0.803 = 79. The pitch
        // must not be 0, as the tangent divides.
        float reach = height / MathF.Tan(pitch);
        // Points backwards along the view, from the target to the camera. At yaw 135.5 degrees and
        // reach 79 it is about (-55, 0, 56), which added to a ground point gives the camera's X
        // and Z.
        return new Vector3(reach * MathF.Sin(yaw - MathF.PI), 0, reach * MathF.Cos(MathF.PI - yaw));
    }

    /// <summary>Glides the camera over a point (then a second one when given) with touches off until the first glide ends.</summary>
    public IEnumerator<object?> MoveCameraToPlayer(Vector3 pos1, Vector3 pos2, float time)
    {
        _switching = true;
        _camCtrl?.Stop();
        if (sceneCamera is not { } camera)
        {
            // Without this reset, leaving early would keep touches switched off.
            _switching = false;
            yield break;
        }
        // Taken once, before the camera moves, and used for both glides, so height and angle of
        // view stay the same.
        var offset = ViewOffset(out var h);
        var node = camera.Node;
        var first = node.TweenMove(new Vector3(pos1.X + offset.X, h, pos1.Z + offset.Z), time).SetEase(Ease.Linear);
        _moveTween = first;
        first.OnComplete(() =>
        {
            // Vector3.Zero stands for "no second point", so the map's origin cannot be one. The
            // node is checked because the camera may be gone by the time the first glide
            // completes.
            if (pos2 == Vector3.Zero || !node.IsAlive())
                return;
            // Replaces the finished first glide in _moveTween, so that Release kills the one that
            // is running.
            _moveTween = node.TweenMove(new Vector3(pos2.X + offset.X, h, pos2.Z + offset.Z), time)
                .SetEase(Ease.Linear);
        });
        yield return first;
        _switching = false;
    }

    /// <summary>Keeps the camera over the figure, frame by frame, until it stands still or a touch ends it.</summary>
    public IEnumerator<object?> CameraFollowPlayer()
    {
        _isOnFollow = true;
        _starFollowTime = RealSeconds;
        // The figure's position one step earlier. Starting from zero, the first pass normally sees
        // a change and moves the camera at least once, even over a figure that stands still.
        var last = Vector3.Zero;
        while (_setCameraFollowPlayer)
        {
            // Losing the figure or the camera ends the following through the same flag as a touch
            // does.
            if (Figure is not { } figure || sceneCamera is not { } camera)
                _setCameraFollowPlayer = false;
            else
            {
                var previous = last;
                var p = figure.GetPosition();
                last = p;
                var offset = ViewOffset(out var h);
                var target = new Vector3(p.X + offset.X, h, p.Z + offset.Z);
                // A ride asked for in the same frame has not moved the figure yet: while it rides, it is followed.
                if ((target == camera.Node.Position || p == previous) && !_isPlayingAnim)
                    _setCameraFollowPlayer = false;
                else
                    _camCtrl?.CameraMoveToPoint(target);
            }
            yield return null;
        }
        _isOnFollow = false;
    }

    /// <summary>The stage lies in the middle half of the view, both ways, edges included.</summary>
    public bool CameraIsOnNewStage(int nodeId)
    {
        // Prefers the loaded stage's own object and falls back on the anchor while that is missing
        // or destroyed. Without either, or without a main camera, the answer is false.
        Node? point = GetStage(nodeId)?.rootObject is { } root && root.IsAlive() ? root : GetAnchor(nodeId);
        if (point is null || AppContext.instance.mainCamera is not { } camera)
            return false;
        var p = camera.WorldToViewportPoint(point.Position);
        // Viewport coordinates run from 0 to 1 across the screen: (0.25, 0.5) counts as in view,
        // (0.8, 0.5) does not, although it is still on screen.
        return p.X is >= 0.25f and <= 0.75f && p.Y is >= 0.25f and <= 0.75f;
    }

    public void MoveToStage(int nodeId, float duration) => _bigMapMgr?.CameraMove(nodeId, duration);

    void OnClickCamera()
    {
        // One glide of 0.3 s back to the figure; the zero vector means there is no second.
        if (Figure is { } figure)
            StartTask(MoveCameraToPlayer(figure.GetPosition(), Vector3.Zero, 0.3f));
    }

    // ---- horses and the train -------------------------------------------------------------------------------------

    public void AddHorse(Node anchor, Action<Node> onLoaded)
    {
        // Read now, because the horse loads asynchronously and the anchor may have gone by then.
        var at = anchor.Position;
        SpawnObjectAsync(
            kHorsePath,
            horse =>
            {
                horse.LocalScale = new Vector3(1.5f);
                horse.Position = at;
                horse.SetActive(true);
                // Recorded before the callback, so the caller already finds the horse in the list
                // and ReleaseHorses will cover it.
                _horses.Add(new Dictionary<string, Node>(StringComparer.Ordinal) { ["go"] = horse });
                onLoaded(horse);
            },
            useCache: true
        );
    }

    public void ReleaseHorses()
    {
        foreach (var record in _horses)
            if (record.TryGetValue("go", out var horse))
            {
                AppContext.instance.resLoader.DespawnObject(horse, 0);
                // The manager keeps the animation timers by horse node, so each horse's timer is
                // dropped along with it.
                _bigMapMgr?.RemoveHorseAnimTimer(horse);
            }
        _horses.Clear();
    }

    public void AddTrain(string path, Action<Node> onLoaded)
    {
        // There is one train at a time: the former one goes before the new one is requested, and
        // _trainGo stays null until that has loaded.
        ReleaseTrainGo();
        SpawnObjectAsync(
            path,
            train =>
            {
                _trainGo = train;
                train.SetActive(true);
                onLoaded(train);
            },
            useCache: true
        );
    }

    /// <summary>
    /// The scene keeps no reference to a car, and ReleaseTrainGo despawns just the train itself;
    /// the caller gets the car through the callback and has to keep track of it.
    /// </summary>
    public void AddTrainCar(string path, Action<Node> onLoaded) =>
        SpawnObjectAsync(
            path,
            car =>
            {
                car.SetActive(true);
                onLoaded(car);
            },
            useCache: true
        );

    public void ReleaseTrainGo()
    {
        // Runs even when no train is loaded, so the manager's link model is released in either
        // case.
        _bigMapMgr?.ReleaseLinkModel();
        if (_trainGo.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_trainGo, 0);
        _trainGo = null;
    }
}
