using Dustwell.Game.App;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Shop;

/// <summary>
/// What the player knows of the paid offers apart from the open offers themselves: how often each time-limited offer
/// may still be opened, the recharge packs and their states, the packs announced as new, and the entrance's red flag.
/// </summary>
public sealed class TimePackageData : DataBase
{
    /// <summary>Recharge pack states: the condition is not met yet, the reward waits, or it is done.</summary>
    public const int kPackRunning = 1;
    public const int kPackReady = 2;
    public const int kPackDone = 3;

    readonly List<string> _newRechargePage = [];

    /// <summary>Time-limited offer id to the times the server may still open it.</summary>
    public Dictionary<string, int> offerLimitedInfo { get; } = new(StringComparer.Ordinal);

    /// <summary>Recharge pack id to its state, in the server's order; finished packs are never kept.</summary>
    public OrderedDictionary<string, int> rechargePageInfo { get; } = new(StringComparer.Ordinal);

    bool _isShowRed;

    /// <summary>The red flag of the offers entrance: raised by a new offer, lowered when the player opens the offers.</summary>
    public bool isShowRed
    {
        get => _isShowRed;
        set => _isShowRed = value;
    }

    /// <summary>Each listed count replaces the one held; ids the list leaves out keep theirs.</summary>
    public void SetOfferLimitedInfo(limited_offer.res_offer_list msg)
    {
        foreach (var offer in msg.offers)
            offerLimitedInfo[offer.id] = offer.limited_cnt;
    }

    public bool OfferLimitedHaveTimes(string id) => offerLimitedInfo.TryGetValue(id, out var n) && n != 0;

    /// <summary>An offer was opened: one time fewer, never below 0.</summary>
    public void DecreasePackageTimes(string id)
    {
        if (offerLimitedInfo.TryGetValue(id, out var n) && n > 0)
            offerLimitedInfo[id] = n - 1;
    }

    /// <summary>The whole list replaces the packs held; finished ones are left out.</summary>
    public void SetRechargePageInfo(recharge_offer.res_recharge_offer_list msg)
    {
        rechargePageInfo.Clear();
        foreach (var offer in msg.offers)
            if (offer.offer_st != kPackDone)
                rechargePageInfo[offer.id] = offer.offer_st;
    }

    public OrderedDictionary<string, int> GetRechargePageInfo() => rechargePageInfo;

    /// <summary>A pack's state; one not held is done.</summary>
    public int SelectPageStatus(string id) => rechargePageInfo.TryGetValue(id, out var st) ? st : kPackDone;

    public void DeletePage(string id) => rechargePageInfo.Remove(id);

    /// <summary>A pack announced as new joins the new packs once.</summary>
    public void AddNewRechargePage(string newId)
    {
        if (_newRechargePage.Contains(newId))
            return;
        _newRechargePage.Add(newId);
        GFunc.FireEvent(EventDefines.RedFixedPack);
    }

    /// <summary>The pack's page has been looked at.</summary>
    public void DeleteNewRechargePage(string newId)
    {
        if (_newRechargePage.Remove(newId))
            GFunc.FireEvent(EventDefines.RedFixedPack);
    }

    public List<string> GetAllNewRechargePage() => _newRechargePage;
}

/// <summary>The page kinds of the time-package panel, in the order its pages stand.</summary>
public enum PackageType
{
    None = 0,
    FirstPayment = 1,
    FixedPayment = 2,
    TimePackage = 3,
    Month01 = 4,
    Month02 = 5,
    Fund = 6,
}

/// <summary>One page of the time-package panel.</summary>
public sealed class PackageInfo
{
    public PackageType type { get; init; }

    /// <summary>The open offer of a time-limited page, owned by the activity data.</summary>
    public limited_offer.res_new_offer.offer_info? timePackageInfo { get; init; }

    /// <summary>"fund", "Month01" or "Month02" on those pages, empty on an offer page.</summary>
    public string? fundCardId { get; init; }

    /// <summary>The recharge pack of a payment pack page.</summary>
    public string? packId { get; init; }
}

/// <summary>One row of the level fund: the town level it pays at, its diamonds, and whether they still wait.</summary>
public sealed class FundInfo
{
    public int lv { get; init; }

    public int diamond { get; init; }

    public bool receive { get; set; }
}
