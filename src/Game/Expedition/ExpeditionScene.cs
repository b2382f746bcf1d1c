/*
 * Builds and runs the 3D board of one expedition floor. DoInit reads the floor's nodes from
 * ExpeditionData and starts asynchronous loads for the pillars, camps, box and figure; their
 * callbacks hang what arrives on named anchors of the scene. Loads may finish in any order, so
 * callbacks look at the current state again, and a label whose pillar is late is attached when the
 * pillar comes. CreatPillarFinish waits for the figure, places it and, on a first entry, starts
 * the camera flight. Later results reach the board through PlayPassEffect, TreatmentSuccess and
 * ChooseBuffSuccse, which expect ExpeditionData to hold the new state already. Release stops
 * timers and routines before it gives the objects back.
 */
using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Physics;
using Dustwell.Game.App;
using Dustwell.Game.Buzhen;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Cameras;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;
using Phase = Dustwell.Game.App.UserInputProxy.ContinuousGestureEventPhase;

namespace Dustwell.Game.Expedition;

/// <summary>The scene's record of one node of the floor: where it stands on the board and its pillar once loaded.</summary>
public sealed class NodeInfo
{
    public int id;
    /// <summary>
    /// Taken from the id by ExpeditionData.PosId; Anchor turns it into the name of the scene node
    /// the pillar hangs on.
    /// </summary>
    public int posId;
    /// <summary>
    /// The node's step, from ExpeditionData.PointGrade. Nodes with the same value are alternatives
    /// on one step, and the step after it is one higher.
    /// </summary>
    public int checkpoint;
    /// <summary>
    /// Null until the pillar's load ends, so readers test IsAlive before they use it.
    /// </summary>
    public Node? go;
    public ExpeditionNodeType tp;
}

/// <summary>The expedition board's camera: it slides along the board's length at a fixed side, pitch and view.</summary>
public sealed class ExpeditionCameraFactor : CameraFactor
{
    public ExpeditionCameraFactor()
    {
        // The height may vary by one unit, while equal lower and upper pitch limits hold the tilt
        // at 40.
        minY = 23.61f;
        maxY = 24.61f;
        minRotateX = 40;
        maxRotateX = 40;
        rotateY = 0;
        rotateZ = 0;
        // Equal lower and upper x limits leave no sideways movement; z keeps a range from -19.64
        // to 22, which is the 41.64 units a drag can cover. The limits for the lowest and the
        // highest height are the same, so height does not alter them. The start position in
        // ExpeditionScene has to lie inside these ranges.
        minXForMinY = -7.46f;
        maxXForMinY = -7.46f;
        minZForMinY = -19.64f;
        maxZForMinY = 22;
        minXForMaxY = -7.46f;
        maxXForMaxY = -7.46f;
        minZForMaxY = -19.64f;
        maxZForMaxY = 22;
        fovForMinY = 28;
        fovForMaxY = 28;
    }
}

/// <summary>
/// The 3D board of the current expedition floor, built anew from <see cref="ExpeditionData"/> each time it is entered.
/// Every node stands on a pillar; camps carry a floating label of their enemy's power; the player's figure stands on
/// the current node and jumps from pillar to pillar; pillars of branches not taken break; a cleared floor shows an
/// arrow and a door. Taps on camps and boxes open the expedition's panels; the server decides every outcome.
/// </summary>
public sealed class ExpeditionScene : SceneBase
{
    public const string kNodesRoot = "nodes";
    public const string kModelFolder = "Assets/Res/Models/Expedition/";
    public const string _pillarPath = kModelFolder + "b31901.model";
    public const string _normalPath = kModelFolder + "b31801.model";
    public const string _elitePath = kModelFolder + "b31401.model";
    public const string _rcoverPath = kModelFolder + "b31701.model";
    public const string _bossPath = kModelFolder + "b31501.model";
    public const string _abyssBossPath = kModelFolder + "b31601.model";
    public const string _boxPath = kModelFolder + "b32001.model";
    public const string _selectLayerEftPath = "Assets/Res/Effects/Expedition/s3003_jiantou";
    public const string _pollarEffect = "Assets/Res/Effects/Expedition/s3003_zhuzi";
    public const string kPillarClipFolder = "Assets/Res/Effects/Expedition/";
    /// <summary>
    /// The resting clip. AddPillarClip starts it on an idle pillar, and Release plays it again
    /// before a pillar goes back to the pool.
    /// </summary>
    public const string kStandClip = "beng01";
    public const string kBreakClip = "beng";
    public const string kJumpState = "jump";
    /// <summary>
    /// The child of a pillar that its power label follows; without it Follow keeps the label
    /// hidden.
    /// </summary>
    public const string kLinkHead = "linkHead";

    // A camp is named "Tent_" and a box "Box_" before its node id; a tap answers any object whose name begins so.
    public const string kTentPrefix = "Tent";
    public const string kBoxPrefix = "Box";
    public const string kTentName = "Tent_";
    public const string kBoxName = "Box_";
    public const string kLabelHolder = "UIGO_Expedition";
    /// <summary>
    /// Used both for the move onto the anchor and for the timer that then turns the figure round,
    /// so the two stay in step.
    /// </summary>
    public const float kJumpTime = 1.3f;
    public const float kTurnTime = 0.3f;
    public const float kFirstEnterWait = 0.8f;

    static readonly Vector3 s_cameraPos = new(-7.46f, 24.61f, 20.79f);
    static readonly Vector3 s_cameraEuler = new(40, 165, 0);
    const float kCameraFov = 28;
    /// <summary>
    /// Pillars sit 0.1 below their anchor, while camps, box and figure stand at the anchor itself.
    /// </summary>
    static readonly Vector3 s_pillarOffset = new(0, -0.1f, 0);

