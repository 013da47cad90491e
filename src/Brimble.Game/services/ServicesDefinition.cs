using Brimble.Engine;
using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>
/// The settings of the outside services the game talks to, read once at start from
/// assets/services.json. A missing or broken file is logged and the built-in settings apply
/// (the remote configuration and the analytics then have no address: the in-game defaults are
/// used and no event is sent).
/// </summary>
public sealed class ServicesDefinition
{
    public const string Asset = "services";

    public RemoteConfigDefinition remoteConfig = new();

    /// <summary>The country lookup of the consent screen.</summary>
    public GeolocationDefinition geolocation = new();

    /// <summary>The event-analytics service: where its batches go, its API key, what it keeps.</summary>
    public AnalyticsDefinition analytics = new();

    /// <summary>The publisher's privacy-policy page, opened in the browser from the settings and the consent screen.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The game's store page, opened by a rating of more than three stars.</summary>
    public string storeUrl = "";

    /// <summary>The rewarded videos: their provider, ids and the game's own clip.</summary>
    public AdsDefinition ads = new();

    /// <summary>Reads the settings, or logs why they could not be read and gives the built-in ones.</summary>
    public static ServicesDefinition Read(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        try
        {
            var d = assets.ReadDefinition<ServicesDefinition>(Asset);
            d.remoteConfig ??= new RemoteConfigDefinition();
            d.geolocation ??= new GeolocationDefinition();
            d.analytics ??= new AnalyticsDefinition();
            d.analytics.url ??= "";
            d.analytics.apiKey ??= "";
            d.privacyPolicyUrl ??= "";
            d.storeUrl ??= "";
            d.ads = (d.ads ?? new AdsDefinition()).Checked();
            return d;
        }
        catch (AssetException e)
        {
            Log.Error($"Services: {e.Message} The remote configuration has no address; the in-game defaults apply.");
            return new ServicesDefinition();
        }
    }
}
