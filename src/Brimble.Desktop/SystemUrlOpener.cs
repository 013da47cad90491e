using System.Diagnostics;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Desktop;

/// <summary>
/// Opens a page in the desktop's browser: xdg-open on Linux, open on macOS, the URL protocol
/// handler on Windows. The address is checked first and passed as one argument, never through a
/// shell, so it cannot become part of a command. The program launched gets an empty input and
/// its output and errors are read and dropped for as long as it writes them, so it can say what
/// it likes without its writes failing (nor reaching the game's console).
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly string launcher;
    private readonly string[] leadingArguments;

    public SystemUrlOpener()
        : this(OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
               OperatingSystem.IsWindows() ? ["url.dll,FileProtocolHandler"] : [])
    {
    }

    /// <summary>Opens pages with <paramref name="launcher"/>, given <paramref name="leadingArguments"/> and then the address.</summary>
    internal SystemUrlOpener(string launcher, IReadOnlyList<string> leadingArguments)
    {
        this.launcher = launcher;
        this.leadingArguments = [.. leadingArguments];
    }

    public bool Open(string address)
    {
        if (!UrlSafety.TryGetOpenable(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only an absolute http or https address is opened.");
            return false;
        }
        var start = new ProcessStartInfo(launcher)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in leadingArguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(uri.AbsoluteUri);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
        if (process is null)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {launcher} did not start.");
            return false;
        }
        _ = DiscardOutputUntilExit(process);
        Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
        return true;
    }

    /// <summary>Gives the launched program an empty input, drops what it writes until it closes its output, and lets it go once it has ended.</summary>
    private static async Task DiscardOutputUntilExit(Process process)
    {
        try
        {
            process.StandardInput.Close();
            await Task.WhenAll(
                process.StandardOutput.BaseStream.CopyToAsync(Stream.Null),
                process.StandardError.BaseStream.CopyToAsync(Stream.Null)).ConfigureAwait(false);
            await process.WaitForExitAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // The program is gone or its pipes broke: there is nothing left to drop.
        }
        finally
        {
            process.Dispose();
        }
    }
}
