using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guaji;

/// <summary>
/// The idle rewards as the town shows them: the box at the depot that grows with the time away, its arrow and pop-up
/// when picked, the status bubble over it, and the train that pulls in a while after each idle period begins, with
/// its cars, the contractor who shouts orders from the first car and the hands who carry goods from the box to the
/// train until it leaves. Every value shown comes from <see cref="GuajiData"/>; nothing here talks to the server.
/// </summary>
public sealed partial class GuajiMgr
{
    public const string kGuajiConfig = "Assets/Config/Guaji/GuajiConfig.asset";
    public const string kGuajiModel = "Assets/Config/Guaji/GuajiModel.asset";
    public const string kTrainModel = "Assets/Config/Guaji/TrainModel.asset";
    public const string kAiPoint = "Assets/Config/Guaji/AiPoint.asset";
    public const string kBoxFolder = "Assets/Res/Effects/Guaji/box/";
    public const string kTrainComing = "Assets/Res/Effects/Guaji/c_huoche_in";
    public const string kTrainStanding = "Assets/Res/Effects/Guaji/c_huoche_out";
    public const string kCarFolder = "Assets/Res/Effects/Guaji/huoche/";
    public const string kBoxName = MainScene.kGuajiBox;
    public const string kPopName = "UIGO_guaji";
    public const string kLocomotive = "huoche001";
    public const string kContractorLink = "link01/link02";
    public const string kSelectAudio = "building_select_afk";
    public const string kTrainInAudio = "ambient_train_in";
    public const string kRun = "b30901_run";
    public const string kStop = "b30901_stop";
    public const string kGo = "b30901_go";
    public const string kTrainOut = "c_huoche_out";
    public const float kRunTime = 5;
    public const float kStopToShout = 3;
    public const float kGoToRun = 3;
    public const float kRunToRemove = 4;

    Node? _guajiBoxGo;
    Node? _uiPop;
    Node? _guajiParent;
    uint _refreshGuajiGoTimer;
    uint _rewardGuajiListener,
        _arrowDisappearListener,
        _openBuildingShopEvtID;
    uint _showGuajiPopTiemr;
    bool _arrowStau;
    bool _guajiMaxTime;
    Node? _trainGo;
    readonly Dictionary<int, Node> _linkModel = [];
    int _showTrainTime = 180;
    uint _showTrainTimer,
        _changeAnimTimer,
        _trainAnimTimer;
    int _boxVersion;
    bool _released;

    public GuajiMgr()
    {
        _maxAiNum = 2;
        _creatAiCD = 1f;
    }

    static GuajiData Data => AppContext.instance.dataMgr.GetData<GuajiData>();

    static TimerManager Timers => AppContext.instance.timerMgr;

    /// <summary>The town, when it is the current scene; every step that adds or removes scene content needs it.</summary>
    static MainScene? Town => AppContext.instance.sceneMgr.curScene as MainScene;

    static int Elapsed => TimeMgr.instance.GetServerTime() - Data.beginTime;

    /// <summary>The box instance, named "guaji_box"; none until it has loaded.</summary>
    public Node? guajiBox => _guajiBoxGo.IsAlive() ? _guajiBoxGo : null;

    /// <summary>The anchor of the box, to which the tutorial moves the camera.</summary>
    public Node? guajiParent => _guajiParent.IsAlive() ? _guajiParent : null;

    /// <summary>The status bubble; none while no bubble is shown.</summary>
    public OrderStatusLogic? statusLogic { get; set; }

    public Node? trainGo => _trainGo.IsAlive() ? _trainGo : null;

    /// <summary>The train's parts by key: 0 the locomotive, i the car of the train table's row i.</summary>
    public IReadOnlyDictionary<int, Node> linkModel => _linkModel;

    public bool GetArrowStau() => _arrowStau;

    /// <summary>The anchor's "linkHead", from which collected rewards fly; none without an anchor.</summary>
    public Node? GetGuajiParentLink() => guajiParent?.Find("linkHead");

    // ---- set-up and release ---------------------------------------------------------------------------------------

    public void Init()
    {
        ReadConfig();
        _rewardGuajiListener = GFunc.AddEvtListener(EventDefines.GuajiReward, _ => OnNewPeriod());
        _arrowDisappearListener = GFunc.AddEvtListener(EventDefines.GuajiArrowDisappear, _ => ShowArrow(false));
        _openBuildingShopEvtID = GFunc.AddEvtListener(EventDefines.BuildingCancelAllOperation, _ => ShowArrow(false));
        CreateParent();
        var data = Data;
        if (data.guajiGuide)
            AddGuajiPop();
        if (data.isOpen)
        {
            AddGuajiBox();
            InitGuajiTimer();
        }
        if (data.haveTrain)
            ShowTrainStop();
        else if (Elapsed >= _showTrainTime && data.beginTime != 0)
            ShowTrainComing();
        else if (data.isOpen)
            InitCreatTrainTimer();
    }

