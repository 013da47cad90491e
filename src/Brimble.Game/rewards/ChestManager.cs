using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The chest screen, shown after every few levels instead of going straight on: closed chests in
/// a 3D scene and a set of keys. Each tap on a chest uses a key and opens it for its prize, drawn
/// from <see cref="coinsCountList"/> by the chance list in use; the best prize is the first
/// chest-only skin still locked, at most one a visit (the skins are fetched as the screen opens),
/// else the last coin value. When the keys are used up the player may watch a video for one more
/// set, drawn with the second chance list, or close the screen ("LOSE IT"; "THANK YOU!" after
/// the earned set) and go on to the next level.
/// </summary>
public sealed class ChestManager : Component
{
    public const string LoseItText = "LOSE IT";
    public const string ThankYouText = "THANK YOU!";

    /// <summary>The stagger of the keys' arrival, the buttons' fades and the wait before the close button, in seconds.</summary>
    public const float KeyStaggerSeconds = 0.25f, ButtonFadeSeconds = 0.5f, CloseAfterSeconds = 1.5f;

    /// <summary>The depths the 3D scene and the platform take while the screen is up.</summary>
    public const float PanelAwayDepth = -60f, PlatformAwayDepth = 60f;

    /// <summary>The longest ray a tap is cast along, in world units.</summary>
    public const float PickDistance = 500f;

    public static ChestManager? Instance;

    /// <summary>The screen-space chest panel.</summary>
    public CanvasGroup? chestPanel;

    /// <summary>Root of the 3D chest scene.</summary>
    public Transform? chestPanel3D;

    /// <summary>The more-keys button.</summary>
    public CanvasGroup? moreButton;

    /// <summary>The close button's label; the button is its parent.</summary>
    public Text? noThanksButton;

    /// <summary>The camera taps pick chests through.</summary>
    public Camera? camera;

    public List<Key> keys = new();
    public List<int> coinsCountList = new();
    public List<int> coinsPercentList1 = new();
    public List<int> coinsPercentList2 = new();
    public List<int> percentList = new();

    /// <summary>The best coin prize, shown while no chest-only skin is left to win.</summary>
    public Text? bestRewardText;
    public GameObject? bestRewardTextBack;
    public Image? bestRewardImage;

    /// <summary>The tick on the best prize once its skin is won in this visit (a later best draw gives the last coin value).</summary>
    public GameObject? bestRewardWon;

    /// <summary>The chest-only skins still locked, in catalogue order, fetched as the screen opens.</summary>
    public List<Skin> skins = new();

    public Transform? platformTransform;
    public int keyID;
    public float panelOpenDuration = 0.5f;
    public Sequence showButtons;
    public int moreButtonPressedCount;

    /// <summary>The chests of the 3D scene.</summary>
    public List<Chest> chests = new();

    private Tween platformTween, panel3DTween, panelFade;

    /// <summary>The chest screen is on screen.</summary>
    public bool PanelShowing => chestPanel.Alive() && chestPanel!.GameObject.ActiveInHierarchy;

    /// <summary>The scene has a chest screen to open.</summary>
    public bool HasPanel => chestPanel.Alive();

    /// <summary>Keys of the current set are left to open chests with.</summary>
    public bool KeysLeft => keyID < keys.Count;

    protected override void Awake()
    {
        Instance = this;
        if (chestPanel.Alive())
        {
            chestPanel!.Alpha = 0f;
            chestPanel.GameObject.SetActive(false);
            if (chestPanel.GetComponent<BackKeyScreen>() is null)
            {
                // The back key closes the screen once its close button shows; before, it waits.
                chestPanel.AddComponent<BackKeyScreen>().OnBack = () =>
                {
                    if (CloseShown) ClosePanel();
                    return true;
                };
            }
        }
        chestPanel3D?.GameObject.SetActive(false);
    }

    protected override void Start() => FetchSkins();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The close button shows (the keys are used up).</summary>
    public bool CloseShown => noThanksButton.Alive() && noThanksButton!.Transform.Parent is { } b && b.GameObject.ActiveInHierarchy;

    /// <summary>The more-keys button shows.</summary>
    public bool MoreShown => moreButton.Alive() && moreButton!.GameObject.ActiveInHierarchy;

    /// <summary>A press this frame on the shown screen, with keys left, opens the chest under it and uses a key.</summary>
    protected override void Update()
    {
        var input = Scene.Input;
        if (!input.PointerPressed || !PanelShowing || !KeysLeft) return;
        if (UiWorld.Of(Scene).Input is { PressStartedOnUi: true }) return;
        if (Pick(input.PointerPosition) is not { } chest) return;
        chest.Action();
        KeyAnim();
    }

