/*
 * Drives a LocalRewardedVideo through the game's scene and checks what the player is paid and what
 * the game beneath does meanwhile. Game() puts the provider into the context while the world is
 * being built, because the door asks for its first video in the first frame. Offer() then steps
 * frames until a video is loaded and has the door show it, after which the tests read the clip,
 * the provider's events and the door's flags. Scene time moves only through calls such as Step and
 * RunFor, so each input needs a frame after it before its effect can be checked.
 */
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Services;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.services;

/// <summary>
/// The desktop's own rewarded video played through the real scene headless: loads on game
/// frames with a seeded fill, the clip watched to its end or closed early (its control or the
/// back key), the game paused and deaf beneath it, the "none" provider, the ads settings, and the
/// debug screen of the V key.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SponsorClipTests : ServiceSceneTest
{
    /// <summary>
    /// Set by the configure callback when a world is built, so it is null before that, and it stays
    /// null in the test of the "none" provider, which installs another one.
    /// </summary>
    private LocalRewardedVideo provider = null!;

    /// <summary>Settings with a fill rate of their own for the window and for runs without one.</summary>
    private static AdsDefinition Ads(float fill = 1f, float loadSeconds = 0.5f, float clipSeconds = 3f, float windowFill = 0f) => new AdsDefinition
    {
        clipSeconds = clipSeconds,
        loadDelaySeconds = loadSeconds,
        fillRate = windowFill,
        headlessFillRate = fill,
    }.Checked();

    private PlayfieldWorld Game(AdsDefinition? ads = null, bool play = false)
    {
        // A test without settings of its own gets Ads(): every load fills, after half a second,
        // with a three second clip. The world is owned, so it is disposed after the test.
        var w = Own(new PlayfieldWorld(configure: g => g.Context.RewardedVideo = provider = new LocalRewardedVideo(ads ?? Ads(), LocalRewardedVideo.LoadClock.GameFrames, g.Scene)));
        if (play) w.Start();
        else w.StartOnMenu();
        return w;
    }

    /// <summary>
    /// Looked up at each use, so a test without a living door stops with a clear message.
    /// </summary>
    private static AdMobMediation Door => AdMobMediation.Instance ?? throw new InvalidOperationException("no door");

    private static SponsorClip Clip(PlayfieldWorld w) => w.Game.SponsorClip;

    /// <summary>Waits for the loaded video, then offers it with a reward counted into <paramref name="paid"/>.</summary>
    private void Offer(PlayfieldWorld w, int[] paid)
    {
        // At 60 frames a second this waits up to two seconds, four times the default load of 30
        // frames. If the video is loaded already, no frame is stepped, which the pause test relies
        // on.
        for (int i = 0; i < 120 && !provider.IsLoaded(); i++) w.Step();
        Assert.True(provider.IsLoaded(), "no video loaded");
        // The reward adds to the caller's array, so a second payment would show as 2 and not pass
        // for the first.
        Door.UserOptToWatchAd(Analytics.RvType.Bonus, () => paid[0]++);
        Assert.True(Clip(w).Showing, "the clip did not start");
    }

    [Fact]
    public void A_load_ends_after_its_fixed_frames_of_game_time_on_the_frame_loop()
    {
        // The world is built here without Game(), which would already have run the frames of the
        // start; this way the load begins in the first frame stepped below.
        var w = Own(new PlayfieldWorld(configure: g => g.Context.RewardedVideo = provider = new LocalRewardedVideo(Ads(loadSeconds: 0.5f), LocalRewardedVideo.LoadClock.GameFrames, g.Scene)));
        int frameThread = Environment.CurrentManagedThreadId, loadedOn = -1;
        provider.OnAdLoaded += (_, _) => loadedOn = Environment.CurrentManagedThreadId;

        // The door asks for the first video when it wakes, in the first frame.
        w.Step(provider.LoadFrames - 1);
        // One frame short of the load's length: 29 of the 30 frames have run.
        Assert.False(provider.IsLoaded());
        w.Step();
        Assert.True(provider.IsLoaded(), $"not loaded after {provider.LoadFrames} frames");
        // Half a second at 60 frames a second makes 30 frames.
        Assert.Equal(30, provider.LoadFrames);
        Assert.Equal(frameThread, loadedOn);
        Assert.Contains($"ad unit: {Door.RewardedAdUnit}", provider.DescribeState());
    }

    /// <summary>
    /// With a fill of 0.5, 20 of 40 loads are expected to fill. The bounds of 8 and 32 lie almost
    /// four standard deviations away (one is about 3.2), so they catch a rate that is ignored
    /// without hanging on the exact seed.
    /// </summary>
    [Theory]
    // The fill rate of a run without a window, and what share of 40 loads may fill.
    [InlineData(1f, 40, 40)]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 8, 32)]
    public void Fills_are_drawn_from_the_seeded_random_numbers_so_a_seeded_run_repeats_them(float fill, int least, int most)
    {
        List<bool> Draws()
        {
            // Seeded before the world is built, so whatever the start draws is repeated as well.
            Rng.Seed(1234);
            var w = Game(Ads(fill: fill, loadSeconds: 0.1f));
            var fills = new List<bool>();
            // Both outcomes go into one list in the order they come, so the comparison of two runs
            // covers the sequence and not just the count.
            provider.OnAdLoaded += (_, _) => fills.Add(true);
            provider.OnAdFailedToLoad += (_, _) => fills.Add(false);
            while (fills.Count < 40)
            {
                // Each answer is consumed as a show would, so the next load is a fresh one.
                if (provider.IsLoaded())
                {
                    // A loaded video is used up by showing it, and the clip has to be closed
                    // before the next round of the loop.
                    provider.Show();
                    Clip(w).Close();
                }
                provider.LoadAd("test-unit");
                w.Step(provider.LoadFrames);
            }
            // The first run's world must be gone before the second is built. It is also owned by
            // the test, which disposes it again at the end, so a second Dispose has to be
            // harmless.
            w.Dispose();
            return fills;
        }

        List<bool> first, again;
        try
        {
            first = Draws();
            again = Draws();
        }
        finally
        {
            // The random numbers are shared by the whole process, and the finally block unseeds
            // them even when a run throws.
            Rng.Seed(Random.Shared.Next()); // the later tests draw afresh
        }
        Assert.Equal(first, again);
        Assert.InRange(first.Count(f => f), least, most);
    }

    [Fact]
    public void In_the_window_a_load_ends_on_a_background_thread_after_real_seconds()
    {
        // The two fill rates are opposites: only the window's rate of 1 can fill this load. If the
        // rate for runs without a window were used, the load would fail and the wait below would
        // run out.
        var video = new LocalRewardedVideo(Ads(fill: 0f, loadSeconds: 0.05f, windowFill: 1f), LocalRewardedVideo.LoadClock.RealTime);
        using var loaded = new ManualResetEventSlim();
        int on = -1;
        video.OnAdLoaded += (_, _) =>
        {
            // Stored before the event is set, so the waiting test thread is sure to read the
            // finished value.
            on = Environment.CurrentManagedThreadId;
            loaded.Set();
        };

        video.LoadAd("unit");
        Assert.False(video.IsLoaded());
        // Ten seconds is only the limit for giving up; the load itself takes 0.05 seconds.
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(10)), "the load never ended");
        Assert.True(video.IsLoaded());
        Assert.NotEqual(Environment.CurrentManagedThreadId, on);
    }

    [Theory]
    // How the clip ends: watched to its end and closed on its close button, closed early on its
    // control, or closed early by the back key; the rewards paid.
    [InlineData("watched", 1)]
    [InlineData("early", 0)]
    [InlineData("back key", 0)]
    public void A_clip_watched_to_its_end_pays_once_after_its_close_button_and_one_closed_early_pays_nothing(string ending, int pays)
    {
        var w = Game();
        var clip = Clip(w);
        var paid = new int[1];
        var reports = new List<string>();
        provider.OnAdRewarded += (_, _) => reports.Add("rewarded");
        provider.OnAdClosed += (_, _) => reports.Add("closed");
        Offer(w, paid);
        // While the reward is still open only the early control shows; the close button takes its
        // place once it is earned.
        Assert.True(clip.earlyClose!.ActiveSelf);
        Assert.False(clip.closeButton!.ActiveSelf);

        if (ending == "watched")
        {
            // With the three second clip this stops at about 2.8 seconds, and the next run goes on
            // to about 3.1, so the reward must fall between the two checks.
            w.RunFor(clip.Length - 0.2f);
            Assert.False(clip.RewardEarned, "earned before the end of the clip");
            w.RunFor(0.3f);
            Assert.True(clip.RewardEarned);
            Assert.True(clip.closeButton.ActiveSelf, "no close button once the reward is earned");
            Assert.False(clip.earlyClose.ActiveSelf);
            w.Step(5);
            Assert.Equal(0, paid[0]); // nothing is paid until the clip closes
            ScreenPointer.Click(w, clip.closeButton.GetComponent<Engine.UI.RectTransform>()!);
        }
        else
        {
            // One second into a three second clip, well before the reward.
            w.RunFor(1f);
            if (ending == "early") ScreenPointer.Click(w, clip.earlyClose.GetComponent<Engine.UI.RectTransform>()!);
            else
            {
                w.Scene.Input.PressKey(Engine.Key.Escape);
                w.Step();
            }
        }
        Assert.False(clip.Showing, "the clip did not close");
        // Some frames more, so that a late or repeated payment would still be counted.
        w.Step(3);

        Assert.Equal(pays, paid[0]);
        // The order counts too: the reward is reported before the close, and a clip closed early
        // reports only the close.
        Assert.Equal(pays == 1 ? ["rewarded", "closed"] : ["closed"], reports);
        // The door's flag is set only when the clip closed without a reward.
        Assert.Equal(pays == 0, Door.rvAdClosed);
        // The back key closed the clip and nothing beneath it: no exit dialog.
        Assert.False(w.Game.MenuManager.exitDialog!.IsShowing, "the back key reached the screens beneath the clip");
        // The pause must end with the clip, or the game would stay frozen.
        Assert.Equal(1f, w.Scene.Time.TimeScale);
    }

    [Fact]
    public void While_the_clip_plays_the_round_beneath_is_paused_and_takes_no_drag_or_key()
    {
        var w = Game(play: true);
        // Lets the balls move, and the half second also covers the default load. The video has to
        // be ready by now: a frame stepped inside Offer would move the clock and the balls away
        // from the values taken below.
        w.RunFor(0.5f);
        var platform = w.Platform;
        var levels = w.Game.LevelManager;
        // ToList takes the positions now; a lazy query would read the later ones and compare them
        // with themselves.
        var balls = w.Balls.Select(b => b.Transform.Position).ToList();
        double gameTime = w.Scene.Time.Time;
        double physics = w.Scene.Time.FixedTime;
        int level = levels.currentLevel;
        var paid = new int[1];
        Offer(w, paid);
        var (tiltX, tiltY) = (platform.rotationX, platform.rotationY);
        float percent = levels.percent;

        // A drag across the view, and the skip, rate-us and back keys' neighbours: none reaches the game.
        var view = w.Scene.Input.ScreenSize;
        // The points are fractions of the view, so the drag crosses most of it at any screen size.
        // It would tilt the platform if it got through.
        w.Drag(view * new Vector2(0.3f, 0.6f), view * new Vector2(0.8f, 0.3f), steps: 20);
        w.Release();
        w.Scene.Input.PressKey(Engine.Key.S);
        // Each key gets a frame of its own, so that one key's reaction cannot hide another's.
        w.Step();
        w.Scene.Input.PressKey(Engine.Key.D);
        w.Step();
        w.Scene.Input.PressKey(Engine.Key.V);
        w.Step();
        w.RunFor(1f);

        Assert.True(Clip(w).Showing);
        Assert.Equal(0f, w.Scene.Time.TimeScale);
        // Both the game clock and the physics clock have to stand still, although frames go on
        // being stepped for the clip.
        Assert.Equal(gameTime, w.Scene.Time.Time, 6);
        Assert.Equal(physics, w.Scene.Time.FixedTime, 6);
        Assert.Equal(balls, w.Balls.Select(b => b.Transform.Position));
        Assert.Equal((tiltX, tiltY), (platform.rotationX, platform.rotationY));
        Assert.Equal(percent, levels.percent);
        Assert.Equal(level, levels.currentLevel);
        Assert.False(levels.levelComplete, "the skip key reached the game");
        Assert.False(w.Game.RateusController.PanelShown, "the rate-us key reached the game");
        Assert.False(w.Game.VideoDebugScreen.Showing, "the debug key reached the game");
        // Inactive cameras are included, so one that is merely hidden may not stay enabled either.
        Assert.All(w.Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<Engine.Rendering.Camera>(includeInactive: true)),
            c => Assert.False(c.Enabled, $"{c.GameObject.Name} draws behind the clip"));

        // Closed, the game goes on where it was.
        Clip(w).Close();
        w.Step();
        Assert.Equal(1f, w.Scene.Time.TimeScale);
        Assert.True(w.Game.MainCamera.Enabled);
        w.RunFor(0.5f);
        // Half a second was run; asking for 0.4 leaves room for frame rounding and still proves
        // that the clock moves again.
        Assert.True(w.Scene.Time.Time > gameTime + 0.4);
        Assert.True(w.Scene.Time.FixedTime > physics + 0.4);
    }

    [Fact]
    public void The_clip_paints_the_ground_its_balls_roll_on_and_they_keep_to_the_ground()
    {
        // The loop below runs 300 frames, five seconds, so a six second clip is still playing
        // throughout.
        var w = Game(Ads(clipSeconds: 6f));
        var clip = Clip(w);
        var paid = new int[1];
        Offer(w, paid);
        var stage = clip.stage!;
        Assert.Equal(0, stage.PaintedPercent);

        for (int i = 0; i < 60 * 5; i++)
        {
            w.Step();
            // Checked after each frame, because a ball could leave the ground and be back on it by
            // the end.
            Assert.All(stage.BallPositions, p => Assert.True(stage.StandsOnGround(p), $"a ball left the ground at {p}"));
        }

        Assert.InRange(stage.PaintedPercent, 10, 100);
        Assert.Equal(clip.percentText!.Value, stage.PaintedPercent + "%");
        Assert.NotNull(clip.CurrentLook);
    }

    [Fact]
    public void With_the_none_provider_every_load_fails_and_every_offer_does_nothing()
    {
        var ads = new AdsDefinition { provider = "none" }.Checked();
        // Built through FromSettings, which picks the provider by its name; Game() would install a
        // LocalRewardedVideo whatever the settings say.
        var w = Own(new PlayfieldWorld(configure: g => g.Context.RewardedVideo = LocalRewardedVideo.FromSettings(ads, LocalRewardedVideo.LoadClock.GameFrames, g.Scene)));
        w.StartOnMenu();
        var paid = new int[1];

        for (int press = 0; press < 3; press++)
        {
            Door.UserOptToWatchAd(Analytics.RvType.Gift, () => paid[0]++);
            // A second for each offer gives the load that follows it time to fail before the next
            // press.
            w.RunFor(1f);
        }

        Assert.IsType<UnavailableRewardedVideo>(Door.rewardBasedVideo);
        Assert.False(Clip(w).Showing);
        Assert.Equal(0, paid[0]);
        Assert.Equal(1f, w.Scene.Time.TimeScale);
        // The four loads are the one the door asks for when it wakes and one more for each of the
        // three offers.
        Assert.Contains(Door.rewardBasedVideo!.DescribeState(), l => l.Contains("4, all failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Capitals in a known provider's name are accepted without a log line. Each wrong row has just
    /// one bad value, hence one line. The last row shows that the numbers are checked even for
    /// "none", and that NaN counts as out of range: its clip length becomes 8.
    /// </summary>
    [Theory]
    // A provider named neither way plays without videos; values out of range take their defaults.
    [InlineData("LOCAL", 8f, 1.5f, 0.5f, "local", 8f, 1.5f, 0.5f, false)]
    [InlineData("adsdk", 8f, 1.5f, 0.5f, "none", 8f, 1.5f, 0.5f, true)]
    [InlineData("local", 1f, 1.5f, 0.5f, "local", 8f, 1.5f, 0.5f, true)]
    [InlineData("local", 8f, -2f, 0.5f, "local", 8f, 1.5f, 0.5f, true)]
    [InlineData("local", 8f, 1.5f, 1.5f, "local", 8f, 1.5f, 1f, true)]
    [InlineData("none", float.NaN, 1.5f, 0.5f, "none", 8f, 1.5f, 0.5f, true)]
    public void Wrong_ads_settings_are_replaced_with_one_log_line_each(string provider, float clip, float load, float fill,
        string wantProvider, float wantClip, float wantLoad, float wantFill, bool logged)
    {
        var d = new AdsDefinition { provider = provider, clipSeconds = clip, loadDelaySeconds = load, fillRate = fill }.Checked();

        Assert.Equal((wantProvider, wantClip, wantLoad, wantFill), (d.provider, d.clipSeconds, d.loadDelaySeconds, d.fillRate));
        Assert.Equal(logged ? 1 : 0, log.Entries.Count(e => e.Message.StartsWith("Services: ads.", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_settings_fill_both_app_ids_with_the_one_app_id_and_name_the_ad_unit()
    {
        var w = Game();
        // Game() replaces only the video provider. The door's ids still come from the assets the
        // world runs on, so the same asset is read here to compare them.
        var ads = ServicesDefinition.Read(w.Context.Assets).ads;

        Assert.Equal(AdsDefinition.LocalProvider, ads.provider);
        Assert.False(string.IsNullOrEmpty(ads.appId));
        Assert.Equal((ads.appId, ads.appId, ads.rewardedAdUnit), (Door.androidAppID, Door.iosAppID, Door.androidRewardID));
        Assert.Equal(ads.appId, Door.AppId);
        Assert.Equal(1f, ads.headlessFillRate);
        Assert.True(Clip(w).looks.Count >= 2, "the clip has fewer than two looks");
        Assert.Contains(Clip(w).looks, l => l.Dark);
        Assert.Contains(Clip(w).looks, l => !l.Dark);
    }

    [Fact]
    public void The_debug_key_opens_the_videos_state_the_back_key_closes_it_and_nothing_beneath_hears_either()
    {
        var w = Game();
        var debug = w.Game.VideoDebugScreen;
        // Two frames past the load, so that the screen can report a loaded clip.
        w.Step(provider.LoadFrames + 2);

        w.Scene.Input.PressKey(Engine.Key.V);
        w.Step();
        Assert.True(debug.Showing);
        // The text is taken once, as it stood in the frame the screen opened.
        string lines = debug.lines!.Value;
        Assert.Contains("provider: local", lines);
        Assert.Contains("a clip is loaded", lines);
        Assert.Contains($"door: app id {Door.AppId}, ad unit {Door.RewardedAdUnit}", lines);
        Assert.Contains("rewarded False, rvAdClosed False", lines);
        Assert.Contains("rewards paid: 0", lines);

        // Its load button asks the provider (the loaded video stays the one loaded).
        var loadButton = debug.panel!.GetComponentsInChildren<Engine.UI.Button>().Single(b => b.GameObject.Name == "Load Button");
        // A click on the panel must work the button without closing the screen or reaching the
        // game beneath.
        ScreenPointer.Click(w, loadButton);
        Assert.True(debug.Showing);

        w.Scene.Input.PressKey(Engine.Key.Escape);
        w.Step();
        Assert.False(debug.Showing);
        Assert.False(w.Game.MenuManager.exitDialog!.IsShowing, "the back key went past the debug screen");
        // Two further frames would show an exit dialog opened late by the same key press.
        w.Step(2);
        Assert.False(w.Game.MenuManager.exitDialog!.IsShowing);
    }
}
