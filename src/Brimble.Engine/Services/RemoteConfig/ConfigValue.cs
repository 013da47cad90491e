using System.Globalization;

namespace Brimble.Engine.Services;

/// <summary>
/// One configuration value, kept as text and read as the caller needs it. A value that was
/// never fetched nor given a default reads as empty text, false and 0.
/// </summary>
public readonly struct ConfigValue(string? text, ValueSource source)
{
    private readonly string? text = text;

    public ValueSource Source { get; } = source;

    public string AsString => text ?? "";

    /// <summary>True for "true" or "1" (any letter case, surrounding spaces ignored); false for anything else.</summary>
    public bool AsBool
    {
        get
        {
            var t = AsString.AsSpan().Trim();
            return t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.SequenceEqual("1");
        }
    }

    /// <summary>The decimal integer the text holds (optional sign); 0 for anything else, fractions and out-of-range numbers included.</summary>
    public long AsLong =>
        long.TryParse(AsString.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0;

    public override string ToString() => $"{AsString} ({Source})";

    /// <summary>The text form of a default given as an object: booleans as "true"/"false", numbers in invariant notation.</summary>
    internal static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
