/*
 * Runs the fake remote config through a held fetch, its failing outcomes and a throwing
 * continuation, and checks the tasks and state that game tests rely on. A test sets the outcome or
 * holds the fetch, calls FetchAsync, then reads Info and the values. Fetched values take effect
 * only after Activate; until then the defaults are read.
 */
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services;

/// <summary>The test double the game's tests stand on must behave like the real service.</summary>
public sealed class FakeRemoteConfigTests
{
    /// <summary>
    /// Real-time limit on waits, so a fetch that hangs fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Swallows the two ways a fetch may fail, so that the caller can inspect the ended task. A
    /// TimeoutException from WaitAsync is not caught and fails the test. The task is wrapped in
    /// another so that awaiting this method does not await, and rethrow from, the fetch itself.
    /// </summary>
    private static async Task<Task> Ended(Task fetch)
    {
        try { await fetch.WaitAsync(Bound); }
        catch (RemoteConfigFetchException) { }
        catch (OperationCanceledException) { }
        return fetch;
    }

    [Fact]
    public async Task A_held_fetch_stays_pending_until_released_and_then_brings_the_server_values()
    {
        using var config = new FakeRemoteConfig { HoldFetches = true };
        config.SetDefaults(new Dictionary<string, object> { ["chest"] = true, ["period"] = 5L });
        config.SetServerValues(new Dictionary<string, object> { ["chest"] = false, ["period"] = 12 });

        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
        // A call made while a fetch is pending joins it, which is why RequestCount is 1 at the
        // end.
        Assert.Same(fetch, config.FetchAsync(TimeSpan.Zero));
        Assert.True(config.GetValue("chest").AsBool);

        config.ReleaseHeldFetches();
        await fetch.WaitAsync(Bound);
        Assert.Equal(LastFetchStatus.Success, config.Info.LastFetchStatus);
        Assert.Equal(1, config.RequestCount);
        Assert.True(config.Activate());
        Assert.False(config.GetValue("chest").AsBool);
        Assert.Equal(12, config.GetValue("period").AsLong);
    }

    [Fact]
    public async Task Failing_throttling_and_cancelling_outcomes_end_the_task_and_set_the_state_as_the_real_service()
    {
        var clock = new ManualClock();
        using var config = new FakeRemoteConfig(clock) { Outcome = FakeFetchOutcome.Fail };
        config.SetDefaults(new Dictionary<string, object> { ["period"] = 5 });

        var failed = await Ended(config.FetchAsync(TimeSpan.Zero));
        Assert.True(failed.IsFaulted);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Error), (config.Info.LastFetchStatus, config.Info.LastFetchFailureReason));

        config.Outcome = FakeFetchOutcome.Cancel;
        var cancelled = await Ended(config.FetchAsync(TimeSpan.Zero));
        Assert.True(cancelled.IsCanceled);
        Assert.Equal((LastFetchStatus.Failure, FetchFailureReason.Unknown), (config.Info.LastFetchStatus, config.Info.LastFetchFailureReason));

        config.Outcome = FakeFetchOutcome.Throttle;
        config.ThrottleFor = TimeSpan.FromMinutes(2);
        var throttled = await Ended(config.FetchAsync(TimeSpan.Zero));
        Assert.True(throttled.IsFaulted);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(clock.GetUtcNow().AddMinutes(2), config.Info.ThrottledEndTime);

        config.Outcome = FakeFetchOutcome.Succeed;
        Assert.True(config.FetchAsync(TimeSpan.Zero).IsFaulted); // still throttled, not asked
        // The failed, cancelled and throttled fetches were counted; the one refused during the
        // throttle was not, although Outcome was already Succeed.
        Assert.Equal(3, config.RequestCount);
        Assert.Equal(5, config.GetValue("period").AsLong);
    }

    [Fact]
    public async Task A_continuation_that_throws_is_logged_on_the_frame_loop_and_does_not_stop_the_frame()
    {
        using var config = new FakeRemoteConfig { Outcome = FakeFetchOutcome.Fail };
        var scene = new Engine.Scene();
        Task? seen = null;

        var fetch = config.FetchAsync(TimeSpan.Zero);
        var delivered = fetch.ContinueOnFrameLoop(scene, t =>
        {
            // Recorded before the throw, so the test can tell that the handler ran.
            seen = t;
            throw new InvalidOperationException("a faulty handler");
        });
        await Ended(fetch);

        Assert.True(FrameLoop.StepUntil(scene, () => seen is not null));
        Assert.Same(fetch, seen);
        Assert.True(seen!.IsFaulted);
        // Completes without an exception, because awaiting it would otherwise rethrow the
        // handler's error here.
        await delivered.WaitAsync(Bound);
        scene.Step(1f / 60f); // the frame loop goes on
    }
}
