using System.Diagnostics;

namespace Brimble.Desktop.Tests;

/// <summary>Runs the real program (Brimble.dll beside the tests, or a published build) in a child process and collects what it printed. Its country lookup asks a closed loopback port unless the arguments name one.</summary>
internal sealed record ProgramRun(int Code, string Stdout, string Stderr)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <param name="environment">Variables to set (a null value removes the variable), after the display's are removed when <paramref name="withDisplay"/> is false.</param>
    /// <param name="executable">A program to start in place of Brimble.dll beside the tests (a published build's own executable).</param>
    public static ProgramRun Start(IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string?>? environment = null, string? executable = null) =>
        Collect(Launch(args, withDisplay, environment, executable), executable ?? "The program");

    /// <summary>Starts the program as <see cref="Start"/> does and returns at once, its output redirected (read it, or it may block).</summary>
    public static Process Launch(IEnumerable<string> args, bool withDisplay, IReadOnlyDictionary<string, string?>? environment = null, string? executable = null)
    {
        var list = new List<string>();
        if (executable is null) list.Add(Path.Combine(AppContext.BaseDirectory, "Brimble.dll"));
        list.AddRange(args);
        // The country lookup of the consent screen stays on this machine: nothing listens there, so the menu starts.
        // (--version stands alone, and runs no game to ask.)
        if (!list.Contains("--geolocation") && !list.Contains("--version")) list.AddRange(["--geolocation", Engine.Tests.Services.TestHttpServer.ClosedPortUrl()]);
        var variables = new Dictionary<string, string?>();
        if (!withDisplay)
        {
            variables["DISPLAY"] = null;
            variables["WAYLAND_DISPLAY"] = null;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) variables[name] = value;
        return StartProcess(executable ?? "dotnet", list, variables, executable is null ? AppContext.BaseDirectory : Path.GetDirectoryName(executable)!);
    }

    /// <summary>Runs any program (a script through sh or bash, a system tool) to its end and collects what it printed.</summary>
    public static ProgramRun Exec(string fileName, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null) =>
        Collect(StartProcess(fileName, args, environment, workingDirectory ?? AppContext.BaseDirectory), fileName);

    /// <summary>True when a program of that name is on the PATH.</summary>
    public static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, name)));

    private static Process StartProcess(string fileName, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, string workingDirectory)
    {
        var info = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Process.Start(info) ?? throw new InvalidOperationException($"{fileName} did not start.");
    }

    private static ProgramRun Collect(Process started, string what)
    {
        using var process = started;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{what} did not exit within {Limit}.");
        }
        return new ProgramRun(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
