namespace Brimble.Engine.Services;

/// <summary>
/// The remote-configuration service: in-game defaults, a fetch of the current values with a
/// cache expiration, activation of what was fetched, the state of the last fetch and typed reads.
/// Reads see the activated values over the defaults; a fetch alone changes no read.
/// Nothing here throws on a failed fetch: the returned task faults instead, with a
/// <see cref="RemoteConfigFetchException"/>. Continue on the frame loop with
/// <see cref="FrameLoopTasks.ContinueOnFrameLoop(Task, Scene, Action{Task})"/>.
/// </summary>
public interface IRemoteConfig
{
    RemoteConfigInfo Info { get; }

    /// <summary>True when remote configuration is off (no service is set up): there is nothing to fetch and the defaults are the values.</summary>
    bool IsOff => false;

    /// <summary>
    /// Checks, and where it can fixes, what the service needs on the device; the task answers
    /// with the outcome. A service over plain HTTP needs nothing and answers
    /// <see cref="DependencyStatus.Available"/> at once. The task never faults.
    /// </summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Replaces the in-game defaults; values are taken in their text form (booleans as "true"/"false").</summary>
    void SetDefaults(IDictionary<string, object> defaults);

    /// <summary>
    /// Fetches the current values. Within <paramref name="cacheExpiration"/> of the last successful
    /// fetch that fetch is reused and nothing is sent; zero always asks the service (which may
    /// throttle). While the service's throttle lasts, the fetch fails at once as throttled. A fetch
    /// asked for while another is on its way joins it. The task completes on success and faults
    /// (or is cancelled) otherwise; it never throws on the caller's thread.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values current. True when there were fetched values not yet activated.</summary>
    bool Activate();

    /// <inheritdoc cref="Activate"/>
    Task<bool> ActivateAsync();

    /// <summary>The current value of <paramref name="key"/>: activated, else default, else static (empty).</summary>
    ConfigValue GetValue(string key);
}
