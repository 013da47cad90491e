namespace Brimble.Engine.Services;

/// <summary>How the fake service answers the fetches that reach it.</summary>
public enum FakeFetchOutcome
{
    /// <summary>The fetch brings the fake's server values.</summary>
    Succeed,
    /// <summary>The fetch fails with reason <see cref="FetchFailureReason.Error"/>.</summary>
    Fail,
    /// <summary>The service throttles for <see cref="FakeRemoteConfig.ThrottleFor"/>.</summary>
    Throttle,
    /// <summary>The fetch task is cancelled.</summary>
    Cancel,
}
