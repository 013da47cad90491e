namespace Brimble.Game;

/// <summary>
/// The bot's tour of the screens (<c>--bot-tour</c>): besides playing its levels, the bot visits
/// every screen a player can reach from the start screen, on the start screen of its first level
/// and again every <see cref="EveryLevels"/> levels. Each stop is a screen and the steps that
/// visit it: the bot presses the control marked with each step in turn (a <see cref="BotTarget"/>
/// of kind <see cref="BotTargetKind.Tour"/> whose <see cref="BotTarget.tourStep"/> is the step),
/// the first one from the start screen, and the last one back to it; a step whose control does
/// not come within <see cref="StepPatienceSeconds"/> ends that stop with a log line.
/// <para>
/// A new screen joins the tour by adding its stop to <see cref="Stops"/> and marking its
/// controls, for example:
/// <code>
/// new("skins", [SkinsOpen, SkinsClose]),
/// </code>
/// with <c>button.AddComponent&lt;BotTarget&gt;()</c> given <c>kind = BotTargetKind.Tour</c>
/// and <c>tourStep = BotTour.SkinsOpen</c> on the start screen's skin button, and likewise on
/// the panel's close button. Steps that change a setting should put it back (the vibration
/// switch is pressed twice). While a rewarded video a step asked for is showing, the stop waits
/// and the bot may press the video's own controls.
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
    public const string SettingsClose = "settings: close";

    /// <summary>How long the bot waits for the control of an optional step before it goes on without it, real seconds.</summary>
    public const float OptionalStepPatienceSeconds = 1.5f;

    public const string GalleryOpen = "gallery: open";
    public const string GalleryWatch = "gallery: watch a video";
    public const string GalleryPlay = "gallery: play";

    public const string SkinsOpen = "skins: open";
    public const string SkinsNext = "skins: next page";
    public const string SkinsPrevious = "skins: previous page";
    public const string SkinsClose = "skins: close";

    /// <summary>The pages of the shipped skin catalogue, each shown on the tour.</summary>
    public const int SkinPages = 5;

    /// <summary>Every screen a player can reach from the start screen, and how the bot visits it.</summary>
    public static readonly IReadOnlyList<BotTourStop> Stops =
    [
        new("settings", [SettingsOpen, SettingsVibration, SettingsVibration, SettingsClose]),
        new("skins", [SkinsOpen, .. Enumerable.Repeat(SkinsNext, SkinPages - 1), .. Enumerable.Repeat(SkinsPrevious, SkinPages - 1), SkinsClose]),
        // An item's video when the item the bot picks costs one (and a video has loaded), else the item's level;
        // the first opening starts the first item by itself, with neither.
        new("gallery", [GalleryOpen, GalleryWatch, GalleryPlay], Optional: [GalleryWatch, GalleryPlay]),
    ];
}

/// <summary>
/// One screen of the bot's tour and the steps that visit it, in order. An optional step whose
/// control does not come within <see cref="BotTour.OptionalStepPatienceSeconds"/> is passed over
/// (a locked pack's video, once every pack is open).
/// </summary>
public sealed record BotTourStop(string Screen, IReadOnlyList<string> Steps, IReadOnlyList<string>? Optional = null)
{
    public bool IsOptional(string step) => Optional is { } optional && optional.Contains(step);
}
