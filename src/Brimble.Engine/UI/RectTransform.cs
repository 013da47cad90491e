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
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new UiRect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }

    /// <summary>The rectangle in canvas units, from the root canvas down, ignoring rotation; scale about the pivot is applied.</summary>
    public UiRect CanvasRect()
    {
        var parent = ParentRect;
        var canvas = GameObject.GetComponent<Canvas>();
        UiRect rect;
        if (canvas is not null && parent is null) rect = new UiRect(0, 0, canvas.ReferenceSize.X, canvas.ReferenceSize.Y);
        else if (parent is null) rect = LocalRect(new UiRect(0, 0, 0, 0));
        else rect = LocalRect(parent.CanvasRect());
        var s = Transform.LocalScale;
        if (s.X != 1f || s.Y != 1f)
        {
            float px = rect.X + rect.Width * Pivot.X, py = rect.Y + rect.Height * Pivot.Y;
            rect = new UiRect(px - (px - rect.X) * s.X, py - (py - rect.Y) * s.Y, rect.Width * s.X, rect.Height * s.Y);
        }
        return rect;
    }
}

/// <summary>A rectangle in UI units: lower left corner and size, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
