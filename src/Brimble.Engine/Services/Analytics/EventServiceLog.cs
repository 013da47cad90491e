namespace Brimble.Engine.Services;

/// <summary>
/// The event-analytics service's own lines in the game's log, as its start options allow: the
/// verbose ones (each batch kept, sent, retried) are diagnostic lines for the log file, the
/// informative ones reach the console too; warnings are always written. Safe from any thread.
/// No line of the service ever carries its API key.
/// </summary>
internal sealed class EventServiceLog
{
    public const string Prefix = "Analytics: ";

    private volatile EventAnalyticsOptions options = new();

    public EventAnalyticsOptions Options
    {
        get => options;
        set => options = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsVerbose => options is { LogEnabled: true, LogLevel: EventLogLevel.Verbose };

    public void Verbose(string message)
    {
        if (IsVerbose) Log.Diagnostic(Prefix + message);
    }

    public void Info(string message)
    {
        if (options is { LogEnabled: true, LogLevel: <= EventLogLevel.Info }) Log.Info(Prefix + message);
    }

    public void Warning(string message) => Log.Warning(Prefix + message);
}
