using System.Globalization;
using Dustwell.Engine.Core;
using Dustwell.Game.App;
using Dustwell.Game.Guaji;
using Dustwell.Game.Guide;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Reward;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>The kind of a guide step.</summary>
public enum GuideType
{
    UIGuide = 0,
    TextGuide = 1,
    BuildGuide = 2,
    MapGuide = 3,
    DelayGuide = 4,
    SceneGo = 5,
    FullSceneBid = 6,
    DragAssign = 7,
    QuickAssign = 8,
    BuildingBubble = 9,
    GuajiBubble = 10,
}

/// <summary>The guides other features ask for by name.</summary>
public static class GuideEnum
{
    /// <summary>The opening: film, showcase town, story talk; gone once the world map is first entered.</summary>
    public const string kGuide1 = "1";

    /// <summary>On the world map until the player opens a town node.</summary>
    public const string kGuide2 = "2";

    /// <summary>The first battle.</summary>
    public const string kGuide3 = "3";

    /// <summary>While active, leaving a battle result goes to the town.</summary>
    public const string kGuide5 = "5";
}

/// <summary>One active guide: its steps and the one it stands at.</summary>
public sealed class GuideInfo
{
    public string id = "";
    public int[] arrStepId = [];
    public int stepIndex;
    public int missionId;
}

/// <summary>
/// The tutorial guide: the guides the server says are active, one routine a guide that offers its current step to the
/// guide overlay whenever the step's panel and scene conditions hold, and the chains that start and end guides. The
/// server learns of every guide that ends.
/// </summary>
public sealed class GuideData : DataBase
{
    public const string kGuideGroup = "Assets/Config/Guide/GuideGroup.asset";
    public const string kGuide = "Assets/Config/Guide/Guide.asset";
    public const string kGuideStep = "Assets/Config/Guide/GuideStep.asset";

    /// <summary>The server-kept value that says the player chose to skip the tutorial.</summary>
    public const string kSkipGuide = "skip_guide";

    readonly Dictionary<string, GuideInfo> _dicGuide = new(StringComparer.Ordinal);
    readonly Dictionary<string, CoTask> _dicCoTask = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _dicIgnoreUid = new(StringComparer.Ordinal)
    {
        [nameof(UIPanelID.Currency)] = 0,
        [nameof(UIPanelID.Guide)] = 0,
        [nameof(UIPanelID.MultiplePromptMsg)] = 0,
        [nameof(UIPanelID.Broadcast)] = 0,
    };
    readonly StartGuideLogic _startGuideLogic;
    bool _isLogin = true;
    bool _showGuide = true;
    int _maxId;

    public GuideData()
    {
        _startGuideLogic = new StartGuideLogic(this);
        UIManager.instance.SetFilterPnl(uid => _dicIgnoreUid.ContainsKey(uid));
    }

    /// <summary>Presses of the overlay's skip button since this data began or the player last declined to skip.</summary>
    public int skipCnt { get; set; }

    /// <summary>The highest guide id the server reports.</summary>
    public int maxId
    {
        get => _maxId;
        set
        {
            _maxId = value;
            GFunc.FireEvent(EventDefines.GetMaxGuideId);
        }
    }

    public bool HasGuide(string guideKey) => _dicGuide.ContainsKey(guideKey);

    /// <summary>The active guide of an id; none when it is not active.</summary>
    public GuideInfo? GetGuide(string guideId) => _dicGuide.GetValueOrDefault(guideId);

    public void ResListGuide(List<string> listGuideId)
    {
        foreach (var id in listGuideId)
            AddGuide(id, 0, null);
    }

    /// <summary>
    /// Starts a guide unless it is shut off, skipped by the player or active already. The first guide of a login
    /// also starts its login chain, and a guide with steps gets its routine; one without steps stays a marker.
    /// </summary>
    public void AddGuide(string guideId, int missionId, Action? guideFinish)
    {
        if (!_showGuide)
        {
            guideFinish?.Invoke();
            return;
        }
        if (GroupRow(guideId) is not { } row)
        {
            Log.Warning($"guide {guideId} has no group row and is skipped");
            return;
        }
        foreach (var id in StrList(row, "startClearGuide"))
            RemoveGuide(id);
        if (IsGuideSkip(guideId))
        {
            ClientServices.current.AskRPC(new guide.req_finish_guide { guide_id = guideId });
            return;
        }
        if (_dicGuide.ContainsKey(guideId))
            return;
        var steps = IntList(row, "stepList");
        var info = new GuideInfo
        {
            id = guideId,
            arrStepId = steps,
            missionId = missionId,
        };
        _dicGuide[guideId] = info;
        if (_isLogin)
        {
            _isLogin = false;
            foreach (var id in StrList(row, "loginGuide"))
                AddGuide(id, 0, null);
        }
        if (Str(Config(GuajiData.kGuajiConfig)?.Item(1, "GuideID")) == guideId)
            AppContext.instance.dataMgr.GetData<GuajiData>().guajiGuide = true;
        if (steps.Length > 0)
            _dicCoTask[guideId] = new CoTask(
                CoStartGuide(guideId, guideFinish),
                null,
                "guide " + guideId,
                CotaskType.None
            );
        else
            guideFinish?.Invoke();
    }

