using Dustwell.Game.App;
using Dustwell.Protocol.Messages;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Activity;

/// <summary>The goods of one pack, box or exchange: the event arguments that name which one changed.</summary>
public sealed class DropsArgs : LogicEventArgs
{
    public readonly string _id;

    public DropsArgs(string id) => _id = id;
}

/// <summary>
/// The goods the event panel sells: limited offers, the weekly and monthly gifts, an activity's gift goods, the drop
/// packs, the token exchange and the supply boxes, and the heroes the soul-stone activity names. The server owns every
/// count; after a purchase the copies here are lowered so that the pages stay right until the next reply.
/// </summary>
public sealed partial class ActivityData
{
    public const string kLimitedOfferTable = "Assets/Config/Gift/LimitedOffer.asset";
    public const string kWeekMonthTable = "Assets/Config/Gift/WeekMonth.asset";
    public const string kWeekMonthInfoTable = "Assets/Config/Gift/WeekMonthInfo.asset";
    public const string kInfoGiftTable = "Assets/Config/Activity/InfoGift.asset";
    public const string kInfoNewGiftTable = "Assets/Config/Activity/InfoNewGift.asset";
    public const string kExchangeTable = "Assets/Config/Activity/InfoExchange.asset";
    public const string kDropGiftArgsTable = "Assets/Config/Activity/DropGiftArgs.asset";
    public const string kEventTabIcon = "Assets/Res/UI/EventTabIcon/";
    public const string kWeekGiftId = "week";

    static ConfigDataManager Config => AppContext.instance.configMgr;

    static string TableText(string table, string key, string column) =>
        Config.LoadConfig(table)?.Item(key, column) as string ?? "";

    // ---- limited offers ------------------------------------------------------------------------------------------------

