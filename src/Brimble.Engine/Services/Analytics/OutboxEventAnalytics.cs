using System.Collections.Concurrent;

namespace Brimble.Engine.Services;

/// <summary>
/// The event-analytics service of the desktop game. Telling an event
/// (<see cref="LogEvent"/>) only stamps it (an id of its own, the run's id, the time) and queues
/// it in memory: no disk, no network, no lock a writer holds. A thread of the service's own
/// writes what was told every <see cref="OutboxEventAnalyticsOptions.WriteInterval"/>, in small
/// batches, first to the outbox (<see cref="EventOutbox.DefaultFileName"/>, one committed
/// transaction a batch) and then to <see cref="EventsFileName"/> (one JSON object a line, rotated
/// by size), both in the data folder: a killed game loses at most the events of its last write
/// interval, and a game that cannot send loses none (up to the outbox's cap, past which the oldest
/// go, with one log line). Once <see cref="Start"/> has a well-formed API key (20 capital letters
/// and digits) and the options an http(s) address, an <see cref="EventSender"/> posts the outbox
/// in batches in the background; without them sending is off, said in one line, and the files
/// still fill. The key is never written to the log. The writer and the sender never touch the
/// game's scene or its random draws, so a seeded run repeats with them as without. Dispose writes
/// what is still queued and stops both.
/// </summary>
public sealed class OutboxEventAnalytics : IEventAnalytics, IDisposable
{
    /// <summary>The events file's name in the data folder.</summary>
    public const string EventsFileName = "events.jsonl";

    /// <summary>The event kept for an unhandled exception while crash reporting is on.</summary>
    public const string CrashEventName = "Crash";

    /// <summary>The most events written to the outbox in one transaction.</summary>
    private const int WriteBatch = 100;

    private readonly OutboxEventAnalyticsOptions options;
    private readonly EventServiceLog log = new();
    private readonly EventOutbox outbox;
    private readonly EventLinesFile eventsFile;
    private readonly ConcurrentQueue<AnalyticsEvent> told = new();
    private readonly Lock writeGate = new();
    private readonly Lock startGate = new();
    private readonly List<PendingEvent> unstored = new();
    private readonly List<PendingEvent> batch = new(WriteBatch);
    private readonly ManualResetEventSlim stopping = new();
    private readonly Thread writer;
    private EventSender? sender;
    private int queued;
    private int droppedUnwritten;
    private long droppedByCap;
    private bool started;
    private bool crashReporting;
    private bool outboxFailing;
    private volatile bool closed;

