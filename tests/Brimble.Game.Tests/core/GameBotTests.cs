using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.core;

[Collection(GameCollection.Name)]
public class GameBotTests
{
    [Fact]
    public void The_bot_paints_a_round_to_100_percent_through_the_drag_and_the_round_ends_once()
    {
        using var world = new PlayfieldWorld(platformId: 0);
        using var run = new BotRun(world.Game);
        int roundEnds = 0, levelEnds = 0;
        EventManager.OnRoundComplete += () => roundEnds++;
        EventManager.OnLevelComplete += () => levelEnds++;
        var levels = world.Game.LevelManager;
        var platform = world.Platform;
        float steepest = 0f;

        for (int frame = 0; frame < 60 * 60 && !levels.levelComplete; frame++)
        {
            run.StepFrame();
            steepest = MathF.Max(steepest, MathF.Max(MathF.Abs(platform.rotationX), MathF.Abs(platform.rotationY)));
        }

        Assert.True(levels.levelComplete, $"the round did not end: {levels.percent} % after a minute");
        Assert.Equal(100f, levels.percent);
        Assert.True(levels.checkPointCount >= levels.maxCheckPointCount * 0.99f, $"{levels.checkPointCount} of {levels.maxCheckPointCount} taken");
        Assert.Equal(1, roundEnds);
        Assert.Equal(0, levelEnds);
        // The bot tilted by dragging, as far as the drag goes and no further.
        Assert.True(steepest >= PlatformController.MaxTilt - 0.01f, $"the tilt never went beyond {steepest} degrees");
        // The presses were the daily bonus's OK of the first start and the start screen's play.
        Assert.Equal(2, run.Bot.Presses);

        // The bot lets go while the next platform comes, and the finished round does not end again.
        run.StepFrame();
        Assert.False(world.Scene.Input.PointerHeld);
        for (int frame = 0; frame < 60 * 3 && !platform.enableControl; frame++) run.StepFrame();
        Assert.True(platform.enableControl, "the next platform did not arrive");
        Assert.Equal(1, roundEnds);
    }

    [Fact]
    public void Three_levels_played_by_the_bot_store_level_4()
    {
        using var world = new PlayfieldWorld(platformId: null);
        using var run = new BotRun(world.Game);
        var told = new List<BotLevelResult>();
        run.LevelPlayed += told.Add;

        Assert.True(run.PlayLevels(3), run.Failure);

        Assert.Equal(4, world.Settings.GetInt(StoredKeys.CurrentLevel));
        Assert.Equal(4, world.Game.LevelManager.currentLevel);
        Assert.Equal(told, run.Levels);
        Assert.Equal([1, 2, 3], run.Levels.Select(l => l.Level));
        foreach (var level in run.Levels)
        {
            Assert.InRange(level.Rounds, 1, world.Game.GameController.milestoneCount);
            Assert.True(level.CheckPointsTaken >= level.CheckPointsLaid * 0.98f, level.ToString());
            Assert.InRange(level.GameSeconds, 2.0, BotRun.DefaultMaxLevelSeconds);
        }
        // The daily bonus's OK first; then each level began with the press of play and ended with
        // the press of its Next button; after level 3 the chest screen: three chests, the
        // more-keys offer (no video loads, so it only asks) and LOSE IT.
        Assert.Equal(7 + 3 + 2, run.Bot.Presses);
        Assert.Equal(1, run.Bot.OffersAsked);
        Assert.Equal(run.FrameMilliseconds.Count, (int)Math.Round(world.Scene.Time.UnscaledTime * 60));
    }

