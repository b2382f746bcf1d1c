using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.Input;
using Dustwell.Engine.Rendering;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Item;
using Dustwell.Game.Scene;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Hud;

// The world-map controls: stage panel, rolling idle output and the arrows to places out of view.
public sealed partial class PnlMainLogic
{
    public const string kChapterLinkTable = "Assets/Config/BigMap/ChapterLink.asset";
    public const string kDifficultyTable = "Assets/Config/BigMap/Difficulty.asset";
    public const string kGuajiConfigTable = "Assets/Config/Guaji/GuajiConfig.asset";
    public const string kBaseResTable = "Assets/Config/Reward/BaseRes.asset";
    public const string kChapterPicFolder = "Assets/Res/UI/WorldMap/Atlas/";
    public const string kDifficultyPicFolder = "Assets/Res/UI/Main/Atlas/";
    public const float kRollMoveTime = 1f;
    public const float kRollHeight = 70f;

    /// <summary>The stages the five arrows point to, in the order of their nodes.</summary>
    public static readonly int[] kArrowStageIds = [10000, 30001, 30002, 30003, 30004];

    float _resRollTime = 4f;
    Tween? _ngeoBeforeMove;
    uint _resRollTimerId;
    readonly int[] _funcIdArr = new int[5];
    readonly string?[] _funcFullIdArr = new string?[5];
    readonly Node?[] _funcGoArr = new Node?[5];
    readonly List<Vector3> _arrowPosList = [];
    CoTask? _bigMapArrowCo;
    readonly BigMapArrowLayout _arrowLayout = new();
    readonly int[] _arrowWanted = new int[5];
    readonly int[] _arrowPlaced = new int[5];
    Vector2 _arrowFrameSize;
    PnlCurrencyLogic? _currencyBars;

    /// <summary>Where the arrows stand along their path, as last measured.</summary>
    public BigMapArrowLayout arrowLayout => _arrowLayout;

    /// <summary>The roll timer runs.</summary>
    public bool isRolling => _resRollTimerId != 0;

    static bool InBigMap => SceneMgr.self?.curScene is BigMapScene;

    void BindArrowTaps()
    {
        var v = view;
        Node?[] arrows = [v.negoFuncTown, v.negoFuncAdventure, v.negoFuncArena, v.negoFuncEscort, v.negoFuncExpedition];
        for (int i = 0; i < arrows.Length; i++)
        {
            int stage = kArrowStageIds[i];
            if (arrows[i] is { } arrow)
                SetOnClick(arrow, () => GFunc.FireEvent(EventDefines.CameraMove, new BigMapArgs(stage)));
        }
    }

    public void OnClickBtnBack() => AppContext.instance.sceneMgr.EnterScene(SceneType.Main);

