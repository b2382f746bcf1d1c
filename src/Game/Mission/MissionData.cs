using Dustwell.Game.Activity;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.SignIn;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Mission;

/// <summary>The state of a mission.</summary>
public enum MissionStatus
{
    Finished = 1,
    UnFinished = 2,
    Delivered = 3,
}

/// <summary>The kinds of mission list.</summary>
public enum MissionType
{
    None = 0,
    Daily = 1,
    Main = 2,
    Event = 3,
    NewMonth = 4,
}

/// <summary>A mission event's argument: the list kind or mission or chapter it is about, and whether a list just came.</summary>
public sealed class MissionEventArgs<T>(T param, bool isFirst = false) : LogicEventArgs
{
    public T param { get; set; } = param;

    public bool isFirst { get; set; } = isFirst;
}

/// <summary>
/// The player's missions as the server sent them: one list a kind in display order (claimable first, handed-in
/// last), the last list record of the daily box and of the chapter, the missions last added, and the flags that say
/// a reward can be claimed. Hand-ins are counted here against the box and the chapter until the next list comes.
/// </summary>
public sealed class MissionData : DataBase
{
    public const string _dayMissionPath = "Assets/Config/Mission/day_mission.asset";
    public const string _mainMissionPath = "Assets/Config/Mission/main_mission.asset";
    public const string _eventMissionPath = "Assets/Config/Mission/event_mission.asset";
    public const string kNewMonthTaskPool = "Assets/Config/NewMonth/NewMonthTaskPool.asset";

    List<mission.missInfo> _mainMissions = [];
    List<mission.missInfo> _dailyMissions = [];
    List<mission.missInfo> _eventMissions = [];

    mission.res_list? _mainMission;
    mission.res_list? _dailyMission;
    List<mission.missInfo>? _addedMissions;
    bool _unreceived;
    bool _unreceivedMain;
    bool _unreceivedDaily;
    bool _unreceivedEvent;

    /// <summary>The last main list: chapter, its progress and total, whether its reward was taken; none before it.</summary>
    public mission.res_list? mainMission => _mainMission;

    /// <summary>The last daily list: the daily box's progress and total, whether it was taken; none before it.</summary>
    public mission.res_list? dailyMission => _dailyMission;

    /// <summary>The missions of the last add push, of every kind; none before the first.</summary>
    public IReadOnlyList<mission.missInfo>? addedMissions => _addedMissions;

    // The last add push has not been answered yet: its talk may still be shown, once.
    bool _addedFresh;

    /// <summary>
    /// The missions of the add push that just came, once: a second call, or any call after a main list has
    /// replaced the lists since, gets none, so that no later list replays a talk.
    /// </summary>
    public IReadOnlyList<mission.missInfo>? TakeAddedMissions()
    {
        if (!_addedFresh)
            return null;
        _addedFresh = false;
        return addedMissions;
    }

    public IReadOnlyList<mission.missInfo> mainMissions => _mainMissions;

    /// <summary>A main mission is open once every mission it follows is handed in or gone from the list.</summary>
    public bool IsMainOpen(int missId)
    {
        if (Tables.LoadConfig(_mainMissionPath)?.Item(missId, "pre_mission") is not int[] pre)
            return true;
        foreach (var id in pre)
        foreach (var m in _mainMissions)
            if (m.miss_id == id && m.status != (int)MissionStatus.Delivered)
                return false;
        return true;
    }

    public IReadOnlyList<mission.missInfo> dailyMissions => _dailyMissions;

    public IReadOnlyList<mission.missInfo> eventMissions => _eventMissions;

    /// <summary>Some mission reward waits; each write tells the red dots.</summary>
    public bool unreceived
    {
        get => _unreceived;
        set
        {
            _unreceived = value;
            GFunc.FireEvent(EventDefines.RedWhetherUnreceived);
        }
    }

    public bool unreceivedMain
    {
        get => _unreceivedMain;
        set
        {
            _unreceivedMain = value;
            FireType(RedModule.MainMiss, value);
        }
    }

    public bool unreceivedDaily
    {
        get => _unreceivedDaily;
        set
        {
            _unreceivedDaily = value;
            FireType(RedModule.DailyMiss, value);
        }
    }

    /// <summary>Nothing sets it: event missions raise no red dot.</summary>
    public bool unreceivedEvent
    {
        get => _unreceivedEvent;
        set
        {
            _unreceivedEvent = value;
            FireType(RedModule.EventMiss, value);
        }
    }

    static void FireType(RedModule module, bool show) =>
        GFunc.FireEvent(EventDefines.RedMissionTypeChange, new RedMissionEventArgs<RedModule>(module, show));

    static ConfigDataManager Tables => AppContext.instance.configMgr;

    /// <summary>The table of a kind's missions; none for another kind.</summary>
    public static string TablePath(int type) =>
        (MissionType)type switch
        {
            MissionType.Daily => _dayMissionPath,
            MissionType.Main => _mainMissionPath,
            MissionType.Event => _eventMissionPath,
            _ => "",
        };

