namespace Brimble.Game.Tests.rewards;

/// <summary>A local clock the test sets and moves by hand, in the machine's own time zone.</summary>
internal sealed class FakeClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset now = start;

    /// <summary>A clock at a fixed, ordinary moment: 1 June 2025, 09:00 local time.</summary>
    public FakeClock() : this(new DateTimeOffset(new DateTime(2025, 6, 1, 9, 0, 0, DateTimeKind.Local))) { }

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    /// <summary>Moves the clock on (or back, for a negative span).</summary>
    public void Advance(TimeSpan span) => now += span;
}
