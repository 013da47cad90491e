using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the bonus panel of a bonus level's end and hands its parts to the menu. The buttons
/// layer, on a canvas of its own over the level screens: the "BONUS LEVEL" title, the green video
/// button (the video icon, "GET" and the multiplier in a gold badge) and the quieter plain claim
/// under it. The 3D layer, kept on the screen's coin area by a <see cref="ScreenAnchor"/>: the
/// place of the coin group (a pyramid of <see cref="CoinCount"/> coins of the panel's own kind),
/// the panel's glow and sparkles behind the coins, and, on a canvas that shows with the layer, the
/// amount the video pays on a white pill that scales in and out.
/// </summary>
public static class BonusPanelBuilder
{
    public const string TitleText = "BONUS LEVEL";
    public const string VideoText = "GET";
    public const string Claim40Text = "CLAIM 40";

    /// <summary>Over the level screens (10), under the coin counter (30) and the dialogs.</summary>
    public const int SortOrder = 20;

    /// <summary>The amount's canvas, just under the buttons'.</summary>
    public const int AmountSortOrder = SortOrder - 1;

    /// <summary>For the bot: the video offer, then (tried without a video) the plain claim beside it.</summary>
    public const int VideoPriority = 12, Claim40Priority = 10;

    /// <summary>The coins of the panel's group, in rows from the bottom up.</summary>
    public static readonly int[] CoinRows = [5, 4, 3];

    /// <summary>All the coins of the group.</summary>
    public static int CoinCount => CoinRows.Sum();

    /// <summary>Between coins across a row and between rows, in the group's units (a coin is 1.4 across).</summary>
    public const float CoinSpacing = 1.6f, RowSpacing = 1.4f;

    /// <summary>
    /// Where the panel's parts stand, their middles in canvas units up from the bottom of the view:
    /// as designed on the full canvas, and lower and closer together on the shortest one (the
    /// largest UI scale), so the coins' area over them keeps room; in between, in proportion.
    /// </summary>
    public static readonly Stand Claim = new(390f, 80f), Video = new(590f, 240f), Amount = new(800f, 418f);

    /// <summary>The video button's height, and the amount's pill's.</summary>
    public const float VideoHeight = 170f, AmountHeight = 150f;

    /// <summary>The coins' area as built (width and height), how far under the top of the view its top is, and the room kept over the amount.</summary>
    public const float AreaWidth = 860f, AreaHeight = 440f, AreaTop = 560f, AreaGap = 20f;

    /// <summary>
    /// A height up the view that goes from <paramref name="Designed"/> on the designed canvas to
    /// <paramref name="Shortest"/> on the shortest one: a share of the view's height (the anchor) plus a foot.
    /// </summary>
    public readonly record struct Stand(float Designed, float Shortest)
    {
        private const float Tall = 1920f, Short = 1280f;

        public float Rise => (Designed - Shortest) / (Tall - Short);

        public float Foot => Designed - Rise * Tall;

        /// <summary>Places <paramref name="rect"/>'s middle at this height, centred across.</summary>
        public void Place(RectTransform rect)
        {
            rect.SetAnchors(new Vector2(0.5f, Rise));
            rect.AnchoredPosition = new Vector2(0f, Foot);
        }
    }

    /// <summary>How far in front of the main camera the 3D layer stands, in world units.</summary>
    public const float LayerDepth = 10f;

    /// <summary>Canvas units one unit of the 3D layer spans on screen.</summary>
    public const float CanvasUnitsPerUnit = 95f;

    public static readonly Color BadgeGold = Color.FromHex("#FFC93C");
    public static readonly Color BadgeEdge = Color.FromHex("#D9981B");
    public static readonly Color ClaimFace = new(1f, 1f, 1f, 0.92f);

    private static Color Ink => LevelBarsBuilder.Ink;
    private static Color Muted => LevelBarsBuilder.Muted;

