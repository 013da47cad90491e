using System.Collections;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// The game's one door to rewarded videos, and the rate-us triggers it shares a scene object
/// with. Every reward feature asks through <see cref="UserOptToWatchAd"/>, handing over the action
/// that pays; the door shows a loaded video (or asks for one and does nothing else), matches the
/// provider's rewarded and closed reports, and runs the reward one frame after the report that
/// completed the pair, from the frame loop. The provider may report on any thread: every report is
/// queued onto the frame loop before it touches <see cref="rewarded"/> or <see cref="rvAdClosed"/>.
/// The rate-us screen opens after every twentieth completed level and whenever the level flow asks.
/// </summary>
public sealed class AdMobMediation : Component
{
    /// <summary>Every this many levels the rate-us screen opens.</summary>
    public const int RateUsEvery = 20;

    /// <summary>The debug key that opens the videos' debug screen (<see cref="TestAD"/>).</summary>
    public const Engine.Key TestKey = Engine.Key.V;

    public static AdMobMediation? Instance;

    /// <summary>The provider's app id (the one id of the desktop build fills both app-id fields).</summary>
    public string androidAppID = "";

    /// <summary>The id the provider is started with.</summary>
    public string iosAppID = "";

    /// <summary>The ad unit of every load request.</summary>
    public string androidRewardID = "";

    /// <summary>Kept for the second mobile build; the desktop never loads it.</summary>
    public string iosRewardID = "";

    /// <summary>The provider's rewarded-video object, taken from the running game at wake.</summary>
    public IRewardedVideo? rewardBasedVideo;

    /// <summary>The reward of the current show has been reported and its close not yet handled.</summary>
    public bool rewarded;

    /// <summary>A close was reported while <see cref="rewarded"/> was false; cleared by a later handled reward.</summary>
    public bool rvAdClosed;

    /// <summary>The reward of the latest offer that passed one; kept after it runs, until replaced.</summary>
    public System.Action? Reward;

    /// <summary>A video was shown and its close has not been reported yet.</summary>
    public bool videoShowing;

    /// <summary>Rewards run so far (for the debug screen and the run's report).</summary>
    public int rewardsPaid;

    private bool subscribed;
    private bool handlersSubscribed;
    private IRewardedVideo? subscribedVideo;

    public string AppId => androidAppID;

    public string RewardedAdUnit => androidRewardID;

    protected override void Awake()
    {
        Instance = this;
        rewardBasedVideo = GameContext.IsRunning ? GameContext.Current.RewardedVideo : new UnavailableRewardedVideo();
        rewardBasedVideo.Initialize(iosAppID);
        InitReward();
    }

    protected override void Start()
    {
        EventManager.OnLevelComplete += OnLevelComplete;
        subscribed = true;
    }

