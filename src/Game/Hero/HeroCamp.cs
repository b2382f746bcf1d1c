namespace Dustwell.Game.Hero;

/// <summary>The camps of the hero table's "camp" column; there is no camp 2.</summary>
public enum HeroCamp
{
    All = 0,
    Lawful = 1,
    Neutral = 3,
    Chaotic = 4,
}
