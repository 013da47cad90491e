using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Assets;
using Brimble.Engine.Physics;
using Brimble.Engine.Rendering;
using Brimble.Engine.Services;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;

namespace Brimble.Game;

/// <summary>
/// Composes the game's scene in code from the data under assets/ (scene.json names the values
/// and the assets). The layout:
/// <list type="bullet">
/// <item>the main camera (perspective, tagged "MainCamera"), above and in front of the platform
/// looking at the origin, so that world +X is to the right of the picture and +Z away from the
/// player; it draws every layer but the paint layer, and carries the zoom
/// (<see cref="MainCameraScript"/>);</item>
/// <item>the paint camera (orthographic, straight above the origin looking down), which draws
/// only the paint layer into the paint texture and never clears it, so the paint accumulates;
/// it carries the <see cref="CameraScript"/> that tells the ground's shader where it looks from;</item>
/// <item>a directional light and the ambient light;</item>
/// <item>the background, drawn behind everything with the "Background" material;</item>
/// <item>the managers: level, menu, haptics, skins, special levels (with the letters strip on its
/// own canvas), level-complete screen and colours (with the bonus, done and finish effects and
/// the 3D coin's materials), and the shared reward sparkles;</item>
/// <item>the checkpoints' parent and template (the level manager lays them through the paint
/// camera's view), and the painted percent on screen;</item>
/// <item>the platform controller, whose object carries the platform;</item>
/// <item>the wallet and level rules with the coin counter, and the remote configuration;</item>
/// <item>the level canvas (<see cref="LevelBarsBuilder"/>): the milestone bar and the skip key;
/// the level-complete screen with the level bar, and the sticker (<see cref="LevelCompleteBuilder"/>);</item>
/// <item>the menu's screens (<see cref="MenuScreensBuilder"/>): the start screen, the HUD with the
/// painted percent, the settings panel and the exit dialog; and the bonus panel of a bonus
/// level's end (<see cref="BonusPanelBuilder"/>);</item>
/// <item>the skin catalogue (<see cref="SkinPanelBuilder"/>): its pages of skins in their own 3D
/// scene with its camera and light, the skin panel over the start screen, and the skin offer;</item>
/// <item>the daily bonus (<see cref="DailyBonusBuilder"/>): its day cards from the data;</item>
/// <item>the level packs and their screen (<see cref="LevelPacksBuilder"/>), with the caption a
/// pack shows under the milestone bar while it is played;</item>
/// <item>the gallery (<see cref="GalleryBuilder"/>): its groups of picture items on their
/// scrolling screen, over the start screen.</item>
/// </list>
/// The consent flow (<see cref="Game.GDPR"/>) makes the first menu start; the rate-us screen sits
/// above the game, and the rewarded videos' door, clip and debug screen above everything
/// (<see cref="VideoScreensBuilder"/>).
/// </summary>
public sealed class GameScene
{
    public const string SceneAsset = "scene";

    /// <summary>One checkpoint: an invisible trigger box of side 1, scaled by the level manager to the checkpoint size across.</summary>
    public static readonly Template CheckPointTemplate = new("CheckPoint", scene =>
    {
        var go = new GameObject(scene, "CheckPoint") { Layer = Layers.Default };
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent<CheckPointController>();
        return go;
    });

    private GameScene(GameContext context, SceneDefinition definition)
    {
        Context = context;
        Definition = definition;
    }

    public GameContext Context { get; }
    public Scene Scene => Context.Scene;
    public SceneDefinition Definition { get; }
    public Camera MainCamera { get; private set; } = null!;
    public Camera PaintCamera { get; private set; } = null!;
    public RenderTexture PaintTexture { get; private set; } = null!;

