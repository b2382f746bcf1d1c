/*
 * Answers the client's bag requests and keeps no state of its own: stacks and virtual counts live
 * behind Bag, read and written through the request's transaction. Register wires the handlers, the
 * login send, the seeding of new roles, the console command and the IHeroItems service, which this
 * same instance provides. A request names a stack by its number; the handler finds it for the
 * asking role, checks the count and the table row, takes the items and then pays through Rewards,
 * Resources, Bag or the hero gifts. Production works out what a timed-production item pays, and
 * Use is what calls it.
 */
using Dustwell.LocalServer.Accounts;
using Dustwell.LocalServer.BigMap;
using Dustwell.LocalServer.Building;
using Dustwell.LocalServer.Commands;
using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Reward;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Item;

/// <summary>
/// The bag: every role's stacks and virtual counts, sent at each login; opening, selling, merging and choosing items
/// by their tables; items granted from the console; and the bag that the hero rules pay from.
/// </summary>
sealed class ItemFeature : IServerFeature, Hero.IHeroItems
{
    public void Register(FeatureRegistry registry)
    {
        registry.Schema(Bag.kSchema);
        registry.OnRoleCreated(Seed);
        registry.OnLogin(LoginStep.FeatureData, SendBag);
        registry.Handle<item.req_use>(Use);
        registry.Handle<item.req_sell>(Sell);
        registry.Handle<item.req_merge>(Merge);
        registry.Handle<item.req_select>(Select);
        // Bag.Knows decides which ids this kind covers, and Bag.Give pays them out.
        registry.Grant(new GrantKind("item", (tx, id) => Bag.Knows(tx.Tables, id), Bag.Give));
        registry.Provide<Hero.IHeroItems>(this);
        registry.Commands.Add(
            "item",
            "item grant <id> [count] | item take <id> [count] | item list",
            "gives the player items, takes them away, or lists the bag",
            ItemCommand
        );
    }

    /// <summary>Pieces that do not make a whole.</summary>
    static Refusal NotMergeable() => new("item_not_mergeable", "These pieces cannot be merged.");

    /// <summary>An item that has no use here.</summary>
    internal static Refusal NotUsable() => new("item_not_usable", "This item cannot be used.");

    public int Count(Storage.Db db, int uid, string itemId) => Bag.Count(db, uid, itemId);

    public void Take(WorldTransaction tx, int uid, string itemId, int count) => Bag.Take(tx, uid, itemId, count);

