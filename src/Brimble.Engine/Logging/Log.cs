namespace Brimble.Engine;

/// <summary>
/// The game's log: one process-wide <see cref="Logger"/>. Diagnostic lines such as "RAYCAST"
/// are passed as written; the sinks add the timestamp and level.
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

    public static void Info(string message) => Default.Info(message);

    public static void Warning(string message) => Default.Warning(message);

    public static void Error(string message) => Default.Error(message);

    public static void Error(string message, Exception exception) => Default.Error(message, exception);
}
