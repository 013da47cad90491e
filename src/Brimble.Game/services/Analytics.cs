using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// Reports the game's progress and the use of rewarded videos to the event-analytics service:
/// one named event with one text parameter per call, each also written to the log. The rewarded
/// videos' Showed and Watched steps arm <see cref="sendClickEvent"/>, which the video door clears
/// when it sends a click, so at most one click is reported per offer shown or reward paid.
/// When the object starts it starts the event service with crash reporting on, the service's
/// log on at the verbose level, and <see cref="FLURRY_API_KEY"/>.
/// </summary>
public sealed class Analytics : Component
{
    /// <summary>Which feature offers a rewarded video.</summary>
    public enum RvType { None = 0, Gift = 1, Chest = 2, Bonus = 3, Skin = 4 }

    /// <summary>A step of a rewarded-video offer: on screen, pressed, paid.</summary>
    public enum Action { Showed = 0, Clicked = 1, Watched = 2 }

    public static Analytics? instance;

    /// <summary>Arms the next rewarded-video click event.</summary>
    public bool sendClickEvent;

    /// <summary>The event service's API key: 20 capital letters and digits (analytics.apiKey in services.json).</summary>
    public string FLURRY_API_KEY = "";

    /// <summary>The event service the events go to; the scene gives it, and without one they only reach the log.</summary>
    public IEventAnalytics? events;

    /// <summary>How the event service is started: crash reporting on, its log on at the verbose level.</summary>
    public static readonly EventAnalyticsOptions ServiceOptions = new(CrashReporting: true, LogEnabled: true, LogLevel: EventLogLevel.Verbose);

    private bool subscribed;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        events?.Start(FLURRY_API_KEY, ServiceOptions);
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnUnlockedAllSkins += OnUnlockedAllSkins;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnLevelComplete -= OnLevelComplete;
            EventManager.OnUnlockedAllSkins -= OnUnlockedAllSkins;
        }
        subscribed = false;
        if (instance == this) instance = null;
    }

    /// <summary>The level just completed; in gallery mode the gallery item's progress too.</summary>
    public void OnLevelComplete()
    {
        FlurryCustomEvent("Level_Progration", "Complete", Decimal(LevelManager.Instance?.currentLevel ?? 0));
        if (GameController.Instance is { gallaryMode: true } && GallaryManager.Instance?.currentGallary is { } item)
            FlurryCustomEvent("Gallery_level_progression", "Complete", Decimal(item.id));
    }

    /// <summary>Every skin of the catalogue is owned.</summary>
    public void OnUnlockedAllSkins() => FlurryCustomEvent("Skins", "Unlocked", Decimal(LevelManager.Instance?.currentLevel ?? 0));

    public void OnGalleryGroupUnlock(int id) => FlurryCustomEvent("Gallery_group_unlock", "Unlocked", Decimal(id));

    public void LegendarySkin(int id) => FlurryCustomEvent("LegendarySkin", "Selected", Decimal(id));

    /// <summary>A level pack has opened: the parameter is the pack's name as it stands, with an empty value.</summary>
    public void LevelPackUnlockEvent(string packName) => FlurryCustomEvent("LevelPacks", packName, "");

    public void RV_Gift(Action action) => RvEvent("RV_gift", action);

    public void RV_Chest(Action action) => RvEvent("RV_chest", action);

    public void RV_Bonus(Action action) => RvEvent("RV_bonus", action);

    public void RV_Skin(Action action) => RvEvent("RV_skin", action);

    /// <summary>The click event of an offer of <paramref name="type"/>; <see cref="RvType.None"/> has none.</summary>
    public void RvClicked(RvType type)
    {
        switch (type)
        {
            case RvType.Gift: RV_Gift(Action.Clicked); break;
            case RvType.Chest: RV_Chest(Action.Clicked); break;
            case RvType.Bonus: RV_Bonus(Action.Clicked); break;
            case RvType.Skin: RV_Skin(Action.Clicked); break;
        }
    }

    /// <summary>Writes the event's log line, then hands the event with its one parameter to the service.</summary>
    public void FlurryCustomEvent(string eventName, string parameterName, string value)
    {
        Log.Diagnostic(eventName + " " + parameterName + " " + value);
        events?.LogEvent(eventName, new Dictionary<string, string>(1, StringComparer.Ordinal) { [parameterName] = value });
    }

    private void RvEvent(string eventName, Action action)
    {
        FlurryCustomEvent(eventName, action.ToString(), "1");
        if (action != Action.Clicked) sendClickEvent = true;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
