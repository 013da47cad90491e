using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game.Tests.playfield;
using Brimble.Game.Tests.screens;

namespace Brimble.Game.Tests.modes;

/// <summary>
/// The game's scene with its shipped gallery, in the gallery edition or the normal one, the
/// remote configuration unreachable, a scripted rewarded video, the events recorded, and helpers
/// to reach items and groups and to end rounds and levels as the round's own end does.
/// </summary>
internal sealed class GalleryWorld : IDisposable
{
    /// <summary>The events the game hands to its event-analytics service, as "name parameter=value".</summary>
    public sealed class RecordingAnalytics : IEventAnalytics
    {
        public List<string> Events { get; } = new();

        public void Start(string apiKey, EventAnalyticsOptions options) { }

        public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
            Events.Add(eventName + " " + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value)));
    }

    public GalleryWorld(bool galleryEdition, ISettingsStore? settings = null, int level = 1, Action<GameScene>? configure = null)
    {
        Menu = new MenuWorld(level: level, settings: settings, configure: g =>
        {
            g.GameController.gallaryMode = galleryEdition;
            g.Context.RewardedVideo = Video;
            g.Analytics.events = Analytics;
            configure?.Invoke(g);
        });
    }

    public MenuWorld Menu { get; }
    public ScriptedRewardedVideo Video { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public GameScene Game => Menu.Game;
    public Scene Scene => Menu.Scene;
    public GallaryManager Gallery => Game.GallaryManager ?? throw new InvalidOperationException("The scene has no gallery.");
    public LevelManager Levels => Game.LevelManager;
    public PlatformController Platform => Game.PlatformController;
    public ISettingsStore Settings => Menu.World.Settings;

    public Gallary Item(int id) => Gallery.allGallaryGroups.SelectMany(g => g.allGallarys).Single(i => i.id == id);

    public GallaryGroup Group(string name) => Gallery.allGallaryGroups.Single(g => g.Key == name);

    /// <summary>The gallery's screen is up.</summary>
    public bool ScreenShown => Gallery.galleryPanel!.GameObject.ActiveSelf;

    /// <summary>The name of the platform on screen (its variant's name).</summary>
    public string PlatformName => Platform.currentPlatform?.GameObject.Name ?? "";

    /// <summary>Runs the launch until the menu has started and the platform (when one is built) has arrived.</summary>
    public GalleryWorld Launch()
    {
        // A fresh profile's daily bonus comes first, in either edition; its OK starts the menu.
        Menu.World.Host.Step(PlayfieldWorld.Frame);
        Menu.World.CloseDailyBonus();
        Menu.RunFor(2f);
        return this;
    }

    public void RunFor(float seconds) => Menu.RunFor(seconds);

    /// <summary>The round on screen ends as a fully painted one does, and the next round's platform (when one comes) arrives.</summary>
    public void FinishRound()
    {
        Assert.True(Platform.enableControl || !Levels.levelComplete, "no round is in play");
        Levels.levelComplete = true;
        Levels.InitLevelBar();
        RunFor(2.2f);
    }

    /// <summary>Every round of the level on screen ends; the level-complete screen is up.</summary>
    public void FinishLevel()
    {
        int rounds = Levels.milestoneCount;
        for (int i = 0; i < rounds; i++) FinishRound();
    }

    /// <summary>The level-complete screen's Next, and the time the next level's screens take.</summary>
    public void Next()
    {
        Levels.PlayNextLevel();
        RunFor(1.2f);
    }

    /// <summary>Stored so as a previous launch would have left it: <paramref name="levels"/> gallery levels played, the first <paramref name="played"/> items played.</summary>
    public static MemorySettingsStore Progress(int levels, int played)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.PlayedGallaryCount.Name, levels);
        for (int id = 1; id <= played; id++) store.SetInt(id + "played", 1);
        return store;
    }

    public void Dispose() => Menu.Dispose();
}
