using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.ServiceUi;

namespace Brimble.Game;

/// <summary>
/// Builds the consent screen on a canvas above every other screen: a dimmed, modal backdrop and
/// a card with a lock badge, the title, a short text, the "learn more" and privacy-policy links,
/// the agree toggle and the play button (grey and dead until agreed), plus the second page with
/// more text. The <see cref="GDPR"/> object that runs it gets its settings from services.json.
/// </summary>
public static class ConsentScreenBuilder
{
    /// <summary>A pop-up above the game's screens and the rate-us screen; the exit dialog still comes over it.</summary>
    public const int SortOrder = 20;

    /// <summary>The bot agrees and plays before anything else.</summary>
    public const int BotPriority = 1000;

    public const string Title = "Your privacy matters";

    public const string Body =
        "Brimble is free to play. To keep it that way, we and our partners use some data from your device, " +
        "such as an advertising ID and your rough location, to show ads and to make the game better.";

    public const string AgreeText = "I agree";
    public const string PlayText = "PLAY";
    public const string MoreTitle = "About your data";

    public const string MoreBody =
        "We collect your device's advertising ID, its type and system, your country and how you play " +
        "(levels reached, screens opened). Our ad partners use it to choose the ads you see and to count them; " +
        "we use it to find what to improve.\n\n" +
        "Nothing is sold, and you can reset your advertising ID in your device's settings at any time. " +
        "The privacy policy tells the whole story, including how to ask us to delete your data.";

    public static GDPR Compose(Scene scene, AssetLibrary assets)
    {
        var services = ServicesDefinition.Read(assets);
        var gdpr = new GameObject(scene, "GDPR").AddComponent<GDPR>();
        gdpr.geolocation = services.geolocation;
        gdpr.privacyPolicyUrl = services.privacyPolicyUrl;
        gdpr.agreeButtonBackDeselectedCol = Soft;
        gdpr.agreeButtonBackSelectedCol = Color.FromHex("#E3E7FF");
        gdpr.agreeToggleBackDeselectedCol = Color.White;
        gdpr.agreeToggleBackSelectedCol = Accent;
        gdpr.agreeButtonTextDeselectedCol = Muted;
        gdpr.agreeButtonTextSelectedCol = InkColor;
        gdpr.playButtonDeactiveColor = Off;
        gdpr.playButtonActiveColor = Go;

        var root = Canvas(scene, "Consent Canvas", UiLayer.Popups, SortOrder);
        var panel = Screen(scene, root, "GDPR Panel");
        gdpr.GDPRPanel = panel.GameObject;
        // The back key closes the second page; on the first it goes on to the exit dialog.
        panel.AddComponent<BackKeyScreen>().OnBack = gdpr.Escape;

        var card = Card(scene, panel, "Card", new Vector2(0f, -20f), new Vector2(920f, 1280f));
        Badge(scene, card, UiSprites.Icon(UiIcon.Lock), Accent, 52f);
        Label(scene, card, "Title", Title, 70f, InkColor, bold: true, new Vector2(0f, 430f), new Vector2(800f, 110f));
        var body = Label(scene, card, "Text", Body, 42f, Muted, bold: false, new Vector2(0f, 210f), new Vector2(780f, 300f), wrap: true);
        body.LineSpacing = 1.15f;

        var more = TextButton(scene, card, "More Button", "Learn more", 42f, Accent, new Vector2(-200f, 10f), new Vector2(340f, 90f));
        more.OnClick.AddListener(gdpr.MoreButton);
        var here = TextButton(scene, card, "Privacy Button", "Privacy policy", 42f, Accent, new Vector2(200f, 10f), new Vector2(360f, 90f));
        here.OnClick.AddListener(gdpr.Here);
        Place(scene, card, "Divider", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(4f, 50f)).AddComponent<Image>().Color = SoftEdge;

        ComposeAgree(scene, card, gdpr);
        ComposePlay(scene, card, gdpr);
        ComposeMorePage(scene, panel, gdpr);
        gdpr.feedbackButtons.AddRange([gdpr.playButton!, more, here]);
        return gdpr;
    }