    /// <summary>A cell of a mission's row in its kind's table; none for another kind or a missing row.</summary>
    public static object? Cell(int type, int missId, string column) =>
        TablePath(type) is { Length: > 0 } path ? Tables.LoadConfig(path)?.Item(missId, column) : null;

    /// <summary>The chapter of the first main mission in display order; 1 with none.</summary>
    public int GetNowMissionChapter() =>
        _mainMissions.Count == 0
            ? 1
            : Tables.LoadConfig(_mainMissionPath)?.Item(_mainMissions[0].miss_id, "chapter") as int? ?? 1;

    public mission.missInfo? GetMainMission(int id) => _mainMissions.Find(m => m.miss_id == id);

    /// <summary>A kind already held is answered from here; only an empty kind (or one outside 1 to 3) asks the server.</summary>
    public void ReqList(MissionType type)
    {
        if (ListOf((int)type) is { } list)
        {
            if (list.Count > 0)
            {
                GFunc.FireEvent(EventDefines.UpdateMissions, new MissionEventArgs<MissionType>(type, isFirst: true));
                return;
            }
        }
        ClientServices.current.AskRPC(new mission.req_list { miss_type = (int)type });
    }

    public void ReqDeliver(int missId) =>
        ClientServices.current.AskRPC(new mission.req_deliver_miss { miss_id = missId });

    public void ReqDrawMain(int chapter) =>
        ClientServices.current.AskRPC(new mission.req_reward_chapter { chapter = chapter });

    public void ReqDrawDay() => ClientServices.current.AskRPC(new mission.req_reward_day());

    /// <summary>Tells the server the player has seen a kind's missions and clears their marks here.</summary>
    public void ReqSetOld(MissionType type)
    {
        ClientServices.current.AskRPC(new mission.req_set_old { miss_type = (int)type });
        if (ListOf((int)type) is { } list)
            foreach (var m in list)
                m.is_new = false;
    }

    /// <summary>A list message replaces the list of its kind.</summary>
    public void ResList(mission.res_list msg)
    {
        switch ((MissionType)msg.miss_type)
        {
            case MissionType.Daily:
                _dailyMission = msg;
                _dailyMissions = [.. msg.list];
                SortMissions();
                break;
            case MissionType.Main:
                _mainMission = msg;
                _mainMissions = [.. msg.list];
                SortMissions();
                _addedFresh = false;
                GFunc.FireEvent(EventDefines.NotifyNewMission);
                break;
            case MissionType.Event:
                _eventMissions = [.. msg.list];
                SortMissions();
                break;
        }
        var type = msg.miss_type is >= 1 and <= 3 ? (MissionType)msg.miss_type : MissionType.None;
        GFunc.FireEvent(EventDefines.UpdateMissions, new MissionEventArgs<MissionType>(type, isFirst: true));
    }

    /// <summary>Counts a hand-in against the daily box or the chapter; a count that reaches its total says so.</summary>
    public void ResDeliver(int id)
    {
        var (record, type) =
            _dailyMissions.Exists(m => m.miss_id == id) ? (_dailyMission, MissionType.Daily)
            : _mainMissions.Exists(m => m.miss_id == id) ? (_mainMission, MissionType.Main)
            : (null, MissionType.None);
        if (record is not null)
        {
            record.progress++;
            if (record.progress == record.total)
            {
                GFunc.FireEvent(EventDefines.UpdateMissions, new MissionEventArgs<MissionType>(type));
                return;
            }
        }
        GFunc.FireEvent(EventDefines.UpdateDeliverMission, new MissionEventArgs<int>(id));
    }

    public void ResDrawMain(int chapterId) =>
        GFunc.FireEvent(EventDefines.DrawChapterReward, new MissionEventArgs<int>(chapterId));

    public void ResDrawDay() => GFunc.FireEvent(EventDefines.DrawDailyReward);

    /// <summary>Appends each mission to its kind's list (an id held already is appended again) and keeps the push.</summary>
    public void NoticeAddMission(List<mission.missInfo> list)
    {
        foreach (var info in list)
            ListOf(info.miss_type)?.Add(info);
        _addedMissions = list;
        _addedFresh = true;
        SortMissions();
        GFunc.FireEvent(EventDefines.NotifyNewMission);
    }

    /// <summary>Replaces held missions by their new records; a record of a mission not held is not added.</summary>
    public void NoticeChangedMission(IEnumerable<mission.missInfo> list)
    {
        foreach (var info in list)
            if (ListOf(info.miss_type) is { } missions)
                ChangedDeal(missions, info);
        SortMissions();
        GFunc.FireEvent(EventDefines.NotifyChangedMission);
    }

    public static void ChangedDeal(List<mission.missInfo> missions, mission.missInfo mission)
    {
        for (int i = 0; i < missions.Count; i++)
            if (missions[i].miss_id == mission.miss_id)
                missions[i] = mission;
    }

