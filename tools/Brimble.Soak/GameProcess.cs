using System.Diagnostics;

namespace Brimble.Soak;

/// <summary>
/// One run of the game in a child process, its output read line by line as it comes (each line
/// handed to <see cref="LineRead"/> on a reader thread). The program is Brimble.dll beside this
/// tool, run by the same dotnet host, or a published build's executable.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly TaskCompletionSource outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process) => this.process = process;

    /// <summary>A line of standard output (false) or standard error (true).</summary>
    public event Action<string, bool>? LineRead;

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Starts <paramref name="program"/> with <paramref name="args"/>; read nothing before subscribing to <see cref="LineRead"/>, which starts with <see cref="BeginReading"/>.</summary>
    public static GameProcess Start(string program, IEnumerable<string> args)
    {
        bool assembly = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(assembly ? DotnetHost() : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(program))!,
        };
        if (assembly) info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A headless run needs no display; without one it cannot open a window by mistake either.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var run = new GameProcess(process);
        process.OutputDataReceived += (_, e) => run.Received(e.Data, error: false);
        process.ErrorDataReceived += (_, e) => run.Received(e.Data, error: true);
        process.Start();
        process.StandardInput.Close();
        return run;
    }

    public void BeginReading()
    {
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Waits up to <paramref name="limit"/> for the program to end and its output to be read; false when it is still running.</summary>
    public bool WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit)) return false;
        Task.WaitAll([outputDone.Task, errorDone.Task], TimeSpan.FromSeconds(10));
        return true;
    }

    /// <summary>Ends the program at once, as a crash or a power cut would (SIGKILL; no clean-up of its own runs).</summary>
    public void Kill()
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }
        WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>The program's memory now: its working set and private bytes; null once it has ended.</summary>
    public (long WorkingSet, long Private)? Memory()
    {
        try
        {
            process.Refresh();
            return process.HasExited ? null : (process.WorkingSet64, process.PrivateMemorySize64);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    private void Received(string? line, bool error)
    {
        if (line is null)
        {
            (error ? errorDone : outputDone).TrySetResult();
            return;
        }
        LineRead?.Invoke(line, error);
    }

    private static string DotnetHost() =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
}