    /// <summary>Fills the gaps in the paint when a round ends.</summary>
    public PaintFill PaintFill { get; private set; } = null!;
    public MeshRenderer Background { get; private set; } = null!;
    public ColorManager ColorManager { get; private set; } = null!;
    public PlatformController PlatformController { get; private set; } = null!;
    public MenuManager MenuManager { get; private set; } = null!;
    public LevelManager LevelManager { get; private set; } = null!;
    public SkinManager SkinManager { get; private set; } = null!;
    public HapticManager HapticManager { get; private set; } = null!;
    public LettersController LettersController { get; private set; } = null!;
    public MainCameraScript MainCameraScript { get; private set; } = null!;
    public LevelCompletePanel LevelCompletePanel { get; private set; } = null!;
    public LevelBar LevelBar => LevelCompletePanel.levelBar!;
    public GameController GameController { get; private set; } = null!;
    public FirebaseController FirebaseController { get; private set; } = null!;
    public GDPR GDPR { get; private set; } = null!;
    public RateusController RateusController { get; private set; } = null!;
    public Analytics Analytics { get; private set; } = null!;
    public AdMobMediation AdMobMediation { get; private set; } = null!;

    /// <summary>The clip the desktop's own video provider plays.</summary>
    public SponsorClip SponsorClip { get; private set; } = null!;

    public VideoDebugScreen VideoDebugScreen { get; private set; } = null!;
    public ButtonParticle ButtonParticle { get; private set; } = null!;
    public LevelPacksPanel LevelPacksPanel { get; private set; } = null!;
    public DailyBonusController DailyBonus { get; private set; } = null!;
    public ChestManager ChestManager { get; private set; } = null!;
    public MysteriousGiftManager MysteriousGift { get; private set; } = null!;

    /// <summary>The keys' and the gamepad's walk over the buttons.</summary>
    public UiFocus Focus { get; private set; } = null!;

    /// <summary>The gallery; null when its data could not be read.</summary>
    public GallaryManager? GallaryManager { get; private set; }

    /// <summary>The 3D coin's meshes, materials and templates.</summary>
    public CoinModel CoinModel { get; private set; } = null!;

    /// <summary>The balls' template; null when the ball definition could not be read (no platform can then be built).</summary>
    public BallFactory? Balls { get; private set; }

