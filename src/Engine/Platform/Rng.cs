// the one seeded source of the run's chances: the only place that makes a System.Random
#pragma warning disable RS0030

namespace Tugtown.Engine;

/// <summary>
/// The current world's random source; seeded with <c>--seed</c> (or a seed the run draws and names) so that a run makes
/// the same choices. A world whose run sets no seed (a test's) draws from seed 0, so it too makes the same choices
/// every time.
/// </summary>
public static class Rng
{
    private sealed class Source
    {
        public Random Random = new(0);
        public int? Seed;
    }

    private static Source S => World.Current.Own<Source>();

    /// <summary>The seed last set, or null when none was (the source then runs from seed 0).</summary>
    public static int? Seed => S.Seed;

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public static void SetSeed(int seed)
    {
        var s = S;
        s.Seed = seed;
        s.Random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : S.Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)S.Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)S.Random.NextDouble();
}
