using System.Globalization;
using Brimble.Engine;

namespace Brimble.Desktop.Rendering;

/// <summary>Frame timing of a run: how many frames, the median, 99th-percentile and longest frame time.</summary>
public readonly record struct FrameReport(int Frames, double MedianMilliseconds, double P99Milliseconds, double Seconds, double MaxMilliseconds = 0)
{
    /// <summary>The report of frame times kept in milliseconds.</summary>
    public static FrameReport Of(SampleHistogram milliseconds)
    {
        ArgumentNullException.ThrowIfNull(milliseconds);
        return new((int)Math.Min(milliseconds.Count, int.MaxValue), milliseconds.Median, milliseconds.P99, milliseconds.Sum / 1000.0, milliseconds.Max);
    }

    /// <summary>Frames per second at the median frame time.</summary>
    public double MedianFps => MedianMilliseconds > 0 ? 1000.0 / MedianMilliseconds : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, median {1:F2} ms ({2:F0} fps), p99 {3:F2} ms, max {5:F2} ms, {4:F1} s", Frames, MedianMilliseconds, MedianFps, P99Milliseconds, Seconds, MaxMilliseconds);
}
