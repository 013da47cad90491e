using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The mysterious gift, shown every few levels between a completed level and the next: a closed
/// gift tumbling on a screen of its own with the best reward it may hold. The player opens it by
/// watching a rewarded video (the big open button, after 2 s the medium one beside the decline
/// button), or declines; opened, it bursts and gives a skin or coins, and the thank-you button
/// takes the player on. The install's first gift that can give a skin gives one ("firstGift").
/// </summary>
public sealed class MysteriousGiftManager : Component
{
    /// <summary>The wait before the decline button shows, in seconds.</summary>
    public const float NoThanksAfterSeconds = 2f;

    /// <summary>The depths of the 3D stage away and of the platform while the screen is up; where the gift moves as it opens.</summary>
    public const float ContentAwayDepth = -60f, PlatformAwayDepth = 60f, OpenDepth = 10f;

    public static MysteriousGiftManager? Instance;

    public CanvasGroup? mysteriousPanel;
    public GameObject? mysteriousPanel3D;
    public Transform? content;
    public MysteriousGift? gift;
    public Template? giftPrefab;
    public float panelOpenDuration = 0.5f;
    public GameObject? openButton, openButtonMedium, openButtonBig, noThanksButton, thankYouButton;
    public GameObject? bestRewardPanel;
    public Image? rewardSkinIcon;
    public GameObject? rewardCoin;

    /// <summary>True until the first gift screen of the install is closed.</summary>
    public bool firstGift = true;

    /// <summary>The candidate skins read at opening, for the preview.</summary>
    public List<Skin> skins = new();

    public Sequence noThanks;
    public Transform? platformTransform;

    private Tween platformTween, contentTween, panelFade;
    private bool shown;

    /// <summary>The gift's screen is up.</summary>
    public bool PanelShowing => shown;

    /// <summary>The scene has a gift screen to open.</summary>
    public bool HasPanel => mysteriousPanel.Alive();

    /// <summary>The gift has been opened in this showing.</summary>
    public bool Opened { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Init();
        if (mysteriousPanel.Alive() && mysteriousPanel!.GetComponent<BackKeyScreen>() is null)
        {
            // The back key declines, as the decline button does, once that shows or the gift is opened.
            var back = mysteriousPanel.AddComponent<BackKeyScreen>();
            back.IsOpen = () => shown;
            back.OnBack = () =>
            {
                if (Opened || (noThanksButton?.ActiveSelf ?? false)) ClosePanel();
                return true;
            };
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The panel clear and hidden with its 3D stage; "firstGift" read (true while it is absent or not 1).</summary>
    public void Init()
    {
        if (mysteriousPanel.Alive())
        {
            var panel = mysteriousPanel!;
            panel.Alpha = 0f;
            panel.GameObject.SetActive(false);
        }
        mysteriousPanel3D?.SetActive(false);
        firstGift = !(GameContext.IsRunning && GameContext.Current.Settings.Exists(StoredKeys.FirstGift)
                      && GameContext.Current.Settings.GetInt(StoredKeys.FirstGift) == 1);
    }

    /// <summary>
    /// Shows the gift's screen: reported shown; the preview of the best reward; a new gift; the
    /// big open button (the decline button 2 s later); the stage and panel come in as the drag
    /// stops and the platform moves away; the camera draws near; the gift's colours and sticker;
    /// the gift starts to tumble.
    /// </summary>
    public void OpenPanel()
    {
        if (!HasPanel)
        {
            Log.Warning("The mysterious gift has no screen in this scene; no gift opens.");
            return;
        }
        shown = true;
        Opened = false;
        Analytics.instance?.RV_Gift(Analytics.Action.Showed);
        GetGiftType();
        CreateGift();
        bestRewardPanel?.SetActive(true);
        openButtonBig?.SetActive(true);
        openButton?.SetActive(true);
        openButtonMedium?.SetActive(false);
        noThanksButton?.SetActive(false);
        thankYouButton?.SetActive(false);
        if (noThanks.IsActive) noThanks.Kill();
        noThanks = Scene.Tweens.Sequence().AppendInterval(NoThanksAfterSeconds).AppendCallback(() =>
        {
            openButtonBig?.SetActive(false);
            openButtonMedium?.SetActive(true);
            noThanksButton?.SetActive(true);
        }).SetTarget(this);

        if (content.Alive())
        {
            contentTween.Kill();
            content!.LocalPosition = content.LocalPosition with { Z = ContentAwayDepth };
            mysteriousPanel3D?.SetActive(true);
            contentTween = content.TweenLocalPositionZ(0f, panelOpenDuration);
        }
        var panel = mysteriousPanel!;
        panel.GameObject.SetActive(true);
        panelFade.Kill();
        panelFade = panel.TweenAlpha(1f, panelOpenDuration);
        if (PlatformController.Instance is { } platform)
        {
            platform.enableControl = false;
            platform.ResetCamera();
        }
        PlatformDepth.Tween(platformTransform, PlatformAwayDepth, panelOpenDuration, ref platformTween);
        MainCameraScript.Instance?.ChangeFieldOfView(true, panelOpenDuration);
        LettersController.Instance?.ShowHideUiLetters(false);
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.Mysterious);
        MenuManager.Instance?.ShowSticker(Sticker.StickerType.mysterious);
        gift?.Anim();
    }

    /// <summary>The preview: the candidate skins read; the first one's icon, or coins when there is none.</summary>
    public void GetGiftType()
    {
        skins = SkinManager.Instance?.GetSkinForChest() ?? new List<Skin>();
        rewardCoin?.SetActive(false);
        rewardSkinIcon?.GameObject.SetActive(false);
        if (skins.Count == 0)
        {
            rewardCoin?.SetActive(true);
            return;
        }
        if (!rewardSkinIcon.Alive()) return;
        if (skins[0].skinRend is { } sprite)
        {
            rewardSkinIcon!.Sprite = sprite;
            rewardSkinIcon.Color = Color.White;
        }
        rewardSkinIcon!.GameObject.SetActive(true);
    }

    /// <summary>A new gift under the stage's content, replacing the one before.</summary>
    public void CreateGift()
    {
        if (gift.Alive()) Scene.Destroy(gift!.GameObject);
        gift = null;
        if (giftPrefab is null || !content.Alive())
        {
            Log.Error("The mysterious gift has no gift template or no stage; the screen shows without its gift.");
            return;
        }
        var go = Scene.Instantiate(giftPrefab, content);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        gift = go.GetComponent<MysteriousGift>();
    }

    /// <summary>Any of the open buttons: the preview hides and a rewarded video of kind Gift is asked for, paying <see cref="GetGift"/>.</summary>
    public void OnGetGiftButton()
    {
        if (!shown || Opened) return;
        bestRewardPanel?.SetActive(false);
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.Gift, GetGift);
        else Log.Warning("The gift's open button was pressed, but the game has no rewarded videos; the buttons stay.");
    }

