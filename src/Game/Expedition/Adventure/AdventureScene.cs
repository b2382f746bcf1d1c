/*
 * Stages the adventure in 3D: figures on numbered positions, a depth tip over each, and a camera
 * that moves on after a win. DoInit fills the AdventureMgr maps, creates the figures, aims the
 * camera and starts BeginPlayEffect, which waits for the tips and hands over to PlayPassEffect.
 * After a win, CloseEffect advances nowDepth, starts the camera clip and schedules
 * DelayCreatEnemy, and SetMaskShow gives the panel back when the clip ends. The steps share
 * AdventureData's nowDepth, newDepth and plyaPassEffect, so their order matters. Release stops the
 * tasks, and the load callbacks check the released flags before touching anything.
 */
using System.Numerics;
using Dustwell.Engine.Animation;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Scene;
using Dustwell.Game.Scene.DayNight;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Expedition;

/// <summary>
/// The adventure's canyon: five enemies stand on five positions, one for each of the next five depths, each with its
/// depth tip over its head, and the camera looks at the next one. A won fight lets the beaten enemy die, then the
/// camera flies along its clip to the next position; when the next enemy stands on the last position, the figures
/// are made anew for the following five depths.
/// </summary>
public sealed class AdventureScene : SceneBase
{
    public const string kClipFolder = "Assets/Res/Effects/Scenes/Animation/{0}.anim";
    public const string kDie = "die";
    public const string kShow = "show";
    public const string kHolderName = "UIGO_Adv";
    public const float kPassDelay = 2f;
    const float kFieldOfView = 40;

    AdventureMgr? _adventureMgr;
    /// <summary>
    /// Figures by position id. DeleteSingleEnemy leaves a null in its slot, so readers must treat
    /// null like a missing key.
    /// </summary>
    Dictionary<int, Character?> _enemyDic = [];
    Dictionary<int, Node> _depthUI = [];
    Dictionary<int, AdvTipsLogic> _depthUILog = [];
    readonly int _maxEnemyNum;
    /// <summary>
    /// Counts tips whose holder is built. A position's tip is built once and then reused, so
    /// recreated figures do not raise it.
    /// </summary>
    int _enemyLoad;
    /// <summary>
    /// Counts figures over the scene's whole life and is not reset by a rebuild; BeginPlayEffect
    /// caps it at _maxEnemyNum.
    /// </summary>
    int _enemyCreated;
    /// <summary>
    /// Clip length by position id. An entry also means the clip has already been added to the
    /// camera's player, so CloseEffect can play it by name without loading.
    /// </summary>
    readonly Dictionary<int, float> _clipTime = [];
    ClipPlayer? _cameraAnimator;
    CoTask? _cpTask;
    CoTask? _cpCloseMask;
    CoTask? _cpBeginPlayEffect;
    CoTask? _cpCreatEnemy;
    readonly DayNightSystem _dayNightSystem;

    public AdventureScene(uint id, SceneType type, string name)
        : base(id, type, name)
    {
        _maxEnemyNum = 5;
        _dayNightSystem = AppContext.instance.GetDayNightSystem();
        _dayNightSystem.Initial(TimeMgr.instance.GetServerTime());
    }

    static AdventureData Data => AppContext.instance.dataMgr.GetData<AdventureData>();

    static PnlAdventureLogic? Panel => UIManager.instance.GetPanel<PnlAdventureLogic>(UIPanelID.Adventure);

    static ExcelConfigData? Positions => AppContext.instance.configMgr.LoadConfig(AdventureData.kPositionTable);

    public IReadOnlyDictionary<int, Character?> enemies => _enemyDic;

    public IReadOnlyDictionary<int, Node> depthTips => _depthUI;

    public ClipPlayer? cameraAnimator => _cameraAnimator.IsAlive() ? _cameraAnimator : null;

    public override void InitCamera()
    {
        base.InitCamera();
        if (sceneCamera is { } camera)
        {
            _cameraAnimator = camera.Node.AddComponent<ClipPlayer>();
            // The camera must rest on the pose from SetCameraByEnemyPosID until CloseEffect starts
            // a clip by name.
            _cameraAnimator.PlayAutomatically = false;
        }
    }

