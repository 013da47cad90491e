namespace Brimble.Engine.Services;

/// <summary>
/// A rewarded-video provider, shaped like an ads SDK's shared rewarded-video object: it is
/// initialised once with an app id, loads one video at a time for an ad unit, tells whether a
/// video is loaded, and shows it. What happens is told through seven reports, which may be
/// raised on any thread, inside or outside the frame loop; a listener must not touch the scene
/// from them directly. A shown video reports opening and started, then rewarded and closed in
/// either order (rewarded only when it was watched through); showing consumes the loaded video.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>A video has loaded and can be shown.</summary>
    event EventHandler? OnAdLoaded;

    /// <summary>A load ended without a video (no fill, no provider, an error).</summary>
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>The video is about to cover the game.</summary>
    event EventHandler? OnAdOpening;

    /// <summary>The video has started playing.</summary>
    event EventHandler? OnAdStarted;

    /// <summary>The video was watched far enough to earn its reward.</summary>
    event EventHandler<AdReward>? OnAdRewarded;

    /// <summary>The video has closed and the game is uncovered.</summary>
    event EventHandler? OnAdClosed;

    /// <summary>The player left the game from the video (for the provider's own page, say).</summary>
    event EventHandler? OnAdLeavingApplication;

    /// <summary>Starts the provider for <paramref name="appId"/>; called once before the first load.</summary>
    void Initialize(string appId);

    /// <summary>Asks for a video for <paramref name="adUnitId"/>; the answer comes as a loaded or a failed report. A load while one is loading or loaded changes nothing.</summary>
    void LoadAd(string adUnitId);

    /// <summary>A loaded video is waiting to be shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the loaded video; without one it does nothing.</summary>
    void Show();

    /// <summary>Lines that describe the provider's state (for a debug screen): its kind, ids, what is loaded or showing.</summary>
    IReadOnlyList<string> DescribeState();
}

/// <summary>Why a rewarded video did not load.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched video pays in the provider's own terms (the game pays its own reward instead).</summary>
public sealed class AdReward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
