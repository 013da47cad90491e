using System.Numerics;
using Brimble.Engine;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// The screen conductor. It owns no gameplay; it decides which screen is open at each moment and
/// wires the screens to the game's events: at launch it prepares the start screen, the HUD and
/// the level-complete screen and then opens the start screen (or, in the gallery edition, the
/// gallery); play closes the start screen and opens the HUD half a second later; a level's end
/// swaps the HUD for the level-complete screen; after a level it answers whether the chest or
/// the mysterious gift is due; the next level closes the level-complete screen and starts the
/// menu again. It also holds the settings panel with the vibration switch and the
/// privacy-policy button, the back key with its exit dialog, the buttons' press feedback, the
/// coin fly-in and the gate to the sticker.
/// <para>
/// A bonus level ends in the bonus panel (<c>MenuManager.BonusPanel.cs</c>).
/// Each menu start first asks the daily bonus whether a card is due (once a run at most: when
/// its screen has shown, later menu starts only move its reference point) and opens its screen
/// instead of the start screen; closing it starts the menu again.
/// </para>
/// </summary>
public sealed partial class MenuManager : Component
{
    public const string VibrationOnText = "ON";
    public const string VibrationOffText = "OFF";
    public const string VibrationOnTextCn = "开";
    public const string VibrationOffTextCn = "关";
    public const string NothingLogLine = "nothing";

    public const float SettingsFadeSeconds = 0.3f;
    public const float PressScale = 1.15f;
    public const float PressSeconds = 0.2f;
    public const int CoinIconCount = 15;
    public const float CoinIconSpread = 70f;

    public static MenuManager? Instance;

    /// <summary>The start screen.</summary>
    public StartPanel? startPanel;

    /// <summary>The HUD while playing.</summary>
    public GamePlayPanel? gamePlayPanel;

    /// <summary>The level-complete screen.</summary>
    public LevelCompletePanel? levelCompletePanel;

    /// <summary>The daily bonus.</summary>
    public DailyBonusController? dailyBonusController;

    /// <summary>The mysterious gift's screen.</summary>
    public MysteriousGiftManager? mysteriousGiftManager;

    /// <summary>The level packs screen; others read its selected pack through this field.</summary>
    public LevelPacksPanel? levelPacksPanel;

    /// <summary>The gallery's screen.</summary>
    public GallaryManager? gallaryManager;

    /// <summary>The play button.</summary>
    public GameObject? playButton;

    /// <summary>Play has begun (from the press of play to the level's end): the drag may tilt the world.</summary>
    public bool gameStarted;

    /// <summary>The settings panel.</summary>
    public CanvasGroup? settingsPanel;

    /// <summary>The vibration switch's icon when on and off.</summary>
    public Sprite? vibrOnSprite, vibrOffSprite;

    /// <summary>The vibration switch's icon.</summary>
    public Image? vibraIcon;

    /// <summary>The vibration switch's label.</summary>
    public Text? vibrText;

    /// <summary>The pill behind the switch's label, and how it looks when on and off.</summary>
    public Image? vibrState;

    public GameUi.SwitchLook vibrOnLook = GameUi.SwitchOn, vibrOffLook = GameUi.SwitchOff;

    /// <summary>The notice that tells the player what could not be done.</summary>
    public Notice? notice;

    /// <summary>One flying coin icon (<see cref="CoinIcon"/>).</summary>
    public Template? coinPrefab;

    /// <summary>The icons of the fly-in that runs now.</summary>
    public List<CoinIcon> coins = new();

    /// <summary>Haptic feedback on or off.</summary>
    public bool vibration;

    /// <summary>The sticker banner.</summary>
    public Sticker? sticker;

    /// <summary>The platform on screen is a bonus platform (copied from the platform controller).</summary>
    public bool bonus;

    /// <summary>The platform on screen is a special level's (copied from the platform controller).</summary>
    public bool unique;

    /// <summary>Root of the skin panel.</summary>
    public GameObject? skinPanel;

