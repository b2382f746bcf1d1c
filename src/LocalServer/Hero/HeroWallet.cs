using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hero;

/// <summary>The bag as the hero rules need it: how many of an item a role holds, taking and giving some.</summary>
public interface IHeroItems
{
    int Count(Db db, int uid, string itemId);

    void Take(WorldTransaction tx, int uid, string itemId, int count);

    void Give(WorldTransaction tx, int uid, string itemId, int count);
}

/// <summary>What a hero wears, which goes back to the bag when the hero leaves the roster.</summary>
public interface IHeroGear
{
    void ReturnWorn(RequestContext ctx, int hid);

    /// <summary>What the worn pieces add to the hero's attributes: their own lines, suits reached and camp lines.</summary>
    GearBonus Bonus(WorldTransaction tx, int uid, int hid, int heroCamp);
}

/// <summary>
/// What a role's other standing adds to its heroes of some kinds (a guild's technologies): flat amounts and
/// percentages of the three base attributes, and flat power.
/// </summary>
public interface IHeroBoosts
{
    /// <summary>Adds to <paramref name="into"/> what a hero of this config gains; percentages by base attribute name.</summary>
    void AddTo(WorldTransaction tx, int uid, int heroCfgId, GearBonus into);
}

/// <summary>Attribute additions by attribute name: flat amounts, and percentages of the hero's own value.</summary>
public sealed class GearBonus
{
    public Dictionary<string, int> Flat { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Percent { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds the lines of a list cell, each "name:+N" or "name:+N%"; a line without a number adds nothing.</summary>
    public void AddLines(string cell)
    {
        foreach (var entry in cell.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = entry.IndexOf(':');
            if (colon <= 0)
                continue;
            var name = entry[..colon];
            var value = entry[(colon + 1)..].Trim();
            bool percent = value.EndsWith('%');
            if (
                !int.TryParse(
                    percent ? value[..^1] : value,
                    System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture,
                    out var amount
                )
            )
                continue;
            var into = percent ? Percent : Flat;
            into[name] = into.GetValueOrDefault(name) + amount;
        }
    }
}

/// <summary>
/// Pays and refunds hero costs: resources from the role's values, other items through the bag the item feature
/// provides. Without a bag no role holds items, and items given go through the grant kinds that know them.
/// </summary>
static class HeroWallet
{
    public static int Count(WorldTransaction tx, int uid, string id) =>
        Resources.IsResource(id) ? Resources.Get(tx.Db, uid, id)
        : tx.World.Features.Service<IHeroItems>() is { } bag ? bag.Count(tx.Db, uid, id)
        : 0;

    /// <summary>Takes every cost, or refuses with the key before anything is taken.</summary>
    public static void Pay(WorldTransaction tx, int uid, IReadOnlyList<(string Id, int Count)> costs, string refusalKey)
    {
        foreach (var (id, count) in Sum(costs))
            if (count > 0 && Count(tx, uid, id) < count)
                throw new Refusal(refusalKey, "Not enough to pay for it.");
        foreach (var (id, count) in Sum(costs))
        {
            if (count <= 0)
                continue;
            if (Resources.IsResource(id))
                Resources.Spend(tx, uid, id, count, refusalKey);
            else
                tx.World.Features.Service<IHeroItems>()!.Take(tx, uid, id, count);
        }
    }

    public static void Give(WorldTransaction tx, int uid, IReadOnlyList<(string Id, int Count)> items)
    {
        foreach (var (id, count) in Sum(items))
        {
            if (count <= 0)
                continue;
            if (Resources.IsResource(id))
                Resources.Add(tx, uid, id, count);
            else if (tx.World.Features.Service<IHeroItems>() is { } bag)
                bag.Give(tx, uid, id, count);
            else if (tx.World.Features.GrantKinds.FirstOrDefault(k => k.Knows(tx, id)) is { } kind)
                kind.Give(tx, uid, id, count);
            else
                throw new InvalidDataException($"nothing can give the item '{id}'");
        }
    }

    /// <summary>Equal ids summed, in order of first appearance.</summary>
    public static List<(string Id, int Count)> Sum(IEnumerable<(string Id, int Count)> items)
    {
        var sums = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (id, count) in items)
            sums[id] = checked(sums.GetValueOrDefault(id) + count);
        return [.. sums.Select(s => (s.Key, s.Value))];
    }
}
