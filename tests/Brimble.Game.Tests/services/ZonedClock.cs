namespace Brimble.Game.Tests.services;

/// <summary>A clock standing still at one moment, in a time zone of its own.</summary>
internal sealed class ZonedClock(DateTimeOffset utcNow, TimeSpan zoneOffset) : TimeProvider
{
    private readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("Test", zoneOffset, "Test", "Test");

    public override DateTimeOffset GetUtcNow() => utcNow;

    public override TimeZoneInfo LocalTimeZone => zone;
}
