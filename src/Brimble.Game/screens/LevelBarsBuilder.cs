using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>
/// Builds the level screens' canvas over the play field: the milestone bar at the foot of the
/// view (a white pill with the level number over one dot per round, one line high until the dots
/// show: <see cref="MilestonePill"/>), its point template and the skip key; and, for the
/// level-complete screen, the level bar (a
/// card with five discs joined by lines, a star on special levels and a coin on bonus levels,
/// and the number bubble) with its point template. The bars are drawn at
/// <see cref="MilestoneScale"/> and <see cref="LevelBarScale"/> canvas units to one bar unit, the
/// unit the bars' own numbers are in.
/// </summary>
public static class LevelBarsBuilder
{
    /// <summary>Canvas units per unit of the milestone bar.</summary>
    public const float MilestoneScale = 7f;

    /// <summary>The room kept between the milestone bar and the corner buttons either side of it, in canvas units.</summary>
    public const float MilestoneGap = 16f;

    /// <summary>Canvas units per unit of the level bar.</summary>
    public const float LevelBarScale = 6f;

    // The palette. Every text colour reads at 4.5:1 or more on what it is drawn on: Ink and Muted
    // on white and on the light themes, white on Accent and on Go.
    public static readonly Color Ink = Color.FromHex("#2D3142");
    public static readonly Color Muted = Color.FromHex("#4F546B");
    public static readonly Color Accent = Color.FromHex("#5162E4");
    public static readonly Color Slot = Color.FromHex("#DDE2EF");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldEdge = Color.FromHex("#D9981B");
    public static readonly Color Go = Color.FromHex("#168645");
    public static readonly Color GoEdge = Color.FromHex("#0F6133");

    /// <summary>The ink of texts over the play field on a dark colour theme.</summary>
    public static readonly Color InkOnDark = Color.White;

    /// <summary>
    /// Adds the canvas to <paramref name="scene"/> and gives <paramref name="levelManager"/> its
    /// milestone bar, number text and point template.
    /// </summary>
    public static void Compose(Scene scene, LevelManager levelManager)
    {
        var root = Canvas(scene, "Level Canvas", UiLayer.PlayField);
        ComposeMilestoneBar(scene, root, levelManager);
        root.AddComponent<SkipLevelControl>();
    }

    private static void ComposeMilestoneBar(Scene scene, RectTransform root, LevelManager levelManager)
    {
        // Slides in from the left edge to the middle of the view, at the foot of the play field:
        // anchored at the middle, so it stays centred between the side buttons at any UI scale.
        var rect = Place(scene, root, "Milestone Bar", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(60f, 24f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.Transform.LocalScale = new Vector3(MilestoneScale, MilestoneScale, 1f);
        rect.AddComponent<CanvasGroup>();
        // Narrower than the room between the corner buttons, whatever the UI scale.
        rect.FitWidthMargin = MenuScreensBuilder.SideColumnX + MenuScreensBuilder.SideButtonSize / 2f + MilestoneGap;

        // The face and shadow stand on the bar's foot; the pill fits their height to the dots shown.
        const float reach = 2.5f;
        var shadow = Place(scene, rect, "Shadow", new Vector2(0.5f, 0f), new Vector2(0f, -reach - 1.2f), new Vector2(60f + 2f * reach, 24f + 2f * reach), pivot: new Vector2(0.5f, 0f));
        shadow.AnchorMin = Vector2.Zero;
        shadow.AnchorMax = new Vector2(1f, 0f);
        shadow.SizeDelta = shadow.SizeDelta with { X = 2f * reach };
        Sliced(shadow, UiSprites.SoftRect(60, 30), new Color(0.12f, 0.14f, 0.35f, 0.22f), unitScale: MilestoneScale);
        var face = Place(scene, rect, "Pill", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 24f), pivot: new Vector2(0.5f, 0f));
        face.AnchorMin = Vector2.Zero;
        face.AnchorMax = new Vector2(1f, 0f);
        Sliced(face, UiSprites.RoundedRect(84), new Color(1f, 1f, 1f, 0.94f), unitScale: MilestoneScale);

        var caption = Label(scene, rect, "Caption", "LEVEL", 4.6f, Muted, bold: true, new Vector2(0.5f, 1f), new Vector2(-11f, -7.5f), new Vector2(20f, 8f));
        caption.Alignment = TextAlignment.Right;
        caption.LetterSpacing = 0.4f;
        var number = Label(scene, rect, "Level Number", levelManager.currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), 7f, Ink, bold: true,
            new Vector2(0.5f, 1f), new Vector2(11.5f, -7.2f), new Vector2(21f, 9f));
        number.Alignment = TextAlignment.Left;

        var pill = rect.AddComponent<MilestonePill>();
        pill.face = face;
        pill.shadow = shadow;
        pill.shadowReach = reach;
        pill.labels.Add(caption.Rect);
        pill.labels.Add(number.Rect);
        pill.levels = levelManager;

        levelManager.levelBarRect = rect;
        levelManager.levelNumberText = number;
        levelManager.levelbarPointPrefab = new Template("Milestone Point", MilestonePoint);
    }

