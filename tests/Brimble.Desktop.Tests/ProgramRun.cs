using System.Diagnostics;

namespace Brimble.Desktop.Tests;

/// <summary>Runs the real program (Brimble.dll beside the tests) in a child process and collects what it printed. Its country lookup asks a closed loopback port unless the arguments name one.</summary>
internal sealed record ProgramRun(int Code, string Stdout, string Stderr)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <param name="environment">Variables to set (a null value removes the variable), after the display's are removed when <paramref name="withDisplay"/> is false.</param>
    public static ProgramRun Start(IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Launch(args, withDisplay, environment);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not exit within {Limit}.");
        }
        return new ProgramRun(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts the program as <see cref="Start"/> does and returns at once, its output redirected (read it, or it may block).</summary>
    public static Process Launch(IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brimble.dll"));
        var list = args.ToList();
        // The country lookup of the consent screen stays on this machine: nothing listens there, so the menu starts.
        if (!list.Contains("--geolocation")) list.AddRange(["--geolocation", Engine.Tests.Services.TestHttpServer.ClosedPortUrl()]);
        foreach (var a in list) info.ArgumentList.Add(a);
        if (!withDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        return Process.Start(info) ?? throw new InvalidOperationException("The program did not start.");
    }
}