    /// <summary>The yes/no dialog of the back key.</summary>
    public ExitDialog? exitDialog;

    /// <summary>The daily bonus has been opened once in this run.</summary>
    public bool dailyBonusOpened;

    /// <summary>The publisher's privacy-policy page.</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The tint of a pressed 3D button.</summary>
    public Color selectedButtonColor = new(0.36f, 0.42f, 0.94f);

    private bool loaded;
    private bool subscribed;
    private bool awoken;
    private bool menuStartPending;

    /// <summary>
    /// Creation: the screens are set up (the settings panel faded out and hidden), the sticker and
    /// the level packs screen prepared, the events subscribed and the play button shown. The
    /// pointer is the first touch alone: the game reads no other.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        awoken = true;
        startPanel?.InitPanel();
        gamePlayPanel?.InitPanel();
        levelCompletePanel?.InitPanel();
        OnSettingsButton(false);
        sticker?.Init();
        levelPacksPanel?.InitPanel();
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnBonusLevelComplete += OnBonusLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
        subscribed = true;
        if (playButton.Alive()) playButton!.SetActive(true);
        exitDialog?.Close();
        BackKeyRouter.Of(Scene).Fallback = ShowExitDialog;
        if (skinPanel.Alive() && skinPanel!.GetComponent<BackKeyScreen>() is null)
            skinPanel.AddComponent<BackKeyScreen>().OnBack = () =>
            {
                SkinManager.Instance?.OnSkinButton();
                return true;
            };
        InitBonusPanel();
    }

    /// <summary>First enabled: the bonus multiplier and the vibration switch are loaded (off unless stored on), and the switch drawn.</summary>
    protected override void OnEnable()
    {
        if (loaded) return;
        loaded = true;
        LoadCoinMuliplyer();
        if (GameContext.IsRunning) vibration = GameContext.Current.Settings.GetFlag(StoredKeys.Vibration);
        DrawVibration();
    }

    /// <summary>A menu start asked for while the scene was still being composed runs now.</summary>
    protected override void Start()
    {
        if (!menuStartPending) return;
        menuStartPending = false;
        MenuStart();
    }

    /// <summary>The back key (Escape, or the gamepad's B), read every frame.</summary>
    protected override void Update()
    {
        if (Scene.Input.BackPressed) OnBackButton();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.OnLevelComplete -= OnLevelComplete;
            EventManager.OnBonusLevelComplete -= OnBonusLevelComplete;
            EventManager.OnNextLevel -= OnNextLevel;
        }
        if (settingsPanel.Alive()) settingsPanel!.KillTweens();
        var router = BackKeyRouter.Of(Scene);
        if (router.Fallback == ShowExitDialog) router.Fallback = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts the menu: the daily bonus's screen when a card is due (asked until it has shown
    /// once in this run), else in the gallery edition the gallery with the title's short
    /// opening, otherwise the start screen. The consent screen calls this when the player may go
    /// on, and so do the next level and the daily bonus's close. Asked for before the scene has
    /// begun, it runs when the scene starts.
    /// </summary>
    public void MenuStart()
    {
        if (!awoken)
        {
            menuStartPending = true;
            return;
        }
        var daily = dailyBonusController ?? DailyBonusController.Instance;
        if (daily is not null)
        {
            if (!dailyBonusOpened && daily.CheckLaunchTime())
            {
                dailyBonusOpened = true;
                daily.OpenDailyBonusPanel();
                return;
            }
            if (dailyBonusOpened) daily.MarkMenuStart();
        }
        if (GameController.Instance?.gallaryMode ?? false)
        {
            gallaryManager?.OpenPanel(false);
            startPanel?.OpenPanelForGallary();
            return;
        }
        startPanel?.OpenPanel();
    }

    /// <summary>The daily bonus's close button: its screen closes and the menu starts again.</summary>
    public void CloseDailyBonusPanel()
    {
        var daily = dailyBonusController ?? DailyBonusController.Instance;
        if (daily is null || !daily.PanelShown) return;
        daily.ClosePanel();
        MenuStart();
    }

    /// <summary>Play: the start screen closes, and when it has closed the HUD opens.</summary>
    public void OnPlayButton()
    {
        if (startPanel is not null && gamePlayPanel is not null) startPanel.ClosePanel(gamePlayPanel.OpenPanel);
        else startPanel?.ClosePanel(null);
        gameStarted = true;
    }

    /// <summary>The level's end: the HUD gives way to the level-complete screen, play is over and the sticker leaves.</summary>
    public void OnLevelComplete()
    {
        gamePlayPanel?.ClosePanel();
        levelCompletePanel?.OpenPanel();
        gameStarted = false;
        HideSticker();
    }

    /// <summary>The next level: the level-complete screen closes (when up) and the menu starts again.</summary>
    public void OnNextLevel()
    {
        if (LevelCompleteShowing) levelCompletePanel!.ClosePanel();
        MenuStart();
    }

    /// <summary>
    /// After a level: opens the chest screen when chests are on, the level just completed is one
    /// of the chest levels, and the scene has a chest screen; the level-complete screen closes
    /// first. Tells whether it opened.
    /// </summary>
    public bool CheckChest()
    {
        if (!(FirebaseController.Instance?.chestEnabler ?? false)) return false;
        if (!LevelManager.IsLevelOfKind(LevelManager.Instance?.currentLevel ?? 0, GameController.Instance?.chestLevel ?? 0)) return false;
        var chests = ChestManager.Instance;
        if (chests is null || !chests.HasPanel)
        {
            Log.Info("A chest is due after this level, but the scene has no chest screen.");
            return false;
        }
        if (LevelCompleteShowing) levelCompletePanel!.ClosePanel();
        chests.OpenPanel();
        return true;
    }

    /// <summary>As <see cref="CheckChest"/>, for the mysterious gift.</summary>
    public bool CheckMysteriousGift()
    {
        if (!(FirebaseController.Instance?.mysteriousGiftEnabler ?? false)) return false;
        if (!LevelManager.IsLevelOfKind(LevelManager.Instance?.currentLevel ?? 0, GameController.Instance?.mysteriousGiftLevel ?? 0)) return false;
        var gift = mysteriousGiftManager ?? MysteriousGiftManager.Instance;
        if (gift is null || !gift.HasPanel)
        {
            Log.Info("A mysterious gift is due after this level, but the scene has no gift screen.");
            return false;
        }
        if (LevelCompleteShowing) levelCompletePanel!.ClosePanel();
        gift.OpenPanel();
        return true;
    }

    /// <summary>The chest, gift, gallery or skin offer has closed: the start screen opens.</summary>
    public void OpenStartPanel() => startPanel?.OpenPanel();

    /// <summary>The skin panel opened (the play button hides) or closed (it shows again).</summary>
    public void OnSkinPanel(bool open)
    {
        if (playButton.Alive()) playButton!.SetActive(!open);
    }

    /// <summary>
    /// The settings panel: opening stops the drag, fades the panel in over 0.3 s and whitens the
    /// sticker; closing gives the drag back, fades the panel out over 0.3 s (then hides it) and
    /// restores the sticker.
    /// </summary>
    public void OnSettingsButton(bool open)
    {
        var platform = PlatformController.Instance;
        if (platform is not null) platform.enableControl = !open;
        if (settingsPanel.Alive())
        {
            var panel = settingsPanel!;
            panel.KillTweens();
            if (open)
            {
                panel.GameObject.SetActive(true);
                panel.TweenAlpha(1f, SettingsFadeSeconds);
            }
            else
            {
                panel.TweenAlpha(0f, SettingsFadeSeconds).OnComplete(() => panel.GameObject.SetActive(false));
            }
        }
        sticker?.HideSticker(open);
    }

    /// <summary>The settings panel is up.</summary>
    public bool SettingsShowing => settingsPanel.Alive() && settingsPanel!.GameObject.ActiveSelf;

    /// <summary>The vibration switch: flips, is stored, and is drawn again.</summary>
    public void OnVibrationButton()
    {
        vibration = !vibration;
        if (GameContext.IsRunning) GameContext.Current.Settings.SetFlag(StoredKeys.Vibration, vibration);
        DrawVibration();
    }

    /// <summary>Plays a haptic impulse, only while vibration is on.</summary>
    public void PlayHaptic(ImpactFeedback impactFeedback)
    {
        if (!vibration) return;
        HapticManager.instance?.Impact(impactFeedback);
    }

    /// <summary>Opens the publisher's privacy-policy page in the browser.</summary>
    public void OnPrivacyPolicyButton()
    {
        if (string.IsNullOrWhiteSpace(privacyPolicyUrl))
        {
            Log.Warning("No privacy-policy page is set in the services settings; nothing is opened.");
            return;
        }
        if (!GameContext.IsRunning) return;
        if (!GameContext.Current.UrlOpener.Open(privacyPolicyUrl))
        {
            Log.Warning($"The privacy-policy page {privacyPolicyUrl} could not be opened.");
            (notice ?? Notice.Instance)?.Show(Notice.NoBrowser("The privacy policy", privacyPolicyUrl));
        }
    }

    /// <summary>
    /// The back key acts on the topmost open screen only (<see cref="BackKeyRouter"/>): the exit
    /// dialog closes, the settings close, the rate-us screen closes as maybe later does, the skin
    /// panel closes, the consent screen closes its second page; when no screen is open, or the
    /// consent screen's first page is the topmost, the exit dialog comes up, over everything.
    /// </summary>
    public void OnBackButton() => BackKeyRouter.Of(Scene).Press();

    /// <summary>The back key's own action when no screen takes it: the exit dialog comes up.</summary>
    private bool ShowExitDialog()
    {
        if (!exitDialog.Alive()) return false;
        if (!exitDialog!.IsShowing) exitDialog.Show();
        return true;
    }

    /// <summary>The exit dialog's yes: the dialog closes and the game ends.</summary>
    public void ExitDialogYes()
    {
        exitDialog?.Close();
        if (GameContext.IsRunning) GameContext.Current.RequestQuit();
    }

    /// <summary>The exit dialog's no: it closes.</summary>
    public void ExitDialogNo() => exitDialog?.Close();

    /// <summary>A button pressed: its running tweens jump to their end, then it swells to 1.15 over 0.2 s.</summary>
    public void OnButtonDown(Transform button)
    {
        button.KillTweens(complete: true);
        button.TweenLocalScale(PressScale, PressSeconds);
    }

    /// <summary>A button released: as <see cref="OnButtonDown"/>, back to scale 1.</summary>
    public void OnButtonUp(Transform button)
    {
        button.KillTweens(complete: true);
        button.TweenLocalScale(1f, PressSeconds);
    }

    /// <summary>
    /// The coin fly-in: 15 icons burst from <paramref name="parent"/> to random points within 70
    /// units (0.3 to 0.6 s each) and then fly to the coin counter; the whole
    /// <paramref name="getedCoin"/> is banked at once.
    /// </summary>
    public void CreateCoinIcon(Transform parent, int getedCoin)
    {
        ShowCoinIcons(parent);
        GameController.Instance?.GetCoin(getedCoin, true);
    }

    /// <summary>
    /// The fly-in alone, for coins already banked: the 15 icons burst from
    /// <paramref name="parent"/> and fly to the counter, each refreshing it as it lands.
    /// </summary>
    public void ShowCoinIcons(Transform parent)
    {
        coins = new List<CoinIcon>();
        if (coinPrefab is null)
        {
            Log.Error("The menu has no coin icon template; the coins are banked without their fly-in.");
            GameController.Instance?.GetCoin(0, true);
            return;
        }
        for (int i = 0; i < CoinIconCount; i++)
        {
            var go = Scene.Instantiate(coinPrefab, parent);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalScale = Vector3.One;
            if (go.GetComponent<CoinIcon>() is { } icon) coins.Add(icon);
            else
            {
                Log.Error($"The coin icon template '{coinPrefab.Name}' has no coin icon.");
                Scene.Destroy(go);
                break;
            }
        }
        foreach (var icon in coins)
        {
            icon.Transform.LocalRotation = Quaternion.Identity;
            var rect = icon.GetComponent<RectTransform>();
            if (rect is null)
            {
                icon.Action();
                continue;
            }
            var to = rect.AnchoredPosition + Rng.InsideUnitCircle() * CoinIconSpread;
            var flier = icon;
            rect.TweenAnchoredPosition(to, Rng.Range(0.3f, 0.6f)).OnComplete(() =>
            {
                if (flier.Alive()) flier.Action();
            });
        }
    }

    /// <summary>
    /// The sticker gate: a bonus platform shows the bonus sticker and a special level's the
    /// unique one, whatever is asked; otherwise the kind asked shows, except that
    /// <see cref="Sticker.StickerType.nothing"/>, and bonus or unique without their platform,
    /// change nothing.
    /// </summary>
    public void ShowSticker(Sticker.StickerType type)
    {
        if (bonus) sticker?.ShowSticker(Sticker.StickerType.bonus);
        else if (unique) sticker?.ShowSticker(Sticker.StickerType.unique);
        else if (type is not (Sticker.StickerType.nothing or Sticker.StickerType.bonus or Sticker.StickerType.unique)) sticker?.ShowSticker(type);
    }

    /// <summary>The sticker slides out.</summary>
    public void HideSticker() => sticker?.CloseSticker();

    /// <summary>The level packs button: the level packs screen opens (not over the skin panel).</summary>
    public void OpenLevelPacksPanel()
    {
        // One screen over the start screen at a time: the skin panel leaves the button in sight at its side.
        if (skinPanel.Alive() && skinPanel!.ActiveInHierarchy)
        {
            Log.Info("The level packs button was pressed while the skin panel is up; the skin panel stays.");
            return;
        }
        if (levelPacksPanel is not null) levelPacksPanel.OpenPanel();
        else Log.Info("The level packs button was pressed, but the scene has no level packs screen.");
    }

    /// <summary>The gallery button: the gallery opens from the menu.</summary>
    public void OnGallaryButton()
    {
        if (gallaryManager is not null) gallaryManager.OpenPanel(true);
        else Log.Info("The gallery button was pressed, but the scene has no gallery.");
    }

    /// <summary>
    /// Loading the scene again is not something this game's host can do: the scene is composed
    /// once per launch. The request is logged and the game goes on as it is.
    /// </summary>
    public void ReloadScene() =>
        Log.Warning($"Reloading the scene \"{Scene.Name}\" was asked for, but the game composes its scene once per launch; it goes on as it is.");

    /// <summary>Does nothing but say so in the log.</summary>
    public void Nothing() => Log.Diagnostic(NothingLogLine);

    private bool LevelCompleteShowing => levelCompletePanel.Alive() && levelCompletePanel!.GameObject.ActiveSelf;

    /// <summary>The vibration switch drawn: its icon and label, and one light impulse when it is on.</summary>
    private void DrawVibration()
    {
        bool cn = GameController.Instance?.cn_version ?? false;
        if (vibraIcon.Alive())
        {
            var sprite = vibration ? vibrOnSprite : vibrOffSprite;
            if (sprite is not null) vibraIcon!.Sprite = sprite;
        }
        if (vibrText.Alive()) vibrText!.Value = vibration ? (cn ? VibrationOnTextCn : VibrationOnText) : (cn ? VibrationOffTextCn : VibrationOffText);
        var look = vibration ? vibrOnLook : vibrOffLook;
        if (vibrState.Alive()) vibrState!.Color = look.Face;
        if (vibrText.Alive()) vibrText!.Color = look.Ink;
        if (vibration) HapticManager.instance?.Impact(ImpactFeedback.Light);
    }
}