    /// <summary>One milestone point: an empty slot, the disc that fills it when its round is passed, and the soft halo of its pulses.</summary>
    private static GameObject MilestonePoint(Scene scene)
    {
        var go = new GameObject(scene, "Milestone Point");
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0f, 0.33f));
        rect.SizeDelta = new Vector2(7f, 7f);
        go.AddComponent<CanvasGroup>().Alpha = 0f;

        var group = Stretched(scene, rect, "Group", 0f);
        Picture(Stretched(scene, group, "Slot", 0f), UiSprites.Disc(), Slot);
        var round = Picture(Stretched(scene, group, "Round", 0f), UiSprites.Disc(), Accent with { A = 0f });
        // The pulse: a soft halo, full in its middle and fading to nothing at its edge, so that
        // grown to several times the dot it reads as a glow going out, not as a drawn circle.
        var circle = Picture(Stretched(scene, group, "Circle", -0.4f), UiSprites.Glow(), Accent with { A = 0.6f });
        circle.Transform.LocalScale = Vector3.Zero;

        var point = go.AddComponent<LevelPoint>();
        point.group = group;
        point.round = round;
        point.circle = circle;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The level bar under <paramref name="root"/>, anchored at the top middle, its middle
    /// <paramref name="top"/> canvas units under the top: a holder carries the bar scale, and the bar
    /// slides inside it, so that X 20 is the middle of the view.
    /// </summary>
    public static LevelBar ComposeLevelBar(Scene scene, RectTransform root, float top)
    {
        var holder = Place(scene, root, "Level Bar Holder", new Vector2(0.5f, 1f), new Vector2(-LevelBar.ShownX * LevelBarScale, -top), new Vector2(154f, 60f));
        holder.Transform.LocalScale = new Vector3(LevelBarScale, LevelBarScale, 1f);

        var rect = Place(scene, holder, "Level Bar", new Vector2(0.5f, 0.5f), new Vector2(LevelBar.HiddenX, 0f), new Vector2(128f, 44f));
        var shadow = Stretched(scene, rect, "Shadow", -2.5f);
        shadow.AnchoredPosition = new Vector2(0f, -1.2f);
        Sliced(shadow, UiSprites.SoftRect(60, 30), new Color(0.12f, 0.14f, 0.35f, 0.22f), unitScale: LevelBarScale);
        Sliced(Stretched(scene, rect, "Card", 0f), UiSprites.RoundedRect(84), new Color(1f, 1f, 1f, 0.96f), unitScale: LevelBarScale);

        var bar = rect.AddComponent<LevelBar>();
        bar._rectTransform = rect;
        bar.levelBarPointPrefab = new Template("Level Bar Point", LevelBarPointObject);
        bar.levelSlider = Slider(scene, rect);
        return bar;
    }

    /// <summary>One level bar point: its connector, and its disc with the pulse, the outline, the fill and the two icons.</summary>
    private static GameObject LevelBarPointObject(Scene scene)
    {
        var go = new GameObject(scene, "Level Bar Point");
        go.SetActive(false);
        var rect = go.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0.5f, 0.37f));
        rect.SizeDelta = LevelBarPoint.NormalSize;

        var line = Place(scene, rect, "Line", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LevelBarPoint.BoldLineWidth, 2.4f));
        line.Pivot = new Vector2(0f, 0.5f);
        Sliced(line, UiSprites.RoundedRect(8), Slot, unitScale: LevelBarScale);
        var bold = Place(scene, line, "Bold Line", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(LevelBarPoint.BoldLineWidth, 2.4f));
        bold.Pivot = new Vector2(0f, 0.5f);
        var boldLine = Sliced(bold, UiSprites.RoundedRect(8), LevelBarPoint.DoneColor, unitScale: LevelBarScale);

        var circle = Stretched(scene, rect, "Circle", 0f);
        var glow = Picture(Stretched(scene, circle, "Glow", 0f), UiSprites.Disc(), Accent with { A = 0f });
        var outline = Picture(Stretched(scene, circle, "Outline", -1.8f), UiSprites.Ring(128f, 14f), Accent with { A = 0f });
        var background = Picture(Stretched(scene, circle, "Background", 0f), UiSprites.Disc(), Slot);

        var bonus = Stretched(scene, circle, "Bonus", 0f);
        var coinEdge = Stretched(scene, bonus, "Coin Black Part", 2.6f);
        coinEdge.AnchoredPosition = new Vector2(0f, -0.5f);
        var blackPart = Picture(coinEdge, UiSprites.Disc(), GoldEdge);
        var coloredPart = Picture(Stretched(scene, bonus, "Coin Colored Part", 2.6f), UiSprites.Coin(), Gold);

        var specialIcon = Stretched(scene, circle, "Special", 4.5f);
        Picture(specialIcon, UiSprites.Star(), Gold);

        var point = go.AddComponent<LevelBarPoint>();
        point._rectTransform = rect;
        point.circle = circle;
        point.background = background;
        point.outline = outline;
        point.idleGlow = glow;
        point.line = line.GameObject;
        point.boldLine = boldLine;
        point.bonus = bonus.GameObject;
        point.special = specialIcon.GameObject;
        point.coinIconColoredpart = coloredPart;
        point.coinIconBlackpart = blackPart;
        go.SetActive(true);
        return go;
    }

    /// <summary>The number bubble that stands above a point.</summary>
    private static LevelSlider Slider(Scene scene, RectTransform bar)
    {
        var rect = Place(scene, bar, "Level Slider", new Vector2(0.5f, 0.5f), LevelSlider.AbovePoint, new Vector2(17f, 10.5f));
        var tail = Place(scene, rect, "Tail", new Vector2(0.5f, 0f), new Vector2(0f, -0.6f), new Vector2(3.4f, 3.4f));
        Picture(tail, UiSprites.Disc(), Accent);
        var bubble = Sliced(Stretched(scene, rect, "Bubble", 0f), UiSprites.RoundedRect(32), Accent, unitScale: LevelBarScale);
        bubble.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -0.8f);
        var text = Label(scene, rect, "Level Text", "1", 7f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 0.2f), new Vector2(17f, 10.5f));
        var slider = rect.AddComponent<LevelSlider>();
        slider._rectTransform = rect;
        slider.levelText = text;
        return slider;
    }
}
