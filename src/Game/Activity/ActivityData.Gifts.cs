using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The limited offers and their entries on the gift tab.</summary>
public sealed partial class ActivityData
{
    public const string kLimitedOfferTable = "Assets/Config/Gift/LimitedOffer.asset";
    const string kEventTabIcon = "Assets/Res/UI/EventTabIcon/";

    /// <summary>The earliest end of the open limited offers, 0 when there is none.</summary>
    public int GetLeastTiem()
    {
        int least = 0;
        foreach (var offer in _limitedOffer.Values)
            if (least == 0 || offer.end_time < least)
                least = offer.end_time;
        return least;
    }

    public void DeleteExpiredLimitedOffer()
    {
        int now = TimeMgr.instance.GetServerTime();
        var expired = _limitedOffer.Values.Where(offer => offer.end_time <= now).Select(o => o.id).ToList();
        foreach (var id in expired)
            RemoveLimitedOffer(id);
        if (expired.Count > 0)
            GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    /// <summary>An offer the server opened, kept by id with its entry among the gifts; a second one replaces the first.</summary>
    public void SetLimitedOffer(limited_offer.res_new_offer.offer_info info)
    {
        _limitedOffer[info.id] = info;
        var table = AppContext.instance.configMgr.LoadConfig(kLimitedOfferTable);
        _limitedGift[info.id] = new LimitedGift
        {
            giftId = info.id,
            leftTime = info.end_time,
            nameKey = table?.Item(info.id, "nameKey") as string ?? "",
            icon = kEventTabIcon + (table?.Item(info.id, "icon") as string ?? ""),
            type = GiftType.LimitedGift,
        };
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
        if (!_limitedOffer.TryGetValue(id, out var offer))
            return;
        offer.left_cnt--;
        if (offer.left_cnt < 1)
            DeleteSingleLimitedOffer(id);
    }

    /// <summary>The open offers, the one ending first first.</summary>
    public List<limited_offer.res_new_offer.offer_info> GetAllLimitedOffer() =>
        [.. _limitedOffer.Values.OrderBy(o => o.end_time)];

    void RemoveLimitedOffer(string id)
    {
        if (_limitedOffer.Remove(id))
            _limitedGift.Remove(id);
    }
}
