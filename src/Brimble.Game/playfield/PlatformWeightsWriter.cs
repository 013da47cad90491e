using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// Saves "Probs.dat" off the game's thread, so that the draw of a new platform does not wait for
/// the disk. Each save hands over a copy of the weights; the saves are written one after another
/// in the order they were asked for, each through <see cref="PlatformWeightsFile.TryWrite"/> (a
/// temporary file flushed to disk, then moved over the old one), so a save cut short by a crash
/// leaves the old file or the new one whole, never a mix. Whoever reads, deletes or leaves the
/// file first waits for the saves under way (<see cref="Flush"/>); so does the process as it
/// exits.
/// </summary>
public static class PlatformWeightsWriter
{
    private static readonly Lock gate = new();
    private static Task tail = Task.CompletedTask;
    private static int pending;

    static PlatformWeightsWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
    }

    /// <summary>Saves not yet on disk.</summary>
    public static int Pending => Volatile.Read(ref pending);

    /// <summary>
    /// Queues a save of a copy of <paramref name="weights"/> to <paramref name="path"/>;
    /// <paramref name="saved"/> is then told, on the writer's thread, whether it worked and what
    /// went wrong if not.
    /// </summary>
    public static void Save(string path, float[] weights, Action<bool, string> saved)
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(saved);
        var copy = weights.ToArray();
        lock (gate)
        {
            Interlocked.Increment(ref pending);
            tail = tail.ContinueWith(_ => Write(path, copy, saved), CancellationToken.None,
                TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        }
    }

    private static void Write(string path, float[] weights, Action<bool, string> saved)
    {
        try
        {
            bool ok = PlatformWeightsFile.TryWrite(path, weights, out string problem);
            saved(ok, problem);
        }
        catch (Exception e)
        {
            Log.Error($"Platform weights save to {path} failed unexpectedly: {e.Message}");
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }

    /// <summary>Waits until every save asked for so far is on disk (or has failed).</summary>
    public static void Flush()
    {
        Task last;
        lock (gate) last = tail;
        last.Wait();
    }
}
