using System.Runtime.ExceptionServices;
using Brimble.Game;

namespace Brimble.Desktop;

/// <summary>
/// Composes the game's scene on a thread of its own while the launching thread does something
/// else (opens the window): <see cref="Wait"/> hands over the game's context, or throws what
/// stopped it. The scene is touched by one thread at a time: the builder's until it is done,
/// then the waiter's.
/// </summary>
public sealed class SceneBuild
{
    private readonly Thread thread;
    private GameContext? result;
    private ExceptionDispatchInfo? failure;

    private SceneBuild(Func<GameContext> build)
    {
        thread = new Thread(() =>
        {
            try
            {
                result = build();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "Scene build",
        };
    }

    public static SceneBuild Start(Func<GameContext> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var b = new SceneBuild(build);
        b.thread.Start();
        return b;
    }

    /// <summary>True once the build has ended, well or not.</summary>
    public bool IsDone => !thread.IsAlive;

    /// <summary>Waits for the build to end and gives its result, or throws what stopped it.</summary>
    public GameContext Wait()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }

    /// <summary>Waits for the build to end, whatever came of it: for a launch that stops before it needs the scene.</summary>
    public void TryWait() => thread.Join();
}
