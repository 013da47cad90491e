/*
 * Checks what control calls on one Tween handle do to its value, its state flags and its
 * callbacks. Linear builds a tween from 0 to 10 on the shared box, Logged makes the callbacks
 * append their names to log, and Step moves time by hand. With the default one-second run the
 * expected value is ten times the seconds played. xUnit creates the class anew for each test case,
 * so manager, box and log start fresh.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class TweenControlTests
{
    private readonly TweenManager m = new();
    private readonly FloatBox box = new();
    private readonly List<string> log = [];

    /// <summary>
    /// The ease is set because the default is out-quad, which would show 7.5 and not 5 at half
    /// time.
    /// </summary>
    private Tween Linear(float end = 10f, float duration = 1f) => box.To(m, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// OnUpdate is left out on purpose of the log, so the expected lists don't depend on how many
    /// frames a test runs.
    /// </summary>
    private Tween Logged(Tween t) => t
        .OnStart(() => log.Add("start"))
        .OnStepComplete(() => log.Add("step"))
        .OnComplete(() => log.Add("complete"))
        .OnRewind(() => log.Add("rewind"))
        .OnKill(() => log.Add("kill"));

    [Fact]
    public void Callbacks_come_in_order_over_a_run()
    {
        int updates = 0;
        Logged(Linear()).SetDelay(0.5f).SetLoops(2).OnUpdate(() => updates++);
        // Half of the delay has passed, and not even OnStart may fire yet.
        m.Step(0.25f);
        Assert.Empty(log);
        m.Step(0.25f); // the delay is over: the tween starts at its start value
        Assert.Equal(["start"], log);
        Assert.Equal(1, updates);
        // Eight quarter seconds make 2 s, which is both loops. The last loop end fires step, then
        // complete, then kill, since auto-kill is on unless switched off.
        m.Step(0.25f, 8);
        Assert.Equal(["start", "step", "step", "complete", "kill"], log);
        Assert.Equal(9, updates);
    }

    [Fact]
    public void Pause_and_play()
    {
        Tween t = Linear();
        m.Step(0.25f);
        t.Pause();
        // A full second goes by while paused, yet the value stays at the 2.5 reached after the
        // first quarter second.
        m.Step(0.25f, 4);
        Assert.Equal(2.5f, box.Value, 4);
        Assert.False(t.IsPlaying);
        t.Play();
        m.Step(0.25f);
        Assert.Equal(5f, box.Value, 4);
    }

    [Fact]
    public void Restart_replays_the_delay_unless_told_not_to()
    {
        // Without SetAutoKill(false) the handle would be dead after the run, and Restart would do
        // nothing.
        Tween t = Linear().SetDelay(0.5f).SetAutoKill(false);
        m.Step(0.5f, 4);
        Assert.True(t.IsComplete);
        t.Restart();
        Assert.Equal(0f, box.Value);
        // This half second is used up by the replayed delay, so movement shows only in the next
        // step.
        m.Step(0.5f);
        Assert.Equal(0f, box.Value);
        m.Step(0.5f);
        Assert.Equal(5f, box.Value, 4);
        t.Restart(includeDelay: false);
        m.Step(0.5f);
        Assert.Equal(5f, box.Value, 4);
    }

    [Fact]
    public void Restart_keeps_the_start_value_read_on_the_first_play()
    {
        Tween t = Linear().SetAutoKill(false);
        m.Step(1f);
        // If Restart read the start value again, half time would give 30 (between 50 and 10) in
        // place of 5.
        box.Value = 50f;
        t.Restart();
        Assert.Equal(0f, box.Value);
        m.Step(0.5f);
        Assert.Equal(5f, box.Value, 4);
    }

    [Fact]
    public void Playing_backwards_reaches_the_start_fires_OnRewind_and_keeps_the_tween()
    {
        Tween t = Logged(Linear()).SetAutoKill(false);
        m.Step(1f);
        Assert.Equal(["start", "step", "complete"], log);
        t.PlayBackwards();
        Assert.True(t.IsBackwards);
        m.Step(0.25f);
        Assert.Equal(7.5f, box.Value, 4);
        Assert.False(t.IsComplete);
        m.Step(0.25f, 3);
        Assert.Equal(0f, box.Value);
        Assert.Equal(["start", "step", "complete", "rewind"], log);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);
        // More frames at the start position must not fire OnRewind a second time.
        m.Step(0.25f, 4);
        Assert.Single(log, "rewind");
        t.PlayForward();
        m.Step(0.5f);
        Assert.Equal(5f, box.Value, 4);
        // Setting off again from the start counts as a new start, hence two entries.
        Assert.Equal(2, log.Count(e => e == "start"));
    }

    [Fact]
    public void Playing_backwards_from_the_middle_takes_the_time_played()
    {
        Tween t = Linear();
        m.Step(0.25f, 2);
        // Half a second was played, so the way back takes two quarter-second steps: 5, 2.5, 0.
        t.PlayBackwards();
        m.Step(0.25f);
        Assert.Equal(2.5f, box.Value, 4);
        m.Step(0.25f);
        Assert.Equal(0f, box.Value);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Rewind_goes_to_the_start_paused_and_fires_OnRewind_only_if_it_moved()
    {
        Tween t = Logged(Linear());
        m.Step(0.5f);
        t.Rewind();
        Assert.Equal(0f, box.Value);
        Assert.False(t.IsPlaying);
        // Already at the start, so this call adds no second "rewind" to the log.
        t.Rewind();
        Assert.Equal(["start", "rewind"], log);
        m.Step(0.5f);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void Complete_jumps_to_the_end_once()
    {
        Tween t = Logged(Linear()).SetAutoKill(false).SetDelay(2f);
        // Called with the 2 s delay still untouched: the jump skips it but still fires OnStart.
        // Auto-kill is off, so the second call meets a live tween and not a dead handle.
        t.Complete();
        t.Complete();
        Assert.Equal(10f, box.Value);
        Assert.True(t.IsComplete);
        Assert.Equal(["start", "step", "complete"], log);
        m.Step(0.5f);
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Completing_a_tween_that_loops_for_ever_ends_it_at_its_end_values()
    {
        Tween t = Logged(Linear()).SetLoops(-1, LoopType.Yoyo);
        m.Step(0.5f, 3); // in the way back
        // One loop end was passed at 1 s, which logged the first "step". Completing adds just one
        // more and lands on 10, although a yoyo's second loop would finish at 0.
        t.Complete();
        Assert.Equal(10f, box.Value);
        Assert.False(t.IsActive);
        Assert.Equal(["start", "step", "step", "complete", "kill"], log);
    }

    [Theory]
    [InlineData(true, 10f, 1)]
    [InlineData(false, 5f, 0)]
    public void Kill_with_or_without_completing(bool complete, float value, int completions)
    {
        int completed = 0, killed = 0;
        Tween t = Linear().OnComplete(() => completed++).OnKill(() => killed++);
        m.Step(0.5f);
        t.Kill(complete);
        // A frame after the kill shows that the value stays put and that OnKill doesn't run again.
        m.Step(0.5f);
        Assert.Equal((value, completions, 1), (box.Value, completed, killed));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Goto_moves_silently()
    {
        Tween t = Logged(Linear()).SetAutoKill(false);
        // No frame has run yet, so Goto itself has to take the start value 0 before it can place
        // the tween at 2.5.
        t.Goto(0.25f);
        Assert.Equal(2.5f, box.Value, 4);
        Assert.False(t.IsPlaying);
        t.Goto(1f);
        Assert.True(t.IsComplete);
        Assert.Empty(log);
        // Playing goes on from the position set: 0.5 + 0.25 = 0.75 s.
        t.Goto(0.5f, andPlay: true);
        m.Step(0.25f);
        Assert.Equal(7.5f, box.Value, 4);
        Assert.Equal(0.75f, t.Elapsed, 4);
    }

    [Fact]
    public void An_OnComplete_that_restarts_the_tween_keeps_it_alive()
    {
        int runs = 0;
        // Declared before the lambda that captures it. The variable holds the real handle by the
        // time a step runs the callback.
        Tween t = default;
        // Completions one and two restart the tween. The third doesn't, so auto-kill then ends it.
        t = Linear().OnComplete(() => { if (++runs < 3) t.Restart(); });
        m.Step(0.5f, 10);
        Assert.Equal(3, runs);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_dead_handle_does_nothing_and_says_so()
    {
        Tween t = Linear();
        t.Kill();
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        Assert.Equal(0f, t.Duration);
        // Each call on the dead handle must still return something to chain on, without throwing
        // or reviving the tween.
        t.SetEase(Ease.InBack).SetLoops(3).OnComplete(() => log.Add("x")).Restart().PlayBackwards();
        t.Complete();
        t.Kill(true);
        m.Step(1f);
        Assert.Empty(log);
        Assert.Equal(0f, box.Value);
        // A default handle never belonged to a tween and has to behave like a dead one.
        Assert.False(default(Tween).IsActive);
        default(Tween).Restart();
    }
}
