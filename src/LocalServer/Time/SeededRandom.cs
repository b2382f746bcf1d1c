namespace Dustwell.LocalServer.Time;

/// <summary>The randomness of game rules, seeded so that a run can be repeated; secrets of the handshake never come from here.</summary>
public sealed class SeededRandom
{
    readonly object _lock = new();
    Random _random;

    public SeededRandom(int seed) => _random = new Random(seed);

    /// <summary>An integer from min (included) to max (excluded).</summary>
    public int Next(int min, int max)
    {
        lock (_lock)
            return _random.Next(min, max);
    }

    public double NextDouble()
    {
        lock (_lock)
            return _random.NextDouble();
    }

    public void Reseed(int seed)
    {
        lock (_lock)
            _random = new Random(seed);
    }
}
