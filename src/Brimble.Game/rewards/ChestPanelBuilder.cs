using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the chest screen from its table and hands it to the <see cref="ChestManager"/>. The 2D
/// panel, on a screen canvas: the best prize on a white card at the top ("BEST PRIZE" and the
/// first locked chest-only skin's icon, or a coin and the last coin value), the keys on a white
/// pill under it, and at the foot the green more-keys button (a video for another set) and the
/// quieter close button. The 3D scene stands where the platform stood, turned to face the main
/// camera: the chests in rows of three, each a generated wooden chest with gold bands and a "?"
/// on its front, with its hidden backdrop, light rays, burst and the parent of its thrown coins.
/// </summary>
public static class ChestPanelBuilder
{
    public const string BestPrizeText = "BEST PRIZE";
    public const string MoreKeysText = "MORE KEYS";

    /// <summary>Over the level-complete screen and the start screen, under the pop-ups.</summary>
    public const int SortOrder = 16;

    /// <summary>For the bot: the chests while keys are left, the video offer, then its plain choice (the close).</summary>
    public const int ChestPriority = 30, MorePriority = 24, ClosePriority = 20;

    /// <summary>Between the chests' middles across and down, in the scene's units.</summary>
    public const float ColumnSpacing = 4.1f, RowSpacing = 3.7f;

    public const int Columns = 3;

    /// <summary>A key's ring at rest, round its slot, in canvas units.</summary>
    public const float KeyRingRest = 100f;

    /// <summary>How far below the view's middle the rows stand, in the scene's units.</summary>
    public const float RowsDrop = 0.6f;

    public static readonly Color Wood = Color.FromHex("#B8672E");
    public static readonly Color WoodDark = Color.FromHex("#8E4A1E");
    public static readonly Color Band = Color.FromHex("#FFC93C");
    /// <summary>The backdrop of a chest opened for coins: deep enough that its white amount reads at 4.5:1.</summary>
    public static readonly Color CoinBack = Color.FromHex("#1A6DD6");
    public static readonly Color SkinBack = Color.FromHex("#2D3142");

    private static Color Ink => LevelBarsBuilder.Ink;

    public static ChestManager Compose(Scene scene, ChestTableDefinition table, CoinModel coins, Camera mainCamera, Transform platform)
    {
        var manager = new GameObject(scene, "Chest Manager").AddComponent<ChestManager>();
        manager.coinsCountList = new List<int>(table.coinsCountList);
        manager.coinsPercentList1 = new List<int>(table.coinsPercentList1);
        manager.coinsPercentList2 = new List<int>(table.coinsPercentList2);
        manager.panelOpenDuration = table.panelOpenDuration;
        manager.camera = mainCamera;
        manager.platformTransform = platform;

        var root = Canvas(scene, "Chest Canvas", UiLayer.Screens, SortOrder);
        var panel = Stretched(scene, root, "Chest Panel");
        manager.chestPanel = panel.AddComponent<CanvasGroup>();
        // The keys first: their rings swell under the best prize's card, not over it.
        ComposeKeys(scene, panel, manager, table.keyCount);
        ComposeBestPrize(scene, panel, manager);
        ComposeButtons(scene, panel, manager);
        Compose3D(scene, table, manager, coins, mainCamera);
        return manager;
    }

    // ---- the 2D panel ----

