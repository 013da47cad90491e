/*
 * Drives the AfterFirstFrame component with a HeadlessHost, which steps frames without a window.
 * Jobs are queued with Add, and either the second frame or a call to WaitUntilFinished sets them
 * going. The tests watch for side effects of the jobs, so counters and lists are of kinds that
 * several threads may write.
 */
using Brimble.Engine;

namespace Brimble.Engine.Tests.Core;

/// <summary>The work kept off the first frame: begun from the second, in the order given, a failing job leaving the rest to run.</summary>
public class AfterFirstFrameTests
{
    [Fact]
    public void The_jobs_wait_for_the_second_frame_then_run_in_order_on_a_thread_of_their_own_past_a_job_that_fails()
    {
        var s = new Engine.Scene();
        var later = new GameObject(s, "Later").AddComponent<AfterFirstFrame>();
        int gameThread = Environment.CurrentManagedThreadId;
        var ran = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        later.Add(() => { ran.Enqueue("first"); threads.Add(Environment.CurrentManagedThreadId); });
        // Placed between two recording jobs, so the third one proves that the exception ended only
        // its own job.
        later.Add(() => throw new InvalidOperationException("a job that fails"));
        later.Add(() => { ran.Enqueue("third"); threads.Add(Environment.CurrentManagedThreadId); });
        var host = new HeadlessHost(s);

        host.RunFrames(1);
        // Gives a job begun too early time to show itself before the queue is checked.
        Thread.Sleep(50);
        Assert.Empty(ran);
        Assert.False(later.Finished);

        host.RunFrames(1);
        // The jobs run beside the frames, so the test waits for them; the time limit turns a hang
        // into a failure.
        Assert.True(later.WaitUntilFinished(TimeSpan.FromSeconds(30)));
        Assert.True(later.Finished);
        Assert.Equal(["first", "third"], ran);
        Assert.DoesNotContain(gameThread, threads);
        // Once begun, no job can be added: it would never run.
        Assert.Throws<InvalidOperationException>(() => later.Add(() => { }));
    }

    [Fact]
    public void Waiting_before_the_frames_runs_the_jobs_and_a_stopped_object_runs_no_more()
    {
        var s = new Engine.Scene();
        var later = new GameObject(s, "Later").AddComponent<AfterFirstFrame>();
        int runs = 0;
        later.Add(() => Interlocked.Increment(ref runs));
        // No frame has run yet, so the waiting itself must set the job going. The three frames
        // after it must not run the job again.
        Assert.True(later.WaitUntilFinished(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, runs);
        new HeadlessHost(s).RunFrames(3);
        Assert.Equal(1, runs);

        var gone = new GameObject(s, "Gone").AddComponent<AfterFirstFrame>();
        gone.Add(() => Interlocked.Increment(ref runs));
        s.Destroy(gone.GameObject);
        new HeadlessHost(s).RunFrames(3);
        // The object was destroyed before its first frame. Waiting on it must still report an end,
        // without running the job it held.
        Assert.True(gone.WaitUntilFinished(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, runs);
    }
}
