namespace Brimble.Engine.Services;

/// <summary>
/// The provider of a game that has no videos: every load fails at once with a failed report,
/// nothing is ever loaded and showing does nothing, so every offer only asks for a new load.
/// </summary>
public sealed class UnavailableRewardedVideo : IRewardedVideo
{
    /// <summary>The reason every load gives.</summary>
    public const string NoProvider = "No rewarded-video provider is set up.";

    private string appId = "";
    private int loadRequests;

    public event EventHandler? OnAdLoaded { add { } remove { } }
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening { add { } remove { } }
    public event EventHandler? OnAdStarted { add { } remove { } }
    public event EventHandler<AdReward>? OnAdRewarded { add { } remove { } }
    public event EventHandler? OnAdClosed { add { } remove { } }
    public event EventHandler? OnAdLeavingApplication { add { } remove { } }

    public void Initialize(string appId) => this.appId = appId ?? "";

    public void LoadAd(string adUnitId)
    {
        Interlocked.Increment(ref loadRequests);
        OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(NoProvider));
    }

    public bool IsLoaded() => false;

    public void Show() { }

    public IReadOnlyList<string> DescribeState() =>
        ["provider: none", $"app id: {(appId.Length == 0 ? "(none)" : appId)}", $"load requests: {Volatile.Read(ref loadRequests)}, all failed"];
}
