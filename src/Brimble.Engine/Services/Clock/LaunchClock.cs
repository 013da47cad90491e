namespace Brimble.Engine.Services;

/// <summary>
/// A local clock that reads a chosen moment at launch and runs on from there, at the pace of
/// <paramref name="elapsed"/>: the time since the clock was made. The desktop's debugging aid
/// (<c>--now</c>) in a window runs on with the system's own clock; a run without a window runs
/// on with the scene's game time (<see cref="GameTimeClock"/>), so that a seeded run repeats.
/// Everything else (time zone, timers, time stamps) is the system's.
/// </summary>
public sealed class LaunchClock : TimeProvider
{
    private readonly DateTimeOffset launch;
    private readonly Func<TimeSpan> elapsed;

    /// <param name="launch">What the clock reads at launch.</param>
    /// <param name="elapsed">The time that has passed since launch; never negative.</param>
    public LaunchClock(DateTimeOffset launch, Func<TimeSpan> elapsed)
    {
        ArgumentNullException.ThrowIfNull(elapsed);
        this.launch = launch;
        this.elapsed = elapsed;
    }

    /// <summary>A clock reading <paramref name="launch"/> now and running on with the system clock.</summary>
    public static LaunchClock RunningFrom(DateTimeOffset launch)
    {
        long start = System.GetTimestamp();
        return new LaunchClock(launch, () => System.GetElapsedTime(start));
    }

    /// <summary>What the clock read at launch.</summary>
    public DateTimeOffset Launch => launch;

    public override DateTimeOffset GetUtcNow()
    {
        var passed = elapsed();
        return launch.ToUniversalTime() + (passed > TimeSpan.Zero ? passed : TimeSpan.Zero);
    }
}
