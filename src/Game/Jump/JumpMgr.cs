using System.Numerics;
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.BuildingPanels;
using Dustwell.Game.Guaji;
using Dustwell.Game.Net;
using Dustwell.Game.Recruit;
using Dustwell.Game.Scene;
using Dustwell.Game.Town;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.UI.Widgets;
using Dustwell.Game.WorldMap;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Jump;

/// <summary>
/// Takes the player to a place of the game along a route of steps from the configuration: scene switches, camera
/// moves to a building or a stage, taps on interface elements, panels awaited. One jump runs at a time, as one task,
/// under the mask panel while scenes and cameras move; a newer jump replaces the running one.
/// </summary>
public sealed class JumpMgr : Singleton<JumpMgr>
{
    public const string kBuildingInfo = "Assets/Config/Building/BuildingInfo.asset";
    public const string kMapInfo = "Assets/Config/BigMap/MapInfo.asset";
    public const string kBuildingFailText = "jumpbuildingfail";
    public const string kChapterLockText = "chapterUnLockTips";
    public const string kInstanceType = "instance";
    public const int kRecruitBuildingType = 108;

    /// <summary>
    /// The longest a step waits under the mask, in seconds of game time. The mask takes every tap, so a scene or a
    /// panel that never comes would otherwise lock the game.
    /// </summary>
    public const float kMaskedWaitLimit = 10f;

    SceneType _destSceneType;
    UIPanelID _curOpenPanelId = UIPanelID.None;
    uint _buildPickListener;
    Func<bool>? _waitSceneLoaded;
    Func<bool>? _waitPanelShow;
    CoTask? _lastCotask;
    Action? _complete;
    bool _maskShown;

    /// <summary>Whether a jump is running.</summary>
    public bool isJumping => _lastCotask is not null;

    /// <summary>Starts a jump; false when the route is refused, with a prompt or a logged reason.</summary>
    public bool Jump(IEnumerable<KeyValuePair<string, string>>? steps, Action? complete = null)
    {
        StopRunning();
        if (steps is null)
        {
            Log.Warning("A jump was asked for without a route.");
            return false;
        }
        var route = JumpRoute.Parse(steps, out var error);
        if (error is not null)
        {
            Log.Error("A jump route cannot be read: " + error);
            return false;
        }
        if (JumpBreak(route))
            return false;
        _complete = complete;
        // The task takes its first steps at once; a route that ends within them has finished already.
        var task = new CoTask(JumpIenu(route), ext: "Jump");
        _lastCotask = task.isRunning ? task : null;
        return true;
    }

    /// <summary>Whether the route is refused: a building the player lacks, or an instance stage still locked.</summary>
    public bool JumpBreak(IEnumerable<KeyValuePair<string, string>> steps)
    {
        var route = JumpRoute.Parse(steps, out var error);
        if (error is not null)
        {
            Log.Error("A jump route cannot be read: " + error);
            return true;
        }
        return JumpBreak(route);
    }

    bool JumpBreak(List<JumpStep> route)
    {
        foreach (var step in route)
        {
            if (step.type == JumpType.MoveToBuilding && Town.GetBuildingInfoByType(step.number).Count == 0)
            {
                PromptNoBuilding(step.number);
                return true;
            }
            if (step.type == JumpType.MoveToStage && IsLockedInstance(step.number))
            {
                var chapter = Map.GetLastStageId(step.number);
                UIUtil.NewPromptMsg(
                    UIUtil.FormatText(Localization.instance.GetValue(kChapterLockText), StageName(chapter))
                );
                return true;
            }
        }
        return false;
    }

    // ---- the route ------------------------------------------------------------------------------------------------

    /// <summary>Runs the steps in order; a step that cannot go on ends the jump, and every end closes the mask.</summary>
    public IEnumerator<object?> JumpIenu(List<JumpStep> route)
    {
        route = ReEnterIndoorHandle(route);
        foreach (var step in route)
        {
            var run = new StepRun();
            yield return RunStep(step, run);
            if (run.ended)
                break;
        }
        yield return Finish();
    }

    /// <summary>The state of one step: whether it ended the jump.</summary>
    sealed class StepRun
    {
        public bool ended;
    }

