namespace Brimble.Engine;

/// <summary>
/// Sums up a stream of non-negative samples (frame times, bytes allocated) in memory that does
/// not grow with their number, so a run of any length can be measured. Count, sum, mean, least
/// and greatest are exact. Percentiles come from logarithmic buckets <see cref="RelativeWidth"/>
/// wide: the value told is the mean of the samples in the bucket that holds the wanted rank, so
/// it is exact when they are all equal and otherwise within one bucket's width of the exact
/// nearest-rank value; the greatest sample is told exactly as the 100th percentile. Samples
/// below <see cref="Smallest"/> (zero among them) share one bucket, samples above
/// <see cref="Largest"/> the last. Adding never allocates. Not thread-safe.
/// </summary>
public sealed class SampleHistogram
{
    /// <summary>The width of a bucket, as a share of its lower edge.</summary>
    public const double DefaultRelativeWidth = 0.01;

    private readonly long[] counts;
    private readonly double[] sums;
    private readonly double logSmallest;
    private readonly double logStep;
    private double min, max;

    /// <param name="smallest">The lower edge of the first bucket (above zero).</param>
    /// <param name="largest">The upper edge of the last bucket (above <paramref name="smallest"/>).</param>
    /// <param name="relativeWidth">A bucket's width as a share of its lower edge (above zero).</param>
    public SampleHistogram(double smallest, double largest, double relativeWidth = DefaultRelativeWidth)
    {
        if (!(smallest > 0) || !double.IsFinite(smallest)) throw new ArgumentOutOfRangeException(nameof(smallest), smallest, "The smallest edge must be a finite number above zero.");
        if (!(largest > smallest) || !double.IsFinite(largest)) throw new ArgumentOutOfRangeException(nameof(largest), largest, "The largest edge must be finite and above the smallest.");
        if (!(relativeWidth > 0) || !double.IsFinite(relativeWidth)) throw new ArgumentOutOfRangeException(nameof(relativeWidth), relativeWidth, "A bucket's width must be a finite share above zero.");
        Smallest = smallest;
        Largest = largest;
        RelativeWidth = relativeWidth;
        logSmallest = Math.Log(smallest);
        logStep = Math.Log(1 + relativeWidth);
        // Bucket 0 holds what is below the smallest edge; buckets 1..n the logarithmic steps.
        int steps = (int)Math.Ceiling((Math.Log(largest) - logSmallest) / logStep);
        counts = new long[steps + 1];
        sums = new double[steps + 1];
        Clear();
    }

    /// <summary>Frame times in milliseconds: 1 µs to 100 s in 1 % steps.</summary>
    public static SampleHistogram ForMilliseconds() => new(0.001, 100_000);

    /// <summary>Byte counts: 1 B to 1 TB in 1 % steps (0 B is told exactly).</summary>
    public static SampleHistogram ForBytes() => new(1, 1e12);

    public double Smallest { get; }
    public double Largest { get; }
    public double RelativeWidth { get; }

    /// <summary>The samples added since the last <see cref="Clear"/>.</summary>
    public long Count { get; private set; }

    public double Sum { get; private set; }

    /// <summary>The mean of the samples; 0 with none.</summary>
    public double Mean => Count == 0 ? 0 : Sum / Count;

    /// <summary>The least sample; 0 with none.</summary>
    public double Min => Count == 0 ? 0 : min;

    /// <summary>The greatest sample; 0 with none.</summary>
    public double Max => Count == 0 ? 0 : max;

    /// <summary>Adds one sample; one that is negative, infinite or not a number is left out.</summary>
    public void Add(double value)
    {
        if (!double.IsFinite(value) || value < 0) return;
        int bucket = BucketOf(value);
        counts[bucket]++;
        sums[bucket] += value;
        Count++;
        Sum += value;
        if (value < min) min = value;
        if (value > max) max = value;
    }

    public void Clear()
    {
        Array.Clear(counts);
        Array.Clear(sums);
        Count = 0;
        Sum = 0;
        min = double.PositiveInfinity;
        max = double.NegativeInfinity;
    }

    /// <summary>The value below which <paramref name="percent"/> % of the samples fall (nearest rank); 0 with none.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Count), 1, Count);
        if (rank == Count) return max;
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank) return Math.Clamp(sums[i] / counts[i], min, max);
        }
        return max;
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    private int BucketOf(double value)
    {
        if (value < Smallest) return 0;
        int step = (int)Math.Min((Math.Log(value) - logSmallest) / logStep, counts.Length - 2);
        return step + 1;
    }
}
