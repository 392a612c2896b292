namespace Skidspot.Engine.Services;

/// <summary>A seedable uniform random source; the game draws every random number from it.</summary>
public sealed class RandomSource
{
    public RandomSource(int seed) => throw new NotImplementedException();

    /// <summary>A fresh source seeded from the system.</summary>
    public RandomSource() => throw new NotImplementedException();

    public int Seed { get; }

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => throw new NotImplementedException();

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => throw new NotImplementedException();

    /// <summary>Uniform integer in [min, max], both inclusive.</summary>
    public int RangeInclusive(int min, int max) => throw new NotImplementedException();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => throw new NotImplementedException();
}
