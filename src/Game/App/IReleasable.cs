namespace Dustwell.Game.App;

/// <summary>Something that can be let go of, so that a cache can release what it drops.</summary>
public interface IReleasable
{
    void Release();
}
