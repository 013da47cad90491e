namespace Brimble.Engine;

/// <summary>
/// The game's log: one process-wide <see cref="Logger"/>. Lines are passed as written; the sinks
/// add the timestamp and level. Diagnostic lines (the game's fixed trace lines such as "RAYCAST")
/// go through <see cref="Diagnostic(string)"/>: the log file keeps them, the console leaves them out.
/// </summary>
public static class Log
{
    /// <summary>The process-wide logger every call below goes to.</summary>
    public static Logger Default { get; } = new();

    public static LogLevel MinimumLevel
    {
        get => Default.MinimumLevel;
        set => Default.MinimumLevel = value;
    }

    public static bool IsEnabled(LogLevel level) => Default.IsEnabled(level);

    /// <summary>Attaches a sink; disposing the returned handle detaches it again.</summary>
    public static IDisposable AddSink(ILogSink sink) => Default.AddSink(sink);

    public static void Write(LogLevel level, string message) => Default.Write(level, message);

    public static void Debug(string message) => Default.Debug(message);

    /// <summary>A diagnostic line at Info: kept in the log file, left off the console.</summary>
    public static void Diagnostic(string message) => Default.Diagnostic(message);

    /// <summary>A diagnostic line at <paramref name="level"/>: kept in the log file, left off the console.</summary>
    public static void Diagnostic(LogLevel level, string message) => Default.Write(level, message, diagnostic: true);

    public static void Info(string message) => Default.Info(message);

    public static void Warning(string message) => Default.Warning(message);

    public static void Error(string message) => Default.Error(message);

    public static void Error(string message, Exception exception) => Default.Error(message, exception);
}
