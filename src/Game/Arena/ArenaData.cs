using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Net;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>
/// The arenas' defence teams, the team arena's pending applications, and the weekly season of each arena, from which
/// its dot and the expiry of its defence teams follow. Seasons run in UTC weeks from Monday 00:00.
/// </summary>
public sealed class ArenaData : DataBase
{
    public const string kInfoArenaType = "Assets/Config/Arena/InfoArenaType.asset";
    public const string kBase = "pvp_base";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";

    /// <summary>The world-map node of the arena.</summary>
    public const int kArenaNode = 30002;

    /// <summary>The battle being played is an arena replay; the end of the battle reads and clears it.</summary>
    public bool isPlayback { get; set; }

    /// <summary>The game of a best-of-three being played or replayed, from 1.</summary>
    public int gameTime { get; set; }

    /// <summary>The base arena's last attack team; none until the server names one or the player attacks.</summary>
    public List<int>? baseAttackTeam { get; private set; }

    /// <summary>The three cross-arena teams being edited, stored by the cross team panel before it opens the picker.</summary>
    public List<int>[] crossTempTeam { get; set; } =
    [
        [],
        [],
        [],
    ]; // Pending(arena): stored by the cross team panel

    /// <summary>The records being replayed, and the player's own ranks that name the player's side of them.</summary>
    public arena.base_history_info baseHistory { get; set; } = new(); // Pending(arena): set by the record list

    public arena.cross_history_info crossHistory { get; private set; } = new();
    public arena.team_history_info teamHistory { get; private set; } = new();
    public arena.res_base_my_rank baseMyInfo { get; set; } = new(); // Pending(arena): the rank replies
    public arena.res_cross_my_rank crossMyInfo { get; set; } = new(); // Pending(arena): the rank replies

    public void SetBaseAttackTeam(List<int> hids) => baseAttackTeam = hids;

    public void SetCrossHistoryInfo(arena.cross_history_info info) => crossHistory = info;

    public void SetTeamHistoryInfo(arena.team_history_info info) => teamHistory = info;

    List<int> _baseDefendTeam = [];
    List<int>[] _crossDefendTeam =
    [
        [],
        [],
        [],
    ];
    List<int> _teamDefendTeam = [];
    DateTime _arenaCrossCloseTime = DateTime.MinValue;
    DateTime _arenaTeamCloseTime = DateTime.MinValue;

    /// <summary>Pending applications to the player's arena team; each write tells the team-arena dot.</summary>
    public int applyNumber
    {
        get;
        set
        {
            field = value;
            GFunc.FireEvent(EventDefines.RedArenaTeamApplyChange);
        }
    }

    static DateTime Now => TimeMgr.instance.GetServerDateTime();

    // ---- defence teams --------------------------------------------------------------------------------------------

    /// <summary>Keeps the list itself as the base defence team.</summary>
    public void SetBaseDefenceTeam(List<int> hids) => _baseDefendTeam = hids;

    public List<int> GetBaseDefenceTeam() => _baseDefendTeam;

    /// <summary>Keeps the three teams and the end of the season they belong to.</summary>
    public void SetCrossDefenceTeam(List<int>[] crossDefendTeam)
    {
        _crossDefendTeam = crossDefendTeam;
        _arenaCrossCloseTime = GetNextCloseTime(kCross);
    }

    /// <summary>The three cross teams, emptied first once their season has closed.</summary>
    public List<int>[] GetCrossDefenceTeam()
    {
        if (BeginTime(kCross) != 0 && Now > _arenaCrossCloseTime)
            foreach (var team in _crossDefendTeam)
                team.Clear();
        return _crossDefendTeam;
    }

    public void SetTeamDefenceTeam(List<int> hids)
    {
        _teamDefendTeam = hids;
        _arenaTeamCloseTime = GetNextCloseTime(kTeam);
    }

    /// <summary>The team-arena defence, emptied first once its season has closed.</summary>
    public List<int> GetTeamDefenceTeam()
    {
        if (BeginTime(kTeam) != 0 && Now > _arenaTeamCloseTime)
            _teamDefendTeam.Clear();
        return _teamDefendTeam;
    }

    public bool IsInDefendTeam(int hid)
    {
        if (_baseDefendTeam.Contains(hid))
            return true;
        foreach (var team in GetCrossDefenceTeam())
            if (team.Contains(hid))
                return true;
        return GetTeamDefenceTeam().Contains(hid);
    }

