using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using System.Text.Json;
using Polly;
using Polly.Retry;

namespace Brimble.Engine.Services;

/// <summary>
/// Sends the outbox's events on a background task, oldest first, in batches of at most
/// <see cref="OutboxEventAnalyticsOptions.BatchSize"/>: each batch is one POST of
/// <c>{"events":[…]}</c> (the events' own JSON objects) with the API key in the
/// <see cref="ApiKeyHeader"/> header. The batch leaves the outbox only after a 2xx answer. A 5xx,
/// 408 or 429 answer, a time-out and a network error are tried again with growing, jittered
/// pauses (after the answer's Retry-After when it gives one), for as long as it takes. Another
/// 4xx refuses the batch: it is dropped with one warning, and the next batch goes. A 401 or 403
/// refuses the key, and so every batch alike: sending stops for the run with one warning and
/// the events stay in the outbox for a key that works. Nothing here waits on the frame thread.
/// </summary>
internal sealed class EventSender : IDisposable
{
    /// <summary>The request header that carries the API key.</summary>
    public const string ApiKeyHeader = "X-Api-Key";

    /// <summary>The longest Retry-After obeyed; a later one is cut to this.</summary>
    public static readonly TimeSpan LongestRetryAfter = TimeSpan.FromHours(1);

    /// <summary>The largest answer read (and dropped) after a batch.</summary>
    private const int AnswerMaxBytes = 64 * 1024;

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly EventOutbox outbox;
    private readonly Uri address;
    private readonly string shown;
    private readonly KeyValuePair<string, string>[] headers;
    private readonly OutboxEventAnalyticsOptions options;
    private readonly EventServiceLog log;
    private readonly HttpClient client;
    private readonly ResiliencePipeline<PostResult> pipeline;
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();
    private Task? running;
    private bool failing;
    private int sentBatches;

    public EventSender(EventOutbox outbox, Uri address, string apiKey, OutboxEventAnalyticsOptions options, EventServiceLog log)
    {
        this.outbox = outbox;
        this.address = address;
        this.options = options;
        this.log = log;
        shown = HttpFetch.Shown(address);
        headers = [new(ApiKeyHeader, apiKey)];
        client = HttpFetch.CreateClient(options.RequestTimeout, "application/json");
        pipeline = new ResiliencePipelineBuilder<PostResult> { TimeProvider = options.Clock }
            .AddRetry(new RetryStrategyOptions<PostResult>
            {
                ShouldHandle = static args => ValueTask.FromResult(args.Outcome.Exception is { } e
                    ? e is not OperationCanceledException
                    : args.Outcome.Result.Verdict == PostVerdict.Retry),
                MaxRetryAttempts = int.MaxValue,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
                Delay = options.RetryBaseDelay,
                MaxDelay = options.RetryMaxDelay,
                DelayGenerator = static args => ValueTask.FromResult(args.Outcome.Result.RetryAfter),
                OnRetry = args =>
                {
                    Failed(args.Outcome.Exception?.Message ?? args.Outcome.Result.Problem, args.RetryDelay);
                    return default;
                },
            })
            .Build();
    }

    /// <summary>Batches the server took (2xx) since the start.</summary>
    public int SentBatches => Volatile.Read(ref sentBatches);

    /// <summary>False once a refused key has stopped the sending, or after disposal.</summary>
    public bool IsRunning => running is { IsCompleted: false };

    public void Start() => running ??= Task.Run(() => RunAsync(stop.Token));

    /// <summary>New events are in the outbox: send them without waiting for the next look.</summary>
    public void Wake()
    {
        try
        {
            if (wake.CurrentCount == 0) wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Woken already.
        }
        catch (ObjectDisposedException)
        {
            // Stopped.
        }
    }

