namespace Skidspot.Engine.Tweening;

/// <summary>
/// The library's own small generator (xorshift32) for shakes and scrambles, so that the same script with the
/// same seed shakes and scrambles the same way on every run and every machine.
/// </summary>
internal sealed class TweenRandom
{
    internal const int DefaultSeed = 20240617;
    private uint _state;

    public TweenRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // Xorshift must not start at zero; spread the seed's bits first.
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>An integer in [0, count).</summary>
    public int Next(int count) => count <= 1 ? 0 : (int)(NextUInt() % (uint)count);
}