    /// <summary>The chest that a press at <paramref name="pixel"/> (view pixels) meets first, or none.</summary>
    public Chest? Pick(System.Numerics.Vector2 pixel)
    {
        if (!camera.Alive()) return null;
        var ray = camera!.ScreenPointToRay(pixel);
        if (!Scene.Physics.Raycast(ray, PickDistance, out var hit, hitTriggers: true)) return null;
        return hit.GameObject.GetComponent<Chest>() ?? hit.GameObject.GetComponentInParent<Chest>();
    }

    /// <summary>
    /// Fetches the chest-only skins still locked and shows the best prize: the first skin's icon,
    /// or, with none left, the last coin value.
    /// </summary>
    public void FetchSkins()
    {
        skins = SkinManager.Instance?.GetSkinForChest() ?? new List<Skin>();
        bestRewardWon?.SetActive(false);
        if (skins.Count == 0)
        {
            if (bestRewardText.Alive() && coinsCountList.Count > 0) bestRewardText!.Value = coinsCountList[^1].ToString(CultureInfo.InvariantCulture);
            bestRewardImage?.GameObject.SetActive(false);
            bestRewardTextBack?.SetActive(true);
        }
        else
        {
            if (bestRewardImage.Alive() && skins[0].skinRend is { } sprite)
            {
                bestRewardImage!.Sprite = sprite;
                bestRewardImage.Color = Color.White;
            }
            bestRewardImage?.GameObject.SetActive(true);
            bestRewardTextBack?.SetActive(false);
        }
    }

