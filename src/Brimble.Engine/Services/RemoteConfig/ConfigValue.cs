using System.Globalization;

namespace Brimble.Engine.Services;

/// <summary>
/// One configuration value, kept as text and read as the caller needs it. A value that was
/// never fetched nor given a default reads as empty text, false and 0. The lenient reads
/// (<see cref="AsBool"/>, <see cref="AsLong"/>) turn anything they cannot read into false or 0;
/// the strict ones (<see cref="TryAsBool"/>, <see cref="TryAsLong"/>) say so instead, for a
/// caller that must tell a wrong value from a real false or 0.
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

    /// <summary>
    /// True with the switch the text holds when it is "true" or "false" (any letter case) or "1"
    /// or "0", surrounding spaces ignored; false for anything else ("yes", "2", "NaN", empty text).
    /// </summary>
    public bool TryAsBool(out bool value)
    {
        var t = AsString.AsSpan().Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase) || t.SequenceEqual("1"))
        {
            value = true;
            return true;
        }
        value = false;
        return t.Equals("false", StringComparison.OrdinalIgnoreCase) || t.SequenceEqual("0");
    }

    /// <summary>True with the number when the text is a 64-bit decimal integer (optional sign, surrounding spaces ignored); false for fractions, exponents, other text and numbers out of range.</summary>
    public bool TryAsLong(out long value) =>
        long.TryParse(AsString.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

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