    /// <summary>
    /// Builds the scene of <paramref name="context"/> (not begun yet) and makes that game the
    /// running one. A missing or broken scene file or asset is logged and left out; the game
    /// still runs with what could be read.
    /// </summary>
    public static GameScene Build(GameContext context)
    {
        context.MakeCurrent();
        SceneDefinition definition;
        try
        {
            definition = context.Assets.ReadDefinition<SceneDefinition>(SceneAsset);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} The scene starts with its built-in values and no assets.");
            definition = new SceneDefinition();
        }
        var game = new GameScene(context, definition);
        game.Compose();
        return game;
    }

    private void Compose()
    {
        var scene = Scene;
        var assets = Context.Assets;
        var d = Definition;
        // The skins' models take a while to work out: they are built on the thread pool while the rest is composed.
        var skinValues = (d.skinManager ?? new SkinManagerDefinition()).Checked();
        var skinCatalogue = SkinPanelBuilder.ReadCatalogue(assets, skinValues);

        PaintTexture = new RenderTexture(Math.Clamp(d.paintCamera.textureSize, 64, 4096), Math.Clamp(d.paintCamera.textureSize, 64, 4096), depthBuffer: false, name: "Paint");
        Balls = LoadBalls(assets, d.ball);
        RegisterBuilders(assets, PaintTexture, Balls, d.ball);

        var main = new GameObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = d.mainCamera.position;
        main.Transform.LookAt(d.mainCamera.lookAt);
        MainCamera = main.AddComponent<Camera>();
        MainCamera.FieldOfView = d.mainCamera.fieldOfView;
        MainCamera.NearClipPlane = d.mainCamera.nearClipPlane;
        MainCamera.FarClipPlane = d.mainCamera.farClipPlane;
        MainCamera.ClearFlags = CameraClearFlags.Color;
        MainCamera.BackgroundColor = d.mainCamera.backgroundColor;
        MainCamera.CullingMask = Layers.AllButPaint;
        MainCameraScript = main.AddComponent<MainCameraScript>();
        MainCameraScript.fieldOfViewRange = d.mainCamera.fieldOfViewRange;

        var paint = new GameObject(scene, "Paint Camera");
        paint.Transform.Position = new Vector3(0f, d.paintCamera.height, 0f);
        paint.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        PaintCamera = paint.AddComponent<Camera>();
        PaintCamera.Orthographic = true;
        PaintCamera.OrthographicSize = d.paintCamera.orthographicSize;
        PaintCamera.NearClipPlane = 0.1f;
        PaintCamera.FarClipPlane = d.paintCamera.height + 10f;
        PaintCamera.TargetTexture = PaintTexture;
        PaintCamera.ClearFlags = CameraClearFlags.Nothing;
        PaintCamera.CullingMask = Layers.PaintMask;
        PaintCamera.Depth = -1f;
        var cameraScript = paint.AddComponent<CameraScript>();
        cameraScript.projectionCamera = PaintCamera;
        cameraScript.renderTexture = PaintTexture;

        var sun = new GameObject(scene, "Directional Light");
        sun.Transform.EulerAngles = d.light.euler;
        var light = sun.AddComponent<Light>();
        light.Color = d.light.color;
        light.Intensity = d.light.intensity;
        ShaderGlobals.Of(scene).AmbientLight = d.light.ambient;

        var background = new GameObject(scene, "Background");
        Background = background.AddComponent<MeshRenderer>();
        Background.Material = new Material(ShaderNames.Background, "Background") { Color = d.mainCamera.backgroundColor };

        LevelManager = new GameObject(scene, "Level Manager").AddComponent<LevelManager>();
        ComposeCheckPoints(scene, d);
        MenuManager = new GameObject(scene, "Menu Manager").AddComponent<MenuManager>();
        GDPR = ConsentScreenBuilder.Compose(scene, assets);
        RateusController = RateUsScreenBuilder.Compose(scene, assets);
        (AdMobMediation, SponsorClip, VideoDebugScreen) = VideoScreensBuilder.Compose(scene, assets);
        Analytics = new GameObject(scene, "Analytics").AddComponent<Analytics>();
        Analytics.events = Context.EventAnalytics;
        Analytics.FLURRY_API_KEY = ServicesDefinition.Read(assets).analytics.apiKey;
        HapticManager = new GameObject(scene, "Haptic Manager").AddComponent<HapticManager>();
        LettersController = new GameObject(scene, "Letters Controller").AddComponent<LettersController>();
        LettersController.allLetterPacksNames = new List<string>(d.allLetterPacksNames);
        LevelManager._lettersController = LettersController;
        {
            // The letters strip: a row of letter tiles above the play field on a canvas of its
            // own, showing the word of the coming special level. It takes no pointer input.
            var canvasObject = new GameObject(scene, "Letters Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>().Layer = UiLayer.PlayField;
            // The strip's heights are counted from the foot of a band across the top quarter of the
            // view as designed; the band keeps that height at any UI scale, so the strip stays
            // under the title and the counter rather than riding up into them.
            var band = new GameObject(scene, "Letters Band", canvasObject.Transform).AddComponent<RectTransform>();
            band.AnchorMin = new Vector2(0f, 1f);
            band.AnchorMax = Vector2.One;
            band.Pivot = new Vector2(0.5f, 1f);
            band.SizeDelta = new Vector2(0f, Canvas.DefaultReferenceSize.Y * 0.25f);
            var strip = new GameObject(scene, "Letters Strip", band.Transform);
            var stripRect = strip.AddComponent<RectTransform>();
            stripRect.SetAnchors(new Vector2(0.5f, 0f));
            stripRect.SizeDelta = new Vector2(960f, 150f);
            // No wider than the view less a margin, at any UI scale.
            GameUi.Fluid(stripRect, 40f);
            stripRect.AnchoredPosition = new Vector2(0f, LettersController.StripY);
            var stripGroup = strip.AddComponent<CanvasGroup>();
            stripGroup.BlocksRaycasts = false;
            stripGroup.Interactable = false;
            var backing = strip.AddComponent<Image>();
            backing.Sprite = UiSprites.RoundedRect(48f);
            backing.Type = ImageType.Sliced;
            backing.Color = new Color(1f, 1f, 1f, 0.35f);
            backing.RaycastTarget = false;
            var row = new GameObject(scene, "Letters Row", strip.Transform).AddComponent<RectTransform>();
            row.Stretch();
            LettersController.uiLetterParent = strip.Transform;
            LettersController.uiLetterRow = row;
            float size = LettersController.uiLetterSize;
            LettersController.uiLetterPrefab = new Template("Letter Tile", s =>
            {
                var tile = new GameObject(s, "Letter");
                tile.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
                var face = tile.AddComponent<Image>();
                face.Sprite = UiSprites.RoundedRect(28f);
                face.Type = ImageType.Sliced;
                face.RaycastTarget = false;
                var label = new GameObject(s, "Text", tile.Transform);
                label.AddComponent<RectTransform>().Stretch();
                var text = label.AddComponent<Text>();
                text.FontSize = size * 0.7f;
                text.Bold = true;
                text.Color = Color.White;
                text.RaycastTarget = false;
                label.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -4f);
                return tile;
            });
        }

        SkinManager = new GameObject(scene, "Skin Manager").AddComponent<SkinManager>();

        ColorManager = ComposeColors(scene, assets, d);
        ButtonParticle = ButtonParticleBuilder.Compose(scene, d.buttonParticle);
        LevelManager.finishParticle = ColorManager.finishParticles.Count > 0 ? ColorManager.finishParticles[0] : null;
        LevelBarsBuilder.Compose(scene, LevelManager);
        LevelCompletePanel = LevelCompleteBuilder.Compose(scene, ColorManager, MenuManager);
        ComposeWalletAndRemoteConfig(scene, assets, d);

        var platformObject = new GameObject(scene, "Platform Controller");
        PlatformController = platformObject.AddComponent<PlatformController>();
        PlatformController.rotationSpeed = d.rotationSpeed;
        PlatformController.allPlatformsNames = new List<string>(d.allPlatformsNames);
        PlatformController.allBonusPlatformsNames = new List<string>(d.allBonusPlatformsNames);
        PlatformController.mainCamera = main.Transform;
        PlatformController.rendererCamera = PaintCamera;
        PlatformController.renderTexture = PaintTexture;
        PlatformController._levelCompletePanel = LevelCompletePanel;
        PaintFill = platformObject.AddComponent<PaintFill>();
        if (Context.PrebuildPlatforms)
        {
            platformObject.AddComponent<PlatformPrebuild>().paths = d.allPlatformsNames.Concat(d.allBonusPlatformsNames)
                .Select(name => "Platforms/" + name).Distinct().ToList();
        }
        PaintFill.renderTexture = PaintTexture;
        PaintFill.paintCamera = PaintCamera;
        PlatformController.paintFill = PaintFill;
        MenuScreensBuilder.Compose(scene, assets, MenuManager, LevelManager, LevelCompletePanel, MainCamera, d.mainCamera.playFieldSpan, GameController.coinObj?.GetComponent<RectTransform>());
        BonusPanelBuilder.Compose(scene, MenuManager, CoinModel);
        SkinPanelBuilder.Compose(this, skinValues, skinCatalogue);
        DailyBonus = DailyBonusBuilder.Compose(scene, DailyBonusDefinition.Read(assets), MenuManager, PlatformController.Transform, LevelManager.levelBarRect, MainCameraScript);
        ChestManager = ChestPanelBuilder.Compose(scene, ChestTableDefinition.Read(assets), CoinModel, MainCamera, PlatformController.Transform);
        MysteriousGift = MysteriousGiftBuilder.Compose(scene, CoinModel, MainCamera, PlatformController.Transform, MenuManager);
        LevelPacksPanel = LevelPacksBuilder.Compose(scene, assets, d, MenuManager, LevelManager,
            ColorManager.levelsColorPack?.backgroundMaterial.Color ?? Color.FromHex("#F2EDFF"));
        Focus = GameFocus.Compose(scene);
        GallaryManager = GalleryBuilder.Compose(scene, assets, MenuManager);
        ComposeAfterFirstFrame(scene);
    }

    /// <summary>The work done on a spare thread after the first frame (null unless the context prebuilds).</summary>
    public AfterFirstFrame? AfterFirstFrame { get; private set; }

    /// <summary>
    /// What the start screen does not need, made on a spare thread once it is on screen: the art
    /// of the screens not shown yet, each level pack's platforms and face, and the gallery's
    /// pictures of its played items. A screen opened
    /// sooner makes what it needs itself.
    /// </summary>
    private void ComposeAfterFirstFrame(Scene scene)
    {
        if (!Context.PrebuildPlatforms) return;
        var later = new GameObject(scene, "After First Frame").AddComponent<AfterFirstFrame>();
        later.Add(UiSprites.PaintAll);
        foreach (var pack in LevelPacksPanel.Packs())
            if (pack.content is { } content) later.Add(() => _ = content.Value);
        if (GallaryManager is { } gallery) later.Add(() => gallery.DrawPlayedPictures());
        AfterFirstFrame = later;
    }

    /// <summary>The file of the first analytics service, in the data folder.</summary>
    public const string AnalyticsFile = "analytics.jsonl";

    /// <summary>
    /// The wallet and level rules (<see cref="Game.GameController"/>) with the coin counter at the
    /// top right of the screen and the 3D coin's template, and the remote configuration
    /// (<see cref="Game.FirebaseController"/>) with its keys from scene.json, its service settings
    /// from services.json and the first analytics service writing to <see cref="AnalyticsFile"/>.
    /// </summary>
    private void ComposeWalletAndRemoteConfig(Scene scene, AssetLibrary assets, SceneDefinition d)
    {
        var rules = (d.gameController ?? new GameControllerDefinition()).Checked();
        var gc = new GameObject(scene, "Game Controller").AddComponent<GameController>();
        gc.specialLevel = rules.specialLevel;
        gc.bonusLevel = rules.bonusLevel;
        gc.chestLevel = rules.chestLevel;
        gc.mysteriousGiftLevel = rules.mysteriousGiftLevel;
        gc.milestoneCount = rules.milestoneCount;
        gc.levelsFor2Milestone = new List<int>(rules.levelsFor2Milestone);
        gc.levelForX5Range = rules.levelForX5Range;
        // The gallery edition is a scene value, or the launch's choice.
        gc.gallaryMode = rules.gallaryMode || Context.GalleryEdition;
        gc.testMode = rules.testMode;
        gc.cn_version = rules.cn_version;
        gc.levelCoin = 0;

        // The counter: a dark pill holding the coin icon (punched in scale, parent of the
        // counter's coin animation, target of flying coins, tinted by the colour themes) and the
        // wallet's digits beside it.
        var canvas = new GameObject(scene, "Coin Canvas");
        canvas.AddComponent<RectTransform>();
        // An indicator: above the screens and their effects (the level-complete lines stream past it, coins land on it), under the pop-ups and dialogs.
        canvas.AddComponent<Canvas>().Layer = UiLayer.Indicators;
        var counter = UiObject(scene, "Coin Counter", canvas.Transform, new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(330f, 110f));
        var pill = counter.AddComponent<Image>();
        pill.Sprite = UiSprites.RoundedRect(45f);
        pill.Type = ImageType.Sliced;
        // Dark enough under its white digits on the palest theme.
        pill.Color = LevelBarsBuilder.Ink with { A = 0.8f };
        pill.RaycastTarget = false;
        var icon = UiObject(scene, "Coin Icon", counter.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(88f, 88f));
        var coinImage = icon.AddComponent<Image>();
        coinImage.Sprite = UiSprites.Coin();
        coinImage.Color = new Color(1f, 0.79f, 0.24f);
        coinImage.RaycastTarget = false;
        var target = UiObject(scene, "Coin Target", icon.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 88f));
        var digits = UiObject(scene, "Coin Text", counter.Transform, new Vector2(0f, 0.5f), new Vector2(118f, 0f), new Vector2(205f, 100f));
        var text = digits.AddComponent<Text>();
        text.FontSize = 56f;
        text.Bold = true;
        text.Alignment = TextAlignment.Left;
        text.Color = Color.White;
        gc.coinObj = counter;
        gc.coinUiAnimParent = icon.Transform;
        gc.coinAnimParent = target.GetComponent<RectTransform>();
        gc.coinText = text;
        ColorManager.coinUiColoredPart = coinImage;
        float animSeconds = rules.coinUiAnimDuration;
        gc.coinUiAnimPrefab = new Template("Coin UI Anim", s =>
        {
            // A ring that swells out of the coin and fades.
            var anim = new GameObject(s, "Coin UI Anim");
            anim.AddComponent<RectTransform>().SizeDelta = new Vector2(88f, 88f);
            anim.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            var ring = anim.AddComponent<Image>();
            ring.Sprite = UiSprites.Ring(128f, 10f);
            ring.RaycastTarget = false;
            anim.AddComponent<DeleteObjAfterAnim>();
            anim.AddComponent<CoinUiAnimation>().duration = animSeconds;
            return anim;
        });
        CoinModel = new CoinModel(CoinModel.DefaultGold(), ColorManager.coin3DColoredPartMaterial, ColorManager.coin3DShadowMaterial);
        gc.coin3DPrefab = CoinModel.Template;
        GameController = gc;
        LevelManager._gameController = gc;

        var keys = (d.firebaseController ?? new FirebaseControllerDefinition()).Checked();
        var firebase = new GameObject(scene, "Firebase Controller").AddComponent<FirebaseController>();
        firebase.legendary_skin_key = keys.legendary_skin_key;
        firebase.chest_enabler_key = keys.chest_enabler_key;
        firebase.chestLevel_frequency_key = keys.chestLevel_frequency_key;
        firebase.mysteriousGift_enabler_key = keys.mysteriousGift_enabler_key;
        firebase.mysteriousGift_frequency_key = keys.mysteriousGift_frequency_key;
        firebase.forceUnlockSkin_enabler_key = keys.forceUnlockSkin_enabler_key;
        firebase.specialLevel_enabler_key = keys.specialLevel_enabler_key;
        firebase.specialLevel_frequency_key = keys.specialLevel_frequency_key;
        firebase.bonusLevel_enabler_key = keys.bonusLevel_enabler_key;
        firebase.bonusLevel_frequency_key = keys.bonusLevel_frequency_key;
        firebase.newLevel_enabler_key = keys.newLevel_enabler_key;
        firebase.skinPrice_key = keys.skinPrice_key;
        firebase.milestoneCount_key = keys.milestoneCount_key;
        firebase.twoMilestoneLevels_enabler_key = keys.twoMilestoneLevels_enabler_key;
        firebase.levelPacks_enabler_key = keys.levelPacks_enabler_key;
        firebase.levelPacks_rwCount_key = keys.levelPacks_rwCount_key;
        firebase.remoteConfigOptions = ServicesDefinition.Read(assets).remoteConfig.ToOptions();
        firebase.analytics = new JsonLinesAnalyticsSink(Path.Combine(Context.DataFolder, AnalyticsFile), Context.Clock);
        firebase.clock = Context.Clock;
        FirebaseController = firebase;
    }

    /// <summary>A UI element anchored at one point of its parent, its pivot there too.</summary>
    private static GameObject UiObject(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuild.Place(scene, parent, name, anchor, position, size, pivot: anchor).GameObject;

    /// <summary>Where the checkpoints go and what one is, and the values that lay them; the percent they make is the HUD's.</summary>
    private void ComposeCheckPoints(Scene scene, SceneDefinition d)
    {
        var levels = LevelManager;
        levels.projectionCamera = PaintCamera;
        levels.checkPointsParent = new GameObject(scene, "CheckPoints").Transform;
        levels.checkPointPrefab = CheckPointTemplate;
        levels.checkPointDelta = d.checkPointDelta;
        levels.checkPointScale = Checked(d.checkPointScale, "checkPointScale", 0.4f, v => v > 0f && v <= 10f, "above 0 and at most 10");
        levels.autofillTimer = Checked(d.autofillTimer, "autofillTimer", 3f, v => v >= 0f && v <= 600f, "from 0 to 600 seconds");
        // The paint reaches as far as a ball takes checkpoints (a hair further, so that a
        // checkpoint at the very edge lies under paint rather than under its rim).
        if (Balls is not null)
        {
            float reach = levels.CheckPointReach(Balls.Definition.radius);
            Balls.PaintRadius = reach > 0f ? reach + PaintBeyondReach : Balls.Definition.radius;
        }
    }

    /// <summary>How much further than the checkpoints' reach the balls' paint goes, about one texel of the paint texture.</summary>
    public const float PaintBeyondReach = 0.03f;

    private static float Checked(float value, string name, float fallback, Func<float, bool> valid, string range)
    {
        if (valid(value)) return value;
        Log.Error($"Scene value {name} = {value.ToString(CultureInfo.InvariantCulture)} must be {range}; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
        return fallback;
    }

    private ColorManager ComposeColors(Scene scene, AssetLibrary assets, SceneDefinition d)
    {
        var go = new GameObject(scene, "Color Manager");
        var colors = go.AddComponent<ColorManager>();
        colors.backgroundRenderer = Background;
        foreach (var path in d.colorPacks)
            if (assets.TryLoad<ColorPack>(path) is { } pack) colors.colorPacks.Add(pack);
        foreach (var path in d.backTextures)
            if (assets.TryLoad<BackTexture>(path) is { } texture) colors.backTextures.Add(texture);
        colors.startColorPack = Pack(assets, d.startColorPack);
        colors.bonusColorPack = Pack(assets, d.bonusColorPack);
        colors.mysteriousGiftPack = Pack(assets, d.mysteriousGiftPack);
        colors.forceUnlockSkinPack = Pack(assets, d.forceUnlockSkinPack);
        colors.forceUnlockLegendarySkinPack = Pack(assets, d.forceUnlockLegendarySkinPack);
        colors.skinColorPack = Pack(assets, d.skinColorPack);
        colors.chestColorPack = Pack(assets, d.chestColorPack);
        colors.dailyBonusColorPack = Pack(assets, d.dailyBonusColorPack);
        colors.levelsColorPack = Pack(assets, d.levelsColorPack);
        colors.coin3DColoredPartMaterial = CoinModel.EnamelMaterial();
        colors.coin3DShadowMaterial = CoinModel.ShadowMaterial();

        var bonus = new GameObject(scene, "Bonus Particle", go.Transform);
        bonus.Transform.Position = new Vector3(0f, 2f, 0f);
        var sparkle = bonus.AddComponent<ParticleSystem>();
        sparkle.RateOverTime = 14f;
        sparkle.StartLifetime = new FloatRange(1.2f, 2f);
        sparkle.StartSpeed = new FloatRange(0.5f, 1.5f);
        sparkle.StartSize = new FloatRange(0.3f, 0.6f);
        sparkle.StartColor = ParticleStartColor.Between(new Color(1f, 0.85f, 0.25f), new Color(1f, 0.97f, 0.7f));
        sparkle.Shape.Type = ParticleShapeType.Box;
        sparkle.Shape.BoxSize = new Vector3(14f, 14f, 1f);
        bonus.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        sparkle.EndSizeMultiplier = 0f;
        bonus.SetActive(false);
        colors.bonusParticle = bonus;

        colors.doneParticle = Burst(scene, go.Transform, "Done Particle", Vector3.Zero, 60);
        // The level's finish: one burst in the middle with one to either side under it, played together.
        var finish = Burst(scene, go.Transform, "Finish Particle", new Vector3(0f, 0f, -5f), 30);
        colors.finishParticles.Add(finish);
        colors.finishParticles.Add(Burst(scene, finish.Transform, "Finish Particle Left", new Vector3(-6f, 0f, -4f), 40));
        colors.finishParticles.Add(Burst(scene, finish.Transform, "Finish Particle Right", new Vector3(6f, 0f, -4f), 40));
        return colors;
    }

    /// <summary>A burst of confetti shot upwards, played by the round's end.</summary>
    private static ParticleSystem Burst(Scene scene, Transform parent, string name, Vector3 position, int count)
    {
        var go = new GameObject(scene, name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StartLifetime = new FloatRange(1f, 1.6f);
        ps.StartSpeed = new FloatRange(8f, 14f);
        ps.StartSize = new FloatRange(0.25f, 0.5f);
        ps.GravityModifier = 1.2f;
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 30f;
        ps.Shape.Radius = 0.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(ShaderNames.Particle, name) { MainTexture = EffectMotifs.Texture(EffectMotif.Confetti) };
        return ps;
    }

    private static ColorPack? Pack(AssetLibrary assets, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        return assets.TryLoad<ColorPack>(path);
    }

    private static BallFactory? LoadBalls(AssetLibrary assets, string path)
    {
        try
        {
            return new BallFactory(assets.Load<BallDefinition>(path), path);
        }
        catch (AssetException e)
        {
            Log.Error($"{e.Message} No platform can be built without the ball template.");
            return null;
        }
    }

    private static void RegisterBuilders(AssetLibrary assets, RenderTexture paintTexture, BallFactory? balls, string ballPath)
    {
        assets.RegisterBuilder<BackTextureDefinition, BackTexture>(Guarded<BackTextureDefinition, BackTexture>(BackTexturePainter.Build));
        assets.RegisterBuilder<ColorPackDefinition, ColorPack>(Guarded<ColorPackDefinition, ColorPack>(ColorPackBuilder.Build));
        assets.RegisterBuilder<LetterPackDefinition, LetterPack>(Guarded<LetterPackDefinition, LetterPack>(LetterPackBuilder.Build));
        if (balls is not null)
        {
            var platforms = new PlatformBuilder(paintTexture, balls);
            assets.RegisterBuilder<PlatformDefinition, Platform>(Guarded<PlatformDefinition, Platform>(platforms.Build));
        }
        else
        {
            assets.RegisterBuilder<PlatformDefinition, Platform>((_, path, _) =>
                throw new AssetException($"Platform '{path}' cannot be built: the ball template '{ballPath}' is missing or broken."));
        }
    }

    /// <summary>A builder whose unexpected failures (a shape the mesh tools cannot cut, say) are reported as a broken asset.</summary>
    private static Func<TDefinition, string, AssetLibrary, TAsset> Guarded<TDefinition, TAsset>(Func<TDefinition, string, AssetLibrary, TAsset> build) =>
        (definition, path, assets) =>
        {
            try
            {
                return build(definition, path, assets);
            }
            catch (Exception e) when (e is not AssetException)
            {
                throw new AssetException($"Asset '{path}' could not be built: {e.Message}", e);
            }
        };
}
