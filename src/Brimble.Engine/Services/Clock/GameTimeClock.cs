namespace Brimble.Engine.Services;

/// <summary>
/// The local clock of a run without a window: it reads <see cref="LaunchClock.Launch"/> when the
/// scene begins and runs on with the scene's real (unscaled) seconds, which such a run steps at a
/// fixed pace; so the same seed and the same launch time give the same run.
/// </summary>
public static class GameTimeClock
{
    /// <summary>A clock reading <paramref name="launch"/> at the scene's start and running on with its unscaled time.</summary>
    public static LaunchClock For(Scene scene, DateTimeOffset launch)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new LaunchClock(launch, () => TimeSpan.FromSeconds(scene.Time.UnscaledTime));
    }
}
