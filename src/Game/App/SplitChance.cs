namespace Dustwell.Game.App;

/// <summary>
/// A sequence of chance that can be started again from a new seed: the same numbers as a sequence newly made from
/// that seed, so that a pooled villager that takes up another walk draws exactly what a new one would, without
/// making a new sequence each time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "ApiDesign",
    "RS0030",
    Justification = "A seeded sequence of the client's own, the same as a seeded one of the base library."
)]
public sealed class SplitChance : Random
{
    const int kBig = int.MaxValue;
    const int kSeed = 161803398;

    readonly int[] _state = new int[56];
    int _next;
    int _nextPrime;

    public SplitChance(int seed)
        : base(0) => Reseed(seed);

    /// <summary>Starts the sequence again as if it had just been made from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = kSeed - subtraction;
        _state[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
                ii -= 55;
            _state[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += kBig;
            mj = _state[ii];
        }
        for (int k = 1; k < 5; k++)
        for (int i = 1; i < 56; i++)
        {
            int n = i + 30;
            if (n >= 55)
                n -= 55;
            _state[i] -= _state[1 + n];
            if (_state[i] < 0)
                _state[i] += kBig;
        }
        _next = 0;
        _nextPrime = 21;
    }

    int InternalSample()
    {
        int next = _next + 1;
        if (next >= 56)
            next = 1;
        int nextPrime = _nextPrime + 1;
        if (nextPrime >= 56)
            nextPrime = 1;
        int value = _state[next] - _state[nextPrime];
        if (value == kBig)
            value--;
        if (value < 0)
            value += kBig;
        _state[next] = value;
        _next = next;
        _nextPrime = nextPrime;
        return value;
    }

    protected override double Sample() => InternalSample() * (1.0 / kBig);

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0)
            result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2 * (uint)int.MaxValue - 1;
        return d;
    }
}
