namespace Dustwell.Game.Hero;

/// <summary>The fight columns a hero's stand type maps to through the equipcol table.</summary>
public enum HeroPos
{
    All = 0,
    Front = 1,
    Middle = 2,
    Back = 3,
}
