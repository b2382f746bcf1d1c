using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Fishing;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.Shadow;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Town;

/// <summary>The town's camera flights and close-ups, and the nodes it keeps for the idle rewards and the fishing spot.</summary>
public partial class MainScene
{
    static readonly Vector3 kFlightStartEuler = new(0, 135.5f, 0);
    const float kFlightTime = 1.5f;
    const float kShortFlightTime = 0.5f;

    /// <summary>How high up the screen, as a share of its height, two elements shown together meet.</summary>
    const float kShowHeight = 0.55f;

    /// <summary>Slides at most, the share of the ground's distance each takes, and the pixels that are near enough.</summary>
    const int kShowTries = 4;
    const float kShowShare = 0.7f;
    const float kShowNear = 24;

    public override void PlayEnterSceneEffect()
    {
        UIManager.instance.ShowSceneUILayer(false);
        _switching = true;
        StartTask(PlayCameraAnimation(AppContext.instance.sceneMgr.GetPreSceneCamPos()), "EnterSceneEffect");
        if (AppContext.instance.sceneMgr.GetLastScene() == SceneType.BigMap && sceneCamera is { } camera)
        {
            camera.FieldOfView = 34;
            StartTask(MoveCameraFieldOfView(25, 0.7f), "CameraFieldOfView");
        }
    }

    /// <summary>
    /// The entry flight: from another scene's saved camera position the camera flies in level and tilts down in
    /// 1.5 s; without one it holds the final pose for 0.5 s.
    /// </summary>
    public IEnumerator<object?> PlayCameraAnimation(Vector3 startPos)
    {
        _switching = true;
        var startEuler = kFlightStartEuler;
        float duration = kFlightTime;
        if (startPos == Vector3.Zero)
        {
            startPos = kCameraPos;
            startEuler = kCameraEuler;
            duration = kShortFlightTime;
        }
        if (sceneCamera is { } camera)
        {
            var node = camera.Node;
            node.LocalPosition = startPos;
            node.LocalEulerAngles = startEuler;
            node.TweenLocalMove(kCameraPos, duration).SetEase(Ease.InQuart);
            var turn = node.TweenLocalRotate(kCameraEuler, duration).SetEase(Ease.InOutQuad);
            turn.OnComplete(() => UIManager.instance.ShowSceneUILayer(true));
            yield return turn;
        }
        else
            UIManager.instance.ShowSceneUILayer(true);
        if (_released)
            yield break;
        _switching = false;
        GFunc.FireEvent(EventDefines.PlayEnterSceneEffectFinished);
    }

    public override void PlayExitSceneEffect() => StartTask(MoveCameraFieldOfView(25, 0.7f), "CameraFieldOfView");

    /// <summary>Slides the camera, keeping its height and angles, until it looks at a building (plus an offset).</summary>
    public IEnumerator<object?> MoveCameraToBuilding(uint bid, float buildOffsetX, float buildOffsetZ)
    {
        if (GetBuilding(bid) is not { } building)
            yield break;
        _switching = true;
        _camCtrl?.Stop();
        var aim = building.GetPosition() + new Vector3(buildOffsetX, 0, buildOffsetZ);
        yield return SlideCameraTo(aim, 0.3f);
        _switching = false;
    }

    /// <summary>The same slide towards a world point over a given time, then the callback.</summary>
    public IEnumerator<object?> MoveCameraToGridPos(Vector3 pos, float duration, Action? callBack)
    {
        _switching = true;
        _camCtrl?.Stop();
        yield return SlideCameraTo(pos, duration);
        callBack?.Invoke();
        _switching = false;
    }

    /// <summary>
    /// Slides the camera, keeping its height and angles, until the middle of two interface elements that follow the
    /// scene comes a little above the middle of the screen: what floats high over two buildings, a tall one among
    /// them, then stands clear of the screen's edge and of the bars along it. The elements float above the ground,
    /// nearer the camera, so a slide that would bring a ground point there moves them further; each slide takes a
    /// share of it and looks again.
    /// </summary>
    public IEnumerator<object?> MoveCameraToShow(Node a, Node b, float duration)
    {
        for (int i = 0; i < kShowTries; i++)
        {
            if (sceneCamera is not { } camera || !a.IsAlive() || !b.IsAlive())
                yield break;
            var rect = camera.PixelRect;
            var aim = new Vector2(rect.Center.X, rect.Y + rect.Height * kShowHeight);
            var mid = (UINode.WorldToScreen(a) + UINode.WorldToScreen(b)) / 2;
            if (Vector2.Distance(mid, aim) < kShowNear)
                yield break;
            if (GroundUnder(camera, mid) is not { } from || GroundUnder(camera, aim) is not { } to)
                yield break;
            _switching = true;
            _camCtrl?.Stop();
            var node = camera.Node;
            yield return node.TweenMove(node.Position + (from - to) * kShowShare, duration / kShowTries)
                .SetEase(Ease.Linear);
            _switching = false;
            // The followers take the new view in the next frame.
            yield return null;
        }
    }

