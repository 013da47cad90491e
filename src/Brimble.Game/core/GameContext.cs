using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;

namespace Brimble.Game;

/// <summary>
/// What a running game stands on: its scene, the stored progress, the packaged assets and the
/// data folder. One game runs per process at a time; <see cref="Current"/> is the running one.
/// </summary>
public sealed class GameContext
{
    private static GameContext? current;

    public GameContext(Scene scene, ISettingsStore settings, AssetLibrary assets, string dataFolder)
    {
        Scene = scene;
        Settings = settings;
        Assets = assets;
        DataFolder = dataFolder;
    }

    public Scene Scene { get; }
    public ISettingsStore Settings { get; }
    public AssetLibrary Assets { get; }

    /// <summary>The persistent data folder ("Probs.dat" lives here).</summary>
    public string DataFolder { get; }

    /// <summary>Opens web pages in the browser; a run without one logs what it would open.</summary>
    public IUrlOpener UrlOpener { get; set; } = new LogUrlOpener();

    /// <summary>Web GETs (the consent screen's country lookup); a run without network fails each at once.</summary>
    public IWebGet WebGet { get; set; } = new OfflineWebGet();

    /// <summary>
    /// The local clock: the game reads the local date and time only through it (the daily bonus,
    /// the first-start date, the analytics lines). The system clock unless the host gives another
    /// (a run with <c>--now</c>, a run without a window, a test's fake). Set it before the scene is
    /// built: the services take it then.
    /// </summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The rewarded-video provider; a game without one has every load fail, so every offer only asks again.</summary>
    public IRewardedVideo RewardedVideo { get; set; } = new UnavailableRewardedVideo();

    /// <summary>The event-analytics service; a game without one lets its events go after their log line.</summary>
    public IEventAnalytics EventAnalytics { get; set; } = new OfflineEventAnalytics();

    /// <summary>
    /// Build the catalogue's platforms on a thread of their own from the first frame on
    /// (<see cref="PlatformPrebuild"/>), so that no round's start waits for its platform to be
    /// made, and the level packs' platforms and the gallery's pictures on a spare thread after
    /// the first frame (<see cref="Engine.AfterFirstFrame"/>), so that their screens open at once.
    /// The program turns it on; a test's game builds its platforms as it needs them.
    /// </summary>
    public bool PrebuildPlatforms { get; init; }
    /// <summary>The game runs as its gallery edition whatever the scene says (the launch's <c>--gallery-mode</c>); its stored progress is then its own.</summary>
    public bool GalleryEdition { get; init; }

    /// <summary>The game asked to end (the exit dialog's yes); the host closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    public static GameContext Current => current ?? throw new InvalidOperationException("No game is running.");

    public static bool IsRunning => current is not null;

    /// <summary>Makes this the running game, replacing any earlier one.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Forgets the running game; for a fresh game in the same process (tests).</summary>
    internal static void Reset() => current = null;
}
