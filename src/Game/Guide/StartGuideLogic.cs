using Dustwell.Game.Mission;

namespace Dustwell.Game.Guide;

/// <summary>The opening sequence of a new player: film, showcase town, talk, world map.</summary>
// Pending(opening): the opening sequence; until then no guide takes over the first scene.
public sealed class StartGuideLogic
{
    public bool HasLoadGuideScene(IReadOnlyDictionary<string, GuideInfo> guides) => false;

    public void EnterBigMap() { }

    public void Release() { }
}
