namespace Dustwell.Tests.Shared;

/// <summary>
/// How hard the spoiled-input tests push. Unset, each runs its own count on its own seed, as CI does; a long run sets
/// DUSTWELL_SPOIL_ROUNDS to repeat every count that many times and DUSTWELL_SPOIL_SEED to draw other bytes.
/// </summary>
public static class SpoilRun
{
    public static int Rounds { get; } = Read("DUSTWELL_SPOIL_ROUNDS", 1, min: 1);

    public static int SeedShift { get; } = Read("DUSTWELL_SPOIL_SEED", 0, min: int.MinValue);

    /// <summary>A test's own count, times the rounds asked for.</summary>
    public static int Times(int count) => checked(count * Rounds);

    /// <summary>A test's own seed, moved by the seed asked for; the same pair draws the same bytes.</summary>
    public static Random Chance(int seed) => new(SeedShift == 0 ? seed : unchecked(seed * 7919 + SeedShift));

    static int Read(string name, int fallback, int min) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } text
            ? Math.Max(min, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture))
            : fallback;
}
