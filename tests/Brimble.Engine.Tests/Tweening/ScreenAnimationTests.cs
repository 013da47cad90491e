/*
 * Runs whole open and close cycles of kept sequences through a manually stepped manager. PanelAnim
 * builds the usual two-part opening, RunUntil steps frames and measures how long a phase takes,
 * and the shared log records the order of callbacks. The test framework creates a new instance per
 * test, so the manager, boxes and log start fresh each time.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

/// <summary>
/// The way screens use sequences: built once, paused and kept (auto-kill off), restarted to open,
/// played backwards to close.
/// </summary>
public class ScreenAnimationTests
{
    private readonly TweenManager m = new();
    private readonly FloatBox alpha = new();
    private readonly FloatBox slide = new();
    private readonly List<string> log = [];

    /// <summary>An opening of 1 s: fade in, then slide in. It closes at double speed: the open
    /// completion sets time scale 2 and the return to the start sets it back to 1.</summary>
    private Sequence PanelAnim(bool resetScaleOnRewind = true)
    {
        // Declared before it is built because the callbacks capture the variable; by the time they
        // run it holds the finished sequence.
        Sequence s = default;
        s = m.Sequence()
            .AppendCallback(() => log.Add("show"))
            .Append(alpha.To(m, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(slide.To(m, 1f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false)
            .OnComplete(() => { log.Add("opened"); s.TimeScale = 2f; })
            .OnRewind(() => { log.Add("closed"); if (resetScaleOnRewind) s.TimeScale = 1f; })
            .Pause();
        return s;
    }

    /// <summary>Frames of 1/8 s until <paramref name="done"/>; returns the seconds it took.</summary>
    private float RunUntil(Func<bool> done)
    {
        // 1/8 is exact in binary, so the returned times can be compared without a tolerance.
        const float dt = 0.125f;
        // Gives up after 400 frames, which is 50 s, so a sequence that never ends fails the test
        // instead of hanging it.
        for (int i = 1; i <= 400; i++)
        {
            m.Step(dt);
            // The condition is tested after the step, so the shortest possible result is one
            // frame, 0.125 s.
            if (done()) return i * dt;
        }
        throw new Xunit.Sdk.XunitException("never finished");
    }

    [Fact]
    public void A_panel_opened_closed_at_double_speed_and_opened_again_runs_at_full_length()
    {
        Sequence anim = PanelAnim();
        m.Step(1f);
        Assert.Equal((0f, 0f), (alpha.Value, slide.Value)); // built paused: nothing moves

        anim.Restart();
        Assert.Equal(1f, RunUntil(() => anim.IsComplete));
        Assert.Equal(2f, anim.TimeScale);

        anim.PlayBackwards();
        // The 1 s timeline at time scale 2 takes 0.5 s, or four frames.
        Assert.Equal(0.5f, RunUntil(() => !anim.IsPlaying));
        Assert.Equal((0f, 0f), (alpha.Value, slide.Value));
        Assert.Equal(1f, anim.TimeScale);

        anim.Restart();
        Assert.Equal(1f, RunUntil(() => anim.IsComplete));
        // The callback at 0 fires again when the close runs back across it.
        Assert.Equal(["show", "opened", "show", "closed", "show", "opened"], log);
        // Still alive after finishing because auto-kill is off, which is what allows the next
        // Restart.
        Assert.True(anim.IsActive);
    }

    [Fact]
    public void The_time_scale_is_the_callers_to_reset_Restart_keeps_it()
    {
        // With the reset left out, the scale of 2 set by the first completion survives both the
        // close and the Restart, so the second opening takes 0.5 s.
        Sequence anim = PanelAnim(resetScaleOnRewind: false);
        anim.Restart();
        RunUntil(() => anim.IsComplete);
        anim.PlayBackwards();
        RunUntil(() => !anim.IsPlaying);
        anim.Restart();
        Assert.Equal(0.5f, RunUntil(() => anim.IsComplete));
    }

    [Fact]
    public void A_close_asked_for_during_the_opening_completes_the_opening_then_runs_the_whole_way_back()
    {
        Sequence anim = PanelAnim();
        anim.Restart();
        // 0.2 s into the 0.5 s fade gives 0.2 / 0.5 = 0.4.
        m.Step(0.2f);
        Assert.Equal(0.4f, alpha.Value, 4);

        // Complete runs the completion callback, which sets the double speed before the way back
        // begins.
        anim.Complete();
        Assert.Equal((1f, 1f), (alpha.Value, slide.Value));
        Assert.Equal(["show", "opened"], log);
        anim.PlayBackwards();
        m.Step(0.125f); // double speed: a quarter second of the timeline
        Assert.Equal((1f, 0.5f), (alpha.Value, slide.Value));
        // After the first frame 0.75 s of timeline is left, which takes 0.375 s at double speed.
        Assert.Equal(0.375f, RunUntil(() => !anim.IsPlaying));
        Assert.Equal((0f, 0f), (alpha.Value, slide.Value));
        Assert.Equal(["show", "opened", "show", "closed"], log);
    }

    [Fact]
    public void Restarting_a_sequence_that_is_still_running_starts_it_again_from_0()
    {
        Sequence anim = PanelAnim();
        anim.Restart();
        // Three steps of 0.25 s reach 0.75 s, halfway through the slide.
        m.Step(0.25f, 3);
        Assert.Equal(0.5f, slide.Value, 4);
        anim.Restart();
        // Restart puts the values back at once, without waiting for a step. The log below shows
        // that it does not count as a rewind: there is no "closed".
        Assert.Equal((0f, 0f), (alpha.Value, slide.Value));
        Assert.Equal(1f, RunUntil(() => anim.IsComplete));
        Assert.Equal(["show", "show", "opened"], log);
    }

    [Fact]
    public void A_second_opening_starts_from_the_same_state_whatever_closed_the_first()
    {
        Sequence open = m.Sequence().Append(alpha.To(m, 1f, 0.5f)).Append(slide.To(m, 1f, 0.5f)).SetAutoKill(false).Pause();
        open.Restart();
        m.Step(0.25f);
        // No ease is set here, so the value is recorded and compared later instead of being worked
        // out.
        float firstQuarter = alpha.Value;
        RunUntil(() => open.IsComplete);

        // A second sequence closes the panel, leaving it half transparent.
        Sequence close = m.Sequence().Append(alpha.To(m, 0.5f, 0.25f));
        // This sequence keeps the default auto-kill, so its end shows as IsActive turning false.
        RunUntil(() => !close.IsActive);
        Assert.Equal(0.5f, alpha.Value);

        open.Restart();
        // The fade goes back to the start it read in the first run, 0, and not to the 0.5 the
        // closing sequence left behind.
        Assert.Equal(0f, alpha.Value);
        m.Step(0.25f);
        Assert.Equal(firstQuarter, alpha.Value);
    }

    [Fact]
    public void A_message_types_in_waits_and_untypes_by_playing_itself_backwards()
    {
        var shown = new List<string>();
        Sequence message = default;
        message = m.Sequence()
            .Append(m.Typewriter(shown.Add, "LEVEL 5", 0.5f).SetEase(Ease.Linear))
            .AppendInterval(1f)
            .SetAutoKill(false)
            .OnComplete(() => message.PlayBackwards())
            .OnRewind(() => log.Add("gone"));
        // Seven characters over 0.5 s, rounded down: after 0.125 s 7 * 0.25 = 1.75 shows one, then
        // 3.5 shows three, 5.25 shows five, and the end shows all seven.
        m.Step(0.125f, 4);
        Assert.Equal(["L", "LEV", "LEVEL", "LEVEL 5"], shown);
        m.Step(0.5f, 2); // the wait ends: the completion turns the sequence round
        Assert.True(message.IsBackwards);
        m.Step(0.5f, 2); // the wait again, backwards
        Assert.Equal("LEVEL 5", shown[^1]);
        // 0.25 s of typing remains, so 3.5 characters round down to three again on the way back.
        m.Step(0.25f);
        Assert.Equal("LEV", shown[^1]);
        m.Step(0.25f);
        Assert.Equal("", shown[^1]);
        Assert.Equal(["gone"], log);
        Assert.True(message.IsActive);
    }

    [Fact]
    public void Stopping_an_objects_tweens_while_completing_runs_each_end_action()
    {
        var panel = new object();
        var ends = new List<string>();
        alpha.To(m, 1f, 1f).SetTarget(panel).OnComplete(() => ends.Add("alpha"));
        m.Sequence().Append(slide.To(m, 1f, 1f)).SetTarget(panel).OnComplete(() => ends.Add("slide"));
        m.DelayedCall(3f, () => ends.Add("later")).SetTarget(panel);
        m.Step(0.25f);
        // The sequence counts as one of the three; its inner slide tween is not counted
        // separately. Completing also runs the delayed call, although its 3 s have not passed.
        Assert.Equal(3, m.Kill(panel, complete: true));
        Assert.Equal((1f, 1f), (alpha.Value, slide.Value));
        Assert.Equal(["alpha", "slide", "later"], ends);
    }
}