    public static void Compose(Scene scene, MenuManager menu, CoinModel? coins)
    {
        var root = Canvas(scene, "Bonus Panel Canvas", UiLayer.Screens, SortOrder);
        // The coins' area hangs under the title and reaches down to just over the video button:
        // as built on the designed canvas, lower (its coins smaller) where the view is short.
        var area = Place(scene, root, "Bonus Coins Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(AreaWidth, AreaHeight));
        area.AnchorMin = new Vector2(0.5f, Amount.Rise);
        area.AnchorMax = new Vector2(0.5f, 1f);
        area.Pivot = new Vector2(0.5f, 1f);
        area.AnchoredPosition = new Vector2(0f, -AreaTop);
        area.SizeDelta = new Vector2(AreaWidth, -AreaTop - (Amount.Foot + AmountHeight / 2f + AreaGap));
        area.MaxSize = new Vector2(0f, AreaHeight);
        ComposeButtons(scene, root, menu);
        Compose3D(scene, area, menu, coins);
    }

    // ---- the buttons layer ----

    private static void ComposeButtons(Scene scene, RectTransform root, MenuManager menu)
    {
        var panel = Stretched(scene, root, "Bonus Level Panel");
        menu.bonusLevelPanel = panel.GameObject;

        // Under the letters strip of the coming word and the coin counter.
        var title = Place(scene, panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(600f, 120f));
        var titleShadow = Stretched(scene, title, "Shadow", -24f);
        titleShadow.AnchoredPosition = new Vector2(0f, -8f);
        Sliced(titleShadow, UiSprites.SoftRect(64f, 24f), GameUi.CardShadow);
        Sliced(Stretched(scene, title, "Face"), UiSprites.RoundedRect(64f), Color.White);
        Picture(Place(scene, title, "Star Left", new Vector2(0f, 0.5f), new Vector2(62f, 2f), new Vector2(52f, 52f)), UiSprites.Star(), BadgeGold);
        Picture(Place(scene, title, "Star Right", new Vector2(1f, 0.5f), new Vector2(-62f, 2f), new Vector2(52f, 52f)), UiSprites.Star(), BadgeGold);
        var caption = Label(scene, title, "Label", TitleText, 58f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(420f, 100f));
        caption.LetterSpacing = 3f;
        caption.ShrinkToFit = true;

        var offer = ComposeVideoButton(scene, panel, menu);
        ComposeClaim40(scene, panel, menu, offer);
    }

    /// <summary>The video button: the video icon, "GET" and the multiplier badge on the green face.</summary>
    private static BotTarget ComposeVideoButton(Scene scene, RectTransform panel, MenuManager menu)
    {
        var rect = Place(scene, panel, "Get Coin Button", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640f, VideoHeight));
        Video.Place(rect);
        var face = Sliced(rect, UiSprites.RoundedRect(64f), MenuScreensBuilder.PlayColor, raycast: true);
        var edge = face.AddComponent<Shadow>();
        edge.EffectColor = MenuScreensBuilder.PlayEdge;
        edge.EffectDistance = new Vector2(0f, -14f);

        Picture(Place(scene, rect, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-196f, 4f), new Vector2(96f, 96f)), UiSprites.Icon(UiIcon.Video), Color.White);
        var label = Label(scene, rect, "Label", VideoText, 80f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(-30f, 6f), new Vector2(200f, 130f));
        label.LetterSpacing = 4f;
        label.AddComponent<Shadow>().EffectColor = new Color(0.08f, 0.42f, 0.2f, 0.55f);

        var badge = Place(scene, rect, "Multiplier Badge", new Vector2(0.5f, 0.5f), new Vector2(170f, 4f), new Vector2(170f, 116f));
        var badgeFace = Sliced(badge, UiSprites.RoundedRect(50f), BadgeGold);
        var badgeEdge = badgeFace.AddComponent<Shadow>();
        badgeEdge.EffectColor = BadgeEdge;
        badgeEdge.EffectDistance = new Vector2(0f, -8f);
        var x = Label(scene, badge, "Button X Text", "X3", 70f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(160f, 110f));
        x.ShrinkToFit = true;
        menu.buttonXText = x;

