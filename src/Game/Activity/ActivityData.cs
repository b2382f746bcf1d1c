using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>Whether the activity list holds a new-player activity (1) or one of the season before (2).</summary>
public enum ActivityNewHandType
{
    Normal = 0,
    NewHand = 1,
    Previous = 2,
}

/// <summary>What a gift-tab entry is.</summary>
public enum GiftType
{
    MonthGift = 1,
    WeekGift = 2,
    LimitedGift = 3,

    /// <summary>Declared for the drop gifts, which the gift tab never lists.</summary>
    DropGift = 4,
}

/// <summary>One entry of the event panel's gift tab.</summary>
public sealed class LimitedGift
{
    /// <summary>The offer id, or the weekly or monthly gift id.</summary>
    public string giftId = "";

    /// <summary>When the gift ends, in server seconds (not a duration).</summary>
    public int leftTime;

    public string nameKey = "";

    public string icon = "";

    public GiftType type;
}

/// <summary>Event arguments of the activities that carry nothing.</summary>
public sealed class ActivityArgs : LogicEventArgs;

/// <summary>The module names of the activity table's "module" column; every module-specific behaviour is chosen by them.</summary>
public static class ActivityType
{
    public const string GodTrace = "miracle";
    public const string DirectCard = "direct_recruit";
    public const string SuperCard = "advanced_recruit";
    public const string Equip = "legend_equip";
    public const string SoulStone = "hunshi";
    public const string ActGift = "activity_gift";
    public const string Fishing = "fishing";
    public const string Drops = "guaji_exchange";
    public const string DropGifts = "guaji_gift";
    public const string SupplyBox = "guaji_diamond";
    public const string Shelter = "hero_shelter";
    public const string Score = "score";
}

/// <summary>
/// Every time-limited activity the server runs for the player: the list in the activity table's order with each
/// entry's close time, the activities that have something to claim, and each module's own state, which the module
/// files of this class keep. The event panel and the red dots read the fields directly.
/// </summary>
public sealed partial class ActivityData : DataBase
{
    public const string kActivityTable = "Assets/Config/Activity/InfoActivity.asset";
    public const string kArgsTable = "Assets/Config/Activity/ActivityArgs.asset";
    public const string kActivityRedPrefix = "activity_";

    static readonly Dictionary<string, string> s_redKeys = new(StringComparer.Ordinal);

    /// <summary>The daily-dot key of an activity; the hub's tick reads it for every row, so each is built once.</summary>
    public static string RedKey(string activityId)
    {
        lock (s_redKeys)
        {
            if (!s_redKeys.TryGetValue(activityId, out var key))
                s_redKeys[activityId] = key = kActivityRedPrefix + activityId;
            return key;
        }
    }

    /// <summary>The running activities in display order.</summary>
    public List<activity.list_info> _baseList = [];

    /// <summary>The same list, for readers outside the activities.</summary>
    public IReadOnlyList<activity.list_info> baseList => _baseList;

    /// <summary>Mission activities' latest state by activity id.</summary>
    public Dictionary<string, activity_miss.activity_info> _activities = new(StringComparer.Ordinal);

    /// <summary>Activity id of the last mission claim.</summary>
    public string _id = "";

    /// <summary>Mission id of the last mission claim.</summary>
    public int _missId;

    /// <summary>Activities that have something to claim.</summary>
    public HashSet<string> _sortRedIds = new(StringComparer.Ordinal);

    /// <summary>Activity id of the last rank reply.</summary>
    public string _activityId = "";

    public int _rankCloseTime;

    public activity_miss.rank_info? _myRank;

    public List<activity_miss.rank_info> _allRanks = [];

    public ActivityNewHandType _activityNewHandType = ActivityNewHandType.Normal;

    public List<activity_legend_equip.suit_info> _suitInfos = [];

    /// <summary>Hero config ids shown by the soul-stone activity.</summary>
    public List<int> _heroId = [];

    public List<activity_gift.item_info> _itemInfos = [];

