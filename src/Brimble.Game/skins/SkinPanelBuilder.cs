using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.GameUi;

namespace Brimble.Game;

/// <summary>
/// Builds the skin catalogue into the scene and wires <see cref="SkinManager"/>: the catalogue
/// file's pages and skins in their 3D scene (<see cref="SkinSceneBuilder"/>), and on a canvas of
/// its own the screen-space panel over the start screen, on the portrait canvas of 1080 x 1920:
/// <list type="bullet">
/// <item>the back button at the top left and the page arrows either side of the skins;</item>
/// <item>a white tray along the foot of the view holding the page dots and, by the page's kind,
/// the buying buttons (the random unlock with its price, and the gold get-coin button that pays
/// for a video), the rare page's notice, or the OK button that ends a random unlock;</item>
/// <item>the notification dot on the start screen's skin button;</item>
/// <item>the skin offer shown after a level: its card with the open and no-thanks buttons above
/// the level-complete screen, and its 3D ball.</item>
/// </list>
/// A catalogue that cannot be read leaves the game without skins, with the plain ball, and says so.
/// </summary>
public static class SkinPanelBuilder
{
    public const string RandomText = "UNLOCK RANDOM";
    public const string TitleText = "SKINS";
    public const string RareNoticeText = "Win these in chests, the mysterious gift and the daily bonus";
    public const string LegendaryNoticeText = "Legendary skins leave a trail of magic wherever they roll";
    public const string OkText = "OK";
    public const string OfferTitle = "A NEW SKIN FOR YOU";
    public const string OfferMessage = "Your coins can unlock a random skin";
    public const string OfferOpenText = "OPEN";
    public const string OfferCloseText = "NO, THANKS";

    /// <summary>The skin panel's canvas, among the screens: over the start screen (under the sticker and the coin counter, which are indicators).</summary>
    public const int PanelSortOrder = 10;

    /// <summary>The offer's canvas, among the screens: over the level-complete screen.</summary>
    public const int OfferSortOrder = 15;

    /// <summary>Bot priorities: the offer's open button, the OK button, then closing the panel.</summary>
    public const int OfferOpenPriority = 60, OkPriority = 55, ClosePriority = 20;

    public static readonly Color Violet = Color.FromHex("#5A3FE0");
    public static readonly Color VioletEdge = Color.FromHex("#3B2AA8");
    public static readonly Color OkGreen = Color.FromHex("#13803F");
    public static readonly Color OkEdge = Color.FromHex("#0B5A2B");
    public static readonly Color Notice = Color.FromHex("#F1F0FB");
    public static readonly Color NotificationRed = Color.FromHex("#FF4D4F");
    public static readonly Color MutedInk = Color.FromHex("#5E6479");

    private static Color Ink => LevelBarsBuilder.Ink;
    private static Color Accent => LevelBarsBuilder.Accent;
    private static Color Gold => LevelBarsBuilder.Gold;
    private static Color GoldEdge => LevelBarsBuilder.GoldEdge;

