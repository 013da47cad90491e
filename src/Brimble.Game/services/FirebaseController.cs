using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// Tunes the level rules and switches features on and off from the remote configuration.
/// At start it registers the in-game defaults, fetches the current values (always asking the
/// service), activates them when the fetch succeeded, and copies every value into the field
/// the game reads (<see cref="ShowData"/>); the answer comes back on the frame loop, so every
/// field is written there. Without an answer the defaults apply, so every switch reads true
/// and every period keeps its start value. A period below 1 or outside 32 bits, and a list
/// with a piece that is not a whole number or a count that does not match, are refused with a
/// log line and the value in force stays. When the object wakes it also records, once per
/// install, the date of the first start as the analytics user property "firstOpenTime".
/// </summary>
public sealed class FirebaseController : Component
{
    public const string FirstOpenTimeProperty = "firstOpenTime";
    public const string NotAnIntMessage = "Value in string was not an int.";

    public static FirebaseController? Instance;

    public string legendary_skin_key = "";
    public bool legendarySkinEnabler;
    public string chest_enabler_key = "";
    public bool chestEnabler;
    public string chestLevel_frequency_key = "";
    public string mysteriousGift_enabler_key = "";
    public bool mysteriousGiftEnabler;
    public string mysteriousGift_frequency_key = "";
    public string forceUnlockSkin_enabler_key = "";
    public bool forceUnlockSkinEnabler;
    public string specialLevel_enabler_key = "";
    public bool specialLevelEnabler;
    public string specialLevel_frequency_key = "";
    public string bonusLevel_enabler_key = "";
    public bool bonusLevelEnabler;
    public string bonusLevel_frequency_key = "";
    public string newLevel_enabler_key = "";
    public bool newLevelEnabler;
    public string skinPrice_key = "";
    public string milestoneCount_key = "";
    public string twoMilestoneLevels_enabler_key = "";
    public bool twoMilestoneLevelsEnabler;
    public string levelPacks_enabler_key = "";
    public string levelPacks_rwCount_key = "";

    /// <summary>What the service's dependency check answered; unavailable until it answers.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The remote-configuration service. When none is set, one is made at start from <see cref="remoteConfigOptions"/> (and shut down with this object).</summary>
    public IRemoteConfig? remoteConfig;

    /// <summary>The settings of the service made at start (from services.json).</summary>
    public HttpRemoteConfigOptions remoteConfigOptions = new();

    /// <summary>The first analytics service: it receives the first-open user property.</summary>
    public IAnalyticsSink? analytics;

    /// <summary>The operations of other parts that the copy step calls.</summary>
    public IRemoteConfigCalls calls = new GameRemoteConfigCalls();

    /// <summary>The local clock that dates the first start.</summary>
    public TimeProvider clock = TimeProvider.System;

    private HttpRemoteConfig? ownedConfig;

    /// <summary>The service in use (made from <see cref="remoteConfigOptions"/> on first use when none was set).</summary>
    public IRemoteConfig RemoteConfig
    {
        get
        {
            if (remoteConfig is null)
            {
                ownedConfig = new HttpRemoteConfig(remoteConfigOptions ?? new HttpRemoteConfigOptions());
                remoteConfig = ownedConfig;
            }
            return remoteConfig;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        SetUserProperty();
    }

    protected override void Start()
    {
        Task<DependencyStatus> check;
        try
        {
            check = RemoteConfig.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            check = Task.FromException<DependencyStatus>(e);
        }
        check.ContinueOnFrameLoop(Scene, DependenciesChecked);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        ownedConfig?.Dispose();
        ownedConfig = null;
    }

    private void DependenciesChecked(Task<DependencyStatus> check)
    {
        if (IsDestroyed) return;
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus == DependencyStatus.Available)
        {
            InitializeFirebase();
            return;
        }
        string why = check.Exception?.InnerException?.Message is { } m ? $" ({m})" : "";
        Log.Error($"Could not resolve all remote config dependencies: {dependencyStatus}{why}. The game runs on its scene values.");
    }

    /// <summary>Registers the defaults (the nine switches on, the five periods at their current values) and starts the fetch.</summary>
    public void InitializeFirebase()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        void Add(string key, object value)
        {
            if (!string.IsNullOrEmpty(key)) defaults[key] = value;
        }

        Add(legendary_skin_key, true);
        Add(chest_enabler_key, true);
        Add(mysteriousGift_enabler_key, true);
        Add(forceUnlockSkin_enabler_key, true);
        Add(newLevel_enabler_key, true);
        Add(bonusLevel_enabler_key, true);
        Add(specialLevel_enabler_key, true);
        Add(twoMilestoneLevels_enabler_key, true);
        Add(levelPacks_enabler_key, true);
        if (GameController.Instance is { } gc)
        {
            Add(specialLevel_frequency_key, gc.specialLevel);
            Add(bonusLevel_frequency_key, gc.bonusLevel);
            Add(chestLevel_frequency_key, gc.chestLevel);
            Add(mysteriousGift_frequency_key, gc.mysteriousGiftLevel);
            Add(milestoneCount_key, gc.milestoneCount);
        }
        else
        {
            Log.Error("Remote config: there is no GameController; the level rules get no defaults and are not tuned.");
        }