    /// <summary>Open limited offers by offer id.</summary>
    public Dictionary<string, limited_offer.res_new_offer.offer_info> _limitedOffer = new(StringComparer.Ordinal);

    /// <summary>The open limited offers by offer id, for readers outside the activities.</summary>
    public IReadOnlyDictionary<string, limited_offer.res_new_offer.offer_info> limitedOffer => _limitedOffer;

    /// <summary>Gift-tab entries by gift id.</summary>
    public Dictionary<string, LimitedGift> _limitedGift = new(StringComparer.Ordinal);

    /// <summary>Weekly and monthly gift goods by goods id.</summary>
    public Dictionary<string, gift_weekmonth.item_info> _weekMonGift = new(StringComparer.Ordinal);

    public List<activity_exchange.shop_info> _drops = [];

    public List<activity_exchange.shop_info> _supplyBoxs = [];

    public List<activity_gift_pack.item_info> _dropGifts = [];

    public Dictionary<string, bool> _shelterInfo = new(StringComparer.Ordinal);

    public Dictionary<ActivityMonthType, List<activity_month.task_info>> _activityMonthDic = [];

    public int _activityMonthEndTime;

    public bool _isActivityMonthPrivilege;

    public ActivityNewHandType activityNewHandType => _activityNewHandType;

    static RedData Red => AppContext.instance.dataMgr.GetData<RedData>();

    static ExcelConfigData? ActivityTable => AppContext.instance.configMgr.LoadConfig(kActivityTable);

    /// <summary>A cell of an activity's row; none when the id has no row.</summary>
    public static object? Cell(string activityId, string column) => ActivityTable?.Item(activityId, column);

    public static string Text(string activityId, string column) => Cell(activityId, column) as string ?? "";

    /// <summary>The module name of an activity, empty for an id the table does not know.</summary>
    public static string ModuleOf(string activityId) => Text(activityId, "module");

    /// <summary>A cell of the one row of the activity arguments table.</summary>
    public static object? Arg(string column) => AppContext.instance.configMgr.LoadConfig(kArgsTable)?.Item(1, column);

    public static string ArgText(string column) => Arg(column) as string ?? "";

    /// <summary>
    /// Empties the list and the modules' lists that the answer brings again, then asks for the running activities
    /// and the weekly and monthly gifts. The mission states, claim marks, ranks, offers, gift entries and the month
    /// activity stay as they are.
    /// </summary>
    public void ReqTimeLimitedActivity()
    {
        _baseList.Clear();
        _allRanks.Clear();
        _suitInfos.Clear();
        _heroId.Clear();
        _itemInfos.Clear();
        _weekMonGift.Clear();
        _drops.Clear();
        _supplyBoxs.Clear();
        _dropGifts.Clear();
        _shelterInfo.Clear();
        _activityNewHandType = ActivityNewHandType.Normal;
        ClientServices.current.AskRPC(new activity.req_time_limited_activity());
        ClientServices.current.AskRPC(new gift_weekmonth.req_list());
    }

    /// <summary>
    /// Takes the list in the activity table's priority order; an id the table does not know is left out, as no page
    /// could be drawn for it. An empty list clears every claim mark and says only that; otherwise the new-player
    /// kind is read from the first entry that has one, claim marks of activities that left are dropped, and the
    /// panels hear of the new list.
    /// </summary>
    public void ResTimeLimitedActivity(activity.res_time_limited_activity msg)
    {
        _baseList = msg.activities;
        var table = ActivityTable;
        _baseList.RemoveAll(entry => table?.Item(entry.id) is null);
        if (_baseList.Count == 0)
        {
            _sortRedIds.Clear();
            GFunc.FireEvent(EventDefines.RedActivityItemChange);
            return;
        }
        var ordered = _baseList.OrderBy(entry => table!.Item(entry.id, "priority") as int? ?? 0).ToList();
        _baseList.Clear();
        _baseList.AddRange(ordered);
        _activityNewHandType = ActivityNewHandType.Normal;
        foreach (var entry in _baseList)
            if (table!.Item(entry.id, "newType") is int kind and (1 or 2))
            {
                _activityNewHandType = (ActivityNewHandType)kind;
                break;
            }
        _sortRedIds.RemoveWhere(id => !_baseList.Exists(entry => entry.id == id));
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
        GFunc.FireEvent(EventDefines.EnterActivity);
    }