    /// <summary>Takes the hero out of every stored defence team.</summary>
    public void RemoveHero(int hid)
    {
        _baseDefendTeam.Remove(hid);
        foreach (var team in _crossDefendTeam)
            team.Remove(hid);
        _teamDefendTeam.Remove(hid);
    }

    // ---- the weekly season ----------------------------------------------------------------------------------------

    public static int GetCfgIndex(string arena) =>
        arena switch
        {
            kTeam => 3,
            kCross => 2,
            _ => 1,
        };

    static int Cell(string arena, string column) =>
        Convert.ToInt32(
            AppContext.instance.configMgr.LoadConfig(kInfoArenaType)?.Item(GetCfgIndex(arena), column),
            System.Globalization.CultureInfo.InvariantCulture
        );

    static int BeginTime(string arena) => Cell(arena, "beginTime");

    /// <summary>00:00 of the Monday on or before the date; a Sunday belongs to the week begun six days earlier.</summary>
    public static DateTime GetMonday(DateTime time)
    {
        var day = time.Date;
        int weekday = day.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)day.DayOfWeek;
        return day.AddDays(-(weekday - 1));
    }

    /// <summary>Whether the arena's season runs now; an arena that begins on day 0 never closes.</summary>
    public bool IsOpen(string arena)
    {
        int begin = BeginTime(arena);
        if (begin == 0)
            return true;
        int length = Cell(arena, "resetTime");
        var now = Now;
        var monday = GetMonday(now);
        if (now < monday.AddDays(begin + length - 8))
            return true;
        var start = monday.AddDays(begin - 1);
        if (now < start)
            return false;
        return now < start.AddDays(length);
    }

    public DateTime GetNextOpenTime(string arena)
    {
        var now = Now;
        var start = GetMonday(now).AddDays(BeginTime(arena) - 1);
        return now < start ? start : start.AddDays(7);
    }

    public DateTime GetNextCloseTime(string arena)
    {
        var now = Now;
        var end = GetMonday(now).AddDays(BeginTime(arena) + Cell(arena, "resetTime") - 8);
        if (now < end)
            return end;
        return now < end.AddDays(7) ? end.AddDays(7) : end.AddDays(14);
    }

    // ---- dots -----------------------------------------------------------------------------------------------------

    /// <summary>The arena is open on the map, and the cross or the team arena wants a visit.</summary>
    public bool IsRedShow()
    {
        if (!AppContext.instance.dataMgr.GetData<BigMapData>().GetUnlockedIds().Contains(kArenaNode))
            return false;
        return IsModRedShow(kCross) || IsModRedShow(kTeam);
    }

    /// <summary>Open, the town hall high enough, and not entered today; never for the base arena.</summary>
    public bool IsModRedShow(string arena)
    {
        if (arena == kBase)
            return false;
        string row = arena == kCross ? kCross : kTeam;
        int need = Cell(row, "townLv");
        int have = AppContext.instance.dataMgr.GetData<BuildingData>().GetMaxLvByType((int)BuildingType.CityHouse);
        bool open = IsOpen(row);
        bool due = AppContext.instance.dataMgr.GetData<RedData>().IsTimeRedShow(arena);
        return open && have >= need && due;
    }
}

/// <summary>The arena replies that fill the defence teams and the team arena's applications.</summary>
public sealed class ArenaProto : ProtoBase
{
    public ArenaProto()
    {
        RegisterRpcFunc<arena.res_base_defence_team>(msg => Data.SetBaseDefenceTeam(msg.hids));
        RegisterRpcFunc<arena.res_cross_defence_team>(msg =>
            Data.SetCrossDefenceTeam([msg.hids1, msg.hids2, msg.hids3])
        );
        RegisterRpcFunc<arena.res_team_defence_team>(msg => Data.SetTeamDefenceTeam(msg.hids));
        RegisterRpcFunc<arena.res_team_req_list>(ResTeamReqList);
        RegisterRpcFunc<arena.res_base_atk_team>(ResBaseAtkTeam);
    }

    static ArenaData Data => AppContext.instance.dataMgr.GetData<ArenaData>();

    public static void ResTeamReqList(arena.res_team_req_list msg) => Data.applyNumber = msg.req_list.Count;

    /// <summary>The server's last base attack team; an open team picker starts from it.</summary>
    public static void ResBaseAtkTeam(arena.res_base_atk_team msg)
    {
        Data.SetBaseAttackTeam(msg.hids);
        if (UIManager.instance.GetPanel<Buzhen.PnlBuzhenLogic>(UIPanelID.BuZhen) is { isLoaded: true } panel)
            panel.SetSelHero(msg.hids);
    }
}
