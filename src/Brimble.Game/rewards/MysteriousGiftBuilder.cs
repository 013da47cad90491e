using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the mysterious gift's screen and its gift template, and hands them to the
/// <see cref="MysteriousGiftManager"/>. The 2D panel, on a screen canvas: the preview card of the
/// best reward at the top (under the coin counter, over the sticker) ("YOU MAY WIN" and the skin's icon, or a coin), with the small round
/// open button on it; at the foot the big green OPEN button, after 2 s the medium one over the
/// quiet decline, and, once opened, the green THANK YOU! button. The 3D stage stands where the
/// platform stood, turned to the main camera; each gift is a violet ball with a gold ribbon in a
/// ring and a glow, its sparkles, its hidden yellow backdrop and rays, its burst, its coins'
/// parent and the 3D amount.
/// </summary>
public static class MysteriousGiftBuilder
{
    public const string MayWinText = "YOU MAY WIN";
    public const string OpenText = "OPEN";
    public const string NoThanksText = "NO, THANKS";
    public const string ThankYouText = "THANK YOU!";

    public const int SortOrder = 17;

    /// <summary>For the bot: the thank-you, the video offer (the small open button), then its plain choice (decline).</summary>
    public const int ThankYouPriority = 26, OpenPriority = 24, NoThanksPriority = 20;

    /// <summary>The gift's scale in the stage: its parts are sized in gift units, half a world unit each.</summary>
    public const float GiftScale = 0.5f;

    /// <summary>The ring round the closed gift, in gift units: its outer edge, what the screen is laid out round.</summary>
    public const float RingRadius = 8f;

    /// <summary>The gift's height in the stage, in world units (the stage faces the camera, so up is up the screen).</summary>
    public const float ContentHeight = -1.1f;

    public static readonly Color GiftViolet = Color.FromHex("#7C4DFF");
    public static readonly Color Ribbon = Color.FromHex("#FFC93C");
    public static readonly Color Yellow = Color.FromHex("#FFD447");

    /// <summary>The rays of the opened gift, and how much longer than their heights they are drawn.</summary>
    public static readonly Color RayColor = new(1f, 0.7f, 0.1f, 0.75f);
    public const float RayStretch = 2f;

    private static Color Ink => LevelBarsBuilder.Ink;

    public static MysteriousGiftManager Compose(Scene scene, CoinModel coins, Camera mainCamera, Transform platform, MenuManager menu)
    {
        var manager = new GameObject(scene, "Mysterious Gift Manager").AddComponent<MysteriousGiftManager>();
        manager.platformTransform = platform;
        var root = Canvas(scene, "Mysterious Gift Canvas", UiLayer.Screens, SortOrder);
        var panel = Stretched(scene, root, "Mysterious Panel");
        manager.mysteriousPanel = panel.AddComponent<CanvasGroup>();
        ComposePreview(scene, panel, manager);
        ComposeButtons(scene, panel, manager);

        var stage = new GameObject(scene, "Mysterious Panel 3D");
        stage.Transform.Rotation = mainCamera.Transform.Rotation;
        var content = new GameObject(scene, "Content", stage.Transform);
        // Low enough that the tumbling gift, its ring and its glow stay clear under the preview card.
        content.Transform.LocalPosition = new Vector3(0f, ContentHeight, MysteriousGiftManager.ContentAwayDepth);
        manager.mysteriousPanel3D = stage;
        manager.content = content.Transform;
        manager.giftPrefab = GiftTemplate(coins);
        stage.SetActive(false);
        menu.mysteriousGiftManager = manager;
        return manager;
    }

