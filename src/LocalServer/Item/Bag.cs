using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.Tables;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Item;

/// <summary>One stack of a role's bag.</summary>
public sealed record Stack(int ItemId, string Type, int Amount)
{
    public item.brief_info ToBrief() =>
        new()
        {
            itemid = ItemId,
            itype = Type,
            amount = Amount,
        };
}

/// <summary>
/// A role's bag on the server: stacks of the four bag types by instance id, each no larger than its item's
/// "max_amount", at most 200 stacks a bag, and the counts of virtual items. Every change is pushed to the player as
/// it is made, so the client's copy follows.
/// </summary>
public static class Bag
{
    public const int kCapacity = 200;

    internal const string kSchema = """
        CREATE TABLE IF NOT EXISTS role_items (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            itemid INTEGER NOT NULL,
            itype TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (uid, itemid)
        );
        CREATE TABLE IF NOT EXISTS role_virtual_items (
            uid INTEGER NOT NULL REFERENCES roles (uid),
            itype TEXT NOT NULL,
            amount INTEGER NOT NULL,
            PRIMARY KEY (uid, itype)
        );
        """;

    /// <summary>The bag type (1 to 4) of an id, 6 for a virtual item, 0 for anything the bag does not hold.</summary>
    public static int TypeOf(string id) =>
        id.StartsWith("EQ", StringComparison.Ordinal) ? 1
        : id.StartsWith("AM", StringComparison.Ordinal) ? 2
        : id.StartsWith("FR", StringComparison.Ordinal) ? 3
        : id.StartsWith("EX", StringComparison.Ordinal) ? 4
        : id.StartsWith('V') ? 6
        : 0;

    public static string? TableOf(string id) =>
        TypeOf(id) switch
        {
            1 => "Equip",
            2 => "Amulet",
            3 => "Fragment",
            4 => "Expendable",
            6 => "VirtualItem",
            _ => null,
        };

    /// <summary>The item's row, or none when the bag does not know it.</summary>
    public static ContentRow? Row(IContentTables tables, string id) =>
        TableOf(id) is { } table ? tables.Find(table)?.Row(id) : null;

    public static bool Knows(IContentTables tables, string id) => Row(tables, id) is not null;

    public static List<Stack> Stacks(Db db, int uid) =>
        db.Query(
            "SELECT itemid, itype, amount FROM role_items WHERE uid = $uid ORDER BY itemid",
            r => new Stack(r.GetInt32(0), r.GetString(1), r.GetInt32(2)),
            ("$uid", uid)
        );

    public static Stack? Find(Db db, int uid, int itemId) =>
        db.Query(
                "SELECT itemid, itype, amount FROM role_items WHERE uid = $uid AND itemid = $id",
                r => new Stack(r.GetInt32(0), r.GetString(1), r.GetInt32(2)),
                ("$uid", uid),
                ("$id", itemId)
            )
            .FirstOrDefault();

    public static List<(string Type, int Amount)> Virtuals(Db db, int uid) =>
        db.Query(
            "SELECT itype, amount FROM role_virtual_items WHERE uid = $uid ORDER BY itype",
            r => (r.GetString(0), r.GetInt32(1)),
            ("$uid", uid)
        );

    /// <summary>Tells the player the new amount of a virtual item.</summary>
    static void TellVirtual(WorldTransaction tx, int uid, string id, int amount)
    {
        var push = new item.res_virtual_items();
        push.infos.Add(new item.virtual_brief_info { itype = id, amount = amount });
        tx.Push(uid, push);
    }

    /// <summary>How many of the id the role holds.</summary>
    public static int Count(Db db, int uid, string id)
    {
        if (TypeOf(id) == 6)
            return
                db.Scalar<long?>(
                    "SELECT amount FROM role_virtual_items WHERE uid = $uid AND itype = $id",
                    ("$uid", uid),
                    ("$id", id)
                )
                    is { } n
                ? (int)n
                : 0;
        return (int)(
            db.Scalar<long?>(
                "SELECT SUM(amount) FROM role_items WHERE uid = $uid AND itype = $id",
                ("$uid", uid),
                ("$id", id)
            ) ?? 0
        );
    }

    static int MaxAmount(IContentTables tables, string id) => Math.Max(1, Row(tables, id)?.Int("max_amount") ?? 1);

