namespace Brimble.Desktop.Rendering;

/// <summary>Collects frame durations and sums them up as median and 99th percentile.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = new();

    public int Count => milliseconds.Count;

    public void Add(double frameMilliseconds)
    {
        if (double.IsFinite(frameMilliseconds) && frameMilliseconds >= 0) milliseconds.Add(frameMilliseconds);
    }

    public void Clear() => milliseconds.Clear();

    /// <summary>The value below which <paramref name="percent"/> % of the frames fall (nearest rank); 0 with no frames.</summary>
    public double Percentile(double percent)
    {
        if (milliseconds.Count == 0) return 0;
        var sorted = milliseconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double MedianMilliseconds => Percentile(50);
    public double P99Milliseconds => Percentile(99);
    public double TotalMilliseconds => milliseconds.Sum();

    public FrameReport Report() => new(Count, MedianMilliseconds, P99Milliseconds, TotalMilliseconds / 1000.0);
}
