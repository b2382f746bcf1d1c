/*
 * Runs the hero side of the local server: it wires message handlers, seeds and sends the roster,
 * and changes heroes on request. A typical handler finds the hero with Owned, checks the content
 * tables, pays through HeroWallet or Resources, writes through HeroStore and then replies.
 * StoredHero values are copied with "with" and count for nothing until HeroStore.Update saves
 * them. Stats is the shared source of attributes; it takes level, stage and star from the hero
 * passed in but reads natures and gear through the transaction, so nature writes must come before
 * the attribute reply. Remove is the common way out of the roster.
 */
using System.Globalization;
using Dustwell.Content.Heroes;
using Dustwell.Content.Tables;
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.Arena;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Profile;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Hero;

/// <summary>
/// The heroes: each role's roster, bag, natures, history and handbook, sent at login, and every hero request
/// decided here from the hero tables. Attributes and power come from the same formula the client predicts with.
/// Replies that panels rebuild on come after what they rebuild from: removed heroes and fresh attributes first.
/// </summary>
sealed partial class HeroFeature : IServerFeature, IOwnedHeroes, IHeroRoster, IHeroHandover
{
    /// <summary>How many heroes one dismissal takes at most.</summary>
    const int kMaxResolve = 6;

    /// <summary>How many relations a hero lists at most.</summary>
    const int kMaxRelations = 5;

    public void Register(FeatureRegistry registry)
    {
        registry.Schema(HeroStore.kSchema);
        // One instance serves the three interfaces, which other features look up by type, just as
        // Gear below looks up IHeroGear and IHeroBoosts.
        registry.Provide<IOwnedHeroes>(this);
        registry.Provide<IHeroRoster>(this);
        registry.Provide<IHeroHandover>(this);
        // Seed fills the store when a role is created, and SendRoster reads it back at login, so
        // both must treat absent hero tables alike: each returns early when they are not present.
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendRoster);

        // The roster has already gone out in the login step, so this request is accepted and
        // answered with nothing. Without the entry the message would have no handler here.
        registry.Handle<hero.req_list>((_, _) => { });
        registry.Handle<hero.req_goback>(
            (_, _) => throw new Refusal("heroGoBackClosed", "Heroes cannot be sent back.")
        );
        registry.Handle<hero.req_base_attrs>(BaseAttrs);
        registry.Handle<hero.req_detail_attr>(DetailAttr);
        registry.Handle<hero.req_next_stage_attr>(NextStageAttr);
        registry.Handle<hero.req_next_star_attr>(NextStarAttr);
        registry.Handle<hero.req_update_top_list>(UpdateTopList);
        registry.Handle<hero.req_del_red>(DelRed);
        registry.Handle<hero.req_change_lock>(ChangeLock);
        registry.Handle<hero.req_buy_bag>(BuyBag);
        registry.Handle<hero.req_upgrade>(Upgrade);
        registry.Handle<hero.req_upstage>(Upstage);
        registry.Handle<hero.req_upstar>(Upstar);
        registry.Handle<hero.req_preview_break>(PreviewBreak);
        registry.Handle<hero.req_break>(Break);
        registry.Handle<hero.req_reset>(Reset);
        registry.Handle<hero.req_hero_nature>(HeroNature);
        registry.Handle<hero.req_learn_nature>(LearnNature);
        registry.Handle<hero.req_change_nature>(ChangeNature);
        registry.Handle<hero.req_confirm_nature>(ConfirmNature);
        registry.Handle<hero.req_history>(History);
        registry.Handle<hero.req_hero_relation>(Relations);
        registry.Handle<hero.req_get_diamond>(GetDiamond);