    /// <summary>Removes each id from whichever list holds it; the lists keep their order.</summary>
    public void NoticeDeletedMission(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        foreach (var list in (List<mission.missInfo>[])[_dailyMissions, _mainMissions, _eventMissions])
        {
            int at = list.FindIndex(m => m.miss_id == id);
            if (at >= 0)
            {
                list.RemoveAt(at);
                break;
            }
        }
        GFunc.FireEvent(EventDefines.NotifyDeletedMission);
    }

    List<mission.missInfo>? ListOf(int type) =>
        (MissionType)type switch
        {
            MissionType.Daily => _dailyMissions,
            MissionType.Main => _mainMissions,
            MissionType.Event => _eventMissions,
            _ => null,
        };

    /// <summary>
    /// By status (claimable, running, handed in); daily and main missions of one status by their "order", handed-in
    /// ones the other way round; event missions by status alone.
    /// </summary>
    public void SortMissions()
    {
        _dailyMissions = Ordered(_dailyMissions, _dayMissionPath);
        _mainMissions = Ordered(_mainMissions, _mainMissionPath);
        _eventMissions = [.. _eventMissions.OrderBy(m => m.status)];
    }

    static List<mission.missInfo> Ordered(List<mission.missInfo> list, string table)
    {
        var rows = Tables.LoadConfig(table);
        int Order(mission.missInfo m) =>
            (rows?.Item(m.miss_id, "order") as int? ?? 0) * (m.status == (int)MissionStatus.Delivered ? -1 : 1);
        return [.. list.OrderBy(m => m.status).ThenBy(Order)];
    }
}

/// <summary>The mission replies that fill <see cref="MissionData"/> and its reward flags.</summary>
public sealed class MissionProto : ProtoBase
{
    public MissionProto()
    {
        RegisterRpcFunc<mission.res_list>(ResList);
        RegisterRpcFunc<mission.res_new_miss>(ResNewMiss);
        RegisterRpcFunc<mission.res_miss_status>(ResMissStatus);
        RegisterRpcFunc<mission.res_del_miss>(ResDelMiss);
        RegisterRpcFunc<mission.res_deliver_miss>(ResDeliverMiss);
        RegisterRpcFunc<mission.res_reward_day>(ResRewardDay);
        RegisterRpcFunc<mission.res_reward_chapter>(ResRewardChapter);
        RegisterRpcFunc<mission.res_red_info>(ResRedInfo);
    }

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    static GuideData Guides => AppContext.instance.dataMgr.GetData<GuideData>();

    public static void ResList(mission.res_list msg)
    {
        Data.ResList(msg);
        Guides.AddMissionGuide(msg.list);
    }

    public static void ResDelMiss(mission.res_del_miss msg)
    {
        Data.NoticeDeletedMission(msg.miss_id_list);
        Guides.AddMissionGuide(Data.mainMissions);
    }

    public static void ResDeliverMiss(mission.res_deliver_miss msg)
    {
        Data.ResDeliver(msg.miss_id);
        Guides.AddMissionGuide(Data.mainMissions);
    }

    public static void ResRewardDay(mission.res_reward_day _) => Data.ResDrawDay();

    public static void ResRewardChapter(mission.res_reward_chapter msg) => Data.ResDrawMain(msg.chapter);

    public static void ResNewMiss(mission.res_new_miss msg)
    {
        Data.NoticeAddMission(msg.list);
        Guides.AddMissionGuide(msg.list);
    }

    /// <summary>
    /// Applies the changes, lets the guides of finished missions go, and raises the new-month task dot when a
    /// claimable task belongs to a day the program has reached (whichever of the claimable tasks that is).
    /// </summary>
    public static void ResMissStatus(mission.res_miss_status msg)
    {
        Data.NoticeChangedMission(msg.list);
        Guides.RemoveMissionGuide(msg.list);
        // A mission handed in may open the ones that follow it, and with them their guides.
        Guides.AddMissionGuide(Data.mainMissions);
        var newMonth = AppContext.instance.dataMgr.GetData<NewMonthData>();
        var pool = AppContext.instance.configMgr.LoadConfig(MissionData.kNewMonthTaskPool);
        foreach (var info in msg.list)
            if (
                info.miss_type == (int)MissionType.NewMonth
                && info.status == (int)MissionStatus.Finished
                && newMonth._curDay >= (pool?.Item(info.miss_id, "titleId") as int? ?? int.MaxValue)
            )
            {
                newMonth.isNewMonthTask = true;
                GFunc.FireEvent(EventDefines.RedNewMonthChange);
                break;
            }
    }

    /// <summary>Which kinds have a reward waiting; event missions never light a dot.</summary>
    public static void ResRedInfo(mission.res_red_info msg)
    {
        var data = Data;
        bool any = false;
        foreach (var info in msg.info_list)
        {
            if (info.miss_type == (int)MissionType.Event)
                info.is_red = false;
            else if (info.miss_type == (int)MissionType.Main)
                data.unreceivedMain = info.is_red;
            else if (info.miss_type == (int)MissionType.Daily)
                data.unreceivedDaily = info.is_red;
            any |= info.is_red;
        }
        data.unreceived = any;
        GFunc.FireEvent(EventDefines.MissionCountRefresh);
    }
}
