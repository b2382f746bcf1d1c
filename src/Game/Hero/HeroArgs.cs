using Dustwell.Game.App;

namespace Dustwell.Game.Hero;

/// <summary>An event argument naming one hero by config id.</summary>
public sealed class HeroArgs(int id) : LogicEventArgs
{
    public int cfgId = id;
}