    /// <summary>Where the ray through a screen point meets the level y = 0; none when it never comes down to it.</summary>
    static Vector3? GroundUnder(Engine.Rendering.Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (ray.Direction.Y > -1e-4f)
            return null;
        var p = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        return new Vector3(p.X, 0, p.Z);
    }

    IEnumerator<object?> SlideCameraTo(Vector3 aim, float duration)
    {
        if (sceneCamera is not { } camera)
            yield break;
        var node = camera.Node;
        yield return node.TweenMove(CameraOver(aim, node.Position.Y, node.EulerAngles), duration).SetEase(Ease.Linear);
    }

    /// <summary>Where a camera of this height and turn stands to look at a ground point in the middle of its view.</summary>
    public static Vector3 CameraOver(Vector3 aim, float height, Vector3 euler)
    {
        float p = euler.X * MathF.PI / 180,
            y = euler.Y * MathF.PI / 180;
        float reach = height / MathF.Tan(p);
        return new Vector3(aim.X + reach * MathF.Sin(y - MathF.PI), height, aim.Z + reach * MathF.Cos(MathF.PI - y));
    }

    /// <summary>Flies into a building's door and then enters its interior scene.</summary>
    public void EnterBuilding(int bId)
    {
        if (GetBuilding((uint)bId) is not { } building)
            return;
        var p = building.GetPosition();
        var size = building.GetGridSize();
        StartTask(
            MoveCameraToPos(new Vector3(p.X - size.X * 0.5f, 1, p.Z + size.Y * 0.5f), bId, building),
            "EnterBuilding"
        );
    }

    /// <summary>Whether the building's upgrade row names a scene for its interior.</summary>
    public bool HasInteriorScene(int bId) =>
        GetBuilding((uint)bId) is { } building && InteriorOf(bId, building) is not null;

    /// <summary>The scene a building's upgrade row names as its interior, or none.</summary>
    SceneType? InteriorOf(int bId, Building building)
    {
        var row = AppContext
            .instance.configMgr.LoadConfig(BuildingData.kBuildingUpgrade)
            ?.Item(InteriorKey(bId, building));
        return row?.GetValueOrDefault("indoorScene") switch
        {
            int v and > 0 => (SceneType)v,
            string s when Enum.TryParse<SceneType>(s, out var t) => t,
            _ => null,
        };
    }

    /// <summary>The interior scene of a building: the record's level in the town, level 1 in the showcase town.</summary>
    protected virtual int InteriorKey(int bId, Building building)
    {
        var info = AppContext.instance.dataMgr.GetData<BuildingData>().GetBuildingInfoById(bId);
        int type = info is not null ? (int)info.type : building.typeId;
        return BuildingData.GetUpgradeCfgId(type, info?.lv ?? 1);
    }

    public IEnumerator<object?> MoveCameraToPos(Vector3 pos, int bId, Building building)
    {
        _switching = true;
        _camCtrl?.Stop();
        var interior = InteriorOf(bId, building);
        if (interior is { } scene)
            AppContext.instance.sceneMgr.PreloadScene(scene);
        UIManager.instance.TweenOutMainPnl();
        if (sceneCamera is { } camera)
        {
            camera.Node.TweenMove(pos, kFlightTime).SetEase(Ease.OutQuart);
            yield return camera.Node.TweenLocalRotate(kFlightStartEuler, kFlightTime).SetEase(Ease.InOutQuad);
        }
        _switching = false;
        if (interior is { } target)
            AppContext.instance.sceneMgr.EnterScene(target);
        else
            Log.Error($"town: building {bId} has no interior scene");
    }

