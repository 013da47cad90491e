namespace Brimble.Engine.Services;

/// <summary>Why the last fetch failed; <see cref="Unknown"/> while it has not failed.</summary>
public enum FetchFailureReason
{
    /// <summary>No failure, or one without a known cause (a cancelled fetch).</summary>
    Unknown,
    /// <summary>The service could not be reached or its answer could not be used.</summary>
    Error,
    /// <summary>The service asked us to wait; no request is sent before <see cref="RemoteConfigInfo.ThrottledEndTime"/>.</summary>
    Throttled,
}
