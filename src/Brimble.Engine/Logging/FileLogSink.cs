using System.Text;

namespace Brimble.Engine;

/// <summary>
/// Appends entries to a plain-text file, one line each, flushed line by line so a crash
/// keeps everything logged before it. If the file cannot be opened or written, the sink
/// says so once on the fallback writer (the console's error stream) and drops further entries:
/// logging never stops the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>A log file larger than this at opening is moved to "&lt;path&gt;.old" first.</summary>
    public const long DefaultRollBytes = 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly TextWriter? _fallback;
    private StreamWriter? _writer;
    private bool _failed;
    private bool _disposed;

    public FileLogSink(string path)
        : this(path, DefaultRollBytes, null)
    {
    }

    /// <param name="path">The log file; its folder must exist.</param>
    /// <param name="rollBytes">An existing file above this size is kept as "&lt;path&gt;.old" and a new one started.</param>
    /// <param name="fallback">Where the one failure notice goes; the console's error stream when null.</param>
    public FileLogSink(string path, long rollBytes, TextWriter? fallback)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _fallback = fallback;
        try
        {
            RollIfLarge(path, rollBytes);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail("cannot be opened", ex);
        }
    }

    public string Path { get; }

    /// <summary>True once the file could not be opened or written; the sink then drops entries.</summary>
    public bool IsFailed
    {
        get
        {
            lock (_gate)
            {
                return _failed;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        string line = entry.FormatLine();
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail("cannot be written", ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            var writer = _writer;
            _writer = null;
            try
            {
                writer?.Dispose();
            }
            catch (IOException)
            {
                // Whatever could not be written has already been reported.
            }
        }
    }

    private static void RollIfLarge(string path, long rollBytes)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > rollBytes)
        {
            File.Move(path, path + ".old", overwrite: true);
        }
    }

    private void Fail(string what, Exception ex)
    {
        var writer = _writer;
        _writer = null;
        _failed = true;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The file is already being given up on.
        }

        try
        {
            (_fallback ?? Console.Error).WriteLine($"Log file {Path} {what} ({ex.Message}); logging to the file stops, the game carries on.");
        }
        catch (IOException)
        {
            // Nowhere left to report to.
        }
    }
}
