using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The banner that names the kind of level or offer on screen ("BONUS", "UNIQUE", ...): it slides
/// in from the left edge in the colour of the level's background and slides back out, and turns
/// white while the settings panel is open. Which sticker shows is decided by
/// <see cref="MenuManager.ShowSticker"/>.
/// </summary>
public sealed class Sticker : Component
{
    public enum StickerType
    {
        nothing = 0,
        bonus = 1,
        unique = 2,
        mysterious = 3,
        forceUnlockSkin = 4,
        legendary = 5,
        common = 6,
        rare = 7,
        dailyBonus = 8,
        levels = 9,
    }

    /// <summary>Seconds of the slide in and out.</summary>
    public const float SlideSeconds = 0.5f;

    /// <summary>Seconds of the whitening and of its undoing.</summary>
    public const float WhitenSeconds = 0.3f;

    /// <summary>The banner; its anchored X moves it in and out.</summary>
    public Image? background;

    /// <summary>The banner's label.</summary>
    public Text? text;

    /// <summary>The banner's colour before it was whitened.</summary>
    public Color lastColor;

    /// <summary>Where the banner hides: its own width to the left of its resting place, at its height at set-up.</summary>
    public Vector2 stickerHidePos;

    /// <summary>The running slide-out.</summary>
    public Tween close;

    /// <summary>The kind shown last.</summary>
    public StickerType shownType;

    /// <summary>The label of a kind; none for <see cref="StickerType.nothing"/>.</summary>
    public static string? Label(StickerType type) => type switch
    {
        StickerType.bonus => "BONUS",
        StickerType.unique => "UNIQUE",
        StickerType.mysterious => "MYSTERIOUS GIFT",
        StickerType.forceUnlockSkin => "NEW SKIN",
        StickerType.legendary => "LEGENDARY",
        StickerType.common => "COMMON",
        StickerType.rare => "RARE",
        StickerType.dailyBonus => "DAILY BONUS",
        StickerType.levels => "LEVEL PACKS",
        _ => null,
    };

    /// <summary>The label's colour on a banner of <paramref name="banner"/>: dark ink or white, whichever reads better on it.</summary>
    public static Color LabelColorOn(Color banner) => Contrast.BestOn(banner, LevelBarsBuilder.Ink, Color.White);

    private bool initialized;

    private RectTransform? Banner => background.Alive() ? background!.Rect : null;

    /// <summary>Set-up: the hidden place is stored, the banner put there, and the sticker hidden.</summary>
    public void Init()
    {
        initialized = true;
        if (Banner is { } rect)
        {
            stickerHidePos = new Vector2(-rect.SizeDelta.X, rect.AnchoredPosition.Y);
            rect.AnchoredPosition = stickerHidePos;
        }
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Slides the banner in, from the hidden place even when one is already shown, with the kind's
    /// label (for <see cref="StickerType.nothing"/> the label stays) in the colour of the level's
    /// background.
    /// </summary>
    public void ShowSticker(StickerType type)
    {
        if (!initialized) Init();
        if (Label(type) is { } label && text.Alive()) text!.Value = label;
        shownType = type;
        var rect = Banner;
        if (rect is not null) Scene.Tweens.Kill(rect);
        if (background.Alive() && ColorManager.Instance?.currentColorPack is { } pack)
        {
            Scene.Tweens.Kill(background!);
            background!.Color = pack.backgroundMaterial.Color;
            if (text.Alive()) text!.Color = LabelColorOn(background.Color);
        }
        // Completing the slide-out hides the sticker, so it is done before the sticker shows again.
        close.Kill(complete: true);
        GameObject.SetActive(true);
        if (rect is null) return;
        rect.AnchoredPosition = stickerHidePos;
        rect.TweenAnchoredPositionX(0f, SlideSeconds);
    }

    /// <summary>
    /// Rests the banner in a row of its own, its middle <paramref name="top"/> canvas units under
    /// the top of the view, for a screen that needs the room under the usual row (the daily
    /// bonus at a larger UI size); the next showing takes the usual row again.
    /// </summary>
    public void SetRowTop(float top)
    {
        if (Banner is { } rect) rect.AnchoredPosition = rect.AnchoredPosition with { Y = -top };
    }

    /// <summary>Slides the banner out to the hidden place; the sticker hides when it is there.</summary>
    public void CloseSticker()
    {
        if (!initialized) Init();
        var rect = Banner;
        if (rect is null)
        {
            GameObject.SetActive(false);
            return;
        }
        Scene.Tweens.Kill(rect, complete: true);
        close = rect.TweenAnchoredPositionX(stickerHidePos.X, SlideSeconds).OnComplete(() => GameObject.SetActive(false));
    }

    /// <summary>Whitens the banner in place while the settings panel is open (<paramref name="hide"/> true), and brings its colour back after.</summary>
    public void HideSticker(bool hide)
    {
        if (!background.Alive()) return;
        var image = background!;
        if (hide)
        {
            lastColor = image.Color;
            image.TweenColor(Color.White, WhitenSeconds);
        }
        else
        {
            image.TweenColor(lastColor, WhitenSeconds);
        }
    }
}