    public void Give(WorldTransaction tx, int uid, string itemId, int count) => Bag.Give(tx, uid, itemId, count);

    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        // Without the Expendable table nothing is seeded, so a server running without that content
        // can still create roles.
        if (tx.Tables.Find("Expendable") is null)
            return;
        // Any template other than the veteran one gets the short list.
        var goods = seed.Template == StartingTemplate.kVeteran ? ItemSeeds.Veteran : ItemSeeds.New;
        foreach (var (id, count) in goods)
            Bag.Give(tx, seed.Uid, id, count);
    }

    /// <summary>Every stack in one message, then every virtual count.</summary>
    static void SendBag(RequestContext ctx)
    {
        var stacks = new item.mutil_brief_info();
        stacks.infos.AddRange(Bag.Stacks(ctx.Db, ctx.Uid).Select(s => s.ToBrief()));
        ctx.Reply(stacks);
        var virtuals = new item.res_virtual_items();
        foreach (var (type, amount) in Bag.Virtuals(ctx.Db, ctx.Uid))
            virtuals.infos.Add(new item.virtual_brief_info { itype = type, amount = amount });
        ctx.Reply(virtuals);
    }

    /// <summary>
    /// The number in a request identifies one stack, while Stack.Type holds the id used in the
    /// tables. A missing stack becomes a refusal here, so callers need no null check.
    /// </summary>
    static Stack OwnStack(RequestContext ctx, int itemId) =>
        Bag.Find(ctx.Db, ctx.Uid, itemId) ?? throw new Refusal("item_no_such", "There is no such item.");

    /// <summary>
    /// For requests that draw on this one stack only, as Use and Select do. With 5 in the stack, 5
    /// passes while 0 and 6 are refused, even if other stacks hold more of the same item.
    /// </summary>
    static Stack OwnStack(RequestContext ctx, int itemId, int cnt)
    {
        var stack = OwnStack(ctx, itemId);
        if (cnt < 1 || cnt > stack.Amount)
            throw new Refusal("item_bad_count", "That is not a count you can take.");
        return stack;
    }

    /// <summary>
    /// A stack named with a count that may run past it into the other stacks of its item, as the bag offers what is
    /// held of an item in all its stacks.
    /// </summary>
    static Stack OwnItems(RequestContext ctx, int itemId, int cnt)
    {
        var stack = OwnStack(ctx, itemId);
        if (cnt < 1 || cnt > Bag.Count(ctx.Db, ctx.Uid, stack.Type))
            throw new Refusal("item_bad_count", "That is not a count you can take.");
        return stack;
    }

    /// <summary>Takes from the named stack first, then from its item's other stacks.</summary>
    static void TakeSpilling(RequestContext ctx, Stack stack, int count)
    {
        // Taking 7 from a named stack of 5 takes 5 here and leaves 2 for Bag.Take, which goes by
        // item rather than by stack. OwnItems has already checked that all the stacks together
        // cover the count.
        int first = Math.Min(count, stack.Amount);
        Bag.TakeFrom(ctx, ctx.Uid, stack, first);
        if (count > first)
            Bag.Take(ctx, ctx.Uid, stack.Type, count - first);
    }

    /// <summary>
    /// Text that does not parse as a date means the item does not expire. A date without a zone is
    /// read as UTC to match the clock it is compared with, and an item is still good at the exact
    /// moment of its expiry.
    /// </summary>
    static bool Expired(RequestContext ctx, ContentRow row) =>
        DateTime.TryParse(
            row.Str("expire"),
            System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal,
            out var expiry
        )
        && expiry < ctx.Clock.Now.UtcDateTime;

    /// <summary>Opens a crate of its reward box, or yields a stretch of production, once per item used.</summary>
    static void Use(RequestContext ctx, item.req_use m)
    {
        var stack = OwnStack(ctx, m.itemid, m.cnt);
        // Only items that Bag.TypeOf puts in kind 4 can be used; for others the row stays null and
        // the request is refused.
        var row = Bag.TypeOf(stack.Type) == 4 ? Bag.Row(ctx.Tables, stack.Type) : null;
        if (row is null)
            throw NotUsable();
        if (Expired(ctx, row))
            throw new Refusal("item_expired", "This item has expired.");
        var rewardId = row.Str("rewardId");
        var output = row.Str("outputType");
        // A reward box wins over a production output when a row has both. A reward id with no row
        // in RewardBox leaves this null, and the output is tried instead.
        var box = rewardId.Length > 0 ? ctx.Tables.Find("RewardBox")?.Row(rewardId) : null;
        if (box is not null)
        {
            Bag.TakeFrom(ctx, ctx.Uid, stack, m.cnt);
            // Counts are multiplied so that one grant covers the whole request: a box giving 3 of
            // something, opened 4 times, grants 12.
            var goods = Bag.Pairs(box.Str("reward")).Select(p => (p.Id, Times(p.Count, m.cnt)));
            Rewards.Grant(ctx, ctx.Uid, "item_use", goods);
            return;
        }
        if (output.Length > 0)
        {
            // This is the yield of a single item. It is checked before anything is taken, so an
            // item that would pay nothing yet is not spent.
            int each = Production.Yield(ctx, ctx.Uid, output, row.Int("outputTime"));
            if (each <= 0)
                throw new Refusal("useItemTips", "This would yield nothing yet.");
            Bag.TakeFrom(ctx, ctx.Uid, stack, m.cnt);
            Rewards.Grant(ctx, ctx.Uid, "item_use", [(Production.Granted(ctx, output), Times(each, m.cnt))]);
            return;
        }
        throw NotUsable();
    }

    /// <summary>
    /// Multiplies as long so that a large product is refused instead of wrapping: 50,000 times
    /// 50,000 is 2,500,000,000, above the int limit of 2,147,483,647. Only the upper bound is
    /// tested here; the callers have already refused counts below 1.
    /// </summary>
    static int Times(int each, int count) =>
        (long)each * count is var total && total <= int.MaxValue
            ? (int)total
            : throw new Refusal("item_bad_count", "That is not a count you can take.");

    /// <summary>Sells items of the named stack's item at the table's price.</summary>
    static void Sell(RequestContext ctx, item.req_sell m)
    {
        var stack = OwnItems(ctx, m.itemid, m.cnt);
        // An item with no table row is priced at 0 and so refused like one that has no price.
        int price = Bag.Row(ctx.Tables, stack.Type) is { } row ? row.Int("price") : 0;
        if (price <= 0)
            throw new Refusal("item_not_sellable", "This item cannot be sold.");
        // Worked out before the take, so a total too large for an int is refused while the bag is
        // still untouched.
        int gold = Times(price, m.cnt);
        TakeSpilling(ctx, stack, m.cnt);
        User.Resources.Add(ctx, ctx.Uid, "gold", gold);
    }

    /// <summary>
    /// Merges as many whole sets of pieces as the count holds (it counts pieces, which may run past the named stack):
    /// a hero of the fragment's kind (or a random one of its pool), or an item of its pool. Refuses when the heroes or
    /// the bag have no room for what is made; then tells the player what was made.
    /// </summary>
    static void Merge(RequestContext ctx, item.req_merge m)
    {
        var stack = OwnItems(ctx, m.itemid, m.cnt);
        var row = Bag.TypeOf(stack.Type) == 3 ? Bag.Row(ctx.Tables, stack.Type) : null;
        // A missing row gives 0, which the next check refuses; that check also keeps the division
        // below from dividing by zero.
        int need = row?.Int("redeem_cnt") ?? 0;
        if (row is null || need <= 0)
            throw NotMergeable();
        // Whole sets only. With 10 pieces to a set and a count of 25, this makes 2 sets, takes 20
        // pieces and leaves 5 in the bag.
        int sets = m.cnt / need;
        if (sets < 1)
            throw new Refusal("item_not_enough", "Not enough pieces.", stack.Type);
        TakeSpilling(ctx, stack, sets * need);
        var result = new item.merge_result { item_type = stack.Type };
        int subType = row.Int("sub_type");
        // Sub-types 1 and 2 make heroes, 3 to 5 make bag items, and others are refused. Sub-type 1
        // uses the first HeroCombine row of the fragment, while 2 draws a row at random.
        switch (subType)
        {
            case 1 or 2:
                var gifts = ctx.World.Features.Service<IHeroGifts>() ?? throw NotMergeable();
                var (bagCount, _) = Hero.HeroStore.Bag(ctx.Db, ctx.Uid);
                // Room is checked for the whole request before the first hero is given: with 50
                // places and 48 heroes, 2 sets pass and 3 are refused.
                if (bagCount - Hero.HeroStore.Heroes(ctx.Db, ctx.Uid).Count < sets)
                    throw new Refusal("recruitHeroLimit", "There is no room for more heroes.");
                for (int i = 0; i < sets; i++)
                {
                    // Called once per set, so a pool fragment can give a different hero each time.
                    // A hero id of 0 means that no usable row was found.
                    var (cfgId, star) = subType == 1 ? FragmentHero(ctx, stack.Type) : PoolHero(ctx, stack.Type);
                    if (cfgId == 0)
                        throw NotMergeable();
                    // Each hero is its own entry with a count of 1, under the id that the gift
                    // service returned for it.
                    result.merge_list.Add(
                        new item.merge_result.result { id = gifts.Give(ctx, ctx.Uid, cfgId, star), cnt = 1 }
                    );
                }
                break;
            case 3 or 4 or 5:
                // Rows naming an item the tables do not know are left out. A missing ItemCombine
                // table gives an empty list, which is refused below.
                var pool =
                    ctx.Tables.Find("ItemCombine")
                        ?.Rows.Where(r => r.Str("fragmentId") == stack.Type && Bag.Knows(ctx.Tables, r.Str("itemId")))
                        .Select(r => r.Str("itemId"))
                        .ToList()
                    ?? [];
                // The kind that Bag.TypeOf must report for what is made; the last arm is reached
                // only by sub-type 5.
                int bag = subType switch
                {
                    3 => 4,
                    4 => 1,
                    _ => 2,
                };
                // One item of the wrong kind in the pool refuses the whole merge, whichever item
                // would have been drawn.
                if (pool.Count == 0 || pool.Any(id => Bag.TypeOf(id) != bag))
                    throw NotMergeable();
                // Draws are counted per item first, so that each item made is given in one call
                // however often it came up. An item listed in two rows of the pool is twice as
                // likely to be drawn.
                var made = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < sets; i++)
                {
                    var id = pool[ctx.Random.Next(0, pool.Count)];
                    made[id] = made.GetValueOrDefault(id) + 1;
                }
                // The reply must name stacks, so the amounts are noted before giving and compared
                // afterwards. A stack that goes from 5 to 8 is reported as 3, and a new stack
                // counts from 0. The snapshot has to come after the pieces are taken and before
                // the first Give, or the differences would be wrong.
                var before = Bag.Stacks(ctx.Db, ctx.Uid).ToDictionary(s => s.ItemId, s => s.Amount);
                foreach (var (id, count) in made)
                    Bag.Give(ctx, ctx.Uid, id, count);
                foreach (var s in Bag.Stacks(ctx.Db, ctx.Uid).Where(s => made.ContainsKey(s.Type)))
                    if (s.Amount > before.GetValueOrDefault(s.ItemId))
                        result.merge_list.Add(
                            new item.merge_result.result
                            {
                                id = s.ItemId,
                                cnt = s.Amount - before.GetValueOrDefault(s.ItemId),
                            }
                        );
                break;
            default:
                throw NotMergeable();
        }
        ctx.Reply(result);
    }

    /// <summary>
    /// Uses the first row of the fragment. With no row the hero id is 0, which Merge turns into a
    /// refusal.
    /// </summary>
    static (int CfgId, int Star) FragmentHero(RequestContext ctx, string fragment)
    {
        var combine = ctx.Tables.Find("HeroCombine")?.Rows.FirstOrDefault(r => r.Str("fragment_id") == fragment);
        int cfgId = combine?.Int("hero_cfg_id") ?? 0;
        return (cfgId, CombineStar(ctx, combine, cfgId));
    }

    /// <summary>One hero of the fragment's pool, at the pool row's star (or the hero's first star).</summary>
    static (int CfgId, int Star) PoolHero(RequestContext ctx, string fragment)
    {
        // Every row of the fragment is one ticket in the draw, so a hero listed twice has twice
        // the chance.
        var rows = ctx.Tables.Find("HeroCombine")?.Rows.Where(r => r.Str("fragment_id") == fragment).ToList() ?? [];
        if (rows.Count == 0)
            return (0, 0);
        var row = rows[ctx.Random.Next(0, rows.Count)];
        int cfgId = row.Int("hero_cfg_id");
        return (cfgId, CombineStar(ctx, row, cfgId));
    }

    /// <summary>
    /// A positive star in the row wins; a missing column or a star of 0 falls back to the hero's
    /// own minimum. The null test comes first because a row in hand proves that HeroCombine is
    /// loaded, which the Get after it relies on.
    /// </summary>
    static int CombineStar(RequestContext ctx, ContentRow? combine, int cfgId) =>
        combine is not null
        && ctx.Tables.Get("HeroCombine").Columns.Contains("star")
        && combine.Int("star") is > 0 and var star
            ? star
            : MinStar(ctx, cfgId);

    /// <summary>
    /// The result is at least 1: a min_star of 3 gives 3, a min_star of 0 gives 1, and so does a
    /// missing table, column or row.
    /// </summary>
    static int MinStar(RequestContext ctx, int cfgId) =>
        ctx.Tables.Find("Hero") is { } table
        && table.Columns.Contains("min_star")
        && table.Row(cfgId.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } row
            ? Math.Max(1, row.Int("min_star"))
            : 1;

    /// <summary>Takes one pack and gives the reward chosen from its selection.</summary>
    static void Select(RequestContext ctx, item.req_select m)
    {
        var stack = OwnStack(ctx, m.itemid, 1);
        var row = Bag.TypeOf(stack.Type) == 4 ? Bag.Row(ctx.Tables, stack.Type) : null;
        // The selection column is optional. Without it, or for an item of another kind, the list
        // is empty and the item counts as not usable.
        var selection =
            row is not null && ctx.Tables.Get("Expendable").Columns.Contains("selection")
                ? Bag.Pairs(row.Str("selection"))
                : [];
        if (selection.Count == 0)
            throw NotUsable();
        // The row cannot be null here, because the selection has entries only when a row was
        // found.
        if (Expired(ctx, row!))
            throw new Refusal("item_expired", "This item has expired.");
        // The pairs are value tuples, so a failed search returns one with a null Id rather than
        // null itself. The request only names the item; the count granted comes from the table.
        var choice = selection.FirstOrDefault(p => p.Id == m.itype);
        if (choice.Id is null)
            throw new Refusal("item_bad_choice", "That is not one of the choices.");
        Bag.TakeFrom(ctx, ctx.Uid, stack, 1);
        Rewards.Grant(ctx, ctx.Uid, "item_select", [choice]);
    }

    static string ItemCommand(CommandContext ctx)
    {
        var uid = ctx.TargetUid();
        switch (ctx.Arg(0))
        {
            case "grant":
                var id = ctx.Arg(1);
                // An omitted count means 1.
                int count = ctx.OptionalArg(2) is null ? 1 : ctx.IntArg(2);
                if (!Bag.Knows(ctx.Tx.Tables, id))
                    throw new CommandError($"'{id}' is not an item");
                if (count < 1)
                    throw new CommandError("the count must be 1 or more");
                try
                {
                    // A Refusal from the bag is caught outside the atomic step and passed on as a
                    // CommandError, so the console shows its text. The returned 0 only satisfies
                    // the delegate and is ignored.
                    ctx.Tx.Atomically(() =>
                    {
                        Bag.Give(ctx.Tx, uid, id, count);
                        return 0;
                    });
                }
                catch (Refusal refusal)
                {
                    throw new CommandError(refusal.RawText);
                }
                return $"uid {uid}: {id} x{count}, {Bag.Count(ctx.Tx.Db, uid, id)} held";
            // Unlike grant, this does not check the id against the tables; a refusal by Bag.Take
            // reaches the console as a command error.
            case "take":
                var taken = ctx.Arg(1);
                int many = ctx.OptionalArg(2) is null ? 1 : ctx.IntArg(2);
                if (many < 1)
                    throw new CommandError("the count must be 1 or more");
                try
                {
                    ctx.Tx.Atomically(() =>
                    {
                        Bag.Take(ctx.Tx, uid, taken, many);
                        return 0;
                    });
                }
                catch (Refusal refusal)
                {
                    throw new CommandError(refusal.RawText);
                }
                return $"uid {uid}: {taken} -{many}, {Bag.Count(ctx.Tx.Db, uid, taken)} held";
            case "list":
                var stacks = Bag.Stacks(ctx.Tx.Db, uid);
                var virtuals = Bag.Virtuals(ctx.Tx.Db, uid);
                // Stacks are printed with their number after a #, the one that client requests
                // use; virtual counts have no number.
                return $"uid {uid}: "
                    + string.Join(
                        ", ",
                        [
                            .. stacks.Select(s => $"#{s.ItemId} {s.Type} x{s.Amount}"),
                            .. virtuals.Select(v => $"{v.Type} x{v.Amount}"),
                        ]
                    );
            default:
                throw new CommandError("usage: " + ctx.Command.Usage);
        }
    }
}

