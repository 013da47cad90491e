using Brimble.Engine;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The banner that names the kind of level or offer on screen ("BONUS", "UNIQUE", ...), so far
/// showing itself with its label; its slide from the left edge and its colour join it with the
/// screens. Which sticker shows is decided by <see cref="MenuManager.ShowSticker"/>.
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

    /// <summary>The banner's label.</summary>
    public Text? text;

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

    /// <summary>Shows the banner with the kind's label (for <see cref="StickerType.nothing"/> the label stays).</summary>
    public void ShowSticker(StickerType type)
    {
        if (Label(type) is { } label && text is not null) text.Value = label;
        shownType = type;
        GameObject.SetActive(true);
    }
}
