using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;
using static Brimble.Game.LevelBarsBuilder;

namespace Brimble.Game;

/// <summary>
/// Builds the level-complete screen on a canvas of its own (a screen): the done badge (a green
/// disc with a white tick) between the letters strip and the platform, the green Next button at
/// the foot of the view, and beside the panel the level bar between the platform and the button.
/// Its coloured lines, resting just above the top of the view, are an effect and stream down on
/// a canvas of the effects layer, under every control. The done effect of the colour themes
/// becomes the screen's confetti, a gentle rain over the play field (3D, so under the whole UI).
/// It also builds the sticker banner, at the left edge in the row under the letters strip, an
/// indicator on a canvas of its own.
/// </summary>
public static class LevelCompleteBuilder
{
    public const string NextText = "NEXT";

    /// <summary>How many coloured lines stream down.</summary>
    public const int LineCount = 18;

    /// <summary>Canvas units from the top of the view to the level bar's middle, under the platform and over the Next button.</summary>
    public const float LevelBarTop = 1425f;

    /// <summary>The level bar's scale on this screen, a little under its own.</summary>
    public const float LevelBarScreenScale = 5.5f;

    /// <summary>The width of the level bar's card with its shadow, in bar units, and the least room kept between it and the view's sides, in canvas units.</summary>
    public const float LevelBarRoomWidth = 134f, LevelBarMargin = 32f;

    /// <summary>Side of the done badge in canvas units, and its middle under the top of the view, between the letters strip and the platform.</summary>
    public const float DoneSize = 230f, DoneTop = 555f;

    /// <summary>The sticker banner's middle, in canvas units under the top of the view (the sticker's row), and its size, the part past the left edge included.</summary>
    public const float StickerTop = MenuScreensBuilder.RowTop;

    public static readonly Vector2 StickerSize = new(420f, 90f);

    /// <summary>
    /// Adds the screen to <paramref name="scene"/> and hands it to <paramref name="menu"/>, which
    /// sets it up; the panel is hidden until a level's end.
    /// </summary>
    public static LevelCompletePanel Compose(Scene scene, ColorManager colors, MenuManager menu)
    {
        var effects = Canvas(scene, "Level Complete Effects Canvas", UiLayer.Effects);
        var root = Canvas(scene, "Level Complete Canvas", UiLayer.Screens);

        var panelRect = Stretched(scene, root, "Level Complete Panel", 0f);
        var panel = panelRect.AddComponent<LevelCompletePanel>();

        var lines = Stretched(scene, effects, "Color Lines", 0f);
        for (int i = 0; i < LineCount; i++) panel.colorLines.Add(Line(scene, lines, i));

        var done = Place(scene, panelRect, "Done", new Vector2(0.5f, 1f), new Vector2(0f, -DoneTop), new Vector2(DoneSize, DoneSize));
        var doneImage = Picture(done, DoneBadge(), Color.White);
        var doneShadow = doneImage.AddComponent<Shadow>();
        doneShadow.EffectColor = new Color(0.05f, 0.25f, 0.12f, 0.35f);
        doneShadow.EffectDistance = new Vector2(0f, -12f);
        panel.doneImage = doneImage;

        panel.nextButton = NextButton(scene, panelRect);
        // Held from the foot of the view, over the Next button, so that the two keep apart at any UI
        // scale; the room it stands in shrinks it when the view is narrower than the card and its shadow.
        var room = Place(scene, root, "Level Bar Room", new Vector2(0.5f, 0f), new Vector2(0f, 1920f - LevelBarTop), new Vector2(LevelBarRoomWidth * LevelBarScreenScale, 60f * LevelBarScreenScale));
        room.FitWidthMargin = LevelBarMargin;
        panel.levelBar = ComposeLevelBar(scene, room, LevelBarTop);
        var holder = panel.levelBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        holder.Transform.LocalScale = new Vector3(LevelBarScreenScale, LevelBarScreenScale, 1f);
        holder.SetAnchors(new Vector2(0.5f, 0.5f));
        holder.AnchoredPosition = new Vector2(-LevelBar.ShownX * LevelBarScreenScale, 0f);
        panel.shineTexture = ShineBand();
        if (colors.doneParticle.Alive())
        {
            panel.doneParticle = colors.doneParticle;
            MakeConfettiRain(colors.doneParticle!);
        }
        panelRect.GameObject.SetActive(false);

        menu.levelCompletePanel = panel;
        menu.sticker = ComposeSticker(scene);
        return panel;
    }

    /// <summary>One line: a rounded streak resting just above the top of the view, its place along the top and its length varied.</summary>
    private static Image Line(Scene scene, RectTransform parent, int index)
    {
        // Spread over the width with a fixed shuffle, so that neighbours differ in length and pace.
        float x = (index + 0.5f) / LineCount + ((index * 7 % 5) - 2) * 0.006f;
        float width = 16f + (index * 5 % 4) * 6f;
        float length = 320f + (index * 11 % 7) * 90f;
        var rect = Place(scene, parent, "Line " + index, new Vector2(x, 1f), new Vector2(0f, 40f + (index * 3 % 4) * 60f), new Vector2(width, length));
        rect.Pivot = new Vector2(0.5f, 0f);
        return Sliced(rect, UiSprites.RoundedRect(width / 2f), Color.White with { A = 0f });
    }