        var button = GameUi.MakeButton(rect, menu.GetCoinButton);
        button.TargetGraphic = face;
        var target = rect.AddComponent<BotTarget>();
        target.priority = VideoPriority;
        target.kind = BotTargetKind.VideoOffer;
        target.When = () => menu.BonusPanelOpen;
        return target;
    }

    /// <summary>The plain claim: a white pill with dark words, quieter than the video button.</summary>
    private static void ComposeClaim40(Scene scene, RectTransform panel, MenuManager menu, BotTarget offer)
    {
        var rect = Place(scene, panel, "Claim 40 Button", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(460f, 106f));
        Claim.Place(rect);
        var shadow = Stretched(scene, rect, "Shadow", -18f);
        shadow.AnchoredPosition = new Vector2(0f, -6f);
        Sliced(shadow, UiSprites.SoftRect(58f, 18f), new Color(0.05f, 0.06f, 0.2f, 0.22f));
        var face = Sliced(Stretched(scene, rect, "Face"), UiSprites.RoundedRect(58f), ClaimFace, raycast: true);
        Picture(Place(scene, rect, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-140f, 2f), new Vector2(64f, 64f)), UiSprites.Coin(), BadgeGold);
        var label = Label(scene, rect, "Label", Claim40Text, 52f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(44f, 3f), new Vector2(290f, 90f));
        label.LetterSpacing = 3f;

        var button = GameUi.MakeButton(rect, menu.Claim40);
        button.TargetGraphic = face;
        menu.claim40Button = rect.GameObject;
        var target = rect.AddComponent<BotTarget>();
        target.priority = Claim40Priority;
        target.kind = BotTargetKind.PlainChoice;
        target.offer = offer;
        target.When = () => menu.BonusPanelOpen;
    }

    // ---- the 3D layer ----

    private static void Compose3D(Scene scene, RectTransform area, MenuManager menu, CoinModel? coins)
    {
        var anchorObject = new GameObject(scene, "Bonus Level Panel 3D Anchor");
        var anchor = anchorObject.AddComponent<ScreenAnchor>();
        anchor.area = area;
        anchor.depth = LayerDepth;
        anchor.canvasUnitsPerUnit = CanvasUnitsPerUnit;
        anchor.builtHeight = AreaHeight;

        var layer = new GameObject(scene, "Bonus Level Panel 3D", anchorObject.Transform);
        menu.bonusLevelPanel3D = layer;
        menu.bonusCoinsParent = new GameObject(scene, "Bonus Coins Parent", layer.Transform).Transform;
        if (coins is null) Log.Error("The bonus panel has no coin model; it shows no coins.");
        else menu.bonusLevelCoinsPrefab = CoinGroup(coins);

        menu.bonusPanelParticles.Add(Glow(scene, layer.Transform));
        menu.bonusPanelParticles.Add(Sparkles(scene, layer.Transform));

        // The amount, on a canvas that shows and hides with the 3D layer.
        var amountCanvas = new GameObject(scene, "Bonus Amount Canvas", layer.Transform);
        var canvasRect = amountCanvas.AddComponent<RectTransform>();
        var amountLayer = amountCanvas.AddComponent<Canvas>();
        amountLayer.Layer = UiLayer.Screens;
        amountLayer.SortOrder = AmountSortOrder;
        var pill = Place(scene, canvasRect, "Bonus Panel Anim Part", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, AmountHeight));
        Amount.Place(pill);
        var pillShadow = Stretched(scene, pill, "Shadow", -26f);
        pillShadow.AnchoredPosition = new Vector2(0f, -8f);
        Sliced(pillShadow, UiSprites.SoftRect(80f, 26f), GameUi.CardShadow);
        Sliced(Stretched(scene, pill, "Face"), UiSprites.RoundedRect(80f), Color.White);
        var coinEdge = Place(scene, pill, "Coin Edge", new Vector2(0f, 0.5f), new Vector2(108f, -4f), new Vector2(104f, 104f));
        Picture(coinEdge, UiSprites.Disc(), BadgeEdge);
        Picture(Place(scene, pill, "Coin", new Vector2(0f, 0.5f), new Vector2(108f, 2f), new Vector2(104f, 104f)), UiSprites.Coin(), BadgeGold);
        var amount = Label(scene, pill, "Coin Multiplyed Text", "120", 104f, Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(54f, 4f), new Vector2(330f, 140f));
        amount.ShrinkToFit = true;
        menu.coinMultiplyedText = amount;
        menu.bonusPanelAnimPart = pill.Transform;
    }

    /// <summary>
    /// The panel's coin group: a pyramid of panel coins facing the viewer, with no shadows (nothing
    /// lies under them) and the sparkles of a coin near the camera.
    /// </summary>
    private static Template CoinGroup(CoinModel coins) => new("Bonus Level Coins", scene =>
    {
        var root = new GameObject(scene, "Bonus Level Coins");
        float y = -(CoinRows.Length - 1) * RowSpacing * 0.5f - CoinModel.Lift;
        for (int row = 0; row < CoinRows.Length; row++, y += RowSpacing)
        {
            int n = CoinRows[row];
            for (int i = 0; i < n; i++)
            {
                var go = scene.Instantiate(coins.Template, root.Transform);
                // Rows further up stand a little further back, so the pile reads as a heap.
                go.Transform.LocalPosition = new Vector3((i - (n - 1) * 0.5f) * CoinSpacing, y, row * 0.3f);
                if (go.GetComponent<Coin>() is not { } coin) continue;
                coin.forPanel = true;
                coin.particlePrefab = coins.NearBurst;
                coin.shadow?.SetActive(false);
            }
        }
        return root;
    });

    /// <summary>A warm glow behind the coins: a few large soft golden lights swelling and fading.</summary>
    private static ParticleSystem Glow(Scene scene, Transform layer)
    {
        var go = new GameObject(scene, "Bonus Panel Glow", layer);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = 4f;
        ps.StartLifetime = new FloatRange(1.6f, 2.4f);
        ps.StartSpeed = 0f;
        ps.StartSize = new FloatRange(3.5f, 5.5f);
        ps.StartColor = ParticleStartColor.Between(new Color(1f, 0.86f, 0.35f, 0.5f), new Color(1f, 0.98f, 0.85f, 0.6f));
        ps.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.4f), new GradientAlphaKey(0f, 1f)]);
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 2.5f;
        ps.SimulationSpace = SimulationSpace.Local;
        return ps;
    }

    /// <summary>Gold and white stars twinkling up through the pile.</summary>
    private static ParticleSystem Sparkles(Scene scene, Transform layer)
    {
        var go = new GameObject(scene, "Bonus Panel Sparkles", layer);
        go.Transform.LocalPosition = new Vector3(0f, -1f, -0.8f);
        // The box emits along its forward: turned so that forward is the screen's up.
        go.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 1f;
        ps.RateOverTime = 9f;
        ps.StartLifetime = new FloatRange(1.2f, 2f);
        ps.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.StartSize = new FloatRange(0.3f, 0.6f);
        ps.StartColor = ParticleStartColor.RandomFrom(Gradient.Evenly(Color.FromHex("#FFB020"), Color.FromHex("#FFE27A"), Color.White));
        ps.EndSizeMultiplier = 0.2f;
        ps.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        ps.Shape.Type = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(9f, 0.5f, 4f);
        ps.SimulationSpace = SimulationSpace.Local;
        ps.Material = new Material(ShaderNames.Particle, "Bonus panel sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        return ps;
    }
}
