using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The game's door to the ads service. So far it holds the rate-us triggers it shares a scene
/// object with: the rate-us screen opens after every twentieth completed level, and whenever
/// the level flow asks (<see cref="OnRateUs"/>). The rewarded video, its loading and its
/// rewards join this class later.
/// </summary>
public sealed class AdMobMediation : Component
{
    /// <summary>Every this many levels the rate-us screen opens.</summary>
    public const int RateUsEvery = 20;

    public static AdMobMediation? Instance;

    private bool subscribed;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        EventManager.OnLevelComplete += OnLevelComplete;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) EventManager.OnLevelComplete -= OnLevelComplete;
        subscribed = false;
        if (Instance == this) Instance = null;
    }

    /// <summary>The level-complete event: level 20, 40, 60... opens the rate-us screen.</summary>
    public void OnLevelComplete()
    {
        var levels = LevelManager.Instance;
        if (levels is null) return;
        if (levels.currentLevel > 0 && levels.currentLevel % RateUsEvery == 0) OnRateUs();
    }

    /// <summary>Opens the rate-us screen (which stays shut once answered).</summary>
    public static void OnRateUs()
    {
        if (RateusController.Instance is { } rateUs) rateUs.OpenPanel();
        else Log.Warning("Rate us: there is no rate-us screen to open.");
    }
}
