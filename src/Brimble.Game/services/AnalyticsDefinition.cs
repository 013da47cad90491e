using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// The event-analytics service's settings (the "analytics" object of services.json): where the
/// batches of events are posted, the API key they carry (<see cref="Analytics.FLURRY_API_KEY"/>),
/// and how much the outbox and events.jsonl keep. An empty address is allowed: sending is then
/// off, and the outbox and events.jsonl still fill.
/// </summary>
public sealed class AnalyticsDefinition
{
    /// <summary>The http or https address the batches are posted to.</summary>
    public string url = "";

    /// <summary>The service's API key: 20 capital letters and digits. Never shown in the log.</summary>
    public string apiKey = "";

    /// <summary>How long one post may take, in seconds (above 0, at most 600).</summary>
    public double timeoutSeconds = OutboxEventAnalyticsOptions.DefaultRequestTimeout.TotalSeconds;

    /// <summary>The most events in one post.</summary>
    public int batchSize = OutboxEventAnalyticsOptions.DefaultBatchSize;

    /// <summary>The most events the outbox keeps while they cannot be sent; beyond it the oldest go.</summary>
    public int outboxCap = OutboxEventAnalyticsOptions.DefaultOutboxCap;

    /// <summary>The size in bytes past which events.jsonl is rotated.</summary>
    public long eventsFileMaxBytes = OutboxEventAnalyticsOptions.DefaultEventsFileMaxBytes;

    /// <summary>How many rotated events files (events.1.jsonl, …) are kept.</summary>
    public int eventsFilesKept = OutboxEventAnalyticsOptions.DefaultEventsFilesKept;

    /// <summary>The service's settings for a game whose data folder is <paramref name="dataFolder"/>; a time limit out of range is logged and the default one used.</summary>
    public OutboxEventAnalyticsOptions ToOptions(string dataFolder)
    {
        var timeout = OutboxEventAnalyticsOptions.DefaultRequestTimeout;
        if (timeoutSeconds > 0 && timeoutSeconds <= 600) timeout = TimeSpan.FromSeconds(timeoutSeconds);
        else Log.Error($"Services: analytics.timeoutSeconds of {timeoutSeconds} is out of range (above 0, at most 600); using {timeout.TotalSeconds} s.");
        return new OutboxEventAnalyticsOptions
        {
            DataFolder = dataFolder,
            Url = url?.Trim() ?? "",
            RequestTimeout = timeout,
            BatchSize = batchSize,
            OutboxCap = outboxCap,
            EventsFileMaxBytes = eventsFileMaxBytes,
            EventsFilesKept = eventsFilesKept,
        };
    }
}
