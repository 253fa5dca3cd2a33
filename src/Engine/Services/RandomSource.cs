namespace TwinFronts.Engine;

/// <summary>The one seedable random source of the runtime.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>
    /// A whole number uniformly drawn from the half-open range between the two bounds: the lower
    /// bound is included and the upper excluded, whichever order they are given in.
    /// Equal bounds give that value.
    /// </summary>
    public int Range(int first, int second)
    {
        if (first == second)
            return first;
        int lo = Math.Min(first, second), hi = Math.Max(first, second);
        return _random.Next(lo, hi);
    }

    /// <summary>A float from min up to, but not including, max.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value() => (float)_random.NextDouble();
}
