namespace Dustwell.Pipeline.Generate;

/// <summary>
/// The Mersenne Twister (MT19937) seeded from a whole number, with the draws the battle levels scatter their props
/// with: a fraction in [0, 1) of 53 bits, a value in a range, a whole number below a bound by rejection of whole
/// draws, a pick from a list. A level's seed gives the same level on every machine, as it always has.
/// </summary>
sealed class SeededScatter
{
    const int kN = 624;
    const int kM = 397;
    readonly uint[] mt = new uint[kN];
    int index = kN + 1;

    public SeededScatter(uint seed)
    {
        InitGenrand(19650218u);
        // init_by_array with the one word of a small seed
        uint[] key = [seed];
        int i = 1,
            j = 0;
        for (var k = Math.Max(kN, key.Length); k > 0; k--)
        {
            mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1664525u)) + key[j] + (uint)j;
            i++;
            j++;
            if (i >= kN)
            {
                mt[0] = mt[kN - 1];
                i = 1;
            }
            if (j >= key.Length)
                j = 0;
        }
        for (var k = kN - 1; k > 0; k--)
        {
            mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
            i++;
            if (i >= kN)
            {
                mt[0] = mt[kN - 1];
                i = 1;
            }
        }
        mt[0] = 0x80000000u;
    }

    void InitGenrand(uint s)
    {
        mt[0] = s;
        for (var i = 1; i < kN; i++)
            mt[i] = 1812433253u * (mt[i - 1] ^ (mt[i - 1] >> 30)) + (uint)i;
        index = kN;
    }

    uint Next()
    {
        if (index >= kN)
        {
            for (var k = 0; k < kN; k++)
            {
                var y = (mt[k] & 0x80000000u) | (mt[(k + 1) % kN] & 0x7fffffffu);
                mt[k] = mt[(k + kM) % kN] ^ (y >> 1) ^ ((y & 1u) != 0 ? 0x9908b0dfu : 0u);
            }
            index = 0;
        }
        var x = mt[index++];
        x ^= x >> 11;
        x ^= (x << 7) & 0x9d2c5680u;
        x ^= (x << 15) & 0xefc60000u;
        x ^= x >> 18;
        return x;
    }

    /// <summary>A fraction in [0, 1) made of 53 random bits.</summary>
    public double Fraction()
    {
        var a = Next() >> 5;
        var b = Next() >> 6;
        return (a * 67108864.0 + b) * (1.0 / 9007199254740992.0);
    }

    public double Between(double low, double high) => low + (high - low) * Fraction();

    /// <summary>A whole number in [0, bound), drawing as many bits as the bound needs until one falls below it.</summary>
    public int Below(int bound)
    {
        var bits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)bound);
        uint r;
        do r = Next() >> (32 - bits);
        while (r >= bound);
        return (int)r;
    }

    /// <summary>A whole number from <paramref name="low"/> to <paramref name="high"/>, both included.</summary>
    public int From(int low, int high) => low + Below(high - low + 1);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
