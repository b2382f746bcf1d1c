using Dustwell.LocalServer.Storage;
using Dustwell.LocalServer.World;

namespace Dustwell.LocalServer.Hero;

/// <summary>The bag as the hero rules need it. Pending(herodata).</summary>
public interface IHeroItems
{
    int Count(Db db, int uid, string itemId);

    void Take(WorldTransaction tx, int uid, string itemId, int count);

    void Give(WorldTransaction tx, int uid, string itemId, int count);
}