    /// <summary>An offer the server opened, kept by id with its gift-tab entry; a second one of the id replaces it.</summary>
    public void SetLimitedOffer(limited_offer.res_new_offer.offer_info info)
    {
        _limitedOffer[info.id] = info;
        _limitedGift[info.id] = new LimitedGift
        {
            giftId = info.id,
            leftTime = info.end_time,
            nameKey = TableText(kLimitedOfferTable, info.id, "nameKey"),
            icon = kEventTabIcon + TableText(kLimitedOfferTable, info.id, "icon"),
            type = GiftType.LimitedGift,
        };
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    /// <summary>Withdraws an offer when it is open; the offer button hears of it either way.</summary>
    public void DeleteSingleLimitedOffer(string id)
    {
        if (_limitedOffer.Remove(id))
            _limitedGift.Remove(id);
        GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    /// <summary>Drops the offers whose end has come; the offer button hears of it when one went.</summary>
    public void DeleteExpiredLimitedOffer()
    {
        int now = TimeMgr.instance.GetServerTime();
        var expired = _limitedOffer.Values.Where(offer => offer.end_time <= now).Select(o => o.id).ToList();
        foreach (var id in expired)
        {
            _limitedOffer.Remove(id);
            _limitedGift.Remove(id);
        }
        if (expired.Count > 0)
            GFunc.FireEvent(EventDefines.AddLimitedOffer);
    }

    /// <summary>The open offers, the one ending first first; equal ends keep their order.</summary>
    public List<limited_offer.res_new_offer.offer_info> GetAllLimitedOffer() =>
        [.. _limitedOffer.Values.OrderBy(o => o.end_time)];

    /// <summary>One purchase of an open offer was granted: the last one closes it.</summary>
    public void DecreaseBuyTime(string id)
    {
        if (!_limitedOffer.TryGetValue(id, out var offer))
            return;
        offer.left_cnt--;
        if (offer.left_cnt < 1)
            DeleteSingleLimitedOffer(id);
    }

    /// <summary>The earliest end of the open offers, 0 when there is none.</summary>
    public int GetLeastTiem()
    {
        int least = 0;
        foreach (var offer in _limitedOffer.Values)
            if (least == 0 || offer.end_time < least)
                least = offer.end_time;
        return least;
    }

    // ---- weekly and monthly gifts -------------------------------------------------------------------------------------

    /// <summary>
    /// The gifts on sale replace those of before: a weekly or monthly gift the reply leaves out has ended, so it leaves
    /// the tab with its goods, and no stale goods stay buyable.
    /// </summary>
    public void SetWeekMonGift(gift_weekmonth.res_list reply)
    {
        var listed = new HashSet<string>(StringComparer.Ordinal);
        _weekMonGift.Clear();
        foreach (var gift in reply.gift_list)
        {
            listed.Add(gift.id);
            _limitedGift[gift.id] = new LimitedGift
            {
                giftId = gift.id,
                leftTime = gift.end_time,
                icon = kEventTabIcon + TableText(kWeekMonthInfoTable, gift.id, "icon"),
                nameKey = TableText(kWeekMonthInfoTable, gift.id, "nameKey"),
                type = string.Equals(gift.id, kWeekGiftId, StringComparison.Ordinal)
                    ? GiftType.WeekGift
                    : GiftType.MonthGift,
            };
            foreach (var item in gift.item_list)
                _weekMonGift[item.id] = item;
        }
        foreach (var gone in WeekMonEntries().Where(g => !listed.Contains(g.giftId)).ToList())
            _limitedGift.Remove(gone.giftId);
        GFunc.FireEvent(EventDefines.RedActivityItemChange);
    }

    IEnumerable<LimitedGift> WeekMonEntries() =>
        _limitedGift.Values.Where(g => g.type is GiftType.WeekGift or GiftType.MonthGift);

    static string GoodsGiftType(string goodsId) => TableText(kWeekMonthTable, goodsId, "gift_type");

    /// <summary>The goods of the weekly gift, or of the monthly ones, by goods id; goods without a row are left out.</summary>
    public List<gift_weekmonth.item_info> GetWeekMonGift(GiftType giftType)
    {
        var kind = giftType == GiftType.WeekGift ? "week" : "month";
        return
        [
            .. _weekMonGift.Values.Where(g => GoodsGiftType(g.id) == kind).OrderBy(g => g.id, StringComparer.Ordinal),
        ];
    }

    public void BuySuccessWeekMonGift(string id)
    {
        if (_weekMonGift.TryGetValue(id, out var item))
            item.left_cnt--;
    }

    // ---- the activity gift ----------------------------------------------------------------------------------------------

    public void ResActGift(activity_gift.res_gift_info reply)
    {
        _itemInfos = reply.item_list;
        FireFirstRecv(reply.id);
    }

    /// <summary>Every entry of the goods loses one purchase.</summary>
    public void BuySuccessActGift(string id)
    {
        foreach (var item in _itemInfos)
            if (string.Equals(item.id, id, StringComparison.Ordinal))
                item.left_cnt--;
    }

    // ---- drop packs -------------------------------------------------------------------------------------------------------

    public void ResGiftInfo(activity_gift_pack.res_gift_info reply)
    {
        reply.item_list.Sort((a, b) => string.CompareOrdinal(a.id, b.id));
        _dropGifts = reply.item_list;
        FireFirstRecv(reply.id);
    }

    /// <summary>The first pack of the id loses one purchase, and its cell is told.</summary>
    public void GiftBuySuccess(string id)
    {
        var pack = _dropGifts.Find(p => string.Equals(p.id, id, StringComparison.Ordinal));
        if (pack is null)
            return;
        pack.left_cnt--;
        GFunc.FireEvent(EventDefines.DropGiftItem, new DropsArgs(id));
    }

    // ---- exchanges and the soul-stone heroes --------------------------------------------------------------------------

    /// <summary>The goods of a token exchange or of the supply boxes, by goods id; another module keeps nothing.</summary>
    public void ResListInfo(activity_exchange.res_list_info reply)
    {
        if (Config.LoadConfig(kActivityTable)?.Item(reply.id) is not null)
        {
            var module = ModuleOf(reply.id);
            if (module is ActivityType.SupplyBox or ActivityType.Drops)
            {
                reply.shop_list.Sort((a, b) => string.CompareOrdinal(a.id, b.id));
                if (module == ActivityType.SupplyBox)
                    _supplyBoxs = reply.shop_list;
                else
                    _drops = reply.shop_list;
            }
            GFunc.FireEvent(EventDefines.Drops);
        }
        FireFirstRecv(reply.id);
    }

    public static void ReqExchange(string id, int count) =>
        ClientServices.current.AskRPC(new activity_exchange.req_exchange { id = id, cnt = count });

    /// <summary>The bought count of an exchange, in the token list and in the boxes, each told on its own.</summary>
    public void ResExchange(activity_exchange.res_exchange reply)
    {
        if (_drops.Find(d => string.Equals(d.id, reply.id, StringComparison.Ordinal)) is { } drop)
        {
            drop.buy_cnt = reply.buy_cnt;
            GFunc.FireEvent(EventDefines.DropsItem, new DropsArgs(reply.id));
        }
        if (_supplyBoxs.Find(d => string.Equals(d.id, reply.id, StringComparison.Ordinal)) is { } box)
        {
            box.buy_cnt = reply.buy_cnt;
            GFunc.FireEvent(EventDefines.SupplyBoxs, new DropsArgs(reply.id));
        }
    }

    public void ResHeroId(activity_hunshi.res_hunshi_activity reply)
    {
        _heroId = reply.cid;
        FireFirstRecv(reply.id);
    }
}
