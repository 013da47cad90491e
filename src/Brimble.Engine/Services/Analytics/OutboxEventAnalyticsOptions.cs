namespace Brimble.Engine.Services;

/// <summary>
/// Where <see cref="OutboxEventAnalytics"/> keeps its events and how it sends them. Values out
/// of range are replaced by the defaults, with a log line, when the service is made.
/// </summary>
public sealed record OutboxEventAnalyticsOptions
{
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultBatchSize = 50;
    public const int LargestBatchSize = 1000;
    public const int DefaultOutboxCap = 10_000;
    public const long DefaultEventsFileMaxBytes = 1024 * 1024;
    public const int DefaultEventsFilesKept = 3;

    /// <summary>The folder of the outbox and the events file (the game's data folder).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The http or https address batches are posted to; empty: sending is off.</summary>
    public string Url { get; init; } = "";

    /// <summary>Why sending is off whatever <see cref="Url"/> says (a run without network), for the log; null: sending follows the address.</summary>
    public string? SendingOff { get; init; }

    /// <summary>How long one post may take, from the request to the last byte of the answer.</summary>
    public TimeSpan RequestTimeout { get; init; } = DefaultRequestTimeout;

    /// <summary>The most events in one post.</summary>
    public int BatchSize { get; init; } = DefaultBatchSize;

    /// <summary>The most events the outbox keeps; beyond it the oldest are dropped.</summary>
    public int OutboxCap { get; init; } = DefaultOutboxCap;

    /// <summary>The size past which events.jsonl is rotated.</summary>
    public long EventsFileMaxBytes { get; init; } = DefaultEventsFileMaxBytes;

    /// <summary>How many rotated events files are kept beside the current one.</summary>
    public int EventsFilesKept { get; init; } = DefaultEventsFilesKept;

    /// <summary>How often the told events are written to the outbox and the events file: a killed game loses at most this much, and the write's own time.</summary>
    public TimeSpan WriteInterval { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>The pause before the first retry of a batch; the next ones grow from it.</summary>
    public TimeSpan RetryBaseDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The longest pause between retries (a Retry-After may ask for longer).</summary>
    public TimeSpan RetryMaxDelay { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How often an idle sender looks at the outbox for events it was not woken for (another game's, say).</summary>
    public TimeSpan IdleLook { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The most told events held in memory before they are written; beyond it the oldest are dropped.</summary>
    public int MaxQueued { get; init; } = 10_000;

    /// <summary>The clock of the events' times, the time limits and the pauses.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
