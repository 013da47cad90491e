namespace Brimble.Game;

/// <summary>
/// Where the consent screen asks for the device's country (the "geolocation" object of
/// services.json): a GET answered by one JSON object with a "countryCode" member (ISO 3166-1
/// alpha-2). An empty address counts as a network error: no consent screen, the menu starts.
/// </summary>
public sealed class GeolocationDefinition
{
    /// <summary>The http or https address of the lookup.</summary>
    public string url = "";

    /// <summary>How long the lookup may take, in seconds; reaching it counts as a network error.</summary>
    public double timeoutSeconds = 4;

    /// <summary>The largest answer read, in bytes; a longer one counts as a failed lookup.</summary>
    public int maxBytes = 16384;
}