    private static CanvasGroup NextButton(Scene scene, RectTransform panel)
    {
        var button = GameUi.GoButton(scene, panel, "Next Button", NextText, 250f, out _);
        var rect = button.GetComponent<RectTransform>()!;
        var group = rect.GetComponent<CanvasGroup>()!;
        button.TargetGraphic = rect.GetComponent<Image>();
        button.OnClick.AddListener(() => LevelManager.Instance?.PlayNextLevel());
        rect.AddComponent<BotTarget>().priority = 10;
        return group;
    }

    /// <summary>
    /// The colour themes' done effect made into the screen's confetti: it plays all along, and
    /// while its emission is on, pieces drift down from above the view over the play field.
    /// </summary>
    private static void MakeConfettiRain(ParticleSystem confetti)
    {
        confetti.Stop(clear: true);
        confetti.Transform.Position = new Vector3(0f, 14f, 2f);
        confetti.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        confetti.Looping = true;
        confetti.PlayOnAwake = true;
        confetti.Duration = 2f;
        confetti.Bursts.Clear();
        confetti.RateOverTime = 26f;
        confetti.StartLifetime = new FloatRange(3.2f, 4.2f);
        confetti.StartSpeed = new FloatRange(1.5f, 3f);
        confetti.StartSize = new FloatRange(0.35f, 0.6f);
        confetti.GravityModifier = 0.25f;
        confetti.Shape.Type = ParticleShapeType.Box;
        confetti.Shape.BoxSize = new Vector3(26f, 14f, 1f);
        confetti.SimulationSpace = SimulationSpace.World;
        confetti.EmissionEnabled = false;
    }

    /// <summary>The done badge: a green disc with a darker rim below and a white tick, antialiased.</summary>
    public static Sprite DoneBadge()
    {
        const int px = 600;
        var texture = new Texture2D(px, px, "Done Badge") { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        float unit = px / 100f;
        var centre = new Vector2(50f, 50f);
        texture.Generate((u, v) =>
        {
            var p = new Vector2(u * 100f, v * 100f);
            float disc = Vector2.Distance(p, centre) - 47f;
            float face = Vector2.Distance(p, centre + new Vector2(0f, 3f)) - 44f;
            float tick = MathF.Min(Segment(p, new Vector2(28f, 53f), new Vector2(44f, 37f)), Segment(p, new Vector2(44f, 37f), new Vector2(73f, 68f))) - 7.5f;
            float a = Coverage(disc * unit);
            var color = Lerp(GoEdge, Go, Coverage(face * unit));
            color = Lerp(color, Color.White, Coverage(tick * unit));
            return color with { A = a };
        });
        return new Sprite(texture, null, Vector4.Zero, px / DoneSize, "Done Badge");
    }

    /// <summary>
    /// The light band that sweeps over the ground: a soft diagonal stripe of warm white with a
    /// fainter halo, on black. Laid at <see cref="LevelCompletePanel.ShineScale"/> and repeating,
    /// it lies just off the ground at both ends of one sweep of the offset and crosses the ground
    /// from the near left corner to the far right one on the way.
    /// </summary>
    public static Texture2D ShineBand(int size = 256)
    {
        var texture = new Texture2D(size, size, "Shine Band") { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Bilinear };
        texture.Generate((u, v) =>
        {
            float s = u + v;
            float d = MathF.Abs(s - MathF.Floor(s) - 0.75f);
            d = MathF.Min(d, 1f - d);
            float core = Smooth(1f - d / 0.05f);
            float halo = Smooth(1f - d / 0.12f);
            float k = MathF.Min(1f, core + 0.3f * halo);
            return new Color(k, k * 0.97f, k * 0.88f, 1f);
        });
        return texture;
    }

    /// <summary>
    /// The sticker: a banner flush with the left edge, in the colour of the level's background,
    /// with a white rim, a soft shadow and its label; hidden until a sticker shows.
    /// </summary>
    public static Sticker ComposeSticker(Scene scene)
    {
        var root = Canvas(scene, "Sticker Canvas", UiLayer.Indicators);

        var stickerRect = Stretched(scene, root, "Sticker", 0f);
        var sticker = stickerRect.AddComponent<Sticker>();
        const float tuck = 60f;
        var banner = Place(scene, stickerRect, "Banner", new Vector2(0f, 1f), new Vector2(0f, -StickerTop), StickerSize);
        // The left end reaches past the edge of the view, so the rounded corners there never show.
        banner.Pivot = new Vector2(tuck / StickerSize.X, 0.5f);
        var background = Sliced(banner, UiSprites.RoundedRect(40f), Color.FromHex("#DCF3FF"));
        var shadow = background.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.12f, 0.14f, 0.35f, 0.25f);
        shadow.EffectDistance = new Vector2(0f, -8f);
        Sliced(Stretched(scene, banner, "Rim", 0f), UiSprites.RoundedRectOutline(40f, 7f), Color.White);
        var label = Label(scene, banner, "Label", Sticker.Label(Sticker.StickerType.bonus)!, 44f, LevelBarsBuilder.Ink, bold: true,
            new Vector2(0.5f, 0.5f), new Vector2(tuck / 2f + 4f, 2f), StickerSize - new Vector2(tuck + 40f, 10f));
        label.MinFontSize = 24f;
        label.LetterSpacing = 2f;
        label.ShrinkToFit = true;
        label.RaycastTarget = false;
        sticker.background = background;
        sticker.text = label;
        stickerRect.GameObject.SetActive(false);
        return sticker;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Coverage(float distancePixels) => Math.Clamp(0.5f - distancePixels, 0f, 1f);

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
