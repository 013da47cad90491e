using Brimble.Engine;
using Brimble.Engine.Assets;

namespace Brimble.Game;

/// <summary>
/// Builds the catalogue's platforms (meshes, colliders' shapes, templates) on a thread of its
/// own from the game's second frame on (the first, which shows the start screen, keeps the
/// machine to itself), so that a round's start finds its platform made and only
/// puts it together. A platform is the same whoever builds it, and the random draws stay on the
/// game's thread, so a seeded run plays as before; when the game asks for a platform the
/// prebuild has not reached, the game builds it itself. A platform that cannot be built is left
/// to the game, which tells why when it asks for it. Stops when its object goes.
/// </summary>
public sealed class PlatformPrebuild : Component
{
    private readonly CancellationTokenSource stop = new();
    private Thread? worker;

    /// <summary>The platform paths to build, in order (the ones always in play first).</summary>
    public List<string> paths = new();

    /// <summary>Platforms built so far by the prebuild.</summary>
    public int Built => built;

    /// <summary>True once every path was gone through (or the prebuild was stopped).</summary>
    public bool Finished => finished;

    private volatile int built;
    private volatile bool finished;

    protected override void Update()
    {
        if (started) return;
        // The first update comes in the first frame; the work begins with the next one.
        if (!seenFirstFrame)
        {
            seenFirstFrame = true;
            return;
        }
        started = true;
        Begin();
    }

    private bool seenFirstFrame, started;

    private void Begin()
    {
        if (!GameContext.IsRunning || paths.Count == 0)
        {
            finished = true;
            return;
        }
        var assets = GameContext.Current.Assets;
        var todo = paths.ToArray();
        var token = stop.Token;
        worker = new Thread(() => Run(assets, todo, token))
        {
            IsBackground = true,
            Name = "Platform prebuild",
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    protected override void OnDestroy() => stop.Cancel();

    /// <summary>Waits for the prebuild to end (tests and benchmarks that want every platform made).</summary>
    public bool WaitUntilFinished(TimeSpan timeout)
    {
        if (!started)
        {
            started = true;
            Begin();
        }
        return worker is null ? finished : worker.Join(timeout);
    }

    private void Run(AssetLibrary assets, string[] todo, CancellationToken token)
    {
        try
        {
            foreach (string path in todo)
            {
                if (token.IsCancellationRequested) return;
                try
                {
                    assets.Load<Platform>(path);
                    built++;
                }
                catch (AssetException)
                {
                    // The game's own load of it says what is wrong.
                }
            }
        }
        finally
        {
            finished = true;
        }
    }
}
