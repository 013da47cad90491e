using System.Globalization;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the daily bonus's screen from its cards' data and hands it to the
/// <see cref="DailyBonusController"/>: on a screen canvas over the start screen, a column of day
/// cards under the sticker's row ("DAILY BONUS"), laid out for the UI size by <see cref="DailyBonusLayout"/>, each a white card on a soft shadow with its
/// day, its face (a coin and the amount; or the skin's icon with "RARE SKIN" or "LEGENDARY") and
/// the tick of a given card; the green OK button at the foot, shown once the day's card has been
/// given. Its 3D backdrop is a slow drift of golden sparkles where the platform stood.
/// </summary>
public static class DailyBonusBuilder
{
    public const string OkText = "OK";
    public const string DayPrefix = "DAY ";
    public const string RareText = "RARE SKIN";
    public const string LegendaryText = "LEGENDARY";

    /// <summary>Over the start screen (the menu canvas, 0) and the skin panel, under the pop-ups.</summary>
    public const int SortOrder = 15;

    /// <summary>For the bot: the OK button, once shown.</summary>
    public const int OkPriority = 40;

    public static readonly Vector2 CardSize = new(760f, 112f);

    /// <summary>The step from a card's middle to the next's, in canvas units.</summary>
    public const float CardStep = 128f;

    /// <summary>The column of the seven cards as designed: as wide as a card, from the first card's top to the last's foot.</summary>
    public static readonly Vector2 ColumnSize = new(CardSize.X, 6f * CardStep + CardSize.Y);

    /// <summary>The OK button: the reward screens' green button, narrower than the level's end's.</summary>
    public static readonly Vector2 OkSize = new(460f, 150f);

    /// <summary>How far right of the card's middle its face stands: clear of the day's label.</summary>
    public const float FaceX = 60f;

    /// <summary>The labels of a rare and a legendary card: dark enough on a white and a given card.</summary>
    public static readonly Color RareInk = Color.FromHex("#5B3FC4");
    public static readonly Color LegendaryInk = Color.FromHex("#8A4B00");

    /// <summary>The tick of a given card.</summary>
    public static readonly Color PassedColor = LevelBarsBuilder.Go;

    /// <summary>The icon of a skin card whose skin has no icon (a run without a window renders none).</summary>
    public static readonly Color SkinIconFallback = Color.FromHex("#7C5CFF");

    private static Color Ink => LevelBarsBuilder.Ink;

    /// <summary>Composes the screen into <paramref name="scene"/>; the cards' skins are found in the catalogue by their IDs.</summary>
    public static DailyBonusController Compose(Scene scene, DailyBonusDefinition data, MenuManager menu, Transform platform, RectTransform? levelBar, MainCameraScript? mainCamera)
    {
        var controllerObject = new GameObject(scene, "Daily Bonus Controller");
        var root = Canvas(scene, "Daily Bonus Canvas", UiLayer.Screens, SortOrder);
        var panelRect = Stretched(scene, root, "Daily Bonus Panel");
        var group = panelRect.AddComponent<CanvasGroup>();
        panelRect.GameObject.SetActive(false);

        var skins = scene.FindObjectsOfType<Skin>(includeInactive: true);
        var cards = new List<DailyBonus>();
        // The cards hang in a column of their own, which the layout moves and scales as a whole (a card's own scale is its payout's animation).
        var column = Place(scene, panelRect, "Cards", new Vector2(0.5f, 1f), Vector2.Zero, ColumnSize, pivot: new Vector2(0.5f, 1f));
        for (int i = 0; i < data.cards.Count; i++)
            cards.Add(ComposeCard(scene, column, i, data.cards[i], data.givedBonusBackColor, skins));

        var okRect = GameUi.RewardButton(scene, panelRect, "Ok Button", OkText, Vector2.Zero, OkSize, 72f, video: false, menu.CloseDailyBonusPanel, out _);
        // Hung from the top under the last card, where the layout puts it.
        okRect.SetAnchors(new Vector2(0.5f, 1f));
        var layout = panelRect.AddComponent<DailyBonusLayout>();
        layout.column = column;
        layout.okButton = okRect;
        layout.sticker = menu.sticker;
        layout.levelBar = levelBar;
        layout.Place();
        var target = okRect.AddComponent<BotTarget>();
        target.priority = OkPriority;
        target.tourStep = BotTour.DailyBonusClose;
        okRect.GameObject.SetActive(false);

        var backdrop = ComposeBackdrop(scene);

        var controller = controllerObject.AddComponent<DailyBonusController>();
        controller.dailyBonusPanel = group;
        controller.dailyBonusPanel3D = backdrop;
        controller.allBonuses = cards;
        controller.okButton = okRect.GameObject;
        controller.platformTransform = platform;
        controller.mainCameraScript = mainCamera;
        menu.dailyBonusController = controller;
        return controller;
    }

