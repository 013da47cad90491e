using System.Diagnostics;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Desktop;

/// <summary>
/// Opens a page in the desktop's browser: xdg-open on Linux, open on macOS, the URL protocol
/// handler on Windows. The address is checked first and passed as one argument, never through a
/// shell, so it cannot become part of a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string address)
    {
        if (!UrlSafety.TryGetOpenable(address, out var uri))
        {
            Log.Warning($"Not opening '{address}': only an absolute http or https address is opened.");
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                Log.Warning($"Could not open {uri.AbsoluteUri}: {start.FileName} did not start.");
                return false;
            }
            Log.Info($"Opened {uri.AbsoluteUri} in the browser.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
