using Dustwell.Game.App;
using Dustwell.Game.Hero;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Recruit;

/// <summary>
/// What the recruit replies said: the counts of friendship and prestige points, the free advanced draw's countdown
/// and its absolute end for the town, the last random draw and the last random log. The server decides every draw;
/// heroes reach the roster only through the hero module, before the reply that names them.
/// </summary>
public sealed partial class RecruitData : DataBase
{
    readonly Dictionary<int, int> _items = [];
    int _advanceCD;
    readonly Dictionary<int, int> _endTime = [];
    recruit.res_random_recruit_op? _recruitResult;
    List<recruit.res_random_log.random_log> _logs = [];

    /// <summary>Set by the directional recruit once it was opened from the dance hall in this session.</summary>
    public bool isOpenedDanceHall { get; set; }

    /// <summary>The same for the gambling house.</summary>
    public bool isOpenedGamblingHouse { get; set; }

    public void SaveRecruitInfo(recruit.res_random_recruit_info info)
    {
        _items[RecruitEnum.kItemFriend] = info.friend;
        _items[RecruitEnum.kItemPrestige] = info.prestige;
        _advanceCD = info.advanced_ltime;
    }

    public void SaveRecruitResult(recruit.res_random_recruit_op result)
    {
        _items[(int)result.recruit_type] = result.remaining;
        if (result.recruit_type == recruit.random_recruit_type.ADVANCED)
        {
            _advanceCD = result.time;
            _endTime[1] = TimeMgr.instance.GetServerTime() + result.time;
        }
        _recruitResult = result;
    }

    public recruit.res_random_recruit_op? GetRecruitResult() => _recruitResult;

    public void UpdateItemCount(int itemType, int count) => _items[itemType] = count;

    /// <summary>The count a reply has set; a key no reply has set yet reads 0.</summary>
    public int GetItemCount(int itemType) => _items.GetValueOrDefault(itemType);

    /// <summary>The free advanced draw's seconds as last reported (not counted down); -1 for the other types.</summary>
    public int GetCD(int rType) => rType == RecruitEnum.kItemAdvanced ? _advanceCD : -1;

    /// <summary>The diamond price of <paramref name="num"/> tickets of a type: the ticket's price in hundredths, times num.</summary>
    public float GetNeedDiamond(int rType, int num) => GetTicketPrice(rType) * 0.01f * num;

    /// <summary>One ticket's price in hundredths of a diamond; 0 for a type without a ticket.</summary>
    public static int GetTicketPrice(int rType)
    {
        var ticket = GetTicketId(rType);
        return ticket.Length == 0 ? 0 : HeroConfig.Int(RecruitEnum.kExpendable, ticket, "diamond");
    }

    /// <summary>The item a type's draws spend; empty for a type without a ticket.</summary>
    public static string GetTicketId(int rType) =>
        RecruitEnum.itemName.TryGetValue(rType, out var column)
            ? HeroConfig.Str(RecruitEnum.kInfoRandomConfig, 1, column)
            : "";

    /// <summary>Prestige points that fill the bar and allow the prestige draw.</summary>
    public static int GetMaxPrestige() => HeroConfig.Int(RecruitEnum.kInfoRandomConfig, 1, "maxPrestige");

    public void SaveBubbleShowTime(recruit.res_bubble bubble) =>
        _endTime[1] = TimeMgr.instance.GetServerTime() + bubble.advanced_ltime;

    /// <summary>Recruit type to the server second its free draw comes back; the map itself, not a copy.</summary>
    public Dictionary<int, int> GetRecruitBubbleTime() => _endTime;

    public void SaveRandomLog(recruit.res_random_log log)
    {
        _logs = [.. log.logs];
        _logs.Reverse();
    }

    /// <summary>One row a hero of every stored log, newest log first; new rows on every call.</summary>
    public List<RecruitItemData> GetRandomLogs()
    {
        var rows = new List<RecruitItemData>();
        foreach (var log in _logs)
        foreach (var cfgId in log.hids)
            rows.Add(
                new RecruitItemData
                {
                    configId = cfgId,
                    getTime = log.ts,
                    name = Localization.instance.GetValue(HeroConfig.Str(HeroConfig.kHero, cfgId, "nameKey")),
                }
            );
        return rows;
    }
}