    /// <summary>The activities the server says have something to claim join the marks; none leaves here.</summary>
    public void ResRedPoint(activity.res_red_point msg)
    {
        _sortRedIds.UnionWith(msg.id);
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    /// <summary>
    /// Recomputes one activity's claim mark by its module: a mission activity has something to claim while a mission
    /// is done and unclaimed, the score activity by its own rule, and the equipment, shelter, soul-stone and gift
    /// activities never carry one. A mission activity whose state has not arrived, and an id without a row, keep
    /// the mark they have.
    /// </summary>
    public void SetRedPoint(string id)
    {
        switch (ModuleOf(id))
        {
            case ActivityType.GodTrace or ActivityType.SuperCard or ActivityType.DirectCard or ActivityType.Fishing:
                if (_activities.TryGetValue(id, out var info))
                {
                    if (info.list.Exists(m => m.status == 1))
                        _sortRedIds.Add(id);
                    else
                        _sortRedIds.Remove(id);
                }
                break;
            case ActivityType.Equip or ActivityType.Shelter or ActivityType.SoulStone or ActivityType.ActGift:
                _sortRedIds.Remove(id);
                break;
            case ActivityType.Score:
                SetScoreRed();
                break;
        }
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    /// <summary>Some listed activity has not been opened yet today.</summary>
    public bool IsDayFirstEnterLeftRedPoint()
    {
        var red = Red;
        foreach (var entry in _baseList)
            if (red.IsTimeRedShow(RedKey(entry.id)))
                return true;
        return false;
    }

    /// <summary>Some gift of the gift tab has not been opened yet today.</summary>
    public bool IsDayFirstEnterRightRedPoint()
    {
        var red = Red;
        foreach (var gift in _limitedGift.Values)
            if (red.IsTimeRedShow(gift.giftId))
                return true;
        return false;
    }

    public bool IsDayFirstEnterRedPoint() => IsDayFirstEnterLeftRedPoint() || IsDayFirstEnterRightRedPoint();

    /// <summary>The gift tab's entries: monthly, weekly, then limited offers, each kind in the order it was stored.</summary>
    public List<LimitedGift> GetGiftList() => [.. _limitedGift.Values.OrderBy(gift => (int)gift.type)];

    /// <summary>Some gift of the gift tab ended before that server time; the hub's tick asks it every second.</summary>
    public bool AnyGiftEndedBefore(int serverTime)
    {
        foreach (var gift in _limitedGift.Values)
            if (gift.leftTime < serverTime)
                return true;
        return false;
    }

    /// <summary>Some running activity is of the module.</summary>
    public bool IsActivityOpen(string activityName)
    {
        foreach (var entry in AppContext.instance.dataMgr.GetData<ActivityData>()._baseList)
            if (ModuleOf(entry.id) == activityName)
                return true;
        return false;
    }

    /// <summary>The position of an activity in the list, -1 when it is not listed.</summary>
    public int IndexOf(string activityId) => _baseList.FindIndex(entry => entry.id == activityId);

    /// <summary>
    /// Every module reply that carries an activity id ends here, after its data is stored: the event panel draws the
    /// page of the activity it has chosen once that activity's data is there, and the first listed one on its opening.
    /// The first listed activity is told by its own event alone, so that its page is drawn once.
    /// </summary>
    public void FireFirstRecv(string activityId)
    {
        int index = IndexOf(activityId);
        if (index == 0)
            GFunc.FireEvent(EventDefines.ActivityFirstRecv);
        else if (index > 0)
            GFunc.FireEvent(EventDefines.ActivityDataRecv, new StringArgs(activityId));
    }
}
