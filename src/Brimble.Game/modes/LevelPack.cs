using System.Globalization;
using Brimble.Engine;
using Brimble.Engine.Storage;
using Brimble.Engine.Tweening;
using Brimble.Engine.UI;

namespace Brimble.Game;

/// <summary>
/// One level pack: its button on the level packs screen and its progress. A pack is locked until
/// the player has watched <see cref="rwCount"/> rewarded videos for it (a pack that needs none,
/// or fewer than already watched, opens the first time it is shown); an open pack is played as one
/// level of all its remaining platforms, in order, and remembers how far the player got. Its
/// stored keys, built from <see cref="name"/> when it wakes: "unlockedLevelPack" + name (1 once
/// open), name + "platformId" (the next platform to take), name + "rwCount" (videos watched) and
/// name + "finished" (its level was completed on its last platform).
/// <para>
/// The stored index runs one ahead of the platform on screen (the next platform is taken when a
/// round ends), so a pack resumes one platform back: at the first platform not completed. A pack
/// left on its last platform resumes there; only a pack whose level was completed starts again
/// from its first platform.
/// </para>
/// </summary>
public sealed class LevelPack : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressScale = 1.15f;
    public const float PressSeconds = 0.2f;

    /// <summary>The in-play caption: the pack's name, a line break, platforms taken, a slash and the total.</summary>
    public Text? levelBarText;

    /// <summary>The locked face (the video price and count).</summary>
    public GameObject? priceObj;

    /// <summary>The open face (play).</summary>
    public GameObject? playUiObj;

    /// <summary>Progress on the button: platforms taken, a slash, the total.</summary>
    public Text? platformIdText;

    /// <summary>The pack's name; also the stem of its stored keys.</summary>
    public string name = "";

    /// <summary>Shows <see cref="name"/> in upper case.</summary>
    public Text? nameText;

    /// <summary>Videos watched, a slash and videos needed, on a locked pack.</summary>
    public Text? rwCountText;

    /// <summary>Rewarded videos needed to open the pack; set in the scene, replaceable remotely.</summary>
    public int rwCount;

    /// <summary>Rewarded videos watched so far for this pack.</summary>
    public int watchedRwCount;

    /// <summary>The pack's platforms in play order, each with its colour pack.</summary>
    public List<LetterPack> allPlatforms = new();

    /// <summary>Index of the next platform to take.</summary>
    public int platformId;

    /// <summary>Number of entries in <see cref="allPlatforms"/>.</summary>
    public int platformCount;

    /// <summary>The entry taken last; its colour pack is the theme on screen.</summary>
    public LetterPack? CurrentLetterPack;

    /// <summary>The progress bar's fill: the share of the platforms taken.</summary>
    public Image? progressFill;

    /// <summary>The card's face: greyed while the pack is locked, white once open.</summary>
    public Image? lockedFace;

    /// <summary>The button, scaled as press feedback.</summary>
    public RectTransform? rectTransform;

    /// <summary>The disc on the face, in the colour of the pack's first theme.</summary>
    public Image? themeDisc;

    /// <summary>The first platform seen from above, on the disc.</summary>
    public Image? platformPicture;

    /// <summary>
    /// The platforms and the face's picture as the pack's data names them, taken at the pack's
    /// first showing or play (null for a pack given <see cref="allPlatforms"/> directly).
    /// </summary>
    public LevelPackContent? content;

    private bool contentTaken;

    /// <summary>The pack is open.</summary>
    public bool unlocked;

    public string unlock_key = "", platformId_key = "", rwCount_key = "";

    // The keys follow the name as it is now (a pack made in code may be named after it wakes).
    private StoredKey unlockKey => StoredKeys.UnlockedLevelPack(name);
    private StoredKey platformIdKey => StoredKeys.PlatformId(name);
    private StoredKey rwCountKey => StoredKeys.RwCount(name);
    private StoredKey finishedKey => StoredKeys.LevelPackFinished(name);

    /// <summary>The pack's stored keys are built and its platforms counted.</summary>
    protected override void Awake()
    {
        platformCount = allPlatforms.Count;
        unlock_key = unlockKey.Name;
        platformId_key = platformIdKey.Name;
        rwCount_key = rwCountKey.Name;
        rectTransform ??= GetComponent<RectTransform>();
    }

    protected override void OnDestroy()
    {
        if (rectTransform.Alive()) rectTransform!.Transform.KillTweens();
    }

    private static ISettingsStore? Store => GameContext.IsRunning ? GameContext.Current.Settings : null;

    /// <summary>
    /// Refreshes the face each time the pack is shown: the locked face with the videos watched
    /// (from the store), or the open face once stored open; the progress from the store; and a pack
    /// that needs no more videos than already watched (none at all, or fewer after a remote change)
    /// opens now.
    /// </summary>
    public void Init()
    {
        TakeContent();
        unlocked = false;
        ShowLook();
        if (nameText.Alive()) nameText!.Value = name.ToUpperInvariant();
        var store = Store;
        if (store is { } s && s.GetInt(unlockKey) == 1)
        {
            unlocked = true;
            ShowLook();
        }
        else
        {
            watchedRwCount = Math.Max(0, store?.GetInt(rwCountKey) ?? 0);
            ShowVideos();
        }
        if (store is { } st && st.Exists(platformIdKey))
        {
            // A pack made shorter by an update keeps an index within it.
            platformId = Math.Clamp(st.GetInt(platformIdKey), 0, platformCount);
        }
        ShowProgress();
        if (!unlocked && watchedRwCount >= rwCount) UnlockPack();
    }

    /// <summary>The button: an open pack is played, a locked one offers a video towards opening it.</summary>
    public void SelectPack()
    {
        if (unlocked) PlayPack();
        else ShowReward();
    }

    /// <summary>Asks for a rewarded video; <see cref="GetReward"/> runs when one has paid.</summary>
    public void ShowReward()
    {
        if (AdMobMediation.Instance is { } ads) ads.UserOptToWatchAd(Analytics.RvType.None, GetReward);
        else Log.Warning($"Level pack \"{name}\": there is no rewarded video in this scene; the pack stays locked.");
    }

    /// <summary>A video paid: one more watched, stored, shown; with enough watched the pack opens.</summary>
    public void GetReward()
    {
        if (unlocked) return;
        watchedRwCount++;
        if (Store is { } s) s.SetInt(rwCountKey, watchedRwCount);
        ShowVideos();
        if (watchedRwCount >= rwCount) UnlockPack();
    }

    /// <summary>Opens the pack: the "LevelPacks" event, the sparkle at its button, its progress, and the open face, stored.</summary>
    public void UnlockPack()
    {
        Analytics.instance?.LevelPackUnlockEvent(name);
        if (rectTransform.Alive()) ButtonParticle.Instance?.Play(rectTransform!.Transform, ButtonParticle.Type.LevelPackButton, true);
        ShowProgress();
        unlocked = true;
        if (Store is { } s && s.GetInt(unlockKey) != 1) s.SetMark(unlockKey);
        ShowLook();
    }

    /// <summary>
    /// Plays the pack from where it was left: a completed pack from its first platform, otherwise
    /// one platform back from the stored index. The pack becomes the one played, its platform
    /// comes on, the screen closes and the level is set up. A pack without platforms is not played.
    /// </summary>
    public void PlayPack()
    {
        TakeContent();
        if (platformCount == 0 || allPlatforms.Count == 0)
        {
            Log.Error($"Level pack \"{name}\" has no platforms; it cannot be played.");
            return;
        }
        var store = Store;
        bool finished = store?.Exists(finishedKey) ?? false;
        if (platformId >= platformCount) platformId = finished ? 0 : platformCount - 1;
        else if (platformId > 0) platformId--;
        if (finished) store!.Delete(finishedKey);

        var panel = MenuManager.Instance?.levelPacksPanel;
        if (panel is not null)
        {
            panel.levelPackSelected = true;
            panel.currentLevelPack = this;
        }
        PlatformController.Instance?.CreatePlatform();
        panel?.ClosePanel();
        LevelManager.Instance?.InitLevel();
    }

    /// <summary>
    /// Takes the next platform: after the pack's last one the pack is no longer being played (the
    /// level after it is an ordinary one). The index is stored at once and the in-play caption
    /// shows the progress.
    /// </summary>
    public LetterPack? GetPlatform()
    {
        TakeContent();
        if (allPlatforms.Count == 0)
        {
            Log.Error($"Level pack \"{name}\" has no platforms to play.");
            return null;
        }
        var entry = allPlatforms[Math.Clamp(platformId, 0, allPlatforms.Count - 1)];
        platformId = Math.Min(platformId + 1, platformCount);
        if (platformId >= platformCount && MenuManager.Instance?.levelPacksPanel is { } panel) panel.levelPackSelected = false;
        if (Store is { } s) s.SetInt(platformIdKey, platformId);
        if (levelBarText.Alive()) levelBarText!.Value = $"{name.ToUpperInvariant()}\n{Counted(platformId, platformCount)}";
        if (LevelManager.Instance?.levelBarForLevelPacks is { } bar && bar.Alive()) bar.SetActive(true);
        ShowProgress();
        CurrentLetterPack = entry;
        return entry;
    }

    /// <summary>The points of the milestone bar while the pack is played: the platforms not yet taken, and one more.</summary>
    public int GetMilestoneCount()
    {
        TakeContent();
        return platformCount - platformId + 1;
    }

    /// <summary>A finished pack starts again: its index goes back to 0.</summary>
    public void ResetPlatformId()
    {
        TakeContent();
        if (platformId >= platformCount) platformId = 0;
    }

    /// <summary>The pack's level was completed on its last platform: its next play starts from the first.</summary>
    public void MarkFinished()
    {
        if (Store is { } s && !s.Exists(finishedKey)) s.SetMark(finishedKey);
    }

    /// <summary>Press feedback: the button's running tweens stop and it swells to 1.15 over 0.2 s.</summary>
    public void OnPointerDown(PointerEventData eventData) => Swell(PressScale);

    /// <summary>Release: back to scale 1 over 0.2 s.</summary>
    public void OnPointerUp(PointerEventData eventData) => Swell(1f);

    private void Swell(float scale)
    {
        if (!rectTransform.Alive()) return;
        rectTransform!.Transform.KillTweens();
        rectTransform.Transform.TweenLocalScale(scale, PressSeconds);
    }

    /// <summary>
    /// The first time the pack is shown or played: its platforms (made now unless the spare
    /// thread made them already) become <see cref="allPlatforms"/>, and the face takes its theme
    /// and picture. A pack none of whose platforms can be played takes no room on the screen.
    /// </summary>
    private void TakeContent()
    {
        if (contentTaken || content is null) return;
        contentTaken = true;
        var loaded = content.Value;
        allPlatforms = loaded.Platforms;
        platformCount = allPlatforms.Count;
        platformId = Math.Clamp(platformId, 0, platformCount);
        if (themeDisc.Alive()) themeDisc!.Color = loaded.Theme;
        if (platformPicture.Alive())
        {
            platformPicture!.Sprite = loaded.Picture;
            platformPicture.Color = loaded.Shape;
            platformPicture.GameObject.SetActive(loaded.Picture is not null);
        }
        if (platformCount == 0) GameObject.SetActive(false);
    }

    private void ShowVideos()
    {
        if (rwCountText.Alive()) rwCountText!.Value = Counted(watchedRwCount, rwCount);
    }

    private void ShowProgress()
    {
        if (platformIdText.Alive()) platformIdText!.Value = Counted(platformId, platformCount);
        if (progressFill.Alive()) progressFill!.FillAmount = platformCount > 0 ? Math.Clamp((float)platformId / platformCount, 0f, 1f) : 0f;
    }

    private void ShowLook()
    {
        Show(playUiObj, unlocked);
        Show(priceObj, !unlocked);
        if (lockedFace.Alive()) lockedFace!.Color = unlocked ? Color.White : LevelPacksBuilder.LockedFace;
    }

    private static string Counted(int done, int of) =>
        string.Create(CultureInfo.InvariantCulture, $"{done}/{of}");

    private static void Show(GameObject? go, bool show)
    {
        if (go.Alive()) go!.SetActive(show);
    }
}
