using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the portrait reference resolution; the host scales
/// it to the game view (the smaller of the two ratios, so it stays whole), centres it, and draws
/// the canvases by <see cref="SortOrder"/>, the higher on top. A <see cref="Modal"/> canvas lets
/// no pointer through to anything beneath it while it is shown.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The portrait reference resolution a canvas has unless told otherwise.</summary>
    public static readonly Vector2 DefaultReferenceSize = new(1080f, 1920f);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    private int sortOrder;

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

    /// <summary>While active, the pointer never reaches canvases of a lower sort order.</summary>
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
