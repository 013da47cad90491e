using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle, in UI units with y up: anchors
/// (fractions of the parent rectangle), a pivot (a fraction of the element itself), the
/// anchored position of the pivot relative to the anchors, and the size beyond the anchors.
/// With both anchors at one point the size delta is simply the element's size.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// The most the element grows in each direction (0: no limit): a panel stretched over its
    /// parent less a margin, up to this size, stays as designed in a large canvas and shrinks to
    /// fit in a small one (a larger UI scale). It keeps its pivot's place.
    /// </summary>
    public Vector2 MaxSize { get; set; }

    /// <summary>
    /// When set, the room (UI units) the element leaves free on each side of its parent: if its
    /// width at its scale would take more than the parent's width less that room, it draws smaller
    /// (about its pivot, across and up alike) just enough to fit. It never grows, so in a parent
    /// wide enough it changes nothing; it lets a bar built for the designed canvas stay whole
    /// between the corner buttons at a larger UI scale.
    /// </summary>
    public float? FitWidthMargin { get; set; }

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public void SetAnchors(Vector2 point) { AnchorMin = point; AnchorMax = point; }

    /// <summary>Stretches the element over the whole parent, with an inset on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>The parent's rectangle, or that of the canvas when this is a canvas root.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>This element's rectangle in its parent's rectangle space (x, y of the lower left corner, width, height).</summary>
    public UiRect LocalRect(UiRect parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X, maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y, maxY = parent.Y + parent.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        if (MaxSize.X > 0f && w > MaxSize.X) w = MaxSize.X;
        if (MaxSize.Y > 0f && h > MaxSize.Y) h = MaxSize.Y;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new UiRect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }

    /// <summary>
    /// An extra scale about the pivot for press and hover feedback, multiplied with the
    /// transform's scale, so controls can grow and shrink without touching the scale the game tweens.
    /// </summary>
    public float FeedbackScale { get; set; } = 1f;

    /// <summary>
    /// The rectangle in canvas units, from the root canvas down, ignoring rotation. Every
    /// ancestor's scale (and feedback scale) about its pivot applies, so a scaled panel scales
    /// its children and their offsets with it.
    /// </summary>
    public UiRect CanvasRect() => CanvasFrame().CanvasRect;

    /// <summary>How this element's own rectangle maps to canvas units: see <see cref="UiFrame"/>.</summary>
    public UiFrame CanvasFrame()
    {
        var parent = ParentRect;
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && parent is null)
            return new UiFrame(new UiRect(0, 0, canvas.LayoutSize.X, canvas.LayoutSize.Y), Vector2.One, Vector2.Zero);
        var p = parent is null ? new UiFrame(new UiRect(0, 0, 0, 0), Vector2.One, Vector2.Zero) : parent.CanvasFrame();
        var rect = LocalRect(p.Local);
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y) * FeedbackScale;
        if (FitWidthMargin is { } margin)
        {
            float room = MathF.Max(0f, p.Local.Width - 2f * margin), width = rect.Width * MathF.Abs(s.X);
            if (width > room && width > 0f) s *= room / width;
        }
        if (s == Vector2.One) return new UiFrame(rect, p.Scale, p.Offset);
        var pivot = new Vector2(rect.X + rect.Width * Pivot.X, rect.Y + rect.Height * Pivot.Y);
        // Own space to the parent's: q = pivot + (x - pivot) * s.
        return new UiFrame(rect, p.Scale * s, p.Offset + p.Scale * pivot * (Vector2.One - s));
    }
}
