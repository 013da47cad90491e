using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// Keeps a text of the sticker's row (the level's message, the start screen's hint) clear of
/// the sticker: while the sticker is up, the text's box is the part of the row to the right of the
/// banner's resting place, centred there; otherwise the box is its own as built. The box glides
/// between the two, so the text never jumps.
/// </summary>
public sealed class BesideSticker : Component
{
    /// <summary>How much room is kept between the banner and the text, and between the text and the view's right edge, in canvas units.</summary>
    public const float Gap = 24f;

    /// <summary>How fast the box glides to its place: the share of the way left that is gone each second, as a rate.</summary>
    public const float GlidePerSecond = 12f;

    /// <summary>The sticker the text keeps clear of.</summary>
    public Sticker? sticker;

    private RectTransform? rect;
    private Vector2 ownPosition, ownSize;
    private bool measured;

    protected override void Awake() => Measure();

    protected override void LateUpdate()
    {
        Measure();
        if (!rect.Alive()) return;
        var (position, size) = Target();
        float k = 1f - MathF.Exp(-GlidePerSecond * Time.UnscaledDeltaTime);
        rect!.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, position, k);
        rect.SizeDelta = Vector2.Lerp(rect.SizeDelta, size, k);
    }

    /// <summary>Jumps to the place the text should have now.</summary>
    public void Settle()
    {
        Measure();
        if (!rect.Alive()) return;
        (rect!.AnchoredPosition, rect.SizeDelta) = Target();
    }

    /// <summary>The box the text should have now: beside the sticker while it is up, its own otherwise.</summary>
    public (Vector2 Position, Vector2 Size) Target()
    {
        if (!StickerUp(out float bannerRight) || rect!.ParentRect is not { } parent) return (ownPosition, ownSize);
        float width = parent.CanvasRect().Width;
        float left = bannerRight + Gap, right = width - Gap;
        // The text is pivoted at its middle; its anchors are one point or a span of its parent's width.
        float anchorX = width * (rect.AnchorMin.X + rect.AnchorMax.X) / 2f;
        float span = width * (rect.AnchorMax.X - rect.AnchorMin.X);
        return (ownPosition with { X = (left + right) / 2f - anchorX }, ownSize with { X = MathF.Max(0f, right - left) - span });
    }

    private bool StickerUp(out float bannerRight)
    {
        bannerRight = 0f;
        if (!sticker.Alive() || !sticker!.GameObject.ActiveInHierarchy || !sticker.background.Alive()) return false;
        var banner = sticker.background!.Rect;
        // The banner's right edge where it rests (anchored X 0), from the left edge of the view.
        bannerRight = banner.SizeDelta.X * (1f - banner.Pivot.X);
        return true;
    }

    private void Measure()
    {
        if (measured) return;
        rect = GetComponent<RectTransform>();
        if (!rect.Alive()) return;
        ownPosition = rect!.AnchoredPosition;
        ownSize = rect.SizeDelta;
        measured = true;
    }
}