    [Theory]
    // Whether a video is loaded when the bonus panel opens, and what the level pays.
    [InlineData(false, 40)]
    [InlineData(true, 120)]
    public void The_bot_plays_a_bonus_level_through_the_bonus_panel_s_video_when_one_is_loaded_and_else_its_plain_claim(bool loaded, int pays)
    {
        var video = new Brimble.Engine.Services.ScriptedRewardedVideo();
        using var world = new PlayfieldWorld(platformId: null, level: 10, configure: g =>
        {
            g.FirebaseController.remoteConfig = new Brimble.Engine.Services.FakeRemoteConfig { Dependencies = Brimble.Engine.Services.DependencyStatus.UnavailableOther };
            g.FirebaseController.bonusLevelEnabler = true;
            g.GameController.bonusLevel = 10;
            g.Context.RewardedVideo = video;
        });
        using var run = new BotRun(world.Game);
        var menu = world.Game.MenuManager;

        for (int frame = 0; frame < 60 * 120 && run.Levels.Count == 0; frame++)
        {
            run.StepFrame();
            if (loaded && menu.BonusPanelOpen && video.Shows == 0 && !video.IsLoaded()) video.CompleteLoad();
            // The scripted video has no clip: once shown it is watched through at once.
            if (video.Shows == 1 && menu.BonusPanelOpen && !video.IsLoaded() && AdMobMediation.Instance!.rewardsPaid == 0)
            {
                video.RaiseRewarded();
                video.RaiseClosed();
            }
        }

        Assert.Single(run.Levels);
        Assert.Equal(11, world.Game.LevelManager.currentLevel);
        Assert.Equal(1, run.Levels[0].Rounds);
        // The bot closed the daily bonus of the first start too, whose first card pays coins.
        var firstCard = world.Game.DailyBonus.allBonuses[0];
        Assert.Equal(DailyBonus.BonusType.Coin, firstCard.bonusType);
        Assert.Equal(pays + firstCard.coinCount, world.Game.GameController.coinCount);
        Assert.Equal(4, world.Game.MenuManager.coinMuliplyer);
        if (loaded) Assert.Equal((1, 0, 1), (run.Bot.OffersWatched, run.Bot.OffersAsked, video.Shows));
        else
        {
            // Play, the video offer (which asks for a video), then the plain claim.
            Assert.Equal((0, 1, 0), (run.Bot.OffersWatched, run.Bot.OffersAsked, video.Shows));
            Assert.Equal("Claim 40 Button", run.Bot.LastPressed);
        }
    }

    [Fact]
    public void A_level_the_bot_cannot_finish_in_time_stops_the_run_as_a_failure()
    {
        using var world = new PlayfieldWorld(platformId: 0);
        using var run = new BotRun(world.Game) { MaxLevelSeconds = 3f };

        Assert.False(run.PlayLevels(1));

        Assert.Contains("level 1 did not end within 3 s", run.Failure);
        Assert.Empty(run.Levels);
        Assert.InRange(world.Scene.Time.UnscaledTime, 3.0, 3.1);
    }

    /// <summary>Two marked buttons on a canvas over the game's, each counting its clicks.</summary>
    private sealed class TwoButtons
    {
        public TwoButtons(Scene scene)
        {
            var canvasGo = new GameObject(scene, "Test Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>().SortOrder = 50;
            Low = Make(scene, canvasGo, "Low", new Vector2(0.3f, 0.5f), 1, () => LowClicks++);
            High = Make(scene, canvasGo, "High", new Vector2(0.7f, 0.5f), 5, () => HighClicks++);
        }

        public (Button button, BotTarget target) Low { get; }
        public (Button button, BotTarget target) High { get; }
        public int LowClicks { get; private set; }
        public int HighClicks { get; private set; }

        private static (Button, BotTarget) Make(Scene scene, GameObject canvas, string name, Vector2 anchor, int priority, Action clicked)
        {
            var go = new GameObject(scene, name, canvas.Transform);
            var rect = go.AddComponent<RectTransform>();
            rect.SetAnchors(anchor);
            rect.SizeDelta = new Vector2(200f, 120f);
            go.AddComponent<Image>();
            var button = go.AddComponent<Button>();
            button.OnClick.AddListener(() => clicked());
            var target = go.AddComponent<BotTarget>();
            target.priority = priority;
            return (button, target);
        }
    }

    [Fact]
    public void The_bot_clicks_the_marked_button_of_highest_priority_that_can_be_pressed_and_waits_between_presses()
    {
        // Play is pressed already, so the start screen's button is out of the way.
        using var world = new PlayfieldWorld(platformId: 0).Start();
        var buttons = new TwoButtons(world.Scene);
        using var run = new BotRun(world.Game);
        bool highWanted = false;
        buttons.High.target.When = () => highWanted;

        void PlayFor(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++) run.StepFrame();
        }

        // Only the low one is wanted: it is clicked, once per pause between presses.
        PlayFor(1.5f);
        Assert.Equal(0, buttons.HighClicks);
        Assert.InRange(buttons.LowClicks, 2, 3);

        // The high one outranks it as soon as it is wanted.
        highWanted = true;
        int low = buttons.LowClicks;
        PlayFor(1.5f);
        Assert.InRange(buttons.HighClicks, 2, 3);
        Assert.Equal(low, buttons.LowClicks);

