/*
 * Trades one owned hero for another in two requests. Exchange checks the hero, takes the gold
 * dust, picks a candidate and stores the offer; Confirm matches the answer to that offer, deletes
 * it and, if accepted, removes the old hero and gives the new one. The offer stays in the database
 * between the two requests, and a serial per role numbers the offers so that an answer to an
 * earlier one is not taken for the current one. The hero can change in between, so Confirm looks
 * it up and runs CheckFree again.
 */
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Hero;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Recruit;

/// <summary>
/// The hero exchange: an owned 4- or 5-star hero of camps 1 to 4 that is neither locked nor defending in the arena is
/// offered for another hero of its star, drawn from the heroes that can have it, at the price in gold dust of its star,
/// paid at the offer. One offer is pending at a time and the next replaces it; taking it gives up the old hero (a hero
/// at work in a building included), then the new one arrives, then the reply names it. Dropping an offer sends nothing.
/// </summary>
sealed class HeroExchangeFeature : IServerFeature
{
    /// <summary>
    /// The serial has a table of its own because Confirm deletes the offer row. Kept in that row,
    /// the number would start again at 1, and a late answer to an old offer could match a new one.
    /// </summary>
    const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_exchange_offer (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            offer INTEGER NOT NULL,
            src INTEGER NOT NULL,
            conf_id INTEGER NOT NULL,
            star INTEGER NOT NULL,
            grade INTEGER NOT NULL,
            stage INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS role_exchange_serial (
            uid INTEGER PRIMARY KEY REFERENCES roles (uid),
            next INTEGER NOT NULL
        );
        """;

    /// <summary>
    /// Id is the offer's serial number, Src the id of the owned hero to be given up, and ConfId the
    /// configuration id of the hero offered in return.
    /// </summary>
    sealed record Offer(int Id, int Src, int ConfId, int Star, int Grade, int Stage);

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(kSchema);
        registry.Handle<recruit.req_exchange_hero>(Exchange);
        registry.Handle<recruit.req_confirm_exchange>(Confirm);
    }

    /// <summary>
    /// Gives 0 when the table or the row is missing; that lies outside camps 1 to 4, so Exchange
    /// refuses such a hero.
    /// </summary>
    static int HeroCamp(IContentTables tables, int cfgId) => tables.Find("Hero")?.Row(Key(cfgId))?.Int("camp") ?? 0;

    static string Key(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Heroes that can be offered for one of this star: camps 1 to 4, shown, the star within their range.</summary>
    internal static List<int> Candidates(IContentTables tables, int cfgId, int star) =>
        [
            .. (tables.Find("Hero")?.Rows ?? [])
                .Where(r =>
                    r.Int("camp") is >= 1 and <= 4
                    && (!r.Has("isShow") || r.Int("isShow") == 1)
                    && r.Int("min_star") <= star
                    && star <= r.Int("max_star")
                )
                .Select(r => r.Int("id"))
                .Where(id => id != cfgId),
        ];

    /// <summary>A locked hero or an arena defender cannot be given up, at the offer nor at its confirmation.</summary>
    static void CheckFree(RequestContext ctx, StoredHero h)
    {
        // Reads the flag from the hero passed in, so the caller must load the hero in the same
        // request, as Exchange and Confirm both do.
        if (h.Locked)
            throw new Refusal("heroIsLock", "The hero is locked.");
        if (
            ctx.Db.Query(
                "SELECT hid FROM role_arena_defence WHERE uid = $uid AND hid = $hid",
                r => r.GetInt32(0),
                ("$uid", ctx.Uid),
                ("$hid", h.Id)
            ).Count > 0
        )
            throw new Refusal("heroInArena", "The hero defends in the arena.");
    }

    static void Exchange(RequestContext ctx, recruit.req_exchange_hero req)
    {
        // One finished house of either type is enough, whatever the hero's camp.
        if (
            !DirectionalRecruitFeature.HasHouse(
                ctx,
                ctx.Uid,
                DirectionalRecruitFeature.kDanceHall,
                DirectionalRecruitFeature.kGamblingHouse
            )
        )
            throw new Refusal("recruit_no_house", "Heroes are traded only in the dance hall or the gambling house.");
        var h = HeroStore.Find(ctx.Db, ctx.Uid, req.hid) ?? throw new Refusal("heroNotFound", "There is no such hero.");
        if (h.Star is not (4 or 5) || HeroCamp(ctx.Tables, h.ConfId) is not (>= 1 and <= 4))
            throw new Refusal("exchangeHeroNotAllowed", "Only a 4- or 5-star hero of the four camps can be traded.");
        CheckFree(ctx, h);
        // A missing config row leaves dust empty, and the check below then refuses the trade, so
        // the fallback cost of 0 is not used to give an offer away.
        var config = ctx.Tables.Find(DirectionalRecruitFeature.kConfigTable)?.Row("1");
        var dust = config?.Str("goldDust") ?? "";
        int cost = config?.Int(h.Star == 5 ? "star5Cost" : "star4Cost") ?? 0;
        var candidates = Candidates(ctx.Tables, h.ConfId, h.Star);
        // Stands before the payment, so a role for whose hero nothing can be offered keeps its
        // dust. It also keeps the index pick below from running on an empty list.
        if (dust.Length == 0 || candidates.Count == 0)
            throw new Refusal("exchangeNoOffer", "No hero can be offered for this one.");
        // The only payment of the trade: Confirm neither charges nor refunds, so turning the offer
        // down or replacing it still costs the dust.
        Bag.Take(ctx, ctx.Uid, dust, cost, "exchangeNoGoldDust");
        int conf = candidates[ctx.Random.Next(0, candidates.Count)];
        // Star, grade and stage are copied now and used as they stand at confirmation. A hero
        // offered at grade 20 and raised to 25 before the answer still brings a new hero of grade
        // 20.
        var offer = new Offer(NextOffer(ctx, ctx.Uid), h.Id, conf, h.Star, h.Grade, h.Stage);
        // The primary key on uid allows one offer a role. The update must set each column, or a
        // new offer would keep part of the old one.
        ctx.Db.Execute(
            """
            INSERT INTO role_exchange_offer (uid, offer, src, conf_id, star, grade, stage)
            VALUES ($uid, $offer, $src, $conf, $star, $grade, $stage)
            ON CONFLICT (uid) DO UPDATE SET offer = excluded.offer, src = excluded.src, conf_id = excluded.conf_id,
                star = excluded.star, grade = excluded.grade, stage = excluded.stage
            """,
            ("$uid", ctx.Uid),
            ("$offer", offer.Id),
            ("$src", offer.Src),
            ("$conf", offer.ConfId),
            ("$star", offer.Star),
            ("$grade", offer.Grade),
            ("$stage", offer.Stage)
        );
        // The hid sent here is the offer number, not the id of an owned hero; Confirm compares the
        // hid it receives with it. The level field carries the grade.
        ctx.Reply(
            new recruit.res_exchange_hero
            {
                hid = offer.Id,
                config_id = offer.ConfId,
                camp = HeroCamp(ctx.Tables, offer.ConfId),
                level = offer.Grade,
                star = offer.Star,
            }
        );
    }

    static int NextOffer(WorldTransaction tx, int uid)
    {
        // A role without a row reads as 0, so its first offer gets number 1. The number is stored
        // before it is returned, so the next call goes on from it.
        int next =
            tx.Db.Query("SELECT next FROM role_exchange_serial WHERE uid = $uid", r => r.GetInt32(0), ("$uid", uid))
                .FirstOrDefault() + 1;
        tx.Db.Execute(
            """
            INSERT INTO role_exchange_serial (uid, next) VALUES ($uid, $n)
            ON CONFLICT (uid) DO UPDATE SET next = excluded.next
            """,
            ("$uid", uid),
            ("$n", next)
        );
        return next;
    }

    /// <summary>
    /// Offer is a reference type, so a role with nothing pending gives null, which Confirm tests
    /// for.
    /// </summary>
    static Offer? Pending(WorldTransaction tx, int uid) =>
        tx
            .Db.Query(
                "SELECT offer, src, conf_id, star, grade, stage FROM role_exchange_offer WHERE uid = $uid",
                r => new Offer(
                    r.GetInt32(0),
                    r.GetInt32(1),
                    r.GetInt32(2),
                    r.GetInt32(3),
                    r.GetInt32(4),
                    r.GetInt32(5)
                ),
                ("$uid", uid)
            )
            .FirstOrDefault();

    static void Confirm(RequestContext ctx, recruit.req_confirm_exchange req)
    {
        var offer = Pending(ctx, ctx.Uid);
        // If offer 3 was replaced by offer 4, an answer to 3 is refused here and 4 stays pending.
        if (offer is null || offer.Id != req.hid)
            throw new Refusal("exchangeNoOffer", "That offer is no longer on the table.");
        // Deleted before the answer is read, so yes and no both clear the offer and a repeated
        // confirmation finds nothing.
        ctx.Db.Execute("DELETE FROM role_exchange_offer WHERE uid = $uid", ("$uid", ctx.Uid));
        if (!req.ok)
            return;
        // The hero may have left the roster since the offer was made, so it is looked up again by
        // the stored id.
        var h =
            HeroStore.Find(ctx.Db, ctx.Uid, offer.Src)
            ?? throw new Refusal("heroNotFound", "The hero put on the table is gone.");
        CheckFree(ctx, h);
        // The old hero goes first and the client is told so before the new one is given, so the
        // roster does not hold both.
        HeroFeature.Remove(ctx, h.Id);
        ctx.Reply(new hero.res_del_list { id_list = [h.Id] });
        // Give returns the id of the new owned hero, which the reply carries; from here on the
        // offer number has no use.
        int id = HeroFeature.Give(ctx, ctx.Uid, offer.ConfId, offer.Star, offer.Grade, offer.Stage);
        ctx.Reply(new recruit.res_confirm_exchange { hid = id });
    }
}
