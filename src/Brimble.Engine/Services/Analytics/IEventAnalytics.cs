namespace Brimble.Engine.Services;

/// <summary>
/// The event-analytics service as the game sees it, shaped like an analytics SDK: started once
/// with the game's API key and its options, then told named events, each with text parameters.
/// Telling an event is cheap, never waits for a disk or the network and never fails the caller;
/// what the service does with it (keep, send, drop) it says in the log, never showing the key.
/// </summary>
public interface IEventAnalytics
{
    /// <summary>Starts the service for <paramref name="apiKey"/>; called once, before the events that matter.</summary>
    void Start(string apiKey, EventAnalyticsOptions options);

    /// <summary>Tells one event with its parameters (each a name and a text value).</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
