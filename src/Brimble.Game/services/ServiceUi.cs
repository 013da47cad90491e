using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>The small UI pieces the consent and rate-us screens are made of, in the game's colours.</summary>
internal static class ServiceUi
{
    public static Color InkColor => LevelBarsBuilder.Ink;
    public static readonly Color Muted = Color.FromHex("#5D6380");
    public static Color Accent => LevelBarsBuilder.Accent;
    public static readonly Color AccentEdge = Color.FromHex("#3F4FD1");
    public static readonly Color Soft = Color.FromHex("#EEF1F8");
    public static readonly Color SoftEdge = Color.FromHex("#CBD1E2");
    public static Color Go => LevelBarsBuilder.Go;
    public static Color GoEdge => LevelBarsBuilder.GoEdge;
    public static Color Gold => LevelBarsBuilder.Gold;
    public static readonly Color Off = Color.FromHex("#C3C8D6");
    public static readonly Color Backdrop = new(0.08f, 0.09f, 0.2f, 0.72f);

    /// <summary>A modal screen over the whole canvas: a dim backdrop that takes every press beneath it.</summary>
    public static RectTransform Screen(Scene scene, Component parent, string name)
    {
        var rect = Stretched(scene, parent, name, 0f);
        rect.AddComponent<ModalLayer>();
        var dim = rect.AddComponent<Image>();
        dim.Color = Backdrop;
        return rect;
    }

    /// <summary>A white card with a soft shadow, centred at <paramref name="position"/>; the face lets presses through to the card's own controls.</summary>
    public static RectTransform Card(Scene scene, Component parent, string name, Vector2 position, Vector2 size) =>
        GameUi.Card(scene, parent, name, position, size, 14f, UiSprites.SoftRect(90f, 40f), faceTakesPointer: false);

    /// <summary>A centred text that shrinks to fit its box, down to six tenths of its size, and lets presses through.</summary>
    public static Text Label(Scene scene, Component parent, string name, string value, float size, Color color, bool bold, Vector2 position, Vector2 box, bool wrap = false)
    {
        var t = UiBuild.Label(scene, parent, name, value, size, color, bold, new Vector2(0.5f, 0.5f), position, box);
        t.WordWrap = wrap;
        t.ShrinkToFit = true;
        t.MinFontSize = size * 0.6f;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A raised pill button: a face over a darker edge, with a white bold label.</summary>
    public static Button PillButton(Scene scene, Component parent, string name, string text, Vector2 position, Vector2 size, Color face, Color edge, out Image faceImage, out Image edgeImage)
    {
        var rect = Place(scene, parent, name, new Vector2(0.5f, 0.5f), position, size);
        var edgeRect = Stretched(scene, rect, "Edge", 0f);
        edgeRect.AnchoredPosition = new Vector2(0f, -12f);
        edgeImage = Sliced(edgeRect, UiSprites.RoundedRect(size.Y * 0.4f), edge);
        faceImage = Sliced(Stretched(scene, rect, "Face", 0f), UiSprites.RoundedRect(size.Y * 0.4f), face, raycast: true);
        var label = Label(scene, rect, "Label", text, size.Y * 0.42f, Color.White, bold: true, new Vector2(0f, 2f), new Vector2(size.X - 60f, size.Y - 20f));
        label.AddComponent<Shadow>().EffectDistance = new Vector2(0f, -4f);
        var button = rect.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        return button;
    }

    /// <summary>A text that can be pressed, such as a link.</summary>
    public static Button TextButton(Scene scene, Component parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var rect = Place(scene, parent, name, new Vector2(0.5f, 0.5f), position, box);
        var hit = rect.AddComponent<Image>();
        hit.Color = Color.White with { A = 0f };
        var label = Label(scene, rect, "Label", text, size, color, bold: true, Vector2.Zero, box);
        var button = rect.AddComponent<Button>();
        button.TargetGraphic = label;
        return button;
    }

    /// <summary>A round badge standing on a card's top edge, holding an icon.</summary>
    public static void Badge(Scene scene, RectTransform card, Sprite icon, Color disc, float iconInset)
    {
        var badge = Place(scene, card, "Badge", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(220f, 220f));
        Picture(Stretched(scene, badge, "Ring", -14f), UiSprites.Disc(), Color.White, preserveAspect: true);
        Picture(Stretched(scene, badge, "Disc", 0f), UiSprites.Disc(), disc, preserveAspect: true);
        Picture(Stretched(scene, badge, "Icon", iconInset), icon, Color.White, preserveAspect: true);
    }
}