    /// <summary>
    /// Adds items: a virtual count up to its maximum; bag items into the id's stacks that have room, then into new
    /// stacks. Refuses when the bag has no room for them all.
    /// </summary>
    public static void Give(WorldTransaction tx, int uid, string id, int count)
    {
        if (count <= 0)
            return;
        if (!Knows(tx.Tables, id))
            throw new Refusal("item_no_such", "There is no such item.");
        int max = MaxAmount(tx.Tables, id);
        if (TypeOf(id) == 6)
        {
            int held = Count(tx.Db, uid, id);
            int now = (int)Math.Min((long)held + count, max);
            tx.Db.Execute(
                """
                INSERT INTO role_virtual_items (uid, itype, amount) VALUES ($uid, $id, $n)
                ON CONFLICT (uid, itype) DO UPDATE SET amount = excluded.amount
                """,
                ("$uid", uid),
                ("$id", id),
                ("$n", now)
            );
            TellVirtual(tx, uid, id, now);
            return;
        }
        var stacks = Stacks(tx.Db, uid);
        var changed = new item.mutil_brief_info();
        long left = count;
        foreach (var stack in stacks.Where(s => s.Type == id && s.Amount < max))
        {
            int add = (int)Math.Min(left, max - stack.Amount);
            SetAmount(tx.Db, uid, stack.ItemId, stack.Amount + add);
            changed.infos.Add((stack with { Amount = stack.Amount + add }).ToBrief());
            left -= add;
            if (left == 0)
                break;
        }
        int inBag = stacks.Count(s => TypeOf(s.Type) == TypeOf(id));
        int next = stacks.Count == 0 ? 1 : stacks.Max(s => s.ItemId) + 1;
        while (left > 0)
        {
            if (inBag >= kCapacity)
                throw new Refusal("item_bag_full", "The bag is full.");
            int add = (int)Math.Min(left, max);
            tx.Db.Execute(
                "INSERT INTO role_items (uid, itemid, itype, amount) VALUES ($uid, $itemid, $id, $n)",
                ("$uid", uid),
                ("$itemid", next),
                ("$id", id),
                ("$n", add)
            );
            changed.infos.Add(new Stack(next, id, add).ToBrief());
            next++;
            inBag++;
            left -= add;
        }
        tx.Push(uid, changed);
    }

    /// <summary>
    /// Whether the bag has room for all of these items at once, as <see cref="Give"/> would stack them: virtual
    /// counts always fit, bag items fill their id's stacks first and then need new stacks within the capacity.
    /// </summary>
    public static bool HasRoom(WorldTransaction tx, int uid, IEnumerable<(string Id, int Count)> goods)
    {
        var stacks = Stacks(tx.Db, uid);
        var used = stacks.GroupBy(s => TypeOf(s.Type)).ToDictionary(g => g.Key, g => g.Count());
        foreach (var (id, count) in goods)
        {
            if (count <= 0 || !Knows(tx.Tables, id) || TypeOf(id) == 6)
                continue;
            int max = MaxAmount(tx.Tables, id);
            long left = count - stacks.Where(s => s.Type == id).Sum(s => (long)Math.Max(0, max - s.Amount));
            if (left <= 0)
                continue;
            int type = TypeOf(id);
            used[type] = used.GetValueOrDefault(type) + (int)((left + max - 1) / max);
            if (used[type] > kCapacity)
                return false;
        }
        return true;
    }

    /// <summary>Takes items of an id, smallest stacks first; refuses before taking anything when the role holds too few.</summary>
    public static void Take(WorldTransaction tx, int uid, string id, int count, string refusalKey = "item_not_enough")
    {
        if (count <= 0)
            return;
        if (Count(tx.Db, uid, id) < count)
            throw new Refusal(refusalKey, "Not enough of the item.", id);
        if (TypeOf(id) == 6)
        {
            int now = Count(tx.Db, uid, id) - count;
            tx.Db.Execute(
                "UPDATE role_virtual_items SET amount = $n WHERE uid = $uid AND itype = $id",
                ("$uid", uid),
                ("$id", id),
                ("$n", now)
            );
            TellVirtual(tx, uid, id, now);
            return;
        }
        int left = count;
        foreach (var stack in Stacks(tx.Db, uid).Where(s => s.Type == id).OrderBy(s => s.Amount).ThenBy(s => s.ItemId))
        {
            int take = Math.Min(left, stack.Amount);
            TakeFrom(tx, uid, stack, take);
            left -= take;
            if (left == 0)
                break;
        }
    }

    /// <summary>Takes from one stack; an emptied stack leaves the bag.</summary>
    public static void TakeFrom(WorldTransaction tx, int uid, Stack stack, int count)
    {
        if (count >= stack.Amount)
        {
            tx.Db.Execute(
                "DELETE FROM role_items WHERE uid = $uid AND itemid = $id",
                ("$uid", uid),
                ("$id", stack.ItemId)
            );
            var removed = new item.remove();
            removed.itemids.Add(stack.ItemId);
            tx.Push(uid, removed);
            return;
        }
        SetAmount(tx.Db, uid, stack.ItemId, stack.Amount - count);
        tx.Push(uid, (stack with { Amount = stack.Amount - count }).ToBrief());
    }

    static void SetAmount(Db db, int uid, int itemId, int amount) =>
        db.Execute(
            "UPDATE role_items SET amount = $n WHERE uid = $uid AND itemid = $id",
            ("$uid", uid),
            ("$id", itemId),
            ("$n", amount)
        );

    /// <summary>A dict cell ({'EX1033':'2','gold':'500'}) as id and count pairs, in written order.</summary>
    public static List<(string Id, int Count)> Pairs(string cell)
    {
        var list = new List<(string, int)>();
        foreach (var piece in cell.Replace("{", "").Replace("}", "").Replace("'", "").Split(','))
        {
            var parts = piece.Split(':');
            if (parts.Length != 2 || parts[0].Trim().Length == 0)
                continue;
            if (int.TryParse(parts[1].Trim(), System.Globalization.CultureInfo.InvariantCulture, out var n))
                list.Add((parts[0].Trim(), n));
        }
        return list;
    }
}