        RemoteConfig.SetDefaults(defaults);
        Log.Info("Remote config ready!");
        FetchDataAsync();
    }

    /// <summary>Starts one fetch (always asking the service) and runs <see cref="FetchComplete"/> on the frame loop when it ends. The task ends after that.</summary>
    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        Task fetch;
        try
        {
            fetch = RemoteConfig.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            fetch = Task.FromException(e);
        }
        return fetch.ContinueOnFrameLoop(Scene, FetchComplete);
    }

    /// <inheritdoc cref="FetchDataAsync"/>
    public Task FetchFireBase() => FetchDataAsync();

    /// <summary>Logs how the fetch went, activates what it brought, then copies the values in force into the game (<see cref="ShowData"/>).</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (IsDestroyed) return;
        if (fetchTask.IsCanceled) Log.Warning("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Warning("Fetch encountered an error.");
        else if (fetchTask.IsCompletedSuccessfully) Log.Info("Fetch completed successfully!");

        var config = RemoteConfig;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Success:
                config.Activate();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", Shown(info.FetchTime)));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Warning("Fetch throttled until " + Shown(info.ThrottledEndTime));
                break;
            default:
                Log.Warning("Fetch failed for unknown reason");
                break;
        }

        ShowData();
    }

    /// <summary>The copy step: reads every key in order and applies it, with the calls of the other parts at their points.</summary>
    public void ShowData()
    {
        var config = RemoteConfig;
        var gc = GameController.Instance;

        legendarySkinEnabler = config.GetValue(legendary_skin_key).AsBool;
        if (!legendarySkinEnabler) calls.DisableLegendarySkins();
        chestEnabler = config.GetValue(chest_enabler_key).AsBool;
        if (gc is not null) gc.chestLevel = Period(config, chestLevel_frequency_key, "chestLevel", gc.chestLevel);
        mysteriousGiftEnabler = config.GetValue(mysteriousGift_enabler_key).AsBool;
        if (gc is not null) gc.mysteriousGiftLevel = Period(config, mysteriousGift_frequency_key, "mysteriousGiftLevel", gc.mysteriousGiftLevel);
        forceUnlockSkinEnabler = config.GetValue(forceUnlockSkin_enabler_key).AsBool;
        specialLevelEnabler = config.GetValue(specialLevel_enabler_key).AsBool;
        if (gc is not null) gc.specialLevel = Period(config, specialLevel_frequency_key, "specialLevel", gc.specialLevel);
        bonusLevelEnabler = config.GetValue(bonusLevel_enabler_key).AsBool;
        if (gc is not null) gc.bonusLevel = Period(config, bonusLevel_frequency_key, "bonusLevel", gc.bonusLevel);
        newLevelEnabler = config.GetValue(newLevel_enabler_key).AsBool;
        SetSkinPrice();
        if (gc is not null) gc.milestoneCount = Period(config, milestoneCount_key, "milestoneCount", gc.milestoneCount);
        calls.InitLevel();
        twoMilestoneLevelsEnabler = config.GetValue(twoMilestoneLevels_enabler_key).AsBool;
        calls.LevelPacksEnabler(config.GetValue(levelPacks_enabler_key).AsBool);
        SetLevelPacksRWCount();
        Debug_Log();
    }

    /// <summary>Replaces the skin prices with the remote list when it has exactly as many entries, none negative; then the skins reload.</summary>
    public void SetSkinPrice()
    {
        string text = RemoteConfig.GetValue(skinPrice_key).AsString;
        if (string.IsNullOrEmpty(text)) return;
        var list = GetIntListFromString(text);
        if (list is null) return;
        var skins = SkinManager.Instance;
        if (skins is null)
        {
            Log.Warning("Remote config: there is no skin catalogue to take the skin prices.");
            return;
        }
        if (list.Count != skins.priceList.Count)
        {
            Log.Warning($"Remote config: the skin price list has {list.Count} entries and the game has {skins.priceList.Count}; the prices stay as they are.");
            return;
        }
        if (list.Any(p => p < 0))
        {
            Log.Warning($"Remote config: the skin price list \"{text}\" holds a negative price; the prices stay as they are.");
            return;
        }
        skins.priceList = list;
        calls.LoadSkins();
    }

    /// <summary>Gives the level packs the remote videos-needed counts when the list has one entry per pack, none negative.</summary>
    public void SetLevelPacksRWCount()
    {
        string text = RemoteConfig.GetValue(levelPacks_rwCount_key).AsString;
        var list = GetIntListFromString(text);
        if (list is null) return;
        var panel = MenuManager.Instance?.levelPacksPanel;
        int packs = panel?.GetPacksCount() ?? 0;
        if (list.Count != packs)
        {
            Log.Warning($"Remote config: the level packs' video list has {list.Count} entries and there are {packs} packs; the counts stay as they are.");
            return;
        }
        if (list.Any(n => n < 0))
        {
            Log.Warning($"Remote config: the level packs' video list \"{text}\" holds a negative count; the counts stay as they are.");
            return;
        }
        panel?.SetPacksRWCounts(list);
    }

    /// <summary>
    /// The whole numbers of a text split on single spaces (runs of spaces, leading and trailing
    /// ones ignored; no other separator). A piece that is not a 32-bit decimal integer (an
    /// optional sign, then digits) is logged and gives no list; empty text gives an empty list.
    /// </summary>
    public static List<int>? GetIntListFromString(string? str)
    {
        var list = new List<int>();
        foreach (var piece in (str ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                list.Add(int.Parse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // One line: what was refused and why, without the conversion's stack trace.
                Log.Error($"{NotAnIntMessage} \"{piece}\": {e.Message}");
                return null;
            }
        }
        return list;
    }

    /// <summary>
    /// Records the first start: on a launch whose stored level is not above 1 and that has not
    /// recorded it yet, marks "firstOpen", then sends today's local date (yyyyMMdd) as the user
    /// property "firstOpenTime" and writes it to the log.
    /// </summary>
    public void SetUserProperty()
    {
        if (!GameContext.IsRunning)
        {
            Log.Error("Remote config: no game is running, so no stored progress; the first start is not recorded.");
            return;
        }
        var store = GameContext.Current.Settings;
        if (store.Exists(StoredKeys.CurrentLevel) && store.GetInt(StoredKeys.CurrentLevel) > 1) return;
        if (store.Exists(StoredKeys.FirstOpen)) return;

        store.SetMark(StoredKeys.FirstOpen);
        string today = clock.GetLocalNow().ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        if (analytics is not null) analytics.SetUserProperty(FirstOpenTimeProperty, today);
        else Log.Warning("Remote config: no analytics service to take the first-open date.");
        Log.Info(today);
    }

    /// <summary>Writes the values in force to the log, one line each.</summary>
    public void Debug_Log()
    {
        var gc = GameController.Instance;
        if (gc is not null)
        {
            Log.Info("specialLevel - " + gc.specialLevel.ToString(CultureInfo.InvariantCulture));
            Log.Info("bonusLevel - " + gc.bonusLevel.ToString(CultureInfo.InvariantCulture));
            Log.Info("chestLevel - " + gc.chestLevel.ToString(CultureInfo.InvariantCulture));
            Log.Info("mysteriousGiftLevel - " + gc.mysteriousGiftLevel.ToString(CultureInfo.InvariantCulture));
            Log.Info("milestoneCount - " + gc.milestoneCount.ToString(CultureInfo.InvariantCulture));
        }
        Log.Info("legendarySkin - " + legendarySkinEnabler);
        Log.Info("chest - " + chestEnabler);
        Log.Info("mysteriousGift - " + mysteriousGiftEnabler);
        Log.Info("forceUnlockSkin - " + forceUnlockSkinEnabler);
        Log.Info("newLevel - " + newLevelEnabler);
        Log.Info("bonusLevel - " + bonusLevelEnabler);
        Log.Info("specialLevel - " + specialLevelEnabler);
    }

    /// <summary>
    /// A level period from the service: a whole number from 1 to the largest 32-bit value. Anything
    /// else (0 or below, out of 32 bits, not a number) is refused with a log line, and
    /// <paramref name="current"/> stays.
    /// </summary>
    private static int Period(IRemoteConfig config, string key, string name, int current)
    {
        string text = config.GetValue(key).AsString.Trim();
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            Log.Warning($"Remote config: {name} \"{text}\" (key \"{key}\") is not a whole number; {name} stays {current}.");
            return current;
        }
        if (value > int.MaxValue || value < int.MinValue)
        {
            Log.Warning($"Remote config: {name} {value} (key \"{key}\") does not fit in 32 bits; {name} stays {current}.");
            return current;
        }
        if (value < 1)
        {
            Log.Warning($"Remote config: {name} {value} (key \"{key}\") is refused, a level period must be at least 1; {name} stays {current}.");
            return current;
        }
        return (int)value;
    }

    private static string Shown(DateTimeOffset? time) =>
        time is { } t ? t.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture) : "(none)";
}
