/*
 * Drives two in-game screens in the fixture's window and checks them by sampling pixels from
 * captured frames. Each test builds the game on a temporary folder inside `fixture.Run`, advances
 * it frame by frame, calls the screen's own methods or sets its toggle, and compares colours after
 * `Capture` has let the picture settle. The consent test also needs a local HTTP server and real
 * waiting time, because the screen appears only after the country answer arrives. The rating test
 * swaps the window's pointer driver and must put it back afterwards.
 */
using System.Numerics;
using Brimble.Desktop.Rendering;
using Brimble.Desktop.Tests.Rendering;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Services;
using Brimble.Engine.Storage;
using Brimble.Engine.Tests.Services;
using Brimble.Engine.UI;
using Brimble.Game;
using static Brimble.Desktop.Tests.Rendering.WindowFrames;

namespace Brimble.Desktop.Tests.Services;

/// <summary>The consent screen drawn in the game window, for a country lookup answered from 127.0.0.1.</summary>
[Collection(WindowCollection.Name)]
public class ConsentWindowTests(WindowFixture fixture)
{

    /// <summary>Keeps the pointer in the view's corner, away from the stars, whatever the display's mouse does.</summary>
    private sealed class ParkedPointer : IPointerDriver
    {
        public bool TryGetPointer(Vector2 viewSize, out Vector2 position, out bool held)
        {
            position = new Vector2(2f, 2f);
            held = false;
            return true;
        }
    }

    /// <summary>Lets the screen settle for half a second, then captures it into the screenshot <paramref name="name"/>.</summary>
    private static Engine.Rendering.Texture2D Capture(GameWindow w, Engine.Scene scene, string name)
    {
        // Thirty frames make half a second, so sixty make a second; a colour sampled sooner could
        // belong to a fade still under way.
        Run(w, scene, 30);
        return WindowFrames.Capture(w, scene, Shot(name));
    }

    [WindowFact]
    public void A_listed_country_puts_the_consent_card_over_the_dimmed_game_with_a_grey_play_button_until_agreed()
    {
        using var folder = new TempDirectory();
        using var server = new TestHttpServer(_ => TestAnswer.Json("{\"countryCode\":\"DE\"}"));
        using var web = new HttpWebGet();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var context = new GameContext(scene, new MemorySettingsStore(), new AssetLibrary(AssetLibrary.DefaultRoot), folder.Path) { WebGet = web };
            var game = GameScene.Build(context);
            // Set after `Build` but before the first frame, so that the lookup made while frames
            // run reaches the local server and gets the "DE" answer.
            game.GDPR.geolocation.url = server.Url;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The answer comes over a real connection, so the limit is 20 seconds of wall-clock
            // time and not a number of frames. Frames must keep running for the game to act on the
            // answer, and the short sleep leaves the server time to give it.
            while (!game.GDPR.PanelShown && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                Assert.True(w.RunFrame(scene, Frame));
                Thread.Sleep(2);
            }
            Assert.True(game.GDPR.PanelShown, "the consent screen never showed");
            var view = Capture(w, scene, "consent.png");

            var gdpr = game.GDPR;
            Assert.True(Near(At(view, gdpr.playButtonBack!, new Vector2(-300f, 0f)), gdpr.playButtonDeactiveColor), "the play button is grey before agreeing");
            Assert.True(Near(At(view, gdpr.agreeButtonBack!, new Vector2(300f, 0f)), gdpr.agreeButtonBackDeselectedCol), "the agree pill is drawn");
            var card = gdpr.GDPRPanel!.Transform.Find("Card")!.GetComponent<RectTransform>()!;
            Assert.True(Near(At(view, card, new Vector2(-420f, 300f)), Color.White), "the card is white");
            var beside = At(view, card, new Vector2(-500f, 0f)); // left of the card: the dimmed game
            // Only red and green are limited; blue may stay bright and the point still counts as
            // dimmed.
            Assert.True(beside.R < 0.5f && beside.G < 0.5f, $"the game behind is dimmed ({beside.ToHex()})");

            // Sets the toggle from code, without a click, so the check covers the toggle's effect
            // on the play button and not pointer handling. The view has to be captured again
            // because the earlier one still holds the grey button.
            gdpr.agreeButtonToggle!.IsOn = true;
            view = Capture(w, scene, "consent-agreed.png");
            Assert.True(Near(At(view, gdpr.playButtonBack!, new Vector2(-300f, 0f)), gdpr.playButtonActiveColor), "the play button turns green once agreed");

            gdpr.MoreButton();
            Capture(w, scene, "consent-more.png");
        });
        Assert.True(new FileInfo(Shot("consent.png")).Length > 1000);
    }

    [WindowFact]
    public void The_rate_us_screen_draws_five_stars_lit_up_to_the_choice_and_its_thank_you_page()
    {
        using var folder = new TempDirectory();
        fixture.Run(w =>
        {
            using var scene = new Engine.Scene("Brimble");
            var game = BuildGame(scene, folder.Path);
            w.PointerDriver = new ParkedPointer();
            try
            {
                for (int i = 0; i < 60; i++) Assert.True(w.RunFrame(scene, Frame));
                var rate = game.RateusController;
                rate.OpenPanel();
                rate.SelectStar(4);
                for (int i = 0; i < 40; i++) Assert.True(w.RunFrame(scene, Frame)); // its delay, then the fade-in
                var view = Capture(w, scene, "rate-us.png");

                // The choice counts from one and the array from zero: choosing 4 lights indexes 0
                // to 3, so index 3 is the last lit star and index 4 the first faint one. The lit
                // star must lie within 0.1 of white and the faint one outside 0.2, so a shade
                // between the two passes neither check.
                Assert.True(Near(At(view, rate.allStars[3]), Color.White, 0.1f), "the fourth star is lit");
                var unlit = At(view, rate.allStars[4]);
                Assert.False(Near(unlit, Color.White, 0.2f), $"the fifth star is faint ({unlit.ToHex()})");

                rate.OkButton();
                Capture(w, scene, "rate-us-thanks.png");
                Assert.True(rate.thankYou!.GameObject.ActiveSelf);
            }
            finally
            {
                // The window outlives this test, so the parked pointer is removed even when an
                // assertion throws; otherwise it would steer whichever test uses the window next.
                w.PointerDriver = null;
            }
        });
    }
}
