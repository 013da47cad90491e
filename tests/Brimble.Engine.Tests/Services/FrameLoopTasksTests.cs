/*
 * Checks ContinueOnFrameLoop, which hands the result of a task to a callback run by Scene.Step.
 * The tests register callbacks, end the work on other threads and step the scene to see in which
 * order and frame the callbacks run. With AwaitAnswers set, a step waits for outstanding answers,
 * up to AnswerWaitLimit.
 */
using Brimble.Engine.Services;

namespace Brimble.Engine.Tests.Services;

/// <summary>How the answers of asynchronous work come back to the frame loop: in the order asked, and, when awaited, at the first frame after the request.</summary>
public sealed class FrameLoopTasksTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public async Task Answers_that_arrive_together_run_in_the_order_they_were_asked_for_whichever_work_ended_first()
    {
        var scene = new Engine.Scene();
        var asked = Enumerable.Range(0, 3).Select(_ => new TaskCompletionSource<int>()).ToArray();
        var ran = new List<int>();
        // ToArray makes the lazy query run now, so the callbacks are registered as 0, 1, 2 before
        // the work ends as 2, 0, 1.
        var delivered = asked.Select((work, i) => work.Task.ContinueOnFrameLoop(scene, _ => ran.Add(i))).ToArray();

        // Each ends on a worker thread, and its answer is handed in there, before the frame.
        foreach (int i in new[] { 2, 0, 1 }) await Task.Run(() => asked[i].SetResult(i));
        scene.Step(Frame);

        Assert.Equal([0, 1, 2], ran);
        await Task.WhenAll(delivered).WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public void Awaited_an_answer_arrives_at_the_first_frame_after_its_request_however_slow_its_thread_is()
    {
        var scene = new Engine.Scene { AwaitAnswers = true };
        int frames = 0, arrivedAtFrame = -1;
        var slow = Task.Run(() =>
        {
            Thread.Sleep(200);
            return 7;
        });
        slow.ContinueOnFrameLoop(scene, _ => arrivedAtFrame = frames);

        // The counter rises only after Step returns, so a callback run within the first step sees
        // 0. The step has to wait out the 200 ms sleep for that.
        for (; frames < 3; frames++) scene.Step(Frame);

        Assert.Equal(0, arrivedAtFrame);
    }

    [Fact]
    public void An_answer_later_than_the_wait_limit_is_given_up_once_with_a_warning_and_still_runs_when_it_comes()
    {
        using var log = CaptureLogSink.Attach();
        var scene = new Engine.Scene { AwaitAnswers = true, AnswerWaitLimit = TimeSpan.FromMilliseconds(50) };
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool ran = false;
        never.Task.ContinueOnFrameLoop(scene, _ => ran = true);

        for (int i = 0; i < 5; i++) scene.Step(Frame);
        Assert.False(ran);
        // Five steps pass with the answer missing, yet one warning is logged, so the wait is not
        // given up anew in each frame.
        Assert.Single(log.Matching("asynchronous answer(s) took longer than"));

        never.SetResult();
        Assert.True(FrameLoop.StepUntil(scene, () => ran));
        Assert.Single(log.Matching("asynchronous answer(s) took longer than"));
    }
}
