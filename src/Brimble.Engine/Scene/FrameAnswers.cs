using System.Diagnostics;

namespace Brimble.Engine;

/// <summary>
/// The answers of asynchronous work (a remote-configuration fetch, a web request) on their way
/// back to a scene's frame loop. Each is expected with a ticket when it is asked for and handed
/// in from whatever thread finished the work; a frame runs the answers that have arrived in the
/// order they were asked for. With <see cref="Await"/> set, a frame first waits for every answer
/// under way, so that each arrives at the first frame after its request whatever the threads'
/// timing, and a seeded run repeats itself. An answer late beyond <see cref="WaitLimit"/> is not
/// waited for again; it runs when it comes.
/// </summary>
internal sealed class FrameAnswers
{
    public static readonly TimeSpan DefaultWaitLimit = TimeSpan.FromSeconds(30);

    private readonly object gate = new();
    private readonly HashSet<long> underWay = new();
    private readonly HashSet<long> late = new();
    private readonly List<(long Ticket, Action Continuation)> arrived = new();
    private readonly List<(long Ticket, Action Continuation)> batch = new();
    private long lastTicket;

    /// <summary>Frames wait for the answers under way before they run any.</summary>
    public bool Await { get; set; }

    /// <summary>The longest a frame waits for the answers under way.</summary>
    public TimeSpan WaitLimit { get; set; } = DefaultWaitLimit;

    /// <summary>Answers asked for and not arrived yet.</summary>
    public int UnderWay
    {
        get
        {
            lock (gate) return underWay.Count + late.Count;
        }
    }

    /// <summary>A ticket for an answer now asked for. Safe from any thread.</summary>
    public long Expect()
    {
        lock (gate)
        {
            long ticket = ++lastTicket;
            underWay.Add(ticket);
            return ticket;
        }
    }

    /// <summary>The answer of <paramref name="ticket"/> has come: its continuation runs at the start of the next frame. Safe from any thread.</summary>
    public void Arrive(long ticket, Action continuation)
    {
        lock (gate)
        {
            if (!underWay.Remove(ticket)) late.Remove(ticket);
            arrived.Add((ticket, continuation));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Runs the answers that have arrived (first waiting for those under way when <see cref="Await"/> is set), in the order asked.</summary>
    public void RunArrived(Action<Action> run)
    {
        lock (gate)
        {
            if (Await && underWay.Count > 0) WaitForUnderWay();
            if (arrived.Count == 0) return;
            batch.AddRange(arrived);
            arrived.Clear();
        }
        batch.Sort(static (a, b) => a.Ticket.CompareTo(b.Ticket));
        try
        {
            foreach (var (_, continuation) in batch) run(continuation);
        }
        finally
        {
            batch.Clear();
        }
    }

    private void WaitForUnderWay()
    {
        long start = Stopwatch.GetTimestamp();
        while (underWay.Count > 0)
        {
            var left = WaitLimit - Stopwatch.GetElapsedTime(start);
            if (left > TimeSpan.Zero && Monitor.Wait(gate, left)) continue;
            if (underWay.Count == 0) return;
            Log.Warning($"{underWay.Count} asynchronous answer(s) took longer than {WaitLimit.TotalSeconds:0} s; the frames go on without waiting for them, so this run may not repeat itself.");
            late.UnionWith(underWay);
            underWay.Clear();
        }
    }
}
