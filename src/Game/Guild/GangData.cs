using System.Globalization;
using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Game.Item;
using Dustwell.Game.Net;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Guild;

/// <summary>A guild job, as a member's <c>job</c> carries it.</summary>
public enum GangJobType
{
    President = 1,
    Administrator = 2,
    Member = 3,
}

/// <summary>One guild technology: the level the guild has trained it to and the top level its table offers.</summary>
public sealed class GangTechnology
{
    public string techId { get; set; } = "";
    public int lv { get; set; }

    /// <summary>The level row of the current level; empty at level 0.</summary>
    public string effectId { get; set; } = "";
    public int maxLv { get; set; }

    public bool isFullLv => lv >= maxLv;

    /// <summary>The level row of the next level: the tech id and the level with at least two digits.</summary>
    public string GetNextEffectId() => LevelId(techId, lv + 1);

    public static string LevelId(string techId, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1:00}", techId, level);
}

/// <summary>
/// The player's guild as the server last told it: membership, the guild's information with its members, the current
/// boss, the two bounty lists and the technologies; and the rules the client applies to them itself (rights by job,
/// job names, "how long ago" texts, technology queries and the guild's red dots).
/// </summary>
public sealed class GangData : DataBase
{
    public const string kPermission = "Assets/Config/Gang/InfoGangPermission.asset";
    public const string kJob = "Assets/Config/Gang/InfoGangJob.asset";
    public const string kTechnology = "Assets/Config/Gang/InfoGangTechnology.asset";
    public const string kTechnologyLevel = "Assets/Config/Gang/InfoGangTechnologyLevel.asset";
    public const string kBoss = "Assets/Config/Gang/InfoGangBoss.asset";
    public const string kTaskLevel = "Assets/Config/Gang/InfoGangTaskLevel.asset";
    public const string kOther = "Assets/Config/Gang/InfoGangOther.asset";
    public const string kLevel = "Assets/Config/Gang/InfoGangLevel.asset";
    public const string kBadge = "Assets/Config/Gang/InfoGangBadge.asset";
    public const string kOperate = "Assets/Config/Gang/InfoGangOperate.asset";
    public const string kFunctionalOpen = "Assets/Config/Gang/InfoGangFunctionalOpen.asset";

    /// <summary>The player's guild, 0 for none.</summary>
    public int gangId { get; set; }

    /// <summary>The guild's name; null until the server first says which guild the player is in.</summary>
    public string? gangName { get; set; }

    /// <summary>Server time of the player's last guild sign-in, 0 for never.</summary>
    public int lastSignTime { get; set; }

    /// <summary>The guild's full information with its members; kept after leaving until the next reply replaces it.</summary>
    public gang.res_my_gang_info? gangInfo { get; set; }

    public gang.res_cur_boss_info? curBossInfo { get; set; }

    /// <summary>The player's own bounty tasks.</summary>
    public gang.res_publish_list? postTask { get; set; }

    /// <summary>The tasks open for capture and the player's captures.</summary>
    public gang.res_cap_list? catchTask { get; set; }

    /// <summary>Every technology in the order of the technology table; null until the first list arrives.</summary>
    public OrderedDictionary<string, GangTechnology>? dicTechInfo { get; set; }

    bool _isGangUnlock;
    bool _canShowTechRed = true;

    public bool hasGang => gangId != 0;

    /// <summary>Whether the guild button is unlocked; every write tells the red dots, changed or not.</summary>
    public bool isGangUnlock
    {
        get => _isGangUnlock;
        set
        {
            _isGangUnlock = value;
            GFunc.FireEvent(EventDefines.RedGangInfoChange);
        }
    }

    /// <summary>The technology dot may show: true until the technology panel has been shown once.</summary>
    public bool CanShowTechRed
    {
        get => _canShowTechRed;
        set => _canShowTechRed = value;
    }

    public void SetGangId(int id) => gangId = id;

    public void SetGangName(string name) => gangName = name;

    public void SetLastSignTime(int time) => lastSignTime = time;

    public void SetGangInfo(gang.res_my_gang_info info) => gangInfo = info;

    public void SetCurBossInfo(gang.res_cur_boss_info info) => curBossInfo = info;