    IEnumerator<object?> RunStep(JumpStep step, StepRun run)
    {
        switch (step.type)
        {
            case JumpType.Pnl:
                yield return TapStep(step, run);
                break;
            case JumpType.Scene:
                ShowMaskPnl();
                yield return JumpToScene(step.scene, run);
                if (!run.ended)
                    yield return CloseMaskPnl();
                break;
            case JumpType.MoveToBuilding:
                yield return MoveToBuildingStep(step.number, run);
                break;
            case JumpType.MoveToStage:
                yield return MoveToStageStep(step.number);
                break;
            case JumpType.EnterIndoor:
                yield return EnterIndoorStep(step.panel, run);
                break;
            case JumpType.WebPag:
                if (step.account.Length > 0)
                    Data.GetData<UserData>().ReqFollowOfficial(step.account);
                ClientServices.current.openUrl(step.url);
                run.ended = true;
                break;
            case JumpType.GuajiBox:
                UIManager.instance.ShowPanel<PnlGuajiRewardLogic>(UIPanelID.GuajiReward);
                yield return WaitPanel(UIPanelID.GuajiReward, masked: false, run);
                break;
            case JumpType.SubTable:
                if (FindUI(step.path) is not { } list)
                    run.ended = true;
                else
                    list.GetComponent<DynamicList>()?.JumpChoose(step.rowId);
                break;
            case JumpType.WaitPnl:
                yield return WaitPanel(step.panel, masked: false, run);
                break;
            case JumpType.GuajiTips:
                UIManager.instance.ShowPanel<PnlGuajiRewardTipLogic>(UIPanelID.GuajiRewardTip);
                yield return WaitPanel(UIPanelID.GuajiRewardTip, masked: false, run);
                break;
            case JumpType.ClickGuajiBox:
                yield return ClickGuajiBoxStep(run);
                break;
        }
    }

    /// <summary>Taps the element as a player would, then waits for the panel the tap opens, unless none is expected.</summary>
    IEnumerator<object?> TapStep(JumpStep step, StepRun run)
    {
        _curOpenPanelId = step.panel;
        if (FindUI(step.path) is not { } element)
        {
            run.ended = true;
            yield break;
        }
        if (element.GetComponent<UIEventHandler>() is { Enabled: true } handler)
            handler.InvokeOnClick();
        if (element.GetComponent<Button>() is { Enabled: true } button)
            button.OnClick.Invoke();
        if (step.panel == UIPanelID.None)
        {
            run.ended = true;
            yield break;
        }
        yield return WaitPanel(step.panel, masked: false, run);
    }

    IEnumerator<object?> MoveToBuildingStep(int type, StepRun run)
    {
        ShowMaskPnl();
        if (CurScene is not MainScene)
        {
            run.ended = true;
            yield break;
        }
        yield return Wait.Seconds(0.2f);
        var ids = Town.GetBuildingInfoByType(type);
        if (ids.Count == 0)
        {
            PromptNoBuilding(type);
            run.ended = true;
            yield break;
        }
        var select = new BuildingArgs((uint)ids[0], 0, 1);
        GFunc.FireEvent(EventDefines.BuildingAutoSelect, select);
        yield return Wait.Seconds(0.4f);
        if (UIManager.instance.GetPanel<UIBase>(UIPanelID.BuildingSelectPopup) is not null)
        {
            yield return CloseMaskPnl();
            yield break;
        }
        yield return Wait.Seconds(0.2f);
        RemovePickListener();
        _buildPickListener = GFunc.AddEvtListener(EventDefines.BuildingPickResult, OnPickResult);
        GFunc.FireEvent(EventDefines.BuildingAutoSelect, select);
        yield return WaitPanel(UIPanelID.BuildingSelectPopup, masked: true, run);
        if (!run.ended)
            yield return CloseMaskPnl();
    }

    /// <summary>On the world map, moves the camera to the stage (the newest one when it is still locked).</summary>
    IEnumerator<object?> MoveToStageStep(int stage)
    {
        ShowMaskPnl();
        if (CurScene is BigMapScene map)
        {
            yield return Wait.Seconds(0.2f);
            var data = Map;
            if (!data.GetUnlockedIds().Contains(stage) && stage != data.GetNewStage())
                stage = data.GetNewStage();
            map.MoveToStage(stage, 0.3f);
            yield return Wait.Seconds(0.4f);
            GFunc.FireEvent(EventDefines.SelectAStage, new BigMapArgs(stage));
        }
        yield return CloseMaskPnl();
    }

