using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Shop;

/// <summary>
/// The level fund and the month cards. The fund is bought once and then pays the diamonds of each of its town levels
/// once the town hall has reached it. A card runs 30 days from its purchase (a purchase while it runs adds 30 more),
/// gives its diamonds at once and its daily reward on the day of purchase and at the first login of each later day.
/// </summary>
sealed class LevelFundFeature : IServerFeature
{
    public const string kFundTable = "InfoLvFund";
    public const string kCardTable = "InfoVipMonth";
    public const string kFundModule = "fund";
    const int kCardDays = 30;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(
            """
            CREATE TABLE IF NOT EXISTS fund_buys (
                uid INTEGER PRIMARY KEY REFERENCES roles (uid)
            );
            CREATE TABLE IF NOT EXISTS fund_taken (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                lv INTEGER NOT NULL,
                PRIMARY KEY (uid, lv)
            );
            CREATE TABLE IF NOT EXISTS month_cards (
                uid INTEGER NOT NULL REFERENCES roles (uid),
                card_id TEXT NOT NULL,
                end_day INTEGER NOT NULL,
                paid_day INTEGER NOT NULL,
                PRIMARY KEY (uid, card_id)
            );
            """
        );
        registry.OnLogin(LoginStep.PaidGoods, ctx => ctx.Reply(FundList(ctx.Db, ctx.Tables, ctx.Uid)));
        registry.OnLogin(LoginStep.PaidGoods, ctx => PayCards(ctx, ctx.Uid));
        registry.Handle<shop.req_lv_fund_list>((ctx, _) => ctx.Reply(FundList(ctx.Db, ctx.Tables, ctx.Uid)));
        registry.Handle<shop.req_get_fund>(TakeFund);
        registry.Handle<shop.req_month_card>((ctx, m) => ctx.Reply(Card(ctx, ctx.Uid, m.month_card_id)));
    }

    // ---- the fund ---------------------------------------------------------------------------------------------------

    static bool Bought(Db db, int uid) =>
        db.Scalar<long>("SELECT COUNT(*) FROM fund_buys WHERE uid = $uid", ("$uid", uid)) > 0;

    static HashSet<int> TakenLevels(Db db, int uid) =>
        [.. db.Query("SELECT lv FROM fund_taken WHERE uid = $uid", r => r.GetInt32(0), ("$uid", uid))];

    /// <summary>Whether the fund is bought, and every level whose diamonds have not been taken, reached or not.</summary>
    public static shop.res_lv_fund_list FundList(Db db, Tables.IContentTables tables, int uid)
    {
        var taken = TakenLevels(db, uid);
        var reply = new shop.res_lv_fund_list { has_buy = Bought(db, uid) };
        foreach (var row in tables.OrEmpty(kFundTable).Rows)
        {
            var lv = int.Parse(row.Key, System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(lv))
                reply.fund_list.Add(lv);
        }
        return reply;
    }

    public static void CheckFund(WorldTransaction tx, int uid)
    {
        if (Bought(tx.Db, uid))
            throw new Refusal("rechargeFundBought", "The fund is bought already.");
    }

    public static void BuyFund(WorldTransaction tx, int uid)
    {
        CheckFund(tx, uid);
        tx.Db.Execute("INSERT INTO fund_buys (uid) VALUES ($uid)", ("$uid", uid));
        tx.Push(uid, FundList(tx.Db, tx.Tables, uid));
    }

    /// <summary>One reached row of a bought fund, once. The client has drawn it as taken already: no answer follows.</summary>
    static void TakeFund(RequestContext ctx, shop.req_get_fund m)
    {
        if (!Bought(ctx.Db, ctx.Uid))
            throw new Refusal("rechargeNotBuyFund", "Buy the fund first.");
        var row =
            ctx.Tables.OrEmpty(kFundTable).Row(VipFeature.Key(m.fun_id))
            ?? throw new Refusal("rechargeFundNoRow", "There is no such fund row.");
        if (TownStore.TownLevel(ctx.Db, ctx.Uid) < m.fun_id)
            throw new Refusal("rechargeFundNotReached", "The town hall has not reached that level yet.");
        if (TakenLevels(ctx.Db, ctx.Uid).Contains(m.fun_id))
            throw new Refusal("rechargeFundTaken", "These diamonds have been taken.");
        ctx.Db.Execute("INSERT INTO fund_taken (uid, lv) VALUES ($uid, $lv)", ("$uid", ctx.Uid), ("$lv", m.fun_id));
        Rewards.Grant(ctx, ctx.Uid, kFundModule, [("diamond", row.Int("diamond"))]);
    }

    // ---- month cards ------------------------------------------------------------------------------------------------

    static (long EndDay, long PaidDay)? CardState(Db db, int uid, string card) =>
        db.Query(
                "SELECT end_day, paid_day FROM month_cards WHERE uid = $uid AND card_id = $card",
                r => (r.GetInt64(0), r.GetInt64(1)),
                ("$uid", uid),
                ("$card", card)
            )
            .Select(state => ((long, long)?)state)
            .FirstOrDefault();

    /// <summary>Never bought, or the days left of the card (0 once it has run out).</summary>
    public static shop.res_month_card Card(WorldTransaction tx, int uid, string card)
    {
        if (tx.Tables.OrEmpty(kCardTable).Row(card) is null)
            throw new Refusal("rechargeNoCard", "There is no such card.");
        if (CardState(tx.Db, uid, card) is not { } state)
            return new shop.res_month_card { is_first_buy = true };
        return new shop.res_month_card { remain_day = (int)Math.Max(0, state.EndDay - tx.Clock.Day) };
    }

    public static void CheckCard(WorldTransaction tx, string card)
    {
        if (tx.Tables.OrEmpty(kCardTable).Row(card) is null)
            throw new Refusal("store_no_goods", "There are no such goods.");
    }

    /// <summary>A purchase: 30 more days, and today's reward when it has not been paid, given with the purchase.</summary>
    public static List<(string Id, int Count)> BuyCard(WorldTransaction tx, int uid, string card)
    {
        CheckCard(tx, card);
        var today = tx.Clock.Day;
        var state = CardState(tx.Db, uid, card);
        long end = Math.Max(state?.EndDay ?? 0, today) + kCardDays;
        bool payToday = state is not { } running || running.PaidDay < today;
        tx.Db.Execute(
            """
            INSERT INTO month_cards (uid, card_id, end_day, paid_day) VALUES ($uid, $card, $end, $today)
            ON CONFLICT (uid, card_id) DO UPDATE SET end_day = excluded.end_day, paid_day = excluded.paid_day
            """,
            ("$uid", uid),
            ("$card", card),
            ("$end", end),
            ("$today", today)
        );
        return payToday
            ? VipFeature.RewardGoods(tx.Tables, tx.Tables.OrEmpty(kCardTable).Row(card)!.Str("dayReward"))
            : [];
    }

    /// <summary>The daily reward of every running card not yet paid today.</summary>
    static void PayCards(WorldTransaction tx, int uid)
    {
        var today = tx.Clock.Day;
        foreach (var row in tx.Tables.OrEmpty(kCardTable).Rows)
        {
            if (CardState(tx.Db, uid, row.Key) is not { } state || state.EndDay <= today || state.PaidDay >= today)
                continue;
            tx.Db.Execute(
                "UPDATE month_cards SET paid_day = $today WHERE uid = $uid AND card_id = $card",
                ("$today", (object?)today),
                ("$uid", uid),
                ("$card", row.Key)
            );
            Rewards.Grant(tx, uid, VipFeature.kVipModule, VipFeature.RewardGoods(tx.Tables, row.Str("dayReward")));
        }
    }
}
