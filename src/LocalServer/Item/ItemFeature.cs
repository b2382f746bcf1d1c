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
        registry.Grant(new GrantKind("item", (tx, id) => Bag.Knows(tx.Tables, id), Bag.Give));
        registry.Provide<Hero.IHeroItems>(this);
        registry.Commands.Add(
            "item",
            "item grant <id> [count] | item list",
            "gives the player items, or lists the bag",
            ItemCommand
        );
    }

    public int Count(Storage.Db db, int uid, string itemId) => Bag.Count(db, uid, itemId);

    public void Take(WorldTransaction tx, int uid, string itemId, int count) => Bag.Take(tx, uid, itemId, count);

    public void Give(WorldTransaction tx, int uid, string itemId, int count) => Bag.Give(tx, uid, itemId, count);

    static void Seed(WorldTransaction tx, RoleSeed seed)
    {
        if (tx.Tables.Find("Expendable") is null)
            return;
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

    static Stack OwnStack(RequestContext ctx, int itemId, int cnt)
    {
        var stack = Bag.Find(ctx.Db, ctx.Uid, itemId) ?? throw new Refusal("item_no_such", "There is no such item.");
        if (cnt < 1 || cnt > stack.Amount)
            throw new Refusal("item_bad_count", "That is not a count you can take.");
        return stack;
    }

    /// <summary>Opens a crate of its reward box, or yields a stretch of production, once per item used.</summary>
    static void Use(RequestContext ctx, item.req_use m)
    {
        var stack = OwnStack(ctx, m.itemid, m.cnt);
        var row = Bag.TypeOf(stack.Type) == 4 ? Bag.Row(ctx.Tables, stack.Type) : null;
        var rewardId = row?.Str("rewardId") ?? "";
        var output = row?.Str("outputType") ?? "";
        var box = rewardId.Length > 0 ? ctx.Tables.Find("RewardBox")?.Row(rewardId) : null;
        if (box is not null && box.Int("choose") == 0)
        {
            Bag.TakeFrom(ctx, ctx.Uid, stack, m.cnt);
            var goods = Bag.Pairs(box.Str("reward")).Select(p => (p.Id, checked(p.Count * m.cnt)));
            Rewards.Grant(ctx, ctx.Uid, "item_use", goods);
            return;
        }
        if (output.Length > 0)
        {
            Bag.TakeFrom(ctx, ctx.Uid, stack, m.cnt);
            int each = Production.Yield(ctx, ctx.Uid, output, row!.Int("outputTime"));
            Rewards.Grant(ctx, ctx.Uid, "item_use", [(output, checked(each * m.cnt))]);
            return;
        }
        throw new Refusal("item_not_usable", "This item cannot be used.");
    }

    static void Sell(RequestContext ctx, item.req_sell m)
    {
        var stack = OwnStack(ctx, m.itemid, m.cnt);
        int price =
            Bag.Row(ctx.Tables, stack.Type) is { } row
            && ctx.Tables.Get(Bag.TableOf(stack.Type)!).Columns.Contains("sell")
                ? row.Int("sell")
                : 0;
        if (price <= 0)
            throw new Refusal("item_not_sellable", "This item cannot be sold.");
        Bag.TakeFrom(ctx, ctx.Uid, stack, m.cnt);
        User.Resources.Add(ctx, ctx.Uid, "gold", checked(price * m.cnt));
    }

    /// <summary>
    /// Merges as many whole sets of pieces as the count holds: a hero of the fragment's kind (or a random one), or the
    /// item it makes; then tells the player what was made.
    /// </summary>
    static void Merge(RequestContext ctx, item.req_merge m)
    {
        var stack = OwnStack(ctx, m.itemid, m.cnt);
        var row = Bag.TypeOf(stack.Type) == 3 ? Bag.Row(ctx.Tables, stack.Type) : null;
        int need = row?.Int("redeem_cnt") ?? 0;
        if (row is null || need <= 0)
            throw new Refusal("item_not_mergeable", "These pieces cannot be merged.");
        int sets = m.cnt / need;
        if (sets < 1)
            throw new Refusal("item_not_enough", "Not enough pieces.", stack.Type);
        Bag.Take(ctx, ctx.Uid, stack.Type, sets * need);
        var result = new item.merge_result { item_type = stack.Type };
        int subType = row.Int("sub_type");
        switch (subType)
        {
            case 1 or 2:
                var gifts =
                    ctx.World.Features.Service<IHeroGifts>()
                    ?? throw new Refusal("item_not_mergeable", "These pieces cannot be merged.");
                for (int i = 0; i < sets; i++)
                {
                    var (cfgId, star) = subType == 1 ? FragmentHero(ctx, stack.Type) : RandomHero(ctx);
                    if (cfgId == 0)
                        throw new Refusal("item_not_mergeable", "These pieces cannot be merged.");
                    result.merge_list.Add(
                        new item.merge_result.result { id = gifts.Give(ctx, ctx.Uid, cfgId, star), cnt = 1 }
                    );
                }
                break;
            case 3 or 4 or 5:
                var made = row.Str("make_id");
                if (!Bag.Knows(ctx.Tables, made))
                    throw new Refusal("item_not_mergeable", "These pieces cannot be merged.");
                var before = Bag.Stacks(ctx.Db, ctx.Uid).ToDictionary(s => s.ItemId, s => s.Amount);
                Bag.Give(ctx, ctx.Uid, made, sets);
                foreach (var s in Bag.Stacks(ctx.Db, ctx.Uid).Where(s => s.Type == made))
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
                throw new Refusal("item_not_mergeable", "These pieces cannot be merged.");
        }
        ctx.Reply(result);
    }

    static (int CfgId, int Star) FragmentHero(RequestContext ctx, string fragment)
    {
        var combine = ctx.Tables.Find("HeroCombine")?.Rows.FirstOrDefault(r => r.Str("fragment_id") == fragment);
        int cfgId = combine?.Int("hero_cfg_id") ?? 0;
        return (cfgId, MinStar(ctx, cfgId));
    }

    static (int CfgId, int Star) RandomHero(RequestContext ctx)
    {
        var heroes = ctx.Tables.Find("Hero")?.Rows.Where(r => int.TryParse(r.Key, out _)).ToList() ?? [];
        if (heroes.Count == 0)
            return (0, 0);
        int cfgId = int.Parse(
            heroes[ctx.Random.Next(0, heroes.Count)].Key,
            System.Globalization.CultureInfo.InvariantCulture
        );
        return (cfgId, MinStar(ctx, cfgId));
    }

    static int MinStar(RequestContext ctx, int cfgId) =>
        ctx.Tables.Find("Hero") is { } table
        && table.Columns.Contains("min_star")
        && table.Row(cfgId.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } row
            ? Math.Max(1, row.Int("min_star"))
            : 1;

    /// <summary>Takes one pack and gives the reward chosen from its box.</summary>
    static void Select(RequestContext ctx, item.req_select m)
    {
        var stack = OwnStack(ctx, m.itemid, 1);
        var rewardId = Bag.TypeOf(stack.Type) == 4 ? Bag.Row(ctx.Tables, stack.Type)?.Str("rewardId") ?? "" : "";
        var box = rewardId.Length > 0 ? ctx.Tables.Find("RewardBox")?.Row(rewardId) : null;
        if (box is null || box.Int("choose") == 0)
            throw new Refusal("item_not_usable", "This item cannot be used.");
        var choice = Bag.Pairs(box.Str("reward")).FirstOrDefault(p => p.Id == m.itype);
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
                int count = ctx.OptionalArg(2) is null ? 1 : ctx.IntArg(2);
                if (!Bag.Knows(ctx.Tx.Tables, id))
                    throw new CommandError($"'{id}' is not an item");
                if (count < 1)
                    throw new CommandError("the count must be 1 or more");
                try
                {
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
            case "list":
                var stacks = Bag.Stacks(ctx.Tx.Db, uid);
                var virtuals = Bag.Virtuals(ctx.Tx.Db, uid);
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
        int idle = BigMapFeature.IdleSpeed(tx, uid, res);
        var tables = new TownTables(tx.Tables);
        int town = 0;
        if (tx.Tables.Find("BuildingUpgrade") is not null)
            foreach (var b in TownStore.Buildings(tx.Db, uid))
                if (tables.UpgradeRow(b.Type, b.Level) is { } row && row.Str("outputRes") == res)
                    town += row.Int("resSpeed");
        float value = ((float)town / 24f + (float)idle / 24f) * time;
        return (int)MathF.Round(value, MidpointRounding.ToEven);
    }
}