    /// <summary>Saves the camera and closes in on a point (a villagers' talk).</summary>
    public void LocateAndForwardPos(Vector3 pos)
    {
        if (sceneCamera is not { } camera)
            return;
        _lastCPos = camera.Node.Position;
        _lastCRot = camera.Node.LocalEulerAngles;
        _lastFov = camera.FieldOfView;
        SetCameraParaCo(new Vector3(pos.X - 28.13f, 29.9f, pos.Z + 26.35f), new Vector3(33.5f, 133.5f, 0), 14, 1);
    }

    public void RecoverCameraPara() => SetCameraParaCo(_lastCPos, _lastCRot, _lastFov, 1);

    /// <summary>Moves position, angles (each on its own, unwrapped) and field of view linearly in time towards the aims.</summary>
    public void SetCameraParaCo(Vector3 aimPos, Vector3 aimRot, float aimFov, float time)
    {
        if (sceneCamera is not { } camera)
            return;
        var node = camera.Node;
        var startPos = node.Position;
        var startRot = node.LocalEulerAngles;
        float startFov = camera.FieldOfView;
        float span = time > 0 ? time : 1;
        var posRate = (aimPos - startPos) / span;
        var rotRate = (aimRot - startRot) / span;
        float fovRate = (aimFov - startFov) / span;
        Tweens.To(
            () => 0f,
            t =>
            {
                if (!node.IsAlive())
                    return;
                node.Position = startPos + posRate * t;
                node.LocalEulerAngles = startRot + rotRate * t;
                camera.FieldOfView = startFov + fovRate * t;
            },
            time,
            time,
            node
        );
    }

    // ---- idle rewards ---------------------------------------------------------------------------------------------

    /// <summary>Replaces the town's train: the current one is destroyed, the new one spawned without the pool and kept.</summary>
    public void AddTrain(string effPath, Action<Node> action)
    {
        ReleaseTrainNode();
        SpawnObjectAsync(
            effPath,
            instance =>
            {
                _trainObj = instance;
                action(instance);
            },
            false
        );
    }

    /// <summary>A car of the idle train, spawned without the pool.</summary>
    public void AddTrainCar(string effPath, Action<Node> action) => SpawnObjectAsync(effPath, action, false);

    /// <summary>A look of the idle-reward box, spawned without the pool.</summary>
    public void AddGuajiBoxGo(string effPath, Action<Node> action) => SpawnObjectAsync(effPath, action, false);

    public void ReleaseTrainNode()
    {
        if (_trainObj.IsAlive())
            AppContext.instance.resLoader.DespawnObject(_trainObj);
        _trainObj = null;
    }

    public Node? GetGuajiBox() => _guajiMgr?.guajiBox;

    public Node? GetGuajiBoxLinkTrans() => _guajiMgr?.GetGuajiParentLink();

    // ---- fishing --------------------------------------------------------------------------------------------------

    public PnlFishingDoorLogic? GetFishingDoor() => _fishingDoorLogic;

    /// <summary>The fishing door panel floats over the fishing spot, made once per visit.</summary>
    public void ShowFishingDoor()
    {
        if (World.Current.ActiveScene.Find(kFishingSpot) is not { } target)
            return;
        if (_fishingDoorLogic is { } shown)
        {
            shown.DoShow(true);
            if (shown.mod is { } root)
                FollowFishingSpot(root, target);
            return;
        }
        var panel = _fishingDoorLogic = new PnlFishingDoorLogic();
        panel.Init(root =>
        {
            if (_released || panel.isReleased)
                return;
            _fishingDoorHolder = new Node("UIGO_FishingArea");
            _fishingDoorHolder.SetParent(UIManager.instance.GetSceneUIRoot(), worldPositionStays: false);
            root.SetParent(_fishingDoorHolder, worldPositionStays: false);
            FollowFishingSpot(root, target);
        });
    }

    /// <summary>
    /// The badge rides over the jetty; at the edge of the view, where the jetty lies under the screen's bars, it stands
    /// clear of them and inside the sides, so that it can still be tapped.
    /// </summary>
    static void FollowFishingSpot(Node root, Node target)
    {
        var follow = UIUtil.FollowObject(root, target, true);
        follow.keepWhole = kFishingDoorHalfWidth;
        follow.keepClear = true;
    }

    /// <summary>Half the badge's label, in interface units.</summary>
    const float kFishingDoorHalfWidth = 124;

    public void ShowFishingEffect(bool isShow) =>
        World.Current.ActiveScene.Find(kHelpRoot)?.Find(kFishingEffect)?.SetActive(isShow);
}