    IEnumerator<object?> EnterIndoorStep(UIPanelID panel, StepRun run)
    {
        ShowMaskPnl();
        if (
            UIManager.instance.GetPanel<BuildingSelectPopupLogic>(UIPanelID.BuildingSelectPopup)
            is not { isShow: true } popup
        )
        {
            run.ended = true;
            yield break;
        }
        popup.OnClickBtnEnter();
        yield return WaitMasked(IsEnterIndoor, run, "the building's interior");
        if (run.ended)
            yield break;
        _curOpenPanelId = panel;
        if (panel == UIPanelID.None)
        {
            run.ended = true;
            yield break;
        }
        yield return WaitPanel(panel, masked: true, run);
        if (!run.ended)
            yield return CloseMaskPnl();
    }

    IEnumerator<object?> ClickGuajiBoxStep(StepRun run)
    {
        if (CurScene is not MainScene town || town.GetGuajiBox() is not { } box)
        {
            run.ended = true;
            yield break;
        }
        var at = box.Position;
        town.OnTap(new Vector2(at.X, at.Y), box);
        yield return WaitPanel(UIPanelID.GuajiBoxPopup, masked: false, run);
    }

    /// <summary>Enters the scene unless it is current, then waits until it has loaded and one second more.</summary>
    public IEnumerator<object?> JumpToScene(SceneType type) => JumpToScene(type, null);

    IEnumerator<object?> JumpToScene(SceneType type, StepRun? run)
    {
        _destSceneType = type;
        if (CurScene is { } scene && scene.sceneType == type)
            yield break;
        ClientServices.current.enterScene(type);
        var state = run ?? new StepRun();
        yield return WaitMasked(IsSceneLoaded, state, "the scene " + type);
        if (state.ended)
            yield break;
        yield return Wait.Seconds(1f);
    }

    /// <summary>Drops the steps before the move into the building the player already stands in.</summary>
    public List<JumpStep> ReEnterIndoorHandle(List<JumpStep> route)
    {
        var scene = CurScene;
        bool indoor = scene is IndoorScene;
        bool recruit = scene?.GetType() == typeof(RecruitScene);
        if (!indoor && !recruit)
            return route;
        int insideType = indoor
            ? Town.GetBuildingInfoById(Data.GetData<DramaData>().bid)?.type ?? 0
            : kRecruitBuildingType;
        int match = -1;
        for (int i = 0; i < route.Count; i++)
            if (route[i].type == JumpType.MoveToBuilding && route[i].number == insideType)
                match = i;
        return match <= 0 ? route : route[match..];
    }

    // ---- waits ----------------------------------------------------------------------------------------------------

    public bool IsPanelLoaded() => UIManager.instance.GetPanel<UIBase>(_curOpenPanelId) is { isShow: true };

    public bool IsSceneLoaded() => CurScene is { } scene && scene.sceneType == _destSceneType && scene.isLoaded;

    public bool IsEnterIndoor()
    {
        if (CurScene is not { isLoaded: true } scene)
            return false;
        var ui = UIManager.instance;
        if (ui.GetPanel<UIBase>(UIPanelID.Drama) is null && ui.GetPanel<UIBase>(UIPanelID.Recruit) is null)
            return false;
        int type = (int)scene.sceneType;
        return type is >= 1000 and <= 1011 || scene.sceneType == SceneType.Recruit;
    }

    /// <summary>
    /// Waits until the panel shows. A panel that exists but never loads (one not built yet, or whose template failed)
    /// ends the jump at once; under the mask the wait is also bounded.
    /// </summary>
    IEnumerator<object?> WaitPanel(UIPanelID panel, bool masked, StepRun run)
    {
        _curOpenPanelId = panel;
        _waitPanelShow = IsPanelLoaded;
        double start = Time.GameTime;
        while (!IsPanelLoaded())
        {
            if (
                UIManager.instance.GetPanel<UIBase>(panel) is
                { assetState: ObjectBase.AssetState.Init or ObjectBase.AssetState.LoadFailed }
            )
            {
                Log.Warning($"A jump waited for the panel {panel}, which cannot show; the jump ends.");
                run.ended = true;
                yield break;
            }
            if (masked && Time.GameTime - start > kMaskedWaitLimit)
            {
                Log.Warning($"A jump waited {kMaskedWaitLimit} s under the mask for the panel {panel}; the jump ends.");
                run.ended = true;
                yield break;
            }
            yield return null;
        }
    }

