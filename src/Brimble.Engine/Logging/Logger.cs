namespace Brimble.Engine;

/// <summary>
/// Hands log entries at or above <see cref="MinimumLevel"/> to every attached sink.
/// Thread-safe: entries may be written and sinks attached or removed from any thread.
/// The game normally uses the process-wide instance through <see cref="Log"/>.
/// </summary>
public sealed class Logger
{
    private readonly Lock _gate = new();
    private readonly Func<DateTime> _clock;
    private ILogSink[] _sinks = [];
    private volatile LogLevel _minimumLevel = LogLevel.Info;

    public Logger()
        : this(static () => DateTime.Now)
    {
    }

    /// <param name="clock">Where timestamps come from (local time).</param>
    public Logger(Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <summary>Entries below this level are dropped before any sink sees them. Info at first.</summary>
    public LogLevel MinimumLevel
    {
        get => _minimumLevel;
        set => _minimumLevel = value;
    }

    public bool IsEnabled(LogLevel level) => level >= _minimumLevel;

    /// <summary>Attaches a sink; disposing the returned handle detaches it again.</summary>
    public IDisposable AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new Registration(this, sink);
    }

    public void Write(LogLevel level, string message) => Write(level, message, diagnostic: false);

    /// <param name="diagnostic">True for a diagnostic line: the log file keeps it, the console leaves it out.</param>
    public void Write(LogLevel level, string message, bool diagnostic)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        var entry = new LogEntry(_clock(), level, message ?? string.Empty, diagnostic);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception ex)
            {
                // A broken sink must not take the game down, nor fail on every line after.
                Remove(sink);
                ReportBrokenSink(sink, ex);
            }
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A diagnostic line at Info: kept in the log file, left off the console.</summary>
    public void Diagnostic(string message) => Write(LogLevel.Info, message, diagnostic: true);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{message}: {exception}");
    }

    private void Remove(ILogSink sink)
    {
        lock (_gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index < 0)
            {
                return;
            }

            var kept = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, kept, 0, index);
            Array.Copy(_sinks, index + 1, kept, index, _sinks.Length - index - 1);
            _sinks = kept;
        }
    }

    private static void ReportBrokenSink(ILogSink sink, Exception ex)
    {
        try
        {
            Console.Error.WriteLine($"Log sink {sink.GetType().Name} failed and was removed: {ex.Message}");
        }
        catch (IOException)
        {
            // Nowhere left to report to.
        }
    }

    private sealed class Registration(Logger owner, ILogSink sink) : IDisposable
    {
        private Logger? _owner = owner;

        public void Dispose() => Interlocked.Exchange(ref _owner, null)?.Remove(sink);
    }
}
