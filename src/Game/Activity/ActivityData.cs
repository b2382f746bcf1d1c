using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>A limited gift of the activity panel, known by its id.</summary>
public sealed class LimitedGift
{
    public string giftId { get; set; } = "";
}

/// <summary>A time-limited offer as the event panel lists it among its gifts.</summary>
public sealed class LimitedOfferGift
{
    public string id { get; init; } = "";

    public int giftType { get; init; }

    public int endTime { get; init; }

    public string nameKey { get; init; } = "";

    public string icon { get; init; } = "";
}

/// <summary>One monthly task: done, its reward taken, and whether it is of the star-up kind.</summary>
public sealed class MonthMission
{
    public bool finished { get; set; }

    public bool received { get; set; }

    public bool isStarUp { get; set; }
}

/// <summary>
/// The activities the player can see, with what their dot reads: the server's red flags, the time reds of each
/// activity and gift (due until opened on the day), and monthly tasks whose reward waits. Empty until the activity
/// replies arrive.
/// </summary>
public sealed partial class ActivityData : DataBase
{
    /// <summary>Which new-player activity runs.</summary>
    public ActivityNewHandType activityNewHandType { get; set; }

    public const string kActivityRedPrefix = "activity_";

    /// <summary>Activity ids that carry a red flag of the server.</summary>
    public HashSet<string> sortRedIds { get; } = new(StringComparer.Ordinal);

    /// <summary>The activities shown, by id, in the server's order.</summary>
    public List<string> activityIds { get; } = [];

    public List<LimitedGift> limitedGifts { get; } = [];

    public List<MonthMission> monthMissions { get; } = [];

    public const string kLimitedOfferTable = "Assets/Config/Gift/LimitedOffer.asset";
    const string kEventTabIcon = "Assets/Res/UI/EventTabIcon/";

    /// <summary>The gift entries of the open limited offers, as the event panel lists them.</summary>
    public List<LimitedOfferGift> limitedOfferGifts { get; } = [];

    /// <summary>A VIP task's privilege reward waits while the privilege is active.</summary>
    public bool vipPrivilegeRewardWaits { get; set; }

    /// <summary>The open time-limited offers by id.</summary>
    public Dictionary<string, limited_offer.res_new_offer.offer_info> limitedOffer { get; } =
        new(StringComparer.Ordinal);

    static RedData Red => AppContext.instance.dataMgr.GetData<RedData>();

    /// <summary>An activity or a limited gift has not been opened yet today.</summary>
    public bool IsDayFirstEnterRedPoint() => IsDayFirstEnterLeftRedPoint() || IsDayFirstEnterRightRedPoint();

    public bool IsDayFirstEnterLeftRedPoint()
    {
        var red = Red;
        foreach (var id in activityIds)
            if (red.IsTimeRedShow(kActivityRedPrefix + id))
                return true;
        return false;
    }

    public bool IsDayFirstEnterRightRedPoint()
    {
        var red = Red;
        foreach (var gift in limitedGifts)
            if (red.IsTimeRedShow(gift.giftId))
                return true;
        return false;
    }

    /// <summary>A monthly task is done with its reward unclaimed (not the star-up kind), or a VIP reward waits.</summary>
    public bool HaveMonthMissonsRed()
    {
        foreach (var task in monthMissions)
            if (task.finished && !task.received && !task.isStarUp)
                return true;
        return vipPrivilegeRewardWaits;
    }

    /// <summary>The earliest end of the open limited offers, 0 when there is none.</summary>
    public int GetLeastTiem()
    {
        int least = 0;
        foreach (var offer in limitedOffer.Values)
            if (least == 0 || offer.end_time < least)
                least = offer.end_time;
        return least;
    }

    public void DeleteExpiredLimitedOffer()
    {
        int now = TimeMgr.instance.GetServerTime();
        var expired = limitedOffer.Values.Where(offer => offer.end_time <= now).Select(o => o.id).ToList();
        foreach (var id in expired)
            RemoveLimitedOffer(id);
        if (expired.Count > 0)
            GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    /// <summary>An offer the server opened, kept by id with its entry among the gifts; a second one replaces the first.</summary>
    public void SetLimitedOffer(limited_offer.res_new_offer.offer_info info)
    {
        limitedOffer[info.id] = info;
        var table = AppContext.instance.configMgr.LoadConfig(kLimitedOfferTable);
        limitedOfferGifts.RemoveAll(g => g.id == info.id);
        limitedOfferGifts.Add(
            new LimitedOfferGift
            {
                id = info.id,
                giftType = 3,
                endTime = info.end_time,
                nameKey = table?.Item(info.id, "nameKey") as string ?? "",
                icon = kEventTabIcon + (table?.Item(info.id, "icon") as string ?? ""),
            }
        );
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    /// <summary>Withdraws an offer when it is open; the offer button hears of it either way.</summary>
    public void DeleteSingleLimitedOffer(string id)
    {
        RemoveLimitedOffer(id);
        GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    /// <summary>One purchase of an open offer: the last one closes it.</summary>
    public void DecreaseBuyTime(string id)
    {
        if (!limitedOffer.TryGetValue(id, out var offer))
            return;
        offer.left_cnt--;
        if (offer.left_cnt < 1)
            DeleteSingleLimitedOffer(id);
    }

    /// <summary>The open offers, the one ending first first.</summary>
    public List<limited_offer.res_new_offer.offer_info> GetAllLimitedOffer() =>
        [.. limitedOffer.Values.OrderBy(o => o.end_time)];

    void RemoveLimitedOffer(string id)
    {
        limitedOffer.Remove(id);
        limitedOfferGifts.RemoveAll(g => g.id == id);
    }

    /// <summary>Sets or clears the server's red flag of an activity and tells the activity dot.</summary>
    public void SetRedPoint(string id, bool show)
    {
        if (show)
            sortRedIds.Add(id);
        else
            sortRedIds.Remove(id);
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }
}

/// <summary>Which new-player activity runs.</summary>
public enum ActivityNewHandType
{
    None = 0,
    NewHand = 1,
}