    public void SetPostTask(gang.res_publish_list list) => postTask = list;

    public void SetCatchTask(gang.res_cap_list list) => catchTask = list;

    static ExcelConfigData? Table(string path) => AppContext.instance.configMgr.LoadConfig(path);

    static int Int(object? cell) =>
        cell switch
        {
            int i => i,
            long l => (int)l,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) => v,
            _ => 0,
        };

    // ---- rights ----

    /// <summary>The player's job in the guild, 0 when the member list does not hold the player.</summary>
    public int GetOwnJob()
    {
        if (gangInfo is null)
            return 0;
        int uid = AppContext.instance.dataMgr.GetData<UserData>().uid;
        foreach (var m in gangInfo.member_list)
            if (m.uid == uid)
                return m.job;
        return 0;
    }

    /// <summary>
    /// Whether the player's job holds the right. The president may leave only as the last member, whatever the table
    /// says; a job without a column, or a right without a row, holds nothing.
    /// </summary>
    public bool GetPermission(string perName)
    {
        if (gangInfo is null)
            return false;
        int job = GetOwnJob();
        if (perName == "quit_gang" && job == (int)GangJobType.President)
            return gangInfo.member_list.Count == 1;
        if (job == 0)
            return false;
        var cell = Table(kPermission)?.Item(perName, "job" + job.ToString(CultureInfo.InvariantCulture));
        return cell is not null && Int(cell) == 1;
    }

    public string GetApprovalTypeName(gang._approval_type type) =>
        Localization.instance.GetValue(type == gang._approval_type.MANUAL ? "leaderApprove" : "autoApprove");

    /// <summary>A job's name: empty for 0 or a job the job table lacks.</summary>
    public string GetGangJobName(int jobId) =>
        jobId == 0 ? ""
        : Table(kJob)?.Item(jobId, "nameKey") is string key ? Localization.instance.GetValue(key)
        : "";

    // ---- times ----

    /// <summary>How long ago a server time was, in days (at most 10), hours or minutes (at least 1).</summary>
    public string GetPassTime(int timestamp) => PassTime(TimeMgr.instance.GetServerTime() - (long)timestamp);

    /// <summary>The "how long ago" text of a span in seconds.</summary>
    public static string PassTime(long seconds)
    {
        double days = seconds / 86400.0,
            hours = seconds / 3600.0,
            minutes = seconds / 60.0;
        var (key, plural, arg) =
            days > 10 ? ("daysAgo", (byte)1, 10L)
            : days > 1 ? ("daysAgo", Flag(days), (long)Math.Floor(days))
            : hours > 1 ? ("hoursAgo", Flag(hours), (long)Math.Floor(hours))
            : minutes > 1 ? ("minutesAgo", Flag(minutes), (long)Math.Floor(minutes))
            : ("minutesAgo", (byte)0, 1L);
        var format = Localization.instance.GetValue(key, plural);
        if (s_passTimes.TryGetValue((format, arg), out var text))
            return text;
        if (s_passTimes.Count > 1024)
            s_passTimes.Clear();
        return s_passTimes[(format, arg)] = Format(format, arg.ToString(CultureInfo.InvariantCulture));
    }

    // Lists that scroll show the same few texts again and again: each is made once.
    static readonly Dictionary<(string, long), string> s_passTimes = [];

    static byte Flag(double amount) => amount >= 2 ? (byte)1 : (byte)0;

    /// <summary>A localized format with its arguments; a text whose marks do not fit them is shown as it stands.</summary>
    public static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    // ---- red dots ----

    /// <summary>In a guild, and the last sign-in fell on an earlier UTC day than now (always for one who never signed).</summary>
    public bool IsShowSignInRed() =>
        gangId != 0 && Math.Floor(lastSignTime / 86400.0) < Math.Floor(TimeMgr.instance.GetServerTime() / 86400.0);

    /// <summary>A boss can be fought: its cooldown is over or a reset is free; never once the last boss is dead.</summary>
    public bool IsShowBossRed()
    {
        if (curBossInfo is null)
            return false;
        int last = Table(kBoss)?.data.Count ?? 0;
        if (curBossInfo.boss_id == last && curBossInfo.hp == 0)
            return false;
        return TimeMgr.instance.GetServerTime() >= curBossInfo.cd_time || curBossInfo.reset_diamond == 0;
    }

    public bool IsShowTaskRed() => IsShowTaskPostRed() || IsShowTaskCatchRed();

    /// <summary>An own task waits to be published, or a captured one's reward waits.</summary>
    public bool IsShowTaskPostRed() =>
        postTask is not null
        && postTask.task_list.Any(t =>
            t.status is gang._status_type.INIT or gang._status_type.CAP_SUCC or gang._status_type.CAP_FAILD
        );

    /// <summary>A task is open while captures are left today, or a capture's reward waits.</summary>
    public bool IsShowTaskCatchRed()
    {
        if (catchTask is null)
            return false;
        int left = Int(Table(kTaskLevel)?.Item(catchTask.level, "dayCapCnt")) - catchTask.capture_cnt;
        return catchTask.task_list.Any(t =>
            (t.status == gang._status_type.PUB_ING && left >= 1)
            || t.status is gang._status_type.CAP_SUCC or gang._status_type.CAP_FAILD
        );
    }

    public bool IsShowTechRed() => _canShowTechRed && GetCanTrainTechId().Count > 0;

    /// <summary>Join requests wait for a member who may approve them.</summary>
    public bool IsShowApplyRed() => AppContext.instance.dataMgr.GetData<RedData>().IsSwitchRedShow(RedData.kGangReq);

    // ---- technology ----

    /// <summary>The technologies below their top level whose next level the player can pay, in table order.</summary>
    public List<string> GetCanTrainTechId()
    {
        var list = new List<string>();
        if (dicTechInfo is null)
            return list;
        var levels = Table(kTechnologyLevel);
        int gold = AppContext.instance.dataMgr.GetData<UserData>().gangGold;
        var items = AppContext.instance.dataMgr.GetData<ItemData>();
        foreach (var tech in dicTechInfo.Values)
        {
            if (tech.isFullLv)
                continue;
            var row = levels?.Item(tech.GetNextEffectId());
            if (row is null || gold < Int(row.GetValueOrDefault("consumeGangGold")))
                continue;
            var cost = row.GetValueOrDefault("consumeItems") as string[] ?? [];
            bool enough = true;
            for (int i = 0; i + 1 < cost.Length && enough; i += 2)
                enough = items.GetItemTotalNum(cost[i]) >= Int(cost[i + 1]);
            if (enough)
                list.Add(tech.techId);
        }
        return list;
    }

    /// <summary>Every technology of the table at level 0, then the levels the server reports; the later of two ids of one technology wins.</summary>
    public void SetTechInfo(gang.res_tech_list args)
    {
        var map = new OrderedDictionary<string, GangTechnology>(StringComparer.Ordinal);
        dicTechInfo = map;
        if (Table(kTechnology) is { } techs)
            foreach (var key in techs.data.Keys)
            {
                var id = Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
                map.TryAdd(id, new GangTechnology { techId = id });
            }
        var levels = Table(kTechnologyLevel);
        if (levels is not null)
            foreach (var row in levels.data.Values)
                if (
                    row.GetValueOrDefault("tech") is { } t
                    && map.TryGetValue(Convert.ToString(t, CultureInfo.InvariantCulture) ?? "", out var tech)
                )
                    tech.maxLv = Math.Max(tech.maxLv, Int(row.GetValueOrDefault("level")));
        foreach (var levelId in args.tech_id_list)
            ApplyLevel(levelId);
    }

    /// <summary>Puts the technology of a level row at that level; a row the table lacks, or of an unknown technology, changes nothing.</summary>
    public string? ApplyLevel(string levelId)
    {
        var row = Table(kTechnologyLevel)?.Item(levelId);
        if (row is null || dicTechInfo is null)
            return null;
        var techId = Convert.ToString(row.GetValueOrDefault("tech"), CultureInfo.InvariantCulture) ?? "";
        if (!dicTechInfo.TryGetValue(techId, out var tech))
            return techId;
        tech.lv = Int(row.GetValueOrDefault("level"));
        tech.effectId = levelId;
        return techId;
    }
}
