namespace Brimble.Engine.Services;

/// <summary>How the most recent fetch of the remote configuration went.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has been asked for yet.</summary>
    NoFetchYet,
    /// <summary>A fetch is on its way.</summary>
    Pending,
    /// <summary>The last fetch brought values (or reused the cached ones).</summary>
    Success,
    /// <summary>The last fetch brought nothing; <see cref="RemoteConfigInfo.LastFetchFailureReason"/> says why.</summary>
    Failure,
}
