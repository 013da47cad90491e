using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.ServiceUi;

namespace Brimble.Game;

/// <summary>
/// Builds the rate-us screen on a canvas above the game's screens (below the consent screen): a
/// dimmed, modal backdrop and a card asking for a rating, five white stars on an accent band
/// (unlit ones faint), OK and maybe later, and the thank-you page. The ads object that opens it
/// on its level triggers comes from <see cref="VideoScreensBuilder"/>.
/// </summary>
public static class RateUsScreenBuilder
{
    /// <summary>A pop-up over the game's screens, under the consent screen and the dialogs.</summary>
    public const int SortOrder = 10;

    /// <summary>The bot leaves the screen with maybe later; a dialog outranks the screens beneath.</summary>
    public const int BotPriority = 900;

    public const int StarCount = 5;

    /// <summary>Seconds between the trigger and the screen's fade-in, so the level's end is seen first.</summary>
    public const float DelayAfterShow = 0.6f;

    public const string Title = "Enjoying Brimble?";
    public const string Question = "Tap a star to rate the game";
    public const string OkText = "OK";
    public const string LaterText = "Maybe later";
    public const string ThanksTitle = "Thank you!";
    public const string ThanksText = "Your rating helps us a lot.";

    public static RateusController Compose(Scene scene, AssetLibrary assets)
    {
        var services = ServicesDefinition.Read(assets);
        var rate = new GameObject(scene, "Rate Us Controller").AddComponent<RateusController>();
        rate.storeUrl = services.storeUrl;
        rate.delayAfterShowRateus = DelayAfterShow;
        rate.activeStar = UiSprites.Star();
        rate.inactiveStar = UiSprites.Star();
        rate.inactiveStarColor = new Color(1f, 1f, 1f, 0.32f);

        var root = Canvas(scene, "Rate Us Canvas", UiLayer.Popups, SortOrder);
        var panel = Screen(scene, root, "Rate Us Panel");
        rate.rateUsPanel = panel.AddComponent<CanvasGroup>();
        // The back key answers as maybe later does.
        panel.AddComponent<BackKeyScreen>().OnBack = () =>
        {
            rate.MeybeLaterButton();
            return true;
        };

        var card = Card(scene, panel, "Card", new Vector2(0f, 0f), new Vector2(900f, 980f));

        var content = Stretched(scene, card, "Content", 0f);
        rate.content = content.AddComponent<CanvasGroup>();
        Badge(scene, content, UiSprites.Star(), Gold, 50f);
        Label(scene, content, "Title", Title, 70f, InkColor, bold: true, new Vector2(0f, 280f), new Vector2(780f, 110f));
        Label(scene, content, "Question", Question, 42f, Muted, bold: false, new Vector2(0f, 190f), new Vector2(780f, 70f));

        var band = Place(scene, content, "Stars Band", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(780f, 190f));
        Sliced(band, UiSprites.RoundedRect(60f), Accent);
        var stars = Stretched(scene, band, "Stars", 0f);
        rate.starsParent = stars.Transform;
        for (int i = 0; i < StarCount; i++)
        {
            var starRect = Place(scene, stars, "Star " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - (StarCount - 1) / 2f) * 145f, 0f), new Vector2(130f, 130f));
            var image = Picture(starRect, rate.inactiveStar, rate.inactiveStarColor, raycast: true, preserveAspect: true);
            var star = starRect.AddComponent<Star>();
            star.id = i + 1;
            star._image = image;
        }

        var ok = PillButton(scene, content, "Ok Button", OkText, new Vector2(0f, -200f), new Vector2(560f, 160f), Go, GoEdge, out _, out _);
        ok.OnClick.AddListener(rate.OkButton);
        var later = TextButton(scene, content, "Maybe Later Button", LaterText, 44f, Muted, new Vector2(0f, -370f), new Vector2(480f, 100f));
        later.OnClick.AddListener(rate.MeybeLaterButton);
        later.AddComponent<BotTarget>().priority = BotPriority;

        var thanks = Stretched(scene, card, "Thank You", 0f);
        rate.thankYou = thanks.AddComponent<CanvasGroup>();
        var heart = Place(scene, thanks, "Star", new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(260f, 260f));
        Picture(Stretched(scene, heart, "Disc", 0f), UiSprites.Disc(), Accent, preserveAspect: true);
        Picture(Stretched(scene, heart, "Icon", 60f), UiSprites.Star(), Gold, preserveAspect: true);
        Label(scene, thanks, "Title", ThanksTitle, 84f, InkColor, bold: true, new Vector2(0f, -90f), new Vector2(780f, 120f));
        Label(scene, thanks, "Text", ThanksText, 44f, Muted, bold: false, new Vector2(0f, -190f), new Vector2(780f, 80f));

        thanks.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return rate;
    }
}
