namespace Brimble.Engine;

/// <summary>
/// Keeps the entries it receives in memory, for tests. Tests may run in parallel and share
/// the process-wide log, so a capture also sees other tests' lines: look only for lines the
/// test itself caused, identified by something unique to it (its temporary path, a marker).
/// </summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];
    private IDisposable? _registration;

    /// <summary>Starts capturing the process-wide log until disposed.</summary>
    public static CaptureLogSink Attach() => Attach(Log.Default);

    /// <summary>Starts capturing the given logger until disposed.</summary>
    public static CaptureLogSink Attach(Logger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var sink = new CaptureLogSink();
        sink._registration = logger.AddSink(sink);
        return sink;
    }

    /// <summary>A snapshot of everything captured so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>The captured entries whose message contains <paramref name="fragment"/> (ordinal).</summary>
    public IReadOnlyList<LogEntry> Matching(string fragment)
    {
        lock (_gate)
        {
            return [.. _entries.Where(e => e.Message.Contains(fragment, StringComparison.Ordinal))];
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
        }
    }

    public void Dispose() => Interlocked.Exchange(ref _registration, null)?.Dispose();
}