    /// <summary>
    /// Opens the chest screen: reported shown; the skins and best prize fetched; the keys arrive
    /// one after another; the drag stops and the camera is reset; the panel and the 3D scene come
    /// in as the platform moves away and the camera draws near; the chest colours; the buttons reset.
    /// </summary>
    public void OpenPanel()
    {
        if (!HasPanel)
        {
            Log.Warning("The chest screen is not part of this scene; no chest opens.");
            return;
        }
        Analytics.instance?.RV_Chest(Analytics.Action.Showed);
        FetchSkins();
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            Scene.Tweens.DelayedCall(i * KeyStaggerSeconds, () =>
            {
                if (key.Alive()) key.Init();
            }).SetTarget(this);
        }
        if (PlatformController.Instance is { } platform)
        {
            platform.enableControl = false;
            platform.ResetCamera();
        }
        chestPanel!.GameObject.SetActive(true);
        if (chestPanel3D.Alive())
        {
            panel3DTween.Kill();
            chestPanel3D!.GameObject.SetActive(true);
            panel3DTween = chestPanel3D.TweenLocalPositionZ(0f, panelOpenDuration);
        }
        PlatformDepth.Tween(platformTransform, PlatformAwayDepth, panelOpenDuration, ref platformTween);
        MainCameraScript.Instance?.ChangeFieldOfView(true, panelOpenDuration);
        panelFade.Kill();
        panelFade = chestPanel.TweenAlpha(1f, panelOpenDuration);
        LettersController.Instance?.ShowHideUiLetters(false);
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Chest);
        moreButtonPressedCount = 0;
        ResetButtons();
    }

    /// <summary>The buttons hidden and clear, the close label "LOSE IT", no key used.</summary>
    public void ResetButtons()
    {
        if (moreButton.Alive())
        {
            moreButton!.GameObject.SetActive(false);
            moreButton.Alpha = 0f;
        }
        if (noThanksButton.Alive())
        {
            noThanksButton!.Transform.Parent?.GameObject.SetActive(false);
            noThanksButton.Color = noThanksButton.Color.WithAlpha(0f);
            noThanksButton.Value = LoseItText;
        }
        keyID = 0;
    }

    /// <summary>Uses a key: its animation plays and, when none is left, the end-of-set buttons show.</summary>
    public void KeyAnim()
    {
        if (keyID < keys.Count && keys[keyID].Alive()) keys[keyID].Anim();
        keyID++;
        if (keyID >= keys.Count) ShowButtons(true);
    }

    /// <summary>
    /// Draws the prize of <paramref name="chest"/>: a whole number from 0 to 99 against the
    /// running sum of the chance list in use (the first while no set was earned by video); the
    /// first index where the sum exceeds it wins, or 0 if it never does. The last index gives the
    /// first locked chest-only skin, once a visit; any other draw gives its coins.
    /// </summary>
    public void GetPrize(Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        percentList = moreButtonPressedCount == 0 ? coinsPercentList1 : coinsPercentList2;
        int index = PrizeIndex(percentList, Rng.Range(0, 100));
        if (index == coinsCountList.Count - 1 && skins.Count > 0 && !skins[0].unlocked)
        {
            chest.SkinAction(skins[0]);
            bestRewardWon?.SetActive(true);
            return;
        }
        chest.CoinsAction(index < coinsCountList.Count ? coinsCountList[index] : 0);
    }

    /// <summary>The first index of <paramref name="chances"/> at which the running sum exceeds <paramref name="r"/>; 0 when it never does.</summary>
    public static int PrizeIndex(IReadOnlyList<int> chances, int r)
    {
        int sum = 0;
        for (int i = 0; i < chances.Count; i++)
        {
            sum += chances[i];
            if (sum > r) return i;
        }
        return 0;
    }

    /// <summary>
    /// The end of a set (<paramref name="show"/>): after the first set the more-keys button fades
    /// in and 1.5 s later the "LOSE IT" button; after an earned set "THANK YOU!" alone. Without
    /// <paramref name="show"/> the buttons reset. The previous button sequence completes first.
    /// </summary>
    public void ShowButtons(bool show)
    {
        if (showButtons.IsActive) showButtons.Kill(complete: true);
        if (!show)
        {
            ResetButtons();
            return;
        }
        var seq = Scene.Tweens.Sequence();
        var close = noThanksButton.Alive() ? noThanksButton : null;
        if (moreButtonPressedCount == 0)
        {
            if (moreButton.Alive())
            {
                moreButton!.GameObject.SetActive(true);
                seq.Append(moreButton.TweenAlpha(1f, ButtonFadeSeconds));
            }
            seq.AppendInterval(CloseAfterSeconds);
            if (close is not null)
            {
                seq.AppendCallback(() =>
                {
                    close.Value = LoseItText;
                    close.Transform.Parent?.GameObject.SetActive(true);
                });
                seq.Append(close.TweenAlpha(1f, ButtonFadeSeconds));
            }
        }
        else if (close is not null)
        {
            close.Value = ThankYouText;
            close.Transform.Parent?.GameObject.SetActive(true);
            seq.Append(close.TweenAlpha(1f, ButtonFadeSeconds));
        }
        seq.SetTarget(this);
        showButtons = seq;
    }

    /// <summary>The more-keys button: a rewarded video of kind Chest for another set of keys.</summary>
    public void OnGetMoreButton()
    {
        if (!MoreShown || moreButtonPressedCount > 0) return;
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.Chest, GetMoreKeys);
        else Log.Warning("The more-keys button was pressed, but the game has no rewarded videos; the close button stays.");
    }

    /// <summary>
    /// The video paid: reported watched, sparkles at the button, one more earned set; the buttons
    /// reset and every key arrives at once. The chests keep their state.
    /// </summary>
    public void GetMoreKeys()
    {
        if (!PanelShowing || moreButtonPressedCount > 0) return;
        Analytics.instance?.RV_Chest(Analytics.Action.Watched);
        if (moreButton.Alive()) ButtonParticle.Instance?.Play(moreButton!.Transform, ButtonParticle.Type.ChestButton, false);
        moreButtonPressedCount++;
        if (showButtons.IsActive) showButtons.Kill();
        ResetButtons();
        foreach (var key in keys)
            if (key.Alive()) key.Init();
    }

    /// <summary>
    /// The close button: the 3D scene goes, the start screen opens, the platform and camera come
    /// back as the panel fades (it hides at once), the drag is handed back, the next level starts
    /// and the last colours return.
    /// </summary>
    public void ClosePanel()
    {
        if (!PanelShowing) return;
        Scene.Tweens.Kill(this);
        if (showButtons.IsActive) showButtons.Kill();
        chestPanel3D?.GameObject.SetActive(false);
        if (chestPanel3D.Alive()) chestPanel3D!.LocalPosition = chestPanel3D.LocalPosition with { Z = PanelAwayDepth };
        MenuManager.Instance?.OpenStartPanel();
        PlatformDepth.Tween(platformTransform, 0f, panelOpenDuration, ref platformTween);
        MainCameraScript.Instance?.ChangeFieldOfView(false, panelOpenDuration);
        panelFade.Kill();
        var panel = chestPanel!;
        panelFade = panel.TweenAlpha(0f, panelOpenDuration);
        panel.GameObject.SetActive(false);
        if (PlatformController.Instance is { } platform) platform.enableControl = true;
        LettersController.Instance?.ShowHideUiLetters(!(LettersController.Instance?.specialPlatform ?? false));
        LevelManager.Instance?.NextLevel();
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
    }
}
