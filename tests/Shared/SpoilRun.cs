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

    /// <summary>One spoiled copy of a payload: a few edits of the kinds a broken link or a hostile peer makes.</summary>
    public static byte[] Spoil(byte[] source, Random rng)
    {
        var bytes = new List<byte>(source);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count);
            switch (rng.Next(7))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)rng.Next(256));
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + rng.Next(8)));
                    break;
                case 4 when bytes.Count > 0:
                    // Cut short, as a frame whose end never came.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5 when bytes.Count > 0:
                    // A run copied over itself, as repeated fields and nested lengths do.
                    int length = Math.Min(bytes.Count - at, 1 + rng.Next(16));
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                default:
                    // A varint of the widest kind: huge lengths, field numbers and values.
                    bytes.InsertRange(at, [0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0x01]);
                    break;
            }
        }
        return [.. bytes];
    }

    static int Read(string name, int fallback, int min) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } text
            ? Math.Max(min, int.Parse(text, System.Globalization.CultureInfo.InvariantCulture))
            : fallback;
}
