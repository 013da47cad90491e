using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps an element of the top of the view clear of an indicator beside it (the coin counter),
/// whichever canvas that is on: every frame (after the updates) the element stands where it was
/// built unless it would then reach within <see cref="gap"/> of <see cref="other"/>; it then moves
/// left just far enough, but never closer than <see cref="margin"/> to its parent's left edge. On
/// the designed canvas nothing moves; at a larger UI scale the centred percent or title slides
/// over to the free side, and with <see cref="narrow"/> it narrows when even that is not enough.
/// Only its anchored X (and its width when it narrows) is touched, so what is on it moves with it.
/// </summary>
public sealed class KeepClear : Component
{
    /// <summary>What the element keeps clear of.</summary>
    public RectTransform? other;

    /// <summary>The room kept between the two, in canvas units.</summary>
    public float gap = 24f;

    /// <summary>The least room left between the element and its parent's left edge, in canvas units.</summary>
    public float margin = 24f;

    /// <summary>Whether the element, moved as far left as it may go and still too wide, narrows to the room left (a title that shrinks to fit); otherwise it stays as wide as built.</summary>
    public bool narrow;

    private RectTransform? rect;
    private float ownX, ownWidth;
    private bool measured;

    protected override void Awake() => Measure();

    protected override void LateUpdate() => Place();

    /// <summary>Takes the place that keeps clear now.</summary>
    public void Place()
    {
        Measure();
        if (!rect.Alive() || rect!.ParentRect is not { } parent) return;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = ownX };
        if (narrow) rect.SizeDelta = rect.SizeDelta with { X = ownWidth };
        if (!other.Alive() || !other!.GameObject.ActiveInHierarchy || ScreenSpace.RectIn(other, Transform) is not { } o) return;
        var r = rect.CanvasRect();
        bool sameRow = r.Y < o.YMax && r.YMax > o.Y;
        float reach = r.XMax - (o.X - gap);
        if (!sameRow || reach <= 0f) return;
        float room = MathF.Max(0f, r.X - (parent.CanvasRect().X + margin));
        float shift = MathF.Min(reach, room);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = ownX - shift };
        float excess = reach - shift;
        if (!narrow || excess <= 0f) return;
        // Narrower by what still reaches, its left edge where it is (a rect transform keeps its pivot's place).
        excess = MathF.Min(excess, rect.SizeDelta.X);
        rect.SizeDelta = rect.SizeDelta with { X = ownWidth - excess };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = ownX - shift - rect.Pivot.X * excess };
    }

    private void Measure()
    {
        if (measured) return;
        rect = GetComponent<RectTransform>();
        if (!rect.Alive()) return;
        ownX = rect!.AnchoredPosition.X;
        ownWidth = rect.SizeDelta.X;
        measured = true;
    }
}