    /// <summary>The video paid: the button swap is called off, reported watched, the gift opens, the thank-you button alone shows, sparkles at the gift.</summary>
    public void GetGift()
    {
        if (!shown || Opened) return;
        Opened = true;
        if (noThanks.IsActive) noThanks.Kill();
        Analytics.instance?.RV_Gift(Analytics.Action.Watched);
        gift?.ActionAnim(OpenDepth);
        openButton?.SetActive(false);
        openButtonMedium?.SetActive(false);
        openButtonBig?.SetActive(false);
        noThanksButton?.SetActive(false);
        thankYouButton?.SetActive(true);
        if (gift.Alive()) ButtonParticle.Instance?.Play(gift!.Transform, ButtonParticle.Type.Mysterious, false);
    }

    /// <summary>
    /// Declined or thanked: "firstGift" is spent (stored), the stage slides away and hides, the
    /// panel fades and hides, the platform comes back with the drag and the camera, and the next
    /// level starts on the start screen.
    /// </summary>
    public void ClosePanel()
    {
        if (!shown) return;
        shown = false;
        if (noThanks.IsActive) noThanks.Kill();
        bestRewardPanel?.SetActive(false);
        firstGift = false;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetMark(StoredKeys.FirstGift);
        if (content.Alive())
        {
            contentTween.Kill();
            var stage = mysteriousPanel3D;
            contentTween = content!.TweenLocalPositionZ(ContentAwayDepth, panelOpenDuration).OnComplete(() =>
            {
                if (!shown) stage?.SetActive(false);
            });
        }
        var panel = mysteriousPanel!;
        panelFade.Kill();
        panelFade = panel.TweenAlpha(0f, panelOpenDuration).OnComplete(() =>
        {
            if (!shown) panel.GameObject.SetActive(false);
        });
        PlatformDepth.Tween(platformTransform, 0f, panelOpenDuration, ref platformTween);
        if (PlatformController.Instance is { } platform) platform.enableControl = true;
        MainCameraScript.Instance?.ChangeFieldOfView(false, panelOpenDuration);
        LettersController.Instance?.ShowHideUiLetters(!(LettersController.Instance?.specialPlatform ?? false));
        LevelManager.Instance?.NextLevel();
        MenuManager.Instance?.OpenStartPanel();
        MenuManager.Instance?.HideSticker();
        ColorManager.Instance?.GetColorPack(ColorManager.ColorPackType.LastOne);
    }
}
