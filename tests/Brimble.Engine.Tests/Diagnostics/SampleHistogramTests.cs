/*
 * Compares SampleHistogram, which answers percentiles from buckets, with exact answers taken from
 * the full sorted samples. Draw makes repeatable sample sets of several shapes and NearestRank
 * gives the exact percentile that the histogram may miss by a bucket's width at most. The
 * remaining tests cover exact answers for repeated values, rejected samples, clearing, allocation
 * and refused constructor arguments.
 */
namespace Brimble.Engine.Tests.Diagnostics;

public class SampleHistogramTests
{
    /// <summary>Samples shaped like a run's frames: steady, with rare long ones; allocations mostly zero; a spread over the decades of the range.</summary>
    public static TheoryData<string> Shapes => new() { "frames", "allocations", "decades", "constant" };

    private static double[] Draw(string shape, int n, int seed)
    {
        // A fixed seed repeats the same samples on each run, so a failure can be reproduced.
        var random = new Random(seed);
        // About 2% of "frames" fall between 20 and 100 and the rest between 0.4 and 1. In
        // "decades" the exponent runs from -2 to 5, so the values spread evenly by magnitude from
        // 0.01 to 100000.
        return shape switch
        {
            "frames" => [.. Enumerable.Range(0, n).Select(_ => random.NextDouble() < 0.02 ? 20 + random.NextDouble() * 80 : 0.4 + random.NextDouble() * 0.6)],
            "allocations" => [.. Enumerable.Range(0, n).Select(_ => random.NextDouble() < 0.9 ? 0.0 : random.Next(1, 6000))],
            "decades" => [.. Enumerable.Range(0, n).Select(_ => Math.Pow(10, random.NextDouble() * 7 - 2))],
            "constant" => [.. Enumerable.Repeat(16.667, n)],
            _ => throw new ArgumentOutOfRangeException(nameof(shape)),
        };
    }

    /// <summary>
    /// The rank counts from 1, hence the final minus one: for 7 samples the 50th percentile is rank
    /// ceil(3.5) = 4, index 3. The clamp lifts rank 0, which a percent of 0 would give, to the
    /// first sample.
    /// </summary>
    private static double NearestRank(double[] sorted, double percent) =>
        sorted[Math.Clamp((int)Math.Ceiling(percent / 100.0 * sorted.Length), 1, sorted.Length) - 1];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Percentiles_stay_within_a_bucket_of_the_exact_nearest_rank_and_the_sums_are_exact(string shape)
    {
        foreach (int n in new[] { 1, 7, 100, 5000, 200_000 })
        {
            var samples = Draw(shape, n, seed: n);
            var h = SampleHistogram.ForMilliseconds();
            foreach (var s in samples) h.Add(s);
            var sorted = samples.Order().ToArray();

            Assert.Equal(n, h.Count);
            // The tolerance grows with the sum because rounding does; the floor of 1 keeps it
            // above zero when the samples add up to nothing.
            Assert.Equal(samples.Sum(), h.Sum, 1e-6 * Math.Max(1, samples.Sum()));
            Assert.Equal(samples.Average(), h.Mean, 1e-9 * Math.Max(1, samples.Average()));
            Assert.Equal(sorted[0], h.Min);
            Assert.Equal(sorted[^1], h.Max);
            Assert.Equal(sorted[^1], h.Percentile(100));
            foreach (double p in new[] { 1.0, 50, 90, 99, 99.9 })
            {
                double exact = NearestRank(sorted, p), told = h.Percentile(p);
                // Above Smallest the permitted error is a share of the value; below it a share
                // would shrink towards nothing, so the error may be as large as Smallest itself.
                double allowed = exact < h.Smallest ? h.Smallest : exact * h.RelativeWidth;
                Assert.True(Math.Abs(told - exact) <= allowed, $"{shape}, {n} samples, p{p}: told {told}, exact {exact}");
            }
        }
    }

    [Fact]
    public void Equal_samples_are_told_exactly_and_zero_is_told_as_zero()
    {
        var h = SampleHistogram.ForBytes();
        for (int i = 0; i < 95; i++) h.Add(0);
        for (int i = 0; i < 5; i++) h.Add(5344);

        // Of 100 samples, rank 50 is one of the 95 zeros and rank 99 one of the five equal values.
        Assert.Equal(0, h.Median);
        Assert.Equal(5344, h.P99);
        Assert.Equal(5344 * 5 / 100.0, h.Mean);
    }

    [Fact]
    public void Bad_samples_are_left_out_an_empty_histogram_tells_zero_and_clear_starts_again()
    {
        var h = SampleHistogram.ForMilliseconds();
        Assert.Equal((0L, 0.0, 0.0, 0.0, 0.0), (h.Count, h.Median, h.P99, h.Mean, h.Max));

        foreach (var bad in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity, -1.0 }) h.Add(bad);
        Assert.Equal(0, h.Count);

        h.Add(1e9);
        h.Add(3);
        Assert.Equal(2, h.Count);
        // With two samples the median is rank ceil(1.0) = 1, the 3, and P99 is rank ceil(1.98) =
        // 2, the huge one.
        Assert.Equal(3, h.Median);
        Assert.Equal(1e9, h.P99);

        h.Clear();
        h.Add(2);
        // Anything left from before Clear would show here, such as a Max of 1e9.
        Assert.Equal((1L, 2.0, 2.0, 2.0), (h.Count, h.Min, h.Max, h.Median));
    }

    [Fact]
    public void Adding_samples_allocates_nothing_however_many_there_are()
    {
        var h = SampleHistogram.ForMilliseconds();
        var random = new Random(3);
        // A first pass warms the code (the JIT's own tier-up may allocate while it swaps the loop); the second is measured.
        for (int i = 0; i < 1_000_000; i++) h.Add(random.NextDouble() * 50);
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) h.Add(random.NextDouble() * 50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2_000_000, h.Count);
    }

    [Theory]
    [InlineData(0, 10, 0.01)]
    [InlineData(-1, 10, 0.01)]
    [InlineData(5, 5, 0.01)]
    [InlineData(1, double.PositiveInfinity, 0.01)]
    [InlineData(1, 10, 0)]
    [InlineData(1, 10, double.NaN)]
    public void Edges_that_make_no_buckets_are_refused(double smallest, double largest, double width)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SampleHistogram(smallest, largest, width));
    }
}
