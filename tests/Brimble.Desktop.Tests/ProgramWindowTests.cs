/*
 * Runs the program in a child process with a window and judges it by its exit code, its console
 * text and the files it leaves. Each test makes a TempDirectory, passes a data folder inside it to
 * ProgramRun.Start, and reads the results after the process has ended. Lines cuts the captured
 * text into trimmed lines, which the anchored patterns and the once-only checks depend on.
 */
using System.Text.RegularExpressions;
using Brimble.Desktop.Tests.Rendering;

namespace Brimble.Desktop.Tests;

/// <summary>The real program in its own process, with a window on the test's display.</summary>
public class ProgramWindowTests
{
    [WindowFact]
    public void The_program_plays_frames_writes_a_screenshot_and_reports_frame_times()
    {
        using var temp = new TempDirectory();
        string shot = Path.Combine(temp.Path, "shot.png");

        var run = ProgramRun.Start(new[] { "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "40", "--screenshot", shot, "--seed", "3", "--report", "--uncapped" }, withDisplay: true);

        Assert.True(run.Code == ExitCodes.Ok, $"exit {run.Code}: {run.Stderr}");
        var bytes = File.ReadAllBytes(shot);
        Assert.True(bytes.Length > 1000, "the screenshot is empty");
        // The first four bytes of the PNG signature. The length check above must come first, or a
        // very short file would fail in the slice instead of with a message.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The report is expected to count 39 for a run of 40 frames, so changing --frames means
        // changing this number too.
        Assert.Matches(@"frame times: frames 39, median [0-9.]+ ms", run.Stdout);
        // The start and the window's own cost beside the game's: empty frames and their ratio, each line once.
        string[] lines = Lines(run.Stdout);
        // The leading [1-9] refuses a time of 0 ms, and Assert.Single fails on a missing line as
        // well as on a repeated one.
        Assert.Single(lines, l => Regex.IsMatch(l, @"^first frame: [1-9]\d* ms after the process started$"));
        Assert.Single(lines, l => Regex.IsMatch(l, @"^empty frames: frames 300, median [0-9.]+ ms"));
        Assert.Single(lines, l => Regex.IsMatch(l, @"^frame ratio: [0-9.]+ \(median frame over median empty frame\)$"));
        Assert.Single(lines, l => l.Contains("frame times: ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_console_shows_the_games_own_lines_and_the_log_file_keeps_raylibs_reports_and_the_diagnostics()
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        string shot = Path.Combine(temp.Path, "shot.png");

        // The bot closes the daily bonus of the fresh profile as a player would, so the platform arrives and lays its checkpoints.
        var run = ProgramRun.Start(new[] { "--data-dir", folder, "--bot", "--frames", "420", "--screenshot", shot }, withDisplay: true);

        Assert.True(run.Code == ExitCodes.Ok, $"exit {run.Code}: {run.Stderr}");
        // Both streams are joined so that a stray line is caught whichever one it went to.
        string console = run.Stdout + run.Stderr;
        Assert.DoesNotContain("raylib", console, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("FONT:", console, StringComparison.Ordinal);
        Assert.DoesNotContain(" RAYCAST", console, StringComparison.Ordinal);
        Assert.DoesNotContain("specialLevel - ", console, StringComparison.Ordinal);
        // Stricter than the searches above: a successful run may print nothing at all to standard
        // error.
        Assert.Equal("", run.Stderr);
        Assert.Single(Lines(run.Stdout), l => l.Contains(" INFO Screenshot written to ", StringComparison.Ordinal));
        Assert.Single(Lines(run.Stdout), l => l.Contains(" INFO Remote config is off", StringComparison.Ordinal));

        string[] log = File.ReadAllLines(Path.Combine(folder, LaunchSession.LogFileName));
        // Both texts must be in the same log line, so OpenGL named by some other source does not
        // count.
        Assert.Contains(log, l => l.Contains(" INFO raylib: ", StringComparison.Ordinal) && l.Contains("OpenGL", StringComparison.Ordinal));
        // EndsWith asks for RAYCAST as the end of the line, right after the level. Together with
        // the specialLevel check below it shows that the lines kept off the console were still
        // written to the log.
        Assert.Contains(log, l => l.EndsWith(" INFO RAYCAST", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains(" INFO specialLevel - ", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains(" INFO Screenshot written to ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Trimming takes off a carriage return and, together with RemoveEmptyEntries, drops lines of
    /// mere blanks: "a\r\n \nb\n" gives "a" and "b".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_a_clear_error()
    {
        using var temp = new TempDirectory();
        string file = temp.File("plain-file");
        // The file has to exist: a path that runs through a plain file cannot be created, whereas
        // a merely missing folder could be.
        File.WriteAllText(file, "x");

        var run = ProgramRun.Start(new[] { "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "2", "--screenshot", Path.Combine(file, "shot.png") }, withDisplay: true);

        // The run must end with the code for this failure, so a script that calls the program can
        // tell it from other errors.
        Assert.Equal(ExitCodes.ScreenshotFailed, run.Code);
        Assert.Contains("brimble: ", run.Stderr, StringComparison.Ordinal);
    }
}
