using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>The game's own start screen, HUD and settings panel drawn in the window.</summary>
[Collection(WindowCollection.Name)]
public class MenuScreensWindowTests(WindowFixture fixture)
{
    [WindowFact]
    public void The_start_screen_the_HUD_and_the_settings_panel_draw_where_they_stand()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = StartGame(w, scene, folder.Path);
            var menu = game.MenuManager;
            Run(w, scene, 80);
            Assert.True(menu.startPanel!.panelOpened, "the start screen has not opened");

            // The start screen: the big green play button, white side buttons, the candy title.
            var start = Capture(w, scene, Shot("menu-start.png"));
            var play = menu.playButton!.GetComponent<RectTransform>()!;
            Assert.True(Share(start, play, MenuScreensBuilder.PlayColor) > 0.45f, "the play button is not drawn green");
            var settings = menu.startPanel.settingsButton!;
            Assert.True(Share(start, settings, Color.White, 0.03f) > 0.35f, "the settings button's white disc is missing");
            Assert.True(Count(start, settings, LevelBarsBuilder.Accent, 0.1f) > 40, "the settings button's icon is missing");
            Assert.True(Count(start, menu.startPanel.title!.Rect, Color.FromHex("#FF6B6B"), 0.1f) > 40, "the title's red B is missing");

            // Play: the start screen closes in 0.5 s, then the HUD types in its caption and percent (0.6 s).
            menu.OnPlayButton();
            Run(w, scene, 80);
            var hud = Capture(w, scene, Shot("menu-hud.png"));
            Assert.False(menu.startPanel.GameObject.ActiveSelf);
            Assert.True(Share(hud, play, MenuScreensBuilder.PlayColor) < 0.05f, "the play button is still drawn during play");
            var percent = menu.gamePlayPanel!.percentText!.Rect;
            Assert.True(Count(hud, percent, LevelBarsBuilder.Ink, 0.1f) > 60, "the painted percent is not drawn");
            Assert.True(Count(hud, menu.gamePlayPanel.message!.Rect, LevelBarsBuilder.Ink, 0.1f) > 60, "the level message is not drawn");

            // The settings panel: a white card over a dimmed view, the privacy button in the accent colour.
            menu.OnSettingsButton(true);
            Run(w, scene, 30);
            var panel = Capture(w, scene, Shot("menu-settings.png"));
            var card = menu.settingsPanel!.GameObject.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!;
            // White, and its switches' rows a pale grey on it.
            Assert.True(Share(panel, card, Color.White, 0.03f) + Share(panel, card, Color.FromHex("#F1F3FA"), 0.03f) > 0.5f, "the settings card is not drawn white");
            var privacy = card.Transform.Find("Privacy Policy Button")!.GameObject.GetComponent<RectTransform>()!;
            Assert.True(Share(panel, privacy, LevelBarsBuilder.Accent, 0.08f) > 0.5f, "the privacy-policy button is not drawn");
            Assert.Equal("OFF", menu.vibrText!.Value);

            // Back closes the settings; again, it brings up the exit dialog with its green "no".
            menu.OnBackButton();
            Run(w, scene, 30);
            Assert.False(menu.SettingsShowing);
            menu.OnBackButton();
            Run(w, scene, 20);
            var dialog = Capture(w, scene, Shot("menu-exit.png"));
            var no = menu.exitDialog!.noButton!.GetComponent<RectTransform>()!;
            Assert.True(Share(dialog, no, MenuScreensBuilder.PlayColor) > 0.45f, "the exit dialog's no is not drawn green");
        });
    }
}
