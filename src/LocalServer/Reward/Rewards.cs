using System.Globalization;
using Dustwell.LocalServer.Item;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Reward;

/// <summary>Gives heroes of a kind and star; the hero feature offers it, and without it no grant holds heroes.</summary>
public interface IHeroGifts
{
    /// <summary>Makes the hero and returns its instance id.</summary>
    int Give(WorldTransaction tx, int uid, int cfgId, int star);
}

/// <summary>
/// Grants as the game makes them: the resources, items and heroes are given, and the player is told by one record
/// tagged with the module that granted them, whose name decides how the client shows the grant.
/// </summary>
public static class Rewards
{
    public static bool Knows(WorldTransaction tx, string id) => Resources.IsResource(id) || Bag.Knows(tx.Tables, id);

    /// <summary>What a row of the reward table shows it gives ("preview"), in its order; none for an unknown row.</summary>
    public static List<(string Id, int Count)> Preview(IContentTables tables, string rewardId) =>
        tables.Find("Reward")?.Row(rewardId) is { } row && row.Has("preview") ? Bag.Pairs(row.Str("preview")) : [];

    /// <summary>What a row of the reward table gives by its resource columns and its "item1" to "item4" ("id,count").</summary>
    public static List<(string Id, int Count)> Columns(IContentTables tables, string rewardId)
    {
        var goods = new List<(string, int)>();
        if (rewardId.Length == 0 || tables.Find("Reward")?.Row(rewardId) is not { } row)
            return goods;
        foreach (var res in (string[])["gold", "food", "wood", "diamond"])
            if (row.Has(res) && row.Int(res) > 0)
                goods.Add((res, row.Int(res)));
        foreach (var column in (string[])["item1", "item2", "item3", "item4"])
        {
            var cell = row.Has(column) ? row.Str(column).Split(',') : [];
            if (
                cell.Length >= 2
                && int.TryParse(cell[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            )
                goods.Add((cell[0], n));
        }
        return goods;
    }

    /// <summary>Gives everything and pushes the record; an id nothing can give refuses the whole grant.</summary>
    public static reward.result Grant(
        WorldTransaction tx,
        int uid,
        string modName,
        IEnumerable<(string Id, int Count)> goods,
        IEnumerable<(int CfgId, int Star)>? heroes = null
    )
    {
        var result = new reward.result
        {
            mod_name = modName,
            reward_id = modName + ":" + tx.Clock.Now.ToUnixTimeSeconds(),
        };
        foreach (var (id, count) in goods)
        {
            if (count <= 0)
                continue;
            if (Resources.IsResource(id))
            {
                Resources.Add(tx, uid, id, count);
                result.res.Add(new reward.result.res_pair { res = id, cnt = count });
            }
            else if (Bag.Knows(tx.Tables, id))
            {
                Bag.Give(tx, uid, id, count);
                result.items.Add(new reward.result.item_pair { itype = id, cnt = count });
            }
            else
                throw new Refusal("item_no_such", "There is no such item.", id);
        }
        foreach (var (cfgId, star) in heroes ?? [])
        {
            var gifts =
                tx.World.Features.Service<IHeroGifts>()
                ?? throw new Refusal("item_no_such", "Heroes cannot be granted here.");
            gifts.Give(tx, uid, cfgId, star);
            result.heros.Add(new reward.result.hero_pair { hid = cfgId, star = star });
        }
        tx.Push(uid, result);
        return result;
    }
}