    private static DailyBonus ComposeCard(Scene scene, RectTransform panel, int index, DailyBonusCardDefinition d, Color givenColor, List<Skin> skins)
    {
        // Named by its day: the card's stored "passed" mark is "passed" and this name.
        var rect = Place(scene, panel, "Day" + (index + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f),
            new Vector2(0f, -(CardSize.Y / 2f + index * CardStep)), CardSize);
        var shadowRect = Stretched(scene, rect, "Shadow", -GameUi.CardShadowReach * 0.6f);
        shadowRect.AnchoredPosition = new Vector2(0f, -8f);
        var shadow = Sliced(shadowRect, UiSprites.SoftRect(44f, 18f), GameUi.CardShadow);
        var background = Sliced(Stretched(scene, rect, "Background"), UiSprites.RoundedRect(44f), Color.White);

        var dayLabel = Label(scene, rect, "Day", DayPrefix + (index + 1).ToString(CultureInfo.InvariantCulture), 44f, Ink, bold: true,
            new Vector2(0f, 0.5f), new Vector2(130f, 2f), new Vector2(200f, 80f));
        dayLabel.LetterSpacing = 2f;

        var card = rect.AddComponent<DailyBonus>();
        card.bonusType = d.bonusType;
        card.coinCount = d.coinCount;
        card.skinID = d.skin;
        card.givedBonusBackColor = givenColor;
        card.rectTransform = rect;
        card.background = background;
        card.shadow = shadow;
        if (d.bonusType != DailyBonus.BonusType.Coin)
        {
            card.skin = skins.Find(s => s.ID == d.skin);
            if (card.skin is null) Log.Error($"Daily bonus: day {index + 1} gives skin {d.skin}, which is not in the skin catalogue.");
        }

        // The coin face: the coin and the amount.
        var coinFace = Place(scene, rect, "Coin Type", new Vector2(0.5f, 0.5f), new Vector2(FaceX, 0f), new Vector2(340f, 110f));
        Picture(Place(scene, coinFace, "Coin", new Vector2(0f, 0.5f), new Vector2(40f, 2f), new Vector2(76f, 76f)), UiSprites.Coin(), LevelBarsBuilder.Gold);
        var amount = Label(scene, coinFace, "Coin Count Text", "", 60f, Ink, bold: true, new Vector2(0f, 0.5f), new Vector2(200f, 4f), new Vector2(230f, 90f));
        amount.Alignment = TextAlignment.Left;
        card.coinType = coinFace.GameObject;
        card.coinCountText = amount;

        // The skin faces: the skin's icon and the kind's word; the card's own kind holds its icon.
        var rare = SkinFace(scene, rect, "Rare Skin Type", RareText, RareInk, card.skin, out var rareIcon);
        var legendary = SkinFace(scene, rect, "Legendary Skin Type", LegendaryText, LegendaryInk, card.skin, out var legendaryIcon);
        card.rareSkinType = rare;
        card.legendarySkinType = legendary;
        card.skinIcon = d.bonusType == DailyBonus.BonusType.LegendarySkin ? legendaryIcon : rareIcon;
        card.iconAnim = card.skinIcon.AddComponent<UiPulse>();
        card.iconAnim.Enabled = false;

        // The tick of a given card.
        var mark = Place(scene, rect, "Passed", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(76f, 76f));
        Picture(mark, UiSprites.Disc(), PassedColor);
        Picture(Place(scene, mark, "Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f)), UiSprites.Icon(UiIcon.Done), Color.White);
        card.passedMark = mark.GameObject;

        card.particle = Burst(scene, rect.GameObject.Name);
        return card;
    }

    /// <summary>A skin face: the skin's icon (a plain disc until the skin has one) and the kind's word beside it.</summary>
    private static GameObject SkinFace(Scene scene, RectTransform card, string name, string word, Color ink, Skin? skin, out Image icon)
    {
        var face = Place(scene, card, name, new Vector2(0.5f, 0.5f), new Vector2(FaceX, 0f), new Vector2(420f, 110f));
        var iconRect = Place(scene, face, "Skin Icon", new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(100f, 100f));
        icon = Picture(iconRect, skin?.skinRend ?? UiSprites.Disc(), skin?.skinRend is null ? SkinIconFallback : Color.White, preserveAspect: true);
        var label = Label(scene, face, "Label", word, 40f, ink, bold: true, new Vector2(0f, 0.5f), new Vector2(255f, 2f), new Vector2(290f, 80f));
        label.Alignment = TextAlignment.Left;
        label.LetterSpacing = 2f;
        label.ShrinkToFit = true;
        return face.GameObject;
    }

    /// <summary>The burst of a card's payout: gold and white stars flying out from behind the card.</summary>
    private static ParticleSystem Burst(Scene scene, string card)
    {
        var go = new GameObject(scene, card + " Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.StartLifetime = new FloatRange(0.6f, 1.1f);
        ps.StartSpeed = new FloatRange(2.5f, 4.5f);
        ps.StartSize = new FloatRange(0.18f, 0.36f);
        ps.StartColor = ParticleStartColor.RandomFrom(Gradient.Evenly(Color.FromHex("#FFB020"), Color.FromHex("#FFE27A"), Color.White));
        ps.EndSizeMultiplier = 0f;
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.4f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(ShaderNames.Particle, "Daily bonus sparkle") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        return ps;
    }

    /// <summary>The 3D backdrop: golden sparkles drifting up slowly where the platform stood.</summary>
    private static GameObject ComposeBackdrop(Scene scene)
    {
        var go = new GameObject(scene, "Daily Bonus Panel 3D");
        go.Transform.Position = new Vector3(0f, 0f, 2f);
        // The box emits along its forward: turned so that forward is the world's up.
        go.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = 10f;
        ps.StartLifetime = new FloatRange(2.5f, 4f);
        ps.StartSpeed = new FloatRange(0.6f, 1.4f);
        ps.StartSize = new FloatRange(0.3f, 0.7f);
        ps.StartColor = ParticleStartColor.RandomFrom(Gradient.Evenly(Color.FromHex("#FFC93C"), Color.FromHex("#FFE9A8"), Color.White));
        ps.ColorOverLifetime = new Gradient([new GradientColorKey(Color.White, 0f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.9f, 0.25f), new GradientAlphaKey(0.9f, 0.7f), new GradientAlphaKey(0f, 1f)]);
        ps.EndSizeMultiplier = 0.3f;
        ps.Shape.Type = ParticleShapeType.Box;
        ps.Shape.BoxSize = new Vector3(22f, 18f, 1f);
        ps.SimulationSpace = SimulationSpace.World;
        ps.Material = new Material(ShaderNames.Particle, "Daily bonus backdrop") { MainTexture = EffectMotifs.Texture(EffectMotif.Star) };
        go.SetActive(false);
        return go;
    }
}