        // Not interactable, hidden by its group, or covered by another graphic: passed over for the low one.
        var group = buttons.High.button.AddComponent<CanvasGroup>();
        var cover = new GameObject(world.Scene, "Cover", buttons.High.button.Transform.Parent);
        var coverRect = cover.AddComponent<RectTransform>();
        coverRect.SetAnchors(new Vector2(0.7f, 0.5f));
        coverRect.SizeDelta = new Vector2(400f, 400f);
        cover.AddComponent<Image>();
        cover.SetActive(false);
        foreach (var (block, unblock) in new (Action, Action)[]
                 {
                     (() => buttons.High.button.Interactable = false, () => buttons.High.button.Interactable = true),
                     (() => group.Alpha = 0.2f, () => group.Alpha = 1f),
                     (() => cover.SetActive(true), () => cover.SetActive(false)),
                 })
        {
            block();
            int high = buttons.HighClicks;
            low = buttons.LowClicks;
            PlayFor(0.8f);
            Assert.Equal(high, buttons.HighClicks);
            Assert.InRange(buttons.LowClicks - low, 1, 2);
            unblock();
        }

        // Gone from the hierarchy: never pressed again.
        buttons.High.button.GameObject.SetActive(false);
        int before = buttons.HighClicks;
        PlayFor(1f);
        Assert.Equal(before, buttons.HighClicks);
        Assert.Equal("Low", run.Bot.LastPressed);
    }
}

/// <summary>The bot meets the skin offer after a level: it opens it, lets the random unlock buy, and goes on to the next level.</summary>
[Collection(GameCollection.Name)]
public class GameBotSkinOfferTests
{
    [Fact]
    public void The_bot_accepts_the_skin_offer_and_the_next_level_starts_after_the_purchase()
    {
        using var world = new PlayfieldWorld(platformId: 0, configure: g => g.FirebaseController.remoteConfig = new Brimble.Engine.Services.FakeRemoteConfig { Dependencies = Brimble.Engine.Services.DependencyStatus.UnavailableOther });
        using var run = new BotRun(world.Game);
        world.Game.FirebaseController.forceUnlockSkinEnabler = true;
        run.StepFrame();
        world.Game.GameController.GetCoin(1000, true);
        int owned = world.Game.SkinManager.allSkins.Count(s => s.unlocked);
        bool offered = false;
        int frames = 0;
        while (frames++ < 60 * 120 && world.Game.LevelManager.currentLevel < 2)
        {
            run.StepFrame();
            offered |= world.Game.SkinManager.OfferShowing;
        }

        Assert.True(offered, "no skin offer after level 1");
        Assert.Equal(2, world.Game.LevelManager.currentLevel);
        Assert.Equal(owned + 1, world.Game.SkinManager.allSkins.Count(s => s.unlocked));
        Assert.False(world.Game.SkinManager.skinPanelOpened);
        Assert.False(world.Game.SkinManager.forceUnlockSkin);
    }

    /// <summary>
    /// HOPE's strokes leave a ball's middle lanes 0.2 wide, narrower than the map's step, so some
    /// lanes have no cell with room for a ball and the ways with room fall apart. With the balls
    /// where a long run left them (in the O, the E and the P) and only the H's upper left arm
    /// untaken, the ways with room lead to that arm from no ball: the bot then goes by any ground
    /// and takes the arm, rather than holding still until the stall's auto-fill ends the round.
    /// </summary>
    [Fact]
    public void When_the_ways_with_room_reach_no_ball_the_bot_goes_by_any_ground_and_takes_a_letters_arm()
    {
        Rng.Seed(1);
        using var world = new PlayfieldWorld(configure: g => g.PlatformController.allPlatformsNames = ["Words/Hope"]);
        world.Start();
        world.Step(2);
        var platform = world.Platform.currentPlatform!;
        var levels = world.Game.LevelManager;
        Vector3[] stuck = [new(1.49f, 1f, -1.73f), new(1.49f, 1f, 6.92f), new(-4.9f, 1f, -2.98f), new(-4.9f, 1f, -6.97f)];
        Assert.Equal(stuck.Length, world.Balls.Count);
        for (int i = 0; i < stuck.Length; i++) world.Balls[i].Transform.Position = platform.TransformPoint(stuck[i]);
        world.Step();
        var arm = new List<GameObject>();
        foreach (var point in levels.checkPointsList!.ToList())
        {
            var p = platform.InverseTransformPoint(point.Transform.Position);
            if (p.X is > -6f and < -3.9f && p.Z > 4.9f) arm.Add(point);
            else levels.CheckPointTrigger(point);
        }
        Assert.True(arm.Count > 20, $"only {arm.Count} checkpoints on the H's upper left arm");

        using var run = new BotRun(world.Game);
        // Well within the 30 s after which a round nobody can finish is auto-filled.
        for (int frame = 0; frame < 60 * 25 && arm.Any(p => p.ActiveSelf); frame++) run.StepFrame();
        int left = arm.Count(p => p.ActiveSelf);
        Assert.True(left == 0, $"{left} of the arm's {arm.Count} checkpoints untaken after 25 s; balls at {string.Join(", ", world.Balls.Select(b => platform.InverseTransformPoint(b.Transform.Position)))}");
    }
}
