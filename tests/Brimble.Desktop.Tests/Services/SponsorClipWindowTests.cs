/*
 * Follows one rewarded clip through the real window, from loading to payment. The video loads in
 * real time while frames keep running, then the clip is opened through `AdMobMediation` with a
 * callback that counts payments. One capture partway through checks that the clip covers the game,
 * and a second after its end checks the close button. A simulated click on that button must then
 * hide the clip, pay exactly once and leave the time scale at 1.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Services;

/// <summary>The desktop's rewarded video in the game window: loaded on a background thread, played over the game, closed on its close button.</summary>
[Collection(WindowCollection.Name)]
public class SponsorClipWindowTests(WindowFixture fixture)
{
    /// <summary>Clicks one point of the view (a press, then a release the next frame), then lets the pointer rest there.</summary>
    private sealed class Click(Vector2 at) : IPointerDriver
    {
        /// <summary>
        /// Counts calls, not time: the first call reports the button held and later ones report it
        /// released. One instance therefore makes one click, and a second click needs a new
        /// instance.
        /// </summary>
        private int frame;

        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            position = at;
            held = frame++ == 0;
            return true;
        }
    }

    [WindowFact]
    public void The_clip_plays_over_the_game_in_the_window_and_pays_once_it_is_watched_and_closed()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            // Short, certain settings: a three-second clip, a load delay of 0.2 seconds and a fill
            // rate of 1. The frame counts below depend on the clip's length.
            var ads = new AdsDefinition { clipSeconds = 3f, loadDelaySeconds = 0.2f, fillRate = 1f }.Checked();
            var video = new LocalRewardedVideo(ads, LocalRewardedVideo.LoadClock.RealTime);
            var game = GameScene.Build(new GameContext(scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), folder.Path) { RewardedVideo = video });
            Run(w, scene, 60);
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // The load runs on the real clock, so each turn sleeps as well as drawing a frame;
            // frames alone could pass faster than the load delay.
            while (!video.IsLoaded() && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(5);
                Run(w, scene, 1);
            }
            Assert.True(video.IsLoaded(), "no video loaded within 10 s");

            // A counter and not a flag, so that a reward paid twice shows up as 2.
            int paid = 0;
            game.AdMobMediation.UserOptToWatchAd(Analytics.RvType.Bonus, () => paid++);
            var clip = game.SponsorClip;
            Assert.True(clip.Showing);
            // At sixty frames a second this is 1.5 seconds, halfway through the three-second clip,
            // so the capture shows it still playing and nothing may have been paid.
            Run(w, scene, 90);
            var view = Capture(w, scene, Shot("sponsor-clip.png"));

            // The clip covers the game: its backdrop all round, the ground and paint on the stage, the ring at the top.
            var look = clip.CurrentLook!;
            var stage = clip.stage!;
            Assert.True(VisibleShare(view, clip.background!.Rect, look.pack.backgroundColor, 0.04f) > 0.3f, "the clip's backdrop does not cover the view");
            Assert.True(Share(view, stage.ground.Rect, look.groundColor, 0.06f) > 0.05f, "no ground on the stage");
            int paint = look.pack.balls.Sum(b => Count(view, stage.root, b.paint, 0.06f));
            Assert.True(paint > 200, $"only {paint} pixels of paint on the stage");
            Assert.True(Count(view, clip.countdownRing!.Rect, LevelBarsBuilder.Accent, 0.1f) > 20, "no countdown ring");
            // Looks for the play button's colour inside the button's own rectangle; a single
            // matching pixel would mean that the game's menu shows through the clip.
            Assert.Equal(0, Count(view, game.MenuManager.playButton!.GetComponent<RectTransform>()!, MenuScreensBuilder.PlayColor, 0.05f));
            Assert.Equal(0, paid);

            // Together with the 90 frames before, this makes at least 190 frames, about 3.17
            // seconds, just past the clip's end.
            Run(w, scene, 100);
            Assert.True(clip.RewardEarned, "the reward was not earned at the clip's end");
            var earned = Capture(w, scene, Shot("sponsor-clip-earned.png"));
            var close = clip.closeButton!.GetComponent<RectTransform>()!;
            Assert.True(Share(earned, close, Color.White, 0.05f) > 0.4f, "no close button once the reward is earned");

            var canvas = close.GameObject.GetComponentInParent<Canvas>()!;
            // The button's centre is in canvas units while the pointer driver reports view
            // positions, so it is converted with the current view size.
            w.PointerDriver = new Click(canvas.CanvasToScreen(close.CanvasRect().Center, new Vector2(w.View.Width, w.View.Height)));
            try
            {
                // Four frames leave room for the press, the release and the clip's reaction to
                // them.
                Run(w, scene, 4);
            }
            finally
            {
                w.PointerDriver = null;
            }
            Assert.False(clip.Showing);
            Assert.Equal(1, paid);
            Assert.Equal(1f, scene.Time.TimeScale);
        });
    }
}
