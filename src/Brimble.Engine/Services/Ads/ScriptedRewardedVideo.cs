namespace Brimble.Engine.Services;

/// <summary>
/// A rewarded-video provider driven by hand, for tests and tools: loads are only counted until
/// <see cref="CompleteLoad"/> or <see cref="FailLoad"/> answers them, and a shown video raises
/// nothing until the test raises its reports (<see cref="RaiseRewarded"/>, <see cref="RaiseClosed"/>, …),
/// from whichever thread it likes.
/// </summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    private readonly Lock gate = new();
    private bool loaded;
    private bool loading;
    private int loadRequests;
    private int shows;

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    /// <summary>The app id the provider was started with; null before <see cref="Initialize"/>.</summary>
    public string? AppId { get; private set; }

    /// <summary>The ad unit of the latest load request.</summary>
    public string? LastAdUnit { get; private set; }

    /// <summary>Load requests received (those made while loading or loaded included).</summary>
    public int LoadRequests { get { lock (gate) return loadRequests; } }

    /// <summary>Videos shown.</summary>
    public int Shows { get { lock (gate) return shows; } }

    /// <summary>A load has been asked for and not answered yet.</summary>
    public bool Loading { get { lock (gate) return loading; } }

    public void Initialize(string appId) => AppId = appId;

    public void LoadAd(string adUnitId)
    {
        lock (gate)
        {
            loadRequests++;
            LastAdUnit = adUnitId;
            if (!loaded) loading = true;
        }
    }

    public bool IsLoaded()
    {
        lock (gate) return loaded;
    }

    public void Show()
    {
        lock (gate)
        {
            if (!loaded) return;
            loaded = false;
            shows++;
        }
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Answers the pending load (or makes a video ready unasked) with a loaded report.</summary>
    public void CompleteLoad()
    {
        lock (gate)
        {
            loading = false;
            loaded = true;
        }
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Answers the pending load with a failed report.</summary>
    public void FailLoad(string message = "no fill")
    {
        lock (gate) loading = false;
        OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }

    public void RaiseRewarded() => OnAdRewarded?.Invoke(this, new AdReward("coins", 1));

    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

    public IReadOnlyList<string> DescribeState()
    {
        lock (gate) return ["provider: scripted", $"app id: {AppId ?? "(not started)"}", $"loaded: {loaded}, loading: {loading}, loads: {loadRequests}, shows: {shows}"];
    }
}