    public override void DoInit()
    {
        base.DoInit();
        _enemyDic = [];
        _depthUI = [];
        _depthUILog = [];
        var ui = UIManager.instance;
        ui.ClosePanel(UIPanelID.Main);
        ui.ClosePanel(UIPanelID.Currency);
        _adventureMgr = new AdventureMgr();
        _adventureMgr.Init();
        int now = _adventureMgr.GetNowPosId();
        // The maps must be filled before CreateEnemy: it takes its placement from _EnemyId, and
        // the tips look up their depth in _posDepth.
        _adventureMgr.GetEnemysId();
        CreateEnemy(_adventureMgr._EnemyId, true);
        SetCameraByEnemyPosID(now);
        Restart(ref _cpBeginPlayEffect, BeginPlayEffect());
    }

    /// <summary>
    /// Stops the task held in the field before replacing it, so two runs of the same step cannot
    /// overlap.
    /// </summary>
    static void Restart(ref CoTask? field, IEnumerator<object?> routine)
    {
        ClearCountDown(field);
        field = new CoTask(routine);
    }

    public static void ClearCountDown(CoTask? task) => task?.Stop();

    /// <summary>
    /// Table cells hold whole numbers in hundredths: { 250, 0, -100 } becomes (2.5, 0, -1). A
    /// missing cell or one with fewer than three numbers gives zero.
    /// </summary>
    static Vector3 Vector(object? cell, float scale = 100f) =>
        cell is int[] { Length: >= 3 } v ? new Vector3(v[0] / scale, v[1] / scale, v[2] / scale) : Vector3.Zero;

    /// <summary>
    /// Lets a throwaway node convert the angles, so the result follows the engine's own Euler
    /// order; the node is destroyed at once.
    /// </summary>
    static Quaternion Rotation(Vector3 euler)
    {
        var node = new Node("rotation");
        node.LocalEulerAngles = euler;
        var q = node.LocalRotation;
        Node.DestroyImmediate(node);
        return q;
    }

    void CreateEnemy(Dictionary<int, int> placement, bool isComing)
    {
        // Read once here, so the load callbacks compare with the position that was next when the
        // figures were requested, even if nowDepth moves while they load.
        int now = _adventureMgr?.GetNowPosId() ?? 0;
        var heroes = AppContext.instance.configMgr.LoadConfig("Assets/Config/Hero/Hero.asset");
        // The loop runs over a copy, because placement is the manager's own map and GetEnemysId
        // clears and refills it.
        foreach (var (p, h) in placement.ToList())
        {
            if (heroes?.Item(h, "modelId1") is not int resId)
                continue;
            DeleteSingleEnemy(p);
            var pos = Vector(Positions?.Item(p, "EnemyPos"));
            var euler = Vector(Positions?.Item(p, "EnemyRot"));
            var enemy = AddChar<Character>((uint)resId, pos, false);
            _enemyDic[p] = enemy;
            enemy.SetRotation(Rotation(euler));
            _enemyCreated++;
            enemy.Load(() =>
            {
                // The model may finish loading after the scene or this figure is gone, and a tip
                // must not be built for it then.
                if (_released || enemy.isReleased)
                    return;
                SetDepthUI(p);
                // On entry only the next enemy makes its appearance. With a won fight pending,
                // that position holds the beaten enemy, which is about to die instead.
                if (p == now && isComing && !Data.plyaPassEffect)
                    SwitchEnemyAnimation(p);
            });
        }
    }

    void SetCameraByEnemyPosID(int posId)
    {
        // A field of view tween still running would overwrite the value set just below.
        Tweens.KillById(kFieldOfViewTween);
        _camCtrl?.InitCamera(
            Vector(Positions?.Item(posId, "CameraPos")),
            Vector(Positions?.Item(posId, "CameraRot")),
            kFieldOfView
        );
    }

    void DeleteSingleEnemy(int posId)
    {
        if (_enemyDic.GetValueOrDefault(posId) is not { } enemy)
            return;
        DeleteObject(enemy.fullID);
        _enemyDic[posId] = null;
    }

    void DeleteAllEnemy()
    {
        foreach (var enemy in _enemyDic.Values)
            if (enemy is not null)
                DeleteObject(enemy.fullID);
        _enemyDic.Clear();
    }

