namespace Brimble.Engine;

/// <summary>
/// The game's random numbers: uniform draws from one generator per thread, seeded from the
/// run's seed (<c>--seed N</c>) so that a seeded run repeats itself draw for draw.
/// </summary>
public static class Rng
{
    private static int? runSeed;
    [ThreadStatic] private static Random? random;

    private static Random Generator => random ??= runSeed is int s ? new Random(s) : new Random();

    /// <summary>Seeds every later draw on this thread, and the generators of threads that have not drawn yet.</summary>
    public static void Seed(int seed)
    {
        runSeed = seed;
        random = new Random(seed);
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>; either end can occur.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps from 0 to 1 inclusive, exact in single precision.
        const int steps = 1 << 24;
        float t = Generator.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static int RangeInclusive(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)Generator.NextInt64(min, (long)max + 1);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/> (min when the range is empty).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Generator.Next(min, maxExclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A uniform point of the disc of radius 1 about the origin.</summary>
    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
    }

    /// <summary>A uniformly chosen element of a non-empty list.</summary>
    public static T Pick<T>(IReadOnlyList<T> items)
    {
        if (items.Count == 0) throw new ArgumentException("Cannot pick from an empty list.", nameof(items));
        return items[Generator.Next(items.Count)];
    }

    /// <summary>Shuffles in place by sorting on one uniform random key per element.</summary>
    public static void Shuffle<T>(IList<T> items)
    {
        var keyed = new (double key, T item)[items.Count];
        for (int i = 0; i < keyed.Length; i++) keyed[i] = (Generator.NextDouble(), items[i]);
        Array.Sort(keyed, static (a, b) => a.key.CompareTo(b.key));
        for (int i = 0; i < keyed.Length; i++) items[i] = keyed[i].item;
    }
}