    private static void ComposeBestPrize(Scene scene, RectTransform panel, ChestManager manager)
    {
        var card = GameUi.Card(scene, panel, "Best Prize", Vector2.Zero, new Vector2(560f, 150f), 10f, UiSprites.SoftRect(64f, 24f), faceTakesPointer: false);
        GameUi.HangPrizeCard(card);
        var label = Label(scene, card, "Label", BestPrizeText, 44f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(160f, 2f), new Vector2(280f, 80f));
        label.LetterSpacing = 2f;
        label.ShrinkToFit = true;

        var icon = Place(scene, card, "Best Reward Image", new Vector2(1f, 0.5f), new Vector2(-120f, 0f), new Vector2(120f, 120f));
        manager.bestRewardImage = Picture(icon, UiSprites.Disc(), DailyBonusBuilder.SkinIconFallback, preserveAspect: true);
        var won = Place(scene, card, "Best Reward Won", new Vector2(1f, 0.5f), new Vector2(-72f, -36f), new Vector2(56f, 56f));
        Picture(won, UiSprites.Disc(), DailyBonusBuilder.PassedColor);
        Picture(Place(scene, won, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(38f, 38f)), UiSprites.Icon(UiIcon.Done), Color.White);
        won.GameObject.SetActive(false);
        manager.bestRewardWon = won.GameObject;

        var back = Place(scene, card, "Best Reward Text Back", new Vector2(1f, 0.5f), new Vector2(-130f, 0f), new Vector2(220f, 110f));
        Picture(Place(scene, back, "Coin", new Vector2(0f, 0.5f), new Vector2(34f, 2f), new Vector2(64f, 64f)), UiSprites.Coin(), LevelBarsBuilder.Gold);
        var amount = Label(scene, back, "Best Reward Text", "", 56f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(140f, 4f), new Vector2(150f, 90f));
        amount.Alignment = TextAlignment.Left;
        amount.ShrinkToFit = true;
        manager.bestRewardText = amount;
        manager.bestRewardTextBack = back.GameObject;
    }

    private static void ComposeKeys(Scene scene, RectTransform panel, ChestManager manager, int count)
    {
        const float step = 120f;
        var pill = Place(scene, panel, "Keys", new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(step * count + 60f, 130f));
        Sliced(pill, UiSprites.RoundedRect(64f), new Color(1f, 1f, 1f, 0.92f));
        for (int i = 0; i < count; i++)
        {
            var slot = Place(scene, pill, "Key " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - (count - 1) / 2f) * step, 0f), new Vector2(100f, 100f));
            Picture(slot, UiSprites.Disc(), LevelBarsBuilder.Slot);
            var key = slot.AddComponent<Key>();
            var icon = Place(scene, slot, "Circle 1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
            Picture(icon, UiSprites.Icon(UiIcon.Key), LevelBarsBuilder.GoldEdge);
            key.circle1 = icon.GameObject;
            var ring = Place(scene, slot, "Circle 2 Anim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KeyRingRest));
            Picture(ring, UiSprites.Ring(128f, 10f), LevelBarsBuilder.Gold);
            key.circle2Anim = ring;
            key.ringRest = KeyRingRest;
            manager.keys.Add(key);
        }
    }

    private static void ComposeButtons(Scene scene, RectTransform panel, ChestManager manager)
    {
        var more = GameUi.RewardButton(scene, panel, "More Keys Button", MoreKeysText, new Vector2(0f, 420f), new Vector2(600f, 160f), 60f, video: true, manager.OnGetMoreButton, out _);
        manager.moreButton = more.AddComponent<CanvasGroup>();
        var offer = more.AddComponent<BotTarget>();
        offer.priority = MorePriority;
        offer.kind = BotTargetKind.VideoOffer;
        offer.When = () => manager.PanelShowing && manager.moreButtonPressedCount == 0;

        var close = GameUi.QuietButton(scene, panel, "No Thanks Button", ChestManager.LoseItText, 230f, manager.ClosePanel, out var closeLabel);
        manager.noThanksButton = closeLabel;
        var plain = close.AddComponent<BotTarget>();
        plain.priority = ClosePriority;
        plain.kind = BotTargetKind.PlainChoice;
        plain.offer = offer;
        plain.tourStep = BotTour.ChestClose;
        plain.When = () => manager.PanelShowing && !manager.KeysLeft && closeLabel.Color.A > 0.5f;
    }

    // ---- the 3D scene ----

