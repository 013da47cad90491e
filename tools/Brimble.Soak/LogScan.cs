namespace Brimble.Soak;

/// <summary>
/// What the game's log says went wrong: its error lines, the lines of exceptions (a type ending in
/// "Exception", or a stack frame), its warnings, and the lines that tell of a file found damaged.
/// </summary>
internal sealed class LogScan
{
    private static readonly string[] DamageWords = ["damaged", "moved it aside", "kept aside", "refused", "could not be read", "unreadable"];

    public List<string> Errors { get; } = new();
    public List<string> Exceptions { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<string> Damage { get; } = new();

    public void Add(string line)
    {
        if (line.Contains(" ERROR ", StringComparison.Ordinal)) Errors.Add(line);
        if (line.Contains("Exception", StringComparison.Ordinal) || line.TrimStart().StartsWith("at ", StringComparison.Ordinal) && line.StartsWith("   ", StringComparison.Ordinal))
            Exceptions.Add(line);
        if (line.Contains(" WARN ", StringComparison.Ordinal)) Warnings.Add(line);
        if (DamageWords.Any(w => line.Contains(w, StringComparison.OrdinalIgnoreCase))) Damage.Add(line);
    }

    /// <summary>The log file's lines from byte <paramref name="offset"/> on (a run's own part of a shared file); none when there is no file.</summary>
    public static LogScan OfFile(string path, long offset = 0)
    {
        var scan = new LogScan();
        if (!File.Exists(path)) return scan;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (offset > stream.Length) offset = 0; // the log rolled over to a new file
        stream.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) scan.Add(line);
        return scan;
    }

    public static long LengthOf(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;
}
