using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/>, a direct child of this element (the viewport), up and down by
/// dragging or with the mouse wheel. The content should hang from the viewport's top (anchors
/// and pivot at the top); its anchored Y is the scroll offset. It stops at the ends with a
/// little rubber band, and glides on after a flick. Put a <see cref="RectMask"/> on the viewport
/// to clip the content, and a graphic (it can be transparent) to catch drags between items.
/// A drag over a button in the content scrolls instead of clicking it.
/// </summary>
public sealed class ScrollContent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool dragging;
    private float velocity;
    private float dragVelocity;

    public RectTransform? Content { get; set; }

    /// <summary>How far one wheel notch scrolls, in UI units.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>The fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Seconds it takes (roughly) to spring back from past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The gliding speed in UI units per second, up positive.</summary>
    public float Velocity => velocity;

    public bool IsDragging => dragging;

    /// <summary>How far the content can scroll: its height beyond the viewport's, never below 0.</summary>
    public float ScrollRange
    {
        get
        {
            var (view, content) = Rects();
            return MathF.Max(0f, content.Height - view.Height);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when there is nothing to scroll).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange;
            if (range <= 0f) return 1f;
            var (view, content) = Rects();
            return Math.Clamp(1f - (content.YMax - view.YMax) / range, 0f, 1f);
        }
        set
        {
            if (Content is null) return;
            float range = ScrollRange;
            var (view, content) = Rects();
            float wantedTop = view.YMax + (1f - Math.Clamp(value, 0f, 1f)) * range;
            Move(wantedTop - content.YMax);
            velocity = 0f;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        dragging = true;
        velocity = 0f;
        dragVelocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null || !dragging) return;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        float scale = GetComponent<RectTransform>()?.CanvasFrame().Scale.Y ?? 1f;
        float dy = eventData.CanvasDelta(canvas).Y / (scale == 0f ? 1f : scale);
        // Past an end the content follows the finger less and less.
        float over = Overshoot();
        if (over != 0f && MathF.Sign(dy) == -MathF.Sign(over))
        {
            var (view, _) = Rects();
            dy *= 1f / (1f + MathF.Abs(over) * 3f / MathF.Max(1f, view.Height));
        }
        Move(dy);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) dragVelocity = Lerp(dragVelocity, dy / dt, MathF.Min(1f, dt * 10f));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        velocity = Inertia ? dragVelocity : 0f;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        velocity = 0f;
        Move(-eventData.ScrollDelta * WheelStep);
        float over = Overshoot();
        if (over != 0f) Move(over);
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || dragging) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        float over = Overshoot();
        if (over != 0f)
        {
            // Spring back towards the end, and stop gliding past it.
            velocity = 0f;
            float k = 1f - MathF.Exp(-dt / MathF.Max(1e-3f, Elasticity) * 2.5f);
            float step = over * k;
            if (MathF.Abs(over - step) < 0.5f) step = over;
            Move(step);
            return;
        }
        if (velocity == 0f) return;
        Move(velocity * dt);
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(velocity) < 1f) velocity = 0f;
    }

    /// <summary>
    /// Scrolls the content, within its ends, the least that brings <paramref name="child"/> (a part of
    /// the content) into the viewport with <paramref name="margin"/> units to spare; any glide stops.
    /// </summary>
    public void BringIntoView(RectTransform child, float margin = 0f)
    {
        ArgumentNullException.ThrowIfNull(child);
        var viewport = GetComponent<RectTransform>();
        if (viewport is null || Content is null) return;
        var view = viewport.CanvasRect();
        var part = child.CanvasRect();
        float dy = 0f;
        if (part.Y < view.Y + margin) dy = view.Y + margin - part.Y;
        else if (part.YMax > view.YMax - margin) dy = view.YMax - margin - part.YMax;
        velocity = 0f;
        Move(dy);
        float over = Overshoot();
        if (over != 0f) Move(over);
    }

    /// <summary>How far the content must move (up positive) to be back within its ends; 0 when it is.</summary>
    public float Overshoot()
    {
        if (Content is null) return 0f;
        var (view, content) = Rects();
        if (content.Height <= view.Height || content.YMax < view.YMax) return view.YMax - content.YMax;
        if (content.Y > view.Y) return view.Y - content.Y;
        return 0f;
    }

    private void Move(float dy)
    {
        if (Content is null || dy == 0f) return;
        Content.AnchoredPosition += new Vector2(0f, dy);
    }

    /// <summary>The viewport and content rectangles in the viewport's own units.</summary>
    private (UiRect view, UiRect content) Rects()
    {
        var viewport = GetComponent<RectTransform>();
        if (viewport is null || Content is null) return (default, default);
        var view = viewport.CanvasFrame().Local;
        return (view, Content.LocalRect(view));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
