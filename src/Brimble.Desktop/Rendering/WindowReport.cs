using System.Globalization;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// The figures --report prints after a run in the window: how long the start took to its first
/// drawn frame, the game's frame times, the frame times of the same window drawing nothing
/// (clear and present only) and the ratio of the two medians, and the frames of a round's start
/// (a new platform to all its checkpoints laid) when there were any.
/// </summary>
public sealed record WindowReport(TimeSpan? FirstFrame, FrameReport Game, FrameReport Empty, FrameReport? RoundStart = null)
{
    /// <summary>Empty frames timed after the game's: a few hundred give a steady median.</summary>
    public const int EmptyFrames = 300;

    /// <summary>Times the empty frames in <paramref name="window"/> and puts them beside the game's <paramref name="game"/>.</summary>
    public static WindowReport Measure(GameWindow window, FrameReport game, FrameReport? roundStart = null)
    {
        ArgumentNullException.ThrowIfNull(window);
        return new WindowReport(window.FirstFrameAfterStart, game, window.TimeEmptyFrames(EmptyFrames), roundStart);
    }

    /// <summary>The game's median frame over the empty one's; null when either is missing.</summary>
    public double? Ratio => Game.Frames > 0 && Empty.Frames > 0 && Empty.MedianMilliseconds > 0
        ? Game.MedianMilliseconds / Empty.MedianMilliseconds
        : null;

    public IEnumerable<string> Lines()
    {
        if (FirstFrame is { } first)
            yield return string.Format(CultureInfo.InvariantCulture, "first frame: {0:F0} ms after the process started", first.TotalMilliseconds);
        yield return $"frame times: {Game}";
        if (RoundStart is { } start)
            yield return $"a round's start, new platform to all its checkpoints laid: {start}";
        yield return $"empty frames: {Empty}";
        if (Ratio is { } ratio)
            yield return string.Format(CultureInfo.InvariantCulture, "frame ratio: {0:F2} (median frame over median empty frame)", ratio);
    }
}