    IEnumerator<object?> WaitMasked(Func<bool> condition, StepRun run, string what)
    {
        _waitSceneLoaded = condition;
        double start = Time.GameTime;
        while (!condition())
        {
            if (Time.GameTime - start > kMaskedWaitLimit)
            {
                Log.Warning($"A jump waited {kMaskedWaitLimit} s under the mask for {what}; the jump ends.");
                run.ended = true;
                yield break;
            }
            yield return null;
        }
    }

    // ---- the mask -------------------------------------------------------------------------------------------------

    public void ShowMaskPnl()
    {
        _maskShown = true;
        UIManager.instance.ShowPanel<PnlMaskLogic>(UIPanelID.Mask);
    }

    /// <summary>Closes the mask once it has loaded (opening it when it is not open), so the close never comes first.</summary>
    public IEnumerator<object?> CloseMaskPnl()
    {
        _maskShown = true;
        double start = Time.GameTime;
        while (UIManager.instance.ShowPanel<PnlMaskLogic>(UIPanelID.Mask) is not { isShow: true })
        {
            if (Time.GameTime - start > kMaskedWaitLimit)
                break;
            yield return null;
        }
        UIManager.instance.ClosePanel(UIPanelID.Mask);
        _maskShown = false;
    }

    // ---- ends -----------------------------------------------------------------------------------------------------

    /// <summary>The end of every jump that runs out: callback, the pick listener dropped, the mask closed.</summary>
    IEnumerator<object?> Finish()
    {
        var complete = _complete;
        _complete = null;
        RemovePickListener();
        complete?.Invoke();
        yield return CloseMaskPnl();
        _lastCotask = null;
    }

    /// <summary>Stops the running jump from outside: callback, the pick listener dropped, the mask closed now.</summary>
    void StopRunning()
    {
        var task = _lastCotask;
        _lastCotask = null;
        var complete = _complete;
        _complete = null;
        if (task is null)
            return;
        task.Stop();
        RemovePickListener();
        complete?.Invoke();
        if (_maskShown)
        {
            _maskShown = false;
            UIManager.instance.ClosePanel(UIPanelID.Mask);
        }
    }

    /// <summary>A building pick that showed no select popup stops the jump.</summary>
    void OnPickResult(LogicEventArgs? args)
    {
        RemovePickListener();
        if (args is BuildingPickResultArgs { result: false })
            StopRunning();
    }

    void RemovePickListener()
    {
        if (_buildPickListener == 0)
            return;
        GFunc.RemoveListener(EventDefines.BuildingPickResult, _buildPickListener);
        _buildPickListener = 0;
    }

    // ---- lookups --------------------------------------------------------------------------------------------------

    static DataManager Data => AppContext.instance.dataMgr;

    static BuildingData Town => Data.GetData<BuildingData>();

    static BigMapData Map => Data.GetData<BigMapData>();

    static SceneBase? CurScene => AppContext.instance.sceneMgr.curScene;

    static Node? FindUI(string path) => UIManager.instance.GetUIRoot()?.Find(path);

    bool IsLockedInstance(int stage)
    {
        var map = Map;
        if (stage == map.GetNewStage() || map.GetUnlockedIds().Contains(stage))
            return false;
        return AppContext.instance.configMgr.LoadConfig(kMapInfo)?.Item(stage, "type") as string == kInstanceType;
    }

    static void PromptNoBuilding(int type)
    {
        var key = AppContext.instance.configMgr.LoadConfig(kBuildingInfo)?.Item(type, "nameKey") as string ?? "";
        UIUtil.NewPromptMsg(
            UIUtil.FormatText(Localization.instance.GetValue(kBuildingFailText), Localization.instance.GetValue(key))
        );
    }

    static string StageName(int stage)
    {
        var key = AppContext.instance.configMgr.LoadConfig(kMapInfo)?.Item(stage, "nameKey") as string ?? "";
        return Localization.instance.GetValue(key);
    }
}
