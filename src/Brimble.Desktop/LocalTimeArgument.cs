using System.Globalization;

namespace Brimble.Desktop;

/// <summary>
/// Reads a moment given on the command line in ISO 8601: a date ("2025-06-01"), a date and time
/// to the minute, second or fraction ("2025-06-01T09:30", a space in place of the T), local time
/// unless it ends with "Z" or an offset ("+02:00"). Nothing else is taken, so a date in a
/// country's own order is never misread.
/// </summary>
public static class LocalTimeArgument
{
    private static readonly string[] Formats =
    [
        "yyyy-MM-dd",
        "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK",
        "yyyy-MM-dd HH:mmK", "yyyy-MM-dd HH:mm:ssK", "yyyy-MM-dd HH:mm:ss.FFFFFFFK",
    ];

    /// <summary>The moment <paramref name="text"/> names, in the local time zone unless it gives its own.</summary>
    public static bool TryParse(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParseExact(text.Trim(), Formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out moment);
}