    void ReadConfig()
    {
        var row = AppContext.instance.configMgr.LoadConfig(kGuajiConfig)?.Item(1);
        if (row is null)
            return;
        _maxAiNum = Int(row, "CreatAiNum", _maxAiNum);
        _creatAiCD = Int(row, "CreatAiTime", (int)(_creatAiCD * 100)) / 100f;
        _dealyAiTime = Int(row, "DealyAiTime", 0) / 100f;
        _waitTime = Int(row, "promptTime", 0) / 100f;
        _showTrainTime = Int(row, "showTrainTime", _showTrainTime);
        _boxPos = Hundredths(row, "boxPos");
        _aiModelId = (uint)Int(row, "AiModleId", 0);
        _contractorId = (uint)Int(row, "ContractorId", 0);
        _contractorPos = Hundredths(row, "ContractorPos");
    }

    /// <summary>Takes everything the presentation made out of the town; the idle state itself stays as it is.</summary>
    public void Release()
    {
        _released = true;
        ReleaseContractor();
        ReleaseLinkModel();
        Timers.RemoveTimer(ref _refreshGuajiGoTimer);
        Timers.RemoveTimer(ref _showTrainTimer);
        Timers.RemoveTimer(ref _changeAnimTimer);
        Timers.RemoveTimer(ref _trainAnimTimer);
        Timers.RemoveTimer(ref _showGuajiPopTiemr);
        Timers.RemoveTimer(ref _dealyCreatAiTimer);
        Timers.RemoveTimer(ref _creatAiTimer);
        Timers.RemoveTimer(ref _contractorTimer);
        GFunc.RemoveListener(EventDefines.GuajiReward, _rewardGuajiListener);
        GFunc.RemoveListener(EventDefines.GuajiArrowDisappear, _arrowDisappearListener);
        GFunc.RemoveListener(EventDefines.BuildingCancelAllOperation, _openBuildingShopEvtID);
        _rewardGuajiListener = _arrowDisappearListener = _openBuildingShopEvtID = 0;
        if (_arrowStau)
        {
            _arrowStau = false;
            ObjectMgr.instance.GetMoveArrow().Deactivate();
            UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
        }
        _boxVersion++;
        DespawnBox();
        ReleaseStatusLogic();
        if (_guajiParent.IsAlive())
            Node.Destroy(_guajiParent);
        _guajiParent = null;
        _trainGo = null;
        ReleaseAllAI();
    }

    // ---- the box ---------------------------------------------------------------------------------------------------

    /// <summary>The anchor of the box at its place, with the point the bubble and the flights start from.</summary>
    void CreateParent()
    {
        if (_guajiParent.IsAlive())
            return;
        var anchor = new Node(kBoxName + "(Clone)");
        var head = new Node("linkHead");
        head.SetParent(anchor, worldPositionStays: false);
        head.LocalPosition = new Vector3(0, 3, 0);
        anchor.Position = _boxPos;
        _guajiParent = anchor;
    }

    /// <summary>
    /// The row of the box table for an elapsed time: the one of the smallest threshold above it, or the last once
    /// every threshold has passed; none when the table is empty.
    /// </summary>
    public static int BoxRowFor(IReadOnlyList<int> thresholds, int elapsed)
    {
        if (thresholds.Count == 0)
            return -1;
        foreach (var key in thresholds)
            if (key > elapsed)
                return key;
        return thresholds[^1];
    }

    int CurrentBoxRow() => BoxRowFor(Data.GetUpdateGoTiem(), Elapsed);

    /// <summary>
    /// Builds the box for the time away. Only the latest build places its box: a look that arrives after a newer
    /// build has begun is put away at once, so quick rebuilds never leave a second box behind.
    /// </summary>
    public void AddGuajiBox()
    {
        if (_released || Town is not { } town)
            return;
        CreateParent();
        DespawnBox();
        int version = ++_boxVersion;
        int row = CurrentBoxRow();
        if (AppContext.instance.configMgr.LoadConfig(kGuajiModel)?.Item(row, "model") is not string model)
            return;
        if (model.Length == 0)
            return;
        town.AddGuajiBoxGo(
            kBoxFolder + model,
            box =>
            {
                if (version != _boxVersion || _released || !_guajiParent.IsAlive())
                {
                    AppContext.instance.resLoader.DespawnObject(box);
                    return;
                }
                _guajiBoxGo = box;
                box.Name = kBoxName;
                box.SetParent(_guajiParent, worldPositionStays: false);
                box.LocalPosition = Vector3.Zero;
                box.LocalRotation = Quaternion.Identity;
                box.SetActive(true);
                if (_arrowStau)
                    AttachArrow();
            }
        );
    }

