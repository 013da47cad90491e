using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Services;

namespace Brimble.Game;

/// <summary>
/// Tunes the level rules and switches features on and off from the remote configuration.
/// At start it registers the in-game defaults, fetches the current values (always asking the
/// service), activates them when the fetch succeeded, and copies every value into the field
/// the game reads (<see cref="ShowData"/>); the answer comes back on the frame loop, so every
/// field is written there. With no address set, remote configuration is off: one log line says
/// so and the defaults are copied without a fetch. Without an answer the defaults apply, so
/// every switch reads true and every period keeps its start value.
/// <para>
/// Nothing the service sends is taken on trust. A number outside its <see cref="TunedRange"/>
/// or not a whole number, a switch that is not true or false (or 1 or 0), and a list with a
/// piece that is not a whole number, an entry out of range or a count that does not match, are
/// each refused with a log line, and the value in force stays: for a number, the value it had;
/// for a switch, the value it had after an earlier copy step, or its in-game default (on) at
/// the first one, exactly as if the service had sent nothing for it.
/// </para>
/// When the object wakes it also records, once per install, the date of the first start as the
/// analytics user property "firstOpenTime".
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

    /// <summary>The level-packs switch last handed to the start screen.</summary>
    public bool levelPacksEnabler;

    /// <summary>The copy step has run: the switches and rules hold what the service answered, or its defaults.</summary>
    public bool valuesCopied;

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

    /// <summary>The one line that says so when no address is set.</summary>
    public const string RemoteConfigOffLine = "Remote config is off: no address is set in services.json; the game plays on its in-game defaults.";

    private Dictionary<string, object> registeredDefaults = new(StringComparer.Ordinal);

    private RemoteConfigService? ownedConfig;

    /// <summary>The service in use (made from <see cref="remoteConfigOptions"/> on first use when none was set; switched off when they give no address).</summary>
    public IRemoteConfig RemoteConfig
    {
        get
        {
            if (remoteConfig is null)
            {
                var options = remoteConfigOptions ?? new HttpRemoteConfigOptions();
                ownedConfig = string.IsNullOrWhiteSpace(options.Url) ? new OfflineRemoteConfig() : new HttpRemoteConfig(options);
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

        registeredDefaults = defaults;
        RemoteConfig.SetDefaults(defaults);
        Log.Diagnostic("Remote config ready!");
        FetchDataAsync();
    }

    /// <summary>
    /// Starts one fetch (always asking the service) and runs <see cref="FetchComplete"/> on the frame loop when it ends. The task ends after that.
    /// With remote configuration off it says so in one line, fetches nothing and copies the defaults on the next frame.
    /// </summary>
    public Task FetchDataAsync()
    {
        if (RemoteConfig.IsOff)
        {
            // Nothing to ask; the defaults are still copied on the frame loop, as an answer would be.
            Log.Info(RemoteConfigOffLine);
            return Task.CompletedTask.ContinueOnFrameLoop(Scene, _ =>
            {
                if (!IsDestroyed) ShowData();
            });
        }
        Log.Diagnostic("Fetching data...");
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
        if (fetchTask.IsCanceled) Log.Diagnostic(LogLevel.Warning, "Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Diagnostic(LogLevel.Warning, "Fetch encountered an error.");
        else if (fetchTask.IsCompletedSuccessfully) Log.Diagnostic("Fetch completed successfully!");

        var config = RemoteConfig;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Diagnostic("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Success:
                config.Activate();
                Log.Diagnostic(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", Shown(info.FetchTime)));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Diagnostic(LogLevel.Warning, "Fetch throttled until " + Shown(info.ThrottledEndTime));
                break;
            default:
                Log.Diagnostic(LogLevel.Warning, "Fetch failed for unknown reason");
                break;
        }

        ShowData();
    }

    /// <summary>The copy step: reads every key in order and applies what is sound, with the calls of the other parts at their points.</summary>
    public void ShowData()
    {
        var config = RemoteConfig;
        var gc = GameController.Instance;

        legendarySkinEnabler = Switch(config, legendary_skin_key, "legendarySkin", legendarySkinEnabler);
        if (!legendarySkinEnabler) calls.DisableLegendarySkins();
        chestEnabler = Switch(config, chest_enabler_key, "chest", chestEnabler);
        if (gc is not null) gc.chestLevel = Number(config, chestLevel_frequency_key, "chestLevel", gc.chestLevel, TunedRange.LevelPeriod);
        mysteriousGiftEnabler = Switch(config, mysteriousGift_enabler_key, "mysteriousGift", mysteriousGiftEnabler);
        if (gc is not null) gc.mysteriousGiftLevel = Number(config, mysteriousGift_frequency_key, "mysteriousGiftLevel", gc.mysteriousGiftLevel, TunedRange.LevelPeriod);
        forceUnlockSkinEnabler = Switch(config, forceUnlockSkin_enabler_key, "forceUnlockSkin", forceUnlockSkinEnabler);
        specialLevelEnabler = Switch(config, specialLevel_enabler_key, "specialLevel", specialLevelEnabler);
        if (gc is not null) gc.specialLevel = Number(config, specialLevel_frequency_key, "specialLevel", gc.specialLevel, TunedRange.LevelPeriod);
        bonusLevelEnabler = Switch(config, bonusLevel_enabler_key, "bonusLevel", bonusLevelEnabler);
        if (gc is not null) gc.bonusLevel = Number(config, bonusLevel_frequency_key, "bonusLevel", gc.bonusLevel, TunedRange.LevelPeriod);
        newLevelEnabler = Switch(config, newLevel_enabler_key, "newLevel", newLevelEnabler);
        SetSkinPrice();
        if (gc is not null) gc.milestoneCount = Number(config, milestoneCount_key, "milestoneCount", gc.milestoneCount, TunedRange.MilestoneCount);
        calls.InitLevel();
        twoMilestoneLevelsEnabler = Switch(config, twoMilestoneLevels_enabler_key, "twoMilestoneLevels", twoMilestoneLevelsEnabler);
        levelPacksEnabler = Switch(config, levelPacks_enabler_key, "levelPacks", levelPacksEnabler);
        calls.LevelPacksEnabler(levelPacksEnabler);
        SetLevelPacksRWCount();
        valuesCopied = true;
        Debug_Log();
    }

    /// <summary>Replaces the skin prices with the remote list when it has exactly as many entries, each within <see cref="TunedRange.SkinPrice"/>; then the skins reload.</summary>
    public void SetSkinPrice()
    {
        string text = RemoteConfig.GetValue(skinPrice_key).AsString;
        if (string.IsNullOrEmpty(text)) return;
        string what = $"the skin price list \"{Shown(text)}\" (key \"{skinPrice_key}\")";
        const string kept = "the prices stay as they are";
        var list = RemoteList(text, what, kept);
        if (list is null) return;
        var skins = SkinManager.Instance;
        if (skins is null)
        {
            Log.Warning("Remote config: there is no skin catalogue to take the skin prices.");
            return;
        }
        if (!Fits(list, skins.priceList.Count, "prices", TunedRange.SkinPrice, what, kept)) return;
        skins.priceList = list;
        calls.LoadSkins();
    }

    /// <summary>Gives the level packs the remote videos-needed counts when the list has one entry per pack, each within <see cref="TunedRange.VideosPerPack"/>.</summary>
    public void SetLevelPacksRWCount()
    {
        var value = RemoteConfig.GetValue(levelPacks_rwCount_key);
        // No list sent (the key has no default): the scene's counts stand, without a word.
        if (value.Source != ValueSource.Remote) return;
        string text = value.AsString;
        string what = $"the level packs' video list \"{Shown(text)}\" (key \"{levelPacks_rwCount_key}\")";
        const string kept = "the counts stay as they are";
        var list = RemoteList(text, what, kept);
        if (list is null) return;
        var panel = MenuManager.Instance?.levelPacksPanel;
        if (!Fits(list, panel?.GetPacksCount() ?? 0, "packs", TunedRange.VideosPerPack, what, kept)) return;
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
        Log.Diagnostic(today);
    }

    /// <summary>Writes the values in force to the log, one line each.</summary>
    public void Debug_Log()
    {
        var gc = GameController.Instance;
        if (gc is not null)
        {
            Log.Diagnostic("specialLevel - " + gc.specialLevel.ToString(CultureInfo.InvariantCulture));
            Log.Diagnostic("bonusLevel - " + gc.bonusLevel.ToString(CultureInfo.InvariantCulture));
            Log.Diagnostic("chestLevel - " + gc.chestLevel.ToString(CultureInfo.InvariantCulture));
            Log.Diagnostic("mysteriousGiftLevel - " + gc.mysteriousGiftLevel.ToString(CultureInfo.InvariantCulture));
            Log.Diagnostic("milestoneCount - " + gc.milestoneCount.ToString(CultureInfo.InvariantCulture));
        }
        Log.Diagnostic("legendarySkin - " + legendarySkinEnabler);
        Log.Diagnostic("chest - " + chestEnabler);
        Log.Diagnostic("mysteriousGift - " + mysteriousGiftEnabler);
        Log.Diagnostic("forceUnlockSkin - " + forceUnlockSkinEnabler);
        Log.Diagnostic("newLevel - " + newLevelEnabler);
        Log.Diagnostic("bonusLevel - " + bonusLevelEnabler);
        Log.Diagnostic("specialLevel - " + specialLevelEnabler);
    }

    /// <summary>
    /// A whole number from the service within <paramref name="range"/>. Anything else (out of
    /// range, out of 64 bits, a fraction, text, a switch) is refused with a log line and
    /// <paramref name="current"/> stays; so it does, silently, when the key has no value at all.
    /// </summary>
    private static int Number(IRemoteConfig config, string key, string name, int current, TunedRange range)
    {
        var value = config.GetValue(key);
        if (value.Source == ValueSource.Static) return current;
        if (!value.TryAsLong(out long number))
        {
            Log.Warning($"Remote config: {name} \"{Shown(value.AsString)}\" (key \"{key}\") is not a whole number; {name} stays {current}.");
            return current;
        }
        if (!range.Contains(number))
        {
            Log.Warning($"Remote config: {name} {number} (key \"{key}\") is refused, it must be {range}; {name} stays {current}.");
            return current;
        }
        return (int)number;
    }

    /// <summary>
    /// A switch from the service: true or false (any letter case), or 1 or 0. Anything else is
    /// refused with a log line and the switch keeps the value in force: <paramref name="current"/>
    /// after an earlier copy step, else its registered default. A key with no value at all keeps
    /// <paramref name="current"/> silently.
    /// </summary>
    private bool Switch(IRemoteConfig config, string key, string name, bool current)
    {
        var value = config.GetValue(key);
        if (value.Source == ValueSource.Static) return current;
        if (value.TryAsBool(out bool on)) return on;
        bool kept = !valuesCopied && registeredDefaults.TryGetValue(key, out var fallback) && fallback is bool registered ? registered : current;
        Log.Warning($"Remote config: {name} \"{Shown(value.AsString)}\" (key \"{key}\") is refused, a switch must be true or false; {name} stays {kept}.");
        return kept;
    }

    /// <summary>The whole numbers of a remote list; null, with a line naming the key beside the parser's own, when a piece is not one.</summary>
    private static List<int>? RemoteList(string text, string what, string consequence)
    {
        var list = GetIntListFromString(text);
        if (list is null) Log.Warning($"Remote config: {what} is not a list of whole numbers split by spaces; {consequence}.");
        return list;
    }

    /// <summary>True when <paramref name="list"/> has <paramref name="count"/> entries, each within <paramref name="range"/>; otherwise false, with a log line saying what does not fit.</summary>
    private static bool Fits(List<int> list, int count, string things, TunedRange range, string what, string consequence)
    {
        if (list.Count != count)
        {
            Log.Warning($"Remote config: {what} has {list.Count} entries and the game has {count} {things}; {consequence}.");
            return false;
        }
        foreach (int entry in list)
        {
            if (range.Contains(entry)) continue;
            Log.Warning($"Remote config: {what} holds {entry}, and each entry must be {range}; {consequence}.");
            return false;
        }
        return true;
    }

    /// <summary>The longest piece of a remote text a log line quotes.</summary>
    private const int ShownTextLength = 80;

    /// <summary>A remote text as a log line quotes it: control characters as '?', so that it cannot start a line of its own, and cut after <see cref="ShownTextLength"/> characters.</summary>
    private static string Shown(string text)
    {
        var cut = text.Length > ShownTextLength ? text[..ShownTextLength] + "…" : text;
        return string.Create(cut.Length, cut, (span, source) =>
        {
            for (int i = 0; i < source.Length; i++) span[i] = char.IsControl(source[i]) ? '?' : source[i];
        });
    }

    private static string Shown(DateTimeOffset? time) =>
        time is { } t ? t.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture) : "(none)";
}