    private static void ComposePreview(Scene scene, RectTransform panel, MysteriousGiftManager manager)
    {
        var card = GameUi.Card(scene, panel, "Best Reward Panel", Vector2.Zero, new Vector2(600f, 150f), 10f, UiSprites.SoftRect(64f, 24f), faceTakesPointer: false);
        // Over the sticker's row, as the chest's best prize: below it, at a larger UI size, it would meet the banner or the gift.
        GameUi.HangPrizeCard(card);
        var label = Label(scene, card, "Label", MayWinText, 44f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(170f, 2f), new Vector2(290f, 80f));
        label.LetterSpacing = 2f;
        label.ShrinkToFit = true;
        var icon = Place(scene, card, "Reward Skin Icon", new Vector2(1f, 0.5f), new Vector2(-195f, 0f), new Vector2(120f, 120f));
        manager.rewardSkinIcon = Picture(icon, UiSprites.Disc(), DailyBonusBuilder.SkinIconFallback, preserveAspect: true);
        var coin = Place(scene, card, "Reward Coin", new Vector2(1f, 0.5f), new Vector2(-195f, 0f), new Vector2(96f, 96f));
        Picture(coin, UiSprites.Coin(), LevelBarsBuilder.Gold);
        manager.rewardCoin = coin.GameObject;
        manager.bestRewardPanel = card.GameObject;

        // The small open button rides on the card.
        var small = Place(scene, card, "Open Button", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(100f, 100f));
        var face = Picture(small, UiSprites.Disc(), MenuScreensBuilder.PlayColor, raycast: true);
        Picture(Place(scene, small, "Video", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f)), UiSprites.Icon(UiIcon.Video), Color.White);
        GameUi.MakeButton(small, manager.OnGetGiftButton).TargetGraphic = face;
        manager.openButton = small.GameObject;
    }

    private static void ComposeButtons(Scene scene, RectTransform panel, MysteriousGiftManager manager)
    {
        var big = GreenButton(scene, panel, "Open Button Big", OpenText, new Vector2(0f, 400f), new Vector2(640f, 180f), 84f, video: true, manager.OnGetGiftButton);
        manager.openButtonBig = big.GameObject;
        var medium = GreenButton(scene, panel, "Open Button Medium", OpenText, new Vector2(0f, 440f), new Vector2(520f, 150f), 70f, video: true, manager.OnGetGiftButton);
        manager.openButtonMedium = medium.GameObject;
        var thanks = GreenButton(scene, panel, "Thank You Button", ThankYouText, new Vector2(0f, 440f), new Vector2(600f, 160f), 70f, video: false, manager.ClosePanel);
        manager.thankYouButton = thanks.GameObject;
        var thankTarget = thanks.AddComponent<BotTarget>();
        thankTarget.priority = ThankYouPriority;
        thankTarget.tourStep = BotTour.GiftClose;

        var offer = manager.openButton!.AddComponent<BotTarget>();
        offer.priority = OpenPriority;
        offer.kind = BotTargetKind.VideoOffer;
        offer.When = () => manager.PanelShowing && !manager.Opened;

        var decline = GameUi.QuietButton(scene, panel, "No Thanks Button", NoThanksText, 220f, manager.ClosePanel, out _);
        // The gift stands at its share of the view's height whatever the UI size: so do the buttons under it.
        foreach (var button in new[] { big, medium, thanks, decline }) AtShareOfHeight(button);
        manager.noThanksButton = decline.GameObject;
        var plain = decline.AddComponent<BotTarget>();
        plain.priority = NoThanksPriority;
        plain.kind = BotTargetKind.PlainChoice;
        plain.offer = offer;
        plain.tourStep = BotTour.GiftClose;
        plain.When = () => manager.PanelShowing && !manager.Opened;
    }

    /// <summary>
    /// Hangs a button of the foot at its designed height as a share of the view's, so that at a
    /// larger UI size it keeps its place in the view under the gift rather than its distance
    /// from the foot (which would bring it up over the gift).
    /// </summary>
    private static void AtShareOfHeight(RectTransform button)
    {
        float share = button.AnchoredPosition.Y / Brimble.Engine.UI.Canvas.DefaultReferenceSize.Y;
        button.SetAnchors(new Vector2(0.5f, share));
        button.AnchoredPosition = button.AnchoredPosition with { Y = 0f };
    }

    private static RectTransform GreenButton(Scene scene, RectTransform panel, string name, string text, Vector2 position, Vector2 size, float fontSize, bool video, Action press) =>
        GameUi.RewardButton(scene, panel, name, text, position, size, fontSize, video, press, out _);

    /// <summary>The template of one showing's gift.</summary>
    private static Template GiftTemplate(CoinModel coins)
    {
        var sphere = Primitives.Sphere(6f, 32, 20);
        // The ribbon: two bands hugging the ball crosswise, and a bow of two loops and a knot on top.
        var band = Primitives.Cylinder(6.15f, 1.7f, 40, caps: false);
        var loop = Primitives.Sphere(1f, 16, 10);
        var ringMesh = Primitives.Cylinder(RingRadius, 0.4f, 48, caps: true);
        var back = Primitives.Disc(9f, 48);
        var violet = new Material(ShaderNames.Lit, "Gift violet") { Color = GiftViolet };
        var gold = new Material(ShaderNames.Lit, "Gift ribbon") { Color = Ribbon };
        var ringMaterial = new Material(ShaderNames.Unlit, "Gift ring") { Color = new Color(1f, 1f, 1f, 0.55f) };
        var yellow = new Material(ShaderNames.Unlit, "Gift back") { Color = Yellow };
        var star = new Material(ShaderNames.Particle, "Gift sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        var glowTexture = ProceduralTextures.SoftCircle(128, 0.1f);
        var rayTexture = ProceduralTextures.SoftCircle(64, 0.2f);
        return new Template("Mysterious Gift", scene =>
        {
            var root = new GameObject(scene, "Mysterious Gift");
            root.Transform.LocalScale = new Vector3(GiftScale);
            var gift = root.AddComponent<MysteriousGift>();
            gift.coinPrefab = coins.Template;

            var ball = new GameObject(scene, "Ball", root.Transform);
            Mesh(ball, sphere, violet);
            var r1 = new GameObject(scene, "Ribbon", ball.Transform);
            r1.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
            Mesh(r1, band, gold);
            var r2 = new GameObject(scene, "Ribbon Across", ball.Transform);
            r2.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            Mesh(r2, band, gold);
            foreach (float side in new[] { -1f, 1f })
            {
                var bowLoop = new GameObject(scene, side < 0f ? "Bow Left" : "Bow Right", ball.Transform);
                bowLoop.Transform.LocalPosition = new Vector3(side * 1.5f, 6.5f, 0f);
                bowLoop.Transform.LocalRotation = MathUtil.Euler(0f, 0f, side * -30f);
                bowLoop.Transform.LocalScale = new Vector3(1.8f, 0.9f, 0.9f);
                Mesh(bowLoop, loop, gold);
            }
            var knot = new GameObject(scene, "Knot", ball.Transform);
            knot.Transform.LocalPosition = new Vector3(0f, 6.3f, 0f);
            knot.Transform.LocalScale = new Vector3(0.9f);
            Mesh(knot, loop, gold);
            gift.ball = ball.Transform;

            var ring = new GameObject(scene, "Circle", root.Transform);
            ring.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
            ring.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            Mesh(ring, ringMesh, ringMaterial);
            gift.circle = ring.Transform;

            var blur = new GameObject(scene, "Blur", root.Transform);
            blur.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            var glow = blur.AddComponent<SpriteRenderer>();
            glow.Sprite = glowTexture;
            glow.Size = new Vector2(22f, 22f);
            glow.Color = new Color(0.75f, 0.55f, 1f, 0.8f);
            gift.blur = glow;
            var shineObject = new GameObject(scene, "Shine", root.Transform);
            shineObject.Transform.LocalPosition = new Vector3(-2f, 2.2f, -6.2f);
            var shine = shineObject.AddComponent<SpriteRenderer>();
            shine.Sprite = glowTexture;
            shine.Size = new Vector2(4f, 3f);
            shine.Color = new Color(1f, 1f, 1f, 0.55f);
            gift.shine = shine;

            gift.startParticle = Sparkles(scene, root.Transform, star, looping: true);
            gift.boomParticle = Sparkles(scene, root.Transform, star, looping: false);

            var yellowBack = new GameObject(scene, "Yellow Back", root.Transform);
            yellowBack.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
            yellowBack.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
            Mesh(yellowBack, back, yellow);
            gift.yellowBack = yellowBack;

            var lines = new GameObject(scene, "Lines", root.Transform);
            // Behind the backdrop and drawn twice as long as their heights say: a golden sunburst
            // reaching out past the yellow disc onto the screen's own colours.
            lines.Transform.LocalPosition = new Vector3(0f, 0f, 3.5f);
            lines.Transform.LocalScale = new Vector3(RayStretch);
            for (int i = 0; i < 8; i++)
            {
                var ray = new GameObject(scene, "Ray " + (i + 1), lines.Transform);
                ray.Transform.LocalRotation = MathUtil.Euler(0f, 0f, i * 22.5f);
                var sprite = ray.AddComponent<SpriteRenderer>();
                sprite.Sprite = rayTexture;
                sprite.Size = new Vector2(1.6f, 0f);
                sprite.Color = RayColor;
                gift.lines.Add(sprite);
            }
            gift.linesParent = lines.Transform;

            var coinParent = new GameObject(scene, "Coin Parent", root.Transform);
            coinParent.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
            gift.coinParent = coinParent.Transform;

            var price = new GameObject(scene, "Price", root.Transform);
            price.Transform.LocalPosition = new Vector3(0f, 0f, -7f);
            var text = price.AddComponent<TextMesh>();
            text.CharacterSize = 5f;
            text.Color = LevelBarsBuilder.Ink;
            gift.price = text;
            return root;
        });
    }

    private static void Mesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static ParticleSystem Sparkles(Scene scene, Transform parent, Material star, bool looping)
    {
        var go = new GameObject(scene, looping ? "Start Particle" : "Boom Particle", parent);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = looping;
        ps.Looping = looping;
        ps.Duration = 1f;
        ps.RateOverTime = looping ? 8f : 0f;
        if (!looping) ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.StartLifetime = new FloatRange(0.8f, 1.4f);
        ps.StartSpeed = looping ? new FloatRange(0.5f, 1.2f) : new FloatRange(5f, 9f);
        ps.StartSize = new FloatRange(0.3f, 0.7f);
        ps.StartColor = ParticleStartColor.RandomFrom(Gradient.Evenly(Color.FromHex("#B07CFF"), Color.FromHex("#FF7CE5"), Color.FromHex("#FFE27A")));
        ps.EndSizeMultiplier = 0f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = looping ? 3.6f : 2f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = star;
        return ps;
    }
}
