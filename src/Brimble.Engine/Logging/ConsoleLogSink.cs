namespace Brimble.Engine;

/// <summary>
/// Writes entries to the console, one line each: Debug and Info to standard output, Warning
/// and Error to standard error. Diagnostic entries are left out (the log file has them).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <summary>Writes to the process console (whatever Console.Out and Console.Error are at the time).</summary>
    public ConsoleLogSink()
    {
    }

    /// <summary>Writes to the given writers instead of the console.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        _out = output;
        _error = error;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Diagnostic)
        {
            return;
        }

        var writer = entry.Level >= LogLevel.Warning ? _error ?? Console.Error : _out ?? Console.Out;
        string line = entry.FormatLine();
        lock (_gate)
        {
            try
            {
                writer.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed console (e.g. a broken pipe) is no reason to stop the game.
            }
        }
    }
}
