namespace Kiln.Services;

/// <summary>The seedable random source every component shares, so a seeded run repeats exactly.</summary>
public sealed class SharedRandom
{
    private Random random;

    public SharedRandom(int seed) => random = new Random(seed);

    public SharedRandom() => random = new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A value in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
