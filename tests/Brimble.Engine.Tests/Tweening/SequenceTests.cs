/*
 * Checks sequences: how tweens, callbacks and intervals are placed on a timeline, and what happens
 * as time crosses them forwards, backwards, in loops or in one big jump. Each test builds a
 * sequence from linear tweens on float boxes, steps the manager by hand and compares box values
 * and the log of callbacks. The tests also cover ownership: a tween in a sequence is driven by it
 * and dies with it. Building must be finished before the sequence starts to run or is nested in
 * another.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The framework makes a new instance for each test, so the boxes start at 0 and the log starts
    /// empty.
    /// </summary>
    private readonly TweenManager m = new();
    private readonly FloatBox a = new(), b = new(), c = new(), d = new();
    private readonly List<string> log = [];

    /// <summary>
    /// Linear easing makes expected values plain arithmetic: from 0 to 1, a box holds the elapsed
    /// fraction of its tween.
    /// </summary>
    private Tween Lin(FloatBox box, float duration, float end = 1f) => box.To(m, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Returns an action that logs when invoked; calling this method while building adds nothing to
    /// the log.
    /// </summary>
    private Action Log(string entry) => () => log.Add(entry);

    [Fact]
    public void Append_join_insert_and_intervals_lay_out_the_timeline()
    {
        Sequence s = m.Sequence()
            .Append(Lin(a, 1f))            // 0 .. 1
            .Append(Lin(b, 0.5f))          // 1 .. 1.5
            .Join(Lin(c, 1f))              // 1 .. 2
            .Insert(0.25f, Lin(d, 0.5f))   // 0.25 .. 0.75
            .AppendInterval(0.5f);         // ends at 2.5
        // The interval is appended after the joined tween, which ends at 2, and not after b, which
        // ends at 1.5.
        Assert.Equal(2.5f, s.Duration);
        // At 0.5 s d has run 0.25 s of its 0.5 s, hence 0.5.
        m.Step(0.25f, 2);
        Assert.Equal((0.5f, 0f, 0f, 0.5f), (a.Value, b.Value, c.Value, d.Value));
        // At 1.25 s both b and c have run 0.25 s, which is half of b but a quarter of c.
        m.Step(0.25f, 3);
        Assert.Equal((1f, 0.5f, 0.25f, 1f), (a.Value, b.Value, c.Value, d.Value));
        // At 2.25 s the tweens are done, but the trailing interval still keeps the sequence alive.
        m.Step(0.25f, 4);
        Assert.True(s.IsActive);
        m.Step(0.25f);
        Assert.False(s.IsActive);
        Assert.Equal((1f, 1f, 1f, 1f), (a.Value, b.Value, c.Value, d.Value));
    }

    [Fact]
    public void Prepending_shifts_everything_and_a_delay_shifts_its_tween()
    {
        Sequence s = m.Sequence()
            .Append(Lin(a, 1f))
            .Prepend(Lin(b, 0.5f))               // b 0 .. 0.5, a 0.5 .. 1.5
            .PrependInterval(1f)                 // b 1 .. 1.5, a 1.5 .. 2.5
            .Append(Lin(c, 1f).SetDelay(0.5f));  // c 3 .. 4
        // The tween's own delay counts towards the length: 2.5 s before it, 0.5 s of delay and 1 s
        // of tween.
        Assert.Equal(4f, s.Duration);
        m.Step(0.25f, 5);
        Assert.Equal((0.5f, 0f), (b.Value, a.Value));
        m.Step(0.25f, 3);
        Assert.Equal(0.5f, a.Value, 4);
        // At 2.75 s the timeline is inside c's delay, so a has finished and c has not moved.
        m.Step(0.25f, 3);
        Assert.Equal((1f, 0f), (a.Value, c.Value));
        m.Step(0.25f, 3);
        Assert.Equal(0.5f, c.Value, 4);
    }

    [Fact]
    public void The_sequence_owns_its_tweens()
    {
        Tween child = Lin(a, 1f);
        Sequence s = m.Sequence().Append(child).Pause();
        // Only the sequence counts as active in the manager; the child has moved into it.
        Assert.Equal(1, m.ActiveCount);
        Assert.True(child.IsInSequence);
        m.Step(0.5f);
        Assert.Equal(0f, a.Value);
        // Control calls on an owned tween have no effect: the value stays at 0 and the child stays
        // alive until the sequence itself plays.
        child.Play();
        child.Complete();
        child.Kill();
        m.Step(0.5f);
        Assert.Equal(0f, a.Value);
        Assert.True(child.IsActive);
        s.Play();
        m.Step(0.5f);
        Assert.Equal(0.5f, a.Value, 4);
    }

    /// <summary>
    /// A 1 s timeline with callbacks at 0, 0.5 and 1. The callback at 1 shares its time with the
    /// end of a and was added later, so a's completion comes first. Auto-kill is off so the tests
    /// can rewind and restart it.
    /// </summary>
    private Sequence Timeline() => m.Sequence()
        .AppendCallback(Log("0"))
        .Append(Lin(a, 1f).OnStart(Log("a-start")).OnComplete(Log("a-end")).OnRewind(Log("a-rewind")))
        .InsertCallback(0.5f, Log("0.5"))
        .AppendCallback(Log("1"))
        .SetAutoKill(false)
        .OnComplete(Log("seq-end"))
        .OnRewind(Log("seq-rewind"));

    [Fact]
    public void Callbacks_fire_once_per_pass_in_timeline_order()
    {
        Sequence s = Timeline();
        m.Step(0.25f, 2); // lands exactly on 0.5
        Assert.Equal(["0", "a-start", "0.5"], log);
        m.Step(0.25f);    // leaving 0.5 does not fire it again
        Assert.Equal(["0", "a-start", "0.5"], log);
        m.Step(0.25f);
        Assert.Equal(["0", "a-start", "0.5", "a-end", "1", "seq-end"], log);

        log.Clear();
        s.Restart();
        // One step far past the end must give the same log as the small steps above.
        m.Step(5f);
        Assert.Equal(["0", "a-start", "0.5", "a-end", "1", "seq-end"], log);
    }

    [Fact]
    public void Callbacks_fire_going_backwards_across_them_and_the_end_is_not_fired_twice()
    {
        Sequence s = Timeline();
        m.Step(1f);
        log.Clear();
        s.PlayBackwards();
        // The run starts on the callback at 1, which already fired on arrival and is not repeated.
        // At time 0 the order is reversed: a's rewind comes before the callback that was added
        // ahead of it.
        m.Step(0.25f, 4);
        Assert.Equal(["0.5", "a-rewind", "0", "seq-rewind"], log);
        Assert.Equal(0f, a.Value);

        // Playing forward again continues from where the backward run landed: the callback at 0 fired
        // on landing; a Restart begins a new pass and fires it again.
        log.Clear();
        // The tween's start callback does fire again, unlike the callback at 0.
        s.PlayForward();
        m.Step(0.5f);
        Assert.Equal(["a-start", "0.5"], log);
        log.Clear();
        s.Restart();
        m.Step(0.25f);
        Assert.Equal(["0", "a-start"], log);
    }

    [Fact]
    public void Completions_fire_in_order_even_when_one_frame_jumps_over_everything()
    {
        // The 10 s step covers all 3 s of the timeline. The nested sequence reports its own end
        // after its child's, and the kill comes last because auto-kill follows completion.
        m.Sequence()
            .Append(Lin(a, 1f).OnComplete(Log("a")))
            .Append(Lin(b, 1f).OnComplete(Log("b")))
            .Append(m.Sequence().Append(Lin(c, 1f).OnComplete(Log("c"))).OnComplete(Log("inner")))
            .AppendCallback(Log("callback"))
            .OnComplete(Log("seq"))
            .OnKill(Log("kill"));
        m.Step(10f);
        Assert.Equal(["a", "b", "c", "inner", "callback", "seq", "kill"], log);
    }

    [Fact]
    public void Chained_tweens_of_one_value_read_their_start_in_turn_and_restart_from_the_first_start()
    {
        Sequence s = m.Sequence().Append(Lin(a, 1f, 1f)).Append(Lin(a, 1f, 3f)).SetAutoKill(false).Pause();
        // Completing runs the two tweens in order, so the second reads its start as 1, where the
        // first ended.
        s.Complete();
        Assert.Equal(3f, a.Value);
        s.Restart();
        Assert.Equal(0f, a.Value);
        m.Step(0.5f);
        Assert.Equal(0.5f, a.Value, 4);
        // At 1.5 s the second tween is halfway from 1 to 3, hence 2.
        m.Step(1f);
        Assert.Equal(2f, a.Value, 4);
    }

    [Fact]
    public void Nested_sequences_play_forward_and_back()
    {
        Sequence inner = m.Sequence()
            .Append(Lin(a, 1f))
            .AppendCallback(Log("inner-cb"))
            .OnComplete(Log("inner-end"))
            .OnRewind(Log("inner-rewind"));
        Sequence outer = m.Sequence()
            .Append(Lin(b, 0.5f))
            .Append(inner)
            .AppendCallback(Log("outer-cb"))
            .SetAutoKill(false)
            .OnComplete(Log("outer-end"));
        Assert.Equal(1.5f, outer.Duration);
        Assert.True(inner.IsInSequence);
        // Three tweens and two sequences exist, but only the outermost one is counted.
        Assert.Equal(1, m.ActiveCount);
        m.Step(0.25f, 4);
        Assert.Equal((1f, 0.5f), (b.Value, a.Value));
        m.Step(0.25f, 2);
        Assert.Equal(["inner-cb", "inner-end", "outer-cb", "outer-end"], log);

        log.Clear();
        outer.PlayBackwards();
        // Back from 1.5 s to 1 s, where the inner sequence is halfway through.
        m.Step(0.25f, 2);
        Assert.Equal((1f, 0.5f), (b.Value, a.Value));
        m.Step(0.25f, 4);
        Assert.Equal((0f, 0f), (b.Value, a.Value));
        // Both callbacks sit at the very end, where the backward run starts, so neither fires
        // again. The outer sequence has no rewind callback to log.
        Assert.Equal(["inner-rewind"], log);
    }

    [Fact]
    public void An_ease_on_the_sequence_bends_its_time()
    {
        m.Sequence().Append(Lin(a, 1f, 10f)).Append(Lin(b, 1f, 10f)).SetEase(Ease.InQuad);
        // The ease applies to the whole 2 s timeline; the linear tweens inside then follow the
        // bent time, so a is at 10 * 0.5 = 5.
        m.Step(1f);   // sequence time 2 * (0.5)^2 = 0.5
        Assert.Equal((5f, 0f), (a.Value, b.Value));
        m.Step(0.5f); // 2 * 0.75^2 = 1.125
        Assert.Equal((10f, 1.25f), (a.Value, b.Value));
    }

    [Fact]
    public void Restart_loops_replay_the_timeline_and_its_callbacks()
    {
        Sequence s = m.Sequence().AppendCallback(Log("c0")).Append(Lin(a, 1f, 10f)).AppendCallback(Log("c1")).SetLoops(2);
        // 1.25 s is 0.25 s into the second pass, so the callback at 0 has fired a second time.
        m.Step(0.25f, 5);
        Assert.Equal(2.5f, a.Value, 4);
        Assert.Equal(["c0", "c1", "c0"], log);
        m.Step(0.25f, 3);
        Assert.Equal(10f, a.Value);
        Assert.Equal(["c0", "c1", "c0", "c1"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_back_firing_the_turning_callback_once()
    {
        m.Sequence().AppendCallback(Log("c0")).Append(Lin(a, 1f, 10f)).AppendCallback(Log("c1"))
            .SetLoops(3, LoopType.Yoyo).OnStepComplete(Log("step"));
        // The second pass runs backwards, so 1.25 s lies at 0.75 on the timeline. The callback at
        // the turn fired on arrival and is not repeated on leaving.
        m.Step(0.25f, 5);
        Assert.Equal(7.5f, a.Value, 4);
        Assert.Equal(["c0", "c1", "step"], log);
        // At 2 s the timeline is back at 0: its callback fires there and then the step callback.
        // The last pass leaves 0 without firing it again.
        m.Step(0.25f, 3);
        Assert.Equal(["c0", "c1", "step", "c0", "step"], log);
        m.Step(0.25f, 4);
        Assert.Equal(10f, a.Value);
        Assert.Equal(["c0", "c1", "step", "c0", "step", "c1", "step"], log);
    }

    [Fact]
    public void A_sequence_can_loop_for_ever()
    {
        int starts = 0;
        Sequence s = m.Sequence().AppendCallback(() => starts++).Append(Lin(a, 1f, 10f)).SetLoops(-1);
        // 42 steps make 10.5 s. Passes begin at 0, 1 and so on up to 10, which is 11 starts, and
        // the last one is half done.
        m.Step(0.25f, 42);
        Assert.Equal(11, starts);
        Assert.Equal(5f, a.Value, 3);
        Assert.True(s.IsActive);
        Assert.Equal(float.PositiveInfinity, s.FullDuration);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_completing_them_in_order_when_asked()
    {
        Tween first = Lin(a, 1f).OnComplete(Log("a")).OnKill(Log("a-kill"));
        Tween second = Lin(b, 1f).OnComplete(Log("b"));
        Sequence s = m.Sequence().Append(first).Append(second).OnComplete(Log("seq"));
        m.Step(0.5f);
        // Completions run first, in timeline order and ending with the sequence's own; the kill
        // callback follows after them.
        s.Kill(complete: true);
        Assert.Equal(["a", "b", "seq", "a-kill"], log);
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void A_tween_added_to_a_dead_sequence_dies_with_it()
    {
        Sequence s = m.Sequence();
        s.Kill();
        Tween t = Lin(a, 1f);
        // Appending to a killed sequence does not throw, but the tween is killed too, so it cannot
        // go on playing by itself.
        s.Append(t);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_on_its_first_update()
    {
        // The timeline has no length, yet nothing runs while building; the callbacks wait for the
        // first step, which also ends the sequence.
        Sequence s = m.Sequence().AppendCallback(Log("x")).AppendCallback(Log("y"));
        Assert.Empty(log);
        m.Step(0.1f);
        Assert.Equal(["x", "y"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_sequence_killed_by_its_own_callback_stops_there()
    {
        Sequence s = default;
        s = m.Sequence().Append(Lin(a, 1f)).AppendCallback(() => s.Kill()).Append(Lin(b, 1f)).AppendCallback(Log("late"));
        // The step reaches past the whole timeline, but the kill takes effect in the middle of it:
        // b does not start and the later callback is skipped.
        m.Step(5f);
        Assert.Equal((1f, 0f), (a.Value, b.Value));
        Assert.Empty(log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_sequence_restarted_by_its_own_callback_starts_over_cleanly()
    {
        int passes = 0;
        Sequence s = default;
        s = m.Sequence()
            .Append(Lin(a, 1f))
            .AppendCallback(() => { if (++passes < 3) s.Restart(); })
            .Append(Lin(b, 1f));
        // The first pass reaches the callback at 1 s; the restart has already put a back to 0 when
        // the step returns.
        m.Step(0.5f, 2);
        Assert.Equal((0f, 0f, 1), (a.Value, b.Value, passes));
        // Two more seconds hold the second and third passes. The third does not restart, so a
        // stays at 1 and b is about to begin.
        m.Step(0.5f, 4);
        Assert.Equal((1f, 0f, 3), (a.Value, b.Value, passes));
        m.Step(0.5f);
        Assert.Equal(0.5f, b.Value, 4);
        m.Step(0.5f);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_delay_on_the_sequence_holds_its_start()
    {
        m.Sequence().AppendCallback(Log("go")).Append(Lin(a, 1f)).SetDelay(0.5f);
        m.Step(0.25f);
        Assert.Empty(log);
        // 0.75 s in total less the 0.5 s delay leaves 0.25 s of timeline; the callback at 0 was
        // held back as well.
        m.Step(0.5f);
        Assert.Equal(["go"], log);
        Assert.Equal(0.25f, a.Value, 4);
    }

    [Fact]
    public void Goto_places_every_tween_silently_and_playing_on_fires_only_what_comes_after()
    {
        Sequence s = m.Sequence()
            .Append(Lin(a, 1f).OnComplete(Log("a-end")))
            .AppendCallback(Log("1"))
            .Append(Lin(b, 1f))
            .InsertCallback(1.5f, Log("1.5"))
            .Pause();
        // The jump passes a's end and the callback at 1 without firing them, while b is placed at
        // 0.25.
        s.Goto(1.25f);
        Assert.Equal((1f, 0.25f), (a.Value, b.Value));
        Assert.Empty(log);
        s.Play();
        m.Step(0.25f);
        Assert.Equal(["1.5"], log);
        // Jumping back also resets tweens that lie after the target, so b returns to 0.
        s.Goto(0.5f);
        Assert.Equal((0.5f, 0f), (a.Value, b.Value));
    }

    [Fact]
    public void A_looping_tween_inside_a_sequence_plays_all_its_loops_in_its_place()
    {
        int steps = 0;
        Sequence s = m.Sequence()
            .Append(Lin(a, 0.5f, 10f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++))
            .Append(Lin(b, 1f));
        // Two loops of 0.5 s plus 1 s for b.
        Assert.Equal(2f, s.Duration);
        // At 0.75 s the tween is halfway through its backward loop: the value is 5 and one loop is
        // complete.
        m.Step(0.25f, 3);
        Assert.Equal((5f, 1), (a.Value, steps));
        // The backward loop ends at 0, and b begins only after both loops.
        m.Step(0.25f);
        Assert.Equal((0f, 2, 0f), (a.Value, steps, b.Value));
        m.Step(0.5f);
        Assert.Equal(0.5f, b.Value, 4);
    }

    [Fact]
    public void A_sequence_in_real_time_plays_while_the_game_is_paused()
    {
        m.Sequence().Append(Lin(a, 1f)).Join(Lin(b, 1f).OnUpdate(Log("b"))).SetUpdate(true);
        // The game's delta is 0 here, so all movement comes from the second, real-time delta. The
        // setting on the sequence covers its children too.
        m.Update(0f, 0.5f);
        Assert.Equal((0.5f, 0.5f), (a.Value, b.Value));
        Assert.Equal(["b"], log);
    }

    [Fact]
    public void Wrong_building_gets_clear_errors()
    {
        // Paused so that the step further down does not start it; it has to stay open for
        // building.
        Sequence s = m.Sequence().Pause();
        Tween running = Lin(a, 1f);
        Sequence other = m.Sequence().Append(Lin(d, 1f));
        Tween owned = Lin(b, 1f);
        other.Append(owned);
        Tween dead = Lin(c, 1f);
        dead.Kill();

        // A tween that cannot be added gives ArgumentException, whether it is dead, owned, the
        // sequence itself, endless or from another manager. Calls that the receiver's own state
        // forbids give InvalidOperationException.
        Assert.Throws<ArgumentException>(() => s.Append(dead));
        Assert.Throws<ArgumentException>(() => s.Append(owned));
        Assert.Throws<ArgumentException>(() => s.Append(s));
        Assert.Throws<ArgumentException>(() => s.Append(Lin(c, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => s.Append(new TweenManager().To(() => 0f, _ => { }, 1f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Insert(-1f, Lin(c, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.AppendInterval(float.NaN));
        Assert.Throws<InvalidOperationException>(() => owned.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => owned.SetDelay(1f));

        // This step starts the lone tween and the second sequence: the first can no longer be
        // added, and the second can no longer be extended.
        m.Step(0.25f);
        Assert.Throws<ArgumentException>(() => s.Append(running));
        Assert.Throws<InvalidOperationException>(() => other.Append(Lin(c, 1f)));
        Sequence outer = m.Sequence();
        Sequence nested = m.Sequence();
        outer.Append(nested);
        // Nesting closes a sequence for building even before it has run, since its length is now
        // part of the outer timeline.
        Assert.Throws<InvalidOperationException>(() => nested.AppendInterval(1f));
    }
}
