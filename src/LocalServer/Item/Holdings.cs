using Dustwell.LocalServer.User;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Item;

/// <summary>What a role holds, by id: a resource from the role's values, anything else from the bag.</summary>
public static class Holdings
{
    public static int Count(WorldTransaction tx, int uid, string id) =>
        Resources.IsResource(id) ? Resources.Get(tx.Db, uid, id) : Bag.Count(tx.Db, uid, id);

    /// <summary>Takes the amount, or refuses with the key when the role holds less.</summary>
    public static void Take(WorldTransaction tx, int uid, string id, int count, string refusalKey)
    {
        if (Resources.IsResource(id))
            Resources.Spend(tx, uid, id, count, refusalKey);
        else
            Bag.Take(tx, uid, id, count, refusalKey);
    }

    public static void Give(WorldTransaction tx, int uid, string id, int count)
    {
        if (Resources.IsResource(id))
            Resources.Add(tx, uid, id, count);
        else
            Bag.Give(tx, uid, id, count);
    }
}
