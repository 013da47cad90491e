namespace Brimble.Engine;

/// <summary>
/// Work that touches nothing of the scene (pictures drawn into textures, meshes built from data)
/// done on a spare thread of its own from the scene's second frame on, so that the first frame
/// comes without waiting for it. Each job is something its user can also do itself (a
/// <see cref="Lazy{T}"/> that its first caller makes): a screen shown before the spare thread got
/// to its part makes that part then, and the spare thread finds it done. The jobs run in the order
/// given; a job that throws is left to its user, who meets the fault when it asks. Stops when its
/// object goes.
/// </summary>
public sealed class AfterFirstFrame : Component
{
    private readonly List<Action> jobs = new();
    private readonly CancellationTokenSource stop = new();
    private Thread? worker;
    private bool seenFirstFrame, started;
    private volatile bool finished;

    /// <summary>Adds a job, run after those added before it.</summary>
    public void Add(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (started) throw new InvalidOperationException("The jobs after the first frame have begun; add them while the scene is composed.");
        jobs.Add(job);
    }

    /// <summary>The jobs added so far.</summary>
    public int Count => jobs.Count;

    /// <summary>True once every job has run (or the work was stopped).</summary>
    public bool Finished => finished;

    protected internal override void Update()
    {
        if (started) return;
        // The first update comes in the first frame; the work begins with the next one.
        if (!seenFirstFrame)
        {
            seenFirstFrame = true;
            return;
        }
        Begin();
    }

    /// <summary>Runs the jobs now if they have not begun, and waits for them to end (tests that want the work done).</summary>
    public bool WaitUntilFinished(TimeSpan timeout)
    {
        if (!started) Begin();
        return worker is null ? finished : worker.Join(timeout);
    }

    protected internal override void OnDestroy() => stop.Cancel();

    private void Begin()
    {
        started = true;
        if (jobs.Count == 0)
        {
            finished = true;
            return;
        }
        var todo = jobs.ToArray();
        var token = stop.Token;
        worker = new Thread(() => Run(todo, token))
        {
            IsBackground = true,
            Name = "After first frame",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    private void Run(Action[] todo, CancellationToken token)
    {
        try
        {
            foreach (var job in todo)
            {
                if (token.IsCancellationRequested) return;
                try
                {
                    job();
                }
                catch (Exception)
                {
                    // The job's user does the work again when it needs it, and meets the fault there.
                }
            }
        }
        finally
        {
            finished = true;
        }
    }
}
