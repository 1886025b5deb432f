// the one seeded source of the run's chances: the only place that makes a System.Random
#pragma warning disable RS0030

namespace Tugtown.Engine;

/// <summary>The engine's random source; seeded with <c>--seed</c> so that a run makes the same choices.</summary>
public static class Rng
{
    private static Random _random = new();

    /// <summary>The seed last set, or null when the source was seeded from the clock.</summary>
    public static int? Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();

    internal static void Reset()
    {
        Seed = null;
        _random = new Random();
    }
}
