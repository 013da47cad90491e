using System.Collections;
using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Rendering;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The skin catalogue: every skin and every group (one page each), and the skin panel that opens
/// over the start screen in two layers, the screen-space buttons, arrows and page dots
/// (<see cref="skinPanel"/>) and the 3D scene the page's skins stand in (<see cref="skinPanel3D"/>).
/// While the panel is up the platform is pushed back and cannot be tilted. A tap on a skin picks
/// it through a ray from the panel's camera (never when the press began on a control). The
/// catalogue also sells the common skins by random unlock at a rising stored price, pays coins
/// for a video (SkinManager.Prices.cs), and offers a skin after a level (SkinManager.ForceUnlock.cs).
/// It starts before the chests and the gift, which ask it for skins.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class SkinManager : Component
{
    public enum SkinGroupType
    {
        legendary = 0,
        common = 1,
        rare = 2,
    }

    /// <summary>How far the 3D panel stands back while closed, and the platform while the panel is up.</summary>
    public const float PanelAwayDepth = -60f, PlatformAwayDepth = 60f;

    /// <summary>The start screen grows by this much while the panel is up, pushing its edges out of view.</summary>
    public static readonly Vector2 StartPanelOpenSize = new(0f, 350f);

    /// <summary>The screen-space panel's size offset while closed; it grows to zero as it opens.</summary>
    public static readonly Vector2 SkinPanelClosedSize = new(0f, -200f);

    /// <summary>How far a tap's ray reaches into the 3D panel.</summary>
    public const float PickDistance = 500f;

    /// <summary>The page dots' scales: the dot of the page shown is twice the others.</summary>
    public const float PageDotScale = 1f, CurrentPageDotScale = 2f, PageDotSeconds = 0.2f;

    public static SkinManager? Instance;

    public Transform? content;
    public List<Skin> allSkins = new();
    public List<SkinGroup> allSkinGroups = new();
    public Transform? platformTransform;
    public Transform? skinPanel3D;
    public Camera? camera;
    public Image? skinButtonIcon;
    public RectTransform? startPanel;
    public RectTransform? skinPanel;
    public GameObject? skinButtonNotification;
    public Template? skinBuyParticlePrefab;
    public GameObject? previewsArrow, nextArrow;
    public GameObject? buttonsLayout;
    public GameObject? unlockWithGift;

    /// <summary>The legendary page's notice in the tray, where a common page has its buttons.</summary>
    public GameObject? legendaryNotice;
    public GameObject? okButton;
    public GameObject? randomButton;
    public PressAction? randomButtonEvent;
    public GameObject? randomButtonShadow;
    public Image? randomButtonCoinIconColoredPart;
    public Text? priceTextOnButton;
    public UiPulse? animatedText;
    public RectTransform? getMoreCoinAnimParent;
    public RectTransform? getMoreButton;
    public UiPulse? getMoreButtonAnimator;
    public RectTransform? getMoreButtonShine;
    public Graphic? getMoreCoinIconColoredPart;
    public Text? getMorePriceText;
    public RectTransform? coinGroup;
    public int getCoinCount;
    public ColorPack? skinColorPack;
    public Color coinIconInactiveColor = Color.FromHex("#B8BCCB");
    public GameObject? unlockSkinPanel, unlockSkinPanel3D;

    /// <summary>The price on the offer's open button.</summary>
    public Text? offerPriceText;

    /// <summary>The successive prices of the random unlock; the remote configuration may replace it with a list of the same length.</summary>
    public List<int> priceList = new();

    public int priceID;
    public int price;
    public Transform? pagesParent;
    public Template? pagePrefab;
    public List<RectTransform> allPages = new();
    public float panelOpenDuration = 0.5f;
    public int unlockedSkinCount;

    /// <summary>The mesh of the selected skin; the balls wear it.</summary>
    public Mesh? SkinMesh;

    public Skin? selectedSkin;

    /// <summary>Taps pick skins: set once a page has slid in, cleared once one has closed.</summary>
    public bool raycast;

    public int skinGroupID;
    public bool skinPanelOpened;
    public SkinGroup? openedGroup;
    public List<Skin> lockedSkinsList = new();
    public List<Skin> randomList = new();
    public int counter;
    public bool forceUnlockSkin;
    public int buyableLevel = 1;

    /// <summary>Lays each skin's icon out of its model, once, when the game has a window (see <see cref="SkinIcons"/>).</summary>
    public SkinIcons? icons;

    private Tween panel3DTween, platformTween, checkPointsTween, startPanelTween, skinPanelSizeTween, skinPanelFadeTween;

    /// <summary>The screen-space panel is shown (also while it fades out).</summary>
    public bool SkinPanelShown => skinPanel.Alive() && skinPanel!.GameObject.ActiveSelf;

    private static ISettingsStore? Store => GameContext.IsRunning ? GameContext.Current.Settings : null;

    private static bool GallaryMode => GameController.Instance?.gallaryMode ?? false;

    protected override void Awake()
    {
        Instance = this;
        if (randomButtonEvent is not null) randomButtonEvent.Enabled = false;
    }

    protected override void Start()
    {
        Init();
        Load();
        CreatePages();
        // The icons are drawn once the start screen's first frame is on screen: until then the
        // skin button shows its own picture.
        if (icons is not null) StartRoutine(DrawIconsAfterFirstFrame());
    }

    private IEnumerator DrawIconsAfterFirstFrame()
    {
        yield return null;
        DrawIcons();
    }

    /// <summary>
    /// Draws the skins' icons (see <see cref="SkinIcons"/>) and puts them where a skin's icon
    /// is already on show: the worn skin's on the skin button, and a daily-bonus card's.
    /// </summary>
    public void DrawIcons()
    {
        if (icons is null || !icons.Render(allSkins, Scene)) return;
        if (selectedSkin is { } worn) SetButtonIcon(worn.skinRend);
        if (DailyBonusController.Instance is { } bonus)
            foreach (var card in bonus.allBonuses)
                if (card.Alive()) card.ShowSkinIcon();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A press this frame, with the panel shown and its page in place, picks the skin under it, unless the press began on a control.</summary>
    protected override void Update()
    {
        var input = Scene.Input;
        if (!input.PointerPressed || !raycast || !SkinPanelShown) return;
        if (UiWorld.Of(Scene).Input is { PressStartedOnUi: true }) return;
        Pick(input.PointerPosition)?.SelectSkin();
    }

    /// <summary>The skin of the open page that a press at <paramref name="pixel"/> (view pixels, y down) meets first, or none.</summary>
    public Skin? Pick(Vector2 pixel)
    {
        if (!camera.Alive() || !camera!.IsActiveAndEnabled) return null;
        var ray = camera.ScreenPointToRay(pixel);
        if (!Scene.Physics.Raycast(ray, PickDistance, out var hit, Layers.SkinsMask, hitTriggers: true)) return null;
        return hit.GameObject.GetComponent<Skin>();
    }

    // ---- start-up and loading ----

    /// <summary>Gathers the skins and groups, and puts both panels and the offer away.</summary>
    public void Init()
    {
        if (content.Alive())
        {
            allSkins = content!.GameObject.GetComponentsInChildren<Skin>(includeInactive: true);
            allSkinGroups = content.GameObject.GetComponentsInChildren<SkinGroup>(includeInactive: true);
        }
        if (skinPanel.Alive())
        {
            skinPanel!.GameObject.SetActive(false);
            if (skinPanel.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
            skinPanel.SizeDelta = SkinPanelClosedSize;
        }
        if (skinPanel3D.Alive())
        {
            skinPanel3D!.GameObject.SetActive(true);
            skinPanel3D.GameObject.SetActive(false);
        }
        unlockSkinPanel?.SetActive(false);
        unlockSkinPanel3D?.SetActive(false);
        if (GallaryMode)
        {
            buttonsLayout?.SetActive(false);
            unlockWithGift?.SetActive(false);
        }
    }

    /// <summary>
    /// Reloads the price (the stored step, or the last step when the stored one lies past the
    /// list), the get-coin amount, every skin and the purchase count. While a random unlock runs
    /// the reload waits for its end.
    /// </summary>
    public void Load()
    {
        if (RandomUnlockRunning)
        {
            loadAfterRandomUnlock = true;
            return;
        }
        var store = Store;
        priceID = store?.GetInt(StoredKeys.PriceID) ?? 0;
        if (priceList.Count > 0)
        {
            if (priceID >= priceList.Count || priceID < 0)
            {
                Log.Warning($"Skins: the stored price step {priceID} lies outside the {priceList.Count} prices; the {(priceID < 0 ? "first" : "last")} one is used.");
                priceID = priceID < 0 ? 0 : priceList.Count - 1;
            }
            price = priceList[priceID];
        }
        CalculateGetCoinButtonCost();
        if (getMorePriceText.Alive()) getMorePriceText!.Value = CoinText(getCoinCount);
        foreach (var skin in allSkins)
            if (skin.Alive()) skin.Load();
        if (store is not null && store.Exists(StoredKeys.UnlockedSkinCount)) unlockedSkinCount = store.GetInt(StoredKeys.UnlockedSkinCount);
    }

    /// <summary>The page dots again: one per group, in group order.</summary>
    public void CreatePages()
    {
        foreach (var dot in allPages)
            if (dot.Alive()) Scene.Destroy(dot.GameObject);
        allPages.Clear();
        if (!pagesParent.Alive() || pagePrefab is null) return;
        foreach (var _ in allSkinGroups)
        {
            var dot = Scene.Instantiate(pagePrefab, pagesParent);
            dot.Transform.LocalRotation = Quaternion.Identity;
            dot.Transform.LocalScale = Vector3.One;
            if (dot.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = Vector2.Zero;
                allPages.Add(rect);
            }
        }
        if (skinPanelOpened && openedGroup is not null) SetPage(skinGroupID);
    }

    /// <summary>
    /// Reloads, then shows the notification dot and answers true when the wallet can pay the
    /// price and some group has a skin to buy (that group becoming the one to show next).
    /// </summary>
    public bool CheckBuyable()
    {
        Load();
        skinButtonNotification?.SetActive(false);
        if (!(GameController.Instance?.CheckPrice(price) ?? false)) return false;
        for (int i = 0; i < allSkinGroups.Count; i++)
        {
            if (!allSkinGroups[i].CheckLockedSkin()) continue;
            skinGroupID = i;
            skinButtonNotification?.SetActive(true);
            return true;
        }
        return false;
    }

    // ---- opening and closing ----

    /// <summary>The skin button (and the back key while the panel is open): opens the panel, or closes it, by whether it is open.</summary>
    public void OnSkinButton()
    {
        bool wasOpen = skinPanelOpened;
        if (wasOpen)
        {
            if (forceUnlockSkin) CloseForceUnlockSkinPanel();
            CloseSkinPanel();
        }
        else
        {
            OpenSkinPanel();
        }
        MenuManager.Instance?.OnSkinPanel(!wasOpen);
        skinPanelOpened = !wasOpen;
    }

    public void OpenSkinPanel()
    {
        Analytics.instance?.RV_Skin(Analytics.Action.Showed);
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.SkinChestPanel);
        for (int i = 0; i < allSkinGroups.Count; i++)
            if (allSkinGroups[i].selected) skinGroupID = i;
        SetSkinGroup(1);
        LettersController.Instance?.ShowHideUiLetters(false);
        if (PlatformController.Instance is { } platform) platform.enableControl = false;

        float d = panelOpenDuration;
        if (skinPanel3D.Alive())
        {
            panel3DTween.Kill();
            skinPanel3D!.GameObject.SetActive(true);
            panel3DTween = skinPanel3D.TweenPositionZ(0f, d);
        }
        PushPlatform(PlatformAwayDepth, null);
        MainCameraScript.Instance?.ChangeFieldOfView(true, d);
        if (startPanel.Alive())
        {
            startPanelTween.Kill();
            startPanelTween = startPanel!.TweenSizeDelta(StartPanelOpenSize, d);
        }
        if (skinPanel.Alive())
        {
            skinPanelSizeTween.Kill();
            skinPanelFadeTween.Kill();
            skinPanel!.GameObject.SetActive(true);
            if (skinPanel.GetComponent<CanvasGroup>() is { } group) skinPanelFadeTween = group.TweenAlpha(1f, d);
            skinPanelSizeTween = skinPanel.TweenSizeDelta(Vector2.Zero, d);
        }
        MenuManager.Instance?.startPanel?.OnOpenSkinPanel(true, d);
    }

    public void CloseSkinPanel()
    {
        float d = panelOpenDuration;
        LettersController.Instance?.ShowHideUiLetters(true);
        MainCameraScript.Instance?.ChangeFieldOfView(false, d);
        if (skinPanel3D.Alive())
        {
            panel3DTween.Kill();
            var panel3D = skinPanel3D!;
            panel3DTween = panel3D.TweenPositionZ(PanelAwayDepth, d).OnComplete(() => panel3D.GameObject.SetActive(false));
        }
        PushPlatform(0f, () =>
        {
            if (PlatformController.Instance is { } platform) platform.enableControl = true;
        });
        if (startPanel.Alive())
        {
            startPanelTween.Kill();
            startPanelTween = startPanel!.TweenSizeDelta(Vector2.Zero, d);
        }
        if (skinPanel.Alive())
        {
            var panel = skinPanel!;
            skinPanelSizeTween.Kill();
            skinPanelFadeTween.Kill();
            if (panel.GetComponent<CanvasGroup>() is { } group)
                skinPanelFadeTween = group.TweenAlpha(0f, 0.8f * d).OnComplete(() => panel.GameObject.SetActive(false));
            else
                panel.GameObject.SetActive(false);
            skinPanelSizeTween = panel.TweenSizeDelta(SkinPanelClosedSize, d);
        }
        MenuManager.Instance?.startPanel?.OnOpenSkinPanel(false, d);
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
        CheckBuyable();
        MenuManager.Instance?.HideSticker();
        PlatformController.Instance?.ResetAllValues();
    }

    /// <summary>
    /// Tweens the platform's world depth (the depth alone: the round sequences move it sideways
    /// meanwhile), and its checkpoints with their coins, then runs <paramref name="then"/>.
    /// </summary>
    private void PushPlatform(float depth, Action? then)
    {
        if (LevelManager.Instance?.checkPointsParent is { } points && points.Alive())
        {
            checkPointsTween.Kill();
            checkPointsTween = points.TweenPositionZ(depth, panelOpenDuration);
        }
        if (!platformTransform.Alive())
        {
            then?.Invoke();
            return;
        }
        platformTween.Kill();
        platformTween = platformTransform!.TweenPositionZ(depth, panelOpenDuration);
        if (then is not null) platformTween.OnComplete(then);
    }

    // ---- pages ----

    /// <summary>
    /// Shows group <see cref="skinGroupID"/> (kept inside the list), sliding in from the side of
    /// <paramref name="sign"/>: every other page closes, the buttons follow the page's kind, its
    /// dot is marked, the price refreshed and the arrows set.
    /// </summary>
    public void SetSkinGroup(int sign)
    {
        if (allSkinGroups.Count == 0) return;
        foreach (var g in allSkinGroups) g.Close();
        skinGroupID = Math.Clamp(skinGroupID, 0, allSkinGroups.Count - 1);
        openedGroup = allSkinGroups[skinGroupID];
        ShowHideButtonsLayout(openedGroup.Kind);
        openedGroup.Open(sign);
        SetPage(skinGroupID);
        CheckPrice();
        CheckButtons();
    }

    /// <summary>The next page: the one after the page shown.</summary>
    public void Next()
    {
        skinGroupID = ShownIndex() + 1;
        SetSkinGroup(1);
    }

    /// <summary>The previous page: the one before the page shown.</summary>
    public void Previews()
    {
        skinGroupID = ShownIndex() - 1;
        SetSkinGroup(-1);
    }

    /// <summary>Paging counts from the page on screen: a purchase may have pointed <see cref="skinGroupID"/> at the first page with a skin to buy.</summary>
    private int ShownIndex()
    {
        int shown = openedGroup is null ? -1 : allSkinGroups.IndexOf(openedGroup);
        return shown >= 0 ? shown : skinGroupID;
    }

    /// <summary>Both arrows, but none before the first page and none after the last.</summary>
    public void CheckButtons()
    {
        previewsArrow?.SetActive(skinGroupID > 0);
        nextArrow?.SetActive(skinGroupID < allSkinGroups.Count - 1);
    }

    /// <summary>Marks the dot of page <paramref name="id"/>: every dot back to its scale, that one twice as big.</summary>
    public void SetPage(int id)
    {
        foreach (var dot in allPages)
        {
            dot.Transform.KillTweens(complete: true);
            dot.Transform.TweenLocalScale(PageDotScale, PageDotSeconds);
        }
        if (id < 0 || id >= allPages.Count) return;
        allPages[id].Transform.KillTweens(complete: true);
        allPages[id].Transform.TweenLocalScale(CurrentPageDotScale, PageDotSeconds);
    }

    /// <summary>A common page has the buying buttons, a rare page its notice, the legendary page neither; in the gallery edition the page's colour pack shows instead.</summary>
    public void ShowHideButtonsLayout(SkinGroupType type)
    {
        if (GallaryMode)
        {
            ColorManager.Instance?.GetColorPack(type == SkinGroupType.legendary
                ? ColorManager.ColorPackType.ForceUnlockLegendarySkin
                : ColorManager.ColorPackType.SkinChestPanel);
            return;
        }
        bool showingOk = okButton is { ActiveSelf: true };
        buttonsLayout?.SetActive(type == SkinGroupType.common && !showingOk);
        unlockWithGift?.SetActive(type == SkinGroupType.rare);
        legendaryNotice?.SetActive(type == SkinGroupType.legendary);
    }

    // ---- skins ----

    /// <summary>Every skin but <paramref name="keep"/> (the one being selected) is unselected.</summary>
    public void UnselectAllSkin(Skin? keep = null)
    {
        foreach (var skin in allSkins)
            if (!ReferenceEquals(skin, keep) && skin.Alive()) skin.UnSelect();
    }

    /// <summary>The skin button shows the worn skin's icon (a headless run has none, and the button keeps its own).</summary>
    public void SetButtonIcon(Sprite? sprite)
    {
        if (sprite is null || !skinButtonIcon.Alive()) return;
        skinButtonIcon!.Sprite = sprite;
        skinButtonIcon.Color = Color.White;
        skinButtonIcon.PreserveAspect = true;
    }

    /// <summary>The balls wear <paramref name="skin"/>: its mesh and its effect, handed on only when they differ from what the balls wear (each new dressing draws the balls' colours again).</summary>
    public void Wear(Skin skin)
    {
        bool changed = !ReferenceEquals(selectedSkin, skin) || SkinMesh is null;
        selectedSkin = skin;
        var mesh = skin.skinObject?.GetComponent<SkinModel>()?.ball ?? skin.skinObject?.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is not null && !ReferenceEquals(mesh, SkinMesh))
        {
            SkinMesh = mesh;
            changed = true;
        }
        if (changed) PlatformController.Instance?.ChangeSkin(skin.type);
    }

    /// <summary>The chest-only skins still locked, in catalogue order: what chests and the gift can give.</summary>
    public List<Skin> GetSkinForChest()
    {
        var list = new List<Skin>();
        foreach (var skin in allSkins)
            if (skin.openFromChest && !skin.unlocked) list.Add(skin);
        return list;
    }

    /// <summary>
    /// The remote switch turned legendary skins off: the (last) legendary page leaves the panel
    /// and the page dots are built again; its skins stay in the catalogue. The page index stays
    /// inside the list, and a panel showing that page shows another.
    /// </summary>
    public void DisableLegendarySkins()
    {
        int index = allSkinGroups.FindLastIndex(g => g.legendarySkinsGroup);
        if (index < 0) return;
        var group = allSkinGroups[index];
        bool wasShown = ReferenceEquals(group, openedGroup);
        allSkinGroups.RemoveAt(index);
        group.GameObject.SetActive(false);
        if (allSkinGroups.Count == 0)
        {
            skinGroupID = 0;
            openedGroup = null;
            CreatePages();
            return;
        }
        if (skinGroupID > index || skinGroupID >= allSkinGroups.Count) skinGroupID = Math.Max(0, skinGroupID - 1);
        skinGroupID = Math.Clamp(skinGroupID, 0, allSkinGroups.Count - 1);
        if (wasShown) openedGroup = null;
        CreatePages();
        if (!skinPanelOpened) return;
        if (wasShown) SetSkinGroup(1);
        else
        {
            skinGroupID = ShownIndex();
            SetPage(skinGroupID);
            CheckButtons();
        }
    }

    /// <summary>The purchase effect of the shared reward particle on a bought skin (the 3D size, on the default layer).</summary>
    public void PlayBuyEffect(Transform skin) => ButtonParticle.Instance?.Play(skin, ButtonParticle.Type.Skin3d, false);

    /// <summary>A skin was unlocked for the first time (stored now): when that makes every skin of the catalogue owned, the all-skins event is raised.</summary>
    internal void SkinNewlyUnlocked()
    {
        if (allSkins.Count == 0) return;
        foreach (var skin in allSkins)
            if (!skin.unlocked) return;
        EventManager.CallOnUnlockedAllSkins();
    }
}