    /// <summary>Ends an active guide: tells the server (or its mission), then starts and clears its chains.</summary>
    public void RemoveGuide(string guideId)
    {
        if (!_dicGuide.Remove(guideId, out var info))
            return;
        if (_dicCoTask.Remove(guideId, out var task))
            task.Stop();
        if (info.missionId != 0)
        {
            ClientServices.current.AskRPC(new mission.req_set_guide { miss_id = info.missionId, guide = guideId });
            var mission = AppContext.instance.dataMgr.GetData<MissionData>().GetMainMission(info.missionId);
            // The mission's own record keeps the finished guide too: a later look at the missions the client holds
            // (a hand-in, a removal) would otherwise find none stored and start the chain again from its first.
            if (mission is not null)
                mission.guide = guideId;
            if (mission is { status: 2 })
            {
                var chain = StrList(Config(MissionData._mainMissionPath)?.Item(info.missionId), "guide");
                int at = Array.IndexOf(chain, guideId);
                if (at + 1 < chain.Length)
                    AddGuide(chain[at + 1], info.missionId, null);
            }
        }
        else if (Config(kGuide)?.Item(guideId) is not null)
            ClientServices.current.AskRPC(new guide.req_finish_guide { guide_id = guideId });
        UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide)?.CloseGuide(guideId);
        var row = GroupRow(guideId);
        if (!IsGuideSkip(guideId))
            foreach (var id in StrList(row, "endAddGuide"))
                AddGuide(id, 0, null);
        foreach (var id in StrList(row, "endClearGuide"))
            RemoveGuide(id);
    }

    /// <summary>The player may skip the guide and has chosen to skip guides.</summary>
    public bool IsGuideSkip(string guideId) =>
        CanSkip(guideId) && AppContext.instance.dataMgr.GetData<RedData>().GetDataByRedName(kSkipGuide).Length > 0;

    /// <summary>The guide's group lets the player skip it.</summary>
    public bool CanSkip(string guideId) => Int(GroupRow(guideId)?.GetValueOrDefault("canSkip")) == 1;

    /// <summary>
    /// A guide's routine: past a pause, then each frame its current step is offered to the overlay while the step's
    /// conditions hold, and withdrawn while they do not, until the overlay has completed the last step.
    /// </summary>
    public IEnumerator<object?> CoStartGuide(string guideId, Action? callBack)
    {
        if (!_dicGuide.TryGetValue(guideId, out var guide))
        {
            callBack?.Invoke();
            yield break;
        }
        var steps = Config(kGuideStep);
        while (true)
        {
            if (guide.stepIndex >= guide.arrStepId.Length)
            {
                // The routine is this guide's own task: it ends here, so it leaves the map before the removal.
                _dicCoTask.Remove(guideId);
                RemoveGuide(guideId);
                callBack?.Invoke();
                yield break;
            }
            int stepId = guide.arrStepId[guide.stepIndex];
            // A pause, at the start or between steps, holds the guide until something moves it on.
            if (stepId == 0)
            {
                yield return null;
                continue;
            }
            if (steps?.Item(stepId) is not { } step)
            {
                Log.Warning($"guide {guideId}: step {stepId} has no row; the guide is skipped");
                _dicCoTask.Remove(guideId);
                RemoveGuide(guideId);
                callBack?.Invoke();
                yield break;
            }
            var uids = StrList(step, "uid");
            var scene = step.GetValueOrDefault("scene") as string ?? "";
            if (ReachCondition(uids, scene))
                UIManager.instance.ShowPanel<PnlGuideLogic>(UIPanelID.Guide)?.SetGuideInfo(guide);
            else
                UIManager.instance.GetPanel<PnlGuideLogic>(UIPanelID.Guide)?.CloseGuide(guideId);
            yield return null;
        }
    }

    /// <summary>The top panel is one of the step's panels (any when none is named), and the named scene is loaded.</summary>
    public bool ReachCondition(IReadOnlyList<string> uids, string sceneId)
    {
        bool panelOk = uids.Count == 0 || Contains(uids, UIManager.instance.GetTopUid());
        if (sceneId.Length == 0)
            return panelOk;
        var scene = AppContext.instance.sceneMgr.curScene;
        return panelOk && scene is { isLoaded: true } && scene.GetType().Name == sceneId;
    }

    /// <summary>
    /// For each running main mission that is open (the missions it follows handed in): the guide after the one it
    /// stored, or its first when none is stored. A mission still waiting on another starts no guide: its guide points
    /// at what the earlier mission makes (a building not built yet) and would hold the screen until it came.
    /// </summary>
    public void AddMissionGuide(IReadOnlyList<mission.missInfo> missions)
    {
        var missionData = AppContext.instance.dataMgr.GetData<MissionData>();
        for (int i = 0; i < missions.Count; i++)
        {
            var mission = missions[i];
            if (mission.miss_type != 2 || mission.status != 2 || !missionData.IsMainOpen(mission.miss_id))
                continue;
            string last = mission.guide;
            foreach (var entry in StrList(Config(MissionData._mainMissionPath)?.Item(mission.miss_id), "guide"))
            {
                if (last.Length == 0)
                {
                    AddGuide(entry, mission.miss_id, null);
                    break;
                }
                if (entry == last)
                    last = "";
            }
        }
    }

    /// <summary>A finished main mission takes its guides with it.</summary>
    public void RemoveMissionGuide(List<mission.missInfo> missions)
    {
        foreach (var mission in missions)
            if (mission.miss_type == 2 && mission.status == 1)
                foreach (var entry in StrList(Config(MissionData._mainMissionPath)?.Item(mission.miss_id), "guide"))
                    RemoveGuide(entry);
    }

    public bool HasLoadGuideScene() => _startGuideLogic.HasLoadGuideScene(_dicGuide);

    public void EnterBigMap() => _startGuideLogic.EnterBigMap();

    /// <summary>Moves a guide past the pause it stands at.</summary>
    public void ContinueGuide(string guideId)
    {
        if (_dicGuide.TryGetValue(guideId, out var guide) && guide.stepIndex < guide.arrStepId.Length)
            if (guide.arrStepId[guide.stepIndex] == 0)
                guide.stepIndex++;
    }

    public void RemoveSkipGuide()
    {
        foreach (var id in _dicGuide.Keys.ToArray())
            if (IsGuideSkip(id))
                RemoveGuide(id);
    }

    /// <summary>Shuts the guide off for the rest of this data's life and ends every guide, on the server too.</summary>
    public void CloseGuide()
    {
        _showGuide = false;
        ClientServices.current.AskRPC(new wizcmds.run_cmd { cmd = "guide finish" });
        foreach (var id in _dicGuide.Keys.ToArray())
            if (_dicGuide.ContainsKey(id))
                RemoveGuide(id);
    }

    /// <summary>Stops every guide routine (the entries stay) and the opening's, before a reconnection drops the data.</summary>
    public void StopAllGuideCo()
    {
        foreach (var task in _dicCoTask.Values.ToArray())
            task.Stop();
        _startGuideLogic.Release();
    }

    static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == value)
                return true;
        return false;
    }

    static ConfigDataManager ConfigMgr => AppContext.instance.configMgr;

    static ExcelConfigData? Config(string path) => ConfigMgr.LoadConfig(path);

    static IReadOnlyDictionary<string, object?>? GroupRow(string guideId) => Config(kGuideGroup)?.Item(guideId);

    static string Str(object? value) => value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    static string[] StrList(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) switch
        {
            string[] list => list,
            IReadOnlyList<string> list => [.. list],
            _ => [],
        };

    static int[] IntList(IReadOnlyDictionary<string, object?>? row, string column) =>
        row?.GetValueOrDefault(column) switch
        {
            int[] list => list,
            IReadOnlyList<int> list => [.. list],
            _ => [],
        };

    static int Int(object? value) =>
        value switch
        {
            null => 0,
            int i => i,
            string s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0,
            _ => Convert.ToInt32(value, CultureInfo.InvariantCulture),
        };
}

/// <summary>The guide's messages from the server: the active list, a newly active guide, and the highest guide id.</summary>
public sealed class GuideProto : ProtoBase
{
    public GuideProto()
    {
        RegisterRpcFunc<guide.res_list>(ResList);
        RegisterRpcFunc<guide.res_new_guide>(ResNewGuide);
        RegisterRpcFunc<guide.res_max_guide_id>(ResMaxGuideId);
    }

    static GuideData Data => AppContext.instance.dataMgr.GetData<GuideData>();

    public static void ResList(guide.res_list msg) => Data.ResListGuide(msg.guide_id_list);

    public static void ResNewGuide(guide.res_new_guide msg) => Data.AddGuide(msg.guide_id, 0, null);

    public static void ResMaxGuideId(guide.res_max_guide_id msg) => Data.maxId = msg.max_guide_id;
}
