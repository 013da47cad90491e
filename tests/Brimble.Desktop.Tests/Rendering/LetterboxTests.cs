/*
 * Checks the window code that can be tested without opening a window: fitting the portrait view,
 * mapping pointer positions into it, deciding whether a display is usable, and summing up frame
 * times. Each test calls one of these with plain values, and the display test passes in its own
 * environment lookup and server probe, so the machine's real display plays no part.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;

namespace Brimble.Desktop.Tests.Rendering;

public class LetterboxTests
{
    /// <summary>
    /// Worked example: 1080 high allows 607.5 wide at 9:16, rounded to 608, and (1920 - 608) / 2
    /// leaves bars of 656. An empty window still gets a view of 1 by 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window is exactly the view
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // taller than 9:16: bars above and below
    [InlineData(1000, 800, 275, 0, 450, 800)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewRect(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void Window_positions_become_view_pixels_kept_inside_the_view()
    {
        var view = new ViewRect(275, 0, 450, 800);
        Assert.Equal(new Vector2(25, 40), Letterbox.ToView(new Vector2(300, 40), view));
        Assert.Equal(new Vector2(0, 40), Letterbox.ToView(new Vector2(10, 40), view));
        // 990 - 275 is 715, beyond the view, so it is held at 449, the last pixel, and not at the
        // width of 450.
        Assert.Equal(new Vector2(449, 799), Letterbox.ToView(new Vector2(990, 900), view));
        Assert.True(view.Contains(275, 0));
        // The right edge is exclusive: 275 + 450 = 725 is the first column outside.
        Assert.False(view.Contains(725, 10));
    }

    [Theory]
    [InlineData(null, null, true, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":0", null, true, true, "")]
    [InlineData(null, "wayland-0", true, false, "XWayland")]   // the window is drawn through X11 only
    [InlineData("  ", "", true, false, "neither DISPLAY")]
    [InlineData(":7", "wayland-0", true, false, "no server at :7")]   // the X server is asked, not the variable
    [InlineData(null, null, false, true, "")]   // Windows and macOS need no display variable
    public void A_missing_display_is_told_plainly_before_any_window_is_tried(string? display, string? wayland, bool needsX11, bool available, string said)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var asked = new List<string>();
        // Plays the X server: it notes each name it is asked for and answers for :0 alone.
        bool Server(string name, out string reason)
        {
            asked.Add(name);
            reason = name == ":0" ? "" : $"no server at {name}";
            return name == ":0";
        }

        Assert.Equal(available, DisplayCheck.IsAvailable(k => env.GetValueOrDefault(k), needsX11, Server, out var told));
        Assert.Contains(said, told, StringComparison.Ordinal);
        // Needed because every text contains the empty string, so the check above proves nothing
        // when no message is expected.
        if (available) Assert.Equal("", told);
        // The server is asked exactly once, and not at all when DISPLAY is blank or X11 is not
        // needed.
        Assert.Equal(string.IsNullOrWhiteSpace(display) || !needsX11 ? [] : [display], asked);
    }

    [Fact]
    public void Frame_times_report_the_median_and_the_99th_percentile()
    {
        var t = Engine.SampleHistogram.ForMilliseconds();
        Assert.Equal(0, FrameReport.Of(t).Frames);
        // Gives 65 samples of 4, 66 of 5, 65 of 6 and 4 of 50. In order, the middle ranks 100 and
        // 101 fall among the fives, and rank 198 among the slow ones at 197 to 200.
        for (int i = 1; i <= 200; i++) t.Add(i % 50 == 0 ? 50.0 : 4.0 + i % 3);
        // Must be ignored: the count below stays at 200.
        t.Add(double.NaN);
        var r = FrameReport.Of(t);
        Assert.Equal(200, r.Frames);
        Assert.Equal(5.0, r.MedianMilliseconds);
        Assert.Equal(50.0, r.P99Milliseconds);
        // Derived from the median: 1000 ms / 5 ms.
        Assert.Equal(200.0, r.MedianFps);
        Assert.Contains("p99 50.00 ms", r.ToString());
    }
}