    /// <summary>The debug key.</summary>
    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(TestKey)) TestAD();
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.OnLevelComplete -= OnLevelComplete;
        subscribed = false;
        UnsubscribeHandlers();
        if (Instance == this) Instance = null;
    }

    /// <summary>Subscribes the seven report handlers, in their order, and asks for the first video.</summary>
    public void InitReward()
    {
        if (rewardBasedVideo is null) return;
        UnsubscribeHandlers();
        var video = rewardBasedVideo;
        video.OnAdLoaded += OnLoadedReport;
        video.OnAdFailedToLoad += OnFailedToLoadReport;
        video.OnAdOpening += OnOpeningReport;
        video.OnAdStarted += OnStartedReport;
        video.OnAdRewarded += OnRewardedReport;
        video.OnAdClosed += OnClosedReport;
        video.OnAdLeavingApplication += OnLeftApplicationReport;
        subscribedVideo = video;
        handlersSubscribed = true;
        RequestRewardBasedVideo();
    }

    /// <summary>Asks the provider to load a video for <see cref="androidRewardID"/>, with no extras.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(androidRewardID);

    /// <summary>
    /// The entry of every reward feature: keeps <paramref name="reward"/> (a null one leaves the
    /// earlier reward in place), sends the offer's click event when one is armed, and shows the
    /// loaded video; without one it only asks for a load, and no reward follows from this press.
    /// </summary>
    public void UserOptToWatchAd(Analytics.RvType rv_type, System.Action? reward)
    {
        if (reward is not null) Reward = reward;
        if (Analytics.instance is { sendClickEvent: true } analytics)
        {
            analytics.RvClicked(rv_type);
            analytics.sendClickEvent = false;
        }
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded())
        {
            videoShowing = true;
            rewardBasedVideo.Show();
        }
        else RequestRewardBasedVideo();
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    /// <summary>The video paid: with its close already seen, the reward runs one frame later and a new video is asked for.</summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdReward args)
    {
        Log.Diagnostic("rewarded");
        rewarded = true;
        if (rvAdClosed)
        {
            RequestRewardBasedVideo();
            StartRoutine(RunAfterFrame());
            rewarded = false;
            rvAdClosed = false;
        }
    }

    /// <summary>The video closed: with its reward already seen, the reward runs one frame later and a new video is asked for.</summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Log.Diagnostic("reward ad closed");
        videoShowing = false;
        if (rewarded)
        {
            RequestRewardBasedVideo();
            StartRoutine(RunAfterFrame());
            rewarded = false;
        }
        else
        {
            rvAdClosed = true;
        }
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) { }

    /// <summary>Waits one frame, then runs the kept reward.</summary>
    public IEnumerator RunAfterFrame()
    {
        yield return null;
        if (Reward is null) yield break;
        rewardsPaid++;
        Reward();
    }

    /// <summary>The level-complete event: level 20, 40, 60... opens the rate-us screen.</summary>
    public void OnLevelComplete()
    {
        var levels = LevelManager.Instance;
        if (levels is null) return;
        if (levels.currentLevel > 0 && levels.currentLevel % RateUsEvery == 0) OnRateUs();
    }

    /// <summary>The debug entry of the debug key: opens the videos' test screen. No screen of the game calls it.</summary>
    public void TestAD() => ShowMediationTestSuite();

    /// <summary>The desktop's test suite for <see cref="androidAppID"/>: the debug screen listing the provider's state and the door's.</summary>
    public void ShowMediationTestSuite()
    {
        if (VideoDebugScreen.Instance is { } screen) screen.Open(this);
        else Log.Warning($"Rewarded videos: there is no debug screen to open for app id \"{androidAppID}\".");
    }

    /// <summary>Opens the rate-us screen (which stays shut once answered).</summary>
    public static void OnRateUs()
    {
        if (RateusController.Instance is { } rateUs) rateUs.OpenPanel();
        else Log.Warning("Rate us: there is no rate-us screen to open.");
    }

    // The provider's reports, from whatever thread, are handed to the frame loop before the
    // handlers run, so the two flags and the reward's frame count are only touched there.
    private void OnLoadedReport(object? sender, EventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoLoaded(sender, e));
    private void OnFailedToLoadReport(object? sender, AdFailedToLoadEventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoFailedToLoad(sender, e));
    private void OnOpeningReport(object? sender, EventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoOpened(sender, e));
    private void OnStartedReport(object? sender, EventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoStarted(sender, e));
    private void OnRewardedReport(object? sender, AdReward e) => OnFrameLoop(() => HandleRewardBasedVideoRewarded(sender, e));
    private void OnClosedReport(object? sender, EventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoClosed(sender, e));
    private void OnLeftApplicationReport(object? sender, EventArgs e) => OnFrameLoop(() => HandleRewardBasedVideoLeftApplication(sender, e));

    private void OnFrameLoop(System.Action handler)
    {
        if (IsDestroyed) return;
        Scene.Post(() =>
        {
            if (!IsDestroyed) handler();
        });
    }

    private void UnsubscribeHandlers()
    {
        if (!handlersSubscribed || subscribedVideo is null) return;
        var video = subscribedVideo;
        video.OnAdLoaded -= OnLoadedReport;
        video.OnAdFailedToLoad -= OnFailedToLoadReport;
        video.OnAdOpening -= OnOpeningReport;
        video.OnAdStarted -= OnStartedReport;
        video.OnAdRewarded -= OnRewardedReport;
        video.OnAdClosed -= OnClosedReport;
        video.OnAdLeavingApplication -= OnLeftApplicationReport;
        handlersSubscribed = false;
        subscribedVideo = null;
    }
}
