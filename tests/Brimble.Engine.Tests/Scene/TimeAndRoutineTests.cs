/*
 * Drives scenes by hand, with chosen frame lengths, to check the clock, fixed steps, routines,
 * posted actions and tweens. The small components at the top are probes: they count or record what
 * the scene calls, and the tests read their fields afterwards. The scene's clock moves by the
 * lengths passed to Step or RunFrames, so the expected numbers can be worked out from frame length
 * and time scale. Routine tests step the scene once before starting a routine, so that the host
 * component has woken by then.
 */
using System.Collections;
using Brimble.Engine;

namespace Brimble.Engine.Tests.Core;

internal sealed class FixedCounter : Component
{
    public int Steps;
    public float LastDelta;
    protected internal override void FixedUpdate()
    {
        Steps++;
        // Read inside the fixed step, where DeltaTime must be the step length of 1/60 and not the
        // length of the frame around it.
        LastDelta = Time.DeltaTime;
    }
}

internal sealed class RoutineHost : Component { }

/// <summary>Starts a routine from its update once <see cref="Armed"/> is set, the way a handler of the frame does.</summary>
internal sealed class StartsInUpdate : Component
{
    public bool Armed;
    public readonly List<long> Resumed = new();

    protected internal override void Update()
    {
        if (!Armed) return;
        // Cleared before the start, so one arming gives one routine however many updates follow.
        Armed = false;
        // The body runs up to its first yield within this call, so the first entry in Resumed is
        // the frame of this very update.
        StartRoutine(Body());
    }

    private IEnumerator Body()
    {
        Resumed.Add(Time.FrameCount);
        yield return null;
        Resumed.Add(Time.FrameCount);
    }
}

public class TimeAndRoutineTests
{
    [Theory]
    // frame length, frames, time scale, expected fixed steps (fixed step 1/60)
    [InlineData(1f / 60f, 60, 1f, 60)]
    [InlineData(1f / 30f, 30, 1f, 60)]    // two steps per long frame
    [InlineData(1f / 120f, 120, 1f, 60)]  // a step every other frame
    [InlineData(1f / 60f, 60, 0.5f, 30)]  // slow motion simulates half as much
    [InlineData(1f / 60f, 60, 0f, 0)]     // a paused game does not step physics
    public void Fixed_steps_follow_scaled_time_through_an_accumulator(float frame, int frames, float scale, int expectedSteps)
    {
        var s = new Engine.Scene();
        var f = new GameObject(s, "f").AddComponent<FixedCounter>();
        s.Time.TimeScale = scale;
        new HeadlessHost(s).RunFrames(frames, frame);
        // One step fewer is allowed because summed float frame lengths can end just short of the
        // last step. Where 0 is expected the range is -1 to 0, which a count meets only with 0.
        Assert.InRange(f.Steps, expectedSteps - 1, expectedSteps);
        if (expectedSteps > 0) Assert.Equal(1f / 60f, f.LastDelta, 6);
    }

    [Fact]
    public void Scaled_and_unscaled_time_differ_by_the_time_scale_and_long_frames_are_cut()
    {
        var s = new Engine.Scene();
        s.Time.TimeScale = 2f;
        s.Step(0.1f);
        Assert.Equal(0.2f, s.Time.DeltaTime, 5);
        Assert.Equal(0.1f, s.Time.UnscaledDeltaTime, 5);
        s.Time.TimeScale = 1f;
        // The step is cut to 1/3 s for DeltaTime, while UnscaledTime keeps the full length: 0.1 +
        // 5 = 5.1.
        s.Step(5f); // a stalled frame
        Assert.Equal(1f / 3f, s.Time.DeltaTime, 5);
        Assert.Equal(5.1, s.Time.UnscaledTime, 4);
        // A negative scale is stored as 0, so time can stop but not run backwards.
        s.Time.TimeScale = -3f;
        Assert.Equal(0f, s.Time.TimeScale);
    }

