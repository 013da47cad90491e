using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.modes;

/// <summary>
/// The shipped level packs played through the real scene: opening them (at once, or with
/// videos across a restart, or after a remote change), playing them as one level of their
/// remaining platforms with the milestone bar and the caption following, resuming one platform
/// back, starting again once finished, and resuming on the last platform when left there.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LevelPackTests : IDisposable
{
    private readonly MemorySettingsStore settings = new();
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "brimble-packs-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedRewardedVideo video = new();
    private readonly RecordingSink events = new();
    private PlayfieldWorld? world;

    public LevelPackTests() => Directory.CreateDirectory(dataFolder);

    public void Dispose()
    {
        world?.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The events the game sends, kept in order.</summary>
    private sealed class RecordingSink : IEventAnalytics
    {
        public List<(string Name, IReadOnlyDictionary<string, string> Parameters)> Events { get; } = new();
        public void Start(string apiKey, EventAnalyticsOptions options) { }
        public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) => Events.Add((eventName, new Dictionary<string, string>(parameters)));
        public List<string> PacksOpened() => Events.Where(e => e.Name == "LevelPacks").SelectMany(e => e.Parameters.Keys).ToList();
    }

    /// <summary>A launch of the game on this test's stored progress (a second call is the game started again), on the start screen.</summary>
    private PlayfieldWorld Launch(int level = 3)
    {
        world?.Dispose();
        world = new PlayfieldWorld(platformId: null, level: level, settings: settings, dataFolder: dataFolder, configure: g =>
        {
            g.Context.RewardedVideo = video;
            g.Analytics.events = events;
        });
        world.StartOnMenu();
        return world;
    }

    private LevelPacksPanel Panel => world!.Game.LevelPacksPanel;
    private LevelManager Levels => world!.Game.LevelManager;
    private LevelPack Pack(string name) => Panel.Packs().Single(p => p.name == name);

    private void OpenScreen()
    {
        world!.Game.MenuManager.OpenLevelPacksPanel();
        world.Step(30);
    }

    /// <summary>A video loads, the pack's button is pressed, the video pays and closes.</summary>
    private void WatchFor(LevelPack pack)
    {
        video.CompleteLoad();
        world!.Step();
        pack.SelectPack();
        world.Step();
        video.RaiseRewarded();
        video.RaiseClosed();
        world.Step(3);
    }

    /// <summary>Takes every checkpoint of the round on screen and waits for the next round's platform (or the level's end).</summary>
    private void PaintRound()
    {
        var w = world!;
        Assert.True(w.Host.RunUntil(() => Levels.maxCheckPointCount > 0 && Levels.checkPointCount == 0 && !Levels.levelComplete, 5f, PlayfieldWorld.Frame), "the round's checkpoints were never laid");
        var before = w.Platform.currentPlatform;
        foreach (var point in Levels.checkPointsList!.ToList())
            if (point.ActiveSelf) Levels.CheckPointTrigger(point);
        Assert.True(Levels.levelComplete);
        if (Levels.milestoneCount > 0)
            Assert.True(w.Host.RunUntil(() => w.Platform.currentPlatform != before && w.Platform.enableControl, 4f, PlayfieldWorld.Frame), "the next platform never came");
    }

    private string OnScreen => world!.Platform.currentPlatform!.Name;
    private static string FirstVariantOf(LetterPack entry) => entry.Platform!.prefabVariant[0].Name;

    [Fact]
    public void A_pack_opens_with_its_videos_across_a_restart_and_plays_its_remaining_platforms_as_one_level_that_resumes_one_platform_back()
    {
        Launch();
        OpenScreen();

        // A pack that needs no video opens the first time it is shown, with one event; showing it again sends none.
        var meadow = Pack("Meadow");
        Assert.True(meadow.unlocked);
        Assert.Equal(1, settings.GetInt(StoredKeys.UnlockedLevelPack("Meadow")));
        Assert.Equal(["Meadow"], events.PacksOpened());
        Panel.ClosePanel();
        world!.Step(30);
        OpenScreen();
        Assert.Equal(["Meadow"], events.PacksOpened());

        // Three videos: 1/3 and 2/3 after the first two, the count kept over a restart, open at the third.
        var midnight = Pack("Midnight");
        Assert.Equal(3, midnight.rwCount);
        Assert.False(midnight.unlocked);
        Assert.Equal("0/3", midnight.rwCountText!.Value);
        WatchFor(midnight);
        Assert.Equal("1/3", midnight.rwCountText.Value);
        WatchFor(midnight);
        Assert.Equal("2/3", midnight.rwCountText.Value);
        Assert.False(midnight.unlocked);
        // A press without a video loaded only asks for one.
        int loads = video.LoadRequests;
        midnight.SelectPack();
        world.Step(3);
        Assert.Equal(loads + 1, video.LoadRequests);
        Assert.Equal("2/3", midnight.rwCountText.Value);

        Launch();
        OpenScreen();
        midnight = Pack("Midnight");
        Assert.False(midnight.unlocked);
        Assert.Equal("2/3", midnight.rwCountText!.Value);
        WatchFor(midnight);
        Assert.True(midnight.unlocked);
        Assert.True(midnight.playUiObj!.ActiveSelf && !midnight.priceObj!.ActiveSelf, "the open pack still shows its price");
        Assert.Equal(["Meadow", "Midnight"], events.PacksOpened());

        // Left after completing four of its ten platforms (the fifth was on screen): it resumes at the fifth, with 6 points.
        settings.SetInt(StoredKeys.PlatformId("Midnight"), 5);
        Launch();
        OpenScreen();
        midnight = Pack("Midnight");
        Assert.Equal("5/10", midnight.platformIdText!.Value);
        midnight.SelectPack();
        world!.Step();
        Assert.Equal(FirstVariantOf(midnight.allPlatforms[4]), OnScreen);
        Assert.Equal(6, Levels.milestoneCount);
        Assert.Equal(6, Levels.levelBarPoints.Count);
        Assert.True(Levels.levelPacksEnabled);
        Assert.True(Levels.levelBarForLevelPacks!.ActiveSelf, "the pack's caption is not shown");
        Assert.Equal("MIDNIGHT\n5/10", midnight.levelBarText!.Value);
        Assert.Same(midnight.allPlatforms[4].ColorPack, world.Game.ColorManager.currentColorPack);
        world.RunFor(0.5f);
        Assert.False(Panel.Showing);

        // The pack's platforms come in order, each round one more; the level ends after the tenth.
        int levelEnds = 0;
        EventManager.OnLevelComplete += () => levelEnds++;
        for (int i = 4; i < 10; i++)
        {
            Assert.Equal(FirstVariantOf(midnight.allPlatforms[i]), OnScreen);
            Assert.Equal(i + 1, settings.GetInt(StoredKeys.PlatformId("Midnight")));
            PaintRound();
        }
        Assert.Equal(1, levelEnds);
        Assert.False(Panel.levelPackSelected);
        Assert.False(Levels.levelBarForLevelPacks.ActiveSelf);
        // The pack's level leaves the level bar out.
        world.Step(40);
        Assert.Equal(LevelBar.HiddenX, world.Game.LevelBar._rectTransform!.AnchoredPosition.X, 1);
        Assert.True(settings.Exists(StoredKeys.LevelPackFinished("Midnight")));

        // The level after it is the game's own, at the same level number.
        Levels.PlayNextLevel();
        world.RunFor(1.5f);
        Assert.Equal(3, Levels.currentLevel);
        Assert.Equal(3, settings.GetInt(StoredKeys.CurrentLevel));
        Assert.False(Levels.levelPacksEnabled);
        Assert.StartsWith("Platforms/" + world.Platform.allPlatformsNames[world.Platform.platformID] + "/", OnScreen);

        // Finished, it starts again from its first platform.
        OpenScreen();
        Assert.Equal("10/10", midnight.platformIdText.Value);
        midnight.SelectPack();
        world.Step();
        Assert.Equal(FirstVariantOf(midnight.allPlatforms[0]), OnScreen);
        Assert.Equal(10, Levels.milestoneCount);
        Assert.False(settings.Exists(StoredKeys.LevelPackFinished("Midnight")));
    }

    [Fact]
    public void A_pack_left_on_its_last_platform_resumes_there_as_a_one_round_pack_level()
    {
        settings.SetMark(StoredKeys.UnlockedLevelPack("Candy"));
        settings.SetInt(StoredKeys.PlatformId("Candy"), 8);
        Launch(level: 4);
        OpenScreen();
        var candy = Pack("Candy");
        Assert.True(candy.unlocked);
        candy.SelectPack();
        world!.Step();

        Assert.Equal(FirstVariantOf(candy.allPlatforms[7]), OnScreen);
        Assert.Equal(1, Levels.milestoneCount);
        Assert.True(Levels.levelPacksEnabled, "the last platform of a pack is not played as the pack's level");
        Assert.False(Panel.levelPackSelected);
        PaintRound();
        Assert.True(settings.Exists(StoredKeys.LevelPackFinished("Candy")));
        Levels.PlayNextLevel();
        world.Step();
        Assert.Equal(4, Levels.currentLevel);
    }

    [Theory]
    // Videos watched, the remote count, and whether the pack opens at its next showing.
    [InlineData(2, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, false)]
    public void A_remotely_lowered_video_count_at_or_below_the_videos_watched_opens_the_pack_at_its_next_showing(int watched, int remote, bool opens)
    {
        settings.SetInt(StoredKeys.RwCount("Rainbow"), watched);
        Launch();
        var counts = Panel.Packs().Select(p => p.name == "Rainbow" ? remote : p.rwCount).ToList();
        Panel.SetPacksRWCounts(counts);
        Assert.False(Pack("Rainbow").unlocked);
        OpenScreen();
        Assert.Equal(opens, Pack("Rainbow").unlocked);
        Assert.Equal(opens, events.PacksOpened().Contains("Rainbow"));
        if (!opens) Assert.Equal($"{watched}/{remote}", Pack("Rainbow").rwCountText!.Value);
    }

    [Fact]
    public void The_screen_opens_over_the_start_screen_and_the_back_key_closes_it_and_gives_the_drag_back()
    {
        Launch();
        var menu = world!.Game.MenuManager;
        var parent = world.Platform.platformParent!;
        OpenScreen();
        Assert.True(Panel.Showing);
        Assert.False(world.Platform.enableControl);
        Assert.Equal(LevelPacksPanel.PlatformDepth, parent.LocalPosition.Z, 2);
        Assert.Equal(Sticker.StickerType.levels, menu.sticker!.shownType);
        Assert.Same(world.Game.ColorManager.levelsColorPack, world.Game.ColorManager.currentColorPack);

        menu.OnBackButton();
        world.Step(30);
        Assert.False(Panel.Showing);
        Assert.False(menu.exitDialog!.IsShowing, "the back key reached the start screen too");
        Assert.Equal(0f, parent.LocalPosition.Z, 2);
        Assert.True(world.Platform.enableControl);
        Assert.NotSame(world.Game.ColorManager.levelsColorPack, world.Game.ColorManager.currentColorPack);
    }

    [Fact]
    public void The_level_packs_button_is_hidden_in_the_gallery_edition_whatever_the_remote_switch_says()
    {
        world = new PlayfieldWorld(platformId: null, settings: settings, dataFolder: dataFolder, configure: g => g.GameController.gallaryMode = true);
        world.Step(5);
        var start = world.Game.MenuManager.startPanel!;
        start.LevelPacksEnabler(true);
        Assert.False(start.levelPacksButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_shipped_pack_has_a_stable_letter_name_eight_to_ten_platforms_and_asks_zero_to_three_videos()
    {
        Launch();
        // A pack takes its platforms at its first showing.
        Panel.OpenPanel();
        var packs = Panel.Packs().ToList();
        Assert.True(packs.Count >= 6, $"{packs.Count} packs");
        Assert.Equal(packs.Count, Panel.GetPacksCount());
        Assert.Equal(packs.Count, packs.Select(p => p.name).Distinct().Count());
        Assert.All(packs, p => Assert.True(p.name.All(char.IsLetter), p.name));
        Assert.All(packs, p => Assert.InRange(p.platformCount, 8, TunedRange.MilestoneCount.Max));
        Assert.Contains(packs, p => p.rwCount == 0);
        Assert.Contains(packs, p => p.rwCount == 3);
        Assert.All(packs, p => Assert.InRange(p.rwCount, 0, 3));
        // A mix of the catalogue's platforms and the packs' own, which stay out of the ordinary draw.
        var entries = packs.SelectMany(p => p.allPlatforms).Select(e => e.Platform!.name).ToList();
        Assert.Contains(entries, n => n.StartsWith("Platforms/Packs/"));
        Assert.Contains(entries, n => !n.StartsWith("Platforms/Packs/"));
        Assert.DoesNotContain(world!.Platform.allPlatformsNames, n => n.StartsWith("Packs/"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_packs_face_is_right_at_its_first_showing_though_its_platforms_were_not_made_for_the_start(bool madeAfterFirstFrame)
    {
        // Bumpers stored open, four platforms in; Midnight locked, one video of its three watched.
        settings.SetMark(StoredKeys.UnlockedLevelPack("Bumpers"));
        settings.SetInt(StoredKeys.PlatformId("Bumpers"), 4);
        settings.SetInt(StoredKeys.RwCount("Midnight"), 1);
        world = new PlayfieldWorld(platformId: null, level: 3, settings: settings, dataFolder: dataFolder, prebuildPlatforms: madeAfterFirstFrame);
        world.Step();
        // The start screen's first frame is drawn with no pack's platforms made.
        Assert.All(Panel.Packs(), p => Assert.False(p.content!.IsLoaded, p.name));
        world.StartOnMenu();
        // With the program's spare thread they are made after the first frame; without it, at the first showing.
        if (madeAfterFirstFrame)
        {
            Assert.True(world.Game.AfterFirstFrame!.WaitUntilFinished(TimeSpan.FromMinutes(2)));
            Assert.All(Panel.Packs(), p => Assert.True(p.content!.IsLoaded, p.name));
        }
        else
        {
            Assert.Null(world.Game.AfterFirstFrame);
        }

        Panel.OpenPanel();
        var assets = world.Context.Assets;
        foreach (var pack in Panel.Packs())
        {
            var d = assets.ReadDefinition<LevelPackDefinition>("LevelPacks/" + pack.name);
            int count = Math.Min(d.platforms.Count, TunedRange.MilestoneCount.Max);
            int taken = pack.name == "Bumpers" ? 4 : 0;
            Assert.Equal(count, pack.platformCount);
            Assert.Equal(d.platforms.Take(count).Select(e => e.Platform), pack.allPlatforms.Select(e => e.Platform!.name));
            Assert.Equal($"{taken}/{count}", pack.platformIdText!.Value);
            Assert.Equal((float)taken / count, pack.progressFill!.FillAmount, 4);
            var theme = assets.Load<ColorPack>(d.platforms[0].ColorPack);
            Assert.Equal(theme.backgroundMaterial.Color, pack.themeDisc!.Color);
            Assert.True(pack.platformPicture!.GameObject.ActiveInHierarchy && pack.platformPicture.Sprite is not null, $"{pack.name} shows no platform");
            Assert.True(pack.GameObject.ActiveInHierarchy, pack.name);
        }
        Assert.True(Pack("Bumpers").unlocked);
        Assert.True(Pack("Bumpers").playUiObj!.ActiveSelf);
        Assert.Equal("1/3", Pack("Midnight").rwCountText!.Value);
        Assert.True(Pack("Midnight").priceObj!.ActiveSelf);

        // Played from there: the fourth platform of Bumpers (one back from the stored index) comes on.
        Pack("Bumpers").SelectPack();
        world.RunFor(2f);
        var bumpers = assets.ReadDefinition<LevelPackDefinition>("LevelPacks/Bumpers");
        Assert.Equal(bumpers.platforms[3].Platform, Pack("Bumpers").CurrentLetterPack!.Platform!.name);
    }
}
