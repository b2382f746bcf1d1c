namespace Dustwell.Game.Hero;

/// <summary>The named camps of the hero table's "camp" column; the Pioneers (camp 2) are known by their table row alone.</summary>
public enum HeroCamp
{
    All = 0,
    Lawful = 1,
    Neutral = 3,
    Chaotic = 4,
}
