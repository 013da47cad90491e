using Brimble.Engine;

namespace Brimble.Game;

/// <summary>
/// The screen conductor, so far with what the play field reads of it: whether play has begun,
/// the vibration switch (loaded from the stored "vibration" when first enabled), the kind of the
/// platform on screen, the level packs screen, the haptic and sticker gates, and the
/// level-complete screen opened on a level's end and closed on the next level. The screens themselves join
/// this class with the menu flow.
/// </summary>
public sealed class MenuManager : Component
{
    public static MenuManager? Instance;

    /// <summary>Play has begun: the drag may tilt the world.</summary>
    public bool gameStarted;

    /// <summary>Haptic feedback on or off.</summary>
    public bool vibration;

    /// <summary>The platform on screen is a bonus platform (copied from the platform controller).</summary>
    public bool bonus;

    /// <summary>The platform on screen is a special level's (copied from the platform controller).</summary>
    public bool unique;

    /// <summary>The level packs screen; others read its selected pack through this field.</summary>
    public LevelPacksPanel? levelPacksPanel;

    /// <summary>The sticker banner.</summary>
    public Sticker? sticker;

    /// <summary>The level-complete screen.</summary>
    public LevelCompletePanel? levelCompletePanel;

    /// <summary>The tint of a pressed 3D button.</summary>
    public Color selectedButtonColor = new(0.36f, 0.42f, 0.94f);

    private bool loaded;

    protected override void Awake()
    {
        Instance = this;
        levelCompletePanel?.InitPanel();
        sticker?.Init();
        EventManager.OnLevelComplete += OnLevelComplete;
        EventManager.OnNextLevel += OnNextLevel;
    }

    /// <summary>A level is complete: the level-complete screen opens and the sticker slides out.</summary>
    public void OnLevelComplete()
    {
        levelCompletePanel?.OpenPanel();
        HideSticker();
    }

    /// <summary>On to the next level: the level-complete screen closes if it is up.</summary>
    public void OnNextLevel()
    {
        if (levelCompletePanel.Alive() && levelCompletePanel!.GameObject.ActiveSelf) levelCompletePanel.ClosePanel();
    }

    /// <summary>The sticker slides out.</summary>
    public void HideSticker() => sticker?.CloseSticker();

    protected override void OnEnable()
    {
        if (loaded) return;
        loaded = true;
        if (GameContext.IsRunning) vibration = GameContext.Current.Settings.GetFlag(StoredKeys.Vibration);
    }

    protected override void OnDestroy()
    {
        EventManager.OnLevelComplete -= OnLevelComplete;
        EventManager.OnNextLevel -= OnNextLevel;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Starts the menu: the consent screen calls this when the player may go on, and so does
    /// the next level. Until the start screen joins the game, play begins at once.
    /// </summary>
    public void MenuStart()
    {
        gameStarted = true;
    }

    /// <summary>Plays a haptic impulse, only while vibration is on.</summary>
    public void PlayHaptic(ImpactFeedback impactFeedback)
    {
        if (!vibration) return;
        HapticManager.instance?.Impact(impactFeedback);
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
}
