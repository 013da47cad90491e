namespace Brimble.Desktop.Rendering;

/// <summary>Whether a window can be opened at all, checked before raylib tries (and fails hard).</summary>
public static class DisplayCheck
{
    /// <summary>False, with a plain reason, on Linux without DISPLAY or WAYLAND_DISPLAY.</summary>
    public static bool IsAvailable(out string reason) => IsAvailable(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), out reason);

    internal static bool IsAvailable(Func<string, string?> environment, bool needsDisplayVariable, out string reason)
    {
        reason = "";
        if (!needsDisplayVariable) return true;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return true;
        reason = "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
                 "Run from a desktop session, or under a virtual display (xvfb-run -a ...).";
        return false;
    }
}
