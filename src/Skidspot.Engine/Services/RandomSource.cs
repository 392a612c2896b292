namespace Skidspot.Engine.Services;

/// <summary>
/// A seedable uniform random source; the game draws every random number from it. xoshiro128** seeded
/// through SplitMix64, so a seed gives the same sequence in every process and on every machine. Draws
/// allocate nothing.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed)
    {
        Seed = seed;
        ulong sm = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref sm);
        ulong b = SplitMix64(ref sm);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // SplitMix64 never gives four zero words for one seed, but the generator must never start at zero.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    /// <summary>A source at a given generator state (reference vectors in tests).</summary>
    internal RandomSource(uint s0, uint s1, uint s2, uint s3)
    {
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    /// <summary>A fresh source seeded from the system.</summary>
    public RandomSource()
        : this(System.Random.Shared.Next(int.MinValue, int.MaxValue))
    {
    }

    public int Seed { get; }

    /// <summary>Uniform in [0, 1], both ends included (2^24 evenly spaced values).</summary>
    public float Value => (float)((NextUInt() >> 8) / 16777215.0);

    /// <summary>Next raw 32-bit draw.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        uint span = (uint)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>Uniform integer in [min, max], both inclusive; min when max is below min.</summary>
    public int RangeInclusive(int min, int max)
    {
        if (max < min)
            return min;
        ulong span = (ulong)((long)max - min) + 1;
        if (span > uint.MaxValue)
            return (int)NextUInt();
        return (int)(min + (long)Below((uint)span));
    }

    /// <summary>Uniform float in [min, max], both inclusive.</summary>
    public float Range(float min, float max)
    {
        float value = min + (max - min) * Value;
        // Rounding in the product must not step outside the range.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return Math.Clamp(value, lo, hi);
    }

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply-and-reject).</summary>
    private uint Below(uint span)
    {
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    internal static ulong SplitMix64(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
