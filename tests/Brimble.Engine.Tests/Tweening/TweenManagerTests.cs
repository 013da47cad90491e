/*
 * Checks how TweenManager runs many tweens together: update order, tweens made or killed from
 * inside callbacks, killing by target or id, delayed calls, pooling and the current manager of a
 * thread. Most tests create tweens on boxes, run frames with Step and then compare values and
 * counts. Step feeds the same time to both clocks, so the delayed-call test uses Update directly
 * to let scaled and real time differ.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

public class TweenManagerTests
{
    private readonly TweenManager m = new();

    [Fact]
    public void Tweens_update_in_the_order_they_were_created()
    {
        var order = new List<int>();
        var boxes = Enumerable.Range(0, 5).Select(_ => new FloatBox()).ToArray();
        for (int i = 0; i < 5; i++)
        {
            // The lambda needs its own copy: a for loop has one i for all its rounds, and by the
            // time the callbacks run it would be 5.
            int id = i;
            boxes[i].To(m, 1f, 1f).OnUpdate(() => order.Add(id));
        }
        m.Step(0.1f, 2);
        Assert.Equal([0, 1, 2, 3, 4, 0, 1, 2, 3, 4], order);
    }

    [Fact]
    public void A_tween_created_during_an_update_begins_on_the_next_one()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        Tween late = default;
        a.To(m, 1f, 1f).OnStart(() => late = b.To(m, 1f, 1f).SetEase(Ease.Linear));
        // OnStart of a creates b's tween in the middle of this frame. It is active at once but
        // must not take part in the frame.
        m.Step(0.25f);
        Assert.True(late.IsActive);
        Assert.Equal(0f, b.Value);
        m.Step(0.25f);
        // Only the second quarter second counts; 0.5 would mean the new tween also got the frame
        // it was born in.
        Assert.Equal(0.25f, b.Value, 4);
    }

    [Fact]
    public void Callbacks_may_kill_tweens_before_and_after_them_and_themselves()
    {
        var early = new FloatBox();
        var middle = new FloatBox();
        var late = new FloatBox();
        Tween e = early.To(m, 1f, 1f).SetEase(Ease.Linear);
        // Both handles exist before the lambda so that it can reach its own tween and one created
        // after it.
        Tween mid = default, l = default;
        mid = middle.To(m, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // The kills wait for the second frame, when middle reaches 0.5.
            if (middle.Value < 0.5f) return;
            e.Kill();
            l.Kill();
            mid.Kill();
        });
        l = late.To(m, 1f, 1f).SetEase(Ease.Linear);
        m.Step(0.25f, 2);
        // The early tween had already moved to 0.5 in that frame, while the late one was killed
        // before its turn and stays at the first frame's 0.25.
        Assert.Equal((0.5f, 0.5f, 0.25f), (early.Value, middle.Value, late.Value));
        Assert.Equal(0, m.ActiveCount);
        m.Step(0.25f);
        Assert.Equal((0.5f, 0.5f, 0.25f), (early.Value, middle.Value, late.Value));

        // The manager carries on normally, reusing the pooled objects.
        var next = new FloatBox();
        next.To(m, 1f, 1f).SetEase(Ease.Linear);
        m.Step(0.5f);
        Assert.Equal(0.5f, next.Value, 4);
    }

    [Fact]
    public void A_callback_may_kill_everything_and_start_anew()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        var fresh = new FloatBox();
        a.To(m, 1f, 1f).OnComplete(() =>
        {
            m.KillAll();
            fresh.To(m, 1f, 1f).SetEase(Ease.Linear);
        });
        b.To(m, 1f, 2f).SetEase(Ease.Linear);
        m.Step(1f); // b comes after a in the frame: it is killed before it moves
        // Just the fresh tween is left: KillAll took a and b, but not what was created after it in
        // the same callback.
        Assert.Equal(1, m.ActiveCount);
        m.Step(0.5f);
        Assert.Equal((0f, 0.5f), (b.Value, fresh.Value));
    }

    [Fact]
    public void Kill_by_target_counts_and_completes_only_that_target()
    {
        var target = new object();
        var other = new object();
        var x = new FloatBox();
        var y = new FloatBox();
        var z = new FloatBox();
        var s = new FloatBox();
        var ends = new List<string>();
        x.To(m, 10f, 1f).SetTarget(target).OnComplete(() => ends.Add("x"));
        // Still waiting out its delay when the kill comes, yet it is counted and completed like a
        // running tween.
        y.To(m, 10f, 1f).SetTarget(target).SetDelay(5f).OnComplete(() => ends.Add("y"));
        z.To(m, 10f, 1f).SetTarget(other).OnComplete(() => ends.Add("z"));
        // Inside a sequence the tween belongs to the sequence, whatever its target.
        Sequence seq = m.Sequence().Append(s.To(m, 10f, 1f).SetTarget(target));
        m.Step(0.5f);

        // Two, not three: the tween inside the sequence has the same target but is passed over.
        Assert.Equal(2, m.Kill(target, complete: true));
        Assert.Equal(["x", "y"], ends);
        Assert.Equal((10f, 10f), (x.Value, y.Value));
        Assert.True(seq.IsActive);
        Assert.False(m.IsTweening(target));
        Assert.True(m.IsTweening(other));

        Assert.Equal(1, m.Kill(other));
        // Killed without completing, z keeps its half-time value: out-quad gives 0.75 of 10.
        Assert.Equal(7.5f, z.Value, 4);
        Assert.Equal(["x", "y"], ends);
        Assert.Equal(0, m.Kill(other));

        // A target on the sequence itself makes it a match. Its inner tween stops with it, at 7.5.
        seq.SetTarget(target);
        Assert.Equal(1, m.Kill(target));
        Assert.False(seq.IsActive);
        Assert.Equal(7.5f, s.Value, 4);
    }

    [Fact]
    public void KillById_matches_equal_ids()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        a.To(m, 1f, 1f).SetId("panel");
        b.To(m, 1f, 1f).SetId(7);
        // A count of 1 for each call shows that the text id and the number id don't catch each
        // other's tween.
        Assert.Equal(1, m.KillById("panel"));
        Assert.Equal(1, m.KillById(7));
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_in_scaled_and_real_time()
    {
        var calls = new List<string>();
        m.DelayedCall(1f, () => calls.Add("scaled"));
        m.DelayedCall(1f, () => calls.Add("real"), ignoreTimeScale: true);
        // The first argument is scaled time, the second real time. With scaled time at 0, only the
        // real-time call gets its full second here.
        m.Update(0f, 0.75f);
        m.Update(0f, 0.25f);
        Assert.Equal(["real"], calls);
        m.Update(0.75f, 0.75f);
        Assert.Equal(["real"], calls);
        // Scaled time now adds up to 0.75 + 0.25 = 1 s, so the other call comes due.
        m.Update(0.25f, 0.25f);
        Assert.Equal(["real", "scaled"], calls);
        Assert.Equal(0, m.ActiveCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_delayed_call_killed_with_complete_runs_at_once(bool complete, int calls)
    {
        int n = 0;
        Tween call = m.DelayedCall(5f, () => n++);
        m.Step(1f);
        call.Kill(complete);
        // Well past the original 5 s: the completed call must not run a second time, nor the
        // cancelled one at all.
        m.Step(10f);
        Assert.Equal(calls, n);
    }

    [Fact]
    public void A_killed_tweens_object_is_reused_and_its_old_handle_cannot_touch_the_new_tween()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        Tween old = a.To(m, 1f, 1f);
        old.Kill();
        // An empty frame runs between the kill and the next tween, which is then expected to get
        // the killed object.
        m.Step(0f);
        Tween fresh = b.To(m, 1f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.StoredCore, fresh.Core);
        // The handles differ although they share one object, and that is how the old one is known
        // to be dead.
        Assert.NotEqual(old, fresh);
        Assert.False(old.IsActive);

        old.Pause();
        old.Kill(complete: true);
        old.SetEase(Ease.InQuad).SetLoops(5);
        m.Step(0.5f);
        Assert.True(fresh.IsActive);
        // Linear gives 0.5 at half time. Had the old handle's InQuad got through, it would be
        // 0.25.
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Equal(1, fresh.Loops);
    }

    [Fact]
    public void A_killed_sequence_hands_its_tweens_back_to_the_pool()
    {
        var a = new FloatBox();
        var b = new FloatBox();
        Sequence s = m.Sequence().Append(a.To(m, 1f, 1f)).Join(b.To(m, 1f, 1f));
        m.Step(0.25f);
        // Taken while the sequence still holds both tweens, so the kill has to raise the count by
        // exactly two.
        int before = m.PooledFloatTweens;
        s.Kill();
        m.Step(0f);
        Assert.Equal(before + 2, m.PooledFloatTweens);
    }

    [Fact]
    public void Update_from_inside_a_callback_is_refused_and_the_manager_survives()
    {
        var a = new FloatBox();
        a.To(m, 1f, 1f).OnStart(() => m.Update(0.1f, 0.1f));
        // The inner Update throws inside OnStart, and the exception passes out through the outer
        // one.
        Assert.Throws<InvalidOperationException>(() => m.Step(0.25f));
        var b = new FloatBox();
        b.To(m, 1f, 1f).SetEase(Ease.Linear);
        // Works only if the mark of a running update was cleared when the exception left the
        // manager.
        m.Step(0.5f);
        Assert.Equal(0.5f, b.Value, 4);
    }

    [Fact]
    public void Current_belongs_to_the_thread()
    {
        TweenManager.Current = m;
        try
        {
            // Starts as m, so a null afterwards can only come from what the other thread read.
            TweenManager? seen = m;
            var thread = new Thread(() => seen = TweenManager.Current);
            thread.Start();
            thread.Join();
            Assert.Null(seen);
            Assert.Same(m, TweenManager.RequireCurrent());
            TweenManager.Current = null;
            Assert.Throws<InvalidOperationException>(() => TweenManager.RequireCurrent());
        }
        finally
        {
            // Current is static and would outlive the test on this thread, so it is cleared even
            // when an assertion fails.
            TweenManager.Current = null;
        }
    }
}
