/*
 * Drives the whole game in a real window and judges the screens by the pixels drawn. Each test
 * makes a temporary folder and a scene, has StartOn bring the game to its open start screen on one
 * colour pack, then presses the menu's own handlers. Run has to come between such an action and
 * Capture, because panels, typed texts and the pill need time to reach the state being judged. The
 * captured texture then goes to DrawnContrast, Tally or Share, which measure only the box of the
 * control in question. The window comes from the fixture, while scene and folder belong to a
 * single test.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>
/// The screens' shared rules as the window draws them, on a light colour theme (the first
/// level's) and a dark one (navy): texts read, dialogs dim everything beneath them, the start
/// screen keeps the platform off its play button, and the small looks (the level pill, the
/// vibration switch) show what they mean.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreenRulesWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// Each name is appended to "ColorPacks/" to load the asset and also goes into the screenshot
    /// names, so an entry must be an existing pack and usable in a file name.
    /// </summary>
    public static TheoryData<string> Themes => new() { "Start", "Twilight" };

    /// <summary>The game on <paramref name="theme"/>, its start screen up.</summary>
    private static GameScene StartOn(GameWindow w, Engine.Scene scene, string folder, string theme)
    {
        // Callers rely on the start panel being open on return. The pack is applied to the running
        // game, and the run of 90 gives the panel time to open before the assertion checks it, so
        // a late opening fails here and not as a puzzling pixel result.
        var game = StartGame(w, scene, folder);
        Run(w, scene, 2);
        game.ColorManager.SetColorPack(game.Context.Assets.Load<ColorPack>("ColorPacks/" + theme), null, false);
        Run(w, scene, 90);
        Assert.True(game.MenuManager.startPanel!.panelOpened, "the start screen has not opened");
        return game;
    }

    /// <summary>The contrast of the text drawn in a control's box: its most contrasting pixel against the box's commonest colour (the background).</summary>
    private static float DrawnContrast(Engine.Rendering.Texture2D view, RectTransform rect)
    {
        // The control's box is turned into screen pixels through its own canvas. Canvas y grows
        // upward and screen y downward, so the corner (X, YMax) becomes the top left and (XMax, Y)
        // the bottom right.
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()!;
        var r = rect.CanvasRect();
        var size = new Vector2(view.Width, view.Height);
        var a = canvas.CanvasToScreen(new Vector2(r.X, r.YMax), size);
        var b = canvas.CanvasToScreen(new Vector2(r.XMax, r.Y), size);
        var counts = new Dictionary<int, (int N, Color C)>();
        var pixels = new List<Color>();
        // The box is clipped to the view. One lying wholly outside leaves no pixels, and MaxBy
        // then throws on the empty sequence, so an off-screen text cannot pass.
        for (int y = Math.Max(0, (int)a.Y); y < Math.Min(view.Height, (int)b.Y); y++)
            for (int x = Math.Max(0, (int)a.X); x < Math.Min(view.Width, (int)b.X); x++)
            {
                // Texture rows count from the bottom while y counts from the top, hence the flip.
                var c = view.GetPixel(x, view.Height - 1 - y);
                pixels.Add(c);
                // Colours are grouped at 5 bits a channel so that slight shading does not split
                // the background into many small groups. A channel of 0.50 gives 15 and 0.51 also
                // gives 15, so both count together. The group keeps the first exact colour it met,
                // and that is the one compared.
                int key = ((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31);
                counts[key] = counts.TryGetValue(key, out var e) ? (e.N + 1, e.C) : (1, c);
            }
        var background = counts.Values.MaxBy(e => e.N).C;
        // The maximum is used because antialiased glyph edges blend into the background; only the
        // solid core of a stroke shows the text's real colour.
        return pixels.Max(p => Contrast.Ratio(p, background));
    }

    /// <summary>
    /// Takes two captures, one of the start screen and one in play, since the HUD texts only appear
    /// after the play button.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_texts_over_the_play_field_read_on_a_light_and_a_dark_theme(string theme)
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartOn(w, scene, folder.Path, theme);
            var menu = game.MenuManager;
            var start = Capture(w, scene, Shot($"rules-start-{theme}.png"));
            var hint = scene.Find("Caption", includeInactive: true)!.GetComponent<RectTransform>()!;
            Assert.True(DrawnContrast(start, hint) >= Contrast.MinimumText, $"the hint does not read on {theme}");
            Assert.True(DrawnContrast(start, menu.startPanel!.subTitle!.Rect) >= Contrast.MinimumText, $"the sub-title does not read on {theme}");

            // Play: the HUD types in its caption and percent, then the level's message.
            menu.OnPlayButton();
            Run(w, scene, 30 + 50);
            var hud = Capture(w, scene, Shot($"rules-hud-{theme}.png"));
            var panel = menu.gamePlayPanel!;
            // Checking the whole message first makes sure the typing has finished, so the contrast
            // below is measured on complete text.
            Assert.Equal(GamePlayPanel.MessagePrefix + "1", panel.message!.Value);
            foreach (var text in new[] { panel.percentTitle!, panel.percentText!, panel.message })
            {
                float ratio = DrawnContrast(hud, text.Rect);
                Assert.True(ratio >= Contrast.MinimumText, $"\"{text.Value}\" reads at only {ratio:0.00}:1 on {theme}");
            }
        });
    }

    [WindowFact]
    public void A_dialog_dims_everything_beneath_it_the_consent_screen_confetti_and_streaming_lines_included()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            // Disposed at the end of the callback, whereas the folder is declared outside it and
            // so outlives the scene.
            using var scene = new Engine.Scene("Brimble");
            var game = StartOn(w, scene, folder.Path, "Twilight");
            var menu = game.MenuManager;
            menu.OnPlayButton();
            Run(w, scene, 40);
            // With a single milestone the bar is rebuilt by InitLevelBar, and the run of 150 leads
            // to the level's end, which NextShown confirms before anything is stacked on top.
            game.LevelManager.milestoneCount = 1;
            game.LevelManager.InitLevelBar();
            Run(w, scene, 150);
            Assert.True(game.LevelCompletePanel.NextShown);
            // The consent screen over the level's end, and the back key's exit dialog over that.
            game.GDPR.GDPRPanel!.SetActive(true);
            Run(w, scene, 2);
            // Called after the consent screen is active, so that the exit dialog has that screen
            // beneath it as well as the level's end.
            menu.OnBackButton();
            Run(w, scene, 30);
            Assert.True(menu.exitDialog!.IsShowing);
            var view = Capture(w, scene, Shot("rules-dialog-over-all.png"));

            // Outside the dialog's card (and its shadow) nothing may be brighter than the dim lets through.
            var card = menu.exitDialog.card!.CanvasRect();
            var canvas = menu.exitDialog.card.GameObject.GetComponentInParent<Canvas>()!;
            // The card grown by 60 at the left, right and top and by 80 at the bottom, where y is
            // lowest. Pixels inside are skipped.
            var outside = new UiRect(card.X - 60f, card.Y - 80f, card.Width + 120f, card.Height + 140f);
            var dim = new Color(0.09f, 0.1f, 0.2f, 0.55f);
            // The brightest result of blending the dim over pure white: 0.2 * 0.55 + 0.45 = 0.56,
            // plus 0.03 of tolerance, gives 0.59. Anything above that was drawn over the dim. The
            // colour here must match the dialog's dim for the limit to hold.
            float limit = MathF.Max(MathF.Max(dim.R, dim.G), dim.B) * dim.A + (1f - dim.A) + 0.03f;
            int bright = 0;
            for (int y = 0; y < view.Height; y++)
                for (int x = 0; x < view.Width; x++)
                {
                    var p = canvas.ScreenToCanvas(new Vector2(x, y), new Vector2(view.Width, view.Height));
                    if (outside.Contains(p)) continue;
                    var c = view.GetPixel(x, view.Height - 1 - y);
                    if (MathF.Max(MathF.Max(c.R, c.G), c.B) > limit) bright++;
                }
            Assert.True(bright == 0, $"{bright} pixels outside the dialog are brighter than its dim lets through");
        });
    }

    /// <summary>
    /// Captures the same region above the pill's line twice, before and after play, so the second
    /// reading shows that the pill itself grew.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Themes))]
    public void The_start_screen_keeps_the_platform_between_the_stickers_row_and_play_and_its_level_pill_grows_with_the_dots(string theme)
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartOn(w, scene, folder.Path, theme);
            var menu = game.MenuManager;
            var view = Capture(w, scene, Shot($"rules-framed-{theme}.png"));
            var canvas = menu.playButton!.GetComponentInParent<Canvas>()!;
            var size = new Vector2(view.Width, view.Height);
            // Read after the theme is applied, so the expected colour follows the pack under test.
            var background = game.ColorManager.BackgroundMaterial!.Color;

            // Between the play button's top and the room's foot, across the middle of the view, only the background shows.
            var play = menu.playButton.GetComponent<RectTransform>()!.CanvasRect();
            var framing = game.MainCamera.GetComponent<PlayFieldFraming>()!;
            // Starts 16 above the button and ends 4 below band.X, the lower edge of the play
            // field's band: 16 + (band.X - YMax - 20) = band.X - YMax - 4.
            var gap = new UiRect(150f, play.YMax + 16f, 780f, framing.band.X - play.YMax - 20f);
            // A pixel counts as background within 0.09, and nine in ten must match: of 1000
            // visible, at least 900. Requiring visible > 0 stops an empty gap from passing as 0 >=
            // 0.
            var (near, visible) = Tally(view, canvas, gap, background, 0.09f);
            Assert.True(visible > 0 && near >= visible * 0.9f, $"something is drawn in the gap over the play button on {theme}: {near} of {visible} pixels are background");

            // The level pill holds its one line: the part of the bar above it shows the background.
            var bar = game.LevelManager.levelBarRect!;
            var pillTop = bar.GetComponent<MilestonePill>()!;
            Assert.Equal(pillTop.compactHeight, pillTop.Height, 2);
            var barRect = bar.CanvasRect();
            // The middle 40% of the bar's width, from 72% to 92% of its height, clear of the pill
            // while it is compact.
            var above = new UiRect(barRect.X + barRect.Width * 0.3f, barRect.Y + barRect.Height * 0.72f, barRect.Width * 0.4f, barRect.Height * 0.2f);
            Assert.True(Tally(view, canvas, above, Color.White, 0.06f).Near == 0, $"the start screen's pill is taller than its line on {theme}");

            // In play the dots show and the pill has grown to hold them.
            menu.OnPlayButton();
            Run(w, scene, 30 + 60);
            var hud = Capture(w, scene, Shot($"rules-pill-{theme}.png"));
            var grown = Tally(hud, canvas, above, Color.White, 0.08f);
            Assert.True(grown.Near >= grown.Visible * 0.8f, $"the pill has not grown to hold its dots on {theme}");
        });
    }

    /// <summary>
    /// Compares two captures of one pill around a single press; the first assertion on the text
    /// establishes that the switch starts off.
    /// </summary>
    [WindowFact]
    public void The_vibration_switch_is_green_with_white_when_on_and_grey_with_dark_ink_when_off()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartOn(w, scene, folder.Path, "Start");
            var menu = game.MenuManager;
            menu.OnSettingsButton(true);
            Run(w, scene, 30);
            var pill = menu.vibrState!.Rect;
            var off = Capture(w, scene, Shot("rules-vibration-off.png"));
            Assert.Equal(MenuManager.VibrationOffText, menu.vibrText!.Value);
            Assert.True(Share(off, pill, GameUi.SwitchOff.Face, 0.05f) > 0.5f, "the switch's pill is not grey when off");
            Assert.True(DrawnContrast(off, menu.vibrText.Rect) >= Contrast.MinimumText);

            menu.OnVibrationButton();
            Run(w, scene, 2);
            var on = Capture(w, scene, Shot("rules-vibration-on.png"));
            Assert.True(Share(on, pill, GameUi.SwitchOn.Face, 0.05f) > 0.5f, "the switch's pill is not green when on");
            // The grey must also be gone, to under 5% of the pill, so the two states cannot both
            // pass on a mixed look.
            Assert.True(Share(on, pill, GameUi.SwitchOff.Face, 0.05f) < 0.05f, "the switch's pill looks the same on and off");
            Assert.True(DrawnContrast(on, menu.vibrText.Rect) >= Contrast.MinimumText);
        });
    }

    /// <summary>
    /// The scale is read 12 into the pulse, while the circle is still enlarged; it must exceed 1.5.
    /// </summary>
    [WindowFact]
    public void The_pulse_between_rounds_glows_softly_out_of_its_dot()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartOn(w, scene, folder.Path, "Twilight");
            game.MenuManager.OnPlayButton();
            Run(w, scene, 90);
            var point = game.LevelManager.levelBarPoints[1];
            point.Play();
            Run(w, scene, 12);
            Capture(w, scene, Shot("rules-pulse.png"));
            Assert.True(point.circle!.Transform.LocalScale.X > 1.5f, "the pulse has not grown");
        });
    }
}
