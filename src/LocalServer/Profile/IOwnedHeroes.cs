using Dustwell.LocalServer.Storage;

namespace Dustwell.LocalServer.Profile;

/// <summary>The hero roster as the profile rules need it: which hero configuration ids a role owns; the hero feature provides it.</summary>
public interface IOwnedHeroes
{
    IReadOnlyList<int> HeroIds(Db db, int uid);
}
