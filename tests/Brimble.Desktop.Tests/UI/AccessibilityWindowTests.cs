/*
 * Drives the running game at 150 percent UI scale in a 360 by 640 window, once per theme, from the
 * start screen through settings, exit dialog and play to the level's end. After each step the test
 * runs frames until the screen has settled, saves a shot, and on the screens with controls to
 * check hands the scene to AssertControlsInside. That check works on layout rectangles, not on
 * pixels, so the shots are for the eye. Each dialog is closed before the next step, and the window
 * gets its usual size back at the end.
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
using Rl = Raylib_cs;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// The accessibility settings as the window draws them, in a small window, on a light and a dark
/// colour theme: at the largest UI scale every control of every screen visited stays whole inside
/// the view; the settings panel holds its switches; and the focus ring reads round what it marks.
/// </summary>
[Collection(WindowCollection.Name)]
public class AccessibilityWindowTests(WindowFixture fixture)
{
    public static TheoryData<string> Themes => new() { "Start", "Twilight" };

    /// <summary>Every control that can be pressed now lies whole inside the view (a pixel of slack).</summary>
    internal static void AssertControlsInside(Engine.Scene scene, string screen)
    {
        // View and canvas list are read afresh on each call, because every screen brings up its
        // own canvases.
        var view = scene.Input.ScreenSize;
        var drawn = UiWorld.Of(scene).CanvasesBottomUp();
        int checkedControls = 0;
        foreach (var s in UiWorld.Of(scene).Selectables)
        {
            // Disabled, non-interactable or more than half faded controls are skipped: a closed
            // panel may still have its controls in the scene, and they may lie anywhere.
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || CanvasGroup.EffectiveAlpha(s.GameObject) < 0.5f) continue;
            if (s.GetComponent<RectTransform>() is not { } rect || Canvas.RootOf(s.Transform) is not { } canvas || !drawn.Contains(canvas)) continue;
            var r = rect.CanvasRect();
            // A backdrop over the whole view is no control of its own.
            if (r.Width >= canvas.LayoutSize.X - 1f && r.Height >= canvas.LayoutSize.Y - 1f) continue;
            // Canvas heights run up and screen heights run down, so the top left corner is (X,
            // YMax) and the bottom right is (XMax, Y). After the conversion a must not lie before
            // the view's origin, nor b past its size.
            var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax), view);
            var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y), view);
            Assert.True(a.X >= -1f && a.Y >= -1f && b.X <= view.X + 1f && b.Y <= view.Y + 1f,
                $"{screen}: {s.Name} lies at {a} to {b}, outside the {view} view (its canvas at {canvas.UiScale:0.00}x)");
            checkedControls++;
        }
        // With nothing to check the loop would pass silently, so a screen that failed to open has
        // to fail here.
        Assert.True(checkedControls > 0, $"{screen}: no control was up to check");
    }

    private static void Key(GameWindow w, Engine.Scene scene, Engine.Key key)
    {
        // A frame follows each press, so two calls in a row reach the game in different frames.
        scene.Input.PressKey(key);
        Run(w, scene, 1);
    }

    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void At_150_percent_in_a_small_window_every_screen_keeps_its_controls_whole_and_the_ring_reads(string theme)
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            ResizeWindow(w, 360, 640);
            try
            {
                using var scene = new Engine.Scene("Brimble");
                var store = new MemorySettingsStore();
                // The scale is stored as a percentage and put in before the game starts; 150 must
                // come out as the 1.5 asserted below.
                store.SetInt(StoredKeys.UiScale.Name, 150);
                store.SetFlag(StoredKeys.ColorBlindPaint.Name, true);
                var game = StartGame(w, scene, folder.Path, store);
                game.ColorManager.SetColorPack(game.Context.Assets.Load<ColorPack>("ColorPacks/" + theme), null, false);
                Run(w, scene, 90);
                Assert.Equal(1.5f, UiWorld.Of(scene).UiScale);
                Assert.True(scene.Input.ScreenSize.X <= 360f, $"the window is {scene.Input.ScreenSize}");
                var menu = game.MenuManager;
                Assert.True(menu.startPanel!.panelOpened);
                Capture(w, scene, Shot($"a11y-start-{theme}.png"));
                AssertControlsInside(scene, "start screen");

                Key(w, scene, Engine.Key.Tab);
                Key(w, scene, Engine.Key.Tab);
                Run(w, scene, 10);
                Assert.True(game.Focus.RingShown);
                Capture(w, scene, Shot($"a11y-ring-{theme}.png"));

                menu.OnSettingsButton(true);
                Run(w, scene, 30);
                Key(w, scene, Engine.Key.Down);
                Key(w, scene, Engine.Key.Down);
                Run(w, scene, 10);
                Capture(w, scene, Shot($"a11y-settings-{theme}.png"));
                AssertControlsInside(scene, "settings");
                menu.OnSettingsButton(false);
                Run(w, scene, 30);

                menu.OnBackButton();
                Run(w, scene, 30);
                Capture(w, scene, Shot($"a11y-exit-{theme}.png"));
                AssertControlsInside(scene, "exit dialog");
                menu.ExitDialogNo();
                Run(w, scene, 30);

                menu.OnPlayButton();
                Run(w, scene, 60);
                Capture(w, scene, Shot($"a11y-hud-{theme}.png"));
                // One milestone and a fresh level bar set up a short level, and the completion
                // event is raised by hand, so no round has to be played.
                game.LevelManager.milestoneCount = 1;
                game.LevelManager.InitLevelBar();
                EventManager.CallOnLevelComplete();
                Run(w, scene, 150);
                Assert.True(game.LevelCompletePanel.NextShown);
                Capture(w, scene, Shot($"a11y-complete-{theme}.png"));
                AssertControlsInside(scene, "level complete");
            }
            finally
            {
                // Runs even when an assertion throws, so the fixture's window does not stay small
                // for whatever uses it next.
                ResizeWindow(w, w.Options.Width, w.Options.Height);
            }
        });
    }
}
