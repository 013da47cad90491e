using System.Numerics;

namespace Brimble.Engine.UI;

/// <summary>
/// A UI picture: a sprite (or a plain rectangle without one) multiplied by <see cref="Graphic.Color"/>.
/// It is drawn stretched over its rectangle, nine-sliced (the sprite's borders keep their size,
/// scaled with the hierarchy), or filled to <see cref="FillAmount"/>. With
/// <see cref="PreserveAspect"/> a simple or filled image keeps the sprite's proportions, as large
/// as fits, placed by the pivot.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Whether a sliced image draws its middle; off leaves a frame.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts: the edge it grows from, or for a radial fill the direction of its first edge.</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's natural size in UI units.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = Sprite.Size;
    }

    /// <summary>The pieces to draw for this image placed by <paramref name="frame"/>, in canvas units.</summary>
    public void BuildGeometry(UiFrame frame, List<UiQuad> quads)
    {
        var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
        ImageGeometry.Build(this, frame, pivot, quads);
    }
}