    void DespawnBox()
    {
        if (_guajiBoxGo.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_guajiBoxGo);
        _guajiBoxGo = null;
    }

    /// <summary>A second on the box's clock: the box changes at each threshold, and the ten-hour mark is told once.</summary>
    public void InitGuajiTimer()
    {
        if (!Data.isOpen)
            return;
        Timers.RemoveTimer(ref _refreshGuajiGoTimer);
        int counter = Elapsed;
        var thresholds = Data.GetUpdateGoTiem();
        _refreshGuajiGoTimer = Timers.AddTimer(
            1,
            () =>
            {
                foreach (var key in thresholds)
                    if (key == counter)
                        AddGuajiBox();
                if (!_guajiMaxTime && counter >= BigMapEnum.kGuajiMaxTime)
                {
                    _guajiMaxTime = true;
                    GFunc.FireEvent(EventDefines.GuajiMaxTime);
                }
                counter++;
            }
        );
    }

    /// <summary>The hop of the picked box and its sound.</summary>
    public void ShowSelectEffect()
    {
        if (guajiBox?.GetComponent<ClipPlayer>() is { } clips)
        {
            clips.Stop();
            clips.Play();
        }
        AudioManager.instance.Play2DAudio(kSelectAudio);
    }

    /// <summary>Shows the arrows round the box with its pop-up, or hides both; asking for the state it has does nothing.</summary>
    public void ShowArrow(bool show)
    {
        if (show == _arrowStau)
            return;
        _arrowStau = show;
        if (show)
        {
            UIManager.instance.ShowPanel<PnlGuajiBoxPopupLogic>(UIPanelID.GuajiBoxPopup);
            if (guajiBox is not null)
                AttachArrow();
        }
        else
        {
            ObjectMgr.instance.GetMoveArrow().Deactivate();
            UIManager.instance.ClosePanel(UIPanelID.GuajiBoxPopup);
        }
    }

    void AttachArrow()
    {
        if (guajiParent is not { } anchor)
            return;
        int size = AppContext.instance.configMgr.LoadConfig(kGuajiModel)?.Item(CurrentBoxRow(), "arrowSize") is int s
            ? s
            : 0;
        var arrow = ObjectMgr.instance.GetMoveArrow();
        arrow.SetParent(anchor);
        arrow.InitMesh(new Vector2(size, size));
        arrow.Activate(true);
    }

    // ---- the bubble ------------------------------------------------------------------------------------------------

    /// <summary>Shows the status bubble over the box, following the anchor's head point; one at a time.</summary>
    public void AddGuajiPop()
    {
        Timers.RemoveTimer(ref _showGuajiPopTiemr);
        if (statusLogic is not null || _released)
            return;
        var bubble = new OrderStatusLogic();
        statusLogic = bubble;
        bubble.Init(root =>
        {
            if (_released || statusLogic != bubble || UIManager.instance.GetSceneUIRoot() is not { } canvas)
                return;
            ReleasePopHolder();
            var holder = new Node(kPopName);
            holder.SetParent(canvas, worldPositionStays: false);
            root.SetParent(holder, worldPositionStays: false);
            _uiPop = holder;
            if (GetGuajiParentLink() is { } head)
                UIUtil.FollowObject(holder, head, true);
        });
        bubble.SetData(OrderStatus.Guaji);
    }

    public void ReleaseStatusLogic()
    {
        statusLogic?.Release();
        statusLogic = null;
        ReleasePopHolder();
    }

    void ReleasePopHolder()
    {
        if (_uiPop.IsAlive())
            Node.Destroy(_uiPop);
        _uiPop = null;
    }

    // ---- a new idle period -----------------------------------------------------------------------------------------

    void OnNewPeriod()
    {
        _guajiMaxTime = false;
        ShowTrainLeave();
        AddGuajiBox();
        InitGuajiTimer();
        InitCreatTrainTimer();
        if (!Data.guajiGuide)
            ReleaseStatusLogic();
    }

    static int Int(IReadOnlyDictionary<string, object?> row, string column, int fallback) =>
        row.TryGetValue(column, out var v) && v is int i ? i : fallback;

    /// <summary>An integer list of x, y, z in hundredths of a unit; zero where it is missing.</summary>
    static Vector3 Hundredths(IReadOnlyDictionary<string, object?> row, string column)
    {
        var list = row.TryGetValue(column, out var v) ? v as IReadOnlyList<int> : null;
        if (list is null || list.Count < 3)
            return Vector3.Zero;
        return new Vector3(list[0], list[1], list[2]) / 100f;
    }

    static string Key(int i) => i.ToString(CultureInfo.InvariantCulture);
}
