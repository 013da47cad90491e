using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Lays the daily bonus out for the height its canvas has at the UI size of the moment (every
/// frame, after the updates): from the top, the sticker's row, the column of cards just under it,
/// then the OK button (at its designed place above the foot while there is room, otherwise just
/// under the cards), all clear of the level's pill at the foot as it is drawn. The sticker keeps its usual row
/// while everything fits under it at full size (the designed screen); in a lower rectangle (a
/// larger UI size) its row rises as far as under the coin counter, and what still does not fit
/// makes the column of cards smaller as a whole, so that nothing is cut and nothing lies under
/// the banner or over the pill.
/// </summary>
public sealed class DailyBonusLayout : Component
{
    /// <summary>The highest middle of the sticker's row: the banner's top under the coin counter (its foot 170 units under the top) with a gap.</summary>
    public const float HighestRow = 240f;

    /// <summary>From the middle of the sticker's row to the first card's top: the banner's lower half and a hair of room.</summary>
    public const float RowToCards = 49f;

    /// <summary>The room between the last card and the OK button, and between the OK button and the level's pill.</summary>
    public const float OkGap = 32f, FootGap = 24f;

    /// <summary>The OK button's middle above the foot of the view as designed: clear of the last card above and of the level's pill below.</summary>
    public const float OkBottom = 350f;

    /// <summary>The room kept at the foot when the level's pill is not up.</summary>
    public const float PlainFoot = 60f;

    /// <summary>The smallest the column of cards is drawn, as a share of its designed size.</summary>
    public const float SmallestColumn = 0.6f;

    /// <summary>The column of cards, hung from the top by its top edge, as tall as designed.</summary>
    public RectTransform? column;

    /// <summary>The OK button, hung from the top.</summary>
    public RectTransform? okButton;

    /// <summary>The sticker whose row the screen sets.</summary>
    public Sticker? sticker;

    /// <summary>The level's pill at the foot of the view, kept clear of.</summary>
    public RectTransform? levelBar;

    /// <summary>The middle of the sticker's row under the top, and the column's scale, as last laid out.</summary>
    public float RowTop { get; private set; } = LevelCompleteBuilder.StickerTop;

    public float ColumnScale { get; private set; } = 1f;

    protected override void LateUpdate() => Place();

    /// <summary>Lays the screen out for its canvas as it is now.</summary>
    public void Place()
    {
        if (!column.Alive() || ScreenSpace.RootCanvas(Transform) is not { } canvas) return;
        // The sticker and the pill of this screen's own scene: one given at building may be of a scene before it.
        if (!Ours(sticker)) sticker = Ours(MenuManager.Instance?.sticker) ? MenuManager.Instance!.sticker : null;
        if (!Ours(levelBar)) levelBar = Ours(LevelManager.Instance?.levelBarRect) ? LevelManager.Instance!.levelBarRect : null;
        float height = canvas.LayoutSize.Y;
        float columnHeight = column!.SizeDelta.Y;
        float okHeight = okButton.Alive() ? okButton!.SizeDelta.Y : 0f;
        float foot = Foot();
        float below = RowToCards + OkGap + okHeight + foot;

        // The usual row while the whole screen fits under it; higher, down to under the counter, when it does not.
        RowTop = Math.Clamp(height - below - columnHeight, HighestRow, LevelCompleteBuilder.StickerTop);
        ColumnScale = Math.Clamp((height - RowTop - below) / columnHeight, SmallestColumn, 1f);

        float cardsTop = RowTop + RowToCards;
        column.AnchoredPosition = column.AnchoredPosition with { Y = -cardsTop };
        column.Transform.LocalScale = new Vector3(ColumnScale, ColumnScale, 1f);
        // OK at its designed place above the foot where there is room, otherwise just under the cards.
        float okMiddle = cardsTop + columnHeight * ColumnScale + OkGap + okHeight / 2f;
        if (height - OkBottom > okMiddle && OkBottom - okHeight / 2f >= foot) okMiddle = height - OkBottom;
        if (okButton.Alive()) okButton!.AnchoredPosition = okButton.AnchoredPosition with { Y = -okMiddle };
        // The banner's row is the screen's only while it names the daily bonus.
        if (GameObject.ActiveInHierarchy && sticker.Alive() && sticker!.GameObject.ActiveInHierarchy && sticker.shownType == Sticker.StickerType.dailyBonus)
            sticker.SetRowTop(InStickerUnits(canvas, RowTop));
    }

    /// <summary>How far above the foot of the view the screen ends: over the level's pill when it is up.</summary>
    private float Foot()
    {
        if (!levelBar.Alive() || !levelBar!.GameObject.ActiveInHierarchy) return PlainFoot;
        // The pill as drawn: its rect keeps room for its taller look in play.
        var drawn = levelBar.CanvasRect();
        // (the pill's height is in the bar's own units, which the bar's scale draws larger).
        if (levelBar.GetComponent<MilestonePill>() is { } pill && levelBar.SizeDelta.Y > 0f)
            drawn = new UiRect(drawn.X, drawn.Y, drawn.Width, pill.Height * drawn.Height / levelBar.SizeDelta.Y);
        if (ScreenSpace.RectIn(drawn, levelBar.Transform, Transform) is not { } bar) return PlainFoot;
        // Only the pill at the foot counts: in play the bar stands at the top, and a screen closing then keeps its place.
        if (bar.Center.Y > LayoutHeight() / 2f) return lastFoot;
        return lastFoot = MathF.Max(PlainFoot, bar.YMax + FootGap);
    }

    private float lastFoot = PlainFoot;

    private bool Ours(Component? c) => c.Alive() && ReferenceEquals(c!.Scene, Scene);

    private float LayoutHeight() => ScreenSpace.RootCanvas(Transform)?.LayoutSize.Y ?? 0f;

    /// <summary>A depth under the top of this screen's canvas in the units of the sticker's (the two may draw at different UI sizes).</summary>
    private float InStickerUnits(Canvas canvas, float top)
    {
        if (ScreenSpace.RootCanvas(sticker!.Transform) is not { } theirs || ReferenceEquals(theirs, canvas)) return top;
        var view = Scene.Input.ScreenSize;
        var pixel = canvas.CanvasToScreen(new Vector2(0f, canvas.LayoutSize.Y - top), view);
        return theirs.LayoutSize.Y - theirs.ScreenToCanvas(pixel, view).Y;
    }
}
