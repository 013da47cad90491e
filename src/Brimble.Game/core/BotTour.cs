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
/// switch is pressed twice).
/// </para>
/// <para>
/// The reward screens are not reached from the start screen but met in play: the daily bonus at
/// a launch with a card due, the chests and the gift after their levels. Each joins as a stop
/// met in play (<see cref="BotTourStop.MetInPlay"/>) whose one step is the screen's way out; the
/// bot plays the screen as it always does (the chests opened with its keys, the videos taken when
/// loaded) and its press of a control marked with that step (<see cref="BotTarget.tourStep"/>, on
/// a control of any kind) counts the visit, while the tour is on:
/// <code>
/// new("chest", [ChestClose], MetInPlay: true),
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
    public const string SettingsClose = "settings: close";

    public const string SkinsOpen = "skins: open";
    public const string SkinsNext = "skins: next page";
    public const string SkinsPrevious = "skins: previous page";
    public const string SkinsClose = "skins: close";

    public const string DailyBonusClose = "daily bonus: OK";
    public const string ChestClose = "chest: close";
    public const string GiftClose = "mysterious gift: close";

    /// <summary>The pages of the shipped skin catalogue, each shown on the tour.</summary>
    public const int SkinPages = 5;

    /// <summary>
    /// The skin panel opens on the page of the worn skin (a rare one once a chest or the gift has
    /// given it): back to the first page, on to the last, and back to where it opened, so every
    /// page shows whichever that is.
    /// </summary>
    public static IReadOnlyList<string> SkinPagesFromTheWornOne()
    {
        int opensOn = 0;
        if (SkinManager.Instance is { } skins)
            for (int i = 0; i < skins.allSkinGroups.Count; i++)
                if (skins.allSkinGroups[i].selected) opensOn = i;
        int pages = SkinManager.Instance?.allSkinGroups.Count ?? 0;
        int last = (pages > 0 ? pages : SkinPages) - 1;
        opensOn = Math.Clamp(opensOn, 0, last);
        return [SkinsOpen, .. Enumerable.Repeat(SkinsPrevious, opensOn), .. Enumerable.Repeat(SkinsNext, last), .. Enumerable.Repeat(SkinsPrevious, last - opensOn), SkinsClose];
    }

    /// <summary>Every screen a player can reach from the start screen, and how the bot visits it.</summary>
    public static readonly IReadOnlyList<BotTourStop> Stops =
    [
        new("settings", [SettingsOpen, SettingsVibration, SettingsVibration, SettingsClose]),
        new("skins", [SkinsOpen, .. Enumerable.Repeat(SkinsNext, SkinPages - 1), .. Enumerable.Repeat(SkinsPrevious, SkinPages - 1), SkinsClose]) { Plan = SkinPagesFromTheWornOne },
        new("daily bonus", [DailyBonusClose], MetInPlay: true),
        new("chest", [ChestClose], MetInPlay: true),
        new("mysterious gift", [GiftClose], MetInPlay: true),
    ];
}

/// <summary>
/// One screen of the bot's tour and the steps that visit it, in order. A stop
/// <paramref name="MetInPlay"/> is not gone to from the start screen: the screen comes up in
/// play, and the press of its one step's control, however the bot came to press it, is the visit.
/// </summary>
public sealed record BotTourStop(string Screen, IReadOnlyList<string> Steps, bool MetInPlay = false)
{
    /// <summary>The steps as the stop begins, when they depend on the game's state then (its first step stays <see cref="Steps"/>' first); null for <see cref="Steps"/>.</summary>
    public Func<IReadOnlyList<string>>? Plan { get; init; }
}
