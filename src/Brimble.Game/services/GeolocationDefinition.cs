using Brimble.Engine;
using Brimble.Engine.Services;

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

    /// <summary>The limits of one lookup; a time limit out of range (above 0, at most 600 s) is logged and the default one applies.</summary>
    public WebGetLimits ToLimits()
    {
        var timeout = WebGetLimits.DefaultTimeout;
        if (timeoutSeconds > 0 && timeoutSeconds <= 600) timeout = TimeSpan.FromSeconds(timeoutSeconds);
        else Log.Error($"Services: geolocation.timeoutSeconds of {timeoutSeconds} is out of range (above 0, at most 600); using {timeout.TotalSeconds} s.");
        return new WebGetLimits { Timeout = timeout, MaxBytes = maxBytes };
    }
}
