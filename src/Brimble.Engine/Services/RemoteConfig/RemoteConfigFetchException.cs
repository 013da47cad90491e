namespace Brimble.Engine.Services;

/// <summary>The fault of a failed fetch task: the reason and, for a throttle, until when.</summary>
public sealed class RemoteConfigFetchException(FetchFailureReason reason, string message, DateTimeOffset? throttledEndTime = null)
    : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;

    public DateTimeOffset? ThrottledEndTime { get; } = throttledEndTime;
}