    void SetDepthUI(int posId)
    {
        int depth = _adventureMgr?.GetDepthByPos(posId) ?? 0;
        // An existing tip is reused: it gets the new depth and is tied to the new figure's head.
        // If its holder is still loading, the callback below ties it to whichever figure stands
        // there by then.
        if (_depthUILog.TryGetValue(posId, out var tip))
        {
            tip.SetDepth(depth);
            if (_depthUI.GetValueOrDefault(posId) is { } holder && GetLinkPos(posId) is { } link)
                UIUtil.FollowObject(holder, link, true);
            return;
        }
        tip = new AdvTipsLogic(depth);
        _depthUILog[posId] = tip;
        tip.Init(root =>
        {
            if (_released || tip.isReleased)
                return;
            var holder = new Node(kHolderName + posId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            holder.SetParent(UIManager.instance.GetSceneUIRoot(), worldPositionStays: false);
            root.SetParent(holder, worldPositionStays: false);
            if (GetLinkPos(posId) is { } link)
                UIUtil.FollowObject(holder, link, true);
            _depthUI[posId] = holder;
            _enemyLoad++;
        });
    }

    Node? GetLinkPos(int posId)
    {
        // Null while the position is empty or its model is not there yet; callers then leave the
        // tip untied.
        if (_enemyDic.GetValueOrDefault(posId) is not { mod: { } mod } enemy)
            return null;
        // The model's own link component is asked first, and the figure's general head point
        // serves when it has none.
        var links = mod.GetComponentInChildren<LinkPointUtil>();
        return links?.Get(HeroLinkPoint.linkHead) ?? enemy.GetLinkPoint(ModelLinkPoint.kHead);
    }

    /// <summary>
    /// Shows and scales the tips as seen from the given position. A DepthUi cell { 1, 80 } shows
    /// the tip at scale 0.8, { 1 } shows it at its present scale, and a missing cell or another
    /// first number hides it.
    /// </summary>
    void SetDepthUISize(int posId)
    {
        for (int k = 1; k <= _maxEnemyNum; k++)
        {
            if (_depthUI.GetValueOrDefault(k) is not { } holder)
                continue;
            var cell =
                Positions?.Item(posId, "DepthUi_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture))
                as int[];
            bool show = cell is { Length: >= 1 } && cell[0] == 1;
            holder.SetActive(show);
            if (show && cell!.Length >= 2 && holder.GetComponentInChildren<RectTransform>() is { } rect)
            {
                float s = cell[1] / 100f;
                rect.Node.LocalScale = new Vector3(s, s, s);
            }
        }
    }

    void SetDepthUIShow(bool show)
    {
        foreach (var holder in _depthUI.Values)
            holder.SetActive(show);
    }

    void SwitchEnemyAnimation(int posId)
    {
        if (_enemyDic.GetValueOrDefault(posId)?.animator is { } animator)
            animator.SetBool(kShow, true);
    }

    void ReleaseUIObject()
    {
        foreach (var holder in _depthUI.Values)
            Node.Destroy(holder);
        _depthUI.Clear();
        foreach (var tip in _depthUILog.Values)
            tip.Release();
        _depthUILog.Clear();
    }

    /// <summary>
    /// Waits for the tips of the figures this entry created, which are fewer than five near the end of the ladder,
    /// then plays what a won fight left to play.
    /// </summary>
    IEnumerator<object?> BeginPlayEffect()
    {
        // CreateEnemy has already run in DoInit, so _enemyCreated is final here. With three
        // figures created the wait ends at three tips, not five.
        yield return null;
        while (_enemyLoad < Math.Min(_maxEnemyNum, _enemyCreated))
            yield return null;
        SetDepthUISize(_adventureMgr?.GetNowPosId() ?? 0);
        PlayPassEffect();
    }

    /// <summary>After a fight: a loss shows the panel's depth area again; a win lets the beaten enemy die and moves on.</summary>
    public void PlayPassEffect()
    {
        if (_adventureMgr is null)
            return;
        if (!Data.plyaPassEffect)
        {
            Panel?.SetRewardShow(true);
            return;
        }
        SetDepthUIShow(false);
        // nowDepth has not advanced yet, so GetNowPosId still names the beaten enemy's position.
        _enemyDic.GetValueOrDefault(_adventureMgr.GetNowPosId())?.animator?.Play(kDie, 0, 0);
        if (Panel is { } panel)
        {
            panel.SetMaskShow(true);
            panel.SetRewardShow(false);
        }
        // The death gets kPassDelay seconds before the depth advances.
        Restart(ref _cpTask, CloseEffect(kPassDelay));
    }

    /// <summary>
    /// Yields before it counts, so an interval of zero or less still waits one frame.
    /// </summary>
    static IEnumerator<object?> Wait(float intervals)
    {
        do
        {
            yield return null;
            intervals -= Engine.Core.Time.DeltaTime;
        } while (intervals > 0);
    }

    IEnumerator<object?> CloseEffect(float intervals)
    {
        yield return Wait(intervals);
        var data = Data;
        // From here on GetNowPosId means the next enemy; the position, the clip and the new
        // figures below depend on this coming first.
        data.nowDepth = data.newDepth;
        GFunc.FireEvent(EventDefines.RedAdventure);
        // The table gives hundredths of a second, so 150 waits 1.5 seconds. It runs as its own
        // task beside the camera flight.
        Restart(ref _cpCreatEnemy, DelayCreatEnemy(AdventureData.ConfigInt("creatEnemyDelay") / 100f));
        int p = _adventureMgr?.GetNowPosId() ?? 0;
        if (p == _maxEnemyNum)
            Panel?.PlayeFfect();
        // Without a flight to play the panel comes back at once: the mask never stays over it.
        if (cameraAnimator is not { } player)
            Restart(ref _cpCloseMask, SetMaskShow(0));
        else
        {
            var name = Positions?.Item(p, "CameraAnimtion") as string ?? "";
            if (_clipTime.TryGetValue(p, out var length))
            {
                player.Play(name);
                Restart(ref _cpCloseMask, SetMaskShow(length));
            }
            else
                LoadAssetAsync<Clip>(
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, kClipFolder, name),
                    clip =>
                    {
                        // The clip can arrive after the scene was left, when there is no camera or
                        // mask to handle.
                        if (_released)
                            return;
                        // A missing clip or a camera player that has gone must still lift the
                        // mask, otherwise the panel would stay covered.
                        if (clip is null || cameraAnimator is not { } live)
                        {
                            Restart(ref _cpCloseMask, SetMaskShow(0));
                            return;
                        }
                        _clipTime[p] = clip.Length;
                        live.AddClip(clip, name);
                        live.Play(name);
                        Restart(ref _cpCloseMask, SetMaskShow(clip.Length));
                    }
                );
        }
        // Cleared as soon as the flight is arranged, so the same win is not played again by a
        // later PlayPassEffect.
        data.plyaPassEffect = false;
    }

    IEnumerator<object?> DelayCreatEnemy(float intervals)
    {
        yield return Wait(intervals);
        // Only arriving at the last position calls for a rebuild; until then the figures already
        // standing cover the next depth. If depth 5 stands on position 5, reaching nowDepth 4
        // rebuilds for depths 5 to 9.
        if (_adventureMgr is null || _adventureMgr.GetNewPosId() != _maxEnemyNum)
            yield break;
        // Old figures go before the maps are refilled. Their tips stay and are tied to the new
        // figures as those load.
        DeleteAllEnemy();
        _adventureMgr.GetEnemysId();
        // False keeps the new figures from appearing on load; SetMaskShow triggers the next one
        // when the flight is over.
        CreateEnemy(_adventureMgr._EnemyId, false);
    }

    IEnumerator<object?> SetMaskShow(float intervals)
    {
        yield return Wait(intervals);
        if (Panel is { } panel)
        {
            panel.SetMaskShow(false);
            // The fight reply drew the panel with the old nowDepth, so reward, power and progress
            // are drawn again now that it has advanced.
            panel.UpdateView(Data.nowTorch);
            panel.SetRewardShow(true);
        }
        int p = _adventureMgr?.GetNowPosId() ?? 0;
        SetDepthUISize(p);
        SwitchEnemyAnimation(p);
        // At the top of the ladder there is no next enemy. The tips are hidden last, because
        // SetDepthUISize above may have just shown some.
        if (Data.nowDepth >= AdventureData.RowCount(AdventureData.kFightGroupTable))
        {
            UIUtil.NewPromptMsg(Localization.instance.GetValue("adventureClearanceTip"));
            SetDepthUIShow(false);
        }
    }

    public override void Release()
    {
        // Holders and tips are not removed by clearing _enemyDic, so they are released here by
        // hand.
        ReleaseUIObject();
        _enemyDic.Clear();
        if (_cameraAnimator.IsAlive())
            Node.Destroy(_cameraAnimator);
        _cameraAnimator = null;
        // The tasks would otherwise go on to touch the panel and figures after the scene is gone.
        ClearCountDown(_cpTask);
        ClearCountDown(_cpCloseMask);
        ClearCountDown(_cpBeginPlayEffect);
        ClearCountDown(_cpCreatEnemy);
        UIManager.instance.ClosePanel(UIPanelID.Adventure);
        _dayNightSystem.OnLeave();
        base.Release();
    }
}