    /// <summary>
    /// Reads the skin catalogue that <paramref name="values"/> name and starts building its
    /// models on the thread pool; run as the scene's composition begins, so they are built while
    /// the rest is composed. Null, said in the log, when the catalogue cannot be read.
    /// </summary>
    public static SkinModels? ReadCatalogue(AssetLibrary assets, SkinManagerDefinition values)
    {
        try
        {
            var catalogue = assets.ReadDefinition<SkinCatalogueDefinition>(values.catalogue);
            catalogue.Check(values.catalogue);
            return new SkinModels(catalogue);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} The game has no skins: the balls stay plain.");
            return null;
        }
    }

    /// <summary>Composes the catalogue (read by <see cref="ReadCatalogue"/>, null for none) into <paramref name="game"/>'s scene; run after the menu's screens, whose skin button it dresses.</summary>
    public static void Compose(GameScene game, SkinManagerDefinition values, SkinModels? catalogue)
    {
        var scene = game.Scene;
        var skins = game.SkinManager;
        skins.priceList = new List<int>(values.priceList);
        skins.panelOpenDuration = values.panelOpenDuration;
        skins.coinIconInactiveColor = values.coinIconInactiveColor;
        skins.skinColorPack = game.ColorManager.skinColorPack;
        skins.platformTransform = game.PlatformController.Transform;
        skins.startPanel = game.MenuManager.startPanel?.GetComponent<RectTransform>();
        skins.skinBuyParticlePrefab = SkinSceneBuilder.BuyParticleTemplate();
        skins.icons = new SkinIcons();

        // The play field's sun does not light the skins: they have a studio light of their own.
        foreach (var light in game.Scene.FindObjectsOfType<Engine.Rendering.Light>()) light.CullingMask = ~Layers.SkinsMask;

        if (catalogue is not null)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var models = catalogue.Take();
            var built = SkinSceneBuilder.Compose(scene, catalogue.Catalogue, models);
            Log.Info($"Skins: {models.Length} skins built in {clock.Elapsed.TotalMilliseconds:0} ms, their models on the thread pool in {catalogue.BuildMilliseconds:0} ms while the scene was composed (the start waited {catalogue.WaitedMilliseconds:0} ms for them).");
            skins.skinPanel3D = built.Panel3D;
            skins.content = built.Content;
            skins.camera = built.Camera;
            skins.unlockSkinPanel3D = built.Offer3D;
            if (built.Offer3D.GetComponent<ForceUnlockSkin>() is { } offerBall)
            {
                offerBall.rotateAngelRange = values.forceUnlockRotateAngelRange;
                offerBall.animDuration = values.forceUnlockAnimDuration;
            }
        }

        ComposePanel(scene, skins, game.GameController.coinObj?.GetComponent<RectTransform>());
        ComposeOffer(scene, skins);
        DressSkinButton(scene, game.MenuManager, skins);
        game.MenuManager.skinPanel = skins.skinPanel?.GameObject;
    }

    /// <summary>The title's box (room for "SKINS"), the back button's size and how far its right edge is from the left of the view, in canvas units.</summary>
    public const float TitleWidth = 290f, BackButtonSize = 124f, BackButtonRight = 100f + BackButtonSize / 2f;

    // ---- the panel ----

    private static void ComposePanel(Scene scene, SkinManager skins, RectTransform? counter)
    {
        var root = Canvas(scene, "Skin Canvas", UiLayer.Screens, PanelSortOrder);
        var panel = Stretched(scene, root, "Skin Panel");
        panel.AddComponent<CanvasGroup>();
        skins.skinPanel = panel;
        // The back key closes the panel while it is open; while it fades out the panel is still
        // the topmost screen, and the key does nothing (it would open the panel again).
        var backKey = panel.AddComponent<BackKeyScreen>();
        backKey.OnBack = () =>
        {
            if (skins.skinPanelOpened) skins.OnSkinButton();
            return true;
        };

        // Between the back button and the coin counter, moving over and shrinking where the counter would reach it (a larger UI size).
        var title = Label(scene, panel, "Title", TitleText, 76f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(TitleWidth, 110f));
        title.LetterSpacing = 8f;
        title.ShrinkToFit = true;
        title.MinFontSize = 40f;
        var clear = GameUi.ClearOfCounter(title.Rect, counter);
        clear.margin = BackButtonRight + clear.gap;
        clear.narrow = true;
        title.AddComponent<Shadow>().EffectColor = new Color(1f, 1f, 1f, 0.85f);

        var back = RoundButton(scene, panel, "Back Button", new Vector2(0f, 1f), new Vector2(100f, -120f), BackButtonSize, UiIcon.Back, Ink, skins.OnSkinButton);
        // The bot leaves the panel, but not in the middle of a random unlock or before its OK.
        var backTarget = back.AddComponent<BotTarget>();
        backTarget.priority = ClosePriority;
        backTarget.When = () => !skins.RandomUnlockRunning && skins.okButton is not { ActiveSelf: true };
        TourTarget(back, BotTour.SkinsClose);

        var previous = RoundButton(scene, panel, "Previous Arrow", new Vector2(0f, 0.5f), new Vector2(84f, 60f), 118f, UiIcon.Back, Accent, skins.Previews);
        var next = RoundButton(scene, panel, "Next Arrow", new Vector2(1f, 0.5f), new Vector2(-84f, 60f), 118f, UiIcon.Forward, Accent, skins.Next);
        TourTarget(previous, BotTour.SkinsPrevious);
        TourTarget(next, BotTour.SkinsNext);
        skins.previewsArrow = previous.GameObject;
        skins.nextArrow = next.GameObject;

        // The tray: a white sheet along the foot of the view, its top corners rounded.
        var tray = Place(scene, panel, "Tray", new Vector2(0.5f, 0f), new Vector2(0f, -60f), new Vector2(1140f, 580f), pivot: new Vector2(0.5f, 0f));
        var trayShadow = Stretched(scene, tray, "Shadow", -CardShadowReach);
        trayShadow.AnchoredPosition = new Vector2(0f, 10f);
        Sliced(trayShadow, UiSprites.SoftRect(70f, 30f), CardShadow with { A = 0.22f });
        Sliced(Stretched(scene, tray, "Face"), UiSprites.RoundedRect(64f), Color.White);

        var pages = Place(scene, tray, "Pages", new Vector2(0.5f, 0f), new Vector2(0f, 530f), new Vector2(600f, 40f));
        pages.AddComponent<CentredRow>().spacing = 52f;
        skins.pagesParent = pages.Transform;
        skins.pagePrefab = new Template("Page Dot", s =>
        {
            var dot = new GameObject(s, "Page Dot");
            dot.AddComponent<RectTransform>().SizeDelta = new Vector2(18f, 18f);
            var image = dot.AddComponent<Image>();
            image.Sprite = UiSprites.Disc();
            image.Color = Accent;
            image.RaycastTarget = false;
            return dot;
        });

        ComposeButtons(scene, tray, skins);

        var notice = Place(scene, tray, "Rare Notice", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 170f));
        Sliced(notice, UiSprites.RoundedRect(48f), Notice);
        Picture(Place(scene, notice, "Icon", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(96f, 96f)), UiSprites.Icon(UiIcon.Chest), Accent);
        var noticeText = Label(scene, notice, "Text", RareNoticeText, 38f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(500f, 0f), new Vector2(680f, 140f));
        noticeText.WordWrap = true;
        noticeText.Alignment = TextAlignment.Left;
        skins.unlockWithGift = notice.GameObject;

        var legendary = Place(scene, tray, "Legendary Notice", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 170f));
        Sliced(legendary, UiSprites.RoundedRect(48f), Notice);
        Picture(Place(scene, legendary, "Icon", new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(96f, 96f)), UiSprites.Star(), Gold with { R = 0.95f, G = 0.66f, B = 0.1f });
        var legendaryText = Label(scene, legendary, "Text", LegendaryNoticeText, 38f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(500f, 0f), new Vector2(680f, 140f));
        legendaryText.WordWrap = true;
        legendaryText.Alignment = TextAlignment.Left;
        legendary.GameObject.SetActive(false);
        skins.legendaryNotice = legendary.GameObject;

        var ok = PillButton(scene, tray, "OK Button", new Vector2(0f, 330f), new Vector2(560f, 160f), OkGreen, OkEdge, skins.OnOkButton);
        Label(scene, ok, "Label", OkText, 72f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(500f, 140f)).LetterSpacing = 4f;
        ok.AddComponent<BotTarget>().priority = OkPriority;
        TourTarget(ok, BotTour.SkinsOk);
        ok.GameObject.SetActive(false);
        skins.okButton = ok.GameObject;
    }

    /// <summary>The buying buttons: the violet random unlock with its coin and price, and the gold get-coin button with its shine.</summary>
    private static void ComposeButtons(Scene scene, RectTransform tray, SkinManager skins)
    {
        var layout = Place(scene, tray, "Buttons", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(980f, 190f));
        skins.buttonsLayout = layout.GameObject;

        var random = Place(scene, layout, "Random Button", new Vector2(0.5f, 0.5f), new Vector2(-165f, 0f), new Vector2(580f, 172f));
        var shadow = Place(scene, random, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(580f, 172f));
        Sliced(shadow, UiSprites.RoundedRect(60f), VioletEdge);
        skins.randomButtonShadow = shadow.GameObject;
        var face = Sliced(Stretched(scene, random, "Face"), UiSprites.RoundedRect(60f), Violet, raycast: true);
        var button = MakeButton(random, skins.UnlockRandomSkin);
        button.TargetGraphic = face;
        button.Colors = button.Colors with { Disabled = Color.FromHex("#B9B3D9") };
        var flash = random.AddComponent<PressAction>();
        flash.action = skins.FlashGetCoinButton;
        skins.randomButtonEvent = flash;
        skins.randomButton = random.GameObject;
        TourTarget(random, BotTour.SkinsUnlockRandom);

        var label = Label(scene, random, "Label", RandomText, 46f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(540f, 64f));
        label.LetterSpacing = 2f;
        var pulse = label.AddComponent<UiPulse>();
        pulse.swell = 0.05f;
        skins.animatedText = pulse;

        var coins = Place(scene, random, "Coin Group", new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(260f, 64f));
        var pill = Sliced(Stretched(scene, coins, "Pill"), UiSprites.RoundedRect(32f), new Color(0f, 0f, 0.1f, 0.22f));
        pill.RaycastTarget = false;
        var coinIcon = Picture(Place(scene, coins, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(52f, 52f)), UiSprites.Coin(), Gold);
        skins.randomButtonCoinIconColoredPart = coinIcon;
        var priceText = Label(scene, coins, "Price", "0", 46f, Color.White, bold: true, new Vector2(0f, 0.5f), new Vector2(155f, 2f), new Vector2(180f, 60f));
        priceText.Alignment = TextAlignment.Left;
        skins.priceTextOnButton = priceText;
        skins.coinGroup = coins;

        var more = Place(scene, layout, "Get Coins Button", new Vector2(0.5f, 0.5f), new Vector2(320f, 0f), new Vector2(300f, 172f));
        var moreShadow = Place(scene, more, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(300f, 172f));
        Sliced(moreShadow, UiSprites.RoundedRect(60f), GoldEdge);
        var moreFace = Sliced(Stretched(scene, more, "Face"), UiSprites.RoundedRect(60f), Gold, raycast: true);
        MakeButton(more, skins.GetCoinButton).TargetGraphic = moreFace;
        var clip = Stretched(scene, more, "Clip", 10f);
        clip.AddComponent<RectMask>();
        var shine = Place(scene, clip, "Shine", new Vector2(0.5f, 0.5f), new Vector2(SkinManager.ShineRestX * 4f, 0f), new Vector2(56f, 220f));
        Picture(shine, UiSprites.RoundedRect(28f), new Color(1f, 1f, 1f, 0.45f));
        skins.getMoreButtonShine = shine;
        var animated = Place(scene, more, "Animated", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 172f));
        var attention = animated.AddComponent<UiPulse>();
        attention.swell = 0.08f;
        attention.periodSeconds = 0.9f;
        attention.shine = shine;
        attention.shineFromX = -200f;
        attention.shineToX = 200f;
        attention.Enabled = false;
        skins.getMoreButtonAnimator = attention;
        Picture(Place(scene, animated, "Video", new Vector2(0.5f, 0.5f), new Vector2(0f, 38f), new Vector2(64f, 64f)), UiSprites.Icon(UiIcon.Video), Ink);
        var moreCoin = Place(scene, animated, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-64f, -36f), new Vector2(50f, 50f));
        skins.getMoreCoinIconColoredPart = Picture(moreCoin, UiSprites.Coin(), Gold with { R = 0.95f, G = 0.62f, B = 0.1f });
        skins.getMoreCoinAnimParent = moreCoin;
        var amount = Label(scene, animated, "Amount", "+0", 44f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(56f, -34f), new Vector2(170f, 60f));
        amount.Alignment = TextAlignment.Left;
        amount.Rect.Pivot = new Vector2(0.5f, 0.5f);
        skins.getMorePriceText = amount;
        skins.getMoreButton = more;
    }

    // ---- the offer ----

    private static void ComposeOffer(Scene scene, SkinManager skins)
    {
        var root = Canvas(scene, "Skin Offer Canvas", UiLayer.Screens, OfferSortOrder);
        var offer = Stretched(scene, root, "Skin Offer");
        offer.AddComponent<ModalLayer>();
        // The back key declines the offer, as its no-thanks button does.
        var backKey = offer.AddComponent<BackKeyScreen>();
        backKey.IsOpen = () => skins.OfferShowing;
        backKey.OnBack = () =>
        {
            skins.CloseForceUnlockSkinPanel();
            return true;
        };
        var card = Card(scene, offer, "Card", new Vector2(0f, -520f), new Vector2(900f, 600f), 16f, UiSprites.SoftRect(70f, 30f), faceTakesPointer: true);
        Label(scene, card, "Title", OfferTitle, 60f, Ink, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(820f, 90f)).LetterSpacing = 3f;
        Label(scene, card, "Message", OfferMessage, 40f, MutedInk, bold: true, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(820f, 60f));

        var open = PillButton(scene, card, "Open Button", new Vector2(0f, -60f), new Vector2(580f, 172f), Violet, VioletEdge, skins.ForceUnlockOpenButton, anchorY: 0.5f);
        Label(scene, open, "Label", OfferOpenText, 60f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(-70f, 4f), new Vector2(300f, 120f)).LetterSpacing = 4f;
        var pricePill = Place(scene, open, "Price", new Vector2(0.5f, 0.5f), new Vector2(150f, 0f), new Vector2(210f, 76f));
        Sliced(pricePill, UiSprites.RoundedRect(38f), new Color(0f, 0f, 0.1f, 0.22f));
        Picture(Place(scene, pricePill, "Coin", new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(50f, 50f)), UiSprites.Coin(), Gold);
        var price = Label(scene, pricePill, "Amount", "0", 42f, Color.White, bold: true, new Vector2(0f, 0.5f), new Vector2(125f, 2f), new Vector2(140f, 60f));
        price.Alignment = TextAlignment.Left;
        skins.offerPriceText = price;
        open.AddComponent<BotTarget>().priority = OfferOpenPriority;

        var close = Place(scene, card, "Close Button", new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, 90f));
        var closeFace = Picture(close, UiSprites.RoundedRect(45f), Color.White, raycast: true);
        MakeButton(close, skins.CloseForceUnlockSkinPanel).TargetGraphic = closeFace;
        Label(scene, close, "Label", OfferCloseText, 40f, MutedInk, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(400f, 80f)).LetterSpacing = 2f;

        offer.GameObject.SetActive(false);
        skins.unlockSkinPanel = offer.GameObject;
    }

    // ---- the start screen's skin button ----

    private static void DressSkinButton(Scene scene, MenuManager menu, SkinManager skins)
    {
        var button = menu.startPanel?.skinButton;
        if (button is null) return;
        skins.skinButtonIcon = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        TourTarget(button, BotTour.SkinsOpen);
        var dot = Place(scene, button, "Notification", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(42f, 42f));
        Picture(dot, UiSprites.Disc(), NotificationRed);
        var ring = Place(scene, dot, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f));
        Picture(ring, UiSprites.Ring(128f, 20f), Color.White);
        dot.GameObject.SetActive(false);
        skins.skinButtonNotification = dot.GameObject;
    }

    // ---- pieces ----

    private static RectTransform RoundButton(Scene scene, RectTransform parent, string name, Vector2 anchor, Vector2 position, float size, UiIcon icon, Color ink, Action press)
    {
        var rect = Place(scene, parent, name, anchor, position, new Vector2(size, size));
        var shadow = Place(scene, rect, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(size + 10f, size + 10f));
        Picture(shadow, UiSprites.Disc(), new Color(0.12f, 0.14f, 0.35f, 0.18f));
        var face = Picture(Place(scene, rect, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size)), UiSprites.Disc(), Color.White, raycast: true);
        Picture(Place(scene, rect, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f)), UiSprites.Icon(icon), ink);
        MakeButton(rect, press).TargetGraphic = face;
        return rect;
    }

    private static RectTransform PillButton(Scene scene, RectTransform parent, string name, Vector2 position, Vector2 size, Color face, Color edge, Action press, float anchorY = 0f)
    {
        var rect = Place(scene, parent, name, new Vector2(0.5f, anchorY), position, size);
        var image = Sliced(rect, UiSprites.RoundedRect(60f), face, raycast: true);
        var shadow = image.AddComponent<Shadow>();
        shadow.EffectColor = edge;
        shadow.EffectDistance = new Vector2(0f, -14f);
        MakeButton(rect, press).TargetGraphic = image;
        return rect;
    }
}
