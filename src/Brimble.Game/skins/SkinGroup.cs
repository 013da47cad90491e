using Brimble.Engine;
using Brimble.Engine.Tweening;

namespace Brimble.Game;

/// <summary>
/// One page of the skin panel: its skins (gathered afresh from its children each time they are
/// needed, also while the page or the 3D panel is switched off), its kind, whether it holds the
/// worn skin, and its open (sliding in from the side) and close (shrinking away) tweens.
/// </summary>
public sealed class SkinGroup : Component
{
    /// <summary>How far to the side a page starts when it slides in.</summary>
    public const float SlideDistance = 15f;

    public bool unlockWithGifts;
    public bool legendarySkinsGroup;

    /// <summary>The page holds the worn skin.</summary>
    public bool selected;

    public List<Skin> skins = new();

    /// <summary>Duration of the open and close tweens, in seconds.</summary>
    public float duration = 0.2f;

    public SkinManager.SkinGroupType Kind =>
        unlockWithGifts ? SkinManager.SkinGroupType.rare : legendarySkinsGroup ? SkinManager.SkinGroupType.legendary : SkinManager.SkinGroupType.common;

    /// <summary>
    /// Shows the page sliding in from <see cref="SlideDistance"/> to the side of <paramref name="sign"/>:
    /// the random button shows when a skin here can be bought, the page's sticker shows, and taps
    /// pick skins once it is in place.
    /// </summary>
    public void Open(int sign)
    {
        var manager = SkinManager.Instance;
        GetSkins();
        manager?.randomButton?.SetActive(CheckLockedSkin());
        ShowSticker();
        Transform.KillTweens(complete: true);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { X = SlideDistance * sign };
        GameObject.SetActive(true);
        Transform.TweenLocalPositionX(0f, duration).OnComplete(() =>
        {
            if (SkinManager.Instance is { } m) m.raycast = true;
        });
    }

    /// <summary>Shrinks the page away and switches it off; taps stop picking once it has gone.</summary>
    public void Close()
    {
        Transform.KillTweens(complete: true);
        Transform.TweenLocalScale(0f, duration).OnComplete(() =>
        {
            GameObject.SetActive(false);
            Transform.LocalScale = System.Numerics.Vector3.One;
            if (SkinManager.Instance is { } m) m.raycast = false;
        });
    }

    /// <summary>The sticker of the page's kind: "LEGENDARY", "RARE" or "COMMON".</summary>
    public void ShowSticker() => MenuManager.Instance?.ShowSticker(Kind switch
    {
        SkinManager.SkinGroupType.legendary => Sticker.StickerType.legendary,
        SkinManager.SkinGroupType.rare => Sticker.StickerType.rare,
        _ => Sticker.StickerType.common,
    });

    /// <summary>Whether a skin here can still be bought: one neither daily-bonus, nor owned, nor chest-only, nor legendary.</summary>
    public bool CheckLockedSkin()
    {
        GetSkins();
        foreach (var s in skins)
            if (!s.dailyBonus && !s.unlocked && !s.openFromChest && !s.legendarySkin) return true;
        return false;
    }

    /// <summary>After a purchase: the random button stays while a skin here can still be bought.</summary>
    public void Buy() => SkinManager.Instance?.randomButton?.SetActive(CheckLockedSkin());

    public void Load() => GetSkins();

    public void GetSkins() => skins = GameObject.GetComponentsInChildren<Skin>(includeInactive: true);
}