    /// <summary>Stops sending: a request under way is abandoned (its batch stays in the outbox).</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        try
        {
            running?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop's own faults are logged inside it.
        }
        client.Dispose();
    }

    private async Task RunAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                var batch = outbox.Oldest(options.BatchSize);
                if (batch.Count == 0)
                {
                    await wake.WaitAsync(options.IdleLook, token).ConfigureAwait(false);
                    continue;
                }
                byte[] body = Body(batch, out int kept);
                var result = kept == 0
                    ? new PostResult(PostVerdict.Refused, 0, "none of its events is readable JSON", null)
                    : await pipeline.ExecuteAsync(static (state, ct) => new ValueTask<PostResult>(state.self.PostAsync(state.body, ct)), (self: this, body), token).ConfigureAwait(false);
                if (!Settle(batch, result)) return;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopped; what was not sent stays in the outbox.
        }
        catch (Exception e)
        {
            Log.Error(EventServiceLog.Prefix + "sending stopped on an unexpected error; the events stay in the outbox for the next run", e);
        }
    }

    /// <summary>Acts on the end of one batch; false when sending stops for the run.</summary>
    private bool Settle(List<OutboxEntry> batch, PostResult result)
    {
        switch (result.Verdict)
        {
            case PostVerdict.Delivered:
                Interlocked.Increment(ref sentBatches);
                if (failing) Log.Info($"{EventServiceLog.Prefix}sending to {shown} works again.");
                failing = false;
                if (!outbox.Remove(batch, out string problem))
                    log.Warning($"{shown} took {batch.Count} event(s), but they could not be removed from the outbox ({problem}); they may be sent again (each carries its own id).");
                log.Verbose($"sent {batch.Count} event(s) to {shown} ({result.Status}); {outbox.Count} wait in the outbox.");
                return true;
            case PostVerdict.KeyRefused:
                log.Warning($"{shown} refused the API key ({result.Problem}); sending is off for this run and the {outbox.Count} event(s) stay in the outbox.");
                return false;
            default:
                log.Warning($"{shown} refused a batch of {batch.Count} event(s) ({result.Problem}); the batch is dropped.");
                if (!outbox.Remove(batch, out string removeProblem))
                {
                    log.Warning($"the refused batch could not be removed from the outbox ({removeProblem}); sending stops for this run.");
                    return false;
                }
                return true;
        }
    }

    private void Failed(string problem, TimeSpan pause)
    {
        string wait = pause.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture);
        if (!failing)
            Log.Info($"{EventServiceLog.Prefix}cannot send events now ({problem}); they wait in the outbox and sending is tried again with growing pauses.");
        failing = true;
        log.Verbose($"sending failed ({problem}); trying again in {wait} s.");
    }

    private async Task<PostResult> PostAsync(byte[] body, CancellationToken token)
    {
        var outcome = await HttpFetch.PostAsync(client, address, body, "application/json", headers, options.RequestTimeout, AnswerMaxBytes, options.Clock, token).ConfigureAwait(false);
        return Judge(outcome);
    }

    private PostResult Judge(HttpFetchOutcome outcome)
    {
        int status = outcome.Status;
        if (status is >= 200 and <= 299 && outcome.Kind is HttpFetchKind.Answered or HttpFetchKind.TooLarge)
            return new PostResult(PostVerdict.Delivered, status, "", null);
        if (outcome.Kind != HttpFetchKind.Answered)
            return new PostResult(PostVerdict.Retry, status, outcome.Problem, null);
        return status switch
        {
            (int)HttpStatusCode.Unauthorized or (int)HttpStatusCode.Forbidden => new PostResult(PostVerdict.KeyRefused, status, outcome.Problem, null),
            (int)HttpStatusCode.RequestTimeout => new PostResult(PostVerdict.Retry, status, outcome.Problem, null),
            (int)HttpStatusCode.TooManyRequests or (int)HttpStatusCode.ServiceUnavailable => new PostResult(PostVerdict.Retry, status, outcome.Problem, RetryAfter(outcome)),
            >= 400 and <= 499 => new PostResult(PostVerdict.Refused, status, outcome.Problem, null),
            _ => new PostResult(PostVerdict.Retry, status, outcome.Problem, null),
        };
    }

    /// <summary>The pause an answer asks for (seconds or a date), at most <see cref="LongestRetryAfter"/>; null when it asks none.</summary>
    private TimeSpan? RetryAfter(HttpFetchOutcome outcome)
    {
        var retry = outcome.RetryAfter;
        TimeSpan? wait = retry?.Delta ?? (retry?.Date is { } date ? date - options.Clock.GetUtcNow() : null);
        if (wait is not { } w) return null;
        if (w < TimeSpan.Zero) w = TimeSpan.Zero;
        return w > LongestRetryAfter ? LongestRetryAfter : w;
    }

    /// <summary>The batch as one JSON object; an event whose stored text is not a JSON object is left out (counted in <paramref name="kept"/>).</summary>
    private byte[] Body(List<OutboxEntry> batch, out int kept)
    {
        kept = 0;
        var buffer = new MemoryStream(256 * batch.Count);
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteStartArray("events");
            foreach (var entry in batch)
            {
                if (!IsJsonObject(entry.Json))
                {
                    log.Warning($"an event in the outbox is not a JSON object (entry {entry.Seq}); it is left out of the batch and dropped with it.");
                    continue;
                }
                w.WriteRawValue(entry.Json, skipInputValidation: true);
                kept++;
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static bool IsJsonObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>How a batch ended; the default, Retry, is also the end of an unforeseen fault.</summary>
    private enum PostVerdict { Retry, Delivered, Refused, KeyRefused }

    private readonly record struct PostResult(PostVerdict Verdict, int Status, string Problem, TimeSpan? RetryAfter);
}
