namespace Brimble.Engine.Services;

/// <summary>
/// A remote configuration without a network, for tests: the "server" holds
/// <see cref="SetServerValues"/> and answers as <see cref="Outcome"/> says. Defaults, activation,
/// the cache expiration, throttles and the fetch state behave as in the real service, and the
/// fetch task completes on a worker thread, as a real answer would. With
/// <see cref="HoldFetches"/> set, a fetch stays pending until <see cref="ReleaseHeldFetches"/>.
/// </summary>
public sealed class FakeRemoteConfig(TimeProvider? clock = null) : RemoteConfigService(clock)
{
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string> serverValues = new Dictionary<string, string>(StringComparer.Ordinal);
    private TaskCompletionSource release = NewRelease();
    private int requestCount;

    /// <summary>How the fetches that reach the fake server end.</summary>
    public FakeFetchOutcome Outcome { get; set; } = FakeFetchOutcome.Succeed;

    /// <summary>How long a <see cref="FakeFetchOutcome.Throttle"/> answer asks to wait.</summary>
    public TimeSpan ThrottleFor { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// When set, a request waits for <see cref="ReleaseHeldFetches"/> before it is answered.
    /// Setting it closes a fresh gate; a release opens that gate for every request, including one
    /// whose worker only reaches the gate after the release.
    /// </summary>
    public bool HoldFetches
    {
        get;
        set
        {
            lock (gate)
            {
                if (value && !field) release = NewRelease();
                field = value;
            }
        }
    }

    /// <summary>What the dependency check answers (on a worker thread, as a device's check would).</summary>
    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    /// <summary>How many fetches reached the fake server (cache hits and throttled fetches do not).</summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    public override Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = Dependencies;
        return Task.Run(() => answer);
    }

    /// <summary>The values the next successful fetch brings, in their text form.</summary>
    public void SetServerValues(IDictionary<string, object> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (ConfigValue.TextOf(value) is { } text) map[key] = text;
        lock (gate) serverValues = map;
    }

    /// <summary>Lets every held request go on to its answer.</summary>
    public void ReleaseHeldFetches()
    {
        TaskCompletionSource held;
        lock (gate) held = release;
        held.TrySetResult();
    }

    private protected override async Task<FetchAnswer> RequestAsync(CancellationToken cancellationToken)
    {
        Interlocked.Increment(ref requestCount);
        if (HoldFetches)
        {
            Task held;
            lock (gate) held = release.Task;
            await held.WaitAsync(cancellationToken).ConfigureAwait(false);
        }

        switch (Outcome)
        {
            case FakeFetchOutcome.Fail:
                return FetchAnswer.Failed("the fake service was told to fail");
            case FakeFetchOutcome.Throttle:
                return FetchAnswer.Throttled(Clock.GetUtcNow() + ThrottleFor, "the fake service was told to throttle");
            case FakeFetchOutcome.Cancel:
                throw new OperationCanceledException("the fake service was told to cancel");
            default:
                lock (gate) return FetchAnswer.Success(serverValues);
        }
    }

    private static TaskCompletionSource NewRelease() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
