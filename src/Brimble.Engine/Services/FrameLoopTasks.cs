namespace Brimble.Engine.Services;

/// <summary>
/// Brings the end of an asynchronous operation back onto the frame loop: the continuation is
/// handed to the scene as an answer and runs at the start of the next frame after the task
/// ended (answers of the same frame in the order they were asked for), never on the thread that
/// finished the task and never before that frame. With <see cref="Scene.AwaitAnswers"/> on, that
/// frame is the first after the request. The task's fault is always observed, and an exception
/// thrown by the continuation is logged, not passed on.
/// </summary>
public static class FrameLoopTasks
{
    /// <summary>Runs <paramref name="continuation"/> on <paramref name="scene"/>'s frame loop once <paramref name="task"/> has ended
    /// (completed, faulted or cancelled). The returned task completes after the continuation has run.</summary>
    public static Task ContinueOnFrameLoop(this Task task, Scene scene, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(continuation);
        var ran = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        long ticket = scene.ExpectAnswer();
        task.ContinueWith(
            ended =>
            {
                _ = ended.Exception; // observed here, whatever the continuation does with it
                scene.Answer(ticket, () =>
                {
                    try
                    {
                        continuation(ended);
                    }
                    catch (Exception e)
                    {
                        Log.Error("A continuation on the frame loop failed", e);
                    }
                    finally
                    {
                        ran.TrySetResult();
                    }
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return ran.Task;
    }

    /// <inheritdoc cref="ContinueOnFrameLoop(Task, Scene, Action{Task})"/>
    public static Task ContinueOnFrameLoop<T>(this Task<T> task, Scene scene, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return ContinueOnFrameLoop((Task)task, scene, ended => continuation((Task<T>)ended));
    }
}
