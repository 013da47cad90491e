/*
 * Hands window work from the tests' threads to one background thread that opens, uses and disposes
 * the window. The constructor blocks until opening has succeeded or failed, or starts no thread
 * without a display. Run then queues a delegate and blocks for its result, and Dispose ends the
 * queue so the loop can close the window.
 */
using System.Collections.Concurrent;
using Brimble.Desktop.Rendering;

namespace Brimble.Desktop.Tests.Rendering;

/// <summary>Opens the game window once, on a thread of its own, and runs the tests' window work there.</summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread? thread;
    private readonly ManualResetEventSlim opened = new();
    private GameWindow? window;
    private Exception? openError;

    public WindowFixture()
    {
        if (!DisplayCheck.IsAvailable(out _)) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "Game window" };
        thread.Start();
        opened.Wait();
    }

    /// <summary>Runs <paramref name="action"/> on the window's thread and waits for it.</summary>
    public T Run<T>(Func<GameWindow, T> action)
    {
        if (openError is not null) throw new InvalidOperationException("The game window did not open.", openError);
        if (window is null) throw new InvalidOperationException("There is no display for the game window.");
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            // An exception is stored for the waiting caller; if it escaped, it would end the loop
            // and the process.
            try { done.SetResult(action(window)); }
            catch (Exception e) { done.SetException(e); }
        });
        if (!done.Task.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("The window thread did not finish the work.");
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<GameWindow> action) => Run(w => { action(w); return 0; });

    public void Dispose()
    {
        work.CompleteAdding();
        thread?.Join(TimeSpan.FromSeconds(30));
    }

    private void Loop()
    {
        try
        {
            window = GameWindow.Open(new WindowOptions { Uncapped = true });
        }
        catch (Exception e)
        {
            openError = e;
        }
        finally
        {
            // Failure must signal too, or the constructor would wait forever.
            opened.Set();
        }
        if (window is null) return;
        // Blocks while the queue is empty; after CompleteAdding it runs what is left, then ends.
        foreach (var item in work.GetConsumingEnumerable()) item();
        window.Dispose();
    }
}
