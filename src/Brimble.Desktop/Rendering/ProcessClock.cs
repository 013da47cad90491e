using System.Diagnostics;

namespace Brimble.Desktop.Rendering;

/// <summary>How long the process has been running, counted from its start as the system records it.</summary>
public static class ProcessClock
{
    /// <summary>The time since the process started; zero where the system does not say when that was.</summary>
    public static TimeSpan SinceStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            var since = DateTime.Now - self.StartTime;
            return since > TimeSpan.Zero ? since : TimeSpan.Zero;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return TimeSpan.Zero;
        }
    }
}
