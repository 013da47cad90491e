using System.Globalization;

namespace Brimble.Desktop.Rendering;

/// <summary>Frame timing of a run: how many frames, the median and 99th-percentile frame time.</summary>
public readonly record struct FrameReport(int Frames, double MedianMilliseconds, double P99Milliseconds, double Seconds)
{
    /// <summary>Frames per second at the median frame time.</summary>
    public double MedianFps => MedianMilliseconds > 0 ? 1000.0 / MedianMilliseconds : 0;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, median {1:F2} ms ({2:F0} fps), p99 {3:F2} ms, {4:F1} s", Frames, MedianMilliseconds, MedianFps, P99Milliseconds, Seconds);
}
