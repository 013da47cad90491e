namespace Brimble.Engine.Services;

/// <summary>
/// The event-analytics service of a game run without one (tools, tests of other things, a run
/// that keeps nothing): it starts with one diagnostic line and lets every event go. Nothing is
/// written or sent, no thread is started, and the key is never looked at.
/// </summary>
public sealed class OfflineEventAnalytics : IEventAnalytics
{
    /// <summary>Events told since the start (for a look at what reached the service).</summary>
    public int Told { get; private set; }

    public void Start(string apiKey, EventAnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Log.Diagnostic(EventServiceLog.Prefix + "no event service in this run; the events reach the log only.");
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        Told++;
    }
}