    DayNightSystem? _dayNightSystem;
    Node? _nodeTrans;
    /// <summary>
    /// Ordered, because FindOtherNodeId returns ids in this order, and CreatBoxGo and
    /// CreatPillarFinish take the first match in it.
    /// </summary>
    readonly OrderedDictionary<int, NodeInfo> _dicNodeInfo = [];
    /// <summary>
    /// Camps that have arrived and been placed, by node id; one still loading is known through
    /// _haveCreatTent.
    /// </summary>
    readonly Dictionary<int, Node> _dicTent = [];
    /// <summary>
    /// Node ids whose camp has been requested. An id is entered before the load starts, so a second
    /// request in the meantime does not spawn a second camp.
    /// </summary>
    readonly List<int> _haveCreatTent = [];
    /// <summary>
    /// Holders of labels whose view has loaded. _powerUILog gets its entry earlier, when the label
    /// is asked for, so an id found there but not here is a label still loading.
    /// </summary>
    readonly Dictionary<int, Node> _powerUI = [];
    readonly Dictionary<int, ExpeditionTipsLogic> _powerUILog = [];
    readonly Dictionary<int, Node> _dicPillarEffect = [];
    Character? _playerGo;
    /// <summary>
    /// Set once the figure's model has loaded; CreatPillarFinish polls it before it puts the figure
    /// on a node.
    /// </summary>
    bool _creatPlayer;
    Node? _box;
    /// <summary>
    /// True from the moment a box is requested, while _box is filled when it arrives. Until the box
    /// is opened, this flag also keeps OnclickTent from allowing a fight.
    /// </summary>
    bool _haveBox;
    Node? _selectLayerEft;
    bool _selectLayerEftLoading;
    PnlExpeditionDoorLogic? _doorLogic;
    /// <summary>
    /// Gates taps on camps and boxes. It is lowered for the first-entry flight and raised again by
    /// the timer that ends it.
    /// </summary>
    bool _canOnClick = true;
    /// <summary>
    /// The timer callbacks set their field back to 0 when they fire, so a later RemoveTimer does
    /// not act on an id that has run out.
    /// </summary>
    uint _showFirstEnterTimer;
    uint _firstEnterViewTimer;
    uint _playerJumpTimer;
    CoTask? _cpCreatPillarFinish;
    CoTask? _cpWaitLoadingUIClose;
    readonly Dictionary<string, Clip> _pillarClips = new(StringComparer.Ordinal);
    uint _serverTipsListener;

