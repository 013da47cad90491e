using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game.Tests.core;

/// <summary>
/// The bot and the controls it treats apart: a video offer with its plain choice (pressed with a
/// video loaded; without one, pressed once to ask and then the plain choice), and the tour of
/// the screens, which visits the settings from the start screen and leaves the vibration as it was,
/// and the skin panel, every page of it, tapping skins where they show and buying one when it can.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BotOfferAndTourTests
{
    /// <summary>A screen over the game with a video offer and its plain choice, as a reward screen marks them.</summary>
    private sealed class OfferScreen
    {
        public int OfferPresses, PlainPresses, Paid;
        public GameObject Root = null!;

        public OfferScreen(Scene scene)
        {
            var root = Canvas(scene, "Offer Canvas", UiLayer.Screens, 600);
            Root = root.GameObject;
            var offer = Button(scene, root, "Offer", new Vector2(0f, 200f), () =>
            {
                OfferPresses++;
                AdMobMediation.Instance!.UserOptToWatchAd(Analytics.RvType.Bonus, () => { Paid++; Root.SetActive(false); });
            });
            var offerTarget = offer.AddComponent<BotTarget>();
            offerTarget.priority = 600;
            offerTarget.kind = BotTargetKind.VideoOffer;
            var plain = Button(scene, root, "Plain", new Vector2(0f, -200f), () =>
            {
                PlainPresses++;
                Root.SetActive(false);
            });
            var plainTarget = plain.AddComponent<BotTarget>();
            plainTarget.priority = 590;
            plainTarget.kind = BotTargetKind.PlainChoice;
            plainTarget.offer = offerTarget;
        }

        private static RectTransform Button(Scene scene, RectTransform root, string name, Vector2 at, Action press)
        {
            var rect = Place(scene, root, name, new Vector2(0.5f, 0.5f), at, new Vector2(400f, 160f));
            rect.AddComponent<Image>().RaycastTarget = true;
            rect.AddComponent<Button>().OnClick.AddListener(press);
            return rect;
        }
    }

    [Theory]
    // Whether a video has loaded when the screen opens.
    [InlineData(true)]
    [InlineData(false)]
    public void The_bot_watches_a_loaded_video_and_otherwise_asks_once_then_takes_the_plain_choice(bool loaded)
    {
        var video = new ScriptedRewardedVideo();
        using var world = new PlayfieldWorld(platformId: 0, configure: g => g.Context.RewardedVideo = video);
        using var run = new BotRun(world.Game);
        var screen = new OfferScreen(world.Scene);
        run.StepFrame();
        if (loaded) video.CompleteLoad();
        int loads = video.LoadRequests;

        for (int frame = 0; frame < 60 * 5 && screen.Root.ActiveSelf; frame++)
        {
            run.StepFrame();
            // The scripted video has no clip: once shown it is watched through at once.
            if (video.Shows == 1 && screen.Paid == 0 && screen.OfferPresses == 1 && !video.IsLoaded())
            {
                video.RaiseRewarded();
                video.RaiseClosed();
            }
        }

        Assert.False(screen.Root.ActiveSelf, "the bot never left the offer screen");
        Assert.Equal(1, screen.OfferPresses);
        if (loaded)
        {
            Assert.Equal((1, 0, 1), (screen.Paid, screen.PlainPresses, video.Shows));
            Assert.Equal((1, 0), (run.Bot.OffersWatched, run.Bot.OffersAsked));
        }
        else
        {
            Assert.Equal((0, 1, 0), (screen.Paid, screen.PlainPresses, video.Shows));
            Assert.Equal(loads + 1, video.LoadRequests);
            Assert.Equal((0, 1), (run.Bot.OffersWatched, run.Bot.OffersAsked));
        }
    }

    [Fact]
    public void The_bot_watches_the_games_own_clip_to_its_end_then_presses_its_close_button_and_is_paid()
    {
        LocalRewardedVideo provider = null!;
        var ads = new AdsDefinition { clipSeconds = 3f, loadDelaySeconds = 0.5f, headlessFillRate = 1f }.Checked();
        using var world = new PlayfieldWorld(platformId: 0, configure: g => g.Context.RewardedVideo = provider = new LocalRewardedVideo(ads, LocalRewardedVideo.LoadClock.GameFrames, g.Scene));
        using var run = new BotRun(world.Game);
        var clip = world.Game.SponsorClip;
        for (int frame = 0; frame < 60 && !provider.IsLoaded(); frame++) run.StepFrame();
        var screen = new OfferScreen(world.Scene);
        float watched = 0f;

        for (int frame = 0; frame < 60 * 10 && screen.Paid == 0; frame++)
        {
            run.StepFrame();
            if (clip.Showing) watched += BotRun.Frame;
        }

        Assert.Equal(1, screen.Paid);
        Assert.Equal((1, 0), (screen.OfferPresses, screen.PlainPresses));
        Assert.False(clip.Showing);
        Assert.True(clip.RewardEarned, "the bot closed the clip before its reward");
        Assert.InRange(watched, ads.clipSeconds, ads.clipSeconds + 2f);
        Assert.Equal("Close Button", run.Bot.LastPressed);
        Assert.Equal((1, 0), (run.Bot.OffersWatched, run.Bot.OffersAsked));
    }

    [Fact]
    public void On_tour_the_bot_visits_the_settings_from_the_start_screen_every_few_levels_and_still_plays_its_levels()
    {
        using var world = new PlayfieldWorld(platformId: null);
        // Every stop but the level packs, which has its own test.
        var stops = BotTour.Stops.Where(s => s.Screen != "level packs").ToList();
        using var run = new BotRun(world.Game, stops);
        run.Bot.Tour = true;
        var menu = world.Game.MenuManager;
        var levels = world.Game.LevelManager;
        bool vibrationBefore = menu.vibration;
        var openedAtLevel = new List<int>();
        var switched = new List<bool>();
        // The accessibility settings wake with the scene's first frame.
        run.StepFrame();
        var access = Accessibility.Instance!;
        Assert.Equal((false, false, 100), (access.colorBlindPaint, access.reducedMotion, access.uiScale));
        // The accessibility settings as each visit leaves them, and whether rounds were played with them on.
        var leftAfter = new List<(bool Paint, bool Still, int Size)>();
        // The panel is up until the menu's wake fades it out: only later openings count.
        bool wasShowing = menu.SettingsShowing, lastVibration = vibrationBefore;
        int framesPlayedWithThemOn = 0;
        // The screens gone to from the start screen; the reward screens are met in play besides.
        var fromStart = stops.Where(s => s.WayOut is null).Select(s => s.Screen).ToHashSet();
        int tours = 2 * fromStart.Count;

        for (int frame = 0; frame < 60 * 60 * 8 && !(run.Bot.TourVisits.Count(fromStart.Contains) == tours && !levels.gallaryEnabled && levels.currentLevel > 1 + BotTour.EveryLevels); frame++)
        {
            run.StepFrame();
            if (menu.SettingsShowing && !wasShowing) openedAtLevel.Add(levels.MainGameLevel);
            if (!menu.SettingsShowing && wasShowing && openedAtLevel.Count > leftAfter.Count) leftAfter.Add((access.colorBlindPaint, access.reducedMotion, access.uiScale));
            if (menu.gameStarted && access.colorBlindPaint && Motion.Of(world.Scene).Reduced && UiWorld.Of(world.Scene).UiScale > 1f) framesPlayedWithThemOn++;
            wasShowing = menu.SettingsShowing;
            if (menu.vibration != lastVibration) switched.Add(menu.vibration);
            lastVibration = menu.vibration;
        }

        Assert.Null(run.Failure);
        Assert.Equal([1, 1 + BotTour.EveryLevels], openedAtLevel);
        // The tour goes on to the skin panel, every page of it, and to the gallery, where it plays an item, after the settings;
        // the daily bonus a fresh profile opens on and the chests after level 3 are met in play.
        Assert.Equal(["settings", "skins", "gallery", "settings", "skins", "gallery"], run.Bot.TourVisits.Where(fromStart.Contains));
        Assert.Equal(["daily bonus", "chest"], run.Bot.TourVisits.Where(v => !fromStart.Contains(v)));
        Assert.False(world.Game.SkinManager.skinPanelOpened, "the tour left the skin panel open");
        var gallery = world.Game.GallaryManager!;
        Assert.True(gallery.allGallaryGroups[0].allGallarys[0].played, "the tour played no gallery item");
        Assert.Equal(2, gallery.playedGallaryCount);
        // Each level of the main game was played once: the gallery's items left its level as it was.
        Assert.Equal(Enumerable.Range(1, BotTour.EveryLevels + 1), run.Levels.Where(l => !l.Gallery).Select(l => l.Level).Take(BotTour.EveryLevels + 1));
        // Each visit flips the switch and flips it back.
        Assert.Equal([!vibrationBefore, vibrationBefore, !vibrationBefore, vibrationBefore], switched);
        Assert.Equal(vibrationBefore, world.Settings.GetFlag(StoredKeys.Vibration));
        Assert.False(menu.SettingsShowing);
        // The first visit turns the accessibility settings on at 125 %, the next takes the UI to 150 %, and the levels between are played so.
        Assert.Equal([(true, true, 125), (true, true, 150)], leftAfter);
        Assert.True(framesPlayedWithThemOn > 60 * 10, $"only {framesPlayedWithThemOn} frames of play had the accessibility settings on");
        Assert.Equal(150, world.Settings.GetInt(StoredKeys.UiScale, 0));
    }

    [Theory]
    // The accessibility settings a visit finds, and the steps it takes on them between the vibration's two presses and the close.
    [InlineData(false, false, 100, new[] { BotTour.SettingsColorBlind, BotTour.SettingsReducedMotion, BotTour.SettingsUiSize })]
    [InlineData(true, true, 125, new[] { BotTour.SettingsUiSize })]
    [InlineData(true, true, 150, new[] { BotTour.SettingsColorBlind, BotTour.SettingsReducedMotion, BotTour.SettingsUiSize })]
    [InlineData(true, false, 100, new[] { BotTour.SettingsReducedMotion, BotTour.SettingsUiSize })]
    [InlineData(false, false, 150, new[] { BotTour.SettingsUiSize })]
    public void The_settings_visit_takes_the_accessibility_settings_on_round_their_cycle_and_back(bool paint, bool still, int size, string[] expected)
    {
        using var world = new PlayfieldWorld(platformId: null);
        var access = Accessibility.Instance!;
        (access.colorBlindPaint, access.reducedMotion, access.uiScale) = (paint, still, size);
        var plan = new SettingsTour();
        var steps = new List<string>();
        while (plan.NextStep() is { } step) steps.Add(step);
        Assert.Equal([BotTour.SettingsOpen, BotTour.SettingsVibration, BotTour.SettingsVibration, .. expected, BotTour.SettingsClose], steps);

        // Pressing those switches as the plan says leaves the cycle's next state, and three visits close the cycle.
        foreach (var step in expected)
        {
            if (step == BotTour.SettingsColorBlind) access.OnColorBlindButton();
            else if (step == BotTour.SettingsReducedMotion) access.OnReducedMotionButton();
            else access.OnUiScaleButton();
        }
        bool on = access.uiScale != 100;
        Assert.Equal((on, on), (access.colorBlindPaint, access.reducedMotion));
    }

    [Fact]
    public void On_tour_the_bot_opens_the_level_packs_watches_a_locked_packs_video_and_plays_an_open_packs_level()
    {
        var video = new ScriptedRewardedVideo();
        using var world = new PlayfieldWorld(platformId: null, configure: g => g.Context.RewardedVideo = video);
        using var run = new BotRun(world.Game, BotTour.Stops.Where(s => s.Screen == "level packs").ToList());
        run.Bot.Tour = true;
        var panel = world.Game.LevelPacksPanel;
        var levels = world.Game.LevelManager;
        run.StepFrame();
        video.CompleteLoad();
        bool packLevelSeen = false;

        for (int frame = 0; frame < 60 * 60 * 4 && run.Levels.Count < 2; frame++)
        {
            run.StepFrame();
            packLevelSeen |= levels.levelPacksEnabled;
            // The scripted video has no clip: once shown it is watched through.
            if (video.Shows == 1 && AdMobMediation.Instance!.videoShowing)
            {
                video.RaiseRewarded();
                video.RaiseClosed();
            }
        }

        Assert.Equal(["level packs"], run.Bot.TourVisits);
        Assert.Equal(1, video.Shows);
        // The video went to the first locked pack, which needed one: it is open now.
        var lagoon = panel.Packs().Single(p => p.name == "Lagoon");
        Assert.Equal(1, world.Settings.GetInt(StoredKeys.RwCount("Lagoon")));
        Assert.True(lagoon.unlocked);
        // A pack's level was played, all its platforms one round each, and the main level did not move.
        Assert.True(packLevelSeen, "no pack level was played");
        Assert.Equal(2, run.Levels.Count);
        Assert.Equal(panel.currentLevelPack!.platformCount, run.Levels[0].Rounds);
        // The pack's level and the game's level after it were both played at level 1; only the second moved it on.
        Assert.Equal([1, 1], run.Levels.Select(l => l.Level));
        Assert.Equal(2, levels.currentLevel);
    }

    [Fact]
    public void On_tour_the_bot_meets_the_daily_bonus_the_chests_and_the_gift_in_play_opens_chests_with_its_keys_and_takes_the_loaded_videos()
    {
        LocalRewardedVideo provider = null!;
        var ads = new AdsDefinition { clipSeconds = 1f, loadDelaySeconds = 0.5f, headlessFillRate = 1f }.Checked();
        using var world = new PlayfieldWorld(platformId: null, configure: g =>
        {
            g.Context.RewardedVideo = provider = new LocalRewardedVideo(ads, LocalRewardedVideo.LoadClock.GameFrames, g.Scene);
            g.FirebaseController.chestEnabler = true;
            g.FirebaseController.mysteriousGiftEnabler = true;
        });
        using var run = new BotRun(world.Game);
        run.Bot.Tour = true;
        var game = world.Game;
        var chests = game.ChestManager;
        var gift = game.MysteriousGift;
        int keysUsed = 0, earnedSets = 0, lastKey = 0;
        bool giftOpened = false;
        run.StepFrame();
        var firstPrize = game.SkinManager.GetSkinForChest()[0];

        // Up to the gift after level 7, the chests coming after levels 3 and 6.
        for (int frame = 0; frame < 60 * 60 * 12 && !run.Bot.TourVisits.Contains("mysterious gift"); frame++)
        {
            run.StepFrame();
            if (chests.PanelShowing)
            {
                if (chests.keyID > lastKey) keysUsed += chests.keyID - lastKey;
                lastKey = chests.keyID;
                earnedSets = Math.Max(earnedSets, chests.moreButtonPressedCount);
            }
            else lastKey = 0;
            giftOpened |= gift.Opened;
        }

        // The visit counts at the press; the screen closes as the press is let go.
        for (int frame = 0; frame < 60; frame++) run.StepFrame();
        Assert.Null(run.Failure);
        var metInPlay = BotTour.Stops.Where(s => s.WayOut is not null).Select(s => s.Screen).ToHashSet();
        Assert.Equal(["daily bonus", "chest", "chest", "mysterious gift"], run.Bot.TourVisits.Where(metInPlay.Contains));
        Assert.Equal(8, game.LevelManager.MainGameLevel);
        // Two chest visits, each with its keys and, the video loaded, the second set.
        Assert.Equal(2 * 2 * chests.keys.Count, keysUsed);
        Assert.Equal(1, earnedSets);
        Assert.True(giftOpened, "the bot did not take the gift's loaded video");
        Assert.True(firstPrize.unlocked, "neither the chests nor the first gift gave the first chest-only skin");
        Assert.False(chests.PanelShowing || gift.PanelShowing || game.DailyBonus.PanelShown, "the bot left a reward screen open");
    }

    [Fact]
    public void In_the_gallery_edition_the_bot_plays_the_gallerys_items_one_after_another()
    {
        using var world = new PlayfieldWorld(platformId: null, configure: g => g.GameController.gallaryMode = true);
        using var run = new BotRun(world.Game);
        Assert.True(run.PlayLevels(3), run.Failure);
        var gallery = world.Game.GallaryManager!;
        Assert.Equal([1, 2, 3], run.Levels.Select(l => l.Level));
        Assert.All(run.Levels, l => Assert.True(l.Gallery));
        Assert.Equal(3, gallery.playedGallaryCount);
        Assert.All(gallery.allGallaryGroups[0].allGallarys.Take(3), i => Assert.True(i.played, $"item {i.id} was not played"));
        Assert.False(world.Game.LettersController.specialPlatform);
    }

    [Fact]
    public void In_the_gallery_edition_the_bot_scrolls_to_the_next_item_when_it_lies_below_the_fold()
    {
        // Twenty-six items played: every group is open and the next item stands far down the list.
        var settings = PlayfieldWorld.DailyBonusGivenToday();
        for (int id = 1; id <= 26; id++) settings.SetMark(StoredKeys.GallaryItemPlayed(id.ToString(CultureInfo.InvariantCulture)));
        settings.SetInt(StoredKeys.PlayedGallaryCount.Name, 26);
        using var world = new PlayfieldWorld(platformId: null, settings: settings, configure: g => g.GameController.gallaryMode = true);
        using var run = new BotRun(world.Game);
        var gallery = world.Game.GallaryManager!;
        run.StepFrame();
        var next = gallery.NextForTheBot()!;
        Assert.False(next.played);
        Assert.True(next.id > 26, $"item {next.id} is not past the played ones");

        Assert.True(run.PlayLevels(1), run.Failure);
        Assert.True(next.played, $"the bot did not play item {next.id}, out of view when the gallery opened");
        Assert.Equal(27, gallery.playedGallaryCount);
    }

    [Theory]
    // Coins in the wallet before the tour, and whether the remote configuration has taken the legendary page away.
    [InlineData(0, false)]
    [InlineData(5000, false)]
    [InlineData(5000, true)]
    public void On_tour_the_bot_pages_through_every_skin_page_shown_taps_skins_where_they_show_and_buys_one_when_the_wallet_can_pay(int coins, bool noLegendary)
    {
        using var world = new PlayfieldWorld(platformId: 0, settings: PlayfieldWorld.DailyBonusGivenToday());
        using var run = new BotRun(world.Game);
        using var warnings = new WarningLines();
        run.Bot.Tour = true;
        var skins = world.Game.SkinManager;
        var wallet = world.Game.GameController;
        run.StepFrame();
        wallet.GetCoin(coins, true);
        if (noLegendary) skins.DisableLegendarySkins();
        var woreBefore = skins.selectedSkin!;
        var ownedBefore = skins.allSkins.Where(s => s.unlocked).ToList();
        int price = skins.price;
        var pagesShown = new HashSet<SkinGroup>();
        var worn = new HashSet<Skin>();
        bool flashed = false;

        for (int frame = 0; frame < 60 * 120 && !run.Bot.TourVisits.Contains("skins") && warnings.Lines.Count == 0; frame++)
        {
            run.StepFrame();
            if (skins.skinPanelOpened && skins.openedGroup is { } page) pagesShown.Add(page);
            if (skins.selectedSkin is { } skin) worn.Add(skin);
            // Only a tap on a skin not owned swells the get-coin button itself.
            flashed |= skins.getMoreButton!.Transform.LocalScale.X > 1.01f;
        }

        Assert.Empty(warnings.Lines);
        Assert.Equal(["settings", "skins"], run.Bot.TourVisits);
        Assert.True(pagesShown.SetEquals(skins.allSkinGroups), $"the tour showed {pagesShown.Count} of the {skins.allSkinGroups.Count} pages");
        Assert.Equal(noLegendary ? 4 : 5, pagesShown.Count);
        Assert.True(flashed, "no tap on a skin not owned reached it");
        // A tap on an owned skin puts it on the balls: on the legendary page, a legendary skin.
        Assert.Equal(!noLegendary, worn.Any(s => s.legendarySkin));
        var bought = skins.allSkins.Where(s => s.unlocked).Except(ownedBefore).ToList();
        if (coins >= price)
        {
            var skin = Assert.Single(bought);
            Assert.Equal(SkinManager.SkinGroupType.common, skin.Group!.Kind);
            Assert.Same(skin, skins.selectedSkin);
            Assert.Equal(coins - price, wallet.coinCount);
            Assert.Equal(1, skins.unlockedSkinCount);
        }
        else
        {
            Assert.Empty(bought);
            Assert.Same(woreBefore, skins.selectedSkin);
            Assert.Equal(0, skins.unlockedSkinCount);
        }
        Assert.False(skins.skinPanelOpened, "the tour left the skin panel open");
    }

    /// <summary>The warnings written while it is alive.</summary>
    private sealed class WarningLines : ILogSink, IDisposable
    {
        private readonly IDisposable handle;

        public WarningLines() => handle = Log.AddSink(this);

        public List<string> Lines { get; } = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Level < LogLevel.Warning) return;
            lock (Lines) Lines.Add(entry.Message);
        }

        public void Dispose() => handle.Dispose();
    }
}
