using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the portrait reference resolution; the host scales
/// it to the game view (the smaller of the two ratios, so it stays whole), centres it, and draws
/// the canvases by <see cref="Layer"/>, then by <see cref="SortOrder"/>, the higher on top (see
/// <see cref="UiLayer"/> for which layer a screen takes). A <see cref="Modal"/> canvas lets no
/// pointer through to anything beneath it while it is shown.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait reference resolution a canvas has unless told otherwise.</summary>
    public static readonly Vector2 DefaultReferenceSize = new(1080f, 1920f);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    private int sortOrder;
    private UiLayer layer = UiLayer.Screens;

    /// <summary>The named layer the canvas is drawn in; a higher layer is always drawn over a lower one.</summary>
    public UiLayer Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (!IsDestroyed) UiWorld.Of(Scene).Invalidate();
        }
    }

    /// <summary>The order within its layer: the higher on top.</summary>

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (!IsDestroyed) UiWorld.Of(Scene).Invalidate();
        }
    }

    /// <summary>How many sort orders a layer holds: a sort order counts within ±<see cref="LayerSpan"/>/2.</summary>
    public const int LayerSpan = 1 << 16;

    /// <summary>
    /// Layer and sort order as one number, the higher drawn on top: what things drawn among the
    /// canvases (particles on the screen sorting layer) compare with to find their place.
    /// </summary>
    public int DrawOrder => (int)layer * LayerSpan + Math.Clamp(sortOrder, -LayerSpan / 2, LayerSpan / 2 - 1);

    /// <summary>While active, the pointer never reaches canvases drawn beneath it.</summary>
    public bool Modal { get; set; }

    /// <summary>UI units to pixels for a view of <paramref name="viewSize"/> pixels.</summary>
    public float ScaleFor(Vector2 viewSize) => ScaleFor(viewSize, ReferenceSize);

    /// <summary>UI units to pixels for a view of <paramref name="viewSize"/> pixels and a canvas of <paramref name="referenceSize"/> units.</summary>
    public static float ScaleFor(Vector2 viewSize, Vector2 referenceSize) => MathF.Min(viewSize.X / referenceSize.X, viewSize.Y / referenceSize.Y);

    /// <summary>The corner of the canvas (its left and top edges) in view pixels, y down: the canvas is centred in the view.</summary>
    public Vector2 PixelOrigin(Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        return new Vector2((viewSize.X - ReferenceSize.X * s) * 0.5f, (viewSize.Y - ReferenceSize.Y * s) * 0.5f);
    }

    /// <summary>A point of the view in pixels (origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel, Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        if (s <= 0f) return Vector2.Zero;
        var o = PixelOrigin(viewSize);
        return new Vector2((pixel.X - o.X) / s, ReferenceSize.Y - (pixel.Y - o.Y) / s);
    }

    /// <summary>A point of the canvas in view pixels, y down.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        var o = PixelOrigin(viewSize);
        return new Vector2(o.X + canvas.X * s, o.Y + (ReferenceSize.Y - canvas.Y) * s);
    }

    protected internal override void OnEnable()
    {
        var world = UiWorld.Of(Scene);
        world.Add(this);
        world.EnsureInput();
    }

    protected internal override void OnDisable() => UiWorld.Of(Scene).Remove(this);
}