    public OutboxEventAnalytics(OutboxEventAnalyticsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataFolder);
        this.options = Sanitised(options);
        RunId = Guid.CreateVersion7(this.options.Clock.GetUtcNow());
        outbox = new EventOutbox(Path.Combine(options.DataFolder, EventOutbox.DefaultFileName), this.options.OutboxCap);
        eventsFile = new EventLinesFile(Path.Combine(options.DataFolder, EventsFileName), this.options.EventsFileMaxBytes, this.options.EventsFilesKept);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Analytics outbox writer" };
        writer.Start();
    }

    /// <summary>The id every event of this run carries.</summary>
    public Guid RunId { get; }

    public string OutboxPath => outbox.Path;

    public string EventsPath => eventsFile.Path;

    /// <summary>The events in the outbox, written and not yet sent.</summary>
    public int Waiting => outbox.Count;

    /// <summary>True while a sender posts the outbox (a start with an address and a well-formed key, and no refused key since).</summary>
    public bool IsSending => sender is { IsRunning: true };

    /// <summary>Batches the server took since the start.</summary>
    public int SentBatches => sender?.SentBatches ?? 0;

    /// <summary>True when <paramref name="apiKey"/> has the service's form: 20 capital letters (A to Z) and digits.</summary>
    public static bool IsWellFormedKey(string? apiKey)
    {
        if (apiKey is not { Length: 20 }) return false;
        foreach (char c in apiKey)
            if (c is not (>= 'A' and <= 'Z' or >= '0' and <= '9')) return false;
        return true;
    }

    public void Start(string apiKey, EventAnalyticsOptions startOptions)
    {
        ArgumentNullException.ThrowIfNull(startOptions);
        lock (startGate)
        {
            if (started)
            {
                log.Warning("the event service was started already; this start changes nothing.");
                return;
            }
            started = true;
            log.Options = startOptions;
            if (startOptions.CrashReporting && !closed)
            {
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                crashReporting = true;
            }
            log.Verbose($"the event service started (crash reporting {OnOff(startOptions.CrashReporting)}, its log {(startOptions.LogEnabled ? "on at " + startOptions.LogLevel.ToString().ToLowerInvariant() : "off")}); " +
                     $"{outbox.Count} event(s) wait in the outbox {outbox.Path}; every event also goes to {eventsFile.Path}.");
            StartSending(apiKey);
        }
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        if (closed) return;
        var copy = new KeyValuePair<string, string>[parameters.Count];
        int i = 0;
        foreach (var (key, value) in parameters)
        {
            if (i == copy.Length) break;
            copy[i++] = new KeyValuePair<string, string>(key, value ?? "");
        }
        if (i < copy.Length) Array.Resize(ref copy, i);
        var now = options.Clock.GetUtcNow();
        told.Enqueue(new AnalyticsEvent(Guid.CreateVersion7(now), RunId, now, eventName, copy));
        if (Interlocked.Increment(ref queued) > options.MaxQueued && told.TryDequeue(out _))
        {
            // The writer has fallen far behind (a stalled disk): the oldest unwritten event goes.
            Interlocked.Decrement(ref queued);
            Interlocked.Increment(ref droppedUnwritten);
        }
    }

    /// <summary>
    /// Keeps <paramref name="exception"/> as a <see cref="CrashEventName"/> event (its type and
    /// first message line) and writes everything told so far at once, on this thread: for the
    /// last moments of a program that stops on an error. Does nothing unless crash reporting is on.
    /// </summary>
    public void ReportCrash(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!crashReporting || closed) return;
        string message = exception.Message;
        int lineEnd = message.AsSpan().IndexOfAny('\r', '\n');
        if (lineEnd >= 0) message = message[..lineEnd];
        LogEvent(CrashEventName, new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["type"] = exception.GetType().FullName ?? exception.GetType().Name,
            ["message"] = message,
        });
        Flush();
    }

    /// <summary>Writes every event told so far to the outbox and the events file before returning.</summary>
    public void Flush()
    {
        if (!closed) WritePending();
    }

    /// <summary>Stops sending, writes what is still queued, and closes the files.</summary>
    public void Dispose()
    {
        if (!Close()) return;
        WritePending();
        Finish();
    }

    /// <summary>Stops as a killed game would: what was not written yet is lost; what was written stays.</summary>
    internal void Abandon()
    {
        if (Close()) Finish();
    }

    private bool Close()
    {
        lock (startGate)
        {
            if (closed) return false;
            closed = true;
            if (crashReporting) AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        }
        sender?.Dispose();
        stopping.Set();
        writer.Join();
        return true;
    }

    private void Finish()
    {
        lock (writeGate)
        {
            int lost = Volatile.Read(ref queued) + unstored.Count;
            if (droppedByCap > 0 || droppedUnwritten > 0 || (lost > 0 && outbox.IsPersistent))
                log.Warning($"closing with {droppedByCap} event(s) dropped by the outbox's cap, {droppedUnwritten} dropped unwritten and {lost} not written this run.");
            outbox.Dispose();
        }
        stopping.Dispose();
    }

    private void StartSending(string? apiKey)
    {
        if (options.SendingOff is { } off)
        {
            Log.Info($"{EventServiceLog.Prefix}sending is off: {off}; the events stay in the outbox and events.jsonl.");
            return;
        }
        if (string.IsNullOrWhiteSpace(options.Url))
        {
            Log.Info(EventServiceLog.Prefix + "sending is off: no address is set (analytics.url in services.json); the events stay in the outbox and events.jsonl.");
            return;
        }
        string? problem = HttpFetch.CheckAddress(options.Url, out var address);
        if (problem is not null || address is null)
        {
            log.Warning($"sending is off: {problem ?? "no address"}; the events stay in the outbox and events.jsonl.");
            return;
        }
        if (!IsWellFormedKey(apiKey))
        {
            string why = string.IsNullOrEmpty(apiKey) ? "no API key is set" : "the API key is not 20 capital letters and digits";
            log.Warning($"sending is off: {why} (analytics.apiKey in services.json); the events stay in the outbox and events.jsonl.");
            return;
        }
        if (!outbox.IsPersistent) return; // said when the outbox failed to open
        sender = new EventSender(outbox, address, apiKey!, options, log);
        log.Info($"sending batches of up to {options.BatchSize} event(s) to {HttpFetch.Shown(address)}, the API key in the {EventSender.ApiKeyHeader} header.");
        sender.Start();
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception) ReportCrash(exception);
    }

    private void WriteLoop()
    {
        try
        {
            while (!stopping.Wait(options.WriteInterval)) WritePending();
        }
        catch (Exception e)
        {
            Log.Error(EventServiceLog.Prefix + "the outbox writer stopped on an unexpected error; events told from now on are written only when the game closes", e);
        }
    }

    /// <summary>Writes the told events in batches: outbox first, then the events file; a batch the outbox cannot take waits for the next write.</summary>
    private void WritePending()
    {
        lock (writeGate)
        {
            while (true)
            {
                batch.Clear();
                batch.AddRange(unstored);
                unstored.Clear();
                while (batch.Count < WriteBatch && told.TryDequeue(out var e))
                {
                    Interlocked.Decrement(ref queued);
                    batch.Add(new PendingEvent(e, e.ToJson()));
                }
                if (batch.Count == 0) return;

                bool stored = Store();
                WriteEventsFile();
                if (!stored)
                {
                    Keep();
                    return;
                }
                sender?.Wake();
            }
        }
    }

    /// <summary>Adds the batch to the outbox; false when the outbox is there but the write failed.</summary>
    private bool Store()
    {
        if (!outbox.IsPersistent) return true;
        var rows = new (Guid, byte[])[batch.Count];
        for (int i = 0; i < batch.Count; i++) rows[i] = (batch[i].Event.Id, batch[i].Json);
        if (outbox.Add(rows, out string problem) is not int dropped)
        {
            if (!outboxFailing)
                log.Warning($"could not write {batch.Count} event(s) to the outbox {outbox.Path} ({problem}); they are kept in memory and written at the next try.");
            outboxFailing = true;
            return false;
        }
        if (outboxFailing) Log.Info($"{EventServiceLog.Prefix}writing to the outbox {outbox.Path} works again.");
        outboxFailing = false;
        if (dropped > 0)
        {
            if (droppedByCap == 0)
                log.Warning($"the outbox holds its cap of {outbox.Cap} events; the oldest are dropped to make room ({dropped} now; later drops of this run are counted when the game closes).");
            droppedByCap += dropped;
        }
        log.Verbose($"wrote {batch.Count} event(s) to the outbox; {outbox.Count} wait there.");
        return true;
    }

    /// <summary>Writes the batch's events that are not in the events file yet.</summary>
    private void WriteEventsFile()
    {
        var lines = new List<byte[]>(batch.Count);
        for (int i = 0; i < batch.Count; i++)
        {
            if (batch[i].InEventsFile) continue;
            lines.Add(batch[i].Json);
            batch[i] = batch[i] with { InEventsFile = true };
        }
        eventsFile.Append(lines);
    }

    /// <summary>Holds a batch the outbox refused for the next write, within the in-memory limit.</summary>
    private void Keep()
    {
        int over = batch.Count - options.MaxQueued;
        if (over > 0)
        {
            batch.RemoveRange(0, over);
            droppedUnwritten += over;
        }
        unstored.AddRange(batch);
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private static OutboxEventAnalyticsOptions Sanitised(OutboxEventAnalyticsOptions o)
    {
        var d = new OutboxEventAnalyticsOptions { DataFolder = o.DataFolder };
        var r = o;
        if (o.RequestTimeout <= TimeSpan.Zero || o.RequestTimeout > HttpFetch.LongestTimeout) r = Replaced(r with { RequestTimeout = d.RequestTimeout }, "request time limit", o.RequestTimeout, d.RequestTimeout);
        if (o.BatchSize is < 1 or > OutboxEventAnalyticsOptions.LargestBatchSize) r = Replaced(r with { BatchSize = d.BatchSize }, "batch size", o.BatchSize, d.BatchSize);
        if (o.OutboxCap < 1) r = Replaced(r with { OutboxCap = d.OutboxCap }, "outbox cap", o.OutboxCap, d.OutboxCap);
        if (o.EventsFileMaxBytes < 1) r = Replaced(r with { EventsFileMaxBytes = d.EventsFileMaxBytes }, "events file size", o.EventsFileMaxBytes, d.EventsFileMaxBytes);
        if (o.EventsFilesKept < 0) r = Replaced(r with { EventsFilesKept = d.EventsFilesKept }, "count of rotated events files", o.EventsFilesKept, d.EventsFilesKept);
        if (o.WriteInterval <= TimeSpan.Zero || o.WriteInterval > TimeSpan.FromSeconds(10)) r = Replaced(r with { WriteInterval = d.WriteInterval }, "write interval", o.WriteInterval, d.WriteInterval);
        if (o.RetryBaseDelay <= TimeSpan.Zero || o.RetryBaseDelay > TimeSpan.FromDays(1)) r = Replaced(r with { RetryBaseDelay = d.RetryBaseDelay }, "first retry pause", o.RetryBaseDelay, d.RetryBaseDelay);
        if (o.RetryMaxDelay < r.RetryBaseDelay || o.RetryMaxDelay > TimeSpan.FromDays(1)) r = Replaced(r with { RetryMaxDelay = d.RetryMaxDelay }, "longest retry pause", o.RetryMaxDelay, d.RetryMaxDelay);
        if (o.IdleLook <= TimeSpan.Zero) r = Replaced(r with { IdleLook = d.IdleLook }, "idle look", o.IdleLook, d.IdleLook);
        if (o.MaxQueued < 1) r = Replaced(r with { MaxQueued = d.MaxQueued }, "in-memory limit", o.MaxQueued, d.MaxQueued);
        return r.Clock is null ? r with { Clock = TimeProvider.System } : r;
    }

    private static OutboxEventAnalyticsOptions Replaced<T>(OutboxEventAnalyticsOptions fixedOptions, string what, T given, T used)
    {
        Log.Warning($"{EventServiceLog.Prefix}the {what} {given} is out of range; using {used}.");
        return fixedOptions;
    }

    /// <summary>A told event on its way to the files, with its JSON object and whether the events file has it yet.</summary>
    private readonly record struct PendingEvent(AnalyticsEvent Event, byte[] Json, bool InEventsFile = false);
}
