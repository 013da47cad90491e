namespace Brimble.Engine.Services;

/// <summary>How the event-analytics service runs, given at its start.</summary>
/// <param name="CrashReporting">An unhandled exception is kept as one more event before the program ends.</param>
/// <param name="LogEnabled">The service writes its own lines to the game's log.</param>
/// <param name="LogLevel">The least serious of the service's own lines that reach the log.</param>
public sealed record EventAnalyticsOptions(bool CrashReporting = false, bool LogEnabled = false, EventLogLevel LogLevel = EventLogLevel.Info);

/// <summary>How much of its own work the event-analytics service tells the log, from everything to failures only.</summary>
public enum EventLogLevel
{
    /// <summary>Every batch kept, sent and retried.</summary>
    Verbose,
    /// <summary>Start-up, sending off, drops and failures.</summary>
    Info,
    /// <summary>Drops and failures only.</summary>
    Warning,
}
