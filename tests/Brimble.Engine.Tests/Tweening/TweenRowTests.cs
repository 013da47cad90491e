/*
 * Holds the manager's two ways of running a float tween to equal results, and checks tweens that
 * write into arrays. The theory gives a pair of tweens the same settings, applies one action to
 * both through Act at frame 40 and compares them after every frame. The other tests cover array
 * places and their bounds, write order after many tweens die, a large number of arrays, and
 * allocation once the pools are warm.
 */
using Brimble.Engine.Tweening;

namespace Brimble.Engine.Tests.Tweening;

/// <summary>
/// A plain float tween in steady play, into an array or through a setter, is run by the manager
/// from its list's rows, any other from its object. Each case runs a tween beside its twin that an OnUpdate keeps on its
/// object, through uneven frames and a handle call in the middle, and both must show the same
/// values, bit for bit.
/// </summary>
public class TweenRowTests
{
    /// <summary>
    /// Real time runs half as fast again as scaled time, so a row driven by the wrong clock would
    /// drift away from its twin.
    /// </summary>
    private const float Unscaled = 1.5f;

    /// <summary>
    /// Each entry lists action, ease, loop type, loop count (-1 is endless), time scale, real time,
    /// into an array or through a setter, and whether a step callback is set.
    /// </summary>
    public static TheoryData<string, Ease, LoopType, int, float, bool, bool, bool> Cases => new()
    {
        { "none", Ease.OutQuad, LoopType.Restart, 1, 1f, false, false, true },
        { "none", Ease.Linear, LoopType.Yoyo, -1, 1f, false, true, false },
        { "none", Ease.Linear, LoopType.Yoyo, -1, 1f, false, true, true },
        { "none", Ease.InOutSine, LoopType.Yoyo, 4, 0.5f, false, true, true },
        { "none", Ease.OutBack, LoopType.Incremental, 3, 2f, true, true, false },
        { "none", Ease.OutQuad, LoopType.Incremental, -1, 1f, false, true, true },
        { "none", Ease.InQuad, LoopType.Restart, 5, 1f, true, true, false },
        { "none", Ease.Linear, LoopType.Incremental, 3, 1f, false, true, false },
        { "none", Ease.OutQuad, LoopType.Yoyo, -1, 0.75f, true, true, false },
        { "pause", Ease.OutQuad, LoopType.Yoyo, 3, 1f, false, true, false },
        { "timescale", Ease.OutQuad, LoopType.Restart, 3, 1f, false, true, true },
        { "ease", Ease.OutQuad, LoopType.Restart, 2, 1f, false, true, false },
        { "end", Ease.Linear, LoopType.Yoyo, 2, 1f, false, true, true },
        { "backwards", Ease.OutQuad, LoopType.Restart, 2, 1f, false, true, false },
        { "restart", Ease.OutQuad, LoopType.Yoyo, 2, 1f, true, true, true },
        { "goto", Ease.OutQuad, LoopType.Restart, 3, 1f, false, true, false },
        { "complete", Ease.OutQuad, LoopType.Restart, 1, 1f, false, false, false },
        { "kill", Ease.OutQuad, LoopType.Yoyo, -1, 1f, false, true, false },
        { "query", Ease.OutCubic, LoopType.Incremental, 4, 1f, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tween_run_from_its_row_shows_what_its_object_would(
        string action, Ease ease, LoopType loopType, int loops, float timeScale, bool realTime, bool intoArray, bool stepHook)
    {
        var m = new TweenManager();
        // Both places and the box begin at 2, so each twin goes from 2 to 7 whichever way it
        // writes.
        var values = new float[2] { 2f, 2f };
        var box = new FloatBox(2f);
        int rowSteps = 0, objectSteps = 0, rowDone = 0, objectDone = 0;
        Tween row = intoArray ? m.To(values, 0, 7f, 0.8f) : box.To(m, 7f, 0.8f);
        // The empty OnUpdate is what keeps this twin on its object. Without it both could run from
        // rows and the comparison would prove nothing.
        Tween obj = m.To(values, 1, 7f, 0.8f).OnUpdate(() => { });
        // Auto-kill is off so that both handles can still be read after the tweens have ended.
        foreach (Tween t in new[] { row, obj })
            t.SetEase(ease).SetLoops(loops, loopType).SetTimeScale(timeScale).SetUpdate(realTime).SetAutoKill(false);
        row.OnComplete(() => rowDone++);
        obj.OnComplete(() => objectDone++);
        // With a callback at each loop's end a row hands the loop's end to its object; without, it moves on itself.
        if (stepHook)
        {
            row.OnStepComplete(() => rowSteps++);
            obj.OnStepComplete(() => objectSteps++);
        }

        // The fixed seed gives the same uneven frames on each run, so a failing frame number can
        // be reproduced.
        var random = new Random(15);
        for (int frame = 0; frame < 400; frame++)
        {
            // The action comes before this frame's update, on both twins, so they have seen the
            // same time when it hits.
            if (frame == 40)
            {
                Act(action, row);
                Act(action, obj);
            }
            // The paused pair stands still for five frames and then goes on together.
            if (frame == 45 && action == "pause")
            {
                row.Play();
                obj.Play();
            }
            // Frames last from 4 to 34 ms, about 19 ms on average, so 400 of them cover roughly
            // 7.6 s of scaled time.
            float dt = 0.004f + (float)random.NextDouble() * 0.03f;
            m.Update(dt, dt * Unscaled);
            float shown = intoArray ? values[0] : box.Value;
            // Compared with == and no tolerance, because the row must do the same arithmetic as
            // the object and not merely come close.
            Assert.True(shown == values[1], $"frame {frame}: the row shows {shown}, the object {values[1]}");
            // Reading a handle is itself one of the tested actions ("query"), so it is done only
            // every fiftieth frame and the row runs undisturbed in between.
            if (frame % 50 == 0)
                Assert.Equal((obj.Elapsed, obj.CompletedLoops, obj.IsPlaying), (row.Elapsed, row.CompletedLoops, row.IsPlaying));
        }
        // The callback counts must match too. After "kill" both handles are dead and have to
        // report the same state.
        Assert.Equal((objectSteps, objectDone, obj.IsActive, obj.IsComplete), (rowSteps, rowDone, row.IsActive, row.IsComplete));
    }

    private static void Act(string action, Tween t)
    {
        // "none" matches no case, which leaves the tween to run without any handle call in the
        // middle.
        switch (action)
        {
            case "pause": t.Pause(); break;
            case "timescale": t.TimeScale = 2.5f; break;
            case "ease": t.SetEase(Ease.InOutBounce); break;
            case "end": t.ChangeEndValue(-3f); break;
            case "backwards": t.PlayBackwards(); break;
            case "restart": t.Restart(); break;
            case "goto": t.Goto(0.3f, andPlay: true); break;
            case "complete": t.Complete(); break;
            case "kill": t.Kill(); break;
            // Changes nothing; it checks that reading the state mid-run doesn't disturb the row.
            case "query": _ = (t.Elapsed, t.CompletedLoops); break;
        }
    }

    [Fact]
    public void A_tween_into_an_array_starts_from_its_place_and_writes_there()
    {
        var m = new TweenManager();
        // The neighbours hold 10 to reveal a stray write. Place 1 goes from 4 to 8, so half time
        // gives 4 + 0.75 * 4 = 7.
        var values = new float[] { 10f, 4f, 10f };
        Tween t = m.To(values, 1, 8f, 1f);
        m.Update(0.5f, 0.5f);
        // The default ease, out-quad, is three quarters of the way at half time.
        Assert.Equal(new[] { 10f, 7f, 10f }, values);
        t.Kill(complete: true);
        Assert.Equal(8f, values[1]);
        Assert.False(t.IsActive);

        m.To(values, 2, 0f, 1f).SetFrom(20f);
        // SetFrom writes the start value at once, before any update.
        Assert.Equal(20f, values[2]);
    }

    [Fact]
    public void A_place_outside_the_array_is_refused()
    {
        var m = new TweenManager();
        // Index 3 is the first one past an array of three.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.To(new float[3], 3, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.To(new float[3], -1, 1f, 1f));
        // The cast gives the null a type, so that the array form of To is the one called.
        Assert.Throws<ArgumentNullException>(() => m.To((float[])null!, 0, 1f, 1f));
        // A refused call must not leave a half-made tween in the manager.
        Assert.Equal(0, m.ActiveCount);
    }

    [Fact]
    public void Of_two_tweens_on_one_place_the_later_wins_after_the_list_closes_up()
    {
        var m = new TweenManager();
        var values = new float[1];
        var others = new float[40];
        var early = new List<Tween>();
        // Forty tweens ahead of the two that matter, so that killing them moves those two within
        // the list.
        for (int i = 0; i < 40; i++) early.Add(m.To(others, i, 1f, 5f));
        m.To(values, 0, 100f, 1f).SetEase(Ease.Linear).ChangeStartValue(0f);
        // The start is fixed at 0 for both, so neither depends on what the other has written to
        // the shared place.
        m.To(values, 0, -100f, 1f).SetEase(Ease.Linear).ChangeStartValue(0f);
        m.Update(0.25f, 0.25f);
        Assert.Equal(-25f, values[0]);

        // Most of the list dies: the rows that are left move down, in their order.
        foreach (Tween t in early) t.Kill();
        m.Update(0.25f, 0.25f);
        m.Update(0.25f, 0.25f);
        // After 0.75 s the later tween gives -75. A result of 75 would mean that the two had
        // swapped order.
        Assert.Equal(-75f, values[0]);
        Assert.Equal(2, m.ActiveCount);
    }

    [Fact]
    public void Tweens_into_more_arrays_than_the_rows_hold_still_play()
    {
        var m = new TweenManager();
        // Three hundred separate arrays of one element, so no two tweens of a round share an
        // array.
        var arrays = Enumerable.Range(0, 300).Select(_ => new float[1]).ToArray();
        // The second round starts from the 1 left by the first and reuses a manager that has
        // already dropped all those arrays.
        for (int round = 0; round < 2; round++)
        {
            foreach (float[] a in arrays) m.To(a, 0, round + 1f, 1f).SetEase(Ease.Linear);
            m.Update(0.5f, 0.5f);
            m.Update(0.25f, 0.25f);
            Assert.All(arrays, a => Assert.Equal(round + 0.75f, a[0], 5));
            // Overshoots the end by a quarter second: the values must land exactly on the end, and
            // the tweens must be gone.
            m.Update(0.5f, 0.5f);
            Assert.All(arrays, a => Assert.Equal(round + 1f, a[0]));
            Assert.Equal(0, m.ActiveCount);
        }
    }

    [Fact]
    public void Starting_and_playing_float_tweens_allocates_nothing_once_warm()
    {
        var m = new TweenManager();
        var values = new float[64];
        var box = new FloatBox();
        void Round()
        {
            // Two loops of 0.1 s take 0.2 s, and the 20 frames below cover 0.32 s, so each round
            // ends with its tweens finished and their objects free again.
            for (int i = 0; i < values.Length; i++) m.To(values, i, i, 0.1f).SetLoops(2, LoopType.Yoyo);
            box.To(m, 1f, 0.1f);
            for (int f = 0; f < 20; f++) m.Update(0.016f, 0.016f);
        }
        // The unmeasured rounds let the pools and lists grow to the size the measured one needs.
        Round();
        Round();
        // The counter covers this thread alone, so tests running in parallel don't affect it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, m.ActiveCount);
    }
}
