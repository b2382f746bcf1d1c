using Dustwell.Game.App;
using Dustwell.Game.Hud;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>One entry of the event panel's gift tab: a monthly or weekly gift, or a limited offer.</summary>
public sealed class LimitedGift
{
    public string giftId { get; set; } = "";

    /// <summary>The end of the sale in server seconds, not a duration.</summary>
    public int leftTime { get; set; }

    public string nameKey { get; set; } = "";

    public string icon { get; set; } = "";

    public GiftType type { get; set; }
}

/// <summary>The kinds of gift-tab entries, in the order the tab lists them.</summary>
public enum GiftType
{
    MonthGift = 1,
    WeekGift = 2,
    LimitedGift = 3,
    DropGift = 4,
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
        foreach (var gift in GetGiftList())
            if (red.IsTimeRedShow(gift.giftId))
                return true;
        return false;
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
