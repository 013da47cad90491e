/*
 * Checks how the static EventManager adds, removes and raises handlers. Each test subscribes
 * handlers, most of which write to a local log, raises an event through its CallOn method and
 * compares the log with the expected order. The events are static and outlive a test, so the
 * constructor and Dispose both clear them; xUnit builds a new instance for each test.
 */
namespace Brimble.Game.Tests.core;

[Collection(GameCollection.Name)]
public sealed class EventManagerTests : IDisposable
{
    public EventManagerTests() => EventManager.ClearAll();
    public void Dispose() => EventManager.ClearAll();

    /// <summary>Stands in for a ball: subscribes two handlers and drops both on round complete.</summary>
    private sealed class FakeBall(List<string> log, string name)
    {
        public void Subscribe()
        {
            EventManager.OnPlay += OnPlay;
            EventManager.OnRoundComplete += OnRoundComplete;
        }

        public void OnPlay() => log.Add($"{name}.play");

        /// <summary>
        /// Drops both subscriptions while OnRoundComplete is still being raised, so the handler
        /// changes the very list that is being run.
        /// </summary>
        public void OnRoundComplete()
        {
            log.Add($"{name}.round");
            EventManager.OnRoundComplete -= OnRoundComplete;
            EventManager.OnPlay -= OnPlay;
        }
    }

    [Fact]
    public void Raising_with_no_subscriber_does_nothing()
    {
        EventManager.CallOnPlay();
        EventManager.CallOnRoundComplete();
        EventManager.CallOnLevelComplete();
        EventManager.CallOnBonusLevelComplete();
        EventManager.CallOnNextLevel();
        EventManager.CallOnUnlockedAllSkins();
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_balls_leave_on_round_complete()
    {
        var log = new List<string>();
        // One handler subscribes before the balls and one after, so a neighbour skipped when a
        // ball removes itself would show in the log.
        EventManager.OnRoundComplete += () => log.Add("platform");
        var balls = Enumerable.Range(1, 3).Select(i => new FakeBall(log, $"ball{i}")).ToList();
        balls.ForEach(b => b.Subscribe());
        EventManager.OnRoundComplete += () => log.Add("late");

        EventManager.CallOnRoundComplete();
        Assert.Equal(new[] { "platform", "ball1.round", "ball2.round", "ball3.round", "late" }, log);

        log.Clear();
        // The balls left during the first raise, so only the two outer handlers answer now, and
        // OnPlay has no subscriber left.
        EventManager.CallOnRoundComplete();
        EventManager.CallOnPlay();
        Assert.Equal(new[] { "platform", "late" }, log);
    }

    [Fact]
    public void A_raise_works_on_the_list_as_it_was_when_it_began()
    {
        var log = new List<string>();
        void Added() => log.Add("added");
        void First()
        {
            log.Add("first");
            // Both changes count only from the next raise: Second still runs in this one and Added
            // does not.
            EventManager.OnNextLevel += Added;
            EventManager.OnNextLevel -= Second;
        }
        void Second() => log.Add("second");
        EventManager.OnNextLevel += First;
        EventManager.OnNextLevel += Second;

        EventManager.CallOnNextLevel();
        Assert.Equal(new[] { "first", "second" }, log);
        log.Clear();
        // The list is now First, Added. First has to go before the second raise, or it would log
        // again and subscribe Added once more.
        EventManager.OnNextLevel -= First;
        EventManager.CallOnNextLevel();
        Assert.Equal(new[] { "added" }, log);
    }

    [Fact]
    public void A_double_subscription_runs_twice_and_one_removal_takes_away_the_last_one()
    {
        var log = new List<string>();
        void A() => log.Add("a");
        void B() => log.Add("b");
        EventManager.OnLevelComplete += A;
        EventManager.OnLevelComplete += B;
        EventManager.OnLevelComplete += A;
        EventManager.CallOnLevelComplete();
        Assert.Equal(new[] { "a", "b", "a" }, log);

        log.Clear();
        EventManager.OnLevelComplete -= A;   // the last A goes
        EventManager.OnLevelComplete -= Never; // never added: no change
        EventManager.CallOnLevelComplete();
        Assert.Equal(new[] { "a", "b" }, log);

        static void Never() { }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_still_run()
    {
        var log = new List<string>();
        // The throwing handler subscribes first, so "after" can reach the log only if the raise
        // carries on past the exception.
        EventManager.OnBonusLevelComplete += () => throw new InvalidOperationException("broken screen");
        EventManager.OnBonusLevelComplete += () => log.Add("after");
        EventManager.CallOnBonusLevelComplete();
        Assert.Equal(new[] { "after" }, log);
    }
}