    /// <summary>Selects the newest stage when it is in view; otherwise brings it into view first.</summary>
    public void OnClickBtnNewStage()
    {
        if (SceneMgr.self?.curScene is not BigMapScene scene)
            return;
        int newStage = AppContext.instance.dataMgr.GetData<BigMapData>().GetNewStage();
        if (scene.CameraIsOnNewStage(newStage))
            GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(newStage) { isFlash = false });
        else
            GFunc.FireEvent(EventDefines.LookToNewStage);
    }

    public void OnClickBtnWorldMap() => UIManager.instance.ShowPanel<PnlWorldMapLogic>(UIPanelID.WorldMap);

    public void OnClickBtnTranscript() =>
        UIManager.instance.ShowPanel<PnlSelectTranscriptLogic>(UIPanelID.SelectTranscript);

    // ---- the stage panel --------------------------------------------------------------------------------------------

    /// <summary>The newest stage's name, its chapter picture, the progress and the difficulty background.</summary>
    public void UpdateSmallMapView()
    {
        if (!hasView)
            return;
        var config = AppContext.instance.configMgr;
        var bigMap = AppContext.instance.dataMgr.GetData<BigMapData>();
        int type = (int)bigMap.GetCurDifficultyType();
        int stage = bigMap.GetNewStage();
        var text = Localization.instance;
        var mapInfo = config.LoadConfig(UIUtil.kMapInfoTable);
        var name = view.textGradeName;
        name.Value =
            type == 1
                ? UIUtil.FormatText(
                    text.GetValue("stage"),
                    text.GetValue(mapInfo?.Item(stage, "nameKey") as string ?? "")
                )
                : UIUtil.GetStageName(stage);
        if (
            mapInfo?.Item(stage, "chapter") is { } chapter
            && config.LoadConfig(kChapterLinkTable)?.Item(chapter, "img") is string img
            && img.Length > 0
        )
            LoadAssetAsync<Sprite>(
                kChapterPicFolder + img,
                sprite =>
                {
                    if (hasView && view.btnSmallMap.NodeOrNull?.GetComponent<Image>() is { } image)
                        image.Sprite = sprite;
                }
            );
        view.textSchedule.Value = UIUtil.FormatText(
            text.GetValue("progressPercent"),
            "<color=#29BF22FF>"
                + bigMap.Percent.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "%</color>"
        );
        if (config.LoadConfig(kDifficultyTable)?.Item(type, "weight") is { } weight)
            LoadAssetAsync<Sprite>(
                kDifficultyPicFolder + Convert.ToString(weight, System.Globalization.CultureInfo.InvariantCulture),
                sprite =>
                {
                    if (hasView && view.btnSmallMap.NodeOrNull?.Find("ImageBg")?.GetComponent<Image>() is { } bg)
                        bg.Sprite = sprite;
                }
            );
    }

    // ---- idle output ------------------------------------------------------------------------------------------------

    /// <summary>Each idle resource's icon and hourly rate: two lines in view, the others in the group below.</summary>
    public void UpdateGuajiResInfo()
    {
        if (!hasView)
            return;
        var config = AppContext.instance.configMgr;
        int lastPass = AppContext.instance.dataMgr.GetData<BigMapData>().GetLastPassId();
        var guajiRow = config.LoadConfig(kGuajiConfigTable)?.Item(1);
        if (guajiRow?.GetValueOrDefault("resList") is not string[] resList)
            return;
        var baseRes = config.LoadConfig(kBaseResTable);
        var guaji = AppContext.instance.dataMgr.GetData<GuajiData>();
        string format = Localization.instance.GetValue("stageProduct");
        for (int k = 0; k < resList.Length; k++)
        {
            string name = resList[k];
            string icon = baseRes?.Item(name) is not null
                ? name
                : Convert.ToString(guajiRow.GetValueOrDefault(name), System.Globalization.CultureInfo.InvariantCulture)
                    ?? name;
            int rate = lastPass == 0 ? 0 : guaji.GetGuajiResSpeed(name, 0, true);
            var group = k < 2 ? view.negoBefore : view.negoAfter;
            int index = k < 2 ? k : k - 2;
            if (group is null || index >= group.ChildCount)
                continue;
            var line = group.GetChild(index);
            AppContext
                .instance.dataMgr.GetData<ItemData>()
                .itemUIMgr.UpdateIcon(SpriteLoader, line.Find("image"), icon, false);
            if (line.Find("txt")?.GetComponent<Text>() is { } txt)
                txt.Value = UIUtil.FormatText(format, UIUtil.ConvertNum(rate));
        }
    }

    /// <summary>Every 4 s the group in view leaves upwards in 1 s while the other enters from below.</summary>
    public void ResRollEffect()
    {
        if (!hasView)
            return;
        var before = view.negoBefore;
        var after = view.negoAfter;
        RemoveTimer(ref _resRollTimerId);
        // A roll cut short by a hide leaves the groups midway: start again from the template's places.
        before.KillTweens();
        after.KillTweens();
        before.LocalPosition = Vector3.Zero;
        after.LocalPosition = new Vector3(0, -kRollHeight, 0);
        // The two rises are made now, ending where their groups stand, so that the first roll makes nothing.
        RollTween(before);
        RollTween(after);
        _resRollTimerId = AddTimer(
            _resRollTime,
            () =>
            {
                if (!before.IsAlive() || !after.IsAlive())
                    return;
                _rollLeaving = before;
                RollTween(after).Again(0, kRollMoveTime);
                _ngeoBeforeMove = RollTween(before).Again(kRollHeight, kRollMoveTime);
                (before, after) = (after, before);
            }
        );
    }

    // Each group's rise, kept for as long as its node lives: every roll runs the two again. The group that has left
    // goes back below once its rise is over.
    Tweener<float>? _rollTweenBefore;
    Tweener<float>? _rollTweenAfter;
    Node? _rollLeaving;

    Tweener<float> RollTween(Node group)
    {
        ref var kept = ref group == view.negoBefore ? ref _rollTweenBefore : ref _rollTweenAfter;
        if (kept is null || !ReferenceEquals(kept.Target, group))
            kept = NewRollTween(group);
        return kept;
    }

    // Made apart from the look-up above: a closure over the group, made where it is captured, would be made at every
    // roll even when the kept rise is taken.
    Tweener<float> NewRollTween(Node group) =>
        group
            .TweenLocalMoveY(group.LocalPosition.Y, 0)
            .OnComplete(() =>
            {
                if (_rollLeaving == group)
                    group.LocalPosition = new Vector3(0, -kRollHeight, 0);
            });

    // ---- arrows to places out of view -------------------------------------------------------------------------------

    /// <summary>Lays the arrow frame over the screen, walks its path from the anchors, and starts the arrow routine.</summary>
    public void InitBigMapArrow()
    {
        var v = view;
        Node?[] arrows = [v.negoFuncTown, v.negoFuncAdventure, v.negoFuncArena, v.negoFuncEscort, v.negoFuncExpedition];
        for (int i = 0; i < 5; i++)
        {
            _funcIdArr[i] = kArrowStageIds[i];
            _funcFullIdArr[i] = ObjectType.GetFullID<Stage>((uint)kArrowStageIds[i]);
            _funcGoArr[i] = arrows[i];
        }
        LayArrowFrame();
        ClearBigMapArrowCo();
        _bigMapArrowCo = StartTask(UpdateBigMapArrowCo());
    }

    /// <summary>Sizes the arrow frame like the screen and walks the path of its anchors.</summary>
    void LayArrowFrame()
    {
        var frame = view.negoBigMapArrow;
        if (frame.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = new Vector2(0.5f, 0.5f);
            rect.AnchorMax = new Vector2(0.5f, 0.5f);
            if (UIManager.instance.GetNormalUIRoot()?.GetComponent<RectTransform>() is { } root)
                rect.SizeDelta = root.Size;
            _arrowFrameSize = rect.Size;
        }
        var anchors = new List<Vector3>();
        for (int i = 1; i <= frame.ChildCount; i++)
            if (frame.Find("arrow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } anchor)
                anchors.Add(anchor.LocalPosition);
        BuildArrowPath(anchors, _arrowPosList);
        _arrowLayout.SetPath(_arrowPosList);
    }

    /// <summary>A window that changed size gets its frame and path again (the anchors keep to the frame's corners).</summary>
    bool ArrowFrameResized() =>
        UIManager.instance.GetNormalUIRoot()?.GetComponent<RectTransform>() is { } root
        && Vector2.DistanceSquared(root.Size, _arrowFrameSize) > 0.25f;

    /// <summary>
    /// The arrow path: from each anchor to the next (the last back to the first), one unit a step, first along x,
    /// then along y.
    /// </summary>
    public static void BuildArrowPath(IReadOnlyList<Vector3> anchors, List<Vector3> path)
    {
        path.Clear();
        for (int i = 0; i < anchors.Count; i++)
        {
            var (x, y, z) = (anchors[i].X, anchors[i].Y, anchors[i].Z);
            var next = anchors[(i + 1) % anchors.Count];
            path.Add(new Vector3(x, y, z));
            while (x + 1 < next.X)
                path.Add(new Vector3(++x, y, z));
            while (x - 1 > next.X)
                path.Add(new Vector3(--x, y, z));
            while (y + 1 < next.Y)
                path.Add(new Vector3(x, ++y, z));
            while (y - 1 > next.Y)
                path.Add(new Vector3(x, --y, z));
        }
    }

    /// <summary>Once a frame: on the world map, each unlocked target out of view gets its arrow at the screen's edge.</summary>
    public IEnumerator<object?> UpdateBigMapArrowCo()
    {
        float perAngle = _arrowPosList.Count > 0 ? 360f / _arrowPosList.Count : 360f;
        while (true)
        {
            if (isValid && isShow && InBigMap && _tweenCount < 1 && AppContext.instance.mainCamera is { } camera)
            {
                if (ArrowFrameResized())
                {
                    LayArrowFrame();
                    perAngle = _arrowPosList.Count > 0 ? 360f / _arrowPosList.Count : 360f;
                }
                var map = AppContext.instance.dataMgr.GetData<BigMapData>();
                for (int i = 0; i < _funcIdArr.Length; i++)
                    _arrowWanted[i] = PlaceArrow(i, camera, map, perAngle);
                SpreadArrows();
            }
            else
                HideAllFuncArrowGo();
            yield return null;
        }
    }

    /// <summary>Shows or hides arrow <paramref name="i"/> and turns it to its target; returns its path point, or −1.</summary>
    int PlaceArrow(int i, Camera camera, BigMapData map, float perAngle)
    {
        if (_funcGoArr[i] is not { } arrow || _funcFullIdArr[i] is not { } fullId)
            return -1;
        if (ObjectMgr.instance.TryGetObject<Stage>(fullId) is not { } stage || !map.IsUnlocked(_funcIdArr[i]))
        {
            arrow.SetActive(false);
            return -1;
        }
        var p = camera.WorldToViewportPoint(stage.GetPosition(true));
        if (p.Z < 0)
            p = new Vector3(-p.X, -p.Y, p.Z);
        bool outOfView = IsOutOfView(p.X, p.Y);
        arrow.SetActive(outOfView);
        if (!outOfView || _arrowPosList.Count == 0)
            return -1;
        float angle = ArrowAngle(p.X, p.Y);
        if (arrow.Find("imageArrow") is { } image)
            image.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * MathF.PI / 180f);
        return ArrowIndex(angle, perAngle, _arrowPosList.Count);
    }

    /// <summary>
    /// Moves the shown arrows from their places on the path to spots clear of the screen's controls and of one
    /// another, measured on the live layout. While a finger drags the map the arrows let it pass, so that an arrow
    /// sliding under the finger never cuts the drag short.
    /// </summary>
    void SpreadArrows()
    {
        if (!UpdateArrowLayout())
            return;
        _arrowLayout.Place(_arrowWanted, _arrowPlaced);
        bool letDragPass = FingerOnTheMap();
        for (int i = 0; i < _funcGoArr.Length; i++)
        {
            if (_funcGoArr[i] is not { } arrow)
                continue;
            if (arrow.GetComponent<Image>() is { } image && image.RaycastTarget == letDragPass)
                image.RaycastTarget = !letDragPass;
            if (_arrowPlaced[i] < 0)
            {
                if (_arrowWanted[i] >= 0)
                    arrow.SetActive(false);
                continue;
            }
            var spot = _arrowLayout.Spot(_arrowPlaced[i]);
            arrow.LocalPosition = new Vector3(spot, _arrowPosList[_arrowPlaced[i]].Z);
        }
    }

    /// <summary>
    /// Measures what the arrows keep clear of on the live layout: the safe area, an arrow's size and reach, and the
    /// rectangles of what this screen and the currency bar show; false without a frame or a path.
    /// </summary>
    public bool UpdateArrowLayout()
    {
        if (!hasView || view.negoBigMapArrow.GetComponent<RectTransform>() is not { } frame || _arrowLayout.count == 0)
            return false;
        float reach = 0,
            body = 0;
        foreach (var arrow in _funcGoArr)
            if (arrow?.GetComponent<RectTransform>() is { } rect)
                (reach, body) = (MathF.Max(reach, ArrowReach(arrow, frame)), MathF.Max(body, HalfSize(rect, frame)));
        _arrowLayout.BeginObstacles();
        if (mod is { } root)
            AddObstacles(root, frame);
        if (_currencyBars is not { isValid: true })
            _currencyBars = UIManager.instance.GetPanel<PnlCurrencyLogic>(UIPanelID.Currency);
        if (_currencyBars is { isShow: true, mod: { } bars })
            AddObstacles(bars, frame);
        var r = frame.Rect;
        var notch = NotchScreen.instance;
        var safe = RectF.FromMinMax(
            r.X + notch.leftValue,
            r.Y + notch.bottomValue,
            r.XMax - notch.rightValue,
            r.YMax - notch.topValue
        );
        _arrowLayout.Update(safe, reach, body);
        return true;
    }

    /// <summary>A finger is down on the map itself, not on the interface.</summary>
    static bool FingerOnTheMap() =>
        World.Current.GetSystem<InputState>() is { } input
        && input.IsPointerHeld(0)
        && EventSystem.Current is { } events
        && !events.IsPressTakenByUI(0);

    /// <summary>Adds the rectangles of what the screen shows under <paramref name="node"/>: buttons, pictures, texts; a clipped group counts whole.</summary>
    void AddObstacles(Node node, RectTransform frame)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child == frame.Node || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            bool clips = child.GetComponent<RectMask>() is not null;
            if (clips || Draws(child))
                _arrowLayout.AddObstacle(FrameRect(rect, frame));
            if (!clips)
                AddObstacles(child, frame);
        }
    }

    static bool Draws(Node node) =>
        node.GetComponent<Selectable>() is { IsActiveAndEnabled: true }
        || (
            node.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g
            && g.Color.A * g.FadeAlpha > 0.01f
            && (g is not Text text || text.Value.Length > 0)
        );

    /// <summary>A node's rectangle as drawn, in the frame's space.</summary>
    static RectF FrameRect(RectTransform rect, RectTransform frame)
    {
        var s = rect.ScreenRect;
        frame.ScreenToLocal(new Vector2(s.X, s.Y), out var a);
        frame.ScreenToLocal(new Vector2(s.XMax, s.YMax), out var b);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Half the larger side of an arrow's round button, in the frame's space.</summary>
    static float HalfSize(RectTransform rect, RectTransform frame)
    {
        var r = FrameRect(rect, frame);
        return MathF.Max(r.Width, r.Height) / 2;
    }

    /// <summary>How far from its centre anything an arrow draws reaches, its turning tip included.</summary>
    static float ArrowReach(Node arrow, RectTransform frame)
    {
        if (arrow.GetComponent<RectTransform>() is not { } rect)
            return 0;
        var c = FrameRect(rect, frame).Center;
        return FarthestCorner(arrow, c, frame);
    }

    static float FarthestCorner(Node node, Vector2 centre, RectTransform frame)
    {
        float far = 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (child.GetComponent<Graphic>() is not null)
            {
                rect.GetScreenCorners(corners);
                foreach (var corner in corners)
                    if (frame.ScreenToLocal(corner, out var local))
                        far = MathF.Max(far, Vector2.Distance(local, centre));
            }
            far = MathF.Max(far, FarthestCorner(child, centre, frame));
        }
        return far;
    }

    /// <summary>Out of view past a margin of 0.1 left, right and top and 0.4 at the bottom.</summary>
    public static bool IsOutOfView(float x, float y) => x > 1.1f || x < -0.1f || y < -0.4f || y > 1.1f;

    /// <summary>Degrees clockwise from straight up, of the direction from the view's centre.</summary>
    public static float ArrowAngle(float x, float y)
    {
        float angle = MathUtil.Angle(new Vector2(0, 1), new Vector2(x - 0.5f, y - 0.5f));
        return x - 0.5f < 0 ? 360f - angle : angle;
    }

    public static int ArrowIndex(float angle, float perAngle, int count)
    {
        int index = (int)MathF.Floor(angle / perAngle);
        return index >= count ? 0 : index;
    }

    public void HideAllFuncArrowGo()
    {
        foreach (var arrow in _funcGoArr)
            if (arrow is not null && arrow.ActiveSelf)
                arrow.SetActive(false);
    }

    /// <summary>Stops the arrow routine and forgets it.</summary>
    public void ClearBigMapArrowCo()
    {
        if (_bigMapArrowCo is { isRunning: true } task)
            task.Stop();
        _bigMapArrowCo = null;
    }
}
