namespace Brimble.Game;

/// <summary>
/// The bot's tour of the screens (<c>--bot-tour</c>): besides playing its levels, the bot visits
/// every screen a player can reach from the start screen, on the start screen of its first level
/// and again every <see cref="EveryLevels"/> levels. Each stop is a screen and how a visit of it
/// goes (<see cref="IBotTourPlan"/>): the bot presses the control marked with each step in turn
/// (a <see cref="BotTarget"/> of kind <see cref="BotTargetKind.Tour"/> whose
/// <see cref="BotTarget.tourStep"/> is the step), the first one from the start screen, and the
/// last one back to it; a step whose control does not come within <see cref="StepPatienceSeconds"/>
/// ends that stop with a log line.
/// <para>
/// A new screen joins the tour by adding its stop to <see cref="Stops"/> and marking its
/// controls, for example:
/// <code>
/// new("settings", [SettingsOpen, SettingsClose]),
/// </code>
/// with <c>GameUi.TourTarget(button, BotTour.SettingsOpen)</c> on the start screen's settings
/// button, and likewise on the screen's close button. A screen whose steps depend on what it
/// shows gives a plan instead of a list (the skin panel's <see cref="SkinTour"/>, the settings'
/// <see cref="SettingsTour"/>). Steps that change a setting should put it back: the vibration
/// switch is pressed twice, the accessibility settings come back to where they began every third
/// visit. While a rewarded video a step asked for is showing, the stop waits and the bot may press
/// the video's own controls.
/// </para>
/// <para>
/// The reward screens are not reached from the start screen but met in play: the daily bonus at
/// a launch with a card due, the chests and the gift after their levels. Each joins as a stop
/// met in play (<see cref="BotTourStop.InPlay"/>) named by the screen's way out; the bot plays
/// the screen as it always does (the chests opened with its keys, the videos taken when loaded)
/// and, while the tour is on, its press of a control marked with that step
/// (<see cref="BotTarget.tourStep"/>, on a control of any kind) counts the visit:
/// <code>
/// BotTourStop.InPlay("chest", ChestClose),
/// </code>
/// </para>
/// </summary>
public static class BotTour
{
    /// <summary>The tour comes again after this many levels.</summary>
    public const int EveryLevels = 3;

    /// <summary>How long the bot waits for the control of a step before it gives up on the stop, real seconds.</summary>
    public const float StepPatienceSeconds = 8f;

    public const string SettingsOpen = "settings: open";
    public const string SettingsVibration = "settings: vibration";
    public const string SettingsColorBlind = "settings: colour-safe paint";
    public const string SettingsReducedMotion = "settings: reduced motion";
    public const string SettingsUiSize = "settings: UI size";
    public const string SettingsClose = "settings: close";
    public const string LevelPacksOpen = "level packs: open";
    public const string LevelPacksWatch = "level packs: watch a video";
    public const string LevelPacksPlay = "level packs: play";

    /// <summary>How long the bot waits for the control of an optional step before it goes on without it, real seconds.</summary>
    public const float OptionalStepPatienceSeconds = 1.5f;

    public const string GalleryOpen = "gallery: open";
    public const string GalleryWatch = "gallery: watch a video";
    public const string GalleryPlay = "gallery: play";

    public const string SkinsOpen = "skins: open";
    public const string SkinsNext = "skins: next page";
    public const string SkinsPrevious = "skins: previous page";
    public const string SkinsUnlockRandom = "skins: unlock random";
    public const string SkinsOk = "skins: ok";
    public const string SkinsClose = "skins: close";

    public const string DailyBonusClose = "daily bonus: OK";
    public const string ChestClose = "chest: close";
    public const string GiftClose = "mysterious gift: close";

    /// <summary>The step that taps the skin of <paramref name="id"/> where it shows in the panel.</summary>
    public static string SkinsTap(int id) => "skins: tap skin " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every screen a player can reach from the start screen, and how the bot visits it.</summary>
    public static readonly IReadOnlyList<BotTourStop> Stops =
    [
        new("settings", () => new SettingsTour()),
        new("skins", () => new SkinTour()),
        // An item's video when the item the bot picks costs one (and a video has loaded), else the item's level;
        // the first opening starts the first item by itself, with neither.
        new("gallery", [GalleryOpen, GalleryWatch, GalleryPlay], optional: [GalleryWatch, GalleryPlay]),
        // Last, as it ends in a level: a locked pack's video when one is left (the pack opens after enough of them), then an open pack's level.
        new("level packs", [LevelPacksOpen, LevelPacksWatch, LevelPacksPlay], optional: [LevelPacksWatch]),
        BotTourStop.InPlay("daily bonus", DailyBonusClose),
        BotTourStop.InPlay("chest", ChestClose),
        BotTourStop.InPlay("mysterious gift", GiftClose),
    ];
}

/// <summary>One screen of the bot's tour and how a visit of it goes: a fixed list of steps, or a plan made afresh for each visit.</summary>
public sealed class BotTourStop
{
    private readonly Func<IBotTourPlan> begin;

    /// <summary>
    /// The same steps at every visit. An optional step whose control does not come within
    /// <see cref="BotTour.OptionalStepPatienceSeconds"/> is passed over (an item's video, when the
    /// item the bot picks is free).
    /// </summary>
    public BotTourStop(string screen, IReadOnlyList<string> steps, IReadOnlyList<string>? optional = null)
        : this(screen, () => new Fixed(steps, optional ?? []))
    {
    }

    public BotTourStop(string screen, Func<IBotTourPlan> plan)
    {
        Screen = screen ?? throw new ArgumentNullException(nameof(screen));
        begin = plan ?? throw new ArgumentNullException(nameof(plan));
    }

    /// <summary>The screen's name, as the tour's log lines and <see cref="GameBot.TourVisits"/> give it.</summary>
    public string Screen { get; }

    /// <summary>
    /// A screen met in play rather than gone to from the start screen: the press of a control
    /// marked <paramref name="wayOut"/> (its way out, on a control of any kind) is its visit.
    /// </summary>
    public static BotTourStop InPlay(string screen, string wayOut) =>
        new(screen, [wayOut]) { WayOut = wayOut ?? throw new ArgumentNullException(nameof(wayOut)) };

    /// <summary>For a screen met in play, the step of its way out; null for a screen the tour goes to.</summary>
    public string? WayOut { get; private init; }

    /// <summary>The plan of a new visit.</summary>
    public IBotTourPlan Begin() => begin();

    /// <summary>The same steps at every visit.</summary>
    private sealed class Fixed(IReadOnlyList<string> steps, IReadOnlyList<string> optional) : IBotTourPlan
    {
        private int next;

        public string? NextStep() => next < steps.Count ? steps[next++] : null;

        public bool IsOptional(string step) => optional.Contains(step);
    }
}
