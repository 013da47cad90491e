using Brimble.Desktop.Tests.Rendering;

namespace Brimble.Desktop.Tests;

/// <summary>
/// The real program, in a child process, on displays it cannot use: it says why on standard
/// error and in the log and ends with exit code 3, where raylib alone would crash the process.
/// </summary>
public class UnusableDisplayTests
{
    public static TheoryData<string> Displays => new() { "no X server at DISPLAY", "only a dead WAYLAND_DISPLAY" };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_that_cannot_be_reached_is_told_plainly_with_exit_code_3(string display)
    {
        var environment = display switch
        {
            "no X server at DISPLAY" => new Dictionary<string, string?> { ["DISPLAY"] = UnusedXDisplay() },
            _ => new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "brimble-test-no-such-wayland" },
        };

        var (run, log) = RunOn(environment, withDisplay: false);

        Assert.True(run.Code == ExitCodes.NoDisplay, $"exit {run.Code} (139 is a crash): {run.Stderr}");
        Assert.Contains("brimble: No display to open a window on: ", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(log, l => l.Contains(" ERROR No window can be opened: No display", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_display_without_OpenGL_3_3_is_told_plainly_with_exit_code_3()
    {
        // Mesa (Xvfb's software GL among its drivers) then offers OpenGL 2.1 and nothing newer.
        var (run, log) = RunOn(new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, withDisplay: true);

        Assert.True(run.Code == ExitCodes.NoDisplay, $"exit {run.Code} (139 is a crash): {run.Stderr}");
        Assert.Contains("brimble: The game window needs OpenGL 3.3: ", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(log, l => l.Contains(" ERROR No window can be opened: The game window needs OpenGL 3.3", StringComparison.Ordinal));
    }

    private static (ProgramRun Run, string[] Log) RunOn(Dictionary<string, string?> environment, bool withDisplay)
    {
        using var temp = new TempDirectory();
        string folder = Path.Combine(temp.Path, "data");
        var run = ProgramRun.Start(["--data-dir", folder, "--frames", "1"], withDisplay, environment);
        return (run, File.ReadAllLines(Path.Combine(folder, LaunchSession.LogFileName)));
    }

    /// <summary>An X display name no server listens on (neither its socket file nor its abstract socket exists).</summary>
    private static string UnusedXDisplay()
    {
        var listening = File.Exists("/proc/net/unix") ? File.ReadAllLines("/proc/net/unix") : [];
        for (int n = 987; n > 500; n--)
        {
            string socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket) || File.Exists($"/tmp/.X{n}-lock") || listening.Any(l => l.EndsWith(socket, StringComparison.Ordinal))) continue;
            return ":" + n;
        }
        throw new InvalidOperationException("Every X display name from :501 to :987 is taken.");
    }
}
