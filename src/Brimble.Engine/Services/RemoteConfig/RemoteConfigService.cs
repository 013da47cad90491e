/*
 * Keeps configuration values in three layers: defaults, the last fetched set and the activated set
 * that reads prefer. FetchAsync answers from the cache or the throttle when it can, and otherwise
 * starts RunFetchAsync on a worker, which calls RequestAsync and records the end under the gate.
 * Fetched values stay invisible to GetValue until Activate is called. The maps are replaced whole
 * and not edited in place, so the gate is held only for short lookups and swaps, not during a
 * request.
 */
namespace Brimble.Engine.Services;

/// <summary>
/// The bookkeeping every remote-configuration service shares: defaults, fetched and activated
/// values, the cache expiration, the throttle, and the state of the last fetch. A concrete
/// service only answers one request (<see cref="RequestAsync"/>), always off the caller's
/// thread. All state is guarded by one lock, so reads on the frame loop are safe while a fetch
/// completes on a worker thread.
/// </summary>
public abstract class RemoteConfigService : IRemoteConfig, IDisposable
{
    private readonly object gate = new();
    private readonly CancellationTokenSource lifetime = new();
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> active = new Dictionary<string, string>(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string>? fetched;
    /// <summary>
    /// Means something only once fetched is set; it stops a second Activate from reporting the same
    /// values as new.
    /// </summary>
    private bool fetchedIsActive;
    private DateTimeOffset? lastSuccess;
    private DateTimeOffset? throttledUntil;
    private LastFetchStatus status = LastFetchStatus.NoFetchYet;
    private FetchFailureReason failureReason = FetchFailureReason.Unknown;
    /// <summary>
    /// Set and cleared only under the gate; non-null from the start of a fetch until its end is
    /// recorded.
    /// </summary>
    private Task? inFlight;
    private bool disposed;

    private protected RemoteConfigService(TimeProvider? clock)
    {
        Clock = clock ?? TimeProvider.System;
    }

    /// <summary>The clock of fetch times, cache expiration and throttles.</summary>
    protected TimeProvider Clock { get; }

    public RemoteConfigInfo Info
    {
        get
        {
            lock (gate) return new RemoteConfigInfo(status, failureReason, throttledUntil, lastSuccess);
        }
    }

    /// <summary>An HTTP service needs nothing on the device: available at once.</summary>
    public virtual Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetDefaults(IDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var skipped = new List<string>();
        foreach (var (key, value) in defaults)
        {
            string? text = ConfigValue.TextOf(value);
            if (text is null) skipped.Add(key);
            else map[key] = text;
        }
        if (skipped.Count > 0)
            Log.Warning($"Remote config: no default registered for {string.Join(", ", skipped)} (the value was null).");
        // The new map replaces the old one, so a default missing from this call is gone
        // afterwards.
        lock (gate) this.defaults = map;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (gate)
        {
            if (disposed)
                return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Unknown, "The remote configuration has been shut down."));
            // A joining caller's cacheExpiration is not looked at; it shares the running request's
            // result or fault.
            if (inFlight is not null) return inFlight;

            var now = Clock.GetUtcNow();
            // With a success at 10:00 and an expiration of one hour, 10:59 reuses it and 11:00
            // asks again. If the clock was set back before the success, the age would be negative
            // and pass as fresh, so now >= at sends a request instead.
            if (lastSuccess is { } at && cacheExpiration > TimeSpan.Zero && now >= at && now - at < cacheExpiration)
            {
                status = LastFetchStatus.Success;
                failureReason = FetchFailureReason.Unknown;
                return Task.CompletedTask;
            }

            // Tested after the cache, so a fresh enough success is still reused during a throttle.
            // At exactly the end time a request is sent.
            if (throttledUntil is { } until && now < until)
            {
                status = LastFetchStatus.Failure;
                failureReason = FetchFailureReason.Throttled;
                string line = $"Remote config: fetch throttled by the service until {until:u}; no request sent.";
                Log.Warning(line);
                return Task.FromException(new RemoteConfigFetchException(FetchFailureReason.Throttled, line, until));
            }

            status = LastFetchStatus.Pending;
            failureReason = FetchFailureReason.Unknown;
            var token = lifetime.Token;
            // CancellationToken.None makes sure RunFetchAsync starts even if Dispose cancels
            // first; otherwise inFlight and Pending would never be cleared. The worker needs the
            // gate to clear inFlight, so it cannot do so before the assignment below.
            var task = Task.Run(() => RunFetchAsync(token), CancellationToken.None);
            inFlight = task;
            return task;
        }
    }

    public bool Activate()
    {
        lock (gate)
        {
            if (fetched is null || fetchedIsActive) return false;
            active = fetched;
            fetchedIsActive = true;
            return true;
        }
    }

    public Task<bool> ActivateAsync() => Task.FromResult(Activate());

    public ConfigValue GetValue(string key)
    {
        // Answered before the lookups because a dictionary throws on a null key.
        if (string.IsNullOrEmpty(key)) return new ConfigValue(null, ValueSource.Static);
        lock (gate)
        {
            // Presence decides, not content: an activated empty text still hides the default.
            if (active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.Default);
        }
        return new ConfigValue(null, ValueSource.Static);
    }

    /// <summary>Stops a fetch on its way (its task is cancelled) and refuses further fetches.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        // Cancelled before the resources go, so a request that breaks on a disposed client ends as
        // cancelled, not as an error. The gate is already released because Cancel may run
        // callbacks on this thread.
        lifetime.Cancel();
        DisposeResources();
        GC.SuppressFinalize(this);
    }

    /// <summary>Asks the service once. Runs on a worker thread; cancellation means the fetch was called off.</summary>
    private protected abstract Task<FetchAnswer> RequestAsync(CancellationToken cancellationToken);

    private protected virtual void DisposeResources()
    {
    }

    private async Task RunFetchAsync(CancellationToken token)
    {
        FetchAnswer? answer;
        try
        {
            answer = await RequestAsync(token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException || token.IsCancellationRequested)
        {
            answer = null;
        }
        catch (Exception e)
        {
            // Turned into an answer so that the code below still clears inFlight; otherwise later
            // calls would keep joining this faulted task.
            answer = FetchAnswer.Failed($"unexpected error ({e.GetType().Name}: {e.Message})");
        }

        if (answer is null || token.IsCancellationRequested)
        {
            // Called off (the service is shutting down, or the request was cancelled): whatever the
            // request ended with, the fetch is cancelled and brings nothing.
            lock (gate)
            {
                inFlight = null;
                status = LastFetchStatus.Failure;
                failureReason = FetchFailureReason.Unknown;
            }
            Log.Info("Remote config: fetch cancelled.");
            // Thrown from an async method, this type leaves the task cancelled, not faulted.
            throw new OperationCanceledException("The remote configuration fetch was cancelled.", token);
        }

        RemoteConfigFetchException? failure = null;
        string line;
        lock (gate)
        {
            // Cleared together with the status change, so no caller finds Pending without a fetch
            // to join.
            inFlight = null;
            var now = Clock.GetUtcNow();
            if (answer.Values is { } values)
            {
                fetched = values;
                fetchedIsActive = false;
                lastSuccess = now;
                throttledUntil = null;
                status = LastFetchStatus.Success;
                failureReason = FetchFailureReason.Unknown;
                line = $"Remote config: fetched {values.Count} values.";
            }
            else if (answer.ThrottledUntil is { } until)
            {
                throttledUntil = until;
                status = LastFetchStatus.Failure;
                failureReason = FetchFailureReason.Throttled;
                line = $"Remote config: fetch throttled by the service until {until:u} ({answer.Error}); defaults or the last activated values apply.";
                failure = new RemoteConfigFetchException(FetchFailureReason.Throttled, line, until);
            }
            else
            {
                // The fetched values and lastSuccess stay, so earlier values can still be
                // activated and a later call within its expiration succeeds from the cache.
                status = LastFetchStatus.Failure;
                failureReason = FetchFailureReason.Error;
                line = $"Remote config: fetch failed: {answer.Error}; defaults or the last activated values apply.";
                failure = new RemoteConfigFetchException(FetchFailureReason.Error, line);
            }
        }

        if (failure is not null)
        {
            Log.Warning(line);
            throw failure;
        }
        Log.Info(line);
    }
}
