namespace Brimble.Desktop.Rendering;

/// <summary>
/// Whether the game window can be opened at all, checked before raylib tries: raylib does not
/// survive a display it cannot use (it crashes instead of failing). On Linux the window is drawn
/// through X11 (on a Wayland desktop through XWayland, which sets DISPLAY), so DISPLAY must name
/// an X server that answers and offers an OpenGL 3.3 core context. The answer is worked out once
/// per process.
/// </summary>
public static class DisplayCheck
{
    private static readonly Lazy<(bool Available, string Reason)> answer = new(() =>
    {
        bool available = IsAvailable(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), X11GlProbe.CanOpenWindow, out string reason);
        return (available, reason);
    });

    /// <summary>
    /// Starts working out the answer on a thread of its own, while the launch does other things
    /// (the data folder, the log, the settings): the window's opening then finds it ready, or
    /// waits for it. Nothing else of the process touches the display until the window opens.
    /// </summary>
    public static void AskAhead()
    {
        if (answer.IsValueCreated) return;
        new Thread(() => _ = answer.Value) { IsBackground = true, Name = "Display check" }.Start();
    }

    /// <summary>False, with a plain reason for the player, when no window can be opened here.</summary>
    public static bool IsAvailable(out string reason)
    {
        reason = answer.Value.Reason;
        return answer.Value.Available;
    }

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="needsX11">Whether the window is drawn through X11 (Linux and the BSDs), and so needs DISPLAY.</param>
    /// <param name="askServer">Asks the X server of the DISPLAY given whether a window can be made there.</param>
    internal static bool IsAvailable(Func<string, string?> environment, bool needsX11, AskServer askServer, out string reason)
    {
        reason = "";
        if (!needsX11) return true;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            string wayland = string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set, and the window needs X11 (on Wayland, XWayland sets DISPLAY)";
            reason = $"No display to open a window on: {wayland}. Run from a desktop session, or under a virtual display (xvfb-run -a ...).";
            return false;
        }
        return askServer(display.Trim(), out reason);
    }

    /// <summary>Whether a window can be opened on the X server <paramref name="display"/>; otherwise false with the reason.</summary>
    internal delegate bool AskServer(string display, out string reason);
}
