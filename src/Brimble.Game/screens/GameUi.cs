using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;
using Brimble.Engine.UI.Sprites;
using static Brimble.Engine.UI.UiBuild;

namespace Brimble.Game;

/// <summary>The game's own dressed-up UI pieces shared by its screens: its cards, its buttons and its switches' looks.</summary>
public static class GameUi
{
    /// <summary>How a switch's state pill looks: its face and the ink of its label, which reads on it.</summary>
    public readonly record struct SwitchLook(Color Face, Color Ink);

    /// <summary>A switch that is on: green with a white label.</summary>
    public static readonly SwitchLook SwitchOn = new(LevelBarsBuilder.Go, Color.White);

    /// <summary>A switch that is off: a grey slot with a dark label.</summary>
    public static readonly SwitchLook SwitchOff = new(LevelBarsBuilder.Slot, LevelBarsBuilder.Ink);

    /// <summary>The colour of a card's soft shadow.</summary>
    public static readonly Color CardShadow = new(0.05f, 0.06f, 0.2f, 0.35f);

    /// <summary>How far a card's shadow reaches out past each of its sides.</summary>
    public const float CardShadowReach = 30f;

    /// <summary>
    /// A reward screen's prize card (the chest's best prize, the gift's "YOU MAY WIN"): its middle
    /// this far under the top of the view, so that it hangs under the coin counter and over the
    /// sticker's row at every UI size.
    /// </summary>
    public const float PrizeCardTop = 330f;

    /// <summary>Hangs a prize card from the top of the view, under the coin counter (<see cref="PrizeCardTop"/>).</summary>
    public static RectTransform HangPrizeCard(RectTransform card)
    {
        card.SetAnchors(new Vector2(0.5f, 1f));
        card.AnchoredPosition = new Vector2(0f, -PrizeCardTop);
        return card;
    }

    /// <summary>
    /// A white card centred at <paramref name="position"/>, over a soft <paramref name="shadowSprite"/>
    /// shadow dropped <paramref name="shadowDrop"/> units; what is added to it draws over its face.
    /// The face takes the pointer when <paramref name="faceTakesPointer"/> is set.
    /// </summary>
    public static RectTransform Card(Scene scene, Component parent, string name, Vector2 position, Vector2 size, float shadowDrop, Sprite shadowSprite, bool faceTakesPointer)
    {
        var holder = Place(scene, parent, name, new Vector2(0.5f, 0.5f), position, size);
        var shadow = Stretched(scene, holder, "Shadow", -CardShadowReach);
        shadow.AnchoredPosition = new Vector2(0f, -shadowDrop);
        Sliced(shadow, shadowSprite, CardShadow);
        Sliced(Stretched(scene, holder, "Face"), UiSprites.RoundedRect(64f), Color.White, raycast: faceTakesPointer);
        return holder;
    }

    /// <summary>
    /// Makes a centred panel fluid across: it keeps its designed width where there is room and
    /// otherwise takes its parent's width less <paramref name="margin"/> on each side, so it stays
    /// whole at a larger UI scale. What is on it should be stretched or anchored to its sides.
    /// </summary>
    public static RectTransform Fluid(RectTransform panel, float margin)
    {
        float width = panel.SizeDelta.X;
        panel.AnchorMin = panel.AnchorMin with { X = 0f };
        panel.AnchorMax = panel.AnchorMax with { X = 1f };
        panel.SizeDelta = panel.SizeDelta with { X = -2f * margin };
        panel.MaxSize = panel.MaxSize with { X = width };
        return panel;
    }

    /// <summary>Keeps <paramref name="element"/>, at the top of the view, clear of the coin counter at the top right (<see cref="KeepClear"/>).</summary>
    public static KeepClear ClearOfCounter(RectTransform element, RectTransform? counter)
    {
        var keep = element.AddComponent<KeepClear>();
        keep.other = counter;
        return keep;
    }

    /// <summary>A menu button on <paramref name="rect"/>: tinted while pressed, with the press feedback, running <paramref name="press"/>.</summary>
    public static Button MakeButton(RectTransform rect, Action press)
    {
        var button = rect.AddComponent<Button>();
        button.Transition = SelectableTransition.ColorTint;
        button.OnClick.AddListener(press);
        rect.AddComponent<ButtonPressFeedback>();
        return button;
    }

