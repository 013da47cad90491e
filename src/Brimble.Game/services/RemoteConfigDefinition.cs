using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// Where the remote configuration is served and how long a fetch may take (the "remoteConfig"
/// object of services.json). An empty address is allowed: remote configuration is then off and
/// the game plays on its in-game defaults.
/// </summary>
public sealed class RemoteConfigDefinition
{
    /// <summary>The http or https address answering one flat JSON object of keys and values.</summary>
    public string url = "";

    /// <summary>How long one fetch may take, in seconds (above 0, at most 600).</summary>
    public double timeoutSeconds = HttpRemoteConfigOptions.DefaultTimeout.TotalSeconds;

    /// <summary>The largest answer accepted, in bytes.</summary>
    public int maxBytes = HttpRemoteConfigOptions.DefaultMaxBytes;

    /// <summary>The client's settings; a timeout out of range is replaced by the default, with a log line.</summary>
    public HttpRemoteConfigOptions ToOptions()
    {
        var timeout = HttpRemoteConfigOptions.DefaultTimeout;
        if (timeoutSeconds > 0 && timeoutSeconds <= 600) timeout = TimeSpan.FromSeconds(timeoutSeconds);
        else Log.Error($"Services: remoteConfig.timeoutSeconds of {timeoutSeconds} is out of range (above 0, at most 600); using {timeout.TotalSeconds} s.");
        return new HttpRemoteConfigOptions { Url = url?.Trim() ?? "", Timeout = timeout, MaxBytes = maxBytes };
    }
}
