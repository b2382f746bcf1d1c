using System.Globalization;
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Physics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Assign;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Fishing;
using Dustwell.Game.Hud;
using Dustwell.Game.Mission;
using Dustwell.Game.Platform;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guide;

/// <summary>
/// The tutorial's overlay: one step of one guide at a time. It finds the step's target (a control, a building, a map
/// node, a scene object, a bubble, a drag between two slots), brings it into view, waits for it, and lays a click
/// area over it with a pointing finger, a dark cover with a hole, a talk and, on strong steps, a skip button after
/// 5 s. The player's tap or drag goes on to the real target, the step is logged and the guide moves on.
/// </summary>
public sealed class PnlGuideLogic : UIBase<PnlGuideView>
{
    public const string kTemplate = "Assets/Res/UI/Guide/PnlGuide";
    public const string kInfoGuideOther = "Assets/Config/Guide/InfoGuideOther.asset";
    public const float kTimeShowJumpBtn = 5.0f;
    public const float kTimeClose = 1.0f;
    public const float kCameraMoveTime = 0.3f;
    public const string kPathFingerEffect = "Pos1/finger";
    public const string kDragEffect = "Assets/Res/Effects/Guide/ui_guide/shouzhi02";
    public const string kHeroCardPath = "Assets/Res/Art/HeroArt/{0}.png";
    public const string kDialogSound = "ui_common_dialog";
    public const string kSkipGuideValue = "skipGuide";
    public const float kDragSeconds = 2.5f;

    /// <summary>How far (squared, interface units) the click area may lie from its target before it is placed again.</summary>
    const float kFollowSlack = 0.01f;

    /// <summary>Size of the click area over a target in the world.</summary>
    public static readonly Vector2 kSizeClickArea = new(200, 200);

    GuideInfo? _guideInfo;
    int _stepId;
    GuideType _guideType;
    bool _isGuiding;
    CoTask? _coStepGuide;
    Node? _goCircleEffect;
    Node? _goClickEffect;
    Node? _goFinger;
    ImageWithHole? _imageWithHole;
    string _pathLeftFigure = "";
    string _pathRightFigure = "";
    Node? _modelLeft;
    Node? _modelRight;
    int _leftVersion;
    int _rightVersion;
    bool _isContinueGuide;
    uint _timerClose;
    uint _timerShowJumpBtn;
    RectTransform? _rectBtn;
    bool _isLongPress;
    CoTask? _followUICo;
    bool _isFollowObject;
    Node? _dragUIGo;
    Node? _dragEndGo;
    Node? _dragEffect;
    int _dragVersion;
    Tweener<Vector3>? _tweenerDragEffect;
    Building? _building;
    Stage? _stage;
    Node? _sceneObject;
    IReadOnlyDictionary<string, object?>? _step;
    bool _isStrong;
    bool _targetReady;
    bool _jumpRoomKept;
    readonly List<RaycastResult> _hits = [];

    public override UIBase Init(Action<Node>? onLoaded) => InitTemplate(kTemplate, onLoaded);

    public override void InitView()
    {
        base.InitView();
        _imageWithHole = view.negoBlack;
        PrepareJumpButton();
    }

