using System.Globalization;
using Dustwell.Engine.Graphics;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Hud;
using Dustwell.Game.Town.Buildings;
using Dustwell.Game.UI;
using Dustwell.Game.WorldMap;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Arena;

/// <summary>The arena's constants: ladder length, team size and the medal pictures of the first three places.</summary>
public static class ArenaEnum
{
    public const int kRankCount = 50;
    public const int kTeamMemNum = 3;
    public const string kPathTop1 = "Assets/Res/UI/Common/Atlas/icon_rank_top01.png";
    public const string kPathTop2 = "Assets/Res/UI/Common/Atlas/icon_rank_top02.png";
    public const string kPathTop3 = "Assets/Res/UI/Common/Atlas/icon_rank_top03.png";

    /// <summary>The medals of ranks 1, 2 and 3; rank r shows <c>arrPathTop[r - 1]</c>.</summary>
    public static readonly string[] arrPathTop = [kPathTop1, kPathTop2, kPathTop3];

    /// <summary>The medal of a rank, or none for a rank without one (below 1 or above 3): those show as text.</summary>
    public static string? TopPath(int rank) => rank >= 1 && rank <= arrPathTop.Length ? arrPathTop[rank - 1] : null;

    /// <summary>
    /// Puts the medal of a rank into its image, which stays hidden until the picture has arrived (an image without
    /// one draws as a white box); false for a rank without a medal, whose image is hidden and whose place is written
    /// out by the caller. A medal still on its way for the row an image showed before never lands on the new one.
    /// </summary>
    public static bool ShowMedal(Action<string, Action<Sprite?>> load, Image? medal, int rank)
    {
        var path = TopPath(rank);
        SpriteRequest.Load(load, medal, path, hideUntilLoaded: true);
        return path is not null && medal is not null;
    }
}

/// <summary>The cross-arena opponent being fought, as the step panel shows him between the games.</summary>
public readonly record struct CrossEnemyInfo(string avatar, string name, int level);

/// <summary>
/// The arena's state for one login: the server's replies that panels read later, the defence and attack teams of
/// the three arenas, the best-of-three being fought or replayed, and the weekly season of each arena, from which its
/// dot and the expiry of its defence teams follow. Seasons run in UTC weeks from Monday 00:00.
/// </summary>
public sealed partial class ArenaData : DataBase
{
    public const string kInfoArenaType = "Assets/Config/Arena/InfoArenaType.asset";
    public const string kInfoArenaOther = "Assets/Config/Arena/InfoArenaOther.asset";
    public const string kExpendable = "Assets/Config/Items/Expendable.asset";
    public const string kBase = "pvp_base";
    public const string kCross = "pvp_cross";
    public const string kTeam = "pvp_team";

    /// <summary>The world-map node of the arena.</summary>
    public const int kArenaNode = BigMapEnum.kArena;

    List<int> _baseDefendTeam = [];

    /// <summary>The base arena's attack team: the server's last one, or the one the player last attacked with.</summary>
    public List<int> baseAttackTeam { get; set; } = [];

    public arena.res_base_my_rank baseMyInfo { get; set; } = new();

    public arena.res_base_fight baseResult { get; set; } = new();

    /// <summary>The base record being replayed.</summary>
    public arena.base_history_info baseHistory { get; set; } = new();

    List<int>[] _crossDefendTeam =
    [
        [],
        [],
        [],
    ];

    public List<int>[] crossAttackTeam { get; set; } =
    [
        [],
        [],
        [],
    ];

    /// <summary>The three cross teams being edited, stored by the cross team panel before it opens the picker.</summary>
    public List<int>[] crossTempTeam { get; set; } =
    [
        [],
        [],
        [],
    ];

    public arena.res_cross_my_rank crossMyInfo { get; set; } = new();

    public CrossEnemyInfo crossEnemyInfo { get; set; } = new("", "", 0);

    public arena.res_cross_fight crossResult { get; set; } = new();

    /// <summary>The fight ids of games 1 to 3 of the running cross best-of-three; "0" marks a game not fought.</summary>
    public string[] arrCrossFightInfo { get; set; } = [];

    /// <summary>The cross record being replayed.</summary>
    public arena.cross_history_info crossHistory { get; set; } = new();

    DateTime _arenaCrossCloseTime = DateTime.MinValue;

    /// <summary>The game of a best-of-three being played or replayed, from 1; 0 before any.</summary>
    public int gameTime { get; set; }

    /// <summary>The battle being played is an arena replay; the end of the battle reads and clears it.</summary>
    public bool isPlayback { get; set; }

    static DateTime Now => TimeMgr.instance.GetServerDateTime();

    // ---- setters ----------------------------------------------------------------------------------------------------

    public void SetBaseAttackTeam(List<int> hids) => baseAttackTeam = hids;

    public void SetBaseMyInfo(arena.res_base_my_rank info) => baseMyInfo = info;

    public void SetBaseResult(arena.res_base_fight result) => baseResult = result;

    public void SetBaseHistoryInfo(arena.base_history_info info) => baseHistory = info;

    public void SetCrossAttackTeam(List<int>[] teams) => crossAttackTeam = teams;

    public void SetCrossTempTeam(List<int>[] teams) => crossTempTeam = teams;

    public void SetCrossMyInfo(arena.res_cross_my_rank info) => crossMyInfo = info;

    public void SetCrossResult(arena.res_cross_fight result) => crossResult = result;

    public void SetCrossHistoryInfo(arena.cross_history_info info) => crossHistory = info;

    public void SetCrossEnemyInfo(string avatar, string name, int level) => crossEnemyInfo = new(avatar, name, level);

    public void SetCrossFightInfo(arena.res_cross_fight_step step) =>
        arrCrossFightInfo = [step.fid1, step.fid2, step.fid3];

    /// <summary>The player's rank in an arena as last told, 0 when none was told.</summary>
    public int MyRank(string arena) =>
        arena switch
        {
            kBase => baseMyInfo.my_rank_info.rank,
            kCross => crossMyInfo.my_rank_info.rank,
            kTeam => teamMyInfo.rank,
            _ => 0,
        };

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
            CultureInfo.InvariantCulture
        );

    public static int BeginTime(string arena) => Cell(arena, "beginTime");

    public static int TownLv(string arena) => Cell(arena, "townLv");

    /// <summary>A cell of the arena's row 1 of the other settings (ticket item ids and costs).</summary>
    public static string OtherCell(string column) =>
        Convert.ToString(
            AppContext.instance.configMgr.LoadConfig(kInfoArenaOther)?.Item(1, column),
            CultureInfo.InvariantCulture
        ) ?? "";

    /// <summary>The ticket item of the base arena, or of the cross arena for any other name.</summary>
    public static string TicketItem(string arena) => OtherCell(arena == kCross ? "pvpCrossItem" : "pvpBaseItem");

    /// <summary>The picture of an item of the expendables, empty when it has none.</summary>
    public static string ItemIcon(string itemId) =>
        AppContext.instance.configMgr.LoadConfig(kExpendable)?.Item(itemId, "icon") as string ?? "";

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
        bool open = IsOpen(arena);
        bool due = AppContext.instance.dataMgr.GetData<RedData>().IsTimeRedShow(arena);
        return open && have >= need && due;
    }
}
