using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// The desktop's own rewarded-video provider: the "video" is the game's clip of itself
/// (<see cref="SponsorClip"/>), drawn in the window over the paused game. A load takes
/// <see cref="AdsDefinition.loadDelaySeconds"/> and finds a video at the settings' fill rate (the
/// draw is made from the game's random numbers when the load is asked for, so a seeded run
/// repeats). With <see cref="LoadClock.RealTime"/> a load ends on a background thread after that
/// many real seconds, so its report comes from off the frame loop; with
/// <see cref="LoadClock.GameFrames"/> (runs without a window, tests) it ends after a fixed number
/// of the scene's frames, on the frame loop. Showing hands the loaded video to the clip, which
/// reports started, rewarded (watched to the end) and closed through this provider.
/// Safe to use from any thread.
/// </summary>
public sealed class LocalRewardedVideo : IRewardedVideo, IFrameSystem
{
    /// <summary>What a load's wait is counted in.</summary>
    public enum LoadClock
    {
        /// <summary>Real seconds, ended on a background thread.</summary>
        RealTime,

        /// <summary>Frames of the scene at 60 a second, ended on the frame loop.</summary>
        GameFrames,
    }

    /// <summary>The frames a second a game-time load counts in.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>What the provider says a watched clip pays (the game pays its own reward instead).</summary>
    public const string RewardType = "reward";

    private readonly Lock gate = new();
    private readonly AdsDefinition settings;
    private readonly LoadClock clock;
    private readonly float fillRate;
    private string appId = "";
    private string adUnit = "";
    private SponsorClip? clip;
    private bool loading, loaded, showing, loadFills;
    private long frame, loadDueFrame;
    private DateTime loadDueAt;
    private int loadsAsked, filled, noFill, shows;

    /// <param name="settings">The checked "ads" settings.</param>
    /// <param name="clock">Real time in the window, game frames without one.</param>
    /// <param name="scene">For <see cref="LoadClock.GameFrames"/>: the scene whose frames a load counts.</param>
    public LocalRewardedVideo(AdsDefinition settings, LoadClock clock, Scene? scene = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.clock = clock;
        fillRate = clock == LoadClock.RealTime ? settings.fillRate : settings.headlessFillRate;
        if (clock == LoadClock.GameFrames)
        {
            if (scene is null) throw new ArgumentNullException(nameof(scene), "A provider that loads on game time needs the scene whose frames it counts.");
            scene.AddSystem(this);
        }
    }