    // The skip button shows a few seconds into a strong step, over a town at rest: its label is filled and its
    // meshes and glyphs made as the panel is built, so that its showing costs that frame nothing.
    void PrepareJumpButton()
    {
        var button = view.btnJump.Node;
        foreach (var label in button.GetComponentsInChildren<LocalizationText>(includeInactive: true))
            label.Apply();
        foreach (var graphic in button.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.Prepare();
    }

    public override void OnInit()
    {
        _goCircleEffect = view.ui_shouzhi_02;
        _goClickEffect = view.ui_shouzhi;
        _goFinger = _goClickEffect.Find(kPathFingerEffect);
        if (_guideInfo is not null)
            ShowStepGuide();
    }

    public override void BindUIEvent()
    {
        base.BindUIEvent();
        AddClick(view.btnJump, OnClickBtnJump);
        var click = SetOnClick(
            view.negoOnClick,
            () =>
            {
                if (!_isLongPress)
                    OnClickBtn();
            }
        );
        click.SetOnPointerDown(e =>
        {
            if (_isLongPress && TargetHandler() is { } handler)
                handler.OnPointerDown(e);
        });
        click.SetOnPointerUp(e =>
        {
            if (_isLongPress && TargetHandler() is { } handler)
                handler.OnPointerUp(e);
        });
        var drag = SetOnClick(view.negoDragStart, () => { });
        drag.SetOnPointerDown(e => DragHandler()?.OnPointerDown(e));
        drag.SetOnBeginDrag(e => DragHandler()?.OnBeginDrag(e));
        drag.SetOnDrag(e => DragHandler()?.OnDrag(e));
        drag.SetOnEndDrag(e => DragHandler()?.OnEndDrag(e));
        drag.SetOnPointerUp(OnDragPointerUp);
    }

    public override void ReleaseEvent()
    {
        UIEventHandler.Clear(view.negoOnClick);
        base.ReleaseEvent();
    }

    public override void OnShow(bool show)
    {
        if (show)
            return;
        RemoveTimer(ref _timerClose);
        RemoveTimer(ref _timerShowJumpBtn);
        StopFollow();
        _coStepGuide?.Stop();
        _coStepGuide = null;
        RemoveDragEffect();
        _isGuiding = false;
    }

    public override void Release()
    {
        _goFinger = null;
        ReturnFigure(ref _modelLeft);
        ReturnFigure(ref _modelRight);
        _leftVersion++;
        _rightVersion++;
        base.Release();
    }

    // ---- what the guide's task and other features call --------------------------------------------------------------

    /// <summary>Offers a guide's current step; ignored while a step is on screen.</summary>
    public void SetGuideInfo(GuideInfo guideInfo)
    {
        if (_isGuiding)
            return;
        _guideInfo = guideInfo;
        if (hasView)
            ShowStepGuide();
    }

    /// <summary>Takes the guide's step off the screen, unless the grace after a continued step is still running.</summary>
    public void CloseGuide(string id)
    {
        if (isShow && _guideInfo?.id == id && _timerClose == TimerManager.kInvalidTimerID)
            Close();
    }

    /// <summary>A step of the dark cover is on screen: the town and the world map then refuse pinch zoom.</summary>
    public bool IsStrongGuide() =>
        isShow
        && _guideInfo is { } guide
        && guide.stepIndex < guide.arrStepId.Length
        && Int(StepRow(guide.arrStepId[guide.stepIndex]), "isStrong") == 1;

    /// <summary>The guide whose step is shown, and its step id.</summary>
    public (string GuideId, int StepId) current => (_guideInfo?.id ?? "", _stepId);

    public bool isGuiding => _isGuiding;

    public void ShowStepGuide()
    {
        _coStepGuide?.Stop();
        _coStepGuide = null;
        if (_guideInfo is not { } guide || guide.stepIndex >= guide.arrStepId.Length)
            return;
        _stepId = guide.arrStepId[guide.stepIndex];
        _coStepGuide = new CoTask(CoShowStepGuide(_stepId), null, "", CotaskType.None);
    }

    // ---- one step -------------------------------------------------------------------------------------------------

    IEnumerator<object?> CoShowStepGuide(int stepId)
    {
        _isGuiding = true;
        RemoveTimer(ref _timerClose);
        RemoveTimer(ref _timerShowJumpBtn);
        StopFollow();
        RemoveDragEffect();
        if (!_isContinueGuide)
            view.negoTalk.SetActive(false);
        view.negoOnClick.SetActive(false);
        view.negoDrag.SetActive(false);
        _imageWithHole?.SetMaskNull();
        _goCircleEffect?.SetActive(false);
        _goClickEffect?.SetActive(false);
        view.btnJump.Node.SetActive(false);
        _isLongPress = false;
        _targetReady = false;

        _step = StepRow(stepId);
        _guideType = (GuideType)Int(_step, "type");
        int strong = Int(_step, "isStrong");
        _isStrong = strong == 1;
        view.negoRayBlock.SetActive(strong != 0);
        view.negoBlack.Node.SetActive(_isStrong);
        if (strong != 0 && !_jumpRoomKept)
        {
            // The panel has its place now: its canvas keeps room for the skip button from here on.
            Canvas.KeepRoomFor(view.btnJump.Node);
            _jumpRoomKept = true;
        }
        if (strong != 0)
            _timerShowJumpBtn = SetTimeOut(
                kTimeShowJumpBtn,
                () =>
                {
                    _timerShowJumpBtn = TimerManager.kInvalidTimerID;
                    if (isShow)
                        view.btnJump.Node.SetActive(true);
                }
            );

        _rectBtn = null;
        _building = null;
        _stage = null;
        _sceneObject = null;
        var town = AppContext.instance.sceneMgr.curScene as MainScene;
        var buildings = AppContext.instance.dataMgr.GetData<BuildingData>();

        switch (_guideType)
        {
            case GuideType.UIGuide:
                yield return FindUITarget();
                break;
            case GuideType.TextGuide:
                view.negoOnClick.LocalPosition = Vector3.Zero;
                var parent = view.negoOnClick.Parent!.Rect();
                while (parent.Size.X == 0 && parent.Size.Y == 0)
                    yield return null;
                view.negoOnClick.Rect().SizeDelta = parent.Size;
                int textBuilding = Int(_step, "buildType1");
                if (textBuilding != 0 && town is not null)
                    yield return town.MoveCameraToBuilding((uint)buildings.GetBidByType(textBuilding), 0, 0);
                break;
            case GuideType.BuildGuide:
            {
                int type = Int(_step, "buildType2");
                int bid;
                while ((bid = buildings.GetBidByType(type)) == 0)
                    yield return null;
                // The building's record may come before its object: wait for the object too.
                while ((_building = ObjectMgr.instance.TryGetObject<Building>((uint)bid)) is null)
                    yield return null;
                if (town is not null)
                    yield return town.MoveCameraToBuilding((uint)bid, 0, 0);
                PlaceOnWorld(_building.rootObject);
                break;
            }
            case GuideType.MapGuide:
            {
                int node = Int(_step, "bigMapNode");
                while ((_stage = ObjectMgr.instance.TryGetObject<Stage>((uint)node)) is null)
                    yield return null;
                GFunc.FireEvent(EventDefines.CameraMove, new BigMapArgs(node));
                yield return Wait.Seconds(kCameraMoveTime);
                PlaceOnWorld(_stage.rootObject);
                break;
            }
            case GuideType.SceneGo:
            {
                var cameraAt = SceneObjectNames(Str(_step, "sceneCameraPos"));
                if (town is not null && FindSceneObject(World.Current.ActiveScene, cameraAt) is { } at)
                    yield return town.MoveCameraToGridPos(at.Position, kCameraMoveTime, null);
                var clickAt = SceneObjectNames(Str(_step, "sceneClickPos"));
                while ((_sceneObject = FindSceneObject(World.Current.ActiveScene, clickAt)) is null)
                    yield return null;
                PlaceOnWorld(_sceneObject);
                break;
            }
            case GuideType.FullSceneBid:
            {
                int type = Int(_step, "buildType6");
                while (
                    (_building = (AppContext.instance.sceneMgr.curScene as FullBuildScene)?.GetBuildingByType(type))
                        is null
                )
                    yield return null;
                if (AppContext.instance.sceneMgr.curScene is FullBuildScene showcase)
                    yield return showcase.MoveCameraToBuilding(_building.id, 0, 0);
                PlaceOnWorld(_building.rootObject);
                break;
            }
            case GuideType.DragAssign:
                yield return FindDragTargets(town, buildings);
                LayOutDrag();
                break;
            case GuideType.QuickAssign:
            {
                var quick = IntList(_step, "quickAssign");
                if (quick.Length < 2)
                    break;
                Node? slot = null;
                while ((slot = BubbleOf(quick[0], buildings)?.GetAssignIndexGo(quick[1] - 1)) is null)
                    yield return null;
                yield return PlaceOnUI(slot);
                break;
            }
            case GuideType.BuildingBubble:
            {
                int type = Int(_step, "buildType9");
                while ((_building = BuildingOfType(type, buildings)) is null)
                    yield return null;
                var building = _building;
                _building = null;
                if (town is not null)
                    yield return town.MoveCameraToBuilding(building.id, 0, 0);
                var bubble = building.bubbleLogic;
                while (bubble.GetIconGo() is null && bubble.GetUpgradeGo() is null)
                    yield return null;
                while (
                    !(bubble.GetIconGo()?.ActiveInHierarchy ?? false)
                    && !(bubble.GetUpgradeGo()?.ActiveInHierarchy ?? false)
                )
                    yield return null;
                var target = bubble.GetIconGo() is { ActiveInHierarchy: true } icon ? icon : bubble.GetUpgradeGo()!;
                yield return PlaceOnUI(target);
                break;
            }
            case GuideType.GuajiBubble:
            {
                if (town?.guajiMgr?.guajiParent is { } area)
                    yield return town.MoveCameraToGridPos(area.Position, kCameraMoveTime, null);
                Node? result = null;
                while (
                    (result = (AppContext.instance.sceneMgr.curScene as MainScene)?.guajiMgr?.statusLogic?.GetResGo())
                        is null
                )
                    yield return null;
                yield return PlaceOnUI(result);
                break;
            }
        }
        LayOutStep();
        if (_guideType == GuideType.DelayGuide)
        {
            view.negoBlack.Node.SetActive(false);
            yield return Wait.Seconds(Int(_step, "delayTime") / 1000f);
            OnClickBtn();
        }
    }

    IEnumerator<object?> FindUITarget()
    {
        var path = Str(_step, "btnPath");
        var uids = StrList(_step, "uid");
        string uid = uids.Length > 0 ? uids[0] : "";
        int childIndex = Int(_step, "childIndex");
        var childPath = Str(_step, "childBtnPath");
        _isLongPress = Int(_step, "isLongPress") == 1;
        if (uid == nameof(UIPanelID.Main) && path.Contains("negoBtnList", StringComparison.Ordinal))
        {
            PnlMainLogic? main;
            while ((main = UIManager.instance.GetPanel<PnlMainLogic>(UIPanelID.Main)) is not { isBtnsVisible: true })
                yield return null;
            while (!main.isBtnListShow)
            {
                main.ShowBtnList();
                yield return null;
            }
        }
        Node? node = null;
        // A panel that is not shown yet, or a control it has not made yet, is waited for.
        while (true)
        {
            node = UIManager.instance.GetGoByUid(uid)?.Find(path);
            if (node is not null && childIndex != 0)
                node = node.ChildCount >= childIndex ? node.GetChild(childIndex - 1) : null;
            if (node is not null && childPath.Length > 0)
                node = node.Find(childPath);
            if (node is { ActiveInHierarchy: true })
                break;
            yield return null;
        }
        yield return PlaceOnUI(node);
    }

    /// <summary>Waits for the target's layout, then lays the click area over it; the target becomes the followed one.</summary>
    IEnumerator<object?> PlaceOnUI(Node target)
    {
        var rect = target.Rect();
        _rectBtn = rect;
        while (rect.IsAlive() && rect.Size.X == 0 && rect.Size.Y == 0)
            yield return null;
        if (!rect.IsAlive())
            yield break;
        view.negoOnClick.Position = TargetCenter(rect);
        view.negoOnClick.Rect().SizeDelta = new Vector2(rect.Size.X - 1, rect.Size.Y - 1);
        _targetReady = true;
    }

    void PlaceOnWorld(Node target)
    {
        view.negoOnClick.Rect().SizeDelta = kSizeClickArea;
        var local = GetSceneGoLocalPos(target, view.negoOnClick.Parent!.Rect());
        view.negoOnClick.LocalPosition = new Vector3(local, 0);
        _targetReady = true;
    }

    IEnumerator<object?> FindDragTargets(MainScene? town, BuildingData buildings)
    {
        _dragUIGo = _dragEndGo = null;
        var first = IntList(_step, "dragAssign1");
        if (first.Length >= 4)
        {
            Building? from = null,
                to = null;
            while (
                (from = BuildingOfType(first[0], buildings)) is null
                || (to = BuildingOfType(first[2], buildings)) is null
            )
                yield return null;
            if (town is not null)
                yield return town.MoveCameraToGridPos(
                    (from.rootObject.Position + to.rootObject.Position) / 2,
                    kCameraMoveTime,
                    null
                );
            // A drag from an empty slot carries nothing: the hero a step before sent there is waited for.
            while (
                !from.bubbleLogic.HasSlotHero(first[1] - 1)
                || (_dragUIGo = from.bubbleLogic.GetAssignIndexGo(first[1] - 1)) is null
            )
                yield return null;
            while ((_dragEndGo = to.bubbleLogic.GetAssignIndexGo(first[3] - 1)) is null)
                yield return null;
            // The slots float over their buildings, a tall building's far up: with the buildings in the middle of
            // the screen one slot can lie under its edge or the bars along it, so the slots themselves are brought
            // to the middle, once they have followed the first slide.
            if (town is not null)
            {
                yield return null;
                yield return town.MoveCameraToShow(_dragUIGo, _dragEndGo, kCameraMoveTime);
            }
        }
        var second = IntList(_step, "dragAssign2");
        if (second.Length >= 3)
        {
            Node? hero = null,
                slot = null;
            while (
                (hero = UIManager.instance.GetPanel<PnlAssignInfoLogic>(UIPanelID.AssignInfo)?.GetHeroGo(second[0] - 1))
                    is null
            )
                yield return null;
            while (
                (
                    slot = UIManager
                        .instance.GetPanel<PnlAssignInfoLogic>(UIPanelID.AssignInfo)
                        ?.GetAssignGo(second[1], second[2])
                )
                    is null
            )
                yield return null;
            yield return Wait.Seconds(0.4f);
            _dragUIGo = hero;
            _dragEndGo = slot;
        }
    }

    void LayOutDrag()
    {
        if (_dragUIGo is null || _dragEndGo is null)
            return;
        var start = view.negoDragStart;
        var end = view.negoDragEnd;
        var source = _dragUIGo.Rect();
        var target = _dragEndGo.Rect();
        start.Position = TargetCenter(source);
        start.Rect().SizeDelta = source.Size;
        end.Position = _dragEndGo.Position;
        end.Rect().SizeDelta = target.Size;
        view.negoDrag.SetActive(true);
        int version = ++_dragVersion;
        SpawnObjectAsync(
            kDragEffect,
            effect =>
            {
                if (version != _dragVersion || !isShow)
                {
                    loader.DespawnObject(effect);
                    return;
                }
                RemoveDragEffect(keepVersion: true);
                _dragEffect = effect;
                effect.SetParent(view.negoDrag, worldPositionStays: false);
                effect.LocalPosition = start.LocalPosition;
                _tweenerDragEffect = effect
                    .TweenLocalMove(end.LocalPosition, kDragSeconds)
                    .SetEase(Ease.InOutExpo)
                    .SetLoops(-1, LoopType.Restart);
            }
        );
    }

    void LayOutStep()
    {
        var type = _guideType;
        if (type is not (GuideType.DelayGuide or GuideType.DragAssign))
            view.negoOnClick.SetActive(true);
        if (_isStrong && _imageWithHole is { } hole)
        {
            var at = view.negoOnClick.LocalPosition;
            var size = view.negoOnClick.Rect().Size;
            switch (type)
            {
                case GuideType.UIGuide when Int(_step, "isRound") == 1:
                    hole.SetMaskRound(new Vector2(at.X, at.Y), size.X);
                    break;
                case GuideType.UIGuide:
                case GuideType.QuickAssign:
                    hole.SetMaskRectangle(new Vector2(at.X, at.Y), size);
                    break;
                case GuideType.TextGuide:
                    hole.SetMaskNull();
                    break;
                case GuideType.BuildGuide or GuideType.MapGuide or GuideType.SceneGo or GuideType.FullSceneBid:
                    hole.SetMaskRound(new Vector2(at.X, at.Y), 150);
                    break;
            }
        }
        if (type is not (GuideType.TextGuide or GuideType.DelayGuide or GuideType.DragAssign))
        {
            _goCircleEffect?.SetActive(Int(_step, "showCircleEffect") == 1);
            _goClickEffect?.SetActive(true);
            SetFingerDirection(Int(_step, "fingerDire"));
            if (_rectBtn is not null)
                _followUICo = new CoTask(FollowBtnCo(_rectBtn, _isStrong), null, "", CotaskType.None);
            else if ((_building?.rootObject ?? _stage?.rootObject ?? _sceneObject) is { } world)
            {
                // The last target set wins: a scene object over a stage over a building.
                var followed = _sceneObject ?? _stage?.rootObject ?? world;
                var follow = UIUtil.FollowObject(view.negoOnClick, followed, followScale: false);
                follow.Enabled = true;
                _isFollowObject = true;
            }
        }
        // A step without a text hides the talk a continued step kept up, rather than leaving the last step's words.
        bool talks = Str(_step, "dialogueKey").Length > 0;
        view.negoTalk.SetActive(talks);
        if (talks)
            ShowTalk();
    }

    void SetFingerDirection(int direction)
    {
        if (_goFinger is null || _goClickEffect is null)
            return;
        var anchor = _goClickEffect.Find("Pos" + direction.ToString(CultureInfo.InvariantCulture)) ?? _goFinger.Parent;
        if (anchor is null)
            return;
        _goFinger.SetParent(anchor, worldPositionStays: false);
        _goFinger.LocalPosition = Vector3.Zero;
        _goFinger.LocalRotation = Quaternion.Identity;
    }

    // ---- completing a step ----------------------------------------------------------------------------------------

    /// <summary>The player did what the step asked: pass it on, log it, and move the guide on.</summary>
    public void OnClickBtn()
    {
        RemoveTimer(ref _timerClose);
        RemoveTimer(ref _timerShowJumpBtn);
        StopFollow();
        var routine = _coStepGuide;
        _coStepGuide = null;
        routine?.Stop();
        _isContinueGuide = IsContinueGuide();
        view.btnJump.Node.SetActive(false);
        view.negoOnClick.SetActive(false);
        view.negoDrag.SetActive(false);
        _imageWithHole?.SetMaskNull();
        if (_isContinueGuide)
            _timerClose = SetTimeOut(
                kTimeClose,
                () =>
                {
                    _timerClose = TimerManager.kInvalidTimerID;
                    if (!isShow)
                        return;
                    view.negoBlack.Node.SetActive(false);
                    view.negoTalk.SetActive(false);
                    Close();
                }
            );
        if (Int(Knobs(), "fishStep") is var fish and not 0 && fish == _stepId)
            UIManager.instance.ShowPanel<PnlFishingLogic>(UIPanelID.Fishing);
        // A target still awaited has no click area of its own yet: a skip then passes nothing on.
        if (_targetReady)
            switch (_guideType)
            {
                case GuideType.BuildGuide or GuideType.MapGuide or GuideType.SceneGo or GuideType.FullSceneBid:
                    OnTapSceneModel();
                    break;
                case GuideType.UIGuide or GuideType.QuickAssign or GuideType.BuildingBubble or GuideType.GuajiBubble:
                    DealUIEvent();
                    break;
            }
        _targetReady = false;
        if (_guideInfo is { } guide)
        {
            if (guide.stepIndex < guide.arrStepId.Length)
                ClientServices.current.AskRPC(
                    new Protocol.Messages.guide.req_log
                    {
                        guide_id = guide.id,
                        guide_step = guide.arrStepId[guide.stepIndex],
                    }
                );
            guide.stepIndex++;
        }
        if (!_isContinueGuide)
            Close();
        _isGuiding = false;
    }

    /// <summary>Whether the next step can follow on without the overlay closing between them.</summary>
    public bool IsContinueGuide()
    {
        if (_guideInfo is not { } guide || guide.stepIndex + 1 >= guide.arrStepId.Length)
            return false;
        var now = StepRow(guide.arrStepId[guide.stepIndex]);
        var next = StepRow(guide.arrStepId[guide.stepIndex + 1]);
        var uids = StrList(next, "uid");
        bool panelOk = uids.Length == 0 || Contains(uids, UIManager.instance.GetTopUid());
        var type = (GuideType)Int(next, "type");
        if (
            panelOk
            && (
                type is GuideType.UIGuide or GuideType.TextGuide or GuideType.DelayGuide
                || Str(next, "scene") == Str(now, "scene")
            )
        )
            return true;
        return Int(now, "isStrong") == 1 && Int(next, "isStrong") == 1;
    }

    /// <summary>The skip button: the step completes as if done, and enough presses offer to skip the tutorial.</summary>
    public void OnClickBtnJump()
    {
        var guide = _guideInfo;
        OnClickBtn();
        var data = AppContext.instance.dataMgr.GetData<GuideData>();
        data.skipCnt++;
        if (guide is null || !data.CanSkip(guide.id) || data.skipCnt < Int(Knobs(), "skipCnt"))
            return;
        var text = Localization.instance;
        UIUtil.NewConfirmDlg(
            new ConfirmDlg
            {
                contentStr = text.GetValue("skiptips"),
                leftBtnStr = text.GetValue("cancel"),
                rightBtnStr = text.GetValue("confirm"),
                onLeftBtn = () => data.skipCnt = 0,
                onRightBtn = () =>
                {
                    AppContext
                        .instance.dataMgr.GetData<RedData>()
                        .AddDataByRedName(GuideData.kSkipGuide, kSkipGuideValue);
                    AppContext.instance.dataMgr.GetData<GuideData>().RemoveSkipGuide();
                },
            }
        );
    }

    // ---- passing the gesture on -----------------------------------------------------------------------------------

    UIEventHandler? TargetHandler() => _rectBtn.IsAlive() ? _rectBtn.Node.GetComponent<UIEventHandler>() : null;

    UIEventHandler? DragHandler() => _dragUIGo.IsAlive() ? UIEventHandler.Get(_dragUIGo) : null;

    /// <summary>The tap goes to the interface target as the player's own would: its handlers, button, toggle, press and sound.</summary>
    void DealUIEvent()
    {
        if (!_rectBtn.IsAlive())
            return;
        var target = _rectBtn.Node;
        var data = PointerEventData.Synthetic(0, _rectBtn.LocalToScreen(LocalCenter(_rectBtn)));
        data.PointerPress = target;
        if (target.GetComponent<UIEventHandler>() is { } handler)
        {
            handler.InvokeOnClick();
            handler.InvokeOnPointerDown();
            handler.InvokeOnPointerUp();
        }
        target.GetComponent<Button>()?.Press();
        target.GetComponent<Toggle>()?.OnPointerClick(data);
        if (target.GetComponent<TweenComp>() is { } tween)
        {
            tween.OnPointerDown(data);
            tween.OnPointerUp(data);
        }
        target.GetComponent<AudioComp>()?.OnPointerClick(data);
    }

    /// <summary>The tap goes to the world: a ray from the main camera through the click area, to the scene's tap.</summary>
    void OnTapSceneModel()
    {
        var screen = UINode.WorldToScreen(view.negoOnClick);
        if (AppContext.instance.mainCamera is not { } camera)
            return;
        var mask = AppContext.instance.inputProxy?.raycastMask ?? Engine.Rendering.Layers.DefaultRaycastLayers;
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, mask))
            return;
        if (AppContext.instance.sceneMgr.curScene is { IsTouchEnabled: true } scene)
            scene.OnTap(screen, hit.Node);
    }

    void OnDragPointerUp(PointerEventData e)
    {
        if (!_dragUIGo.IsAlive() || !_dragEndGo.IsAlive())
            return;
        EventSystem.Current?.RaycastAll(e.Position, _hits);
        foreach (var hit in _hits)
            if (hit.Node == _dragEndGo || IsUnder(hit.Node, _dragEndGo))
            {
                DragHandler()?.OnPointerUp(e);
                OnClickBtn();
                return;
            }
    }

    // ---- the talk ---------------------------------------------------------------------------------------------------

    void ShowTalk()
    {
        AudioManager.instance.Play2DAudio(kDialogSound);
        var text = Localization.instance.GetValue(Str(_step, "dialogueKey"));
        bool right =
            _guideType == GuideType.TextGuide ? Int(_step, "talkSide") == 1 : view.negoOnClick.LocalPosition.X < 0;
        view.negoMiniTalk.SetActive(false);
        view.negoTalkLeft.SetActive(false);
        view.negoTalkRight.SetActive(false);
        var figure = Str(_step, "figurePath");
        if (figure.Length == 0)
            ShowMiniTalk(text);
        else if (right)
            ShowRightTalk(text, figure);
        else
            ShowLeftTalk(text, figure);
    }

    /// <summary>The small box with no figure: a hero's picture when the step names one, at the step's place.</summary>
    void ShowMiniTalk(string text)
    {
        view.negoMiniTalk.SetActive(true);
        // The hero's picture stays hidden until it has arrived: the element has no picture of its own to show.
        var picture = Str(_step, "miniTalkPath");
        Hero.Display.SpriteRequest.Load(
            LoadAssetAsync<Sprite>,
            view.imgMiniHero,
            picture.Length > 0 ? string.Format(CultureInfo.InvariantCulture, kHeroCardPath, picture) : null,
            hideUntilLoaded: true
        );
        view.textMiniTalk.Value = text;
        var pos = IntList(_step, "miniTalkPos");
        view.negoMiniTalk.Rect().AnchoredPosition = pos.Length >= 2 ? new Vector2(pos[0], pos[1]) : Vector2.Zero;
    }

    /// <summary>The figure on the left with its bubble above or below, raised by the step's offset.</summary>
    void ShowLeftTalk(string text, string figure)
    {
        ShowSide(view.negoTalkLeft, view.negoLeftDown, view.negoLeftUp, view.textLeftDown, view.textLeftUp, text);
        ShowFigure(
            figure,
            Int(_step, "figureOffset"),
            view.negoLeftFigure,
            ref _pathLeftFigure,
            ref _modelLeft,
            ref _leftVersion,
            true
        );
    }

    /// <summary>The figure on the right, lowered by the step's offset where the left one is raised.</summary>
    void ShowRightTalk(string text, string figure)
    {
        ShowSide(view.negoTalkRight, view.negoRightDown, view.negoRightUp, view.textRightDown, view.textRightUp, text);
        ShowFigure(
            figure,
            -Int(_step, "figureOffset"),
            view.negoRightFigure,
            ref _pathRightFigure,
            ref _modelRight,
            ref _rightVersion,
            false
        );
    }

    /// <summary>One side's box, with the text in the lower bubble when the step puts it down, else in the upper.</summary>
    void ShowSide(Node side, Node downBox, Node upBox, Text downText, Text upText, string text)
    {
        bool down = Int(_step, "isTalkDown") == 1;
        side.SetActive(true);
        downBox.SetActive(down);
        upBox.SetActive(!down);
        (down ? downText : upText).Value = text;
    }

    void ShowFigure(string name, int y, Node holder, ref string path, ref Node? model, ref int version, bool left)
    {
        if (name == path)
        {
            if (model.IsAlive())
                SetFigureY(model, y);
            return;
        }
        ReturnFigure(ref model);
        path = name;
        int asked = ++version;
        SpawnObjectAsync(
            string.Format(CultureInfo.InvariantCulture, AppConst.KFigurePath, name),
            figure =>
            {
                // Only the latest figure asked for a side is kept; a late one, or one for a closed panel, goes back.
                if (asked != (left ? _leftVersion : _rightVersion) || !isValid || !holder.IsAlive())
                {
                    loader.DespawnObject(figure);
                    return;
                }
                if (left)
                {
                    ReturnFigure(ref _modelLeft);
                    _modelLeft = figure;
                }
                else
                {
                    ReturnFigure(ref _modelRight);
                    _modelRight = figure;
                }
                figure.SetParent(holder, worldPositionStays: false);
                SetFigureY(figure, y);
            }
        );
    }

    static void SetFigureY(Node figure, int y)
    {
        if (figure.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        else
            figure.LocalPosition = new Vector3(figure.LocalPosition.X, y, figure.LocalPosition.Z);
    }

    void ReturnFigure(ref Node? figure)
    {
        if (figure.IsAlive())
            loader.DespawnObject(figure);
        figure = null;
    }

    /// <summary>The side's figure on screen, for the gallery and tests.</summary>
    public Node? leftModel => _modelLeft;

    public Node? rightModel => _modelRight;

    // ---- following ------------------------------------------------------------------------------------------------

    IEnumerator<object?> FollowBtnCo(RectTransform rectBtn, bool isBlack)
    {
        var click = view.negoOnClick;
        while (rectBtn.IsAlive())
        {
            // Placed again only when it no longer lies on the target: setting the place marks the click area, its
            // ring and its finger as moved, and their canvas is then laid out and drawn anew. It is compared where it
            // shows, not with the last place set, since the overlay itself may move under it: a step shown as the
            // panel loads is placed before the panel hangs under its layer, half a screen from where it then shows.
            var centre = TargetCenter(rectBtn);
            if (Vector3.DistanceSquared(click.Position, centre) > kFollowSlack)
            {
                click.Position = centre;
                if (isBlack && _imageWithHole is { } hole)
                {
                    var at = click.LocalPosition;
                    hole.SetCenterPos(new Vector2(at.X, at.Y));
                }
            }
            yield return null;
        }
    }

    void StopFollow()
    {
        _followUICo?.Stop();
        _followUICo = null;
        if (_isFollowObject && hasView && view.negoOnClick.GetComponent<UIFollow>() is { } follow)
            follow.Enabled = false;
        _isFollowObject = false;
    }

    void RemoveDragEffect(bool keepVersion = false)
    {
        if (!keepVersion)
            _dragVersion++;
        _tweenerDragEffect?.Kill();
        _tweenerDragEffect = null;
        if (_dragEffect.IsAlive())
            loader.DespawnObject(_dragEffect);
        _dragEffect = null;
    }

    /// <summary>From a rectangle's pivot to its centre, in its own units.</summary>
    public static Vector3 GetOffsetByPivot(RectTransform rect) =>
        new((0.5f - rect.Pivot.X) * rect.Size.X, (0.5f - rect.Pivot.Y) * rect.Size.Y, 0);

    static Vector2 LocalCenter(RectTransform rect)
    {
        var offset = GetOffsetByPivot(rect);
        return new Vector2(offset.X, offset.Y);
    }

    /// <summary>
    /// The world place of a rectangle's centre: its position plus the pivot offset, carried through the rectangle's
    /// own scale and turn so that a scaled or turned target is met where it shows.
    /// </summary>
    public static Vector3 TargetCenter(RectTransform rect) =>
        Vector3.Transform(GetOffsetByPivot(rect), rect.Node.LocalToWorld);

    /// <summary>
    /// A world object's place on screen, as a local point of the rectangle the click area is placed in. The main
    /// canvas's own points count from its lower left corner while the overlay's count from the screen's middle: a
    /// point of the one set in the other lay half a screen off, and the hole cut there stayed off.
    /// </summary>
    public static Vector2 GetSceneGoLocalPos(Node obj, RectTransform into)
    {
        if (AppContext.instance.mainCamera is not { } camera)
            return Vector2.Zero;
        var screen = camera.WorldToScreenPoint(obj.Position);
        return into.ScreenToLocal(new Vector2(screen.X, screen.Y), out var local) ? local : Vector2.Zero;
    }

    // ---- tables -----------------------------------------------------------------------------------------------------

    static Building? BuildingOfType(int type, BuildingData buildings)
    {
        int bid = buildings.GetBidByType(type);
        return bid == 0 ? null : ObjectMgr.instance.TryGetObject<Building>((uint)bid);
    }

    static PnlBuildingBubbleLogic? BubbleOf(int type, BuildingData buildings) =>
        BuildingOfType(type, buildings) is { hasBubbleLogic: true } b ? b.bubbleLogic : null;

    static IReadOnlyDictionary<string, object?>? StepRow(int stepId) =>
        AppContext.instance.configMgr.LoadConfig(GuideData.kGuideStep)?.Item(stepId);

    static IReadOnlyDictionary<string, object?>? Knobs() =>
        AppContext.instance.configMgr.LoadConfig(kInfoGuideOther)?.Item(1);

    static bool IsUnder(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor)
                return true;
        return false;
    }

    static bool Contains(string[] list, string value)
    {
        foreach (var item in list)
            if (item == value)
                return true;
        return false;
    }

    static string Str(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string ?? "";

    static int Int(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) is int i ? i : 0;

    static string[] StrList(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as string[] ?? [];

    static int[] IntList(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) as int[] ?? [];

    /// <summary>
    /// The names a scene step may point at, "|" between them: a building whose model changes with its level is named
    /// by each of its models, so that the step finds it at whatever level the town has it.
    /// </summary>
    internal static string[] SceneObjectNames(string names) =>
        names.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The first of the names that an active node of the scene carries; none while none is there.</summary>
    internal static Node? FindSceneObject(Dustwell.Engine.Core.Scene scene, string[] names)
    {
        foreach (var name in names)
            if (scene.FindActive(name) is { } found)
                return found;
        return null;
    }
}
