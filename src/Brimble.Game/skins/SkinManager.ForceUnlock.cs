using Brimble.Engine;

namespace Brimble.Game;

// The skin offer at the end of a level: when the wallet can pay for a skin, a panel with a
// wobbling ball offers one before the next level; accepting opens the skin panel on a common page
// with a skin to buy and runs the random unlock by itself.
public sealed partial class SkinManager
{
    /// <summary>After an accepted offer, the next comes this many levels later at the earliest.</summary>
    public const int OfferLevelGap = 5;

    /// <summary>How long the skin panel shows before the offer's random unlock starts, in seconds.</summary>
    public const float OfferUnlockDelay = 0.5f;

    /// <summary>
    /// Asked at the end of a level: with the remote switch on, the offer opens in the gallery
    /// edition once after each gallery reward, and in the normal game when the wallet can pay the
    /// price, a skin can be bought and the level is at least <see cref="buyableLevel"/>. Tells whether it opened.
    /// </summary>
    public bool CheckForceUnlockSkin()
    {
        if (!(FirebaseController.Instance?.forceUnlockSkinEnabler ?? false)) return false;
        if (GallaryMode)
        {
            var gallery = GallaryManager.Instance;
            if (gallery is null || !gallery.giveSkinGift) return false;
            gallery.giveSkinGift = false;
            OpenForceUnlockSkinPanel();
            return true;
        }
        if (!CheckBuyable()) return false;
        if ((LevelManager.Instance?.currentLevel ?? 0) < buyableLevel) return false;
        OpenForceUnlockSkinPanel();
        return true;
    }

    /// <summary>Shows the offer: the platform pushed back with the camera near, the level-complete screen's buttons away, the offer's pack, sticker and panels.</summary>
    public void OpenForceUnlockSkinPanel()
    {
        if (PlatformController.Instance is { } platform)
        {
            platform.enableControl = false;
            platform.ResetCamera();
        }
        PushPlatform(PlatformAwayDepth, null);
        MainCameraScript.Instance?.ChangeFieldOfView(true, panelOpenDuration);
        MenuManager.Instance?.levelCompletePanel?.ClosePanelForMysterious();
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.ForceUnlockSkin);
        MenuManager.Instance?.ShowSticker(Sticker.StickerType.forceUnlockSkin);
        if (offerPriceText.Alive()) offerPriceText!.Value = CoinText(price);
        unlockSkinPanel?.SetActive(true);
        unlockSkinPanel3D?.SetActive(true);
        forceUnlockSkin = true;
    }

    /// <summary>
    /// The offer's open button: the next offer moves <see cref="OfferLevelGap"/> levels on; the
    /// skin panel opens on the first common page with a skin to buy and, half a second later,
    /// the random unlock buys one at the current price.
    /// </summary>
    public void ForceUnlockOpenButton()
    {
        buyableLevel = (LevelManager.Instance?.currentLevel ?? 0) + OfferLevelGap;
        unlockSkinPanel?.SetActive(false);
        unlockSkinPanel3D?.SetActive(false);
        MenuManager.Instance?.levelCompletePanel?.ClosePanel();
        OpenSkinPanel();
        GetForceUnlockSkinGroup();
        skinPanelOpened = true;
        CheckBuyable();
        SetSkinGroup(1);
        Scene.Tweens.DelayedCall(OfferUnlockDelay, UnlockRandomSkin);
        okButton?.SetActive(false);
    }

    /// <summary>
    /// The offer ends (declined, or the panel it opened is closed): the platform and camera come
    /// back, the next level starts on the start screen, and the play colours come back (the
    /// offer's own pack would otherwise keep the next platform's waiting).
    /// </summary>
    public void CloseForceUnlockSkinPanel()
    {
        PushPlatform(0f, null);
        MainCameraScript.Instance?.ChangeFieldOfView(false, panelOpenDuration);
        if (PlatformController.Instance is { } platform) platform.enableControl = true;
        LevelManager.Instance?.NextLevel();
        MenuManager.Instance?.OpenStartPanel();
        MenuManager.Instance?.HideSticker();
        forceUnlockSkin = false;
        unlockSkinPanel?.SetActive(false);
        unlockSkinPanel3D?.SetActive(false);
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
    }

    /// <summary>Shows the first common page with a skin to buy; with none, the page stays.</summary>
    public void GetForceUnlockSkinGroup()
    {
        for (int i = 0; i < allSkinGroups.Count; i++)
        {
            var g = allSkinGroups[i];
            if (g.legendarySkinsGroup || g.unlockWithGifts || !g.CheckLockedSkin()) continue;
            skinGroupID = i;
            SetSkinGroup(1);
            return;
        }
    }

    /// <summary>The offer's panel is on screen (not yet accepted or declined).</summary>
    public bool OfferShowing => forceUnlockSkin && unlockSkinPanel is { ActiveSelf: true };
}