    public ExpeditionScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        _dayNightSystem = AppContext.instance.GetDayNightSystem();
        _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
    }

    static ExpeditionData Data => AppContext.instance.dataMgr.GetData<ExpeditionData>();

    static TimerManager Timers => AppContext.instance.timerMgr;

    public IReadOnlyDictionary<int, NodeInfo> nodes => _dicNodeInfo;

    public IReadOnlyDictionary<int, Node> tents => _dicTent;

    public Character? player => _playerGo;

    public Node? box => _box;

    public Node? selectLayerEft => _selectLayerEft;

    // ---- life cycle -----------------------------------------------------------------------------------------------

    public override void InitCamera()
    {
        base.InitCamera();
        // A field-of-view tween still running would overwrite the view set below.
        Tweens.KillById(kFieldOfViewTween);
        if (_camCtrl is not { } control)
            return;
        control.InitCamera(s_cameraPos, s_cameraEuler, kCameraFov);
        control.isFixedCamera = false;
        control.camFactors = new ExpeditionCameraFactor();
    }

    public override void OnFirstFingerDrag(Vector2 pos, Node? selection, Vector2 deltaMove, Phase phase)
    {
        if (isLoaded)
            _camCtrl?.OnFirstFingerDrag(pos, deltaMove, (int)phase);
    }

    public override void OnFingerDown(Vector2 pos, Node? selection)
    {
        // A touch halts the camera's own movement, so that a drag starts from where the camera is.
        if (isLoaded)
            _camCtrl?.Stop();
    }

    public override void InitEventListener()
    {
        base.InitEventListener();
        _serverTipsListener = GFunc.AddEvtListener(EventDefines.ServerTips, _ => OnRefused());
    }

    public override void ReleaseEventListener()
    {
        GFunc.RemoveListener(EventDefines.ServerTips, ref _serverTipsListener);
        base.ReleaseEventListener();
    }

    /// <summary>
    /// A refused fight leaves no battle to come back from: once the team picker has gone, the board's panel and the
    /// buff choice come back as before the fight.
    /// </summary>
    void OnRefused()
    {
        var data = Data;
        // The event comes for any server tip, so this flag is what tells whether there is
        // something to bring back. Raising it below also makes further tips do nothing.
        if (data.showBuffView || UIManager.instance.IsOpening(UIPanelID.BuZhen))
            return;
        data.showBuffView = true;
        _canOnClick = true;
        UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition);
    }

    public override void DoInit()
    {
        base.DoInit();
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        _dayNightSystem?.SetFilterToggle(true);
        _dayNightSystem?.RefreshFilter();
        var data = Data;
        // On a first entry the panel stays closed here; the timer in FirstEnterAnimation opens it
        // when the flight is over.
        if (FirstEntered())
            ui.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition)?.UpdataShow();
        if (data.isChooseBuff)
            ui.ShowPanel<PnlExpeditionBuffChooseLogic>(UIPanelID.ExpeditionBuffChoose)?.SetData(data.viewBuff);
        // The root must be found before the loads below start, because Anchor returns null without
        // it and the callbacks would send their objects back to the pool. InitNode must likewise
        // run before the camps and the box, which are created by going through _dicNodeInfo.
        _nodeTrans = World.Current.ActiveScene.Find(kNodesRoot);
        LoadPillarClips();
        InitPlayer();
        InitNode();
        RefreshTent();
        PlayPassEffect(true);
        CreatBoxGo();
        SelectLayerEffect();
    }

    /// <summary>
    /// True when the mark of an earlier entry is already stored, that is, when this is not the
    /// first entry. WaitLoadingUIClose stores the mark.
    /// </summary>
    static bool FirstEntered() =>
        AppContext.instance.dataMgr.GetData<RedData>().GetDataByRedName(ExpeditionData.redModuleFirstEnter).Length > 0;

    void LoadPillarClips()
    {
        // Clips and pillars may arrive in either order. A clip that comes late is added here to
        // the pillars already standing; a pillar that comes late picks up the stored clips in
        // CreatNodePillar.
        foreach (var name in new[] { kStandClip, kBreakClip })
            LoadAssetAsync<Clip>(
                kPillarClipFolder + name + ".anim",
                clip =>
                {
                    if (clip is null)
                        return;
                    _pillarClips[name] = clip;
                    foreach (var (_, info) in _dicNodeInfo)
                        if (info.go.IsAlive())
                            AddPillarClip(info.go, name, clip);
                }
            );
    }

    static void AddPillarClip(Node pillar, string name, Clip clip)
    {
        var player = pillar.GetOrAddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        // A pillar taken from the pool may already carry the clip from an earlier use, so it is
        // added only when no state of that name exists.
        if (player.GetState(name) is null)
            player.AddClip(clip, name);
        // The resting clip starts only on an idle pillar, so a late load does not cut off a clip
        // already playing.
        if (name == kStandClip && !player.IsPlaying)
            player.Play(kStandClip);
    }

    /// <summary>The figure of the player's avatar hero, twice its size, turned to face the camera.</summary>
    void InitPlayer()
    {
        var config = AppContext.instance.configMgr;
        string avatar = AppContext.instance.dataMgr.GetData<UserData>().userAvatar;
        int heroId = config.LoadConfig(UIUtil.kUserAvatarTable)?.Item(avatar, "heroCfgId") as int? ?? 0;
        // An avatar without a hero in the table falls back to the hero of avatar "A01".
        if (heroId == 0)
            heroId = config.LoadConfig(UIUtil.kUserAvatarTable)?.Item("A01", "heroCfgId") as int? ?? 0;
        int model = config.LoadConfig(UIUtil.kHeroTable)?.Item(heroId, "modelId1") as int? ?? 0;
        // Without a model _playerGo stays null, which CreatPillarFinish takes as the sign to stop
        // waiting.
        if (model == 0)
            return;
        var figure = AddChar<Character>((uint)model, Vector3.Zero, false);
        // Stored before Load begins, so that CreatPillarFinish sees a figure on its way, and so
        // that the callback can tell whether it is still the current one.
        _playerGo = figure;
        figure.SetScale(new Vector3(2));
        // Normalizing (0, 180, 0, 0) gives (0, 1, 0, 0), a half turn about the vertical axis. The
        // 180 is not used as an angle; any positive number there would give the same turn.
        figure.SetRotation(Quaternion.Normalize(new Quaternion(0, 180, 0, 0)));
        figure.Load(() =>
        {
            // The load may end after the scene was released or after the figure was replaced or
            // dropped.
            if (_released || _playerGo != figure)
                return;
            // The figure stands in front of the camps of the next step: a tap on one goes through it to the camp.
            foreach (var collider in figure.rootObject.GetComponentsInChildren<Collider>(true))
                collider.Enabled = false;
            _creatPlayer = true;
        });
    }

    void InitNode()
    {
        _dicNodeInfo.Clear();
        foreach (var (id, node) in Data.dicNodeInfo)
        {
            // Step and position are worked out from the id, and only the type is taken from the
            // data. This record stays when a node is later deleted from ExpeditionData, so code
            // that cares whether a branch is still open must ask the data as well.
            var info = new NodeInfo
            {
                id = id,
                tp = (ExpeditionNodeType)node.tp,
                posId = ExpeditionData.PosId(id),
                checkpoint = ExpeditionData.PointGrade(id),
            };
            CreatNodePillar(info);
            _dicNodeInfo[id] = info;
        }
        _cpCreatPillarFinish?.Stop();
        _cpCreatPillarFinish = new CoTask(CreatPillarFinish(), null, nameof(CreatPillarFinish), CotaskType.None);
    }

    /// <summary>The anchor of a board position, "n00001" to "n00024".</summary>
    public Node? Anchor(int posId) => _nodeTrans?.Find("n000" + posId.ToString("D2", CultureInfo.InvariantCulture));

    /// <summary>
    /// Null for an id that is not on the board. The load callbacks rely on this: after Release has
    /// cleared _dicNodeInfo, an object that arrives late finds no anchor and goes back to the pool.
    /// </summary>
    Node? AnchorOf(int nodeId) => _dicNodeInfo.TryGetValue(nodeId, out var info) ? Anchor(info.posId) : null;

    void CreatNodePillar(NodeInfo info)
    {
        SpawnObjectAsync(
            _pillarPath,
            pillar =>
            {
                if (Anchor(info.posId) is not { } anchor)
                {
                    AppContext.instance.resLoader.DespawnObject(pillar, 0);
                    return;
                }
                foreach (var (name, clip) in _pillarClips)
                    AddPillarClip(pillar, name, clip);
                // Played outright, because AddPillarClip leaves a pillar alone that is already
                // playing something, and a pooled one may come back in any state.
                if (pillar.GetComponent<ClipPlayer>() is { } player && player.GetState(kStandClip) is not null)
                    player.Play(kStandClip);
                info.go = pillar;
                pillar.SetActive(true);
                pillar.SetParent(anchor, worldPositionStays: false);
                pillar.LocalPosition = s_pillarOffset;
                // A label asked for before its pillar came is waiting hidden. CreatPop runs again
                // to attach it, which works only because info.go was set above.
                if (_powerUILog.ContainsKey(info.id))
                    CreatPop(info.id);
            },
            useCache: true
        );
    }

    void RefreshTent()
    {
        foreach (var (_, info) in _dicNodeInfo)
            CreatTent(info);
    }

    /// <summary>A power push for a node on the board may bring its camp.</summary>
    public void CreatTentByPower(int id)
    {
        // An id that is not part of this floor is ignored.
        if (_dicNodeInfo.TryGetValue(id, out var info))
            CreatTent(info);
    }

    void CreatTent(NodeInfo info)
    {
        if (TentPath(info) is { } path)
            CreatTentGo(path, info.id);
    }

    /// <summary>The camp a node shows now: an enemy camp with power, a cure or boss camp not yet won; none else.</summary>
    static string? TentPath(NodeInfo info)
    {
        var data = Data;
        // A node deleted from the data counts as having no camp, just like one already won. For
        // Normal and Elite the power alone decides: 0 gives no camp, 1 or more gives one.
        bool inData = data.dicNodeInfo.TryGetValue(info.id, out var node);
        return info.tp switch
        {
            ExpeditionNodeType.Normal when data.GetNodePower(info.id) >= 1 => _normalPath,
            ExpeditionNodeType.Elite when data.GetNodePower(info.id) >= 1 => _elitePath,
            ExpeditionNodeType.Recover when inData && !node!.pass => _rcoverPath,
            ExpeditionNodeType.Boss when inData && !node!.pass => _bossPath,
            ExpeditionNodeType.AbyssBoss when inData && !node!.pass => _abyssBossPath,
            _ => null,
        };
    }

    /// <summary>The step the team may enter next: one after the current node once it is won, else its own.</summary>
    bool NeedsLabel(int nodeId)
    {
        // If the current node is on step 3 and won, nodes of step 4 get labels; if it is not won
        // yet, those of step 3 do.
        var data = Data;
        int cur = data.curArrow;
        bool passed = data.dicNodeInfo.TryGetValue(cur, out var node) && node.pass;
        return ExpeditionData.PointGrade(nodeId) == ExpeditionData.PointGrade(cur) + (passed ? 1 : 0);
    }

    void CreatTentGo(string path, int nodeId)
    {
        if (_haveCreatTent.Contains(nodeId))
            return;
        _haveCreatTent.Add(nodeId);
        // Decided when the camp is requested and kept for the callback, so progress made while the
        // model loads does not change it.
        bool label = NeedsLabel(nodeId);
        if (_dicTent.ContainsKey(nodeId))
        {
            if (label)
                CreatPop(nodeId);
            return;
        }
        SpawnObjectAsync(
            path,
            tent =>
            {
                // A camp removed while it loaded (its node won or broken) is not placed.
                bool wanted = _dicNodeInfo.TryGetValue(nodeId, out var info) && TentPath(info) is not null;
                if (AnchorOf(nodeId) is not { } anchor || !wanted)
                {
                    AppContext.instance.resLoader.DespawnObject(tent, 0);
                    return;
                }
                // Gives back a camp already recorded for the node, which would otherwise be left
                // on the board without an entry.
                ClearDicTent(nodeId);
                tent.SetActive(true);
                tent.SetParent(anchor, worldPositionStays: false);
                tent.LocalPosition = Vector3.Zero;
                // OnTap reads the node id back out of this name, so prefix and digits must keep
                // this form.
                tent.Name = kTentName + nodeId.ToString(CultureInfo.InvariantCulture);
                _dicTent[nodeId] = tent;
                if (label)
                    CreatPop(nodeId);
            },
            useCache: true
        );
    }

    /// <summary>The power label over a node's pillar; a cure camp has none.</summary>
    void CreatPop(int nodeId)
    {
        if (_dicNodeInfo.TryGetValue(nodeId, out var info) && info.tp == ExpeditionNodeType.Recover)
            return;
        int power = Data.GetNodePower(nodeId);
        // A node's label has three states: none yet, so it is created; requested but still
        // loading, so nothing is done and the Init callback will place it; or ready, so its power
        // is refreshed and it is attached again.
        if (!_powerUILog.TryGetValue(nodeId, out var label))
        {
            var tips = new ExpeditionTipsLogic(power);
            // Entered before Init, so that a second call during the load does not create another
            // label.
            _powerUILog[nodeId] = tips;
            tips.Init(_ =>
            {
                // DeleteTent may release the label while its view is still loading, and such a
                // label must not be placed.
                if (_released || tips.isReleased)
                    return;
                // The holder is what follows the pillar and is shown or hidden by Follow, while
                // the label keeps its own scale and content beneath it.
                var holder = new Node(kLabelHolder + nodeId.ToString(CultureInfo.InvariantCulture));
                if (UIManager.instance.GetSceneUIRoot() is { } root)
                    holder.SetParent(root, worldPositionStays: false);
                tips.SetParent(holder, worldPositionStays: false);
                tips.SetScale(Vector3.One);
                _powerUI[nodeId] = holder;
                Follow(nodeId, holder);
                tips.DoShow(true);
            });
            return;
        }
        if (_powerUI.TryGetValue(nodeId, out var existing))
        {
            label.SetData(power);
            Follow(nodeId, existing);
        }
    }

    /// <summary>A label follows its pillar's head; one whose pillar is still loading waits and is attached on arrival.</summary>
    void Follow(int nodeId, Node holder)
    {
        // Both the pillar and its head node are needed. Otherwise the holder is hidden, and
        // CreatNodePillar calls CreatPop again once the pillar is there.
        if (_dicNodeInfo.TryGetValue(nodeId, out var info) && info.go.IsAlive() && info.go.Find(kLinkHead) is { } head)
        {
            holder.SetActive(true);
            UIUtil.FollowObject(holder, head, followScale: true);
        }
        else
            holder.SetActive(false);
    }

    void RefreshNextGradePower()
    {
        var data = Data;
        int g = ExpeditionData.PointGrade(data.curArrow);
        int f = ExpeditionData.PointLevel(data.curArrow);
        if (AppContext.instance.configMgr.LoadConfig(ExpeditionData.kPointTable) is not { } table)
            return;
        // The table is searched for rows of the same level and one grade up: with the current node
        // at level 2 and grade 3, that is level 2 and grade 4. Rows without whole numbers in these
        // columns are passed over, and so are nodes that are not on this board.
        foreach (var (key, row) in table.data)
        {
            if (row.GetValueOrDefault("pointLevel") is not int level || level != f)
                continue;
            if (row.GetValueOrDefault("pointGrade") is not int grade || grade != g + 1)
                continue;
            if (key is int id && _dicNodeInfo.ContainsKey(id))
                CreatPop(id);
        }
    }

    void CreatBoxGo()
    {
        if (_haveBox)
            return;
        var data = Data;
        foreach (var (id, _) in _dicNodeInfo)
        {
            if (!data.dicNodeInfo.TryGetValue(id, out var node) || !node.is_buff)
                continue;
            // Raised before the load, so that a second call does not spawn another box and fights
            // are held back at once. If the flag has fallen by the time the box arrives, because
            // it was opened meanwhile, the box is returned.
            _haveBox = true;
            int boxNode = id;
            SpawnObjectAsync(
                _boxPath,
                box =>
                {
                    if (!_haveBox || AnchorOf(boxNode) is not { } anchor)
                    {
                        AppContext.instance.resLoader.DespawnObject(box, 0);
                        return;
                    }
                    box.Name = kBoxName + boxNode.ToString(CultureInfo.InvariantCulture);
                    box.SetActive(true);
                    box.SetParent(anchor, worldPositionStays: false);
                    box.LocalPosition = Vector3.Zero;
                    _box = box;
                },
                useCache: true
            );
            // One box at most is placed, on the first node in board order that has one.
            return;
        }
    }

    /// <summary>Highlights where the team can go: the successors of a won node without a box, else the node itself.</summary>
    public void CreatPillarEffect()
    {
        foreach (var (_, effect) in _dicPillarEffect)
            AppContext.instance.resLoader.DespawnObject(effect, 0);
        _dicPillarEffect.Clear();
        var data = Data;
        int cur = data.curArrow;
        var highlighted = new List<int>();
        // A won node that still holds a box is itself highlighted, since the box has to be opened
        // before the team moves on. Successors that are not on this board are filtered out.
        if (data.dicNodeInfo.TryGetValue(cur, out var node) && node.pass && !node.is_buff)
            highlighted.AddRange(ExpeditionData.NextPoints(cur).Where(_dicNodeInfo.ContainsKey));
        else
            highlighted.Add(cur);
        foreach (var id in highlighted)
        {
            int target = id;
            SpawnObjectAsync(
                _pollarEffect,
                effect =>
                {
                    // An effect that arrives for a node already highlighted is returned, so a
                    // pillar does not carry two.
                    if (AnchorOf(target) is not { } anchor || _dicPillarEffect.ContainsKey(target))
                    {
                        AppContext.instance.resLoader.DespawnObject(effect, 0);
                        return;
                    }
                    effect.SetActive(true);
                    effect.SetParent(anchor, worldPositionStays: false);
                    effect.LocalPosition = Vector3.Zero;
                    _dicPillarEffect[target] = effect;
                },
                useCache: true
            );
        }
    }

    /// <summary>Puts the figure on a node: with a jump from where it stands, or at once with a flash.</summary>
    void SetPlayerPos(NodeInfo info, bool showJump)
    {
        if (_playerGo?.rootObject is not { } figure || !figure.IsAlive() || Anchor(info.posId) is not { } anchor)
            return;
        if (showJump)
        {
            figure.TweenLookAt(anchor.Position, 0.01f, yOnly: true);
            // Keeping the world position leaves the figure where it stands, so its local position
            // becomes the distance to the new anchor, and the move to zero below carries it
            // across.
            figure.SetParent(anchor, worldPositionStays: true);
            _playerGo.Play(kJumpState, 0);
            figure.TweenLocalMove(Vector3.Zero, kJumpTime).SetEase(Ease.InOutQuart);
            Timers.RemoveTimer(ref _playerJumpTimer);
            _playerJumpTimer = Timers.SetTimeOut(
                kJumpTime,
                () =>
                {
                    _playerJumpTimer = 0;
                    // After the landing the figure turns back to the half turn it was given at the
                    // start, since the look towards the target had turned it away.
                    if (!_released && figure.IsAlive())
                        figure.TweenLocalRotate(new Vector3(0, 180, 0), kTurnTime);
                }
            );
            // The camera goes up the mesa with the team, so that the figure lands in view.
            SetCameraPos();
        }
        else
        {
            // Read before the change of parent, because the effect is played where the figure
            // stood and not where it lands.
            var before = figure.Position;
            figure.SetParent(anchor, worldPositionStays: false);
            figure.LocalPosition = Vector3.Zero;
            figure.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            PlayEffect(BigMapEnum.kMoveEffect, before, 1);
        }
        // The highlights depend on the current node's state, so they are rebuilt after either kind
        // of move.
        CreatPillarEffect();
    }

    void SetCameraPos()
    {
        // The step picks the row of the camera table; a step below 1 uses row 1.
        int grade = Math.Max(1, ExpeditionData.PointGrade(Data.curArrow));
        if (CameraPoint(grade) is { } point)
            _camCtrl?.CameraMoveToPoint(point);
    }

    /// <summary>A camera point of the table, in hundredths; none for a row without three values.</summary>
    static Vector3? CameraPoint(int row) =>
        AppContext.instance.configMgr.LoadConfig(ExpeditionData.kCameraTable)?.Item(row, "pos") is int[] { Length: 3 } p
            ? new Vector3(p[0], p[1], p[2]) / 100f
            : null;

    /// <summary>The door to the next floor shows while the floor is done and another follows.</summary>
    void SelectLayerEffect()
    {
        var data = Data;
        if (!data.HasNextFloor() || !data.IsFloorDone())
        {
            // The arrow is hidden and kept, so it can be shown again later without another load.
            _selectLayerEft?.SetActive(false);
            _doorLogic?.DoShow(false);
            return;
        }
        if (_selectLayerEft.IsAlive())
        {
            _selectLayerEft.SetActive(true);
            CreatDoorLogic(_selectLayerEft);
            return;
        }
        // A load is already under way, and its callback checks the floor's state itself.
        if (_selectLayerEftLoading)
            return;
        _selectLayerEftLoading = true;
        SpawnObjectAsync(
            _selectLayerEftPath,
            arrow =>
            {
                _selectLayerEftLoading = false;
                var offset = ExpeditionData.Config("selectLayerEft") is int[] { Length: 3 } p
                    ? new Vector3(p[0], p[1], p[2]) / 100f
                    : Vector3.Zero;
                arrow.SetActive(true);
                if (_nodeTrans is not null)
                    arrow.SetParent(_nodeTrans, worldPositionStays: false);
                arrow.LocalPosition = offset;
                _selectLayerEft = arrow;
                // The floor's state is asked again, as it may have changed while the arrow was
                // loading; the arrow is then kept but hidden.
                if (Data.IsFloorDone() && Data.HasNextFloor())
                    CreatDoorLogic(arrow);
                else
                    arrow.SetActive(false);
            },
            useCache: true
        );
    }

    void CreatDoorLogic(Node target)
    {
        if (_doorLogic is { isReleased: false } door)
        {
            door.DoShow(true);
            // If the door's view is still loading there is nothing to attach yet, and the Init
            // callback below does it.
            if (door.isValid && door.rootObject is { } root)
                UIUtil.FollowObject(root, target, followScale: false);
            return;
        }
        var logic = new PnlExpeditionDoorLogic();
        _doorLogic = logic;
        logic.Init(_ =>
        {
            if (_released || logic.isReleased)
                return;
            if (UIManager.instance.GetSceneUIRoot() is { } sceneRoot)
                logic.SetParent(sceneRoot, worldPositionStays: false);
            logic.SetScale(Vector3.One);
            if (logic.rootObject is { } root && _selectLayerEft.IsAlive())
                UIUtil.FollowObject(root, _selectLayerEft, followScale: false);
            logic.DoShow(true);
        });
    }

    /// <summary>Animates a won node; on a build only the flag is cleared, as the board already shows the pass.</summary>
    public void PlayPassEffect(bool isOninit)
    {
        var data = Data;
        // The flag stands for one win not yet shown. It is cleared at the end of this method, so a
        // win is animated once.
        if (!data.isPlayPassEffect)
            return;
        if (!isOninit)
        {
            CreatBoxGo();
            DeleteTent(data.curArrow);
            RefreshNextGradePower();
            // With a box on the won node the figure stays where it is; ChooseBuffSuccse makes the
            // jump after the box is opened.
            if (data.dicNodeInfo.TryGetValue(data.curArrow, out var node) && !node.is_buff)
                if (_dicNodeInfo.TryGetValue(data.curArrow, out var info))
                    SetPlayerPos(info, showJump: true);
            SelectLayerEffect();
        }
        data.isPlayPassEffect = false;
    }

    void DeleteTent(int id)
    {
        // Holder and label are removed separately, because a label still loading has no holder
        // yet.
        if (_powerUI.Remove(id, out var holder))
            Node.Destroy(holder);
        if (_powerUILog.Remove(id, out var label))
            label.Release();
        ClearDicTent(id);
        // The power goes too: a camp still loading asks TentPath again on arrival, and an enemy
        // camp without power is not placed.
        Data.DeleteNodePower(id);
    }

    /// <summary>Gives a node's camp back to the pool and forgets it; nothing when the node has none.</summary>
    void ClearDicTent(int id)
    {
        // Taken out of the dictionary first, so the same camp is not handed back to the pool a
        // second time by a later call or by Release.
        if (_dicTent.Remove(id, out var tent))
            AppContext.instance.resLoader.DespawnObject(tent, 0);
    }

    /// <summary>The other nodes of a node's step still in the data, in board order.</summary>
    public List<int> FindOtherNodeId(int nodeId)
    {
        // If a step holds nodes A, B and C, asking for B gives A and C. The result is a finished
        // list, so callers may delete those nodes from the data while they go through it.
        int grade = ExpeditionData.PointGrade(nodeId);
        var data = Data;
        return
        [
            .. _dicNodeInfo
                .Values.Where(n => n.id != nodeId && n.checkpoint == grade && data.dicNodeInfo.ContainsKey(n.id))
                .Select(n => n.id),
        ];
    }

    public void SelsectNodeEffect(int nodeId)
    {
        // Removes the camps and labels of the other nodes on the step; their pillars stay, and
        // PillarBrokenEffect deals with those.
        foreach (var id in FindOtherNodeId(nodeId))
            DeleteTent(id);
    }

    /// <summary>The pillars of branches not taken break; they stay broken until the next build leaves them out.</summary>
    public void PillarBrokenEffect(IEnumerable<int> ids)
    {
        var data = Data;
        foreach (var id in ids)
        {
            // The node must still be in the data, so this has to be called before DeleteNodeInfo.
            if (!data.dicNodeInfo.ContainsKey(id) || !_dicNodeInfo.TryGetValue(id, out var info))
                continue;
            if (!info.go.IsAlive() || !_pillarClips.TryGetValue(kBreakClip, out var clip))
                continue;
            AddPillarClip(info.go, kBreakClip, clip);
            info.go.GetComponent<ClipPlayer>()?.Play(kBreakClip);
        }
    }

    public void SetCanOnClick(bool value) => _canOnClick = value;

    /// <summary>A cure taken: the other branches break and the figure jumps onto the camp.</summary>
    public void TreatmentSuccess()
    {
        var data = Data;
        int cur = data.curArrow;
        // Collected first and used twice: the breaking needs the nodes still in the data, and the
        // loop below then deletes them.
        var ids = FindOtherNodeId(cur);
        PillarBrokenEffect(ids);
        SelsectNodeEffect(cur);
        DeleteTent(cur);
        foreach (var id in ids)
            data.DeleteNodeInfo(id);
        RefreshNextGradePower();
        if (_dicNodeInfo.TryGetValue(cur, out var info))
            SetPlayerPos(info, showJump: true);
        SelectLayerEffect();
    }

    /// <summary>An opened box: the floor's box flags clear, the box goes, and the figure jumps onto the won node.</summary>
    public void ChooseBuffSuccse()
    {
        var data = Data;
        // The flags must fall before SetPlayerPos, because its call to CreatPillarEffect
        // highlights the successors only when the won node no longer has a box.
        foreach (var (id, _) in _dicNodeInfo)
            if (data.dicNodeInfo.TryGetValue(id, out var node) && node.is_buff)
                node.is_buff = false;
        if (_box.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_box, 0);
        _box = null;
        // Allows fights again, and makes a box still loading return to the pool when it arrives.
        _haveBox = false;
        if (_dicNodeInfo.TryGetValue(data.curArrow, out var info))
            SetPlayerPos(info, showJump: true);
        SelectLayerEffect();
    }

    // ---- touch ----------------------------------------------------------------------------------------------------

    public override void OnTap(Vector2 pos, Node? selection)
    {
        base.OnTap(pos, selection);
        if (selection is null || !_canOnClick)
            return;
        var name = selection.Name;
        bool tent = name.StartsWith(kTentPrefix, StringComparison.Ordinal);
        if (!tent && !name.StartsWith(kBoxPrefix, StringComparison.Ordinal))
            return;
        // The id is put together from the digits in the name: "Tent_12" gives 12. A name without
        // digits, or with a number too large for an int, is ignored below.
        var digits = new string([.. name.Where(char.IsAsciiDigit)]);
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return;
        if (tent)
            OnclickTent(id);
        else
            GFunc.AskRPC(new expedition.req_view_buff { id = id });
    }

    void OnclickTent(int id)
    {
        var data = Data;
        if (!_dicNodeInfo.TryGetValue(id, out var tapped))
            return;
        var next = ExpeditionData.NextPoints(data.curArrow);
        int curGrade = ExpeditionData.PointGrade(data.curArrow);
        bool curPassed = data.dicNodeInfo.TryGetValue(data.curArrow, out var cur) && cur.pass;
        // Set for camps that cannot be entered as well, before the panels open.
        data.selectedEnemyType = (int)tapped.tp;
        if (tapped.tp == ExpeditionNodeType.Recover)
        {
            // With the current node on step 3, a cure camp is usable if it is one of that node's
            // successors and lies no higher than step 4. The panel opens in either case and is
            // told the result.
            bool usable = next.Contains(id) && tapped.checkpoint <= curGrade + 1;
            UIManager.instance.ShowPanel<PnlExpeditionRecoverLogic>(UIPanelID.ExpeditionRecover)?.SetNodeId(id, usable);
            return;
        }
        if (data.GetNodePower(id) == 0)
            return;
        // After a win, a successor of the current node may be fought; before it, any camp on the
        // current node's own step. A box not yet opened rules out both. The preview opens
        // regardless, so the player can look at camps out of reach.
        bool canFight = curPassed ? next.Contains(id) && !_haveBox : tapped.checkpoint == curGrade && !_haveBox;
        UIManager.instance.ShowPanel<PnlExpeditionPreviewLogic>(UIPanelID.ExpeditionPreview)?.SetNodeId(id, canFight);
    }

    /// <summary>Asks for the chosen node's battle, skipped when the player chose so.</summary>
    public void EnterFight()
    {
        bool skip = AppContext.instance.dataMgr.GetData<BuzhenData>().isSkipFight;
        // The request names curArrow, so the chosen node must have been set there before this is
        // called.
        GFunc.AskRPC(new expedition.req_fight { id = Data.curArrow, skip = skip });
        if (skip)
            _canOnClick = true;
    }

    // ---- routines -------------------------------------------------------------------------------------------------

    IEnumerator<object?> CreatPillarFinish()
    {
        // Waiting one step lets the rest of DoInit run before the board is read.
        yield return null;
        while (!_creatPlayer)
        {
            if (_playerGo is null)
                yield break;
            yield return null;
        }
        var data = Data;
        int cur = data.curArrow;
        // The figure stands on the current node only if that node is won and its box, if any, has
        // been opened.
        bool standsOn = data.dicNodeInfo.TryGetValue(cur, out var node) && node.pass && !node.is_buff;
        NodeInfo? spot = null;
        if (standsOn)
            _dicNodeInfo.TryGetValue(cur, out spot);
        else
        {
            // Otherwise it waits one step back: with the current node on step 3, it stands on the
            // first node of step 2 in board order. On step 1 the search is for step 0, and if no
            // such node is found only the highlights are made.
            int before = ExpeditionData.PointGrade(cur) - 1;
            spot = _dicNodeInfo.Values.FirstOrDefault(n => n.checkpoint == before);
        }
        if (spot is not null)
            SetPlayerPos(spot, showJump: false);
        else
            CreatPillarEffect();
        SetCameraPos();
        if (FirstEntered())
            yield break;
        // Taps are held back until the flight has ended and its timer lets them through again.
        _canOnClick = false;
        _cpWaitLoadingUIClose?.Stop();
        _cpWaitLoadingUIClose = new CoTask(WaitLoadingUIClose(), null, nameof(WaitLoadingUIClose), CotaskType.None);
    }

    IEnumerator<object?> WaitLoadingUIClose()
    {
        // The flight waits until the loading screen has closed, and then a moment longer, so that
        // it can be seen from its start.
        while (UIManager.instance.IsOpening(UIPanelID.LoadingUI))
            yield return null;
        yield return Wait.Seconds(kFirstEnterWait);
        FirstEnterAnimation();
        AppContext.instance.dataMgr.GetData<RedData>().AddDataByRedName(ExpeditionData.redModuleFirstEnter, "1");
    }

    /// <summary>The first entry flies the camera to the far end of the board and back, then opens the board's panel.</summary>
    void FirstEnterAnimation()
    {
        // Times in the configuration are in hundredths of a second: 150 gives 1.5 seconds. A
        // missing entry counts as 0.
        float moveTime = (ExpeditionData.Config("moveTime") as int? ?? 0) * 0.01f;
        float backTime = (ExpeditionData.Config("backTime") as int? ?? 0) * 0.01f;
        // Rows 1 and 10 of the camera table mark the near and far ends. The values are in
        // hundredths, so a row of 100, 200, 300 means the point (1, 2, 3).
        var near = CameraPoint(1);
        var far = CameraPoint(10);
        if (sceneCamera?.Node is { } camera && near is { } n && far is { } f)
        {
            _camCtrl?.Stop();
            // Axis 2 is z, the board's length, so height and side are left alone during the
            // flight.
            camera.TweenMoveAxis(2, f.Z, moveTime).SetEase(Ease.InOutQuad);
            Timers.RemoveTimer(ref _showFirstEnterTimer);
            _showFirstEnterTimer = Timers.SetTimeOut(
                moveTime,
                () =>
                {
                    _showFirstEnterTimer = 0;
                    if (_released || !camera.IsAlive())
                        return;
                    SetCameraPos();
                    _camCtrl?.Stop();
                    camera.TweenMoveAxis(2, n.Z, backTime).SetEase(Ease.InOutQuad);
                }
            );
        }
        Timers.RemoveTimer(ref _firstEnterViewTimer);
        // Runs beside the flight and not from it, so the panel opens and taps return even when a
        // camera point is missing. With 1.5 seconds out and 1 second back it fires after 2.5.
        _firstEnterViewTimer = Timers.SetTimeOut(
            moveTime + backTime,
            () =>
            {
                _firstEnterViewTimer = 0;
                if (_released)
                    return;
                UIManager.instance.ShowPanel<PnlExpeditionLogic>(UIPanelID.Expedition)?.UpdataShow();
                _canOnClick = true;
            }
        );
    }

    public override void ReleasePostEffect()
    {
        _dayNightSystem?.OnLeave();
        base.ReleasePostEffect();
    }

    public override void Release()
    {
        _doorLogic?.Release();
        _doorLogic = null;
        // Timers and routines are stopped before the objects go, so that none of them acts on a
        // board half taken down.
        Timers.RemoveTimer(ref _showFirstEnterTimer);
        Timers.RemoveTimer(ref _firstEnterViewTimer);
        Timers.RemoveTimer(ref _playerJumpTimer);
        _cpCreatPillarFinish?.Stop();
        _cpWaitLoadingUIClose?.Stop();
        ReleaseProweUI();
        var loader = AppContext.instance.resLoader;
        foreach (var (_, info) in _dicNodeInfo)
            if (info.go.IsAlive())
            {
                // A broken pillar is set back to its resting clip before it returns to the pool,
                // where the next user would otherwise receive it broken.
                if (info.go.GetComponent<ClipPlayer>() is { } clips && clips.GetState(kStandClip) is not null)
                    clips.Play(kStandClip);
                loader.DespawnObject(info.go, 0);
            }
        _dicNodeInfo.Clear();
        foreach (var (_, tent) in _dicTent)
            loader.DespawnObject(tent, 0);
        _dicTent.Clear();
        foreach (var (_, effect) in _dicPillarEffect)
            loader.DespawnObject(effect, 0);
        _dicPillarEffect.Clear();
        // The figure came from AddChar and not from the pool, so it is removed through the scene
        // by its id.
        if (_playerGo is not null)
            DeleteObject(_playerGo.fullID);
        _playerGo = null;
        if (_box.IsAlive())
            loader.DespawnObject(_box, 0);
        _box = null;
        if (_selectLayerEft.IsAlive())
            loader.DespawnObject(_selectLayerEft, 0);
        _selectLayerEft = null;
        // A flight may still be moving the camera node, so its tweens are ended before the base
        // class releases the scene.
        if (sceneCamera is { } camera)
            Tweens.Kill(camera.Node);
        base.Release();
    }

    void ReleaseProweUI()
    {
        foreach (var (_, holder) in _powerUI)
            Node.Destroy(holder);
        _powerUI.Clear();
        // Goes through the labels apart from the holders, so that one still loading is released
        // too; its callback then sees this and places nothing.
        foreach (var (_, label) in _powerUILog)
            label.Release();
        _powerUILog.Clear();
    }
}
