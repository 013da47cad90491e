namespace Brimble.Engine.Services;

/// <summary>
/// Remote configuration switched off (no service address is set): <see cref="IRemoteConfig.IsOff"/>
/// is true and reads give the in-game defaults. Callers check it and fetch nothing; a fetch asked
/// for all the same sends nothing and fails as an error.
/// </summary>
public sealed class OfflineRemoteConfig() : RemoteConfigService(null), IRemoteConfig
{
    /// <summary>Why nothing is fetched.</summary>
    public const string OffReason = "remote configuration is off (no address is set)";

    bool IRemoteConfig.IsOff => true;

    private protected override Task<FetchAnswer> RequestAsync(CancellationToken cancellationToken) =>
        Task.FromResult(FetchAnswer.Failed(OffReason));
}