    /// <summary>
    /// The provider the settings ask for: the game's own clip for "local", none for "none" (every
    /// load then fails and every offer does nothing).
    /// </summary>
    public static IRewardedVideo FromSettings(AdsDefinition settings, LoadClock clock, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.UsesLocalProvider ? new LocalRewardedVideo(settings, clock, clock == LoadClock.GameFrames ? scene : null) : new UnavailableRewardedVideo();
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdStarted;
    public event EventHandler<AdReward>? OnAdRewarded;
    public event EventHandler? OnAdClosed;

    /// <summary>The clip never sends the player elsewhere, so this report never comes.</summary>
    public event EventHandler? OnAdLeavingApplication { add { } remove { } }

    /// <summary>The settings the provider plays by.</summary>
    public AdsDefinition Settings => settings;

    /// <summary>The frames a game-time load takes.</summary>
    public int LoadFrames => (int)MathF.Ceiling(settings.loadDelaySeconds * FramesPerSecond - 1e-3f);

    /// <summary>A clip is on screen.</summary>
    public bool Showing { get { lock (gate) return showing; } }

    public void Initialize(string appId)
    {
        lock (gate) this.appId = appId ?? "";
        Log.Info($"Rewarded videos: the game's own clip, app id \"{appId}\", loads {(clock == LoadClock.RealTime ? "in real time on a background thread" : "on game time")}.");
    }

    /// <summary>The screen that plays the clip; the scene's clip hands itself over when it wakes.</summary>
    public void Attach(SponsorClip screen)
    {
        lock (gate) clip = screen;
    }

    public void LoadAd(string adUnitId)
    {
        bool fills;
        lock (gate)
        {
            adUnit = adUnitId ?? "";
            if (loading || loaded) return;
            loading = true;
            loadsAsked++;
            // Drawn now, on the asking thread, so a seeded run draws the same fills in the same order.
            fills = fillRate >= 1f || (fillRate > 0f && Rng.Value < fillRate);
            loadFills = fills;
            loadDueFrame = frame + LoadFrames;
            loadDueAt = DateTime.UtcNow.AddSeconds(settings.loadDelaySeconds);
        }
        if (clock == LoadClock.RealTime) _ = EndLoadLater(TimeSpan.FromSeconds(settings.loadDelaySeconds), fills);
    }

    private async Task EndLoadLater(TimeSpan wait, bool fills)
    {
        await Task.Delay(wait).ConfigureAwait(false);
        EndLoad(fills);
    }

    /// <summary>Counts the frames of a game-time load and ends it when they have passed.</summary>
    public void FrameUpdate(float deltaTime, float unscaledDeltaTime)
    {
        bool due;
        bool fills;
        lock (gate)
        {
            frame++;
            due = loading && frame >= loadDueFrame;
            fills = loadFills;
        }
        if (due) EndLoad(fills);
    }

    private void EndLoad(bool fills)
    {
        lock (gate)
        {
            if (!loading) return;
            loading = false;
            loaded = fills;
            if (fills) filled++;
            else noFill++;
        }
        if (fills) OnAdLoaded?.Invoke(this, EventArgs.Empty);
        else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(string.Format(CultureInfo.InvariantCulture,
            "No fill: no clip was offered this time (fill rate {0:0.##}).", fillRate)));
    }

    public bool IsLoaded()
    {
        lock (gate) return loaded;
    }

    public void Show()
    {
        SponsorClip? screen;
        lock (gate)
        {
            if (!loaded || showing) return;
            screen = clip;
            if (screen is null || screen.IsDestroyed)
            {
                Log.Warning("Rewarded videos: a clip was to be shown, but the scene has no clip screen; the video stays loaded.");
                return;
            }
            loaded = false;
            showing = true;
            shows++;
        }
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        screen.Play(this, settings.clipSeconds);
    }

    /// <summary>The clip began to play.</summary>
    internal void ClipStarted() => OnAdStarted?.Invoke(this, EventArgs.Empty);

    /// <summary>The clip played to its end: the reward is earned.</summary>
    internal void ClipRewarded() => OnAdRewarded?.Invoke(this, new AdReward(RewardType, 1));

    /// <summary>The clip closed, watched through or not.</summary>
    internal void ClipClosed()
    {
        lock (gate)
        {
            if (!showing) return;
            showing = false;
        }
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public IReadOnlyList<string> DescribeState()
    {
        lock (gate)
        {
            string now = showing ? "a clip is playing"
                : loaded ? "a clip is loaded, ready to show"
                : loading ? (clock == LoadClock.RealTime
                    ? string.Format(CultureInfo.InvariantCulture, "loading, {0:0.0} s left", Math.Max(0, (loadDueAt - DateTime.UtcNow).TotalSeconds))
                    : string.Format(CultureInfo.InvariantCulture, "loading, {0} frames left", Math.Max(0, loadDueFrame - frame)))
                : "nothing loaded";
            return
            [
                "provider: local (Brimble's own clip)",
                $"app id: {(appId.Length == 0 ? "(none)" : appId)}",
                $"ad unit: {(adUnit.Length == 0 ? "(none)" : adUnit)}",
                string.Format(CultureInfo.InvariantCulture, "loads on: {0}, {1:0.##} s each, fill rate {2:0.##}",
                    clock == LoadClock.RealTime ? "real time" : "game time", settings.loadDelaySeconds, fillRate),
                $"now: {now}",
                $"loads: {loadsAsked} asked, {filled} filled, {noFill} no fill; clips shown: {shows}",
            ];
        }
    }
}
