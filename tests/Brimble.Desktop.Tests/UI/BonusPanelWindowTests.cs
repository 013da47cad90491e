/*
 * Brings a bonus level to its end without playing it and judges the bonus panel by the pixels of
 * captured frames. The local AssertReadable runs the same checks twice, on the pack the level came
 * with and then on a dark one, with frames in between for the colours to change. The claim comes
 * last, since it closes the panel the earlier checks need. After it the test looks for what must
 * be gone: first the buttons, later the 3D layer and its coins.
 */
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.UI;

/// <summary>The bonus panel of a bonus level's end drawn in the window, on the bonus colour pack and on a dark one.</summary>
[Collection(WindowCollection.Name)]
public class BonusPanelWindowTests(WindowFixture fixture)
{
    /// <summary>The 3D coins' gold as lit.</summary>
    private static readonly Color CoinGold = new(1f, 0.8f, 0.25f);

    [WindowFact]
    public void The_bonus_panel_shows_its_coins_the_amount_and_both_buttons_readably_on_a_light_and_a_dark_pack()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var settings = new MemorySettingsStore();
            // The level has to be in the store before the game starts; that level 10 is a bonus
            // level is asserted once play has begun.
            settings.SetInt(StoredKeys.CurrentLevel.Name, 10);
            var game = StartGame(w, scene, folder.Path, settings, g =>
            {
                // The fake remote config reports its dependencies as unavailable, and the bonus
                // switch is set by hand, so the test depends on no fetched value.
                g.FirebaseController.remoteConfig = new FakeRemoteConfig { Dependencies = DependencyStatus.UnavailableOther };
                g.FirebaseController.bonusLevelEnabler = true;
            });
            var menu = game.MenuManager;
            Run(w, scene, 80);
            menu.OnPlayButton();
            Run(w, scene, 40);
            Assert.True(game.LevelManager.bonusLevel, "level 10 is not a bonus level");
            // Building the level bar again on a bonus level leads to the panel; the four times 60
            // frames give it time to bring up its plain claim, which is the last thing awaited.
            game.LevelManager.InitLevelBar();
            Run(w, scene, 4 * 60);
            Assert.True(menu.Claim40Showing);

            var area = scene.FindObjectsOfType<RectTransform>().First(r => r.GameObject.Name == "Bonus Coins Area");
            // The button is reached upwards from its label, so the rectangle measured is the whole
            // button and not just the multiplier's text.
            var video = menu.buttonXText!.GameObject.GetComponentInParent<Button>()!.GetComponent<RectTransform>()!;
            var claim = menu.claim40Button!.GetComponent<RectTransform>()!;
            var amount = menu.coinMultiplyedText!.Rect;
            var title = menu.bonusLevelPanel!.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;

            // Filled areas are judged by the share of their rectangle in the expected colour,
            // words by a count of ink pixels, since thin strokes cover little of their rectangle
            // whatever its size.
            void AssertReadable(Engine.Rendering.Texture2D view, string pack)
            {
                // Light and shade spread the coins' gold, hence the wide tolerance of 0.25 and the
                // low share of 0.15.
                Assert.True(Share(view, area, CoinGold, 0.25f) > 0.15f, $"{pack}: the panel's 3D coins are not drawn over its coin area");
                Assert.True(Share(view, video, MenuScreensBuilder.PlayColor) > 0.4f, $"{pack}: the video button is not drawn green");
                Assert.True(Count(view, menu.buttonXText.Rect, LevelBarsBuilder.Ink, 0.12f) > 40, $"{pack}: the multiplier on the video button is not drawn");
                Assert.True(Share(view, claim, Color.White, 0.08f) > 0.4f, $"{pack}: the plain claim's white pill is missing");
                Assert.True(Count(view, claim, LevelBarsBuilder.Ink, 0.12f) > 40, $"{pack}: the plain claim's words are not drawn");
                Assert.True(Count(view, amount, LevelBarsBuilder.Ink, 0.12f) > 60, $"{pack}: the amount is not drawn");
                Assert.True(Count(view, title, LevelBarsBuilder.Ink, 0.12f) > 60, $"{pack}: the title is not drawn");
            }

            AssertReadable(Capture(w, scene, Shot("bonus-panel.png")), "the bonus pack");

            var colors = game.ColorManager;
            // Only the colours change here; the panel stays open, so the rectangles found above
            // still hold.
            colors.SetColorPack(colors.colorPacks.First(p => p.colorScheme == ColorPack.ColorScheme.Dark), null, false);
            Run(w, scene, 40);
            AssertReadable(Capture(w, scene, Shot("bonus-panel-dark.png")), "a dark pack");

            // The claim: the buttons go at once, the coins fly off and drop away, and the 3D layer goes a second later.
            menu.Claim40();
            Run(w, scene, 12);
            var claimed = Capture(w, scene, Shot("bonus-panel-claimed.png"));
            // A share under 0.05 rather than zero leaves room for a few stray green pixels from
            // the scene behind.
            Assert.True(Share(claimed, video, MenuScreensBuilder.PlayColor) < 0.05f, "the video button is still drawn after the claim");
            Run(w, scene, 90);
            // The next level's platform comes in behind it, and its balls may be gold too: what must be gone is the panel's own 3D layer and coins.
            Capture(w, scene, Shot("bonus-panel-closed.png"));
            Assert.False(menu.bonusLevelPanel3D!.ActiveInHierarchy, "the panel's 3D layer is still shown after it closed");
            Assert.DoesNotContain(scene.FindObjectsOfType<Coin>(), c => c.forPanel && !c.IsDestroyed && c.GameObject.ActiveInHierarchy);
        });
    }
}