/// <summary>What a consumable of timed production yields: the idle and the town's hourly output over its time, as the bag shows it.</summary>
static class Production
{
    public static int Yield(WorldTransaction tx, int uid, string res, int time)
    {
        // Idle speed and town output are both divided by 24 below before being multiplied by the
        // time.
        int idle = BigMapFeature.IdleSpeed(tx, uid, res);
        var tables = new TownTables(tx.Tables);
        int town = 0;
        // Without the BuildingUpgrade table the town adds nothing. Otherwise only buildings whose
        // row at their current level puts out this same resource are counted.
        if (tx.Tables.Find("BuildingUpgrade") is not null)
            foreach (var b in TownStore.Buildings(tx.Db, uid))
                if (tables.UpgradeRow(b.Type, b.Level) is { } row && row.Str("outputRes") == res)
                    town += row.Int("resSpeed");
        // A town sum of 240 and an idle speed of 120 over a time of 2 give (10 + 5) * 2 = 30.
        // Halves round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        float value = ((float)town / 24f + (float)idle / 24f) * time;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }

    /// <summary>What an output is paid in: a resource itself, else the item the idle configuration names for it.</summary>
    public static string Granted(WorldTransaction tx, string output) =>
        tx.Tables.Find("BaseRes")?.Row(output) is not null ? output
        : tx.Tables.Find("GuajiConfig")?.Row("1")?.Str(output) is { Length: > 0 } item ? item
        : throw ItemFeature.NotUsable();
}
