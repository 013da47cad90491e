using System.Globalization;

namespace Brimble.Engine;

/// <summary>
/// One line of the log: when it was written, how serious it is and what it says. A
/// <see cref="Diagnostic"/> line (the game's fixed trace lines such as "RAYCAST", raylib's own
/// reports) is kept in the log file and left off the console, which shows the game's own
/// information, warnings and errors.
/// </summary>
public readonly record struct LogEntry(DateTime Timestamp, LogLevel Level, string Message, bool Diagnostic = false)
{
    /// <summary>The level as written in the log file: DEBUG, INFO, WARN or ERROR.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => level.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// The entry as one line of plain text: local timestamp, level, message. The message is
    /// written as it stands except that line breaks inside it (stack traces) become " | ", so
    /// that every entry stays on exactly one line.
    /// </summary>
    public string FormatLine() =>
        string.Concat(
            Timestamp.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
            " ",
            LevelName(Level),
            " ",
            OneLine(Message));

    private static string OneLine(string message)
    {
        if (message.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return message;
        }

        return message.Replace("\r\n", " | ", StringComparison.Ordinal)
            .Replace('\r', '\n')
            .Replace("\n", " | ", StringComparison.Ordinal);
    }
}
