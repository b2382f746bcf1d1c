using Dustwell.LocalServer.Game;
using Dustwell.LocalServer.World;
using Dustwell.Protocol.Messages;

namespace Dustwell.LocalServer.Hero;

/// <summary>One owned hero as an exchange that takes heroes sees it.</summary>
public readonly record struct HandoverHero(int Id, int Camp, int Star, bool Locked);

/// <summary>Heroes that leave the roster in an exchange of another feature; the hero feature provides it.</summary>
public interface IHeroHandover
{
    /// <summary>The role's heroes of these ids, in the order asked; an id it does not own is missing.</summary>
    IReadOnlyList<HandoverHero> Describe(WorldTransaction tx, int uid, IReadOnlyList<int> hids);

    /// <summary>The heroes leave the roster (what they wear goes back to the bag) and the player is told.</summary>
    void HandOver(RequestContext ctx, IReadOnlyList<int> hids);
}

sealed partial class HeroFeature
{
    public IReadOnlyList<HandoverHero> Describe(WorldTransaction tx, int uid, IReadOnlyList<int> hids)
    {
        var tables = new HeroTables(tx.Tables);
        var found = new List<HandoverHero>();
        foreach (var hid in hids)
            if (HeroStore.Find(tx.Db, uid, hid) is { } h)
                found.Add(new HandoverHero(h.Id, HeroTables.Int(tables.HeroRow(h.ConfId), "camp"), h.Star, h.Locked));
        return found;
    }

    public void HandOver(RequestContext ctx, IReadOnlyList<int> hids)
    {
        foreach (var hid in hids)
            Remove(ctx, hid);
        ctx.Reply(new hero.res_del_list { id_list = [.. hids] });
    }
}
