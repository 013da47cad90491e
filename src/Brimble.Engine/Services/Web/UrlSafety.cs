namespace Brimble.Engine.Services;

/// <summary>Which addresses the game may hand to a browser: absolute http or https ones, and nothing else.</summary>
public static class UrlSafety
{
    /// <summary>
    /// The address as an absolute http or https URI, or false when it is empty, relative, of
    /// another scheme (file, javascript, a custom handler), or carries characters a command line
    /// could misread (control characters, or a leading dash that a program could take for an option).
    /// </summary>
    public static bool TryGetOpenable(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        var trimmed = address.Trim();
        if (trimmed.StartsWith('-')) return false;
        foreach (char c in trimmed)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