    /// <summary>
    /// The wide green button of a level's end at the foot of the view, <paramref name="bottom"/>
    /// units up: a face on its darker edge (the one part that takes the pointer), a canvas group
    /// to fade it, and its white label.
    /// </summary>
    public static Button GoButton(Scene scene, RectTransform parent, string name, string text, float bottom, out Text label)
    {
        var rect = Place(scene, parent, name, new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(560f, 160f));
        var image = Sliced(rect, UiSprites.RoundedRect(60), LevelBarsBuilder.Go, raycast: true);
        var edge = image.AddComponent<Shadow>();
        edge.EffectColor = LevelBarsBuilder.GoEdge;
        edge.EffectDistance = new Vector2(0f, -14f);
        rect.AddComponent<CanvasGroup>();
        var button = rect.AddComponent<Button>();
        label = Label(scene, rect, "Label", text, 72f, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(500f, 140f));
        label.AddComponent<Shadow>().EffectColor = new Color(0.1f, 0.45f, 0.2f, 0.6f);
        return button;
    }

    /// <summary>
    /// The green main button of a reward screen (the chests' more keys, the gift's open and
    /// thank-you, the daily bonus's OK), centred <paramref name="position"/> from the foot of the
    /// view: a rounded face on its darker edge, the video mark before the label when it offers a
    /// video, and the white label, pressing <paramref name="press"/>.
    /// </summary>
    public static RectTransform RewardButton(Scene scene, RectTransform panel, string name, string text, Vector2 position, Vector2 size, float fontSize, bool video, Action press, out Text label)
    {
        var rect = Place(scene, panel, name, new Vector2(0.5f, 0f), position, size);
        var face = Sliced(rect, UiSprites.RoundedRect(64f), MenuScreensBuilder.PlayColor, raycast: true);
        var edge = face.AddComponent<Shadow>();
        edge.EffectColor = MenuScreensBuilder.PlayEdge;
        edge.EffectDistance = new Vector2(0f, -14f);
        float labelX = 0f, labelWidth = size.X - 60f;
        if (video)
        {
            Picture(Place(scene, rect, "Video", new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.37f, 4f), new Vector2(fontSize * 1.1f, fontSize * 1.1f)), UiSprites.Icon(UiIcon.Video), Color.White);
            labelX = size.X * 0.06f;
            labelWidth = size.X * 0.62f;
        }
        label = Label(scene, rect, "Label", text, fontSize, Color.White, bold: true, new Vector2(0.5f, 0.5f), new Vector2(labelX, 6f), new Vector2(labelWidth, size.Y - 30f));
        label.LetterSpacing = 3f;
        label.ShrinkToFit = true;
        label.AddComponent<Shadow>().EffectColor = new Color(0.08f, 0.42f, 0.2f, 0.55f);
        MakeButton(rect, press).TargetGraphic = face;
        return rect;
    }

    /// <summary>
    /// The quiet way out of a reward screen ("LOSE IT", "NO, THANKS"), under its main button: a
    /// white pill on a soft shadow with a dark label, centred <paramref name="bottom"/> units up.
    /// </summary>
    public static RectTransform QuietButton(Scene scene, RectTransform panel, string name, string text, float bottom, Action press, out Text label)
    {
        var rect = Place(scene, panel, name, new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(440f, 110f));
        var shadow = Stretched(scene, rect, "Shadow", -18f);
        shadow.AnchoredPosition = new Vector2(0f, -6f);
        Sliced(shadow, UiSprites.SoftRect(58f, 18f), new Color(0.05f, 0.06f, 0.2f, 0.22f));
        var face = Sliced(Stretched(scene, rect, "Face"), UiSprites.RoundedRect(58f), new Color(1f, 1f, 1f, 0.94f), raycast: true);
        label = Label(scene, rect, "Label", text, 48f, LevelBarsBuilder.Ink, bold: true, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(400f, 90f));
        label.LetterSpacing = 3f;
        label.ShrinkToFit = true;
        MakeButton(rect, press).TargetGraphic = face;
        return rect;
    }

    /// <summary>Marks a control that the bot presses on its tour of the screens, at <paramref name="step"/>.</summary>
    public static void TourTarget(RectTransform control, string step)
    {
        var target = control.AddComponent<BotTarget>();
        target.kind = BotTargetKind.Tour;
        target.tourStep = step;
    }
}