        registry.Commands.Add(
            "hero",
            "hero grant <cfgid> [star]",
            "gives the player a hero of that kind, at its lowest star unless one is named",
            ctx =>
            {
                // Argument 0 is the word "grant", argument 1 the hero kind and argument 2 the
                // optional star, so "hero grant 12 4" asks for kind 12 at four stars.
                if (ctx.Arg(0) != "grant")
                    throw new CommandError("usage: " + ctx.Command.Usage);
                var uid = ctx.TargetUid();
                var cfgId = ctx.IntArg(1);
                var tables = new HeroTables(ctx.Tx.Tables);
                // The kind is checked before Give runs, so an unknown id ends as a command error
                // and no hero is stored.
                var row = tables.HeroRow(cfgId) ?? throw new CommandError($"no hero {cfgId}");
                var star = ctx.OptionalArg(2) is null ? HeroTables.Int(row, "min_star") : ctx.IntArg(2);
                if (star < 1 || star > HeroTables.Int(row, "max_star"))
                    throw new CommandError(
                        $"hero {cfgId} has stars {HeroTables.Int(row, "min_star")} to {HeroTables.Int(row, "max_star")}"
                    );
                // Level 1 and stage 0 are the same starting point that Reset returns a hero to.
                var hid = Give(ctx.Tx, uid, cfgId, star, grade: 1, stage: 0);
                return $"uid {uid}: hero {hid} ({cfgId}, {star} stars)";
            }
        );
    }

    /// <summary>
    /// Gives hero kinds, not heroes: a role with two copies of kind 12 and one of kind 15 yields 12
    /// and 15. Use HeroInstanceIds where copies matter.
    /// </summary>
    public IReadOnlyList<int> HeroIds(Db db, int uid) =>
        [.. HeroStore.Heroes(db, uid).Select(h => h.ConfId).Distinct()];

    /// <summary>
    /// Gives the id of each stored hero, so two copies of one kind appear as two entries.
    /// </summary>
    public IReadOnlyList<int> HeroInstanceIds(Db db, int uid) => [.. HeroStore.Heroes(db, uid).Select(h => h.Id)];

    /// <summary>
    /// Handlers pass their RequestContext here as well, since it is accepted wherever a
    /// WorldTransaction is asked for.
    /// </summary>
    static HeroTables TablesOf(WorldTransaction tx) => new(tx.Tables);

    // ---- seeds, login and gains ----------------------------------------------------------------------------------

    static void Seed(WorldTransaction tx, RoleSeed role)
    {
        var tables = TablesOf(tx);
        if (!tables.Present)
            return;
        // The last argument is the number of bag purchases so far. Starting at 0 makes the first
        // BuyBag read row 1 of HeroBuyBag.
        HeroStore.SetBag(tx.Db, role.Uid, HeroTables.Int(tx.Tables.Get("HeroConf").Row("1"), "bag_count"), 0);
        if (role.Template == StartingTemplate.kVeteran)
            HeroSeeds.Veteran(tx, role.Uid);
        else
            HeroSeeds.Newcomer(tx, role.Uid);
    }

    /// <summary>The roster with its bag, then the handbook: sent once a login, before it finishes.</summary>
    static void SendRoster(RequestContext ctx)
    {
        var tables = TablesOf(ctx);
        if (!tables.Present)
            return;
        var (bag, bought) = HeroStore.Bag(ctx.Db, ctx.Uid);
        var list = new hero.res_list { bag_count = bag, bag_buy_cnt = bought };
        // Power is not read from the stored hero but worked out here for each one, which looks up
        // natures, gear and boosts. The cost of a login therefore grows with the roster.
        foreach (var h in HeroStore.Heroes(ctx.Db, ctx.Uid))
            list.list.Add(h.ToBaseInfo(Stats(ctx, tables, ctx.Uid, h).Power));
        ctx.Reply(list);
        var collected = new hero.res_all_hero_collect_stat();
        collected.col_infos.AddRange(HeroStore.Collected(ctx.Db, ctx.Uid));
        ctx.Reply(collected);
    }

    /// <summary>Gives a role a new hero, tells the player, and marks its kind in the handbook when it is new there.</summary>
    public static int Give(WorldTransaction tx, int uid, int cfgId, int star, int grade, int stage, bool locked = false)
    {
        var tables = TablesOf(tx);
        var names = tables.NamesFor(cfgId);
        // A kind without names gets 0; otherwise one of its names is drawn at random, the upper
        // bound being exclusive.
        var name = names.Length == 0 ? 0 : names[tx.Random.Next(0, names.Length)];
        var h = new StoredHero(HeroStore.NextId(tx.Db, uid), cfgId, name, grade, stage, star, true, locked, 0);
        // The hero is stored before the history line and the push that refer to its id, and the id
        // comes from NextId, so nothing else may be inserted for the role between these two steps.
        HeroStore.Insert(tx.Db, uid, h);
        HeroStore.AddHistory(tx.Db, uid, h.Id, "born", tx.Clock.UnixSeconds);
        // Pushed to the uid rather than sent as a reply, because the role that gains a hero need
        // not be the one making a request, as with the grant command.
        tx.Push(uid, new hero.res_new_one { base_info = h.ToBaseInfo(Stats(tx, tables, uid, h).Power) });
        // Collect answers true when this kind is new to the handbook, so a second copy of a kind
        // sends no handbook message.
        if (HeroStore.Collect(tx.Db, uid, cfgId))
            tx.Push(
                uid,
                new hero.res_one_hero_collect_stat
                {
                    col_a_info = new hero.col_info { cid = cfgId, can_col = true },
                }
            );
        return h.Id;
    }

    // ---- attributes ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A hero's attributes as it stands: its level, stage and star, what it wears and its guild's technologies
    /// added, then raised by the percentages of its natures, its gear and those technologies. Battles field these,
    /// and power is worked out from them, plus the power the technologies add.
    /// </summary>
    internal static HeroStats Stats(WorldTransaction tx, HeroTables tables, int uid, StoredHero h)
    {
        var raw = tables.Attributes(h.ConfId, h.Grade, h.Stage, h.Star);
        var bonus = NatureBonus(tx, tables, uid, h);
        var gear = Gear(tx, tables, uid, h);
        // Flat gear is added first, then the nature and gear percentages are summed and applied
        // once, not one after the other. With a base of 1000, 200 flat, 10% from natures and 15%
        // from gear the result is 1200 * 125 / 100 = 1500. Nature keys carry the "_amplitude"
        // suffix, while gear uses the bare name.
        int Of(int value, string name) =>
            Raise(
                value + gear.Flat.GetValueOrDefault(name),
                bonus.GetValueOrDefault(name + "_amplitude") + gear.Percent.GetValueOrDefault(name)
            );
        var hp = Of(raw.Hp, "hp");
        var hurt = Of(raw.Hurt, "hurt");
        var defense = Of(raw.Defense, "defense");
        // The flat combat_power joins after the formula, so no percentage raises it. The sum is
        // made in long and clamped, so a huge value stops at int.MaxValue instead of wrapping to a
        // negative power.
        var power = (long)HeroFormula.Power(hp, hurt, defense) + gear.Flat.GetValueOrDefault("combat_power");
        return new HeroStats(hp, hurt, defense, (int)Math.Clamp(power, 0, int.MaxValue));
    }

    /// <summary>What the hero wears, and what its guild's technologies give heroes of its kind.</summary>
    static GearBonus Gear(WorldTransaction tx, HeroTables tables, int uid, StoredHero h)
    {
        // With no gear feature registered, or no bonus from it, an empty GearBonus stands in, so
        // callers can read Flat and Percent without a null check.
        var bonus =
            tx.World.Features.Service<IHeroGear>()
                ?.Bonus(tx, uid, h.Id, HeroTables.Int(tables.HeroRow(h.ConfId), "camp"))
            ?? new GearBonus();
        // AddTo works by changing the bonus in place, so the object that Bonus returns gets
        // altered here and must be one that may be.
        tx.World.Features.Service<IHeroBoosts>()?.AddTo(tx, uid, h.ConfId, bonus);
        return bonus;
    }

    /// <summary>
    /// Multiplies in long, since value times percent can pass the int range, and drops the
    /// fraction: 15 raised by 10% is 1650 / 100 = 16. A percentage below -100 gives 0, not a
    /// negative attribute.
    /// </summary>
    static int Raise(int value, int percent) => (int)Math.Clamp((long)value * (100 + percent) / 100, 0, int.MaxValue);

    /// <summary>The hero's fresh attributes, after anything that changes them.</summary>
    internal static void ReplyAttrs(RequestContext ctx, int hid)
    {
        // A hero that is not in the role's roster is passed over silently; there is no refusal and
        // no reply.
        if (HeroStore.Find(ctx.Db, ctx.Uid, hid) is { } h)
            ReplyAttrs(ctx, TablesOf(ctx), h);
    }

    /// <summary>Detail attribute → value that the hero's natures add, by their level's attribute lines.</summary>
    static Dictionary<string, int> NatureBonus(WorldTransaction tx, HeroTables tables, int uid, StoredHero h)
    {
        var bonus = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var nature in HeroStore.Natures(tx.Db, uid, h.Id))
        {
            var row = tables.Find("InfoHeroNatures", nature.SkillId);
            // The level picks the column: a nature at level 3 reads attrDesc3.
            var line = HeroTables.Str(row, "attrDesc" + HeroTables.Key(nature.Lv));
            // A cell is a comma-separated list of name:value pairs. "hp_amplitude:5%,dodge:10"
            // adds 5 under hp_amplitude and 10 under dodge; an entry without a colon is skipped.
            foreach (var entry in line.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = entry.IndexOf(':');
                if (colon < 0)
                    continue;
                // The percent sign is dropped, so whether a number is a percentage or a plain
                // amount shows only in its name from here on.
                var value = CellValues.Int(entry[(colon + 1)..].TrimEnd('%'));
                // Adds to what is already there, so two natures that raise the same attribute
                // count together.
                bonus[entry[..colon]] = bonus.GetValueOrDefault(entry[..colon]) + value;
            }
        }
        return bonus;
    }

    /// <summary>
    /// Shorthand for the requesting role's own hero; the overload below also serves PushAttrs,
    /// where the role is named by uid.
    /// </summary>
    static hero.base_attr Attr(RequestContext ctx, HeroTables tables, StoredHero h) => Attr(ctx, tables, ctx.Uid, h);

    static hero.base_attr Attr(WorldTransaction tx, HeroTables tables, int uid, StoredHero h)
    {
        var s = Stats(tx, tables, uid, h);
        return new hero.base_attr
        {
            id = h.Id,
            hp = s.Hp,
            hurt = s.Hurt,
            defense = s.Defense,
            combat_power = s.Power,
        };
    }

    /// <summary>Tells the player the fresh attributes of the heroes that something outside the roster has changed.</summary>
    internal static void PushAttrs(WorldTransaction tx, int uid, Func<StoredHero, bool> which)
    {
        var tables = TablesOf(tx);
        var push = new hero.res_base_attrs();
        foreach (var h in HeroStore.Heroes(tx.Db, uid).Where(which))
            push.attr_list.Add(Attr(tx, tables, uid, h));
        // When the filter matches no hero, no message goes out, so callers need not test for that
        // first.
        if (push.attr_list.Count > 0)
            tx.Push(uid, push);
    }

    /// <summary>
    /// Uses the hero as handed over and does not read it again. After a change, pass the raised or
    /// reset copy, or the client is told the old values.
    /// </summary>
    static void ReplyAttrs(RequestContext ctx, HeroTables tables, StoredHero h) =>
        ctx.Reply(new hero.res_base_attrs { attr_list = [Attr(ctx, tables, h)] });

    /// <summary>
    /// The lookup is limited to the requesting role, so another role's hero id is refused just like
    /// one that does not exist. The exception ends the handler, so call this before anything is
    /// paid or written.
    /// </summary>
    static StoredHero Owned(RequestContext ctx, int id) =>
        HeroStore.Find(ctx.Db, ctx.Uid, id) ?? throw new Refusal("heroNotExist", "There is no such hero.");

    /// <summary>
    /// Ids the role does not own are left out instead of refused, and repeated ids are answered
    /// once, so the reply can be shorter than the request or empty.
    /// </summary>
    static void BaseAttrs(RequestContext ctx, hero.req_base_attrs req)
    {
        var tables = TablesOf(ctx);
        var reply = new hero.res_base_attrs();
        foreach (var id in req.ids.Distinct())
            if (HeroStore.Find(ctx.Db, ctx.Uid, id) is { } h)
                reply.attr_list.Add(Attr(ctx, tables, h));
        ctx.Reply(reply);
    }

    static void DetailAttr(RequestContext ctx, hero.req_detail_attr req) =>
        ctx.Reply(Detail(ctx, ctx.Uid, Owned(ctx, req.id)));

    /// <summary>A hero's detail attributes: its nature, gear and quality lines over the base values.</summary>
    internal static hero.res_detail_attr Detail(WorldTransaction ctx, int uid, StoredHero h)
    {
        var tables = new HeroTables(ctx.Tables);
        var q = HeroTables.Int(tables.HeroRow(h.ConfId), "quality");
        // NatureBonus builds a new dictionary at each call, so the gear lines can be folded into
        // it below without touching shared data.
        var bonus = NatureBonus(ctx, tables, uid, h);
        // Gear percentages of the three base attributes show as their amplitudes; its other lines add as written.
        var gear = Gear(ctx, tables, uid, h);
        foreach (var (name, value) in gear.Percent)
        {
            // Renames the gear's hp, hurt and defense to match the nature keys so that both add
            // up: 15 from gear on hp and 10 from a nature on hp_amplitude show as 25.
            var key = name is "hp" or "hurt" or "defense" ? name + "_amplitude" : name;
            bonus[key] = bonus.GetValueOrDefault(key) + value;
        }
        // Flat hp, hurt and defense stay out because this reply has no field for them; Stats
        // already counts them in the base values.
        foreach (var (name, value) in gear.Flat)
            if (name is not ("hp" or "hurt" or "defense"))
                bonus[name] = bonus.GetValueOrDefault(name) + value;
        // Adds the collected bonus to a starting value built from quality q and the star. Quality
        // 3 at five stars starts with accurate 100 + 60 + 25 = 185, dodge and crit 50 + 30 + 15 =
        // 95, and speed 115.
        int Of(string name, int start) => start + bonus.GetValueOrDefault(name);
        return new hero.res_detail_attr
        {
            id = h.Id,
            hp_amplitude = Of("hp_amplitude", 0),
            hurt_amplitude = Of("hurt_amplitude", 0),
            defense_amplitude = Of("defense_amplitude", 0),
            accurate = Of("accurate", 100 + 20 * q + 5 * h.Star),
            dodge = Of("dodge", 50 + 10 * q + 3 * h.Star),
            crit = Of("crit", 50 + 10 * q + 3 * h.Star),
            crit_degree = Of("crit_degree", 150),
            mian_shang = Of("mian_shang", 0),
            cd = Of("cd", 0),
            mp = Of("mp", 0),
            speed = Of("speed", 100 + 5 * q),
        };
    }

    static void NextStageAttr(RequestContext ctx, hero.req_next_stage_attr req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        // A preview: the changed copy goes through Stats and is not saved. The stage stops at the
        // limit for the star, so a hero already at that limit is answered with its present values.
        var next = Stats(ctx, tables, ctx.Uid, h with { Stage = Math.Min(h.Stage + 1, tables.StageLimit(h.Star)) });
        ctx.Reply(
            new hero.res_next_stage_attr
            {
                id = h.Id,
                combat_power = next.Power,
                hp = next.Hp,
                hurt = next.Hurt,
            }
        );
    }

    static void NextStarAttr(RequestContext ctx, hero.req_next_star_attr req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        var max = HeroTables.Int(tables.HeroRow(h.ConfId), "max_star");
        // Also an unsaved copy, held at max_star, so a hero with all its stars gets its present
        // values back and no refusal.
        var next = Stats(ctx, tables, ctx.Uid, h with { Star = Math.Min(h.Star + 1, max) });
        ctx.Reply(
            new hero.res_next_star_attr
            {
                id = h.Id,
                combat_power = next.Power,
                hp = next.Hp,
                hurt = next.Hurt,
            }
        );
    }

    /// <summary>Keeps the strongest heroes the client names (its own heroes only, at most five) for others to see.</summary>
    static void UpdateTopList(RequestContext ctx, hero.req_update_top_list req) =>
        HeroStore.SetTop(
            ctx.Db,
            ctx.Uid,
            req.ids.Distinct().Where(id => HeroStore.Find(ctx.Db, ctx.Uid, id) is not null).Take(5)
        );

    // ---- marks, lock and bag -------------------------------------------------------------------------------------

    static void DelRed(RequestContext ctx, hero.req_del_red req)
    {
        // The pattern matches an owned hero whose mark is still set. Unknown ids and marks already
        // cleared cause no write, and the client gets no answer.
        foreach (var id in req.id_list)
            if (HeroStore.Find(ctx.Db, ctx.Uid, id) is { RedPoint: true } h)
                HeroStore.Update(ctx.Db, ctx.Uid, h with { RedPoint = false });
    }

    static void ChangeLock(RequestContext ctx, hero.req_change_lock req)
    {
        var h = Owned(ctx, req.id);
        // Sets the state the client names instead of flipping it, so a repeated request does no
        // harm. MatchMaterials, Dismissable and Reset refuse a locked hero.
        HeroStore.Update(ctx.Db, ctx.Uid, h with { Locked = req.lock_status });
        ctx.Reply(new hero.res_change_lock { id = h.Id, lock_status = req.lock_status });
    }

    static void BuyBag(RequestContext ctx, hero.req_buy_bag req)
    {
        var (bag, bought) = HeroStore.Bag(ctx.Db, ctx.Uid);
        // HeroBuyBag is keyed by the number of the purchase: after two purchases the third reads
        // row 3. Running out of rows is what ends the growth.
        var row =
            ctx.Tables.Get("HeroBuyBag").Row(HeroTables.Key(bought + 1))
            ?? throw new Refusal("heroBagMax", "The hero bag cannot grow any more.");
        Resources.Spend(ctx, ctx.Uid, "diamond", row.Int("consume_count"), "diamondNotEnough");
        // The row's bag_count is an increase, while the stored and replied count is the new total:
        // 100 places and a row of 10 give 110.
        var grown = bag + row.Int("bag_count");
        HeroStore.SetBag(ctx.Db, ctx.Uid, grown, bought + 1);
        ctx.Reply(new hero.res_buy_bag { bag_count = grown });
    }

    // ---- growth --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Several levels at once, paid level by level. A refusal answers with the level, gold and food the server
    /// holds, so that the client's prediction is undone to real values (never to an empty purse).
    /// </summary>
    static void Upgrade(RequestContext ctx, hero.req_upgrade req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        // The refusal comes back as a value and is not thrown, because the client must first get a
        // reply with the real level, gold and food, and the tip after it.
        var refusal = UpgradeRefusal(ctx, tables, h, req.grade, out var costs);
        if (refusal is not null)
        {
            ctx.Reply(
                new hero.res_upgrade
                {
                    id = h.Id,
                    grade = h.Grade,
                    ok = false,
                    gold = Resources.Get(ctx.Db, ctx.Uid, "gold"),
                    food = Resources.Get(ctx.Db, ctx.Uid, "food"),
                }
            );
            ctx.Reply(SystemTips.Of(refusal));
            return;
        }
        // The costs are the merged ones UpgradeRefusal has just compared with the role's holdings.
        HeroWallet.Pay(ctx, ctx.Uid, costs, "heroUpgradeNotEnough");
        var raised = h with { Grade = req.grade };
        HeroStore.Update(ctx.Db, ctx.Uid, raised);
        ctx.Reply(
            new hero.res_upgrade
            {
                id = h.Id,
                grade = raised.Grade,
                ok = true,
            }
        );
        ReplyAttrs(ctx, tables, raised);
        ctx.Reply(new hero.res_top_list());
    }

    /// <summary>
    /// Tells why a rise to the target level is refused, or returns null. On null, costs holds the
    /// whole price, one entry per item; after a refusal the caller must not use it.
    /// </summary>
    static Refusal? UpgradeRefusal(
        RequestContext ctx,
        HeroTables tables,
        StoredHero h,
        int target,
        out List<(string Id, int Count)> costs
    )
    {
        costs = [];
        if (target <= h.Grade)
            return new Refusal("heroUpgradeNoLevel", "The hero is already at that level.");
        // Checked before the loop, so a target sent by the client cannot make it run past the
        // level cap for the hero's stage and star.
        if (target > tables.LvLimit(h.Stage, h.Star))
            return new Refusal("heroUpgradeMax", "The hero cannot go past its level cap.");
        // A row holds the price of reaching its level, so the current level is not charged again:
        // from 10 to 13 the rows 11, 12 and 13 are read.
        for (var lv = h.Grade + 1; lv <= target; lv++)
            costs.AddRange(HeroTables.Costs(tables.Upgrade.Row(HeroTables.Key(lv)), "consume"));
        // Merging has to come before the comparison. Three levels at 100, 120 and 140 gold need
        // 360, and a purse of 150 would pass three separate checks.
        costs = HeroWallet.Sum(costs);
        foreach (var (id, count) in costs)
            if (HeroWallet.Count(ctx, ctx.Uid, id) < count)
                return new Refusal("heroUpgradeNotEnough", "Not enough gold or food for those levels.");
        return null;
    }

    /// <summary>A break-through, at exactly the level that opens the next stage.</summary>
    static void Upstage(RequestContext ctx, hero.req_upstage req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        if (h.Stage >= tables.StageLimit(h.Star))
            throw new Refusal("heroStageMax", "The hero needs another star to break through further.");
        // The row is that of the stage being reached, for the level needed as well as the cost: a
        // hero at stage 2 reads row 3.
        var next = tables.Upstage.Row(HeroTables.Key(h.Stage + 1));
        if (HeroTables.Int(next, "need_grade") != h.Grade)
            throw new Refusal("heroStageNeedLevel", "The hero must reach its level cap first.");
        HeroWallet.Pay(ctx, ctx.Uid, HeroTables.Costs(next, "upstage_consume"), "heroStageNotEnough");
        var raised = h with { Stage = h.Stage + 1 };
        HeroStore.Update(ctx.Db, ctx.Uid, raised);
        ReplyAttrs(ctx, tables, raised);
        ctx.Reply(new hero.res_upstage { id = h.Id, stage = raised.Stage });
        ctx.Reply(new hero.res_top_list());
    }

    /// <summary>
    /// A star-up or fusion. From five or six stars the hero itself is the copy the first requirement names (the
    /// fusion sends it as the raised hero); the material list fills the other requirements in order.
    /// </summary>
    static void Upstar(RequestContext ctx, hero.req_upstar req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        var row = tables.HeroRow(h.ConfId);
        var next = h.Star + 1;
        if (next > HeroTables.Int(row, "max_star"))
            throw new Refusal("heroStarMax", "The hero has all its stars.");
        var starRow = tables.Upstar.Row(HeroTables.Key(next));
        if (h.Grade < HeroTables.Int(starRow, "need_grade"))
            throw new Refusal("heroStarNeedLevel", "The hero's level is too low for the next star.");
        // The list is shortened below, so Requirements has to return one that this method may
        // change.
        var needs = tables.Requirements(h.ConfId, next);
        // This applies when the star being reached is 5 or 6, so to a hero now at four or five.
        // The first requirement is met by the hero itself, and leaving it in would make
        // MatchMaterials expect more ids than the client sends.
        if (next is 5 or 6)
            needs.RemoveAt(0);
        // The materials are checked before payment and removal, so a wrong or locked hero is
        // refused while purse and roster are still untouched.
        var materials = MatchMaterials(ctx, tables, h, needs, req.consume_id_list);
        HeroWallet.Pay(ctx, ctx.Uid, HeroTables.Costs(starRow, "upstar_consume"), "heroStarNotEnough");
        foreach (var m in materials)
            Remove(ctx, m.Id);
        var raised = h with { Star = next };
        HeroStore.Update(ctx.Db, ctx.Uid, raised);
        HeroStore.AddHistory(ctx.Db, ctx.Uid, h.Id, "upstar", ctx.Clock.UnixSeconds, HeroTables.Key(next));
        // A star that uses up no heroes sends no removal list.
        if (materials.Count > 0)
            ctx.Reply(new hero.res_del_list { id_list = [.. materials.Select(m => m.Id)] });
        ReplyAttrs(ctx, tables, raised);
        ctx.Reply(new hero.res_upstar { id = h.Id, star = next });
        ctx.Reply(new hero.res_top_list());
    }

    /// <summary>
    /// Pairs the ids with the requirements by position and returns the heroes to use up. For a need
    /// of two followed by a need of one, the first two ids must fit the former and the third the
    /// latter; the right heroes in another order are refused.
    /// </summary>
    static List<StoredHero> MatchMaterials(
        RequestContext ctx,
        HeroTables tables,
        StoredHero raised,
        List<Requirement> needs,
        List<int> ids
    )
    {
        // The count must match exactly, and a repeated id is refused, since one hero would
        // otherwise fill two places. With no needs left, only an empty id list passes.
        if (ids.Count != needs.Sum(n => n.Num) || ids.Distinct().Count() != ids.Count)
            throw new Refusal("heroStarMaterial", "Those are not the heroes this star needs.");
        var materials = new List<StoredHero>();
        var at = 0;
        foreach (var need in needs)
            for (var i = 0; i < need.Num; i++)
            {
                var m = HeroStore.Find(ctx.Db, ctx.Uid, ids[at++]);
                // The star must be equal, so a higher one does not fit either. A camp requirement
                // takes any hero of that camp, and camp 0 takes every camp; other requirements ask
                // for the exact kind.
                var fits =
                    m is not null
                    && m.Id != raised.Id
                    && m.Star == need.Star
                    && (
                        need.IsCamp
                            ? need.Camp == 0 || need.Camp == HeroTables.Int(tables.HeroRow(m.ConfId), "camp")
                            : m.ConfId == need.CfgId
                    );
                if (!fits)
                    throw new Refusal("heroStarMaterial", "Those are not the heroes this star needs.");
                // Reached once the hero is known to exist and fit, so the lock message appears
                // just for a hero that would otherwise be accepted.
                if (m!.Locked)
                    throw new Refusal("heroLockedRefused", "A locked hero cannot be used up.");
                materials.Add(m);
            }
        return materials;
    }

    // ---- dismissal and reset -------------------------------------------------------------------------------------

    /// <summary>What dismissing a hero returns: its levels, its stages and its star's own return.</summary>
    static List<(string Id, int Count)> Yield(HeroTables tables, StoredHero h) =>
        [
            .. HeroTables.Costs(tables.Upgrade.Row(HeroTables.Key(h.Grade)), "reset_return"),
            .. HeroTables.Costs(tables.Upstage.Row(HeroTables.Key(h.Stage)), "reset_return"),
            .. HeroTables.Costs(tables.Upstar.Row(HeroTables.Key(h.Star)), "resolve_return"),
        ];

    /// <summary>
    /// Shared by PreviewBreak and Break, so a choice that can be previewed passes the same checks
    /// when it is carried out.
    /// </summary>
    static List<StoredHero> Dismissable(RequestContext ctx, List<int> ids)
    {
        // The test for repeats matters for the payout: Break gives the yield once per list entry,
        // so a hero named twice would pay twice.
        if (ids.Count == 0 || ids.Count > kMaxResolve || ids.Distinct().Count() != ids.Count)
            throw new Refusal("heroResolveCount", "Choose one to six heroes to dismiss.");
        var heroes = ids.Select(id => Owned(ctx, id)).ToList();
        if (heroes.Any(h => h.Locked))
            throw new Refusal("heroLockedRefused", "A locked hero cannot be dismissed.");
        return heroes;
    }

    static void PreviewBreak(RequestContext ctx, hero.req_preview_break req)
    {
        var tables = TablesOf(ctx);
        var reply = new hero.res_preview_break();
        // Entries are not merged: two heroes that return the same item give two pairs with the
        // same id.
        foreach (var h in Dismissable(ctx, req.ids))
        foreach (var (id, count) in Yield(tables, h))
            reply.items.Add(new hero.res_preview_break.item_pair { id = id, cnt = count });
        ctx.Reply(reply);
    }

    static void Break(RequestContext ctx, hero.req_break req)
    {
        var tables = TablesOf(ctx);
        var heroes = Dismissable(ctx, req.ids);
        // Pays the same Yield that the preview lists, worked out from the heroes loaded above and
        // thus before their rows are deleted.
        HeroWallet.Give(ctx, ctx.Uid, [.. heroes.SelectMany(h => Yield(tables, h))]);
        foreach (var h in heroes)
            Remove(ctx, h.Id);
        ctx.Reply(new hero.res_del_list { id_list = [.. heroes.Select(h => h.Id)] });
        ctx.Reply(new hero.res_break());
        ctx.Reply(new hero.res_top_list());
    }

    /// <summary>Back to level 1 and stage 0 for diamonds; the levels and stages come back as their returns.</summary>
    static void Reset(RequestContext ctx, hero.req_reset req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        if (h.Locked)
            throw new Refusal("heroLockedRefused", "A locked hero cannot be reset.");
        // Either progress is enough: a hero at level 1 but stage 1 can still be reset. The star
        // plays no part and is kept.
        if (h.Grade < 2 && h.Stage == 0)
            throw new Refusal("heroResetNothing", "The hero has nothing to reset.");
        // Paid before the returns are handed out, so what the reset gives back cannot help to pay
        // for it. The price stands in the same HeroConf row as the starting bag size.
        Resources.Spend(
            ctx,
            ctx.Uid,
            "diamond",
            HeroTables.Int(ctx.Tables.Get("HeroConf").Row("1"), "diamond_cost"),
            "diamondNotEnough"
        );
        // Reads one Upgrade row and one Upstage row, for the level and stage the hero had, without
        // summing lower rows. Each row's reset_return is therefore the whole return up to that
        // point. Unlike Yield, the star's return is left out.
        HeroWallet.Give(
            ctx,
            ctx.Uid,
            [
                .. HeroTables.Costs(tables.Upgrade.Row(HeroTables.Key(h.Grade)), "reset_return"),
                .. HeroTables.Costs(tables.Upstage.Row(HeroTables.Key(h.Stage)), "reset_return"),
            ]
        );
        var reset = h with { Grade = 1, Stage = 0 };
        HeroStore.Update(ctx.Db, ctx.Uid, reset);
        // The hero stays in the roster and keeps its gear, but loses its place in the arena
        // defence teams, so the player has to field it again.
        LeaveDefence(ctx, h.Id);
        ctx.Reply(new hero.res_reset { id = h.Id });
        ReplyAttrs(ctx, tables, reset);
        ctx.Reply(new hero.res_top_list());
    }

    /// <summary>
    /// A hero that leaves the roster gives back what it wears and leaves the arena defence teams and its work's
    /// pending letter with it.
    /// </summary>
    internal static void Remove(RequestContext ctx, int hid)
    {
        // Gear goes back while the hero is still stored, and the step is skipped if no gear
        // feature is registered. Remove neither checks the lock nor sends res_del_list; the
        // callers here, Upstar, Break and HandOver, send that list themselves after the last
        // removal.
        ctx.World.Features.Service<IHeroGear>()?.ReturnWorn(ctx, hid);
        HeroStore.Delete(ctx.Db, ctx.Uid, hid);
        LeaveDefence(ctx, hid);
        Assign.AssignFeature.HeroLeft(ctx, ctx.Uid, hid);
    }

    /// <summary>Takes the hero out of every arena defence team the arena keeps for the role.</summary>
    static void LeaveDefence(RequestContext ctx, int hid) =>
        ctx.Db.Execute(
            "DELETE FROM role_arena_defence WHERE uid = $uid AND hid = $hid",
            ("$uid", ctx.Uid),
            ("$hid", hid)
        );

    // ---- natures -------------------------------------------------------------------------------------------------

    static int NatureSlots(ContentRow? heroRow)
    {
        // Counts the columns natrueSlot1, natrueSlot2 and so on whose value is not 0. A zero is
        // passed over and the first missing column ends the count, so 1, 0, 1 gives 2. A missing
        // hero row gives 0.
        var slots = 0;
        for (var i = 1; heroRow is not null && heroRow.Has("natrueSlot" + HeroTables.Key(i)); i++)
            if (heroRow.Int("natrueSlot" + HeroTables.Key(i)) != 0)
                slots++;
        return slots;
    }

    static hero.hero_nature NatureRecord(RequestContext ctx, int hid)
    {
        var record = new hero.hero_nature { hid = hid };
        foreach (var n in HeroStore.Natures(ctx.Db, ctx.Uid, hid))
            record.list.Add(
                new hero.nature
                {
                    idx = n.Idx,
                    skillid = n.SkillId,
                    lv = n.Lv,
                }
            );
        return record;
    }

    static void HeroNature(RequestContext ctx, hero.req_hero_nature req)
    {
        var reply = new hero.res_hero_nature();
        // Ids the role does not own are left out, while an owned hero without natures still gets a
        // record, with an empty list.
        foreach (var id in req.ids.Distinct())
            if (HeroStore.Find(ctx.Db, ctx.Uid, id) is not null)
                reply.natures.Add(NatureRecord(ctx, id));
        ctx.Reply(reply);
    }

    /// <summary>Pays a nature cost row: its items, and its gold for each town hall level.</summary>
    static void PayNature(RequestContext ctx, ContentRow row)
    {
        // A town hall level below 1 counts as 1, so the gold part does not vanish. A row of 500
        // gold costs 2000 at level 4; the item count does not grow with the hall.
        var hall = Math.Max(1, TownStore.TownLevel(ctx.Db, ctx.Uid));
        HeroWallet.Pay(
            ctx,
            ctx.Uid,
            [(row.Str("item"), row.Int("itemCnt")), ("gold", checked(row.Int("gold") * hall))],
            "heroNatureNotEnough"
        );
    }

    static string[] NatureIds(RequestContext ctx) =>
        [.. HeroTables.DataRows(ctx.Tables.Get("InfoHeroNatures")).Select(r => r.Key)];

    /// <summary>Learns a nature the hero lacks while a slot is free, else raises its lowest nature a level.</summary>
    static void LearnNature(RequestContext ctx, hero.req_learn_nature req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        var slots = NatureSlots(tables.HeroRow(h.ConfId));
        var natures = HeroStore.Natures(ctx.Db, ctx.Uid, h.Id);
        if (slots == 0)
            throw new Refusal("heroNoNature", "This hero has no nature slots.");
        // The key joins the slot count and the next total level: two slots with natures at levels
        // 3 and 2 read row 2 * 1000 + 5 + 1 = 2006. A missing row means there is no further level
        // to buy.
        var costRow =
            tables.Find("InfoHeroNatureSkills", slots * 1000 + natures.Sum(n => n.Lv) + 1)
            ?? throw new Refusal("heroNatureMax", "The natures are at their top level.");
        StoredNature changed;
        if (natures.Count < slots)
        {
            // Natures the hero already has are left out of the draw, so it does not hold the same
            // one in two slots.
            var free = NatureIds(ctx).Where(id => natures.All(n => n.SkillId != id)).ToArray();
            // Takes the lowest slot number not in use: with slots 1 and 3 filled, the new nature
            // goes to 2.
            var idx = Enumerable.Range(1, slots).First(i => natures.All(n => n.Idx != i));
            changed = new StoredNature(idx, free[ctx.Random.Next(0, free.Length)], 1);
        }
        else
        {
            // Ties go to the lower slot number, so levels 3, 2, 2 in slots 1 to 3 raise slot 2.
            // Levels therefore rise evenly across the slots.
            var lowest = natures.OrderBy(n => n.Lv).ThenBy(n => n.Idx).First();
            changed = lowest with { Lv = lowest.Lv + 1 };
        }
        PayNature(ctx, costRow);
        HeroStore.SetNature(ctx.Db, ctx.Uid, h.Id, changed);
        ctx.Reply(
            new hero.res_new_nature
            {
                id = h.Id,
                skillid = changed.SkillId,
                idx = changed.Idx,
                lv = changed.Lv,
            }
        );
        // The hero record itself has not changed; the new values come from the nature just saved,
        // so this must follow SetNature.
        ReplyAttrs(ctx, tables, h);
    }

    /// <summary>Offers another nature for one slot of a hero whose slots are all taken; the offer waits for its confirmation.</summary>
    static void ChangeNature(RequestContext ctx, hero.req_change_nature req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        var natures = HeroStore.Natures(ctx.Db, ctx.Uid, h.Id);
        var slots = NatureSlots(tables.HeroRow(h.ConfId));
        if (slots == 0 || natures.Count < slots)
            throw new Refusal("heroNatureNotFull", "Learn a nature for every slot first.");
        // A missing row 0 is a fault in the content, not something the player did, hence an
        // exception other than Refusal.
        var costRow =
            tables.Find("InfoHeroNatureSkills", 0)
            ?? throw new InvalidDataException("InfoHeroNatureSkills has no re-learning row 0");
        // Leaves out the natures in all slots, including the one about to be replaced, so the
        // offer is a real change.
        var free = NatureIds(ctx).Where(id => natures.All(n => n.SkillId != id)).ToArray();
        if (free.Length == 0)
            throw new Refusal("heroNatureNoOther", "There is no other nature to learn.");
        // The price is due for the offer, whether or not it is confirmed later; ConfirmNature
        // charges nothing. The check for a free nature stands above so that nobody pays for an
        // empty draw.
        PayNature(ctx, costRow);
        var slot = natures[ctx.Random.Next(0, natures.Count)];
        var offer = free[ctx.Random.Next(0, free.Length)];
        // The slot is stored with the offer, so ConfirmNature knows which nature to replace. The
        // natures stay as they are until then, which is why no attributes are sent here.
        HeroStore.SetOffer(ctx.Db, ctx.Uid, h.Id, slot.Idx, offer);
        ctx.Reply(
            new hero.res_change_nature
            {
                id = h.Id,
                idx = slot.Idx,
                skillid = offer,
            }
        );
    }

    /// <summary>Takes the offered nature in place of the old one, keeping its level; the client has already shown it, so there is no answer but the new attributes.</summary>
    static void ConfirmNature(RequestContext ctx, hero.req_confirm_nature req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        // The pattern fails when no offer is stored; otherwise it unpacks the slot and the nature
        // for the lines below.
        if (HeroStore.Offer(ctx.Db, ctx.Uid, h.Id) is not var (idx, skillId))
            throw new Refusal("heroNatureNoOffer", "There is no nature on offer.");
        // Relies on the offer's slot still holding a nature, since First throws if none matches.
        // Copying the old entry keeps its slot and level.
        var old = HeroStore.Natures(ctx.Db, ctx.Uid, h.Id).First(n => n.Idx == idx);
        HeroStore.SetNature(ctx.Db, ctx.Uid, h.Id, old with { SkillId = skillId });
        // Clearing the offer keeps a second confirmation from applying it again.
        HeroStore.ClearOffer(ctx.Db, ctx.Uid, h.Id);
        ReplyAttrs(ctx, tables, h);
    }

    // ---- record and handbook -------------------------------------------------------------------------------------

    static void History(RequestContext ctx, hero.req_history req)
    {
        var h = Owned(ctx, req.id);
        var reply = new hero.res_history { id = h.Id };
        reply.list.AddRange(HeroStore.History(ctx.Db, ctx.Uid, h.Id));
        ctx.Reply(reply);
    }

    /// <summary>
    /// Relations to the other heroes of the roster, one per other kind: kin share camp and job, partners share a
    /// camp, and the lawful and the chaotic are rivals. A wedding (relation 1) comes only from a ceremony.
    /// </summary>
    static void Relations(RequestContext ctx, hero.req_hero_relation req)
    {
        var tables = TablesOf(ctx);
        var h = Owned(ctx, req.id);
        var mine = tables.HeroRow(h.ConfId);
        var reply = new hero.res_hero_relation { id = h.Id };
        // Starting with the hero's own kind keeps its other copies out of the list.
        var seen = new HashSet<int> { h.ConfId };
        foreach (var other in HeroStore.Heroes(ctx.Db, ctx.Uid))
        {
            // A kind counts as seen at its first copy, even if no relation comes of it. Past the
            // cap the remaining heroes are skipped, so the roster's order decides which relations
            // are listed.
            if (reply.relation_list.Count == kMaxRelations || !seen.Add(other.ConfId))
                continue;
            var theirs = tables.HeroRow(other.ConfId);
            var (campA, campB) = (HeroTables.Int(mine, "camp"), HeroTables.Int(theirs, "camp"));
            // The first match wins: same camp and job give 3, same camp alone gives 4, and camps
            // that add up to 5, such as 1 and 4 or 2 and 3, give 2. Other pairs have no relation.
            var relation =
                campA == campB && HeroTables.Int(mine, "job") == HeroTables.Int(theirs, "job") ? 3
                : campA == campB ? 4
                : campA + campB == 5 ? 2
                : 0;
            // A relation without a row in HeroRelationsInfo is dropped and takes up no place under
            // the cap.
            if (relation != 0 && tables.Find("HeroRelationsInfo", relation) is not null)
                reply.relation_list.Add(new hero.relation { id = other.Id, relation_id = relation });
        }
        ctx.Reply(reply);
    }

    /// <summary>The handbook reward of a hero kind, once: diamonds by its quality.</summary>
    static void GetDiamond(RequestContext ctx, hero.req_get_diamond req)
    {
        var tables = TablesOf(ctx);
        // The kind is looked up first, so an unknown id does not reach the store.
        // TakeCollectReward decides and records the claim in one call; nothing else here marks it
        // as taken.
        var ok = tables.HeroRow(req.cid) is not null && HeroStore.TakeCollectReward(ctx.Db, ctx.Uid, req.cid);
        if (ok)
            Resources.Add(ctx, ctx.Uid, "diamond", HeroTables.Int(tables.HeroRow(req.cid), "collect_diamond"));
        // Answers in both cases, with ok false for an unknown kind or a reward that cannot be
        // taken, instead of a refusal.
        ctx.Reply(new hero.res_get_diamond { cid = req.cid, ok = ok });
    }
}
