/*
 * Checks how a tween manager plays single values: start and end, delay, loops, time scale,
 * relative ends, eases, callbacks and refused settings. Each test has its own manager, so no scene
 * is needed and tests share no tweens. A FloatBox holds the animated float and starts tweens on
 * itself, while other types go through a getter and a setter over local variables. Time moves only
 * when a test calls Step, with a length and an optional repeat count, or Update, with scaled and
 * real time apart.
 */
using System.Numerics;
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class ValueTweenTests
{
    private readonly TweenManager m = new();

    [Fact]
    public void The_default_ease_is_out_quad_and_the_tween_reaches_its_end_and_dies()
    {
        var box = new FloatBox();
        Tween t = box.To(m, 10f, 1f);
        m.Step(0.5f);
        // Out-quad at half time is 1 - (1 - 0.5)² = 0.75, so 7.5 of 10.
        Assert.Equal(7.5f, box.Value, 4);
        m.Step(0.5f);
        // Compared without tolerance: the last write must be the end value itself. The tween is
        // then dropped, as auto-kill has not been turned off.
        Assert.Equal(10f, box.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var box = new FloatBox();
        box.To(m, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        m.Step(0.25f);
        box.Value = 4f; // something else moves the value during the delay
        m.Step(0.25f);
        // The delay ends exactly here, so the start becomes the 4 written meanwhile and not the 0
        // from creation. Half of the way from 4 to 10 is then 7.
        Assert.Equal(4f, box.Value, 4);
        m.Step(0.5f);
        Assert.Equal(7f, box.Value, 4);
    }

    /// <summary>
    /// Each row gives loop type, loop count, played time, expected value and whether the tween is
    /// complete. At 1.25 s a restart is a quarter into its second loop (2.5), while a yoyo is
    /// running back (10 - 2.5 = 7.5). Incremental adds 10 per finished loop, so 1.5 s gives 10 + 5
    /// = 15. An even number of yoyo loops ends at the start value, an odd number at the end value.
    /// A count of -1 never completes: at 10.25 s ten loops are over and the eleventh runs forwards.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f, false)]
    [InlineData(LoopType.Restart, 3, 2.5f, 5f, false)]
    [InlineData(LoopType.Restart, 3, 3f, 10f, true)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, false)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f, true)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f, true)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 15f, false)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f, true)]
    [InlineData(LoopType.Yoyo, -1, 10.25f, 2.5f, false)]
    [InlineData(LoopType.Restart, -1, 7.75f, 7.5f, false)]
    public void Loops(LoopType type, int loops, float time, float expected, bool complete)
    {
        var box = new FloatBox();
        // Auto-kill is off so that the handle can still be asked for IsComplete after the last
        // loop.
        Tween t = box.To(m, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).SetAutoKill(false);
        m.Step(0.25f, (int)(time / 0.25f));
        Assert.Equal(expected, box.Value, 3);
        Assert.Equal(complete, t.IsComplete);
    }

    [Fact]
    public void One_big_frame_over_several_loops_counts_every_loop()
    {
        var box = new FloatBox();
        int steps = 0, completes = 0;
        box.To(m, 10f, 1f).SetEase(Ease.Linear).SetLoops(4)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // One frame crosses two loop ends and stops half way into the third loop, so the step
        // callback must run twice within a single update.
        m.Step(2.5f);
        Assert.Equal(5f, box.Value, 3);
        Assert.Equal(2, steps);
        // 7.5 s in all is well past the 4 s the loops last. The surplus must not count extra
        // steps: two more make four, and completion fires once.
        m.Step(5f);
        Assert.Equal((4, 1), (steps, completes));
        Assert.Equal(10f, box.Value);
    }

    [Fact]
    public void Time_scale_and_real_time()
    {
        var scaled = new FloatBox();
        var real = new FloatBox();
        var fast = new FloatBox();
        scaled.To(m, 1f, 1f).SetEase(Ease.Linear);
        real.To(m, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        fast.To(m, 1f, 1f).SetEase(Ease.Linear).SetTimeScale(2f);
        // The first argument is scaled time and the second real time, so only the tween set to
        // real time moves.
        m.Update(0f, 0.25f); // the game is paused, real time goes on
        Assert.Equal((0f, 0.25f, 0f), (scaled.Value, real.Value, fast.Value));
        m.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, scaled.Value, 4);
        // Its own time scale of 2 turns the 0.25 s of scaled time into 0.5 s.
        Assert.Equal(0.5f, fast.Value, 4);
    }

    [Fact]
    public void Relative_end_is_added_to_the_start_read_after_the_delay()
    {
        var box = new FloatBox(3f);
        box.To(m, 2f, 1f).SetRelative().SetDelay(0.5f);
        m.Step(0.25f);
        // The relative end is worked out from this value: 4 + 2 = 6. Reading the start at creation
        // would give 5.
        box.Value = 4f;
        m.Step(0.25f, 7);
        Assert.Equal(6f, box.Value);
    }

    [Fact]
    public void SetFrom_replaces_the_start_shows_it_at_once_and_works_with_relative()
    {
        var box = new FloatBox(7f);
        box.To(m, 10f, 1f).SetEase(Ease.Linear).SetFrom(2f);
        // Shown before any step has run. From there the tween covers 2 to 10, so half way is 6.
        Assert.Equal(2f, box.Value);
        m.Step(0.5f);
        Assert.Equal(6f, box.Value, 4);

        var quiet = new FloatBox(7f);
        // With setNow false the box keeps its 7 until the tween runs. The relative end counts from
        // the given start: 5 + 1 = 6.
        quiet.To(m, 1f, 1f).SetEase(Ease.Linear).SetFrom(5f, setNow: false).SetRelative();
        Assert.Equal(7f, quiet.Value);
        m.Step(1f);
        Assert.Equal(6f, quiet.Value);
    }

    [Fact]
    public void ChangeEndValue_mid_run_and_ChangeStartValue_before_it()
    {
        var box = new FloatBox();
        Tween t = box.To(m, 10f, 1f).SetEase(Ease.Linear).ChangeStartValue(2f);
        m.Step(0.5f);
        Assert.Equal(6f, box.Value, 4);
        t.ChangeEndValue(4f);
        m.Step(0.25f);
        // The changed end keeps both the start and the playhead: at 0.75 s from 2 to 4 the value
        // is 2 + 0.75 * 2 = 3.5. Starting afresh from the current 6 would give another result.
        Assert.Equal(3.5f, box.Value, 4);
    }

    [Fact]
    public void A_value_type_the_tween_does_not_animate_is_refused()
    {
        var box = new FloatBox();
        Tween t = box.To(m, 1f, 1f);
        Assert.Throws<InvalidOperationException>(() => t.SetFrom(Vector3.One));
        // A delayed call animates no value, so there is nothing an end could be relative to.
        Assert.Throws<InvalidOperationException>(() => m.DelayedCall(1f, () => { }).SetRelative());
    }

    [Fact]
    public void Vectors_colours_and_rotations()
    {
        Vector2 v2 = Vector2.Zero;
        Vector3 v3 = Vector3.Zero;
        Vector4 v4 = Vector4.Zero;
        Color c = Color.Black;
        Quaternion q = Quaternion.Identity;
        m.To(() => v2, x => v2 = x, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        m.To(() => v3, x => v3 = x, new Vector3(2f, 4f, 8f), 1f).SetEase(Ease.Linear);
        m.To(() => v4, x => v4 = x, new Vector4(1f, 2f, 3f, 4f), 1f).SetEase(Ease.Linear);
        m.To(() => c, x => c = x, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Quaternion end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        m.To(() => q, x => q = x, end, 1f).SetEase(Ease.Linear);
        m.Step(0.5f);
        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 4f), v3);
        Assert.Equal(new Vector4(0.5f, 1f, 1.5f, 2f), v4);
        // Alpha is tweened with the other channels: black starts opaque, so going to 0 leaves 0.5.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
        // Spherical interpolation: halfway is a 45 degree turn of unit length.
        Quaternion half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Blending the four components in a straight line would give a length of about 0.92 half
        // way, so this tells the two methods apart.
        Assert.Equal(1f, q.Length(), 5);
        Assert.True(MathF.Abs(Quaternion.Dot(q, half)) > 0.99999f);
    }

    [Fact]
    public void Relative_and_incremental_rotations_keep_turning()
    {
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Every loop turns one radian further from where the last one ended: 0.5 + 3 * 1 = 3.5
        // after the six half-second steps.
        m.To(() => q, x => q = x, turn, 1f).SetEase(Ease.Linear).SetRelative()
            .SetLoops(3, LoopType.Incremental);
        m.Step(0.5f, 6);
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
    }

    [Fact]
    public void Overshooting_eases_go_past_the_end_value()
    {
        var box = new FloatBox();
        box.To(m, 10f, 1f).SetEase(Ease.OutBack);
        m.Step(0.5f);
        // The ease is already beyond 1 at half time and comes back to the end value in the rest of
        // the run.
        Assert.True(box.Value > 10f);
    }

    [Fact]
    public void A_curve_of_your_own()
    {
        var box = new FloatBox();
        box.To(m, 8f, 1f).SetEase(t => t * t * t);
        m.Step(0.5f);
        // 0.5 cubed is 0.125, and 0.125 * 8 = 1. The function gets the played fraction and returns
        // the eased one.
        Assert.Equal(1f, box.Value, 4);
    }

    [Fact]
    public void A_tween_of_no_length_completes_on_the_next_update()
    {
        var box = new FloatBox();
        int completed = 0;
        box.To(m, 5f, 0f).OnComplete(() => completed++);
        Assert.Equal(0f, box.Value);
        // Creating the tween writes nothing, even with a duration of 0. An update is needed, but
        // one of zero length is enough to write the end and complete.
        m.Step(0f);
        Assert.Equal((5f, 1), (box.Value, completed));
    }

    [Fact]
    public void Bad_settings_get_clear_errors()
    {
        var box = new FloatBox();
        Tween t = box.To(m, 1f, 1f);
        Assert.Throws<ArgumentNullException>(() => m.To(null!, box.Set, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => m.To(box.Get, null!, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.To(box.Get, box.Set, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.To(box.Get, box.Set, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.5f));
        // -1 means endless loops, so -2 is the first count that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = float.PositiveInfinity);
        Assert.Throws<ArgumentNullException>(() => m.DelayedCall(1f, null!));
        // A refused setting throws without ending the tween it was called on.
        Assert.True(t.IsActive);
    }

    [Fact]
    public void Typewriter_types_in_keeping_tags_and_untypes_backwards()
    {
        var shown = new List<string>();
        // Three visible characters over 0.75 s, so each 0.25 s step types one more. Auto-kill is
        // off because the finished tween is played backwards below.
        Tween t = m.Typewriter(shown.Add, "<b>Hi</b>!", 0.75f).SetEase(Ease.Linear).SetAutoKill(false);
        m.Step(0.25f, 3);
        Assert.Equal(["<b>H</b>", "<b>Hi</b>", "<b>Hi</b>!"], shown);
        t.PlayBackwards();
        m.Step(0.25f, 3);
        // The list keeps every write, so the first three entries are from typing and the rest from
        // going back, one write for each step.
        Assert.Equal(["<b>H</b>", "<b>Hi</b>", "<b>Hi</b>!", "<b>Hi</b>", "<b>H</b>", ""], shown);
    }
}
