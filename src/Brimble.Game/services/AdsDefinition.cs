using System.Globalization;
using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The rewarded videos' settings (the "ads" object of services.json): which provider plays them,
/// the one app id (it fills both app-id fields of <see cref="AdMobMediation"/>), the ad unit of
/// every load, and how the game's own clip behaves: its length, how long a load takes, how often
/// a load finds a video, and the platforms and colour packs it shows. A value out of range is
/// replaced by its default with one log line (<see cref="Checked"/>).
/// </summary>
public sealed class AdsDefinition
{
    /// <summary>The game's own clip, drawn in the window (<see cref="LocalRewardedVideo"/>).</summary>
    public const string LocalProvider = "local";

    /// <summary>No videos: every load fails and every offer only asks again.</summary>
    public const string NoProvider = "none";

    public const float DefaultClipSeconds = 8f, MinClipSeconds = 3f, MaxClipSeconds = 60f;
    public const float DefaultLoadDelaySeconds = 1.5f, MaxLoadDelaySeconds = 30f;

    /// <summary>"local" or "none".</summary>
    public string provider = LocalProvider;

    /// <summary>The provider's app id.</summary>
    public string appId = "";

    /// <summary>The rewarded-video ad unit every load asks for.</summary>
    public string rewardedAdUnit = "";

    /// <summary>How long the clip plays before its reward is earned, in seconds.</summary>
    public float clipSeconds = DefaultClipSeconds;

    /// <summary>How long a load takes, in seconds (real seconds in the window, game time headless).</summary>
    public float loadDelaySeconds = DefaultLoadDelaySeconds;

    /// <summary>The share of loads that find a video in the window, 0 to 1.</summary>
    public float fillRate = 1f;

    /// <summary>The share of loads that find a video in a run without a window, 0 to 1.</summary>
    public float headlessFillRate = 1f;

    /// <summary>The catalogue platforms the clip shows, one per showing in turn.</summary>
    public List<string> clipPlatforms = new();

    /// <summary>The colour packs the clip is drawn in, one per showing in turn.</summary>
    public List<string> clipColorPacks = new();

    /// <summary>The provider named, "none" for anything but the two known names.</summary>
    public bool UsesLocalProvider => string.Equals(provider, LocalProvider, StringComparison.OrdinalIgnoreCase);

    /// <summary>This definition with every value in range: a missing or wrong one is replaced by its default, with a log line.</summary>
    public AdsDefinition Checked()
    {
        var d = new AdsDefinition
        {
            appId = appId?.Trim() ?? "",
            rewardedAdUnit = rewardedAdUnit?.Trim() ?? "",
            clipPlatforms = clipPlatforms?.Where(p => !string.IsNullOrWhiteSpace(p)).ToList() ?? new(),
            clipColorPacks = clipColorPacks?.Where(p => !string.IsNullOrWhiteSpace(p)).ToList() ?? new(),
        };
        string name = provider?.Trim() ?? "";
        if (string.Equals(name, LocalProvider, StringComparison.OrdinalIgnoreCase)) d.provider = LocalProvider;
        else if (string.Equals(name, NoProvider, StringComparison.OrdinalIgnoreCase)) d.provider = NoProvider;
        else
        {
            Log.Error($"Services: ads.provider \"{name}\" is neither \"{LocalProvider}\" nor \"{NoProvider}\"; the game plays without videos.");
            d.provider = NoProvider;
        }
        d.clipSeconds = InRange(clipSeconds, "clipSeconds", DefaultClipSeconds, MinClipSeconds, MaxClipSeconds);
        d.loadDelaySeconds = InRange(loadDelaySeconds, "loadDelaySeconds", DefaultLoadDelaySeconds, 0f, MaxLoadDelaySeconds);
        d.fillRate = InRange(fillRate, "fillRate", 1f, 0f, 1f);
        d.headlessFillRate = InRange(headlessFillRate, "headlessFillRate", 1f, 0f, 1f);
        return d;
    }

    private static float InRange(float value, string name, float fallback, float min, float max)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Services: ads.{0} of {1} is out of range ({2} to {3}); {4} is used.", name, value, min, max, fallback));
        return fallback;
    }
}
