using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Payment;
using Dustwell.LocalServer.Shop;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.Time;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Gifts;

/// <summary>
/// The weekly and the monthly gifts: goods paid with money, each a few times a UTC week (from Monday 00:00) or a UTC
/// calendar month, after which the counts start again. The list is told at login and whenever the client asks; a
/// purchase is not told again, since the client lowers its own count when the payment succeeds.
/// </summary>
sealed class WeekMonthFeature : IServerFeature
{
    public const string kTable = "WeekMonth";
    public const string kModule = "gift_weekmonth";
    public const string kGoodsType = "weekmonth";
    public const string kWeek = "week";
    public const string kMonth = "month";

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS gift_buys (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                goods_id TEXT NOT NULL,
                period INTEGER NOT NULL,
                bought INTEGER NOT NULL,
                PRIMARY KEY (uid, goods_id, period)
            );
            """
        );
        registry.OnLogin(LoginStep.Activities, ctx => ctx.Reply(List(ctx, ctx.Uid)));
        registry.Handle<gift_weekmonth.req_list>((ctx, _) => ctx.Reply(List(ctx, ctx.Uid)));
        PaidGoodsKinds.Add(registry, kGoodsType, new Seller());
    }

    /// <summary>The start and end of the sale a gift is in now: this UTC week, or this UTC month.</summary>
    public static (long Start, long End) Period(ServerClock clock, string gift) =>
        gift == kWeek ? GiftPeriods.Week(clock.UnixSeconds) : GiftPeriods.Month(clock.UnixSeconds);

    /// <summary>Every gift with goods, its end, and each goods' purchases left in the period.</summary>
    public static gift_weekmonth.res_list List(WorldTransaction tx, int uid)
    {
        var reply = new gift_weekmonth.res_list();
        foreach (var gift in (string[])[kMonth, kWeek])
        {
            var (start, end) = Period(tx.Clock, gift);
            var info = new gift_weekmonth.gift_info { id = gift, end_time = (int)end };
            foreach (var row in tx.Tables.OrEmpty(kTable).Rows.Where(r => r.Str("gift_type") == gift))
                info.item_list.Add(
                    new gift_weekmonth.item_info
                    {
                        id = row.Key,
                        left_cnt = Math.Max(0, row.Int("limitedcnt") - GiftPeriods.Bought(tx, uid, row.Key, start)),
                    }
                );
            if (info.item_list.Count > 0)
                reply.gift_list.Add(info);
        }
        return reply;
    }

    static ContentRow Row(WorldTransaction tx, string goodsId) =>
        tx.Tables.OrEmpty(kTable).Row(goodsId) ?? throw new Refusal("store_no_goods", "There are no such goods.");

    /// <summary>Sells a gift's goods while purchases are left in its period; a paid one gives its reward row.</summary>
    sealed class Seller : IPaidGoods
    {
        public void CheckOrder(WorldTransaction tx, int uid, ContentRow goods)
        {
            var row = Row(tx, goods.Key);
            var (start, _) = Period(tx.Clock, row.Str("gift_type"));
            if (GiftPeriods.Bought(tx, uid, row.Key, start) >= row.Int("limitedcnt"))
                throw new Refusal("shop_sold_out", "This is sold out.");
        }

        public PaidGrant? Goods(WorldTransaction tx, int uid, ContentRow goods, bool firstPurchase)
        {
            var row = Row(tx, goods.Key);
            GiftPeriods.CountBuy(tx, uid, row.Key, Period(tx.Clock, row.Str("gift_type")).Start);
            return new PaidGrant(kModule, VipFeature.RewardGoods(tx.Tables, row.Str("reward")));
        }
    }
}

/// <summary>Sale periods in UTC, and the purchases of goods counted within one.</summary>
static class GiftPeriods
{
    const long kDay = 86400;

    // 1970-01-01 was a Thursday: Monday 00:00 falls 4 days into every week counted from the epoch.
    const long kMondayOffset = 4 * kDay;

    public static (long Start, long End) Week(long now)
    {
        var start = (now - kMondayOffset) / (7 * kDay) * (7 * kDay) + kMondayOffset;
        return (start, start + 7 * kDay);
    }

    public static (long Start, long End) Month(long now)
    {
        var day = DateTimeOffset.FromUnixTimeSeconds(now);
        var start = new DateTimeOffset(day.Year, day.Month, 1, 0, 0, 0, TimeSpan.Zero);
        return (start.ToUnixTimeSeconds(), start.AddMonths(1).ToUnixTimeSeconds());
    }

    public static int Bought(WorldTransaction tx, int uid, string goodsId, long period) =>
        (int)
            tx.Db.Scalar<long>(
                "SELECT COALESCE(SUM(bought), 0) FROM gift_buys WHERE uid = $uid AND goods_id = $goods AND period = $p",
                ("$uid", uid),
                ("$goods", goodsId),
                ("$p", period)
            );

    public static void CountBuy(WorldTransaction tx, int uid, string goodsId, long period, int count = 1) =>
        tx.Db.Execute(
            """
            INSERT INTO gift_buys (uid, goods_id, period, bought) VALUES ($uid, $goods, $p, $n)
            ON CONFLICT (uid, goods_id, period) DO UPDATE SET bought = bought + excluded.bought
            """,
            ("$uid", uid),
            ("$goods", goodsId),
            ("$p", period),
            ("$n", count)
        );
}