    private static void Compose3D(Scene scene, ChestTableDefinition table, ChestManager manager, CoinModel coins, Camera mainCamera)
    {
        var stage = new GameObject(scene, "Chest Panel 3D");
        stage.Transform.Position = new Vector3(0f, 0f, ChestManager.PanelAwayDepth);
        // Turned like the main camera, so the rows face the player: local +Z looks away, −Z at the viewer.
        stage.Transform.Rotation = mainCamera.Transform.Rotation;
        manager.chestPanel3D = stage.Transform;

        var parts = new ChestParts();
        int count = table.chestCount;
        int rows = (count + Columns - 1) / Columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / Columns, column = i % Columns;
            int inRow = Math.Min(Columns, count - row * Columns);
            var at = new Vector3((column - (inRow - 1) / 2f) * ColumnSpacing, ((rows - 1) / 2f - row) * RowSpacing - RowsDrop, 0f);
            var chest = ComposeChest(scene, stage.Transform, i, at, parts, coins, table);
            manager.chests.Add(chest);
            var target = chest.AddComponent<BotTarget>();
            target.priority = ChestPriority;
            target.camera = mainCamera;
            target.When = () => manager.PanelShowing && manager.KeysLeft && !chest.Opened;
        }
        stage.SetActive(false);
    }

    private static Chest ComposeChest(Scene scene, Transform stage, int index, Vector3 at, ChestParts parts, CoinModel coins, ChestTableDefinition table)
    {
        // The chest's place in the row; the chest itself wobbles and moves back under it.
        var slot = new GameObject(scene, "Chest Slot " + (index + 1), stage);
        slot.Transform.LocalPosition = at;
        var go = new GameObject(scene, "Chest " + (index + 1), slot.Transform);
        var hit = go.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Size = new Vector3(2.8f, 2.6f, 2f);
        var chest = go.AddComponent<Chest>();
        chest.rotateAngelRange = table.rotateAngelRange;
        chest.animDurationRange = table.animDurationRange;
        chest.coinPrefab = coins.Template;
        chest.blueMaterial = parts.CoinBack;
        chest.blackMaterial = parts.SkinBack;

        var mesh = new GameObject(scene, "Mesh", go.Transform);
        Part(scene, mesh.Transform, "Body", parts.Body, parts.Wood, new Vector3(0f, -0.35f, 0f));
        Part(scene, mesh.Transform, "Lid", parts.Lid, parts.WoodDark, new Vector3(0f, 0.62f, 0f));
        Part(scene, mesh.Transform, "Band Left", parts.Band, parts.Gold, new Vector3(-0.75f, 0.1f, 0f));
        Part(scene, mesh.Transform, "Band Right", parts.Band, parts.Gold, new Vector3(0.75f, 0.1f, 0f));
        Part(scene, mesh.Transform, "Lock", parts.Lock, parts.Gold, new Vector3(0f, 0.3f, -0.82f));
        chest.mesh = mesh;

        var text = new GameObject(scene, "Text", go.Transform);
        text.Transform.LocalPosition = Chest.ClosedTextAt;
        var label = text.AddComponent<TextMesh>();
        label.Text = Chest.ClosedText;
        label.CharacterSize = Chest.ClosedFontSize * Chest.FontUnit;
        label.Color = Color.White;
        chest.text = label;

        var back = new GameObject(scene, "Blue Back", go.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 0f, 0.4f);
        back.Transform.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        back.AddComponent<MeshFilter>().Mesh = parts.Backdrop;
        back.AddComponent<MeshRenderer>().SharedMaterial = parts.CoinBack;
        back.SetActive(false);
        chest.blueBack = back;

        var lines = new GameObject(scene, "Lines", go.Transform);
        lines.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        lines.Transform.LocalScale = new Vector3(3f);
        for (int r = 0; r < RayCount; r++)
        {
            var ray = new GameObject(scene, "Ray " + (r + 1), lines.Transform);
            ray.Transform.LocalRotation = MathUtil.Euler(0f, 0f, r * 180f / RayCount);
            var sprite = ray.AddComponent<SpriteRenderer>();
            sprite.Sprite = parts.RayTexture;
            sprite.Size = new Vector2(RayWidth, 0f);
            sprite.Color = CoinBack;
            chest.lines.Add(sprite);
        }
        chest.linesParent = lines.Transform;

        chest.particle = Burst(scene, go.Transform, parts);
        var coinParent = new GameObject(scene, "Coin Parent", go.Transform);
        coinParent.Transform.LocalPosition = new Vector3(0f, 0f, -0.6f);
        chest.coinParent = coinParent.Transform;
        return chest;
    }

    /// <summary>Bars through the middle, each two rays: six make twelve.</summary>
    public const int RayCount = 6;

    public const float RayWidth = 0.28f;

    private static void Part(Scene scene, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(scene, name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>The opening's burst: stars flying out, and its child, a soft flash.</summary>
    private static ParticleSystem Burst(Scene scene, Transform chest, ChestParts parts)
    {
        var go = new GameObject(scene, "Particle", chest);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(3f, 6f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.StartColor = ParticleStartColor.Between(CoinBack, Color.White);
        ps.EndSizeMultiplier = 0f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.6f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = parts.StarMaterial;

        var flash = new GameObject(scene, "Flash", go.Transform);
        var glow = flash.AddComponent<ParticleSystem>();
        glow.PlayOnAwake = false;
        glow.Looping = false;
        glow.Duration = 0.6f;
        glow.RateOverTime = 0f;
        glow.Bursts.Add(new ParticleBurst(0f, 3));
        glow.StartLifetime = new FloatRange(0.4f, 0.6f);
        glow.StartSpeed = 0f;
        glow.StartSize = new FloatRange(3.5f, 4.5f);
        glow.StartColor = ParticleStartColor.Between(CoinBack, Color.White);
        glow.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)], [new GradientAlphaKey(0.8f, 0f), new GradientAlphaKey(0f, 1f)]);
        glow.SimulationSpace = SimulationSpace.Local;
        return ps;
    }

    /// <summary>The meshes, materials and textures every chest shares.</summary>
    private sealed class ChestParts
    {
        public readonly Mesh Body = Primitives.Box(2.4f, 1.3f, 1.6f);
        public readonly Mesh Lid = Primitives.Box(2.5f, 0.7f, 1.7f);
        public readonly Mesh Band = Primitives.Box(0.26f, 2.05f, 1.74f);
        public readonly Mesh Lock = Primitives.Box(0.5f, 0.55f, 0.16f);
        public readonly Mesh Backdrop = Primitives.Disc(1.75f, 40);
        public readonly Material Wood = new(ShaderNames.Lit, "Chest wood") { Color = ChestPanelBuilder.Wood };
        public readonly Material WoodDark = new(ShaderNames.Lit, "Chest lid") { Color = ChestPanelBuilder.WoodDark };
        public readonly Material Gold = new(ShaderNames.Lit, "Chest gold") { Color = ChestPanelBuilder.Band };
        public readonly Material CoinBack = new(ShaderNames.Unlit, "Chest coin back") { Color = ChestPanelBuilder.CoinBack };
        public readonly Material SkinBack = new(ShaderNames.Unlit, "Chest skin back") { Color = ChestPanelBuilder.SkinBack };
        public readonly Material StarMaterial = new(ShaderNames.Particle, "Chest sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        public readonly Texture2D RayTexture = RayBeam();
    }

    /// <summary>A light ray: a soft bar, brightest along its middle line and fading to both ends.</summary>
    private static Texture2D RayBeam()
    {
        const int w = 16, h = 128;
        var t = new Texture2D(w, h, "Chest ray");
        for (int y = 0; y < h; y++)
        {
            float along = 1f - MathF.Abs((y + 0.5f) / h * 2f - 1f);
            for (int x = 0; x < w; x++)
            {
                float across = 1f - MathF.Abs((x + 0.5f) / w * 2f - 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, across * across * MathF.Sqrt(along) * 0.85f));
            }
        }
        return t;
    }
}
