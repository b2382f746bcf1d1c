using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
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
/// The player's missions as the server sent them: one list a kind, missions whose reward waits first, and the flags
/// that say a reward can be claimed.
/// </summary>
public sealed class MissionData : DataBase
{
    List<mission.missInfo> _mainMissions = [];
    List<mission.missInfo> _dailyMissions = [];
    List<mission.missInfo> _eventMissions = [];

    /// <summary>The last main list: chapter, its progress and total, whether its reward was taken; none before it.</summary>
    public mission.res_list? mainMission { get; private set; }

    public mission.res_list? dailyMission { get; private set; }

    public IReadOnlyList<mission.missInfo> mainMissions => _mainMissions;

    /// <summary>Some mission reward waits; each write tells the red dots.</summary>
    public bool unreceived
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedWhetherUnreceived);
        }
    }

    public bool unreceivedMain
    {
        get;
        set
        {
            field = value;
            FireType(RedModule.MainMiss, value);
        }
    }

    public bool unreceivedDaily
    {
        get;
        set
        {
            field = value;
            FireType(RedModule.DailyMiss, value);
        }
    }

    public bool unreceivedEvent
    {
        get;
        set
        {
            field = value;
            FireType(RedModule.EventMiss, value);
        }
    }

    static void FireType(RedModule module, bool show) =>
        GFunc.FireEvent(EventDefines.RedMissionTypeChange, new RedMissionEventArgs<RedModule>(module, show));

    /// <summary>The chapter of the player's first main mission; 1 with none.</summary>
    public int GetNowMissionChapter() => mainMission is { chapter: > 0 } main ? main.chapter : 1;

    public mission.missInfo? GetMainMission(int id) => _mainMissions.Find(m => m.miss_id == id);

    public void ReqDeliver(int missId) => GFunc.AskRPC(new mission.req_deliver_miss { miss_id = missId });

    public void ReqDrawMain(int chapter) => GFunc.AskRPC(new mission.req_reward_chapter { chapter = chapter });

    /// <summary>A list message replaces the list of its kind.</summary>
    public void ResList(mission.res_list msg)
    {
        switch ((MissionType)msg.miss_type)
        {
            case MissionType.Daily:
                dailyMission = msg;
                _dailyMissions = [.. msg.list];
                break;
            case MissionType.Main:
                mainMission = msg;
                _mainMissions = [.. msg.list];
                Sort();
                GFunc.FireEvent(EventDefines.NotifyNewMission);
                break;
            case MissionType.Event:
                _eventMissions = [.. msg.list];
                break;
        }
        Sort();
        var type = msg.miss_type is >= 1 and <= 3 ? (MissionType)msg.miss_type : MissionType.None;
        GFunc.FireEvent(EventDefines.UpdateMissions, new MissionEventArgs<MissionType>(type, isFirst: true));
    }

    /// <summary>Counts a hand-in against the daily box or the chapter; a count that reaches its total says so.</summary>
    public void ResDeliver(int id)
    {
        var (record, type) =
            _dailyMissions.Exists(m => m.miss_id == id) ? (dailyMission, MissionType.Daily)
            : _mainMissions.Exists(m => m.miss_id == id) ? (mainMission, MissionType.Main)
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

    public void NoticeAddMission(IEnumerable<mission.missInfo> list)
    {
        foreach (var info in list)
            ListOf(info.miss_type)?.Add(info);
        Sort();
        GFunc.FireEvent(EventDefines.NotifyNewMission);
    }

    public void NoticeChangedMission(IEnumerable<mission.missInfo> list)
    {
        foreach (var info in list)
            if (
                ListOf(info.miss_type) is { } missions
                && missions.FindIndex(m => m.miss_id == info.miss_id) is >= 0 and var i
            )
                missions[i] = info;
        Sort();
        GFunc.FireEvent(EventDefines.NotifyChangedMission);
    }

    public void NoticeDeletedMission(IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            _mainMissions.RemoveAll(m => m.miss_id == id);
            _dailyMissions.RemoveAll(m => m.miss_id == id);
            _eventMissions.RemoveAll(m => m.miss_id == id);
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

    /// <summary>Claimable first, handed-in last; missions of one status keep the server's order.</summary>
    void Sort()
    {
        _mainMissions = [.. _mainMissions.OrderBy(m => m.status)];
        _dailyMissions = [.. _dailyMissions.OrderBy(m => m.status)];
        _eventMissions = [.. _eventMissions.OrderBy(m => m.status)];
    }
}

/// <summary>The mission replies that fill <see cref="MissionData"/> and its reward flags.</summary>
public sealed class MissionProto : ProtoBase
{
    public MissionProto()
    {
        RegisterRpcFunc<mission.res_list>(msg => Data.ResList(msg));
        RegisterRpcFunc<mission.res_new_miss>(msg => Data.NoticeAddMission(msg.list));
        RegisterRpcFunc<mission.res_del_miss>(msg => Data.NoticeDeletedMission(msg.miss_id_list));
        RegisterRpcFunc<mission.res_miss_status>(ResMissStatus);
        RegisterRpcFunc<mission.res_red_info>(ResRedInfo);
        RegisterRpcFunc<mission.res_deliver_miss>(msg => Data.ResDeliver(msg.miss_id));
        RegisterRpcFunc<mission.res_reward_chapter>(msg => Data.ResDrawMain(msg.chapter));
    }

    static MissionData Data => AppContext.instance.dataMgr.GetData<MissionData>();

    public static void ResMissStatus(mission.res_miss_status msg)
    {
        Data.NoticeChangedMission(msg.list);
        foreach (var info in msg.list)
            if (info.miss_type == (int)MissionType.NewMonth && info.status == (int)MissionStatus.Finished)
            {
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
