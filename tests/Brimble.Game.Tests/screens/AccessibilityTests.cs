using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game.Tests.playfield;

namespace Brimble.Game.Tests.screens;

/// <summary>
/// The three accessibility settings of the settings panel, played through the real scene: each
/// switch stores its value and the next start applies it; the colour-blind-safe paint reaches the
/// balls' materials; reduced motion leaves no confetti, streak or swing; and at the largest UI
/// scale every control of every screen the bot's tour reaches stays whole inside the view.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AccessibilityTests
{
    [Fact]
    public void The_switches_are_stored_and_the_next_start_applies_them()
    {
        var store = new MemorySettingsStore();
        using (var w = new MenuWorld(settings: store))
        {
            w.UntilStartScreenUp();
            var access = Accessibility.Instance!;
            Assert.False(Motion.Of(w.Scene).Reduced);
            Assert.Equal(1f, UiWorld.Of(w.Scene).UiScale);
            w.Menu.OnSettingsButton(true);
            w.RunFor(0.4f);
            w.Click(w.Find("Color Blind Button").GetComponent<Button>()!);
            w.Click(w.Find("Reduced Motion Button").GetComponent<Button>()!);
            w.Click(w.Find("UI Scale Button").GetComponent<Button>()!);
            w.Click(w.Find("UI Scale Button").GetComponent<Button>()!);
            Assert.True(access.colorBlindPaint && access.reducedMotion);
            Assert.Equal(150, access.uiScale);
            Assert.True(Motion.Of(w.Scene).Reduced, "reduced motion applies at once");
            Assert.Equal(1.5f, UiWorld.Of(w.Scene).UiScale);
            Assert.Equal(Accessibility.OnText, access.colorBlindText!.Value);
            Assert.Equal("150 %", access.uiScaleText!.Value);
        }
        Assert.True(store.GetFlag(StoredKeys.ColorBlindPaint.Name));
        Assert.True(store.GetFlag(StoredKeys.ReducedMotion.Name));
        Assert.Equal(150, store.GetInt(StoredKeys.UiScale.Name));
        Assert.False(store.HasUnflushedChanges);

        using var again = new MenuWorld(settings: store);
        again.UntilStartScreenUp();
        Assert.True(Motion.Of(again.Scene).Reduced);
        Assert.Equal(1.5f, UiWorld.Of(again.Scene).UiScale);
        Assert.Equal("150 %", Accessibility.Instance!.uiScaleText!.Value);
        // The balls' paint on the first platform is the safe paint for its ground.
        var ground = again.Game.PlatformController.platformMaterial!.Color;
        foreach (var ball in again.World.Balls)
        {
            var paint = ball.ballPaintRenderer!.SharedMaterial!.Color;
            Assert.True(ColorVision.WorstDistance(paint, ground) >= ColorVision.MinimumDistance - 0.01f, $"paint {paint} on {ground}");
        }

        // Off again: the pack's own colours come back.
        again.Game.Focus.Enabled = false;
        Accessibility.Instance.OnColorBlindButton();
        var pack = again.Game.ColorManager.currentColorPack!;
        for (int i = 0; i < pack.paintColors.Count; i++) Assert.Equal(pack.paintColors[i], pack.ballPaintMaterials[i].Color);
    }

    /// <summary>Tilts the world to and fro for a while, the balls rolling and painting.</summary>
    private static void Paint(MenuWorld w, float seconds)
    {
        var view = w.Scene.Input.ScreenSize;
        var points = new[] { new Vector2(0.5f, 0.5f), new Vector2(0.85f, 0.5f), new Vector2(0.85f, 0.2f), new Vector2(0.15f, 0.2f), new Vector2(0.15f, 0.8f), new Vector2(0.85f, 0.8f) };
        int frames = (int)(seconds * 60f), leg = Math.Max(1, frames / points.Length);
        w.World.Press(view * points[0]);
        for (int i = 0; i < frames; i++)
        {
            int a = i / leg % points.Length, b = (a + 1) % points.Length;
            w.World.HoldAt(view * Vector2.Lerp(points[a], points[b], i % leg / (float)leg));
        }
        w.World.Release();
    }

    [Fact]
    public void Colour_safe_paint_flipped_in_a_round_lays_the_safe_paint_from_then_on_and_what_is_laid_stays_apart_from_the_ground()
    {
        using var w = new MenuWorld();
        w.UntilStartScreenUp();
        var game = w.Game;
        var platform = game.PlatformController;
        var levels = game.LevelManager;
        // Where the switch is (the settings, on the start screen) nothing of this round is painted
        // yet: the platform came on wiped paint, and the paint camera waits for the first touch.
        Assert.False(platform.rendererCamera!.Enabled, "the paint camera paints before the round's first touch");

        w.Menu.OnPlayButton();
        w.RunFor(0.8f);
        Paint(w, 2f);
        float laid = levels.percent;
        Assert.True(laid > 0f, "the balls painted nothing");
        var pack = game.ColorManager.currentColorPack!;
        var ground = platform.platformMaterial!.Color;
        var own = pack.ballPaintMaterials.Select(m => m.Color).ToList();

        var access = Accessibility.Instance!;
        access.OnColorBlindButton();
        for (int i = 0; i < own.Count; i++)
        {
            var safe = pack.ballPaintMaterials[i].Color;
            Assert.Equal(SafePaint.Paint(pack, i, ground, safe: true), safe);
            Assert.True(ColorVision.WorstDistance(safe, ground) >= ColorVision.MinimumDistance - 0.01f, $"the new paint {safe} on {ground}");
            // What was laid before keeps the pack's own paint: as the round looked until now, apart from the ground to the usual eye.
            Assert.True(ColorVision.Distance(own[i], ground) >= ColorVision.MinimumDistance, $"the paint laid before, {own[i]}, on {ground}");
        }
        foreach (var ball in w.World.Balls)
            Assert.Contains(ball.ballPaintRenderer!.SharedMaterial!.Color, pack.ballPaintMaterials.Select(m => m.Color));

        // The round goes on as it was: nothing of the percent is lost, and the balls paint on.
        Assert.Equal(laid, levels.percent);
        Assert.True(platform.enableControl);
        Paint(w, 2f);
        Assert.True(levels.percent > laid || levels.levelComplete, "the round stopped painting after the switch");

        // Off again in the round: the safe paint laid stays apart from the ground for every eye, and new paint takes the pack's own colours.
        var safeLaid = pack.ballPaintMaterials.Select(m => m.Color).ToList();
        access.OnColorBlindButton();
        for (int i = 0; i < own.Count; i++)
        {
            Assert.True(ColorVision.WorstDistance(safeLaid[i], ground) >= ColorVision.MinimumDistance - 0.01f);
            Assert.Equal(own[i], pack.ballPaintMaterials[i].Color);
        }
    }

    [Theory]
    [InlineData(137)]
    [InlineData(-5)]
    [InlineData(100000)]
    public void A_stored_ui_scale_that_is_not_offered_reads_as_100_percent_with_one_line(int stored)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.UiScale.Name, stored);
        using var capture = CaptureLogSink.Attach();
        using var w = new MenuWorld(settings: store);
        w.Step();
        Assert.Equal(100, Accessibility.Instance!.uiScale);
        Assert.Equal(1f, UiWorld.Of(w.Scene).UiScale);
        Assert.Single(capture.Entries, e => e.Message.Contains("UI scale"));
    }

    [Fact]
    public void Reduced_motion_plays_a_level_to_its_end_with_no_confetti_streak_or_swing()
    {
        var store = new MemorySettingsStore();
        store.SetFlag(StoredKeys.ReducedMotion.Name, true);
        using var w = new MenuWorld(settings: store);
        w.Step();
        var game = w.Game;
        // The first platform is in place from the first frame of its slide, on the same beat.
        Assert.Equal(0f, game.PlatformController.platformParent!.LocalPosition.X, 3);
        w.UntilStartScreenUp();
        var framing = game.MainCamera.GetComponent<PlayFieldFraming>()!;
        Assert.Equal(1f, framing.weight);

        w.Menu.OnPlayButton();
        w.RunFor(0.8f);
        game.LevelManager.milestoneCount = 1;
        game.LevelManager.InitLevelBar();
        var lines = game.LevelCompletePanel.colorLines.Select(l => l.Rect.AnchoredPosition.Y).ToList();
        EventManager.CallOnLevelComplete();
        for (int frame = 0; frame < 180; frame++)
        {
            w.Step();
            foreach (var ps in w.Scene.FindObjectsOfType<ParticleSystem>())
                Assert.True(ps.ParticleCount == 0, $"{ps.Name} has {ps.ParticleCount} particles alive under reduced motion");
            Assert.DoesNotContain(UiWorld.Of(w.Scene).CanvasesBottomUp(), c => c.Layer == UiLayer.Effects);
        }
        Assert.True(game.LevelCompletePanel.NextShown, "the level's end still comes, with its fades");
        Assert.Equal(lines, game.LevelCompletePanel.colorLines.Select(l => l.Rect.AnchoredPosition.Y).ToList());

        // A camera swing cuts to its end at once, keeping its beat; a shake does not shake.
        var camera = game.MainCamera;
        float far = camera.FieldOfView;
        bool done = false;
        camera.TweenFieldOfView(far - 10f, 1f).OnComplete(() => done = true);
        w.Step();
        Assert.Equal(far - 10f, camera.FieldOfView, 3);
        Assert.False(done);
        w.RunFor(1.1f);
        Assert.True(done);
        var t = game.PlatformController.platformParent!;
        var at = t.LocalPosition;
        t.TweenShake(2f, 0.5f);
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.Equal(at, t.LocalPosition);
        }

        // Turned off, the effects come back.
        Motion.Of(w.Scene).Reduced = false;
        Assert.Contains(UiWorld.Of(w.Scene).CanvasesBottomUp(), c => c.Layer == UiLayer.Effects);
    }

    [Fact]
    public void At_150_percent_every_control_the_bots_tour_reaches_stays_whole_inside_the_view()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.UiScale.Name, 150);
        using var world = new PlayfieldWorld(platformId: null, settings: store);
        using var run = new BotRun(world.Game);
        run.Bot.Tour = true;
        var screens = new HashSet<string>();
        // Only controls at rest count: a screen sliding in or out is on its way, not laid out.
        var lastRects = new Dictionary<Selectable, UiRect>();
        for (int frame = 0; frame < 60 * 60 * 4 && run.Levels.Count < 2; frame++)
        {
            run.StepFrame();
            if (frame % 5 != 0) continue;
            var view = world.Scene.Input.ScreenSize;
            foreach (var control in world.Game.Focus.Candidates())
            {
                var canvas = Canvas.RootOf(control.Transform)!;
                var r = control.GetComponent<RectTransform>()!.CanvasRect();
                bool settled = lastRects.TryGetValue(control, out var before) && before == r;
                lastRects[control] = r;
                if (!settled || (r.Width >= canvas.LayoutSize.X - 1f && r.Height >= canvas.LayoutSize.Y - 1f)) continue;
                var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax), view);
                var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y), view);
                Assert.True(a.X >= -1f && a.Y >= -1f && b.X <= view.X + 1f && b.Y <= view.Y + 1f,
                    $"{control.Name} lies at {a} to {b}, outside the {view} view, at level {world.Game.LevelManager.currentLevel}");
                screens.Add(canvas.Name);
            }
        }
        Assert.Equal(2, run.Levels.Count);
        Assert.Contains("Settings Canvas", screens);
        Assert.Contains("Menu Canvas", screens);
        Assert.Contains("Level Complete Canvas", screens);
    }

    /// <summary>
    /// The daily bonus at each UI size, in the view's pixels (its canvas and the sticker's may
    /// draw at different sizes): drawn at the whole size asked for, the sticker's banner over the
    /// first card, each card over the next, OK under the last card and over the level's pill, and
    /// all of it inside the view.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void At_every_ui_size_the_daily_bonus_stands_whole_between_the_sticker_and_the_level_pill(int percent)
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.UiScale.Name, percent);
        using var w = new MenuWorld(settings: store);
        w.UntilStartScreenUp();
        var daily = w.Game.DailyBonus;
        daily.Load();
        daily.OpenDailyBonusPanel();
        w.RunFor(DailyBonusController.GiveAfterSeconds + 3f * DailyBonus.StepSeconds + 0.5f);
        Assert.True(daily.OkShown);
        Assert.Equal(percent / 100f, Canvas.RootOf(daily.dailyBonusPanel!.Transform)!.UiScale, 2);

        var view = w.Scene.Input.ScreenSize;
        var banner = Pixels(w.Menu.sticker!.background!.Rect, view);
        var cards = daily.allBonuses.Select(c => Pixels(c.rectTransform!, view)).ToList();
        var ok = Pixels(daily.okButton!.GetComponent<RectTransform>()!, view);
        // The level's pill as drawn: its rect keeps room for its taller look in play.
        var bar = w.Game.LevelManager.levelBarRect!;
        var pill = Pixels(bar, view);
        pill.Top = pill.Bottom - (pill.Bottom - pill.Top) * bar.GetComponent<MilestonePill>()!.Height / bar.SizeDelta.Y;

        Assert.True(cards[0].Top >= banner.Bottom, $"the first card {cards[0]} runs under the sticker {banner}");
        for (int i = 1; i < cards.Count; i++)
            Assert.True(cards[i].Top >= cards[i - 1].Bottom, $"day {i} runs into day {i + 1}");
        Assert.True(ok.Top >= cards[^1].Bottom, $"OK {ok} runs into the last card {cards[^1]}");
        Assert.True(ok.Bottom <= pill.Top, $"OK {ok} runs into the level's pill {pill}");
        foreach (var r in cards.Append(ok).Append(banner with { Left = 0f }))
            Assert.True(r.Left >= -1f && r.Top >= -1f && r.Right <= view.X + 1f && r.Bottom <= view.Y + 1f, $"{r} lies outside the {view} view");
    }

    /// <summary>An element's rectangle in view pixels, y down.</summary>
    private static (float Left, float Top, float Right, float Bottom) Pixels(RectTransform rect, Vector2 view)
    {
        var canvas = Canvas.RootOf(rect.Transform)!;
        var r = rect.CanvasRect();
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax), view);
        var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y), view);
        return (a.X, a.Y, b.X, b.Y);
    }
}
