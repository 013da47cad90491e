using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimble.Engine;
using Rl = Raylib_cs;

namespace Brimble.Desktop.Rendering;

/// <summary>
/// Brings raylib's own reports into the game's log, each as one line starting "raylib: ". Its
/// information lines while the window opens (the display, the driver and its OpenGL version, the
/// first resources) are diagnostics: the log file keeps them, the console does not; once the
/// window is open, raylib reports from warnings up only, so the textures and meshes every round
/// loads do not fill the file. Its warnings and errors reach the console as well,
/// except the warning raylib gives for every glyph taller than the font's line (accented
/// capitals, "ģ"), which is about nothing going wrong: such a glyph keeps its whole bitmap.
/// </summary>
internal static unsafe class RaylibLog
{
    public const string Prefix = "raylib: ";

    // Raylib's TraceLogLevel values, as the callback receives them.
    private const int RaylibInfo = (int)Rl.TraceLogLevel.Info;
    private const int RaylibWarning = (int)Rl.TraceLogLevel.Warning;

    private const int LineBytes = 1024;

    /// <summary>Routes raylib's reports from Info up into the log; call before the window opens.</summary>
    public static void Attach()
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Info);
        Rl.Raylib.SetTraceLogCallback(&OnReport);
    }

    /// <summary>From now on raylib reports warnings and errors only; call once the window is open.</summary>
    public static void WindowOpened() => Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);

    /// <summary>How a raylib report of <paramref name="raylibLevel"/> saying <paramref name="text"/> is logged: its level, and whether it is a diagnostic line.</summary>
    internal static (LogLevel Level, bool Diagnostic) Route(int raylibLevel, string text)
    {
        if (raylibLevel <= RaylibInfo) return (LogLevel.Info, true);
        if (raylibLevel == RaylibWarning)
            return IsTallGlyphNotice(text) ? (LogLevel.Warning, true) : (LogLevel.Warning, false);
        return (LogLevel.Error, false);
    }

    private static bool IsTallGlyphNotice(string text) =>
        text.StartsWith("FONT: ", StringComparison.Ordinal) && text.Contains("bigger than expected font size", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnReport(int raylibLevel, sbyte* format, sbyte* arguments)
    {
        try
        {
            string text = Format(format, arguments);
            var (level, diagnostic) = Route(raylibLevel, text);
            Log.Default.Write(level, Prefix + text, diagnostic);
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code; a report that cannot be read is dropped.
        }
    }

    /// <summary>The report with its arguments filled in by the C library's own formatter (raylib's formats are printf's).</summary>
    private static string Format(sbyte* format, sbyte* arguments)
    {
        byte* line = stackalloc byte[LineBytes];
        int written;
        if (OperatingSystem.IsWindows()) written = WindowsFormat(line, LineBytes, format, arguments);
        else if (OperatingSystem.IsMacOS()) written = MacFormat(line, LineBytes, format, arguments);
        else written = LinuxFormat(line, LineBytes, format, arguments);
        line[LineBytes - 1] = 0;
        return written < 0 ? "(a report that could not be formatted)" : Marshal.PtrToStringUTF8((nint)line) ?? "";
    }

    [DllImport("libc.so.6", EntryPoint = "vsnprintf")]
    private static extern int LinuxFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    [DllImport("libSystem.dylib", EntryPoint = "vsnprintf")]
    private static extern int MacFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);

    [DllImport("msvcrt", EntryPoint = "_vsnprintf")]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
