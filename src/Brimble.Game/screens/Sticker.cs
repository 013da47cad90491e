using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The banner that names the kind of level or offer on screen ("BONUS", "UNIQUE", ...), so far
/// showing itself with its label, leaving, and whitening while the settings are up; its slide
/// from the left edge and its colour join it with the screens. Which sticker shows is decided by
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

    /// <summary>The banner.</summary>
    public Image? background;

    /// <summary>The banner's label.</summary>
    public Text? text;

    /// <summary>The banner's colour before it was whitened.</summary>
    public Color lastColor = Color.White;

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

    /// <summary>Set-up at the menu's creation: the banner starts hidden.</summary>
    public void Init() => GameObject.SetActive(false);

    /// <summary>Shows the banner with the kind's label (for <see cref="StickerType.nothing"/> the label stays).</summary>
    public void ShowSticker(StickerType type)
    {
        if (Label(type) is { } label && text is not null) text.Value = label;
        shownType = type;
        GameObject.SetActive(true);
    }

    /// <summary>The banner leaves.</summary>
    public void CloseSticker() => GameObject.SetActive(false);

    /// <summary>Whitens the banner while the settings are up (<paramref name="hide"/>), or gives it back its colour, over 0.3 s.</summary>
    public void HideSticker(bool hide)
    {
        if (!background.Alive()) return;
        if (hide)
        {
            lastColor = background!.Color;
            background.TweenColor(Color.White, 0.3f);
        }
        else background!.TweenColor(lastColor, 0.3f);
    }
}