    /// <summary>
    /// The agree control: a wide soft pill (raised on its shadow while off, pressed in with an
    /// accent border while on) holding the check box and the label. The whole pill is the toggle.
    /// </summary>
    private static void ComposeAgree(Scene scene, RectTransform card, GDPR gdpr)
    {
        var rect = Place(scene, card, "Agree Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -170f), new Vector2(760f, 150f));
        var shadowRect = Stretched(scene, rect, "Shadow", 0f);
        shadowRect.AnchoredPosition = new Vector2(0f, -10f);
        gdpr.agreeButtonShadow = Sliced(shadowRect, UiSprites.RoundedRect(48f), SoftEdge);
        gdpr.agreeButtonBack = Sliced(Stretched(scene, rect, "Back", 0f), UiSprites.RoundedRect(48f), Soft, raycast: true);
        gdpr.agreeButtonBorder = Sliced(Stretched(scene, rect, "Border", 0f), UiSprites.RoundedRectOutline(48f, 6f), Accent);

        var box = Place(scene, rect, "Toggle Back", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(90f, 90f));
        Sliced(Stretched(scene, box, "Rim", -4f), UiSprites.RoundedRect(26f), SoftEdge);
        gdpr.agreeToggleBack = Sliced(Stretched(scene, box, "Fill", 0f), UiSprites.RoundedRect(24f), Color.White);
        var check = Picture(Stretched(scene, box, "Check", 12f), UiSprites.Icon(UiIcon.Done), Color.White, preserveAspect: true);

        gdpr.agreeButtonText = Label(scene, rect, "Label", AgreeText, 50f, Muted, bold: true, new Vector2(75f, 0f), new Vector2(490f, 110f));
        gdpr.agreeButtonText.Alignment = TextAlignment.Left;

        var toggle = rect.AddComponent<Toggle>();
        toggle.TargetGraphic = gdpr.agreeButtonBack;
        toggle.Transition = SelectableTransition.Scale;
        toggle.Graphic = check;
        gdpr.agreeButtonToggle = toggle;

        var bot = rect.AddComponent<BotTarget>();
        bot.priority = BotPriority;
        bot.When = () => !toggle.IsOn;
    }

    /// <summary>The play button: grey and flat until agreed, then green on its darker edge.</summary>
    private static void ComposePlay(Scene scene, RectTransform card, GDPR gdpr)
    {
        var button = PillButton(scene, card, "Play Button", PlayText, new Vector2(0f, -420f), new Vector2(760f, 170f), Off, GoEdge, out var face, out var edge);
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(gdpr.PlayButton);
        gdpr.playButton = button;
        gdpr.playButtonBack = face;
        gdpr.playButtonShadow = edge;
        button.AddComponent<BotTarget>().priority = BotPriority;
    }

    /// <summary>The second page: the same card with the longer text and a back button.</summary>
    private static void ComposeMorePage(Scene scene, RectTransform panel, GDPR gdpr)
    {
        var page = Stretched(scene, panel, "More Page", 0f);
        page.AddComponent<ModalLayer>();
        var card = Card(scene, page, "Card", new Vector2(0f, -20f), new Vector2(920f, 1280f));
        Badge(scene, card, UiSprites.Icon(UiIcon.Settings), Accent, 52f);
        Label(scene, card, "Title", MoreTitle, 70f, InkColor, bold: true, new Vector2(0f, 430f), new Vector2(800f, 110f));
        var text = Label(scene, card, "Text", MoreBody, 38f, Muted, bold: false, new Vector2(0f, 20f), new Vector2(780f, 660f), wrap: true);
        text.LineSpacing = 1.15f;
        var back = PillButton(scene, card, "Back Button", "BACK", new Vector2(0f, -440f), new Vector2(520f, 150f), Accent, AccentEdge, out _, out _);
        back.Transition = SelectableTransition.None;
        back.OnClick.AddListener(gdpr.BackButton);
        gdpr.morePage = page.GameObject;
        gdpr.feedbackButtons.Add(back);
    }
}
