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

    /// <summary>
    /// How much larger than designed the canvas draws its UI (1, 1.25, 1.5, ...), as the player's
    /// UI scale asks and the canvas's content allows (<see cref="UiWorld.UiScale"/>): its layout
    /// rectangle is <see cref="ReferenceSize"/> divided by it, so the anchored elements reflow into
    /// a smaller rectangle drawn larger.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) && value >= 1f ? value : 1f;
    }

    private float uiScale = 1f;

    /// <summary>The largest UI scale this canvas's content was found to take unclipped (<see cref="UiScaleFit"/>).</summary>
    internal float FitCap { get; set; } = float.PositiveInfinity;

    /// <summary>Where each graphic inside the canvas stood at 100 % at the last fit check, and the list being filled for the next (<see cref="UiScaleFit"/>).</summary>
    internal Dictionary<Graphic, UiRect> FitSeen { get; set; } = new();

    internal Dictionary<Graphic, UiRect> FitSeenNext { get; set; } = new();

    /// <summary>The canvas's own rectangle, in its units: the reference size over the UI scale.</summary>
    public Vector2 LayoutSize => ReferenceSize / uiScale;

    /// <summary>UI units to pixels for a view of <paramref name="viewSize"/> pixels.</summary>
    public float ScaleFor(Vector2 viewSize) => ScaleFor(viewSize, LayoutSize);

    /// <summary>UI units to pixels for a view of <paramref name="viewSize"/> pixels and a canvas of <paramref name="referenceSize"/> units.</summary>
    public static float ScaleFor(Vector2 viewSize, Vector2 referenceSize) => MathF.Min(viewSize.X / referenceSize.X, viewSize.Y / referenceSize.Y);

    /// <summary>The corner of the canvas (its left and top edges) in view pixels, y down: the canvas is centred in the view.</summary>
    public Vector2 PixelOrigin(Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        var size = LayoutSize;
        return new Vector2((viewSize.X - size.X * s) * 0.5f, (viewSize.Y - size.Y * s) * 0.5f);
    }

    /// <summary>A point of the view in pixels (origin top left, y down) in canvas units (origin bottom left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel, Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        if (s <= 0f) return Vector2.Zero;
        var o = PixelOrigin(viewSize);
        return new Vector2((pixel.X - o.X) / s, LayoutSize.Y - (pixel.Y - o.Y) / s);
    }

    /// <summary>A point of the canvas in view pixels, y down.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas, Vector2 viewSize)
    {
        float s = ScaleFor(viewSize);
        var o = PixelOrigin(viewSize);
        return new Vector2(o.X + canvas.X * s, o.Y + (LayoutSize.Y - canvas.Y) * s);
    }

    /// <summary>The outermost canvas above <paramref name="t"/> (itself included), whose units its rectangles are in; null when there is none.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? root = null;
        for (var x = t; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<Canvas>() is { } c) root = c;
        return root;
    }

    protected internal override void OnEnable()
    {
        var world = UiWorld.Of(Scene);
        world.Add(this);
        world.EnsureInput();
    }

    protected internal override void OnDisable() => UiWorld.Of(Scene).Remove(this);
}
