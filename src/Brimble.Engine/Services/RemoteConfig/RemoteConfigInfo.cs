namespace Brimble.Engine.Services;

/// <summary>The state of the last fetch, read at one moment.</summary>
/// <param name="LastFetchStatus">How the last fetch went.</param>
/// <param name="LastFetchFailureReason">Why it failed; <see cref="FetchFailureReason.Unknown"/> unless it did.</param>
/// <param name="ThrottledEndTime">When the service's last request to wait ends; none until it asked.</param>
/// <param name="FetchTime">When values were last fetched successfully; none until then.</param>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset? ThrottledEndTime,
    DateTimeOffset? FetchTime);