    /// <summary>
    /// Writes one entry after each kind of wait, stamped with the clock that wait depends on, so
    /// the log shows both the order and the moment of each resumption.
    /// </summary>
    private static IEnumerator Record(List<string> log, Engine.Scene s)
    {
        log.Add($"start@{s.Time.FrameCount}");
        yield return null;
        log.Add($"frame@{s.Time.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"scaled@{s.Time.Time:0.00}");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add($"real@{s.Time.UnscaledTime:0.00}");
        yield return WaitForFixedStep.Instance;
        log.Add($"fixed@{s.Time.InFixedStep}");
        // Yielding an enumerator runs it to its end first, so "end" must come after "nested-end".
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
        log.Add("nested-end");
    }

    [Fact]
    public void A_routine_waits_a_frame_scaled_seconds_real_seconds_a_physics_step_and_nested_routines()
    {
        var s = new Engine.Scene();
        var host = new GameObject(s, "host").AddComponent<RoutineHost>();
        s.Step(0.1f); // frame 0: wakes and starts
        s.Time.TimeScale = 2f;
        var log = new List<string>();
        var r = host.StartRoutine(Record(log, s));
        Assert.Equal(new[] { "start@1" }, log); // runs at once to the first wait
        var h = new HeadlessHost(s);
        // The first step left scaled time at 0.1, and each frame now adds 0.2: 0.3, 0.5, 0.7, 0.9.
        // Real time is 0.5 at that fourth frame, which starts the real wait. Forty frames are 4
        // real seconds, far more than the whole chain needs.
        h.RunFrames(40, 0.1f);
        Assert.Equal(new[]
        {
            "start@1",
            "frame@1",        // resumed in the next frame's routine phase
            "scaled@0.90",    // due at 0.3 + 0.5; frames of 0.2 scaled seconds reach 0.9 first
            "real@1.00",      // due at real 0.5 + 0.5, whatever the time scale
            "fixed@True",     // right after the next physics step
            "nested", "nested-end", "end",
        }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_frame_wait_begun_inside_a_frame_ends_in_the_next_frame_not_in_the_same_frames_routine_phase()
    {
        var s = new Engine.Scene();
        var starter = new GameObject(s, "starter").AddComponent<StartsInUpdate>();
        s.Step(0.01f);
        starter.Armed = true;
        s.Step(0.01f);
        // One entry means the routine phase of the starting frame did not already end the wait.
        Assert.Single(starter.Resumed);
        s.Step(0.01f);
        Assert.Equal(2, starter.Resumed.Count);
        Assert.Equal(starter.Resumed[0] + 1, starter.Resumed[1]);
    }

    /// <summary>
    /// Has no end of its own, so the list length tells how often it was resumed and only a stop can
    /// finish it.
    /// </summary>
    private static IEnumerator Forever(List<int> ticks)
    {
        for (int i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_routine_stops_by_its_handle_and_with_its_object()
    {
        var s = new Engine.Scene();
        var host = new GameObject(s, "host").AddComponent<RoutineHost>();
        s.Step(0.01f);
        var a = new List<int>();
        var b = new List<int>();
        var ra = host.StartRoutine(Forever(a));
        var rb = host.StartRoutine(Forever(b));
        s.Step(0.01f);
        // By now both routines hold 0 from their start and 1 from the step. Only b gets the 2 of
        // the next step, which shows that stopping one leaves its sibling running.
        ra.Stop();
        ra.Stop(); // twice is harmless
        s.Step(0.01f);
        Assert.Equal(new[] { 0, 1 }, a);
        Assert.Equal(new[] { 0, 1, 2 }, b);

        host.GameObject.SetActive(false); // an inactive object runs no routines
        s.Step(0.01f);
        Assert.False(rb.IsRunning);
        Assert.Equal(3, b.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_for_a_condition()
    {
        var s = new Engine.Scene();
        var host = new GameObject(s, "host").AddComponent<RoutineHost>();
        s.Step(0.01f);
        bool flag = false;
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitUntil(() => flag); log.Add("inner"); }
        IEnumerator Outer(Routine inner) { yield return inner; log.Add("outer"); }
        var inner = host.StartRoutine(Inner());
        // Started while Inner is still waiting, so Outer hangs on a live routine, and its entry
        // can only follow Inner's.
        host.StartRoutine(Outer(inner));
        new HeadlessHost(s).RunFrames(5, 0.01f);
        Assert.Empty(log);
        flag = true;
        new HeadlessHost(s).RunFrames(2, 0.01f);
        Assert.Equal(new[] { "inner", "outer" }, log);
    }

    [Fact]
    public void Posted_actions_run_on_the_frame_loop_at_the_start_of_the_next_frame()
    {
        var s = new Engine.Scene();
        int ran = 0;
        var t = new Thread(() => s.Post(() => ran++));
        t.Start();
        // Joining makes sure the post was made before ran is read, so the 0 below proves that Post
        // only queues the action.
        t.Join();
        Assert.Equal(0, ran);
        s.Step(0.01f);
        Assert.Equal(1, ran);
    }
}

public class SceneTweenTests
{
    [Fact]
    public void The_scene_advances_its_tweens_in_scaled_time_and_real_time_and_makes_them_current()
    {
        var s = new Engine.Scene();
        Assert.Same(s.Tweens, Brimble.Engine.Tweening.TweenManager.Current);
        float scaled = 0f, real = 0f;
        s.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Brimble.Engine.Tweening.Ease.Linear);
        s.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Brimble.Engine.Tweening.Ease.Linear).SetUpdate(ignoreTimeScale: true);
        s.Time.TimeScale = 0.5f;
        // Ten frames of 0.05 are 0.5 real seconds and, at half speed, 0.25 scaled ones. Both
        // tweens are linear from 0 to 1 over 1 s, so each value equals the time its tween has
        // seen.
        new HeadlessHost(s).RunFrames(10, 0.05f);
        Assert.Equal(0.25f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
    }
}

public class SceneTweenDestroyTests
{
    [Fact]
    public void Tweens_of_a_destroyed_object_and_its_children_stop_with_it()
    {
        var s = new Engine.Scene();
        var parent = new GameObject(s, "platform");
        var child = new GameObject(s, "ball", parent.Transform);
        // The tween sits on the child while the parent is destroyed, so the stop has to reach down
        // the hierarchy.
        var move = Brimble.Engine.Tweening.TweenShortcuts.TweenLocalPositionX(child.Transform, 10f, 1f);
        var other = new GameObject(s, "other");
        var keep = Brimble.Engine.Tweening.TweenShortcuts.TweenLocalPositionX(other.Transform, 10f, 1f);
        s.Step(0.1f);
        s.Destroy(parent);
        // Only 0.2 s of the 1 s tweens have passed, so an inactive one was stopped and did not
        // just run out.
        s.Step(0.1f);
        Assert.False(move.IsActive);
        Assert.True(keep.IsActive);
    }
}
